using System.Numerics;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Shop;
using Quorvel.UI;
using static Quorvel.Scenes.MainMenuSceneBuilder;

namespace Quorvel.Scenes;

/// <summary>The widgets of the menu scene and the components that drive them.</summary>
internal sealed partial class MainMenuLayout
{
    private GameObject _tabCanvas = null!, _canvas = null!, _overlay = null!;
    private UIMaster _ui = null!;
    private MainMenuUIAnimations _tabs = null!;
    private BackButton _back = null!;

    public void Build(PurchaseDesign purchaseDesign)
    {
        // The tab bar's canvas comes first, so a command name shared with a panel button finds the tab.
        _tabCanvas = Ui.Canvas("TabBarCanvas", 1);
        _canvas = Ui.Canvas("Canvas");
        _overlay = Ui.Canvas("OverlayCanvas", 5);

        _ui = _canvas.AddComponent<UIMaster>();
        _ui.gameObject.tag = TagUI;
        _ui.isGameScene = false;
        _ui.customisableUI.background = Ui.Image(Ui.Fill(_canvas, "Background"), Theme.Backgrounds[0].color, ShopContent.BackgroundSprite);
        ShopContent.AddTo(_canvas);

        _tabs = _canvas.AddComponent<MainMenuUIAnimations>();
        _tabs.activeColor = tabActiveColor;
        _tabs.inactiveColor = tabInactiveColor;
        _tabs.moveDuration = tabMoveDuration;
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
        BuildLoadingScreen(switchScene);
    }

    private Panels TabPanel(GameObject parent, string name, bool shown, Action<GameObject> content)
    {
        var g = Ui.At(parent, name, Ui.Top, shown ? TabShown : TabHidden, new Vector2(1080, PanelHeight));
        content(g);
        g.SetActive(shown);
        return new Panels { rectTransform = g.transform, startPos = TabHidden, endPos = TabShown };
    }

    private void BuildTopBar()
    {
        var bar = Ui.At(_canvas, "TopBar", Ui.Top, Vector2.Zero, new Vector2(1080, TopBarHeight));
        Ui.Image(bar, Color.black.WithAlpha(0.18f), "square");
        var mark = Ui.At(bar, "Wordmark", Ui.Left, new Vector2(48, 0), new Vector2(520, 100));
        Ui.Text(mark, "QUORVEL", 60, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold);

        var coins = Ui.At(bar, "Coins", Ui.Right, new Vector2(-40, 0), new Vector2(250, 96));
        Ui.Image(coins, Color.white.WithAlpha(0.14f), "pill");
        MenuUi.Coin(coins, "CoinIcon", Ui.Left, new Vector2(16, 0), 62);
        _ui.playerCoinGemsText.coinsText = Ui.Text(Ui.At(coins, "CoinsText", Ui.Right, new Vector2(-26, 0), new Vector2(150, 80)),
            "0", 46, Color.white, TextAnchor.MiddleRight, FontStyle.Bold);
    }

    // ---- tab bar ----

    private void BuildTabBar()
    {
        var bar = Ui.At(_tabCanvas, "TabBar", Ui.Bottom, Vector2.Zero, new Vector2(1080, TabBarHeight));
        Ui.Image(bar, Theme.Paper, "square", raycast: true);
        var row = Ui.Fill(bar, "Tabs", 14);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8;
        layout.childControlWidth = layout.childControlHeight = layout.childForceExpandWidth = layout.childForceExpandHeight = true;
        layout.childScaleWidth = true;
        _tabs.horizontalLayoutGroup = layout;

        (_tabs.mainMenuButton, _tabs.mainMenuButtonText) = Tab(row, "LOAD_MAIN_MENU_PANEL_BUTTON", "MENU", MenuIcon);
        (_tabs.statsButton, _tabs.statsButtonText) = Tab(row, "LOAD_STATS_PANEL_BUTTON", "STATS", StatsIcon);
        (_tabs.homeButton, _tabs.homeButtonText) = Tab(row, "LOAD_HOME_PANEL_BUTTON", "HOME", HomeIcon);
        (_tabs.leaderboardButton, _tabs.leaderboardButtonText) = Tab(row, "LOAD_LEADERBOARD_PANEL_BUTTON", "RANKS", PodiumIcon);
        (_tabs.gameShopButton, _tabs.gameShopButtonText) = Tab(row, "LOAD_GAME_SHOP_PANEL_BUTTON", "SHOP", ShopIcon);
    }

