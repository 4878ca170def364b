using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Tests.Keys;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>The game screen's buttons pressed with physical keys, compared with clicks on the same buttons.</summary>
public class KeyShortcutTests
{
    /// <summary>A key goes down for one frame; its button is pressed in the frame after, once it is seen to be still.</summary>
    private static void Press(GameHost g, params KeyCode[] keys)
    {
        g.host.PressKeys(keys);
        g.host.Step();
    }

    /// <summary>A run in its first mode with the booster bar in, boosters to spend and one word found (for LAST WORD).</summary>
    private static GameHost Playing()
    {
        var g = GameFixtures.FixtureGame();
        g.StartGame();
        g.host.StepSeconds(3);
        LoadPlayerData.boosterFT = LoadPlayerData.boosterGW = LoadPlayerData.boosterGH = 5;
        g.Submit("abcda");
        g.TapKeys("cde");
        return g;
    }

    /// <summary>What a booster or LAST WORD changes: the counts, the entry, the words found, the hint line and the frozen clock.</summary>
    private static string State(GameHost g) =>
        $"FT {LoadPlayerData.boosterFT} GW {LoadPlayerData.boosterGW} GH {LoadPlayerData.boosterGH} | entry {g.entry} | " +
        $"words {CompletedWordsStore.instance!.countTotalWords} | hint {g.host.TextOf("HintLine")} | clock runs {g.controller.startTimer}";

    public static TheoryData<string, KeyCode> Shortcuts => new()
    {
        { "B_FT", KeyCode.F1 },
        { "B_GW", KeyCode.F2 },
        { "B_GH", KeyCode.F3 },
        { "LAW_LastWord", KeyCode.Tab },
        { "LAW_LastWord", KeyCode.UpArrow },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void A_key_does_what_a_click_on_its_button_does(string button, KeyCode key)
    {
        string clicked, pressed, before;
        using (var g = Playing())
        {
            before = State(g);
            Assert.True(g.host.Click(button), $"could not click {button}");
            clicked = State(g);
        }
        using (var g = Playing())
        {
            Press(g, key);
            pressed = State(g);
        }
        Assert.NotEqual(before, clicked);
        Assert.Equal(clicked, pressed);
    }

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Under_the_pause_card_the_keys_do_nothing(string button, KeyCode key)
    {
        _ = button;
        using var g = Playing();
        Assert.True(g.host.Click("C_PA"));
        var paused = State(g);
        Press(g, key);
        // Tab and the arrows now move the focus ring over the card's own buttons, and Enter would press the one under it.
        if (g.rt.ui.keyFocus.ringShown) Assert.Contains(g.rt.ui.keyFocus.current!.gameObject.name, g.host.TargetNames());
        else Press(g, KeyCode.Return);
        Assert.Equal(paused, State(g));
        Assert.True(g.host.Get("PausePanel").activeSelf);
    }

    [Fact]
    public void Enter_presses_each_mode_card_button_and_play_again_on_the_results_card()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        foreach (var (card, next) in new[] { ("EasyModeCompletePanel", "MEDIUM_MODE"), ("MediumModeCompletePanel", "HARD_MODE") })
        {
            g.RunOutTheClock();
            g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.05f);
            Assert.False(g.controller.isActive);
            Press(g, KeyCode.Return);
            Assert.Equal(next, g.data.CURRENT_MODE);
            Assert.True(g.host.StepUntil(() => g.controller.isActive, 10), $"Enter on {card} started the next mode");
            // The Enter did not reach the new mode: its entry holds just the given letters, nothing was submitted.
            Assert.Equal(ReferencesMaster.startingWord![..(next == "MEDIUM_MODE" ? 3 : 4)], g.entry);
            Assert.Equal(0, CompletedWordsStore.instance!.countTotalWords);
        }
        g.RunOutTheClock();
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.05f);
        var finalCard = g.host.Get("FinalModeCompletePanel");
        var cardAt = finalCard.transform.anchoredPosition;
        Press(g, KeyCode.Return);
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.5f);
        Assert.NotEqual(cardAt, finalCard.transform.anchoredPosition);   // SEE YOUR RESULTS brought the results card in

        var before = ReferencesMaster.gameController;
        Press(g, KeyCode.Return);
        Assert.True(g.host.StepUntil(() => ReferencesMaster.gameController is { isActive: true } c && c != before, 10), "PLAY AGAIN started a new run");
        Assert.Equal("EASY_MODE", g.data.CURRENT_MODE);
    }

    [Fact]
    public void Enter_while_a_mode_card_slides_in_does_nothing()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        Assert.True(g.host.StepUntil(() => !g.controller.isActive, 400));
        var card = g.host.Get("C_MM_Next");
        Assert.True(g.host.StepUntil(() => card.transform.worldRect.center.X < Canvas.ReferenceWidth - 50, 10), "the card came into the screen");
        var mode = g.data.CURRENT_MODE;
        Press(g, KeyCode.Return);
        Assert.Equal(mode, g.data.CURRENT_MODE);
    }
}
