using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.UI;
using static Quorvel.Scenes.MainMenuSceneBuilder;

namespace Quorvel.Scenes;

/// <summary>
/// The menu on a landscape canvas: the tabs as a rail down the left edge, the top bar and the tab panels to its right.
/// The home tab stands in two columns (the logo, board and records; PLAY and its buttons); every other tab is its
/// portrait column, centred and scaled to the height, its lower parts drawn up where the portrait one leaves room.
/// </summary>
internal sealed partial class MainMenuLayout
{
    internal static class LandscapeMetrics
    {
        public const float RailWidth = 220, Gap = 24;
        /// <summary>The top bar is lower than in portrait: the height is the short side here, and the tabs need it.</summary>
        public const float TopBarHeight = 100;
        /// <summary>One column of the home tab, and how far up its right column's content moves.</summary>
        public const float HomeColumnWidth = Ui.CanvasWidth, HomeHeight = 880, HomeRightShift = 850;
        /// <summary>How tall each tab's content is once laid out for a landscape canvas (the portrait panel's height is more).</summary>
        public const float MenuHeight = 1290, StatsHeight = 1230, LeaderboardsHeight = 1230, ShopHeight = 1385;
        public const float StatsViewHeight = 900, RefreshTop = 1110;
        /// <summary>Room kept round a dialog over the menu.</summary>
        public const float DialogRoom = 40;
    }

    private static float AreaWidth(CanvasSize c) => c.width - LandscapeMetrics.RailWidth;

    private static float AreaHeight(CanvasSize c) => c.height - LandscapeMetrics.TopBarHeight;

    private static float HomeScale(CanvasSize c) => Placement.FitScale(new Vector2(2 * LandscapeMetrics.HomeColumnWidth, LandscapeMetrics.HomeHeight),
        new Vector2(AreaWidth(c) - 2 * LandscapeMetrics.Gap, AreaHeight(c) - LandscapeMetrics.Gap));

    private static float ColumnScale(CanvasSize c, float height) =>
        Placement.FitScale(new Vector2(Ui.CanvasWidth, height), new Vector2(AreaWidth(c) - 2 * LandscapeMetrics.Gap, AreaHeight(c)));

