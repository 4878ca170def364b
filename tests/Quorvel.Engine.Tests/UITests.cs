/*
 * Checks the user interface without a screen: placement by anchors, hit testing, layout groups,
 * labels, input fields, sliders, scrolling and particles. The tests build their objects under a
 * canvas inside a scene builder, load the scene and then drive the pointer and keyboard through
 * the host. They read results from worldRect, component values or the runtime's draw list. The
 * canvas measures 1080 by 1920 with its origin at the bottom left and y pointing up, so its
 * centre, used for many clicks, is (540, 960).
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

public class UITests : EngineTest
{
    private GameObject canvas = null!;

    /// <summary>
    /// Sets the canvas before running the content, so content may use either the argument or the
    /// field. Objects it creates can be used once this returns.
    /// </summary>
    private void Build(Action<GameObject> content)
    {
        Scene("UI", s => { canvas = Canvas(); content(canvas); });
        host.LoadScene("UI");
    }

    /// <summary>
    /// Each row gives minimum anchor, maximum anchor, pivot, position, size and the expected
    /// rectangle. Size is added to the span between the anchors: stretched over 1080 by 1920 with
    /// -40 it gives 1040 by 1880. The pivot is the point of the rectangle that is placed, so the
    /// centred 100 by 50 starts at 540 - 50 = 490 and 960 - 25 = 935.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // centred
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(490, 935, 100, 50) },
        // bottom-left corner, offset
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(10, 20, 100, 50) },
        // top-right corner, pulled inwards
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new Rect(970, 1860, 100, 50) },
        // stretched over the whole canvas, inset by 20 on each side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new Rect(20, 20, 1040, 1880) },
        // top strip: stretched across, fixed height
        { new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 200), new Rect(0, 1720, 1080, 200) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchored_rectangles_land_where_anchors_pivot_and_offsets_say(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        RectTransform rt = null!;
        Build(c => rt = new GameObject("r", c).transform.Place(aMin, aMax, pivot, pos, size));
        Assert.Equal(expected, rt.worldRect);
    }

    [Fact]
    public void Scale_and_parent_offsets_compose()
    {
        RectTransform child = null!;
        Build(c =>
        {
            var parent = new GameObject("p", c).transform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
            parent.localScale = new Vector3(2, 2, 1);
            child = new GameObject("c", parent.gameObject).transform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20));
        });
        // The parent's scale applies to the child's offset and size but not to the parent's own
        // position: 100 + 2 * 10 = 120, and 2 * 20 = 40.
        Assert.Equal(new Rect(120, 120, 40, 40), child.worldRect);
    }

    [Fact]
    public void Hit_testing_takes_the_topmost_and_skips_inactive_uninteractable_and_blocked()
    {
        Button bottom = null!, top = null!;
        Image face = null!;
        Build(c =>
        {
            bottom = MakeButton(c, "Bottom", new Vector2(0, 0));
            // Same place and size as Bottom; the later sibling is drawn on top and gets the
            // pointer first.
            top = MakeButton(c, "Top", new Vector2(0, 0));
            face = top.GetComponent<Image>()!;
        });
        int b = 0, t = 0;
        bottom.onClick.AddListener(() => b++);
        top.onClick.AddListener(() => t++);

        Assert.False(host.Click("Bottom"));      // covered by Top
        Assert.True(host.Click("Top"));
        Assert.Equal((0, 1), (b, t));

        top.interactable = false;                // still covers, but does nothing
        // Clicks the spot and not a named button, since nothing is meant to react: Top swallows
        // the click and Bottom must not receive it.
        host.ClickAt(new Vector2(540, 960));
        Assert.Equal((0, 1), (b, t));

        // The picture decides whether the pointer is caught, so Bottom becomes reachable although
        // Top is still visible.
        face.raycastTarget = false;              // let the pointer through
        Assert.True(host.Click("Bottom"));
        Assert.Equal((1, 1), (b, t));

        face.raycastTarget = true;
        // The picture catches the pointer again here, so only the inactive object can explain that
        // Bottom gets the click.
        top.gameObject.SetActive(false);
        Assert.True(host.Click("Bottom"));
        Assert.Equal((2, 1), (b, t));
    }

    [Fact]
    public void Release_outside_the_pressed_button_is_not_a_click()
    {
        Button btn = null!;
        Build(c => btn = MakeButton(c, "B", Vector2.Zero));
        var clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        // Press and release are each followed by a step, so they arrive in separate frames. The
        // release lies far from the button, which spans 440 to 640 across.
        host.input.PointerDown(new Vector2(540, 960)); host.Step();
        host.input.PointerUp(new Vector2(10, 10)); host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Layout_group_stacks_children_and_lays_out_again_after_off_and_on()
    {
        VerticalLayoutGroup group = null!;
        RectTransform a = null!, b = null!;
        Build(c =>
        {
            var g = new GameObject("list", c);
            g.transform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 600));
            group = g.AddComponent<VerticalLayoutGroup>();
            group.spacing = 10; group.paddingTop = 5;
            a = new GameObject("a", g).transform; a.sizeDelta = new Vector2(100, 50);
            b = new GameObject("b", g).transform; b.sizeDelta = new Vector2(100, 70);
        });
        // Children stack downwards from the top edge at 600: padding 5 and height 50 put the first
        // at 545, then spacing 10 and height 70 put the second at 465.
        Assert.Equal(new Rect(0, 600 - 5 - 50, 100, 50), a.worldRect);
        Assert.Equal(new Rect(0, 600 - 5 - 50 - 10 - 70, 100, 70), b.worldRect);
        // Switched off first, so the group cannot react when the child goes inactive. Enabling it
        // must bring a new layout in which the inactive child takes neither room nor spacing.
        group.enabled = false;
        a.gameObject.SetActive(false);
        group.enabled = true;
        host.Step();
        Assert.Equal(new Rect(0, 600 - 5 - 70, 100, 70), b.worldRect);
    }

    [Fact]
    public void A_row_that_counts_child_scale_gives_a_widened_child_more_room_and_pushes_the_rest_aside()
    {
        RectTransform[] kids = null!;
        Build(c =>
        {
            var g = new GameObject("bar", c);
            g.transform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(600, 100));
            var row = g.AddComponent<HorizontalLayoutGroup>();
            row.childControlWidth = row.childControlHeight = row.childForceExpandWidth = row.childForceExpandHeight = true;
            // Makes a child's x scale count when the width is shared out. The middle child gets a
            // width of 150 like the others, and its scale of 2 draws it as 300.
            row.childScaleWidth = true;
            // ToArray runs the query once; going through it again would create more objects.
            kids = Enumerable.Range(0, 3).Select(i => new GameObject("k" + i, g).transform).ToArray();
            kids[1].localScale = new Vector3(2, 1, 1);
        });
        // 600 shared as 1 + 2 + 1 parts of 150.
        Assert.Equal(new Rect(0, 0, 150, 100), kids[0].worldRect);
        Assert.Equal(new Rect(150, 0, 300, 100), kids[1].worldRect);
        Assert.Equal(new Rect(450, 0, 150, 100), kids[2].worldRect);
    }

    [Fact]
    public void Copies_of_a_label_lay_out_their_own_text()
    {
        Label template = null!;
        Build(c =>
        {
            var g = new GameObject("template", c);
            g.transform.sizeDelta = new Vector2(400, 60);
            template = g.AddComponent<Label>();
            template.text = "template";
        });
        // Lays the template out before it is copied, so that a copy sharing the finished runs
        // would show the wrong text.
        _ = template.laidOutRuns;
        var a = Component.Instantiate(template, canvas);
        var b = Component.Instantiate(template, canvas);
        a.text = "first";
        // Both texts are set before either layout is read, so layouts shared between the copies
        // would give the same text twice.
        b.text = "second";
        Assert.Equal("first", string.Concat(a.laidOutRuns.Select(r => r.text)));
        Assert.Equal("second", string.Concat(b.laidOutRuns.Select(r => r.text)));
        Assert.Equal("template", string.Concat(template.laidOutRuns.Select(r => r.text)));
    }

    [Fact]
    public void Label_tags_style_runs_and_count_visible_characters()
    {
        Label l = null!;
        Build(c =>
        {
            l = new GameObject("l", c).AddComponent<Label>();
            l.transform.sizeDelta = new Vector2(1000, 200);
            // An unknown tag is not markup and stays as visible text, so the count is 5 letters
            // plus the 9 characters of "<unknown>".
            l.text = "a<color=#FF0000>bc</color><b>d</b><i>e</i><unknown>";
        });
        var runs = l.laidOutRuns;
        Assert.Equal("abcde<unknown>".Length, l.characterCount);
        Assert.Contains(runs, r => r.text == "bc" && r.color == new Color(1, 0, 0, 1));
        Assert.Contains(runs, r => r.text == "d" && r.bold && !r.italic);
        Assert.Contains(runs, r => r.text == "e" && r.italic);
    }

    /// <summary>
    /// The limit counts visible characters and not tags: 4 gives "abc" from the plain run and "d"
    /// from the bold one. A limit beyond the text draws all of it, and 0 draws nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(3, "abc")]
    [InlineData(4, "abcd")]      // a cut across two styled runs
    [InlineData(99, "abcdef")]
    public void Visible_character_count_limits_what_is_drawn(int visible, string drawn)
    {
        Label l = null!;
        Build(c =>
        {
            l = new GameObject("l", c).AddComponent<Label>();
            l.transform.sizeDelta = new System.Numerics.Vector2(1000, 200);
            l.text = "abc<b>def</b>";
        });
        l.maxVisibleCharacters = visible;
        host.Step();
        // Joins only the text drawn for this label, read after a step so that the list reflects
        // the new limit.
        var text = string.Concat(host.runtime.ui.drawList.Where(d => d.kind == DrawKind.Text && d.source == l.gameObject).Select(d => d.run.text));
        Assert.Equal(drawn, text);
        // The limit affects drawing only; the count still covers the whole text.
        Assert.Equal(6, l.characterCount);
    }

    [Fact]
    public void Label_wraps_long_text_and_auto_size_shrinks_to_fit()
    {
        Label l = null!;
        Build(c =>
        {
            l = new GameObject("l", c).AddComponent<Label>();
            l.transform.sizeDelta = new Vector2(300, 60);
            l.fontSize = 40;
            l.text = "one two three four five six";
        });
        // Runs on the same line share a y, so more than one distinct value means the text has
        // wrapped.
        Assert.True(l.laidOutRuns.Select(r => r.y).Distinct().Count() > 1);
        l.enableAutoSizing = true; l.fontSizeMin = 10; l.fontSizeMax = 60;
        // Without wrapping the text must fit on one line. At size 40 it needed several lines in a
        // width of 300, so the chosen size has to be smaller.
        l.enableWordWrapping = false;
        Assert.True(l.fontSizeInUse < 40);
        // Measures the line at the chosen size in plain style; the extra 0.5 allows for rounding.
        Assert.True(new ApproximateTextMeasurer().Width(l.text, l.fontSizeInUse, false, false) <= 300.5f);
    }

    [Fact]
    public void Image_fill_amount_is_clamped()
    {
        Image img = null!;
        Build(c => img = new GameObject("i", c).AddComponent<Image>());
        img.fillAmount = 2; Assert.Equal(1, img.fillAmount);
        img.fillAmount = -1; Assert.Equal(0, img.fillAmount);
        // NaN passes through an ordinary clamp, because comparisons with it are false, so it needs
        // handling of its own to end up as 0.
        img.fillAmount = float.NaN; Assert.Equal(0, img.fillAmount);
    }

    [Fact]
    public void Typed_text_goes_to_the_focused_input_field()
    {
        InputField field = null!;
        Build(c =>
        {
            var g = new GameObject("Field", c);
            g.transform.sizeDelta = new Vector2(400, 80);
            // Gives the field a picture for the pointer to hit, which the click that focuses it
            // needs.
            g.AddComponent<Image>();
            field = g.AddComponent<InputField>();
            field.characterLimit = 5;
            field.textComponent = new GameObject("Text", g).AddComponent<Label>();
        });
        // Nothing has the focus yet, so this text is dropped and not kept for later.
        host.TypeText("ignored");
        Assert.Equal("", field.text);
        Assert.True(host.Click("Field"));
        // Seven characters against a limit of 5: the first five stay and the rest are dropped.
        host.TypeText("abcdefg");
        Assert.Equal("abcde", field.text);
        host.PressKeys(KeyCode.Backspace);
        Assert.Equal("abcd", field.text);
        // The label shows the edited text too, without a further step.
        Assert.Equal("abcd", field.textComponent!.text);
    }

    [Fact]
    public void Slider_follows_a_drag_and_clamps()
    {
        Slider slider = null!;
        Build(c =>
        {
            var g = new GameObject("S", c);
            g.transform.sizeDelta = new Vector2(400, 40);
            g.AddComponent<Image>();
            slider = g.AddComponent<Slider>();
        });
        // The slider is 400 wide around x = 540 and so spans 340 to 740. Dragging to 640 gives
        // (640 - 340) / 400 = 0.75.
        host.Drag(new Vector2(540 - 200, 960), new Vector2(540 + 100, 960));
        Assert.Equal(0.75f, slider.value, 2);
        // The end point lies beyond the slider and even the canvas, so the drag is still followed
        // there and the value stops at 1.
        host.Drag(new Vector2(540, 960), new Vector2(2000, 960));
        Assert.Equal(1f, slider.value);
    }

    /// <summary>
    /// Anchors and pivot are all at the middle, so pos is the offset from the parent's centre. The
    /// image is what the pointer hits.
    /// </summary>
    private static Button MakeButton(GameObject parent, string name, Vector2 pos)
    {
        var g = new GameObject(name, parent);
        g.transform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), pos, new Vector2(200, 100));
        g.AddComponent<Image>();
        return g.AddComponent<Button>();
    }
}

public class ScrollAndEffectsTests : EngineTest
{
    [Fact]
    public void Scroll_view_clips_hits_to_its_viewport_and_scrolls_by_wheel_and_bar()
    {
        ScrollRect view = null!;
        Scrollbar bar = null!;
        Scene("S", s =>
        {
            var canvas = Canvas();
            var v = new GameObject("View", canvas);
            v.transform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2Zero, new System.Numerics.Vector2(400, 400));
            v.AddComponent<Image>();
            var content = new GameObject("Content", v);
            // Hangs from the top edge of the view. It is 1200 tall in a viewport of 400, so 800
            // stays hidden and is the furthest it can scroll.
            content.transform.Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2Zero, new System.Numerics.Vector2(0, 1200));
            for (var i = 0; i < 6; i++)
            {
                var row = new GameObject("Row" + i, content);
                // Rows are 200 tall and follow each other downwards, so two fit in the viewport at
                // a time.
                row.transform.Place(new(0, 1), new(1, 1), new(0.5f, 1), new System.Numerics.Vector2(0, -i * 200), new System.Numerics.Vector2(0, 200));
                row.AddComponent<Image>();
                row.AddComponent<Button>();
            }
            var b = new GameObject("Bar", canvas);
            b.transform.Place(new(1, 0), new(1, 1), new(1, 0.5f), Vector2Zero, new System.Numerics.Vector2(30, 0));
            bar = b.AddComponent<Scrollbar>();
            view = v.AddComponent<ScrollRect>();
            view.content = content.transform;
            view.verticalScrollbar = bar;
        });
        host.LoadScene("S");
        Assert.True(host.Click("Row0"));
        // Row3 covers 600 to 800 below the top of the content, while the viewport ends at 400.
        Assert.False(host.Click("Row3"));               // below the viewport: clipped away
        // The normalized position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(1f, view.verticalNormalizedPosition);
        // Puts the pointer over the view before the wheel turns.
        host.input.PointerMove(new System.Numerics.Vector2(540, 960));
        host.input.Scroll(-100);
        host.Step();
        Assert.Equal(800f, view.content!.anchoredPosition.Y); // clamped to the hidden height
        Assert.Equal(0f, view.verticalNormalizedPosition);
        Assert.Equal(0f, bar.value);
        // Scrolled by 800, Row5 moves from 1000 to 1200 below the top to 200 to 400, and so lies
        // inside the viewport.
        Assert.True(host.Click("Row5"));
        // The link works both ways: the bar followed the wheel above, and setting it here moves
        // the content without a step.
        bar.value = 1;
        Assert.Equal(0f, view.content.anchoredPosition.Y);
    }

    [Fact]
    public void Particle_burst_flies_out_and_dies_away()
    {
        ParticleBurst fx = null!;
        Scene("P", s => fx = new GameObject("fx", Canvas()).AddComponent<ParticleBurst>());
        host.LoadScene("P");
        fx.Emit(10);
        // The dots are counted in the draw list, so a frame must run after Emit.
        host.Step();
        Assert.Equal(10, host.runtime.ui.drawList.Count(d => d.kind == DrawKind.Dot));
        // Goes 0.1 s past the lifetime, so that every dot has expired before the draw list is read
        // again.
        host.StepSeconds(fx.lifetime + 0.1f);
        Assert.False(fx.isPlaying);
        Assert.Equal(0, host.runtime.ui.drawList.Count(d => d.kind == DrawKind.Dot));
    }

    private static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;
}
