using System.Runtime.InteropServices;
using Quorvel.Engine;

namespace Quorvel.Desktop.Platform;

/// <summary>
/// The few window-library calls the framework does not expose: the part of the display that windows may use
/// (without panels and task bars), the window's minimum size and whether it is maximised. Each is looked up in the
/// copy the framework has loaded; where one is missing the caller gets "unknown" and carries on.
/// </summary>
public static class SdlWindowCalls
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Rect { public int x, y, w, h; }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int DisplayIndexFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int UsableBoundsFn(int displayIndex, out Rect rect);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetMinimumSizeFn(IntPtr window, int w, int h);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate uint WindowFlagsFn(IntPtr window);

    private const uint MaximizedFlag = 0x80;

    private static IntPtr s_lib;
    private static bool s_tried;

    /// <summary>The usable area of the display the window is on, or null when the library cannot tell.</summary>
    public static WindowSize? UsableArea(IntPtr window)
    {
        try
        {
            if (Export<UsableBoundsFn>("SDL_GetDisplayUsableBounds") is not { } bounds) return null;
            var index = window != IntPtr.Zero && Export<DisplayIndexFn>("SDL_GetWindowDisplayIndex") is { } displayOf ? displayOf(window) : 0;
            if (index < 0) index = 0;
            if (bounds(index, out var r) != 0 || r.w <= 0 || r.h <= 0) return null;
            return new WindowSize(r.w, r.h);
        }
        catch (Exception e) when (e is MarshalDirectiveException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The display's usable area is unknown ({e.GetType().Name}).");
            return null;
        }
    }

    public static void SetMinimumSize(IntPtr window, WindowSize size)
    {
        if (window == IntPtr.Zero) return;
        try { Export<SetMinimumSizeFn>("SDL_SetWindowMinimumSize")?.Invoke(window, size.width, size.height); }
        catch (Exception e) when (e is MarshalDirectiveException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The window has no minimum size ({e.GetType().Name}).");
        }
    }

    /// <summary>True when the window manager has maximised the window; false when not, or unknown.</summary>
    public static bool IsMaximized(IntPtr window)
    {
        if (window == IntPtr.Zero) return false;
        try { return Export<WindowFlagsFn>("SDL_GetWindowFlags") is { } flags && (flags(window) & MaximizedFlag) != 0; }
        catch (Exception e) when (e is MarshalDirectiveException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    private static T? Export<T>(string name) where T : Delegate
    {
        if (!s_tried)
        {
            s_tried = true;
            if (!Input.SdlMouseEvents.TryLoadSdl(out s_lib)) Log.Warning("The window library could not be found for display queries.");
        }
        return s_lib != IntPtr.Zero && NativeLibrary.TryGetExport(s_lib, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;
    }
}
