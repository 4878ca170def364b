/*
 * Presses the back key on the cards that follow each mode and checks where it leads. ReachCard
 * plays up to a card, AtRest tells whether a panel has finished sliding, and the tests then press
 * the key and compare lives, mode and scene with what they were before. Timing matters throughout:
 * the same key acts differently while a card is still moving, so the waits are built from
 * panelMoveDuration and roundCompleteDelay.
 */
using Quorvel.Core;
using Quorvel.Player;
using Quorvel.Scenes;

namespace Quorvel.Tests.Game;

/// <summary>The back key on the cards between and after the modes: the pause card between them, the menu after them.</summary>
public class BackKeyOnCardsTests
{
    /// <summary>
    /// Indexed by mode. Each button is the one that leaves its card: the first two start the next
    /// mode, and the last brings in the results panel.
    /// </summary>
    private static readonly (string panel, string button)[] Cards =
    {
        ("EasyModeCompletePanel", "C_MM_Next"), ("MediumModeCompletePanel", "C_HM_Next"), ("HardModeCompletePanel", "C_FM_Results"),
    };

    /// <summary>Plays on until the card of the given mode (0 easy, 1 medium, 2 hard) is up and at rest.</summary>
    private static void ReachCard(GameHost g, int mode)
    {
        g.StartGame();
        g.RunOutTheClock();
        // Presses only the buttons of the cards before the wanted one. For mode 2 the clock runs
        // out three times and Cards[0] and Cards[1] are left by their buttons.
        for (var i = 0; i < mode; i++)
        {
            g.Continue(Cards[i].button);
            g.RunOutTheClock();
        }
    }

    /// <summary>
    /// Walks up the parents from the object itself, so an object counts as being under itself.
    /// </summary>
    private static bool Under(Quorvel.Engine.GameObject o, Quorvel.Engine.GameObject ancestor)
    {
        for (var p = o; p != null; p = p.parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Compares for the exact resting position, so a panel still on its way gives false. The
    /// results panel rests at a different place from the mode cards.
    /// </summary>
    private static bool AtRest(GameHost g, string panel) => g.host.Get(panel).transform.anchoredPosition
        == (panel == "FinalModeCompletePanel" ? GameSceneLayout.ModePanelShown : GameSceneLayout.ModeCardShown);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void On_a_mode_complete_card_the_back_key_opens_the_pause_card_and_closes_it_again(int mode)
    {
        using var g = GameFixtures.FixtureGame();
        ReachCard(g, mode);
        var (panel, button) = Cards[mode];
        var lives = LoadPlayerData.playerLifes;
        var modeName = g.data.CURRENT_MODE;
        Assert.True(AtRest(g, panel));

        g.host.Back();
        g.host.StepSeconds(1);
        Assert.True(g.host.Get("PausePanel").activeInHierarchy);
        // The pause card is on top: its restart and menu can be reached, the card's button under it cannot.
        var pause = g.host.Get("PausePanel");
        // These are the controls that key focus can reach. NotEmpty comes first because Assert.All
        // passes on an empty list.
        var targets = g.host.runtime.ui.keyFocus.Targets();
        Assert.NotEmpty(targets);
        Assert.All(targets, t => Assert.True(Under(t.gameObject, pause), $"{t.gameObject.name} is reachable beside the pause card"));
        Assert.False(g.controller.isActive);

        g.host.Back();
        g.host.StepSeconds(1);
        Assert.False(g.host.Get("PausePanel").activeSelf);
        Assert.True(AtRest(g, panel));
        // Closing the pause card must not set a finished mode running again.
        Assert.False(g.controller.isActive);
        Assert.Equal(modeName, g.data.CURRENT_MODE);
        Assert.Equal(lives, LoadPlayerData.playerLifes);
        Assert.Equal(GameSceneBuilder.SceneName, g.rt.scenes.activeScene.name);

        Assert.True(g.host.Click(button), $"could not click {button}");
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.1f);
        // After easy and medium the button must lead to a running mode, which shows that the pause
        // card in between did not block the flow. After hard there is no next mode, only the
        // results panel.
        if (mode < 2) Assert.True(g.host.StepUntil(() => g.controller.isActive, 5), "the next mode did not start");
        else Assert.True(AtRest(g, "FinalModeCompletePanel"));
        Assert.Equal(lives, LoadPlayerData.playerLifes);
    }

    [Fact]
    public void On_the_results_card_the_back_key_goes_to_the_menu_once_the_card_rests_and_costs_no_life()
    {
        using var g = GameFixtures.FixtureGame();
        ReachCard(g, 2);
        var lives = LoadPlayerData.playerLifes;
        Assert.True(g.host.Click("C_FM_Results"));
        // Three frames are far fewer than the slide needs, so the key is pressed while the panel
        // is moving.
        g.host.Step(3);
        g.host.Back();                               // still sliding in: nothing yet
        Assert.False(g.host.Get("PausePanel").activeSelf);
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.1f);
        Assert.True(AtRest(g, "FinalModeCompletePanel"));
        Assert.Equal(GameSceneBuilder.SceneName, g.rt.scenes.activeScene.name);

        g.host.Back();
        Assert.True(g.host.StepUntil(() => g.rt.scenes.activeScene.name == MainMenuSceneBuilder.SceneName, 10), "the menu did not open");
        Assert.Equal(lives, LoadPlayerData.playerLifes);
    }

    [Fact]
    public void A_pause_card_opened_as_time_ran_out_is_still_closed_by_the_back_key_over_the_mode_card()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        // Stops on the first frame after the mode ends, before roundCompleteDelay has passed, so
        // the pause card opens ahead of the mode card.
        Assert.True(g.host.StepUntil(() => !g.controller.isActive, 400), "the mode did not end");
        g.host.Back();
        Assert.True(g.host.Get("PausePanel").activeSelf);
        // Waits out the delay and then the slide, with 0.2 s to spare, so the mode card comes to
        // rest while the pause card is still open.
        g.host.StepSeconds(g.controller.roundCompleteDelay + GameSceneBuilder.panelMoveDuration + 0.2f);
        Assert.True(AtRest(g, "EasyModeCompletePanel"));

        g.host.Back();
        Assert.False(g.host.Get("PausePanel").activeSelf);
        // Over the mode card the key opens it again, as it would in a run.
        g.host.Back();
        Assert.True(g.host.Get("PausePanel").activeSelf);
    }
}
