/*
 * Adds the lists of missed words to the three mode cards and the results card, and a single
 * definition card that they share. BuildMissedWords creates the DefinitionCard component first,
 * passes it to every tappable word, and fills in its widgets last through BuildDefinitionCard.
 * MissedRows builds a fixed set of empty, hidden chips per card and returns them as a list for
 * MissedWordsTracker. It needs the four panels, the board's word templates and the longest-word
 * label, so Build calls it after those exist.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The missed words on the score cards, and the card that shows a word's definition.</summary>
public sealed partial class GameSceneLayout
{
    public MissedWordsTracker missedWords = null!;
    /// <summary>
    /// One card serves the whole screen: each DefinitionTap added here points at this same
    /// component.
    /// </summary>
    public DefinitionCard definitionCard = null!;
    public GameObject definitionOverlay = null!;

    private static class MissedMetrics
    {
        /// <summary>
        /// Three columns by two rows makes six chips on each card, and that is the number of words
        /// a list has room for.
        /// </summary>
        public const int Columns = 3, Rows = 2;
        /// <summary>
        /// A block is 34 + 4 + 2 × 56 + 8 = 158 px high. On a mode card it runs from 684 to 842,
        /// above the button that starts at 860; on the results card from 1160 to 1318, above the
        /// name slot at 1330.
        /// </summary>
        public const float CaptionHeight = 34, GridGap = 4, ChipHeight = 56, ChipGap = 8;
        /// <summary>Where the rows start on a mode card (under "Words found") and on the results card (under the coins).</summary>
        public const float ModeTop = 684, FinalTop = 1160;
        public const float ChipInset = 6;

        public static readonly Vector2 CardSize = new(880, 500);
        public const float WordTop = 50, WordHeight = 90, FormTop = 145, FormHeight = 50;
        /// <summary>
        /// The bands stack down the 500 px card: word 50 to 140, form 145 to 195, gloss 205 to 405,
        /// closing hint 420 to 470.
        /// </summary>
        public const float GlossTop = 205, GlossHeight = 200, CloseTop = 420, CloseHeight = 50, CardMargin = 50;
    }

    /// <summary>Builds the rows on the four cards, the definition card over everything, and their components.</summary>
    private void BuildMissedWords()
    {
        // Created before its widgets, because the chips built next need the reference; its text
        // and overlay fields stay unset until BuildDefinitionCard runs at the end.
        var card = canvas.AddComponent<DefinitionCard>();
        definitionCard = card;
        var tracker = missedWords = canvas.AddComponent<MissedWordsTracker>();
        // The width passed must be that of the panel it goes on, since MissedRows works out the
        // chip width from it and does not measure the panel.
        tracker.easy = MissedRows(easyPanel, MissedMetrics.ModeTop, Metrics.ModeCardSize.X, card);
        tracker.medium = MissedRows(mediumPanel, MissedMetrics.ModeTop, Metrics.ModeCardSize.X, card);
        tracker.hard = MissedRows(hardPanel, MissedMetrics.ModeTop, Metrics.ModeCardSize.X, card);
        tracker.run = MissedRows(finalPanel, MissedMetrics.FinalTop, Metrics.FinalCardSize.X, card);

        // Found words on the board and the run's longest word open their definitions too.
        foreach (var template in new[] { uiMaster.oddWordPrefab, uiMaster.evenWordPrefab })
            if (template?.gameObject.GetComponent<Label>() is { } l) Tappable(template.gameObject, l, card);
        if (longestWordText != null) Tappable(longestWordText.gameObject, longestWordText, card);

        BuildDefinitionCard(card);
    }

    /// <summary>
    /// Text has to be a raycast target before a tap can land on it. The tap component gets the
    /// label and not a string, because the word is filled in after the layout is built.
    /// </summary>
    private static void Tappable(GameObject g, Label label, DefinitionCard card)
    {
        label.raycastTarget = true;
        var b = g.AddComponent<Button>();
        b.targetGraphic = label;
        var tap = g.AddComponent<DefinitionTap>();
        tap.card = card; tap.label = label;
    }

    /// <summary>
    /// Builds the widgets for one card and returns them in a plain list object; BuildMissedWords
    /// stores it on the tracker.
    /// </summary>
    private static MissedWordsList MissedRows(GameObject panel, float top, float cardWidth, DefinitionCard card)
    {
        var list = new MissedWordsList();
        var root = Ui.Band(panel, "MissedWords", top, MissedMetrics.CaptionHeight + MissedMetrics.GridGap + MissedMetrics.Rows * MissedMetrics.ChipHeight + (MissedMetrics.Rows - 1) * MissedMetrics.ChipGap, Metrics.CardMargin);
        Ui.Text(Ui.Band(root, "Caption", 0, MissedMetrics.CaptionHeight), "WORDS YOU MISSED", TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleCenter, FontStyle.Bold);
        var gridTop = MissedMetrics.CaptionHeight + MissedMetrics.GridGap;
        // The note takes the place of the first chip row. It starts visible while the chips start
        // hidden, so the two do not overlap at first.
        list.note = Ui.Text(Ui.Band(root, "None", gridTop, MissedMetrics.ChipHeight), MissedWordsList.NoneMissedText, TextSize.Small, Theme.MutedDark);
        var inner = cardWidth - 2 * Metrics.CardMargin;
        // Two gaps separate three chips: a 900 px mode card gives (780 − 16) / 3, about 254.7 px
        // each, and the 940 px results card gives (820 − 16) / 3 = 268 px.
        var chipWidth = (inner - (MissedMetrics.Columns - 1) * MissedMetrics.ChipGap) / MissedMetrics.Columns;
        var chips = new List<GameObject>();
        var labels = new List<Label>();
        for (var i = 0; i < MissedMetrics.Columns * MissedMetrics.Rows; i++)
        {
            // Fills row by row: i = 4 gives row 1, column 1, which on a mode card is about 262.7
            // px across and 38 + 64 = 102 px down.
            int row = i / MissedMetrics.Columns, col = i % MissedMetrics.Columns;
            var pos = new Vector2(col * (chipWidth + MissedMetrics.ChipGap), -(gridTop + row * (MissedMetrics.ChipHeight + MissedMetrics.ChipGap)));
            var chip = Ui.At(root, "MissedWord" + (i + 1), Ui.TopLeft, pos, new Vector2(chipWidth, MissedMetrics.ChipHeight));
            // The button's own caption is left empty, as the word goes in the separate label
            // below, which can shrink to fit.
            Ui.Button(chip, Theme.InkButton, "", 0, Theme.Ink, "pill");
            var label = Ui.TextFill(chip, "Text", "", TextSize.Small, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, MissedMetrics.ChipInset);
            label.enableAutoSizing = true; label.fontSizeMin = SmallestText; label.fontSizeMax = TextSize.Small; label.enableWordWrapping = false;
            var tap = chip.AddComponent<DefinitionTap>();
            tap.card = card; tap.label = label;
            chip.SetActive(false);
            chips.Add(chip); labels.Add(label);
        }
        // The two arrays run in step: chipLabels[i] is the text inside chips[i]. Keep their order
        // the same.
        list.chips = chips.ToArray();
        list.chipLabels = labels.ToArray();
        return list;
    }

    /// <summary>
    /// Completes the component made at the start of BuildMissedWords; the parameter is that same
    /// object, and its Hide method is what the overlay's button calls.
    /// </summary>
    private void BuildDefinitionCard(DefinitionCard card)
    {
        var overlay = definitionOverlay = Ui.Fill(canvas, "DefinitionOverlay");
        Ui.Image(overlay, Theme.Overlay, "square", raycast: true);
        // Any tap closes it: the card has no controls of its own.
        overlay.AddComponent<Button>().onClick.AddListener(card.Hide);
        var panel = Ui.At(overlay, "DefinitionCard", Ui.Centre, Vector2.Zero, MissedMetrics.CardSize);
        Ui.Image(panel, Theme.Paper, "rounded-48", raycast: true);
        card.wordText = Ui.Text(Ui.Band(panel, "Word", MissedMetrics.WordTop, MissedMetrics.WordHeight, MissedMetrics.CardMargin), "", TextSize.Heading, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The word stays on one line and shrinks, while the gloss further down wraps at a fixed
        // size within its 780 by 200 px band.
        card.wordText.enableAutoSizing = true; card.wordText.fontSizeMin = SmallestText; card.wordText.fontSizeMax = TextSize.Heading; card.wordText.enableWordWrapping = false;
        card.formText = Ui.Text(Ui.Band(panel, "Form", MissedMetrics.FormTop, MissedMetrics.FormHeight, MissedMetrics.CardMargin), "", TextSize.Small, Theme.MutedDark, TextAnchor.MiddleLeft, FontStyle.Italic);
        card.glossText = Ui.Text(Ui.Band(panel, "Gloss", MissedMetrics.GlossTop, MissedMetrics.GlossHeight, MissedMetrics.CardMargin), "", TextSize.Body, Theme.Ink, TextAnchor.UpperLeft);
        card.glossText.enableWordWrapping = true;
        Ui.Text(Ui.Band(panel, "CloseHint", MissedMetrics.CloseTop, MissedMetrics.CloseHeight, MissedMetrics.CardMargin), "Tap anywhere to close", TextSize.Caption, Theme.MutedDark);
        card.overlay = overlay;
        // Only the overlay is switched off. The DefinitionCard component lives on the canvas,
        // outside the object it shows and hides.
        overlay.SetActive(false);
    }
}
