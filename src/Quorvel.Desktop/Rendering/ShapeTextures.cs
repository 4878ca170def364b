using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quorvel.Desktop.Rendering;

/// <summary>A rectangle of the atlas in texture coordinates (v runs down the texture).</summary>
public readonly record struct AtlasRegion(float u0, float v0, float u1, float v1)
{
    /// <summary>A point of the region given in the region's own 0..1 coordinates.</summary>
    public float U(float u) => u0 + (u1 - u0) * u;
    public float V(float v) => v0 + (v1 - v0) * v;
}

/// <summary>
/// One atlas texture for everything the renderer draws: along its top, pictures generated at start-up (a white
/// block, rounded-corner tiles of several radii and circles of several sizes, white with premultiplied alpha so
/// that vertex colours tint them); below them, the glyphs of every font face. One texture lets a whole screen go
/// out in a few draw calls. Several sizes keep edges smooth: the renderer picks the smallest one at least as large
/// as what it draws, so it never shrinks a picture much.
/// </summary>
public sealed class ShapeTextures : IDisposable
{
    // The pictures fill two shelves of this width (a shelf as high as its first, biggest picture); the rows below
    // them hold the glyphs of a few screens' sizes. A square of 1024 costs half the memory of a single 2048 shelf.
    public const int AtlasWidth = 1024, AtlasHeight = 1024;
    private static readonly int[] Radii = [4, 8, 16, 32, 64, 128];
    // A circle wider than the largest is drawn from it scaled up: its edge ramp widens a little, nothing else.
    private static readonly int[] CircleSizes = [16, 32, 64, 128, 256];
    // Each picture has its edge repeated once around it (so filtering at its border reads itself, not a
    // neighbour) and a transparent pixel beyond that.
    private const int Pad = 2;

    private readonly AtlasRegion[] _rounded = new AtlasRegion[Radii.Length];
    private readonly AtlasRegion[] _circles = new AtlasRegion[CircleSizes.Length];

    public Texture2D atlas { get; }

    /// <summary>The white block, sampled at its middle so no edge ever blends in.</summary>
    public AtlasRegion white { get; }

    /// <summary>Rows at the top of the atlas the pictures take; glyphs may use the rest.</summary>
    public int usedHeight { get; }

    /// <summary>The pictures' pixels and places, which need no device.</summary>
    private sealed record Pictures(List<(Microsoft.Xna.Framework.Rectangle box, XnaColor[] data)> tiles,
        AtlasRegion[] rounded, AtlasRegion[] circles, AtlasRegion whiteBlock, int usedHeight);

    private static Task<Pictures>? s_ahead;

    /// <summary>Starts making the pictures' pixels on a worker, so the window does not wait for them once it has its device.</summary>
    public static void PrepareInBackground() => Interlocked.CompareExchange(ref s_ahead, Task.Run(MakePictures), null);

    public ShapeTextures(GraphicsDevice device)
    {
        // The pixels made ahead are taken once, so they are not kept after the upload.
        var p = Interlocked.Exchange(ref s_ahead, null)?.GetAwaiter().GetResult() ?? MakePictures();
        atlas = new Texture2D(device, AtlasWidth, AtlasHeight);
        foreach (var (box, data) in p.tiles)
            atlas.SetData(0, box, data, 0, data.Length);
        p.rounded.CopyTo(_rounded, 0);
        p.circles.CopyTo(_circles, 0);
        var w = p.whiteBlock;
        white = new AtlasRegion((w.u0 + w.u1) / 2, (w.v0 + w.v1) / 2, (w.u0 + w.u1) / 2, (w.v0 + w.v1) / 2);
        usedHeight = p.usedHeight;
    }

