using System.Runtime;

namespace Quorvel.Desktop;

/// <summary>
/// Records which methods the runtime had to compile from the process's start to the first frame, so that the next
/// start compiles them on another core ahead of the threads that need them (the runtime's multicore JIT). Most of
/// what a start compiles is generic code over the game's own types, which cannot be precompiled into the
/// executables. The record is a cache, one per start scene in the user's cache folder: missing, unreadable or
/// stale (another build), it is simply made again.
/// </summary>
public static class StartProfile
{
    private static bool s_recording;

    /// <summary>The cache folder: XDG_CACHE_HOME (or ~/.cache) on Linux, the local application data elsewhere; null when there is none.</summary>
    public static string? Folder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Quorvel", "cache");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quorvel");
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) ? null : Path.Combine(home, ".cache", "quorvel");
    }

    /// <summary>The record's file name for a start scene; null for a name that is not plain letters and digits.</summary>
    public static string? FileFor(string? scene)
    {
        scene ??= "default";
        if (scene.Length is 0 or > 64 || !scene.All(char.IsAsciiLetterOrDigit)) return null;
        return $"start-{scene}.jitprofile";
    }

    /// <summary>Uses the last record of this start, if any, and records this one. Call first thing in the process.</summary>
    public static void Begin(string? scene)
    {
        if (FileFor(scene) is not { } file || Folder() is not { } folder) return;
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(file);
            s_recording = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A start without the record is only slower.
        }
    }

    /// <summary>Ends the record (the first frame is on the screen): what runs after it does not hold up a start.</summary>
    public static void End()
    {
        if (!s_recording) return;
        s_recording = false;
        ProfileOptimization.StartProfile(null);
    }
}
