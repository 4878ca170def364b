/*
 * Joins the names and kinds in SaveLayout to getter and setter delegates on PlayerData, so that a
 * record can be filled or read by looping over one array instead of naming each field. When the
 * type initializes, every layout member is looked up by name in a private table, and the pair
 * found there becomes a RecordMember at the same position. PlayerDataReader depends on that
 * position: it passes values[i] of the record it has read to the setter of Members[i]. Values
 * travel as object, so numbers, flags and dates are boxed on the way. The table and the array are
 * built once and then shared by all callers.
 */
using Quorvel.Saves;

namespace Quorvel.Player.SaveFile;

/// <summary>One member of the persisted record: its name in the file, its kind and how to reach it.</summary>
internal sealed record RecordMember(string name, MemberKind kind, Func<PlayerData, object?> get, Action<PlayerData, object?> set);

/// <summary>
/// How the game reaches each member of the save file's layout (<see cref="SaveLayout"/>, which names them and gives
/// their order and kinds for the writer and every reader).
/// </summary>
internal static class PlayerDataLayout
{
    /// <summary>
    /// These names are compile-time constants, which requires their SaveLayout counterparts to be
    /// const as well. Using one does not run this class's static initializers, so it works even
    /// where building Members would throw. The values are copied into the calling code when it is
    /// compiled, so an assembly that uses them must be rebuilt after a change.
    /// </summary>
    public const string RecordClassName = SaveLayout.RecordClassName;
    public const string EntryClassName = SaveLayout.EntryClassName;
    public const string LibraryName = SaveLayout.LibraryName;
    public const string ListClassName = SaveLayout.ListClassName;
    public const string EntryArrayTypeName = SaveLayout.EntryArrayTypeName;

    /// <summary>
    /// The spread copies the names into a new array during type initialization, so writing to an
    /// element here does not alter SaveLayout. The readonly keyword fixes only the reference;
    /// callers must leave the elements and their order alone.
    /// </summary>
    public static readonly string[] EntryMemberNames = [.. SaveLayout.EntryMemberNames];
    public static readonly string[] ListMemberNames = [.. SaveLayout.ListMemberNames];

