/*
 * Runs a start scene without a display and checks the save file and the static player state at a
 * first start, a later start, after damage and after deletion. The scene puts the writer, loader
 * and defaults components on one object, and the appOpened callback notes what it finds when it is
 * called. The scene is registered on the host, so a test that calls NewProcess must call
 * ListenAndRegister again before loading it.
 */
namespace Quorvel.Tests.Player;

using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Player.SaveFile;

public class PlayerStateSceneTests : PlayerStateTestBase
{
    /// <summary>
    /// Filled at the moment of the callback, so (true, 500) proves that the file was written and
    /// the coins set before the app was reported open.
    /// </summary>
    private readonly List<(bool fileExisted, int coinsInMemory)> _appOpened = new();

    public PlayerStateSceneTests() => ListenAndRegister();

    private void ListenAndRegister()
    {
        SetData.appOpened = () => _appOpened.Add((File.Exists(SavePath), LoadPlayerData.coins));
        host.Register("Start", scene =>
        {
            scene.activationOrder.Add(typeof(SavePlayerData));
            var root = new GameObject("PlayerState");
            root.AddComponent<SavePlayerData>();
            root.AddComponent<LoadPlayerData>();
            root.AddComponent<SetData>();
        });
    }

    /// <summary>
    /// Goes past LoadPlayerData, so the file can be checked without changing the state in memory.
    /// </summary>
    private static PlayerData ReadFile(string path) => PlayerDataReader.Read(new MemoryStream(File.ReadAllBytes(path)));

    [Fact]
    public void First_start_writes_the_starting_values_then_reports_the_app_opened()
    {
        host.LoadScene("Start");

        var file = ReadFile(SavePath);
        AssertFirstStartValues(file);
        Assert.Null(file.storedGameShopDesignInventoryBackgrounds);
        // The bytes match the standard serializer's output for the state, so file and memory agree
        // in all record members, not just those checked above.
        Assert.Equal(ReferenceSerializer.SerializeAsSaveFile(LoadPlayerData.Capture()), File.ReadAllBytes(SavePath));
        Assert.Equal([(true, 500)], _appOpened);
    }

    [Fact]
    public void Later_start_loads_the_file_and_changes_nothing_but_still_reports_the_app_opened()
    {
        // Set on a bare process-start state, so playerLifes is saved as 0 and a wrong refill at
        // the next start would show.
        LoadPlayerData.coins = 77;
        LoadPlayerData.boosterFT = 1;
        LoadPlayerData.userName = "quill";
        Assert.True(SavePlayerData.Save());
        var bytes = File.ReadAllBytes(SavePath);
        NewProcess();
        ListenAndRegister();

        host.LoadScene("Start");

        Assert.Equal((77, 1, "quill"), (LoadPlayerData.coins, LoadPlayerData.boosterFT, LoadPlayerData.userName));
        Assert.Equal(0, LoadPlayerData.playerLifes); // not refilled by the first-start values
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
        Assert.Equal([(true, 77)], _appOpened);
    }

    /// <summary>
    /// False is also the starting value, so the true case shows that the answer is kept, and the
    /// false case that a start does not turn consent on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_later_start_keeps_the_advert_consent_the_save_holds(bool agreed)
    {
        LoadPlayerData.optInPerAds = agreed;
        Assert.True(SavePlayerData.Save());
        NewProcess();
        ListenAndRegister();

        host.LoadScene("Start");

        Assert.Equal(agreed, LoadPlayerData.optInPerAds);
        Assert.Equal(agreed, ReadFile(SavePath).storedOptInPerAds);
    }

    /// <summary>
    /// The unreadable bytes move to a file of their own, then the start runs as a first one and
    /// saves the starting values under the normal name.
    /// </summary>
    [Fact]
    public void Damaged_file_at_start_up_leaves_a_playable_first_start_and_keeps_the_damaged_file()
    {
        File.WriteAllBytes(SavePath, [0, 1, 0, 0, 0, 0xFF]);

        host.LoadScene("Start");

        AssertFirstStartValues(LoadPlayerData.Capture());
        AssertFirstStartValues(ReadFile(SavePath));
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF }, File.ReadAllBytes(Assert.Single(FilesAside())));
        Assert.Equal([(true, 500)], _appOpened);
    }

    /// <summary>
    /// The first writer holds the static instance. The second finds it taken and removes its whole
    /// game object, not just the component.
    /// </summary>
    [Fact]
    public void Second_writer_destroys_its_own_object_and_the_first_stays_registered()
    {
        host.Register("TwoWriters", _ =>
        {
            new GameObject("Writer1").AddComponent<SavePlayerData>();
            new GameObject("Writer2").AddComponent<SavePlayerData>();
        });
        host.LoadScene("TwoWriters");

        Assert.Same(host.Get<SavePlayerData>("Writer1"), SavePlayerData.instance);
        Assert.Null(host.Find("Writer2"));
    }

    [Fact]
    public void Delete_data_removes_only_the_file_and_is_harmless_without_one()
    {
        var loader = new GameObject("Loader").AddComponent<LoadPlayerData>();
        // No file exists yet, so this call passes by not throwing.
        loader.DeleteData();

        LoadPlayerData.coins = 42;
        Assert.True(SavePlayerData.Save());
        loader.DeleteData();

        Assert.False(File.Exists(SavePath));
        Assert.Equal(42, LoadPlayerData.coins);
    }

    /// <summary>
    /// A file removed by DeleteData makes the next scene load a first start, even within one
    /// process. Coins have a starting value, so 42 becomes 500.
    /// </summary>
    [Fact]
    public void After_delete_data_the_next_start_writes_the_starting_values_over_the_state()
    {
        LoadPlayerData.coins = 42;
        LoadPlayerData.completedGames = 3;
        Assert.True(SavePlayerData.Save());
        host.LoadScene("Start");
        host.Get<LoadPlayerData>("PlayerState").DeleteData();

        host.LoadScene("Start");

        var file = ReadFile(SavePath);
        Assert.Equal(500, file.storedCoins);
        Assert.Equal(3, file.storedCompletedGames); // no first-start value: the state's value stays
        Assert.Single(_appOpened); // the same process: the app opened once
    }
}
