/*
 * Loads damaged save files through LoadPlayerData.Load and checks what the load promises: no
 * exception, bounded time and memory, values in range, and a damaged file kept aside unchanged.
 * Generated cases and stored corpus files both go through LoadOnce, which clears the data folder,
 * writes the file, starts a new runtime, loads once and then inspects the state and the folder.
 * That order matters, because files or state left by one case would be taken for the next one's.
 * When a check fails, the bytes are kept on disk and their path goes into the message.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quorvel.Tests.Player;

using Quorvel.Player;
using Quorvel.Player.SaveFile;

/// <summary>
/// Damaged and hostile save files through the game's real load path, as a first start meets them. QUORVEL_FUZZ_CASES
/// and QUORVEL_FUZZ_SEED set how many and from where (tools/fuzz-check.sh runs 100,000); a case that fails is
/// kept in the temporary folder, to be added to the corpus beside this file.
/// </summary>
public sealed class SaveFileFuzzTests : PlayerStateTestBase
{
    /// <summary>
    /// 67,108,864 bytes. A count taken from the file must not decide an allocation unchecked: a
    /// list of 0x40000000 references alone would need 8 GB in a 64-bit process.
    /// </summary>
    private const long MaxBytesPerLoad = 64L << 20;
    // Only a guard against a load that never ends: a load takes well under a millisecond.
    private static readonly TimeSpan s_hangGuard = TimeSpan.FromSeconds(1);

    /// <summary>
    /// An unset variable, or one that is not a whole number, gives the default instead of an error.
    /// </summary>
    private static int Setting(string name, int ciDefault) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : ciDefault;

    [Fact]
    public void Generated_damaged_and_hostile_files_load_safely_and_keep_every_value_in_range()
    {
        var cases = Setting("QUORVEL_FUZZ_CASES", 2000);
        var first = Setting("QUORVEL_FUZZ_SEED", 0);
        var dump = Environment.GetEnvironmentVariable("QUORVEL_FUZZ_DUMP");
        var outcomes = new Dictionary<(SaveFileFuzz.Kind, LoadResult), int>();
        // The case with the largest allocation for each kind, written out at the end if
        // QUORVEL_FUZZ_DUMP names a folder.
        var worst = new Dictionary<SaveFileFuzz.Kind, (long bytes, int seed, byte[] file)>();
        for (var seed = first; seed < first + cases; seed++)
        {
            var (file, kind) = SaveFileFuzz.Make(seed);
            var (result, allocated) = LoadOnce(file, $"case {seed} ({kind})");
            outcomes[(kind, result)] = outcomes.GetValueOrDefault((kind, result)) + 1;
            // A tie keeps the earlier seed.
            if (!worst.TryGetValue(kind, out var w) || allocated > w.bytes) worst[kind] = (allocated, seed, file);
        }
        if (!string.IsNullOrEmpty(dump))
        {
            Directory.CreateDirectory(dump);
            foreach (var (kind, w) in worst) File.WriteAllBytes(Path.Combine(dump, $"{kind}-{w.seed}.dat"), w.file);
        }
        Console.WriteLine(string.Join("\n", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key.Item1} {o.Key.Item2}: {o.Value}")));
        // The generator must reach both ends: files the reader accepts and files it refuses, of every kind that damages.
        Assert.Contains(outcomes.Keys, o => o.Item2 == LoadResult.Loaded && o.Item1 == SaveFileFuzz.Kind.OutOfRange);
        // Short runs skip this check, since a kind may by chance have no refused file among a few
        // cases; 500 cases give each of the nine kinds about 55. OutOfRange is left out because
        // its files are whole.
        foreach (var kind in Enum.GetValues<SaveFileFuzz.Kind>().Where(k => k != SaveFileFuzz.Kind.OutOfRange && cases >= 500))
            Assert.Contains(outcomes.Keys, o => o == (kind, LoadResult.Unreadable));
    }

    public static TheoryData<string> CorpusFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the sequence the same under any culture. A .dat file added to the
        // folder becomes a test case without a change to the code.
        foreach (var f in Directory.GetFiles(CorpusFolder(), "*.dat").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(CorpusFiles))]
    public void A_file_of_the_regression_corpus_loads_safely(string name)
    {
        // The result is ignored: a corpus file may load or be refused, and LoadOnce checks the
        // promises of either outcome.
        LoadOnce(File.ReadAllBytes(Path.Combine(CorpusFolder(), name)), name);
    }

    /// <summary>One first start on <paramref name="file"/>: every promise of the load path checked; the result and the bytes it allocated.</summary>
    private (LoadResult, long) LoadOnce(byte[] file, string what)
    {
        Directory.CreateDirectory(dataDir);
        // A file set aside or saved by an earlier case would upset the counts below, since the
        // generated cases share one folder.
        foreach (var f in Directory.GetFiles(dataDir)) File.Delete(f);
        File.WriteAllBytes(SavePath, file);
        // A new runtime, so that values loaded by the case before cannot pass for this one's.
        NewProcess();

        LoadResult result;
        long allocated;
        var clock = Stopwatch.StartNew();
        try
        {
            // Counts this thread's allocations alone, so tests running in parallel do not disturb
            // it. The counter only grows, so memory already collected again is included.
            var before = GC.GetAllocatedBytesForCurrentThread();
            result = LoadPlayerData.Load();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        catch (Exception e)
        {
            // Any exception is a failure, whatever its type: a damaged file must end in a
            // LoadResult.
            throw new Xunit.Sdk.XunitException($"{what}: the load threw {e}\n{Keep(file, what)}");
        }
        clock.Stop();
        // Keep is called inside the throw, so a case that passes writes nothing to the failure
        // folder.
        void Check(bool ok, string why)
        {
            if (!ok) throw new Xunit.Sdk.XunitException($"{what}: {why}\n{Keep(file, what)}");
        }
        Check(clock.Elapsed < s_hangGuard, $"the load took {clock.Elapsed.TotalMilliseconds:F0} ms");
        Check(allocated < MaxBytesPerLoad, $"the load allocated {allocated} bytes");

        var aside = FilesAside();
        switch (result)
        {
            case LoadResult.Loaded:
                Check(aside.Length == 0, "a file that loaded was moved aside");
                // OutOfRange yields one text per bad value, and the first one throws here; an
                // empty sequence passes.
                foreach (var why in OutOfRange(LoadPlayerData.Capture())) Check(false, why);
                break;
            case LoadResult.Unreadable:
                Check(aside.Length == 1, $"{aside.Length} files aside");
                // The bytes must be the very ones written above, so that setting a file aside
                // loses none of the player's data.
                Check(File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(file), "the file moved aside is not the damaged file as it was");
                // The first start goes on from its starting values, saved in a new file of its own.
                Check(SaveFileStore.Read(SavePath, out var fresh) == LoadResult.Loaded, "no readable file replaced the damaged one");
                // The check before this one has thrown unless a record was read. The numbers are
                // the starting coins and round time that AssertFirstStartValues expects.
                Check(fresh!.storedCoins == 500 && fresh.storeTimePerRound == 30, "the new file does not hold the starting values");
                foreach (var why in OutOfRange(LoadPlayerData.Capture())) Check(false, why);
                break;
            default:
                // A file was written just before the load, so a result other than these two is
                // wrong, even for a file cut down to zero bytes.
                Check(false, $"a file of bytes read as {result}");
                break;
        }
        // Applies to both outcomes: no temporary file may remain, whether or not the load wrote a
        // new save.
        Check(Directory.GetFiles(dataDir, LoadPlayerData.FileName + ".tmp*").Length == 0, "a temporary file was left");
        return (result, allocated);
    }

    /// <summary>Every value of the state the game could not have produced itself.</summary>
    private static IEnumerable<string> OutOfRange(PlayerData d)
    {
        // Whole numbers need only be zero or more; int.MaxValue passes.
        foreach (var (name, v) in new[]
        {
            ("coins", d.storedCoins), ("gems", d.storedGems), ("high score", d.storedHighScore), ("high words", d.storedHighWords),
            ("longest word", d.storedHighLongestWord), ("lives", d.storedPlayerDeaths), ("restarts", d.storedRestarts),
            ("adverts", d.storedAdsWatched), ("games", d.storedCompletedGames), ("booster FT", d.storedBoosterFT),
            ("booster GW", d.storedBoosterGW), ("booster GH", d.storedBoosterGH), ("booster GL", d.storedBoosterGL),
        })
            if (v < 0) yield return $"{name} {v}";
        // The range is tested and then negated because comparisons with NaN are false: NaN fails
        // the range and is reported, while "below the minimum or above the maximum" would let it
        // through.
        if (!(d.storeTimePerRound is >= PlayerDataRepair.MinTimePerRound and <= PlayerDataRepair.MaxTimePerRound))
            yield return $"round time {d.storeTimePerRound}";
        if (!(d.storedNumberRestartsToShowAd is >= PlayerDataRepair.MinRestartsToShowAd and <= PlayerDataRepair.MaxRestartsToShowAd))
            yield return $"restarts to an advert {d.storedNumberRestartsToShowAd}";
        // This value only has to be finite; a negative one is accepted.
        if (!float.IsFinite(d.storedEnumForHomeScreenText)) yield return $"home text {d.storedEnumForHomeScreenText}";
        foreach (var (name, v) in new[] { ("words online", d.storedFirebaseTotalWordsEntered), ("score online", d.storedFirebaseTotalScore), ("longest online", d.storedFirebaseLongestWordInGame) })
            if (!(v >= 0 && float.IsFinite(v))) yield return $"{name} {v}";
        foreach (var (name, list) in new[] { ("backgrounds", d.storedGameShopDesignInventoryBackgrounds), ("keyboards", d.storedGameShopDesignInventoryKeyboards), ("themes", d.storedGameShopDesignInventoryThemes) })
        {
            if (list == null) continue;
            // Checks the capacity and not the count, as the capacity decides how much memory the
            // list takes.
            if (list.Capacity > PlayerDataReader.MaxDesignSlots) yield return $"{name}: {list.Capacity} slots";
            if (list.Any(e => e == null || e.name == null)) yield return $"{name}: an empty entry";
            // Counts objects, not positions: one active entry listed twice counts once, while two
            // separate active entries are reported.
            if (list.Where(e => e is { isCurrentlyActive: true }).Distinct(ReferenceEqualityComparer.Instance).Count() > 1) yield return $"{name}: more than one design in use";
        }
    }

    /// <summary>Keeps a failing file where it can be picked up for the corpus.</summary>
    private static string Keep(byte[] file, string what)
    {
        // Lies outside the test's data folder, which Dispose deletes.
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-fuzz-failures");
        Directory.CreateDirectory(dir);
        // Drops spaces, brackets and characters a file name cannot hold: "case 12 (Splice)"
        // becomes "case12Splice.dat", and a corpus name keeps its single ending. A repeated
        // failure overwrites its earlier copy.
        var path = Path.Combine(dir, string.Concat(what.Split(Path.GetInvalidFileNameChars().Append(' ').Append('(').Append(')').ToArray(), StringSplitOptions.RemoveEmptyEntries)) + (what.EndsWith(".dat", StringComparison.Ordinal) ? "" : ".dat"));
        File.WriteAllBytes(path, file);
        return $"The file is kept at {path}.";
    }

    private static string CorpusFolder()
    {
        // Climbs from the test's output folder to the one holding the solution file, so the corpus
        // is read from the source tree and need not be copied to the output.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx"))) return Path.Combine(dir.FullName, "tests", "Quorvel.Tests", "Player", "Corpus");
        throw new InvalidOperationException("the repository root (Quorvel.slnx) is not above the test's folder");
    }
}
