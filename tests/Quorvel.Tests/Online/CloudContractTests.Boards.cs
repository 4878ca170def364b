using Quorvel.Platform;
using Quorvel.Rules;

namespace Quorvel.Tests.Online;

// The leaderboards and user names, for every cloud.
public abstract partial class CloudContractTests
{
    private const string S = BoardLimits.Score, W = BoardLimits.WordsEntered, L = BoardLimits.WordsLength;

    private static async Task Named(ICloudService c, string userId, string name) =>
        Assert.Equal(NameClaim.Claimed, await c.ClaimUserNameAsync(userId, name));

    private static async Task<List<BoardEntry>> WholeBoard(ICloudService c, string board, int pageSize)
    {
        var all = new List<BoardEntry>();
        BoardCursor? after = null;
        while (true)
        {
            var page = await c.ReadBoardPageAsync(board, after, pageSize);
            all.AddRange(page);
            if (page.Count < pageSize) return all;
            after = BoardCursor.After(page[^1]);
        }
    }

    [SkippableFact]
    public async Task A_post_is_the_posting_players_own_and_needs_a_claimed_name()
    {
        var c = await Opened();
        await Named(c, "u1", "Alice");
        Assert.Equal(BoardPost.Kept(500), await c.PostToBoardAsync("u1", S, 500));
        Assert.Equal(BoardPostOutcome.NoName, (await c.PostToBoardAsync("u2", S, 900)).outcome);
        await Named(c, "u2", "Bob");
        await c.PostToBoardAsync("u2", S, 900);

        var alice = await c.ReadOwnEntryAsync(S, "u1");
        Assert.Equal(new BoardEntry("u1", "Alice", 500, 2), alice);
        Assert.Equal(new[] { ("u2", "Bob", 900L), ("u1", "Alice", 500L) }, (await c.ReadBoardPageAsync(S, null, 25)).Select(e => (e.userId, e.userName, e.value)));
        // Each board is its own.
        Assert.Null(await c.ReadOwnEntryAsync(W, "u1"));
    }

    [SkippableFact]
    public async Task A_post_keeps_the_higher_of_the_old_and_the_new_value()
    {
        var c = await Opened();
        await Named(c, "u1", "Alice");
        await c.PostToBoardAsync("u1", W, 50);
        Assert.Equal(BoardPost.Kept(50), await c.PostToBoardAsync("u1", W, 30));
        Assert.Equal(50, (await c.ReadOwnEntryAsync(W, "u1"))!.Value.value);
        Assert.Equal(BoardPost.Kept(70), await c.PostToBoardAsync("u1", W, 70));
        Assert.Equal(70, (await c.ReadOwnEntryAsync(W, "u1"))!.Value.value);
    }

    [SkippableTheory]
    [InlineData(W, -1, false)]
    [InlineData(W, 1000, true)]
    [InlineData(W, 1001, false)]
    [InlineData(L, 0, true)]
    [InlineData(L, BoardLimits.LongestShippedWord, true)]
    [InlineData(L, BoardLimits.LongestShippedWord + 1, false)]
    [InlineData(S, BoardLimits.MaxScore, true)]
    [InlineData(S, BoardLimits.MaxScore + 1, false)]
    [InlineData(S, long.MinValue, false)]
    public async Task A_value_no_run_can_give_is_refused_and_the_entry_kept(string board, long value, bool allowed)
    {
        var c = await Opened();
        await Named(c, "u1", "Alice");
        if (allowed)
        {
            Assert.Equal(BoardPost.Kept(value), await c.PostToBoardAsync("u1", board, value));
            return;
        }
        await c.PostToBoardAsync("u1", board, 0);
        var refused = await c.PostToBoardAsync("u1", board, value);
        Assert.Equal((BoardPostOutcome.Refused, 0L), (refused.outcome, refused.value));
        Assert.Contains(board, refused.reason, StringComparison.Ordinal);
        Assert.Equal(0, (await c.ReadOwnEntryAsync(board, "u1"))!.Value.value);
    }

