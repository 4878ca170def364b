using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Tests.Game;

namespace Quorvel.Tests.Frames;

/// <summary>
/// A settled screen allocates nothing frame after frame: garbage made every frame turns into collections that the
/// player sees as hitches. Bytes are counted on the test's own thread, which is the thread that runs the frames.
/// </summary>
public sealed class FrameAllocationTests
{
    private const int Frames = 120;

    // A store answering on its worker threads would post its continuations into the counted frames.
    private static void Offline(Runtime rt) => rt.State<Quorvel.Core.GameProcess>().platform.cloud = new Online.OfflineCloud();

    private static long BytesOver(HeadlessHost host, int frames)
    {
        host.Step(frames); // first use of every path: caches filled, lists grown
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_idle_menu_allocates_nothing_per_frame()
    {
        using var game = new GameHost(configure: Offline);
        game.host.LoadScene(MainMenuSceneBuilder.SceneName);
        game.host.StepSeconds(4); // the tabs have slid in and the message board has finished revealing itself
        Assert.Equal(0, BytesOver(game.host, Frames));
    }

    [Fact]
    public void A_run_in_the_game_scene_allocates_nothing_per_frame()
    {
        using var game = new GameHost(configure: Offline);
        game.StartGame();
        LoadPlayerData.timePerRound = 1e6f; // the round does not end while frames are counted
        game.host.Step(30);
        Assert.Equal(0, BytesOver(game.host, Frames));
    }
}
