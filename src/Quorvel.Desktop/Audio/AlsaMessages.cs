using System.Runtime.InteropServices;
using Quorvel.Engine;

namespace Quorvel.Desktop.Audio;

/// <summary>
/// The Linux sound library prints its own error lines to the console while the sound library above it probes for
/// a device, eight of them on a machine with no sound card, before the game can say it plays silently. Its error
/// handler is replaced by one that only counts and keeps the last message's origin, for the game's own log line.
/// </summary>
public static class AlsaMessages
{
    // void handler(const char *file, int line, const char *function, int err, const char *fmt, ...): the variadic
    // tail is left unread, which the C calling conventions of the Linux targets allow.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int err, IntPtr fmt);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetErrorHandler(IntPtr handler);

    private static ErrorHandler? s_handler; // kept alive for as long as the library may call it
    private static int s_count;
    private static string? s_last;
    private static readonly object s_gate = new();

    /// <summary>Messages swallowed since the start.</summary>
    public static int count { get { lock (s_gate) return s_count; } }

    /// <summary>The library function that reported the last one, with its error number when it gave one; null when none came.</summary>
    public static string? last { get { lock (s_gate) return s_last; } }

    /// <summary>Installs the quiet handler; false where there is no such library (nothing to silence) or it cannot be set.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (s_handler != null) return true;
        try
        {
            // The same copy the sound library loads later by this name, so the handler applies to it.
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return false;
            var handler = new ErrorHandler(OnError);
            if (Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(set)(Marshal.GetFunctionPointerForDelegate(handler)) != 0) return false;
            s_handler = handler;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            Log.Warning($"The sound library's console messages cannot be silenced ({e.GetType().Name}).");
            return false;
        }
    }

    private static void OnError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt)
    {
        try
        {
            var where = (function != IntPtr.Zero ? Marshal.PtrToStringUTF8(function) : null) ?? "?";
            lock (s_gate)
            {
                s_count++;
                s_last = err != 0 ? $"{Log.Value(where, 80)} (error {Math.Abs(err)})" : Log.Value(where, 80);
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
