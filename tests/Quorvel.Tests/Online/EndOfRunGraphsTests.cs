/*
 * Plays the game through its host and checks when the run graphs are drawn relative to the read of
 * the history. Both tests hook their own handler onto sdkMaster's QueryLastTenDocumentsFirestore,
 * fill the history through GraphRig and count the dots in the active scene. The first keeps the
 * read pending across the opening of the card; the second completes it at once.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Tests.Game;
using Quorvel.UI;

namespace Quorvel.Tests.Online;

public class EndOfRunGraphsTests
{
    /// <summary>
    /// Dots that are destroyed or sit under an inactive parent do not count, so zero means that
    /// none is showing.
    /// </summary>
    private static int DotsOn(GameHost g) =>
        g.rt.scenes.activeScene.AllObjects().Count(o => o.IsAlive && o.activeInHierarchy && o.name.StartsWith("dot_", StringComparison.Ordinal));

    [Fact]
    public void The_board_under_the_final_card_draws_when_the_read_of_the_runs_completes_not_before()
    {
        using var g = GameFixtures.OfflineFixtureGame();
        g.StartGame();
        // The read stays open until SetResult, which leaves time to look at the card before the
        // answer.
        var read = new TaskCompletionSource();
        ReferencesMaster.sdkMaster!.QueryLastTenDocumentsFirestore += () => read.Task;
        g.controller.GetComponent<DisplayBoardContentMaster>()!.randomValue = () => 0.5;
        g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_MM_Next");
        g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_HM_Next");
        g.RunOutTheClock(); g.host.StepSeconds(3);
        // If the cloud steps had already ended here, the empty board below would prove nothing
        // about the order.
        Assert.False(g.controller.cloudSave!.IsCompleted);

        // The card is opened while the store is still answering: the board comes in, empty.
        Assert.True(g.host.Click("C_FM_Results"));
        g.host.StepSeconds(1);
        Assert.Equal(0, DotsOn(g));
        Assert.Equal(Quorvel.Scenes.GameSceneLayout.RunGraphsShown, g.host.Get("RunGraphsBoard").transform.anchoredPosition);

        // The history has to be filled before the read completes, because completion sets off the
        // drawing.
        GraphRig.History(new[] { 12f, 9f });
        read.SetResult();
        g.host.Step(3);
        // Two runs on three graphs make six dots.
        Assert.Equal(3 * 2, DotsOn(g));
        Assert.Equal("Your last 2 runs", g.host.Get(CreateLineGraph.ScoreGraphName).GetComponent<CreateLineGraph>()!.runsCaption!.text);
        // Only now the view scrolls down to the graphs.
        Assert.True(g.host.Get<ScrollRect>("EndOfRunView").enabled);
    }

    [Fact]
    public void The_statistics_tab_reads_the_runs_as_it_opens_and_draws_all_three_graphs()
    {
        using var g = GameFixtures.OfflineFixtureGame();
        g.host.LoadScene(Quorvel.Scenes.MainMenuSceneBuilder.SceneName);
        g.host.Step(2);
        var reads = 0;
        ReferencesMaster.sdkMaster!.QueryLastTenDocumentsFirestore += () =>
        {
            reads++;
            GraphRig.History(new[] { 30f, 20f, 10f });
            return Task.CompletedTask;
        };
        Assert.True(g.host.Click("LOAD_STATS_PANEL_BUTTON"));
        g.host.StepSeconds(1);
        Assert.Equal(1, reads);
        // Three runs on three graphs make nine dots.
        Assert.Equal(3 * 3, DotsOn(g));
        Assert.False(g.host.Get("EmptyState").activeSelf);
    }
}
