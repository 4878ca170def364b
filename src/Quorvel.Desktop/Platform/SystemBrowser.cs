using System.Diagnostics;
using Quorvel.Engine;

namespace Quorvel.Desktop.Platform;

/// <summary>Opens links in the user's browser. The link is passed as one argument, never through a shell command line.</summary>
public static class SystemBrowser
{
    /// <summary>True when a browser (or the system's opener) was started for the link.</summary>
    public static bool Open(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows())
            psi = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
        }
        try
        {
            using var p = Process.Start(psi);
            return p != null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open a browser for {Log.Value(url)}: {Log.Value(e.Message)}");
            return false;
        }
    }
}
