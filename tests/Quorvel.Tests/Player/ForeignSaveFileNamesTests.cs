/*
 * Checks which class and library names a save uses after a load. Sample builds a record, a
 * serializer turns it into a file in another writer's names or in the game's own, and each test
 * loads that file and saves it again. No NewProcess comes between the load and the save, so what
 * the load learned about the names is still there when the save runs.
 */
namespace Quorvel.Tests.Player;

using Quorvel.Player;
using Quorvel.Player.SaveFile;

/// <summary>A file from another writer of the format is written back under the names it was read with.</summary>
public class ForeignSaveFileNamesTests : PlayerStateTestBase
{
    private static PlayerData Sample(bool lists) => InAnotherProcess(() =>
    {
        SetData.ApplyStartingValues(new SetData());
        LoadPlayerData.coins = 321;
        if (lists)
        {
            // The three lists differ in shape: two entries, one entry in three slots, and an empty
            // list, which is not the same as a null one.
            LoadPlayerData.gameShopDesignInventoryBackgrounds = [new("PURCHASE_DESIGN_BACKGROUND_A", true, true), new("PURCHASE_DESIGN_BACKGROUND_B", false, false)];
            LoadPlayerData.gameShopDesignInventoryKeyboards = new List<GameShopDesignInventory>(3) { new("PURCHASE_DESIGN_KEYBOARD_A", true, true) };
            LoadPlayerData.gameShopDesignInventoryThemes = [];
        }
        return LoadPlayerData.Capture();
    });

    [Fact]
    public void File_of_another_writer_is_saved_back_as_that_writer_would_write_it()
    {
        var record = Sample(lists: true);
        File.WriteAllBytes(SavePath, ReferenceSerializer.SerializeForeign(record));
        Assert.Equal(LoadResult.Loaded, LoadPlayerData.Load());

        Assert.True(SavePlayerData.Save());

        var saved = File.ReadAllBytes(SavePath);
        // The expected bytes come from the state as loaded, so a value changed by the load would
        // not show here; only the names and the layout are compared. Hex strings make a mismatch
        // readable.
        Assert.Equal(Convert.ToHexString(ReferenceSerializer.SerializeForeign(LoadPlayerData.Capture())), Convert.ToHexString(saved));
        Assert.DoesNotContain(PlayerDataLayout.ListClassName, System.Text.Encoding.UTF8.GetString(saved));
    }

    [Fact]
    public void File_of_another_writer_without_lists_keeps_its_library_and_gets_lists_in_it()
    {
        File.WriteAllBytes(SavePath, ReferenceSerializer.SerializeForeign(Sample(lists: false)));
        LoadPlayerData.Load();
        // The file just loaded names no list class, so the name checked below has to be put
        // together from the library name that the file does carry.
        LoadPlayerData.gameShopDesignInventoryBackgrounds = [new("PURCHASE_DESIGN_BACKGROUND_A", true, true)];

        Assert.True(SavePlayerData.Save());

        var text = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(SavePath));
        const string library = "Assembly-Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
        Assert.Contains($"List`1[[GameShopDesignInventory, {library}]]", text);
        Assert.DoesNotContain(PlayerDataLayout.LibraryName, text);
        Assert.Equal(LoadResult.Loaded, LoadPlayerData.Load());
        Assert.Equal("PURCHASE_DESIGN_BACKGROUND_A", Assert.Single(LoadPlayerData.gameShopDesignInventoryBackgrounds!).name);
    }

    [Fact]
    public void File_the_game_made_keeps_the_game_s_names()
    {
        // The counterpart to the tests above: a file in the game's own names must not pick up the
        // other writer's.
        File.WriteAllBytes(SavePath, PlayerDataWriter.ToBytes(Sample(lists: true)));
        LoadPlayerData.Load();
        Assert.True(SavePlayerData.Save());
        Assert.Equal(ReferenceSerializer.SerializeAsSaveFile(LoadPlayerData.Capture()), File.ReadAllBytes(SavePath));
    }
}
