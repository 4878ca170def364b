/*
 * Opens the day's board from the daily card and checks its cards, paging, error display and
 * keyboard use. A TestClock sets the date, and Post fills the embedded store with entries before
 * the board is opened. OpenBoard then opens the card, clicks through to the board, and waits first
 * for the read and then for the slide-in, after which Cards returns the rows from top to bottom.
 * The player's data, score and store instance are static, so the order of steps within a test
 * matters.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Keys;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Game;

/// <summary>The day's board, opened from the daily card of the real menu, on the embedded store.</summary>
public class DailyBoardTests
{
    /// <summary>
    /// The board names carry the date, so they have to agree with the day the test clock starts on.
    /// </summary>
    private const string Today = "Daily-2026-12-24", Yesterday = "Daily-2026-12-23";

    private sealed record Card(string rank, string name, string value, float y);

    /// <summary>
    /// Searches inside the board panel only, so parts with the same names elsewhere in the scene
    /// are not picked up. Inactive cards are skipped: a card counts only when it is on show.
    /// </summary>
    private static IEnumerable<LeaderboardCardValues> Under(GameHost g, string part) =>
        g.host.Get("DailyBoardPanel").SelfAndDescendants().First(o => o.name == part).SelfAndDescendants()
            .Select(o => o.GetComponent<LeaderboardCardValues>()).Where(v => v != null && v.gameObject.activeInHierarchy)!;

    private static Card Read(LeaderboardCardValues v) => new(v.rankText!.text, v.userNameText!.text, v.score!.text, v.transform.anchoredPosition.Y);

    /// <summary>
    /// A larger y is higher up, so descending order lists the cards as a reader sees them. It
    /// relies on the cards having finished sliding.
    /// </summary>
    private static List<Card> Cards(GameHost g) => Under(g, "Cards").Select(Read).OrderByDescending(c => c.y).ToList();

    /// <summary>
    /// First throws when no such part exists, so a false result means the part is there but hidden.
    /// </summary>
    private static bool Shown(GameHost g, string name) => g.host.Get("DailyBoardPanel").SelfAndDescendants().First(o => o.name == name).activeInHierarchy;

    /// <summary>
    /// Claims the name for the user first and then posts, waiting for both, so the entry is in the
    /// store when this returns. A name already taken fails the test at once.
    /// </summary>
    private static void Post(EmbeddedCloudStore store, string user, string name, string board, long value)
    {
        Assert.Equal(NameClaim.Claimed, BoardStoreTests.Wait(store.ClaimUserNameAsync(user, name)));
        Assert.True(store.PostToBoardAsync(user, board, value).Wait(TimeSpan.FromSeconds(20)), "the store did not answer");
    }

    /// <summary>Opens the day's board from the daily card and waits for every card to slide in.</summary>
    private static Firebase_ViewLeaderboard OpenBoard(GameHost g, int entries, Action? beforeClick = null)
    {
        DailyChallengeTests.OpenDaily(g);
        // Runs between opening the daily card and clicking through to the board, so a test can
        // change conditions for the board's read alone.
        beforeClick?.Invoke();
        Assert.True(g.host.Click("DailyBoardButton"));
        var view = g.host.Get("DailyCanvas").GetComponent<DailyPanel>()!.board!;
        Assert.True(g.host.StepUntilDone(() => !view.startLoader, 20), "the day's board was not read");
        // Cards start one after another, so the wait grows with their number: one start delay per
        // entry, the duration of one move, and 0.3 seconds to spare.
        g.host.StepSeconds(entries * view.animationStartDelay + view.moveDuration + 0.3f);
        return view;
    }

    [Fact]
    public void After_a_record_try_the_days_board_shows_the_player_ranked_among_that_days_entries_only()
    {
        using var g = DailyChallengeTests.Game(seed: 5, new TestClock(DailyChallengeTests.ChristmasEve));
        DailyChallengeTests.Menu(g);
        // Opens the store in the game's own data folder, so entries posted here are the ones the
        // board reads.
        var store = EmbeddedCloudStore.InFolder(g.host.dataDir);
        Assert.Equal(NameClaim.Claimed, BoardStoreTests.Wait(store.ClaimUserNameAsync(LoadPlayerData.userId!, "Alice")));
        // As the name card does: the name is kept in the player's data.
        LoadPlayerData.userName = "Alice";
        SavePlayerData.instance.Live()!.SaveData();
        DailyChallengeTests.PlayDaily(g, 1);
        // Taken right after the run, because the rivals' scores are set relative to it: Bettina
        // gets 1000 more and so must rank first.
        var score = ReferencesMaster.score;
        Assert.True(score > 0);

        Post(store, "u-best", "Bettina", Today, score + 1000);
        Post(store, "u-low1", "Carl", Today, 1);
        // Dora is posted after Carl but with the higher value, so the expected order shows sorting
        // by score and not by time of posting.
        Post(store, "u-low2", "Dora", Today, 2);
        // Yesterday's board holds a bigger score than any today: it must not show.
        Post(store, "u-old", "Yolanda", Yesterday, score + 5000);

        DailyChallengeTests.Menu(g);
        OpenBoard(g, entries: 4);

        Assert.Equal("Today's board · 24 Dec", g.host.Get("DailyBoardPanel").SelfAndDescendants().First(o => o.name == "Title").GetComponent<Label>()!.text);
        var cards = Cards(g);
        Assert.Equal(new[] { "Bettina", "Alice", "Dora", "Carl" }, cards.Select(c => c.name));
        Assert.Equal(new[] { "1.", "2.", "3.", "4." }, cards.Select(c => c.rank));
        // The card groups digits by the current culture, so the expected text is formatted with
        // the same one.
        Assert.Equal(score.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), cards[1].value);
        // The player's own card is a separate part of the panel and must show the same rank as the
        // list, here "2.".
        var mine = Assert.Single(Under(g, "PlayerCard").Select(Read));
        Assert.Equal(("2.", "Alice"), (mine.rank, mine.name));
        // Four entries do not fill a page of 25, so the list ends and no further page is offered.
        Assert.True(Shown(g, "EndOfList"));
        Assert.False(Shown(g, "Next25Daily"));
        // The daily card stays under the board.
        Assert.True(g.host.Get("DailyPanel").activeInHierarchy);
    }

    [Fact]
    public void The_daily_cards_buttons_lie_apart_inside_the_card_and_are_large_enough_to_press()
    {
        using var g = DailyChallengeTests.Game(seed: 5, new TestClock(DailyChallengeTests.ChristmasEve));
        DailyChallengeTests.Menu(g);
        DailyChallengeTests.OpenDaily(g);
        g.host.Step();
        var card = g.host.Get("DailyDialog").transform.worldRect;
        var buttons = new[] { "DailyPlayButton", "DailyCopyButton", "DailyBoardButton", "CloseDailyButton" }
            .Select(n => (n, r: g.host.Get(n).transform.worldRect)).ToList();
        // The canvas is twice the default window: 96 canvas pixels are 48 on the screen.
        Assert.All(buttons, b => Assert.True(b.r.width >= 96 && b.r.height >= 96, $"{b.n} is {b.r.size}"));
        // Intersecting a button with the card gives back the button unchanged only if it lies
        // wholly inside.
        Assert.All(buttons, b => Assert.Equal(b.r, card.Intersect(b.r)));
        // The ordinal name comparison visits each pair once, so four buttons give six checks, and
        // none is compared with itself. Edges that merely touch pass, as their intersection has no
        // width or height.
        foreach (var a in buttons)
            foreach (var b in buttons.Where(b => string.CompareOrdinal(b.n, a.n) > 0))
                Assert.True(a.r.Intersect(b.r) is { width: <= 0 } or { height: <= 0 }, $"{a.n} and {b.n} overlap");
    }

    [Fact]
    public void Past_midnight_the_board_shows_the_new_days_entries_and_drops_the_ones_read_the_day_before()
    {
        // The clock is kept in a variable so that the test can move it while the game is running.
        var clock = new TestClock(DailyChallengeTests.ChristmasEve);
        using var g = DailyChallengeTests.Game(seed: 5, clock);
        DailyChallengeTests.Menu(g);
        var store = EmbeddedCloudStore.InFolder(g.host.dataDir);
        Post(store, "u-eve", "Eve", Today, 700);
        Post(store, "u-day", "Noel", "Daily-2026-12-25", 300);

        OpenBoard(g, entries: 1);
        Assert.Equal(new[] { "Eve" }, Cards(g).Select(c => c.name));
        Assert.True(g.host.Click("CloseDailyBoardButton"));
        // Both the board and the card are closed, because OpenBoard starts again by opening the
        // card.
        Assert.True(g.host.Click("CloseDailyButton"));

        // Well within the time a board read is held for.
        clock.now = clock.now.AddHours(15);
        OpenBoard(g, entries: 1);
        Assert.Equal(new[] { "Noel" }, Cards(g).Select(c => c.name));
        Assert.Equal("Today's board · 25 Dec", g.host.Get("DailyBoardPanel").SelfAndDescendants().First(o => o.name == "Title").GetComponent<Label>()!.text);
    }

    [Fact]
    public void A_full_page_offers_the_next_25_and_the_second_page_ends_the_days_board()
    {
        using var g = DailyChallengeTests.Game(seed: 5, new TestClock(DailyChallengeTests.ChristmasEve));
        DailyChallengeTests.Menu(g);
        var store = EmbeddedCloudStore.InFolder(g.host.dataDir);
        // Scores fall by 10 from 9000 to 8710, so the expected ranking is simply Player00 to
        // Player29 and no two entries tie.
        for (var i = 0; i < 30; i++) Post(store, $"u{i:D2}", $"Player{i:D2}", Today, 9000 - 10 * i);

        OpenBoard(g, entries: 25);
        Assert.Equal(25, Cards(g).Count);
        Assert.True(Shown(g, "Next25Daily"));
        Assert.False(Shown(g, "EndOfList"));

        Assert.True(g.host.Click("Next25Daily"));
        var view = g.host.Get("DailyCanvas").GetComponent<DailyPanel>()!.board!;
        Assert.True(g.host.StepUntilDone(() => !view.startLoader, 20), "the next page was not read");
        // Waits as if all 30 cards were sliding in, which is enough whether or not the first 25
        // move again.
        g.host.StepSeconds(30 * view.animationStartDelay + view.moveDuration + 0.3f);
        var cards = Cards(g);
        // The second page is added below the first, so the whole list is checked, not just the
        // last five cards.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => $"Player{i:D2}"), cards.Select(c => c.name));
        Assert.True(Shown(g, "EndOfList"));
        Assert.False(Shown(g, "Next25Daily"));
    }

    [Fact]
    public void A_failing_store_shows_the_error_and_try_again_reads_the_days_board()
    {
        using var g = DailyChallengeTests.Game(seed: 5, new TestClock(DailyChallengeTests.ChristmasEve));
        DailyChallengeTests.Menu(g);
        var store = (EmbeddedCloudStore)Firebase_Config.dbInstance!;
        Post(store, "u-one", "Olga", Today, 400);
        var cloud = new SwitchableCloud(store);
        // Replaces the store the game uses with a wrapper whose reads can be made to fail. Olga's
        // entry was posted to the inner store beforehand, so the retry has something to find.
        Firebase_Config.dbInstance = cloud;

        // Failure is switched on only after the daily card has opened. No cards are expected,
        // hence zero entries to wait for.
        OpenBoard(g, entries: 0, beforeClick: () => cloud.failReads = true);
        Assert.True(Shown(g, "LoadProblem"));
        Assert.Empty(Cards(g));
        Assert.False(Shown(g, "EndOfList"));

        cloud.failReads = false;
        Assert.True(g.host.Click("DailyBoardPanelRetry"));
        // Waits for the card itself instead of the loader, so the check passes only once the entry
        // has actually appeared.
        Assert.True(g.host.StepUntilDone(() => Cards(g).Count == 1, 20), "the retry did not read the board");
        Assert.False(Shown(g, "LoadProblem"));
        Assert.Equal("Olga", Cards(g)[0].name);
    }

    [Fact]
    public void Keys_reach_the_days_board_and_escape_closes_it_back_to_the_daily_card()
    {
        using var g = DailyChallengeTests.Game(seed: 5, new TestClock(DailyChallengeTests.ChristmasEve));
        DailyChallengeTests.Menu(g);
        DailyChallengeTests.OpenDaily(g);
        g.host.KeyPress("DailyBoardButton");
        var view = g.host.Get("DailyCanvas").GetComponent<DailyPanel>()!.board!;
        // Both conditions count: the board must be open and its read finished before the keyboard
        // targets are examined.
        Assert.True(g.host.StepUntilDone(() => view.dailyShown && !view.startLoader, 20), "the day's board did not open");

        // The board covers the card: the ring goes round the board's own buttons only.
        var targets = g.host.TargetNames();
        Assert.Contains("CloseDailyBoardButton", targets);
        Assert.DoesNotContain("DailyPlayButton", targets);

        // Back closes one layer at a time: this press closes the board and leaves the daily card
        // open, and the last press of the test closes the card as well.
        g.host.PressKeys(Input.BackKey);
        Assert.False(view.dailyShown);
        Assert.True(g.host.Get("DailyPanel").activeInHierarchy);

        g.host.KeyPress("DailyBoardButton");
        Assert.True(g.host.StepUntilDone(() => view.dailyShown && !view.startLoader, 20), "the day's board did not open again");
        // Closing with the board's own button must lead to the same state as the back key did.
        g.host.KeyPress("CloseDailyBoardButton");
        Assert.False(view.dailyShown);
        Assert.True(g.host.Get("DailyPanel").activeInHierarchy);

        g.host.PressKeys(Input.BackKey);
        Assert.False(g.host.Get("DailyPanel").activeInHierarchy);
    }
}
