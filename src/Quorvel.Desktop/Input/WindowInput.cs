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

    public void Attach(GameWindow window)
    {
        window.TextInput += OnTextInput;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
    }

    public void Detach(GameWindow window)
    {
        window.TextInput -= OnTextInput;
        window.KeyDown -= OnKeyDown;
        window.KeyUp -= OnKeyUp;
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

    /// <summary>Reads the mouse into the engine's pointer, mapping window pixels back through the letterbox.</summary>
    public void PollMouse(InputState input, Letterbox box, Point clientSize, bool deliver)
    {
        var m = Mouse.GetState();
        if (!_mouseSeen) { _lastMouse = m; _mouseSeen = true; }
        if (deliver)
        {
            var p = box.ToCanvas(m.X, m.Y);
            var inside = m.X >= 0 && m.Y >= 0 && m.X < clientSize.X && m.Y < clientSize.Y;
            var wasDown = _lastMouse.LeftButton == ButtonState.Pressed;
            var isDown = m.LeftButton == ButtonState.Pressed;
            if (isDown && !wasDown && inside) input.PointerDown(p);
            else if (!isDown && wasDown && input.pointerHeld) input.PointerUp(p);
            else if (m.X != _lastMouse.X || m.Y != _lastMouse.Y) input.PointerMove(p);
            var wheel = m.ScrollWheelValue - _lastMouse.ScrollWheelValue;
            if (wheel != 0 && inside) input.Scroll(wheel / 120f);
        }
        else if (input.pointerHeld)
        {
            input.PointerUp(input.pointerPosition);
        }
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
