using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>A headless app process: a runtime of its own (so a fresh game state), the real scenes, a seeded random source.</summary>
public sealed class GameHost : IDisposable
{
    public readonly HeadlessHost host;

    public GameHost(int seed = 1234, string? dataDir = null, Action<Runtime>? configure = null)
    {
        host = new HeadlessHost(dataDir);
        RandomSource.Seed(seed);
        GameSetup.Configure(host.runtime);
        configure?.Invoke(host.runtime);
    }

    public Runtime rt => host.runtime;
    public GameController controller => ReferencesMaster.gameController!;
    public string entry => ReferencesMaster.inputText!.text;
    public GameControllerData data => ReferencesMaster.gameControllerData;

    /// <summary>Loads the game scene and waits until its play panels have slid in, so their keys can be pressed.</summary>
    public void StartGame()
    {
        host.LoadScene("GameScene");
        host.StepSeconds(Quorvel.Scenes.GameSceneBuilder.panelMoveDuration + 0.05f);
    }

    /// <summary>Types letters through the on-screen key objects, as a player's clicks do.</summary>
    public void TapKeys(string letters)
    {
        foreach (var c in letters.ToUpperInvariant())
            Assert.True(host.Click(c.ToString()), $"key {c} could not be clicked");
    }

    public void TapSpecial(string prefix) => Assert.True(host.Click(host.rt().scenes.activeScene.AllObjects().First(g => g.name.StartsWith(prefix, StringComparison.Ordinal)).name));

    /// <summary>Submits a whole word typed after the starting letters already in the entry.</summary>
    public void Submit(string word)
    {
        var start = entry;
        Assert.StartsWith(start, word);
        TapKeys(word[start.Length..]);
        TapSpecial("RET");
    }

    /// <summary>Presses a mode-complete panel's button and waits for the play panels to be back.</summary>
    public void Continue(string button)
    {
        Assert.True(host.Click(button), $"could not click {button}");
        host.StepSeconds(Quorvel.Scenes.GameSceneBuilder.panelMoveDuration + 0.05f);
    }

    /// <summary>Runs until the mode in progress has ended and its panel has slid in (a sliding panel takes no clicks).</summary>
    public void RunOutTheClock()
    {
        Assert.True(host.StepUntil(() => !controller.isActive, 400), "the mode did not end");
        host.StepSeconds(controller.roundCompleteDelay + Quorvel.Scenes.GameSceneBuilder.panelMoveDuration + 0.2f);
    }

    /// <summary>When a restart took the last life: sits out the break card's countdown and closes it.</summary>
    public void SitOutTheBreak()
    {
        Assert.True(host.StepUntil(() => Quorvel.Services.AdvertBreak.showing != null, 5), "no break card came");
        var card = Quorvel.Services.AdvertBreak.showing!;
        host.StepSeconds(card.remaining + 0.05f);
        rt.ui.Layout();
        host.ClickAt(card.closeButton!.transform.worldRect.center);
        host.Step();
        Assert.Null(Quorvel.Services.AdvertBreak.showing);
    }

    public void Dispose()
    {
        host.Dispose();
    }
}

internal static class HostExtensions
{
    public static Runtime rt(this HeadlessHost h) => h.runtime;
}
