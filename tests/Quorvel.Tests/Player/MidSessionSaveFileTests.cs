namespace Quorvel.Tests.Player;

using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Scenes;
using Quorvel.Tests.Menu;

/// <summary>The save file is read again at every scene load; what that read finds must never cost the player the game in memory.</summary>
public class MidSessionSaveFileTests : PlayerStateTestBase
{
    private static readonly byte[] Garbage = [0x47, 0x41, 0x52, 0x42, 0x41, 0x47, 0x45];

    private MenuHost MenuWith1234Coins()
    {
        SetData.ApplyStartingValues(new SetData());
        LoadPlayerData.coins = 1234;
        Assert.True(SavePlayerData.Save());
        var menu = new MenuHost(dataDir); // a new process on the same folder
        // No cloud behind it: a sign-in finishing on a worker thread would save in the middle of the checks.
        Quorvel.Platform.PlatformServices.cloud = new Online.OfflineCloud();
        menu.OpenMenu();
        Assert.Equal(1234, LoadPlayerData.coins);
        return menu;
    }

    [Fact]
    public void File_overwritten_with_garbage_mid_session_keeps_the_game_in_memory_and_the_next_save_writes_it()
    {
        using var menu = MenuWith1234Coins();
        File.WriteAllBytes(SavePath, Garbage);

        menu.host.LoadScene(GameSceneBuilder.SceneName);
        menu.host.Step(2);

        Assert.Equal(1234, LoadPlayerData.coins);
        Assert.Equal(1234, menu.Saved().storedCoins);
        Assert.Equal(Garbage, File.ReadAllBytes(Assert.Single(FilesAside())));
        Assert.Contains(Log.recent, e => e.level == LogLevel.Error && e.message.Contains("kept"));

        // Back in the menu the game is still the player's, not a first start.
        menu.OpenMenu();
        Assert.Equal(1234, LoadPlayerData.coins);
    }

    [Fact]
    public void Garbage_moved_aside_while_saves_fail_is_no_first_start_at_the_next_scene()
    {
        using var menu = MenuWith1234Coins();
        File.WriteAllBytes(SavePath, Garbage);
        SaveFileStore.fileSystem = new FaultyFileSystem(SaveStep.WriteMidway);

        menu.host.LoadScene(GameSceneBuilder.SceneName);
        menu.host.Step(2);
        Assert.False(File.Exists(SavePath)); // moved aside, and the save after it failed
        menu.OpenMenu();

        Assert.Equal(1234, LoadPlayerData.coins);
        SaveFileStore.fileSystem = SaveFileSystem.Instance;
        Assert.True(SavePlayerData.Save());
        Assert.Equal(1234, menu.Saved().storedCoins);
    }

    public static TheoryData<string> ReadFaults => new() { "held open", "no permission" };

    private static Exception Fault(string kind) => kind == "held open"
        ? new IOException("The process cannot access the file because it is being used by another process.")
        : new UnauthorizedAccessException("Access to the path is denied.");

    [Theory]
    [MemberData(nameof(ReadFaults))]
    public void File_that_cannot_be_read_mid_session_is_left_alone_and_the_game_in_memory_is_saved_later(string kind)
    {
        using var menu = MenuWith1234Coins();
        var faulty = new FaultyFileSystem(SaveStep.FolderSync) { readFault = Fault(kind) };
        SaveFileStore.fileSystem = faulty;
        LoadPlayerData.coins = 1300; // spent nothing, earned some: only in memory so far

        menu.host.LoadScene(GameSceneBuilder.SceneName);
        menu.host.Step(2);

        Assert.Equal(1300, LoadPlayerData.coins);
        Assert.Empty(FilesAside());
        Assert.Equal(1234, PlayerDataReader.Read(new MemoryStream(File.ReadAllBytes(SavePath))).storedCoins); // the good file is untouched

        faulty.readFault = null;
        SaveFileStore.fileSystem = SaveFileSystem.Instance;
        Assert.True(SavePlayerData.Save());
        Assert.Equal(1300, menu.Saved().storedCoins);
    }

    [Theory]
    [MemberData(nameof(ReadFaults))]
    public void File_that_cannot_be_read_at_start_is_never_overwritten_and_is_taken_once_it_can_be_read(string kind)
    {
        SetData.ApplyStartingValues(new SetData());
        LoadPlayerData.coins = 1234;
        Assert.True(SavePlayerData.Save());
        var good = File.ReadAllBytes(SavePath);
        var faulty = new FaultyFileSystem(SaveStep.FolderSync) { readFault = Fault(kind) };
        using var menu = new MenuHost(dataDir); // a new process on the same folder
        SaveFileStore.fileSystem = faulty;

        menu.OpenMenu();

        Assert.Equal(500, LoadPlayerData.coins); // playable meanwhile
        Assert.False(SavePlayerData.Save());
        Assert.NotNull(SaveFileStore.saveProblem);
        Assert.Equal(good, File.ReadAllBytes(SavePath));
        Assert.Empty(FilesAside());

        // Retried at the next scene: once it can be read, the file's game is the one played.
        faulty.readFault = null;
        menu.OpenMenu();
        Assert.Equal(1234, LoadPlayerData.coins);
        Assert.True(SavePlayerData.Save());
        Assert.Null(SaveFileStore.saveProblem);
    }
}
