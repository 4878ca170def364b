using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Scenes;

/// <summary>The widgets of the game screen, and the components that drive them.</summary>
public sealed class GameSceneLayout
{
    public UIMaster uiMaster = null!;
    public GameObject canvas = null!, gamePanelTop = null!, gamePanelBottom = null!, boosterBar = null!;
    public GameObject easyPanel = null!, mediumPanel = null!, hardPanel = null!, finalPanel = null!, pausePanel = null!, loadingScreen = null!;
    public Label inputText = null!;

    // Panel positions: shown and hidden anchored positions.
    public static readonly Vector2 TopShown = new(0, 0), TopHidden = new(0, 1150);
    public static readonly Vector2 BottomShown = new(0, 0), BottomHidden = new(0, -900);
    public static readonly Vector2 ModePanelShown = new(0, 40), ModePanelHidden = new(1200, 40);
    public static readonly Vector2 BoostersShown = new(0, -160), BoostersHidden = new(-1100, -160);

    private static readonly Color KeyLabelDark = Theme.Ink;

    public static GameSceneLayout Build(StartLevel startLevel)
    {
        var l = new GameSceneLayout();
        var canvas = l.canvas = Ui.Canvas("Canvas");
        var ui = l.uiMaster = canvas.AddComponent<UIMaster>();
        ui.isGameScene = true;

        var bg = Ui.Fill(canvas, "Background");
        ui.customisableUI.background = Ui.Image(bg, Theme.Backgrounds[0].color, "square");

        l.BuildTopPanel(ui);
        l.BuildBottomPanel(ui, startLevel);
        l.easyPanel = l.ModePanel("EasyModeCompletePanel", "EASY MODE", "COMPLETE", Theme.Easy, "C_MM_Next", "NEXT: MEDIUM MODE", ui.playerEasyModeScoring);
        l.mediumPanel = l.ModePanel("MediumModeCompletePanel", "MEDIUM MODE", "COMPLETE", Theme.Medium, "C_HM_Next", "NEXT: HARD MODE", ui.playerMediumModeScoring);
        l.hardPanel = l.ModePanel("HardModeCompletePanel", "HARD MODE", "COMPLETE", Theme.Hard, "C_FM_Results", "SEE YOUR RESULTS", ui.playerHardModeScoring);
        l.BuildFinalPanel(ui);
        l.BuildPausePanel();
        l.BuildLoadingScreen();
        l.BuildIdleOverlay();
        return l;
    }

    public GameObject idleOverlay = null!;
    public Label restartsLeft = null!;
    public Slider loadingSlider = null!;
    public Label loadingText = null!;
    public GameObject musicOn = null!, musicOff = null!, fxOn = null!, fxOff = null!;
    public RectTransform[] bucketRects = new RectTransform[7];
    public ParticleBurst[] bucketFx = new ParticleBurst[7];
    public RectTransform timerTrack = null!;

