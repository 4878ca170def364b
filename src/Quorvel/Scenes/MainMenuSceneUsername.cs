/*
 * Builds the panel in which a player picks a user name and hands its parts to a
 * Firebase_SetLeaderboardUsername component. UsernamePanelLayout.Build makes the panel and fills
 * in the parts inside it; BuildUsernamePanel then adds those that belong to the rest of the menu:
 * a reminder dot on each of two tabs, the button that sets the name and the label that shows it.
 * Tabs, button and label are read at that moment, so they have to be built first.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.UI;

namespace Quorvel.Scenes;

// The menu's user-name panel, its reminders on the HOME and MENU tabs, and the name shown on the boards tab.
internal sealed partial class MainMenuLayout
{
    /// <summary>
    /// A field still unset when BuildUsernamePanel runs reaches the component as null, without an
    /// error.
    /// </summary>
    private Label? _yourNameText;
    private Button? _setUserNameButton;

    private static readonly Vector2 DotSize = new(30, 30), DotOffset = new(-34, -18);

    private GameObject BuildUsernamePanel()
    {
        var names = UsernamePanelLayout.Build(_overlay, _canvas);
        names.notifHome = ReminderDot(_tabs.homeButton?.gameObject, "NotifHome");
        names.notifSettings = ReminderDot(_tabs.mainMenuButton?.gameObject, "NotifSettings");
        names.setUserNameButton = _setUserNameButton?.gameObject;
        names.yourNameText = _yourNameText;
        return names.usernameContainer!;
    }

    /// <summary>
    /// Returns null for a missing tab, so the menu is still built and the component gets no dot for
    /// it. A new dot starts hidden.
    /// </summary>
    private static GameObject? ReminderDot(GameObject? tab, string name)
    {
        if (tab == null) return null;
        var dot = Ui.At(tab, name, Ui.TopRight, DotOffset, DotSize);
        Ui.Image(dot, Theme.Bad, "circle");
        dot.SetActive(false);
        return dot;
    }
}

/// <summary>The user-name panel: its field, message, submit button and spinner.</summary>
public static class UsernamePanelLayout
{
    private static class Metrics
    {
        public const float Width = 940, Height = 760, TitleTop = 50, TitleHeight = 80, Margin = 60;
        public const float FieldTop = 160, FieldHeight = 110, FieldPadding = 26, MessageTop = 300, MessageHeight = 250;
        public const float SubmitTop = 590, SubmitHeight = 120, SubmitMargin = 260;
        public static readonly Vector2 SpinnerSize = new(72, 72), SpinnerHandSize = new(10, 30);
        public const float SpinnerX = -360;
    }

    /// <summary>Builds the hidden panel on <paramref name="overlay"/> and its component on <paramref name="host"/>.</summary>
    public static Firebase_SetLeaderboardUsername Build(GameObject overlay, GameObject host)
    {
        var panel = MenuUi.Overlay(overlay, "UsernamePanel");
        var d = MenuUi.Dialog(panel, "UsernamePanelDialog", new Vector2(Metrics.Width, Metrics.Height));
        Ui.Text(Ui.Band(d, "Title", Metrics.TitleTop, Metrics.TitleHeight, Metrics.Margin), "Choose a user name", TextSize.Heading, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        MenuUi.CloseCross(d, "USERNAME_PANEL_CLOSE");

        // The component sits on the host and not on the panel, so switching the panel off below
        // does not switch off the component's own object.
        var names = host.AddComponent<Firebase_SetLeaderboardUsername>();
        names.usernameContainer = panel;
        var g = Ui.Band(d, "UsernameField", Metrics.FieldTop, Metrics.FieldHeight, Metrics.Margin);
        var field = g.AddComponent<InputField>();
        field.targetGraphic = Ui.Image(g, Theme.InkWell, "rounded-24", raycast: true);
        field.textComponent = Ui.TextFill(g, "Text", "", TextSize.Small, Theme.Ink, TextAnchor.UpperLeft, FontStyle.Normal, Metrics.FieldPadding);
        field.placeholder = Ui.TextFill(g, "Placeholder", "3 to 16 letters and digits", TextSize.Small, Theme.MutedDark, TextAnchor.UpperLeft, FontStyle.Italic, Metrics.FieldPadding);
        names.userNameInputText = field;
        var message = MenuUi.Body(d, "UsernameMessage", Firebase_SetLeaderboardUsername.USERNAME_DESCRIPTION_TEXT,
            Metrics.MessageTop, Metrics.MessageHeight, TextSize.Small, Theme.Ink, Metrics.Margin, TextAnchor.MiddleCenter);
        message.richText = true;
        names.userMessageTextbox = message;
        names.button = Ui.Button(Ui.Band(d, "UsernameSubmitButton", Metrics.SubmitTop, Metrics.SubmitHeight, Metrics.SubmitMargin),
            Theme.Accent, "SUBMIT", TextSize.Label, Theme.Ink, MenuUi.ButtonSprite);

        // The y offset is the button's top plus half the difference in height, 590 + (120 - 72) /
        // 2 = 614 down, which centres the spinner on the submit button. The button is 940 - 2 *
        // 260 = 420 wide and reaches 210 from the middle, so x = -360 lies clear to its left.
        var holder = Ui.At(d, "UsernameSpinner", Ui.Top, new Vector2(Metrics.SpinnerX, -(Metrics.SubmitTop + (Metrics.SubmitHeight - Metrics.SpinnerSize.Y) / 2)), Metrics.SpinnerSize);
        // This inner object is the loader that gets shown and hidden, while the holder keeps its
        // place. The hand breaks the disc's symmetry, so that a turn can be seen.
        var turn = Ui.At(holder, "UsernameTurn", Ui.Centre, Vector2.Zero, Metrics.SpinnerSize);
        Ui.Image(turn, Theme.Accent, "circle");
        Ui.Image(Ui.At(turn, "Hand", Ui.Top, new Vector2(0, -6), Metrics.SpinnerHandSize), Theme.Ink, "pill");
        turn.SetActive(false);
        names.loader = turn;
        panel.SetActive(false);
        return names;
    }
}
