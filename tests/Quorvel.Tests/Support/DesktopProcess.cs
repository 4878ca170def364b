using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Quorvel.Tests.Desktop;

/// <summary>Runs the built desktop executable as a child process and collects what it printed.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr, bool timedOut);

    /// <summary>The desktop dll built beside this test assembly, in the same configuration.</summary>
    public static string DllPath()
    {
        var config = typeof(DesktopProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException($"No Quorvel.slnx above {AppContext.BaseDirectory}.");
        var dll = Path.Combine(dir.FullName, "src", "Quorvel.Desktop", "bin", config, "net10.0", "Quorvel.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("The desktop executable was not built.", dll);
        return dll;
    }

    /// <summary>The dotnet host running the tests, so the child uses the same runtime.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }

    public static string? FindOnPath(string program)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(d, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static Result Run(string fileName, IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // No audio device is needed: the bundled sound library opens a silent one.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove("QUORVEL_DATA_DIR");
        // The start records go to a cache of the tests' own, not the user's.
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Path.GetTempPath(), "quorvel-tests-cache");
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;

        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var finished = p.WaitForExit((int)timeout.TotalMilliseconds);
        if (!finished)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
        }
        else p.WaitForExit(); // drains the output readers
        lock (stdout) lock (stderr)
            return new Result(finished ? p.ExitCode : -1, stdout.ToString(), stderr.ToString(), !finished);
    }
}
