/*
 * Holds each cloud to the same rules for leaderboards, user names and the user record. Tests open
 * a cloud through Opened, claim names with Named, put values on a board through Post, which a
 * subclass may override, and read back pages or a player's own entry. A claimed name comes before
 * an entry, so the order of those calls matters throughout. Boards sort by value from high to low
 * and then by user id in ordinal order, and the tests for ties, ranks and cursors rest on that.
 */
using Quorvel.Platform;
using Quorvel.Rules;

namespace Quorvel.Tests.Online;

// The leaderboards and user names, for every cloud.
public abstract partial class CloudContractTests
{
    /// <summary>
    /// These are constants so that attributes can use them too, as the InlineData rows of the
    /// embedded store's tests do.
    /// </summary>
    protected const string S = BoardLimits.Score, W = BoardLimits.WordsEntered, L = BoardLimits.WordsLength;

    /// <summary>
    /// Asserts the claim as well, so a setup whose name was refused or taken stops here and does
    /// not show up later as a missing entry.
    /// </summary>
    protected static async Task Named(ICloudService c, string userId, string name) =>
        Assert.Equal(NameClaim.Claimed, await c.ClaimUserNameAsync(userId, name));

    /// <summary>
    /// Puts a value on a board the way this cloud lets one get there: a direct post where the cloud takes them, the
    /// server's own keeping of a verified run's values where it does not. Either way the higher value stays, and a
    /// player without a name gets no entry.
    /// </summary>
    protected virtual Task<BoardPost> Post(ICloudService cloud, string userId, string board, long value) => cloud.PostToBoardAsync(userId, board, value);

    /// <summary>
    /// Reads page by page until one comes back shorter than pageSize; a board that divides evenly
    /// costs one more, empty read. The size must be from 1 to BoardLimits.MaxPage. Above that, a
    /// full but capped page already looks short and the rest is lost, and with 0 the empty page is
    /// not short, so page[^1] throws.
    /// </summary>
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
    public async Task A_board_entry_is_its_players_own_and_needs_a_claimed_name()
    {
        var c = await Opened();
        await Named(c, "u1", "Alice");
        Assert.Equal(BoardPost.Kept(500), await Post(c, "u1", S, 500));
        // The refused 900 must not be stored for later either: u2 claims a name next and has to
        // post again to get an entry.
        Assert.Equal(BoardPostOutcome.NoName, (await Post(c, "u2", S, 900)).outcome);
        await Named(c, "u2", "Bob");
        await Post(c, "u2", S, 900);

        var alice = await c.ReadOwnEntryAsync(S, "u1");
        Assert.Equal(new BoardEntry("u1", "Alice", 500, 2), alice);
        Assert.Equal(new[] { ("u2", "Bob", 900L), ("u1", "Alice", 500L) }, (await c.ReadBoardPageAsync(S, null, 25)).Select(e => (e.userId, e.userName, e.value)));
        // Each board is its own.
        Assert.Null(await c.ReadOwnEntryAsync(W, "u1"));
    }

    [SkippableFact]
    public async Task A_board_keeps_the_higher_of_the_old_and_the_new_value()
    {
        var c = await Opened();
        await Named(c, "u1", "Alice");
        await Post(c, "u1", W, 50);
        // The answer carries the value that stays on the board, 50, and not the 30 that was sent.
        Assert.Equal(BoardPost.Kept(50), await Post(c, "u1", W, 30));
        Assert.Equal(50, (await c.ReadOwnEntryAsync(W, "u1"))!.Value.value);
        Assert.Equal(BoardPost.Kept(70), await Post(c, "u1", W, 70));
        Assert.Equal(70, (await c.ReadOwnEntryAsync(W, "u1"))!.Value.value);
    }

