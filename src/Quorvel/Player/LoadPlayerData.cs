/*
 * Gives the game static access to the player state of the current process and moves that state to
 * and from the save file. The static properties forward to the PlayerState of GameProcess.current;
 * Capture copies them into a PlayerData record and Apply copies a record back. Enabling the
 * component runs Load, which reads the file through SaveFileStore and decides from the result and
 * two flags, stateLoaded and standIn, whether the file or the memory wins. A new persisted value
 * has to be added to PlayerState, PlayerData, the properties, Capture and Apply alike, or it is
 * lost on the way.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player.SaveFile;

namespace Quorvel.Player;

/// <summary>
/// The player state of the game process. Every component reads and changes these fields directly; an active
/// component of this type only triggers a reload from the save file.
/// </summary>
public class LoadPlayerData : Component
{
    /// <summary>
    /// Part of the path that loading, saving after damage and deleting share through FilePath; with
    /// another name, Load would no longer look at the existing save.
    /// </summary>
    public const string FileName = "PlayerData.dat";

    /// <summary>
    /// Resolved on every access and not cached, so when GameProcess.current changes, all the
    /// properties below switch to the other process's state together.
    /// </summary>
    private static PlayerState P => GameProcess.current.player;

    public static bool dataSet { get => P.dataSet; set => P.dataSet = value; }
    public static string? languageSet { get => P.languageSet; set => P.languageSet = value; }
    public static bool privacyPolicyAccepted { get => P.privacyPolicyAccepted; set => P.privacyPolicyAccepted = value; }
    public static bool canPlayAds { get => P.canPlayAds; set => P.canPlayAds = value; }
    public static bool optInPerAds { get => P.optInPerAds; set => P.optInPerAds = value; }
    public static bool muteFX { get => P.muteFX; set => P.muteFX = value; }
    public static bool muteMusic { get => P.muteMusic; set => P.muteMusic = value; }
    public static int highScore { get => P.highScore; set => P.highScore = value; }
    public static int highWords { get => P.highWords; set => P.highWords = value; }
    public static int highLongestWord { get => P.highLongestWord; set => P.highLongestWord = value; }
    public static int coins { get => P.coins; set => P.coins = value; }
    public static int gems { get => P.gems; set => P.gems = value; }
    /// <summary>
    /// The lives left. The save record keeps this number under the name storedPlayerDeaths.
    /// </summary>
    public static int playerLifes { get => P.playerLifes; set => P.playerLifes = value; }
    public static int restarts { get => P.restarts; set => P.restarts = value; }
    public static bool playedOneGame { get => P.playedOneGame; set => P.playedOneGame = value; }
    public static int adsWatched { get => P.adsWatched; set => P.adsWatched = value; }
    public static bool adsAchievementUnlocked { get => P.adsAchievementUnlocked; set => P.adsAchievementUnlocked = value; }
    public static bool kindHearted { get => P.kindHearted; set => P.kindHearted = value; }
    public static bool keen { get => P.keen; set => P.keen = value; }
    public static int completedGames { get => P.completedGames; set => P.completedGames = value; }
    public static bool hasShowRatingsPanel { get => P.hasShowRatingsPanel; set => P.hasShowRatingsPanel = value; }
    public static int boosterFT { get => P.boosterFT; set => P.boosterFT = value; }
    public static int boosterGW { get => P.boosterGW; set => P.boosterGW = value; }
    public static int boosterGH { get => P.boosterGH; set => P.boosterGH = value; }
    public static int boosterGL { get => P.boosterGL; set => P.boosterGL = value; }
    public static float timePerRound { get => P.timePerRound; set => P.timePerRound = value; }
    public static string? nativeAdIDAndroid { get => P.nativeAdIDAndroid; set => P.nativeAdIDAndroid = value; }
    public static float enumForHomeScreenText { get => P.enumForHomeScreenText; set => P.enumForHomeScreenText = value; }
    public static string? videoAdIDAndroid { get => P.videoAdIDAndroid; set => P.videoAdIDAndroid = value; }
    /// <summary>
    /// Besides its use for adverts, this is the number of lives a player gets back when the last
    /// one is spent; PauseRestart cuts it to an int for that.
    /// </summary>
    public static float numberRestartsToShowAd { get => P.numberRestartsToShowAd; set => P.numberRestartsToShowAd = value; }
    public static string? userId { get => P.userId; set => P.userId = value; }
    public static string? userName { get => P.userName; set => P.userName = value; }
    public static bool hasSeenUsernamePanel { get => P.hasSeenUsernamePanel; set => P.hasSeenUsernamePanel = value; }
    public static bool hasSetUsername { get => P.hasSetUsername; set => P.hasSetUsername = value; }
    public static DateTime firebaseUpdateDate { get => P.firebaseUpdateDate; set => P.firebaseUpdateDate = value; }
    public static float firebaseTotalWordsEntered { get => P.firebaseTotalWordsEntered; set => P.firebaseTotalWordsEntered = value; }
    public static float firebaseTotalScore { get => P.firebaseTotalScore; set => P.firebaseTotalScore = value; }
    public static float firebaseLongestWordInGame { get => P.firebaseLongestWordInGame; set => P.firebaseLongestWordInGame = value; }
    public static bool hasSavedToFirebaseFirestore { get => P.hasSavedToFirebaseFirestore; set => P.hasSavedToFirebaseFirestore = value; }
    /// <summary>
    /// The three design lists may be null, as they are after ClearFields. Reading one hands out the
    /// list itself, so changes made through it are changes to the player state.
    /// </summary>
    public static List<GameShopDesignInventory>? gameShopDesignInventoryBackgrounds { get => P.gameShopDesignInventoryBackgrounds; set => P.gameShopDesignInventoryBackgrounds = value; }
    public static List<GameShopDesignInventory>? gameShopDesignInventoryKeyboards { get => P.gameShopDesignInventoryKeyboards; set => P.gameShopDesignInventoryKeyboards = value; }
    public static List<GameShopDesignInventory>? gameShopDesignInventoryThemes { get => P.gameShopDesignInventoryThemes; set => P.gameShopDesignInventoryThemes = value; }

    /// <summary>A count plus an amount, stopping at the largest count rather than turning negative.</summary>
    public static int AddCount(int count, int amount)
    {
        // Added as long so that the sum cannot wrap before it is clamped: 2147483647 + 10 gives
        // 2147483657 and returns 2147483647, while 3 + (-5) gives -2 and returns 0.
        var sum = (long)count + amount;
        return (int)Math.Clamp(sum, 0, int.MaxValue);
    }

    /// <summary>The save file's full path in the private data folder.</summary>
    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>
    /// When the file loads, enabling replaces the whole state in memory, so changes not saved
    /// before then are gone.
    /// </summary>
    protected override void OnEnable() => LoadData();

    /// <summary>Replaces the whole state from the save file, if there is one.</summary>
    public void LoadData() => Load();

    /// <summary>Deletes the save file, if there is one; the state in memory stays as it is.</summary>
    public void DeleteData()
    {
        var path = FilePath;
        try
        {
            // A file that does not exist is no error; the flag below is cleared in that case too.
            if (SaveFileStore.fileSystem.FileExists(path)) SaveFileStore.fileSystem.Delete(path);
            stateNewerThanFile = false; // asked for: the next start is a first start
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // After such a failure stateNewerThanFile keeps its value, since the line clearing it
            // was not reached. Other kinds of exception go on to the caller.
            Log.Warning($"Could not delete the save file: {e.Message}");
        }
    }

    /// <summary>
    /// The state in memory is newer than the file, which is missing because it was unreadable and moved
    /// aside while the save after it failed. A missing file then means no first start.
    /// </summary>
    internal static bool stateNewerThanFile { get => P.stateNewerThanFile; set => P.stateNewerThanFile = value; }

    /// <summary>
    /// Reads the save file and settles which side wins. A loaded file replaces the memory; a
    /// missing file leaves it alone; a damaged or unreadable one replaces it with first-start
    /// values only while no progress is held there. The guarded cases must stay above the unguarded
    /// case for the same result, which takes what they let through. The caller gets the read result
    /// itself, so Unreadable is returned even when the game has recovered.
    /// </summary>
    internal static LoadResult Load()
    {
        var path = FilePath;
        var result = SaveFileStore.Read(path, out var data, out var problem);
        switch (result)
        {
            case LoadResult.Loaded:
                // Repair has to come before Apply, so that the state never takes on the values
                // found to be in need of it.
                var repairs = PlayerDataRepair.Repair(data!);
                if (repairs.Count > 0) Log.Warning($"Repaired values of the save file: {string.Join("; ", repairs)}.");
                Apply(data!);
                // From here on the memory counts as the player's progress, which a later
                // unreadable file no longer resets.
                P.stateLoaded = true;
                P.standIn = false;
                stateNewerThanFile = false;
                break;
            case LoadResult.NoFile:
                P.stateLoaded = true;
                P.standIn = false;
                break;
            case LoadResult.Unreadable when !P.stateLoaded || P.standIn:
                // The damaged file has been moved aside; carry on as on a first start rather than let
                // the next save write an empty state.
                Log.Info("Starting from first-start values.");
                // Cleared first, so that a field the starting values do not set holds its type's
                // default and not something left from before.
                ClearFields();
                SetData.ApplyStartingValues(SetData.configured);
                P.stateLoaded = true;
                P.standIn = false;
                // Writes a file at once in place of the one moved aside. At this point a failed
                // write loses only starting values, so the result is not recorded, unlike in the
                // next case.
                SaveFileStore.Write(path, Capture());
                break;
            case LoadResult.Unreadable:
                // Mid-session the state in memory is the player's progress: it replaces the damaged file.
                Log.Error("The game in memory is kept and saved in place of the unreadable file.");
                // True exactly when the write failed; a successful write also clears a flag left
                // by an earlier failure.
                stateNewerThanFile = !SaveFileStore.Write(path, Capture());
                break;
            case LoadResult.ReadFailed when !P.stateLoaded && !P.standIn:
                // Playable meanwhile, but nothing is saved over the file until it has been read.
                Log.Warning($"Playing from first-start values until the save file can be read ({Log.Value(problem)}).");
                ClearFields();
                SetData.ApplyStartingValues(SetData.configured);
                SaveFileStore.HoldUntilRead(path);
                // stateLoaded stays false alongside this, marking the values as provisional: the
                // next load that succeeds replaces them, and an unreadable file starts over from
                // first-start values.
                P.standIn = true;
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
        // The pairs here mirror those in Capture and must be kept in step by hand: a member
        // missing from one side still compiles, but its value does not survive a save and load.
        // The flags stateLoaded, standIn and stateNewerThanFile are not in the record and are left
        // untouched.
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
        // Lives left, not deaths: the record's name differs from the meaning, and Capture writes
        // the same number there.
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
        // Only the list references are copied, so afterwards the record and the state share the
        // same lists, and an entry changed in place shows in both.
        gameShopDesignInventoryBackgrounds = d.storedGameShopDesignInventoryBackgrounds;
        gameShopDesignInventoryKeyboards = d.storedGameShopDesignInventoryKeyboards;
        gameShopDesignInventoryThemes = d.storedGameShopDesignInventoryThemes;
    }

    /// <summary>
    /// A new record holds only type defaults, so applying it sets numbers to 0, switches to false,
    /// strings and lists to null and the date to DateTime.MinValue. The load flags are not changed;
    /// Load sets those itself.
    /// </summary>
    private static void ClearFields() => Apply(new PlayerData());
}