    private static (Button, Label) Tab(GameObject row, string command, string label, Action<GameObject> icon)
    {
        var g = Ui.Node(row, command);
        var b = MenuUi.Command(g, "", tabInactiveColor, Theme.Ink, 0, "rounded-32");
        var inner = Ui.Fill(g, "ImageText");
        g.AddComponent<CachedReferences>().ImageTextRectTransform = inner.transform;
        var iconHolder = Ui.At(inner, "Icon", Ui.Centre, new Vector2(0, 20), new Vector2(80, 80));
        icon(iconHolder);
        var text = Ui.Text(Ui.At(inner, "Label", Ui.Bottom, new Vector2(0, 10), new Vector2(190, 44)), label, tabLabelSize, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.enableWordWrapping = false;
        g.AddComponent<FormatMainMenuButtonText>().fontSize = tabLabelSize;
        return (b, text);
    }

    private static void Bar(GameObject parent, Vector2 pos, Vector2 size, Color? c = null, string sprite = "pill") =>
        Ui.Image(Ui.At(parent, "Part", Ui.Centre, pos, size), c ?? Theme.Ink, sprite);

    private static void MenuIcon(GameObject g)
    {
        for (var i = -1; i <= 1; i++) Bar(g, new Vector2(0, i * 22), new Vector2(60, 11));
    }

    private static void StatsIcon(GameObject g)
    {
        Bar(g, new Vector2(-22, -14), new Vector2(15, 34), null, "rounded-6");
        Bar(g, new Vector2(0, -4), new Vector2(15, 54), null, "rounded-6");
        Bar(g, new Vector2(22, 6), new Vector2(15, 74), null, "rounded-6");
    }

    private static void HomeIcon(GameObject g)
    {
        var roof = Ui.At(g, "Roof", Ui.Centre, new Vector2(0, 8), new Vector2(46, 46));
        Ui.Image(roof, Theme.Ink, "rounded-6");
        roof.transform.localEulerAngles = new Vector3(0, 0, 45);
        Bar(g, new Vector2(0, -16), new Vector2(50, 40), null, "rounded-6");
        Bar(g, new Vector2(0, -24), new Vector2(14, 24), Theme.Paper, "rounded-4");
    }

    private static void PodiumIcon(GameObject g)
    {
        Bar(g, new Vector2(-24, -20), new Vector2(22, 34), null, "rounded-4");
        Bar(g, new Vector2(0, -10), new Vector2(22, 54), null, "rounded-4");
        Bar(g, new Vector2(24, -26), new Vector2(22, 22), null, "rounded-4");
        Bar(g, new Vector2(0, 30), new Vector2(18, 18), Theme.AccentDark, "circle");
    }

    private static void ShopIcon(GameObject g)
    {
        Bar(g, new Vector2(0, -8), new Vector2(58, 50), null, "rounded-10");
        Bar(g, new Vector2(0, 24), new Vector2(30, 26), null, "rounded-12");
        Bar(g, new Vector2(0, 22), new Vector2(16, 18), Theme.Paper, "rounded-8");
        Bar(g, new Vector2(0, -8), new Vector2(20, 20), Theme.Coin, "circle");
    }

    // ---- home ----

    private void BuildHome(GameObject p)
    {
        // Letter tiles of the name.
        var tiles = Ui.Band(p, "Logo", 50, 140, 90);
        var row = tiles.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 14; row.childControlWidth = row.childControlHeight = row.childForceExpandWidth = row.childForceExpandHeight = true;
        foreach (var c in "QUORVEL")
        {
            var t = Ui.Node(tiles, "Tile" + c);
            Ui.Image(t, c == 'Q' ? Theme.Accent : Theme.Paper, "rounded-24");
            Ui.TextFill(t, "Letter", c.ToString(), 80, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        }
        var tag = Ui.Text(Ui.Band(p, "Tagline", 206, 60, 60), "Find words. Beat the clock.", 42, Theme.Chalk.WithAlpha(0.85f));
        tag.fontStyle = FontStyle.Italic;

        var board = MenuUi.Card(p, "MessageBoard", 300, 300);
        Ui.Text(Ui.Band(board, "BoardTitle", 30, 44, 44), "MESSAGE BOARD", 30, messageBoardTitleColor, TextAnchor.MiddleLeft, FontStyle.Bold);
        var message = MenuUi.Body(board, "BoardText", "", 84, 190, 40, Theme.Ink, 44);
        var mb = board.AddComponent<BlackboardAnimations>();
        mb.blackboardText = message;
        (mb.textOption0, mb.textOption1, mb.textOption2, mb.textOption3, mb.textOption4) =
            (messageBoard[0], messageBoard[1], messageBoard[2], messageBoard[3], messageBoard[4]);
        mb.timeForNewMessage = messageBoardRepeatSeconds;

        var records = Ui.Band(p, "Records", 640, 200, 60);
        var rl = records.AddComponent<HorizontalLayoutGroup>();
        rl.spacing = 20; rl.childControlWidth = rl.childControlHeight = rl.childForceExpandWidth = rl.childForceExpandHeight = true;
        var view = records.AddComponent<RecordsView>();
        view.bestScore = Record(records, "BestScore", "BEST SCORE");
        view.mostWords = Record(records, "MostWords", "MOST WORDS");
        view.longestWord = Record(records, "LongestWord", "LONGEST WORD");

        MenuUi.CommandBand(p, "PLAY_BUTTON", "PLAY", 900, 200, 110, Theme.Accent, Theme.Ink, 90);
        MenuUi.CommandBand(p, "LOAD_MAIN_MENU_TUTORIAL_PANEL", "HOW TO PLAY", 1130, 120, 230, Color.white.WithAlpha(0.16f), Color.white, 42);
        var lives = Ui.Text(Ui.Band(p, "Lives", 1280, 60, 60), "", 36, Theme.Chalk.WithAlpha(0.75f));
        view.lives = lives;
    }

    private static Label Record(GameObject row, string name, string caption)
    {
        var g = Ui.Node(row, name);
        Ui.Image(g, Color.white.WithAlpha(0.12f), "rounded-30");
        var value = Ui.Text(Ui.At(g, "Value", Ui.Top, new Vector2(0, -34), new Vector2(290, 80)), "0", 58, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        value.enableAutoSizing = true; value.fontSizeMin = 30; value.fontSizeMax = 58; value.enableWordWrapping = false;
        Ui.Text(Ui.At(g, "Caption", Ui.Bottom, new Vector2(0, 28), new Vector2(290, 44)), caption, 28, Theme.Chalk.WithAlpha(0.7f), TextAnchor.MiddleCenter, FontStyle.Bold);
        return value;
    }

    // ---- main menu: settings and credits ----

    private void BuildMainMenu(GameObject p)
    {
        var settings = Ui.At(p, "SettingsPanel", Ui.Centre, SubShown, new Vector2(1080, PanelHeight));
        var credits = Ui.At(p, "CreditsPanel", Ui.Centre, CreditsHidden, new Vector2(1080, PanelHeight));
        _tabs.mainMenuSettingsPanel = new Panels { rectTransform = settings.transform, startPos = SettingsHidden, endPos = SubShown };
        _tabs.mainMenuCreditsPanel = new Panels { rectTransform = credits.transform, startPos = CreditsHidden, endPos = SubShown };
        _back.settingsPanel = settings.transform;

        MenuUi.Title(settings, "Title", "Settings", 50);
        var close = Ui.At(settings, "LOAD_HOME_PANEL_BUTTON", Ui.TopRight, new Vector2(-50, -44), new Vector2(100, 100));
        MenuUi.Command(close, "", Color.white.WithAlpha(0.16f), Color.white, 0, "circle");
        MenuUi.Cross(close, Color.white);

        var card = MenuUi.Card(settings, "SettingsCard", 190, 5 * 150 + 40);
        var music = SettingRow(card, 0, "CMMU_MusicButton", "Music", "Background music", out var musicOn, out var musicOff);
        var fx = SettingRow(card, 1, "CMFX_EffectsButton", "Sound effects", "Clicks, chimes and buzzers", out var fxOn, out var fxOff);
        var mm = card.AddComponent<MuteMusic>();
        mm.soundMusicOn = musicOn; mm.soundMusicOff = musicOff;
        var mf = card.AddComponent<MuteFX>();
        mf.soundFXOn = fxOn; mf.soundFXOff = fxOff;
        LinkRow(card, 2, "LOAD_MAIN_MENU_FEEDBACK_PANEL", "Send feedback", "Tell us what you think");
        LinkRow(card, 3, "____LOAD_SET_USERNAME", "User name", "Your name on the leaderboards");
        LinkRow(card, 4, "LOAD_MAIN_MENU_CREDITS_PANEL", "Credits", "Who made Quorvel");
        _ = music; _ = fx;

        MenuUi.Title(credits, "Title", "Credits", 50);
        var cc = MenuUi.Card(credits, "CreditsCard", 190, 880);
        MenuUi.Body(cc, "CreditsText",
            "<b>Quorvel</b>\nA word game against the clock.\n\n" +
            "<b>Design and code</b>\nThe Quorvel team\n\n" +
            "<b>Typeface</b>\nOpen Sans, under the Apache License 2.0\n\n" +
            "<b>Sounds and music</b>\nSynthesised by the game as it starts\n\n" +
            "Thank you for playing!", 50, 780, 42, Theme.Ink, 56);
        MenuUi.CommandBand(credits, "LOAD_MAIN_MENU_SETTINGS_PANEL", "BACK TO SETTINGS", 1110, 130, 200, Theme.Accent, Theme.Ink, 44);
    }

    private static GameObject RowBase(GameObject card, int index, string name, string title, string detail)
    {
        var row = Ui.Band(card, name, 20 + index * 150, 150, 20);
        MenuUi.Command(row, "", Color.clear, Theme.Ink, 0, "rounded-28");
        Ui.Text(Ui.At(row, "Title", Ui.TopLeft, new Vector2(40, -26), new Vector2(640, 56)), title, 46, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        Ui.Text(Ui.At(row, "Detail", Ui.TopLeft, new Vector2(40, -84), new Vector2(640, 44)), detail, 32, Theme.Muted, TextAnchor.MiddleLeft);
        if (index > 0) Ui.Image(Ui.Band(row, "Rule", 0, 3, 24), Theme.Ink.WithAlpha(0.08f), "square");
        return row;
    }

    private static GameObject SettingRow(GameObject card, int index, string name, string title, string detail, out GameObject on, out GameObject off)
    {
        var row = RowBase(card, index, name, title, detail);
        on = Ui.At(row, "On", Ui.Right, new Vector2(-40, 0), new Vector2(150, 76));
        Ui.Image(on, Theme.Good, "pill");
        Ui.Image(Ui.At(on, "Knob", Ui.Right, new Vector2(-8, 0), new Vector2(60, 60)), Color.white, "circle");
        Ui.Text(Ui.At(on, "Text", Ui.Left, new Vector2(18, 0), new Vector2(70, 60)), "ON", 30, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        off = Ui.At(row, "Off", Ui.Right, new Vector2(-40, 0), new Vector2(150, 76));
        Ui.Image(off, Theme.Muted.WithAlpha(0.55f), "pill");
        Ui.Image(Ui.At(off, "Knob", Ui.Left, new Vector2(8, 0), new Vector2(60, 60)), Color.white, "circle");
        Ui.Text(Ui.At(off, "Text", Ui.Right, new Vector2(-14, 0), new Vector2(70, 60)), "OFF", 30, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        off.SetActive(false);
        return row;
    }

    private static void LinkRow(GameObject card, int index, string name, string title, string detail)
    {
        var row = RowBase(card, index, name, title, detail);
        var chevron = Ui.At(row, "Chevron", Ui.Right, new Vector2(-60, 0), new Vector2(60, 60));
        foreach (var (y, a) in new[] { (10f, -45f), (-10f, 45f) })
        {
            var bar = Ui.At(chevron, "Bar", Ui.Centre, new Vector2(0, y), new Vector2(34, 8));
            Ui.Image(bar, Theme.Muted, "pill");
            bar.transform.localEulerAngles = new Vector3(0, 0, a);
        }
    }

    // ---- statistics ----

    private void BuildStats(GameObject p)
    {
        MenuUi.Title(p, "Title", "Statistics", 50);
        var card = MenuUi.Card(p, "RecordsCard", 190, 460);
        Ui.Text(Ui.Band(card, "CardTitle", 30, 44, 44), "YOUR RECORDS", 30, Theme.Muted, TextAnchor.MiddleLeft, FontStyle.Bold);
        var view = card.AddComponent<RecordsView>();
        view.gamesFinished = StatLine(card, 0, "GamesFinished", "Runs finished");
        view.bestScore = StatLine(card, 1, "StatBestScore", "Best score");
        view.mostWords = StatLine(card, 2, "StatMostWords", "Most words in a run");
        view.longestWord = StatLine(card, 3, "StatLongestWord", "Longest word");

        var graphs = MenuUi.Card(p, "GraphsPanel", 690, 560);
        Ui.Text(Ui.Band(graphs, "CardTitle", 30, 44, 44), "LAST TEN RUNS", 30, Theme.Muted, TextAnchor.MiddleLeft, FontStyle.Bold);
        var row = Ui.Band(graphs, "Graphs", 96, 250, 40);
        var rl = row.AddComponent<HorizontalLayoutGroup>();
        rl.spacing = 20; rl.childControlWidth = rl.childControlHeight = rl.childForceExpandWidth = rl.childForceExpandHeight = true;
        foreach (var (name, caption) in new[] { ("ScoreGraph", "Score"), ("WordsGraph", "Words"), ("LengthGraph", "Longest") })
        {
            var g = Ui.Node(row, name);
            Ui.Image(g, Theme.Ink.WithAlpha(0.06f), "rounded-24");
            for (var i = 0; i < 3; i++)
                Ui.Image(Ui.Band(g, "GridLine", 50 + i * 55, 3, 20), Theme.Ink.WithAlpha(0.08f), "square");
            Ui.Text(Ui.At(g, "Caption", Ui.Bottom, new Vector2(0, 14), new Vector2(260, 44)), caption, 32, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        }
        MenuUi.Body(graphs, "EmptyState", "No runs to draw yet. Finish a run and your last ten games appear here as three lines.",
            370, 120, 36, Theme.Muted, 44, TextAnchor.MiddleCenter);
        MenuUi.CommandBand(p, "LOAD_STATS_LAST_10_SESSIONS_BUTTON", "REFRESH GRAPHS", 1280, 120, 230, Color.white.WithAlpha(0.16f), Color.white, 40);
    }

    private static Label StatLine(GameObject card, int i, string name, string caption)
    {
        var top = 96 + i * 88;
        Ui.Text(Ui.At(card, name + "Caption", Ui.TopLeft, new Vector2(44, -top), new Vector2(560, 70)), caption, 42, Theme.Ink, TextAnchor.MiddleLeft);
        var v = Ui.Text(Ui.At(card, name, Ui.TopRight, new Vector2(-44, -top), new Vector2(330, 70)), "0", 46, Theme.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        v.enableWordWrapping = false;
        return v;
    }

    // ---- leaderboards ----

    private void BuildLeaderboards(GameObject p)
    {
        MenuUi.Title(p, "Title", "Leaderboards", 50);
        var card = MenuUi.Card(p, "BoardsCard", 190, 3 * 150 + 40);
        LinkRow(card, 0, "SHOW_FBFS_HIGH_SCORE_LEADERBOARD", "Best score", "The highest scores of all players");
        LinkRow(card, 1, "SHOW_FBFS_HIGH_WORDS_LEADERBOARD", "Most words", "The most words in one run");
        LinkRow(card, 2, "SHOW_FBFS_HIGH_WORDS_LENGTH_LEADERBOARD", "Longest word", "The longest words ever found");

        var name = MenuUi.Card(p, "UsernameCard", 730, 330);
        Ui.Text(Ui.Band(name, "CardTitle", 30, 44, 44), "YOUR NAME ON THE BOARDS", 30, Theme.Muted, TextAnchor.MiddleLeft, FontStyle.Bold);
        MenuUi.Body(name, "UsernameText", "You have no user name yet. Choose one to take part; your runs count from then on.", 86, 120, 38, Theme.Ink, 44);
        MenuUi.CommandBand(name, "____LOAD_SET_USERNAME", "CHOOSE A NAME", 210, 96, 180, Theme.Accent, Theme.Ink, 38);
        MenuUi.Body(p, "OnlineNote", "Boards fill in once Quorvel is connected to its online service.", 1100, 120, 34, Theme.Chalk.WithAlpha(0.7f), 90, TextAnchor.MiddleCenter);
    }
}
