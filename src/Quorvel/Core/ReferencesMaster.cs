using Quorvel.Audio;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Services;
using Quorvel.Shop;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Core;

/// <summary>
/// The shared registry: per scene, it looks up the hubs and a few shared components by their
/// scene tags and publishes them as references of the game process; per process, it holds the run values (both kept in <see cref="GameProcess"/>).
/// </summary>
/// <remarks>
/// <para><b>Activation order.</b> The registry must become active before every other component of its scene,
/// because they copy its references in their own activation step (<c>SetInitialReferences</c>). Every scene
/// builder therefore puts <c>typeof(ReferencesMaster)</c> first in <see cref="Scene.activationOrder"/>:
/// <code>scene.activationOrder.Insert(0, typeof(ReferencesMaster));</code></para>
/// <para><b>Empty references.</b> A published reference reads as null when its component is not alive (destroyed,
/// or its scene unloaded), so a call made through it with <c>?.</c> does nothing: a raise or an operation without
/// a result is skipped, one with a result yields null (use <c>?? 0</c> or similar for numbers), an asynchronous one
/// is awaited as <c>(ReferencesMaster.sdkMaster?.CallEventX() ?? Task.CompletedTask)</c> and completes at once.</para>
/// <para><b>Lookups.</b> A tag is found with <see cref="GameObject.FindWithTag"/>, i.e. among active objects of the
/// loaded scenes (including objects that survive scene loads); an object that should be found must be active when
/// the registry becomes active. A non-empty tag that finds no object (or an object without the component) leaves
/// the reference empty; an empty tag keeps the previous reference (which reads as null once its scene is gone).</para>
/// </remarks>
public partial class ReferencesMaster : Component
{
    // ---- scene settings (tag names; "" means the scene does not use it) ----

    public string gameManagerMasterTag = "";
    public string gameShopMasterTag = "";
    public string gameControllerTag = "";
    public string soundMasterTag = "";
    public string keyboardInputMasterTag = "";
    public string inputTextTag = "";
    public string uiAnimationsMasterTag = "";
    public string sdkMasterTag = "";
    public string boosterMasterTag = "";
    public string backgroundSoundTag = "";
    public string gameShopTag = "";
    public string statsMasteTag = "";
    public string graphMasterTag = "";
    public string uiMasterTag = "";
    public string loadingNativeAdTag = "";
    public string pauseNativeAdTag = "";
    public string modeCompleteEasyNativeAdTag = "";
    public string modeCompleteMediumNativeAdTag = "";
    public string modeCompleteHardNativeAdTag = "";
    public bool fsw_booster_FREEZE_TIME;
    public bool fsw_booster_GIVE_WORDS;
    public bool fsw_booster_GIVE_HINT;

    // ---- published tag strings and booster switches (per game process; keep their last value) ----

    private static RegistryState R => GameProcess.current.registry;
    private static RunValues V => GameProcess.current.run;

    public static string _gameManagerMasterTag { get => R._gameManagerMasterTag; set => R._gameManagerMasterTag = value; }
    public static string _gameShopMasterTag { get => R._gameShopMasterTag; set => R._gameShopMasterTag = value; }
    public static string _gameControllerTag { get => R._gameControllerTag; set => R._gameControllerTag = value; }
    public static string _soundMasterTag { get => R._soundMasterTag; set => R._soundMasterTag = value; }
    public static string _keyboarInputMasterTag { get => R._keyboarInputMasterTag; set => R._keyboarInputMasterTag = value; }
    public static string _inputTextTag { get => R._inputTextTag; set => R._inputTextTag = value; }
    public static string _uiAnimationsMasterTag { get => R._uiAnimationsMasterTag; set => R._uiAnimationsMasterTag = value; }
    public static string _sdkMasterTag { get => R._sdkMasterTag; set => R._sdkMasterTag = value; }
    public static string _boosterMasterTag { get => R._boosterMasterTag; set => R._boosterMasterTag = value; }
    public static string _backgroundSoundTag { get => R._backgroundSoundTag; set => R._backgroundSoundTag = value; }
    public static string _gameShopTag { get => R._gameShopTag; set => R._gameShopTag = value; }
    public static string _statsMasteTag { get => R._statsMasteTag; set => R._statsMasteTag = value; }
    public static string _graphMasterTag { get => R._graphMasterTag; set => R._graphMasterTag = value; }
    public static string _uiMasterTag { get => R._uiMasterTag; set => R._uiMasterTag = value; }
    public static string _loadingNativeAdTag { get => R._loadingNativeAdTag; set => R._loadingNativeAdTag = value; }
    public static string _pauseNativeAdTag { get => R._pauseNativeAdTag; set => R._pauseNativeAdTag = value; }
    public static string _modeCompleteEasyNativeAdTag { get => R._modeCompleteEasyNativeAdTag; set => R._modeCompleteEasyNativeAdTag = value; }
    public static string _modeCompleteMediumNativeAdTag { get => R._modeCompleteMediumNativeAdTag; set => R._modeCompleteMediumNativeAdTag = value; }
    public static string _modeCompleteHardNativeAdTag { get => R._modeCompleteHardNativeAdTag; set => R._modeCompleteHardNativeAdTag = value; }
    public static bool _fsw_booster_FREEZE_TIME { get => R._fsw_booster_FREEZE_TIME; set => R._fsw_booster_FREEZE_TIME = value; }
    public static bool _fsw_booster_GIVE_WORDS { get => R._fsw_booster_GIVE_WORDS; set => R._fsw_booster_GIVE_WORDS = value; }
    public static bool _fsw_booster_GIVE_HINT { get => R._fsw_booster_GIVE_HINT; set => R._fsw_booster_GIVE_HINT = value; }

