/*
 * Plays the pause and mode-complete advert slots through the real game scene, from a loaded advert
 * to its removal or a press on its link. Tests that need a known answer put a
 * RecordingAdvertSource into AdvertSources before StartGame, since the slots already ask for
 * adverts when the game scene starts. They then reach a card by button clicks and a run-out clock,
 * step frames so that the slot can react, and read the result from the slot and the scene objects.
 * The slots are reached through ReferencesMaster, so they can only be looked up once the game
 * scene has started.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Services;

namespace Quorvel.Tests.Game;

/// <summary>An advert source that records every request and answers with a fixed advert (or none).</summary>
internal sealed class RecordingAdvertSource(NativeAdvert? advert) : IAdvertSource
{
    /// <summary>
    /// Native and interstitial requests share this one list in call order, so a test can count and
    /// inspect them together.
    /// </summary>
    public readonly List<AdvertRequest> requests = new();
    /// <summary>
    /// The task is already completed, so no waiting time is simulated. A null advert plays the case
    /// where the source has nothing to offer.
    /// </summary>
    public Task<NativeAdvert?> LoadNativeAsync(AdvertRequest request) { requests.Add(request); return Task.FromResult(advert); }
    public Task<NativeAdvert?> LoadInterstitialAsync(AdvertRequest request) { requests.Add(request); return Task.FromResult(advert); }

    /// <summary>
    /// The default link is an in-game shop action, so a test that does not care about links needs
    /// no host list.
    /// </summary>
    public static NativeAdvert Advert(string headline, string link = AdvertLinks.ShopDesignsAction) =>
        new(headline, "Body of " + headline, "Tester", "GO", new AdPicture("circle", Color.white), new[] { new AdPicture("rounded-24", Color.white) }, new AdPicture("circle", Color.white, "i"), link);
}

/// <summary>The advert slots of the game scene, played through the real scene and its buttons.</summary>
public class AdvertSlotTests
{
    /// <summary>
    /// A null source keeps the one the fixture set up. The swap comes after the fixture is built
    /// and before the caller's StartGame, so the first requests already reach the given source.
    /// </summary>
    private static GameHost Game(IAdvertSource? source = null)
    {
        var g = GameFixtures.FixtureGame();
        if (source != null) AdvertSources.source = source;
        return g;
    }

    private static void Click(GameHost g, string name) => Assert.True(g.host.Click(name), $"could not click {name}");

    /// <summary>Presses the call to action of the advert built in a slot (its template of the same name is hidden).</summary>
    private static void PressAdvert(GameHost g, GoogleAdMobNativeAds slot)
    {
        // Layout runs first so that the button's rectangle is current when its centre is used as
        // the click point.
        g.rt.ui.Layout();
        g.host.ClickAt(slot.callToActionButton!.transform.worldRect.center);
    }

    /// <summary>The headline of the advert built in a slot, or null when none is built.</summary>
    private static string? Shown(GoogleAdMobNativeAds slot) =>
        slot.parentTransform.Live() is { } c ? c.FindChild("Headline")?.GetComponent<Label>()?.text ?? "" : null;

    [Fact]
    public void Pause_shows_a_house_advert_and_resume_removes_it()
    {
        using var g = Game();
        g.StartGame();
        Click(g, "C_PA");
        g.host.Step();
        var slot = ReferencesMaster.pauseNativeAd!;
        Assert.True(slot.adActive);
        Assert.False(string.IsNullOrEmpty(Shown(slot)));
        Assert.True(g.host.Get("BoxFrame").activeInHierarchy);
        Assert.True(g.host.Get("CLPA_ClosePauseAd").activeInHierarchy);
        // First throws when no label reads "Ad", so this line really checks that the advert
        // carries its mark.
        Assert.Equal("Ad", g.host.Get("parentTransform").GetComponentsInChildren<Label>().First(l => l.text == "Ad").text);
        Assert.False(slot.noAdsPanel!.activeInHierarchy);

        Click(g, "C_PL_Resume");
        g.host.Step();
        // Shown gives an empty string for a built advert without a headline, so null here proves
        // that the advert object itself is gone.
        Assert.Null(Shown(slot));
        Assert.False(slot.adActive);
        Assert.False(g.host.Get("PausePanel").activeSelf);

        // The resume asked for the next one: the second pause shows an advert again.
        Click(g, "C_PA");
        g.host.Step();
        Assert.True(slot.adActive);
        Assert.NotNull(Shown(slot));
    }

    [Fact]
    public void With_no_advert_the_pause_card_shows_the_no_adverts_panel_and_resume_hides_it()
    {
        // The source answers every request with null, so the slot never gets an advert to build
        // and has to fall back to its panel.
        using var g = Game(new RecordingAdvertSource(null));
        g.StartGame();
        Click(g, "C_PA");
        g.host.Step();
        var slot = ReferencesMaster.pauseNativeAd!;
        Assert.False(slot.adActive);
        Assert.Null(Shown(slot));
        Assert.True(slot.noAdsPanel!.activeInHierarchy);
        Assert.Contains("No offers right now", slot.noAdsPanel.GetComponentInChildren<Label>()!.text);

        Click(g, "C_PL_Resume");
        g.host.Step();
        Assert.False(slot.noAdsPanel.activeInHierarchy);
    }

    [Fact]
    public void The_pause_advert_closes_with_its_button_and_the_card_stays()
    {
        using var g = Game();
        g.StartGame();
        Click(g, "C_PA");
        g.host.Step();
        Click(g, "CLPA_ClosePauseAd");
        g.host.Step();
        Assert.Null(Shown(ReferencesMaster.pauseNativeAd!));
        Assert.False(g.host.Get("BoxFrame").activeSelf);
        Assert.True(g.host.Get("PausePanel").activeSelf);
    }

    /// <summary>Runs to the card of mode <paramref name="mode"/> (0 easy, 1 medium, 2 hard).</summary>
    private static void RunToCard(GameHost g, int mode)
    {
        g.StartGame();
        string[] next = { "C_MM_Next", "C_HM_Next" };
        // Each pass plays one mode to its end, and the next-mode button is pressed only between
        // passes. For mode 1 that is: easy clock out, C_MM_Next, medium clock out, stop on the
        // medium card. Nothing is pressed on the last card, so its advert is still there for the
        // test.
        for (var i = 0; i <= mode; i++)
        {
            g.RunOutTheClock();
            if (i < mode) g.Continue(next[i]);
        }
    }

    /// <summary>
    /// Uses the same numbering as RunToCard; any value other than 0 and 1 gives the hard slot.
    /// </summary>
    private static GoogleAdMobNativeAds SlotOf(int mode) => mode switch
    {
        0 => ReferencesMaster.modeCompleteEasyNativeAd!,
        1 => ReferencesMaster.modeCompleteMediumNativeAd!,
        _ => ReferencesMaster.modeCompleteHardNativeAd!,
    };

    [Theory]
    [InlineData(0, "CLEM_CloseEasyAd")]
    [InlineData(1, "CLMM_CloseMediumAd")]
    [InlineData(2, "CLHM_CloseHardAd")]
    public void A_mode_card_shows_its_advert_and_its_close_button_removes_it_on_the_next_frame(int mode, string close)
    {
        using var g = Game();
        RunToCard(g, mode);
        var slot = SlotOf(mode);
        Assert.True(slot.adActive);
        Assert.False(string.IsNullOrEmpty(Shown(slot)));
        // Only this mode's slot is showing.
        for (var other = 0; other < 3; other++)
            if (other != mode) Assert.False(SlotOf(other).adActive);

        Click(g, close);
        // The advert goes on the frame after the click, so the checks wait two frames instead of
        // reading the slot straight away.
        g.host.Step(2);
        Assert.Null(Shown(slot));
        Assert.False(slot.adActive);
        Assert.False(slot.bannerBlackboard!.activeSelf);
    }

    [Fact]
    public void The_next_mode_button_leaves_the_advert_two_seconds_then_removes_it()
    {
        using var g = Game();
        RunToCard(g, 0);
        var slot = SlotOf(0);
        Click(g, "C_MM_Next");
        // The two checks bracket the two-second delay: at 1.5 s the advert must still be there,
        // and at 1.5 + 0.6 = 2.1 s it must be gone.
        g.host.StepSeconds(1.5f);
        Assert.NotNull(Shown(slot));
        g.host.StepSeconds(0.6f);
        Assert.Null(Shown(slot));
    }

    [Fact]
    public void A_close_for_a_slot_not_showing_does_nothing_even_with_its_advert_arrived()
    {
        using var g = Game();
        g.StartGame();
        var slot = SlotOf(1);
        // The medium slot has its advert from the start of the game although its card is not up.
        // This is the state the test needs: loaded but not showing.
        Assert.True(slot.unifiedNativeAdLoaded);
        // The event is raised directly because the easy mode is still running and the medium card
        // with its close button is not up.
        ReferencesMaster.gameManagerMaster!.CallEventDestroyModeCompleteMediumNativeAd(0);
        g.host.Step(2);
        // The loaded advert must survive the stray close, so that it is still there when the
        // medium card comes.
        Assert.True(slot.unifiedNativeAdLoaded);
        Assert.False(slot.adActive);
    }

    [Fact]
    public void The_house_adverts_offer_only_designs_the_player_does_not_own()
    {
        using var g = Game();
        g.StartGame();
        // Marks each background as bought except one, which makes the expected offer certain: Ruby
        // must appear and Amber must not. The flags have to be set before FromShop builds its list
        // from them.
        foreach (var d in LoadPlayerData.gameShopDesignInventoryBackgrounds!) d.hasBeenPurchased = d.name != GameShopKeys.Ruby;
        var offers = HouseAdvertCatalogue.FromShop();
        Assert.Contains(offers, a => a.headline == "Ruby background");
        Assert.DoesNotContain(offers, a => a.headline == "Amber background");
        Assert.Contains(offers, a => a.headline == "Freeze Time" && a.link == AdvertLinks.ShopBoostersAction);
        // A house advert whose link is dropped would have a button that leads nowhere, so each
        // offer's link must classify as something followed.
        Assert.All(offers, a => Assert.NotEqual(AdvertLinkKind.Dropped, AdvertLinks.Classify(a.link)));
    }

    private static class GameShopKeys
    {
        /// <summary>
        /// The design stored under this key is the one whose offer is headed "Ruby background".
        /// </summary>
        public static string Ruby => Quorvel.Shop.GameShopConstants.BACKGROUND_PLAIN_RED;
    }

    [Fact]
    public void See_designs_on_the_pause_advert_leaves_the_run_for_the_shop_designs_tab()
    {
        using var g = Game(new RecordingAdvertSource(RecordingAdvertSource.Advert("Headline one")));
        g.StartGame();
        Click(g, "C_PA");
        g.host.Step();
        PressAdvert(g, ReferencesMaster.pauseNativeAd!);
        // Leaves time for the change from the game scene to the menu before the panels are looked
        // up there.
        g.host.StepSeconds(1.5f);
        Assert.Equal(MainMenuSceneBuilder.SceneName, g.rt.scenes.activeScene.name);
        Assert.True(g.host.Get("GameShopPanel").activeInHierarchy);
        Assert.True(g.host.Get("DesignsPanel").activeInHierarchy);
        // The menu must have used up the requested tab; a value left here would still be pending
        // after the shop has opened.
        Assert.Equal(AdvertLinks.ShopTab.None, AdvertLinks.pendingShopTab);
    }

    [Theory]
    [InlineData("https://ads.quorvel.example/offer", true)]
    [InlineData("http://ads.quorvel.example/offer", false)]
    [InlineData("https://elsewhere.example/offer", false)]
    [InlineData("javascript:alert(1)", false)]
    public void A_pressed_advert_opens_only_an_allowed_https_link(string link, bool opens)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-adlinks").FullName;
        File.WriteAllText(Path.Combine(folder, Quorvel.Platform.DeploymentSettings.FileName), """{ "advertLinkHosts": "ads.quorvel.example" }""");
        using var g = Game(new RecordingAdvertSource(RecordingAdvertSource.Advert("Headline two", link)));
        // The allow list is switched after the game is built and before the press, which is when
        // the link is judged.
        Quorvel.Platform.DeploymentSettings.folder = folder;
        Quorvel.Platform.DeploymentSettings.Reload();
        g.StartGame();
        Click(g, "C_PA");
        g.host.Step();
        PressAdvert(g, ReferencesMaster.pauseNativeAd!);
        g.host.Step();
        // Compares the whole list, so an allowed link must open exactly once and a refused one
        // must open nothing.
        Assert.Equal(opens ? new[] { link } : Array.Empty<string>(), g.rt.application.openedUrls.ToArray());
        Assert.Equal(!opens, Log.recent.Any(e => e.message.StartsWith("Advert link dropped", StringComparison.Ordinal)));
        // Nothing else happened: the run is still paused in the game scene.
        Assert.Equal(GameSceneBuilder.SceneName, g.rt.scenes.activeScene.name);
    }
}
