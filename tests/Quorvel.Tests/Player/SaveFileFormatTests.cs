/*
 * Holds the save format to the platform's standard binary serializer: the writer must give the
 * same bytes, and the reader must bring back a record that writes them again. The named builders
 * in s_graphs supply the records, and the theories run each name through writer, reference and
 * reader. Further tests check the layout table against the record's fields, object sharing after a
 * read, and a file with other library names. Builders run inside the test because some of them go
 * through the static player state.
 */
using Quorvel.Saves;
using System.Reflection;

namespace Quorvel.Tests.Player;

using Quorvel.Player;
using Quorvel.Player.SaveFile;

public class SaveFileFormatTests : PlayerStateTestBase
{
    /// <summary>
    /// Entry 0 alone is bought and in use. The list grows by Add, so its capacity goes 4, 8: six
    /// entries leave two empty slots and seven leave one, and those slots are part of the bytes.
    /// </summary>
    private static List<GameShopDesignInventory> Designs(string prefix, int count)
    {
        var list = new List<GameShopDesignInventory>();
        for (var i = 0; i < count; i++) list.Add(new GameShopDesignInventory($"{prefix}_{i}", i == 0, i == 0));
        return list;
    }

    /// <summary>Records that exercise every rule the bytes depend on.</summary>
    private static readonly Dictionary<string, Func<PlayerData>> s_graphs = new()
    {
        ["process start"] = () => new PlayerData(),
        ["first start"] = () =>
        {
            SetData.ApplyStartingValues(new SetData());
            return LoadPlayerData.Capture();
        },
        ["shop defaults"] = () =>
        {
            // Sets the other members before the lists are added, so the captured record resembles
            // a first start after the shop has filled in its designs.
            SetData.ApplyStartingValues(new SetData());
            LoadPlayerData.gameShopDesignInventoryBackgrounds = Designs("PURCHASE_DESIGN_BACKGROUND", 6);
            LoadPlayerData.gameShopDesignInventoryKeyboards = Designs("PURCHASE_DESIGN_KEYBOARD", 7);
            LoadPlayerData.gameShopDesignInventoryKeyboards[3].hasBeenPurchased = true;
            return LoadPlayerData.Capture();
        },
        ["runs of empty slots"] = () =>
        {
            var one = new List<GameShopDesignInventory>(2) { new("A", true, false) };       // one empty slot
            var many = new List<GameShopDesignInventory>(300) { new("B", false, true), null!, new("C", false, false) }; // 1, then 297
            // Removing C clears its slot, so the list ends as B and a null entry with 298 unused
            // slots behind them: one run of 299, too long for a one-byte count. The removal also
            // raises the change counter, from 3 to 4.
            many.RemoveAt(2);
            var some = new List<GameShopDesignInventory>(40);
            some.Add(null!); some.Add(null!); some.Add(new("D", true, true));               // 2 leading, 37 trailing
            return new PlayerData
            {
                storedGameShopDesignInventoryBackgrounds = one,
                storedGameShopDesignInventoryKeyboards = many,
                storedGameShopDesignInventoryThemes = some,
            };
        },
        ["shared instances"] = () =>
        {
            // One string instance serves two entries and two record members, so later uses must be
            // written as references to the first.
            var name = "PURCHASE_DESIGN_BACKGROUND_SHARED";
            var entry = new GameShopDesignInventory(name, true, true);
            // The same entry twice, then a different entry that shares just the name: the first
            // pair must stay one object, the third must not join it.
            var list = new List<GameShopDesignInventory> { entry, entry, new(name, false, false) };
            // This list and the one made with capacity 0 below are separate objects, but List
            // gives both the same static empty array, so that array is shared in the file too.
            var empty1 = new List<GameShopDesignInventory>();
            return new PlayerData
            {
                storedLanguageSet = name,
                storedUserId = name,
                storedUserName = "",
                storedNativeAdIDAndroid = "",
                storedGameShopDesignInventoryBackgrounds = list,
                storedGameShopDesignInventoryKeyboards = empty1,
                storedGameShopDesignInventoryThemes = new List<GameShopDesignInventory>(0),
            };
        },
        ["same list twice"] = () =>
        {
            // One list object under two members: the second must be written as a reference, not as
            // a copy.
            var list = Designs("K", 3);
            list.TrimExcess();
            return new PlayerData { storedGameShopDesignInventoryBackgrounds = list, storedGameShopDesignInventoryKeyboards = list };
        },
        ["dates and odd values"] = () => new PlayerData
        {
            storedFirebaseUpdateDate = new DateTime(2023, 3, 26, 2, 30, 0, DateTimeKind.Local),
            storeTimePerRound = float.NaN,
            storedEnumForHomeScreenText = float.NegativeInfinity,
            storedFirebaseTotalScore = -0f,
            storedHighScore = int.MinValue,
            storedCoins = int.MaxValue,
            storedUserName = "Zoë 😀 名前",
            storedLanguageSet = new string('x', 20_000), // a length prefix of three bytes
            storedVideoAdIDAndroid = new string('y', 200),
        },
        ["utc date"] = () => new PlayerData { storedFirebaseUpdateDate = new DateTime(2024, 2, 29, 23, 59, 59, DateTimeKind.Utc).AddTicks(7) },
        ["largest date"] = () => new PlayerData { storedFirebaseUpdateDate = DateTime.MaxValue },
    };

