/*
 * Turns presses, drags, wheel steps and typed text into widget state, and tells listeners when
 * that state changes. Pointer calls arrive through the virtual methods of the selectable base,
 * which keeps the pressed flag and tint; each widget overrides what it needs and usually ends in a
 * property setter. The text, slider and scrollbar setters limit the new value, stop if nothing
 * changed, update the visuals and only then raise the event. A scroll view and its vertical bar
 * drive each other, so the view updates the bar without notifying it.
 */
using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A list of handlers that a template copy starts without (see the copier).</summary>
internal interface IListenerList
{
    /// <summary>
    /// Returns object so that a copier can replace a list of either kind without knowing the type
    /// its handlers take.
    /// </summary>
    object EmptyCopy();
}

/// <summary>A list of listeners; a template copy starts with none.</summary>
public sealed class UIEvent : IListenerList
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    /// <summary>
    /// Removes only the latest matching registration, so a handler added twice must be removed
    /// twice. An unknown handler is ignored.
    /// </summary>
    public void RemoveListener(Action a) { var i = _listeners.LastIndexOf(a); if (i >= 0) _listeners.RemoveAt(i); }
    public int listenerCount => _listeners.Count;
    object IListenerList.EmptyCopy() => new UIEvent();

    public void Invoke()
    {
        // Loops over a copy because a listener may add or remove listeners, and changing the list
        // during the loop would throw. One removed midway still runs this time; one added midway
        // waits for the next call.
        foreach (var l in _listeners.ToArray())
        {
            // Caught per listener, so one that throws is logged and the rest still run.
            try { l(); } catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

/// <summary>
/// Follows the same rules as the plain event. If a listener changes the source again, the nested
/// call finishes first, and the remaining outer listeners then receive the older value.
/// </summary>
public sealed class UIEvent<T> : IListenerList
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) { var i = _listeners.LastIndexOf(a); if (i >= 0) _listeners.RemoveAt(i); }
    public int listenerCount => _listeners.Count;
    object IListenerList.EmptyCopy() => new UIEvent<T>();

    public void Invoke(T v)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(v); } catch (Exception e) { Log.Exception(e, "UI listener"); }
        }
    }
}

/// <summary>Something the pointer can press, drag or click.</summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.82f, 0.82f, 0.82f, 1);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);
    internal bool pressed;

    public bool interactable { get => _interactable; set { _interactable = value; UpdateTint(); } }

    public bool IsInteractable() => _interactable && isActiveAndEnabled;

    /// <summary>
    /// A graphic assigned before this runs is kept; otherwise one on the same object is used.
    /// </summary>
    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();
    protected override void OnEnable() => UpdateTint();
    /// <summary>
    /// Clears the press, so a widget disabled while held does not come back looking pressed.
    /// </summary>
    protected override void OnDisable() { pressed = false; UpdateTint(); }

    internal void UpdateTint()
    {
        if (targetGraphic == null) return;
        // Disabled wins over pressed: a held button that turns non-interactable shows the disabled
        // colour at once.
        targetGraphic.tint = !IsInteractable() ? disabledColor : pressed ? pressedColor : normalColor;
    }

    internal virtual void PointerDown(Vector2 p) { pressed = true; UpdateTint(); }
    internal virtual void PointerUp(Vector2 p, bool over) { pressed = false; UpdateTint(); }
    internal virtual void Drag(Vector2 p, Vector2 delta) { }
    internal virtual bool handlesDrag => false;
}

public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void PointerUp(Vector2 p, bool over)
    {
        // The base runs first, so click listeners already see the button released.
        base.PointerUp(p, over);
        if (over) Click();
    }

    /// <summary>A click as the pointer makes it: ignored while inactive or not interactable.</summary>
    public bool Click()
    {
        // Returning true means the listeners were called, even if one of them threw and was
        // logged.
        if (!IsAlive || !gameObject.activeInHierarchy || !IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }
}

