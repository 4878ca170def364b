/*
 * Builds the menu scene's portrait widgets and connects them to the components that run them.
 * Build is the entry: it makes three canvases, adds the master components, fills the bars, the
 * five tab panels and the overlays, and adds the landscape arrangement last. The builders share
 * canvases and components through private fields, so these must be set before a builder runs. Many
 * buttons carry their command in their object's name, while wired ones are given a handler
 * directly. Labels and switch faces are handed to views such as RecordsView, which write the real
 * values later.
 */
using System.Numerics;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Shop;
using Quorvel.UI;
using static Quorvel.Scenes.MainMenuSceneBuilder;

namespace Quorvel.Scenes;

/// <summary>The widgets of the menu scene and the components that drive them.</summary>
internal sealed partial class MainMenuLayout
{
    /// <summary>Sizes and places of the bars, the home tab, settings, statistics and leaderboards (canvas pixels,
    /// tops measured down from the top of the parent).</summary>
    private static class LayoutMetrics
    {
        /// <summary>
        /// The tops here are fixed numbers and nothing stacks by itself, so making a part taller
        /// means moving the parts below it. LandscapeMetrics has its own heights for the same tabs,
        /// and these have to follow a change made here.
        /// </summary>
        public const float TitleTop = 50, CardTop = 190, CardTitleTop = 30, CardTitleHeight = 44, CardPadding = 44;
        public const float RowSpacing = 20;

        // Top bar and tab bar.
        public static readonly Vector2 WordmarkOffset = new(48, 0), WordmarkSize = new(520, 100);
        public static readonly Vector2 CoinsOffset = new(-40, 0), CoinsSize = new(250, 96);
        public static readonly Vector2 CoinIconOffset = new(16, 0), CoinsTextOffset = new(-26, 0), CoinsTextSize = new(150, 80);
        public const float CoinIconSize = 62;
        public const float TabBarPadding = 14, TabSpacing = 8;
        public static readonly Vector2 TabIconOffset = new(0, 20), TabIconSize = new(80, 80);
        public static readonly Vector2 TabLabelOffset = new(0, 10), TabLabelSize = new(190, 44);

        // Home.
        public const float LogoTop = 50, LogoHeight = 140, LogoMargin = 90, LogoTileSpacing = 14;
        public const float TaglineTop = 206, TaglineHeight = 60;
        public const float BoardTop = 300, BoardHeight = 300, BoardTextTop = 84, BoardTextHeight = 190;
        public const float RecordsTop = 640, RecordsHeight = 200;
        public static readonly Vector2 RecordValueOffset = new(0, -34), RecordValueSize = new(290, 80);
        public static readonly Vector2 RecordCaptionOffset = new(0, 28), RecordCaptionSize = new(290, 44);
        /// <summary>
        /// The landscape arrangement lifts PLAY and the parts below it by 850 into a second column.
        /// PLAY then lands at 900 - 850 = 50, level with the logo, and the service buttons end at
        /// 1500 - 850 = 650.
        /// </summary>
        public const float PlayTop = 900, PlayHeight = 200, PlayMargin = 110;
        public const float HowToPlayTop = 1130, HowToPlayHeight = 120, HowToPlayMargin = 230;
        public const float LivesTop = 1280, LivesHeight = 60;
        public const float GameServicesTop = 1390, GameServicesHeight = 110, GameServicesWidth = 440, GameServicesGap = 40;

        // Settings and credits.
        public static readonly Vector2 CloseOffset = new(-50, -44), CloseSize = new(100, 100);
        public const float RowHeight = 150, RowInset = 20, RowTitleMargin = 40, RuleInset = 24, RuleThickness = 3;
        public static readonly Vector2 RowTitleOffset = new(40, -26), RowTitleSize = new(640, 56);
        public const float MoveTitleWidth = 760;
        public static readonly Vector2 RowDetailOffset = new(40, -84), RowDetailSize = new(640, 44);
        public static readonly Vector2 SwitchOffset = new(-40, 0), SwitchSize = new(150, 76), KnobSize = new(60, 60), SwitchTextSize = new(70, 60);
        /// <summary>
        /// KnobInset equals the room above and below the knob, (76 - 60) / 2 = 8, so the knob sits
        /// evenly in the rounded end of the switch. A new switch or knob size needs a new inset.
        /// </summary>
        public const float KnobInset = 8, OnTextInset = 18, OffTextInset = 14;
        public static readonly Vector2 ChevronOffset = new(-60, 0), ChevronSize = new(60, 60), ChevronBarSize = new(34, 8);
        public const float ChevronBarRise = 10;
        /// <summary>
        /// The credits card ends at 190 + 880 = 1070, which leaves 40 above the button that leads
        /// back to settings.
        /// </summary>
        public const float CreditsHeight = 880, CreditsTextTop = 50, CreditsTextHeight = 780, CreditsPadding = 56;
        public const float BackToSettingsTop = 1110, BackToSettingsHeight = 130, BackToSettingsMargin = 200;