    /// <summary>
    /// Passes names instead of records, so a failing case is known by its name and its record is
    /// built in the test's own runtime.
    /// </summary>
    public static TheoryData<string> GraphNames => new(s_graphs.Keys);

    /// <summary>
    /// Record, layout table and state are three lists that must stay in step by position. A member
    /// added, moved or retyped in one of them has to change in the others, and the count here with
    /// it.
    /// </summary>
    [Fact]
    public void Layout_look_alikes_and_state_match_the_record()
    {
        var record = RecordFields;
        Assert.Equal(42, record.Length);
        Assert.Equal(record.Select(f => f.Name), PlayerDataLayout.Members.Select(m => m.name));
        // Zip stops at the shorter side. The name comparison above has already shown that both
        // have the same length, so no member is skipped.
        foreach (var (f, m) in record.Zip(PlayerDataLayout.Members))
        {
            // The last arm stands for the design lists. A new kind without an arm of its own would
            // land there and fail on the type.
            var expected = m.kind switch
            {
                MemberKind.Boolean => typeof(bool),
                MemberKind.Int32 => typeof(int),
                MemberKind.Single => typeof(float),
                MemberKind.DateTime => typeof(DateTime),
                MemberKind.String => typeof(string),
                _ => typeof(List<GameShopDesignInventory>),
            };
            Assert.Equal(expected, f.FieldType);
        }

        // The state has one field per record member, of the same type and in the same order.
        Assert.Equal(record.Select(f => f.FieldType), StateFields.Select(f => f.PropertyType));
    }

    /// <summary>
    /// Member order, shared objects, list capacities and change counters all count towards the
    /// match. Hex text makes the first differing byte visible in a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(GraphNames))]
    public void Writer_matches_the_standard_serializer_byte_for_byte(string graph)
    {
        var data = s_graphs[graph]();
        var ours = PlayerDataWriter.ToBytes(data);
        var reference = ReferenceSerializer.SerializeAsSaveFile(data);
        Assert.Equal(Convert.ToHexString(reference), Convert.ToHexString(ours));
    }

    /// <summary>
    /// Comparing bytes also covers what comparing values can miss, such as -0 against 0 or a list's
    /// capacity. The odd numbers come back unchanged, so repair is not the reader's work.
    /// </summary>
    [Theory]
    [MemberData(nameof(GraphNames))]
    public void Reading_and_writing_again_gives_the_same_bytes(string graph)
    {
        var bytes = PlayerDataWriter.ToBytes(s_graphs[graph]());
        var read = PlayerDataReader.Read(new MemoryStream(bytes));
        Assert.Equal(Convert.ToHexString(bytes), Convert.ToHexString(PlayerDataWriter.ToBytes(read)));
    }

