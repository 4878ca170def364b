namespace Quorvel.Saves;

/// <summary>A member's kind, named as the file format names its primitive types.</summary>
#pragma warning disable CA1720
public enum MemberKind : byte { Boolean, Int32, Single, DateTime, String, DesignList }
#pragma warning restore CA1720

/// <summary>
/// The save file's layout in one place, for its writer and every reader: the record's members in file order, their
/// kinds, and the names the game's writer puts into the file.
/// </summary>
public static class SaveLayout
{
    public const string RecordClassName = "PlayerData";
    public const string EntryClassName = "GameShopDesignInventory";

    /// <summary>The library the game's classes are recorded under; readers accept any.</summary>
    public const string LibraryName = "Quorvel, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string ListClassName = "System.Collections.Generic.List`1[[" + EntryClassName + ", " + LibraryName + "]]";
    public const string EntryArrayTypeName = EntryClassName + "[]";

    /// <summary>The most slots a design list may have: the shop offers a dozen designs, so a thousand is plenty.</summary>
    public const int MaxDesignSlots = 1000;

    /// <summary>
    /// The most bytes of a save the server keeps. A real save is a few kilobytes; even three design lists of the most
    /// slots read stay well under this.
    /// </summary>
    public const int MaxKeptBytes = 256 * 1024;

    public static readonly IReadOnlyList<string> EntryMemberNames = ["name", "hasBeenPurchased", "isCurrentlyActive"];
    public static readonly IReadOnlyList<string> ListMemberNames = ["_items", "_size", "_version"];

    public static readonly IReadOnlyList<(string name, MemberKind kind)> Members =
    [
        ("storedDataSet", MemberKind.Boolean),
        ("storedLanguageSet", MemberKind.String),
        ("storedPrivacyPolicyAccepted", MemberKind.Boolean),
        ("storedCanPlayAds", MemberKind.Boolean),
        ("storedOptInPerAds", MemberKind.Boolean),
        ("storedMuteFX", MemberKind.Boolean),
        ("storedMuteMusic", MemberKind.Boolean),
        ("storedHighScore", MemberKind.Int32),
        ("storedHighWords", MemberKind.Int32),
        ("storedHighLongestWord", MemberKind.Int32),
        ("storedCoins", MemberKind.Int32),
        ("storedGems", MemberKind.Int32),
        ("storedPlayerDeaths", MemberKind.Int32),
        ("storedRestarts", MemberKind.Int32),
        ("storedPlayedOneGame", MemberKind.Boolean),
        ("storedAdsWatched", MemberKind.Int32),
        ("storedAdsAchievementUnlocked", MemberKind.Boolean),
        ("storedKindHearted", MemberKind.Boolean),
        ("storedKeen", MemberKind.Boolean),
        ("storedCompletedGames", MemberKind.Int32),
        ("storedHasShownRatingsPanel", MemberKind.Boolean),
        ("storedBoosterFT", MemberKind.Int32),
        ("storedBoosterGW", MemberKind.Int32),
        ("storedBoosterGH", MemberKind.Int32),
        ("storedBoosterGL", MemberKind.Int32),
        ("storeTimePerRound", MemberKind.Single),
        ("storedNativeAdIDAndroid", MemberKind.String),
        ("storedEnumForHomeScreenText", MemberKind.Single),
        ("storedVideoAdIDAndroid", MemberKind.String),
        ("storedNumberRestartsToShowAd", MemberKind.Single),
        ("storedUserId", MemberKind.String),
        ("storedUserName", MemberKind.String),
        ("storedHasSeenUsernamePanel", MemberKind.Boolean),
        ("storedHasSetUsername", MemberKind.Boolean),
        ("storedFirebaseUpdateDate", MemberKind.DateTime),
        ("storedFirebaseTotalWordsEntered", MemberKind.Single),
        ("storedFirebaseTotalScore", MemberKind.Single),
        ("storedFirebaseLongestWordInGame", MemberKind.Single),
        ("storedHasSavedToFirebaseFirestore", MemberKind.Boolean),
        ("storedGameShopDesignInventoryBackgrounds", MemberKind.DesignList),
        ("storedGameShopDesignInventoryKeyboards", MemberKind.DesignList),
        ("storedGameShopDesignInventoryThemes", MemberKind.DesignList),
    ];
}
