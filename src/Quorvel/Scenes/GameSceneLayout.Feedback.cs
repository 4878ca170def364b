/*
 * Builds the widgets that announce a result on the game screen and connects them to the components
 * that show and hide them. The build methods run from the panel builders in the main layout: the
 * toast from the bottom panel, the round banner and frozen chip from the top panel, the
 * longest-word tile and record badge from the results card. Each one leaves its widgets in fields,
 * with the notices switched off. WireFeedback then copies those fields into new components, so it
 * has to run after Build has returned.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Scenes;

/// <summary>What the game screen shows the player about what just happened: a word's verdict, a round change,
/// a freeze, a long entry, the longest word and a record.</summary>
public sealed partial class GameSceneLayout
{
    /// <summary>
    /// These stay null until the matching build method has run; the null! only quiets the compiler,
    /// so reading one earlier fails.
    /// </summary>
    public GameObject wordFeedback = null!, roundBanner = null!, frozenChip = null!, recordBadge = null!;
    public Image wordFeedbackFill = null!;
    public Label wordFeedbackText = null!, roundBannerText = null!, frozenChipText = null!, recordText = null!, longestWordText = null!;
    public RectTransform entryCard = null!;
    /// <summary>
    /// Set by BuildFrozenChip and kept only so that WireFeedback can hand the same two images to
    /// FrozenTimerLook.
    /// </summary>
    private Image _timerFill = null!, _timerTrack = null!;

    /// <summary>Sizes and places of the feedback widgets (canvas pixels, tops measured down from the parent's top).</summary>
    private static class FeedbackMetrics
    {
        // Under the entry card, in the gap above the booster bar, so neither covers the other.
        public const float ToastGap = 6;
        /// <summary>
        /// The toast starts at 128 + 6 = 134 under the panel's top and ends at 194, 6 px short of
        /// the booster bar at 200. A taller toast or a bigger gap needs the bar moved too.
        /// </summary>
        public static readonly Vector2 ToastSize = new(560, 60);
        public const float ToastInset = 6;
        public const float BannerBelowBoardTop = 84;
        /// <summary>
        /// With the board's top at 556 the banner starts at 640 and ends at 740, inside the board,
        /// which runs to 1076.
        /// </summary>
        public static readonly Vector2 BannerSize = new(800, 100);
        public static readonly Vector2 ChipSize = new(240, 58);
        public const float ChipInset = 4;
        /// <summary>
        /// The word runs from 64 to 130 and its length from 132 to 176, inside the 190 px height of
        /// the stats row.
        /// </summary>
        public const float LongestWordTop = 64, LongestWordHeight = 66, LongestLengthTop = 132, LongestLengthHeight = 44;
        public const float BadgeTop = 196;
        /// <summary>
        /// The badge covers 196 to 272 on the results card, so it straddles the foot of the 240 px
        /// coloured band and stops 8 px above the TOTAL SCORE caption at 280.
        /// </summary>
        public static readonly Vector2 BadgeSize = new(760, 76);
        public const float BadgeInset = 10;
    }

    /// <summary>Seconds each notice stays up, and how the entry card shakes on a refusal.</summary>
    public const float wordFeedbackSeconds = 1.1f, roundBannerSeconds = 2.4f, refusalShakeStrength = 14, refusalShakeDuration = 0.35f;
    public const int refusalShakeVibrato = 30;
    /// <summary>Seconds after the results card starts to slide in before a record's fanfare.</summary>
    public const float recordFanfareDelay = 0.6f;

    /// <summary>
    /// Needs inputText to exist already, because EntryFit is added to its object; BuildBottomPanel
    /// therefore calls this as its last step.
    /// </summary>
    private void BuildWordFeedback(GameObject bottom, GameObject entry)
    {
        entryCard = entry.transform;
        // A long entry pins to the right once it cannot shrink further; the card clips its start.
        entry.AddComponent<RectMask>();
        inputText.gameObject.AddComponent<EntryFit>().label = inputText;

        var toast = wordFeedback = Ui.At(bottom, "WordFeedback", Ui.Top, new Vector2(0, -(Metrics.EntryHeight + FeedbackMetrics.ToastGap)), FeedbackMetrics.ToastSize);
        wordFeedbackFill = Ui.Image(toast, Theme.Good, "pill");
        wordFeedbackText = Ui.TextFill(toast, "Text", "", TextSize.Small, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, FeedbackMetrics.ToastInset);
        // With wrapping off, a long message shrinks towards SmallestText on one line instead of
        // breaking onto a second one that the 60 px pill has no room for.
        wordFeedbackText.enableAutoSizing = true; wordFeedbackText.fontSizeMin = SmallestText; wordFeedbackText.fontSizeMax = TextSize.Small; wordFeedbackText.enableWordWrapping = false;
        toast.SetActive(false);
    }

    /// <summary>
    /// Takes the top panel as parent, so the banner moves with that panel when it slides between
    /// TopShown and TopHidden.
    /// </summary>
    private void BuildRoundBanner(GameObject top)
    {
        var b = roundBanner = Ui.At(top, "RoundBanner", Ui.Top, new Vector2(0, -(Metrics.BoardTop + FeedbackMetrics.BannerBelowBoardTop)), FeedbackMetrics.BannerSize);
        Ui.Image(b, Theme.Accent, "pill");
        roundBannerText = Ui.TextFill(b, "Text", "", TextSize.Label, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, FeedbackMetrics.ToastInset);
        roundBannerText.enableAutoSizing = true; roundBannerText.fontSizeMin = SmallestText; roundBannerText.fontSizeMax = TextSize.Label; roundBannerText.enableWordWrapping = false;
        b.SetActive(false);
    }

    /// <summary>
    /// The track must already carry its Image, since GetComponent looks it up here and the null!
    /// would let a missing one through. BuildTopPanel adds that image before it calls this.
    /// </summary>
    private void BuildFrozenChip(GameObject track, Image fill)
    {
        _timerFill = fill;
        _timerTrack = track.GetComponent<Image>()!;
        // The chip is 58 px high on a 40 px track, so it stands 9 px proud above and below; the
        // hint line, 16 px under the track, stays clear.
        var chip = frozenChip = Ui.At(track, "FrozenChip", Ui.Centre, Vector2.Zero, FeedbackMetrics.ChipSize);
        Ui.Image(chip, Theme.Freeze, "pill");
        frozenChipText = Ui.TextFill(chip, "Text", "", TextSize.Caption, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, FeedbackMetrics.ChipInset);
        chip.SetActive(false);
    }

    /// <summary>The results card's longest-word tile: the word itself, and its length in letters under it.</summary>
    private static Label LongestWordTile(GameObject parent, PlayerGameCompleteScoring s, out Label word)
    {
        var tile = Ui.Node(parent, "LongestTile");
        Ui.Image(tile, Theme.InkWell, "rounded-28");
        Ui.Text(Ui.Band(tile, "Caption", Metrics.StatCaptionTop, Metrics.StatCaptionHeight, Metrics.StatInset), "LONGEST WORD", TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleCenter, FontStyle.Bold);
        word = Ui.Text(Ui.Band(tile, "Word", FeedbackMetrics.LongestWordTop, FeedbackMetrics.LongestWordHeight, Metrics.StatInset), "", TextSize.Title, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        word.enableAutoSizing = true; word.fontSizeMin = SmallestText; word.fontSizeMax = TextSize.Title; word.enableWordWrapping = false;
        // The label returned below holds a number, so its unit is set on the scoring object here,
        // next to the tile that shows it.
        s.longestWordSuffix = " letters";
        return Ui.Text(Ui.Band(tile, "Value", FeedbackMetrics.LongestLengthTop, FeedbackMetrics.LongestLengthHeight, Metrics.StatInset), "0", TextSize.Small, Theme.Ink);
    }

    /// <summary>
    /// BuildFinalPanel's two-argument call lands here. It keeps the word's label in
    /// longestWordText, which both BuildMissedWords and WireFeedback read later, and passes the
    /// length's label back for the scoring object.
    /// </summary>
    private Label LongestWordTile(GameObject parent, PlayerGameCompleteScoring s)
    {
        var length = LongestWordTile(parent, s, out var word);
        longestWordText = word;
        return length;
    }

    private void BuildRecordBadge(GameObject panel)
    {
        // Hung from the card itself and not from its band, because the badge reaches below the
        // band's lower edge.
        var badge = recordBadge = Ui.At(panel, "RecordBadge", Ui.Top, new Vector2(0, -FeedbackMetrics.BadgeTop), FeedbackMetrics.BadgeSize);
        Ui.Image(badge, Theme.Ink, "pill");
        recordText = Ui.TextFill(badge, "Text", "NEW RECORD", TextSize.Small, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold, FeedbackMetrics.BadgeInset);
        recordText.enableAutoSizing = true; recordText.fontSizeMin = SmallestText; recordText.fontSizeMax = TextSize.Small; recordText.enableWordWrapping = false;
        badge.SetActive(false);
    }

    /// <summary>Adds the components that drive the feedback widgets.</summary>
    public void WireFeedback(ScoringSystemManager scoring, FreezeTime freeze)
    {
        // Run this once per layout: each call adds another set of components driving the same
        // widgets. The first three go on the canvas and not on the toast, banner or chip, which
        // start inactive.
        var words = canvas.AddComponent<WordFeedback>();
        words.toast = wordFeedback; words.toastText = wordFeedbackText; words.toastFill = wordFeedbackFill; words.entryCard = entryCard; words.scoring = scoring;
        words.acceptedColor = Theme.Good; words.refusedColor = Theme.Bad;
        // The timings are copied here, so changing a component's value later does not touch the
        // layout's constants.
        words.showSeconds = wordFeedbackSeconds; words.shakeStrength = refusalShakeStrength; words.shakeDuration = refusalShakeDuration;
        words.shakeVibrato = refusalShakeVibrato;

        var banner = canvas.AddComponent<RoundBanner>();
        banner.banner = roundBanner; banner.bannerText = roundBannerText; banner.showSeconds = roundBannerSeconds;

        var frozen = canvas.AddComponent<FrozenTimerLook>();
        frozen.freeze = freeze; frozen.timerFill = _timerFill; frozen.chip = frozenChip; frozen.chipText = frozenChipText;
        // The frozen track keeps the 0.35 strength that BuildTopPanel gives the normal one, so
        // only its hue changes.
        frozen.track = _timerTrack; frozen.frozenColor = Theme.Freeze; frozen.frozenTrackColor = Theme.Freeze.WithAlpha(0.35f);

        // This one sits on the results card, whose own labels and badge it drives.
        var results = finalPanel.AddComponent<ResultsHighlights>();
        results.longestWordText = longestWordText; results.recordBadge = recordBadge; results.recordText = recordText;
        results.fanfareDelay = recordFanfareDelay;
    }
}
