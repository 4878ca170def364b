/*
 * Checks that a restart returns the boosters its run spent and that finishing a run makes the
 * spending final. Playing sets known counts once the run is under way, Use spends some through the
 * booster events, and Restart goes through the pause menu and waits for the new run. Counts then
 * reads the live values, which are static and carry over from one run to the next.
 */
using Quorvel.Core;
using Quorvel.Player;

namespace Quorvel.Tests.Game;

/// <summary>Boosters spent in a run that is restarted come back; a run played to its end keeps them spent.</summary>
public class RestartBoosterRefundTests
{
    private const int Stock = 5;

    private static GameHost Playing()
    {
        var g = GameFixtures.OfflineFixtureGame();
        g.StartGame();
        Assert.True(g.host.StepUntil(() => g.controller.startTimer, 5));
        // Set only after the run has started, so that nothing done while starting can change the
        // counts the tests rely on.
        LoadPlayerData.boosterFT = LoadPlayerData.boosterGW = LoadPlayerData.boosterGH = Stock;
        // Enough lives that the restarts here never use up the last one, which would bring in the
        // refill and the advert.
        LoadPlayerData.playerLifes = 9;
        return g;
    }

    private static (int ft, int gw, int gh) Counts() => (LoadPlayerData.boosterFT, LoadPlayerData.boosterGW, LoadPlayerData.boosterGH);

    private static void Use(int freezes, int words, int hints)
    {
        var bm = ReferencesMaster.boosterMaster!;
        // Each call spends one booster whatever its argument: two freezes take the count from 5 to
        // 3.
        for (var i = 0; i < freezes; i++) bm.CallEventFreezeTime(2);
        for (var i = 0; i < words; i++) bm.CallEventGiveWords(1);
        for (var i = 0; i < hints; i++) bm.CallEventGiveHints(1);
    }

    private static void Restart(GameHost g)
    {
        var before = ReferencesMaster.gameController;
        Assert.True(g.host.Click("C_PA"), "could not pause");
        Assert.True(g.host.Click("C_RE_Restart"), "could not restart");
        // The old controller's timer may still be running, so the wait asks for a different
        // controller as well as a started timer.
        Assert.True(g.host.StepUntil(() => ReferencesMaster.gameController is { } c && c != before && c.startTimer, 20), "the run did not start again");
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 2, 1)]
    [InlineData(2, 1, 2)]
    public void A_restart_gives_back_exactly_the_boosters_the_abandoned_run_used_and_saves_them(int freezes, int words, int hints)
    {
        using var g = Playing();
        Use(freezes, words, hints);
        // Shows that the boosters were really spent; without it the test would also pass if using
        // them cost nothing.
        Assert.Equal((Stock - freezes, Stock - words, Stock - hints), Counts());

        using var rec = new SaveRecorder();
        Restart(g);
        Assert.Equal((Stock, Stock, Stock), Counts());
        // The last save is the one that counts, as a restart may write more than once.
        var saved = rec.saves[^1];
        Assert.Equal((Stock, Stock, Stock), (saved.storedBoosterFT, saved.storedBoosterGW, saved.storedBoosterGH));
    }

    [Fact]
    public void Each_restart_gives_back_only_what_its_own_run_used()
    {
        using var g = Playing();
        Use(1, 1, 0);
        Restart(g);
        Assert.Equal((Stock, Stock, Stock), Counts());
        // Nothing used this time: nothing more comes back.
        Restart(g);
        Assert.Equal((Stock, Stock, Stock), Counts());
        Use(0, 0, 2);
        Restart(g);
        Assert.Equal((Stock, Stock, Stock), Counts());
    }

    [Fact]
    public void A_run_played_to_its_end_keeps_its_boosters_spent_and_the_next_runs_restart_does_not_return_them()
    {
        using var g = Playing();
        Use(1, 1, 1);
        g.RunOutTheClock(); g.Continue("C_MM_Next");
        g.RunOutTheClock(); g.Continue("C_HM_Next");
        g.RunOutTheClock();
        Assert.Equal((Stock - 1, Stock - 1, Stock - 1), Counts());

        // Read before the click, while the finished run's controller is still the current one.
        var before = ReferencesMaster.gameController;
        g.Continue("C_FM_Results");
        Assert.True(g.host.Click("C_GO_PlayAgain"), "could not play again");
        Assert.True(g.host.StepUntil(() => ReferencesMaster.gameController is { } c && c != before && c.startTimer, 20), "no new run started");
        // The new run used nothing, so the counts must stay at 4; a return to 5 would mean the
        // finished run's spending was still remembered.
        Restart(g);
        Assert.Equal((Stock - 1, Stock - 1, Stock - 1), Counts());
    }
}