        // Statistics.
        public const float RecordsCardHeight = 460, StatTop = 96, StatPitch = 88;
        public static readonly Vector2 StatCaptionSize = new(560, 70), StatValueSize = new(330, 70);
        // The view reaches down to the refresh button and shows the first graph whole.
        public const float StatsViewHeight = 1240, StatsWheelStep = 120;
        // The totals of every run, between the records and the graphs.
        public const float PlayCardTop = 480, PlayCardHeight = 930, PlayShift = PlayCardHeight + 20;
        /// <summary>
        /// Tops within the totals card. Its sixth line ends at 96 + 5 * 88 + 70 = 606, just above
        /// the heading at 630. A chart column needs 40 + 6 + 120 for label, gap and a full bar, and
        /// 40 for the count: 206 of the 210 available.
        /// </summary>
        public const float LengthHeadingTop = 630, LengthHeadingHeight = 44, ChartTop = 690, ChartHeight = 210, ChartMargin = 44;
        public const float BarWidth = 84, BarMaxHeight = 120, BarCountHeight = 40, BarLabelHeight = 40, BarGap = 6;
        /// <summary>
        /// PlayShift is 930 + 20 = 950 and moves what follows the totals card. That card ends at
        /// 1410, so the heading comes at 1430, the empty note at 1474 and the graph cards at 1526.
        /// </summary>
        public const float GraphsHeadingTop = 480 + PlayShift, GraphsHeadingHeight = 44, GraphsEmptyTop = 524 + PlayShift, GraphsEmptyHeight = 48;
        /// <summary>
        /// The scroll content does not measure its children, so its height is summed here: where
        /// the graph cards start, their total and 20 below them. Anything added under the graphs
        /// has to be counted in, or it cannot be scrolled into view.
        /// </summary>
        public const float GraphCardsTop = 576 + PlayShift, StatsContentHeight = GraphCardsTop + GraphCards.Metrics.Total + 20;
        /// <summary>
        /// The scroll view runs from 190 to 190 + 1240 = 1430, so the button clears it by 15.
        /// </summary>
        public const float RefreshTop = 1445, RefreshHeight = 110, RefreshMargin = 230;

        // Leaderboards.
        public const float UsernameCardTop = 730, UsernameCardHeight = 330, UsernameTextTop = 86, UsernameTextHeight = 120;
        public const float ChooseNameTop = 210, ChooseNameHeight = 96, ChooseNameMargin = 180;
        public const float OnlineNoteTop = 1100, OnlineNoteHeight = 120, OnlineNoteMargin = 90;
    }

    /// <summary>
    /// Build sets these before it calls the builders, which use them without a null check. A
    /// builder run any earlier would fail on them.
    /// </summary>
    private GameObject _tabCanvas = null!, _canvas = null!, _overlay = null!;
    private UIMaster _ui = null!;
    private MainMenuUIAnimations _tabs = null!;
    private BackButton _back = null!;

    /// <summary>
    /// Makes the whole menu in one pass. purchaseDesign belongs to the shop's hub object and is
    /// passed on to the two purchase dialogs. Canvases and components come first, then the content
    /// that registers itself with them, then the arrangement that reads the finished content.
    /// </summary>
    public void Build(PurchaseDesign purchaseDesign)
    {
        // The tab bar's canvas comes first, so a command name shared with a panel button finds the tab.
        _tabCanvas = Ui.Canvas("TabBarCanvas", 1);
        _canvas = Ui.Canvas("Canvas");
        _overlay = Ui.Canvas("OverlayCanvas", 5);

        _ui = _canvas.AddComponent<UIMaster>();
        // The scene's registry is given this same tag for its UI master, so the tag and the
        // registry's setting have to change together.
        _ui.gameObject.tag = TagUI;
        _ui.isGameScene = false;
        _ui.customisableUI.background = Ui.Image(Ui.Fill(_canvas, "Background"), Theme.Backgrounds[0].color, ShopContent.BackgroundSprite);
        ShopContent.AddTo(_canvas);

        // Needed before the tabs are built: the panels are stored in it below, BuildMainMenu adds
        // settings and credits to it, and BuildTabBar adds the buttons and the row.
        _tabs = _canvas.AddComponent<MainMenuUIAnimations>();
        _tabs.activeColor = tabActiveColor;
        _tabs.inactiveColor = tabInactiveColor;
        _tabs.moveDuration = tabMoveDuration;
        // BuildHome and BuildMainMenu hand this component the daily, settings, accessibility and
        // move panels, so it has to exist before they run.
        _back = _canvas.AddComponent<BackButton>();
        var switchScene = _canvas.AddComponent<SwitchScene>();

        BuildTopBar();
        var panels = Ui.Fill(_canvas, "Panels");
        _tabs.homePanel = TabPanel(panels, "HomePanel", shown: true, BuildHome);
        _tabs.mainMenuPanel = TabPanel(panels, "MainMenuPanel", shown: false, BuildMainMenu);
        _tabs.statsPanel = TabPanel(panels, "StatsPanel", shown: false, BuildStats);
        _tabs.leaderboardPanel = TabPanel(panels, "LeaderboardPanel", shown: false, BuildLeaderboards);
        _tabs.gameShopPanel = TabPanel(panels, "GameShopPanel", shown: false, BuildShop);
        BuildTabBar();

        BuildTutorial();
        BuildQuitPanel();
        BuildOnlinePanels();
        BuildNotEnoughCoins(purchaseDesign);
        BuildPurchaseQuestion(purchaseDesign);
        BuildLoadingScreen(switchScene);
        // Has to come last: it finds finished parts by name, takes their present placements as its
        // starting point and goes through the children of the overlay. A part added afterwards
        // gets no landscape place from it. TopBar, Panels and TabBar are used without a null
        // check, so renaming one of them breaks the build of the menu.
        BuildLandscapeArrangement();
    }

    /// <summary>
    /// Makes a panel, lets content fill it and returns the two ends of its slide. Those ends are
    /// the same for every tab: off the right edge and under the top bar. The shown flag decides
    /// where the panel stands now and whether it is active. It is switched off after content has
    /// run, so the builders work on an active object.
    /// </summary>
    private Panels TabPanel(GameObject parent, string name, bool shown, Action<GameObject> content)
    {
        var g = Ui.At(parent, name, Ui.Top, shown ? TabShown : TabHidden, new Vector2(Ui.CanvasWidth, PanelHeight));
        content(g);
        g.SetActive(shown);
        return new Panels { rectTransform = g.transform, startPos = TabHidden, endPos = TabShown };
    }

