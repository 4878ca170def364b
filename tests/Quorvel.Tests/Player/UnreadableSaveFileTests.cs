/*
 * Feeds the loader save files damaged in many ways and checks that the player can go on and the
 * damaged bytes are not lost. GoodFile builds a valid file, and s_badFiles derives broken variants
 * from it or makes files of another kind. A load that finds such a file must report Unreadable,
 * move the file aside unchanged and set first-start values; if it cannot be moved, saving must
 * refuse to replace it. LoadPlayerData and SaveFileStore hold static state, so the order of
 * assignments and loads within a test matters.
 */
namespace Quorvel.Tests.Player;

using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Player.SaveFile;

public class UnreadableSaveFileTests : PlayerStateTestBase
{
    /// <summary>
    /// Planted as a list's version number so that the list's record can be found by these four
    /// bytes in the file.
    /// </summary>
    private const int ListVersionMark = 0x5A6B7C01;

    private static byte[] GoodFile() => InAnotherProcess(() =>
    {
        SetData.ApplyStartingValues(new SetData());
        LoadPlayerData.gameShopDesignInventoryBackgrounds = [new("PURCHASE_DESIGN_BACKGROUND_A", true, true), new("PURCHASE_DESIGN_BACKGROUND_B", false, false)];
        DesignListInternals.SetVersion(LoadPlayerData.gameShopDesignInventoryBackgrounds, ListVersionMark);
        LoadPlayerData.coins = 1234;
        return PlayerDataWriter.ToBytes(LoadPlayerData.Capture());
    });

    /// <summary>
    /// Functions rather than arrays: a variant is built when a test asks for it, and its bytes can
    /// be altered in place without affecting another.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> s_badFiles = new()
    {
        ["empty"] = () => [],
        ["not the format"] = () => "coins=500\nlives=4\n"u8.ToArray(),
        ["cut short"] = () => GoodFile()[..(GoodFile().Length * 2 / 3)],
        ["end record missing"] = () => GoodFile()[..^1],
        ["another root type"] = () => ReferenceSerializer.Serialize(new List<string> { "PlayerData" }),
        ["record of another class"] = () => ReferenceSerializer.Serialize(new GameShopDesignInventory("PlayerData", true, true)),
        ["a member renamed"] = () =>
        {
            var b = GoodFile();
            var at = b.AsSpan().IndexOf("storedCoins"u8);
            // Index 6 is the "C", so the name becomes "storedXoins". Its length is unchanged,
            // which leaves the rest of the file well formed and only the name wrong.
            b[at + 6] = (byte)'X';
            return b;
        },
        ["a member of another type"] = () =>
        {
            var b = GoodFile();
            // The member types follow the names: storedDataSet is a Boolean (00 01); make it an Int32.
            var at = b.AsSpan().IndexOf("storedGameShopDesignInventoryThemes"u8) + "storedGameShopDesignInventoryThemes"u8.Length;
            // 8 is the format's code for Int32, in place of 1 for Boolean. The offset depends on
            // the order and types of the stored members, so it must be worked out again if the
            // layout changes.
            b[at + 42] = 8;
            return b;
        },
        ["a list's count beyond its items"] = () =>
        {
            var b = GoodFile();
            var at = b.AsSpan().IndexOf(BitConverter.GetBytes(ListVersionMark)); // _size comes right before _version
            // The list holds 2 items but now claims 200; a reader that trusted the count would run
            // past the end of its array.
            BitConverter.GetBytes(200).CopyTo(b, at - 4);
            return b;
        },
    };

    public static TheoryData<string> BadFileNames => new(s_badFiles.Keys);

    [Theory]
    [MemberData(nameof(BadFileNames))]
    public void Unreadable_file_is_moved_aside_and_the_game_starts_as_on_a_first_start(string kind)
    {
        var bad = s_badFiles[kind]();
        File.WriteAllBytes(SavePath, bad);
        // Neither value is a first-start one, so either would show if the failed load left old
        // state behind.
        LoadPlayerData.coins = 99;
        LoadPlayerData.completedGames = 7; // no first-start value: back to its process-start value

        Assert.Equal(LoadResult.Unreadable, LoadPlayerData.Load());

        var aside = Assert.Single(FilesAside());
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Equal(0, LoadPlayerData.completedGames);
        AssertFirstStartValues(LoadPlayerData.Capture());
        // The error must name the moved file, or nobody could tell from the log where the old save
        // went.
        Assert.Contains(Log.recent, e => e.level == LogLevel.Error && e.message.Contains(Path.GetFileName(aside)));

        // The new file holds the first-start values and loads.
        Assert.Equal(LoadResult.Loaded, LoadPlayerData.Load());
        AssertFirstStartValues(LoadPlayerData.Capture());
    }