    /// <summary>
    /// Must stay above Members: static initializers run in textual order, and Members reads this
    /// table while it is being built. Keys match exactly, including case, so storeTimePerRound must
    /// keep its different prefix. A repeated key would silently replace the earlier pair, and a key
    /// the layout lacks is never used. Setters unbox to the exact type:
    /// storedNumberRestartsToShowAd accepts a boxed 4f, but a boxed int 4 throws
    /// InvalidCastException. Null is accepted for strings and lists, while for the other members it
    /// throws NullReferenceException. Design lists must arrive already converted to
    /// List&lt;GameShopDesignInventory&gt;, which PlayerDataReader does in ListOf.
    /// </summary>
    private static readonly Dictionary<string, (Func<PlayerData, object?> get, Action<PlayerData, object?> set)> Access = new(StringComparer.Ordinal)
    {
        ["storedDataSet"] = (d => d.storedDataSet, (d, v) => d.storedDataSet = (bool)v!),
        ["storedLanguageSet"] = (d => d.storedLanguageSet, (d, v) => d.storedLanguageSet = (string?)v),
        ["storedPrivacyPolicyAccepted"] = (d => d.storedPrivacyPolicyAccepted, (d, v) => d.storedPrivacyPolicyAccepted = (bool)v!),
        ["storedCanPlayAds"] = (d => d.storedCanPlayAds, (d, v) => d.storedCanPlayAds = (bool)v!),
        ["storedOptInPerAds"] = (d => d.storedOptInPerAds, (d, v) => d.storedOptInPerAds = (bool)v!),
        ["storedMuteFX"] = (d => d.storedMuteFX, (d, v) => d.storedMuteFX = (bool)v!),
        ["storedMuteMusic"] = (d => d.storedMuteMusic, (d, v) => d.storedMuteMusic = (bool)v!),
        ["storedHighScore"] = (d => d.storedHighScore, (d, v) => d.storedHighScore = (int)v!),
        ["storedHighWords"] = (d => d.storedHighWords, (d, v) => d.storedHighWords = (int)v!),
        ["storedHighLongestWord"] = (d => d.storedHighLongestWord, (d, v) => d.storedHighLongestWord = (int)v!),
        ["storedCoins"] = (d => d.storedCoins, (d, v) => d.storedCoins = (int)v!),
        ["storedGems"] = (d => d.storedGems, (d, v) => d.storedGems = (int)v!),
        ["storedPlayerDeaths"] = (d => d.storedPlayerDeaths, (d, v) => d.storedPlayerDeaths = (int)v!),
        ["storedRestarts"] = (d => d.storedRestarts, (d, v) => d.storedRestarts = (int)v!),
        ["storedPlayedOneGame"] = (d => d.storedPlayedOneGame, (d, v) => d.storedPlayedOneGame = (bool)v!),
        ["storedAdsWatched"] = (d => d.storedAdsWatched, (d, v) => d.storedAdsWatched = (int)v!),
        ["storedAdsAchievementUnlocked"] = (d => d.storedAdsAchievementUnlocked, (d, v) => d.storedAdsAchievementUnlocked = (bool)v!),
        ["storedKindHearted"] = (d => d.storedKindHearted, (d, v) => d.storedKindHearted = (bool)v!),
        ["storedKeen"] = (d => d.storedKeen, (d, v) => d.storedKeen = (bool)v!),
        ["storedCompletedGames"] = (d => d.storedCompletedGames, (d, v) => d.storedCompletedGames = (int)v!),
        ["storedHasShownRatingsPanel"] = (d => d.storedHasShownRatingsPanel, (d, v) => d.storedHasShownRatingsPanel = (bool)v!),
        ["storedBoosterFT"] = (d => d.storedBoosterFT, (d, v) => d.storedBoosterFT = (int)v!),
        ["storedBoosterGW"] = (d => d.storedBoosterGW, (d, v) => d.storedBoosterGW = (int)v!),
        ["storedBoosterGH"] = (d => d.storedBoosterGH, (d, v) => d.storedBoosterGH = (int)v!),
        ["storedBoosterGL"] = (d => d.storedBoosterGL, (d, v) => d.storedBoosterGL = (int)v!),
        ["storeTimePerRound"] = (d => d.storeTimePerRound, (d, v) => d.storeTimePerRound = (float)v!),
        ["storedNativeAdIDAndroid"] = (d => d.storedNativeAdIDAndroid, (d, v) => d.storedNativeAdIDAndroid = (string?)v),
        ["storedEnumForHomeScreenText"] = (d => d.storedEnumForHomeScreenText, (d, v) => d.storedEnumForHomeScreenText = (float)v!),
        ["storedVideoAdIDAndroid"] = (d => d.storedVideoAdIDAndroid, (d, v) => d.storedVideoAdIDAndroid = (string?)v),
        ["storedNumberRestartsToShowAd"] = (d => d.storedNumberRestartsToShowAd, (d, v) => d.storedNumberRestartsToShowAd = (float)v!),
        ["storedUserId"] = (d => d.storedUserId, (d, v) => d.storedUserId = (string?)v),
        ["storedUserName"] = (d => d.storedUserName, (d, v) => d.storedUserName = (string?)v),
        ["storedHasSeenUsernamePanel"] = (d => d.storedHasSeenUsernamePanel, (d, v) => d.storedHasSeenUsernamePanel = (bool)v!),
        ["storedHasSetUsername"] = (d => d.storedHasSetUsername, (d, v) => d.storedHasSetUsername = (bool)v!),
        ["storedFirebaseUpdateDate"] = (d => d.storedFirebaseUpdateDate, (d, v) => d.storedFirebaseUpdateDate = (DateTime)v!),
        ["storedFirebaseTotalWordsEntered"] = (d => d.storedFirebaseTotalWordsEntered, (d, v) => d.storedFirebaseTotalWordsEntered = (float)v!),
        ["storedFirebaseTotalScore"] = (d => d.storedFirebaseTotalScore, (d, v) => d.storedFirebaseTotalScore = (float)v!),
        ["storedFirebaseLongestWordInGame"] = (d => d.storedFirebaseLongestWordInGame, (d, v) => d.storedFirebaseLongestWordInGame = (float)v!),
        ["storedHasSavedToFirebaseFirestore"] = (d => d.storedHasSavedToFirebaseFirestore, (d, v) => d.storedHasSavedToFirebaseFirestore = (bool)v!),
        ["storedGameShopDesignInventoryBackgrounds"] = (d => d.storedGameShopDesignInventoryBackgrounds, (d, v) => d.storedGameShopDesignInventoryBackgrounds = (List<GameShopDesignInventory>?)v),
        ["storedGameShopDesignInventoryKeyboards"] = (d => d.storedGameShopDesignInventoryKeyboards, (d, v) => d.storedGameShopDesignInventoryKeyboards = (List<GameShopDesignInventory>?)v),
        ["storedGameShopDesignInventoryThemes"] = (d => d.storedGameShopDesignInventoryThemes, (d, v) => d.storedGameShopDesignInventoryThemes = (List<GameShopDesignInventory>?)v),
    };

    /// <summary>The layout's members in file order, each with its way into <see cref="PlayerData"/>; a member the game cannot reach fails at once.</summary>
    public static readonly RecordMember[] Members = [.. SaveLayout.Members.Select(m => Access.TryGetValue(m.name, out var a)
        ? new RecordMember(m.name, m.kind, a.get, a.set)
        : throw new InvalidOperationException($"the game has no field for the save file's member {m.name}"))];
}
