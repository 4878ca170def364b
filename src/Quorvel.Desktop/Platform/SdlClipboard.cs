using System.Runtime.InteropServices;
using System.Text;
using Quorvel.Engine;
using Quorvel.Platform;

namespace Quorvel.Desktop.Platform;

/// <summary>The system clipboard through SDL, which the window already runs on. Found by name at the first copy,
/// so a machine whose SDL cannot be found keeps the copy in the game instead of failing.</summary>
public sealed class SdlClipboard : IClipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetClipboardText(IntPtr utf8);

    private static readonly string[] s_names = ["SDL2", "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "libSDL2.dylib"];
    private SetClipboardText? _set;
    private bool _looked;
    private readonly MemoryClipboard _fallback = new();

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _fallback.SetText(text);
        var set = Find();
        if (set == null) return false;
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        var buffer = Marshal.AllocHGlobal(bytes.Length);
        try
        {
            Marshal.Copy(bytes, 0, buffer, bytes.Length);
            // SDL answers 0 on success.
            return set(buffer) == 0;
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }

    private SetClipboardText? Find()
    {
        if (_looked) return _set;
        _looked = true;
        foreach (var name in s_names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlClipboard).Assembly, null, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_SetClipboardText", out var f))
                return _set = Marshal.GetDelegateForFunctionPointer<SetClipboardText>(f);
        }
        Log.Warning("SDL was not found, so copied text stays inside the game.");
        return null;
    }
}
