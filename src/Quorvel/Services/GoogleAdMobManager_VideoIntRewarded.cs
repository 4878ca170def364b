using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;

namespace Quorvel.Services;

/// <summary>The interstitial between runs: loads one on request and shows it as a full-screen break card.</summary>
public sealed class GoogleAdMobManager_VideoIntRewarded : Component
{
    public GameManagerMaster? gameManagerMaster;
    /// <summary>The interstitial asked for; none until the first request.</summary>
    public Interstitial? videoInterstitialAd;
    public string npaValue = "1";
    /// <summary>The scene's break card (hidden); shown when the interstitial is.</summary>
    public AdvertBreak? breakCard;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        var gm = gameManagerMaster;
        if (gm == null) return;
        gm.RequestVideoAd += RequestVideoAd;
        gm.ShowVideoAd += ShowVideoAd;
        gm.RequestRewardedAd += RequestRewardedAd;
        gm.ShowRewardedAd += ShowRewardedAd;
    }

    protected override void OnDisable()
    {
        var gm = gameManagerMaster;
        if (gm == null) return;
        gm.RequestVideoAd -= RequestVideoAd;
        gm.ShowVideoAd -= ShowVideoAd;
        gm.RequestRewardedAd -= RequestRewardedAd;
        gm.ShowRewardedAd -= ShowRewardedAd;
    }

    public void RequestVideoAd()
    {
        npaValue = AdvertConsent.NpaValue();
        videoInterstitialAd = new Interstitial(AdvertConsent.Request(LoadPlayerData.videoAdIDAndroid));
    }

    /// <summary>Starts showing the interstitial if it has loaded; completes at once. Fails when none was ever asked for.</summary>
    public Task ShowVideoAd()
    {
        if (videoInterstitialAd == null) return Task.FromException(new InvalidOperationException("No interstitial was requested in this scene."));
        if (videoInterstitialAd.advert is { } ad && breakCard.Live() is { } card) card.Show(ad);
        return Task.CompletedTask;
    }

    public void RequestRewardedAd() { }

    /// <summary>Nothing is shown and nothing is granted.</summary>
    public Task ShowRewardedAd() => Task.CompletedTask;
}

/// <summary>One interstitial: its request, and the advert once the source has answered.</summary>
public sealed class Interstitial
{
    public readonly AdvertRequest request;
    public NativeAdvert? advert { get; private set; }
    public bool isLoaded => advert != null;
    public readonly Task loading;

    public Interstitial(AdvertRequest request)
    {
        this.request = request;
        loading = Load();
    }

    private async Task Load()
    {
        try { advert = await AdvertSources.source.LoadInterstitialAsync(request); }
        catch (Exception e) { Log.Warning($"An interstitial did not load: {e.Message}"); }
    }
}
