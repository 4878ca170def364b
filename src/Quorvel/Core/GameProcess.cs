using Quorvel.Audio;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Services;
using Quorvel.Shop;
using Quorvel.UI;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Core;

/// <summary>
/// The state of one game process: everything the game keeps beyond a scene. The runtime owns it (one per
/// runtime, made on first use), so a new runtime is a fresh process. The game's static names
/// (<c>ReferencesMaster.score</c>, <c>LoadPlayerData.coins</c>, ...) read and write it.
/// </summary>
public sealed class GameProcess : IRuntimeState
{
    /// <summary>The process of the current runtime.</summary>
    public static GameProcess current => Runtime.Current.State<GameProcess>();

    void IRuntimeState.Attach(Runtime runtime)
    {
        platform = runtime.State<PlatformState>();
        platform.localGameServices = static () => new CloudGameServices();
    }

    public readonly RegistryState registry = new();
    public readonly RunValues run = new();
    public readonly PlayerState player = new();
    internal readonly SaveState save = new();
    public readonly ShopValues shop = new();
    public readonly HistoryLists history = new();
    public readonly BoardLists boards = new();
    public readonly CloudState cloud = new();
    public readonly DailyState daily = new();
    public readonly Online.DealtRunState dealtRun = new();
    public readonly PersistentInstances instances = new();
    /// <summary>The platform layer's part, which that layer reaches without knowing the game.</summary>
    public PlatformState platform { get; private set; } = new();
    public readonly ServiceValues services = new();
}

/// <summary>The registry's published tag strings, booster switches and references.</summary>
public sealed class RegistryState
{
    public string _gameManagerMasterTag = "";
    public string _gameShopMasterTag = "";
    public string _gameControllerTag = "";
    public string _soundMasterTag = "";
    public string _keyboarInputMasterTag = "";
    public string _inputTextTag = "";
    public string _uiAnimationsMasterTag = "";
    public string _sdkMasterTag = "";
    public string _boosterMasterTag = "";
    public string _backgroundSoundTag = "";
    public string _gameShopTag = "";
    public string _statsMasteTag = "";
    public string _graphMasterTag = "";
    public string _uiMasterTag = "";
    public string _loadingNativeAdTag = "";
    public string _pauseNativeAdTag = "";
    public string _modeCompleteEasyNativeAdTag = "";
    public string _modeCompleteMediumNativeAdTag = "";
    public string _modeCompleteHardNativeAdTag = "";
    public bool _fsw_booster_FREEZE_TIME;
    public bool _fsw_booster_GIVE_WORDS;
    public bool _fsw_booster_GIVE_HINT;

    public GameManagerMaster? gameManagerMaster;
    public GameShopMaster? gameShopMaster;
    public GameController? gameController;
    public SoundMaster? soundMaster;
    public KeyboardInputMaster? keyboardInputMaster;
    public Label? inputText;
    public UIAnimationsMaster? uiAnimationsMaster;
    public SDKMaster? sdkMaster;
    public BoosterMaster? boosterMaster;
    public BackgroundMusic? backgroundSoundMaster;
    public GameObject? gameShop;
    public StatsMaster? statsMaster;
    public GraphMaster? graphMaster;
    public UIMaster? uiMaster;
    public GoogleAdMobNativeAds? loadingNativeAd;
    public GoogleAdMobNativeAds? pauseNativeAd;
    public GoogleAdMobNativeAds? modeCompleteEasyNativeAd;
    public GoogleAdMobNativeAds? modeCompleteMediumNativeAd;
    public GoogleAdMobNativeAds? modeCompleteHardNativeAd;
}

/// <summary>The run values: the controller's data, the run's totals, the score thresholds and the advertising answer.</summary>
public sealed class RunValues
{
    public GameControllerData gameControllerData = new();
    /// <summary>Seconds without activity before a hint is given.</summary>
    public int timeForHint = 15;
    /// <summary>Seconds to wait before the easy mode starts.</summary>
    public float timeToDelayStartEasyMode;
    /// <summary>The last hint word; "" when a hint list is rebuilt.</summary>
    public string? HINTED_WORD;
    /// <summary>The starting word of the current mode.</summary>
    public string? startingWord;
    /// <summary>Every word accepted in this app process.</summary>
    public List<string> listOfAllValidWords = new();
    /// <summary>Final score of the run; reset to 0 each time a registry becomes active.</summary>
    public int score;
    /// <summary>Word count of the run; reset to 0 each time a registry becomes active.</summary>
    public int words;
    /// <summary>Length of the run's longest word; reset to 0 each time a registry becomes active.</summary>
    public int longestWord;
    /// <summary>The run's found words by length bucket, added up as each mode is scored.</summary>
    public readonly long[] wordsByLength = new long[LengthBuckets.Count];
    /// <summary>Freeze, give-word and give-hint boosters spent in the run being played; a restart gives them back.</summary>
    public readonly int[] boostersSpent = new int[3];
    public int quorvelRookieScore = 5000;
    public int quorvelProScore = 10000;
    public int quorvelDemigodScore = 20000;
    public int quorvelVerboseRookie = 40;
    public int quorvelVerbosePro = 70;
    public int quorvelVerboseDemigod = 100;
    /// <summary>No component reads it.</summary>
    public int thanksForYourSupport = 10;
    /// <summary>The device's advertising-tracking permission (chooses personalised or non-personalised adverts).</summary>
    public bool adIdTracking;
    /// <summary>The platform's advertising identifier.</summary>
    public string? adIDText;
}

/// <summary>The one live instance of each component that outlives its scene.</summary>
public sealed class PersistentInstances
{
    public SoundMaster? soundMaster;
    public BackgroundMusic? backgroundMusic;
    public FXPersistence? fxPersistence;
    public DictionaryManager? dictionaryManager;
    public CompletedWordsStore? completedWordsStore;
    public ContentManagementSystemMaster? contentManagementSystemMaster;
    public SavePlayerData? savePlayerData;
    internal SetData? lastSetData;
    /// <summary>Also told when the app was opened.</summary>
    public Action? appOpened;
    /// <summary>Whether this process has reported the app opened, and whether that start wrote the very first save file.</summary>
    public bool appOpenedReported, firstStart;
}

/// <summary>The outside services and the deployment settings read.</summary>
/// <summary>The adverts' source, the shop tab an advert asked for, the break card on show, the accessibility choices.</summary>
public sealed class ServiceValues
{
    public IAdvertSource? advertSource;
    public AdvertLinks.ShopTab pendingShopTab;
    internal AdvertBreak? advertBreak;
    internal AccessibilitySettings? accessibility;
    /// <summary>The achievements unlocked on this machine, read from the data folder on first use.</summary>
    internal AchievementLedger? achievements;
    internal Task achievementReports = Task.CompletedTask;
}

