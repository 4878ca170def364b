/*
 * Checks that a save broken off partway leaves a complete file, either the old one or the new one.
 * The tests set LoadPlayerData's static fields, save through SavePlayerData.Save and, to cause a
 * fault, first put a FaultyFileSystem into the static SaveFileStore.fileSystem. The outcome is
 * judged by the return value, by what lies in the folder and, where a file should exist, by
 * loading it again.
 */
namespace Quorvel.Tests.Player;

using Quorvel.Player;
using Quorvel.Player.SaveFile;

public class AtomicSaveTests : PlayerStateTestBase
{
    /// <summary>
    /// The flag is both Save's expected result and the choice of which values must load. A fault at
    /// FolderSync comes when the new file already has its name, so the save counts as done.
    /// </summary>
    [Theory]
    [InlineData(SaveStep.WriteMidway, false)]
    [InlineData(SaveStep.BeforeFlush, false)]
    [InlineData(SaveStep.BeforeRename, false)]
    [InlineData(SaveStep.FolderSync, true)]
    public void Save_cut_off_at_any_step_leaves_a_whole_file(SaveStep step, bool newFileInPlace)
    {
        LoadPlayerData.coins = 111;
        LoadPlayerData.gameShopDesignInventoryBackgrounds = [new("PURCHASE_DESIGN_BACKGROUND_OLD", true, true)];
        Assert.True(SavePlayerData.Save());
        var oldBytes = File.ReadAllBytes(SavePath);

        LoadPlayerData.coins = 222;
        LoadPlayerData.gameShopDesignInventoryBackgrounds.Add(new("PURCHASE_DESIGN_BACKGROUND_NEW", true, false));
        SaveFileStore.fileSystem = new FaultyFileSystem(step);
        Assert.Equal(newFileInPlace, SavePlayerData.Save());
        // The real file system goes back in before the load, so that only the save meets the
        // fault.
        SaveFileStore.fileSystem = SaveFileSystem.Instance;

        if (!newFileInPlace) Assert.Equal(oldBytes, File.ReadAllBytes(SavePath));
        NewProcess();
        Assert.Equal(LoadResult.Loaded, LoadPlayerData.Load());
        Assert.Equal(newFileInPlace ? 222 : 111, LoadPlayerData.coins);
        Assert.Equal(newFileInPlace ? 2 : 1, LoadPlayerData.gameShopDesignInventoryBackgrounds!.Count);
        Assert.Empty(FilesAside());
        // A leftover temporary file under whatever name would show up here.
        Assert.Equal([LoadPlayerData.FileName], Directory.GetFiles(dataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void Temporary_file_left_by_a_killed_save_is_ignored_and_replaced()
    {
        LoadPlayerData.coins = 5;
        Assert.True(SavePlayerData.Save());
        File.WriteAllBytes(SavePath + ".tmp", [0, 1, 0, 0, 0]); // half a header, under the name older builds used

        NewProcess();
        Assert.Equal(LoadResult.Loaded, LoadPlayerData.Load());
        Assert.Equal(5, LoadPlayerData.coins);

        LoadPlayerData.coins = 6;
        Assert.True(SavePlayerData.Save());
        Assert.False(File.Exists(SavePath + ".tmp"));
        LoadPlayerData.Load();
        Assert.Equal(6, LoadPlayerData.coins);
    }

    [Fact]
    public void First_save_that_fails_leaves_no_file_and_no_temporary()
    {
        // There is no earlier file to fall back on here, so the folder must end up empty.
        SaveFileStore.fileSystem = new FaultyFileSystem(SaveStep.WriteMidway);
        Assert.False(SavePlayerData.Save());
        Assert.Empty(Directory.GetFiles(dataDir));
    }

    [Fact]
    public void Folder_sync_reaches_the_system_on_Linux()
    {
        if (!OperatingSystem.IsLinux()) return; // other systems need no folder sync
        Assert.True(new SaveFileSystem().FlushDirectory(host.dataDir));
    }
}
