using StbImageSharp;

namespace Quorvel.Tests.Desktop;

/// <summary>The real window, run as a player would start it, under a virtual X server where there is no display.</summary>
// Starts the real executable: seconds of several cores, and xvfb-run's pick of a free display races.
[Collection(WholeProcess.Name)]
public sealed class WindowSmokeTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTest() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void The_window_draws_the_start_scene_and_saves_a_screenshot()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var data = Path.Combine(_dir, "data");
        var result = RunWindow(["--screenshot", shot, "--exit-after", "2", "--data-dir", data]);

        Assert.False(result.timedOut, "The window did not close by itself.\n" + result.stdout + result.stderr);
        Assert.True(result.exitCode == 0, $"Exit code {result.exitCode}.\n{result.stdout}\n{result.stderr}");
        Assert.True(File.Exists(shot), "No screenshot was written.\n" + result.stdout + result.stderr);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(1080, image.Width);
        Assert.Equal(1920, image.Height);
        var (distinct, spread) = Variety(image.Data);
        // A blank, cleared or single-colour canvas has one or two colours; a drawn screen with text has many.
        Assert.True(distinct >= 16, $"Only {distinct} distinct colours: the canvas looks blank.");
        Assert.True(spread > 6, $"Brightness spread {spread:F1}: the canvas looks blank.");

        var log = Path.Combine(data, "quorvel.log");
        Assert.True(File.Exists(log), "No quorvel.log in the data folder.");
        Assert.Contains("Screenshot saved", File.ReadAllText(log));
    }

    [SkippableFact]
    public void A_wide_window_still_renders_the_full_portrait_canvas()
    {
        // The window is letterboxed (pillarboxed here); the canvas behind it keeps its portrait size.
        var shot = Path.Combine(_dir, "wide.png");
        var result = RunWindow(["--window", "900x500", "--screenshot", shot, "--exit-after", "1", "--data-dir", Path.Combine(_dir, "data")]);
        Assert.True(result.exitCode == 0, $"Exit code {result.exitCode}.\n{result.stdout}\n{result.stderr}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        Assert.True(Variety(image.Data).distinct >= 16);
    }

    private static DesktopProcess.Result RunWindow(string[] args)
    {
        var dll = DesktopProcess.DllPath();
        var dotnet = DesktopProcess.DotnetHost();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return DesktopProcess.Run(dotnet, [dll, .. args], TimeSpan.FromSeconds(90));
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "No X server: DISPLAY is not set and xvfb-run is not installed, so the window cannot be opened here.");
        return DesktopProcess.Run(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", dotnet, dll, .. args], TimeSpan.FromSeconds(90));
    }

    /// <summary>Distinct colours (quantised to 5 bits a channel) and the standard deviation of brightness.</summary>
    private static (int distinct, double spread) Variety(byte[] rgba)
    {
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        var n = rgba.Length / 4;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            colours.Add((rgba[i] >> 3) << 10 | (rgba[i + 1] >> 3) << 5 | rgba[i + 2] >> 3);
            var y = 0.299 * rgba[i] + 0.587 * rgba[i + 1] + 0.114 * rgba[i + 2];
            sum += y; sumSq += y * y;
        }
        var mean = sum / n;
        return (colours.Count, Math.Sqrt(Math.Max(0, sumSq / n - mean * mean)));
    }
}
