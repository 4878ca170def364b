/*
 * Runs small UI components one at a time in a headless host, with a scene that holds little more
 * than the component itself. Build registers and loads that scene and hands the live component
 * back; the test then steps frames or seconds and reads the scrollbar or the transform. xUnit
 * creates a new instance of the class for each test case, so no host or scene is shared between
 * them.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.UI;

namespace Quorvel.Tests.Menu;

/// <summary>The scrollbar setters, the layout-settle step and the two background scrollers.</summary>
public sealed class ScreenUtilityTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The component is created inside the scene callback and captured in c, so the return value
    /// relies on LoadScene having run that callback. The setup action runs right after the
    /// component is added, and stepOnce is false so that tests count frames from zero.
    /// </summary>
    private T Build<T>(Action<GameObject, T>? setup = null) where T : Component, new()
    {
        T c = null!;
        _host.Register("U", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var g = new GameObject("Thing", canvas);
            g.transform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 400));
            g.AddComponent<Scrollbar>();
            c = g.AddComponent<T>();
            setup?.Invoke(g, c);
        });
        _host.LoadScene("U", stepOnce: false);
        return c;
    }

    [Theory]
    [InlineData(0f, 1)]      // a target of 0 is reached before the first frame
    [InlineData(0.5f, 61)]   // half of the target per second at speed 1
    public void SetScrollbarValue_runs_up_to_its_target_then_stops(float target, int frames)
    {
        var c = Build<SetScrollbarValue>((_, s) => { s.value = target; s.scrollSpeed = 1; });
        _host.Step(frames);
        Assert.True(c.hasSet);
        var bar = c.GetComponent<Scrollbar>()!;
        // The last step may carry the bar slightly past the target, so up to 0.01 above it is
        // accepted, but nothing below.
        Assert.InRange(bar.value, target, target + 0.01f);
        // Once hasSet is true the component must leave the bar alone, so a value written by hand
        // survives ten more frames.
        bar.value = 0;
        _host.Step(10);
        Assert.Equal(0f, bar.value);
    }

    [Fact]
    public void SetSizeScrollbar_holds_the_handle_size_every_frame()
    {
        var c = Build<SetSizeScrollbar>((_, s) => { s.size = 0.3f; s.setScrollbar = false; });
        _host.Step();
        var bar = c.GetComponent<Scrollbar>()!;
        Assert.Equal(0.3f, bar.size);
        // Unlike the value setter, this one keeps writing: 0.9 is back at 0.3 one frame later.
        bar.size = 0.9f;
        _host.Step();
        Assert.Equal(0.3f, bar.size);
    }

    [Fact]
    public void ContentSizeFitterController_places_the_content_after_a_fifth_of_a_second()
    {
        var c = Build<ContentSizeFitterController>((_, s) => s.position = new Vector2(10, -40));
        // The two checks sit on either side of the 0.2 s delay, at 0.15 s and 0.25 s.
        _host.StepSeconds(0.15f);
        Assert.Equal(Vector2.Zero, c.transform.anchoredPosition);
        _host.StepSeconds(0.1f);
        Assert.Equal(new Vector2(10, -40), c.transform.anchoredPosition);
    }

    [Fact]
    public void Background_scrollers_move_with_game_time_and_wrap_every_tile()
    {
        var bg = Build<BGScroller>((_, s) => { s.tileSize = 100; s.scrollSpeed = 40; });
        _host.StepSeconds(1f);
        Assert.InRange(bg.transform.position.X, 39f, 41.5f);
        _host.StepSeconds(2f);                       // 120 scrolled: one tile and 20
        Assert.InRange(bg.transform.position.X, 19f, 21.5f);

        Assert.Equal(30f, ParallaxScrolling.Repeat(130, 100));
        // A negative offset wraps up into the range, so -30 with a length of 100 gives 70.
        Assert.Equal(70f, ParallaxScrolling.Repeat(-30, 100));
        // A length of 0 must give 0; a plain float remainder would give NaN.
        Assert.Equal(0f, ParallaxScrolling.Repeat(5, 0));
    }
}