    [SkippableFact]
    public async Task A_board_that_does_not_exist_is_refused()
    {
        var c = await Opened();
        await Named(c, "u1", "Alice");
        await Assert.ThrowsAnyAsync<ArgumentException>(() => c.PostToBoardAsync("u1", "Coins", 5));
        await Assert.ThrowsAnyAsync<ArgumentException>(() => c.ReadBoardPageAsync("Users", null, 25));
    }

    [SkippableFact]
    public async Task A_rank_is_one_more_than_the_entries_strictly_better_so_ties_share_it()
    {
        var c = await Opened();
        var values = new[] { 700L, 900, 500, 700, 900, 100 };
        for (var i = 0; i < values.Length; i++)
        {
            await Named(c, $"u{i}", $"Player{i}");
            await c.PostToBoardAsync($"u{i}", S, values[i]);
        }
        var ranks = new List<int>();
        for (var i = 0; i < values.Length; i++) ranks.Add((await c.ReadOwnEntryAsync(S, $"u{i}"))!.Value.rank);
        Assert.Equal(new[] { 3, 1, 5, 3, 1, 6 }, ranks);
    }

    [SkippableFact]
    public async Task Ranks_stay_right_across_far_apart_values_and_after_a_player_climbs()
    {
        var c = await Opened();
        var values = new[] { 5000L, 1023, 1024, 1024, 2047, 0 };
        for (var i = 0; i < values.Length; i++)
        {
            await Named(c, $"u{i}", $"Player{i}");
            await c.PostToBoardAsync($"u{i}", S, values[i]);
        }
        async Task<int[]> Ranks() => await Task.WhenAll(values.Select(async (_, i) => (await c.ReadOwnEntryAsync(S, $"u{i}"))!.Value.rank));
        Assert.Equal(new[] { 1, 5, 3, 3, 2, 6 }, await Ranks());
        await c.PostToBoardAsync("u5", S, 3000);
        await c.PostToBoardAsync("u1", S, 1024);
        Assert.Equal(new[] { 1, 4, 4, 4, 3, 2 }, await Ranks());
    }

    [SkippableFact]
    public async Task Pages_after_a_cursor_have_no_duplicates_or_gaps_while_entries_change()
    {
        var c = await Opened();
        for (var i = 0; i < 60; i++)
        {
            await Named(c, $"u{i:D2}", $"Player{i}");
            await c.PostToBoardAsync($"u{i:D2}", W, i % 7 * 10);       // many ties
        }
        var before = await WholeBoard(c, W, 200);
        Assert.Equal(60, before.Count);
        Assert.Equal(before.OrderByDescending(e => e.value).ThenBy(e => e.userId, StringComparer.Ordinal), before);

        var seen = new List<BoardEntry>();
        var first = await c.ReadBoardPageAsync(W, null, 25);
        seen.AddRange(first);
        // Between the pages: one player already seen climbs, one not yet seen climbs past the cursor, one joins.
        await c.PostToBoardAsync(first[^1].userId, W, 900);
        var unseen = before[40];
        await c.PostToBoardAsync(unseen.userId, W, 800);
        await Named(c, "late", "Latecomer");
        await c.PostToBoardAsync("late", W, 5);
        var after = BoardCursor.After(first[^1]);
        while (true)
        {
            var page = await c.ReadBoardPageAsync(W, after, 25);
            seen.AddRange(page);
            if (page.Count < 25) break;
            after = BoardCursor.After(page[^1]);
        }
        Assert.Equal(seen.Count, seen.Select(e => e.userId).Distinct().Count());
        // Every entry that did not move is read exactly once.
        var unchanged = before.Where(e => e.userId != unseen.userId).Select(e => e.userId);
        Assert.Empty(unchanged.Except(seen.Select(e => e.userId)));
        Assert.Contains(seen, e => e.userId == "late");
    }

