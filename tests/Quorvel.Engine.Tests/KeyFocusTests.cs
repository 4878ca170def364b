/*
 * Drives the keyboard focus ring through small button scenes and checks which control it surrounds
 * after each change. Each test builds its scene through Build, directly or by way of Switch or
 * Panels, sends keys through the host and compares Ringed with a button's name. The key presses in
 * a test depend on each other, because every Tab starts from where the previous step left the
 * ring.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

/// <summary>Where the focus ring goes when the control under it changes: pressed, swapped, covered, uncovered.</summary>
public class KeyFocusTests : EngineTest
{
    private GameObject canvas = null!;
    private KeyFocus focus => host.runtime.ui.keyFocus;
    /// <summary>
    /// Null both when the ring is hidden and when no control is current, so a null result does not
    /// tell the two apart.
    /// </summary>
    private string? Ringed => focus.ringShown ? focus.current?.gameObject.name : null;

    private void Build(Action<GameObject> content)
    {
        Scene("Keys", s => { canvas = Canvas(); content(canvas); });
        host.LoadScene("Keys");
    }

    /// <summary>
    /// Buttons share the same centre and size and differ only in y, so callers must space them by
    /// more than the height of 140 to keep them apart.
    /// </summary>
    private static Button MakeButton(GameObject parent, string name, float y, Action? onClick = null)
    {
        var g = new GameObject(name, parent);
        g.transform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(0, y), new Vector2(300, 140));
        g.AddComponent<Image>();
        var b = g.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A switch drawn first (so first in Tab order) whose two states swap on a press, then two buttons below it.</summary>
    private void Switch()
    {
        Build(c =>
        {
            // Declared before the buttons because each click handler refers to both objects; the
            // handlers run only on a press, when both are assigned.
            GameObject on = null!, off = null!;
            off = MakeButton(c, "Off", 400, () => { off.SetActive(false); on.SetActive(true); }).gameObject;
            on = MakeButton(c, "On", 400, () => { on.SetActive(false); off.SetActive(true); }).gameObject;
            // Only one state may be visible at the start, so the first Tab lands on "Off".
            on.SetActive(false);
            MakeButton(c, "Accept", 0);
            MakeButton(c, "Leave", -400);
        });
    }

    /// <summary>
    /// One press turns "Off" into "On" and a second turns it back, so the ring has to follow the
    /// swap in both directions.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Return }, "On")]
    [InlineData(new[] { KeyCode.Return, KeyCode.Return }, "Off")]
    [InlineData(new[] { KeyCode.Space }, "On")]
    public void A_pressed_switch_keeps_the_ring_on_its_new_state_and_the_next_Tab_moves_on(KeyCode[] presses, string ringed)
    {
        Switch();
        host.PressKeys(KeyCode.Tab);
        Assert.Equal("Off", Ringed);
        foreach (var k in presses) host.PressKeys(k);
        Assert.Equal(ringed, Ringed);
        Assert.True(host.Get(ringed).activeSelf);

        // Moving on to "Accept" shows that the swap kept the ring's place in the order, with the
        // hidden state skipped.
        host.PressKeys(KeyCode.Tab);
        Assert.Equal("Accept", Ringed);
        // The switch was not pressed again on the way.
        Assert.True(host.Get(ringed).activeSelf);
    }

    /// <summary>
    /// The control that vanishes is the middle one of three, so each direction has its own
    /// neighbour. Starting over from the top would give "First" on a forward Tab, where "Last" is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(false, "Last")]
    [InlineData(true, "First")]
    public void A_pressed_control_that_goes_away_lets_the_next_Tab_carry_on_from_its_place(bool backwards, string next)
    {
        Build(c =>
        {
            MakeButton(c, "First", 400);
            GameObject once = null!;
            once = MakeButton(c, "Once", 0, () => once.SetActive(false)).gameObject;
            MakeButton(c, "Last", -400);
        });
        host.PressKeys(KeyCode.Tab);
        host.PressKeys(KeyCode.Tab);
        Assert.Equal("Once", Ringed);
        host.PressKeys(KeyCode.Return);
        Assert.False(host.Get("Once").activeSelf);

        // Shift is held down around the Tab press to reverse the direction, and released
        // afterwards.
        if (backwards) host.input.KeyDown(KeyCode.LeftShift);
        host.PressKeys(KeyCode.Tab);
        if (backwards) host.input.KeyUp(KeyCode.LeftShift);
        Assert.Equal(next, Ringed);
    }

    /// <summary>Two buttons that open a covering panel each; the panel has a close button, and a second panel can open over the first.</summary>
    private void Panels()
    {
        Build(c =>
        {
            GameObject first = null!, second = null!;
            // Comes before "Open" so that a ring returning to "Open" cannot be mistaken for one
            // that restarted at the first control.
            MakeButton(c, "Plain", 600);
            MakeButton(c, "Open", 200, () => first.SetActive(true));
            // Both panels are created after the plain buttons, and the second after the first, so
            // each one lies over what was there before.
            first = Panel(c, "FirstPanel");
            second = Panel(c, "SecondPanel");
            MakeButton(first, "More", 300, () => second.SetActive(true));
            MakeButton(first, "CloseFirst", -300, () => first.SetActive(false));
            MakeButton(second, "CloseSecond", -300, () => second.SetActive(false));
        });
    }

    private static GameObject Panel(GameObject c, string name)
    {
        var p = new GameObject(name, c);
        // Anchors from zero to one with no extra size stretch the panel over its whole parent, so
        // it covers every button beneath.
        p.transform.Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        p.AddComponent<Image>();
        p.SetActive(false);
        return p;
    }

    [Fact]
    public void Closing_a_panel_puts_the_ring_back_on_the_control_that_opened_it_nested_panels_included()
    {
        Panels();
        host.PressKeys(KeyCode.Tab);
        host.PressKeys(KeyCode.Tab);
        Assert.Equal("Open", Ringed);
        host.PressKeys(KeyCode.Return);
        Assert.True(host.Get("FirstPanel").activeSelf);

        // "Plain" and "Open" are still active but covered, so Tab goes to the first button inside
        // the panel.
        host.PressKeys(KeyCode.Tab);
        Assert.Equal("More", Ringed);
        host.PressKeys(KeyCode.Return);
        Assert.True(host.Get("SecondPanel").activeSelf);
        host.PressKeys(KeyCode.Tab);
        Assert.Equal("CloseSecond", Ringed);
        host.PressKeys(KeyCode.Return);
        // No Tab comes between closing the panel and this check: the ring returns by itself, one
        // level at a time, first to "More" and later to "Open".
        Assert.Equal("More", Ringed);

        host.PressKeys(KeyCode.Tab);
        Assert.Equal("CloseFirst", Ringed);
        host.PressKeys(KeyCode.Return);
        Assert.False(host.Get("FirstPanel").activeSelf);
        Assert.Equal("Open", Ringed);
        // With both panels closed, "Open" is the last control that can be reached, so Tab wraps
        // round to "Plain".
        host.PressKeys(KeyCode.Tab);
        Assert.Equal("Plain", Ringed);
    }

    [Fact]
    public void A_panel_closed_without_the_ring_entering_it_still_hands_the_ring_back()
    {
        Panels();
        host.PressKeys(KeyCode.Tab);
        host.PressKeys(KeyCode.Tab);
        host.PressKeys(KeyCode.Return);
        Assert.True(host.Get("FirstPanel").activeSelf);
        // Once the panel covers "Open", the ring is hidden and not moved into the panel, as no Tab
        // has asked for that.
        host.Step();
        Assert.Null(Ringed);

        // Closed from code, because pressing "CloseFirst" by key would first bring the ring into
        // the panel.
        host.Get("FirstPanel").SetActive(false);
        host.Step();
        Assert.Equal("Open", Ringed);
    }
}
