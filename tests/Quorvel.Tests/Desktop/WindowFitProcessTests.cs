using Quorvel.Desktop;

namespace Quorvel.Tests.Desktop;

/// <summary>The real window on screens of known sizes: the size it opens at, and the size it remembers.</summary>
public sealed class WindowFitProcessTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "quorvel-fit-" + Guid.NewGuid().ToString("N"));

    public WindowFitProcessTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Log => File.ReadAllText(Path.Combine(_data, "quorvel.log"));

    // A script acts on the window once it shows; the game stays long enough for that under a loaded machine.
    private DesktopProcess.Result Start(string screen, string? script = null, params string[] extra)
    {
        var r = VirtualScreen.Run(screen, ["--data-dir", _data, "--exit-after", script == null ? "1" : "12", .. extra], script: script);
        Assert.False(r.timedOut, "The window did not close by itself.\n" + r.stdout + r.stderr);
        Assert.True(r.exitCode == 0, $"Exit code {r.exitCode}.\n{r.stdout}\n{r.stderr}");
        return r;
    }

    [SkippableTheory]
    // A landscape screen opens a landscape window.
    [InlineData("1366x768", null, "1280x720")]
    [InlineData("1920x1080", null, "1280x720")]
    [InlineData("768x1366", null, "540x960")]
    // Remembered on a bigger display: shrunk to this one.
    [InlineData("1366x768", """{"window": {"width": 1000, "height": 1800}}""", "400x720")]
    [InlineData("1920x1080", """{"window": {"width": 480, "height": 860}}""", "480x860")]
    [InlineData("1366x768", "540x960 please", "1280x720")]
    public void The_window_opens_at_the_size_that_fits_the_screen(string screen, string? settings, string opened)
    {
        if (settings != null) File.WriteAllText(DesktopSettings.PathIn(_data), settings);
        Start(screen);
        Assert.Contains($"Window {opened},", Log);
        if (settings == "540x960 please") Assert.Contains($"{DesktopSettings.FileName} is damaged", Log);
    }

    [SkippableFact]
    public void An_explicit_window_size_wins_over_the_screen_and_the_remembered_size()
    {
        File.WriteAllText(DesktopSettings.PathIn(_data), """{"window": {"width": 300, "height": 560}}""");
        Start("1366x768", null, "--window", "900x500");
        Assert.Contains("Window 900x500,", Log);
    }

    [SkippableFact]
    public void The_size_the_player_gives_the_window_is_used_at_the_next_start()
    {
        Start("1366x768", "sleep 1.5; xdotool windowsize $WINDOW 300 560");
        Assert.Contains("Window size 300x560 remembered", Log);
        Assert.Equal(new WindowSize(300, 560), DesktopSettings.ReadWindowSize(_data));

        Start("1366x768");
        Assert.Contains("Window 300x560,", Log);
        // Opened at it and not resized: nothing new to remember.
        Assert.Equal(1, Log.Split("remembered for the next start").Length - 1);
    }

    [SkippableFact]
    public void The_window_says_how_small_it_may_be_made()
    {
        Skip.If(DesktopProcess.FindOnPath("xprop") == null, "xprop is not installed");
        var r = Start("1366x768", "sleep 1; xprop -id $WINDOW WM_NORMAL_HINTS");
        Assert.Contains("minimum size: 270 by 480", r.stdout);
    }

    [SkippableFact]
    public void Without_a_sound_device_the_console_shows_no_sound_library_errors()
    {
        // Forcing the Linux sound backend makes it probe a card; on a machine without one it fails, as a player's would.
        var r = VirtualScreen.Run("1366x768", ["--data-dir", _data, "--exit-after", "1"], new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "alsa" });
        Assert.True(r.exitCode == 0, $"Exit code {r.exitCode}.\n{r.stdout}\n{r.stderr}");
        Assert.DoesNotContain("ALSA lib", r.stderr + r.stdout);
        Assert.DoesNotContain("see console output", r.stdout);
    }
}