/// <summary>A one-line text field with a caret; typed text goes to the focused field.</summary>
public sealed class InputField : Selectable
{
    private string _text = "";
    public Label? textComponent;
    public Label? placeholder;
    /// <summary>
    /// Zero or less means no limit. It is applied when text is set, so lowering it leaves the
    /// current text alone until the next change.
    /// </summary>
    public int characterLimit;
    public bool isFocused { get; internal set; }
    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();
    /// <summary>Return in a one-line field: the player means "done, send it" (a field left by Tab or a click is not submitted).</summary>
    public UIEvent<string> onSubmit { get; } = new();
    public bool multiLine;

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            // Compared after the cut, so typing at the limit is silent: with a limit of 3, "abc"
            // plus "d" is cut back to "abc" and no event is raised.
            if (v == _text) return;
            _text = v;
            Refresh();
            onValueChanged.Invoke(_text);
        }
    }

    /// <summary>Whether the caret shows in this frame (it blinks twice a second).</summary>
    public bool caretVisible => isFocused && ((int)(Time.unscaledTime * 2) % 2 == 0);

    protected override void Start() => Refresh();

    private void Refresh()
    {
        if (textComponent != null) textComponent.text = _text;
        if (placeholder != null) placeholder.gameObject.SetActive(_text.Length == 0);
    }

    public void ActivateInputField() { if (IsInteractable()) Runtime.Current.ui.Focus(this); }
    public void DeactivateInputField() { if (isFocused) Runtime.Current.ui.Focus(null); }

    internal override void PointerUp(Vector2 p, bool over)
    {
        base.PointerUp(p, over);
        if (over) ActivateInputField();
    }

    /// <summary>
    /// Each accepted character goes through the text setter, so listeners hear every step. In a
    /// one-line field a line break submits and drops the rest: "ab\rcd" adds "ab", submits, and
    /// ignores "cd". Other control characters, such as tab, are skipped.
    /// </summary>
    internal void Type(string s)
    {
        foreach (var ch in s)
        {
            if (ch == '\b') { if (_text.Length > 0) text = _text[..^1]; }
            else if (ch is '\r' or '\n') { if (multiLine) text = _text + "\n"; else { Submit(); return; } }
            else if (!char.IsControl(ch)) text = _text + ch;
        }
    }

    internal void Blurred() => onEndEdit.Invoke(_text);

    private void Submit()
    {
        // Taken before the edit ends, because an end-edit listener may change the text; the submit
        // still reports what was there when Return came.
        var submitted = _text;
        // Leaving the field ends the edit (once); the submit follows, so its work sees the field already left.
        if (isFocused) Runtime.Current.ui.Focus(null); else onEndEdit.Invoke(submitted);
        onSubmit.Invoke(submitted);
    }
}

public sealed class Slider : Selectable
{
    private float _value;
    public RectTransform? fillRect, handleRect;
    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>From 0 (empty) to 1 (full).</summary>
    public float value
    {
        get => _value;
        set
        {
            var v = Mathf.Clamp01(value);
            if (v == _value) return;
            _value = v;
            UpdateVisuals();
            onValueChanged.Invoke(v);
        }
    }

    protected override void Start() => UpdateVisuals();

    internal void UpdateVisuals()
    {
        var n = _value;
        // The fill stretches from the left edge to the value, and both handle anchors sit on it:
        // 0.25 fills the first quarter. Vertical anchors are kept.
        if (fillRect != null) { fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y); fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y); }
        if (handleRect != null) { handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y); handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y); }
    }

    internal override bool handlesDrag => true;
    internal override void PointerDown(Vector2 p) { base.PointerDown(p); SetFromPointer(p); }
    internal override void Drag(Vector2 p, Vector2 delta) => SetFromPointer(p);

    private void SetFromPointer(Vector2 p)
    {
        if (!IsInteractable()) return;
        var r = transform.worldRect;
        // The value follows the pointer's absolute place: with the left edge at 100 and a width of
        // 400, x = 300 gives 0.5. Outside points are clamped by the setter, and a zero width gives
        // 0 instead of a division by zero.
        value = r.width <= 0 ? 0 : (p.X - r.xMin) / r.width;
    }
}

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

public sealed class Scrollbar : Selectable
{
    private float _value, _size = 0.2f;
    public RectTransform? handleRect;
    public ScrollbarDirection direction = ScrollbarDirection.BottomToTop;
    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set { var v = Mathf.Clamp01(value); if (v == _value) return; _value = v; UpdateVisuals(); onValueChanged.Invoke(v); }
    }

    public float size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }

    /// <summary>
    /// Lets the scroll view move the handle without the bar's event coming back to it.
    /// </summary>
    internal void SetValueWithoutNotify(float v) { _value = Mathf.Clamp01(v); UpdateVisuals(); }

    protected override void Start() => UpdateVisuals();

    internal void UpdateVisuals()
    {
        if (handleRect == null) return;
        var start = _value * (1 - _size);
        // The handle travels only the part it does not cover. Value 0.5 and size 0.2 give a start
        // of 0.4 and a handle from 0.4 to 0.6. Reversed directions mirror this, so value 0 puts it
        // at 0.8 to 1.
        var (lo, hi) = direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom ? (1 - start - _size, 1 - start) : (start, start + _size);
        if (direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom)
        { handleRect.anchorMin = new Vector2(0, lo); handleRect.anchorMax = new Vector2(1, hi); }
        else
        { handleRect.anchorMin = new Vector2(lo, 0); handleRect.anchorMax = new Vector2(hi, 1); }
        handleRect.sizeDelta = Vector2.Zero;
    }

    internal override bool handlesDrag => true;

    internal override void Drag(Vector2 p, Vector2 delta)
    {
        if (!IsInteractable()) return;
        var r = transform.worldRect;
        var vertical = direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
        // Drags are relative, measured against the free travel: a 500 track with size 0.2 leaves
        // 400, so moving 100 changes the value by 0.25. A handle that fills the track has no
        // travel and ignores drags.
        var span = (vertical ? r.height : r.width) * (1 - _size);
        if (span <= 0) return;
        var d = (vertical ? delta.Y : delta.X) / span;
        if (direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom) d = -d;
        value += d;
    }
}

