/*
 * Builds the dialog for moving a player between computers and connects it to a MovePanel
 * component. Build lays the pieces out from top to bottom at fixed positions, stores the labels,
 * the field and the buttons in the component, and wires the clicks straight to its Close, NewCode
 * and UseCode methods. The layout holds no logic for codes: it sets the starting texts and leaves
 * the rest to the component. The panel is returned hidden, together with the component.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The MOVE TO ANOTHER COMPUTER card, opened from the settings card: this computer's code above, a code from another computer below.</summary>
public static class MovePanelLayout
{
    private static class Metrics
    {
        public const float Width = 960, Height = 1460, TitleTop = 40, TitleHeight = 90, Margin = 56;
        public const float HereTop = 160, HeadingHeight = 50, HintHeight = 150;
        public const float CodeTop = 320, CodeHeight = 150, ExpiryTop = 480, ExpiryHeight = 96;
        public const float NewCodeTop = 590, ButtonHeight = 110, ButtonMargin = 220;
        public const float RuleTop = 740, RuleThickness = 3;
        /// <summary>
        /// The tops are written out and not computed from one another, so making one piece taller
        /// means moving those below it. In this half the heading runs from 780 to 830, the hint to
        /// 980, the field from 990 to 1110, the button from 1140 to 1250 and the status from 1280
        /// to 1430, inside the dialog's 1460.
        /// </summary>
        public const float ThereTop = 780, FieldTop = 990, FieldHeight = 120, FieldPadding = 28;
        public const float UseCodeTop = 1140;
        public const float StatusTop = 1280, StatusHeight = 150;
    }

    /// <summary>
    /// The panel is the same object that carries the view and that view.panel refers to.
    /// </summary>
    public sealed record Built(GameObject panel, MovePanel view);

    public static Built Build(GameObject overlay)
    {
        var panel = MenuUi.Overlay(overlay, "MovePanel");
        var d = MenuUi.Dialog(panel, "MoveDialog", new Vector2(Metrics.Width, Metrics.Height));
        var title = Ui.Text(Ui.Band(d, "Title", Metrics.TitleTop, Metrics.TitleHeight, Metrics.Margin), "Move to another computer", TextSize.Heading, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.enableWordWrapping = false;
        // Added before the buttons, because their click handlers are methods of this instance.
        var view = panel.AddComponent<MovePanel>();
        view.panel = panel;
        // Put together by hand at the shared cross's place and size: MenuUi.CloseCross would make
        // a button that runs a command named by its object, while this one calls the view
        // directly.
        var close = Ui.At(d, "MoveClose", Ui.TopRight, MenuUi.Metrics.CloseOffset, MenuUi.Metrics.CloseSize);
        Ui.Button(close, Theme.InkRule, "", 0, Theme.Ink, "circle").onClick.AddListener(view.Close);
        MenuUi.Cross(close, Theme.Ink);

        Heading(d, "HereHeading", "TO PLAY ON ANOTHER COMPUTER", Metrics.HereTop);
        Hint(d, "HereHint", "Make a code here, then type it into Quorvel there. Your name, records and progress go with it.", Metrics.HereTop + Metrics.HeadingHeight);
        view.codeText = Ui.Text(Ui.Band(d, "MoveCodeShown", Metrics.CodeTop, Metrics.CodeHeight, Metrics.Margin), MovePanel.NoCodeYet, TextSize.Display, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        view.codeText.enableWordWrapping = false;
        view.expiryText = Ui.Text(Ui.Band(d, "MoveCodeExpiry", Metrics.ExpiryTop, Metrics.ExpiryHeight, Metrics.Margin), "", TextSize.Small, Theme.MutedDark, TextAnchor.UpperCenter);
        view.newCodeButton = MenuUi.Wired(Ui.Band(d, "MoveNewCode", Metrics.NewCodeTop, Metrics.ButtonHeight, Metrics.ButtonMargin), "NEW CODE", Theme.Accent, Theme.Ink, view.NewCode);

        Ui.Image(Ui.Band(d, "Rule", Metrics.RuleTop, Metrics.RuleThickness, Metrics.Margin), Theme.InkRule, "square");
        Heading(d, "ThereHeading", "TO BRING A PLAYER HERE", Metrics.ThereTop);
        Hint(d, "ThereHint", "Type the code another computer shows. The newer progress of the two is kept, the older put aside.", Metrics.ThereTop + Metrics.HeadingHeight);
        var fieldHolder = Ui.Band(d, "MoveCodeField", Metrics.FieldTop, Metrics.FieldHeight, Metrics.ButtonMargin);
        var bg = Ui.Image(fieldHolder, Theme.InkWell, "rounded-24", raycast: true);
        var field = fieldHolder.AddComponent<InputField>();
        field.targetGraphic = bg;
        // Eight characters and the dash, as in the placeholder ABCD-EFGH, make 9, so a code typed
        // with its dash just fits.
        field.characterLimit = 9;
        field.textComponent = Ui.TextFill(fieldHolder, "Text", "", TextSize.Label, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, Metrics.FieldPadding);
        field.placeholder = Ui.TextFill(fieldHolder, "Placeholder", "ABCD-EFGH", TextSize.Label, Theme.MutedDark, TextAnchor.MiddleCenter, FontStyle.Italic, Metrics.FieldPadding);
        view.codeField = field;
        view.useCodeButton = MenuUi.Wired(Ui.Band(d, "MoveUseCode", Metrics.UseCodeTop, Metrics.ButtonHeight, Metrics.ButtonMargin), "USE CODE", Theme.Accent, Theme.Ink, view.UseCode);

        view.statusText = Ui.Text(Ui.Band(d, "MoveStatus", Metrics.StatusTop, Metrics.StatusHeight, Metrics.Margin), "", TextSize.Small, Theme.Ink, TextAnchor.UpperCenter);
        panel.SetActive(false);
        return new Built(panel, view);
    }

    /// <summary>
    /// Wrapping is off because the band is one line high (50).
    /// </summary>
    private static void Heading(GameObject d, string name, string text, float top)
    {
        var t = Ui.Text(Ui.Band(d, name, top, Metrics.HeadingHeight, Metrics.Margin), text, TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleLeft, FontStyle.Bold);
        t.enableWordWrapping = false;
    }

    private static void Hint(GameObject d, string name, string text, float top) =>
        Ui.Text(Ui.Band(d, name, top, Metrics.HintHeight, Metrics.Margin), text, TextSize.Small, Theme.Ink, TextAnchor.UpperLeft);
}
