/*
 * Feeds the loader save files that parse but hold values play cannot give, and checks whether they
 * are refused, repaired or left alone. The tests mostly build a record, write its bytes to
 * SavePath, call Load, then look at the static player state, the log or the files set aside.
 * LoadWith carries the number cases: it saves one altered member, starts a fresh runtime, loads,
 * saves and reads the file back. The list-size tests patch bytes directly, because a small file
 * has to claim a huge list. The booster test starts from the state in memory and goes through a
 * shop purchase.
 */
namespace Quorvel.Tests.Player;

using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Shop;
using Quorvel.Tests.Menu;

/// <summary>Files that are valid in their format but hold what the game can never produce.</summary>
public class HostileSaveFileTests : PlayerStateTestBase
{
    /// <summary>
    /// Lowest byte first on a little-endian machine, the order the search patterns use: 1000 gives
    /// E8 03 00 00.
    /// </summary>
    private static byte[] Le(int v) => BitConverter.GetBytes(v);

    /// <summary>
    /// Overwrites the first match in place, so the file keeps its length and later bytes keep their
    /// offsets. Both patterns must be equally long for that. A missing pattern fails the test at
    /// once, so a changed layout cannot leave the file unpatched unnoticed.
    /// </summary>
    private static void Patch(byte[] b, ReadOnlySpan<byte> find, ReadOnlySpan<byte> with)
    {
        var at = b.AsSpan().IndexOf(find);
        Assert.True(at >= 0, "pattern not found");
        with.CopyTo(b.AsSpan(at));
    }

    /// <summary>A list of a thousand empty slots, then made to declare <paramref name="slots"/>: five bytes either way.</summary>
    private static byte[] EmptySlots(int slots)
    {
        // The list has no entries, but its capacity goes into the file too, which is how the
        // number 1000 gets there.
        var b = PlayerDataWriter.ToBytes(new PlayerData { storedGameShopDesignInventoryThemes = new List<GameShopDesignInventory>(1000) });
        // The count stands in the file twice, and both places are changed so that they agree and
        // the size itself is what gets refused. For 1001 the four bytes become E9 03 00 00.
        Patch(b, [0, 1, 0, 0, 0, 0xE8, 3, 0, 0, 4], [0, 1, 0, 0, 0, .. Le(slots), 4]);
        Patch(b, [0x0E, 0xE8, 3, 0, 0], [0x0E, .. Le(slots)]);
        return b;
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(30_000_000)]
    [InlineData(int.MaxValue)]
    public void Design_list_with_more_slots_than_the_game_can_use_is_unreadable_and_costs_no_memory(int slots)
    {
        var file = EmptySlots(slots);
        Assert.True(file.Length < 3000);
        File.WriteAllBytes(SavePath, file);

        // Counts this thread's allocations alone, so tests running in parallel do not disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var result = LoadPlayerData.Load();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(LoadResult.Unreadable, result);
        // The limit is 4 MiB. Thirty million references of eight bytes would take 240 MB, so a
        // reader that reserved the declared size before checking it would fail here.
        Assert.True(allocated < 4 << 20, $"{allocated} bytes allocated");
        Assert.Equal(file, File.ReadAllBytes(Assert.Single(FilesAside())));
        // The test never calls ApplyStartingValues: after an unreadable file with no game in
        // memory, Load alone leaves a playable state.
        AssertFirstStartValues(LoadPlayerData.Capture());
    }

    /// <summary>
    /// The accepted side of the limit: exactly MaxDesignSlots loads, and the declared size comes
    /// back as the list's capacity.
    /// </summary>
    [Fact]
    public void Design_list_with_as_many_slots_as_the_game_can_use_loads()
    {
        File.WriteAllBytes(SavePath, EmptySlots(PlayerDataReader.MaxDesignSlots));
        Assert.Equal(LoadResult.Loaded, LoadPlayerData.Load());
        Assert.Equal(PlayerDataReader.MaxDesignSlots, LoadPlayerData.gameShopDesignInventoryThemes!.Capacity);
    }