    /// <summary>A card shown between modes: the mode's score, its word count and the way on.</summary>
    private GameObject ModePanel(string name, string title, string subtitle, Color colour, string buttonName, string buttonText, PlayerRoundScoring scoring)
    {
        var panel = Ui.At(canvas, name, Ui.Centre, ModePanelHidden, new Vector2(900, 1080));
        Ui.Image(panel, Theme.Paper, "rounded-48");
        var band = Ui.Band(panel, "Band", 0, 300);
        Ui.Image(band, colour, "rounded-48");
        Ui.Image(Ui.Band(band, "BandSquare", 220, 80), colour, "square");
        Ui.Text(Ui.Band(band, "Title", 70, 100, 40), title, 78, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Text(Ui.Band(band, "Subtitle", 170, 70, 40), subtitle, 44, Color.white.WithAlpha(0.9f), TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Text(Ui.Band(panel, "ScoreCaption", 360, 50, 60), "SCORE", 34, Theme.Muted, TextAnchor.MiddleCenter, FontStyle.Bold);
        scoring.scoreText = "";
        scoring.totalScore = Ui.Text(Ui.Band(panel, "Score", 410, 170, 60), "0", 150, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Image(Ui.Band(panel, "Rule", 610, 4, 120), Theme.Muted.WithAlpha(0.3f), "square");
        scoring.wordText = "Words found: ";
        scoring.totalWords = Ui.Text(Ui.Band(panel, "Words", 640, 80, 60), "Words found: 0", 52, Theme.Ink);
        var button = Ui.At(panel, buttonName, Ui.Bottom, new Vector2(0, 70), new Vector2(720, 150));
        Ui.Command(button, colour, buttonText, 50, Color.white, "pill");
        return panel;
    }

    private void BuildFinalPanel(UIMaster ui)
    {
        var panel = finalPanel = Ui.At(canvas, "FinalModeCompletePanel", Ui.Centre, ModePanelHidden, new Vector2(940, 1560));
        Ui.Image(panel, Theme.Paper, "rounded-48");
        var band = Ui.Band(panel, "Band", 0, 240);
        Ui.Image(band, Theme.Accent, "rounded-48");
        Ui.Image(Ui.Band(band, "BandSquare", 160, 80), Theme.Accent, "square");
        Ui.Text(Ui.Band(band, "Title", 60, 120, 40), "RUN COMPLETE", 80, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var s = ui.playerGameCompleteScoring;
        s.scoreText = ""; s.wordText = ""; s.longestWordText = "";
        s.highScoreText = "Best score  "; s.highWordText = "Most words  "; s.highLongestWordText = "Longest word  ";
        Ui.Text(Ui.Band(panel, "ScoreCaption", 280, 50, 60), "TOTAL SCORE", 34, Theme.Muted, TextAnchor.MiddleCenter, FontStyle.Bold);
        s.totalScore = Ui.Text(Ui.Band(panel, "TotalScore", 330, 170, 60), "0", 150, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var stats = Ui.Band(panel, "Stats", 530, 190, 60);
        var row = stats.AddComponent<HorizontalLayoutGroup>();
        row.childControlWidth = row.childControlHeight = row.childForceExpandWidth = row.childForceExpandHeight = true;
        row.spacing = 30;
        s.totalWords = StatTile(stats, "WordsTile", "WORDS");
        s.totalLongestWord = StatTile(stats, "LongestTile", "LONGEST WORD");
        var records = Ui.Band(panel, "Records", 760, 250, 80);
        var col = records.AddComponent<VerticalLayoutGroup>();
        col.childControlWidth = col.childControlHeight = col.childForceExpandWidth = col.childForceExpandHeight = true;
        s.highScore = Ui.Text(Ui.Node(records, "HighScore"), "", 44, Theme.Ink);
        s.highWords = Ui.Text(Ui.Node(records, "HighWords"), "", 44, Theme.Ink);
        s.highLongestWord = Ui.Text(Ui.Node(records, "HighLongestWord"), "", 44, Theme.Ink);
        var coins = Ui.Band(panel, "CoinsEarned", 1050, 100, 200);
        Ui.Image(coins, Theme.Coin.WithAlpha(0.25f), "pill");
        s.coinsText = Ui.Text(coins, "Coins: 0", 50, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var again = Ui.At(panel, "C_GO_PlayAgain", Ui.Bottom, new Vector2(-200, 70), new Vector2(380, 150));
        Ui.Command(again, Theme.Easy, "PLAY AGAIN", 46, Color.white, "pill");
        var menu = Ui.At(panel, "C_ME_Final", Ui.Bottom, new Vector2(200, 70), new Vector2(380, 150));
        Ui.Command(menu, Theme.Ink, "MENU", 46, Color.white, "pill");
    }

    private static Label StatTile(GameObject parent, string name, string caption)
    {
        var tile = Ui.Node(parent, name);
        Ui.Image(tile, Theme.Ink.WithAlpha(0.06f), "rounded-28");
        Ui.Text(Ui.Band(tile, "Caption", 22, 44, 10), caption, 30, Theme.Muted, TextAnchor.MiddleCenter, FontStyle.Bold);
        return Ui.Text(Ui.Band(tile, "Value", 66, 110, 10), "0", 84, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
    }

    private void BuildPausePanel()
    {
        var overlay = pausePanel = Ui.Fill(canvas, "PausePanel");
        Ui.Image(overlay, Theme.Overlay, "square", raycast: true);
        var card = Ui.At(overlay, "Card", Ui.Centre, Vector2.Zero, new Vector2(820, 1160));
        Ui.Image(card, Theme.Paper, "rounded-48");
        Ui.Text(Ui.Band(card, "Title", 50, 110, 40), "PAUSED", 84, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Text(Ui.Band(card, "Subtitle", 160, 60, 40), "The clock is stopped.", 38, Theme.Muted);
        var resume = Ui.Band(card, "C_PL_Resume", 260, 150, 80);
        Ui.Command(resume, Theme.Easy, "RESUME", 52, Color.white, "pill");
        var restart = Ui.Band(card, "C_RE_Restart", 440, 130, 80);
        Ui.Command(restart, Theme.Medium, "RESTART RUN", 44, Color.white, "pill");
        restartsLeft = Ui.Text(Ui.Band(card, "RestartsLeft", 578, 50, 60), "", 30, Theme.Muted);
        var menu = Ui.Band(card, "C_ME_Pause", 650, 130, 80);
        Ui.Command(menu, Theme.Ink, "MAIN MENU", 44, Color.white, "pill");
        var switches = Ui.Band(card, "Switches", 840, 220, 80);
        var row = switches.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 40; row.childControlWidth = row.childControlHeight = row.childForceExpandWidth = row.childForceExpandHeight = true;
        (musicOn, musicOff) = Switch(switches, "CMMU_Music", "MUSIC");
        (fxOn, fxOff) = Switch(switches, "CMFX_Effects", "SOUNDS");
        overlay.SetActive(false);
    }

    private static (GameObject on, GameObject off) Switch(GameObject parent, string name, string caption)
    {
        var g = Ui.Node(parent, name);
        Ui.Command(g, Theme.Ink.WithAlpha(0.08f), "", 0, Theme.Ink, "rounded-36");
        Ui.Text(Ui.Band(g, "Caption", 30, 60, 10), caption, 36, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var on = Ui.At(g, "On", Ui.Bottom, new Vector2(0, 30), new Vector2(200, 80));
        Ui.Image(on, Theme.Easy, "pill");
        Ui.Text(on, "ON", 40, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        var off = Ui.At(g, "Off", Ui.Bottom, new Vector2(0, 30), new Vector2(200, 80));
        Ui.Image(off, Theme.Muted, "pill");
        Ui.Text(off, "OFF", 40, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        off.SetActive(false);
        return (on, off);
    }

    private void BuildLoadingScreen()
    {
        var screen = loadingScreen = Ui.Fill(canvas, "LoadingScreen");
        Ui.Image(screen, Color.Hex("#111726"), "square", raycast: true);
        Ui.Text(Ui.At(screen, "Logo", Ui.Centre, new Vector2(0, 220), new Vector2(900, 200)), "QUORVEL", 140, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        var bar = Ui.At(screen, "ProgressBar", Ui.Centre, new Vector2(0, -40), new Vector2(760, 44));
        Ui.Image(bar, Color.white.WithAlpha(0.12f), "pill", raycast: true);
        var fill = Ui.Node(bar, "Fill");
        fill.transform.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Ui.Image(fill, Theme.Accent, "pill");
        loadingSlider = bar.AddComponent<Slider>();
        loadingSlider.fillRect = fill.transform;
        loadingSlider.interactable = false;
        loadingText = Ui.Text(Ui.At(screen, "ProgressText", Ui.Centre, new Vector2(0, -130), new Vector2(760, 80)), "Loading...0%", 44, Color.white);
        screen.SetActive(false);
    }

    private void BuildIdleOverlay()
    {
        var o = idleOverlay = Ui.At(canvas, "IdleOverlay", Ui.Top, new Vector2(0, -240), new Vector2(860, 120));
        Ui.Image(o, Theme.Ink.WithAlpha(0.92f), "pill");
        Ui.Text(o, "Still there? The clock is running!", 40, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        o.SetActive(false);
    }

    private void BuildTopPanel(UIMaster ui)
    {
        var top = gamePanelTop = Ui.At(canvas, "GamePanelTop", Ui.Top, TopShown, new Vector2(1080, 1090));

        // Top bar: pause, mode, coins.
        var pause = Ui.At(top, "C_PA", Ui.TopLeft, new Vector2(36, -30), new Vector2(112, 112));
        Ui.Command(pause, Theme.Card.WithAlpha(0.14f), "II", 46, Color.white, "circle");
        var modeTitle = Ui.At(top, "ModeTitle", Ui.Top, new Vector2(0, -34), new Vector2(560, 64));
        var title = Ui.Text(modeTitle, "GET READY", 44, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        var roundLine = Ui.At(top, "RoundLine", Ui.Top, new Vector2(0, -96), new Vector2(560, 40));
        var round = Ui.Text(roundLine, "", 30, Theme.Chalk.WithAlpha(0.75f));
        top.AddComponent<ModeTitle>().Bind(title, round);

        var coins = Ui.At(top, "Coins", Ui.TopRight, new Vector2(-36, -38), new Vector2(230, 96));
        Ui.Image(coins, Theme.Card.WithAlpha(0.14f), "pill");
        Ui.Image(Ui.At(coins, "CoinIcon", Ui.Left, new Vector2(16, 0), new Vector2(60, 60)), Theme.Coin, "circle");
        ui.playerCoinGemsText.coinsText = Ui.Text(Ui.At(coins, "CoinsText", Ui.Right, new Vector2(-22, 0), new Vector2(140, 80)), "0", 44, Color.white, TextAnchor.MiddleRight, FontStyle.Bold);

        // Timer bar.
        var track = Ui.Band(top, "TimerTrack", 166, 40, 40);
        timerTrack = track.transform;
        Ui.Image(track, Color.black.WithAlpha(0.35f), "pill");
        var fill = Ui.Fill(track, "TimerFill", 5);
        var fillImg = Ui.Image(fill, UIMaster.TimerGreen, "pill");
        fillImg.type = ImageType.Filled;
        fillImg.fillMethod = FillMethod.Horizontal;
        fillImg.fillAmount = 0;
        ui.playerTimer.timerImage = fillImg;

        // Hint line.
        var hint = Ui.Band(top, "HintLine", 222, 64, 40);
        ui.playerHintText.hintText = Ui.Text(hint, "", 38, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Italic);

        // Seven length buckets.
        var row = Ui.Band(top, "Buckets", 298, 232, 34);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10; group.childControlWidth = true; group.childControlHeight = true;
        group.childForceExpandWidth = true; group.childForceExpandHeight = true;
        var fills = new Image[7]; var counts = new Label[7]; var highlights = new Image[7];
        for (var i = 0; i < 7; i++)
        {
            var b = Ui.Node(row, "Bucket" + GameSceneBuilder.bucketLabels[i]);
            highlights[i] = Ui.Image(Ui.Fill(b, "Highlight", -6), Theme.Accent, "rounded-26");
            Ui.Image(Ui.Fill(b, "Card"), Color.Hex("#0E1424").WithAlpha(0.55f), "rounded-22");
            var gauge = Ui.Fill(b, "Gauge", 8);
            Ui.Image(gauge, Color.white.WithAlpha(0.08f), "rounded-16");
            var gf = Ui.Image(Ui.Fill(gauge, "GaugeFill"), BucketColour(i), "rounded-16");
            gf.type = ImageType.Filled; gf.fillMethod = FillMethod.Vertical; gf.fillAmount = 0;
            fills[i] = gf;
            counts[i] = Ui.Text(Ui.At(b, "Count", Ui.Centre, new Vector2(0, 14), new Vector2(120, 90)), "0", 60, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
            Ui.Text(Ui.At(b, "Name", Ui.Bottom, new Vector2(0, 16), new Vector2(120, 44)), GameSceneBuilder.bucketLabels[i], 30, Theme.Chalk.WithAlpha(0.8f));
            var fx = Ui.At(b, "FX", Ui.Centre, Vector2.Zero, new Vector2(10, 10)).AddComponent<ParticleBurst>();
            fx.startColor = BucketColour(i); fx.count = 18; fx.speed = 380;
            bucketRects[i] = b.transform; bucketFx[i] = fx;
        }
        ui.playerFillBuckets = new PlayerFillBuckets
        {
            fillLength4Under = fills[0], fillLength5 = fills[1], fillLength6 = fills[2], fillLength7 = fills[3],
            fillLength8 = fills[4], fillLength9 = fills[5], fillLength10Plus = fills[6],
        };
        ui.playerWordBuckets = new PlayerWordBuckets
        {
            wordsLength4Under = counts[0], wordsLength5 = counts[1], wordsLength6 = counts[2], wordsLength7 = counts[3],
            wordsLength8 = counts[4], wordsLength9 = counts[5], wordsLength10Plus = counts[6],
        };
        ui.playerHighlightBuckets = new PlayerHighlightBucket
        {
            highlight4Under = highlights[0], highlight5 = highlights[1], highlight6 = highlights[2], highlight7 = highlights[3],
            highlight8 = highlights[4], highlight9 = highlights[5], highlight10Plus = highlights[6],
        };

        // The chalkboard of found words: odd numbers on the left, even on the right.
        var frame = Ui.Band(top, "Blackboard", 556, 520, 34);
        Ui.Image(frame, Theme.ChalkFrame, "rounded-28");
        var board = Ui.Fill(frame, "Board", 14);
        Ui.Image(board, Theme.Chalkboard, "rounded-20");
        Ui.Text(Ui.Band(board, "BoardTitle", 10, 44, 24), "FOUND WORDS", 26, Theme.Chalk.WithAlpha(0.45f), TextAnchor.MiddleLeft, FontStyle.Bold);
        var odd = Ui.Node(board, "OddColumn");
        odd.transform.Place(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(24, -60), new Vector2(-24, -70));
        var even = Ui.Node(board, "EvenColumn");
        even.transform.Place(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(0, 1), new Vector2(12, -60), new Vector2(-36, -70));
        foreach (var col in new[] { odd, even })
        {
            var v = col.AddComponent<VerticalLayoutGroup>();
            v.spacing = 2; v.childControlWidth = true; v.childForceExpandWidth = true;
            col.AddComponent<RectMask>();
        }
        ui.oddWordParent = odd.transform;
        ui.evenWordParent = even.transform;
        ui.oddWordPrefab = WordTemplate(board, "OddWordTemplate");
        ui.evenWordPrefab = WordTemplate(board, "EvenWordTemplate");
    }

    private static RectTransform WordTemplate(GameObject parent, string name)
    {
        var t = Ui.Node(parent, name);
        t.transform.sizeDelta = new Vector2(440, 44);
        var label = Ui.Text(t, "", 34, Theme.Chalk, TextAnchor.MiddleLeft);
        label.enableAutoSizing = true; label.fontSizeMin = 20; label.fontSizeMax = 34; label.enableWordWrapping = false;
        t.SetActive(false);
        return t.transform;
    }

    public static Color BucketColour(int i) => i switch
    {
        0 => Color.Hex("#6EC6FF"), 1 => Color.Hex("#4DD0A1"), 2 => Color.Hex("#9BE15D"), 3 => Color.Hex("#FFD54F"),
        4 => Color.Hex("#FFA04D"), 5 => Color.Hex("#FF6F7D"), _ => Color.Hex("#C28DFF"),
    };

    private void BuildBottomPanel(UIMaster ui, StartLevel startLevel)
    {
        var bottom = gamePanelBottom = Ui.At(canvas, "GamePanelBottom", Ui.Bottom, BottomShown, new Vector2(1080, 830));

        // The entry: the word being typed.
        var entry = Ui.Band(bottom, "Entry", 0, 128, 60);
        Ui.Image(entry, Theme.Paper, "rounded-30");
        var entryText = Ui.Fill(entry, InputTextNameOf(), 16);
        entryText.tag = GameSceneBuilder.TagInputText;
        inputText = Ui.Text(entryText, "", 72, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        inputText.enableAutoSizing = true; inputText.fontSizeMin = 32; inputText.fontSizeMax = 72; inputText.enableWordWrapping = false;

        // Booster bar: slides in at the start of each mode.
        var bar = boosterBar = Ui.At(bottom, "BoosterBar", Ui.Top, BoostersShown, new Vector2(960, 108));
        var hl = bar.AddComponent<HorizontalLayoutGroup>();
        hl.spacing = 24; hl.childControlWidth = true; hl.childControlHeight = true; hl.childForceExpandWidth = true; hl.childForceExpandHeight = true;
        var ft = BoosterButton(bar, "B_FT", "FREEZE", Color.Hex("#4FC3F7"), out var ftCount);
        var gw = BoosterButton(bar, "B_GW", "WORD", Color.Hex("#81C784"), out var gwCount);
        var gh = BoosterButton(bar, "B_GH", "HINT", Color.Hex("#FFB74D"), out var ghCount);
        ui.freezeTimeQuantity.quantityOwnedText = ftCount;
        ui.giveWordQuantity.quantityOwnedText = gwCount;
        ui.giveHintQuantity.quantityOwnedText = ghCount;
        startLevel.boosterTime = ft; startLevel.boosterWord = gw; startLevel.boosterHint = gh; startLevel.boosterPanel = bar;

        // The keyboard.
        var keys = Ui.Band(bottom, "Keyboard", 300, 520, 12);
        const float keyW = 96, keyH = 116, gap = 9.5f;
        for (var r = 0; r < 3; r++)
        {
            var letters = GameSceneBuilder.keyboardRows[r];
            var rowWidth = letters.Length * keyW + (letters.Length - 1) * gap;
            var x0 = -rowWidth / 2 + keyW / 2;
            for (var i = 0; i < letters.Length; i++)
                Key(keys, letters[i].ToString(), new Vector2(x0 + i * (keyW + gap), -r * (keyH + 14)), new Vector2(keyW, keyH), 52);
        }
        var y4 = -3 * (keyH + 14);
        Key(keys, "LAW_LastWord", new Vector2(-330, y4), new Vector2(300, keyH), 38);
        Key(keys, "DEL_Backspace", new Vector2(0, y4), new Vector2(300, keyH), 38);
        Key(keys, "RET_Return", new Vector2(330, y4), new Vector2(300, keyH), 40, Theme.Accent);
    }

    private static string InputTextNameOf() => GameSceneBuilder.InputTextName;

    private static GameObject BoosterButton(GameObject bar, string name, string title, Color accent, out Label count)
    {
        var g = Ui.Node(bar, name);
        Ui.Command(g, Color.Hex("#0E1424").WithAlpha(0.6f), "", 0, Color.white, "rounded-26");
        Ui.Image(Ui.At(g, "Dot", Ui.Left, new Vector2(20, 0), new Vector2(24, 24)), accent, "circle");
        Ui.Text(Ui.At(g, "Title", Ui.Left, new Vector2(58, 0), new Vector2(170, 80)), title, 36, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold);
        var badge = Ui.At(g, "Badge", Ui.Right, new Vector2(-16, 0), new Vector2(70, 70));
        Ui.Image(badge, accent, "circle");
        count = Ui.Text(badge, "0", 34, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        return g;
    }

    /// <summary>One on-screen key; its value comes from its name (the letter, or a "RET", "DEL" or "LAW" prefix).</summary>
    private static void Key(GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize, Color? color = null)
    {
        var g = Ui.At(parent, name, Ui.Top, pos, size);
        var img = Ui.Image(g, color ?? Theme.Keyboards[0].color, Theme.KeySprite, raycast: true);
        var b = g.AddComponent<Button>();
        b.targetGraphic = img;
        var label = Ui.TextFill(g, "Text", "", fontSize, Color.white, TextAnchor.MiddleCenter, FontStyle.Normal, 6);
        label.enableAutoSizing = true; label.fontSizeMax = fontSize; label.fontSizeMin = 20; label.enableWordWrapping = false;
        var key = g.AddComponent<InputKeyboard>();
        key.darkLabelColor = KeyLabelDark;
        key.labelFor = v => v switch { "LastWord" => "LAST WORD", "Backspace" => "DELETE", "Return" => "ENTER", _ => v };
    }
}

/// <summary>Shows which mode and round is running, read from the run record.</summary>
public sealed class ModeTitle : Component
{
    private Label? _title, _round;
    private string _shown = "";

    public void Bind(Label title, Label round) { _title = title; _round = round; }

    protected override void Update()
    {
        var d = ReferencesMaster.gameControllerData;
        var gc = ReferencesMaster.gameController;
        var mode = d.CURRENT_MODE switch { "EASY_MODE" => "EASY", "MEDIUM_MODE" => "MEDIUM", "HARD_MODE" => "HARD", _ => "GET READY" };
        var round = gc != null && gc.isActive && d.noRounds > 0 ? $"Round {Math.Min(gc.currentRound + 1, (int)d.noRounds)} of {(int)d.noRounds}" : "";
        var text = mode + "|" + round;
        if (text == _shown || _title == null || _round == null) return;
        _shown = text;
        _title.text = mode == "GET READY" ? mode : mode + " MODE";
        _title.color = d.CURRENT_MODE switch { "EASY_MODE" => Theme.Easy, "MEDIUM_MODE" => Theme.Medium, "HARD_MODE" => Theme.Hard, _ => Color.white };
        _round.text = round;
    }
}