    [Fact]
    public void Every_cut_of_a_good_file_is_rejected_by_the_reader()
    {
        var good = GoodFile();
        // Runs from the empty file to one byte short of the whole. The kind of exception is left
        // open; what matters is that no cut is taken for a complete save.
        for (var length = 0; length < good.Length; length++)
        {
            var cut = good[..length];
            Assert.ThrowsAny<Exception>(() => PlayerDataReader.Read(new MemoryStream(cut)));
        }
    }

    [Fact]
    public void No_damaged_byte_makes_the_load_throw_or_lose_the_file()
    {
        var memory = new MemoryFileSystem();
        var good = GoodFile();
        var unreadable = 0;
        for (var i = 0; i < good.Length; i++)
        {
            var damaged = (byte[])good.Clone();
            // XOR with a value other than zero changes every byte it meets: 0x00 becomes 0xA5 and
            // 0x01 becomes 0xA4.
            damaged[i] ^= 0xA5;
            memory.files.Clear();
            memory.files[SavePath] = damaged;
            NewProcess(); // each file as read by a new process
            // Assigned after NewProcess, so that the load uses the memory files whatever that call
            // resets.
            SaveFileStore.fileSystem = memory;

            var result = LoadPlayerData.Load();

            if (result == LoadResult.Unreadable)
            {
                unreadable++;
                Assert.Equal(damaged, Assert.Single(memory.files, f => f.Key.Contains(".unreadable-")).Value);
                Assert.Equal(500, LoadPlayerData.coins);
            }
            else
            {
                // Damage inside a plain value, such as a coin count, can still give a valid file,
                // so loading is accepted here; any other result is not.
                Assert.Equal(LoadResult.Loaded, result);
            }
        }
        // Keeps the loop from passing with a reader that accepts nearly everything.
        Assert.True(unreadable > good.Length / 2, $"only {unreadable} of {good.Length} damaged files were rejected");
    }

    [Fact]
    public void File_that_cannot_be_moved_aside_is_never_overwritten()
    {
        var bad = s_badFiles["cut short"]();
        File.WriteAllBytes(SavePath, bad);
        // With FolderSync both the write and the rename would succeed, so if the file is unchanged
        // after Save, the store itself held back from replacing it.
        SaveFileStore.fileSystem = new FaultyFileSystem(SaveStep.FolderSync) { failMoveAside = true };

        Assert.Equal(LoadResult.Unreadable, LoadPlayerData.Load());
        Assert.Equal(500, LoadPlayerData.coins); // playable
        LoadPlayerData.coins = 10;
        Assert.False(SavePlayerData.Save());
        Assert.Equal(bad, File.ReadAllBytes(SavePath));

        // Once someone has taken the file away, saving works again.
        File.Delete(SavePath);
        SaveFileStore.fileSystem = SaveFileSystem.Instance;
        Assert.True(SavePlayerData.Save());
        LoadPlayerData.Load();
        // The coins set before the refused save were kept in memory and reached the disk with the
        // first save that worked.
        Assert.Equal(10, LoadPlayerData.coins);
    }

    [Fact]
    public void Two_unreadable_files_in_the_same_second_are_both_kept()
    {
        // The loads follow each other so closely that both files normally get the same time in
        // their names; the second must then find a free name instead of failing or replacing the
        // first.
        File.WriteAllBytes(SavePath, [1, 2, 3]);
        LoadPlayerData.Load();
        File.WriteAllBytes(SavePath, [4, 5, 6]);
        LoadPlayerData.Load();

        var kept = FilesAside().Select(File.ReadAllBytes).ToList();
        Assert.Equal(2, kept.Count);
        Assert.Contains(kept, b => b.SequenceEqual(new byte[] { 1, 2, 3 }));
        Assert.Contains(kept, b => b.SequenceEqual(new byte[] { 4, 5, 6 }));
    }
}
