/*
 * Static-looking game state really lives in a GameProcess held by the current runtime, and these
 * tests prove the separation. ChangeEveryGroup alters values across several classes, Sample reads
 * them back, and ProcessStart is what an untouched process must show.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Shop;

namespace Quorvel.Tests.Core;

/// <summary>The game's process state belongs to the runtime: a new runtime is a fresh process, and two side by side share nothing.</summary>
public sealed class GameProcessTests : IDisposable
{
    /// <summary>
    /// Created before each test, so the static members already refer to this runtime's process.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds to collections as well as setting plain values, so a list shared between processes
    /// would be noticed.
    /// </summary>
    private static void ChangeEveryGroup()
    {
        ReferencesMaster._gameControllerTag = "GC";
        ReferencesMaster.score = 5;
        ReferencesMaster.HINTED_WORD = "quill";
        ReferencesMaster.listOfAllValidWords.Add("quill");
        LoadPlayerData.coins = 77;
        SaveFileStore.saveProblem = "the disk is full";
        GameShopConstants.BACKGROUND_PLAIN_RED = "changed";
        ContentManagementSystemMaster._costCoinsBooster1 = 9;
        Firebase_DatabaseService.lastTenTotalScore.Add(1);
        SetData.appOpened = () => { };
    }

    private static object?[] Sample() =>
    [
        ReferencesMaster._gameControllerTag, ReferencesMaster.score, ReferencesMaster.HINTED_WORD, ReferencesMaster.listOfAllValidWords.Count,
        LoadPlayerData.coins, SaveFileStore.saveProblem, GameShopConstants.BACKGROUND_PLAIN_RED, ContentManagementSystemMaster._costCoinsBooster1,
        Firebase_DatabaseService.lastTenTotalScore.Count, SetData.appOpened,
    ];

    /// <summary>
    /// Compared with Sample item by item, so both must keep the same order and length.
    /// </summary>
    private static readonly object?[] ProcessStart = ["", 0, null, 0, 0, null, "PURCHASE_DESIGN_BACKGROUND_PLAIN_RED", 0, 0, null];

    [Fact]
    public void A_new_runtime_starts_a_fresh_game_process()
    {
        ChangeEveryGroup();
        // Shows the changes were visible first; otherwise the final check could pass with nothing
        // to reset.
        Assert.NotEqual(ProcessStart, Sample());

        using var next = new HeadlessHost();

        Assert.Equal(ProcessStart, Sample());
    }

    [Fact]
    public void A_process_beside_this_one_changes_nothing_here()
    {
        // The sample is taken inside the other flow, where the changed values can be seen.
        var theirs = OtherFlow.Run(() => { ChangeEveryGroup(); return Sample(); });

        Assert.NotEqual(ProcessStart, theirs);
        Assert.Equal(ProcessStart, Sample());
        Assert.Same(GameProcess.current, _host.runtime.State<GameProcess>());
    }
}