    [Fact]
    public void Empty_entry_in_a_design_list_is_dropped_and_the_shop_still_prices_its_boosters()
    {
        using (var first = new MenuHost(dataDir)) first.OpenMenu(); // a first start: the shop's default lists
        var record = LoadPlayerData.Capture();
        var designs = record.storedGameShopDesignInventoryBackgrounds!;
        // ToList takes the names before the empty entry goes in. A lazy query would run at the
        // assert and meet the null.
        var names = designs.Select(d => d.name).ToList();
        designs.Insert(1, null!); // the standard serializer writes an empty entry for it
        File.WriteAllBytes(SavePath, ReferenceSerializer.SerializeAsSaveFile(record));

        using var menu = new MenuHost(dataDir);
        // Cleared first, so a price above zero at the end must come from this OpenMenu and shows
        // that the shop setup got past the design lists.
        ContentManagementSystemMaster._costCoinsBooster1 = 0;
        menu.OpenMenu();

        Assert.Equal(names, LoadPlayerData.gameShopDesignInventoryBackgrounds!.Select(d => d.name));
        Assert.True(ContentManagementSystemMaster._costCoinsBooster1 > 0); // the shop was set up to the end
        Assert.Contains(Log.recent, e => e.level == LogLevel.Warning && e.message.Contains("1 empty entries dropped"));
    }

    /// <summary>
    /// Member, stored value, value after repair. Finite numbers move to the nearest bound (1e30 to
    /// 300, -5 to 10), but NaN and positive infinity fall back to the starting value: infinity
    /// gives 30, not 300.
    /// </summary>
    public static TheoryData<string, float, float> OutOfRangeFloats => new()
    {
        { nameof(PlayerData.storeTimePerRound), float.NaN, 30 },
        { nameof(PlayerData.storeTimePerRound), float.PositiveInfinity, 30 },
        { nameof(PlayerData.storeTimePerRound), 1e30f, 300 },
        { nameof(PlayerData.storeTimePerRound), 0, 10 },
        { nameof(PlayerData.storeTimePerRound), -5, 10 },
        { nameof(PlayerData.storedNumberRestartsToShowAd), float.NaN, 4 },
        { nameof(PlayerData.storedNumberRestartsToShowAd), -4, 1 },
        { nameof(PlayerData.storedNumberRestartsToShowAd), 0, 1 },
        { nameof(PlayerData.storedEnumForHomeScreenText), float.NegativeInfinity, 0 },
        { nameof(PlayerData.storedFirebaseTotalScore), -1, 0 },
    };

    /// <summary>
    /// Repair gives zero, not the starting value: -5 coins become 0, not 500. int.MinValue is
    /// included because it has no positive counterpart, so negating it would not help.
    /// </summary>
    public static TheoryData<string, int> NegativeCounts => new()
    {
        { nameof(PlayerData.storedCoins), -5 },
        { nameof(PlayerData.storedPlayerDeaths), -4 },
        { nameof(PlayerData.storedBoosterFT), int.MinValue },
        { nameof(PlayerData.storedBoosterGW), -1 },
        { nameof(PlayerData.storedBoosterGH), -1 },
        { nameof(PlayerData.storedBoosterGL), -1 },
        { nameof(PlayerData.storedHighScore), -100 },
        { nameof(PlayerData.storedCompletedGames), -2 },
    };

    /// <summary>Writes a first-start record with one member changed, loads it, and returns the member as loaded and as saved again.</summary>
    private (object? loaded, object? saved) LoadWith(string member, object value)
    {
        // Starting values first, so the changed member is the one thing out of the ordinary in the
        // file.
        SetData.ApplyStartingValues(new SetData());
        var record = LoadPlayerData.Capture();
        var field = typeof(PlayerData).GetField(member)!;
        field.SetValue(record, value);
        File.WriteAllBytes(SavePath, PlayerDataWriter.ToBytes(record));
        // Drops the state set above, so the value seen after Load can come from the file alone.
        NewProcess();

        Assert.Equal(LoadResult.Loaded, LoadPlayerData.Load());
        var loaded = field.GetValue(LoadPlayerData.Capture());
        Assert.True(SavePlayerData.Save());
        // Reads the file without Load. The reader returns odd numbers as stored, so this shows
        // what Save wrote and not a second repair.
        var saved = field.GetValue(PlayerDataReader.Read(new MemoryStream(File.ReadAllBytes(SavePath))));
        return (loaded, saved);
    }