    /// <summary>
    /// Checks identity, not equality: a reader that made equal copies would lose the sharing.
    /// </summary>
    [Fact]
    public void Shared_entries_lists_and_strings_stay_shared_after_reading()
    {
        var read = PlayerDataReader.Read(new MemoryStream(PlayerDataWriter.ToBytes(s_graphs["shared instances"]())));
        var list = read.storedGameShopDesignInventoryBackgrounds!;
        Assert.Same(list[0], list[1]);
        Assert.NotSame(list[0], list[2]);
        Assert.Same(read.storedLanguageSet, read.storedUserId);
        Assert.Same(read.storedUserId, list[0].name);

        var twice = PlayerDataReader.Read(new MemoryStream(PlayerDataWriter.ToBytes(s_graphs["same list twice"]())));
        Assert.Same(twice.storedGameShopDesignInventoryBackgrounds, twice.storedGameShopDesignInventoryKeyboards);
    }

    [Fact]
    public void File_of_another_writer_with_other_library_and_list_names_loads()
    {
        var data = s_graphs["shop defaults"]();
        data.storedFirebaseUpdateDate = new DateTime(2022, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        data.storedGameShopDesignInventoryThemes = new List<GameShopDesignInventory>(10) { null!, new("T", true, false) };
        var foreign = ReferenceSerializer.SerializeForeign(data);
        // Makes sure the file really carries another list name than our writer's, otherwise
        // loading it would prove nothing.
        Assert.DoesNotContain(PlayerDataLayout.ListClassName, System.Text.Encoding.UTF8.GetString(foreign));
        File.WriteAllBytes(SavePath, foreign);
        // The empty entry is dropped on load; the list keeps its capacity and change counter.
        var themes = data.storedGameShopDesignInventoryThemes;
        // RemoveAt raises the change counter, but dropping an entry on load does not. Two adds
        // gave 2 and the removal makes it 3, so the old number is put back for the comparison.
        var version = DesignListInternals.GetVersion(themes);
        themes.RemoveAt(0);
        DesignListInternals.SetVersion(themes, version);

        Assert.Equal(LoadResult.Loaded, LoadPlayerData.Load());

        var loaded = LoadPlayerData.Capture();
        foreach (var f in RecordFields)
        {
            // A null list does not match the pattern and goes to the plain comparison, where null
            // must equal null.
            if (f.GetValue(data) is List<GameShopDesignInventory> expected)
                AssertSameList(expected, (List<GameShopDesignInventory>)f.GetValue(loaded)!);
            else
                Assert.Equal(f.GetValue(data), f.GetValue(loaded));
        }
    }

    /// <summary>
    /// Turns an entry into text, so lists compare by content and a failure shows which entry
    /// differs.
    /// </summary>
    private static string Describe(GameShopDesignInventory? e) => e == null ? "(empty)" : $"{e.name}/{e.hasBeenPurchased}/{e.isCurrentlyActive}";

    /// <summary>
    /// Capacity and change counter are compared because both are saved: lists with equal entries
    /// could still give different bytes.
    /// </summary>
    internal static void AssertSameList(List<GameShopDesignInventory>? expected, List<GameShopDesignInventory>? actual)
    {
        if (expected == null) { Assert.Null(actual); return; }
        Assert.NotNull(actual);
        Assert.Equal(expected.Capacity, actual.Capacity);
        Assert.Equal(DesignListInternals.GetVersion(expected), DesignListInternals.GetVersion(actual));
        Assert.Equal(expected.Select(Describe).ToList(), actual.Select(Describe).ToList());
    }
}
