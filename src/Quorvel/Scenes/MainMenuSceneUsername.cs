using System.Numerics;
using Quorvel.Engine;
using Quorvel.Online;

namespace Quorvel.Scenes;

// The user-name panel, its reminders on the HOME and MENU tabs, and the name shown on the boards tab.
internal sealed partial class MainMenuLayout
{
    private Label? _yourNameText;
    private Button? _setUserNameButton;

    private static class NameMetrics
    {
        public const float Height = 760, FieldTop = 160, FieldHeight = 110, MessageTop = 300, MessageHeight = 250;
        public const float SubmitTop = 590, SubmitHeight = 120, SubmitMargin = 260;
        public static readonly Vector2 SpinnerSize = new(72, 72), SpinnerHandSize = new(10, 30);
        public const float SpinnerX = -360;
        public static readonly Vector2 DotSize = new(30, 30), DotOffset = new(-34, -18);
    }

    private GameObject BuildUsernamePanel()
    {
        var panel = MenuUi.Overlay(_overlay, "UsernamePanel");
        var d = MenuUi.Dialog(panel, "UsernamePanelDialog", new Vector2(OverlayMetrics.FormWidth, NameMetrics.Height));
        Ui.Text(Ui.Band(d, "Title", OverlayMetrics.FormTitleTop, OverlayMetrics.FormTitleHeight, OverlayMetrics.FormMargin), "Choose a user name", TextSize.Heading, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        MenuUi.CloseCross(d, "USERNAME_PANEL_CLOSE");

        var names = _canvas.AddComponent<Firebase_SetLeaderboardUsername>();
        names.usernameContainer = panel;
        names.userNameInputText = Field(d, "UsernameField", "3 to 16 letters and digits", NameMetrics.FieldTop, NameMetrics.FieldHeight);
        var message = MenuUi.Body(d, "UsernameMessage", Firebase_SetLeaderboardUsername.USERNAME_DESCRIPTION_TEXT,
            NameMetrics.MessageTop, NameMetrics.MessageHeight, TextSize.Small, Theme.Ink, OverlayMetrics.FormMargin, TextAnchor.MiddleCenter);
        message.richText = true;
        names.userMessageTextbox = message;
        names.button = Ui.Button(Ui.Band(d, "UsernameSubmitButton", NameMetrics.SubmitTop, NameMetrics.SubmitHeight, NameMetrics.SubmitMargin),
            Theme.Accent, "SUBMIT", TextSize.Label, Theme.Ink, MenuUi.ButtonSprite);

        var holder = Ui.At(d, "UsernameSpinner", Ui.Top, new Vector2(NameMetrics.SpinnerX, -(NameMetrics.SubmitTop + (NameMetrics.SubmitHeight - NameMetrics.SpinnerSize.Y) / 2)), NameMetrics.SpinnerSize);
        var turn = Ui.At(holder, "UsernameTurn", Ui.Centre, Vector2.Zero, NameMetrics.SpinnerSize);
        Ui.Image(turn, Theme.InkRule, "circle");
        Ui.Image(Ui.At(turn, "Hand", Ui.Top, new Vector2(0, -6), NameMetrics.SpinnerHandSize), Theme.Ink, "pill");
        turn.SetActive(false);
        names.loader = turn;

        names.notifHome = ReminderDot(_tabs.homeButton?.gameObject, "NotifHome");
        names.notifSettings = ReminderDot(_tabs.mainMenuButton?.gameObject, "NotifSettings");
        names.setUserNameButton = _setUserNameButton?.gameObject;
        names.yourNameText = _yourNameText;
        panel.SetActive(false);
        return panel;
    }

    private static GameObject? ReminderDot(GameObject? tab, string name)
    {
        if (tab == null) return null;
        var dot = Ui.At(tab, name, Ui.TopRight, NameMetrics.DotOffset, NameMetrics.DotSize);
        Ui.Image(dot, Theme.Bad, "circle");
        dot.SetActive(false);
        return dot;
    }
}
