/*
 * Measures the game's costs beside a minimal equivalent and writes the quotients as a Markdown
 * table. Run collects rows and notes: first from BenchmarkDotNet pairs in this process, then from
 * WindowPairs, which builds two executables and starts them repeatedly on an X display. Both parts
 * only append to the shared lists, and Write turns these into the file and the console text at the
 * end. Window trouble such as a failed build or no display becomes a note, while a missing
 * benchmark result throws before anything is written.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Quorvel.Bench.Ratios;

/// <summary>
/// "--ratios": every cost next to its floor, measured in the same run, written as a table to bench/RESULTS.md.
/// The in-process pairs run with a short job; the window pairs start the Release executables on an X display.
/// </summary>
public static class RatioReport
{
    /// <summary>
    /// The report's note counts CPU time from 2 s to the exit, so six seconds leave about four of
    /// steady frames; a value near 2 would leave almost nothing to divide.
    /// </summary>
    private const double WindowSeconds = 6;
    private const int WindowRepeats = 3;
    /// <summary>
    /// An odd count gives Median a true middle value; the same holds for the window repeats.
    /// </summary>
    private const int StartRepeats = 9;
    private const double WindowStartSeconds = 0.5; // the start runs are read for their start only

    /// <summary>
    /// The game and floor figures are already formatted text, so the ratio is passed separately
    /// from the unrounded numbers. The target is only printed, never compared with the ratio; it is
    /// empty where no goal is set.
    /// </summary>
    private sealed record Row(string measure, string game, string floor, double ratio, string target);

    /// <summary>
    /// Returns 0 whether or not the targets are met; a failure shows as an exception.
    /// </summary>
    public static int Run(string[] args)
    {
        var root = RepoRoot();
        var skipWindows = args.Contains("--no-windows");
        var rows = new List<Row>();
        var notes = new List<string>();
        // Tested before --no-windows has any effect, so it wins when both are given. Write
        // replaces the whole results file, which then holds the window rows alone.
        if (args.Contains("--windows-only"))
        {
            WindowPairs(root, rows, notes);
            Console.WriteLine();
            Console.WriteLine(Write(root, rows, notes));
            return 0;
        }

        // The in-process toolchain runs the pairs inside this process instead of building and
        // starting a separate program for each.
        var config = DefaultConfig.Instance
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance))
            .WithOptions(ConfigOptions.DisableLogFile);
        var summaries = BenchmarkRunner.Run([typeof(DictionaryLoadPair), typeof(WordCheckPair), typeof(SavePair), typeof(GameSceneFoundWords)], config);
        // A benchmark that failed has no statistics. Dropping it here makes Find throw for it, and
        // lets Result read the mean without a null check.
        var results = summaries.SelectMany(s => s.Reports).Where(r => r.ResultStatistics != null).ToList();

        // Matches on the method name without its class, so benchmark names must stay unique across
        // the four types. Parameters are compared as invariant text: "20" finds the frame run with
        // Found = 20. Without a parameter the first match is taken.
        Result Find(string method, string? param = null) =>
            new(results.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == method
                                            && (param == null || r.BenchmarkCase.Parameters.Items.Any(p => Convert.ToString(p.Value, CultureInfo.InvariantCulture) == param)))
                ?? throw new InvalidOperationException($"no result for {method} {param}"));

        var json = Find(nameof(DictionaryLoadPair.JsonDocumentFloor));
        // A second allocation floor: the bare document makes no strings, so this one adds those a
        // reader that keeps the words cannot avoid.
        var jsonWords = Find(nameof(DictionaryLoadPair.JsonDocumentAndWords));
        foreach (var (method, what) in new[] { (nameof(DictionaryLoadPair.ReadBytes), "the same bytes"), (nameof(DictionaryLoadPair.LoadResource), "by name, from the resource store") })
        {
            var game = Find(method);
            rows.Add(new($"Dictionary load ({what}), time, against JsonDocument", Time(game.mean), Time(json.mean), game.mean / json.mean, "≤ 2"));
            rows.Add(new($"Dictionary load ({what}), allocated, against JsonDocument", Bytes(game.allocated), Bytes(json.allocated), game.allocated / json.allocated, "≤ 2 (see note)"));
            rows.Add(new($"Dictionary load ({what}), allocated, against JsonDocument and the word strings", Bytes(game.allocated), Bytes(jsonWords.allocated), game.allocated / jsonWords.allocated, ""));
        }
        notes.Add("Dictionary: JsonDocument rents its index from the shared pool, so once warm it allocates next to nothing; any reader that keeps " +
                  "63,697 words allocates their strings. The second allocation floor is JsonDocument plus those strings in an array of the exact length; " +
                  "what the game allocates beyond it is the set used to check words.");
        // Check and scan are paired at the same position because the scan's time grows with the
        // distance to the word: the middle word costs it about half of what the last one does.
        foreach (var position in new[] { "middle", "end" })
        {
            var scan = Find(nameof(WordCheckPair.ScanWholeList), position);
            var check = Find(nameof(WordCheckPair.Check), position);
            rows.Add(new($"Word check, a word at the {position} of the list, against a scan", Time(check.mean), Time(scan.mean), check.mean / scan.mean, "about 0.001"));
        }
        {
            var floor = Find(nameof(SavePair.WriteSameBytes));
            var save = Find(nameof(SavePair.Save));
            rows.Add(new("Save, against the same bytes with the same flushes and rename", Time(save.mean), Time(floor.mean), save.mean / floor.mean, "about 1"));
        }
        {
            // The empty board is its own floor, hence the fixed ratio of 1; the rows after it show
            // how the frame grows with the words found.
            var none = Find(nameof(GameSceneFoundWords.Frame), "0");
            rows.Add(new("Game-scene frame, 0 words found", Time(none.mean), Time(none.mean), 1, ""));
            foreach (var found in new[] { "20", "200" })
            {
                var f = Find(nameof(GameSceneFoundWords.Frame), found);
                rows.Add(new($"Game-scene frame, {found} words found, against 0 found", Time(f.mean), Time(none.mean), f.mean / none.mean, ""));
            }
        }

        if (skipWindows) notes.Add("The window measurements were skipped (--no-windows).");
        else WindowPairs(root, rows, notes);

        var table = Write(root, rows, notes);
        Console.WriteLine();
        Console.WriteLine(table);
        return 0;
    }

    /// <summary>
    /// Adds the rows that need real windows. Reasons not to measure end in a note and a return, so
    /// the in-process rows gathered before are still written.
    /// </summary>
    private static void WindowPairs(string root, List<Row> rows, List<string> notes)
    {
        var bare = Build(root, "bench/Quorvel.BareWindow/Quorvel.BareWindow.csproj", "Quorvel.BareWindow");
        var game = Build(root, "src/Quorvel.Desktop/Quorvel.Desktop.csproj", "Quorvel.Desktop");
        if (bare == null || game == null) { notes.Add("The window measurements were skipped: the Release executables did not build."); return; }
        // A non-null xvfb is a display server started for this run. This method then owns it and
        // must stop it, which is why everything after sits in a try with a finally.
        var display = WindowRuns.FindDisplay(out var xvfb, out var reason);
        if (display == null) { notes.Add($"The window measurements were skipped: {reason}."); return; }
        try
        {
            // Keeps a driver the caller has chosen and otherwise picks OpenAL Soft's null output,
            // so the runs need no sound device. It is set on this process, from which child
            // processes inherit it.
            Environment.SetEnvironmentVariable("ALSOFT_DRIVERS", Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null");
            // The game keeps a record of what a start compiles in its cache folder; the runs share one of their
            // own, made by a start of each scene before the first round, as a player's second start would find it.
            var cache = Path.Combine(Path.GetTempPath(), "quorvel-ratios-cache-" + Guid.NewGuid().ToString("N"));
            var withRecord = new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache };
            string[] menuArgs = ["--window", "540x960"];
            string[] sceneArgs = ["--window", "540x960", "--scene", "GameScene", "--no-pause-unfocused"];
            try
            {
                // These one-second runs only fill the shared cache folder and their figures are
                // discarded. Without them the first measured round would pay for a first start and
                // the later ones would not.
                foreach (var a in new[] { menuArgs, sceneArgs })
                    WithDataDir(dir => WindowRuns.Run(game, ["--data-dir", dir, .. a], display, 1, withRecord));
                // Sets the thread count of Mesa's software rasteriser for an extra bare run: at
                // most four, or fewer on a smaller machine, so 2 processors give 2 and 16 give 4.
                var threads = new Dictionary<string, string> { ["LP_NUM_THREADS"] = Math.Min(4, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture) };
                var runs = new Dictionary<string, List<WindowRun>>();
                // Starts the run and files its result under the name, making the list on first
                // use. The names are the keys the medians are read by further down, so the two
                // must be changed together.
                void Take(string name, Func<WindowRun> run) { if (!runs.TryGetValue(name, out var l)) runs[name] = l = new(); l.Add(run()); }
                // Taken in turns, so a busy moment of the machine falls on all of them alike.
                for (var i = 0; i < WindowRepeats; i++)
                {
                    Console.WriteLine($"// window runs, round {i + 1} of {WindowRepeats}");
                    Take("bare", () => WindowRuns.Run(bare, [], display, WindowSeconds));
                    Take("quad", () => WindowRuns.Run(bare, ["--quad"], display, WindowSeconds));
                    Take("bare threads", () => WindowRuns.Run(bare, [], display, WindowSeconds, threads));
                    // A new data folder per run keeps saved state from one run out of the next,
                    // while the cache folder stays shared.
                    Take("menu", () => WithDataDir(dir => WindowRuns.Run(game, ["--data-dir", dir, .. menuArgs], display, WindowSeconds, withRecord)));
                    Take("scene", () => WithDataDir(dir => WindowRuns.Run(game, ["--data-dir", dir, .. sceneArgs], display, WindowSeconds, withRecord)));
                }
                // Starts vary more than frames do: more of them, short, also in turns.
                for (var i = 0; i < StartRepeats; i++)
                {
                    Console.WriteLine($"// start runs, round {i + 1} of {StartRepeats}");
                    Take("bare start", () => WindowRuns.Run(bare, [], display, WindowStartSeconds));
                    Take("quad start", () => WindowRuns.Run(bare, ["--quad"], display, WindowStartSeconds));
                    Take("menu start", () => WithDataDir(dir => WindowRuns.Run(game, ["--data-dir", dir, .. menuArgs], display, WindowStartSeconds, withRecord)));
                    Take("scene start", () => WithDataDir(dir => WindowRuns.Run(game, ["--data-dir", dir, .. sceneArgs], display, WindowStartSeconds, withRecord)));
                    // Here the cache folder is new for each run as well, so none of these starts
                    // can find a record left by another.
                    foreach (var (name, a) in new[] { ("menu first", menuArgs), ("scene first", sceneArgs) })
                    {
                        var empty = Path.Combine(Path.GetTempPath(), "quorvel-ratios-nocache-" + Guid.NewGuid().ToString("N"));
                        try { Take(name, () => WithDataDir(dir => WindowRuns.Run(game, ["--data-dir", dir, .. a], display, WindowStartSeconds, new Dictionary<string, string> { ["XDG_CACHE_HOME"] = empty }))); }
                        finally { try { Directory.Delete(empty, true); } catch (IOException) { } }
                    }
                }
                var b = Median(runs["bare"]);
                var q = Median(runs["quad"]);
                // Start times come from the short runs, not from the six-second ones, because
                // there are nine of those to take a median of.
                double bs = Median(runs["bare start"]).firstFrameSeconds, qs = Median(runs["quad start"]).firstFrameSeconds;
                // The key also forms the names of the start runs: "menu" leads to "menu start" and
                // "menu first". A name that no run was filed under throws on the look-up.
                foreach (var (name, key, startTarget, cpuTarget) in new[] { ("default scene", "menu", "≤ 1.3", "≤ 1.5"), ("game scene", "scene", "≤ 1.6", "≤ 3") })
                {
                    var g = Median(runs[key]);
                    var gs = Median(runs[key + " start"]).firstFrameSeconds;
                    var first = Median(runs[key + " first"]).firstFrameSeconds;
                    // The ratio is taken from the raw seconds, so rounding to three decimals for
                    // display does not affect it.
                    rows.Add(new($"Start to first frame ({name}), against the bare window", Seconds(gs), Seconds(bs), gs / bs, startTarget));
                    rows.Add(new($"Start to first frame ({name}), a first start (no start record), against the bare window", Seconds(first), Seconds(bs), first / bs, ""));
                    rows.Add(new($"Start to first frame ({name}), against the bare window drawing one blended quad", Seconds(gs), Seconds(qs), gs / qs, ""));
                    rows.Add(new($"CPU per drawn frame ({name}), against the bare window", $"{g.cpuMsPerFrame:F2} ms", $"{b.cpuMsPerFrame:F2} ms", g.cpuMsPerFrame / b.cpuMsPerFrame, cpuTarget));
                    // The comparisons with matching rasteriser threads and with the quad's CPU
                    // time are made for the game scene only.
                    if (key == "scene")
                    {
                        var bt = Median(runs["bare threads"]);
                        rows.Add(new($"CPU per drawn frame ({name}), against the bare window with the game's rasteriser threads ({threads["LP_NUM_THREADS"]})", $"{g.cpuMsPerFrame:F2} ms", $"{bt.cpuMsPerFrame:F2} ms", g.cpuMsPerFrame / bt.cpuMsPerFrame, ""));
                        rows.Add(new($"CPU per drawn frame ({name}), against the bare window drawing one blended quad", $"{g.cpuMsPerFrame:F2} ms", $"{q.cpuMsPerFrame:F2} ms", g.cpuMsPerFrame / q.cpuMsPerFrame, ""));
                    }
                    rows.Add(new($"Peak memory ({name}), against the bare window", $"{g.peakMiB:F0} MiB", $"{b.peakMiB:F0} MiB", g.peakMiB / b.peakMiB, "≤ 1.3"));
                    rows.Add(new($"Peak memory ({name}), against the bare window drawing one blended quad", $"{g.peakMiB:F0} MiB", $"{q.peakMiB:F0} MiB", g.peakMiB / q.peakMiB, ""));
                }
                // The counts and durations come from the constants, but the 2 s start of the
                // steady part is plain text and has to be kept in step by hand.
                notes.Add($"Window pairs: the Release executables on the X display {(xvfb != null ? "of an Xvfb started for the run" : "of this session")}, " +
                          $"{WindowRepeats} runs each of {WindowSeconds} s taken in turns for the frames and the memory, {StartRepeats} runs each of {WindowStartSeconds} s for the starts, medians shown; frame rates (bare, menu, game scene): " +
                          $"{b.framesPerSecond:F0}, {Median(runs["menu"]).framesPerSecond:F0}, {Median(runs["scene"]).framesPerSecond:F0} per second. " +
                          "Start is the process's own \"First frame drawn\" line; CPU per frame is user + system time from /proc over the steady part of the run " +
                          $"(from 2 s to the exit) divided by the frames drawn in it; peak memory is VmHWM. The game's runs find the start record a start " +
                          "of each scene made before the first round (a player's second start on); the first-start rows give each run an empty cache folder. " +
                          "The one-quad window (`--quad`) draws a 460 x 880 blended quad from a 1 x 1 texture every frame: the least any textured drawing " +
                          "costs on this driver (its shaders compiled at the first draw, its frames rasterised).");
            }
            finally { try { Directory.Delete(cache, true); } catch (IOException) { } }
        }
        finally
        {
            // Only a server started for this run is stopped; a display of the session is left
            // alone. The wait is limited to five seconds so a server that will not end cannot hang
            // the report.
            if (xvfb != null)
            {
                try { xvfb.Kill(); xvfb.WaitForExit(5000); } catch (InvalidOperationException) { }
                xvfb.Dispose();
            }
        }
    }

    /// <summary>
    /// Gives a run a folder path of its own and deletes the folder afterwards, also when the run
    /// throws. The folder is not created here; if it never came to exist, the delete throws
    /// DirectoryNotFoundException, which is an IOException and is swallowed, as is a file still in
    /// use.
    /// </summary>
    private static WindowRun WithDataDir(Func<string, WindowRun> run)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-ratios-" + Guid.NewGuid().ToString("N"));
        try { return run(dir); }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Sorts each figure by itself, so the result can combine numbers from different runs and need
    /// not match any single one.
    /// </summary>
    private static WindowRun Median(List<WindowRun> runs)
    {
        // Takes index 1 of three values and 4 of nine; for an even count it is the upper of the
        // two middle ones. An empty list throws.
        static double M(IEnumerable<double> v) { var s = v.Order().ToArray(); return s[s.Length / 2]; }
        return new(M(runs.Select(r => r.firstFrameSeconds)), M(runs.Select(r => r.framesPerSecond)), M(runs.Select(r => r.cpuMsPerFrame)), M(runs.Select(r => r.peakMiB)));
    }

    /// <summary>
    /// Returns the executable's path, or null when dotnet does not start, the build exits with an
    /// error or the expected file is missing. The caller turns null into a note.
    /// </summary>
    private static string? Build(string root, string project, string name)
    {
        Console.WriteLine($"// building {project} (Release)");
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = root, UseShellExecute = false };
        // Passed as separate arguments, so a project path with spaces would need no quoting.
        foreach (var a in new[] { "build", "-c", "Release", "--nologo", "-v", "q", project }) start.ArgumentList.Add(a);
        using var p = Process.Start(start);
        p?.WaitForExit();
        if (p == null || p.ExitCode != 0) return null;
        // The framework folder is fixed here and must follow the projects' target framework;
        // otherwise a good build is reported as failed.
        var exe = Path.Combine(root, Path.GetDirectoryName(project)!, "bin", "Release", "net10.0", name);
        return File.Exists(exe) ? exe : null;
    }

    /// <summary>
    /// Builds the whole report, overwrites bench/RESULTS.md under the root and returns the same
    /// text for the console. Earlier results are not merged.
    /// </summary>
    private static string Write(string root, List<Row> rows, List<string> notes)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Benchmarks as ratios");
        sb.AppendLine();
        sb.AppendLine("Each cost is measured next to its floor in the same run; the ratio is game ÷ floor (below 1 is faster than the floor).");
        sb.AppendLine("Made by `dotnet run -c Release --project bench/Quorvel.Bench -- --ratios`.");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Machine: {Environment.ProcessorCount} CPUs, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}; {DateTime.Now:yyyy-MM-dd}.");
        sb.AppendLine();
        sb.AppendLine("| Measure | Game | Floor | Ratio | Target |");
        sb.AppendLine("|---|---:|---:|---:|---|");
        // The texts go into the cells unescaped, so a vertical bar in a measure or target would
        // split its row.
        foreach (var r in rows)
            sb.AppendLine(CultureInfo.InvariantCulture, $"| {r.measure} | {r.game} | {r.floor} | {Ratio(r.ratio)} | {r.target} |");
        sb.AppendLine();
        // The iteration counts repeat by hand what the short job in Run uses; another job there
        // needs another sentence here.
        sb.AppendLine("In-process pairs: BenchmarkDotNet, short job (3 warm-ups, 3 iterations), in process; allocation is per operation.");
        foreach (var n in notes) { sb.AppendLine(); sb.AppendLine(n); }
        var text = sb.ToString();
        File.WriteAllText(Path.Combine(root, "bench", "RESULTS.md"), text);
        return text;
    }

    /// <summary>
    /// Shows a dash where no ratio exists, such as a floor of zero or an unknown allocation. Ratios
    /// below 0.01 get four decimals, so 0.00123 reads 0.0012 instead of 0.00.
    /// </summary>
    private static string Ratio(double r) =>
        double.IsNaN(r) || double.IsInfinity(r) ? "–" : r < 0.01 ? r.ToString("0.0000", CultureInfo.InvariantCulture) : r.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes nanoseconds, the unit of BenchmarkDotNet's means, and tries the largest unit first:
    /// 2,500,000 gives 2.50 ms, 1,500 gives 1.50 µs and 250 gives 250.0 ns.
    /// </summary>
    private static string Time(double ns) => ns switch
    {
        >= 1e6 => string.Create(CultureInfo.InvariantCulture, $"{ns / 1e6:F2} ms"),
        >= 1e3 => string.Create(CultureInfo.InvariantCulture, $"{ns / 1e3:F2} µs"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{ns:F1} ns"),
    };

    private static string Seconds(double s) => string.Create(CultureInfo.InvariantCulture, $"{s:F3} s");

    /// <summary>
    /// Uses binary units, so 1,536 gives 1.5 KiB. An unknown allocation is NaN, which fails both
    /// comparisons and falls through to the last case.
    /// </summary>
    private static string Bytes(double b) => b switch
    {
        >= 1 << 20 => string.Create(CultureInfo.InvariantCulture, $"{b / (1 << 20):F2} MiB"),
        >= 1 << 10 => string.Create(CultureInfo.InvariantCulture, $"{b / (1 << 10):F1} KiB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{b:F0} B"),
    };

    /// <summary>
    /// Climbs from the working directory to the drive's root looking for the solution file, then
    /// does the same from the program's own folder. The working directory goes first, so its
    /// checkout wins when the two differ.
    /// </summary>
    private static string RepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run from inside the repository: Quorvel.slnx not found");
    }

    /// <summary>
    /// Reads the raw figures from a report, the mean in nanoseconds and the allocation in bytes,
    /// which Run divides before formatting.
    /// </summary>
    private sealed class Result(BenchmarkReport report)
    {
        public double mean => report.ResultStatistics!.Mean;
        /// <summary>
        /// NaN stands for an allocation that was not measured; it carries through the division, and
        /// Ratio prints it as a dash.
        /// </summary>
        public double allocated => report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? double.NaN;
    }
}
