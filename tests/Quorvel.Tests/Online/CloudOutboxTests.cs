/*
 * Exercises the CloudOutbox through its file. The tests queue results, statistics and daily
 * pieces, or write raw JSON rows by hand, then call CloudOutbox.Load on the folder and check what
 * came back, so what they prove is what reached the disk. xUnit builds a new instance of the class
 * for each case, so each one starts in its own empty temporary folder, and Dispose removes it
 * afterwards. The small builders give valid pieces whose values follow from the id.
 */
using System.Text.Json.Nodes;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;

namespace Quorvel.Tests.Online;

/// <summary>The outbox file on its own: the ids it hands out, what it keeps once, what its bound drops, and how it reads.</summary>
public sealed class CloudOutboxTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-outbox-").FullName;
    private static readonly DateTime T0 = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The id is also the number of minutes after T0, so a higher id is a later run and id 0 falls
    /// exactly on T0.
    /// </summary>
    private static RunResult Result(long id, float score = 500) => new(id, 5, score, 7, T0.AddMinutes(id));

    /// <summary>
    /// The seven counts by word length add up to the 5 words given before them, as a valid row
    /// needs.
    /// </summary>
    private static RunStatistics Statistics(long id, long score = 500) => new(id, "2026-12-24", score, 5, [1, 1, 1, 1, 1, 0, 0]);

    /// <summary>
    /// Each id is the higher of the count passed in and one past the last id given. For counts 5,
    /// 9, 9 that makes 5, 9, 10, and after the reload a count of 9 gives 11.
    /// </summary>
    [Theory]
    // (run count of the save file at each run, what was sent before the reload) -> the ids handed out
    [InlineData(new long[] { 0, 1, 2 }, true, new long[] { 0, 1, 2, 3 })]
    // The save file's count lags behind (it was not written before a crash): ids still go on from the last one given.
    [InlineData(new long[] { 0, 0, 0 }, true, new long[] { 0, 1, 2, 3 })]
    [InlineData(new long[] { 0, 0, 0 }, false, new long[] { 0, 1, 2, 3 })]
    // A count ahead of the outbox (runs finished by an older build) wins.
    [InlineData(new long[] { 5, 9, 9 }, true, new long[] { 5, 9, 10, 11 })]
    public void Ids_are_unique_and_increasing_across_sends_and_a_reload_of_the_file(long[] runCounts, bool sentBeforeReload, long[] expected)
    {
        _ = Runtime.Current;
        var box = CloudOutbox.Load(_dir);
        var given = new List<long>();
        foreach (var count in runCounts)
        {
            var id = box.NextId(count);
            box.Add(Result(id));
            box.Add(Statistics(id));
            given.Add(id);
        }
        // Once the pieces are removed, no row is left to read the last id from. The counts 0, 0, 0
        // must still lead to 3 after the reload, so the file has to remember the last id apart
        // from the pieces.
        if (sentBeforeReload)
            foreach (var id in given)
            {
                box.Remove(id);
                box.RemoveStatistics(id);
            }
        var reloaded = CloudOutbox.Load(_dir);
        Assert.Equal(sentBeforeReload ? 0 : runCounts.Length, reloaded.entries.Count);
        // Asks with the last count again, as a save file that has not moved on would.
        given.Add(reloaded.NextId(runCounts[^1]));
        Assert.Equal(expected, given);
    }

    [Fact]
    public void The_same_piece_queued_twice_is_kept_once_and_a_days_first_result_stays()
    {
        _ = Runtime.Current;
        var box = CloudOutbox.Load(_dir);
        // For results and statistics the second piece under an id takes the place of the first, so
        // 900 remains. A day works the other way round: its first result, 900, stays although 1200
        // comes later.
        box.Add(Result(3, score: 100));
        box.Add(Result(3, score: 900));
        box.Add(Statistics(3, score: 100));
        box.Add(Statistics(3, score: 900));
        box.AddDailyStart("2026-12-24");
        box.AddDailyStart("2026-12-24");
        box.AddDailyResult(new DailyResult("2026-12-24", 900, 5));
        box.AddDailyResult(new DailyResult("2026-12-24", 1200, 8));

        var reloaded = CloudOutbox.Load(_dir);
        Assert.Equal(900, Assert.Single(reloaded.entries).totalScore);
        Assert.Equal(900, Assert.Single(reloaded.statistics).score);
        Assert.Equal(new DailyEntry("2026-12-24", new DailyResult("2026-12-24", 900, 5)), Assert.Single(reloaded.daily));
        // One result, one statistics row and one day: the day's start and its result count as a
        // single piece.
        Assert.Equal(3, reloaded.count);
    }

    [Fact]
    public void A_full_outbox_drops_its_oldest_piece_of_that_kind_and_the_log_names_it()
    {
        _ = Runtime.Current;
        var box = CloudOutbox.Load(_dir);
        // Fills the results exactly to the bound. Nothing may be dropped yet, not even with a
        // statistics piece on top, because the bound holds for each kind separately.
        for (var id = 0; id < CloudOutbox.MaxEntries; id++) box.Add(Result(id, score: 1000 + id));
        box.Add(Statistics(0));
        Assert.DoesNotContain(Log.recent, l => l.message.Contains("dropped", StringComparison.Ordinal));

        box.Add(Result(CloudOutbox.MaxEntries));
        var reloaded = CloudOutbox.Load(_dir);
        Assert.Equal(CloudOutbox.MaxEntries, reloaded.entries.Count);
        // The oldest result went, the newest stays; the other kinds are not touched.
        Assert.Equal(Enumerable.Range(1, CloudOutbox.MaxEntries).Select(i => (long)i), reloaded.entries.Select(r => r.id));
        Assert.Single(reloaded.statistics);
        var line = Assert.Single(Log.recent, l => l.message.Contains("dropped", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.level);
        // Id 0 has the score 1000 + 0 and the date of T0, so this text can only mean the oldest
        // result.
        Assert.Contains("result 0 of 2026-12-24 (1000 points, 5 words)", line.message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_outbox_of_an_older_build_is_read_and_rows_of_the_new_kinds_carry_no_date_an_older_build_would_send()
    {
        _ = Runtime.Current;
        // The row has no "kind", and a row without one is read as a run result.
        File.WriteAllText(Path.Combine(_dir, CloudOutbox.FileName),
            $$"""[{"id":7,"totalWordsEntered":4,"totalScore":300,"longestWordInGame":6,"updateDateTicks":{{T0.Ticks}}}]""");
        var box = CloudOutbox.Load(_dir);
        Assert.Equal(new RunResult(7, 4, 300, 6, T0), Assert.Single(box.entries));
        // The save count is 0, so the 8 comes from the stored id 7.
        Assert.Equal(8, box.NextId(0));

        box.Add(Statistics(7));
        box.AddDailyResult(new DailyResult("2026-12-24", 300, 4));
        // The file holds four rows for three queued pieces. The extra row must have a negative
        // date too, or the filter below would let it through.
        var rows = JsonNode.Parse(File.ReadAllText(box.path))!.AsArray();
        // An older build takes every row for a result and passes over one dated before the year 1.
        var olderBuildSends = rows.Where(r => r!["updateDateTicks"]!.GetValue<long>() >= 0).ToList();
        Assert.Equal(7, Assert.Single(olderBuildSends)!["id"]!.GetValue<long>());
        Assert.Equal(4, rows.Count);
    }

    /// <summary>
    /// Each row breaks a rule: a score of 700000 from five words, three length counts instead of
    /// seven, a negative id, a 30th of February, a negative score, an unknown kind, and a result
    /// with a negative id.
    /// </summary>
    [Theory]
    [InlineData("""{"kind":"statistics","id":1,"updateDateTicks":-1,"day":"2026-12-24","score":700000,"words":5,"wordsByLength":[1,1,1,1,1,0,0]}""")]
    [InlineData("""{"kind":"statistics","id":1,"updateDateTicks":-1,"day":"2026-12-24","score":50,"words":5,"wordsByLength":[1,1,1]}""")]
    [InlineData("""{"kind":"statistics","id":-4,"updateDateTicks":-1,"day":"2026-12-24","score":50,"words":5,"wordsByLength":[1,1,1,1,1,0,0]}""")]
    [InlineData("""{"kind":"daily","updateDateTicks":-1,"day":"2026-02-30","hasResult":true,"score":50,"words":5}""")]
    [InlineData("""{"kind":"daily","updateDateTicks":-1,"day":"2026-12-24","hasResult":true,"score":-5,"words":5}""")]
    [InlineData("""{"kind":"a kind of later build","id":3,"updateDateTicks":-1}""")]
    [InlineData("""{"id":-2,"totalWordsEntered":4,"totalScore":300,"longestWordInGame":6,"updateDateTicks":0}""")]
    public void A_row_no_run_gives_is_left_out_with_a_log_line_and_the_others_stay(string row)
    {
        _ = Runtime.Current;
        // The good row shares the array with the bad one, so a load that gave up on the whole file
        // would lose id 7.
        File.WriteAllText(Path.Combine(_dir, CloudOutbox.FileName),
            $$"""[{"id":7,"totalWordsEntered":4,"totalScore":300,"longestWordInGame":6,"updateDateTicks":{{T0.Ticks}}},{{row}}]""");
        var box = CloudOutbox.Load(_dir);
        Assert.Equal(7, Assert.Single(box.entries).id);
        Assert.Equal(1, box.count);
        Assert.Contains(Log.recent, l => l.level == LogLevel.Warning && l.message.Contains("Left out 1 of the cloud outbox", StringComparison.Ordinal));
    }
}
