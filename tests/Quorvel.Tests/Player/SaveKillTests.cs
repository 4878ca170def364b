using System.Diagnostics;
using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection;
using Quorvel.Engine;

namespace Quorvel.Tests.Player;

using Quorvel.Player;
using Quorvel.Player.SaveFile;

/// <summary>
/// The save path under real crashes: a program saving in a loop is killed (SIGKILL) at random moments, and
/// each time the file left behind must be whole and hold at least the last save the program was told had
/// been made. QUORVEL_KILLS sets the number of kills (tools/crash-check.sh runs 2,000).
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorvel-kill-").FullName;

    public void Dispose()
    {
        // A failed check leaves no writer running.
        Writer.KillAll();
        // Cleaning up is best effort: a folder that cannot be deleted must not turn a passed test
        // into a failed one.
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so an unset variable, "-5", " 20" and "0" all give
    /// ciDefault.
    /// </summary>
    private static int Kills(int ciDefault) =>
        int.TryParse(Environment.GetEnvironmentVariable("QUORVEL_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : ciDefault;

    [Fact]
    public void A_save_loop_killed_at_random_moments_always_leaves_a_whole_file_no_older_than_its_last_acknowledged_save()
    {
        var kills = Kills(200);
        const int workers = 4;
        var done = new int[workers];
        Parallel.For(0, workers, w =>
        {
            // A runtime of this worker's own, for the game's reader.
            using var host = new HeadlessHost(Path.Combine(_root, $"reader-{w}"));
            var folder = Path.Combine(_root, $"data-{w}");
            var random = new Random(1000 + w);
            var left = 0;
            for (var i = w; i < kills; i += workers)
            {
                var run = Writer.Start(folder);
                run.WaitForReady();
                StartedFrom(left, run, $"kill {i}");
                Thread.Sleep(random.Next(50, 301));
                run.Kill();
                left = Check(folder, run, $"kill {i}");
                done[w]++;
            }
            // A writer that ends by itself leaves no temporary file at all, its own or the killed ones'.
            var last = Writer.Start(folder, saves: 1);
            Assert.True(last.WaitForExit(), "the last writer did not end");
            Assert.Equal(0, last.exitCode);
            StartedFrom(left, last, "the last writer");
            Assert.Empty(Directory.GetFiles(folder, LoadPlayerData.FileName + ".tmp*"));
            Assert.Equal(last.acknowledged, ReadCoins(folder));
        });
        Assert.Equal(kills, done.Sum());
    }

    [Fact]
    public void A_second_writer_on_the_same_folder_is_refused_and_the_first_ones_file_stays_whole_through_its_kill()
    {
        var kills = Math.Max(1, Kills(200) / 10);
        using var host = new HeadlessHost(Path.Combine(_root, "reader"));
        var folder = Path.Combine(_root, "data");
        var random = new Random(77);
        var left = 0;
        for (var i = 0; i < kills; i++)
        {
            var first = Writer.Start(folder);
            first.WaitForReady();
            StartedFrom(left, first, $"kill {i}");
            var second = Writer.Start(folder, saves: 5);
            Assert.True(second.WaitForExit(), "the second writer did not end");
            Assert.Equal(3, second.exitCode);
            Assert.Equal(["refused"], second.lines);
            Assert.False(File.Exists(Path.Combine(folder, $"{LoadPlayerData.FileName}.tmp-{second.pid}")), "the refused writer left a temporary file");
            Thread.Sleep(random.Next(50, 301));
            first.Kill();
            Assert.True(first.acknowledged > first.ready, $"kill {i}: the first writer saved nothing while the second was refused");
            left = Check(folder, first, $"kill {i}");
        }
    }

    [Theory]
    [InlineData(".tmp", false)] // the fixed name older versions wrote
    [InlineData(".tmp-ended", false)] // a writer that has ended since
    [InlineData(".tmp-running", false)] // an id that a running process has now: the folder's lock says it is no writer here
    [InlineData(".tmp-notes", true)] // no name a save makes
    [InlineData(".unreadable-20240101T000000Z", true)]
    public void A_writer_stopped_before_its_first_save_still_clears_the_temporary_files_of_writers_killed_before_it(string suffix, bool kept)
    {
        var folder = Path.Combine(_root, "data");
        Directory.CreateDirectory(folder);
        var name = suffix switch
        {
            ".tmp-ended" => $".tmp-{EndedProcessId()}",
            ".tmp-running" => $".tmp-{Environment.ProcessId}",
            _ => suffix,
        };
        var planted = Path.Combine(folder, LoadPlayerData.FileName + name);
        File.WriteAllBytes(planted, [1, 2, 3]);

        // It loads and reports, and ends before saving anything: as a writer killed with its first save in flight.
        var run = Writer.Start(folder, saves: 0);
        Assert.True(run.WaitForExit(), "the writer did not end");
        Assert.Equal(0, run.exitCode);
        Assert.True(run.acknowledged == 0 && run.ready == 0, $"the writer saved: {string.Join(" | ", run.lines)}");

        Assert.True(File.Exists(planted) == kept, $"{LoadPlayerData.FileName}{name} was {(kept ? "removed" : "left")} by the next writer");
        Assert.False(File.Exists(Path.Combine(folder, LoadPlayerData.FileName)), "a writer that saved nothing made a save file");
    }

    private static int EndedProcessId()
    {
        using var gone = Process.Start(new ProcessStartInfo(Desktop.DesktopProcess.DotnetHost(), "--version") { RedirectStandardOutput = true })!;
        gone.WaitForExit();
        return gone.Id;
    }

    /// <summary>Each writer starts from the file as the writer before it left it: never from one older than that writer's last acknowledged save.</summary>
    private static void StartedFrom(int left, Writer run, string what) =>
        Assert.True(run.ready == left, $"{what}: the writer started from {run.ready} coins; the file left before it held {left}");

    /// <summary>What a killed writer must have left: the file whole to both readers, at its last acknowledged save or the one in flight. Returns its coins (0 for no file).</summary>
    private static int Check(string folder, Writer run, string what)
    {
        var path = Path.Combine(folder, LoadPlayerData.FileName);
        Assert.Empty(Directory.GetFiles(folder, LoadPlayerData.FileName + ".unreadable-*"));
        var temporaries = Directory.GetFiles(folder, LoadPlayerData.FileName + ".tmp*").Select(Path.GetFileName).ToArray();
        // Only the killed writer's own file can be there: the next writer clears it as it takes the folder.
        Assert.True(temporaries.All(t => t == $"{LoadPlayerData.FileName}.tmp-{run.pid}"), $"{what}: temporary files left over: {string.Join(", ", temporaries)} (the killed writer {run.pid} had {run.acknowledged - run.ready} saves acknowledged)");
        if (!File.Exists(path))
        {
            Assert.True(run.acknowledged == run.ready && run.ready == 0, $"{what}: no save file after save {run.acknowledged} was acknowledged");
            return 0;
        }

        var coins = ReadCoins(folder);
        Assert.True(coins >= run.acknowledged, $"{what}: the file holds {coins} coins, older than the acknowledged save {run.acknowledged}");
        Assert.True(coins <= run.acknowledged + 1, $"{what}: the file holds {coins} coins, beyond the save in flight after {run.acknowledged}");

        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(File.ReadAllBytes(path)));
        Assert.Equal(PlayerDataLayout.RecordClassName, root.TypeName.FullName);
        Assert.Equal(coins, root.GetInt32("storedCoins"));
        return coins;
    }

    private static int ReadCoins(string folder)
    {
        var result = SaveFileStore.Read(Path.Combine(folder, LoadPlayerData.FileName), out var data, out var problem);
        Assert.True(result == LoadResult.Loaded, $"the save file did not load: {result} {problem}");
        return data!.storedCoins;
    }

    /// <summary>One run of the save loop, with what it printed.</summary>
    private sealed class Writer
    {
        private readonly Process _process;
        /// <summary>
        /// TrySetResult is called while the output handler holds the lock on lines; asynchronous
        /// continuations keep waiting code from running inside that lock.
        /// </summary>
        private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Filled by the handlers of both streams, which may run at the same time, hence the lock.
        /// After WaitForExit has returned true no handler runs any more, and tests read it without
        /// locking.
        /// </summary>
        public readonly List<string> lines = [];
        /// <summary>
        /// -1 until the ready line arrives. exitCode is set only by a successful WaitForExit.
        /// </summary>
        public int ready = -1, acknowledged = -1, exitCode;
        public int pid;

        private Writer(Process process) => _process = process;

        /// <summary>
        /// With saves null no count is passed, and the tests end that run with Kill. The handlers
        /// are attached before reading begins, so no early line is missed, and both streams are
        /// read, so a full pipe cannot stall the program.
        /// </summary>
        public static Writer Start(string folder, int? saves = null)
        {
            var psi = new ProcessStartInfo(Desktop.DesktopProcess.DotnetHost())
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(DllPath());
            psi.ArgumentList.Add(folder);
            if (saves != null) psi.ArgumentList.Add(saves.Value.ToString(CultureInfo.InvariantCulture));
            var w = new Writer(new Process { StartInfo = psi });
            w._process.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the stream, not an empty line.
                if (e.Data == null) return;
                lock (w.lines)
                {
                    w.lines.Add(e.Data);
                    // "ready 12" sets both counters to 12, before the task completes, so they are
                    // valid once WaitForReady returns. After that a line counts as an
                    // acknowledgement only if it is digits alone; other text such as "refused" is
                    // just kept in lines.
                    if (e.Data.StartsWith("ready ", StringComparison.Ordinal))
                    {
                        w.ready = w.acknowledged = int.Parse(e.Data[6..], CultureInfo.InvariantCulture);
                        w._ready.TrySetResult();
                    }
                    else if (int.TryParse(e.Data, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) w.acknowledged = n;
                }
            };
            w._process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (w.lines) w.lines.Add("stderr: " + e.Data); };
            w._process.Start();
            // Copied now because the Process is disposed in WaitForExit, while the checks on
            // temporary file names need the id afterwards.
            w.pid = w._process.Id;
            lock (s_started) s_started.Add(w._process);
            w._process.BeginOutputReadLine();
            w._process.BeginErrorReadLine();
            return w;
        }

        /// <summary>
        /// Gives the program 30 seconds to print its ready line; after that it is killed and the
        /// test fails with the output collected so far.
        /// </summary>
        public void WaitForReady()
        {
            if (_ready.Task.Wait(TimeSpan.FromSeconds(30))) return;
            try { _process.Kill(); } catch (InvalidOperationException) { }
            lock (lines) Assert.Fail("the writer did not start:\n" + string.Join("\n", lines));
        }

        /// <summary>SIGKILL, then every line it printed before dying is read.</summary>
        public void Kill()
        {
            _process.Kill();
            Assert.True(WaitForExit(), "the killed writer did not end");
        }

        private static readonly List<Process> s_started = [];

        /// <summary>
        /// Only processes that WaitForExit has not seen end are still listed; one that ended in the
        /// meantime is skipped.
        /// </summary>
        public static void KillAll()
        {
            lock (s_started)
            {
                foreach (var p in s_started)
                {
                    try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
                }
                s_started.Clear();
            }
        }

        /// <summary>
        /// On false the process stays in s_started, so Dispose still kills it. On true it is
        /// disposed, and only the copied fields may be used.
        /// </summary>
        public bool WaitForExit()
        {
            if (!_process.WaitForExit(TimeSpan.FromSeconds(30))) return false;
            // The overload with a timeout can return before the last lines have been handled.
            // acknowledged would then be too low, and Check would blame the file for being too far
            // ahead.
            _process.WaitForExit(); // drains the output
            exitCode = _process.ExitCode;
            lock (s_started) s_started.Remove(_process);
            _process.Dispose();
            return true;
        }
    }

    private static string DllPath()
    {
        // Takes the save loop from the same build configuration as the tests, so a Release run
        // does not pick up an old Debug build.
        var config = typeof(SaveKillTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException($"No Quorvel.slnx above {AppContext.BaseDirectory}.");
        var dll = Path.Combine(dir.FullName, "tests", "Quorvel.SaveLoop", "bin", config, "net10.0", "Quorvel.SaveLoop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("The save loop was not built.", dll);
        return dll;
    }
}