    private void BuildTopBar()
    {
        var bar = Ui.At(_canvas, "TopBar", Ui.Top, Vector2.Zero, new Vector2(Ui.CanvasWidth, TopBarHeight));
        Ui.Image(bar, Theme.Shade.WithAlpha(0.18f), "square");
        var mark = Ui.At(bar, "Wordmark", Ui.Left, LayoutMetrics.WordmarkOffset, LayoutMetrics.WordmarkSize);
        Ui.Text(mark, "QUORVEL", TextSize.Title, Theme.Light, TextAnchor.MiddleLeft, FontStyle.Bold);

        var coins = Ui.At(bar, "Coins", Ui.Right, LayoutMetrics.CoinsOffset, LayoutMetrics.CoinsSize);
        Ui.Image(coins, Theme.Glass, "pill");
        MenuUi.Coin(coins, "CoinIcon", Ui.Left, LayoutMetrics.CoinIconOffset, LayoutMetrics.CoinIconSize);
        // UIMaster gets the label, as no reference to it is kept here; it reads 0 until something
        // writes to it.
        _ui.playerCoinGemsText.coinsText = Ui.Text(Ui.At(coins, "CoinsText", Ui.Right, LayoutMetrics.CoinsTextOffset, LayoutMetrics.CoinsTextSize),
            "0", TextSize.Label, Theme.Light, TextAnchor.MiddleRight, FontStyle.Bold);
    }

    // ---- tab bar ----

    private void BuildTabBar()
    {
        var bar = Ui.At(_tabCanvas, "TabBar", Ui.Bottom, Vector2.Zero, new Vector2(Ui.CanvasWidth, TabBarHeight));
        Ui.Image(bar, Theme.Paper, "square", raycast: true);
        var row = Ui.Fill(bar, "Tabs", LayoutMetrics.TabBarPadding);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = LayoutMetrics.TabSpacing;
        layout.childControlWidth = layout.childControlHeight = layout.childForceExpandWidth = layout.childForceExpandHeight = true;
        // Makes the row count a tab's scale as part of its width, so the chosen tab, which is
        // drawn wider, pushes its neighbours aside instead of covering them.
        layout.childScaleWidth = true;
        // The landscape arrangement casts this reference without a check, so the tab bar must be
        // built before it. On a landscape canvas the rail sets the reference to null and keeps the
        // row itself.
        _tabs.horizontalLayoutGroup = layout;

        (_tabs.mainMenuButton, _tabs.mainMenuButtonText) = Tab(row, "LOAD_MAIN_MENU_PANEL_BUTTON", "MENU", MenuIcon);
        (_tabs.statsButton, _tabs.statsButtonText) = Tab(row, "LOAD_STATS_PANEL_BUTTON", "STATS", StatsIcon);
        (_tabs.homeButton, _tabs.homeButtonText) = Tab(row, "LOAD_HOME_PANEL_BUTTON", "HOME", HomeIcon);
        (_tabs.leaderboardButton, _tabs.leaderboardButtonText) = Tab(row, "LOAD_LEADERBOARD_PANEL_BUTTON", "RANKS", PodiumIcon);
        (_tabs.gameShopButton, _tabs.gameShopButtonText) = Tab(row, "LOAD_GAME_SHOP_PANEL_BUTTON", "SHOP", ShopIcon);
    }

