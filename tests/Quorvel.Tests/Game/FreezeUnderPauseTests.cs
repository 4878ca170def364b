using Quorvel.Core;
using Quorvel.Player;
using Quorvel.Rules;
using Quorvel.Scenes;

namespace Quorvel.Tests.Game;

/// <summary>A freeze that spans a pause: the pause stops the mode's clock, and the freeze with it.</summary>
public class FreezeUnderPauseTests
{
    private static void Click(GameHost g, string name) => Assert.True(g.host.Click(name), $"could not click {name}");

    [Fact]
    public void A_freeze_paused_midway_keeps_its_seconds_for_after_the_resume_and_the_round_timer_waits_for_its_end()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.05f);
        Assert.True(g.host.StepUntil(() => g.controller.startTimer, 10), "the round timer did not start");
        LoadPlayerData.boosterFT = 2;
        var freeze = g.rt.scenes.activeScene.AllObjects().Select(o => o.GetComponent<FreezeTime>()).First(f => f != null)!;

        Click(g, "B_FT");
        g.host.StepSeconds(3);
        Assert.True(freeze.isFrozen);
        var timer = g.controller.timer;
        var clock = g.controller.modeClock;

        Click(g, "C_PA");
        g.host.StepSeconds(RunShape.FreezeSeconds * 3);
        // Paused, nothing runs down: not the freeze, not the round, not the mode's clock.
        Assert.True(freeze.isFrozen, "the freeze ran out under the pause");
        Assert.InRange(freeze.frozenSecondsLeft, RunShape.FreezeSeconds - 3 - 0.1f, RunShape.FreezeSeconds - 3 + 0.1f);
        Assert.Equal(timer, g.controller.timer);
        // The frame of the click itself may still count.
        Assert.InRange(g.controller.modeClock, clock, clock + 0.05);

        Click(g, "C_PL_Resume");
        g.host.StepSeconds(2);
        // Resumed under the freeze: the mode's clock runs, the round timer still waits.
        Assert.True(freeze.isFrozen);
        Assert.False(g.controller.startTimer, "the resume started the round timer under the freeze");
        Assert.Equal(timer, g.controller.timer);
        Assert.InRange(g.controller.modeClock, clock + 1.9, clock + 2.1);

        g.host.StepSeconds(RunShape.FreezeSeconds - 5 + 0.5f);
        Assert.False(freeze.isFrozen);
        Assert.True(g.controller.startTimer);
        Assert.True(g.controller.timer > timer);
        Assert.True(g.controller.isActive);
    }
}