    [SkippableFact]
    public async Task A_board_that_does_not_exist_is_refused()
    {
        var c = await Opened();
        await Named(c, "u1", "Alice");
        // This calls the cloud itself and not Post, because a subclass may bring values onto a
        // board by another way than a direct post.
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
            await Post(c, $"u{i}", S, values[i]);
        }
        var ranks = new List<int>();
        for (var i = 0; i < values.Length; i++) ranks.Add((await c.ReadOwnEntryAsync(S, $"u{i}"))!.Value.rank);
        // Both 900s have nobody above them and rank 1. The 700s have two better entries and rank
        // 3, 500 has four and ranks 5, and 100 has five and ranks 6.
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
            await Post(c, $"u{i}", S, values[i]);
        }
        // Task.WhenAll returns results in the order of the tasks, whichever ends first, so place i
        // in the array belongs to player u{i}.
        async Task<int[]> Ranks() => await Task.WhenAll(values.Select(async (_, i) => (await c.ReadOwnEntryAsync(S, $"u{i}"))!.Value.rank));
        Assert.Equal(new[] { 1, 5, 3, 3, 2, 6 }, await Ranks());
        await Post(c, "u5", S, 3000);
        await Post(c, "u1", S, 1024);
        // After the two posts the order is 5000, 3000, 2047 and then three times 1024. The climber
        // u5 goes from rank 6 to 2, u1 joins the tie at 4, and u4 drops from 2 to 3 without having
        // posted.
        Assert.Equal(new[] { 1, 4, 4, 4, 3, 2 }, await Ranks());
    }

    [SkippableFact]
    public async Task Pages_after_a_cursor_have_no_duplicates_or_gaps_while_entries_change()
    {
        var c = await Opened();
        for (var i = 0; i < 60; i++)
        {
            // Two digits keep the ordinal order of the ids equal to the order of i, up to u59.
            await Named(c, $"u{i:D2}", $"Player{i}");
            await Post(c, $"u{i:D2}", W, i % 7 * 10);       // many ties
        }
        var before = await WholeBoard(c, W, 200);
        Assert.Equal(60, before.Count);
        Assert.Equal(before.OrderByDescending(e => e.value).ThenBy(e => e.userId, StringComparer.Ordinal), before);

        var seen = new List<BoardEntry>();
        var first = await c.ReadBoardPageAsync(W, null, 25);
        seen.AddRange(first);
        // Between the pages: one player already seen climbs, one not yet seen climbs past the cursor, one joins.
        await Post(c, first[^1].userId, W, 900);
        // The first page ends with u03 at 30, after eight players each at 60, 50 and 40. Index 40
        // is then u51 at 20, which lies after the cursor.
        var unseen = before[40];
        await Post(c, unseen.userId, W, 800);
        await Named(c, "late", "Latecomer");
        await Post(c, "late", W, 5);
        // The cursor is made from the entry as it was read, at 30, not from its new value of 900.
        // Later pages thus go on below 30: u03 is not read again, u51 at 800 is passed over, and
        // the latecomer at 5 is still found.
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
            await Post(c, $"u{i}", L, i % 20);
        }
        // A request for more than the limit is cut down to it and not refused, while a request for
        // none gives an empty page.
        Assert.Equal(BoardLimits.MaxPage, (await c.ReadBoardPageAsync(L, null, 100_000)).Count);
        Assert.Empty(await c.ReadBoardPageAsync(L, null, 0));
        Assert.Equal(BoardLimits.MaxPage + 5, (await WholeBoard(c, L, BoardLimits.MaxPage)).Count);
    }

    [SkippableFact]
    public async Task Fifty_claims_of_one_name_at_once_leave_exactly_one_holder()
    {
        // The returned cloud is not needed, but the call skips the test where this cloud cannot
        // run. The race then goes over five instances on one folder, so a lock inside a single
        // instance would not be enough to pass.
        await Opened();
        var clouds = Enumerable.Range(0, 5).Select(_ => Create(folder)).ToArray();
        var claims = Enumerable.Range(0, 50)
            .Select(i => Task.Run(() => clouds[i % clouds.Length].ClaimUserNameAsync($"u{i}", i % 2 == 0 ? "Wordsmith" : "WORDSMITH")))
            .ToArray();
        var answers = await Task.WhenAll(claims);
        Assert.Equal(1, answers.Count(a => a == NameClaim.Claimed));
        Assert.Equal(49, answers.Count(a => a == NameClaim.Taken));

        // The answers keep the order of the claims, so the index of the one Claimed is the number
        // in the winner's id.
        var winner = $"u{Array.IndexOf(answers, NameClaim.Claimed)}";
        await Post(clouds[0], winner, S, 10);
        Assert.Equal(winner, Assert.Single(await clouds[1].ReadBoardPageAsync(S, null, 25)).userId);
    }

    [SkippableFact]
    public async Task A_name_is_unique_whatever_its_case_and_a_rename_frees_the_old_one_and_moves_the_entries()
    {
        var c = await Opened();
        await Named(c, "u1", "Bob");
        Assert.Equal(NameClaim.Taken, await c.ClaimUserNameAsync("u2", "bob"));
        Assert.Equal(NameClaim.Taken, await c.ClaimUserNameAsync("u2", "  BOB "));
        await Post(c, "u1", S, 300);

        await Named(c, "u1", "Robert");
        // Taken a moment ago, the name is free now because u1's rename released it. The entry of
        // u1 shows the new name below without another post.
        await Named(c, "u2", "bob");
        Assert.Equal("Robert", (await c.ReadOwnEntryAsync(S, "u1"))!.Value.userName);
        Assert.Equal("Robert", Assert.Single(await c.ReadBoardPageAsync(S, null, 25)).userName);
        // Claiming one's own name in another case is no clash.
        await Named(c, "u1", "ROBERT");
    }

    /// <summary>
    /// In turn: empty, two characters, seventeen characters, an underscore, a tab, two spaces in a
    /// row, and a letter outside plain ASCII. Refused must leave no claim behind, which the post
    /// answered with NoName shows.
    /// </summary>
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
        Assert.Equal(BoardPostOutcome.NoName, (await Post(c, "u1", S, 1)).outcome);
    }

    /// <summary>
    /// The check has to see through spaces between the letters and a digit in place of a letter.
    /// Offensive is an answer apart from Refused, so a caller can tell the two cases apart.
    /// </summary>
    [SkippableTheory]
    [InlineData("Shit Head")]
    [InlineData("f u c k")]
    [InlineData("B1tch")]
    public async Task A_name_holding_a_blocked_word_is_refused_as_offensive_and_nothing_is_claimed(string name)
    {
        var c = await Opened();
        Assert.Equal(NameClaim.Offensive, await c.ClaimUserNameAsync("u1", name));
        Assert.Equal(BoardPostOutcome.NoName, (await Post(c, "u1", S, 1)).outcome);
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
