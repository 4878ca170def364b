namespace Quorvel.Player.SaveFile;

/// <summary>
/// Brings a record read from a file within what the game itself can produce. A file may come from an older
/// build, another writer or a hand edit, and one bad number (an endless round, negative lives) must not
/// break play or be saved back for good.
/// </summary>
internal static class PlayerDataRepair
{
    public const float MinTimePerRound = 10, MaxTimePerRound = 300, DefaultTimePerRound = 30;
    /// <summary>The lives given back after the advert: at least one, so a restart never leaves none.</summary>
    public const float MinRestartsToShowAd = 1, MaxRestartsToShowAd = 100, DefaultRestartsToShowAd = 4;

    /// <summary>Repairs the record in place and says what was changed, one entry per value.</summary>
    public static List<string> Repair(PlayerData d)
    {
        var repairs = new List<string>();

        d.storedHighScore = AtLeastZero(d.storedHighScore, nameof(d.storedHighScore), repairs);
        d.storedHighWords = AtLeastZero(d.storedHighWords, nameof(d.storedHighWords), repairs);
        d.storedHighLongestWord = AtLeastZero(d.storedHighLongestWord, nameof(d.storedHighLongestWord), repairs);
        d.storedCoins = AtLeastZero(d.storedCoins, nameof(d.storedCoins), repairs);
        d.storedGems = AtLeastZero(d.storedGems, nameof(d.storedGems), repairs);
        d.storedPlayerDeaths = AtLeastZero(d.storedPlayerDeaths, nameof(d.storedPlayerDeaths), repairs);
        d.storedRestarts = AtLeastZero(d.storedRestarts, nameof(d.storedRestarts), repairs);
        d.storedAdsWatched = AtLeastZero(d.storedAdsWatched, nameof(d.storedAdsWatched), repairs);
        d.storedCompletedGames = AtLeastZero(d.storedCompletedGames, nameof(d.storedCompletedGames), repairs);
        d.storedBoosterFT = AtLeastZero(d.storedBoosterFT, nameof(d.storedBoosterFT), repairs);
        d.storedBoosterGW = AtLeastZero(d.storedBoosterGW, nameof(d.storedBoosterGW), repairs);
        d.storedBoosterGH = AtLeastZero(d.storedBoosterGH, nameof(d.storedBoosterGH), repairs);
        d.storedBoosterGL = AtLeastZero(d.storedBoosterGL, nameof(d.storedBoosterGL), repairs);

        d.storeTimePerRound = Within(d.storeTimePerRound, MinTimePerRound, MaxTimePerRound, DefaultTimePerRound, nameof(d.storeTimePerRound), repairs);
        d.storedNumberRestartsToShowAd = Within(d.storedNumberRestartsToShowAd, MinRestartsToShowAd, MaxRestartsToShowAd, DefaultRestartsToShowAd,
            nameof(d.storedNumberRestartsToShowAd), repairs);
        d.storedEnumForHomeScreenText = Within(d.storedEnumForHomeScreenText, float.MinValue, float.MaxValue, 0, nameof(d.storedEnumForHomeScreenText), repairs);
        d.storedFirebaseTotalWordsEntered = Within(d.storedFirebaseTotalWordsEntered, 0, float.MaxValue, 0, nameof(d.storedFirebaseTotalWordsEntered), repairs);
        d.storedFirebaseTotalScore = Within(d.storedFirebaseTotalScore, 0, float.MaxValue, 0, nameof(d.storedFirebaseTotalScore), repairs);
        d.storedFirebaseLongestWordInGame = Within(d.storedFirebaseLongestWordInGame, 0, float.MaxValue, 0, nameof(d.storedFirebaseLongestWordInGame), repairs);

        var seen = new HashSet<List<GameShopDesignInventory>>(ReferenceEqualityComparer.Instance);
        RepairList(d.storedGameShopDesignInventoryBackgrounds, nameof(d.storedGameShopDesignInventoryBackgrounds), seen, repairs);
        RepairList(d.storedGameShopDesignInventoryKeyboards, nameof(d.storedGameShopDesignInventoryKeyboards), seen, repairs);
        RepairList(d.storedGameShopDesignInventoryThemes, nameof(d.storedGameShopDesignInventoryThemes), seen, repairs);
        return repairs;
    }

    private static int AtLeastZero(int value, string name, List<string> repairs)
    {
        if (value >= 0) return value;
        repairs.Add($"{name} {value} -> 0");
        return 0;
    }

    private static float Within(float value, float min, float max, float fallback, string name, List<string> repairs)
    {
        var repaired = float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
        if (repaired.Equals(value)) return value;
        repairs.Add($"{name} {value} -> {repaired}");
        return repaired;
    }

    /// <summary>No empty entries (a list holding a null is written with one), and at most one design in use.</summary>
    private static void RepairList(List<GameShopDesignInventory>? list, string name, HashSet<List<GameShopDesignInventory>> seen, List<string> repairs)
    {
        if (list == null || !seen.Add(list)) return;
        var version = DesignListInternals.GetVersion(list);
        var removed = list.RemoveAll(e => e == null || e.name == null);
        if (removed > 0) repairs.Add($"{name}: {removed} empty entries dropped");
        GameShopDesignInventory? inUse = null;
        foreach (var e in list)
        {
            if (!e.isCurrentlyActive) continue;
            if (inUse == null) { inUse = e; continue; }
            // A file may list one entry twice; it is still the one in use.
            if (ReferenceEquals(e, inUse)) continue;
            e.isCurrentlyActive = false;
            repairs.Add($"{name}: {e.name} no longer in use, {inUse.name} is");
        }
        DesignListInternals.SetVersion(list, version);
    }
}
