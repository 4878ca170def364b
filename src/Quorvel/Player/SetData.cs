using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>
/// First-start values. Before its first frame it fills them in when there is no save file yet, writes
/// the first file, and reports that the app was opened.
/// </summary>
public class SetData : Component
{
    /// <summary>Also told when the app was opened (tests listen here); the service hub hears it as its app-opened event.</summary>
    public static Action? appOpened { get => Core.GameProcess.current.instances.appOpened; set => Core.GameProcess.current.instances.appOpened = value; }

    /// <summary>The defaults component seen last, so a reload that finds a damaged file can use the same values.</summary>
    internal static SetData? lastActive { get => Core.GameProcess.current.instances.lastSetData; set => Core.GameProcess.current.instances.lastSetData = value; }

    internal static SetData configured => lastActive.Live() ?? new SetData();

    /// <summary>Whether this process began with the very first start of the game (no save file yet).</summary>
    public static bool firstStart => Core.GameProcess.current.instances.firstStart;

    /// <summary>Personalised adverts start off: the privacy notice asks, it does not assume.</summary>
    public bool optIn;
    public string startingLanguage = "not localised yet";
    public bool startingMuteFX;
    public bool startingMuteMusic;
    public int startingHighScore;
    public int startingHighWords;
    public int startingCoins = 500;
    public int startingGems;
    public int startingPlayerLifes = 4;
    public int startingRestarts;
    public int startingBoosterFT = 5;
    public int startingBoosterGW = 5;
    public int startingBoosterGH = 5;
    public int startingBoosterGL = 5;
    public float startingDefaultTimePerRound = 30f;
    // Placeholders until the deployment's advert units are configured; remote settings replace them.
    public string startingNativeAdIdAndroid = "native-ad-unit-unset";
    public float startingEnumForHomeScreenText;
    public string startingVideoAdUnitId = "video-ad-unit-unset";
    public float startingNumberRestartsToShowAd = 4f;
    public string startingUserId = "";
    public string startingUserName = "";
    public bool startingHasSeenUsernamePanel;
    public bool startingHasSetUsername;

    protected override void Awake() => lastActive = this;

    protected override void Start()
    {
        lastActive = this;
        var first = CheckIfPlayersFirstTime();
        // Every scene has this component; the app opens once per process.
        var process = Core.GameProcess.current.instances;
        if (process.appOpenedReported) return;
        process.appOpenedReported = true;
        process.firstStart = first;
        appOpened?.Invoke();
        Core.ReferencesMaster.sdkMaster?.CallEventAnalyticsEventAppOpened();
    }

    /// <summary>Fills in and writes the first-start values when there is no save file; true when it did.</summary>
    public bool CheckIfPlayersFirstTime()
    {
        if (SaveFile.SaveFileStore.fileSystem.FileExists(LoadPlayerData.FilePath) || LoadPlayerData.stateNewerThanFile) return false;
        SetThePlayersData();
        return true;
    }

    public void SetThePlayersData()
    {
        ApplyStartingValues(this);
        SavePlayerData.instance.Live()?.SaveData();
    }

    /// <summary>Sets exactly the fields that have first-start values; all others keep theirs.</summary>
    internal static void ApplyStartingValues(SetData s)
    {
        LoadPlayerData.privacyPolicyAccepted = false;
        LoadPlayerData.optInPerAds = s.optIn;
        LoadPlayerData.languageSet = s.startingLanguage;
        LoadPlayerData.canPlayAds = true;
        LoadPlayerData.muteFX = s.startingMuteFX;
        LoadPlayerData.muteMusic = s.startingMuteMusic;
        LoadPlayerData.highScore = s.startingHighScore;
        LoadPlayerData.highWords = s.startingHighWords;
        LoadPlayerData.coins = s.startingCoins;
        LoadPlayerData.gems = s.startingGems;
        LoadPlayerData.playerLifes = s.startingPlayerLifes;
        LoadPlayerData.restarts = s.startingRestarts;
        LoadPlayerData.boosterFT = s.startingBoosterFT;
        LoadPlayerData.boosterGW = s.startingBoosterGW;
        LoadPlayerData.boosterGH = s.startingBoosterGH;
        LoadPlayerData.boosterGL = s.startingBoosterGL;
        LoadPlayerData.timePerRound = s.startingDefaultTimePerRound;
        LoadPlayerData.nativeAdIDAndroid = s.startingNativeAdIdAndroid;
        LoadPlayerData.enumForHomeScreenText = s.startingEnumForHomeScreenText;
        LoadPlayerData.videoAdIDAndroid = s.startingVideoAdUnitId;
        LoadPlayerData.numberRestartsToShowAd = s.startingNumberRestartsToShowAd;
        LoadPlayerData.userId = s.startingUserId;
        LoadPlayerData.userName = s.startingUserName;
        LoadPlayerData.hasSeenUsernamePanel = s.startingHasSeenUsernamePanel;
        LoadPlayerData.hasSetUsername = s.startingHasSetUsername;
    }
}
