using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Pictures generated at start-up: a white pixel, rounded-corner tiles of several radii and circles of several sizes,
/// all white with premultiplied alpha so that vertex colours tint them. Several sizes keep edges smooth: the
/// renderer picks the smallest one at least as large as what it draws, so it never shrinks a picture much.
/// </summary>
public sealed class ShapeTextures : IDisposable
{
    private static readonly int[] Radii = [4, 8, 16, 32, 64, 128];
    private static readonly int[] CircleSizes = [16, 32, 64, 128, 256, 512];

    private readonly Texture2D[] _rounded;
    private readonly Texture2D[] _circles;

    public Texture2D white { get; }

    public ShapeTextures(GraphicsDevice device)
    {
        white = new Texture2D(device, 1, 1);
        white.SetData([XnaColor.White]);
        _rounded = Radii.Select(r => RoundedTile(device, r)).ToArray();
        _circles = CircleSizes.Select(s => Circle(device, s)).ToArray();
    }

    /// <summary>A tile whose corner quarters are the rounded corners; the middle two pixels stretch.</summary>
    public (Texture2D texture, float cornerUv) RoundedFor(float radiusPixels)
    {
        var i = 0;
        while (i < Radii.Length - 1 && Radii[i] < radiusPixels) i++;
        var t = _rounded[i];
        return (t, Radii[i] / (float)t.Width);
    }

    public Texture2D CircleFor(float diameterPixels)
    {
        var i = 0;
        while (i < CircleSizes.Length - 1 && CircleSizes[i] < diameterPixels) i++;
        return _circles[i];
    }

    private static Texture2D RoundedTile(GraphicsDevice device, int r)
    {
        var size = 2 * r + 2;
        var data = new XnaColor[size * size];
        // Distance to a rounded square, with a one-pixel ramp as the anti-aliased edge.
        var half = size / 2f;
        var inner = half - r;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = MathF.Max(MathF.Abs(x + 0.5f - half) - inner, 0);
                var dy = MathF.Max(MathF.Abs(y + 0.5f - half) - inner, 0);
                var d = MathF.Sqrt(dx * dx + dy * dy) - r;
                data[y * size + x] = Coverage(d);
            }
        var t = new Texture2D(device, size, size);
        t.SetData(data);
        return t;
    }

    private static Texture2D Circle(GraphicsDevice device, int size)
    {
        var data = new XnaColor[size * size];
        var c = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - c; var dy = y + 0.5f - c;
                data[y * size + x] = Coverage(MathF.Sqrt(dx * dx + dy * dy) - c);
            }
        var t = new Texture2D(device, size, size);
        t.SetData(data);
        return t;
    }

    private static XnaColor Coverage(float signedDistance)
    {
        var a = Math.Clamp(0.5f - signedDistance, 0f, 1f);
        var b = (byte)MathF.Round(a * 255);
        return new XnaColor(b, b, b, b);
    }

    public void Dispose()
    {
        white.Dispose();
        foreach (var t in _rounded) t.Dispose();
        foreach (var t in _circles) t.Dispose();
    }
}
