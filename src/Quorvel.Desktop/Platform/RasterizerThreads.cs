using System.Globalization;
using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Platform;

/// <summary>
/// The software OpenGL rasteriser (in VMs, remote desktops, machines without a graphics driver) starts one
/// drawing thread per CPU and wakes and joins them all every frame. A window of this game keeps a few of them
/// busy at most; on a machine with many CPUs the rest cost more CPU than the pixels they fill (about a fifth of a
/// frame's CPU with 15 CPUs, the frame rate unchanged up to a 1080 x 1920 window with 3 threads). The limit must be
/// in the process's environment before the driver is loaded; one the player set is kept. Other drivers ignore it.
/// </summary>
public static class RasterizerThreads
{
    public const string Variable = "LP_NUM_THREADS";
    public const int Limit = 4;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetEnvFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    /// <summary>
    /// The number to ask for, or null to keep the player's. Never more than the CPUs the process may use: the
    /// driver counts the machine's, which can be many more than a container or a CPU quota gives it.
    /// </summary>
    public static int? Wanted(string? playerValue, int processorCount) =>
        playerValue == null ? Math.Clamp(processorCount, 1, Limit) : null;

    /// <summary>Puts the limit into the process's environment; call before the window opens.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (Wanted(Environment.GetEnvironmentVariable(Variable), Environment.ProcessorCount) is not { } n) return;
        // The runtime's own environment setter does not reach the C library, which the driver reads.
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) && !NativeLibrary.TryLoad("libc", out libc)) return;
        if (!NativeLibrary.TryGetExport(libc, "setenv", out var fn)) return;
        Marshal.GetDelegateForFunctionPointer<SetEnvFn>(fn)(Variable, n.ToString(CultureInfo.InvariantCulture), 0);
    }

    /// <summary>The software rasteriser's drawing threads in this process (0 with another driver); null where that cannot be read.</summary>
    public static int? Running()
    {
        try
        {
            var count = 0;
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) count++;
            return count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
