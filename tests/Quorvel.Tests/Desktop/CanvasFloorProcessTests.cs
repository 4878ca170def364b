using System.Globalization;
using StbImageSharp;
using Quorvel.UI;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The scene's backdrop is cleared rather than drawn when the canvas fills the window, and drawn inside the bars
/// when it does not; either way the window shows the backdrop's colour at the canvas's edge and the bar colour
/// around it.
/// </summary>
// Starts the real executable under its own virtual X server.
[Collection(WholeProcess.Name)]
public sealed class CanvasFloorProcessTests : IDisposable
{
    private static readonly (byte r, byte g, byte b) Bars = (8, 9, 13);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-floor-" + Guid.NewGuid().ToString("N"));

    public CanvasFloorProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableTheory]
    [InlineData("540x960", null)]
    [InlineData("540x960", "GameScene")]
    [InlineData("900x500", null)]
    [InlineData("900x500", "GameScene")]
    public void The_window_shows_the_backdrop_colour_at_the_canvas_edge_and_bars_around_it(string window, string? scene)
    {
        Skip.If(DesktopProcess.FindOnPath("import") == null, "ImageMagick's import is not installed: the window cannot be captured.");
        var shot = Path.Combine(_dir, "window.png");
        string[] args = ["--window", window, "--exit-after", "3", "--data-dir", Path.Combine(_dir, "data"), "--no-pause-unfocused"];
        if (scene != null) args = [.. args, "--scene", scene];
        var result = VirtualScreen.Run("1280x1024", args, new Dictionary<string, string> { ["SHOT"] = shot },
            "sleep 2; import -window \"$WINDOW\" \"$SHOT\"");
        Assert.True(result.exitCode == 0, $"Exit code {result.exitCode}.\n{result.stdout}\n{result.stderr}");
        Assert.True(File.Exists(shot), "The window was not captured.\n" + result.stdout + result.stderr);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var parts = window.Split('x');
        Assert.Equal((int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture)), (image.Width, image.Height));
        // The run has a landscape arrangement, so a wide window gets a canvas of its shape; the menu stays portrait.
        var canvas = Quorvel.Engine.CanvasShapes.For(image.Width, image.Height, landscapeArranged: scene == "GameScene");
        var box = Quorvel.Desktop.Rendering.Letterbox.Fit(image.Width, image.Height, canvas.width, canvas.height);
        var backdrop = Theme.Backgrounds[0].color;
        var expected = ((byte)MathF.Round(backdrop.r * 255), (byte)MathF.Round(backdrop.g * 255), (byte)MathF.Round(backdrop.b * 255));
        // Half-way down the canvas's left edge nothing lies over the backdrop on these screens.
        AssertNear(expected, Pixel(image, box.x + 1, box.y + box.height / 2), "the canvas's edge");
        if (box.x > 0) AssertNear(Bars, Pixel(image, box.x / 2, image.Height / 2), "the bar beside the canvas");
    }

    private static (byte r, byte g, byte b) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    private static void AssertNear((byte r, byte g, byte b) expected, (byte r, byte g, byte b) actual, string where) =>
        Assert.True(Math.Abs(expected.r - actual.r) <= 1 && Math.Abs(expected.g - actual.g) <= 1 && Math.Abs(expected.b - actual.b) <= 1,
            $"At {where}: {actual}, expected {expected}.");
}
