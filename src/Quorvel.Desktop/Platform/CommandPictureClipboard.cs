using System.Diagnostics;
using Quorvel.Engine;

namespace Quorvel.Desktop.Platform;

/// <summary>
/// Pictures on the clipboard through the desktop's own tool: wl-copy on Wayland, xclip on X11, when installed.
/// Elsewhere there is none and a shared picture stays a file.
/// </summary>
public sealed class CommandPictureClipboard : Quorvel.Platform.IPictureClipboard
{
    public bool SetPng(string path)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(path)) return false;
        var psi = Tool();
        if (psi == null) return false;
        try
        {
            psi.UseShellExecute = false;
            psi.RedirectStandardInput = true;
            psi.RedirectStandardOutput = psi.RedirectStandardError = false;
            using var p = Process.Start(psi);
            if (p == null) return false;
            // The tool keeps serving the picture in the background once it has read it.
            using (var file = File.OpenRead(path)) file.CopyTo(p.StandardInput.BaseStream);
            p.StandardInput.Close();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Log.Warning($"The picture could not be put on the clipboard: {e.Message}");
            return false;
        }
    }

    private static ProcessStartInfo? Tool()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && OnPath("wl-copy") is { } wl)
            return new ProcessStartInfo(wl) { ArgumentList = { "--type", "image/png" } };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OnPath("xclip") is { } xclip)
            return new ProcessStartInfo(xclip) { ArgumentList = { "-selection", "clipboard", "-t", "image/png" } };
        return null;
    }

    private static string? OnPath(string program)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(d, program);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