    // ---- published references (per game process; read as null when the component is not alive) ----

    public static GameManagerMaster? gameManagerMaster { get => R.gameManagerMaster.Live(); internal set => R.gameManagerMaster = value; }
    public static GameShopMaster? gameShopMaster { get => R.gameShopMaster.Live(); internal set => R.gameShopMaster = value; }
    public static GameController? gameController { get => R.gameController.Live(); internal set => R.gameController = value; }
    public static SoundMaster? soundMaster { get => R.soundMaster.Live(); internal set => R.soundMaster = value; }
    public static KeyboardInputMaster? keyboardInputMaster { get => R.keyboardInputMaster.Live(); internal set => R.keyboardInputMaster = value; }
    public static Label? inputText { get => R.inputText.Live(); internal set => R.inputText = value; }
    public static UIAnimationsMaster? uiAnimationsMaster { get => R.uiAnimationsMaster.Live(); internal set => R.uiAnimationsMaster = value; }
    public static SDKMaster? sdkMaster { get => R.sdkMaster.Live(); internal set => R.sdkMaster = value; }
    public static BoosterMaster? boosterMaster { get => R.boosterMaster.Live(); internal set => R.boosterMaster = value; }
    public static BackgroundMusic? backgroundSoundMaster { get => R.backgroundSoundMaster.Live(); internal set => R.backgroundSoundMaster = value; }
    public static GameObject? gameShop { get => R.gameShop.Live(); internal set => R.gameShop = value; }
    public static StatsMaster? statsMaster { get => R.statsMaster.Live(); internal set => R.statsMaster = value; }
    public static GraphMaster? graphMaster { get => R.graphMaster.Live(); internal set => R.graphMaster = value; }
    public static UIMaster? uiMaster { get => R.uiMaster.Live(); internal set => R.uiMaster = value; }
    public static GoogleAdMobNativeAds? loadingNativeAd { get => R.loadingNativeAd.Live(); internal set => R.loadingNativeAd = value; }
    public static GoogleAdMobNativeAds? pauseNativeAd { get => R.pauseNativeAd.Live(); internal set => R.pauseNativeAd = value; }
    public static GoogleAdMobNativeAds? modeCompleteEasyNativeAd { get => R.modeCompleteEasyNativeAd.Live(); internal set => R.modeCompleteEasyNativeAd = value; }
    public static GoogleAdMobNativeAds? modeCompleteMediumNativeAd { get => R.modeCompleteMediumNativeAd.Live(); internal set => R.modeCompleteMediumNativeAd = value; }
    public static GoogleAdMobNativeAds? modeCompleteHardNativeAd { get => R.modeCompleteHardNativeAd.Live(); internal set => R.modeCompleteHardNativeAd = value; }

    // ---- run values (per game process) ----

