/*
 * Builds a sample screen in code and animates it. DemoScene.Build creates the widgets from top to
 * bottom, in the order they are to be drawn, and stores the ones that move or respond in the
 * fields of a DemoController on the canvas. The controller attaches its handlers in OnEnable,
 * drives the bar and ring from the clock in Update, and answers clicks, typing and slider moves
 * through its private methods. The small helpers at the end of DemoScene combine creating, placing
 * and painting an object.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Scenes;

/// <summary>
/// A showcase of every kind of widget the window draws: buttons with a click counter and a particle burst,
/// tagged labels, an animated bar and ring, a sliding panel, a text field, a slider and a clipped scrolling list.
/// It is the default scene until the game's own scenes exist.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    // ---- tunable values ----
    public static readonly Color Background = Color.Hex("#10131C");
    public static readonly Color CardColor = Color.Hex("#1A1F2E");
    public static readonly Color WellColor = Color.Hex("#0D1018");
    public static readonly Color TextColor = Color.Hex("#F2F4F8");
    public static readonly Color MutedColor = Color.Hex("#8B93AB");
    public static readonly Color Teal = Color.Hex("#2EC4B6");
    public static readonly Color Purple = Color.Hex("#7B61FF");
    public static readonly Color Coral = Color.Hex("#FF6B6B");
    public static readonly Color Sun = Color.Hex("#FFD166");
    public const float CardWidth = 1000, Margin = 40;
    /// <summary>
    /// At x 1100 the 880-wide panel has its left edge 660 right of the centre, past the cards,
    /// which reach 500.
    /// </summary>
    public const float PanelHiddenX = 1100, PanelSlideSeconds = 0.45f, DimmerAlpha = 0.6f;
    public const float BarCycleSeconds = 4f, RingCycleSeconds = 3f;
    public const float SliderStart = 0.4f;
    public const float PopVolume = 0.5f, PopSeconds = 0.09f, PopHertz = 660;
    public static readonly string[] ListWords =
        ["quiver", "velvet", "orbit", "marble", "lantern", "zephyr", "harbour", "cobalt", "ember", "meadow", "saffron", "tundra"];

    /// <summary>
    /// Only hands over the builder; the widgets are made when the scene manager runs it.
    /// </summary>
    public static void Register(SceneManagerCore scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var bg = Child(canvas, "Background").Stretch();
        // The background takes no clicks, and neither do the other purely decorative images that
        // clear this flag.
        Paint(bg, "square", Background).raycastTarget = false;

        var title = Child(canvas, "Title");
        title.transform.Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -60), new(CardWidth, 150));
        Text(title, "Quorvel", 104, TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        var subtitle = Child(canvas, "Subtitle");
        subtitle.transform.Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -205), new(CardWidth, 60));
        Text(subtitle, "Every widget, drawn by the desktop window", 34, MutedColor, TextAnchor.MiddleCenter, FontStyle.Italic);

        var controller = canvas.AddComponent<DemoController>();
        controller.sound = canvas.AddComponent<AudioSource>();
        controller.sound.clip = Pop();
        // A starting value only: OnBurst sets the volume from the slider before each play.
        controller.sound.volume = PopVolume;

        // Buttons
        var buttons = Card(canvas, "ButtonsCard", "BUTTONS", 300, 290);
        // The offsets are to the centres, so two 440-wide buttons at -250 and 250 leave a gap of
        // 60 and stay inside the 1000-wide card.
        controller.burstButton = PillButton(buttons, "BurstButton", "Burst", Teal, new(-250, -84));
        controller.slideButton = PillButton(buttons, "SlideButton", "Slide panel", Purple, new(250, -84));
        var badge = Child(controller.slideButton.gameObject, "NewBadge");
        // Centred near the button's top right corner and parented to the button, so it moves along
        // with it. Neither the badge nor its text catches clicks, so the button stays clickable
        // beneath them.
        badge.transform.Place(new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-30, -6), new(104, 48));
        badge.transform.localEulerAngles = new Vector3(0, 0, -12);
        Paint(badge, "pill", Sun).raycastTarget = false;
        Text(badge, "NEW", 24, Background, TextAnchor.MiddleCenter, FontStyle.Bold).raycastTarget = false;
        var count = Child(buttons, "ClickCount");
        count.transform.Place(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 18), new(-80, 56));
        controller.clickCount = Text(count, "Clicks: 0", 34, MutedColor, TextAnchor.MiddleCenter, FontStyle.Normal);

        // Labels
        var labels = Card(canvas, "LabelsCard", "LABELS", 620, 250);
        var rich = Child(labels, "RichLabel");
        // The rect is 250 - 96 = 154 high and shifted down 28, so it runs from 76 to 230 in the
        // card: clear of the heading, which ends at 66, and 20 above the bottom edge.
        rich.transform.Place(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, -28), new(-80, -96));
        Text(rich, $"Labels take <color={Coral.ToHex()}>colour</color>, <b>bold</b> and <i>italic</i> tags, " +
                   $"and wrap onto <color={Sun.ToHex()}><b><i>new lines</i></b></color> when they run out of room.",
            40, TextColor, TextAnchor.UpperLeft, FontStyle.Normal);

        // Progress: a filling bar and a ring
        var progress = Card(canvas, "ProgressCard", "PROGRESS", 900, 270);
        var track = Child(progress, "BarTrack");
        track.transform.Place(new(0, 1), new(0, 1), new(0, 1), new(40, -110), new(620, 56));
        Paint(track, "pill", WellColor);
        // The inset of 6 leaves a rim of the dark track visible around the fill.
        var fill = Child(track, "BarFill").Stretch(6, 6, 6, 6);
        controller.bar = Paint(fill, "pill", Teal);
        // As a filled image the bar is cut by fillAmount, which Update sets, so its rect keeps one
        // size.
        controller.bar.type = ImageType.Filled;
        controller.bar.fillMethod = FillMethod.Horizontal;
        var pct = Child(progress, "BarLabel");
        pct.transform.Place(new(0, 1), new(0, 1), new(0, 1), new(40, -178), new(620, 56));
        controller.barLabel = Text(pct, "0%", 34, MutedColor, TextAnchor.MiddleLeft, FontStyle.Normal);

        var ring = Child(progress, "Ring");
        ring.transform.Place(new(1, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-160, -24), new(170, 170));
        Paint(ring, "circle", WellColor);
        var ringFill = Child(ring, "RingFill").Stretch(8, 8, 8, 8);
        controller.ring = Paint(ringFill, "circle", Coral);
        controller.ring.type = ImageType.Filled;
        controller.ring.fillMethod = FillMethod.Radial360;
        controller.ring.fillOrigin = 2;
        // A disc in the card's colour covers the middle so that the radial fill reads as a ring.
        // The fill is inset by 8 and the hole by 30, which leaves a coloured band of 22.
        var hole = Child(ring, "RingHole").Stretch(30, 30, 30, 30);
        Paint(hole, "circle", CardColor);
        controller.ringLabel = Text(hole, "0", 40, TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);

        // Text field and slider
        var input = Card(canvas, "InputCard", "TEXT FIELD AND SLIDER", 1200, 370);
        var fieldBorder = Child(input, "WordInputBorder");
        // The border is a slightly larger box behind the field; the field's inset of 3 leaves it
        // showing as a thin outline.
        fieldBorder.transform.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -84), new(-80, 110));
        Paint(fieldBorder, "rounded-26", Color.Hex("#2B3245")).raycastTarget = false;
        var fieldObj = Child(fieldBorder, "WordInput").Stretch(3, 3, 3, 3);
        Paint(fieldObj, "rounded-24", WellColor);
        var field = fieldObj.AddComponent<InputField>();
        field.characterLimit = 24;
        var fieldText = Child(fieldObj, "Text").Stretch(32, 0, 32, 0);
        field.textComponent = Text(fieldText, "", 46, TextColor, TextAnchor.MiddleLeft, FontStyle.Normal);
        // Keeps the typed text on a single line.
        field.textComponent.enableWordWrapping = false;
        var placeholder = Child(fieldObj, "Placeholder").Stretch(32, 0, 32, 0);
        field.placeholder = Text(placeholder, "Click here and type a word", 42, MutedColor.WithAlpha(0.7f), TextAnchor.MiddleLeft, FontStyle.Italic);
        // Lets a click on the hint reach the field behind it.
        field.placeholder.raycastTarget = false;
        controller.field = field;
        var echo = Child(input, "InputEcho");
        echo.transform.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -204), new(-80, 44));
        controller.echo = Text(echo, "No letters yet", 30, MutedColor, TextAnchor.MiddleLeft, FontStyle.Normal);

        var sliderObj = Child(input, "VolumeSlider");
        sliderObj.transform.Place(new(0, 0), new(0, 0), new(0, 0.5f), new(60, 70), new(620, 28));
        Paint(sliderObj, "pill", WellColor);
        var slider = sliderObj.AddComponent<Slider>();
        var sliderFill = Child(sliderObj, "Fill");
        // The fill's right anchor is a fraction of the track, so 0.4 covers 248 of its 620. The
        // handle is anchored at the same fraction.
        sliderFill.transform.Place(new(0, 0), new(SliderStart, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Paint(sliderFill, "pill", Purple).raycastTarget = false;
        var handle = Child(sliderObj, "Handle");
        handle.transform.Place(new(SliderStart, 0.5f), new(SliderStart, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(64, 64));
        Paint(handle, "circle", TextColor);
        slider.fillRect = sliderFill.transform;
        slider.handleRect = handle.transform;
        // Set after both rects are assigned, so the value, fill and handle agree from the start.
        slider.value = SliderStart;
        controller.slider = slider;
        var sliderLabel = Child(input, "VolumeLabel");
        sliderLabel.transform.Place(new(1, 0), new(1, 0), new(1, 0.5f), new(-40, 70), new(260, 56));
        // Left empty because the controller's OnEnable writes the first text from the slider's
        // value.
        controller.sliderLabel = Text(sliderLabel, "", 34, TextColor, TextAnchor.MiddleRight, FontStyle.Normal);

        // A list clipped by its viewport, scrolled by the wheel or a drag
        var list = Card(canvas, "ListCard", "SCROLLING LIST", 1600, 290);
        var viewport = Child(list, "WordList");
        viewport.transform.Place(new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, -28), new(-80, -116));
        Paint(viewport, "rounded-20", WellColor);
        var scroll = viewport.AddComponent<ScrollRect>();
        var content = Child(viewport, "Content");
        // Pinned to the viewport's top with no height of its own; the size fitter is there to take
        // the height from the rows. Twelve rows of 58 plus 20 of padding come to 716, against a
        // viewport of 290 - 116 = 174, so there is something to scroll.
        content.transform.Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.childControlWidth = true; column.childForceExpandWidth = true;
        column.paddingLeft = column.paddingRight = 28; column.paddingTop = column.paddingBottom = 10;
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < ListWords.Length; i++)
        {
            var row = Child(content, $"Word{i + 1}");
            // The layout group controls the width, so only the height of 58 matters here.
            row.transform.sizeDelta = new Vector2(0, 58);
            // The number is padded to two characters, " 1." and "12.", to line the words up.
            Text(row, $"<color={MutedColor.ToHex()}>{i + 1,2}.</color>  {ListWords[i]}", 36, TextColor, TextAnchor.MiddleLeft, FontStyle.Normal)
                .raycastTarget = false;
        }
        scroll.content = content.transform;
        scroll.viewport = viewport.transform;

        // The sliding panel, parked off to the right, over a dimmer that closes it when clicked
        var dimmer = Child(canvas, "PanelDimmer").Stretch();
        // Starts fully transparent and inactive, so it neither darkens the cards nor blocks them
        // until SlidePanel turns it on. It is created after the cards and before the panel, which
        // puts it between the two.
        controller.dimmer = Paint(dimmer, "square", new Color(0, 0, 0, 0));
        controller.dimmerButton = dimmer.AddComponent<Button>();
        dimmer.SetActive(false);
        var panel = Child(canvas, "SlidingPanel");
        panel.transform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(PanelHiddenX, 0), new(880, 520));
        // Negative insets make the shadow larger than the panel: 14 at each side, 26 below and 2
        // above, so it seems to fall downwards.
        var shadow = Child(panel, "Shadow").Stretch(-14, -26, -14, -2);
        Paint(shadow, "rounded-48", new Color(0, 0, 0, 0.35f)).raycastTarget = false;
        var face = Child(panel, "Face").Stretch();
        Paint(face, "rounded-40", Color.Hex("#252B3F"));
        var panelTitle = Child(panel, "PanelTitle");
        panelTitle.transform.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -50), new(-100, 90));
        Text(panelTitle, "Hello there!", 64, TextColor, TextAnchor.MiddleCenter, FontStyle.Bold);
        var panelBody = Child(panel, "PanelBody");
        panelBody.transform.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -160), new(-120, 150));
        Text(panelBody, "This panel slid in with an anchored-position tween. Close it to send it back.", 38, MutedColor,
            TextAnchor.UpperCenter, FontStyle.Normal);
        controller.closeButton = PillButton(panel, "ClosePanel", "Close", Coral, new(0, 0));
        // PillButton places from the top at 440 by 120; this second placement moves the button to
        // the panel's foot and makes it smaller.
        controller.closeButton.transform.Place(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 50), new(360, 110));
        controller.panel = panel.transform;

        // Effects draw above everything else.
        var burst = Child(canvas, "Burst");
        // The burst needs no size, as OnBurst moves it to the button before playing. It must stay
        // the last child to be drawn on top.
        burst.transform.sizeDelta = Vector2.Zero;
        controller.burst = burst.AddComponent<ParticleBurst>();
        controller.burst.count = 40;
        controller.burst.size = 18;
        controller.burst.startColor = Sun;
    }

    /// <summary>A short sine blip with a fast decay, made here rather than shipped as a file.</summary>
    private static AudioClip Pop()
    {
        const int rate = 44100;
        // 44100 * 0.09 gives 3969 mono samples.
        var samples = new float[(int)(rate * PopSeconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            // The factor 1 + 2t in the phase makes the pitch climb, from 660 Hz to about 660 *
            // 1.36 = 898 Hz at the end. The decay has fallen to e^-3.6, about 0.027, by then, so
            // the clip stops without an audible click. The factor 0.8 keeps samples within -1 to
            // 1.
            samples[i] = MathF.Sin(MathF.Tau * PopHertz * t * (1 + 2 * t)) * MathF.Exp(-t * 40) * 0.8f;
        }
        return new AudioClip("pop", samples, 1, rate);
    }

    private static GameObject Child(GameObject parent, string name) => new(name, parent);

    /// <summary>
    /// Returns the object so that it can be chained onto Child. The insets go left, bottom, right,
    /// top; a negative one extends past the parent.
    /// </summary>
    private static GameObject Stretch(this GameObject g, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        g.transform.Stretch(left, bottom, right, top);
        return g;
    }

    private static Image Paint(GameObject g, string sprite, Color color)
    {
        var img = g.AddComponent<Image>();
        img.sprite = Resources.LoadSprite(sprite);
        img.color = color;
        return img;
    }

    private static Label Text(GameObject g, string text, float size, Color color, TextAnchor align, FontStyle style)
    {
        // An object that already has an Image gets its text on a stretched child, so one object
        // does not carry two graphics. Paint must therefore come before Text, and the returned
        // label may be on the child and not on g.
        var l = g.GetComponent<Image>() == null ? g.AddComponent<Label>() : Child(g, "Label").AddStretchedLabel();
        l.text = text; l.fontSize = size; l.color = color; l.alignment = align; l.fontStyle = style;
        return l;
    }

    private static Label AddStretchedLabel(this GameObject g)
    {
        g.transform.Stretch();
        return g.AddComponent<Label>();
    }

    /// <summary>A card of the given height whose top edge lies <paramref name="top"/> below the canvas top, with a small heading.</summary>
    private static GameObject Card(GameObject canvas, string name, string heading, float top, float height)
    {
        var card = Child(canvas, name);
        // The tops passed in allow for each card's height by hand: the first runs from 300 to 590
        // and the next starts at 620. The same gap of 30 follows the others, so changing one
        // height means moving the cards below it.
        card.transform.Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -top), new(CardWidth, height));
        Paint(card, "rounded-36", CardColor).raycastTarget = false;
        var h = Child(card, "Heading");
        h.transform.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -22), new(-80, 44));
        Text(h, heading, 26, MutedColor, TextAnchor.MiddleLeft, FontStyle.Bold).raycastTarget = false;
        return card;
    }

    /// <summary>
    /// The offset is measured from the middle of the parent's top edge to the middle of the
    /// button's top edge, so a negative y moves it down.
    /// </summary>
    private static Button PillButton(GameObject parent, string name, string label, Color color, Vector2 topOffset)
    {
        var g = Child(parent, name);
        g.transform.Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), topOffset, new(440, 120));
        Paint(g, "pill", color);
        var b = g.AddComponent<Button>();
        var l = Child(g, "Label").AddStretchedLabel();
        l.text = label; l.fontSize = 44; l.color = Color.white; l.fontStyle = FontStyle.Bold;
        // Clicks on the caption go to the pill image, the button's own graphic.
        l.raycastTarget = false;
        return b;
    }
}

/// <summary>Drives the demo: counts clicks, bursts particles, slides the panel, animates the bar and ring, echoes the field.</summary>
public sealed class DemoController : Component
{
    /// <summary>
    /// Filled in by DemoScene.Build. The code below checks them for null, so a partly wired
    /// controller still runs.
    /// </summary>
    public Button? burstButton, slideButton, closeButton, dimmerButton;
    public Label? clickCount, barLabel, ringLabel, echo, sliderLabel;
    public Image? bar, ring, dimmer;
    public RectTransform? panel;
    public ParticleBurst? burst;
    public InputField? field;
    public Slider? slider;
    public AudioSource? sound;

    public int clicks { get; private set; }
    /// <summary>
    /// The state the panel is heading for, set when a slide starts and not when it ends.
    /// </summary>
    public bool panelShown { get; private set; }
    /// <summary>
    /// The moves in progress, kept so that a new one can stop them.
    /// </summary>
    private Tween? _slide, _fade;

    /// <summary>
    /// Hooks up only the widgets already assigned when it runs, so the fields must be set before
    /// the controller is enabled.
    /// </summary>
    protected override void OnEnable()
    {
        burstButton?.onClick.AddListener(OnBurst);
        slideButton?.onClick.AddListener(OnTogglePanel);
        closeButton?.onClick.AddListener(OnClosePanel);
        dimmerButton?.onClick.AddListener(OnClosePanel);
        field?.onValueChanged.AddListener(OnFieldChanged);
        slider?.onValueChanged.AddListener(OnSliderChanged);
        // Writes the first volume text, since attaching a listener does not report the current
        // value. A missing slider counts as 0.
        OnSliderChanged(slider?.value ?? 0);
    }

    /// <summary>
    /// Mirrors OnEnable handler for handler, so that enabling the controller again does not count a
    /// click twice. Using named methods lets RemoveListener match them.
    /// </summary>
    protected override void OnDisable()
    {
        burstButton?.onClick.RemoveListener(OnBurst);
        slideButton?.onClick.RemoveListener(OnTogglePanel);
        closeButton?.onClick.RemoveListener(OnClosePanel);
        dimmerButton?.onClick.RemoveListener(OnClosePanel);
        field?.onValueChanged.RemoveListener(OnFieldChanged);
        slider?.onValueChanged.RemoveListener(OnSliderChanged);
    }

    protected override void Update()
    {
        var t = Time.time;
        if (bar != null)
        {
            // Up and down again, so the bar is seen both filling and emptying.
            var phase = t % DemoScene.BarCycleSeconds / DemoScene.BarCycleSeconds;
            // The first half of the cycle rises and the second falls: at 1 s the phase is 0.25 and
            // the bar half full, at 3 s it is 0.75 and the bar half full again on its way down.
            bar.fillAmount = phase < 0.5f ? phase * 2 : 2 - phase * 2;
            if (barLabel != null) barLabel.text = $"Loading {MathF.Round(bar.fillAmount * 100)}%";
        }
        if (ring != null)
        {
            // The remainder stays below 3, so left runs from 3 towards 0 without reaching it and
            // the rounded-up label shows 3, 2, 1 but no 0. At 7.5 s left is 1.5, the ring is half
            // full and the label reads 2.
            var left = DemoScene.RingCycleSeconds - t % DemoScene.RingCycleSeconds;
            ring.fillAmount = left / DemoScene.RingCycleSeconds;
            if (ringLabel != null) ringLabel.text = MathF.Ceiling(left).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void OnBurst()
    {
        clicks++;
        if (clickCount != null) clickCount.text = clicks == 1 ? "Clicked once" : $"Clicks: {clicks}";
        // The pitch factor steps through 1, 1.12, 1.24, 1.36 and 1.48 for clicks one to five, and
        // the sixth starts at 1 again. It relies on clicks having been raised already.
        if (sound != null)
        {
            // Each click a little higher, then round again.
            sound.pitch = 1 + 0.12f * ((clicks - 1) % 5);
            // Read at each click, so a moved slider takes effect from the next pop; the constant
            // serves only when there is no slider.
            sound.volume = slider?.value ?? DemoScene.PopVolume;
            sound.Play();
        }
        if (burst != null && burstButton != null)
        {
            // The button's pivot is on its top edge, so going down half its height puts the burst
            // at its centre.
            burst.transform.position = burstButton.transform.position - new Vector3(0, burstButton.transform.rect.height / 2, 0);
            burst.Play();
        }
    }

    /// <summary>
    /// Reads the target state, so a click in the middle of a slide turns the panel round.
    /// </summary>
    private void OnTogglePanel() => SlidePanel(!panelShown);
    private void OnClosePanel() => SlidePanel(false);

    /// <summary>
    /// Moves the panel and fades the dimmer over the same time, so the two finish together. Without
    /// a dimmer the panel still slides; without a panel nothing happens and panelShown stays as it
    /// was.
    /// </summary>
    private void SlidePanel(bool show)
    {
        if (panel == null) return;
        panelShown = show;
        // A new move replaces one still running, so quick clicks do not pull the panel two ways.
        _slide?.Kill();
        _slide = panel.TweenAnchorPos(new Vector2(show ? 0 : DemoScene.PanelHiddenX, 0), DemoScene.PanelSlideSeconds).SetEase(Ease.OutCubic);
        if (dimmer == null) return;
        // A fade-out left running would end by calling HideDimmer and could switch off a dimmer
        // that has just been shown again.
        _fade?.Kill();
        // A dimmer on its way out lets clicks through, so the panel can be called back at once.
        dimmer.raycastTarget = show;
        // Switched on before the fade so that it can be seen coming in. On the way out it stays
        // active until the fade completes, and only then does HideDimmer turn it off.
        if (show) dimmer.gameObject.SetActive(true);
        _fade = dimmer.TweenFade(show ? DemoScene.DimmerAlpha : 0, DemoScene.PanelSlideSeconds);
        if (!show) _fade.OnComplete(HideDimmer);
    }

    private void HideDimmer() => dimmer?.gameObject.SetActive(false);

    private void OnFieldChanged(string text)
    {
        if (echo == null) return;
        // Counts letters only, so digits, spaces and punctuation are left out: "ab 1c" gives "3
        // letters".
        var letters = text.Count(char.IsLetter);
        echo.text = letters switch { 0 => "No letters yet", 1 => "1 letter", _ => $"{letters} letters" };
    }

    private void OnSliderChanged(float v)
    {
        // Rounds to whole percent for display, so the starting 0.4 reads "Volume 40%"; the slider
        // keeps its exact value, which OnBurst uses.
        if (sliderLabel != null) sliderLabel.text = $"Volume {MathF.Round(v * 100)}%";
    }
}