    [SkippableFact]
    public async Task A_page_holds_at_most_two_hundred_entries()
    {
        var c = await Opened();
        for (var i = 0; i < BoardLimits.MaxPage + 5; i++)
        {
            await Named(c, $"u{i}", $"Player{i}");
            await c.PostToBoardAsync($"u{i}", L, i % 20);
        }
        Assert.Equal(BoardLimits.MaxPage, (await c.ReadBoardPageAsync(L, null, 100_000)).Count);
        Assert.Empty(await c.ReadBoardPageAsync(L, null, 0));
        Assert.Equal(BoardLimits.MaxPage + 5, (await WholeBoard(c, L, BoardLimits.MaxPage)).Count);
    }

    [SkippableFact]
    public async Task Fifty_claims_of_one_name_at_once_leave_exactly_one_holder()
    {
        await Opened();
        var clouds = Enumerable.Range(0, 5).Select(_ => Create(folder)).ToArray();
        var claims = Enumerable.Range(0, 50)
            .Select(i => Task.Run(() => clouds[i % clouds.Length].ClaimUserNameAsync($"u{i}", i % 2 == 0 ? "Wordsmith" : "WORDSMITH")))
            .ToArray();
        var answers = await Task.WhenAll(claims);
        Assert.Equal(1, answers.Count(a => a == NameClaim.Claimed));
        Assert.Equal(49, answers.Count(a => a == NameClaim.Taken));

        var winner = $"u{Array.IndexOf(answers, NameClaim.Claimed)}";
        await clouds[0].PostToBoardAsync(winner, S, 10);
        Assert.Equal(winner, Assert.Single(await clouds[1].ReadBoardPageAsync(S, null, 25)).userId);
    }

    [SkippableFact]
    public async Task A_name_is_unique_whatever_its_case_and_a_rename_frees_the_old_one_and_moves_the_entries()
    {
        var c = await Opened();
        await Named(c, "u1", "Bob");
        Assert.Equal(NameClaim.Taken, await c.ClaimUserNameAsync("u2", "bob"));
        Assert.Equal(NameClaim.Taken, await c.ClaimUserNameAsync("u2", "  BOB "));
        await c.PostToBoardAsync("u1", S, 300);

        await Named(c, "u1", "Robert");
        await Named(c, "u2", "bob");
        Assert.Equal("Robert", (await c.ReadOwnEntryAsync(S, "u1"))!.Value.userName);
        Assert.Equal("Robert", Assert.Single(await c.ReadBoardPageAsync(S, null, 25)).userName);
        // Claiming one's own name in another case is no clash.
        await Named(c, "u1", "ROBERT");
    }

    [SkippableTheory]
    [InlineData("")]
    [InlineData("ab")]
    [InlineData("seventeen chars x")]
    [InlineData("Bob_1")]
    [InlineData("Bo\tb")]
    [InlineData("Bo  b")]
    [InlineData("Zoë")]
    public async Task A_name_that_breaks_the_rule_is_refused(string name)
    {
        var c = await Opened();
        Assert.Equal(NameClaim.Refused, await c.ClaimUserNameAsync("u1", name));
        Assert.Equal(BoardPostOutcome.NoName, (await c.PostToBoardAsync("u1", S, 1)).outcome);
    }

    [SkippableTheory]
    [InlineData("Shit Head")]
    [InlineData("f u c k")]
    [InlineData("B1tch")]
    public async Task A_name_holding_a_blocked_word_is_refused_as_offensive_and_nothing_is_claimed(string name)
    {
        var c = await Opened();
        Assert.Equal(NameClaim.Offensive, await c.ClaimUserNameAsync("u1", name));
        Assert.Equal(BoardPostOutcome.NoName, (await c.PostToBoardAsync("u1", S, 1)).outcome);
    }

    [SkippableFact]
    public async Task The_user_record_reads_back_as_written_and_a_missing_one_is_null()
    {
        var c = await Opened();
        Assert.Null(await c.ReadUserRecordAsync("u1"));
        await c.WriteUserRecordAsync("u1", new UserRecord("", "", "", "Wordsmith"));
        Assert.Equal(new UserRecord("", "", "", "Wordsmith"), await c.ReadUserRecordAsync("u1"));
    }
}
