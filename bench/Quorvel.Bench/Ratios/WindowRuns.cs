using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvel.Bench.Ratios;

/// <summary>What one run of a window executable showed: its own log lines and what /proc said about it.</summary>
internal sealed record WindowRun(double firstFrameSeconds, double framesPerSecond, double cpuMsPerFrame, double peakMiB);

/// <summary>
/// Starts the Release window executables on an X display and reads them from outside: the first-frame and frame
/// count lines they log, CPU time and peak resident memory sampled from /proc while they run.
/// </summary>
internal static partial class WindowRuns
{
    private const double ClockTicksPerSecond = 100; // USER_HZ on Linux
    private const double SteadyFromSeconds = 2; // start-up (JIT, first loads) is left out of the CPU per frame

    [GeneratedRegex(@"First frame drawn ([0-9.]+) s after the process started")]
    private static partial Regex FirstFrameLine();

    [GeneratedRegex(@"(\d+) frames in ([0-9.]+) s")]
    private static partial Regex FramesLine();

    public static WindowRun Run(string executable, IEnumerable<string> args, string display, double seconds, IReadOnlyDictionary<string, string>? env = null)
    {
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--exit-after");
        start.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        start.Environment["DISPLAY"] = display;
        if (env != null) foreach (var (k, v) in env) start.Environment[k] = v;

        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{executable} did not start");
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        var clock = Stopwatch.StartNew();
        long peakKiB = 0;
        (double t, long ticks)? steadyFrom = null, last = null;
        while (!p.WaitForExit(20))
        {
            if (clock.Elapsed.TotalSeconds > seconds + 60) { p.Kill(); throw new TimeoutException($"{executable} did not exit"); }
            if (!TrySample(p.Id, out var ticks, out var hwm)) continue;
            peakKiB = Math.Max(peakKiB, hwm);
            var now = (clock.Elapsed.TotalSeconds, ticks);
            if (steadyFrom == null && now.TotalSeconds >= SteadyFromSeconds) steadyFrom = now;
            // The last lap before the exit is left out too: shutting down is not a frame.
            if (now.TotalSeconds <= seconds) last = now;
        }
        p.WaitForExit();
        var log = output.ToString();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(executable)} exited with {p.ExitCode}:\n{log}");
        var first = FirstFrameLine().Match(log);
        var frames = FramesLine().Match(log);
        if (!first.Success || !frames.Success) throw new InvalidOperationException($"{Path.GetFileName(executable)} logged no frame lines:\n{log}");
        var fps = double.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture) / double.Parse(frames.Groups[2].Value, CultureInfo.InvariantCulture);
        var cpuMsPerFrame = double.NaN;
        if (steadyFrom is { } a && last is { } b && b.t > a.t)
            cpuMsPerFrame = (b.ticks - a.ticks) / ClockTicksPerSecond * 1000 / ((b.t - a.t) * fps);
        return new WindowRun(double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture), fps, cpuMsPerFrame, peakKiB / 1024.0);
    }

    private static bool TrySample(int pid, out long cpuTicks, out long peakKiB)
    {
        cpuTicks = 0;
        peakKiB = 0;
        try
        {
            // utime and stime are fields 14 and 15; the command name before them may hold spaces, so count after ")".
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            cpuTicks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                peakKiB = long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return false; // gone between the wait and the read
        }
    }

    /// <summary>
    /// The display to draw on: the one this session has, or a virtual one started for the runs (the caller stops it).
    /// Null, with the reason, when there is neither.
    /// </summary>
    public static string? FindDisplay(out Process? started, out string reason)
    {
        started = null;
        reason = "";
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return own;
        try
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            started = Process.Start(start);
            if (started == null) { reason = "Xvfb did not start"; return null; }
            started.BeginErrorReadLine(); // its chatter, unread
            var line = started.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
            if (line != null && int.TryParse(line.Trim(), CultureInfo.InvariantCulture, out var n)) return $":{n}";
            reason = "Xvfb gave no display number";
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or TimeoutException or InvalidOperationException)
        {
            reason = $"no X server and no Xvfb to start one ({e.Message})";
        }
        if (started != null) { try { started.Kill(); } catch (InvalidOperationException) { } started.Dispose(); started = null; }
        return null;
    }
}
