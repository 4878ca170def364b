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
/// scene tags and publishes them as process-wide references; per process, it holds the run values.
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

    // ---- published tag strings and booster switches (process-wide; keep their last value) ----

    public static string _gameManagerMasterTag = "";
    public static string _gameShopMasterTag = "";
    public static string _gameControllerTag = "";
    public static string _soundMasterTag = "";
    public static string _keyboarInputMasterTag = "";
    public static string _inputTextTag = "";
    public static string _uiAnimationsMasterTag = "";
    public static string _sdkMasterTag = "";
    public static string _boosterMasterTag = "";
    public static string _backgroundSoundTag = "";
    public static string _gameShopTag = "";
    public static string _statsMasteTag = "";
    public static string _graphMasterTag = "";
    public static string _uiMasterTag = "";
    public static string _loadingNativeAdTag = "";
    public static string _pauseNativeAdTag = "";
    public static string _modeCompleteEasyNativeAdTag = "";
    public static string _modeCompleteMediumNativeAdTag = "";
    public static string _modeCompleteHardNativeAdTag = "";
    public static bool _fsw_booster_FREEZE_TIME;
    public static bool _fsw_booster_GIVE_WORDS;
    public static bool _fsw_booster_GIVE_HINT;

    // ---- published references (process-wide; read as null when the component is not alive) ----

    private static GameManagerMaster? s_gameManagerMaster;
    private static GameShopMaster? s_gameShopMaster;
    private static GameController? s_gameController;
    private static SoundMaster? s_soundMaster;
    private static KeyboardInputMaster? s_keyboardInputMaster;
    private static Label? s_inputText;
    private static UIAnimationsMaster? s_uiAnimationsMaster;
    private static SDKMaster? s_sdkMaster;
    private static BoosterMaster? s_boosterMaster;
    private static BackgroundMusic? s_backgroundSoundMaster;
    private static GameObject? s_gameShop;
    private static StatsMaster? s_statsMaster;
    private static GraphMaster? s_graphMaster;
    private static UIMaster? s_uiMaster;
    private static GoogleAdMobNativeAds? s_loadingNativeAd;
    private static GoogleAdMobNativeAds? s_pauseNativeAd;
    private static GoogleAdMobNativeAds? s_modeCompleteEasyNativeAd;
    private static GoogleAdMobNativeAds? s_modeCompleteMediumNativeAd;
    private static GoogleAdMobNativeAds? s_modeCompleteHardNativeAd;

    public static GameManagerMaster? gameManagerMaster { get => s_gameManagerMaster.Live(); internal set => s_gameManagerMaster = value; }
    public static GameShopMaster? gameShopMaster { get => s_gameShopMaster.Live(); internal set => s_gameShopMaster = value; }
    public static GameController? gameController { get => s_gameController.Live(); internal set => s_gameController = value; }
    public static SoundMaster? soundMaster { get => s_soundMaster.Live(); internal set => s_soundMaster = value; }
    public static KeyboardInputMaster? keyboardInputMaster { get => s_keyboardInputMaster.Live(); internal set => s_keyboardInputMaster = value; }
    public static Label? inputText { get => s_inputText.Live(); internal set => s_inputText = value; }
    public static UIAnimationsMaster? uiAnimationsMaster { get => s_uiAnimationsMaster.Live(); internal set => s_uiAnimationsMaster = value; }
    public static SDKMaster? sdkMaster { get => s_sdkMaster.Live(); internal set => s_sdkMaster = value; }
    public static BoosterMaster? boosterMaster { get => s_boosterMaster.Live(); internal set => s_boosterMaster = value; }
    public static BackgroundMusic? backgroundSoundMaster { get => s_backgroundSoundMaster.Live(); internal set => s_backgroundSoundMaster = value; }
    public static GameObject? gameShop { get => s_gameShop.Live(); internal set => s_gameShop = value; }
    public static StatsMaster? statsMaster { get => s_statsMaster.Live(); internal set => s_statsMaster = value; }
    public static GraphMaster? graphMaster { get => s_graphMaster.Live(); internal set => s_graphMaster = value; }
    public static UIMaster? uiMaster { get => s_uiMaster.Live(); internal set => s_uiMaster = value; }
    public static GoogleAdMobNativeAds? loadingNativeAd { get => s_loadingNativeAd.Live(); internal set => s_loadingNativeAd = value; }
    public static GoogleAdMobNativeAds? pauseNativeAd { get => s_pauseNativeAd.Live(); internal set => s_pauseNativeAd = value; }
    public static GoogleAdMobNativeAds? modeCompleteEasyNativeAd { get => s_modeCompleteEasyNativeAd.Live(); internal set => s_modeCompleteEasyNativeAd = value; }
    public static GoogleAdMobNativeAds? modeCompleteMediumNativeAd { get => s_modeCompleteMediumNativeAd.Live(); internal set => s_modeCompleteMediumNativeAd = value; }
    public static GoogleAdMobNativeAds? modeCompleteHardNativeAd { get => s_modeCompleteHardNativeAd.Live(); internal set => s_modeCompleteHardNativeAd = value; }

    // ---- process-wide run values (created when the type is first used; never re-created) ----

    public static GameControllerData gameControllerData = new();
    /// <summary>Seconds without activity before a hint is given.</summary>
    public static int timeForHint = 15;
    /// <summary>Seconds to wait before the easy mode starts.</summary>
    public static float timeToDelayStartEasyMode;
    /// <summary>The last hint word; "" when a hint list is rebuilt.</summary>
    public static string? HINTED_WORD;
    /// <summary>The starting word of the current mode.</summary>
    public static string? startingWord;
    /// <summary>Every word accepted in this app process.</summary>
    public static List<string> listOfAllValidWords = new();
    /// <summary>Final score of the run; reset to 0 each time a registry becomes active.</summary>
    public static int score;
    /// <summary>Word count of the run; reset to 0 each time a registry becomes active.</summary>
    public static int words;
    /// <summary>Length of the run's longest word; reset to 0 each time a registry becomes active.</summary>
    public static int longestWord;
    public static int quorvelRookieScore = 5000;
    public static int quorvelProScore = 10000;
    public static int quorvelDemigodScore = 20000;
    public static int quorvelVerboseRookie = 40;
    public static int quorvelVerbosePro = 70;
    public static int quorvelVerboseDemigod = 100;
    /// <summary>No component reads it.</summary>
    public static int thanksForYourSupport = 10;
    /// <summary>The device's advertising-tracking permission (chooses personalised or non-personalised adverts).</summary>
    public static bool adIdTracking;
    /// <summary>The platform's advertising identifier.</summary>
    public static string? adIDText;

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
        if (_gameManagerMasterTag.Length > 0) s_gameManagerMaster = Find<GameManagerMaster>(_gameManagerMasterTag);
        if (_gameShopMasterTag.Length > 0) s_gameShopMaster = Find<GameShopMaster>(_gameShopMasterTag);
        if (_gameControllerTag.Length > 0) s_gameController = Find<GameController>(_gameControllerTag);
        if (_soundMasterTag.Length > 0) s_soundMaster = Find<SoundMaster>(_soundMasterTag);
        if (_keyboarInputMasterTag.Length > 0) s_keyboardInputMaster = Find<KeyboardInputMaster>(_keyboarInputMasterTag);
        if (_inputTextTag.Length > 0) s_inputText = Find<Label>(_inputTextTag);
        if (_uiAnimationsMasterTag.Length > 0) s_uiAnimationsMaster = Find<UIAnimationsMaster>(_uiAnimationsMasterTag);
        if (_sdkMasterTag.Length > 0) s_sdkMaster = Find<SDKMaster>(_sdkMasterTag);
        if (_boosterMasterTag.Length > 0) s_boosterMaster = Find<BoosterMaster>(_boosterMasterTag);
        if (_backgroundSoundTag.Length > 0) s_backgroundSoundMaster = Find<BackgroundMusic>(_backgroundSoundTag);
        if (_gameShopTag.Length > 0) s_gameShop = GameObject.FindWithTag(_gameShopTag);
        if (_statsMasteTag.Length > 0) s_statsMaster = Find<StatsMaster>(_statsMasteTag);
        if (_graphMasterTag.Length > 0) s_graphMaster = Find<GraphMaster>(_graphMasterTag);
        if (_uiMasterTag.Length > 0) s_uiMaster = Find<UIMaster>(_uiMasterTag);
        if (_loadingNativeAdTag.Length > 0) s_loadingNativeAd = FindInChildren<GoogleAdMobNativeAds>(_loadingNativeAdTag);
        if (_pauseNativeAdTag.Length > 0) s_pauseNativeAd = FindInChildren<GoogleAdMobNativeAds>(_pauseNativeAdTag);
        if (_modeCompleteEasyNativeAdTag.Length > 0) s_modeCompleteEasyNativeAd = FindInChildren<GoogleAdMobNativeAds>(_modeCompleteEasyNativeAdTag);
        if (_modeCompleteMediumNativeAdTag.Length > 0) s_modeCompleteMediumNativeAd = FindInChildren<GoogleAdMobNativeAds>(_modeCompleteMediumNativeAdTag);
        if (_modeCompleteHardNativeAdTag.Length > 0) s_modeCompleteHardNativeAd = FindInChildren<GoogleAdMobNativeAds>(_modeCompleteHardNativeAdTag);
    }

    /// <summary>The component on the object with the tag; null when there is no such object or component.</summary>
    private static T? Find<T>(string tag) where T : Component => GameObject.FindWithTag(tag)?.GetComponent<T>();

    /// <summary>
    /// The component on the object with the tag or on one of its children (inactive children included, since a
    /// slot's advert parts may be hidden until an advert is shown); null when there is none.
    /// </summary>
    private static T? FindInChildren<T>(string tag) where T : Component =>
        GameObject.FindWithTag(tag)?.GetComponentInChildren<T>(includeInactive: true);

    /// <summary>Tests only: forgets the published tag strings, switches and references of earlier scenes.</summary>
    internal static void ForgetPublishedReferences()
    {
        _gameManagerMasterTag = "";
        _gameShopMasterTag = "";
        _gameControllerTag = "";
        _soundMasterTag = "";
        _keyboarInputMasterTag = "";
        _inputTextTag = "";
        _uiAnimationsMasterTag = "";
        _sdkMasterTag = "";
        _boosterMasterTag = "";
        _backgroundSoundTag = "";
        _gameShopTag = "";
        _statsMasteTag = "";
        _graphMasterTag = "";
        _uiMasterTag = "";
        _loadingNativeAdTag = "";
        _pauseNativeAdTag = "";
        _modeCompleteEasyNativeAdTag = "";
        _modeCompleteMediumNativeAdTag = "";
        _modeCompleteHardNativeAdTag = "";
        _fsw_booster_FREEZE_TIME = false;
        _fsw_booster_GIVE_WORDS = false;
        _fsw_booster_GIVE_HINT = false;
        s_gameManagerMaster = null;
        s_gameShopMaster = null;
        s_gameController = null;
        s_soundMaster = null;
        s_keyboardInputMaster = null;
        s_inputText = null;
        s_uiAnimationsMaster = null;
        s_sdkMaster = null;
        s_boosterMaster = null;
        s_backgroundSoundMaster = null;
        s_gameShop = null;
        s_statsMaster = null;
        s_graphMaster = null;
        s_uiMaster = null;
        s_loadingNativeAd = null;
        s_pauseNativeAd = null;
        s_modeCompleteEasyNativeAd = null;
        s_modeCompleteMediumNativeAd = null;
        s_modeCompleteHardNativeAd = null;
    }
}
