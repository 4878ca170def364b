using System.Runtime.InteropServices;
using Quorvel.Engine;

namespace Quorvel.Desktop.Input;

/// <summary>
/// Left-button presses and releases, and pointer motion, as the window system reports them. Polling the mouse
/// once a frame misses a tap that goes down and up within the frame (touchpads do that), and the polled position
/// stands still during a drag on some systems, so the events are watched as they arrive, through the window
/// library's event watch. Where that cannot be set up, <see cref="available"/>
/// is false and the caller polls instead.
/// </summary>
public sealed class SdlMouseEvents : IDisposable
{
    public readonly record struct Press(bool down, int x, int y);

    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, WindowEvent = 0x200;
    private int _windowEvents;
    private int _x, _y;
    private bool _moved;
    private const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFunction(IntPtr filter, IntPtr userdata);

    private readonly object _gate = new();
    private readonly Queue<Press> _presses = new();
    private readonly EventFilter? _filter; // kept alive while the watch is installed
    private readonly IntPtr _filterPtr;
    private readonly WatchFunction? _delWatch;

    public bool available { get; }

    public SdlMouseEvents()
    {
        try
        {
            if (!TryLoadSdl(out var lib)) return;
            AllowFocusClick(lib);
            if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add) ||
                !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del)) return;
            _filter = OnEvent;
            _filterPtr = Marshal.GetFunctionPointerForDelegate(_filter);
            _delWatch = Marshal.GetDelegateForFunctionPointer<WatchFunction>(del);
            Marshal.GetDelegateForFunctionPointer<WatchFunction>(add)(_filterPtr, IntPtr.Zero);
            available = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            Log.Warning($"Mouse presses are polled once a frame ({e.Message}).");
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    /// <summary>
    /// The window library drops a click that comes with the window's focus (on X11, one within a few milliseconds of
    /// it), so the click that brings the game to the front would do nothing; a player means it, so it counts.
    /// </summary>
    private static void AllowFocusClick(IntPtr lib)
    {
        if (!NativeLibrary.TryGetExport(lib, "SDL_SetHint", out var set)) return;
        Marshal.GetDelegateForFunctionPointer<SetHint>(set)("SDL_MOUSE_FOCUS_CLICKTHROUGH", "1");
    }

    internal static bool TryLoadSdl(out IntPtr lib)
    {
        // The window library has already loaded its bundled copy; loading it again by name returns the same one.
        var (name, rid) = OperatingSystem.IsWindows() ? ("SDL2.dll", "win-x64")
            : OperatingSystem.IsMacOS() ? ("libSDL2-2.0.0.dylib", "osx")
            : ("libSDL2-2.0.so.0", "linux-x64");
        foreach (var candidate in new[] { Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name), Path.Combine(AppContext.BaseDirectory, name), name })
            if (NativeLibrary.TryLoad(candidate, out lib)) return true;
        lib = IntPtr.Zero;
        return false;
    }

    private int OnEvent(IntPtr userdata, IntPtr ev)
    {
        try
        {
            // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
            var type = (uint)Marshal.ReadInt32(ev, 0);
            // Shown, exposed, resized, restored...: the window's pixels may be gone and must be drawn again.
            if (type == WindowEvent) { Interlocked.Exchange(ref _windowEvents, 1); return 1; }
            // SDL_MouseMotionEvent keeps x and y at the same offsets.
            if (type == MouseMotion)
            {
                lock (_gate) { _x = Marshal.ReadInt32(ev, 20); _y = Marshal.ReadInt32(ev, 24); _moved = true; }
                return 1;
            }
            if (type is MouseButtonDown or MouseButtonUp && Marshal.ReadByte(ev, 16) == LeftButton)
            {
                var p = new Press(type == MouseButtonDown, Marshal.ReadInt32(ev, 20), Marshal.ReadInt32(ev, 24));
                lock (_gate) _presses.Enqueue(p);
            }
        }
        catch (Exception) { /* nothing may escape into native code */ }
        return 1;
    }

    /// <summary>True once after the window system reported anything about the window since the last call.</summary>
    public bool TakeWindowEvent() => Interlocked.Exchange(ref _windowEvents, 0) != 0;

    /// <summary>Where the pointer last moved to in the window, once it has moved.</summary>
    public bool TryGetPosition(out int x, out int y)
    {
        lock (_gate) { x = _x; y = _y; return _moved; }
    }

    /// <summary>The next queued press or release; false when there is none.</summary>
    public bool TryPeek(out Press p) { lock (_gate) return _presses.TryPeek(out p); }

    public void Dequeue() { lock (_gate) _presses.TryDequeue(out _); }

    public void Clear() { lock (_gate) _presses.Clear(); }

    public void Dispose()
    {
        if (!available || _delWatch == null) return;
        try { _delWatch(_filterPtr, IntPtr.Zero); }
        catch (Exception e) when (e is EntryPointNotFoundException or MarshalDirectiveException) { }
    }
}
