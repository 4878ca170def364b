using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// Moves a visible ring over the controls a player can reach, so every screen works without a mouse: Tab and
/// Shift+Tab go through them in drawing order, the arrows to the nearest one that way, Enter or Space presses the
/// one under the ring. Only controls a click at their centre would reach count, so whatever a panel covers is
/// skipped. A click hides the ring until the next key. While <see cref="typingHoldsKeys"/> says letters go to a
/// word being typed, the keys are left to the typing.
/// </summary>
public sealed class KeyFocus
{
    private readonly UISystem _ui;
    private readonly List<Selectable> _targets = new();
    private readonly HashSet<Selectable> _seen = new(ReferenceEqualityComparer.Instance);

    /// <summary>The control under the ring (kept while the ring is hidden, so the next key carries on from it).</summary>
    public Selectable? current { get; private set; }

    /// <summary>Whether the ring is drawn: after a focus key, until a click.</summary>
    public bool ringShown { get; private set; }

    /// <summary>Set by the game while the keys type a word; Tab, the arrows, Enter and Space then keep their typing jobs.</summary>
    public Func<bool>? typingHoldsKeys;

    /// <summary>
    /// A dark band next to the control and a bright one outside it, so one of the two stands out on light and on dark
    /// screens and on a control of either kind; canvas pixels, about three window pixels together at the default window.
    /// </summary>
    public static readonly Color RingColor = new(1f, 0.82f, 0.12f, 1f), RingEdge = new(0.08f, 0.08f, 0.1f, 1f);
    // Canvas pixels: the canvas is twice the default window, so each band is at least 2 window pixels there.
    public const float RingBand = 5, RingEdgeWidth = 4, RingGap = 2;

    // Controls that went under a panel while they had the ring (the last one on top): the ring comes back to them
    // when the panel closes.
    private readonly List<Selectable> _covered = new();
    // The reachable controls in order when the ring last moved, and where the ring stood: a control that goes away
    // under the ring hands it to what now sits there, or lets the next Tab carry on after it.
    private readonly List<Selectable> _order = new();
    private Vector2 _spot;
    private Selectable? _gone;

    internal KeyFocus(UISystem ui) { _ui = ui; }

    private static bool Shift(InputState i) => i.GetKey(KeyCode.LeftShift) || i.GetKey(KeyCode.RightShift);

