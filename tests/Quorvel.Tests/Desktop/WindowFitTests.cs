using Quorvel.Desktop;

namespace Quorvel.Tests.Desktop;

/// <summary>The first window's size from the display's usable area and the size the player last gave it.</summary>
public sealed class WindowFitTests
{
    [Theory]
    // A tall display: the 540 x 960 default would not fit, so the largest 9:16 that does (with room for a title bar).
    [InlineData(800, 1280, 540, 960)]
    [InlineData(768, 1000, 531, 944)]
    // Narrow but tall: the width decides.
    [InlineData(376, 1200, 360, 640)]
    public void On_a_tall_display_the_window_is_the_largest_portrait_that_fits(int usableW, int usableH, int w, int h)
    {
        var size = WindowFit.Choose(usableW, usableH, null);
        Assert.Equal(new WindowSize(w, h), size);
        Assert.True(size.width + WindowFit.DecorationWidth <= usableW && size.height + WindowFit.DecorationHeight <= usableH);
        Assert.Equal(9 * size.height, 16 * size.width);
    }

    [Theory]
    // A small laptop: 1280 x 720 fits beside the decorations.
    [InlineData(1366, 768, 1280, 720)]
    // The same laptop with a desktop panel taking 27 pixels: the largest 16:9 under it.
    [InlineData(1366, 741, 1232, 693)]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1920, 1040, 1280, 720)]
    // Never above the first landscape size, however large the display.
    [InlineData(3840, 2160, 1280, 720)]
    // An old 4:3 screen and a square one: the width decides.
    [InlineData(1024, 768, 1008, 567)]
    [InlineData(1000, 999, 976, 549)]
    public void On_a_wide_display_the_window_opens_landscape_at_a_size_that_fits(int usableW, int usableH, int w, int h)
    {
        var size = WindowFit.Choose(usableW, usableH, null);
        Assert.Equal(new WindowSize(w, h), size);
        Assert.True(size.width + WindowFit.DecorationWidth <= usableW && size.height + WindowFit.DecorationHeight <= usableH);
        Assert.Equal(9 * size.width, 16 * size.height);
    }

    [Fact]
    public void With_the_display_unknown_the_window_is_the_portrait_default() =>
        Assert.Equal(new WindowSize(540, 960), WindowFit.Choose(0, 0, null));

    [Theory]
    // The player's size is kept when it fits, whatever its shape.
    [InlineData(1920, 1080, 300, 560, 300, 560)]
    [InlineData(1920, 1080, 700, 500, 700, 500)]
    [InlineData(1920, 1080, 720, 1000, 720, 1000)]
    // Chosen on a big display, opened on the small one: shrunk as a whole to fit.
    [InlineData(1366, 768, 1000, 1800, 400, 720)]
    [InlineData(1366, 768, 540, 960, 405, 720)]
    // Below the minimum: raised to it, also when shrinking took it there.
    [InlineData(1024, 768, 1800, 600, 1008, 480)]
    [InlineData(1920, 1080, 150, 150, 270, 480)]
    // The display is unknown: taken as it is.
    [InlineData(0, 0, 700, 900, 700, 900)]
    public void A_remembered_size_wins_but_is_shrunk_to_the_display(int usableW, int usableH, int rw, int rh, int w, int h)
    {
        Assert.Equal(new WindowSize(w, h), WindowFit.Choose(usableW, usableH, new WindowSize(rw, rh)));
    }

    [Theory]
    [InlineData(1920, 1080, 270, 480)]
    [InlineData(1366, 768, 270, 480)]
    // A display too small for the usual minimum gets one that still fits.
    [InlineData(800, 480, 243, 432)]
    [InlineData(0, 0, 270, 480)]
    public void The_minimum_size_fits_the_display(int usableW, int usableH, int w, int h)
    {
        Assert.Equal(new WindowSize(w, h), WindowFit.MinimumFor(usableW, usableH));
        var first = WindowFit.Choose(usableW, usableH, null);
        Assert.True(first.width >= w && first.height >= h, $"first window {first} is below the minimum");
    }
}
