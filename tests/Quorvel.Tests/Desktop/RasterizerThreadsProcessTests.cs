using System.Text.RegularExpressions;
using Quorvel.Desktop.Platform;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The software rasteriser draws the window with a few threads rather than one per CPU, unless the player chose
/// a number; the count is the one the running process has, read from its own thread list.
/// </summary>
// Starts the real executable under its own virtual X server.
[Collection(WholeProcess.Name)]
public sealed partial class RasterizerThreadsProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-lp-" + Guid.NewGuid().ToString("N"));

    public RasterizerThreadsProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [GeneratedRegex(@"Software rasteriser: (\d+) drawing threads")]
    private static partial Regex ThreadsLine();

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("2")]
    public void The_software_rasteriser_draws_with_a_few_threads_or_the_players_number(string? playerValue)
    {
        Skip.If(playerValue == null && Environment.GetEnvironmentVariable(RasterizerThreads.Variable) != null,
            "LP_NUM_THREADS is set for the tests themselves, so the game's own choice cannot be seen.");
        var env = playerValue == null ? null : new Dictionary<string, string> { [RasterizerThreads.Variable] = playerValue };
        var result = VirtualScreen.Run("1280x1024", ["--window", "540x960", "--exit-after", "1", "--data-dir", Path.Combine(_dir, "data")], env);
        Assert.True(result.exitCode == 0, $"Exit code {result.exitCode}.\n{result.stdout}\n{result.stderr}");
        Skip.If(!result.stdout.Contains("llvmpipe", StringComparison.Ordinal), "The window is drawn by another OpenGL driver here.");

        var line = ThreadsLine().Match(result.stdout);
        Assert.True(line.Success, "No rasteriser thread count in the log.\n" + result.stdout);
        var expected = playerValue != null ? int.Parse(playerValue, System.Globalization.CultureInfo.InvariantCulture) : Math.Min(RasterizerThreads.Limit, Environment.ProcessorCount);
        Assert.Equal(expected, int.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }
}