    private static Pictures MakePictures()
    {
        var rounded = new AtlasRegion[Radii.Length];
        var circles = new AtlasRegion[CircleSizes.Length];
        // Biggest first along one shelf; the pictures are few and small enough for that.
        var items = new List<(int size, Func<int, int, XnaColor> pixel, Action<AtlasRegion> keep)>();
        for (var i = 0; i < Radii.Length; i++)
        {
            var k = i; var r = Radii[i];
            items.Add((2 * r + 2, RoundedTile(r), reg => rounded[k] = reg));
        }
        for (var i = 0; i < CircleSizes.Length; i++)
        {
            var k = i; var s = CircleSizes[i];
            items.Add((s, Circle(s), reg => circles[k] = reg));
        }
        AtlasRegion whiteBlock = default;
        items.Add((4, (_, _) => XnaColor.White, reg => whiteBlock = reg));
        items.Sort((a, b) => b.size.CompareTo(a.size));

        var placed = Pack(items.ConvertAll(i => i.size + 2 * Pad), AtlasWidth, AtlasHeight, out var used);
        var tiles = new List<(Microsoft.Xna.Framework.Rectangle, XnaColor[])>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var (size, pixel, keep) = items[i];
            var (x, y) = placed[i];
            var box = size + 2 * Pad;
            var data = new XnaColor[box * box];
            for (var py = 1; py < box - 1; py++)
                for (var px = 1; px < box - 1; px++)
                    data[py * box + px] = pixel(Math.Clamp(px - Pad, 0, size - 1), Math.Clamp(py - Pad, 0, size - 1));
            tiles.Add((new Microsoft.Xna.Framework.Rectangle(x, y, box, box), data));
            keep(new AtlasRegion((x + Pad) / (float)AtlasWidth, (y + Pad) / (float)AtlasHeight, (x + Pad + size) / (float)AtlasWidth, (y + Pad + size) / (float)AtlasHeight));
        }
        return new Pictures(tiles, rounded, circles, whiteBlock, used);
    }

    /// <summary>
    /// Top-left corners for square boxes given biggest first: each goes on the first shelf with room left in its
    /// row, or opens a new shelf (as high as that box) below the others. <paramref name="usedHeight"/> is the
    /// shelves' total height.
    /// </summary>
    public static (int x, int y)[] Pack(IReadOnlyList<int> boxes, int width, int height, out int usedHeight)
    {
        var placed = new (int x, int y)[boxes.Count];
        var shelves = new List<(int y, int height, int filled)>();
        usedHeight = 0;
        for (var i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            var s = shelves.FindIndex(sh => box <= sh.height && sh.filled + box <= width);
            if (s < 0)
            {
                if (box > width || usedHeight + box > height) throw new InvalidOperationException("The generated pictures do not fit the atlas.");
                shelves.Add((usedHeight, box, 0));
                usedHeight += box;
                s = shelves.Count - 1;
            }
            var shelf = shelves[s];
            placed[i] = (shelf.filled, shelf.y);
            shelves[s] = shelf with { filled = shelf.filled + box };
        }
        return placed;
    }

    /// <summary>A tile whose corner quarters are the rounded corners; the middle two pixels stretch.</summary>
    public (AtlasRegion region, float cornerUv) RoundedFor(float radiusPixels)
    {
        var i = 0;
        while (i < Radii.Length - 1 && Radii[i] < radiusPixels) i++;
        return (_rounded[i], Radii[i] / (float)(2 * Radii[i] + 2));
    }

    public AtlasRegion CircleFor(float diameterPixels)
    {
        var i = 0;
        while (i < CircleSizes.Length - 1 && CircleSizes[i] < diameterPixels) i++;
        return _circles[i];
    }

    private static Func<int, int, XnaColor> RoundedTile(int r)
    {
        var size = 2 * r + 2;
        // Distance to a rounded square, with a one-pixel ramp as the anti-aliased edge.
        var half = size / 2f;
        var inner = half - r;
        return (x, y) =>
        {
            var dx = MathF.Max(MathF.Abs(x + 0.5f - half) - inner, 0);
            var dy = MathF.Max(MathF.Abs(y + 0.5f - half) - inner, 0);
            return Coverage(MathF.Sqrt(dx * dx + dy * dy) - r);
        };
    }

    private static Func<int, int, XnaColor> Circle(int size)
    {
        var c = size / 2f;
        return (x, y) =>
        {
            var dx = x + 0.5f - c; var dy = y + 0.5f - c;
            return Coverage(MathF.Sqrt(dx * dx + dy * dy) - c);
        };
    }

    private static XnaColor Coverage(float signedDistance)
    {
        var a = Math.Clamp(0.5f - signedDistance, 0f, 1f);
        var b = (byte)MathF.Round(a * 255);
        return new XnaColor(b, b, b, b);
    }

    public void Dispose() => atlas.Dispose();
}
