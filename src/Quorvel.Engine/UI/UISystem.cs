using System.Numerics;

namespace Quorvel.Engine;

public enum DrawKind { Image, Text, Dot }

/// <summary>One thing to draw, in canvas coordinates; the backend only rasterises these.</summary>
public struct DrawItem
{
    public DrawKind kind;
    public Matrix3x2 world;
    public Rect rect;          // in the object's own space
    public Color color;
    public Sprite? sprite;
    public ImageType imageType;
    public FillMethod fillMethod;
    public float fillAmount;
    public Rect? clip;         // canvas coordinates
    public TextRun run;
    public GameObject? source;
    public bool raycastTarget;

    /// <summary>Draws the same pixels and hits the same way as <paramref name="other"/>.</summary>
    public readonly bool SameAs(in DrawItem other) =>
        kind == other.kind && world == other.world && rect == other.rect && color == other.color &&
        ReferenceEquals(sprite, other.sprite) && imageType == other.imageType && fillMethod == other.fillMethod &&
        fillAmount == other.fillAmount && clip == other.clip && run == other.run &&
        ReferenceEquals(source, other.source) && raycastTarget == other.raycastTarget;
}

/// <summary>Layout, drawing order, hit testing and pointer dispatch for every canvas.</summary>
public sealed class UISystem
{
    private readonly Runtime _rt;
    private bool _dirty = true, _inLayout;
    private List<DrawItem> _draw = new(), _lastDraw = new();
    private Selectable? _pressed;
    private Selectable? _dragTarget;
    private Vector2 _pressPos;
    private bool _dragging;

    public ITextMeasurer measurer = new ApproximateTextMeasurer();
    public InputField? focused { get; private set; }
    public float dragThreshold = 12f;

    /// <summary>The items of the last layout, back to front.</summary>
    public IReadOnlyList<DrawItem> drawList => _draw;

    /// <summary>
    /// Goes up each time the draw list comes out different from the one built before it, so a window can skip
    /// drawing a frame that would show the same picture again.
    /// </summary>
    public long drawListVersion { get; private set; }

    /// <summary>The canvas the scenes lay out on now; it follows the window's shape (see <see cref="CanvasShapes"/>).</summary>
    public CanvasSize canvas { get; private set; } = CanvasSize.Portrait;

    /// <summary>
    /// Raised when the canvas changes size or shape (the window was resized, or a scene with another arrangement came
    /// in). Handlers place their groups again; the layout of the same frame follows.
    /// </summary>
    public event Action? canvasChanged;

    /// <summary>The window's inner size in pixels changed (or is told again): the canvas follows it at once.</summary>
    public void SetWindow(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        _rt.screen.width = width;
        _rt.screen.height = height;
        UpdateCanvas();
    }

