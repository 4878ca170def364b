/*
 * Opens the menu in wide windows and checks that the landscape layout adds no layout findings to
 * the portrait one, keeps text readable and controls big enough, and can be turned back to
 * portrait unchanged. The tab and dialog tests measure a portrait host first, dispose it, then
 * open a wide host and compare, because live hosts would share process-wide state. Menu brings a
 * host to a settled tab, and LayoutWalk and ContrastWalk then inspect what it drew. Minimum sizes
 * are in window pixels, so canvas measures are first multiplied by WindowPerCanvas.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Scenes;
using Quorvel.Tests.Menu;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Look;

/// <summary>The menu on a landscape canvas: the tabs as a rail, each tab's panel beside it, readable and reachable.</summary>
public sealed class LandscapeMenuTests
{
    // The tab bar's command and the panel it shows.
    private static readonly (string tab, string panel)[] Tabs =
    {
        ("LOAD_HOME_PANEL_BUTTON", "HomePanel"), ("LOAD_MAIN_MENU_PANEL_BUTTON", "MainMenuPanel"), ("LOAD_STATS_PANEL_BUTTON", "StatsPanel"),
        ("LOAD_LEADERBOARD_PANEL_BUTTON", "LeaderboardPanel"), ("LOAD_GAME_SHOP_PANEL_BUTTON", "GameShopPanel"),
    };

    /// <summary>
    /// Has to stay below Tabs: static fields are initialised in the order they are written, and
    /// Cases reads Tabs, which would still be null if this came first.
    /// </summary>
    public static readonly TheoryData<int, int, string, string> TabsAtSizes = Cases();

    /// <summary>
    /// Crosses three window sizes with five tabs, so the theory runs 15 times.
    /// </summary>
    private static TheoryData<int, int, string, string> Cases()
    {
        var d = new TheoryData<int, int, string, string>();
        foreach (var (w, h) in new[] { (1280, 720), (1366, 768), (2592, 1080) })
            foreach (var (tab, panel) in Tabs)
                d.Add(w, h, tab, panel);
        return d;
    }

    /// <summary>
    /// A width of 0 leaves the host's own default window, which is how the portrait baselines are
    /// taken. The window is set before the menu opens, so the menu comes up in that shape instead
    /// of being turned later. The caller disposes the host.
    /// </summary>
    private static MenuHost Menu(int w, int h, string tab)
    {
        var m = new MenuHost();
        if (w > 0) m.host.SetWindow(w, h);
        m.OpenMenu();
        m.Click(tab);
        m.Settle();
        return m;
    }

    // One host at a time: the game's process-wide state belongs to the newest runtime.
    private static List<LayoutFinding> Portrait(string tab)
    {
        using var m = Menu(0, 0, tab);
        return LayoutWalk.Walk(m.host.runtime);
    }

    /// <summary>
    /// Walks up from the object itself, so an object bearing the name counts as under it.
    /// </summary>
    private static bool IsUnder(GameObject g, string name)
    {
        for (var p = g; p != null; p = p.parent) if (p.name == name) return true;
        return false;
    }

    /// <summary>
    /// The smaller of the two ratios, the scale at which the whole canvas fits in the window. A
    /// canvas twice the window's width and 1.5 times its height gives 0.5, not 0.67.
    /// </summary>
    private static float WindowPerCanvas(Runtime rt, int w, int h) => MathF.Min(w / rt.ui.canvas.width, h / rt.ui.canvas.height);

    [Theory]
    [MemberData(nameof(TabsAtSizes))]
    public void Each_tab_in_a_wide_window_stands_beside_the_rail_with_nothing_broken_small_or_hard_to_hit(int w, int h, string tab, string panel)
    {
        var baseline = Portrait(tab);
        int[]? portraitLines = null;
        // Only the home panel is checked for message lines. This second portrait host is disposed
        // at the end of the statement, before the wide one is made.
        if (panel == "HomePanel")
            using (var p = Menu(0, 0, tab)) portraitLines = BoardLines(p);
        using var m = Menu(w, h, tab);
        var rt = m.host.runtime;
        var c = rt.ui.canvas;
        Assert.Equal(CanvasShape.Landscape, c.shape);
        Assert.True(m.Shown(panel), $"{panel} is shown");

        var added = LayoutWalk.NewIn(LayoutWalk.Walk(rt), baseline);
        Assert.True(added.Count == 0, string.Join("\n", added));
        Unreadable(rt);
        // The message board types its text in over time: every message, whole, takes no more lines than in portrait.
        if (portraitLines != null) Assert.Equal(portraitLines, BoardLines(m));

        // The rail: every tab on the left edge, one under another, the panel to its right.
        var rail = m.host.Get("TabBar").transform.worldRect;
        Assert.True(rail.xMin <= 0.5f && rail.height >= c.height - 1 && rail.width < c.width / 4, $"rail {rail} on {c}");
        var tabs = Tabs.Select(t => m.host.Get(t.tab).transform.worldRect).ToList();
        for (var i = 0; i < tabs.Count; i++)
        {
            Assert.True(tabs[i].xMin >= rail.xMin - 1 && tabs[i].xMax <= rail.xMax + 1, $"{Tabs[i].tab} {tabs[i]} in the rail {rail}");
            // Passes whether the tab lies above or below the one before it, so the direction of
            // the y axis does not matter. An overlap of up to one canvas unit is let through.
            if (i > 0) Assert.True(tabs[i].yMin >= tabs[i - 1].yMax - 1 || tabs[i].yMax <= tabs[i - 1].yMin + 1, $"{Tabs[i].tab} apart from the tab before");
        }
        var shown = m.host.Get(panel).transform.worldRect;
        Assert.True(shown.xMin >= rail.xMax - 1 && shown.xMax <= c.width + 1, $"{panel} {shown} right of the rail");

        var scale = WindowPerCanvas(rt, w, h);
        var canvasRect = new Rect(0, 0, c.width, c.height);
        foreach (var s in m.host.runtime.scenes.activeScene.AllObjects().Select(o => o.GetComponent<Selectable>()).OfType<Selectable>())
        {
            if (!s.isActiveAndEnabled || !(IsUnder(s.gameObject, panel) || IsUnder(s.gameObject, "TabBar") || IsUnder(s.gameObject, "TopBar"))) continue;
            var r = s.gameObject.transform.worldRect;
            // Controls wholly off the canvas, such as rows scrolled out of view, are left out. One
            // that is partly on it is measured by its full rectangle.
            if (!(r.xMin < canvasRect.xMax && r.xMax > 0 && r.yMin < canvasRect.yMax && r.yMax > 0)) continue;
            Assert.True(r.width * scale >= 48 && r.height * scale >= 48, $"{LayoutWalk.PathOf(s.gameObject)} is {r.width * scale:0}x{r.height * scale:0} window px");
        }
        foreach (var d in rt.ui.drawList)
        {
            if (d.kind != DrawKind.Text || string.IsNullOrWhiteSpace(d.run.text) || d.source is not { activeInHierarchy: true } src) continue;
            if (!IsUnder(src, panel) && !IsUnder(src, "TabBar") && !IsUnder(src, "TopBar")) continue;
            // The length of the matrix's first row is the horizontal scale, and it stays right
            // when the text is rotated. A size of 40 with the row (0.6, 0.8) stays 40, and at half
            // a window pixel per canvas unit that is 20 px.
            var px = d.run.size * new Vector2(d.world.M11, d.world.M12).Length() * scale;
            Assert.True(px >= 14, $"\"{d.run.text}\" at {LayoutWalk.PathOf(src)} is {px:0.0} window px");
        }
    }

    // Text the wide layout puts on a background it does not reach 4.5:1 (3:1 when large) against.
    private static void Unreadable(Runtime rt)
    {
        var faint = ContrastWalk.Measure(rt).Where(t => !t.passes).ToList();
        Assert.True(faint.Count == 0, string.Join("\n", faint));
    }

    /// <summary>
    /// Sizes of the dialog's enabled controls in window pixels, keyed by path so that the portrait
    /// and wide hosts can be matched. Controls sharing a path are grouped and the first is kept,
    /// since ToDictionary throws on a repeated key.
    /// </summary>
    private static Dictionary<string, Vector2> Targets(MenuHost m, string dialog, float windowPerCanvas) =>
        m.host.runtime.scenes.activeScene.AllObjects().First(o => o.name == dialog).SelfAndDescendants()
            .Select(o => o.GetComponent<Selectable>()).OfType<Selectable>().Where(s => s.isActiveAndEnabled)
            .GroupBy(s => LayoutWalk.PathOf(s.gameObject))
            .ToDictionary(g => g.Key, g => new Vector2(g.First().gameObject.transform.worldRect.width, g.First().gameObject.transform.worldRect.height) * windowPerCanvas);

    /// <summary>
    /// Puts each message on the board with all its characters visible, steps a frame so it is
    /// drawn, and counts the label's non-blank text draws as its lines. ToArray makes the lazy
    /// Select run now, while the host is still alive.
    /// </summary>
    private static int[] BoardLines(MenuHost m) => MainMenuSceneBuilder.messageBoard.Select(message =>
    {
        var board = m.host.Get("BoardText").GetComponent<Label>()!;
        board.text = message;
        board.maxVisibleCharacters = message.Length;
        m.host.Step();
        return m.host.runtime.ui.drawList.Count(d => d.kind == DrawKind.Text && d.source == board.gameObject && !string.IsNullOrWhiteSpace(d.run.text));
    }).ToArray();

    // The tab, the control that opens the dialog, and the dialog.
    [Theory]
    [InlineData(1280, 720, "LOAD_MAIN_MENU_PANEL_BUTTON", "AccessibilityRow", "AccessibilityPanel")]
    [InlineData(1366, 768, "LOAD_MAIN_MENU_PANEL_BUTTON", "MoveRow", "MovePanel")]
    [InlineData(2592, 1080, "LOAD_MAIN_MENU_PANEL_BUTTON", "LOAD_MAIN_MENU_FEEDBACK_PANEL", "FeedbackPanel")]
    [InlineData(1366, 768, "LOAD_MAIN_MENU_PANEL_BUTTON", "____LOAD_SET_USERNAME", "UsernamePanel")]
    public void A_dialog_over_the_wide_menu_is_a_centred_card_under_a_dimmer_over_the_whole_canvas(int w, int h, string tab, string opener, string dialog)
    {
        List<LayoutFinding> baseline;
        Dictionary<string, Vector2> portraitTargets;
        using (var p = Menu(0, 0, tab))
        {
            p.Click(opener);
            p.Settle();
            baseline = LayoutWalk.Walk(p.host.runtime);
            // Scales by the default tall window's width of 405. On a canvas 1080 wide that is
            // 0.375, so a control 120 units wide counts as 45 px.
            portraitTargets = Targets(p, dialog, 405f / CanvasShapes.PortraitWidth);
        }
        using var m = Menu(w, h, tab);
        m.Click(opener);
        m.Settle();
        var rt = m.host.runtime;
        var c = rt.ui.canvas;
        Assert.Equal(CanvasShape.Landscape, c.shape);
        var screen = m.host.runtime.scenes.activeScene.AllObjects().First(o => o.name == dialog);
        Assert.True(screen.activeInHierarchy, $"{dialog} opened");
        var dim = screen.transform.worldRect;
        Assert.True(dim.xMin <= 0.5f && dim.xMax >= c.width - 0.5f && dim.yMin <= 0.5f && dim.yMax >= c.height - 0.5f, $"the dimmer {dim} covers {c}");
        // Direct children of the dialog that are active are taken as its cards, and each must lie
        // on the canvas to within one unit.
        foreach (var card in screen.children.Where(ch => ch.activeInHierarchy))
        {
            var r = card.transform.worldRect;
            Assert.True(r.xMin >= -1 && r.yMin >= -1 && r.xMax <= c.width + 1 && r.yMax <= c.height + 1, $"{card.name} {r} on {c}");
        }
        var added = LayoutWalk.NewIn(LayoutWalk.Walk(rt), baseline);
        Assert.True(added.Count == 0, string.Join("\n", added));
        Unreadable(rt);

        // At least 48 window px, or (for a control the dialog draws smaller than that even at the default tall
        // window) no smaller than it is there.
        var scale = WindowPerCanvas(rt, w, h);
        foreach (var (path, size) in Targets(m, dialog, scale))
        {
            // The lower limit is taken for width and height apart: 45x60 in portrait asks for
            // 45x48 here. A control with no match in portrait has to reach the full 48 both ways.
            var least = portraitTargets.TryGetValue(path, out var tall) ? Vector2.Min(new Vector2(48), tall) : new Vector2(48);
            Assert.True(size.X >= least.X - 0.5f && size.Y >= least.Y - 0.5f, $"{path} is {size.X:0}x{size.Y:0} window px, under {least.X:0}x{least.Y:0}");
        }
        foreach (var d in rt.ui.drawList)
        {
            if (d.kind != DrawKind.Text || string.IsNullOrWhiteSpace(d.run.text) || d.source is not { activeInHierarchy: true } src || !IsUnder(src, dialog)) continue;
            var px = d.run.size * new Vector2(d.world.M11, d.world.M12).Length() * scale;
            Assert.True(px >= 14, $"\"{d.run.text}\" at {LayoutWalk.PathOf(src)} is {px:0.0} window px");
        }
    }

    [Fact]
    public void Turning_the_window_with_settings_and_the_accessibility_panel_open_keeps_both_and_the_portrait_places()
    {
        using var m = Menu(405, 720, "LOAD_MAIN_MENU_PANEL_BUTTON");
        string[] groups = { "TabBar", "TopBar", "MainMenuPanel", "SettingsPanel", "LOAD_STATS_PANEL_BUTTON", "AccessibilityRow" };
        // Read before the panel opens and while settings is the tab shown. The last assertion
        // compares these exactly, with no tolerance, so the test has to return to the same state
        // first.
        var portrait = groups.Select(n => m.host.Get(n).transform.worldRect).ToArray();
        m.Click("AccessibilityRow");
        m.Settle();
        // The reference is held across the turn, so the later checks show that this very object
        // stayed open, not that a new one was opened in its place.
        var access = m.host.runtime.scenes.activeScene.AllObjects().First(o => o.name == "AccessibilityPanel");
        Assert.True(access.activeInHierarchy, "the accessibility panel opened");

        m.host.SetWindow(1366, 768);
        m.host.Step();
        Assert.Equal(CanvasShape.Landscape, m.host.runtime.ui.canvas.shape);
        Assert.True(access.activeInHierarchy, "the accessibility panel is still open");
        Assert.True(m.Shown("SettingsPanel"), "settings is still the tab shown");
        Assert.True(m.host.Get("TabBar").transform.worldRect.xMin <= 0.5f, "the tabs went to the rail");

        // Closed in landscape, the tab under it still takes a click, and the stats tab comes up beside the rail.
        m.host.PressKeys(Input.BackKey);
        m.host.Step(2);
        m.Settle();
        Assert.False(access.activeInHierarchy, "Escape closed the panel");
        m.Click("LOAD_STATS_PANEL_BUTTON");
        m.Settle();
        Assert.True(m.Shown("StatsPanel"));
        // Back to settings before turning tall, because the portrait rectangles were taken with
        // that tab shown.
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();

        m.host.SetWindow(405, 720);
        m.host.Step();
        Assert.Equal(portrait, groups.Select(n => m.host.Get(n).transform.worldRect).ToArray());
    }
}
