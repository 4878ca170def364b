/*
 * Builds a hidden, scrollable card for the privacy policy and returns the PrivacyPolicyPanel
 * component that runs it. Build places a title, a note for a failed link, a masked text view with
 * a scroll bar and a close button. The text starts empty, and the component receives the label,
 * the note, the scroll parts and the measures of the view, so that it can fill in the text and
 * make room for the note.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Outreach;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The panel that shows the privacy policy the game carries, over the privacy notice.</summary>
public static class PrivacyPolicyPanelLayout
{
    /// <summary>Sizes and places on the 1080 x 1920 canvas (pixels from the card's top unless said otherwise).</summary>
    private static class Metrics
    {
        public static readonly Vector2 CardSize = new(980, 1720);
        public const float Padding = 56;
        public const float TitleTop = 44;
        public const float NoteTop = 150, NoteHeight = 130, NoteMargin = 40, NoteInset = 24;
        /// <summary>
        /// The note covers 150 to 280, where the text starts when there is no note, so with the
        /// note the text has to start at 310. The foot of 230 is the close button's 150 and its 50
        /// below, plus a gap of 30.
        /// </summary>
        public const float TextTop = 150, TextTopWithNote = 310, TextFoot = 230;
        public const float LineSpacing = 1.1f;
        public const float BarWidth = 8, BarInset = 18;
        public const float CloseHeight = 150, CloseFoot = 50, CloseMargin = 56;
        public const float WheelStep = 120;
    }

    public static PrivacyPolicyPanel Build(GameObject canvas)
    {
        var panel = MenuUi.Overlay(canvas, "PrivacyPolicyPanel");
        var card = MenuUi.Dialog(panel, "PolicyCard", Metrics.CardSize);
        var policy = panel.AddComponent<PrivacyPolicyPanel>();
        policy.panel = panel;
        MenuUi.Title(card, "Title", "Privacy policy", Metrics.TitleTop, TextSize.Title, Theme.Ink, Metrics.Padding);

        var note = Ui.Band(card, "PolicyLinkFailed", Metrics.NoteTop, Metrics.NoteHeight, Metrics.NoteMargin);
        Ui.Image(note, Theme.Bad.WithAlpha(0.16f), "rounded-28");
        var noteText = Ui.Text(Ui.Fill(note, "Text", Metrics.NoteInset), PrivacyPolicyPanel.LinkFailedText, TextSize.Caption, Theme.Ink, TextAnchor.MiddleLeft);
        noteText.enableWordWrapping = true;
        policy.note = note;

        // The text scrolls inside a view between the title (or the note) and the close button.
        var view = Ui.Node(card, "PolicyView");
        // Stretched over the card and then reduced: the width is 980 - 112 = 868 and the height
        // 1720 - 380 = 1340, so the view ends at 1490, 30 above the close button at 1520.
        view.transform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -Metrics.TextTop), new Vector2(-2 * Metrics.Padding, -(Metrics.TextTop + Metrics.TextFoot)));
        // Invisible, but it takes raycasts, so the pointer also finds the view in the gaps between
        // the letters.
        Ui.Image(view, Color.clear, "square", raycast: true);
        view.AddComponent<RectMask>();
        var content = Ui.Node(view, "PolicyText");
        // The width is 868 - 18 = 850, centred, which leaves 9 on each side, just enough for the
        // bar of 8. The height of 0 is a start value; the ContentSizeFitter below sets it from the
        // text.
        content.transform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-Metrics.BarInset, 0));
        var text = Ui.Text(content, "", TextSize.Paragraph, Theme.Ink, TextAnchor.UpperLeft);
        text.enableWordWrapping = true;
        text.lineSpacing = Metrics.LineSpacing;
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        policy.text = text;

        var track = Ui.Node(view, "PolicyScrollBar");
        track.transform.Place(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(Metrics.BarWidth, 0));
        Ui.Image(track, Theme.InkRule, "pill");
        var handle = Ui.Node(track, "Handle");
        Ui.Image(handle, Theme.Muted, "pill");
        var bar = track.AddComponent<Scrollbar>();
        bar.handleRect = handle.transform;
        // The bar shows the position but cannot be dragged; scrolling goes through the view.
        bar.interactable = false;

        var scroll = view.AddComponent<ScrollRect>();
        scroll.viewport = view.transform;
        scroll.content = content.transform;
        scroll.scrollSensitivity = Metrics.WheelStep;
        scroll.verticalScrollbar = bar;
        policy.scroll = scroll;
        policy.view = view.transform;
        policy.viewTop = Metrics.TextTop;
        policy.viewTopWithNote = Metrics.TextTopWithNote;
        policy.viewBottom = Metrics.TextFoot;

        var close = Ui.Band(card, "ClosePolicyButton", Metrics.CardSize.Y - Metrics.CloseFoot - Metrics.CloseHeight, Metrics.CloseHeight, Metrics.CloseMargin);
        MenuUi.Wired(close, "CLOSE", Theme.Accent, Theme.Ink, policy.Close, TextSize.Label);
        panel.SetActive(false);
        return policy;
    }
}
