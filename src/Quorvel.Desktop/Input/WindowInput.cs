using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Quorvel.Desktop.Rendering;
using Quorvel.Engine;

namespace Quorvel.Desktop.Input;

/// <summary>
/// Keyboard events from the window, queued as they arrive and handed to the engine once per frame, in order.
/// Polling the keyboard would miss keys that go down and up within one frame, which fast typists do.
/// Typed characters come from the window's text event (so the keyboard layout is honoured); commands and
/// every key that went down come from its key events, so the game's scan of keys sees letters in order too.
/// </summary>
public sealed class WindowInput
{
    private enum Kind { Down, Up, Text }
    private readonly record struct Event(Kind kind, KeyCode key, char ch);

    private readonly object _gate = new();
    private readonly List<Event> _queue = new();
    private readonly List<Event> _draining = new();
    private MouseState _lastMouse;
    private bool _mouseSeen;

    /// <summary>Raised while draining for each key that went down, before the engine sees it (F11 and the like).</summary>
    public event Action<KeyCode>? keyPressed;

    private SdlMouseEvents? _buttons;

    public void Attach(GameWindow window)
    {
        _buttons ??= new SdlMouseEvents();
        window.TextInput += OnTextInput;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
    }

    /// <summary>
    /// Whether the window must be drawn again whatever the game shows: the window system said something about it
    /// (exposed, resized, shown) since the last call, or such news cannot be watched for at all.
    /// </summary>
    public bool WindowNeedsRedraw() => _buttons is not { available: true } b || b.TakeWindowEvent();

    public void Detach(GameWindow window)
    {
        window.TextInput -= OnTextInput;
        window.KeyDown -= OnKeyDown;
        window.KeyUp -= OnKeyUp;
        _buttons?.Dispose();
        _buttons = null;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Control characters (backspace, return, escape) also arrive here; they are commands, taken from the key events.
        if (char.IsControl(e.Character)) return;
        lock (_gate) _queue.Add(new Event(Kind.Text, KeyCode.None, e.Character));
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var k = Map(e.Key);
        if (k != KeyCode.None) lock (_gate) _queue.Add(new Event(Kind.Down, k, '\0'));
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        var k = Map(e.Key);
        if (k != KeyCode.None) lock (_gate) _queue.Add(new Event(Kind.Up, k, '\0'));
    }

    /// <summary>Moves this frame's keyboard events into the engine's input; with <paramref name="deliver"/> false they are dropped.</summary>
    public void DrainKeyboard(InputState input, bool deliver)
    {
        lock (_gate)
        {
            _draining.AddRange(_queue);
            _queue.Clear();
        }
        foreach (var e in _draining)
        {
            switch (e.kind)
            {
                case Kind.Down:
                    try { keyPressed?.Invoke(e.key); } catch (Exception ex) { Log.Exception(ex, "a window key command"); }
                    if (deliver) input.KeyDown(e.key);
                    break;
                case Kind.Up:
                    input.KeyUp(e.key); // always, so no key stays held while paused
                    break;
                case Kind.Text:
                    if (deliver) input.TypeText(e.ch.ToString());
                    break;
            }
        }
        _draining.Clear();
    }

    /// <summary>
    /// Reads the mouse into the engine's pointer, mapping window pixels back through the letterbox. Presses come from
    /// the watched button events when there are any (at most one press and its release a frame, so a double click
    /// within one frame is spread over two); movement and the wheel are read once a frame.
    /// </summary>
    public void PollMouse(InputState input, Letterbox box, Point clientSize, Point windowSize, bool deliver)
    {
        var m = Mouse.GetState();
        if (!_mouseSeen) { _lastMouse = m; _mouseSeen = true; }
        // Window events are in window units, which differ from back-buffer pixels on high-density screens.
        var sx = windowSize.X > 0 ? clientSize.X / (float)windowSize.X : 1f;
        var sy = windowSize.Y > 0 ? clientSize.Y / (float)windowSize.Y : 1f;
        bool Inside(float x, float y) => x >= 0 && y >= 0 && x < clientSize.X && y < clientSize.Y;

        if (!deliver)
        {
            _buttons?.Clear();
            if (input.pointerHeld) input.PointerUp(input.pointerPosition);
            _lastMouse = m;
            return;
        }

        if (_buttons is { available: true } b)
        {
            var pressedNow = false;
            while (b.TryPeek(out var e))
            {
                var (x, y) = (e.x * sx, e.y * sy);
                if (e.down)
                {
                    if (pressedNow) break; // a second press waits for the next frame
                    b.Dequeue();
                    if (!Inside(x, y) || input.pointerHeld) continue;
                    input.PointerDown(box.ToCanvas(x, y));
                    pressedNow = true;
                }
                else
                {
                    b.Dequeue();
                    if (input.pointerHeld) input.PointerUp(box.ToCanvas(x, y));
                }
            }
            // Motion as the window system reported it; the polled state can lag behind while a button is held.
            var (mx, my) = b.TryGetPosition(out var ex, out var ey) ? (ex, ey) : (m.X, m.Y);
            var p = box.ToCanvas(mx * sx, my * sy);
            if (input.pointerPosition != p) input.PointerMove(p);
        }
        else
        {
            var p = box.ToCanvas(m.X * sx, m.Y * sy);
            var wasDown = _lastMouse.LeftButton == ButtonState.Pressed;
            var isDown = m.LeftButton == ButtonState.Pressed;
            if (isDown && !wasDown && Inside(m.X * sx, m.Y * sy)) input.PointerDown(p);
            else if (!isDown && wasDown && input.pointerHeld) input.PointerUp(p);
            else if (m.X != _lastMouse.X || m.Y != _lastMouse.Y) input.PointerMove(p);
        }
        var wheel = m.ScrollWheelValue - _lastMouse.ScrollWheelValue;
        if (wheel != 0 && Inside(m.X * sx, m.Y * sy)) input.Scroll(wheel / 120f);
        _lastMouse = m;
    }

    public static KeyCode Map(Keys k)
    {
        if (k is >= Keys.A and <= Keys.Z) return KeyCode.A + (k - Keys.A);
        if (k is >= Keys.D0 and <= Keys.D9) return KeyCode.Alpha0 + (k - Keys.D0);
        if (k is >= Keys.F1 and <= Keys.F12) return KeyCode.F1 + (k - Keys.F1);
        return k switch
        {
            Keys.Enter => KeyCode.Return,
            Keys.Back => KeyCode.Backspace,
            Keys.Tab => KeyCode.Tab,
            Keys.Escape => KeyCode.Escape,
            Keys.Space => KeyCode.Space,
            Keys.Delete => KeyCode.Delete,
            Keys.Up => KeyCode.UpArrow,
            Keys.Down => KeyCode.DownArrow,
            Keys.Left => KeyCode.LeftArrow,
            Keys.Right => KeyCode.RightArrow,
            Keys.LeftShift => KeyCode.LeftShift,
            Keys.RightShift => KeyCode.RightShift,
            Keys.LeftControl => KeyCode.LeftControl,
            Keys.RightControl => KeyCode.RightControl,
            Keys.LeftAlt => KeyCode.LeftAlt,
            Keys.RightAlt => KeyCode.RightAlt,
            _ => KeyCode.None,
        };
    }
}
