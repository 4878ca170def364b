/*
 * Builds the daily challenge card on its own canvas and returns the DailyPanel that runs it. The
 * date, status and note labels start empty and are handed to the view to fill, as is the play
 * button's label. The buttons call the view's Play, Copy, OpenBoard and Close. The view sits on
 * the canvas and only the overlay below it is hidden, so the view stays active while the card is
 * closed.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The menu's daily challenge card.</summary>
public static class DailyLayout
{
    /// <summary>Sizes of the card (canvas pixels, tops measured down from the card's top).</summary>
    public static class Metrics
    {
        public const float Width = 940, Height = 820, Margin = 56;
        public const float TitleTop = 44, TitleHeight = 80, DateTop = 130, DateHeight = 56;
        public const float StatusTop = 210, StatusHeight = 200;
        /// <summary>
        /// CopyTop and CopyHeight place the whole row of two buttons, which ends at 710, above the
        /// note at 724.
        /// </summary>
        public const float PlayTop = 440, PlayHeight = 130, CopyTop = 600, CopyHeight = 110, ButtonMargin = 120;
        /// <summary>SHARE and TODAY'S BOARD share the row under the play button.</summary>
        public const float RowButtonWidth = 400, RowGap = 28;
        public const float NoteTop = 724, NoteHeight = 84;
    }

    /// <summary>
    /// Lower than the achievements panel's 40 and the toast's 50, so both are drawn over this card.
    /// </summary>
    public const int CanvasOrder = 35;

    public static DailyPanel Build()
    {
        var canvas = Ui.Canvas("DailyCanvas", CanvasOrder);
        var view = canvas.AddComponent<DailyPanel>();
        var panel = MenuUi.Overlay(canvas, "DailyPanel");
        var d = MenuUi.Dialog(panel, "DailyDialog", new Vector2(Metrics.Width, Metrics.Height));
        Ui.Text(Ui.Band(d, "Title", Metrics.TitleTop, Metrics.TitleHeight, Metrics.Margin), "Daily challenge", TextSize.Heading, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        MenuUi.CloseCross(d, "CloseDailyButton").onClick.AddListener(view.Close);
        view.dateText = Ui.Text(Ui.Band(d, "DailyDate", Metrics.DateTop, Metrics.DateHeight, Metrics.Margin), "", TextSize.Small, Theme.MutedDark, TextAnchor.MiddleLeft, FontStyle.Bold);
        view.statusText = MenuUi.Body(d, "DailyStatus", "", Metrics.StatusTop, Metrics.StatusHeight, TextSize.Paragraph, Theme.Ink, Metrics.Margin);
        var play = MenuUi.Wired(Ui.Band(d, "DailyPlayButton", Metrics.PlayTop, Metrics.PlayHeight, Metrics.ButtonMargin), "PLAY TODAY'S RUN", Theme.Easy, Theme.OnBright, view.Play, TextSize.Label);
        // Kept so that the view can change the button's wording.
        view.playText = play.gameObject.GetComponentInChildren<Label>();
        var row = Ui.Band(d, "DailyRow", Metrics.CopyTop, Metrics.CopyHeight, Metrics.Margin);
        var rowButton = new Vector2(Metrics.RowButtonWidth, Metrics.CopyHeight);
        // Distance of each button's centre from the row's centre: (400 + 28) / 2 = 214. The
        // buttons then reach 414 to either side, together exactly the 828 that the margins leave
        // of the card's 940.
        const float halfStep = (Metrics.RowButtonWidth + Metrics.RowGap) / 2;
        MenuUi.Wired(Ui.At(row, "DailyCopyButton", Ui.Centre, new Vector2(-halfStep, 0), rowButton), "SHARE", Theme.InkButton, Theme.Ink, view.Copy, TextSize.Body);
        MenuUi.Wired(Ui.At(row, "DailyBoardButton", Ui.Centre, new Vector2(halfStep, 0), rowButton), "TODAY'S BOARD", Theme.InkButton, Theme.Ink, view.OpenBoard, TextSize.Body);
        view.note = Ui.Text(Ui.Band(d, "DailyNote", Metrics.NoteTop, Metrics.NoteHeight, Metrics.Margin), "", TextSize.Small, Theme.MutedDark);
        // Where a shared picture went can take two lines.
        view.note.enableWordWrapping = true; view.note.enableAutoSizing = true; view.note.fontSizeMin = TextSize.Caption; view.note.fontSizeMax = TextSize.Small;
        view.panel = panel;
        // Hidden only after the view has its references; the card stays closed until it is opened.
        panel.SetActive(false);
        return view;
    }
}
