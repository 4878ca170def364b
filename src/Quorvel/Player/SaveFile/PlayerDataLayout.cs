/*
 * Drives loading and saving from one table, so that neither side spells out the player's fields by
 * itself. PlayerDataReader.ReadRecord goes through Members, picks a getter by kind, looks the
 * value up by name and hands it to set. PlayerDataWriter.WriteRecord goes through the same array
 * once each for names, type bytes, type details and values, taking the values from get. The class
 * name constants are what the reader demands of a record and what the writer puts into one.
 */
namespace Quorvel.Player.SaveFile;

/// <summary>
/// Selects the getter in the reader and the type bytes and value encoding in the writer, which maps
/// it to the format's own codes; the numbers here never reach the file. A new kind needs an arm in
/// the reader, which otherwise throws, and in each switch of WriteRecord: the first would call it
/// Primitive by default and the other two would write nothing for it, leaving the later bytes out
/// of step.
/// </summary>
internal enum MemberKind : byte { Boolean, Int32, Single, DateTime, String, DesignList }

/// <summary>One member of the persisted record: its name in the file, its kind and how to reach it.</summary>
internal sealed record RecordMember(string name, MemberKind kind, Func<PlayerData, object?> get, Action<PlayerData, object?> set);

/// <summary>
/// The save file's layout in one place, shared by the writer and the reader: the record's members in
/// file order and the names the writer puts into the file.
/// </summary>
internal static class PlayerDataLayout
{
    /// <summary>
    /// RequireClass compares this with the full type name in the file, so it has no namespace, and
    /// changing it would make existing saves unreadable.
    /// </summary>
    public const string RecordClassName = "PlayerData";
    /// <summary>
    /// Checked for each design entry on load. The writer also keys class metadata by it, so the
    /// second entry onwards refers back to the first one's member names and types.
    /// </summary>
    public const string EntryClassName = "GameShopDesignInventory";

    /// <summary>The library the game's classes are recorded under; readers accept any.</summary>
    public const string LibraryName = "Quorvel, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// The inner brackets enclose the type argument together with its library, whose name has
    /// commas of its own. The reader does not compare list names with this; it keeps the name it
    /// found.
    /// </summary>
    public const string ListClassName = "System.Collections.Generic.List`1[[" + EntryClassName + ", " + LibraryName + "]]";
    /// <summary>
    /// No library in the name: WriteList puts the library's id right after the array type name.
    /// </summary>
    public const string EntryArrayTypeName = EntryClassName + "[]";

    /// <summary>
    /// Must stay in the order in which WriteEntry writes types and values. With the last two
    /// swapped, a design bought but not in use would load as in use but not bought. ReadEntry
    /// repeats these names as literals.
    /// </summary>
    public static readonly string[] EntryMemberNames = ["name", "hasBeenPurchased", "isCurrentlyActive"];
    /// <summary>
    /// WriteList writes the item reference, count and version in this order. The items cover the
    /// whole capacity: 3 designs in a list of capacity 4 give a _size of 3 and four slots, the last
    /// one null. ReadList refuses a _size below zero or above the slot count.
    /// </summary>
    public static readonly string[] ListMemberNames = ["_items", "_size", "_version"];

