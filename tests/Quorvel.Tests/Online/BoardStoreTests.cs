/*
 * Tests the leaderboards from the game's side: reading pages, following the cursor, posting bests,
 * and what is logged when a post does not stick. A Rig starts the game at the main menu, then puts
 * a SwitchableCloud between the game and its embedded store, so a test can hold, fail or count the
 * game's requests while it seeds the store directly. Tests call the sdk, step the host until the
 * task has ended, then compare the static lists, the stored entries and the log. Two further
 * classes tie the longest-word limit to the dictionary and follow one played run onto the boards.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Tests.Online;

/// <summary>The board store component in the menu, with the embedded store (through a switchable cloud) behind it.</summary>
public class BoardStoreTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameHost g = new(7);
        public readonly SwitchableCloud cloud;
        public readonly EmbeddedCloudStore store;

        public Rig()
        {
            g.host.LoadScene("MainMenu");
            Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted && Firebase_Config.firebaseCanBeUsed, 20), "the cloud did not start");
            // The cast needs the store the game started with, so it must come before dbInstance is
            // replaced by the wrapper.
            store = (EmbeddedCloudStore)Firebase_Config.dbInstance!;
            cloud = new SwitchableCloud(store);
            Firebase_Config.dbInstance = cloud;
            // The store on its own: the board screens' card sequences, which a shown page waits for, are not under test here.
            foreach (var view in g.rt.scenes.activeScene.AllObjects().SelectMany(o => o.components).OfType<Firebase_ViewLeaderboard>().ToList())
                view.enabled = false;
        }

        public SDKMaster sdk => ReferencesMaster.sdkMaster!;

        /// <summary>
        /// Seeds the store without going through the wrapper. The name is claimed before the post
        /// because a post without one leaves no entry. Ids are padded to three digits (p000, p001),
        /// so their ordinal order, which breaks ties on a board, is also the order of i.
        /// </summary>
        public void Players(int count, Func<int, long> value, string board = BoardLimits.Score)
        {
            for (var i = 0; i < count; i++)
            {
                Assert.Equal(NameClaim.Claimed, Wait(store.ClaimUserNameAsync($"p{i:D3}", $"Player{i}")));
                Wait(store.PostToBoardAsync($"p{i:D3}", board, value(i)));
            }
        }

        /// <summary>Every board post this rig's game process started.</summary>
        public Task posts => g.rt.State<GameProcess>().boards.lastPost;

        /// <summary>
        /// Waits for a task to end, not to succeed: a faulted one passes too, so a test that cares
        /// must look at the task itself. The game keeps being stepped meanwhile, unlike in Wait,
        /// which blocks the thread and serves calls made on a cloud directly.
        /// </summary>
        public void Done(Task t) => Assert.True(g.host.StepUntilDone(() => t.IsCompleted), "the board request did not end");

        public void Dispose() => g.Dispose();
    }

    /// <summary>
    /// A faulted task makes t.Wait throw, so a failed seeding call ends the test here and not at
    /// some later assert.
    /// </summary>
    private static void Wait(Task t) => Assert.True(t.Wait(TimeSpan.FromSeconds(20)), "the cloud did not answer");

    /// <summary>The player's entries on the three boards, or null where there is none yet.</summary>
    internal static BoardEntry?[] OwnEntries(ICloudService cloud, string user) =>
        BoardLimits.Boards.Select(b => Wait(cloud.ReadOwnEntryAsync(b, user))).ToArray();

    internal static T Wait<T>(Task<T> t)
    {
        Assert.True(t.Wait(TimeSpan.FromSeconds(20)), "the cloud did not answer");
        return t.Result;
    }

    [Fact]
    public void A_board_is_read_by_a_player_without_a_name_and_the_players_own_entry_comes_with_its_rank()
    {
        using var r = new Rig();
        LoadPlayerData.userName = "";
        // The values are 500, 900 and 500 for p000 to p002: 900 leads, and the tied two follow in
        // order of user id, so Player0 stands before Player2.
        r.Players(3, i => new long[] { 500, 900, 500 }[i]);
        var t = r.sdk.CallEventQueryHighScoresLeaderboard();
        r.Done(t);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(new long[] { 900, 500, 500 }, Firebase_LeaderboardDatabaseService.highScores);
        Assert.Equal(new[] { "Player1", "Player0", "Player2" }, Firebase_LeaderboardDatabaseService.userNamesHighScores);

        // The player takes a name and posts a tie for second place.
        Wait(r.store.ClaimUserNameAsync(LoadPlayerData.userId!, "Myself"));
        Wait(r.store.PostToBoardAsync(LoadPlayerData.userId!, BoardLimits.Score, 500));
        r.Done(r.sdk.CallEventQueryHighScoresLeaderboard());
        Assert.Equal(4, Firebase_LeaderboardDatabaseService.highScores.Count);
        // One entry, 900, is strictly better than 500, so the rank is 2 although three players now
        // share that value.
        Assert.Equal(2, Firebase_LeaderboardDatabaseService.playersRankingHighScore);
        Assert.Equal(500, Firebase_LeaderboardDatabaseService.playersHighScore);
        // The claim went straight to the store and LoadPlayerData.userName was left empty, so this
        // name has to come from the cloud.
        Assert.Equal("Myself", Firebase_LeaderboardDatabaseService.playersUserName);
    }

    [Fact]
    public void Next_pages_follow_the_cursor_one_request_at_a_time_a_short_page_ends_the_list_and_the_store_calls_no_screen()
    {
        using var r = new Rig();
        // Values run from 1000, the highest this board accepts, down to 941 without a tie. Sixty
        // rows make pages of 25, 25 and 10.
        r.Players(60, i => 1000 - i, BoardLimits.WordsEntered);
        var shows = 0;
        r.sdk.ShowLeaderboardHighWords += () => { shows++; return Task.CompletedTask; };

        // No cursor yet: the first next page is the top page.
        r.Done(r.sdk.CallEventQueryNext25HighWordsLeaderboard());
        Assert.Equal(25, Firebase_LeaderboardDatabaseService.highWords.Count);

        // With reads held, the second call arrives before the first can finish. The count of page
        // reads may rise by just one: two reads from the same cursor would bring rows 26 to 50
        // twice.
        r.cloud.holdReads = new TaskCompletionSource();
        var reads = r.cloud.pageReads;
        var first = r.sdk.CallEventQueryNext25HighWordsLeaderboard();
        var second = r.sdk.CallEventQueryNext25HighWordsLeaderboard();
        r.g.host.Step(3);
        Assert.Equal(reads + 1, r.cloud.pageReads);
        r.cloud.holdReads.SetResult();
        r.Done(first);
        r.Done(second);
        Assert.Equal(50, Firebase_LeaderboardDatabaseService.highWords.Count);

        // This page has 10 rows where 25 were asked for, and a short page marks the end of the
        // list.
        r.Done(r.sdk.CallEventQueryNext25HighWordsLeaderboard());
        var all = Firebase_LeaderboardDatabaseService.highWords;
        Assert.Equal(Enumerable.Range(0, 60).Select(i => (long)(1000 - i)), all);
        Assert.Equal(60, Firebase_LeaderboardDatabaseService.userNamesHighWords.Distinct().Count());
        // The store shows nothing itself: the board screen draws the page it awaited.
        Assert.Equal(0, shows);

        // The list has ended: no more reads.
        reads = r.cloud.pageReads;
        r.Done(r.sdk.CallEventQueryNext25HighWordsLeaderboard());
        Assert.Equal(reads, r.cloud.pageReads);
        Assert.Equal(60, all.Count);
    }

    [Fact]
    public void A_board_keeps_at_most_two_hundred_rows()
    {
        using var r = new Rig();
        // There are 30 more players than the list may hold, so it is the cap that has to stop it.
        // Values repeat every 23 players, so a page can end inside a tie; the count of distinct
        // names below would show a row that was read twice.
        r.Players(BoardList.MaxRows + 30, i => i % 23, BoardLimits.WordsLength);
        r.Done(r.sdk.CallEventQueryWordsLengthLeaderboard());
        for (var i = 0; i < 12; i++) r.Done(r.sdk.CallEventQueryNext25WordsLengthLeaderboard());
        Assert.Equal(BoardList.MaxRows, Firebase_LeaderboardDatabaseService.highLongestWords.Count);
        Assert.Equal(BoardList.MaxRows, Firebase_LeaderboardDatabaseService.userNamesLongestWords.Distinct().Count());
    }

    [Fact]
    public void A_failed_top_page_fails_the_request_and_leaves_the_lists_as_they_were()
    {
        using var r = new Rig();
        r.Players(3, i => i * 10);
        r.Done(r.sdk.CallEventQueryHighScoresLeaderboard());
        // Reads start to fail after a good top page has filled the lists. A request that emptied
        // them before its own read had succeeded would be caught by the last assert.
        r.cloud.failReads = true;
        var t = r.sdk.CallEventQueryHighScoresLeaderboard();
        r.Done(t);
        Assert.True(t.IsFaulted);
        Assert.Equal(new long[] { 20, 10, 0 }, Firebase_LeaderboardDatabaseService.highScores);
    }

    [Fact]
    public void A_lost_name_is_recovered_from_the_user_record_and_the_best_is_posted_in_the_same_call()
    {
        using var r = new Rig();
        var user = LoadPlayerData.userId!;
        // The cloud knows the name twice, as a claim and in the user record, while the game has
        // its flags and an empty name. The call must therefore read the record, take the name over
        // and only then post, since the claim is what lets the post be kept.
        Wait(r.store.ClaimUserNameAsync(user, "Wordsmith"));
        Wait(r.store.WriteUserRecordAsync(user, new UserRecord("", "", "", "Wordsmith")));
        LoadPlayerData.hasSavedToFirebaseFirestore = true;
        LoadPlayerData.hasSetUsername = true;
        LoadPlayerData.userName = "";
        LoadPlayerData.highWords = 44;
        r.sdk.CallEventPostToLeaderboardHighWords();
        // The posts property is read after the call, when lastPost is the task this call started;
        // read earlier, it would give an older one.
        r.Done(r.posts);
        Assert.Equal("Wordsmith", LoadPlayerData.userName);
        Assert.Equal(44, Wait(r.store.ReadOwnEntryAsync(BoardLimits.WordsEntered, user))!.Value.value);
    }

    [Fact]
    public void A_post_that_fails_logs_its_board_and_the_real_reason()
    {
        using var r = new Rig();
        var user = LoadPlayerData.userId!;
        Wait(r.store.ClaimUserNameAsync(user, "Wordsmith"));
        LoadPlayerData.userName = "Wordsmith";
        LoadPlayerData.highScore = 1234;
        r.cloud.failWrites = true;
        r.sdk.CallEventPostToLeaderboardHighScore();
        r.Done(r.posts);
        // The wrapper notes the attempt even though it fails, so the board and value that were
        // sent can still be checked.
        Assert.Equal((BoardLimits.Score, 1234L), Assert.Single(r.cloud.posts));
        var line = Assert.Single(Log.recent, l => l.message.Contains("could not be posted", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains("The best on the board Score", line.message, StringComparison.Ordinal);
        Assert.Contains("post failed", line.message, StringComparison.Ordinal);
        Assert.DoesNotContain(Log.recent, l => l.message.Contains("show error", StringComparison.Ordinal) || l.message.Contains("XXX", StringComparison.Ordinal));
    }

    /// <summary>
    /// NameUnknownToTheCloud has the name in the game but not claimed, so the post claims it and 44
    /// is kept. NameTakenThere lets another user claim it first, so this player can get no entry.
    /// ValueNoRunGives posts 5000, above the board's limit of 1000.
    /// </summary>
    public enum PostCase { NameUnknownToTheCloud, NameTakenThere, ValueNoRunGives }

    [Theory]
    [InlineData(PostCase.NameUnknownToTheCloud, 44L, "")]
    [InlineData(PostCase.NameTakenThere, null, "holds no name for this player")]
    [InlineData(PostCase.ValueNoRunGives, null, "was refused: no run gives 5000 on the board WordsEntered")]
    public void A_post_the_cloud_does_not_keep_at_once_is_claimed_again_or_logged_with_its_reason(PostCase kind, long? kept, string logged)
    {
        using var r = new Rig();
        var user = LoadPlayerData.userId!;
        if (kind == PostCase.NameTakenThere) Assert.Equal(NameClaim.Claimed, Wait(r.store.ClaimUserNameAsync("someone", "Wordsmith")));
        LoadPlayerData.userName = "Wordsmith";
        LoadPlayerData.hasSetUsername = true;
        LoadPlayerData.highWords = kind == PostCase.ValueNoRunGives ? 5000 : 44;
        r.sdk.CallEventPostToLeaderboardHighWords();
        r.Done(r.posts);
        // A null here means there is no entry at all, which both logged cases expect.
        Assert.Equal(kept, Wait(r.store.ReadOwnEntryAsync(BoardLimits.WordsEntered, user))?.value);
        if (logged.Length == 0)
        {
            Assert.DoesNotContain(Log.recent, l => l.message.Contains("The best on the board", StringComparison.Ordinal));
            return;
        }
        var line = Assert.Single(Log.recent, l => l.message.Contains("The best on the board WordsEntered", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains(logged, line.message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The name in the record is empty, blank or holds an underscore, which the name rule does not
    /// allow. The flags say that a name was set, yet userName must stay empty, and the wrapper's
    /// list shows that no post was even tried.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("Bad_name")]
    public void A_recovered_name_that_breaks_the_rule_is_not_taken_and_nothing_is_posted(string kept)
    {
        using var r = new Rig();
        var user = LoadPlayerData.userId!;
        Wait(r.store.WriteUserRecordAsync(user, new UserRecord("", "", "", kept)));
        LoadPlayerData.hasSavedToFirebaseFirestore = true;
        LoadPlayerData.hasSetUsername = true;
        LoadPlayerData.userName = "";
        r.sdk.CallEventPostToLeaderboardHighScore();
        r.Done(r.posts);
        Assert.Equal("", LoadPlayerData.userName);
        Assert.Empty(r.cloud.posts);
    }
}

/// <summary>
/// The cloud refuses a longest-word value above LongestShippedWord, so a longer word in the
/// dictionary without a change to the constant would get a real run's post refused. The test asks
/// for equality, so it also fails when the longest word is removed.
/// </summary>
public class BoardLimitsTests
{
    [Fact]
    public void The_longest_word_board_stops_at_the_longest_word_of_the_shipped_dictionary()
    {
        var words = Quorvel.Tests.Words.ShippedDictionary.Dictionary.words;
        Assert.Equal(BoardLimits.LongestShippedWord, words.Max(w => w.Length));
    }
}

public partial class RunHistoryTests
{
    [Fact]
    public void A_finished_run_of_a_named_player_posts_to_all_three_boards()
    {
        using var g = Game();
        g.host.LoadScene("MainMenu");
        StartedUp(g);
        var user = LoadPlayerData.userId!;
        var cloud = Firebase_Config.dbInstance!;
        Assert.Equal(NameClaim.Claimed, BoardStoreTests.Wait(cloud.ClaimUserNameAsync(user, "Wordsmith")));
        LoadPlayerData.userName = "Wordsmith";
        LoadPlayerData.hasSetUsername = true;
        SavePlayerData.instance!.SaveData();
        var next = 0;
        PlayRun(g, 3, ref next);

        // The run's cloud save ends once its posts have: the boards hold the bests now.
        Assert.True(g.host.StepUntilDone(() => g.controller.cloudSave is { IsCompleted: true }, 60), "the run's cloud steps did not end");
        // OwnEntries follows the order of BoardLimits.Boards: score, words entered, longest word.
        // Index 1 below is therefore the number of words, 3, which matches the 3 passed to
        // PlayRun.
        var entries = BoardStoreTests.OwnEntries(cloud, user);
        Assert.All(entries, e => Assert.NotNull(e));
        var mine = entries.Select(e => e!.Value).ToArray();
        Assert.Equal(new long[] { LoadPlayerData.highScore, LoadPlayerData.highWords, LoadPlayerData.highLongestWord }, mine.Select(e => e.value));
        Assert.Equal(3, mine[1].value);
        Assert.All(mine, e => Assert.Equal(("Wordsmith", 1), (e.userName, e.rank)));
    }
}
