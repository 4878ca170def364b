/*
 * Compares a scene started through FirstFrameAhead with the same scene loaded and ticked directly,
 * using a separate game for each. Join is the hand-over point: results are read only after it, and
 * a failure on the worker surfaces there.
 */
using Quorvel.Desktop;
using Quorvel.Engine;
using Quorvel.Tests.Game;

namespace Quorvel.Tests.Desktop;

/// <summary>The first scene built, and its first frames run, on a worker while the window opens, then handed back.</summary>
public sealed class FirstFrameAheadTests
{
    /// <summary>
    /// Flattening each draw command to text lets two runtimes be compared by value, in drawing
    /// order.
    /// </summary>
    private static List<string> Picture(Runtime rt) =>
        rt.ui.drawList.Select(d => $"{d.kind} {d.world} {d.rect} {d.color} {d.fillAmount} {d.clip} {d.run} {d.source?.name}").ToList();

    [Theory]
    [InlineData(GameSetup.DefaultScene, 1)]
    [InlineData("GameScene", 1)]
    [InlineData("GameScene", 3)]
    public void A_first_frame_run_on_the_worker_draws_what_the_same_frame_on_the_main_thread_draws(string scene, int frames)
    {
        List<string> inline;
        int inlineFrames;
        using (var g = GameFixtures.OfflineFixtureGame())
        {
            g.rt.scenes.LoadScene(scene);
            for (var i = 0; i < frames; i++) g.rt.Tick(0);
            inline = Picture(g.rt);
            inlineFrames = g.rt.time.frameCount;
        }

        using (var g = GameFixtures.OfflineFixtureGame())
        {
            var seen = new List<int>();
            var before = false;
            using var ahead = FirstFrameAhead.Start(g.rt, scene, frames, () => before = true, rt => seen.Add(rt.time.frameCount));
            ahead.Join();
            Assert.True(before);
            // The callback sees the count before its frame is added: if the direct run ends at N
            // after 3 frames, it sees N-3, N-2 and N-1.
            Assert.Equal(Enumerable.Range(0, frames).Select(i => inlineFrames - frames + i), seen);
            Assert.Equal(inlineFrames, g.rt.time.frameCount);
            // Two empty pictures would also be equal and prove nothing.
            Assert.NotEmpty(inline);
            Assert.Equal(inline, Picture(g.rt));
        }
    }

    [Fact]
    public void A_failure_on_the_worker_before_the_scene_is_thrown_where_the_window_takes_the_frame_back()
    {
        using var h = new HeadlessHost();
        var built = false;
        h.Register("Plain", _ => built = true);
        var ticked = false;
        using var ahead = FirstFrameAhead.Start(h.runtime, "Plain", 1, () => throw new InvalidDataException("no audio settings"), _ => ticked = true);
        // Assert.Throws needs the exact type, so the exception must arrive unwrapped, not inside
        // an AggregateException.
        var e = Assert.Throws<InvalidDataException>(ahead.Join);
        Assert.Equal("no audio settings", e.Message);
        Assert.False(built);
        Assert.False(ticked); // no frame runs on a scene that was not built
        ahead.Join(); // taken back once; the second call has nothing to report
    }
}