    public static GameControllerData gameControllerData { get => V.gameControllerData; set => V.gameControllerData = value; }
    /// <summary>Seconds without activity before a hint is given.</summary>
    public static int timeForHint { get => V.timeForHint; set => V.timeForHint = value; }
    /// <summary>Seconds to wait before the easy mode starts.</summary>
    public static float timeToDelayStartEasyMode { get => V.timeToDelayStartEasyMode; set => V.timeToDelayStartEasyMode = value; }
    /// <summary>The last hint word; "" when a hint list is rebuilt.</summary>
    public static string? HINTED_WORD { get => V.HINTED_WORD; set => V.HINTED_WORD = value; }
    /// <summary>The starting word of the current mode.</summary>
    public static string? startingWord { get => V.startingWord; set => V.startingWord = value; }
    /// <summary>Every word accepted in this app process.</summary>
    public static List<string> listOfAllValidWords { get => V.listOfAllValidWords; set => V.listOfAllValidWords = value; }
    /// <summary>Final score of the run; reset to 0 each time a registry becomes active.</summary>
    public static int score { get => V.score; set => V.score = value; }
    /// <summary>Word count of the run; reset to 0 each time a registry becomes active.</summary>
    public static int words { get => V.words; set => V.words = value; }
    /// <summary>Length of the run's longest word; reset to 0 each time a registry becomes active.</summary>
    public static int longestWord { get => V.longestWord; set => V.longestWord = value; }
    public static long[] runWordsByLength => V.wordsByLength;
    public static int quorvelRookieScore { get => V.quorvelRookieScore; set => V.quorvelRookieScore = value; }
    public static int quorvelProScore { get => V.quorvelProScore; set => V.quorvelProScore = value; }
    public static int quorvelDemigodScore { get => V.quorvelDemigodScore; set => V.quorvelDemigodScore = value; }
    public static int quorvelVerboseRookie { get => V.quorvelVerboseRookie; set => V.quorvelVerboseRookie = value; }
    public static int quorvelVerbosePro { get => V.quorvelVerbosePro; set => V.quorvelVerbosePro = value; }
    public static int quorvelVerboseDemigod { get => V.quorvelVerboseDemigod; set => V.quorvelVerboseDemigod = value; }
    /// <summary>No component reads it.</summary>
    public static int thanksForYourSupport { get => V.thanksForYourSupport; set => V.thanksForYourSupport = value; }
    /// <summary>The device's advertising-tracking permission (chooses personalised or non-personalised adverts).</summary>
    public static bool adIdTracking { get => V.adIdTracking; set => V.adIdTracking = value; }
    /// <summary>The platform's advertising identifier.</summary>
    public static string? adIDText { get => V.adIDText; set => V.adIDText = value; }

    // ---- activation ----

    protected override void OnEnable()
    {
        InitializeAdvertService();
        RequestAdvertisingIdentifier();
        score = 0;
        words = 0;
        longestWord = 0;
        PublishSettings();
        LookUpReferences();
    }

