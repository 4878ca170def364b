/*
 * Checks what Component.Instantiate does with delegates when it copies an object tree.
 * BuildTemplate loads a scene with a template whose button, fields and event are wired to its own
 * parts, and the tests copy it and fire the callbacks on either side. Separate counts on template
 * and copy then show which of the two a callback acted on. The last test does the same for the
 * events of input field, slider, scrollbar and scroll view, with one shared count.
 */
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

/// <summary>A template copy never acts on its template: subscriptions start empty, callbacks bound to the template follow the copy.</summary>
public class CopyHandlerTests : EngineTest
{
    /// <summary>
    /// Carries one delegate of each sort that a copy has to treat differently: closure, bound
    /// method, static function and event.
    /// </summary>
    private sealed class Counter : Component
    {
        public int count;
        public Action? onDone;          // a callback held in a field
        public Func<int>? read;         // a setting: a method of this very component
        public Func<string, string>? format; // a setting bound to nothing of the template
        public event Action? changed;
        public void Bump() => count++;
        public int Read() => count;
        public void RaiseChanged() => changed?.Invoke();
        /// <summary>
        /// A field-like event can be compared with null only inside its declaring type, so the
        /// tests ask through this property.
        /// </summary>
        public bool hasSubscribers => changed != null;
    }

    private sealed class Listener : Component
    {
        public int heard;
        public void Hear() => heard++;
    }

    private GameObject _template = null!, _outside = null!;

    /// <summary>
    /// The template fields are filled by the scene builder, which is why the template is returned
    /// only after LoadScene.
    /// </summary>
    private GameObject BuildTemplate(bool active)
    {
        Scene("S", s =>
        {
            var canvas = Canvas();
            _outside = new GameObject("outside", canvas);
            _outside.AddComponent<Listener>();
            _template = new GameObject("item", canvas);
            _template.transform.sizeDelta = new System.Numerics.Vector2(200, 100);
            _template.AddComponent<Image>();
            var button = _template.AddComponent<Button>();
            var counter = _template.AddComponent<Counter>();
            var child = new GameObject("child", _template).AddComponent<Listener>();
            // As a scene builder wires them: closures over the template's own parts.
            button.onClick.AddListener(() => counter.count++);
            // Captures two objects, the counter and the child's listener, so a correct copy needs
            // both references moved to its own parts, not just the delegate's target.
            counter.onDone = () => { counter.count += 10; child.heard++; };
            counter.read = counter.Read;
            // A static lambda can capture nothing, so there is no template reference in it to
            // replace.
            counter.format = static s => s.ToUpperInvariant();
            counter.changed += child.Hear;
            _template.SetActive(active);
        });
        host.LoadScene("S");
        return _template;
    }

    [Theory]
    [InlineData(false)] // as the game keeps its templates
    [InlineData(true)]
    public void A_copy_starts_without_the_template_subscribers_and_its_click_never_counts_on_the_template(bool activeTemplate)
    {
        var template = BuildTemplate(activeTemplate);
        var copy = Component.Instantiate(template, template.parent);
        // A copy of an inactive template has to be switched on before it can be clicked; for the
        // active template this changes nothing.
        copy.SetActive(true);
        host.Step();
        var copyButton = copy.GetComponent<Button>()!;
        Assert.Equal(0, copyButton.onClick.listenerCount);
        Assert.False(copy.GetComponent<Counter>()!.hasSubscribers);
        // The template must still have its listener: the copy gets an empty event of its own, and
        // the original is not cleared.
        Assert.Equal(1, template.GetComponent<Button>()!.onClick.listenerCount);

        // Click reports true although nobody listens, which shows that the click was accepted and
        // that the zero counts below are not due to a dead button.
        Assert.True(copyButton.Click());
        copy.GetComponent<Counter>()!.RaiseChanged();
        Assert.Equal(0, template.GetComponent<Counter>()!.count);
        Assert.Equal(0, template.GetComponentInChildren<Listener>(true)!.heard);
    }

    [Fact]
    public void Callbacks_bound_to_the_template_are_bound_to_the_copy_and_others_stay_shared()
    {
        var template = BuildTemplate(active: false);
        var copy = Component.Instantiate(template, template.parent);
        copy.SetActive(true);
        var t = template.GetComponent<Counter>()!;
        var c = copy.GetComponent<Counter>()!;

        c.onDone!();
        // The closure adds 10 to whichever counter it holds, so (0, 10) means that the copy's
        // callback reached only the copy.
        Assert.Equal((0, 10), (t.count, c.count));
        Assert.Equal(0, template.GetComponentInChildren<Listener>(true)!.heard);
        Assert.Equal(1, copy.GetComponentInChildren<Listener>(true)!.heard);

        // Checks the bound object itself; the next check then calls the method and reads the
        // copy's 10, where the template would give 0.
        Assert.Same(c, c.read!.Target);
        Assert.Equal(10, c.read());
        // The very same delegate instance is expected, since a function bound to nothing of the
        // template needs no rebinding.
        Assert.Same(t.format, c.format);

        // The template keeps its own.
        t.onDone!();
        // The template's call raises its own count from 0 to 10, while the copy stays at 10
        // instead of going to 20.
        Assert.Equal((10, 10), (t.count, c.count));
    }

    [Fact]
    public void Every_widget_event_of_a_copy_starts_empty()
    {
        GameObject template = null!;
        // The listeners below share this one count, so a single one surviving in the copy is
        // enough to lift it above zero.
        var heard = 0;
        Scene("S", s =>
        {
            template = new GameObject("widgets", Canvas());
            var field = template.AddComponent<InputField>();
            var slider = new GameObject("slider", template).AddComponent<Slider>();
            var bar = new GameObject("bar", template).AddComponent<Scrollbar>();
            var scroll = new GameObject("scroll", template).AddComponent<ScrollRect>();
            field.onValueChanged.AddListener(_ => heard++);
            field.onEndEdit.AddListener(_ => heard++);
            slider.onValueChanged.AddListener(_ => heard++);
            bar.onValueChanged.AddListener(_ => heard++);
            scroll.onValueChanged.AddListener(_ => heard++);
            template.SetActive(false);
        });
        host.LoadScene("S");
        var copy = Component.Instantiate(template, template.parent);
        copy.SetActive(true);
        var field = copy.GetComponent<InputField>()!;
        field.text = "typed";
        // Focusing and leaving the field takes it through the end of an edit, the occasion for
        // onEndEdit, which setting the text alone does not cover.
        field.ActivateInputField();
        field.DeactivateInputField();
        copy.GetComponentInChildren<Slider>()!.value = 0.7f;
        copy.GetComponentInChildren<Scrollbar>()!.value = 0.7f;
        var scroll = copy.GetComponentInChildren<ScrollRect>()!;
        // The scroll view is not moved in this test, so its listener count is checked directly.
        Assert.Equal(0, scroll.onValueChanged.listenerCount);
        Assert.Equal(0, heard);
    }
}
