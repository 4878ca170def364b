/*
 * Builds the widget tree of the game screen in code and connects it to the components that run it.
 * Build creates the canvas and its UIMaster, then calls one method per area: top panel, bottom
 * panel, score cards, pause card, loading screen and overlays. These store labels and images in
 * UIMaster's groups, in StartLevel or in this object's public fields, through which other code
 * reaches them. Sizes come from Metrics, and the order of the calls matters, since later steps use
 * panels made earlier. ModeTitle, at the end, keeps the top bar's two lines in step with the run
 * record.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Scenes;

/// <summary>The widgets of the game screen, and the components that drive them.</summary>
public sealed partial class GameSceneLayout
{
    /// <summary>
    /// These fields are null until Build has run, whatever their types say; take a layout from
    /// Build rather than from the constructor.
    /// </summary>
    public UIMaster uiMaster = null!;
    public GameObject canvas = null!, gamePanelTop = null!, gamePanelBottom = null!, boosterBar = null!;
    public GameObject easyPanel = null!, mediumPanel = null!, hardPanel = null!, finalPanel = null!, pausePanel = null!, loadingScreen = null!;
    public Label inputText = null!;

    // Panel positions: shown and hidden anchored positions.
    public static readonly Vector2 TopShown = new(0, 0), TopHidden = new(0, 1150);
    /// <summary>
    /// Hidden positions lie further out than the panel is tall: 900 down for a height of 830, and
    /// 1150 up for the top panel's 1090. A taller panel needs a larger offset or its edge stays on
    /// the screen.
    /// </summary>
    public static readonly Vector2 BottomShown = new(0, 0), BottomHidden = new(0, -900);
    /// <summary>
    /// Used by the results card, in spite of the name; the mode cards use the ModeCard pair below.
    /// At x = 1200 the left edge of the 940 wide card is 730 to the right of the centre.
    /// </summary>
    public static readonly Vector2 ModePanelShown = new(0, 40), ModePanelHidden = new(1200, 40);
    /// <summary>The mode cards rest higher than the results card, so the advert under them stays on the screen.</summary>
    public static readonly Vector2 ModeCardShown = new(0, 171), ModeCardHidden = new(1200, 171);
    /// <summary>
    /// Measured from the top of the bottom panel: the bar takes 200 to 330, between the room under
    /// the entry and the keyboard at 336. Hidden, its right edge is at -1100 + 480 = -620 from the
    /// centre.
    /// </summary>
    public static readonly Vector2 BoostersShown = new(0, -200), BoostersHidden = new(-1100, -200);

    /// <summary>Sizes and places of the game screen (canvas pixels, tops measured down from the parent's top).</summary>
    private static class Metrics
    {
        // The top panel: bar, timer, hint, buckets, chalkboard.
        public const float TopPanelHeight = 1090;
        /// <summary>
        /// The pause button ends at 30 + 112 = 142, clear of the timer bar at 166.
        /// </summary>
        public static readonly Vector2 PauseOffset = new(36, -30), PauseSize = new(112, 112);
        public static readonly Vector2 ModeTitleOffset = new(0, -28), ModeTitleSize = new(560, 64);
        /// <summary>
        /// The title above ends at 28 + 64 = 92 and this line runs from 94 to 152, so both fit over
        /// the timer bar.
        /// </summary>
        public static readonly Vector2 RoundLineOffset = new(0, -94), RoundLineSize = new(560, 58);
        public static readonly Vector2 CoinsOffset = new(-36, -38), CoinsSize = new(230, 96);
        public static readonly Vector2 CoinIconOffset = new(16, 0), CoinIconSize = new(60, 60);
        public static readonly Vector2 CoinsTextOffset = new(-22, 0), CoinsTextSize = new(140, 80);
        /// <summary>
        /// The bands of the top panel follow one another: timer 166 to 206, hint 222 to 286,
        /// buckets 298 to 530, board 556 to 1076, in a panel of 1090. Moving one means checking the
        /// next.
        /// </summary>
        public const float TimerTop = 166, TimerHeight = 40, TimerMargin = 40, TimerInset = 5;
        public static readonly Vector2 TimerSecondsSize = new(120, 48);
        public const float HintTop = 222, HintHeight = 64, HintMargin = 40;
        public const float BucketsTop = 298, BucketsHeight = 232, BoardMargin = 34, BucketSpacing = 10;
        /// <summary>
        /// The spread is smaller than the 10 between buckets, so a highlight ring doesn't reach the
        /// neighbouring card.
        /// </summary>
        public const float BucketHighlightSpread = 6, BucketGaugeInset = 8;
        public static readonly Vector2 BucketCountOffset = new(0, 14), BucketCountSize = new(120, 90);
        public static readonly Vector2 BucketNameOffset = new(0, 8), BucketNameSize = new(120, 58);
        public static readonly Vector2 BurstSize = new(10, 10);
        public const int BurstCount = 18;
        public const float BurstSpeed = 380;
        public const float BoardTop = 556, BoardHeight = 520;

        // The bottom panel: entry, the verdict's room under it, booster bar, keyboard.
        public const float BottomPanelHeight = 830;
        public const float EntryHeight = 128, EntryMargin = 60, EntryPadding = 16;
        // Tall enough for a title over its key hint, both at the least readable size.
        public static readonly Vector2 BoosterBarSize = new(960, 130);
        /// <summary>
        /// Three buttons share 960 - 2 × 24 = 912, so each is 304 wide. Inside, the dot takes 20 to
        /// 44, the title 58 to 208 and the badge 218 to 288: a longer title needs a wider button.
        /// </summary>
        public const float BoosterSpacing = 24;
        public static readonly Vector2 BoosterDotOffset = new(20, 0), BoosterDotSize = new(24, 24);
        public static readonly Vector2 BoosterTitleOffset = new(58, 0), BoosterTitleSize = new(150, 56);
        public static readonly Vector2 BadgeOffset = new(-16, 0), BadgeSize = new(70, 70);
        /// <summary>
        /// Four key rows need 4 × 116 + 3 × 6 = 482 of these 488, and the keyboard ends at 824 in a
        /// panel of 830.
        /// </summary>
        public const float KeyboardTop = 336, KeyboardHeight = 488, KeyboardMargin = 12;
        public const float KeyWidth = 96, KeyHeight = 116, KeyGap = 9.5f, KeyRowGap = 6, KeyLabelInset = 6;
        /// <summary>LAST WORD, DELETE and ENTER: their width and the distance between their centres.</summary>
        public const float WideKeyWidth = 300, WideKeyPitch = 330;

        // The score cards.
        public static readonly Vector2 ModeCardSize = new(900, 1342), FinalCardSize = new(940, 1817);
        public const float CardMargin = 60, BandTitleMargin = 40;
        /// <summary>
        /// BandFoot is the height of the square strip laid over the band's lower end. It has to
        /// cover the rounded corners there, so that the band meets the paper in a straight edge.
        /// </summary>
        public const float ModeBandHeight = 300, FinalBandHeight = 240, BandFoot = 80;
        public const float ModeTitleTop = 70, ModeTitleHeight = 100, ModeSubtitleTop = 170, ModeSubtitleHeight = 70;
        /// <summary>
        /// On a mode card the caption takes 360 to 410, the score 410 to 580, the rule 596 to 600
        /// and the word count 604 to 668; the missed words follow at 684.
        /// </summary>
        public const float ScoreCaptionTop = 360, ScoreCaptionHeight = 50, ScoreTop = 410, ScoreHeight = 170;
        public const float RuleTop = 596, RuleHeight = 4, RuleMargin = 120, WordsTop = 604, WordsHeight = 64;
        public static readonly Vector2 NextButtonOffset = new(0, 70), NextButtonSize = new(720, 150);
        public const float FinalTitleTop = 60, FinalTitleHeight = 120;
        public const float TotalCaptionTop = 280, TotalTop = 330;
        /// <summary>
        /// The results card is packed tightly: total 330 to 500, stats 530 to 720, records 760 to
        /// 890, verdict 892 to 992, coins 996 to 1124, missed words from 1128, name slot 1528 to
        /// 1612, and the buttons' top edge at 1817 - 55 - 150 = 1612. Below the stats there is next
        /// to no slack, so extra height in one band must be made up elsewhere.
        /// </summary>
        public const float StatsTop = 530, StatsHeight = 190, StatsSpacing = 30;
        /// <summary>
        /// In a tile of 190 the caption runs from 22 to 66 and the value from 66 to 176.
        /// </summary>
        public const float StatCaptionTop = 22, StatCaptionHeight = 44, StatValueTop = 66, StatValueHeight = 110, StatInset = 10;
        public const float RecordsTop = 760, RecordsHeight = 130, WideMargin = 80;
        /// <summary>The server's verdict on the run, between the records and the coins: up to three lines.</summary>
        public const float VerdictTop = 892, VerdictHeight = 100;
        /// <summary>The row of the coins earned and SHARE, as tall as a target.</summary>
        public const float CoinsEarnedTop = 996, CoinsEarnedHeight = 128, CoinsEarnedMargin = 200;
        public static readonly Vector2 FinalButtonSize = new(380, 150);
        /// <summary>
        /// Two buttons 380 wide, centred 200 to either side, leave 20 between them.
        /// </summary>
        public const float FinalButtonX = 200, FinalButtonLift = 55;

        // The pause card.
        public static readonly Vector2 PauseCardSize = new(820, 1160);
        /// <summary>
        /// On the pause card the title ends at 160, where the line about the clock begins; that
        /// line ends at 220, 40 above the resume button.
        /// </summary>
        public const float PausedTop = 50, PausedHeight = 110, PausedMargin = 40;
        public const float StoppedTop = 160, StoppedHeight = 60;
        public const float ResumeTop = 260, ResumeHeight = 150, RestartTop = 440, ButtonHeight = 130;
        /// <summary>
        /// Resume takes 260 to 410 and restart 440 to 570; the count of restarts sits at 578 to
        /// 628, close under the button it belongs to, before the menu button at 650.
        /// </summary>
        public const float RestartsLeftTop = 578, RestartsLeftHeight = 50, MenuTop = 650;
        /// <summary>
        /// The two switches share 820 - 160 - 40 = 620, so each is 310 wide around its 200 wide
        /// pill. The caption ends at 90 and the pill starts at 220 - 30 - 80 = 110.
        /// </summary>
        public const float SwitchesTop = 840, SwitchesHeight = 220, SwitchesSpacing = 40;
        public const float SwitchCaptionTop = 30, SwitchCaptionHeight = 60, SwitchCaptionMargin = 10;
        public static readonly Vector2 SwitchOffset = new(0, 30), SwitchSize = new(200, 80);

        // The loading screen and the idle reminder.
        public static readonly Vector2 LogoOffset = new(0, 220), LogoSize = new(900, 200);
        public static readonly Vector2 ProgressOffset = new(0, -40), ProgressSize = new(760, 44);
        /// <summary>
        /// The bar spans 18 to 62 below the centre and this text 90 to 170 below it, so the
        /// percentage stands clear under the bar.
        /// </summary>
        public static readonly Vector2 ProgressTextOffset = new(0, -130), ProgressTextSize = new(760, 80);
        public static readonly Vector2 IdleOffset = new(0, -240), IdleSize = new(860, 120);
    }

    /// <summary>Autosized labels shrink down to these sizes: the typed word, and the keys and found words.</summary>
    private const float EntryMinSize = 32, SmallestText = 20;

    private static readonly Color KeyLabelDark = Theme.Ink;
    /// <summary>A bucket's gauge is its colour this strong: the white count and name over it keep 4.5:1.</summary>
    private const float BucketFillAlpha = 0.4f;

    /// <summary>
    /// Returns a finished layout with the cards in their hidden positions and the overlays switched
    /// off. startLevel is filled on the way with the booster bar and its buttons, so it must exist
    /// before the call.
    /// </summary>
    public static GameSceneLayout Build(StartLevel startLevel)
    {
        var l = new GameSceneLayout();
        var canvas = l.canvas = Ui.Canvas("Canvas");
        // UIMaster comes first because the builders below write their labels and images straight
        // into its groups.
        var ui = l.uiMaster = canvas.AddComponent<UIMaster>();
        ui.isGameScene = true;

        // The background is the first child made on the canvas, so whatever is built later lies
        // over it.
        var bg = Ui.Fill(canvas, "Background");
        ui.customisableUI.background = Ui.Image(bg, Theme.Backgrounds[0].color, "square");

        l.BuildTopPanel(ui);
        l.BuildBottomPanel(ui, startLevel);
        // Each mode card is tied to its own scoring group of UIMaster; swapping two of these
        // arguments would write one mode's score on another's card.
        l.easyPanel = l.ModePanel("EasyModeCompletePanel", "EASY MODE", "COMPLETE", Theme.Easy, "C_MM_Next", "NEXT: MEDIUM MODE", ui.playerEasyModeScoring);
        l.mediumPanel = l.ModePanel("MediumModeCompletePanel", "MEDIUM MODE", "COMPLETE", Theme.Medium, "C_HM_Next", "NEXT: HARD MODE", ui.playerMediumModeScoring);
        l.hardPanel = l.ModePanel("HardModeCompletePanel", "HARD MODE", "COMPLETE", Theme.Hard, "C_FM_Results", "SEE YOUR RESULTS", ui.playerHardModeScoring);
        l.BuildFinalPanel(ui);
        l.BuildPausePanel();
        // Built after the panels and cards so that its full-screen image covers them while it is
        // shown.
        l.BuildLoadingScreen();
        l.BuildIdleOverlay();
        l.BuildAdverts();
        // Has to follow the score cards and both game panels: it adds its rows to easyPanel,
        // mediumPanel, hardPanel and finalPanel, and makes labels made earlier tappable.
        l.BuildMissedWords();
        return l;
    }

    public GameObject idleOverlay = null!;
    public Label restartsLeft = null!;
    public Slider loadingSlider = null!;
    public Label loadingText = null!;
    /// <summary>
    /// On and off pills come in pairs that occupy the same spot, so one of each pair should be
    /// active at a time.
    /// </summary>
    public GameObject musicOn = null!, musicOff = null!, fxOn = null!, fxOff = null!;
    /// <summary>
    /// The two bucket arrays are indexed like the colours, shortest words first: 0 is four letters
    /// or fewer and 6 is ten or more.
    /// </summary>
    public RectTransform[] bucketRects = new RectTransform[7];
    public ParticleBurst[] bucketFx = new ParticleBurst[7];
    public RectTransform timerTrack = null!;
    public BlackboardScroll board = null!;

    /// <summary>A card shown between modes: the mode's score, its word count and the way on.</summary>
    private GameObject ModePanel(string name, string title, string subtitle, Color colour, string buttonName, string buttonText, PlayerRoundScoring scoring)
    {
        // The card starts off to the right and is active from the beginning; moving it to
        // ModeCardShown brings it in.
        var panel = Ui.At(canvas, name, Ui.Centre, ModeCardHidden, Metrics.ModeCardSize);
        Ui.Image(panel, Theme.Paper, "rounded-48");
        var band = Ui.Band(panel, "Band", 0, Metrics.ModeBandHeight);
        Ui.Image(band, colour, "rounded-48");
        // Starts at 300 - 80 = 220 and ends with the band, filling in its two rounded lower
        // corners with the same colour.
        Ui.Image(Ui.Band(band, "BandSquare", Metrics.ModeBandHeight - Metrics.BandFoot, Metrics.BandFoot), colour, "square");
        Ui.Text(Ui.Band(band, "Title", Metrics.ModeTitleTop, Metrics.ModeTitleHeight, Metrics.BandTitleMargin), title, TextSize.Banner, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Text(Ui.Band(band, "Subtitle", Metrics.ModeSubtitleTop, Metrics.ModeSubtitleHeight, Metrics.BandTitleMargin), subtitle, TextSize.Body, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Text(Ui.Band(panel, "ScoreCaption", Metrics.ScoreCaptionTop, Metrics.ScoreCaptionHeight, Metrics.CardMargin), "SCORE", TextSize.Small, Theme.MutedDark, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The prefix stays empty because the caption above already says SCORE; the label below
        // holds the bare number.
        scoring.scoreText = "";
        scoring.totalScore = Ui.Text(Ui.Band(panel, "Score", Metrics.ScoreTop, Metrics.ScoreHeight, Metrics.CardMargin), "0", TextSize.Score, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Image(Ui.Band(panel, "Rule", Metrics.RuleTop, Metrics.RuleHeight, Metrics.RuleMargin), Theme.Muted.WithAlpha(0.3f), "square");
        // Keep this prefix in step with the "Words found: 0" that the label starts with, or the
        // wording changes at the first update.
        scoring.wordText = "Words found: ";
        scoring.totalWords = Ui.Text(Ui.Band(panel, "Words", Metrics.WordsTop, Metrics.WordsHeight, Metrics.CardMargin), "Words found: 0", TextSize.Heading, Theme.Ink);
        // No listener is attached here, and the button carries its given name; treat the name as
        // part of its behaviour when renaming.
        var button = Ui.At(panel, buttonName, Ui.Bottom, Metrics.NextButtonOffset, Metrics.NextButtonSize);
        Ui.Command(button, colour, buttonText, TextSize.Label, Theme.OnBright, "pill");
        return panel;
    }

    private void BuildFinalPanel(UIMaster ui)
    {
        // The parent is the scrolling page and not the canvas, so the card moves with the view
        // when the player scrolls down to the graphs. EndOfRunPage therefore builds the whole view
        // before the card exists.
        var panel = finalPanel = Ui.At(EndOfRunPage(), "FinalModeCompletePanel", Ui.Centre, ModePanelHidden, Metrics.FinalCardSize);
        // It catches drags, so the card scrolls the view down to the graphs.
        Ui.Image(panel, Theme.Paper, "rounded-48", raycast: true);
        var band = Ui.Band(panel, "Band", 0, Metrics.FinalBandHeight);
        Ui.Image(band, Theme.Accent, "rounded-48");
        Ui.Image(Ui.Band(band, "BandSquare", Metrics.FinalBandHeight - Metrics.BandFoot, Metrics.BandFoot), Theme.Accent, "square");
        Ui.Text(Ui.Band(band, "Title", Metrics.FinalTitleTop, Metrics.FinalTitleHeight, Metrics.BandTitleMargin), "RUN COMPLETE", TextSize.Banner, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var s = ui.playerGameCompleteScoring;
        // These three values have a caption of their own on the card, so their prefixes are empty;
        // the records below are plain lines and carry their names in the text, with trailing
        // spaces as the separator.
        s.scoreText = ""; s.wordText = ""; s.longestWordText = "";
        s.highScoreText = "Best score  "; s.highWordText = "Most words  "; s.highLongestWordText = "Longest word  ";
        Ui.Text(Ui.Band(panel, "ScoreCaption", Metrics.TotalCaptionTop, Metrics.ScoreCaptionHeight, Metrics.CardMargin), "TOTAL SCORE", TextSize.Small, Theme.MutedDark, TextAnchor.MiddleCenter, FontStyle.Bold);
        s.totalScore = Ui.Text(Ui.Band(panel, "TotalScore", Metrics.TotalTop, Metrics.ScoreHeight, Metrics.CardMargin), "0", TextSize.Score, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var stats = Ui.Band(panel, "Stats", Metrics.StatsTop, Metrics.StatsHeight, Metrics.CardMargin);
        var row = stats.AddComponent<HorizontalLayoutGroup>();
        // Both tiles are stretched to equal shares: (940 - 120 - 30) / 2 = 395 wide and the full
        // 190 high.
        row.childControlWidth = row.childControlHeight = row.childForceExpandWidth = row.childForceExpandHeight = true;
        row.spacing = Metrics.StatsSpacing;
        s.totalWords = StatTile(stats, "WordsTile", "WORDS");
        s.totalLongestWord = LongestWordTile(stats, s);
        var records = Ui.Band(panel, "Records", Metrics.RecordsTop, Metrics.RecordsHeight, Metrics.WideMargin);
        var col = records.AddComponent<VerticalLayoutGroup>();
        // The three record lines divide the height of 130 equally, about 43 each, so a fourth
        // would leave too little for this text size.
        col.childControlWidth = col.childControlHeight = col.childForceExpandWidth = col.childForceExpandHeight = true;
        s.highScore = Ui.Text(Ui.Node(records, "HighScore"), "", TextSize.Small, Theme.Ink);
        s.highWords = Ui.Text(Ui.Node(records, "HighWords"), "", TextSize.Small, Theme.Ink);
        s.highLongestWord = Ui.Text(Ui.Node(records, "HighLongestWord"), "", TextSize.Small, Theme.Ink);
        var verdict = s.verdictText = Ui.Text(Ui.Band(panel, "RunVerdict", Metrics.VerdictTop, Metrics.VerdictHeight, Metrics.WideMargin), "", TextSize.Small, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // A long verdict wraps and shrinks from the small size to the caption size, because the
        // band can't grow: the coins start 4 below it.
        verdict.enableWordWrapping = true; verdict.enableAutoSizing = true; verdict.fontSizeMin = TextSize.Caption; verdict.fontSizeMax = TextSize.Small;
        // Hidden until there is a verdict to show; whoever sets the text must also activate the
        // object.
        verdict.gameObject.SetActive(false);
        // Left-aligned with the width from ShareMetrics and not centred, since SHARE stands in the
        // same row.
        var coins = Ui.At(panel, "CoinsEarned", Ui.TopLeft, new Vector2(ShareMetrics.CoinsLeft, -Metrics.CoinsEarnedTop), new Vector2(ShareMetrics.CoinsWidth, Metrics.CoinsEarnedHeight));
        Ui.Image(coins, Theme.Coin.WithAlpha(0.25f), "pill");
        s.coinsText = Ui.Text(coins, "Coins: 0", TextSize.Label, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var again = Ui.At(panel, "C_GO_PlayAgain", Ui.Bottom, new Vector2(-Metrics.FinalButtonX, Metrics.FinalButtonLift), Metrics.FinalButtonSize);
        Ui.Command(again, Theme.Easy, "PLAY AGAIN", TextSize.Label, Theme.OnBright, "pill");
        var menu = Ui.At(panel, "C_ME_Final", Ui.Bottom, new Vector2(Metrics.FinalButtonX, Metrics.FinalButtonLift), Metrics.FinalButtonSize);
        Ui.Command(menu, Theme.Ink, "MENU", TextSize.Label, Theme.Light, "pill");
        BuildRecordBadge(panel);
        // Needs the coins object: the share note is placed over it and later takes its place.
        BuildShare(panel, coins);
    }

    /// <summary>
    /// Returns the value label and not the tile, so the caller can store it in the scoring group;
    /// the caption isn't kept because it doesn't change.
    /// </summary>
    private static Label StatTile(GameObject parent, string name, string caption)
    {
        var tile = Ui.Node(parent, name);
        Ui.Image(tile, Theme.InkWell, "rounded-28");
        Ui.Text(Ui.Band(tile, "Caption", Metrics.StatCaptionTop, Metrics.StatCaptionHeight, Metrics.StatInset), caption, TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleCenter, FontStyle.Bold);
        return Ui.Text(Ui.Band(tile, "Value", Metrics.StatValueTop, Metrics.StatValueHeight, Metrics.StatInset), "0", TextSize.Poster, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
    }

    private void BuildPausePanel()
    {
        var overlay = pausePanel = Ui.Fill(canvas, "PausePanel");
        // Takes raycasts over the whole canvas, so the keys and boosters underneath can't be
        // tapped while the card is up.
        Ui.Image(overlay, Theme.Overlay, "square", raycast: true);
        var card = Ui.At(overlay, "Card", Ui.Centre, Vector2.Zero, Metrics.PauseCardSize);
        Ui.Image(card, Theme.Paper, "rounded-48");
        Ui.Text(Ui.Band(card, "Title", Metrics.PausedTop, Metrics.PausedHeight, Metrics.PausedMargin), "PAUSED", TextSize.Poster, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Text(Ui.Band(card, "Subtitle", Metrics.StoppedTop, Metrics.StoppedHeight, Metrics.PausedMargin), "The clock is stopped.", TextSize.Small, Theme.MutedDark);
        var resume = Ui.Band(card, "C_PL_Resume", Metrics.ResumeTop, Metrics.ResumeHeight, Metrics.WideMargin);
        Ui.Command(resume, Theme.Easy, "RESUME", TextSize.Heading, Theme.OnBright, "pill");
        var restart = Ui.Band(card, "C_RE_Restart", Metrics.RestartTop, Metrics.ButtonHeight, Metrics.WideMargin);
        Ui.Command(restart, Theme.Medium, "RESTART RUN", TextSize.Body, Theme.OnBright, "pill");
        // Starts empty and is kept in a field, because the number of restarts isn't known while
        // the screen is being built.
        restartsLeft = Ui.Text(Ui.Band(card, "RestartsLeft", Metrics.RestartsLeftTop, Metrics.RestartsLeftHeight, Metrics.CardMargin), "", TextSize.Caption, Theme.MutedDark);
        var menu = Ui.Band(card, "C_ME_Pause", Metrics.MenuTop, Metrics.ButtonHeight, Metrics.WideMargin);
        Ui.Command(menu, Theme.Ink, "MAIN MENU", TextSize.Body, Theme.Light, "pill");
        var switches = Ui.Band(card, "Switches", Metrics.SwitchesTop, Metrics.SwitchesHeight, Metrics.WideMargin);
        var row = switches.AddComponent<HorizontalLayoutGroup>();
        // Forced expansion gives both switches equal widths and the full height, so they need no
        // sizes of their own.
        row.spacing = Metrics.SwitchesSpacing; row.childControlWidth = row.childControlHeight = row.childForceExpandWidth = row.childForceExpandHeight = true;
        (musicOn, musicOff) = Switch(switches, "CMMU_Music", "MUSIC");
        (fxOn, fxOff) = Switch(switches, "CMFX_Effects", "SOUNDS");
        // Deactivated at the root, which hides the card and its buttons too; one SetActive(true)
        // on pausePanel shows the lot.
        overlay.SetActive(false);
    }

    /// <summary>
    /// Makes one switch and returns its two pills for the caller to keep. The switch doesn't change
    /// state itself: pressing it does nothing visible until other code activates one pill and
    /// deactivates the other.
    /// </summary>
    private static (GameObject on, GameObject off) Switch(GameObject parent, string name, string caption)
    {
        var g = Ui.Node(parent, name);
        // The whole tile is the button, with no text of its own; caption and pills are separate
        // children, so a tap anywhere on the tile counts.
        Ui.Command(g, Theme.InkRule, "", 0, Theme.Ink, "rounded-36");
        Ui.Text(Ui.Band(g, "Caption", Metrics.SwitchCaptionTop, Metrics.SwitchCaptionHeight, Metrics.SwitchCaptionMargin), caption, TextSize.Small, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        var on = Ui.At(g, "On", Ui.Bottom, Metrics.SwitchOffset, Metrics.SwitchSize);
        Ui.Image(on, Theme.Easy, "pill");
        Ui.Text(on, "ON", TextSize.Body, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold);
        var off = Ui.At(g, "Off", Ui.Bottom, Metrics.SwitchOffset, Metrics.SwitchSize);
        Ui.Image(off, Theme.Muted, "pill");
        Ui.Text(off, "OFF", TextSize.Body, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The switch starts as on. A saved setting of off has to be applied after the build.
        off.SetActive(false);
        return (on, off);
    }

    private void BuildLoadingScreen()
    {
        var screen = loadingScreen = Ui.Fill(canvas, "LoadingScreen");
        // Opaque to input as well: raycasts stop here, so nothing behind can be pressed during
        // loading.
        Ui.Image(screen, Theme.Night, "square", raycast: true);
        Ui.Text(Ui.At(screen, "Logo", Ui.Centre, Metrics.LogoOffset, Metrics.LogoSize), "QUORVEL", TextSize.LogoLarge, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        var bar = Ui.At(screen, "ProgressBar", Ui.Centre, Metrics.ProgressOffset, Metrics.ProgressSize);
        Ui.Image(bar, Theme.Light.WithAlpha(0.12f), "pill", raycast: true);
        var fill = Ui.Node(bar, "Fill");
        // Both x anchors are 0 and the size is zero, so the fill starts as a strip of no width at
        // the left edge, stretched over the bar's height. The slider given this rectangle sets how
        // far it reaches.
        fill.transform.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Ui.Image(fill, Theme.Accent, "pill");
        loadingSlider = bar.AddComponent<Slider>();
        loadingSlider.fillRect = fill.transform;
        // The slider is a progress display; without this the player could drag it.
        loadingSlider.interactable = false;
        loadingText = Ui.Text(Ui.At(screen, "ProgressText", Ui.Centre, Metrics.ProgressTextOffset, Metrics.ProgressTextSize), "Loading...0%", TextSize.Body, Theme.Light);
        screen.SetActive(false);
    }

    private void BuildIdleOverlay()
    {
        var o = idleOverlay = Ui.At(canvas, "IdleOverlay", Ui.Top, Metrics.IdleOffset, Metrics.IdleSize);
        Ui.Image(o, Theme.Ink.WithAlpha(0.92f), "pill");
        Ui.Text(o, "Still there? The clock is running!", TextSize.Body, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Made once and kept inactive, so the reminder is shown and hidden through the idleOverlay
        // field and not rebuilt.
        o.SetActive(false);
    }

    private void BuildTopPanel(UIMaster ui)
    {
        // The panel starts in its shown position. Its children are placed from its own top, so
        // sliding it to TopHidden takes the whole bar and board along.
        var top = gamePanelTop = Ui.At(canvas, "GamePanelTop", Ui.Top, TopShown, new Vector2(Ui.CanvasWidth, Metrics.TopPanelHeight));

        // Top bar: pause, mode, coins.
        var pause = Ui.At(top, "C_PA", Ui.TopLeft, Metrics.PauseOffset, Metrics.PauseSize);
        Ui.Command(pause, Theme.Glass, "II", TextSize.Label, Theme.Light, "circle");
        var modeTitle = Ui.At(top, "ModeTitle", Ui.Top, Metrics.ModeTitleOffset, Metrics.ModeTitleSize);
        // The same words ModeTitle writes when no mode is running, so the first update causes no
        // visible change.
        var title = Ui.Text(modeTitle, "GET READY", TextSize.Body, Theme.Light, TextAnchor.MiddleCenter, FontStyle.Bold);
        var roundLine = Ui.At(top, "RoundLine", Ui.Top, Metrics.RoundLineOffset, Metrics.RoundLineSize);
        var round = Ui.Text(roundLine, "", TextSize.Least, Theme.ChalkDim);
        // The component sits on the panel and gets its two labels by Bind; until that call its
        // Update writes nothing.
        top.AddComponent<ModeTitle>().Bind(title, round);

        var coins = Ui.At(top, "Coins", Ui.TopRight, Metrics.CoinsOffset, Metrics.CoinsSize);
        Ui.Image(coins, Theme.Glass, "pill");
        Ui.Image(Ui.At(coins, "CoinIcon", Ui.Left, Metrics.CoinIconOffset, Metrics.CoinIconSize), Theme.Coin, "circle");
        ui.playerCoinGemsText.coinsText = Ui.Text(Ui.At(coins, "CoinsText", Ui.Right, Metrics.CoinsTextOffset, Metrics.CoinsTextSize), "0", TextSize.Body, Theme.Light, TextAnchor.MiddleRight, FontStyle.Bold);

        // Timer bar.
        var track = Ui.Band(top, "TimerTrack", Metrics.TimerTop, Metrics.TimerHeight, Metrics.TimerMargin);
        // Kept so that other code can find the bar's rectangle, which is the full track and not
        // the inset fill.
        timerTrack = track.transform;
        Ui.Image(track, Theme.Shade.WithAlpha(0.35f), "pill");
        var fill = Ui.Fill(track, "TimerFill", Metrics.TimerInset);
        var fillImg = Ui.Image(fill, UIMaster.TimerGreen, "pill");
        // A filled image shows a share of itself from 0 to 1 instead of being resized; at 0 the
        // bar starts empty, and 0.5 would show half of it.
        fillImg.type = ImageType.Filled;
        fillImg.fillMethod = FillMethod.Horizontal;
        fillImg.fillAmount = 0;
        ui.playerTimer.timerImage = fillImg;
        // The seconds left, shown on the bar with the colour-blind-safe palette.
        var badge = Ui.At(track, "TimerSeconds", Ui.Right, new Vector2(0, 0), Metrics.TimerSecondsSize);
        Ui.Image(badge, Theme.Well, "pill");
        ui.playerTimer.secondsText = Ui.TextFill(badge, "Text", "", TextSize.Caption, Theme.Light, TextAnchor.MiddleCenter, FontStyle.Bold);
        ui.playerTimer.secondsBadge = badge;
        // Starts hidden together with the text inside it. UIMaster holds the badge and the label
        // separately, so the seconds can be set whether or not the badge shows.
        badge.SetActive(false);

        // Hint line.
        var hint = Ui.Band(top, "HintLine", Metrics.HintTop, Metrics.HintHeight, Metrics.HintMargin);
        ui.playerHintText.hintText = Ui.Text(hint, "", TextSize.Least, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Italic);

        // Seven length buckets.
        var row = Ui.Band(top, "Buckets", Metrics.BucketsTop, Metrics.BucketsHeight, Metrics.BoardMargin);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        // The layout group sets the buckets' widths: the row less six gaps of 10, divided by
        // seven. Nodes added to this row would narrow the buckets.
        group.spacing = Metrics.BucketSpacing; group.childControlWidth = true; group.childControlHeight = true;
        group.childForceExpandWidth = true; group.childForceExpandHeight = true;
        // Temporary arrays in bucket order; they are spread over the named fields of UIMaster
        // after the loop, so the two orders have to agree.
        var fills = new Image[7]; var counts = new Label[7]; var highlights = new Image[7];
        for (var i = 0; i < 7; i++)
        {
            var b = Ui.Node(row, "Bucket" + GameSceneBuilder.bucketLabels[i]);
            // Added before the card so that it is drawn behind it; the negative inset makes it 6
            // larger on each side, which is the part that shows.
            highlights[i] = Ui.Image(Ui.Fill(b, "Highlight", -Metrics.BucketHighlightSpread), Theme.Accent, "rounded-26");
            // Opaque, so the highlight behind shows only as a ring and the count keeps its contrast.
            Ui.Image(Ui.Fill(b, "Card"), Theme.Well, "rounded-22");
            // Inset by 8 so that the dark card frames the gauge. The fill below is a child of the
            // gauge and so keeps to the same area.
            var gauge = Ui.Fill(b, "Gauge", Metrics.BucketGaugeInset);
            Ui.Image(gauge, Theme.Light.WithAlpha(0.08f), "rounded-16");
            var gf = Ui.Image(Ui.Fill(gauge, "GaugeFill"), BucketColour(i).WithAlpha(BucketFillAlpha), "rounded-16");
            // Fills vertically from empty, independent of the count label, which is drawn over it
            // because it is added later.
            gf.type = ImageType.Filled; gf.fillMethod = FillMethod.Vertical; gf.fillAmount = 0;
            fills[i] = gf;
            counts[i] = Ui.Text(Ui.At(b, "Count", Ui.Centre, Metrics.BucketCountOffset, Metrics.BucketCountSize), "0", TextSize.Title, Theme.Light, TextAnchor.MiddleCenter, FontStyle.Bold);
            Ui.Text(Ui.At(b, "Name", Ui.Bottom, Metrics.BucketNameOffset, Metrics.BucketNameSize), GameSceneBuilder.bucketLabels[i], TextSize.Least, Theme.Light);
            var fx = Ui.At(b, "FX", Ui.Centre, Vector2.Zero, Metrics.BurstSize).AddComponent<ParticleBurst>();
            fx.startColor = BucketColour(i); fx.count = Metrics.BurstCount; fx.speed = Metrics.BurstSpeed;
            // Stored by index for effects that need a bucket's place on the screen or its burst,
            // next to the named groups that UIMaster uses.
            bucketRects[i] = b.transform; bucketFx[i] = fx;
        }
        // Index equals word length minus 4, held between 0 and 6: a word of 3 or 4 letters belongs
        // to fills[0], one of 9 to fills[5], one of 12 to fills[6]. The two groups below use the
        // same mapping, so a change of bucket limits has to be made in all three.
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

        // The chalkboard of found words.
        board = GameSceneBoard.Build(top, ui, Metrics.BoardTop, Metrics.BoardHeight, Metrics.BoardMargin);
        BuildRoundBanner(top);
        // Needs the track and its fill image, so it comes after the timer bar has been made.
        BuildFrozenChip(track, fillImg);
    }

    /// <summary>The colour of a length bucket, shortest first; past the last, the last.</summary>
    public static Color BucketColour(int i) => Theme.Buckets[i is >= 0 and < 6 ? i : 6];

    /// <summary>
    /// Builds the entry, the booster bar and the keyboard from the top of the panel down, then the
    /// word feedback, which needs the finished entry.
    /// </summary>
    private void BuildBottomPanel(UIMaster ui, StartLevel startLevel)
    {
        var bottom = gamePanelBottom = Ui.At(canvas, "GamePanelBottom", Ui.Bottom, BottomShown, new Vector2(Ui.CanvasWidth, Metrics.BottomPanelHeight));

        // The entry: the word being typed.
        var entry = Ui.Band(bottom, "Entry", 0, Metrics.EntryHeight, Metrics.EntryMargin);
        Ui.Image(entry, Theme.Paper, "rounded-30");
        // The typed word can be found by this object's name and tag as well as through inputText;
        // both come from GameSceneBuilder, so change them there.
        var entryText = Ui.Fill(entry, InputTextNameOf(), Metrics.EntryPadding);
        entryText.tag = GameSceneBuilder.TagInputText;
        inputText = Ui.Text(entryText, "", TextSize.Entry, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // A long word stays on one line and shrinks, down to 32 at the least, instead of wrapping
        // out of the entry's 128.
        inputText.enableAutoSizing = true; inputText.fontSizeMin = EntryMinSize; inputText.fontSizeMax = TextSize.Entry; inputText.enableWordWrapping = false;

        // Booster bar: slides in at the start of each mode.
        var bar = boosterBar = Ui.At(bottom, "BoosterBar", Ui.Top, BoostersShown, Metrics.BoosterBarSize);
        var hl = bar.AddComponent<HorizontalLayoutGroup>();
        hl.spacing = Metrics.BoosterSpacing; hl.childControlWidth = true; hl.childControlHeight = true; hl.childForceExpandWidth = true; hl.childForceExpandHeight = true;
        var ft = BoosterButton(bar, "B_FT", "FREEZE", Theme.Freeze, out var ftCount);
        var gw = BoosterButton(bar, "B_GW", "WORD", Theme.GiveWord, out var gwCount);
        var gh = BoosterButton(bar, "B_GH", "HINT", Theme.GiveHint, out var ghCount);
        // The count labels come out of BoosterButton as out values because the button object
        // itself goes to StartLevel: counts are written through UIMaster, while StartLevel handles
        // the bar and its buttons.
        ui.freezeTimeQuantity.quantityOwnedText = ftCount;
        ui.giveWordQuantity.quantityOwnedText = gwCount;
        ui.giveHintQuantity.quantityOwnedText = ghCount;
        startLevel.boosterTime = ft; startLevel.boosterWord = gw; startLevel.boosterHint = gh; startLevel.boosterPanel = bar;

        // The keyboard.
        var keys = Ui.Band(bottom, "Keyboard", Metrics.KeyboardTop, Metrics.KeyboardHeight, Metrics.KeyboardMargin);
        // Row pitch is 116 + 6 = 122, the distance from the top of one key row to the top of the
        // next.
        const float keyW = Metrics.KeyWidth, keyH = Metrics.KeyHeight, gap = Metrics.KeyGap, rowPitch = keyH + Metrics.KeyRowGap;
        for (var r = 0; r < 3; r++)
        {
            var letters = GameSceneBuilder.keyboardRows[r];
            var rowWidth = letters.Length * keyW + (letters.Length - 1) * gap;
            // Keys are placed by their centres, so the first is half a key in from the row's left
            // edge. With ten letters the row is 10 × 96 + 9 × 9.5 = 1045.5 wide and x0 = -522.75 +
            // 48 = -474.75; the tenth lands at +474.75. Seven letters give 729 and x0 = -316.5, so
            // shorter rows stay centred.
            var x0 = -rowWidth / 2 + keyW / 2;
            for (var i = 0; i < letters.Length; i++)
                Key(keys, letters[i].ToString(), new Vector2(x0 + i * (keyW + gap), -r * rowPitch), new Vector2(keyW, keyH), TextSize.Heading);
        }
        // The fourth row is at -366 and ends 482 below the keyboard's top. Its three keys of 300
        // stand 330 apart, leaving gaps of 30.
        var y4 = -3 * rowPitch;
        var wide = new Vector2(Metrics.WideKeyWidth, keyH);
        Key(keys, "LAW_LastWord", new Vector2(-Metrics.WideKeyPitch, y4), wide, TextSize.Least);
        // These names are data: the key takes its value from them, so renaming one changes what it
        // types or does.
        Key(keys, "DEL_Backspace", new Vector2(0, y4), wide, TextSize.Least);
        Key(keys, "RET_Return", new Vector2(Metrics.WideKeyPitch, y4), wide, TextSize.Body, Theme.Accent);
        BuildWordFeedback(bottom, entry);
    }

    private static string InputTextNameOf() => GameSceneBuilder.InputTextName;

    /// <summary>
    /// Returns the button and, through count, the label in its badge. The button's own text is
    /// empty because dot, title and badge are laid out by hand at fixed offsets from its sides.
    /// </summary>
    private static GameObject BoosterButton(GameObject bar, string name, string title, Color accent, out Label count)
    {
        var g = Ui.Node(bar, name);
        Ui.Command(g, Theme.Well.WithAlpha(0.6f), "", 0, Theme.Light, "rounded-26");
        Ui.Image(Ui.At(g, "Dot", Ui.Left, Metrics.BoosterDotOffset, Metrics.BoosterDotSize), accent, "circle");
        Ui.Text(Ui.At(g, "Title", Ui.Left, Metrics.BoosterTitleOffset, Metrics.BoosterTitleSize), title, TextSize.Least, Theme.Light, TextAnchor.MiddleLeft, FontStyle.Bold);
        var badge = Ui.At(g, "Badge", Ui.Right, Metrics.BadgeOffset, Metrics.BadgeSize);
        Ui.Image(badge, accent, "circle");
        count = Ui.Text(badge, "0", TextSize.Least, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        return g;
    }

    /// <summary>One on-screen key; its value comes from its name (the letter, or a "RET", "DEL" or "LAW" prefix).</summary>
    private static void Key(GameObject parent, string name, Vector2 pos, Vector2 size, float fontSize, Color? color = null)
    {
        var g = Ui.At(parent, name, Ui.Top, pos, size);
        // Keys without a colour take the first keyboard theme; the return key passes its own. The
        // image must take raycasts, as it is what the button is hit through.
        var img = Ui.Image(g, color ?? Theme.Keyboards[0].color, Theme.KeySprite, raycast: true);
        var b = g.AddComponent<Button>();
        b.targetGraphic = img;
        // The label starts empty: InputKeyboard gets the wording from labelFor below, so text set
        // here would not be the place to change a key's caption.
        var label = Ui.TextFill(g, "Text", "", fontSize, Theme.Light, TextAnchor.MiddleCenter, FontStyle.Normal, Metrics.KeyLabelInset);
        // The font size passed in is an upper limit; longer captions such as LAST WORD shrink on
        // one line, to SmallestText at the least.
        label.enableAutoSizing = true; label.fontSizeMax = fontSize; label.fontSizeMin = SmallestText; label.enableWordWrapping = false;
        var key = g.AddComponent<InputKeyboard>();
        key.darkLabelColor = KeyLabelDark;
        key.returnLabelColor = Theme.OnBright;
        // Translates the three special values for display and leaves letters as they are:
        // "Backspace" shows as DELETE, "Q" as Q. It changes the caption and not the value.
        key.labelFor = v => v switch { "LastWord" => "LAST WORD", "Backspace" => "DELETE", "Return" => "ENTER", _ => v };
    }
}

/// <summary>Shows which mode and round is running, read from the run record.</summary>
public sealed class ModeTitle : Component
{
    private Label? _title, _round;
    private string? _shownMode;
    /// <summary>
    /// -1 can't occur as a round, a number of rounds or a daily kind here, so the first update
    /// after Bind finds a difference and writes both labels.
    /// </summary>
    private int _shownRound = -1, _shownRounds = -1, _shownDaily = -1;

    /// <summary>
    /// Both labels are required: with either one null, Update returns without writing or
    /// remembering anything.
    /// </summary>
    public void Bind(Label title, Label round) { _title = title; _round = round; }

    protected override void Update()
    {
        var d = ReferencesMaster.gameControllerData;
        var gc = ReferencesMaster.gameController;
        // What the title shows is compared, not the text built from it, so a steady title costs no strings.
        var rounds = gc != null && gc.isActive && d.noRounds > 0 ? (int)d.noRounds : 0;
        // currentRound counts from 0, so 1 is added for display and the result is capped at the
        // total: with 3 rounds, 0 shows as 1, 2 as 3, and 3 still as 3. Without an active run it
        // is 0, and gc isn't touched.
        var current = rounds > 0 ? Math.Min(gc!.currentRound + 1, rounds) : 0;
        var dailyState = Online.DailyChallenge.state;
        // 0 is no daily run, 1 a daily run for the record, 2 a daily practice; one number keeps
        // the comparison below simple.
        var dailyKind = !dailyState.running ? 0 : dailyState.forRecord ? 1 : 2;
        if ((_shownMode == d.CURRENT_MODE && _shownRound == current && _shownRounds == rounds && _shownDaily == dailyKind) || _title == null || _round == null) return;
        // All four compared values are stored together before the text is built. A new input to
        // the title has to be added to the comparison and here, or its changes won't show until
        // something else changes.
        _shownMode = d.CURRENT_MODE; _shownRound = current; _shownRounds = rounds; _shownDaily = dailyKind;
        var mode = d.CURRENT_MODE switch { "EASY_MODE" => "EASY", "MEDIUM_MODE" => "MEDIUM", "HARD_MODE" => "HARD", _ => "GET READY" };
        var round = rounds > 0 ? $"Round {current} of {rounds}" : "";
        // An unknown or missing mode falls back to GET READY and stands alone; the others get MODE
        // added, as in "EASY MODE".
        _title.text = mode == "GET READY" ? mode : mode + " MODE";
        _title.color = d.CURRENT_MODE switch { "EASY_MODE" => Theme.EasyText, "MEDIUM_MODE" => Theme.MediumText, "HARD_MODE" => Theme.HardText, _ => Theme.Light };
        // A daily run says so, and says when it is only practice.
        var daily = dailyKind switch { 1 => "Daily challenge", 2 => "Daily practice", _ => null };
        // Joins what there is: "Daily practice · Round 2 of 5" in a round, "Daily practice" alone
        // between rounds, "Round 2 of 5" in an ordinary run, and an empty line when neither
        // applies.
        _round.text = daily == null ? round : round.Length == 0 ? daily : $"{daily} · {round}";
    }
}
