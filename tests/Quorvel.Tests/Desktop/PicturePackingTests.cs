using Quorvel.Desktop.Rendering;

namespace Quorvel.Tests.Desktop;

/// <summary>Where the generated pictures go in the shared atlas: shelves that never overlap and leave the rest for glyphs.</summary>
public sealed class PicturePackingTests
{
    [Theory]
    // All on one shelf, side by side.
    [InlineData(new[] { 100, 60, 20 }, 200, 100)]
    // The third does not fit beside the first two: a second shelf, as high as it.
    [InlineData(new[] { 100, 80, 60 }, 200, 160)]
    // A small one goes back into the gap the first shelf still has.
    [InlineData(new[] { 100, 80, 60, 20 }, 200, 160)]
    // The pictures the renderer makes (boxes with their padding) in the square atlas.
    [InlineData(new[] { 262, 260, 134, 132, 70, 68, 38, 36, 22, 20, 14, 8 }, 1024, 282)]
    public void Pictures_sit_on_shelves_inside_the_width_without_overlapping(int[] boxes, int width, int expectedHeight)
    {
        var placed = ShapeTextures.Pack(boxes, width, 1024, out var used);

        Assert.Equal(expectedHeight, used);
        for (var i = 0; i < boxes.Length; i++)
        {
            var (x, y) = placed[i];
            Assert.InRange(x, 0, width - boxes[i]);
            Assert.InRange(y, 0, used - boxes[i]);
            for (var j = 0; j < i; j++)
            {
                var (u, v) = placed[j];
                var apart = x >= u + boxes[j] || u >= x + boxes[i] || y >= v + boxes[j] || v >= y + boxes[i];
                Assert.True(apart, $"box {i} at ({x},{y}) overlaps box {j} at ({u},{v})");
            }
        }
    }

    [Theory]
    [InlineData(new[] { 300 }, 200, 1024)]
    [InlineData(new[] { 100, 100 }, 100, 150)]
    public void Pictures_that_cannot_fit_are_refused(int[] boxes, int width, int height) =>
        Assert.Throws<InvalidOperationException>(() => ShapeTextures.Pack(boxes, width, height, out _));
}
