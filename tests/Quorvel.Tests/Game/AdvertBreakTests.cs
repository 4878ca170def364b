using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Services;

namespace Quorvel.Tests.Game;

/// <summary>The break card after the last life, and the advert choice carried by every request.</summary>
public class AdvertBreakTests
{
    private static void Click(GameHost g, string name) => Assert.True(g.host.Click(name), $"could not click {name}");

    /// <summary>Presses the close button of the card on show (once the game scene is loaded again, a hidden card shares its name).</summary>
    private static void PressClose(GameHost g, AdvertBreak card)
    {
        g.rt.ui.Layout();
        g.host.ClickAt(card.closeButton!.transform.worldRect.center);
        g.host.Step();
    }

    private static GameHost LastLife(IAdvertSource? source = null)
    {
        var g = GameFixtures.FixtureGame();
        if (source != null) AdvertSources.source = source;
        g.host.LoadScene(MainMenuSceneBuilder.SceneName);
        LoadPlayerData.playerLifes = 1;
        SavePlayerData.instance!.SaveData();
        g.StartGame();
        return g;
    }

    [Fact]
    public void After_the_last_life_the_break_card_counts_down_closes_and_the_run_starts_again()
    {
        using var g = LastLife();
        var firstScene = g.rt.scenes.activeScene;
        g.host.StepSeconds(1);
        var card = g.host.Get<AdvertBreak>(GameSceneLayout.BreakCardName);
        Click(g, "C_PA");
        Click(g, "C_RE_Restart");
        g.host.Step(3);

        Assert.True(card.isShowing);
        Assert.True(card.gameObject.activeInHierarchy);
        Assert.Equal(4, LoadPlayerData.playerLifes);
        Assert.Equal("You can close this in 5", card.countdownText!.text);
        PressClose(g, card);
        Assert.True(card.isShowing);

        // The restart goes on behind the card: a new game scene, whose clock stands still meanwhile.
        Assert.True(g.host.StepUntil(() => g.rt.scenes.activeScene != firstScene && ReferencesMaster.gameController != null, 5));
        Assert.True(card.isShowing);
        var gameTime = Time.time;
        var left = card.remaining;
        g.host.StepSeconds(2.5f);
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(0f, ReferencesMaster.gameController!.gameTimer);
        // The countdown runs in real time.
        Assert.Equal(left - 2.5f, card.remaining, 0.02f);
        Assert.Equal($"You can close this in {(int)MathF.Ceiling(card.remaining)}", card.countdownText!.text);
        PressClose(g, card);
        Assert.True(card.isShowing);

        g.host.StepSeconds(card.remaining + 0.05f);
        Assert.Equal("Thanks for waiting", card.countdownText!.text);
        PressClose(g, card);
        g.host.Step();
        Assert.False(card.IsAlive);
        Assert.Equal(1f, Time.timeScale);
        // The new run's clock runs again once the card is gone.
        g.host.StepSeconds(GameSceneBuilder.timeToDelay + 1);
        Assert.True(ReferencesMaster.gameController!.gameTimer > 0);
        // The new scene has its own hidden card for the next break.
        Assert.False(g.host.Get(GameSceneLayout.BreakCardName).activeSelf);
        Assert.NotSame(card.gameObject, g.host.Get(GameSceneLayout.BreakCardName));
    }

    [Fact]
    public void A_restart_with_lives_left_shows_no_break_card()
    {
        var g = GameFixtures.FixtureGame();
        using (g)
        {
            g.StartGame();
            Click(g, "C_PA");
            Click(g, "C_RE_Restart");
            g.host.StepSeconds(2);
            Assert.False(g.host.Get(GameSceneLayout.BreakCardName).activeInHierarchy);
            Assert.Equal(3, LoadPlayerData.playerLifes);
        }
    }

    private sealed class Tracking(bool enabled) : IAdvertisingIdProvider
    {
        public Task<AdvertisingIdAnswer> RequestAdvertisingIdentifierAsync() => Task.FromResult(new AdvertisingIdAnswer("id", enabled, ""));
    }

    [Theory]
    [InlineData(true, true, "0")]
    [InlineData(true, false, "1")]
    [InlineData(false, true, "1")]
    [InlineData(false, false, "1")]
    public void Adverts_are_personalised_only_when_the_player_agreed_and_tracking_is_on(bool agreed, bool tracking, string npa)
    {
        var source = new RecordingAdvertSource(RecordingAdvertSource.Advert("Headline"));
        using var g = GameFixtures.FixtureGame();
        AdvertSources.source = source;
        PlatformServices.advertisingId = new Tracking(tracking);
        g.host.LoadScene(MainMenuSceneBuilder.SceneName);
        LoadPlayerData.optInPerAds = agreed;
        LoadPlayerData.playerLifes = 1;
        SavePlayerData.instance!.SaveData();
        g.StartGame();
        Click(g, "C_PA");
        Click(g, "C_PL_Resume");

        // Four slots at the start, the video for the last life, the next pause advert on resume.
        Assert.Equal(6, source.requests.Count);
        Assert.All(source.requests, r => Assert.Equal(npa, r.npa));
        Assert.Contains(source.requests, r => r.adUnitId == LoadPlayerData.videoAdIDAndroid);
        Assert.Contains(source.requests, r => r.adUnitId == LoadPlayerData.nativeAdIDAndroid);
    }
}
