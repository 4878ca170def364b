using System.Numerics;

namespace Quorvel.Engine;

/// <summary>Key codes; their names ("A", "Return", "Backspace") are the names the game reads.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    Mouse0 = 323, Mouse1, Mouse2,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>
/// One frame's input, filled by the backend (or a test) before the frame and cleared after it.
/// Positions are canvas coordinates (1080 x 1920, y up).
/// </summary>
public sealed class InputState
{
    private readonly List<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly List<Touch> _touches = new();
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Keys that went down this frame, in the order they went down.</summary>
    public IReadOnlyList<KeyCode> keysDown => _down;
    public string inputString => _typed.ToString();

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerPressedThisFrame { get; private set; }
    public bool pointerReleasedThisFrame { get; private set; }
    public Vector2 pointerDelta { get; private set; }
    public float scrollDelta { get; private set; }

    public void KeyDown(KeyCode k)
    {
        _down.Add(k);
        _held.Add(k);
    }

    public void KeyUp(KeyCode k) => _held.Remove(k);

    /// <summary>A key the focus ring used: the rest of the frame does not see it go down.</summary>
    internal void Consume(KeyCode k)
    {
        if (_down.RemoveAll(d => d == k) == 0) return;
        var ch = k switch { KeyCode.Return => '\r', KeyCode.Space => ' ', KeyCode.Tab => '\t', _ => '\0' };
        if (ch == '\0') return;
        var at = _typed.ToString().IndexOf(ch, StringComparison.Ordinal);
        if (at >= 0) _typed.Remove(at, 1);
        if (k == KeyCode.Return && _typed.ToString().IndexOf('\n', StringComparison.Ordinal) is var n and >= 0) _typed.Remove(n, 1);
    }

    public void TypeText(string s) => _typed.Append(s);

    public void PointerMove(Vector2 p)
    {
        pointerDelta += p - pointerPosition;
        pointerPosition = p;
    }

    public void PointerDown(Vector2 p)
    {
        PointerMove(p);
        pointerHeld = true;
        pointerPressedThisFrame = true;
    }

    public void PointerUp(Vector2 p)
    {
        PointerMove(p);
        pointerHeld = false;
        pointerReleasedThisFrame = true;
    }

    public void Scroll(float amount) => scrollDelta += amount;

    /// <summary>A touch beyond the pointer (for multi-finger gestures); the pointer itself is touch 0.</summary>
    public void AddTouch(Touch t) => _touches.Add(t);

    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKey(KeyCode k) => _held.Contains(k);

    public int touchCount => _touches.Count + (pointerHeld || pointerReleasedThisFrame ? 1 : 0);

    public Touch GetTouch(int i)
    {
        var hasPointer = pointerHeld || pointerReleasedThisFrame;
        if (hasPointer && i == 0)
        {
            var phase = pointerPressedThisFrame ? TouchPhase.Began : pointerReleasedThisFrame ? TouchPhase.Ended
                : pointerDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            return new Touch(0, pointerPosition, pointerDelta, phase);
        }
        var idx = hasPointer ? i - 1 : i;
        if (idx < 0 || idx >= _touches.Count) throw new ArgumentOutOfRangeException(nameof(i));
        return _touches[idx];
    }

    internal void EndFrame()
    {
        _down.Clear();
        _typed.Clear();
        _touches.Clear();
        pointerPressedThisFrame = pointerReleasedThisFrame = false;
        pointerDelta = Vector2.Zero;
        scrollDelta = 0;
    }
}

/// <summary>Static access to this frame's input, as game code expects.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.input;
    public static IReadOnlyList<KeyCode> keysDown => S.keysDown;
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool anyKeyDown => S.keysDown.Count > 0 || S.pointerPressedThisFrame;

    /// <summary>The name of a key as the game compares it ("A", "Return").</summary>
    public static string KeyName(KeyCode k) => k.ToString();

    /// <summary>The platform's back key.</summary>
    public const KeyCode BackKey = KeyCode.Escape;
}