    /// <summary>
    /// Array order is file order, and also the order in which strings and lists get their ids.
    /// Kind, get and set must agree on the exact type, because set unboxes: an Int32 kind with a
    /// float cast would throw. Only strings and lists may be null. ReadRecord requires each name
    /// listed, so adding a member makes files without it fail to load, while a member in the file
    /// that is not listed is ignored and gone after the next save.
    /// </summary>
    public static readonly RecordMember[] Members =
    [
        new("storedDataSet", MemberKind.Boolean, d => d.storedDataSet, (d, v) => d.storedDataSet = (bool)v!),
        new("storedLanguageSet", MemberKind.String, d => d.storedLanguageSet, (d, v) => d.storedLanguageSet = (string?)v),
        new("storedPrivacyPolicyAccepted", MemberKind.Boolean, d => d.storedPrivacyPolicyAccepted, (d, v) => d.storedPrivacyPolicyAccepted = (bool)v!),
        new("storedCanPlayAds", MemberKind.Boolean, d => d.storedCanPlayAds, (d, v) => d.storedCanPlayAds = (bool)v!),
        new("storedOptInPerAds", MemberKind.Boolean, d => d.storedOptInPerAds, (d, v) => d.storedOptInPerAds = (bool)v!),
        new("storedMuteFX", MemberKind.Boolean, d => d.storedMuteFX, (d, v) => d.storedMuteFX = (bool)v!),
        new("storedMuteMusic", MemberKind.Boolean, d => d.storedMuteMusic, (d, v) => d.storedMuteMusic = (bool)v!),
        new("storedHighScore", MemberKind.Int32, d => d.storedHighScore, (d, v) => d.storedHighScore = (int)v!),
        new("storedHighWords", MemberKind.Int32, d => d.storedHighWords, (d, v) => d.storedHighWords = (int)v!),
        new("storedHighLongestWord", MemberKind.Int32, d => d.storedHighLongestWord, (d, v) => d.storedHighLongestWord = (int)v!),
        new("storedCoins", MemberKind.Int32, d => d.storedCoins, (d, v) => d.storedCoins = (int)v!),
        new("storedGems", MemberKind.Int32, d => d.storedGems, (d, v) => d.storedGems = (int)v!),
        new("storedPlayerDeaths", MemberKind.Int32, d => d.storedPlayerDeaths, (d, v) => d.storedPlayerDeaths = (int)v!),
        new("storedRestarts", MemberKind.Int32, d => d.storedRestarts, (d, v) => d.storedRestarts = (int)v!),
        new("storedPlayedOneGame", MemberKind.Boolean, d => d.storedPlayedOneGame, (d, v) => d.storedPlayedOneGame = (bool)v!),
        new("storedAdsWatched", MemberKind.Int32, d => d.storedAdsWatched, (d, v) => d.storedAdsWatched = (int)v!),
        new("storedAdsAchievementUnlocked", MemberKind.Boolean, d => d.storedAdsAchievementUnlocked, (d, v) => d.storedAdsAchievementUnlocked = (bool)v!),
        new("storedKindHearted", MemberKind.Boolean, d => d.storedKindHearted, (d, v) => d.storedKindHearted = (bool)v!),
        new("storedKeen", MemberKind.Boolean, d => d.storedKeen, (d, v) => d.storedKeen = (bool)v!),
        new("storedCompletedGames", MemberKind.Int32, d => d.storedCompletedGames, (d, v) => d.storedCompletedGames = (int)v!),
        new("storedHasShownRatingsPanel", MemberKind.Boolean, d => d.storedHasShownRatingsPanel, (d, v) => d.storedHasShownRatingsPanel = (bool)v!),
        new("storedBoosterFT", MemberKind.Int32, d => d.storedBoosterFT, (d, v) => d.storedBoosterFT = (int)v!),
        new("storedBoosterGW", MemberKind.Int32, d => d.storedBoosterGW, (d, v) => d.storedBoosterGW = (int)v!),
        new("storedBoosterGH", MemberKind.Int32, d => d.storedBoosterGH, (d, v) => d.storedBoosterGH = (int)v!),
        new("storedBoosterGL", MemberKind.Int32, d => d.storedBoosterGL, (d, v) => d.storedBoosterGL = (int)v!),
        new("storeTimePerRound", MemberKind.Single, d => d.storeTimePerRound, (d, v) => d.storeTimePerRound = (float)v!),
        new("storedNativeAdIDAndroid", MemberKind.String, d => d.storedNativeAdIDAndroid, (d, v) => d.storedNativeAdIDAndroid = (string?)v),
        new("storedEnumForHomeScreenText", MemberKind.Single, d => d.storedEnumForHomeScreenText, (d, v) => d.storedEnumForHomeScreenText = (float)v!),
        new("storedVideoAdIDAndroid", MemberKind.String, d => d.storedVideoAdIDAndroid, (d, v) => d.storedVideoAdIDAndroid = (string?)v),
        new("storedNumberRestartsToShowAd", MemberKind.Single, d => d.storedNumberRestartsToShowAd, (d, v) => d.storedNumberRestartsToShowAd = (float)v!),
        new("storedUserId", MemberKind.String, d => d.storedUserId, (d, v) => d.storedUserId = (string?)v),
        new("storedUserName", MemberKind.String, d => d.storedUserName, (d, v) => d.storedUserName = (string?)v),
        new("storedHasSeenUsernamePanel", MemberKind.Boolean, d => d.storedHasSeenUsernamePanel, (d, v) => d.storedHasSeenUsernamePanel = (bool)v!),
        new("storedHasSetUsername", MemberKind.Boolean, d => d.storedHasSetUsername, (d, v) => d.storedHasSetUsername = (bool)v!),
        new("storedFirebaseUpdateDate", MemberKind.DateTime, d => d.storedFirebaseUpdateDate, (d, v) => d.storedFirebaseUpdateDate = (DateTime)v!),
        new("storedFirebaseTotalWordsEntered", MemberKind.Single, d => d.storedFirebaseTotalWordsEntered, (d, v) => d.storedFirebaseTotalWordsEntered = (float)v!),
        new("storedFirebaseTotalScore", MemberKind.Single, d => d.storedFirebaseTotalScore, (d, v) => d.storedFirebaseTotalScore = (float)v!),
        new("storedFirebaseLongestWordInGame", MemberKind.Single, d => d.storedFirebaseLongestWordInGame, (d, v) => d.storedFirebaseLongestWordInGame = (float)v!),
        new("storedHasSavedToFirebaseFirestore", MemberKind.Boolean, d => d.storedHasSavedToFirebaseFirestore, (d, v) => d.storedHasSavedToFirebaseFirestore = (bool)v!),
        new("storedGameShopDesignInventoryBackgrounds", MemberKind.DesignList, d => d.storedGameShopDesignInventoryBackgrounds, (d, v) => d.storedGameShopDesignInventoryBackgrounds = (List<GameShopDesignInventory>?)v),
        new("storedGameShopDesignInventoryKeyboards", MemberKind.DesignList, d => d.storedGameShopDesignInventoryKeyboards, (d, v) => d.storedGameShopDesignInventoryKeyboards = (List<GameShopDesignInventory>?)v),
        new("storedGameShopDesignInventoryThemes", MemberKind.DesignList, d => d.storedGameShopDesignInventoryThemes, (d, v) => d.storedGameShopDesignInventoryThemes = (List<GameShopDesignInventory>?)v),
    ];
}
