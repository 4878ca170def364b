namespace Quorvel.Engine;

public enum CanvasShape { Portrait, Landscape }

/// <summary>The canvas every scene lays out on: its size in canvas pixels and which way round it is.</summary>
public readonly record struct CanvasSize(float width, float height, CanvasShape shape)
{
    public static readonly CanvasSize Portrait = new(CanvasShapes.PortraitWidth, CanvasShapes.PortraitHeight, CanvasShape.Portrait);

    public bool landscape => shape == CanvasShape.Landscape;

    /// <summary>True when the canvas point lies on the canvas (edges included).</summary>
    public bool Contains(System.Numerics.Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= width && p.Y <= height;

    public override string ToString() => $"{shape} {width:0}x{height:0}";
}

/// <summary>
/// Which canvas a window gets. A tall window keeps the 1080 x 1920 portrait canvas (letterboxed when not 9:16).
/// A window wider than it is tall gets a landscape canvas 1080 high and as wide as the window's shape gives, within
/// <see cref="NarrowestLandscape"/> to <see cref="WidestLandscape"/>; only beyond those are there bars. A scene
/// without a landscape arrangement keeps the portrait canvas whatever the window, pillarboxed.
/// </summary>
public static class CanvasShapes
{
    public const float PortraitWidth = 1080, PortraitHeight = 1920, LandscapeHeight = 1080;
    /// <summary>Width over height: a landscape canvas is never narrower or wider than these.</summary>
    public const float NarrowestLandscape = 1.25f, WidestLandscape = 2.4f;

    public static CanvasSize For(int windowWidth, int windowHeight, bool landscapeArranged)
    {
        if (!landscapeArranged || windowWidth <= 0 || windowHeight <= 0 || windowWidth <= windowHeight) return CanvasSize.Portrait;
        var ratio = Math.Clamp((float)windowWidth / windowHeight, NarrowestLandscape, WidestLandscape);
        // Whole canvas pixels, so the same window always gives the same canvas.
        return new CanvasSize(MathF.Round(LandscapeHeight * ratio), LandscapeHeight, CanvasShape.Landscape);
    }
}