    /// <summary>Step 1: start the advert service; nothing waits for it, its completion is ignored (a failure is logged).</summary>
    private static void InitializeAdvertService()
    {
        try
        {
            var init = PlatformServices.adverts.InitializeAsync();
            init.ContinueWith(static t => Log.Warning($"Advert service initialisation failed: {t.Exception?.GetBaseException().Message}"),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Log.Warning($"Advert service initialisation failed: {e.Message}");
        }
    }

    /// <summary>
    /// Step 2: ask for the advertising identifier without waiting. The answer is applied on the main thread
    /// (at once when it is already there); a failed request leaves <see cref="adIdTracking"/> and
    /// <see cref="adIDText"/> as they were. The answer's error text is ignored.
    /// </summary>
    private static void RequestAdvertisingIdentifier()
    {
        Task<AdvertisingIdAnswer> request;
        try { request = PlatformServices.advertisingId.RequestAdvertisingIdentifierAsync(); }
        catch (Exception e) { Log.Warning($"Advertising-identifier request failed: {e.Message}"); return; }

        if (request.IsCompleted) { ApplyAdvertisingIdentifier(request); return; }
        var mainThread = Runtime.Current.mainThread;
        request.ContinueWith(t => mainThread.Post(static state => ApplyAdvertisingIdentifier((Task<AdvertisingIdAnswer>)state!), t),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void ApplyAdvertisingIdentifier(Task<AdvertisingIdAnswer> answer)
    {
        if (!answer.IsCompletedSuccessfully)
        {
            Log.Warning($"Advertising-identifier request failed: {answer.Exception?.GetBaseException().Message ?? "cancelled"}");
            return;
        }
        adIDText = answer.Result.advertisingId;
        adIdTracking = answer.Result.trackingEnabled;
    }

    /// <summary>Step 4: the scene settings become the published tag strings and booster switches.</summary>
    private void PublishSettings()
    {
        _gameManagerMasterTag = gameManagerMasterTag;
        _gameShopMasterTag = gameShopMasterTag;
        _gameControllerTag = gameControllerTag;
        _soundMasterTag = soundMasterTag;
        _keyboarInputMasterTag = keyboardInputMasterTag;
        _inputTextTag = inputTextTag;
        _uiAnimationsMasterTag = uiAnimationsMasterTag;
        _sdkMasterTag = sdkMasterTag;
        _boosterMasterTag = boosterMasterTag;
        _backgroundSoundTag = backgroundSoundTag;
        _gameShopTag = gameShopTag;
        _statsMasteTag = statsMasteTag;
        _graphMasterTag = graphMasterTag;
        _uiMasterTag = uiMasterTag;
        _loadingNativeAdTag = loadingNativeAdTag;
        _pauseNativeAdTag = pauseNativeAdTag;
        _modeCompleteEasyNativeAdTag = modeCompleteEasyNativeAdTag;
        _modeCompleteMediumNativeAdTag = modeCompleteMediumNativeAdTag;
        _modeCompleteHardNativeAdTag = modeCompleteHardNativeAdTag;
        _fsw_booster_FREEZE_TIME = fsw_booster_FREEZE_TIME;
        _fsw_booster_GIVE_WORDS = fsw_booster_GIVE_WORDS;
        _fsw_booster_GIVE_HINT = fsw_booster_GIVE_HINT;
    }

    /// <summary>Step 5: every non-empty published tag, in the order of the settings table, is looked up.</summary>
    private static void LookUpReferences()
    {
        if (_gameManagerMasterTag.Length > 0) R.gameManagerMaster = Find<GameManagerMaster>(_gameManagerMasterTag);
        if (_gameShopMasterTag.Length > 0) R.gameShopMaster = Find<GameShopMaster>(_gameShopMasterTag);
        if (_gameControllerTag.Length > 0) R.gameController = Find<GameController>(_gameControllerTag);
        if (_soundMasterTag.Length > 0) R.soundMaster = Find<SoundMaster>(_soundMasterTag);
        if (_keyboarInputMasterTag.Length > 0) R.keyboardInputMaster = Find<KeyboardInputMaster>(_keyboarInputMasterTag);
        if (_inputTextTag.Length > 0) R.inputText = Find<Label>(_inputTextTag);
        if (_uiAnimationsMasterTag.Length > 0) R.uiAnimationsMaster = Find<UIAnimationsMaster>(_uiAnimationsMasterTag);
        if (_sdkMasterTag.Length > 0) R.sdkMaster = Find<SDKMaster>(_sdkMasterTag);
        if (_boosterMasterTag.Length > 0) R.boosterMaster = Find<BoosterMaster>(_boosterMasterTag);
        if (_backgroundSoundTag.Length > 0) R.backgroundSoundMaster = Find<BackgroundMusic>(_backgroundSoundTag);
        if (_gameShopTag.Length > 0) R.gameShop = GameObject.FindWithTag(_gameShopTag);
        if (_statsMasteTag.Length > 0) R.statsMaster = Find<StatsMaster>(_statsMasteTag);
        if (_graphMasterTag.Length > 0) R.graphMaster = Find<GraphMaster>(_graphMasterTag);
        if (_uiMasterTag.Length > 0) R.uiMaster = Find<UIMaster>(_uiMasterTag);
        if (_loadingNativeAdTag.Length > 0) R.loadingNativeAd = FindInChildren<GoogleAdMobNativeAds>(_loadingNativeAdTag);
        if (_pauseNativeAdTag.Length > 0) R.pauseNativeAd = FindInChildren<GoogleAdMobNativeAds>(_pauseNativeAdTag);
        if (_modeCompleteEasyNativeAdTag.Length > 0) R.modeCompleteEasyNativeAd = FindInChildren<GoogleAdMobNativeAds>(_modeCompleteEasyNativeAdTag);
        if (_modeCompleteMediumNativeAdTag.Length > 0) R.modeCompleteMediumNativeAd = FindInChildren<GoogleAdMobNativeAds>(_modeCompleteMediumNativeAdTag);
        if (_modeCompleteHardNativeAdTag.Length > 0) R.modeCompleteHardNativeAd = FindInChildren<GoogleAdMobNativeAds>(_modeCompleteHardNativeAdTag);
    }

    /// <summary>The component on the object with the tag; null when there is no such object or component.</summary>
    private static T? Find<T>(string tag) where T : Component => GameObject.FindWithTag(tag)?.GetComponent<T>();

    /// <summary>
    /// The component on the object with the tag or on one of its children (inactive children included, since a
    /// slot's advert parts may be hidden until an advert is shown); null when there is none.
    /// </summary>
    private static T? FindInChildren<T>(string tag) where T : Component =>
        GameObject.FindWithTag(tag)?.GetComponentInChildren<T>(includeInactive: true);
}
