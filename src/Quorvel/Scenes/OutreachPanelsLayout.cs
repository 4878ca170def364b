/*
 * Builds two hidden dialogs, one asking for a rating and one for sending feedback, and connects
 * them to the RateGame and SendEmail components. Build calls BuildRate and BuildFeedback, which
 * each put an overlay on the given parent, add their component to the host and store in it the
 * pieces it has to reach later. The feedback dialog holds two alternative contents, a form and a
 * note with a mail button, and starts with the form. Callers get both panels and both components
 * back in one record.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Outreach;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The rating prompt and the feedback form, built the same in the menu and on the game screen.</summary>
public static class OutreachPanelsLayout
{
    /// <summary>Sizes of the two dialogs (canvas pixels, tops measured down from the dialog's top).</summary>
    private static class Metrics
    {
        public const float RateWidth = 880, RateHeight = 600;
        public const float TitleTop = 60, TitleHeight = 80, TitleMargin = 110;
        public const float RateTextTop = 160, RateTextHeight = 180, RateTextMargin = 60;
        public const float RateButtonTop = 380, RateButtonHeight = 130, RateButtonMargin = 160;

        public const float FormWidth = 940, FormHeight = 940, FormTitleTop = 50, FormTitleHeight = 80, FormMargin = 60;
        public const float FieldTop = 170, FieldHeight = 110, MessageTop = 310, MessageHeight = 300, FieldPadding = 26;
        public const float LineTop = 630, LineHeight = 90;
        public const float SendTop = 740, SendHeight = 120, SendMargin = 220;
        public static readonly Vector2 SpinnerSize = new(72, 72), SpinnerHandSize = new(10, 30);
        public const float SpinnerX = -340;
        /// <summary>
        /// The note's pieces run from 180 to 560 and share that space with the form, which runs
        /// from 170 to 860. Showing both at once would print one over the other.
        /// </summary>
        public const float NoteTop = 180, NoteHeight = 220, MailtoTop = 440, MailtoHeight = 120, MailtoMargin = 160;
    }

    /// <summary>
    /// Build fills this record in argument order: C# evaluates arguments from left to right, so the
    /// two build calls assign their out variables before these are passed as the last two values.
    /// With the components first it would not compile.
    /// </summary>
    public sealed record Panels(GameObject ratePanel, GameObject feedbackPanel, RateGame rateGame, SendEmail sendEmail);

    /// <summary>Builds both (hidden) on <paramref name="overlay"/>, with their components on <paramref name="host"/>.</summary>
    public static Panels Build(GameObject overlay, GameObject host) =>
        new(BuildRate(overlay, host, out var rate), BuildFeedback(overlay, host, out var send), rate, send);

    /// <summary>
    /// The alignment also picks the text size: a left-aligned title gets Heading, another alignment
    /// gets Title.
    /// </summary>
    private static void Title(GameObject dialog, string text, float top, float height, float margin, TextAnchor align) =>
        Ui.Text(Ui.Band(dialog, "Title", top, height, margin), text, align == TextAnchor.MiddleLeft ? TextSize.Heading : TextSize.Title, Theme.Ink, align, FontStyle.Bold);

    /// <summary>
    /// The component is created before the text, because the label takes its wording from the new
    /// component's googlePlayStoreText. As it lives on the host, hiding the panel does not switch
    /// off its own object.
    /// </summary>
    private static GameObject BuildRate(GameObject overlay, GameObject host, out RateGame rate)
    {
        var panel = MenuUi.Overlay(overlay, "RatePanel");
        var d = MenuUi.Dialog(panel, "RateDialog", new Vector2(Metrics.RateWidth, Metrics.RateHeight));
        Title(d, "Enjoying Quorvel?", Metrics.TitleTop, Metrics.TitleHeight, Metrics.TitleMargin, TextAnchor.MiddleCenter);
        var close = MenuUi.CloseCross(d, "CloseRatePanelButton");
        rate = host.AddComponent<RateGame>();
        rate.ratingsPanel = panel;
        rate.closeButton = close;
        rate.ratingsText = MenuUi.Body(d, "RatingsText", rate.googlePlayStoreText, Metrics.RateTextTop, Metrics.RateTextHeight, TextSize.Paragraph, Theme.MutedDark, Metrics.RateTextMargin, TextAnchor.MiddleCenter);
        // The object name is the command that a click runs, so renaming the object changes what
        // the button does. The component keeps the button's object and not the button itself.
        rate.rateButtonGP = MenuUi.CommandBand(d, "R_GP_RateButton", "RATE QUORVEL", Metrics.RateButtonTop, Metrics.RateButtonHeight, Metrics.RateButtonMargin, Theme.Accent, Theme.Ink, TextSize.Label).gameObject;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The form and the note are siblings that each fill the dialog, so the title and the cross
    /// stay in place whichever of them is shown. The cross looks the hub up at the moment of the
    /// click, and does nothing more through it when no live hub is found.
    /// </summary>
    private static GameObject BuildFeedback(GameObject overlay, GameObject host, out SendEmail send)
    {
        var panel = MenuUi.Overlay(overlay, "FeedbackPanel");
        var d = MenuUi.Dialog(panel, "FeedbackPanelDialog", new Vector2(Metrics.FormWidth, Metrics.FormHeight));
        Title(d, "Send feedback", Metrics.FormTitleTop, Metrics.FormTitleHeight, Metrics.FormMargin, TextAnchor.MiddleLeft);
        // The cross asks the hub, as the back key does.
        MenuUi.CloseCross(d, "CloseFeedbackButton").onClick.AddListener(static () => Core.ReferencesMaster.gameManagerMaster.Live()?.CallEventCloseFeedback());

        send = host.AddComponent<SendEmail>();
        send.feedbackPanel = panel;
        var form = send.form = Ui.Fill(d, "FeedbackForm");
        send.senderEmailAddress = Field(form, "FeedbackEmail", "Your e-mail address", Metrics.FieldTop, Metrics.FieldHeight, false);
        send.body = Field(form, "FeedbackMessage", "Your message", Metrics.MessageTop, Metrics.MessageHeight, true);
        // The field accepts 200 characters more than SendEmail.MaxMessageChars, so it does not
        // itself hold a message to that limit.
        send.body.characterLimit = SendEmail.MaxMessageChars + 200;
        send.senderEmailAddress.characterLimit = 320;
        // The component gets the whole band as its error object and the label inside it as its
        // text, so switching the band off hides the label too.
        var line = send.noEmailErrorMessage = Ui.Band(form, "FeedbackMessageLine", Metrics.LineTop, Metrics.LineHeight, Metrics.FormMargin);
        send.messageText = Ui.Text(line, "", TextSize.Small, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        send.messageText.enableWordWrapping = true;
        send.sendButton = MenuUi.CommandBand(form, "SUFE_SendButton", "SEND", Metrics.SendTop, Metrics.SendHeight, Metrics.SendMargin, Theme.Accent, Theme.Ink, TextSize.Label);
        // The offset down is 740 + (120 - 72) / 2 = 764, which centres the spinner on the send
        // button. That button is 940 - 2 * 220 = 500 wide and reaches 250 from the middle, so x =
        // -340 places the spinner to its left.
        var holder = Ui.At(form, "Spinner", Ui.Top, new Vector2(Metrics.SpinnerX, -(Metrics.SendTop + (Metrics.SendHeight - Metrics.SpinnerSize.Y) / 2)), Metrics.SpinnerSize);
        var turn = Ui.At(holder, "Turn", Ui.Centre, Vector2.Zero, Metrics.SpinnerSize);
        Ui.Image(turn, Theme.InkRule, "circle");
        Ui.Image(Ui.At(turn, "Hand", Ui.Top, new Vector2(0, -6), Metrics.SpinnerHandSize), Theme.Ink, "pill");
        send.spinner = turn;

        var note = send.notSetUp = Ui.Fill(d, "FeedbackNotSetUp");
        send.notSetUpText = MenuUi.Body(note, "Note", SendEmail.NotSetUpText, Metrics.NoteTop, Metrics.NoteHeight, TextSize.Paragraph, Theme.MutedDark, Metrics.FormMargin, TextAnchor.MiddleCenter);
        send.mailtoButton = Ui.Button(Ui.Band(note, "FeedbackMailtoButton", Metrics.MailtoTop, Metrics.MailtoHeight, Metrics.MailtoMargin), Theme.Accent, "WRITE AN E-MAIL", TextSize.Label, Theme.Ink, MenuUi.ButtonSprite);
        note.SetActive(false);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The background takes raycasts so that a click on the box, not just on its text, reaches the
    /// field. Both labels use the same padding and alignment, so typed text begins where the
    /// placeholder stood.
    /// </summary>
    private static InputField Field(GameObject parent, string name, string placeholder, float top, float height, bool multiLine)
    {
        var g = Ui.Band(parent, name, top, height, Metrics.FormMargin);
        var bg = Ui.Image(g, Theme.InkWell, "rounded-24", raycast: true);
        var field = g.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.multiLine = multiLine;
        field.textComponent = Ui.TextFill(g, "Text", "", TextSize.Small, Theme.Ink, TextAnchor.UpperLeft, FontStyle.Normal, Metrics.FieldPadding);
        field.textComponent.enableWordWrapping = true;
        field.placeholder = Ui.TextFill(g, "Placeholder", placeholder, TextSize.Small, Theme.MutedDark, TextAnchor.UpperLeft, FontStyle.Italic, Metrics.FieldPadding);
        return field;
    }
}