    internal void Process(InputState input)
    {
        if (input.pointerPressedThisFrame && ringShown) { ringShown = false; _ui.MarkDirty(); }
        if (current != null && !Reachable(current)) Lost(current);
        else if (current == null && _covered.Count > 0) Uncovered();
        if (input.keysDown.Count == 0) return;
        if (typingHoldsKeys?.Invoke() == true && _ui.focused == null)
        {
            if (ringShown) { ringShown = false; _ui.MarkDirty(); }
            return;
        }
        // A text field with the keyboard keeps everything but Tab, which leaves it.
        if (_ui.focused is { } field)
        {
            if (!input.GetKeyDown(KeyCode.Tab)) return;
            input.Consume(KeyCode.Tab);
            current = field;
            _ui.Focus(null);
            Step(Shift(input) ? -1 : 1);
            return;
        }
        if (input.GetKeyDown(KeyCode.Tab)) { input.Consume(KeyCode.Tab); Step(Shift(input) ? -1 : 1); }
        foreach (var (key, dir) in Arrows)
        {
            if (!input.GetKeyDown(key)) continue;
            input.Consume(key);
            if (current is Slider s && ringShown && dir.Y == 0) { s.value += dir.X * 0.1f; continue; }
            Move(dir);
        }
        if (ringShown && current != null && (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space)))
        {
            input.Consume(KeyCode.Return);
            input.Consume(KeyCode.Space);
            var pressed = current;
            Press(pressed);
            // Whatever the press changed (a switch turned, a panel opened or closed) decides where the ring goes now,
            // before the frame is drawn.
            if (ReferenceEquals(current, pressed) && !Reachable(pressed)) Lost(pressed);
        }
    }

    /// <summary>The control under the ring can no longer be reached: covered by a panel, hidden, or gone.</summary>
    private void Lost(Selectable s)
    {
        _ui.MarkDirty();
        current = null;
        if (s.IsAlive && s.gameObject.activeInHierarchy && s.IsInteractable())
        {
            // Still there but covered: remembered for when the cover goes.
            _covered.Remove(s);
            _covered.Add(s);
            _gone = null;
            return;
        }
        // A panel closing: the ring goes back to the control that opened it.
        if (Uncovered()) return;
        // A switch showing its other state, a button swapped for another: the ring stays where the eye is.
        if (OnCanvas(_spot) && _ui.ControlAt(_spot) is { } there && Reachable(there)) { current = there; _gone = null; return; }
        _gone = s;
    }

    /// <summary>Gives the ring back to the last covered control that can be reached again; false when none can.</summary>
    private bool Uncovered()
    {
        for (var i = _covered.Count - 1; i >= 0; i--)
        {
            var c = _covered[i];
            if (!c.IsAlive || !c.gameObject.activeInHierarchy) { _covered.RemoveAt(i); continue; }
            if (!Reachable(c)) continue;
            _covered.RemoveRange(i, _covered.Count - i);
            current = c;
            _spot = Centre(c);
            _gone = null;
            _ui.MarkDirty();
            return true;
        }
        return false;
    }

    private static readonly (KeyCode key, Vector2 dir)[] Arrows =
    {
        (KeyCode.UpArrow, new Vector2(0, 1)), (KeyCode.DownArrow, new Vector2(0, -1)),
        (KeyCode.LeftArrow, new Vector2(-1, 0)), (KeyCode.RightArrow, new Vector2(1, 0)),
    };

    private void Press(Selectable s)
    {
        switch (s)
        {
            case Button b: b.Click(); break;
            case InputField f: f.ActivateInputField(); break;
        }
    }

    /// <summary>Puts the ring on <paramref name="s"/> (a test or a screen opening can start it somewhere).</summary>
    public void Set(Selectable? s)
    {
        current = s;
        ringShown = s != null;
        _gone = null;
        if (s != null) Remember(s);
        _ui.MarkDirty();
    }

    private void Show(Selectable? s)
    {
        if (s == null) return;
        if (ScrollerOf(s) is { } sr) IntoView(sr, s);
        current = s;
        ringShown = true;
        _gone = null;
        Remember(s);
        _ui.MarkDirty();
    }

    private void Remember(Selectable s)
    {
        _spot = Centre(s);
        _order.Clear();
        _order.AddRange(_targets);
    }

    private void Step(int by)
    {
        var t = Targets();
        if (t.Count == 0) return;
        var i = current == null ? -1 : IndexOf(t, current);
        if (i < 0 && _gone != null && AfterGone(t, by) is { } after) { Show(after); return; }
        // With nothing under the ring, Tab starts at the first control and Shift+Tab at the last.
        var next = i < 0 ? (by > 0 ? 0 : t.Count - 1) : ((i + by) % t.Count + t.Count) % t.Count;
        Show(t[next]);
    }

    /// <summary>The control that came after (or before) the one that went away, in the order of that time, if still reachable.</summary>
    private Selectable? AfterGone(List<Selectable> t, int by)
    {
        var at = IndexOf(_order, _gone!);
        if (at < 0) return null;
        for (var k = 1; k < _order.Count; k++)
        {
            var c = _order[((at + by * k) % _order.Count + _order.Count) % _order.Count];
            if (IndexOf(t, c) >= 0) return c;
        }
        return null;
    }

    private static int IndexOf(List<Selectable> list, Selectable s)
    {
        for (var i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], s)) return i;
        return -1;
    }

    /// <summary>The nearest control whose centre lies that way, sideways distance counted double.</summary>
    private void Move(Vector2 dir)
    {
        var t = Targets();
        if (t.Count == 0) return;
        if (current == null || !ringShown) { Show(current ?? t[0]); return; }
        var from = Centre(current);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in t)
        {
            if (ReferenceEquals(s, current)) continue;
            var d = Centre(s) - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            var across = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            var score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        Show(best ?? current);
    }

    private static Vector2 Centre(Selectable s) => s.transform.worldRect.center;

    /// <summary>The controls a click could reach now, in drawing order.</summary>
    public List<Selectable> Targets()
    {
        _ui.Layout();
        _targets.Clear();
        _seen.Clear();
        foreach (var d in _ui.drawList)
        {
            for (var g = d.source; g != null; g = g.parent)
            {
                if (g.GetComponent<Selectable>() is not { isActiveAndEnabled: true } s) continue;
                if (_seen.Add(s)) _targets.Add(s);
                break;
            }
        }
        // Hit tests can lay out again and so rebuild the draw list: they run after it has been read.
        _targets.RemoveAll(s => !Reachable(s));
        return _targets;
    }

    private bool Reachable(Selectable s)
    {
        if (s is not (Button or InputField or Slider)) return false;
        if (!s.IsAlive || !s.gameObject.activeInHierarchy || !s.IsInteractable()) return false;
        var c = Centre(s);
        if (OnCanvas(c) && ReferenceEquals(_ui.ControlAt(c), s)) return true;
        // A control scrolled out of a view that can itself be reached is scrolled into it when it takes the ring.
        if (ScrollerOf(s) is not { viewport: { } vp } sr) return false;
        var vc = vp.worldRect.center;
        if (!OnCanvas(vc)) return false;
        for (var g = _ui.HitTest(vc); g != null; g = g.parent)
            if (ReferenceEquals(g, sr.gameObject)) return true;
        return false;
    }

    private bool OnCanvas(Vector2 c) => _ui.canvas.Contains(c);

    private static ScrollRect? ScrollerOf(Selectable s)
    {
        for (var g = s.gameObject.parent; g != null; g = g.parent)
            if (g.GetComponent<ScrollRect>() is { isActiveAndEnabled: true, content: { } content } sr)
                return Within(s.gameObject, content.gameObject) ? sr : null;
        return null;
    }

    private static bool Within(GameObject g, GameObject ancestor)
    {
        for (var p = g.parent; p != null; p = p.parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>Scrolls the least that shows the whole control inside the view (the control lies in the content, so this stays within it).</summary>
    private void IntoView(ScrollRect sr, Selectable s)
    {
        if (sr.viewport is not { } vp) return;
        var v = vp.worldRect;
        // Room for the ring too, so none of it is cut off by the view's edge.
        var r = Grow(s.transform.worldRect, RingGap + RingEdgeWidth + RingBand);
        static float Shift(float lo, float hi, float vlo, float vhi) => hi > vhi ? vhi - hi : lo < vlo ? vlo - lo : 0;
        var d = new Vector2(sr.horizontal ? Shift(r.xMin, r.xMax, v.xMin, v.xMax) : 0, sr.vertical ? Shift(r.yMin, r.yMax, v.yMin, v.yMax) : 0);
        if (d == Vector2.Zero) return;
        sr.Reveal(d);
        _ui.Layout();
    }

    /// <summary>The ring's pieces, drawn over everything else, in the focused control's own space.</summary>
    internal void AddRing(List<DrawItem> draw)
    {
        if (!ringShown || current is not { IsAlive: true } s || !s.gameObject.activeInHierarchy) return;
        var rt = s.transform;
        var r = rt.localRect;
        Frame(draw, rt.world, Grow(r, RingGap), RingEdgeWidth, RingEdge, s.gameObject);
        Frame(draw, rt.world, Grow(r, RingGap + RingEdgeWidth), RingBand, RingColor, s.gameObject);
    }

    private static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);

    /// <summary>A frame of the given width just outside <paramref name="inner"/>.</summary>
    private static void Frame(List<DrawItem> draw, Matrix3x2 world, Rect inner, float w, Color color, GameObject source)
    {
        Span<Rect> sides =
        [
            new(inner.x - w, inner.yMax, inner.width + 2 * w, w),
            new(inner.x - w, inner.y - w, inner.width + 2 * w, w),
            new(inner.x - w, inner.y, w, inner.height),
            new(inner.xMax, inner.y, w, inner.height),
        ];
        foreach (var side in sides)
            draw.Add(new DrawItem { kind = DrawKind.Image, world = world, rect = side, color = color, source = source });
    }
}
