namespace Quorvel.Player;

/// <summary>The player state of one game process: one field per member of the save record, in its order.</summary>
public sealed class PlayerState
{
    public bool dataSet;
    public string? languageSet;
    public bool privacyPolicyAccepted;
    public bool canPlayAds;
    public bool optInPerAds;
    public bool muteFX;
    public bool muteMusic;
    public int highScore;
    public int highWords;
    public int highLongestWord;
    public int coins;
    public int gems;
    public int playerLifes;
    public int restarts;
    public bool playedOneGame;
    public int adsWatched;
    public bool adsAchievementUnlocked;
    public bool kindHearted;
    public bool keen;
    public int completedGames;
    public bool hasShowRatingsPanel;
    public int boosterFT;
    public int boosterGW;
    public int boosterGH;
    public int boosterGL;
    public float timePerRound;
    public string? nativeAdIDAndroid;
    public float enumForHomeScreenText;
    public string? videoAdIDAndroid;
    public float numberRestartsToShowAd;
    public string? userId;
    public string? userName;
    public bool hasSeenUsernamePanel;
    public bool hasSetUsername;
    public DateTime firebaseUpdateDate;
    public float firebaseTotalWordsEntered;
    public float firebaseTotalScore;
    public float firebaseLongestWordInGame;
    public bool hasSavedToFirebaseFirestore;
    public List<GameShopDesignInventory>? gameShopDesignInventoryBackgrounds;
    public List<GameShopDesignInventory>? gameShopDesignInventoryKeyboards;
    public List<GameShopDesignInventory>? gameShopDesignInventoryThemes;

    // Whether the state in memory came from this process's reading of the file (or from first-start
    // values for want of one). Until then a load may replace it; afterwards it is the player's progress.
    internal bool stateLoaded;

    // Whether first-start values stand in for a file that could not be read, to be replaced once it can.
    internal bool standIn;

    /// <summary>The state in memory is newer than the file, which is missing because it was unreadable and moved aside.</summary>
    internal bool stateNewerThanFile;
}
