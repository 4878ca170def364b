/*
 * Starts the run in windows of several shapes and checks where its groups stand, what a turn of
 * the window keeps, and that keys and play text are big enough. Tests that look for layout
 * findings first take a baseline from a portrait host brought to the same moment, dispose it, and
 * then start the host under test. Group places are compared as arrays of rectangles in the order
 * of Groups, and a frame is stepped after a window change before they are read again.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Scenes;
using Quorvel.Tests.Game;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Look;

/// <summary>The run on a landscape canvas: where its groups go, what a change of shape keeps, and what a player can read and hit.</summary>
public sealed class LandscapeRunTests
{
    /// <summary>
    /// The window is set before the game starts, so the run begins in that shape. The caller
    /// disposes the host.
    /// </summary>
    private static GameHost Started(int windowWidth, int windowHeight)
    {
        var g = new GameHost();
        g.host.SetWindow(windowWidth, windowHeight);
        g.StartGame();
        return g;
    }

    private static string Findings(List<LayoutFinding> f) => string.Join("\n", f);

    // What the portrait screen already shows (its own text and overlap work is apart from the shape); landscape adds nothing to it.
    // One host at a time: the game's process-wide state belongs to the newest runtime.
    private static List<LayoutFinding> Portrait(Action<GameHost>? then = null)
    {
        // The optional step runs after the start and before the walk. It should bring the portrait
        // screen to the state the landscape one will be compared in, or the difference in state
        // shows up as new findings.
        using var g = new GameHost();
        g.StartGame();
        then?.Invoke(g);
        return LayoutWalk.Walk(g.rt);
    }

    private static void NoNewFindings(GameHost g, List<LayoutFinding> baseline)
    {
        var added = LayoutWalk.NewIn(LayoutWalk.Walk(g.rt), baseline);
        Assert.True(added.Count == 0, Findings(added));
    }

    /// <summary>
    /// A name added here must exist in the game scene and also keep its exact place through a turn
    /// to landscape and back.
    /// </summary>
    private static readonly string[] Groups = { "GamePanelTop", "GamePanelBottom", "Entry", "Q", "RET_Return", "Buckets", "C_PA" };

    /// <summary>
    /// ToArray reads the rectangles at once; a lazy query would read them after the turn and
    /// compare the new layout with itself.
    /// </summary>
    private static Rect[] RectsOf(GameHost g) => Groups.Select(n => g.host.Get(n).transform.worldRect).ToArray();

    /// <summary>
    /// The last case is only 1.25 times as wide as it is tall, and still has to get the landscape
    /// layout.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(2560, 1080)]
    [InlineData(900, 720)]
    public void In_a_wide_window_the_board_and_buckets_stand_beside_the_entry_and_keyboard(int w, int h)
    {
        var baseline = Portrait();
        using var g = Started(w, h);
        var c = g.rt.ui.canvas;
        Assert.Equal(CanvasShape.Landscape, c.shape);
        var board = g.host.Get("Buckets").transform.worldRect;
        var keys = g.host.Get("Keyboard").transform.worldRect;
        var entry = g.host.Get("Entry").transform.worldRect;
        Assert.True(board.xMax <= keys.xMin && board.xMax <= entry.xMin, $"buckets {board} left of keyboard {keys} and entry {entry}");
        Assert.True(keys.yMax > 0 && board.yMin < c.height, "both columns are on the canvas");
        NoNewFindings(g, baseline);
    }

    [Fact]
    public void A_tall_window_keeps_the_portrait_layout_exactly()
    {
        Rect[] before;
        using (var untouched = new GameHost())
        {
            untouched.StartGame();
            before = RectsOf(untouched);
        }
        using var tall = Started(405, 720);
        Assert.Equal(CanvasSize.Portrait, tall.rt.ui.canvas);
        // The same rectangles as a host never given a window.
        Assert.Equal(before, RectsOf(tall));
    }

    [Fact]
    public void A_change_of_shape_mid_run_keeps_the_entry_the_clock_and_the_open_pause_card()
    {
        // The same wait, two seconds and pause as the run below, so the open card's own findings
        // are already in the baseline.
        var baseline = Portrait(p => { p.host.StepUntil(() => p.controller.isActive, 10); p.host.StepSeconds(2); Assert.True(p.host.Click("C_PA")); p.host.Step(2); });
        using var g = Started(405, 720);
        var portrait = RectsOf(g);
        g.TapKeys("ST");
        var typed = g.entry;
        Assert.True(g.host.StepUntil(() => g.controller.isActive, 10), "the mode's clock runs");
        g.host.StepSeconds(2);
        Assert.True(g.host.Click("C_PA"), "pause");
        g.host.Step(2);
        var pause = g.host.Get("PausePanel");
        Assert.True(pause.activeInHierarchy);
        // Read while paused, so even the frame stepped after the turn must leave both timers
        // exactly as they are.
        var clock = (g.controller.timer, g.controller.gameTimer);

        g.host.SetWindow(1366, 768);
        Assert.Equal(CanvasShape.Landscape, g.rt.ui.canvas.shape);
        g.host.Step();
        Assert.Equal(typed, g.entry);
        Assert.Equal(clock, (g.controller.timer, g.controller.gameTimer));
        Assert.True(pause.activeInHierarchy, "the pause card is still open");
        var card = pause.FindChild("Card")!.transform.worldRect;
        Assert.True(card.xMin >= 0 && card.xMax <= g.rt.ui.canvas.width && card.yMin >= 0 && card.yMax <= g.rt.ui.canvas.height, $"card {card} on the canvas");
        NoNewFindings(g, baseline);

        // Resumed in landscape, the clock goes on from where it stood and the typed letters are still there.
        Assert.True(g.host.Click("C_PL_Resume"), "resume on the landscape card");
        g.host.StepSeconds(1);
        // The pair differs as soon as one of the two timers has moved.
        Assert.NotEqual(clock, (g.controller.timer, g.controller.gameTimer));
        Assert.Equal(typed, g.entry);
        Assert.True(g.host.Click("E"), "a key in the right column takes a click");
        Assert.Equal(typed + "E", g.entry, ignoreCase: true);

        // And back: every group is where the portrait layout had it.
        g.host.SetWindow(405, 720);
        g.host.Step();
        Assert.Equal(portrait, RectsOf(g));
    }

    [Fact]
    public void A_mode_card_that_comes_in_after_a_change_of_shape_lands_on_the_canvas_and_takes_its_button()
    {
        var baseline = Portrait(p => p.RunOutTheClock());
        using var g = Started(1280, 720);
        g.RunOutTheClock();
        var card = g.host.Get("EasyModeCompletePanel").transform.worldRect;
        var c = g.rt.ui.canvas;
        Assert.True(card.xMin >= 0 && card.xMax <= c.width && card.yMin >= 0 && card.yMax <= c.height, $"card {card} on {c}");
        NoNewFindings(g, baseline);
        // Turned tall while the card is up: it is centred on the portrait canvas, and its button still works.
        g.host.SetWindow(405, 720);
        g.host.Step();
        // Half of a portrait canvas 1080 wide, compared to one decimal place.
        Assert.Equal(540, g.host.Get("EasyModeCompletePanel").transform.worldRect.center.X, 1);
        g.Continue("C_MM_Next");
        Assert.True(g.host.StepUntil(() => g.controller.isActive, 10), "the next mode runs");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    public void At_laptop_sizes_keys_are_at_least_48_window_pixels_and_play_text_at_least_14(int w, int h)
    {
        using var g = Started(w, h);
        var c = g.rt.ui.canvas;
        // The smaller ratio is the scale at which the whole canvas fits in the window, so sizes
        // below are what the player sees.
        var windowPerCanvas = MathF.Min(w / c.width, h / c.height);
        foreach (var key in new[] { "Q", "M", "RET_Return", "DEL_Backspace", "LAW_LastWord", "B_FT", "C_PA" })
        {
            var r = g.host.Get(key).transform.worldRect;
            Assert.True(r.width * windowPerCanvas >= 48 && r.height * windowPerCanvas >= 48, $"{key} is {r.width * windowPerCanvas:0}x{r.height * windowPerCanvas:0} window px");
        }
        foreach (var d in g.rt.ui.drawList)
        {
            if (d.kind != DrawKind.Text || string.IsNullOrWhiteSpace(d.run.text) || d.source is not { activeInHierarchy: true } src) continue;
            // Only text in the two play panels has to reach 14 px; other text on the screen is
            // passed over.
            if (!IsUnder(src, "GamePanelTop") && !IsUnder(src, "GamePanelBottom")) continue;
            // The first row's length gives the scale even for rotated text: a row of (0.6, 0.8)
            // scales by 1, though M11 alone says 0.6.
            var scale = new Vector2(d.world.M11, d.world.M12).Length();
            var px = d.run.size * scale * windowPerCanvas;
            Assert.True(px >= 14, $"\"{d.run.text}\" at {LayoutWalk.PathOf(src)} is {px:0.0} window px");
        }
    }

    private static bool IsUnder(GameObject g, string name)
    {
        for (var p = g; p != null; p = p.parent) if (p.name == name) return true;
        return false;
    }
}