    private void BuildLandscapeArrangement()
    {
        _canvas.GetComponent<Canvas>()!.landscapeArranged = true;
        _tabCanvas.GetComponent<Canvas>()!.landscapeArranged = true;
        var a = _canvas.AddComponent<ShapeArrangement>();

        a.Place(_canvas.FindChild("TopBar")!.transform, c => new Placement(Ui.Top, Ui.Top, Ui.Top, new Vector2(LandscapeMetrics.RailWidth / 2, 0), new Vector2(AreaWidth(c), LandscapeMetrics.TopBarHeight)));
        // The panels' room: right of the rail, under the top bar.
        a.Place(_canvas.FindChild("Panels")!.transform, c => new Placement(Vector2.Zero, Vector2.One, new Vector2(1, 0), Vector2.Zero, new Vector2(-LandscapeMetrics.RailWidth, -LandscapeMetrics.TopBarHeight)));

        SlideTab(a, _tabs.homePanel, c => new Vector2(2 * LandscapeMetrics.HomeColumnWidth, LandscapeMetrics.HomeHeight), HomeScale);
        SlideTab(a, _tabs.mainMenuPanel, _ => new Vector2(Ui.CanvasWidth, LandscapeMetrics.MenuHeight), c => ColumnScale(c, LandscapeMetrics.MenuHeight));
        SlideTab(a, _tabs.statsPanel, _ => new Vector2(Ui.CanvasWidth, LandscapeMetrics.StatsHeight), c => ColumnScale(c, LandscapeMetrics.StatsHeight));
        SlideTab(a, _tabs.leaderboardPanel, _ => new Vector2(Ui.CanvasWidth, LandscapeMetrics.LeaderboardsHeight), c => ColumnScale(c, LandscapeMetrics.LeaderboardsHeight));
        // The shop's strips run across the whole room: more designs in view at once.
        float ShopScale(CanvasSize c) => ColumnScale(c, LandscapeMetrics.ShopHeight);
        float ShopWidth(CanvasSize c) => MathF.Max(Ui.CanvasWidth, (AreaWidth(c) - 2 * LandscapeMetrics.Gap) / ShopScale(c));
        SlideTab(a, _tabs.gameShopPanel, c => new Vector2(ShopWidth(c), LandscapeMetrics.ShopHeight), ShopScale);
        var shop = _tabs.gameShopPanel.rectTransform!.gameObject;
        if (shop.GetComponent<GameShopAnimations>() is { } shopTabs)
            // The boosters' list keeps its portrait width: its rows read badly stretched.
            foreach (var (page, wide) in new[] { (shopTabs.designsPanel, true), (shopTabs.boostersPanel, false) })
            {
                var size = page.rectTransform!.sizeDelta;
                a.Slide(page, c => Placement.At(Ui.Top, ShopPageShown, new Vector2(wide ? ShopWidth(c) : size.X, size.Y)), c => (ShopPageHidden with { X = ShopWidth(c) }, ShopPageShown));
            }
        if (shop.FindChild("ShopTabs") is { } shopTabRow)
        {
            var p = Placement.Of(shopTabRow.transform);
            a.Place(shopTabRow.transform, _ => Placement.At(Ui.Top, p.position, new Vector2(Ui.CanvasWidth + p.size.X, p.size.Y)));
        }

        // Settings and credits fill the menu tab, whichever its height.
        // Each waits a canvas's width away (in the tab's own, scaled, units), so it is wholly off the canvas.
        foreach (var (sub, side) in new[] { (_tabs.mainMenuSettingsPanel, -1), (_tabs.mainMenuCreditsPanel, 1) })
            a.Slide(sub, _ => Placement.At(Ui.Centre, Vector2.Zero, new Vector2(Ui.CanvasWidth, LandscapeMetrics.MenuHeight)),
                c => (new Vector2(side * c.width / ColumnScale(c, LandscapeMetrics.MenuHeight), 0), SubShown));

        // The home tab's two columns.
        var home = _tabs.homePanel.rectTransform!.gameObject;
        foreach (var (name, side) in new[] { ("Logo", 0), ("Tagline", 0), ("MessageBoard", 0), ("Records", 0), ("PLAY_BUTTON", 1), ("HowToPlayAndDaily", 1), ("Lives", 1), ("GameServices", 1) })
        {
            if (home.FindChild(name) is not { } part) continue;
            var p = Placement.Of(part.transform);
            float X(float ax) => 0.5f * side + 0.5f * ax;
            var shift = side == 1 ? LandscapeMetrics.HomeRightShift : 0;
            var l = new Placement(new Vector2(X(p.anchorMin.X), p.anchorMin.Y), new Vector2(X(p.anchorMax.X), p.anchorMax.Y), p.pivot, p.position + new Vector2(0, shift), p.size);
            a.Place(part.transform, _ => l);
        }

        // The statistics' scroll view ends higher, so the refresh button stays in the shorter tab.
        var stats = _tabs.statsPanel.rectTransform!.gameObject;
        if (stats.FindChild("StatsView") is { } view)
        {
            var p = Placement.Of(view.transform);
            a.Place(view.transform, _ => p with { size = new Vector2(p.size.X, LandscapeMetrics.StatsViewHeight) });
        }
        if (stats.FindChild("LOAD_STATS_LAST_10_SESSIONS_BUTTON") is { } refresh)
        {
            var p = Placement.Of(refresh.transform);
            a.Place(refresh.transform, _ => p with { position = new Vector2(p.position.X, -LandscapeMetrics.RefreshTop) });
        }

        ArrangeOverlays();

        var rail = _tabCanvas.AddComponent<TabRail>();
        rail.tabs = _tabs;
        rail.bar = _tabCanvas.FindChild("TabBar")!.transform;
        rail.row = (HorizontalLayoutGroup)_tabs.horizontalLayoutGroup!;
        rail.padding = LayoutMetrics.TabBarPadding;
    }

