namespace Quorvel.Desktop.Rendering;

/// <summary>The largest centred rectangle of the back buffer with the canvas's proportions, and the mapping back.</summary>
public readonly record struct Letterbox(int x, int y, int width, int height, float canvasWidth, float canvasHeight)
{
    public static Letterbox Fit(int backWidth, int backHeight, float canvasWidth, float canvasHeight)
    {
        backWidth = Math.Max(1, backWidth); backHeight = Math.Max(1, backHeight);
        var scale = MathF.Min(backWidth / canvasWidth, backHeight / canvasHeight);
        var w = Math.Clamp((int)MathF.Round(canvasWidth * scale), 1, backWidth);
        var h = Math.Clamp((int)MathF.Round(canvasHeight * scale), 1, backHeight);
        return new Letterbox((backWidth - w) / 2, (backHeight - h) / 2, w, h, canvasWidth, canvasHeight);
    }

    /// <summary>A window pixel (y down) as a canvas point (y up).</summary>
    public System.Numerics.Vector2 ToCanvas(float windowX, float windowY) =>
        new((windowX - x) * canvasWidth / width, canvasHeight - (windowY - y) * canvasHeight / height);
}
