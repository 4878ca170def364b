/*
 * Checks the leaderboard panels through a BoardRig, which opens one board and lets each test play
 * the store: onQuery answers the first read, onNext the later pages, and queries and pages count
 * those calls. A test sets up rows and the player, calls Open, lets frames run with Settle or
 * Step, then compares the cards, the player's card and named objects in the panel. The callbacks
 * add to the store's lists, so a test that reads twice has to consider the rows already held.
 */
using System.Globalization;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Scenes;
using Quorvel.Tests.Game;
using Kind = Quorvel.Tests.Menu.BoardKind;

namespace Quorvel.Tests.Menu;

/// <summary>The board panels of the real menu, with the store's lists filled as completed reads fill them.</summary>
public class LeaderboardViewTests
{
    public static TheoryData<Kind> Boards => new() { Kind.HighScore, Kind.HighWords, Kind.LongestWord };

    /// <summary>
    /// Plain integer text in the current culture, without group separators: 9000 gives "9000".
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.CurrentCulture);

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_opens_with_its_cards_in_rank_order_medals_on_the_first_three_and_the_players_own_card(Kind kind)
    {
        using var r = new BoardRig(kind);
        r.onQuery = () => { r.AddDescending(12); return Task.CompletedTask; };
        // Value 1 and rank 40 contradict the list on purpose. P005 is the fifth row, 40 points
        // below the 9000 at the top, so its card has to read "5." and 8960.
        r.Player("P005", value: 1, rank: 40);
        r.Open();
        Assert.True(r.m.Shown(r.panel));
        r.Settle();

        Assert.Equal(1, r.queries);
        var cards = r.cards;
        Assert.Equal(Enumerable.Range(1, 12).Select(i => i + "."), cards.Select(c => c.rank));
        Assert.Equal(r.names, cards.Select(c => c.name));
        Assert.Equal(N(9000), cards[0].value);
        Assert.Equal(new[] { "gold", "silver", "bronze", "" }, cards.Take(4).Select(c => c.medal));
        Assert.All(cards.Skip(3), c => Assert.Equal("", c.medal));
        // The player's place is where the player stands in the list, whatever the store's rank field says.
        Assert.Equal(new BoardRig.Card("5.", "P005", N(8960), "", 0), r.playerCard);
        Assert.True(r.Shown("Where"));
        Assert.Equal(LeaderboardPanelsLayout.OnThisComputer, r.m.host.Get(r.panel).SelfAndDescendants().First(o => o.name == "Where").GetComponent<Label>()!.text);
        // A short page: nothing more to ask for.
        Assert.True(r.Shown("EndOfList"));
        Assert.False(r.Shown(r.nextButton));
    }

    [Fact]
    public void The_cards_slide_in_one_after_another_from_alternate_sides_to_their_rows()
    {
        using var r = new BoardRig();
        // The second call appends to the first, so five rows are expected below.
        r.AddDescending(4);
        r.AddDescending(1);
        r.Open();
        // A single frame is enough for the first card only, already at the height of its row; the
        // others follow in later frames.
        r.m.host.Step();
        var first = r.cards;
        Assert.Single(first);
        Assert.True(first[0].y > -1 && first[0].y < 1);
        r.Settle();
        var view = r.view;
        Assert.Equal(new[] { 0f, -view.ySize, -2 * view.ySize, -3 * view.ySize, -4 * view.ySize }, r.cards.Select(c => c.y));
        // The player's own card carries the same component, so the parent name keeps the check to
        // active cards in the column. Whichever side a card came from, its x must end within half
        // a unit of 0.
        var xs = r.m.host.Get(r.panel).SelfAndDescendants().Select(o => o.GetComponent<LeaderboardCardValues>()).Where(v => v != null && v.gameObject.activeInHierarchy && v.gameObject.parent!.name == "Cards").Select(v => v!.transform.anchoredPosition.X);
        Assert.All(xs, x => Assert.Equal(0, x, 0.5f));
    }

    [Fact]
    public void Equal_values_share_a_rank_and_its_medal()
    {
        using var r = new BoardRig();
        // A rank is one more than the number of higher values: both 800s are second, and the 700s
        // are fourth because three rows stand above them. Medals follow the rank, so two silvers
        // leave no bronze.
        r.Add(900, 800, 800, 700, 700, 600);
        r.Player("P004", value: 700);
        r.Open();
        r.Settle();
        Assert.Equal(new[] { "1.", "2.", "2.", "4.", "4.", "6." }, r.cards.Select(c => c.rank));
        Assert.Equal(new[] { "gold", "silver", "silver", "", "", "" }, r.cards.Select(c => c.medal));
        Assert.Equal("4.", r.playerCard!.rank);
    }

    /// <summary>
    /// Neither name is among the five rows, so the rank passed to Player decides: 40 and 3 are
    /// shown as they are, 0 becomes a dash, and an empty name gives the NoName notice in place of a
    /// card.
    /// </summary>
    [Theory]
    [InlineData("Zed", 40, "40.", true)]
    [InlineData("Zed", 3, "3.", true)]
    [InlineData("Zed", 0, "–", true)]
    [InlineData("", 7, null, false)]
    public void A_player_outside_the_page_shows_the_stores_rank_a_player_without_an_entry_a_dash_and_without_a_name_no_card(string name, int rank, string? shown, bool hasCard)
    {
        using var r = new BoardRig();
        r.AddDescending(5);
        r.Player(name, value: 120, rank: rank);
        r.Open();
        r.Settle();
        Assert.Equal(5, r.cards.Count);
        var card = r.playerCard;
        Assert.Equal(hasCard, card != null);
        Assert.Equal(!hasCard, r.Shown("NoName"));
        if (card == null) return;
        Assert.Equal(shown, card.rank);
        Assert.Equal(N(120), card.value);
        // The medal also follows the store's rank, so rank 3 earns bronze although the player is
        // not in the column.
        Assert.Equal(rank == 3 ? "bronze" : "", card.medal);
    }

    [Fact]
    public void Two_next_pages_append_to_the_column_without_duplicates_and_a_short_page_ends_the_list()
    {
        using var r = new BoardRig();
        r.onQuery = () => { r.AddDescending(25); return Task.CompletedTask; };
        // A full page of 25 keeps the next button; the page of 10 ends the list. Together with the
        // first read that makes 25 + 25 + 10 = 60 rows.
        var pageSizes = new Queue<int>(new[] { 25, 10 });
        r.onNext = () =>
        {
            r.AddDescending(pageSizes.Dequeue());
            return Task.CompletedTask;
        };
        r.Player("P031", value: 1);
        r.Open();
        r.Settle();
        Assert.True(r.Shown(r.nextButton));
        Assert.False(r.Shown("EndOfList"));

        r.m.Click(r.nextButton);
        r.Settle();
        Assert.Equal(50, r.cards.Count);
        Assert.True(r.Shown(r.nextButton));
        r.m.Click(r.nextButton);
        r.Settle();

        var cards = r.cards;
        Assert.Equal(60, cards.Count);
        Assert.Equal(Enumerable.Range(1, 60).Select(i => i + "."), cards.Select(c => c.rank));
        Assert.Equal(60, cards.Select(c => c.name).Distinct().Count());
        // P031 arrives only with the second page, so the player's card must be ranked again from
        // the grown list.
        Assert.Equal("31.", r.playerCard!.rank);
        Assert.Equal(1, r.queries);
        Assert.Equal(2, r.pages);
        // The column's height has to grow with the appended rows, one ySize for each of the 60
        // cards.
        Assert.Equal(60 * r.view.ySize, r.m.host.Get(r.panel).SelfAndDescendants().First(o => o.name == "Cards").transform.sizeDelta.Y);
        Assert.True(r.Shown("EndOfList"));
        Assert.False(r.Shown(r.nextButton));
        // The 60 cards in the column and the player's own card.
        Assert.Equal(61, r.view.garbageCollection.Count);
    }

    [Fact]
    public void A_second_press_while_a_page_loads_asks_for_one_page()
    {
        using var r = new BoardRig();
        r.AddDescending(25);
        // Holds the page open until SetResult, so the further requests below arrive while the
        // first is still running.
        var pending = new TaskCompletionSource();
        r.onNext = async () =>
        {
            await pending.Task;
            r.AddDescending(25);
        };
        r.Open();
        r.Settle();
        var next = r.m.host.Get(r.nextButton).GetComponent<Button>()!;
        next.Click();
        next.Click();
        // Calls the view directly, past the button, so the view itself has to refuse a second load
        // and not rely on the button being disabled.
        _ = r.view.Next25HighScore();
        Assert.Equal(1, r.pages);
        pending.SetResult();
        r.Settle();
        Assert.Equal(50, r.cards.Select(c => c.name).Distinct().Count());
        Assert.Equal(50, r.cards.Count);
        Assert.True(next.interactable);
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_failing_read_stops_the_spinner_says_so_and_the_retry_reads_the_board_again(Kind kind)
    {
        using var r = new BoardRig(kind);
        // The task has already failed when the view awaits it, so a few frames suffice to show the
        // problem text.
        r.onQuery = () => Task.FromException(new InvalidOperationException("the store is locked"));
        r.Open();
        r.m.host.Step(3);
        var view = r.view;
        Assert.False(view.startLoader);
        Assert.False(view.loader!.gameObject.activeSelf);
        Assert.True(r.Shown("LoadProblem"));
        Assert.Equal(Firebase_ViewLeaderboard.LoadFailedText, r.m.host.Get(r.panel).SelfAndDescendants().First(o => o.name == "ProblemText").GetComponent<Label>()!.text);
        Assert.Empty(r.cards);

        // The answer is swapped before the retry is pressed. The failed read counts too, hence two
        // queries below.
        r.onQuery = () => { r.AddDescending(3); return Task.CompletedTask; };
        r.m.Click(r.panel + "Retry");
        r.Settle();
        Assert.Equal(2, r.queries);
        Assert.False(r.Shown("LoadProblem"));
        Assert.Equal(3, r.cards.Count);
    }

    [Fact]
    public void A_failing_next_page_stops_the_spinner_and_offers_the_retry()
    {
        using var r = new BoardRig();
        r.AddDescending(25);
        r.Open();
        r.Settle();
        // Only the next page fails; the first 25 rows were read normally.
        r.onNext = () => Task.FromException(new InvalidOperationException("gone"));
        r.m.Click(r.nextButton);
        r.m.host.Step(2);
        Assert.False(r.view.startLoader);
        Assert.True(r.Shown("LoadProblem"));
    }

    [Fact]
    public void A_show_during_the_card_sequence_replaces_it_instead_of_doubling_the_cards_and_a_close_clears_them()
    {
        using var r = new BoardRig();
        r.AddDescending(20);
        r.Player("P002");
        r.Open();
        // One second stops partway through the sequence, with some of the 20 cards out and others
        // still to come; the range check proves that before the second show.
        r.m.host.StepSeconds(1);
        Assert.InRange(r.cards.Count, 2, 19);
        _ = ReferencesMaster.sdkMaster!.CallEventShowLeaderboardHighScore();
        r.Settle();
        Assert.Equal(20, r.cards.Count);
        Assert.Equal(20, r.cards.Select(c => c.name).Distinct().Count());
        // 20 cards and the player's own. Cards left over from the interrupted sequence would raise
        // the count.
        Assert.Equal(21, r.view.garbageCollection.Count);

        r.m.Click("HIGH_SCORE_LEADERBOARD_CLOSE");
        r.m.host.Step();
        Assert.False(r.m.Shown(r.panel));
        Assert.Empty(r.view.garbageCollection);
        // Searches the whole scene as well, since a card could be dropped from garbageCollection
        // and still stand in the panel.
        Assert.DoesNotContain(r.m.host.rt().scenes.activeScene.AllObjects(), o => o.GetComponent<LeaderboardCardValues>() != null && o.parent?.name is "Cards" or "PlayerCard");
    }

    [Fact]
    public void A_held_board_is_read_again_only_once_it_is_older_than_a_minute()
    {
        using var r = new BoardRig();
        // Clears the earlier rows first, as a second read would otherwise append 8 more and leave
        // 16.
        r.onQuery = () => { r.names.Clear(); Quorvel.Online.Firebase_LeaderboardDatabaseService.highScores.Clear(); r.AddDescending(8); return Task.CompletedTask; };
        r.Open();
        r.Settle();
        Assert.Equal(1, r.queries);
        _ = ReferencesMaster.sdkMaster!.CallEventShowLeaderboardHighScore();
        r.Settle();
        Assert.Equal(1, r.queries);
        // Passes the freshness limit by a second, so the next show must query again; the show
        // before it reused the held rows.
        r.m.host.StepSeconds((float)Quorvel.Online.BoardList.FreshSeconds + 1);
        _ = ReferencesMaster.sdkMaster!.CallEventShowLeaderboardHighScore();
        r.Settle();
        Assert.Equal(2, r.queries);
        Assert.Equal(8, r.cards.Count);
    }

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 144)]
    public void The_spinner_turns_by_degrees_per_second_at_any_frame_rate(float frameTime)
    {
        using var r = new BoardRig();
        // A task that never completes keeps the board loading, so the spinner turns for the whole
        // measurement.
        r.onQuery = () => new TaskCompletionSource().Task;
        r.m.host.frameTime = frameTime;
        r.Open();
        var view = r.view;
        Assert.True(view.startLoader);
        var t = view.loader!.transform;
        var before = t.localEulerAngles.Z;
        const int frames = 20;
        r.m.host.Step(frames);
        // The angle falls as the spinner turns and may wrap, so the difference is brought into 0
        // to 360: from 10 to 350 gives -340, which becomes 20.
        var turned = ((before - t.localEulerAngles.Z) % 360 + 360) % 360;
        // The expected turn is speed times elapsed time, 20 frames being about 0.67 s at 1/30 and
        // 0.14 s at 1/144. It is wrapped at 360 as well, to match the measured angle.
        Assert.Equal(view.rotationSpeed * frames * frameTime % 360, turned, 0.1f);
    }
}