    [Theory]
    [MemberData(nameof(OutOfRangeFloats))]
    public void Number_outside_what_the_game_produces_is_repaired_on_load_and_the_repair_logged_and_saved(string member, float value, float expected)
    {
        var (loaded, saved) = LoadWith(member, value);
        Assert.Equal(expected, loaded);
        Assert.Equal(expected, saved);
        Assert.Contains(Log.recent, e => e.level == LogLevel.Warning && e.message.Contains("Repaired") && e.message.Contains(member));
    }

    [Theory]
    [MemberData(nameof(NegativeCounts))]
    public void Negative_count_is_repaired_to_zero_on_load(string member, int value)
    {
        var (loaded, saved) = LoadWith(member, value);
        Assert.Equal(0, loaded);
        Assert.Equal(0, saved);
    }

    /// <summary>
    /// The bounds 10 and 300 belong to the range, and 3.9 must not be rounded.
    /// </summary>
    [Theory]
    [InlineData(nameof(PlayerData.storeTimePerRound), 45f)]
    [InlineData(nameof(PlayerData.storeTimePerRound), 10f)]
    [InlineData(nameof(PlayerData.storeTimePerRound), 300f)]
    [InlineData(nameof(PlayerData.storedNumberRestartsToShowAd), 3.9f)]
    [InlineData(nameof(PlayerData.storedCoins), int.MaxValue)]
    public void Number_the_game_can_produce_is_loaded_as_it_is(string member, object value)
    {
        Assert.Equal(value, LoadWith(member, value).loaded);
        // Asks the repair directly as well: an entry in its result for a valid number would not
        // show in the loaded value.
        SetData.ApplyStartingValues(new SetData());
        var record = LoadPlayerData.Capture();
        typeof(PlayerData).GetField(member)!.SetValue(record, value);
        Assert.Empty(PlayerDataRepair.Repair(record));
    }

    /// <summary>
    /// A is not in use and is passed over, B is the first in use and keeps its mark, C and D lose
    /// theirs.
    /// </summary>
    [Fact]
    public void Only_the_first_design_in_use_stays_in_use()
    {
        var backgrounds = new List<GameShopDesignInventory> { new("A", true, false), new("B", true, true), new("C", true, true), new("D", false, true) };
        File.WriteAllBytes(SavePath, PlayerDataWriter.ToBytes(new PlayerData { storedGameShopDesignInventoryBackgrounds = backgrounds }));

        LoadPlayerData.Load();

        Assert.Equal(["B"], LoadPlayerData.gameShopDesignInventoryBackgrounds!.Where(d => d.isCurrentlyActive).Select(d => d.name));
    }

    /// <summary>
    /// One more than int.MaxValue would wrap to int.MinValue, which the next load would repair to
    /// zero boosters. The count stays put instead, and the price is still taken.
    /// </summary>
    [Fact]
    public void Booster_bought_at_the_largest_count_stays_there()
    {
        using var menu = new MenuHost(dataDir);
        menu.OpenMenu();
        // Set after the menu is open, because opening it fills the state from the save file or the
        // starting values.
        LoadPlayerData.coins = 100_000;
        LoadPlayerData.boosterFT = int.MaxValue;

        Quorvel.Core.ReferencesMaster.gameShopMaster!.CallEventPurchaseFreezeTime();
        menu.Answer(buy: true);

        Assert.Equal(int.MaxValue, LoadPlayerData.boosterFT);
        Assert.Equal(100_000 - ContentManagementSystemMaster._costCoinsBooster1, LoadPlayerData.coins);
    }
}
