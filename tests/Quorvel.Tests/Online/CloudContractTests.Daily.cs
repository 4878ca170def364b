/*
 * Holds each cloud to the rules for the daily challenge and for the statistics summed over a
 * player's runs. A day's record try is begun first and its result recorded after, and both are
 * kept per player and day. The daily board is an ordinary board with the day in its name, so it
 * needs a claimed name and keeps the higher value. Tests open the cloud with OpenedWithDaily,
 * which skips them where an implementation has no such operations yet.
 */
using Quorvel.Platform;
using Quorvel.Rules;

namespace Quorvel.Tests.Online;

// The daily challenge's record try and board, and the statistics of every run, for every cloud.
public abstract partial class CloudContractTests
{
    private const string Day = "2026-12-24";

    /// <summary>
    /// Arguments after words fill the length buckets in order, so leaving them out gives a full set
    /// of zeros, while giving too few makes an array that is too short.
    /// </summary>
    private static RunStatistics Stats(long id, string day, long score, long words, params long[] lengths) =>
        new(id, day, score, words, lengths.Length == 0 ? new long[LengthBuckets.Count] : lengths);

    [SkippableFact]
    public async Task Only_the_first_start_of_a_day_is_the_record_try_for_each_player()
    {
        var c = await OpenedWithDaily();
        // The first part of the answer tells whether the day's try was begun, the second holds its
        // result. After BeginDailyAsync it is true with a null result until one is recorded.
        Assert.Equal((false, (DailyResult?)null), await c.ReadDailyAsync("u1", Day));
        Assert.True(await c.BeginDailyAsync("u1", Day));
        Assert.False(await c.BeginDailyAsync("u1", Day));
        Assert.Equal((true, (DailyResult?)null), await c.ReadDailyAsync("u1", Day));
        // Another player, and the same player the next day, get their own first try.
        Assert.True(await c.BeginDailyAsync("u2", Day));
        Assert.True(await c.BeginDailyAsync("u1", "2026-12-25"));
    }

    [SkippableFact]
    public async Task The_first_daily_result_of_a_day_stays()
    {
        var c = await OpenedWithDaily();
        await c.BeginDailyAsync("u1", Day);
        await c.RecordDailyAsync("u1", new DailyResult(Day, 1200, 14));
        // A better second result changes nothing, unlike on a board, where the higher value wins.
        await c.RecordDailyAsync("u1", new DailyResult(Day, 9000, 50));
        Assert.Equal((true, (DailyResult?)new DailyResult(Day, 1200, 14)), await c.ReadDailyAsync("u1", Day));
    }

    /// <summary>
    /// One day is in the wrong order, one is 30 February and one is empty. The same check must
    /// guard the name of a daily board.
    /// </summary>
    [SkippableTheory]
    [InlineData("24-12-2026")]
    [InlineData("2026-02-30")]
    [InlineData("")]
    public async Task A_day_that_is_not_a_calendar_day_is_refused(string day)
    {
        var c = await OpenedWithDaily();
        await Assert.ThrowsAnyAsync<ArgumentException>(() => c.BeginDailyAsync("u1", day));
        await Assert.ThrowsAnyAsync<ArgumentException>(() => c.ReadDailyAsync("u1", day));
        await Assert.ThrowsAnyAsync<ArgumentException>(() => c.PostToBoardAsync("u1", "Daily-" + day, 10));
    }

    [SkippableFact]
    public async Task Each_day_has_its_own_board_with_the_boards_rules()
    {
        var c = await OpenedWithDaily();
        var today = DayKey.DailyBoard(new DateOnly(2026, 12, 24));
        var tomorrow = DayKey.DailyBoard(new DateOnly(2026, 12, 25));
        Assert.Equal(BoardPostOutcome.NoName, (await Post(c, "u1", today, 100)).outcome);
        await Named(c, "u1", "Alice");
        await Named(c, "u2", "Bob");
        Assert.Equal(BoardPost.Kept(700), await Post(c, "u1", today, 700));
        Assert.Equal(BoardPost.Kept(700), await Post(c, "u1", today, 300));
        await Post(c, "u2", today, 900);
        Assert.Equal(new BoardEntry("u1", "Alice", 700, 2), await c.ReadOwnEntryAsync(today, "u1"));
        Assert.Equal(new[] { "u2", "u1" }, (await c.ReadBoardPageAsync(today, null, 25)).Select(e => e.userId));
        Assert.Empty(await c.ReadBoardPageAsync(tomorrow, null, 25));
        // A daily post stays off the all-time score board.
        Assert.Null(await c.ReadOwnEntryAsync(BoardLimits.Score, "u1"));
    }

    [SkippableFact]
    public async Task Statistics_add_up_every_run_and_a_resent_run_counts_once()
    {
        var c = await OpenedWithDaily();
        Assert.Equal(0, (await c.ReadStatisticsAsync("u1")).runs);
        await c.WriteRunStatisticsAsync("u1", Stats(0, "2026-01-31", 1000, 10, 4, 3, 2, 1, 0, 0, 0));
        await c.WriteRunStatisticsAsync("u1", Stats(1, "2026-02-01", 3000, 20, 5, 5, 5, 3, 1, 1, 0));
        // The same run id is sent again. If it counted twice there would be 4 runs with an average
        // score of 2250, not 3 runs with 6000 / 3 = 2000.
        await c.WriteRunStatisticsAsync("u1", Stats(1, "2026-02-01", 3000, 20, 5, 5, 5, 3, 1, 1, 0));
        await c.WriteRunStatisticsAsync("u1", Stats(2, "2026-02-01", 2000, 30, 10, 10, 5, 5, 0, 0, 0));
        await c.WriteRunStatisticsAsync("u2", Stats(0, "2026-02-05", 9999, 99, 99, 0, 0, 0, 0, 0, 0));

        var s = await c.ReadStatisticsAsync("u1");
        Assert.Equal(3, s.runs);
        Assert.Equal(2000, s.averageScore, 3);
        Assert.Equal(20, s.averageWords, 3);
        // The 20 words belong to the run that scored 3000; the run with 30 words scored less.
        Assert.Equal((3000L, 20L), (s.bestScore, s.bestScoreWords));
        // Buckets are added place by place, the first being 4 + 5 + 10 = 19. The run of u2 has id
        // 0 as well, yet its 99 does not leak in.
        Assert.Equal(new long[] { 19, 18, 12, 9, 1, 1, 0 }, s.wordsByLength);
        Assert.Equal(new[] { "2026-01-31", "2026-02-01" }, s.daysPlayed);
    }

    [SkippableTheory]
    [InlineData("2026-13-01", 10, 1)]
    [InlineData("2026-01-01", -1, 1)]
    [InlineData("2026-01-01", 10, -1)]
    public async Task Statistics_no_run_could_give_are_refused_and_keep_nothing(string day, long score, long firstBucket)
    {
        var c = await OpenedWithDaily();
        await Assert.ThrowsAnyAsync<ArgumentException>(() => c.WriteRunStatisticsAsync("u1", Stats(0, day, score, 1, firstBucket, 0, 0, 0, 0, 0, 0)));
        // Two length buckets are given here where a full run has seven.
        await Assert.ThrowsAnyAsync<ArgumentException>(() => c.WriteRunStatisticsAsync("u1", Stats(0, "2026-01-01", 10, 1, 1, 2)));
        Assert.Equal(0, (await c.ReadStatisticsAsync("u1")).runs);
    }
}