/// <summary>A scrolling view: the content moves inside a clipping viewport, dragged or wheeled.</summary>
public sealed class ScrollRect : Selectable
{
    public RectTransform? content, viewport;
    public bool horizontal, vertical = true;
    public Scrollbar? verticalScrollbar;
    public float scrollSensitivity = 60;
    public UIEvent<Vector2> onValueChanged { get; } = new();

    protected override void Awake()
    {
        // Without a separate viewport the view clips to its own rectangle. The base version is not
        // called, so no graphic is picked up for tinting.
        viewport ??= transform;
        if (viewport.GetComponent<RectMask>() == null) viewport.gameObject.AddComponent<RectMask>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The bar must be assigned before enabling and stay the same until disabling, since the
        // handler is removed from whichever bar is set then.
        verticalScrollbar?.onValueChanged.AddListener(OnBarChanged);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        verticalScrollbar?.onValueChanged.RemoveListener(OnBarChanged);
    }

    /// <summary>
    /// The setter syncs the bar silently, which ends the loop. This path does not raise the view's
    /// own event.
    /// </summary>
    private void OnBarChanged(float v) => verticalNormalizedPosition = v;

    /// <summary>1 shows the top of the content, 0 the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (content == null || viewport == null) return 1;
            var hidden = content.rect.height - viewport.rect.height;
            // Content 1000 high in a 600 viewport hides 400, so an offset of 100 gives 0.75.
            // Content that fits counts as being at the top.
            return hidden <= 0 ? 1 : 1 - Mathf.Clamp01(content.anchoredPosition.Y / hidden);
        }
        set
        {
            if (content == null || viewport == null) return;
            var hidden = MathF.Max(0, content.rect.height - viewport.rect.height);
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, (1 - Mathf.Clamp01(value)) * hidden);
            SyncBars();
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (content == null || viewport == null) return 0;
            var hidden = content.rect.width - viewport.rect.width;
            // Horizontal offsets run from 0 at the left to minus the hidden width, hence the sign
            // change.
            return hidden <= 0 ? 0 : Mathf.Clamp01(-content.anchoredPosition.X / hidden);
        }
        set
        {
            if (content == null || viewport == null) return;
            var hidden = MathF.Max(0, content.rect.width - viewport.rect.width);
            content.anchoredPosition = new Vector2(-Mathf.Clamp01(value) * hidden, content.anchoredPosition.Y);
        }
    }

    internal override bool handlesDrag => true;
    /// <summary>
    /// Pressing the view leaves its pressed flag and tint alone; only drags matter.
    /// </summary>
    internal override void PointerDown(Vector2 p) { }
    internal override void PointerUp(Vector2 p, bool over) { }

    internal override void Drag(Vector2 p, Vector2 delta) => ScrollBy(delta);

    /// <summary>
    /// A positive amount lowers the offset, moving towards the top of the content: 1 at sensitivity
    /// 60 moves it by 60.
    /// </summary>
    internal void Wheel(float amount) => ScrollBy(new Vector2(0, -amount * scrollSensitivity));

    private void ScrollBy(Vector2 delta)
    {
        if (content == null || viewport == null) return;
        var pos = content.anchoredPosition;
        if (vertical)
        {
            var hidden = MathF.Max(0, content.rect.height - viewport.rect.height);
            pos.Y = Mathf.Clamp(pos.Y + delta.Y, 0, hidden);
        }
        if (horizontal)
        {
            var hidden = MathF.Max(0, content.rect.width - viewport.rect.width);
            pos.X = Mathf.Clamp(pos.X + delta.X, -hidden, 0);
        }
        // At an edge, or when the content fits, clamping leaves the position as it was and no
        // event is raised.
        if (pos == content.anchoredPosition) return;
        content.anchoredPosition = pos;
        SyncBars();
        onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
    }

    /// <summary>Moves the content by exactly <paramref name="delta"/>, to show a part of it that lies outside the view.</summary>
    internal void Reveal(Vector2 delta)
    {
        // Unlike a drag, this is not clamped and ignores the horizontal and vertical switches, so
        // the caller must pass a delta that keeps the content in range.
        if (content == null || delta == Vector2.Zero) return;
        content.anchoredPosition += delta;
        SyncBars();
        onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
    }

    private void SyncBars()
    {
        verticalScrollbar?.SetValueWithoutNotify(verticalNormalizedPosition);
        // The handle shows the visible share: 600 of 1000 gives 0.6. Empty content is skipped to
        // avoid dividing by zero.
        if (verticalScrollbar != null && content != null && viewport != null && content.rect.height > 0)
            verticalScrollbar.size = Mathf.Clamp01(viewport.rect.height / content.rect.height);
    }
}
