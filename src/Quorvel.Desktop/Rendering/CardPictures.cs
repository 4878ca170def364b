using Microsoft.Xna.Framework.Graphics;
using Quorvel.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quorvel.Desktop.Rendering;

/// <summary>Draws an off-screen card with the window's own renderer into a render target of the card's size, and saves it as a PNG.</summary>
public sealed class CardPictures : Quorvel.Platform.IPictureRenderer
{
    private readonly GraphicsDevice _device;
    private readonly CanvasRenderer _renderer;

    public CardPictures(GraphicsDevice device, CanvasRenderer renderer) => (_device, _renderer) = (device, renderer);

    public bool WritePng(IReadOnlyList<DrawItem> items, int width, int height, Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (width <= 0 || height <= 0 || width > Quorvel.Platform.Png.MaxSide || height > Quorvel.Platform.Png.MaxSide) return false;
        using var target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        _device.SetRenderTarget(target);
        try { _renderer.Draw(items, width, height, Letterbox.Fit(width, height, width, height), XnaColor.Black); }
        finally { _device.SetRenderTarget(null); }
        target.SaveAsPng(output, width, height);
        return true;
    }
}
