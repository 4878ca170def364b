using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// A run in the real window, drawn frame after frame (the timer bar shrinks in every one), makes no garbage frame
/// after frame on the window's thread: neither the frame loop nor the renderer allocates once the start is over.
/// </summary>
// Starts the real executable under its own virtual X server.
[Collection(WholeProcess.Name)]
public sealed partial class WindowFrameAllocationProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-frame-garbage-" + Guid.NewGuid().ToString("N"));

    public WindowFrameAllocationProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [GeneratedRegex(@"bytes allocated per drawn frame after the first [0-9.]+ s, in (\d+) of (\d+) frames")]
    private static partial Regex ClosingLine();

    [SkippableFact]
    public void A_run_drawn_in_the_window_allocates_nothing_per_frame()
    {
        var result = VirtualScreen.Run("1280x1024", ["--window", "540x960", "--scene", "GameScene", "--no-pause-unfocused", "--exit-after", "4", "--data-dir", Path.Combine(_dir, "data")]);
        Assert.True(result.exitCode == 0, $"Exit code {result.exitCode}.\n{result.stdout}\n{result.stderr}");
        var line = ClosingLine().Match(result.stdout);
        Assert.True(line.Success, "No closing line with the frames' allocations.\n" + result.stdout);
        var allocating = int.Parse(line.Groups[1].Value, CultureInfo.InvariantCulture);
        var frames = int.Parse(line.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(frames >= 30, "Too few frames were drawn to tell.\n" + line.Value);
        // Work that ends now and then (a reply of the store arriving on a loaded machine) may allocate in a frame or two;
        // garbage made by the frame itself shows in every one.
        Assert.True(allocating * 10 <= frames, $"{allocating} of {frames} frames allocated.\n" + line.Value);
    }
}
