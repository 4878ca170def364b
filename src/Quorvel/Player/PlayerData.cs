/*
 * Holds the values of one save as plain fields, with no logic of its own. LoadPlayerData.Capture
 * fills a record from the state in memory and Apply copies one back, so a field added here has no
 * effect until both handle it.
 */
namespace Quorvel.Player;

/// <summary>
/// The persisted record of the player state. Member names, types and order are the save file's layout;
/// do not rename, reorder or retype them.
/// </summary>
[Serializable]
public class PlayerData
{
    public bool storedDataSet;
    public string? storedLanguageSet;
    public bool storedPrivacyPolicyAccepted;
    public bool storedCanPlayAds;
    public bool storedOptInPerAds;
    public bool storedMuteFX;
    public bool storedMuteMusic;
    public int storedHighScore;
    public int storedHighWords;
    public int storedHighLongestWord;
    public int storedCoins;
    public int storedGems;
    /// <summary>
    /// Holds the number of lives left, taken from playerLifes; the name stays because it is part of
    /// the file's layout.
    /// </summary>
    public int storedPlayerDeaths;
    public int storedRestarts;
    public bool storedPlayedOneGame;
    public int storedAdsWatched;
    public bool storedAdsAchievementUnlocked;
    public bool storedKindHearted;
    public bool storedKeen;
    public int storedCompletedGames;
    public bool storedHasShownRatingsPanel;
    public int storedBoosterFT;
    public int storedBoosterGW;
    public int storedBoosterGH;
    public int storedBoosterGL;
    public float storeTimePerRound;
    public string? storedNativeAdIDAndroid;
    public float storedEnumForHomeScreenText;
    public string? storedVideoAdIDAndroid;
    public float storedNumberRestartsToShowAd;
    public string? storedUserId;
    public string? storedUserName;
    public bool storedHasSeenUsernamePanel;
    public bool storedHasSetUsername;
    public DateTime storedFirebaseUpdateDate;
    public float storedFirebaseTotalWordsEntered;
    public float storedFirebaseTotalScore;
    public float storedFirebaseLongestWordInGame;
    public bool storedHasSavedToFirebaseFirestore;
    /// <summary>
    /// The design lists are null in a new record. A captured record refers to the same list objects
    /// as the player state, so it is no frozen copy of them.
    /// </summary>
    public List<GameShopDesignInventory>? storedGameShopDesignInventoryBackgrounds;
    public List<GameShopDesignInventory>? storedGameShopDesignInventoryKeyboards;
    public List<GameShopDesignInventory>? storedGameShopDesignInventoryThemes;
}
