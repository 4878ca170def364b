using System.Globalization;
using Quorvel.Engine;

namespace Quorvel.Desktop.Rendering;

public enum ShapeKind { Plain, Rounded, Ellipse }

/// <summary>
/// How a sprite key is drawn. The game names pictures by key; the desktop draws them as generated shapes:
/// <list type="bullet">
/// <item>no sprite, "", "square", "plain", "white": a plain rectangle;</item>
/// <item>"rounded": a rounded rectangle with corners of <see cref="DefaultRadius"/> canvas pixels;</item>
/// <item>"rounded-N" (N a whole number): corners of N canvas pixels;</item>
/// <item>"pill": corners of half the shorter side (round ends);</item>
/// <item>"circle", "dot": an ellipse filling the rectangle (a circle when it is square);</item>
/// <item>any other key: a rounded rectangle, with the sprite's own border as the radius when it has one.</item>
/// </list>
/// Corner radii are in the image's own space, so they scale with it; they never exceed half the shorter side.
/// A picture file "Pictures/KEY.png" beside the executable, when there is one, is drawn instead (see <see cref="PictureFiles"/>).
/// </summary>
public readonly record struct ShapeStyle(ShapeKind kind, float radius, bool pill)
{
    public const float DefaultRadius = 24;

    public static readonly ShapeStyle Plain = new(ShapeKind.Plain, 0, false);

    public static ShapeStyle FromKey(string? key, float border = 0)
    {
        if (string.IsNullOrEmpty(key)) return Plain;
        switch (key.ToLowerInvariant())
        {
            case "square" or "plain" or "white": return Plain;
            case "circle" or "dot": return new ShapeStyle(ShapeKind.Ellipse, 0, false);
            case "pill": return new ShapeStyle(ShapeKind.Rounded, float.MaxValue, true);
            case "rounded": return new ShapeStyle(ShapeKind.Rounded, DefaultRadius, false);
        }
        if (key.StartsWith("rounded-", StringComparison.OrdinalIgnoreCase)
            && int.TryParse(key.AsSpan(8), NumberStyles.None, CultureInfo.InvariantCulture, out var r))
            return r == 0 ? Plain : new ShapeStyle(ShapeKind.Rounded, r, false);
        return new ShapeStyle(ShapeKind.Rounded, border > 0 ? border : DefaultRadius, false);
    }

    public static ShapeStyle FromSprite(Sprite? s) => s == null ? Plain : FromKey(s.key, s.border);

    /// <summary>The corner radius used for a rectangle of this size.</summary>
    public float RadiusFor(float width, float height)
    {
        var max = MathF.Max(0, MathF.Min(width, height) / 2);
        return kind == ShapeKind.Rounded ? MathF.Min(pill ? max : radius, max) : 0;
    }
}
