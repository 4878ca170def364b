/*
 * Follows a record try played without a player name: it waits in the outbox, reaches the day's
 * board once a name is claimed, and is dropped when its day is over. PlayNameless creates that
 * state and ClaimName then returns to the menu, submits the name and waits for the catch-up post,
 * so the first must run before the second. Two games opened one after the other on the same folder
 * stand for one computer restarted. The board is read from that folder and not through the game's
 * own cloud object.
 */
using Quorvel.Core;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Rules;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Game;

/// <summary>A player who plays the day's record try before choosing a name, on the embedded store of one computer.</summary>
public class DailyLateNameTests
{
    /// <summary>
    /// Fixed to the 24th; it does not move when a test starts its game with a later clock.
    /// </summary>
    private static readonly string TodaysBoard = DayKey.DailyBoard(DateOnly.FromDateTime(DailyChallengeTests.ChristmasEve.UtcDateTime));

    /// <summary>
    /// The folder is passed in so that a second game can find what the first one stored.
    /// </summary>
    private static GameHost Game(string dataDir, TestClock clock) =>
        new(5, dataDir, rt =>
        {
            var p = rt.State<GameProcess>().platform;
            p.cloud = EmbeddedCloudStore.InFolder(Quorvel.Engine.Application.persistentDataPath);
            p.clock = clock;
        });

    private static BoardEntry? OnTodaysBoard(GameHost g) => OnBoard(g, TodaysBoard);

    private static BoardEntry? OnBoard(GameHost g, string board)
    {
        // Opens a new store per read, so the answer does not depend on Firebase_Config.dbInstance,
        // which one test replaces. Null means the player has no entry on that board.
        var read = EmbeddedCloudStore.InFolder(g.host.dataDir).ReadOwnEntryAsync(board, LoadPlayerData.userId!);
        Assert.True(read.Wait(TimeSpan.FromSeconds(20)), "the store did not answer");
        return read.Result;
    }

    /// <summary>Plays the daily without a name; the try is kept, off the board, waiting for a name.</summary>
    private static long PlayNameless(GameHost g)
    {
        DailyChallengeTests.Menu(g);
        // A name left over from elsewhere would send the try straight to the board and make the
        // test meaningless.
        Assert.True(string.IsNullOrEmpty(LoadPlayerData.userName));
        DailyChallengeTests.PlayDaily(g, 1);
        var score = ReferencesMaster.score;
        Assert.True(score > 0);
        Assert.Null(OnTodaysBoard(g));
        // Being off the board is not enough: the outbox must hold exactly this try, with its
        // score, marked as waiting for a name.
        var waiting = Assert.Single(Firebase_DatabaseService.Outbox.daily);
        Assert.True(waiting.awaitingName);
        Assert.Equal(score, waiting.result!.Value.score);
        return score;
    }

    private static void ClaimName(GameHost g, string name)
    {
        DailyChallengeTests.Menu(g);
        Assert.Contains(name, UserNameTests.Submit(g, name), StringComparison.Ordinal);
        // The post to the board runs after the name is accepted, so the tests wait for it to end,
        // whether it succeeded or failed.
        Assert.True(g.host.StepUntilDone(() => UserNameTests.Panel(g).dailyCatchUp.IsCompleted, 30), "the day's board post did not end");
    }

    [Fact]
    public void A_name_claimed_on_the_day_puts_that_days_record_try_on_its_board()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-late-name-").FullName;
        try
        {
            // Declared inside the try, so the game is disposed before the finally block deletes
            // its folder.
            using var g = Game(dir, new TestClock(DailyChallengeTests.ChristmasEve));
            var score = PlayNameless(g);

            ClaimName(g, "Latecomer");
            var entry = OnTodaysBoard(g);
            Assert.NotNull(entry);
            Assert.Equal(("Latecomer", score), (entry.Value.userName, entry.Value.value));
            Assert.Empty(Firebase_DatabaseService.Outbox.daily);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_post_that_fails_at_the_claim_is_made_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-late-name-").FullName;
        try
        {
            // Declared outside both games, since the second one is compared with the score of the
            // first.
            long score;
            using (var g = Game(dir, new TestClock(DailyChallengeTests.ChristmasEve)))
            {
                score = PlayNameless(g);
                // Swapped in after the nameless run and before the claim, so only the claim's post
                // meets the failure.
                var cloud = new SwitchableCloud(Firebase_Config.dbInstance!) { failPosts = true };
                Firebase_Config.dbInstance = cloud;
                ClaimName(g, "Latecomer");
                // Shows that the post was attempted; an empty board alone could also mean that
                // nothing was tried.
                Assert.Contains(cloud.posts, p => p.board == TodaysBoard);
                Assert.Null(OnTodaysBoard(g));
                // The failed try keeps its waiting mark although the player now has a name, and
                // this is what the next start picks up.
                Assert.True(Assert.Single(Firebase_DatabaseService.Outbox.daily).awaitingName);
            }

            // The same computer, later that day.
            using (var g = Game(dir, new TestClock(DailyChallengeTests.ChristmasEve.AddHours(3))))
            {
                // This game gets a fresh embedded store from Game, so posts go through again, and
                // no name is submitted this time.
                DailyChallengeTests.Menu(g);
                Assert.Equal("Latecomer", LoadPlayerData.userName);
                Assert.True(g.host.StepUntilDone(() => OnTodaysBoard(g) != null, 30), "the waiting try was not posted at the start");
                Assert.Equal(score, OnTodaysBoard(g)!.Value.value);
                // Waited for separately, because the entry may be visible on the board before the
                // outbox has been cleared.
                Assert.True(g.host.StepUntilDone(() => Firebase_DatabaseService.Outbox.daily.Count == 0, 30), "the posted try stayed in the outbox");
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_try_still_nameless_when_its_day_ends_leaves_the_outbox_and_no_other_board_gets_it()
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-late-name-").FullName;
        try
        {
            using (var g = Game(dir, new TestClock(DailyChallengeTests.ChristmasEve)))
                PlayNameless(g);

            // Exactly one day later, so the waiting try belongs to a day that has ended.
            using (var g = Game(dir, new TestClock(DailyChallengeTests.ChristmasEve.AddDays(1))))
            {
                ClaimName(g, "Latecomer");
                Assert.Empty(Firebase_DatabaseService.Outbox.daily);
                Assert.Null(OnTodaysBoard(g));
                // The new day's board must stay empty for this player too: a late name must not
                // move yesterday's score onto it.
                Assert.Null(OnBoard(g, DayKey.DailyBoard(DateOnly.FromDateTime(DailyChallengeTests.ChristmasEve.UtcDateTime).AddDays(1))));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
