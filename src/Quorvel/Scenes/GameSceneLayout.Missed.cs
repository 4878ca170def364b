/*
 * Builds the missed-words section of the three mode cards and the results card, the paged list of
 * words, and the card that shows a definition. BuildMissedWords creates the DefinitionCard, the
 * MissedWordsTracker and the list panel first, so that MissedRows can hand the same card and the
 * same panel to all four sections as it builds them. The MissedWordsList objects it returns are
 * stored on the tracker, and no missed word is written here: labels start empty. The score cards
 * and uiMaster must already exist when it runs. Both overlays and the chips start inactive.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The missed words on the score cards, and the card that shows a word's definition.</summary>
public sealed partial class GameSceneLayout
{
    public MissedWordsTracker missedWords = null!;
    public DefinitionCard definitionCard = null!;
    public GameObject definitionOverlay = null!;

    private static class MissedMetrics
    {
        // A card's part, inside its own band: a head row (caption and "You found 14 of 63" beside ALL WORDS),
        // then three chips to a row in two rows.
        public const int Columns = 3, Rows = 2;
        /// <summary>
        /// Inside the 128 of the head row the caption takes 0 to 44 and the summary 48 to 120,
        /// while the ALL WORDS button uses the full height at the right.
        /// </summary>
        public const float HeadHeight = 128, CaptionHeight = 44, SummaryTop = 48, SummaryHeight = 72;
        public static readonly Vector2 MoreSize = new(320, 128);
        public const float GridTop = HeadHeight + 4, ChipHeight = 128, ChipGap = 8, ChipInset = 6;
        /// <summary>
        /// 132 + 2 × 128 + 1 × 8 = 396. From ModeTop 684 the part ends at 1080, above the next
        /// button, whose top edge is at 1342 - 70 - 150 = 1122. From FinalTop 1128 it ends at 1524,
        /// just above the name slot at 1528. A third row would run into both.
        /// </summary>
        public const float BlockHeight = GridTop + Rows * ChipHeight + (Rows - 1) * ChipGap;
        /// <summary>Where the part starts on a mode card (under "Words found") and on the results card (under the coins).</summary>
        public const float ModeTop = 684, FinalTop = 1128;
        /// <summary>One size for every chip: 42 canvas pixels are about 16 window pixels at the default window.</summary>
        public const float ChipText = TextSize.Body;
        /// <summary>An average bold letter's width, in ems, for how many letters a chip holds.</summary>
        public const float LetterWidth = 0.62f;

        // The list of every word, in its own card over the game.
        public static readonly Vector2 ListSize = new(940, 1640);
        /// <summary>
        /// The title runs from 40 to 120 and the summary line from 124 to 184, which leaves 16
        /// before the first row at 200.
        /// </summary>
        public const float ListMargin = 60, ListTitleTop = 40, ListTitleHeight = 80, ListSummaryTop = 124, ListSummaryHeight = 60;
        public const int ListRows = 12;
        /// <summary>
        /// Twelve rows of 100 starting at 200 end at 1400. The buttons' top edge is at 1640 - 50 -
        /// 128 = 1462, so there is no room for a thirteenth row.
        /// </summary>
        public const float ListRowsTop = 200, ListRowHeight = 100, ListText = TextSize.Body;
        public static readonly Vector2 ListButtonSize = new(260, 128);
        /// <summary>
        /// Button centres are 280 apart and the buttons 260 wide, so 20 stays between neighbours;
        /// the outer edges lie 410 from the centre, within the card's half width of 470.
        /// </summary>
        public const float ListButtonX = 280, ListButtonY = 50;
        /// <summary>Letters a row holds in its two lines.</summary>
        public const int ListRowLetters = 56;

        public static readonly Vector2 CardSize = new(880, 500);
        /// <summary>
        /// Word 50 to 140, form 145 to 195, gloss 205 to 405 and close hint 420 to 470, in a card
        /// 500 high: making one taller means moving those below it.
        /// </summary>
        public const float WordTop = 50, WordHeight = 90, FormTop = 145, FormHeight = 50;
        public const float GlossTop = 205, GlossHeight = 200, CloseTop = 420, CloseHeight = 50, CardMargin = 50;
    }

    public MissedWordsPanel missedWordsPanel = null!;

    /// <summary>Builds the parts on the four cards, the list of every word, the definition card over everything, and their components.</summary>
    private void BuildMissedWords()
    {
        // The component exists before its widgets: the chips and tappable labels below keep a
        // reference to it, and BuildDefinitionCard fills its fields at the end.
        var card = canvas.AddComponent<DefinitionCard>();
        definitionCard = card;
        var tracker = missedWords = canvas.AddComponent<MissedWordsTracker>();
        var list = missedWordsPanel = BuildMissedWordsPanel();
        var chipWidth = ChipWidth(Metrics.ModeCardSize.X);
        // The narrower card decides, so that a word which fits there also fits on the results
        // card. Mode chips are (900 - 120 - 16) / 3 = 254.7 wide and final ones 268; with text of
        // 42, (254.7 - 12) / (42 × 0.62) = 9.3, and the cast cuts that to 9 letters.
        tracker.chipLetters = (int)((Math.Min(chipWidth, ChipWidth(Metrics.FinalCardSize.X)) - 2 * MissedMetrics.ChipInset) / (MissedMetrics.ChipText * MissedMetrics.LetterWidth));
        tracker.easy = MissedRows(easyPanel, MissedMetrics.ModeTop, Metrics.ModeCardSize.X, card, list);
        tracker.medium = MissedRows(mediumPanel, MissedMetrics.ModeTop, Metrics.ModeCardSize.X, card, list);
        tracker.hard = MissedRows(hardPanel, MissedMetrics.ModeTop, Metrics.ModeCardSize.X, card, list);
        tracker.run = MissedRows(finalPanel, MissedMetrics.FinalTop, Metrics.FinalCardSize.X, card, list);

        // Found words on the board and the run's longest word open their definitions too.
        foreach (var template in new[] { uiMaster.oddWordPrefab, uiMaster.evenWordPrefab })
            if (template?.gameObject.GetComponent<Label>() is { } l) Tappable(template.gameObject, l, card);
        // The longest-word label is optional here; without it the rest of the definitions still
        // work.
        if (longestWordText != null) Tappable(longestWordText.gameObject, longestWordText, card);

        // Comes last so that its overlay is a later child of the canvas than the list panel and
        // lies over it.
        BuildDefinitionCard(card);
    }

    /// <summary>
    /// Takes the side margins and the gaps between columns off the card's width and splits the rest
    /// evenly, so three chips and two gaps fill the inner width exactly.
    /// </summary>
    private static float ChipWidth(float cardWidth) =>
        (cardWidth - 2 * Metrics.CardMargin - (MissedMetrics.Columns - 1) * MissedMetrics.ChipGap) / MissedMetrics.Columns;

    private static void Tappable(GameObject g, Label label, DefinitionCard card)
    {
        // The label itself is what gets hit: it must accept raycasts for the button and the
        // DefinitionTap on the same object to receive a tap.
        label.raycastTarget = true;
        var b = g.AddComponent<Button>();
        b.targetGraphic = label;
        var tap = g.AddComponent<DefinitionTap>();
        tap.card = card; tap.label = label;
    }

    private static MissedWordsList MissedRows(GameObject panel, float top, float cardWidth, DefinitionCard card, MissedWordsPanel all)
    {
        // The four lists share one panel, so opening the words of one card reuses the widgets of
        // the others.
        var list = new MissedWordsList { panel = all };
        var root = Ui.Band(panel, "MissedWords", top, MissedMetrics.BlockHeight, Metrics.CardMargin);
        var inner = cardWidth - 2 * Metrics.CardMargin;
        // What is left of the button: 780 - 320 - 8 = 452 on a mode card, 492 on the results card.
        // Caption and summary are held to it so they don't run under ALL WORDS.
        var headLeft = inner - MissedMetrics.MoreSize.X - MissedMetrics.ChipGap;
        var caption = Ui.At(root, "Caption", Ui.TopLeft, Vector2.Zero, new Vector2(headLeft, MissedMetrics.CaptionHeight));
        Ui.Text(caption, "WORDS YOU MISSED", TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleLeft, FontStyle.Bold);
        var summary = Ui.At(root, "Summary", Ui.TopLeft, new Vector2(0, -MissedMetrics.SummaryTop), new Vector2(headLeft, MissedMetrics.SummaryHeight));
        list.summary = Ui.Text(summary, "", MissedMetrics.ChipText, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        list.summary.enableWordWrapping = false;
        var more = Ui.At(root, "MissedWordsAll", Ui.TopRight, Vector2.Zero, MissedMetrics.MoreSize);
        list.more = Ui.Button(more, Theme.Ink, "ALL WORDS", MissedMetrics.ChipText, Theme.Light, "pill");
        list.more.onClick.AddListener(list.OpenAll);
        more.SetActive(false);

        // The note takes the place of the first chip row, so note and chips are meant to be shown
        // in turn; the chips start inactive below.
        list.note = Ui.Text(Ui.Band(root, "None", MissedMetrics.GridTop, MissedMetrics.ChipHeight), MissedWordsList.NoneMissedText, MissedMetrics.ChipText, Theme.MutedDark);
        var chipWidth = ChipWidth(cardWidth);
        var chips = new List<GameObject>();
        var labels = new List<Label>();
        for (var i = 0; i < MissedMetrics.Columns * MissedMetrics.Rows; i++)
        {
            int row = i / MissedMetrics.Columns, col = i % MissedMetrics.Columns;
            // Chips fill left to right, then down, and y is negative because it is measured from
            // the top. For i = 4 on the results card, row 1 and column 1 give x = 268 + 8 = 276
            // and y = -(132 + 136) = -268.
            var pos = new Vector2(col * (chipWidth + MissedMetrics.ChipGap), -(MissedMetrics.GridTop + row * (MissedMetrics.ChipHeight + MissedMetrics.ChipGap)));
            var chip = Ui.At(root, "MissedWord" + (i + 1), Ui.TopLeft, pos, new Vector2(chipWidth, MissedMetrics.ChipHeight));
            // The button gets no text of its own; the inset label made next carries the word, and
            // the DefinitionTap reads from that label.
            Ui.Button(chip, Theme.InkButton, "", 0, Theme.Ink, "pill");
            // One size for all six: the words offered are only those that fit it.
            var label = Ui.TextFill(chip, "Text", "", MissedMetrics.ChipText, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, MissedMetrics.ChipInset);
            label.enableWordWrapping = false;
            var tap = chip.AddComponent<DefinitionTap>();
            tap.card = card; tap.label = label;
            chip.SetActive(false);
            chips.Add(chip); labels.Add(label);
        }
        // Both arrays keep the loop's order, so chipLabels[i] is the text on chips[i]; keep them
        // the same length.
        list.chips = chips.ToArray();
        list.chipLabels = labels.ToArray();
        return list;
    }

    /// <summary>The card of every word a card's letters allowed, over the game; rows placed inside the card.</summary>
    private MissedWordsPanel BuildMissedWordsPanel()
    {
        // A full-screen image that takes raycasts lies behind the list card, so taps beside the
        // card don't fall through to the score card underneath.
        var overlay = Ui.Fill(canvas, "MissedWordsListPanel");
        Ui.Image(overlay, Theme.Overlay, "square", raycast: true);
        var panel = overlay.AddComponent<MissedWordsPanel>();
        panel.overlay = overlay;
        panel.rowLetters = MissedMetrics.ListRowLetters;
        var card = Ui.At(overlay, "MissedWordsListCard", Ui.Centre, Vector2.Zero, MissedMetrics.ListSize);
        Ui.Image(card, Theme.Paper, "rounded-48", raycast: true);
        panel.title = Ui.Text(Ui.Band(card, "Title", MissedMetrics.ListTitleTop, MissedMetrics.ListTitleHeight, MissedMetrics.ListMargin), "", TextSize.Heading, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        panel.title.enableWordWrapping = false;
        var line = Ui.Band(card, "SummaryLine", MissedMetrics.ListSummaryTop, MissedMetrics.ListSummaryHeight, MissedMetrics.ListMargin);
        // Summary and page number fill the same band, one aligned left and the other right, so a
        // long summary would run into the page number.
        panel.summary = Ui.Text(Ui.Fill(line, "Summary"), "", MissedMetrics.ListText, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        panel.pageText = Ui.Text(Ui.Fill(line, "Page"), "", MissedMetrics.ListText, Theme.MutedDark, TextAnchor.MiddleRight);
        var rows = new Label[MissedMetrics.ListRows];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = Ui.Band(card, "Row" + (i + 1), MissedMetrics.ListRowsTop + i * MissedMetrics.ListRowHeight, MissedMetrics.ListRowHeight, MissedMetrics.ListMargin);
            rows[i] = Ui.Text(row, "", MissedMetrics.ListText, Theme.Ink, TextAnchor.MiddleLeft);
            // Rows wrap because one may need two lines; rowLetters is the matching limit the panel
            // is given, and changing the text size or the row width calls for a new limit.
            rows[i].enableWordWrapping = true;
        }
        panel.rows = rows;
        panel.previous = Ui.Button(Ui.At(card, "MissedWordsPrevious", Ui.Bottom, new Vector2(-MissedMetrics.ListButtonX, MissedMetrics.ListButtonY), MissedMetrics.ListButtonSize),
            Theme.InkButton, "PREVIOUS", MissedMetrics.ListText, Theme.Ink, "pill");
        panel.previous.onClick.AddListener(panel.Previous);
        var close = Ui.Button(Ui.At(card, "MissedWordsClose", Ui.Bottom, new Vector2(0, MissedMetrics.ListButtonY), MissedMetrics.ListButtonSize),
            Theme.Ink, "CLOSE", MissedMetrics.ListText, Theme.Light, "pill");
        close.onClick.AddListener(panel.Close);
        panel.next = Ui.Button(Ui.At(card, "MissedWordsNext", Ui.Bottom, new Vector2(MissedMetrics.ListButtonX, MissedMetrics.ListButtonY), MissedMetrics.ListButtonSize),
            Theme.InkButton, "NEXT", MissedMetrics.ListText, Theme.Ink, "pill");
        panel.next.onClick.AddListener(panel.Next);
        overlay.SetActive(false);
        return panel;
    }

    private void BuildDefinitionCard(DefinitionCard card)
    {
        var overlay = definitionOverlay = Ui.Fill(canvas, "DefinitionOverlay");
        Ui.Image(overlay, Theme.Overlay, "square", raycast: true);
        // Any tap closes it: the card has no controls of its own.
        overlay.AddComponent<Button>().onClick.AddListener(card.Hide);
        var panel = Ui.At(overlay, "DefinitionCard", Ui.Centre, Vector2.Zero, MissedMetrics.CardSize);
        Ui.Image(panel, Theme.Paper, "rounded-48", raycast: true);
        card.wordText = Ui.Text(Ui.Band(panel, "Word", MissedMetrics.WordTop, MissedMetrics.WordHeight, MissedMetrics.CardMargin), "", TextSize.Heading, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        // With wrapping off, a long word shrinks from the heading size down to SmallestText to
        // stay on its one line.
        card.wordText.enableAutoSizing = true; card.wordText.fontSizeMin = SmallestText; card.wordText.fontSizeMax = TextSize.Heading; card.wordText.enableWordWrapping = false;
        card.formText = Ui.Text(Ui.Band(panel, "Form", MissedMetrics.FormTop, MissedMetrics.FormHeight, MissedMetrics.CardMargin), "", TextSize.Small, Theme.MutedDark, TextAnchor.MiddleLeft, FontStyle.Italic);
        card.glossText = Ui.Text(Ui.Band(panel, "Gloss", MissedMetrics.GlossTop, MissedMetrics.GlossHeight, MissedMetrics.CardMargin), "", TextSize.Body, Theme.Ink, TextAnchor.UpperLeft);
        card.glossText.enableWordWrapping = true;
        Ui.Text(Ui.Band(panel, "CloseHint", MissedMetrics.CloseTop, MissedMetrics.CloseHeight, MissedMetrics.CardMargin), "Tap anywhere to close", TextSize.Caption, Theme.MutedDark);
        card.overlay = overlay;
        overlay.SetActive(false);
    }
}