    // A tab shorter than its room stands in the middle of it, not under the top bar with a gap below.
    // A dialog over the menu (accessibility, moving, the quit question, a name...) stays a card in the middle: its
    // dimmer covers the whole wide canvas, and the card shrinks only as far as the height needs. The whole group of
    // centred parts shrinks about the centre together, so a card and what sits beside it keep their places.
    private void ArrangeOverlays()
    {
        _overlay.GetComponent<Canvas>()!.landscapeArranged = true;
        var a = _overlay.AddComponent<ShapeArrangement>();
        foreach (var screen in _overlay.children)
        {
            var own = Placement.Of(screen.transform);
            if (own.anchorMin != Vector2.Zero || own.anchorMax != Vector2.One) continue;
            var parts = screen.children.Where(ch => Placement.Of(ch.transform) is { anchorMin: var lo, anchorMax: var hi } && lo == Ui.Centre && hi == Ui.Centre).ToList();
            foreach (var part in parts)
            {
                var p = Placement.Of(part.transform);
                var reach = new Vector2(p.size.X + 2 * MathF.Abs(p.position.X), p.size.Y + 2 * MathF.Abs(p.position.Y));
                float Scale(CanvasSize c) => Placement.FitScale(reach, new Vector2(c.width, c.height) - new Vector2(2 * LandscapeMetrics.DialogRoom));
                a.Place(part.transform, c => p with { position = p.position * Scale(c), scale = p.scale * Scale(c) });
            }
        }
    }

    private static void SlideTab(ShapeArrangement a, Panels tab, Func<CanvasSize, Vector2> size, Func<CanvasSize, float> scale)
    {
        Vector2 Shown(CanvasSize c) => new(0, -MathF.Max(0, (AreaHeight(c) - size(c).Y * scale(c)) / 2));
        a.Slide(tab, c => Placement.At(Ui.Top, Shown(c), size(c), scale(c)), c => (Shown(c) + new Vector2(c.width, 0), Shown(c)));
    }
}

/// <summary>
/// The tab bar along the bottom of a portrait canvas, a rail down the left edge of a landscape one. In the rail the
/// chosen tab is marked by its colour alone: widened as in the row, it would run off the rail.
/// </summary>
internal sealed class TabRail : Component
{
    public MainMenuUIAnimations tabs = null!;
    public RectTransform bar = null!;
    public HorizontalLayoutGroup row = null!;
    /// <summary>The tabs' inset from the bar's edges.</summary>
    public float padding;

    private Placement _portraitBar;
    private Vector3 _portraitActive, _portraitActiveText;
    private bool _captured;
    private CanvasShape? _applied;

    protected override void OnEnable()
    {
        if (!_captured)
        {
            _portraitBar = Placement.Of(bar);
            (_portraitActive, _portraitActiveText) = (tabs.activeSizeButton, tabs.activeSizeImageText);
            _captured = true;
        }
        Runtime.Current.ui.canvasChanged += Arrange;
        Arrange();
    }

    protected override void OnDisable() => Runtime.Current.ui.canvasChanged -= Arrange;

    private IEnumerable<Button> Buttons() =>
        new[] { tabs.mainMenuButton, tabs.statsButton, tabs.homeButton, tabs.leaderboardButton, tabs.gameShopButton }.Where(b => b != null && b.IsAlive)!;

    private void Arrange()
    {
        var c = Runtime.Current.ui.canvas;
        if (_applied == c.shape) return;
        _applied = c.shape;
        var railed = c.landscape;
        tabs.activeSizeButton = railed ? Vector3.One : _portraitActive;
        tabs.activeSizeImageText = railed ? Vector3.One : _portraitActiveText;
        // The row lays the tabs out itself; in the rail they are placed here, and the tab switch must not turn it back on.
        tabs.horizontalLayoutGroup = railed ? null : row;
        row.enabled = !railed;
        if (railed)
            new Placement(Ui.Left, Ui.Left, Ui.Left, Vector2.Zero, new Vector2(MainMenuLayout.LandscapeMetrics.RailWidth, c.height)).ApplyTo(bar, withPosition: true);
        else
            _portraitBar.ApplyTo(bar, withPosition: true);

        var buttons = Buttons().ToList();
        var inner = c.height - 2 * padding;
        var each = (inner - row.spacing * (buttons.Count - 1)) / buttons.Count;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var chosen = b.GetComponent<Image>() is { } img && img.color == tabs.activeColor;
            b.rectTransform.localScale = chosen ? tabs.activeSizeButton : tabs.inactiveSize;
            if (b.GetComponent<CachedReferences>()?.ImageTextRectTransform is { } text) text.localScale = chosen ? tabs.activeSizeImageText : tabs.inactiveSizeImageText;
            if (railed)
                b.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -i * (each + row.spacing)), new Vector2(0, each));
        }
        if (!railed) MainMenuUIAnimations.Relayout(row);
    }
}
