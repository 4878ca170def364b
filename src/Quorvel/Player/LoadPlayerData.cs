using Quorvel.Engine;
using Quorvel.Player.SaveFile;

namespace Quorvel.Player;

/// <summary>
/// The process-wide player state. Every component reads and changes these fields directly; an active
/// component of this type only triggers a reload from the save file.
/// </summary>
public class LoadPlayerData : Component
{
    public const string FileName = "PlayerData.dat";

    public static bool dataSet;
    public static string? languageSet;
    public static bool privacyPolicyAccepted;
    public static bool canPlayAds;
    public static bool optInPerAds;
    public static bool muteFX;
    public static bool muteMusic;
    public static int highScore;
    public static int highWords;
    public static int highLongestWord;
    public static int coins;
    public static int gems;
    public static int playerLifes;
    public static int restarts;
    public static bool playedOneGame;
    public static int adsWatched;
    public static bool adsAchievementUnlocked;
    public static bool kindHearted;
    public static bool keen;
    public static int completedGames;
    public static bool hasShowRatingsPanel;
    public static int boosterFT;
    public static int boosterGW;
    public static int boosterGH;
    public static int boosterGL;
    public static float timePerRound;
    public static string? nativeAdIDAndroid;
    public static float enumForHomeScreenText;
    public static string? videoAdIDAndroid;
    public static float numberRestartsToShowAd;
    public static string? userId;
    public static string? userName;
    public static bool hasSeenUsernamePanel;
    public static bool hasSetUsername;
    public static DateTime firebaseUpdateDate;
    public static float firebaseTotalWordsEntered;
    public static float firebaseTotalScore;
    public static float firebaseLongestWordInGame;
    public static bool hasSavedToFirebaseFirestore;
    public static List<GameShopDesignInventory>? gameShopDesignInventoryBackgrounds;
    public static List<GameShopDesignInventory>? gameShopDesignInventoryKeyboards;
    public static List<GameShopDesignInventory>? gameShopDesignInventoryThemes;

    /// <summary>A count plus an amount, stopping at the largest count rather than turning negative.</summary>
    public static int AddCount(int count, int amount)
    {
        var sum = (long)count + amount;
        return (int)Math.Clamp(sum, 0, int.MaxValue);
    }

    /// <summary>The save file's full path in the private data folder.</summary>
    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    protected override void OnEnable() => LoadData();

    /// <summary>Replaces the whole state from the save file, if there is one.</summary>
    public void LoadData() => Load();

    /// <summary>Deletes the save file, if there is one; the state in memory stays as it is.</summary>
    public void DeleteData()
    {
        var path = FilePath;
        try
        {
            if (SaveFileStore.fileSystem.FileExists(path)) SaveFileStore.fileSystem.Delete(path);
            stateNewerThanFile = false; // asked for: the next start is a first start
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not delete the save file: {e.Message}");
        }
    }

    // Whether the state in memory came from this process's reading of the file (or from first-start
    // values for want of one). Until then a load may replace it; afterwards it is the player's progress.
    private static bool s_stateLoaded;

    // Whether first-start values stand in for a file that could not be read, to be replaced once it can.
    private static bool s_standIn;

    /// <summary>
    /// The state in memory is newer than the file, which is missing because it was unreadable and moved
    /// aside while the save after it failed. A missing file then means no first start.
    /// </summary>
    internal static bool stateNewerThanFile;

    internal static LoadResult Load()
    {
        var path = FilePath;
        var result = SaveFileStore.Read(path, out var data, out var problem);
        switch (result)
        {
            case LoadResult.Loaded:
                var repairs = PlayerDataRepair.Repair(data!);
                if (repairs.Count > 0) Log.Warning($"Repaired values of the save file: {string.Join("; ", repairs)}.");
                Apply(data!);
                s_stateLoaded = true;
                s_standIn = false;
                stateNewerThanFile = false;
                break;
            case LoadResult.NoFile:
                s_stateLoaded = true;
                s_standIn = false;
                break;
            case LoadResult.Unreadable when !s_stateLoaded || s_standIn:
                // The damaged file has been moved aside; carry on as on a first start rather than let
                // the next save write an empty state.
                Log.Info("Starting from first-start values.");
                ClearFields();
                SetData.ApplyStartingValues(SetData.configured);
                s_stateLoaded = true;
                s_standIn = false;
                SaveFileStore.Write(path, Capture());
                break;
            case LoadResult.Unreadable:
                // Mid-session the state in memory is the player's progress: it replaces the damaged file.
                Log.Error("The game in memory is kept and saved in place of the unreadable file.");
                stateNewerThanFile = !SaveFileStore.Write(path, Capture());
                break;
            case LoadResult.ReadFailed when !s_stateLoaded && !s_standIn:
                // Playable meanwhile, but nothing is saved over the file until it has been read.
                Log.Warning($"Playing from first-start values until the save file can be read ({Log.Value(problem)}).");
                ClearFields();
                SetData.ApplyStartingValues(SetData.configured);
                SaveFileStore.HoldUntilRead(path);
                s_standIn = true;
                break;
            case LoadResult.ReadFailed:
                Log.Warning("The game in memory is kept; the next save writes it.");
                break;
        }
        return result;
    }

