using StbImageSharp;

namespace Quorvel.Tests.Desktop;

/// <summary>The shipped executable has no culture data: its graphs must label themselves without any.</summary>
[Collection(WholeProcess.Name)]
public sealed class GraphLabelsProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-graphs-" + Guid.NewGuid().ToString("N"));

    public GraphLabelsProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void The_statistics_graphs_are_labelled_in_invariant_globalization_mode()
    {
        var shot = Path.Combine(_dir, "stats.png");
        var data = Path.Combine(_dir, "data");
        string[] args = ["--data-dir", data, "--scene", "MainMenu", "--script", "wait 1; click LOAD_STATS_PANEL_BUTTON; wait 1; drag StatsView 0 950; wait 1", "--shape", "portrait", "--screenshot", shot, "--exit-after", "5"];
        var env = new Dictionary<string, string> { ["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1" };
        var dll = DesktopProcess.DllPath();
        var dotnet = DesktopProcess.DotnetHost();
        DesktopProcess.Result result;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            result = DesktopProcess.Run(dotnet, [dll, .. args], TimeSpan.FromSeconds(90), env);
        else
        {
            var xvfb = DesktopProcess.FindOnPath("xvfb-run");
            Skip.If(xvfb == null, "No X server: DISPLAY is not set and xvfb-run is not installed.");
            result = DesktopProcess.Run(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", dotnet, dll, .. args], TimeSpan.FromSeconds(90), env);
        }
        Assert.True(result.exitCode == 0 && File.Exists(shot), $"Exit code {result.exitCode}.\n{result.stdout}\n{result.stderr}");
        var log = File.ReadAllText(Path.Combine(data, "quorvel.log"));
        Assert.DoesNotContain("Reading the last runs failed", log);
        Assert.DoesNotContain("[Error]", log);

        // The portrait layout is pinned: the places probed below are its own, whatever shape the screen gives the window.
        // The value labels of the first graph, left of its plot: grey text on the white card (scrolled past the totals of every run).
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var inked = 0;
        for (var y = 1060; y < 1420; y++)
            for (var x = 85; x < 230; x++)
            {
                var i = (y * image.Width + x) * 4;
                if (0.299 * image.Data[i] + 0.587 * image.Data[i + 1] + 0.114 * image.Data[i + 2] < 160) inked++;
            }
        Assert.True(inked > 200, $"Only {inked} text pixels where the value labels go.");
    }
}
