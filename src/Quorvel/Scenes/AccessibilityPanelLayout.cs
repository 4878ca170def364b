/*
 * Builds the accessibility card as a hidden overlay and keeps its controls in step with the saved
 * settings. Build lays out six rows and hands their switches, size buttons, sliders and percent
 * labels to the AccessibilityPanel it puts on the overlay. A press or drag does not redraw the
 * card directly: its listener calls Change on AccessibilitySettings.current, and the panel's Show,
 * subscribed to Changed while enabled, reads the settings back into the controls. Because Show
 * also sets the sliders, whose listeners write settings, a flag stops it from running inside
 * itself.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The accessibility card, opened from the settings card: timer palette, text size, reduced motion, the two
/// volume sliders and the high-contrast keyboard. Every change is saved at once.</summary>
public static class AccessibilityPanelLayout
{
    private static class Metrics
    {
        /// <summary>
        /// Six rows of 185 starting at 160 end at 1270, which leaves 60 of the card's 1330 below
        /// them; another row needs a taller card.
        /// </summary>
        public const float Width = 960, Height = 1330, TitleTop = 40, TitleHeight = 90, Margin = 56;
        public const float RowsTop = 160, RowHeight = 185, RowTitleHeight = 64, DetailTop = 64, DetailHeight = 46;
        /// <summary>
        /// In a row without a detail line the title ends at 12 + 64 = 76, just above the control at
        /// 78, which ends at 162 within the row's 185.
        /// </summary>
        public const float ControlTop = 78, ControlHeight = 84, RuleThickness = 3;
        public static readonly Vector2 SwitchSize = new(170, 84);
        public const float SwitchRight = -Margin, SwitchReserve = 200;
        /// <summary>
        /// The slider is 960 - 112 - 210 = 638 wide. The 210 it gives up holds the percent label's
        /// 150 and a gap of 60, into which half of the 64 knob reaches at full volume.
        /// </summary>
        public const float SliderRight = 210, PercentWidth = 150, KnobSize = 64, TrackHeight = 20;
        public const float SegmentGap = 16;
    }

    public sealed record Built(GameObject panel, AccessibilityPanel view);

    public static Built Build(GameObject overlay)
    {
        var panel = MenuUi.Overlay(overlay, "AccessibilityPanel");
        var d = MenuUi.Dialog(panel, "AccessibilityDialog", new Vector2(Metrics.Width, Metrics.Height));
        var title = Ui.Text(Ui.Band(d, "Title", Metrics.TitleTop, Metrics.TitleHeight, Metrics.Margin), "Accessibility", TextSize.Heading, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.enableWordWrapping = false;
        // The view sits on the overlay itself, so hiding the overlay also disables the view and
        // ends its subscription. Its control fields are still unset here, which Show allows for
        // with null checks and an empty array of sizes.
        var view = panel.AddComponent<AccessibilityPanel>();
        view.panel = panel;
        var close = Ui.At(d, "AccessibilityClose", Ui.TopRight, MenuUi.Metrics.CloseOffset, MenuUi.Metrics.CloseSize);
        Wired(close, "", Theme.InkRule, Theme.Ink, view.Close, 0, "circle");
        MenuUi.Cross(close, Theme.Ink);

        // The toggle looks up the setting when it is pressed, so it flips the present value and
        // not the one at build time.
        view.palette = Switch(Row(d, 0, "TimerPalette", "Colour-blind-safe timer", "Blue, orange and white, and the seconds left"),
            () => AccessibilitySettings.current.Change(s => s.colourBlindTimer = !s.colourBlindTimer));
        var size = Row(d, 1, "TextSizeRow", "Text size", null);
        view.sizes = new Button[AccessibilitySettings.TextSizeSteps];
        // Splits what the margins and gaps leave evenly among the buttons: three sizes, for
        // example, would get (960 - 112 - 2 * 16) / 3 = 272 each.
        var segment = (Metrics.Width - 2 * Metrics.Margin - (view.sizes.Length - 1) * Metrics.SegmentGap) / view.sizes.Length;
        for (var i = 0; i < view.sizes.Length; i++)
        {
            // Each listener needs its own copy: the loop has a single i, which would equal the
            // array's length by the time a button is pressed.
            var step = i;
            var g = Ui.At(size, "TextSize" + TextSize.ScaleNames[i], Ui.TopLeft,
                new Vector2(Metrics.Margin + i * (segment + Metrics.SegmentGap), -Metrics.ControlTop), new Vector2(segment, Metrics.ControlHeight));
            view.sizes[i] = MenuUi.Wired(g, TextSize.ScaleNames[i], Theme.InkButton, Theme.Ink,
                () => AccessibilitySettings.current.Change(s => s.textSize = step), TextSize.Small);
        }
        view.motion = Switch(Row(d, 2, "ReducedMotion", "Reduced motion", "Slides and shakes become short fades"),
            () => AccessibilitySettings.current.Change(s => s.reducedMotion = !s.reducedMotion));
        (view.music, view.musicPercent) = VolumeSlider(Row(d, 3, "MusicVolume", "Music volume", null), "MusicSlider",
            v => AccessibilitySettings.current.Change(s => s.musicVolume = v));
        (view.effects, view.effectsPercent) = VolumeSlider(Row(d, 4, "EffectsVolume", "Effects volume", null), "EffectsSlider",
            v => AccessibilitySettings.current.Change(s => s.effectsVolume = v));
        view.keyboard = Switch(Row(d, 5, "HighContrastKeyboard", "High-contrast keyboard", "Black keys with white letters"),
            () => AccessibilitySettings.current.Change(s => s.highContrastKeyboard = !s.highContrastKeyboard));
        panel.SetActive(false);
        return new Built(panel, view);
    }

    private static Button Wired(GameObject g, string label, Color color, Color labelColor, Action onClick, float size, string sprite)
    {
        var b = Ui.Button(g, color, label, size, labelColor, sprite);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Returns the row so the caller can add its control. A null detail marks a row whose control
    /// sits below the title; with a detail, the right side is kept free for a switch.
    /// </summary>
    private static GameObject Row(GameObject dialog, int index, string name, string title, string? detail)
    {
        var row = Ui.Band(dialog, name, Metrics.RowsTop + index * Metrics.RowHeight, Metrics.RowHeight);
        Ui.Image(Ui.Band(row, "Rule", 0, Metrics.RuleThickness, Metrics.Margin), Theme.InkRule, "square");
        // With a detail the text is 960 - 56 - 256 = 648 wide, and the 200 reserved fits the 170
        // switch with 30 to spare. Without one the title gets 848.
        var reserve = detail == null ? Metrics.Margin : Metrics.SwitchReserve + Metrics.Margin;
        var t = Ui.Text(Ui.At(row, "Title", Ui.TopLeft, new Vector2(Metrics.Margin, -12), new Vector2(Metrics.Width - Metrics.Margin - reserve, Metrics.RowTitleHeight)),
            title, TextSize.Label, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        t.enableWordWrapping = false;
        if (detail != null)
        {
            // Room for two wrapped lines: the text starts at 76 and ends at 76 + 92 = 168, still
            // inside the row.
            var dl = Ui.Text(Ui.At(row, "Detail", Ui.TopLeft, new Vector2(Metrics.Margin, -12 - Metrics.DetailTop), new Vector2(Metrics.Width - Metrics.Margin - reserve, Metrics.DetailHeight * 2)),
                detail, TextSize.Caption, Theme.MutedDark, TextAnchor.UpperLeft);
            dl.enableWordWrapping = true;
        }
        return row;
    }

    private static Button Switch(GameObject row, Action toggle)
    {
        var g = Ui.At(row, row.name + "Switch", Ui.Right, new Vector2(Metrics.SwitchRight, 0), Metrics.SwitchSize);
        // OFF is only a starting label; Show sets the real state.
        return Wired(g, "OFF", Theme.InkButton, Theme.Ink, toggle, TextSize.Caption, "pill");
    }

    private static (Slider slider, Label percent) VolumeSlider(GameObject row, string name, Action<int> set)
    {
        var g = Ui.At(row, name, Ui.TopLeft, new Vector2(Metrics.Margin, -Metrics.ControlTop),
            new Vector2(Metrics.Width - 2 * Metrics.Margin - Metrics.SliderRight, Metrics.ControlHeight));
        // A clear hit area the height of the row's control, so the whole strip can be tapped or dragged.
        Ui.Image(g, Color.clear, "square", raycast: true);
        var track = Ui.At(g, "Track", Ui.Centre, Vector2.Zero, new Vector2(0, Metrics.TrackHeight));
        // Replaces the zero width given above with anchors at both ends, so the track spans the
        // hit area whatever its width.
        track.transform.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, Metrics.TrackHeight));
        Ui.Image(track, Theme.InkButton, "pill");
        var fill = Ui.Node(track, "Fill");
        // The fill covers the whole track and the handle sits at its right end, which agrees with
        // the starting text of 100 % until Show sets the saved volume.
        fill.transform.Place(Vector2.Zero, new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Ui.Image(fill, Theme.AccentDark, "pill");
        var handle = Ui.Node(g, "Handle");
        handle.transform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Metrics.KnobSize, Metrics.KnobSize));
        Ui.Image(handle, Theme.Ink, "circle");
        var slider = g.AddComponent<Slider>();
        slider.fillRect = fill.transform;
        slider.handleRect = handle.transform;
        // Settings hold whole percents. Rounding keeps a value such as 28.999 from being cut to
        // 28; an exact half goes to the even number, so 0.125 becomes 12.
        slider.onValueChanged.AddListener(v => set((int)MathF.Round(v * 100)));
        var percent = Ui.Text(Ui.At(row, name + "Percent", Ui.TopRight, new Vector2(-Metrics.Margin, -Metrics.ControlTop), new Vector2(Metrics.PercentWidth, Metrics.ControlHeight)),
            "100 %", TextSize.Body, Theme.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        percent.enableWordWrapping = false;
        return (slider, percent);
    }
}

/// <summary>Shows the saved accessibility settings on the card, and opens and closes it.</summary>
public sealed class AccessibilityPanel : Component
{
    public GameObject? panel;
    public Button? palette, motion, keyboard;
    public Button[] sizes = [];
    public Slider? music, effects;
    public Label? musicPercent, effectsPercent;
    private bool _showing;

    /// <summary>
    /// Calls Show itself as well, so the card is refreshed even if the panel was already active.
    /// </summary>
    public void Open()
    {
        panel?.SetActive(true);
        Show();
    }

    public void Close() => panel?.SetActive(false);

    protected override void OnEnable()
    {
        // Changes made while the panel was disabled were not heard, so the controls are read
        // afresh straight after subscribing.
        AccessibilitySettings.current.Changed += Show;
        Show();
    }

    protected override void OnDisable() => AccessibilitySettings.current.Changed -= Show;

    private void Show()
    {
        // Setting a slider below can fire its listener, which changes the settings and can lead
        // back here through Changed; the nested call is dropped.
        if (_showing) return;
        _showing = true;
        // The flag is cleared in the finally block, since an exception that left it set would
        // block later refreshes.
        try
        {
            var s = AccessibilitySettings.current;
            ShowSwitch(palette, s.colourBlindTimer);
            ShowSwitch(motion, s.reducedMotion);
            ShowSwitch(keyboard, s.highContrastKeyboard);
            for (var i = 0; i < sizes.Length; i++)
            {
                var chosen = i == s.textSize;
                if (sizes[i].targetGraphic is { } img) img.color = chosen ? Theme.Ink : Theme.InkButton;
                if (sizes[i].GetComponentInChildren<Label>() is { } l) l.color = chosen ? Theme.Light : Theme.Ink;
            }
            // The f matters: 35 / 100 in whole numbers would be 0, not 0.35.
            if (music != null) music.value = s.musicVolume / 100f;
            if (effects != null) effects.value = s.effectsVolume / 100f;
            if (musicPercent != null) musicPercent.text = $"{s.musicVolume} %";
            if (effectsPercent != null) effectsPercent.text = $"{s.effectsVolume} %";
        }
        finally { _showing = false; }
    }

    private static void ShowSwitch(Button? b, bool on)
    {
        if (b == null) return;
        if (b.targetGraphic is { } img) img.color = on ? Theme.Good : Theme.InkButton;
        // The word changes along with the colours, so the state can be read without telling the
        // colours apart.
        if (b.GetComponentInChildren<Label>() is { } l) { l.text = on ? "ON" : "OFF"; l.color = on ? Theme.OnBright : Theme.Ink; }
    }
}
