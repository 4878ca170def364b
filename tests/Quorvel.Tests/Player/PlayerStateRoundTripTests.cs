/*
 * Checks that the player's state comes back from a save and a load unchanged, field by field and
 * all together. The fields are found by reflection through StateFields, so the tests follow that
 * list rather than naming each field. Distinct gives a field a recognizable value, and NewProcess
 * between save and load ensures that the values compared came from the file. Fields left alone are
 * compared with the process-start values after repair, since a load repairs what it reads.
 */
using System.Reflection;

namespace Quorvel.Tests.Player;

using Quorvel.Player;
using Quorvel.Player.SaveFile;

public class PlayerStateRoundTripTests : PlayerStateTestBase
{
    /// <summary>A value unlike the process-start one and unlike that of any other field.</summary>
    private static object Distinct(PropertyInfo f, int i) => f.PropertyType switch
    {
        var t when t == typeof(bool) => true,
        var t when t == typeof(int) => 1000 + i,
        var t when t == typeof(float) => i + 0.25f,
        var t when t == typeof(string) => $"value of {f.Name}",
        var t when t == typeof(DateTime) => new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).AddTicks(i),
        _ => new List<GameShopDesignInventory>(3 + i) { new($"design {i}", true, false), new($"design {i}b", false, true) },
    };

    /// <summary>The process-start values as a load leaves them: a zero round length, for one, is no length the game can play.</summary>
    private static readonly Dictionary<string, object?> s_loadedProcessStart = LoadedProcessStart();

    /// <summary>
    /// Repair changes the record in place, so a round time of 0 becomes 10 here just as it does on
    /// a load. Zip pairs by position: StateFields and RecordFields must list matching members in
    /// the same order, or names get the wrong values.
    /// </summary>
    private static Dictionary<string, object?> LoadedProcessStart()
    {
        var record = new PlayerData();
        PlayerDataRepair.Repair(record);
        var values = RecordFields.Select(f => f.GetValue(record));
        return StateFields.Zip(values).ToDictionary(p => p.First.Name, p => p.Second);
    }

    /// <summary>
    /// Names are passed instead of PropertyInfo objects because xUnit can serialize strings, which
    /// lets it list each field as a test case of its own.
    /// </summary>
    public static TheoryData<string> StateFieldNames => new(StateFields.Select(f => f.Name));

    [Theory]
    [MemberData(nameof(StateFieldNames))]
    public void Each_field_survives_a_save_and_a_load_and_no_other_field_changes(string fieldName)
    {
        var fields = StateFields;
        var index = Array.FindIndex(fields, f => f.Name == fieldName);
        // At index 5 an int becomes 1005 and a float 5.25, so a value that lands in another field
        // is noticed. The index also matters for floats with a permitted range: a round time at
        // index 9 would be 9.25 and come back as 10.
        var value = Distinct(fields[index], index);
        fields[index].SetValue(null, value);

        Assert.True(SavePlayerData.Save());
        NewProcess();
        Assert.Equal(LoadResult.Loaded, LoadPlayerData.Load());

        foreach (var f in fields)
        {
            var actual = f.GetValue(null);
            // The static Equals compares boxed values by content and accepts null on either side,
            // which the strings and lists have at process start.
            if (f != fields[index]) Assert.True(Equals(actual, s_loadedProcessStart[f.Name]), $"{f.Name} changed to {actual}");
            else if (value is List<GameShopDesignInventory> list) SaveFileFormatTests.AssertSameList(list, (List<GameShopDesignInventory>?)actual);
            else Assert.Equal(value, actual);
        }
    }

    [Fact]
    public void All_fields_together_and_the_lists_counters_survive_and_save_to_the_same_bytes()
    {
        var fields = StateFields;
        for (var i = 0; i < fields.Length; i++) fields[i].SetValue(null, Distinct(fields[i], i));
        var backgrounds = LoadPlayerData.gameShopDesignInventoryBackgrounds!;
        // List counts its changes internally. Two adds, this removal and the next add make four
        // changes for two entries, so a save that derived the counter from the number of entries
        // would be caught.
        backgrounds.RemoveAt(0);
        backgrounds.Add(new GameShopDesignInventory("late", false, false));
        var expected = fields.Select(f => f.GetValue(null)).ToArray();

        Assert.True(SavePlayerData.Save());
        var firstBytes = File.ReadAllBytes(SavePath);
        NewProcess();
        LoadPlayerData.Load();

        for (var i = 0; i < fields.Length; i++)
        {
            if (expected[i] is List<GameShopDesignInventory> list) SaveFileFormatTests.AssertSameList(list, (List<GameShopDesignInventory>?)fields[i].GetValue(null));
            else Assert.Equal(expected[i], fields[i].GetValue(null));
        }
        // Saving what was just loaded must give the same bytes, which also covers details that the
        // comparison of values could miss.
        Assert.True(SavePlayerData.Save());
        Assert.Equal(firstBytes, File.ReadAllBytes(SavePath));
        Assert.Equal(ReferenceSerializer.SerializeAsSaveFile(LoadPlayerData.Capture()), firstBytes);
    }

    [Fact]
    public void Null_strings_and_lists_in_the_file_replace_what_was_in_memory()
    {
        Assert.True(SavePlayerData.Save()); // the process-start state: every string and list null
        // A load that skipped nulls would leave this name and the list below in memory.
        LoadPlayerData.userName = "someone";
        LoadPlayerData.gameShopDesignInventoryKeyboards = [new("PURCHASE_DESIGN_KEYBOARD_X", true, true)];

        LoadPlayerData.Load();

        Assert.Null(LoadPlayerData.userName);
        Assert.Null(LoadPlayerData.gameShopDesignInventoryKeyboards);
        Assert.Null(LoadPlayerData.gameShopDesignInventoryThemes);
    }
}