    /// <summary>Takes the canvas the window and the scene call for; raises <see cref="canvasChanged"/> when it is new.</summary>
    public void UpdateCanvas()
    {
        var scene = _rt.scenes.activeScene;
        var next = CanvasShapes.For(_rt.screen.width, _rt.screen.height, scene.hasLandscapeArrangement);
        if (next == canvas) return;
        canvas = next;
        MarkDirty();
        if (canvasChanged is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Exception(e, "a canvas change handler"); }
        }
    }

    /// <summary>The focus ring that keys move over the controls.</summary>
    public KeyFocus keyFocus { get; }

    internal UISystem(Runtime rt) { _rt = rt; keyFocus = new KeyFocus(this); }

    /// <summary>Something moved or changed its looks: rectangles are computed again and the draw list rebuilt.</summary>
    public void MarkDirty() => _dirty = true;

    // Roots of layout work: an object whose group or fitter must run again, lifted to the topmost of a chain of
    // layout groups it sits in (a child's new size changes its group's and that group's group's arrangement).
    private readonly HashSet<RectTransform> _rebuild = new(ReferenceEqualityComparer.Instance);
    private readonly List<RectTransform> _rebuildBatch = new();

    /// <summary>A real change that layout depends on: a size, a text, a child added, removed or switched.</summary>
    public void MarkLayoutForRebuild(RectTransform rt)
    {
        _dirty = true;
        var root = rt;
        for (var p = rt.gameObject.parent; p != null && p.GetComponent<LayoutGroup>() != null; p = p.parent) root = p.transform;
        _rebuild.Add(root);
    }

    internal void LayoutIfDirty()
    {
        if ((_dirty || _rebuild.Count > 0) && !_inLayout) Layout();
    }

    /// <summary>Settles layout and rebuilds the draw list; cheap when nothing changed.</summary>
    public void Layout()
    {
        if (_inLayout) return;
        // A scene that came in this frame may have another arrangement; its groups are placed before they are laid out.
        UpdateCanvas();
        _inLayout = true;
        try
        {
            // A settled layout can change sizes that other groups or fitters depend on; those are found while
            // computing rectangles and laid out in the same frame. A few rounds settle any real tree.
            for (var round = 0; round < 8 && (_dirty || _rebuild.Count > 0); round++)
            {
                if (_dirty)
                {
                    _dirty = false;
                    for (var k = 0; k < 2; k++)
                        foreach (var root in LoadedScene(k).rootList)
                            if (root.IsAlive) ComputeTree(root);
                }
                if (_rebuild.Count == 0) break;
                _rebuildBatch.Clear();
                _rebuildBatch.AddRange(_rebuild);
                _rebuild.Clear();
                foreach (var rt in _rebuildBatch)
                    if (rt.gameObject is { } g && g.IsAlive) Settle(rt);
                _dirty = true;
            }
            BuildDrawList();
        }
        finally { _inLayout = false; }
    }

    // The scenes' own list is an iterator, which would cost an allocation every frame.
    private Scene LoadedScene(int k) => k == 0 ? _rt.scenes.activeScene : _rt.scenes.persistent;

    private void ComputeOne(RectTransform rt)
    {
        var g = rt.gameObject;
        if (g.parent is { } p) rt.Compute(p.transform.localRect, p.transform.world);
        else if (g.GetComponent<Canvas>() is { } c)
        {
            if (canvas.landscape && !c.landscapeArranged)
                rt.ComputeAsInset(CanvasShapes.PortraitWidth, CanvasShapes.PortraitHeight, canvas.width, canvas.height);
            else rt.ComputeAsCanvas(canvas.width, canvas.height);
        }
        else rt.Compute(new Rect(0, 0, 0, 0), Matrix3x2.Identity);
    }

    private void ComputeTree(GameObject g)
    {
        var rt = g.transform;
        ComputeOne(rt);
        // A group or fitter whose rectangle changed size (its parent grew, say) lays out again.
        if (rt.localRect.size != rt.seenSize && HasLayoutWork(g))
        {
            rt.seenSize = rt.localRect.size;
            MarkLayoutForRebuild(rt);
        }
        foreach (var ch in g.childList)
            if (ch.IsAlive) ComputeTree(ch);
    }

    private static bool HasLayoutWork(GameObject g) =>
        g.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } || g.GetComponent<ContentSizeFitter>() is { isActiveAndEnabled: true };

    /// <summary>Widths first, then heights at those widths: a wrapped label's height needs its final width.</summary>
    private void Settle(RectTransform root)
    {
        for (var axis = 0; axis < 2; axis++) SettleAxis(root.gameObject, axis);
    }

    private void SettleAxis(GameObject g, int axis)
    {
        var rt = g.transform;
        if (g.GetComponent<ContentSizeFitter>() is { isActiveAndEnabled: true } fitter &&
            (axis == 0 ? fitter.horizontalFit : fitter.verticalFit) == FitMode.PreferredSize)
        {
            var pref = LayoutUtility.PreferredSize(rt);
            rt.SetSizeDeltaDriven(axis, axis == 0 ? pref.X : pref.Y);
        }
        ComputeOne(rt);
        rt.seenSize = rt.localRect.size;
        if (g.GetComponent<LayoutGroup>() is not { isActiveAndEnabled: true } group) return;
        group.Arrange(rt.localRect, axis);
        foreach (var ch in g.childList)
        {
            if (!ch.IsAlive) continue;
            // Children with layout work of their own carry on; the others are placed and only need their rectangle.
            if (HasLayoutWork(ch)) SettleAxis(ch, axis);
            else ComputeOne(ch.transform);
        }
    }

    private readonly List<(GameObject g, int order, int idx)> _canvases = new();

    private void BuildDrawList()
    {
        (_draw, _lastDraw) = (_lastDraw, _draw);
        _draw.Clear();
        _canvases.Clear();
        var idx = 0;
        for (var k = 0; k < 2; k++)
            foreach (var root in LoadedScene(k).rootList)
            {
                if (!root.IsAlive || !root.activeSelf) continue;
                var c = root.GetComponent<Canvas>();
                if (c is { offScreen: true }) continue;
                _canvases.Add((root, c?.sortingOrder ?? 0, idx++));
            }
        // A stable order: by sorting order, then as the scenes list them.
        _canvases.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.idx.CompareTo(b.idx));
        foreach (var (g, _, _) in _canvases) Collect(g, null);
        keyFocus.AddRing(_draw);
        if (!SameItems(_draw, _lastDraw)) drawListVersion++;
    }

    /// <summary>
    /// Lays out <paramref name="root"/> (an off-screen canvas) as a canvas of its own of the given size and returns
    /// what it draws, back to front, in that canvas's coordinates; the window's draw list is left as it was.
    /// </summary>
    public List<DrawItem> DrawListOf(GameObject root, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(root);
        var items = new List<DrawItem>();
        if (!root.IsAlive || _inLayout) return items;
        Layout();
        _inLayout = true;
        var kept = _draw;
        try
        {
            root.transform.ComputeAsCanvas(width, height);
            foreach (var ch in root.childList)
                if (ch.IsAlive) ComputeTree(ch);
            // Groups inside the card settle at the card's size, as they would on a window of that size.
            for (var round = 0; round < 8 && _rebuild.Count > 0; round++)
            {
                _rebuildBatch.Clear();
                _rebuildBatch.AddRange(_rebuild);
                _rebuild.Clear();
                foreach (var rt in _rebuildBatch)
                    if (rt.gameObject is { } g && g.IsAlive) Settle(rt);
                foreach (var ch in root.childList)
                    if (ch.IsAlive) ComputeTree(ch);
            }
            _draw = items;
            foreach (var ch in root.childList) Collect(ch, null);
        }
        finally
        {
            _draw = kept;
            _inLayout = false;
            // The window's next layout places everything again at the window's canvas.
            _dirty = true;
        }
        return items;
    }

    private static bool SameItems(List<DrawItem> a, List<DrawItem> b)
    {
        if (a.Count != b.Count) return false;
        var sa = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(a);
        var sb = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(b);
        for (var i = 0; i < sa.Length; i++)
            if (!sa[i].SameAs(sb[i])) return false;
        return true;
    }

    private void Collect(GameObject g, Rect? clip)
    {
        if (!g.activeSelf || !g.IsAlive) return;
        var rt = g.transform;
        rt.drawFrom = _draw.Count;
        foreach (var comp in g.componentList)
        {
            if (!comp.isEnabledNow) continue;
            switch (comp)
            {
                case Image img:
                    {
                        var col = img.color * img.tint;
                        if (img.fade < 1) col = col.WithAlpha(col.a * img.fade);
                        _draw.Add(new DrawItem
                        {
                            kind = DrawKind.Image, world = rt.world, rect = rt.localRect, color = col,
                            sprite = img.sprite, imageType = img.type, fillMethod = img.fillMethod,
                            fillAmount = img.fillAmount, clip = clip, source = g, raycastTarget = img.raycastTarget,
                        });
                        break;
                    }
                case Label label:
                    {
                        label.ForceMeshUpdate();
                        var remaining = label.maxVisibleCharacters;
                        var tint = label.tint;
                        var first = true;
                        foreach (var run in label.runs)
                        {
                            if (remaining <= 0) break;
                            var text = run.text.Length > remaining ? run.text[..remaining] : run.text;
                            remaining -= run.text.Length;
                            var col = (run.color is { } rc ? rc.WithAlpha(rc.a * label.color.a) : label.color) * tint;
                            if (label.fade < 1) col = col.WithAlpha(col.a * label.fade);
                            _draw.Add(new DrawItem
                            {
                                kind = DrawKind.Text, world = rt.world, rect = rt.localRect, color = col,
                                run = run with { text = text }, clip = clip, source = g, raycastTarget = first && label.raycastTarget,
                            });
                            first = false;
                        }
                        if (label.runs.Count == 0 && label.raycastTarget)
                            _draw.Add(new DrawItem { kind = DrawKind.Text, world = rt.world, rect = rt.localRect, color = Color.clear, run = new TextRun("", 0, 0, 0, Color.clear, false, false), clip = clip, source = g, raycastTarget = true });
                        break;
                    }
                case ParticleBurst pb:
                    foreach (var p in pb.particles)
                    {
                        var fade = 1 - p.age / p.life;
                        _draw.Add(new DrawItem
                        {
                            kind = DrawKind.Dot, world = Matrix3x2.Identity, rect = new Rect(p.pos.X - p.size / 2, p.pos.Y - p.size / 2, p.size, p.size),
                            color = pb.startColor.WithAlpha(pb.startColor.a * fade), clip = clip, source = g,
                        });
                    }
                    break;
                case InputField field when field.caretVisible && field.textComponent != null:
                    _pendingCarets.Add((field, clip));
                    break;
            }
        }
        if (g.GetComponent<RectMask>() is { isActiveAndEnabled: true })
        {
            var wr = rt.worldRect;
            clip = clip is { } c ? c.Intersect(wr) : wr;
        }
        foreach (var ch in g.childList) Collect(ch, clip);
        if (_pendingCarets.Count > 0) EmitCarets(g);
        rt.drawTo = _draw.Count;
    }

    private readonly List<(InputField field, Rect? clip)> _pendingCarets = new();

    private void EmitCarets(GameObject g)
    {
        for (var i = _pendingCarets.Count - 1; i >= 0; i--)
        {
            var (field, clip) = _pendingCarets[i];
            if (field.gameObject != g) continue;
            _pendingCarets.RemoveAt(i);
            var label = field.textComponent!;
            var lrt = label.transform;
            float x, y, h;
            if (label.runs.Count > 0)
            {
                var last = label.runs[^1];
                x = last.x + measurer.Width(last.text, last.size, last.bold, last.italic);
                h = measurer.LineHeight(last.size);
                y = last.y - h;
            }
            else
            {
                h = measurer.LineHeight(label.fontSize);
                var r = lrt.localRect;
                x = (int)label.alignment % 3 == 1 ? r.center.X : r.xMin;
                y = r.center.Y - h / 2;
            }
            _draw.Add(new DrawItem { kind = DrawKind.Image, world = lrt.world, rect = new Rect(x + 2, y, 4, h), color = label.color.WithAlpha(1), clip = clip, source = label.gameObject });
        }
    }

    private readonly List<RectTransform> _sliding = new();

    /// <summary>
    /// The topmost object whose drawn picture or text catches the point (canvas coordinates). A rectangle that a
    /// move tween is sliding takes the point but hands it to nothing: what is on it is not hit while it moves, and a
    /// click at its place does not fall through to what lies beneath it. It blocks only while it moves, so a panel
    /// sliding away stops blocking once it is gone.
    /// </summary>
    public GameObject? HitTest(Vector2 p)
    {
        Layout();
        _sliding.Clear();
        _rt.tweens.CollectSliding(_sliding);
        // Items below this index lie under a sliding rectangle that covers the point.
        var floor = -1;
        foreach (var s in _sliding)
            if (s.IsAlive && s.gameObject.activeInHierarchy && Covers(s.world, s.localRect, p)) floor = Math.Max(floor, s.drawFrom);
        for (var i = _draw.Count - 1; i >= 0; i--)
        {
            if (i < floor) return null;
            var d = _draw[i];
            if (!d.raycastTarget || d.source == null) continue;
            if (d.clip is { } c && !c.Contains(p)) continue;
            if (Covers(d.world, d.rect, p)) return OnSliding(i) ? null : d.source;
        }
        return null;
    }

    private static bool Covers(Matrix3x2 world, Rect rect, Vector2 p) =>
        Matrix3x2.Invert(world, out var inv) && rect.Contains(Vector2.Transform(p, inv));

    private bool OnSliding(int drawIndex)
    {
        foreach (var s in _sliding)
            if (s.IsAlive && s.gameObject.activeInHierarchy && drawIndex >= s.drawFrom && drawIndex < s.drawTo) return true;
        return false;
    }

    /// <summary>The first control at or above the hit object that the pointer operates.</summary>
    public Selectable? ControlAt(Vector2 p)
    {
        var hit = HitTest(p);
        for (var g = hit; g != null; g = g.parent)
            if (g.GetComponent<Selectable>() is { isActiveAndEnabled: true } s) return s;
        return null;
    }

    private static ScrollRect? ScrollAt(GameObject? hit)
    {
        for (var g = hit; g != null; g = g.parent)
            if (g.GetComponent<ScrollRect>() is { isActiveAndEnabled: true } s) return s;
        return null;
    }

    internal void Focus(InputField? f)
    {
        if (focused == f) return;
        var old = focused;
        focused = null;
        if (old != null) { old.isFocused = false; old.Blurred(); }
        focused = f;
        if (f != null) f.isFocused = true;
    }

    internal void ProcessPointer()
    {
        var input = _rt.input;
        if (focused != null && (!focused.IsAlive || !focused.isActiveAndEnabled)) Focus(null);
        keyFocus.Process(input);
        if (input.pointerPressedThisFrame)
        {
            var hit = HitTest(input.pointerPosition);
            Selectable? control = null;
            for (var g = hit; g != null && control == null; g = g.parent)
                if (g.GetComponent<Selectable>() is { isActiveAndEnabled: true } s) control = s;
            _pressed = control is { } c2 && c2.IsInteractable() ? control : null;
            _dragTarget = control is { handlesDrag: true } ? control : ScrollAt(hit);
            _pressPos = input.pointerPosition;
            _dragging = false;
            if (_pressed is not InputField && focused != null) Focus(null);
            _pressed?.PointerDown(input.pointerPosition);
        }
        if (input.pointerHeld && input.pointerDelta != Vector2.Zero && _dragTarget != null)
        {
            if (!_dragging && Vector2.Distance(_pressPos, input.pointerPosition) >= dragThreshold) _dragging = true;
            if (_dragging || _dragTarget == _pressed)
            {
                // Dragging a scroll view cancels the click on the button it started on.
                if (_dragTarget != _pressed && _pressed != null) { _pressed.PointerUp(input.pointerPosition, false); _pressed = null; }
                if (_dragTarget.IsAlive) _dragTarget.Drag(input.pointerPosition, input.pointerDelta);
            }
        }
        if (input.pointerReleasedThisFrame)
        {
            var p = _pressed;
            _pressed = null;
            _dragTarget = null;
            if (p != null && p.IsAlive)
            {
                var over = ControlAt(input.pointerPosition) == p;
                p.PointerUp(input.pointerPosition, over);
            }
        }
        if (input.scrollDelta != 0)
            ScrollAt(HitTest(input.pointerPosition))?.Wheel(input.scrollDelta);
        if (focused != null)
        {
            var typed = input.inputString;
            if (input.GetKeyDown(KeyCode.Backspace) && !typed.Contains('\b')) typed += "\b";
            if (input.GetKeyDown(KeyCode.Return) && !typed.Contains('\r') && !typed.Contains('\n')) typed += "\r";
            if (typed.Length > 0) focused.Type(typed);
        }
    }

}