    /// <summary>
    /// Makes one tab and returns its button and label for the tab animations. The command becomes
    /// the object's name, and MenuUi.Command is told it in no other way, so renaming the object
    /// changes what the tab does.
    /// </summary>
    private static (Button, Label) Tab(GameObject row, string command, string label, Action<GameObject> icon)
    {
        var g = Ui.Node(row, command);
        var b = MenuUi.Command(g, "", tabInactiveColor, Theme.Ink, 0, "rounded-32");
        // Icon and label share this inner box so that they can be scaled apart from the button.
        // TabRail reaches it through CachedReferences when it sets the chosen tab's scale.
        var inner = Ui.Fill(g, "ImageText");
        g.AddComponent<CachedReferences>().ImageTextRectTransform = inner.transform;
        var iconHolder = Ui.At(inner, "Icon", Ui.Centre, LayoutMetrics.TabIconOffset, LayoutMetrics.TabIconSize);
        icon(iconHolder);
        var text = Ui.Text(Ui.At(inner, "Label", Ui.Bottom, LayoutMetrics.TabLabelOffset, LayoutMetrics.TabLabelSize), label, tabLabelSize, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.enableWordWrapping = false;
        g.AddComponent<FormatMainMenuButtonText>().fontSize = tabLabelSize;
        return (b, text);
    }

    /// <summary>
    /// Draws one piece of an icon. The offset runs from the centre of the icon to the centre of the
    /// piece, with y upwards, and a missing colour means Ink. Later pieces lie over earlier ones,
    /// which the icons use to cut openings with a Paper piece.
    /// </summary>
    private static void Bar(GameObject parent, Vector2 pos, Vector2 size, Color? c = null, string sprite = "pill") =>
        Ui.Image(Ui.At(parent, "Part", Ui.Centre, pos, size), c ?? Theme.Ink, sprite);

    private static void MenuIcon(GameObject g)
    {
        // The centres are at -22, 0 and 22 and a bar is 11 high, so the gaps are 11 as well.
        for (var i = -1; i <= 1; i++) Bar(g, new Vector2(0, i * 22), new Vector2(60, 11));
    }

    private static void StatsIcon(GameObject g)
    {
        // The three bars stand on one base line at -31, so a bar's centre is half its height minus
        // 31: 34 / 2 - 31 = -14 for the first. A new height needs a new centre.
        Bar(g, new Vector2(-22, -14), new Vector2(15, 34), null, "rounded-6");
        Bar(g, new Vector2(0, -4), new Vector2(15, 54), null, "rounded-6");
        Bar(g, new Vector2(22, 6), new Vector2(15, 74), null, "rounded-6");
    }

    private static void HomeIcon(GameObject g)
    {
        // A square of 46 turned by 45 degrees reaches about 32.5 from its centre, so the roof
        // overhangs the body, 25 to each side, by about 7.5. Its lower corner disappears into the
        // body, which has the same colour. The door is drawn last so that it stays visible.
        var roof = Ui.At(g, "Roof", Ui.Centre, new Vector2(0, 8), new Vector2(46, 46));
        Ui.Image(roof, Theme.Ink, "rounded-6");
        roof.transform.localEulerAngles = new Vector3(0, 0, 45);
        Bar(g, new Vector2(0, -16), new Vector2(50, 40), null, "rounded-6");
        Bar(g, new Vector2(0, -24), new Vector2(14, 24), Theme.Paper, "rounded-4");
    }

    private static void PodiumIcon(GameObject g)
    {
        // The steps share a base line at -37, so a centre is half the height minus 37: 54 / 2 - 37
        // = -10 for the middle one. That step ends at 17, and the ball above it starts at 30 - 9 =
        // 21.
        Bar(g, new Vector2(-24, -20), new Vector2(22, 34), null, "rounded-4");
        Bar(g, new Vector2(0, -10), new Vector2(22, 54), null, "rounded-4");
        Bar(g, new Vector2(24, -26), new Vector2(22, 22), null, "rounded-4");
        Bar(g, new Vector2(0, 30), new Vector2(18, 18), Theme.AccentDark, "circle");
    }

    private static void ShopIcon(GameObject g)
    {
        Bar(g, new Vector2(0, -8), new Vector2(58, 50), null, "rounded-10");
        // The handle is a dark block with a smaller Paper block over it, leaving a rim 7 wide at
        // the sides and 6 at the top. Swapping these two calls would hide the opening.
        Bar(g, new Vector2(0, 24), new Vector2(30, 26), null, "rounded-12");
        Bar(g, new Vector2(0, 22), new Vector2(16, 18), Theme.Paper, "rounded-8");
        Bar(g, new Vector2(0, -8), new Vector2(20, 20), Theme.Coin, "circle");
    }

    // ---- home ----

    private void BuildHome(GameObject p)
    {
        // Letter tiles of the name.
        var tiles = Ui.Band(p, "Logo", LayoutMetrics.LogoTop, LayoutMetrics.LogoHeight, LayoutMetrics.LogoMargin);
        var row = tiles.AddComponent<HorizontalLayoutGroup>();
        row.spacing = LayoutMetrics.LogoTileSpacing; row.childControlWidth = row.childControlHeight = row.childForceExpandWidth = row.childForceExpandHeight = true;
        foreach (var c in "QUORVEL")
        {
            // The seven letters all differ, so the tile names do too.
            var t = Ui.Node(tiles, "Tile" + c);
            Ui.Image(t, c == 'Q' ? Theme.Accent : Theme.Paper, "rounded-24");
            Ui.TextFill(t, "Letter", c.ToString(), TextSize.Banner, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        }
        var tag = Ui.Text(Ui.Band(p, "Tagline", LayoutMetrics.TaglineTop, LayoutMetrics.TaglineHeight, MenuUi.Metrics.CardMargin), "Find words. Beat the clock.", TextSize.Body, Theme.Chalk.WithAlpha(0.85f));
        tag.fontStyle = FontStyle.Italic;

        var board = MenuUi.Card(p, "MessageBoard", LayoutMetrics.BoardTop, LayoutMetrics.BoardHeight);
        CardTitle(board, "BoardTitle", "MESSAGE BOARD", messageBoardTitleColor);
        var message = MenuUi.Body(board, "BoardText", "", LayoutMetrics.BoardTextTop, LayoutMetrics.BoardTextHeight, TextSize.Paragraph, Theme.Ink, LayoutMetrics.CardPadding);
        var mb = board.AddComponent<BlackboardAnimations>();
        // The label starts empty and is left to this component to write. The five options are
        // taken from messageBoard by index, so that array must keep at least five entries or
        // building the menu throws.
        mb.blackboardText = message;
        (mb.textOption0, mb.textOption1, mb.textOption2, mb.textOption3, mb.textOption4) =
            (messageBoard[0], messageBoard[1], messageBoard[2], messageBoard[3], messageBoard[4]);
        mb.timeForNewMessage = messageBoardRepeatSeconds;

        var records = Ui.Band(p, "Records", LayoutMetrics.RecordsTop, LayoutMetrics.RecordsHeight, MenuUi.Metrics.CardMargin);
        var rl = records.AddComponent<HorizontalLayoutGroup>();
        rl.spacing = LayoutMetrics.RowSpacing; rl.childControlWidth = rl.childControlHeight = rl.childForceExpandWidth = rl.childForceExpandHeight = true;
        // The statistics tab uses the same type of view with another set of labels. Here it gets
        // the three records and, further down, the lives line, but no count of finished runs;
        // there it gets that count and no lives line.
        var view = records.AddComponent<RecordsView>();
        view.bestScore = Record(records, "BestScore", "BEST SCORE");
        view.mostWords = Record(records, "MostWords", "MOST WORDS");
        view.longestWord = Record(records, "LongestWord", "LONGEST WORD");

        MenuUi.CommandBand(p, "PLAY_BUTTON", "PLAY", LayoutMetrics.PlayTop, LayoutMetrics.PlayHeight, LayoutMetrics.PlayMargin, Theme.Accent, Theme.Ink, TextSize.Display);
        // HOW TO PLAY and the daily challenge share a row, as the two game-service buttons do.
        var howAndDaily = Ui.Band(p, "HowToPlayAndDaily", LayoutMetrics.HowToPlayTop, LayoutMetrics.HowToPlayHeight);
        // The distance of a button's centre from the middle of the row: (440 + 40) / 2 = 240. The
        // buttons reach 220 to each side of their centres, which leaves the gap of 40 between
        // them.
        var halfStep = (LayoutMetrics.GameServicesWidth + LayoutMetrics.GameServicesGap) / 2;
        var rowButton = new Vector2(LayoutMetrics.GameServicesWidth, LayoutMetrics.HowToPlayHeight);
        MenuUi.Command(Ui.At(howAndDaily, "LOAD_MAIN_MENU_TUTORIAL_PANEL", Ui.Centre, new Vector2(-halfStep, 0), rowButton), "HOW TO PLAY", Theme.Ghost, Theme.Light, TextSize.Body);
        var daily = DailyLayout.Build();
        // The daily panel is made before its button because the button's handler is the panel's
        // own Open. The back button is given the panel as well.
        _back.dailyPanel = daily;
        MenuUi.Wired(Ui.At(howAndDaily, "DailyChallengeButton", Ui.Centre, new Vector2(halfStep, 0), rowButton), "DAILY CHALLENGE", Theme.Easy, Theme.OnBright, daily.Open, TextSize.Body);
        var lives = Ui.Text(Ui.Band(p, "Lives", LayoutMetrics.LivesTop, LayoutMetrics.LivesHeight, MenuUi.Metrics.CardMargin), "", TextSize.Small, Theme.ChalkDim);
        view.lives = lives;

        var services = Ui.Band(p, "GameServices", LayoutMetrics.GameServicesTop, LayoutMetrics.GameServicesHeight);
        foreach (var (command, label, side) in new[] { ("A_AC_AchievementsButton", "ACHIEVEMENTS", -1), ("A_LB_LeaderboardsButton", "LEADERBOARDS", 1) })
        {
            // With side at -1 or 1 this gives -240 and 240, the same centres as the HOW TO PLAY
            // row, so the two rows line up.
            var x = side * (LayoutMetrics.GameServicesWidth + LayoutMetrics.GameServicesGap) / 2;
            var g = Ui.At(services, command, Ui.Centre, new Vector2(x, 0), new Vector2(LayoutMetrics.GameServicesWidth, LayoutMetrics.GameServicesHeight));
            MenuUi.Command(g, label, Theme.Ghost, Theme.Light, TextSize.Small);
        }
    }

    private static Label Record(GameObject row, string name, string caption)
    {
        var g = Ui.Node(row, name);
        Ui.Image(g, Theme.Light.WithAlpha(0.12f), "rounded-30");
        var value = Ui.Text(Ui.At(g, "Value", Ui.Top, LayoutMetrics.RecordValueOffset, LayoutMetrics.RecordValueSize), "0", TextSize.Title, Theme.Light, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The value may be one digit or a whole word, so it shrinks from Title size down to
        // Caption at the least to stay on one line in the box of 290.
        value.enableAutoSizing = true; value.fontSizeMin = TextSize.Caption; value.fontSizeMax = TextSize.Title; value.enableWordWrapping = false;
        Ui.Text(Ui.At(g, "Caption", Ui.Bottom, LayoutMetrics.RecordCaptionOffset, LayoutMetrics.RecordCaptionSize), caption, TextSize.Caption, Theme.ChalkSoft, TextAnchor.MiddleCenter, FontStyle.Bold);
        return value;
    }

    // ---- main menu: settings and credits ----

    private void BuildMainMenu(GameObject p)
    {
        // Both panels stay active and are told apart by position: settings stands in the middle
        // while credits waits to the right. They share SubShown as their resting place, so one has
        // to leave when the other arrives. Settings leaves to the left, so the two move the same
        // way.
        var settings = Ui.At(p, "SettingsPanel", Ui.Centre, SubShown, new Vector2(Ui.CanvasWidth, PanelHeight));
        var credits = Ui.At(p, "CreditsPanel", Ui.Centre, CreditsHidden, new Vector2(Ui.CanvasWidth, PanelHeight));
        _tabs.mainMenuSettingsPanel = new Panels { rectTransform = settings.transform, startPos = SettingsHidden, endPos = SubShown };
        _tabs.mainMenuCreditsPanel = new Panels { rectTransform = credits.transform, startPos = CreditsHidden, endPos = SubShown };
        _back.settingsPanel = settings.transform;

        MenuUi.Title(settings, "Title", "Settings", LayoutMetrics.TitleTop);
        // Carries the same command name as the home tab, so closing settings does what that tab
        // does. Such shared names are why Build makes the tab bar's canvas first.
        var close = Ui.At(settings, "LOAD_HOME_PANEL_BUTTON", Ui.TopRight, LayoutMetrics.CloseOffset, LayoutMetrics.CloseSize);
        MenuUi.Command(close, "", Theme.Ghost, Theme.Light, 0, "circle");
        MenuUi.Cross(close, Theme.Light);

        // The 7 has to match the rows added below, numbered 0 to 6. It gives 7 * 150 + 2 * 20 =
        // 1090, so the card ends at 190 + 1090 = 1280, within the 1290 that the landscape
        // arrangement allows this tab.
        var card = MenuUi.Card(settings, "SettingsCard", LayoutMetrics.CardTop, RowsHeight(7));
        var music = SettingRow(card, 0, "CMMU_MusicButton", "Music", "Background music", out var musicOn, out var musicOff);
        var fx = SettingRow(card, 1, "CMFX_EffectsButton", "Sound effects", "Clicks, chimes and buzzers", out var fxOn, out var fxOff);
        // SettingRow returns with the On face showing whatever the real setting is. The mute
        // component receives both faces and has to show the right one.
        var mm = card.AddComponent<MuteMusic>();
        mm.soundMusicOn = musicOn; mm.soundMusicOff = musicOff;
        var mf = card.AddComponent<MuteFX>();
        mf.soundFXOn = fxOn; mf.soundFXOff = fxOff;
        LinkRow(card, 2, "LOAD_MAIN_MENU_FEEDBACK_PANEL", "Send feedback", "Tell us what you think");
        LinkRow(card, 3, "____LOAD_SET_USERNAME", "User name", "Your name on the leaderboards");
        LinkRow(card, 4, "LOAD_MAIN_MENU_CREDITS_PANEL", "Credits", "Who made Quorvel");
        // This panel, like the move panel below, goes on the overlay canvas and not in the tab. It
        // is built before its row, because the row needs the view's Open as its handler.
        var access = AccessibilityPanelLayout.Build(_overlay);
        _back.accessibilityPanel = access.panel;
        WiredLinkRow(card, 5, "AccessibilityRow", "Accessibility", "Timer colours, text size, motion, volume", access.view.Open);
        var move = MovePanelLayout.Build(_overlay);
        _back.movePanel = move.panel;
        WiredLinkRow(card, 6, "MoveRow", "Move to another computer", "Play as this player somewhere else", move.view.Open);
        // The longest row title: one line up to the chevron, a little smaller where it must be.
        var moveTitle = card.SelfAndDescendants().First(o => o.name == "MoveRow").SelfAndDescendants().First(o => o.name == "Title");
        // RowBase gives all titles one size, so this one is widened from 640 to 760 after its row
        // is made. The row and its title were found by name, and First throws if either is
        // renamed. With wrapping off, the text shrinks from Label size to Body at the least.
        moveTitle.transform.sizeDelta = new Vector2(LayoutMetrics.MoveTitleWidth, LayoutMetrics.RowTitleSize.Y);
        var moveLabel = moveTitle.GetComponent<Label>()!;
        moveLabel.enableWordWrapping = false; moveLabel.enableAutoSizing = true; moveLabel.fontSizeMin = TextSize.Body; moveLabel.fontSizeMax = TextSize.Label;
        _ = music; _ = fx;

        MenuUi.Title(credits, "Title", "Credits", LayoutMetrics.TitleTop);
        var cc = MenuUi.Card(credits, "CreditsCard", LayoutMetrics.CardTop, LayoutMetrics.CreditsHeight);
        MenuUi.Body(cc, "CreditsText",
            "<b>Quorvel</b>\nA word game against the clock.\n\n" +
            "<b>Design and code</b>\nThe Quorvel team\n\n" +
            "<b>Typeface</b>\nOpen Sans, under the Apache License 2.0\n\n" +
            "<b>Sounds and music</b>\nSynthesised by the game as it starts\n\n" +
            "Thank you for playing!", LayoutMetrics.CreditsTextTop, LayoutMetrics.CreditsTextHeight, TextSize.Body, Theme.Ink, LayoutMetrics.CreditsPadding);
        MenuUi.CommandBand(credits, "LOAD_MAIN_MENU_SETTINGS_PANEL", "BACK TO SETTINGS", LayoutMetrics.BackToSettingsTop, LayoutMetrics.BackToSettingsHeight, LayoutMetrics.BackToSettingsMargin, Theme.Accent, Theme.Ink, TextSize.Body);
    }

    /// <summary>The height of a card holding <paramref name="rows"/> rows.</summary>
    private static float RowsHeight(int rows) => rows * LayoutMetrics.RowHeight + 2 * LayoutMetrics.RowInset;

    private static Label CardTitle(GameObject card, string name, string text, Color color)
    {
        return Ui.Text(Ui.Band(card, name, LayoutMetrics.CardTitleTop, LayoutMetrics.CardTitleHeight, LayoutMetrics.CardPadding), text, TextSize.Caption, color, TextAnchor.MiddleLeft, FontStyle.Bold);
    }

    /// <summary>
    /// Lays out what setting and link rows share. Without a handler, the row's name is the command
    /// it runs; with one, the handler is attached to a plain button instead. Row index starts at 20
    /// + index * 150, so row 2 starts at 320. Indexes have to run from 0 without a gap, or the card
    /// shows a hole.
    /// </summary>
    private static GameObject RowBase(GameObject card, int index, string name, string title, string detail, Action? open = null)
    {
        var row = Ui.Band(card, name, LayoutMetrics.RowInset + index * LayoutMetrics.RowHeight, LayoutMetrics.RowHeight, LayoutMetrics.RowInset);
        if (open == null) MenuUi.Command(row, "", Color.clear, Theme.Ink, 0, "rounded-28");
        else Ui.Button(row, Color.clear, "", 0, Theme.Ink, "rounded-28").onClick.AddListener(open);
        Ui.Text(Ui.At(row, "Title", Ui.TopLeft, LayoutMetrics.RowTitleOffset, LayoutMetrics.RowTitleSize), title, TextSize.Label, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        Ui.Text(Ui.At(row, "Detail", Ui.TopLeft, LayoutMetrics.RowDetailOffset, LayoutMetrics.RowDetailSize), detail, TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleLeft);
        // The rule lies on a row's upper edge, so leaving it out of row 0 puts lines between the
        // rows and none at the top of the card.
        if (index > 0) Ui.Image(Ui.Band(row, "Rule", 0, LayoutMetrics.RuleThickness, LayoutMetrics.RuleInset), Theme.InkRule, "square");
        return row;
    }

    /// <summary>
    /// Builds both faces of the switch in the same place, On with its knob at the right and Off
    /// with it at the left, and returns them so that a component can show one at a time. The whole
    /// row is the button, so the faces need no handler of their own.
    /// </summary>
    private static GameObject SettingRow(GameObject card, int index, string name, string title, string detail, out GameObject on, out GameObject off)
    {
        var row = RowBase(card, index, name, title, detail);
        on = Ui.At(row, "On", Ui.Right, LayoutMetrics.SwitchOffset, LayoutMetrics.SwitchSize);
        Ui.Image(on, Theme.Good, "pill");
        Ui.Image(Ui.At(on, "Knob", Ui.Right, new Vector2(-LayoutMetrics.KnobInset, 0), LayoutMetrics.KnobSize), Theme.Light, "circle");
        Ui.Text(Ui.At(on, "Text", Ui.Left, new Vector2(LayoutMetrics.OnTextInset, 0), LayoutMetrics.SwitchTextSize), "ON", TextSize.Caption, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold);
        off = Ui.At(row, "Off", Ui.Right, LayoutMetrics.SwitchOffset, LayoutMetrics.SwitchSize);
        Ui.Image(off, Theme.Muted.WithAlpha(0.55f), "pill");
        Ui.Image(Ui.At(off, "Knob", Ui.Left, new Vector2(LayoutMetrics.KnobInset, 0), LayoutMetrics.KnobSize), Theme.Light, "circle");
        Ui.Text(Ui.At(off, "Text", Ui.Right, new Vector2(-LayoutMetrics.OffTextInset, 0), LayoutMetrics.SwitchTextSize), "OFF", TextSize.Caption, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold);
        off.SetActive(false);
        return row;
    }

    /// <summary>A link row that opens something of its own rather than running a named command.</summary>
    private static void WiredLinkRow(GameObject card, int index, string name, string title, string detail, Action open)
    {
        // These rows bypass the named commands, so the opening sound is played here, ahead of the
        // handler. Without a sound master the sound is skipped and the panel still opens.
        LinkRow(card, index, name, title, detail, () => { ReferencesMaster.soundMaster.Live()?.PlayOpenButtonSound(); open(); });
    }

    private static void LinkRow(GameObject card, int index, string name, string title, string detail, Action? open = null)
    {
        var row = RowBase(card, index, name, title, detail, open);
        var chevron = Ui.At(row, "Chevron", Ui.Right, LayoutMetrics.ChevronOffset, LayoutMetrics.ChevronSize);
        // The two bars form an arrow pointing right. Turned by 45 degrees, a bar of 34 rises or
        // falls about 12 from its centre, so with centres at 10 and -10 the right ends meet near
        // the middle line.
        foreach (var (y, a) in new[] { (LayoutMetrics.ChevronBarRise, -45f), (-LayoutMetrics.ChevronBarRise, 45f) })
        {
            var bar = Ui.At(chevron, "Bar", Ui.Centre, new Vector2(0, y), LayoutMetrics.ChevronBarSize);
            Ui.Image(bar, Theme.Muted, "pill");
            bar.transform.localEulerAngles = new Vector3(0, 0, a);
        }
    }

    // ---- statistics ----

    private void BuildStats(GameObject p)
    {
        MenuUi.Title(p, "Title", "Statistics", LayoutMetrics.TitleTop);
        // The records and the three graphs scroll together above the refresh button.
        var content = StatsScroll(p);
        // Tops inside the scrolled content count from 0, because StatsScroll has already placed
        // the view below the title.
        var card = MenuUi.Card(content, "RecordsCard", 0, LayoutMetrics.RecordsCardHeight);
        CardTitle(card, "CardTitle", "YOUR RECORDS", Theme.MutedDark);
        var view = card.AddComponent<RecordsView>();
        view.gamesFinished = StatLine(card, 0, "GamesFinished", "Runs finished");
        view.bestScore = StatLine(card, 1, "StatBestScore", "Best score");
        view.mostWords = StatLine(card, 2, "StatMostWords", "Most words in a run");
        view.longestWord = StatLine(card, 3, "StatLongestWord", "Longest word");
        BuildPlayTotals(content);

        MenuUi.Body(content, "GraphsHeading", "YOUR LAST 7 RUNS", LayoutMetrics.GraphsHeadingTop, LayoutMetrics.GraphsHeadingHeight, TextSize.Caption, Theme.Light, MenuUi.Metrics.CardMargin).fontStyle = FontStyle.Bold;
        var empty = MenuUi.Body(content, "EmptyState", "No runs to draw yet. Finish a run and it appears here.",
            LayoutMetrics.GraphsEmptyTop, LayoutMetrics.GraphsEmptyHeight, TextSize.Small, Theme.ChalkDim, MenuUi.Metrics.CardMargin);
        var graphs = GraphCards.Build(content, LayoutMetrics.GraphCardsTop, content);
        graphs.emptyState = empty.gameObject;
        graphs.emptyText = empty;
        // Keeps a copy of the first wording, which remains available after the label's text has
        // been replaced.
        graphs.emptyWords = empty.text;
        var refresh = MenuUi.CommandBand(p, "LOAD_STATS_LAST_10_SESSIONS_BUTTON", "REFRESH GRAPHS", LayoutMetrics.RefreshTop, LayoutMetrics.RefreshHeight, LayoutMetrics.RefreshMargin, Theme.Ghost, Theme.Light, TextSize.Body);
        // Placed on the tab panel itself, which is switched on and off as a whole. It holds the
        // ButtonsCallEvents of the refresh button, so a refresh can take the button's own route.
        p.AddComponent<GraphRefreshOnOpen>().refresh = refresh.GetComponent<ButtonsCallEvents>();
    }

    /// <summary>
    /// Fills one StatisticsView with six value labels and a bar chart. The lines stand at the same
    /// pitch as on the records card, and the chart is placed below the sixth, so a seventh line
    /// would need the chart moved down and the card made taller.
    /// </summary>
    private static void BuildPlayTotals(GameObject content)
    {
        var card = MenuUi.Card(content, "PlayTotalsCard", LayoutMetrics.PlayCardTop, LayoutMetrics.PlayCardHeight);
        var view = card.AddComponent<StatisticsView>();
        view.titleText = "ALL YOUR RUNS";
        view.title = CardTitle(card, "CardTitle", view.titleText, Theme.MutedDark);
        view.runs = StatLine(card, 0, "StatRunsPlayed", "Runs played");
        view.streak = StatLine(card, 1, "StatStreak", "Days in a row");
        view.bestStreak = StatLine(card, 2, "StatBestStreak", "Best streak");
        view.averageScore = StatLine(card, 3, "StatAverageScore", "Average score");
        view.averageWords = StatLine(card, 4, "StatAverageWords", "Average words");
        view.bestRun = StatLine(card, 5, "StatBestRun", "Best run");
        Ui.Text(Ui.Band(card, "LengthHeading", LayoutMetrics.LengthHeadingTop, LayoutMetrics.LengthHeadingHeight, LayoutMetrics.CardPadding),
            "WORDS FOUND BY LENGTH", TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleLeft, FontStyle.Bold);
        var chart = Ui.Band(card, "LengthChart", LayoutMetrics.ChartTop, LayoutMetrics.ChartHeight, LayoutMetrics.ChartMargin);
        var row = chart.AddComponent<HorizontalLayoutGroup>();
        row.childControlWidth = row.childControlHeight = row.childForceExpandWidth = row.childForceExpandHeight = true;
        // The number of columns follows the labels of the game scene. Both arrays are filled in
        // the same loop, so entry i of the bars and of the counts belongs to label i.
        var n = GameSceneBuilder.bucketLabels.Length;
        view.bars = new RectTransform[n];
        view.counts = new Label[n];
        view.barWidth = LayoutMetrics.BarWidth;
        view.barMaxHeight = LayoutMetrics.BarMaxHeight;
        for (var i = 0; i < n; i++)
        {
            var column = Ui.Node(chart, "Length" + i);
            Ui.Text(Ui.At(column, "Label", Ui.Bottom, Vector2.Zero, new Vector2(LayoutMetrics.BarWidth + 40, LayoutMetrics.BarLabelHeight)),
                GameSceneBuilder.bucketLabels[i], TextSize.Caption, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
            // The bar starts with no height, 40 + 6 = 46 above the bottom of its column. Anchored
            // at the bottom, it grows upwards from just over the label once the view gives it a
            // height.
            var bar = Ui.At(column, "Bar", Ui.Bottom, new Vector2(0, LayoutMetrics.BarLabelHeight + LayoutMetrics.BarGap), new Vector2(LayoutMetrics.BarWidth, 0));
            // The remainder starts the colours over when there are more labels than colours: with
            // four colours, column 5 would take colour 1.
            Ui.Image(bar, Theme.Buckets[i % Theme.Buckets.Length], "rounded-10");
            view.bars[i] = bar.transform;
            view.counts[i] = Ui.Text(Ui.At(column, "Count", Ui.Top, Vector2.Zero, new Vector2(LayoutMetrics.BarWidth + 40, LayoutMetrics.BarCountHeight)),
                "0", TextSize.Caption, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        }
    }

    /// <summary>
    /// Makes the scroll view and returns its content, so callers place their parts in the content
    /// and not in the tab. The title and the refresh button stay outside it and do not scroll.
    /// </summary>
    private static GameObject StatsScroll(GameObject p)
    {
        var view = Ui.Band(p, "StatsView", LayoutMetrics.CardTop, LayoutMetrics.StatsViewHeight);
        // A clear image catches drags and the wheel between the cards.
        Ui.Image(view, Color.clear, "square", raycast: true);
        var content = Ui.Node(view, "StatsContent");
        // Hung from the top edge, the content follows the view's width but has a fixed height, so
        // it does not grow when a part is added.
        content.transform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, LayoutMetrics.StatsContentHeight));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.viewport = view.transform;
        scroll.content = content.transform;
        scroll.vertical = true; scroll.horizontal = false;
        scroll.scrollSensitivity = LayoutMetrics.StatsWheelStep;
        return content;
    }

    /// <summary>
    /// Line i starts at 96 + i * 88. On the records card the last one, i = 3, starts at 360 and
    /// ends at 430 of 460. Y runs upwards, so the top is negated. The value label is returned for a
    /// view to write to.
    /// </summary>
    private static Label StatLine(GameObject card, int i, string name, string caption)
    {
        var top = LayoutMetrics.StatTop + i * LayoutMetrics.StatPitch;
        Ui.Text(Ui.At(card, name + "Caption", Ui.TopLeft, new Vector2(LayoutMetrics.CardPadding, -top), LayoutMetrics.StatCaptionSize), caption, TextSize.Body, Theme.Ink, TextAnchor.MiddleLeft);
        var v = Ui.Text(Ui.At(card, name, Ui.TopRight, new Vector2(-LayoutMetrics.CardPadding, -top), LayoutMetrics.StatValueSize), "0", TextSize.Label, Theme.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        v.enableWordWrapping = false;
        return v;
    }

    // ---- leaderboards ----

    private void BuildLeaderboards(GameObject p)
    {
        MenuUi.Title(p, "Title", "Leaderboards", LayoutMetrics.TitleTop);
        // Three rows give 3 * 150 + 2 * 20 = 490, so the card ends at 680, 50 above the name card.
        var card = MenuUi.Card(p, "BoardsCard", LayoutMetrics.CardTop, RowsHeight(3));
        // Chosen once, while the scene is built; this text does not follow a later change of the
        // cloud client.
        var where = LeaderboardPanelsLayout.shared ? "on the game server" : "on this computer";
        LinkRow(card, 0, "SHOW_FBFS_HIGH_SCORE_LEADERBOARD", "Best score", $"The highest scores {where}");
        LinkRow(card, 1, "SHOW_FBFS_HIGH_WORDS_LEADERBOARD", "Most words", $"The most words in one run {where}");
        LinkRow(card, 2, "SHOW_FBFS_HIGH_WORDS_LENGTH_LEADERBOARD", "Longest word", $"The longest words found {where}");

        var name = MenuUi.Card(p, "UsernameCard", LayoutMetrics.UsernameCardTop, LayoutMetrics.UsernameCardHeight);
        CardTitle(name, "CardTitle", "YOUR NAME ON THE BOARDS", Theme.MutedDark);
        _yourNameText = MenuUi.Body(name, "UsernameText", Firebase_SetLeaderboardUsername.NoNameText,
            LayoutMetrics.UsernameTextTop, LayoutMetrics.UsernameTextHeight, TextSize.Fine, Theme.Ink, LayoutMetrics.CardPadding);
        // Has the same command name as the User name row in settings, so both run the same
        // command.
        _setUserNameButton = MenuUi.CommandBand(name, "____LOAD_SET_USERNAME", "CHOOSE A NAME", LayoutMetrics.ChooseNameTop, LayoutMetrics.ChooseNameHeight, LayoutMetrics.ChooseNameMargin, Theme.Accent, Theme.Ink, TextSize.Small);
        MenuUi.Body(p, "OnlineNote", LeaderboardPanelsLayout.shared ? "Boards shared on the game server: every player who plays on it." : "Boards on this computer: the players who play Quorvel here.",
            LayoutMetrics.OnlineNoteTop, LayoutMetrics.OnlineNoteHeight, TextSize.Note, Theme.ChalkFaint, LayoutMetrics.OnlineNoteMargin, TextAnchor.MiddleCenter);
    }
}