    /// <summary>A new record holding the current state; the lists are the in-memory list objects.</summary>
    public static PlayerData Capture() => new()
    {
        storedDataSet = dataSet,
        storedLanguageSet = languageSet,
        storedPrivacyPolicyAccepted = privacyPolicyAccepted,
        storedCanPlayAds = canPlayAds,
        storedOptInPerAds = optInPerAds,
        storedMuteFX = muteFX,
        storedMuteMusic = muteMusic,
        storedHighScore = highScore,
        storedHighWords = highWords,
        storedHighLongestWord = highLongestWord,
        storedCoins = coins,
        storedGems = gems,
        storedPlayerDeaths = playerLifes,
        storedRestarts = restarts,
        storedPlayedOneGame = playedOneGame,
        storedAdsWatched = adsWatched,
        storedAdsAchievementUnlocked = adsAchievementUnlocked,
        storedKindHearted = kindHearted,
        storedKeen = keen,
        storedCompletedGames = completedGames,
        storedHasShownRatingsPanel = hasShowRatingsPanel,
        storedBoosterFT = boosterFT,
        storedBoosterGW = boosterGW,
        storedBoosterGH = boosterGH,
        storedBoosterGL = boosterGL,
        storeTimePerRound = timePerRound,
        storedNativeAdIDAndroid = nativeAdIDAndroid,
        storedEnumForHomeScreenText = enumForHomeScreenText,
        storedVideoAdIDAndroid = videoAdIDAndroid,
        storedNumberRestartsToShowAd = numberRestartsToShowAd,
        storedUserId = userId,
        storedUserName = userName,
        storedHasSeenUsernamePanel = hasSeenUsernamePanel,
        storedHasSetUsername = hasSetUsername,
        storedFirebaseUpdateDate = firebaseUpdateDate,
        storedFirebaseTotalWordsEntered = firebaseTotalWordsEntered,
        storedFirebaseTotalScore = firebaseTotalScore,
        storedFirebaseLongestWordInGame = firebaseLongestWordInGame,
        storedHasSavedToFirebaseFirestore = hasSavedToFirebaseFirestore,
        storedGameShopDesignInventoryBackgrounds = gameShopDesignInventoryBackgrounds,
        storedGameShopDesignInventoryKeyboards = gameShopDesignInventoryKeyboards,
        storedGameShopDesignInventoryThemes = gameShopDesignInventoryThemes,
    };

    /// <summary>Copies every member of the record into the state; null strings and lists replace what was there.</summary>
    public static void Apply(PlayerData d)
    {
        dataSet = d.storedDataSet;
        languageSet = d.storedLanguageSet;
        privacyPolicyAccepted = d.storedPrivacyPolicyAccepted;
        canPlayAds = d.storedCanPlayAds;
        optInPerAds = d.storedOptInPerAds;
        muteFX = d.storedMuteFX;
        muteMusic = d.storedMuteMusic;
        highScore = d.storedHighScore;
        highWords = d.storedHighWords;
        highLongestWord = d.storedHighLongestWord;
        coins = d.storedCoins;
        gems = d.storedGems;
        playerLifes = d.storedPlayerDeaths;
        restarts = d.storedRestarts;
        playedOneGame = d.storedPlayedOneGame;
        adsWatched = d.storedAdsWatched;
        adsAchievementUnlocked = d.storedAdsAchievementUnlocked;
        kindHearted = d.storedKindHearted;
        keen = d.storedKeen;
        completedGames = d.storedCompletedGames;
        hasShowRatingsPanel = d.storedHasShownRatingsPanel;
        boosterFT = d.storedBoosterFT;
        boosterGW = d.storedBoosterGW;
        boosterGH = d.storedBoosterGH;
        boosterGL = d.storedBoosterGL;
        timePerRound = d.storeTimePerRound;
        nativeAdIDAndroid = d.storedNativeAdIDAndroid;
        enumForHomeScreenText = d.storedEnumForHomeScreenText;
        videoAdIDAndroid = d.storedVideoAdIDAndroid;
        numberRestartsToShowAd = d.storedNumberRestartsToShowAd;
        userId = d.storedUserId;
        userName = d.storedUserName;
        hasSeenUsernamePanel = d.storedHasSeenUsernamePanel;
        hasSetUsername = d.storedHasSetUsername;
        firebaseUpdateDate = d.storedFirebaseUpdateDate;
        firebaseTotalWordsEntered = d.storedFirebaseTotalWordsEntered;
        firebaseTotalScore = d.storedFirebaseTotalScore;
        firebaseLongestWordInGame = d.storedFirebaseLongestWordInGame;
        hasSavedToFirebaseFirestore = d.storedHasSavedToFirebaseFirestore;
        gameShopDesignInventoryBackgrounds = d.storedGameShopDesignInventoryBackgrounds;
        gameShopDesignInventoryKeyboards = d.storedGameShopDesignInventoryKeyboards;
        gameShopDesignInventoryThemes = d.storedGameShopDesignInventoryThemes;
    }

    /// <summary>Every field back to false, 0, the zero date-time or null, and the save file not yet read, as at process start.</summary>
    public static void ResetToProcessStart()
    {
        ClearFields();
        s_stateLoaded = false;
        s_standIn = false;
        stateNewerThanFile = false;
        SaveFileStore.ResetToProcessStart();
    }

    private static void ClearFields() => Apply(new PlayerData());
}
