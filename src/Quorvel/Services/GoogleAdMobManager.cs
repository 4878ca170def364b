/*
 * Routes the game hub's request, show and destroy events to five native advert slots: loading,
 * pause and the three mode-complete ones. OnEnable first asks four of the slots for an advert and
 * then attaches the handlers; OnDisable detaches them. The slots are looked up in ReferencesMaster
 * at each call and not kept, so one registered later is still reached. The usual order for a slot
 * is request, show, destroy; the slot's own flags deal with calls that come out of turn.
 */
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Services;

/// <summary>Answers the game hub's native-advert events by passing each to its slot; a slot absent from the scene is skipped.</summary>
public sealed class GoogleAdMobManager : Component
{
    /// <summary>
    /// The hub the handlers were attached to; OnDisable uses it instead of asking ReferencesMaster
    /// again, which might hold a different hub by then.
    /// </summary>
    public GameManagerMaster? gameManagerMaster;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        // Loading is asynchronous and a show request needs an advert that has already arrived, so
        // these four are asked for ahead of time. The loading slot is left to its own request
        // event. The calls come before the hub check, so they run even without a hub.
        RequestPauseNativeAds();
        RequestModeCompleteEasyNativeAds();
        RequestModeCompleteMediumNativeAds();
        RequestModeCompleteHardNativeAds();
        var gm = gameManagerMaster;
        if (gm == null) return;
        gm.RequestLoadingNativeAd += RequestLoadingNativeAds;
        gm.RequestPauseNativeAd += RequestPauseNativeAds;
        gm.RequestModeCompleteEasyNativeAd += RequestModeCompleteEasyNativeAds;
        gm.RequestModeCompleteMediumNativeAd += RequestModeCompleteMediumNativeAds;
        gm.RequestModeCompleteHardNativeAd += RequestModeCompleteHardNativeAds;
        gm.ShowLoadingNativeAd += ShowLoadingNativeAds;
        gm.ShowPauseNativeAd += ShowPauseNativeAds;
        gm.ShowModeCompleteEasyNativeAd += ShowModeCompleteEasyNativeAds;
        gm.ShowModeCompleteMediumNativeAd += ShowModeCompleteMediumNativeAds;
        gm.ShowModeCompleteHardNativeAd += ShowModeCompleteHardNativeAds;
        gm.DestroyLoadingNativeAd += DestroyLoadingNativeAds;
        gm.DestroyPauseNativeAd += DestroyPauseNativeAds;
        gm.DestroyModeCompleteEasyNativeAd += DestroyModeCompleteEasyNativeAds;
        gm.DestroyModeCompleteMediumNativeAd += DestroyModeCompleteMediumNativeAds;
        gm.DestroyModeCompleteHardNativeAd += DestroyModeCompleteHardNativeAds;
    }

    /// <summary>
    /// Each handler attached in OnEnable needs its counterpart here, or it would stay attached
    /// while disabled and run twice per event after the next enable.
    /// </summary>
    protected override void OnDisable()
    {
        var gm = gameManagerMaster;
        if (gm == null) return;
        gm.RequestLoadingNativeAd -= RequestLoadingNativeAds;
        gm.RequestPauseNativeAd -= RequestPauseNativeAds;
        gm.RequestModeCompleteEasyNativeAd -= RequestModeCompleteEasyNativeAds;
        gm.RequestModeCompleteMediumNativeAd -= RequestModeCompleteMediumNativeAds;
        gm.RequestModeCompleteHardNativeAd -= RequestModeCompleteHardNativeAds;
        gm.ShowLoadingNativeAd -= ShowLoadingNativeAds;
        gm.ShowPauseNativeAd -= ShowPauseNativeAds;
        gm.ShowModeCompleteEasyNativeAd -= ShowModeCompleteEasyNativeAds;
        gm.ShowModeCompleteMediumNativeAd -= ShowModeCompleteMediumNativeAds;
        gm.ShowModeCompleteHardNativeAd -= ShowModeCompleteHardNativeAds;
        gm.DestroyLoadingNativeAd -= DestroyLoadingNativeAds;
        gm.DestroyPauseNativeAd -= DestroyPauseNativeAds;
        gm.DestroyModeCompleteEasyNativeAd -= DestroyModeCompleteEasyNativeAds;
        gm.DestroyModeCompleteMediumNativeAd -= DestroyModeCompleteMediumNativeAds;
        gm.DestroyModeCompleteHardNativeAd -= DestroyModeCompleteHardNativeAds;
    }

    /// <summary>
    /// Each request starts a new load. An advert the slot already holds stays until the new one
    /// arrives and replaces it.
    /// </summary>
    public void RequestLoadingNativeAds() => ReferencesMaster.loadingNativeAd?.RequestNativeAd();
    public void RequestPauseNativeAds() => ReferencesMaster.pauseNativeAd?.RequestNativeAd();
    public void RequestModeCompleteEasyNativeAds() => ReferencesMaster.modeCompleteEasyNativeAd?.RequestNativeAd();
    public void RequestModeCompleteMediumNativeAds() => ReferencesMaster.modeCompleteMediumNativeAd?.RequestNativeAd();
    public void RequestModeCompleteHardNativeAds() => ReferencesMaster.modeCompleteHardNativeAd?.RequestNativeAd();

    /// <summary>
    /// Showing is only a signal: the slot builds its parts in a later Update. With no advert loaded
    /// it turns on its no-adverts panel instead, if it has one.
    /// </summary>
    public void ShowLoadingNativeAds() => ReferencesMaster.loadingNativeAd?.TriggerShowNativeAd();
    public void ShowPauseNativeAds() => ReferencesMaster.pauseNativeAd?.TriggerShowNativeAd();
    public void ShowModeCompleteEasyNativeAds() => ReferencesMaster.modeCompleteEasyNativeAd?.TriggerShowNativeAd();
    public void ShowModeCompleteMediumNativeAds() => ReferencesMaster.modeCompleteMediumNativeAd?.TriggerShowNativeAd();
    public void ShowModeCompleteHardNativeAds() => ReferencesMaster.modeCompleteHardNativeAd?.TriggerShowNativeAd();

    public void DestroyLoadingNativeAds() => ReferencesMaster.loadingNativeAd?.DestoryNativeAd();
    public void DestroyPauseNativeAds() => ReferencesMaster.pauseNativeAd?.DestoryNativeAd();
    /// <summary>
    /// The mode-complete slots take a delay in seconds, so the advert stays up for that long; the
    /// loading and pause slots above are cleared without a wait.
    /// </summary>
    public void DestroyModeCompleteEasyNativeAds(float time) => ReferencesMaster.modeCompleteEasyNativeAd?.DestoryModeCompleteNativeAd(time);
    public void DestroyModeCompleteMediumNativeAds(float time) => ReferencesMaster.modeCompleteMediumNativeAd?.DestoryModeCompleteNativeAd(time);
    public void DestroyModeCompleteHardNativeAds(float time) => ReferencesMaster.modeCompleteHardNativeAd?.DestoryModeCompleteNativeAd(time);

    /// <summary>Does nothing: adverts are never switched off.</summary>
    public void CheckToShowAds() { }
}
