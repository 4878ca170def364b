using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Quorvel.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Rasterises the engine's draw list, back to front, straight into the target at the size the canvas is shown:
/// the letterbox's scale is part of every item's transform, so edges and text are drawn at the pixels they cover.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    private readonly QuadBatch _batch;
    private readonly ShapeTextures _shapes;
    private readonly FontLibrary _fonts;
    private readonly PictureFiles _pictures;
    private readonly Dictionary<string, ShapeStyle> _styles = new();

    // Scratch buffers for clipping, reused every draw.
    private readonly List<Vector2[]> _clipPolygons = new();
    private readonly Vector2[] _polyA = new Vector2[32], _polyB = new Vector2[32];
    // The one polygon a partly filled image is cut by, filled in again for each such image (a bar that shrinks every frame).
    private readonly Vector2[] _fillPolygon = new Vector2[4];

    /// <param name="takeFonts">Called when the device work is done and the fonts are next; until then another thread may be making them or measuring with them.</param>
    public CanvasRenderer(GraphicsDevice device, Func<FontLibrary> takeFonts)
    {
        _batch = new QuadBatch(device);
        _shapes = new ShapeTextures(device);
        _pictures = new PictureFiles(device, Path.Combine(AppContext.BaseDirectory, "Pictures"));
        var fonts = takeFonts();
        _fonts = fonts;
        fonts.ShareAtlas(_shapes.atlas, _shapes.usedHeight);
    }

    public int lastDrawCalls => _batch.drawCalls;

    /// <summary>How many glyph textures the fonts use (1 while the shared atlas has room); a diagnostic.</summary>
    public int glyphTextureCount => _fonts.glyphTextureCount;

    // Canvas units to target pixels (both y up), and the scale text is rasterised at.
    private Matrix3x2 _view = Matrix3x2.Identity;
    private float _viewScale = 1;

    /// <summary>
    /// Clears the target and draws the items into the part of it that the letterbox gives the canvas; the bars
    /// around the canvas get <paramref name="barColor"/>.
    /// </summary>
    public void Draw(IReadOnlyList<DrawItem> items, int targetWidth, int targetHeight, Letterbox box, XnaColor barColor)
    {
        float sx = box.width / box.canvasWidth, sy = box.height / box.canvasHeight;
        _view = new Matrix3x2(sx, 0, 0, sy, box.x, targetHeight - box.y - box.height);
        _viewScale = MathF.Sqrt(sx * sy);
        _batch.Begin(targetWidth, targetHeight, new Microsoft.Xna.Framework.Rectangle(box.x, box.y, box.width, box.height));
        _clipPolygons.Clear();
        // The canvas is black where nothing is drawn. A scene's opaque full-canvas backdrop is its floor instead,
        // and when the canvas fills the target the floor is a clear: a software rasteriser fills a whole screen
        // of blended quad at many times the cost of a clear, and this was two of them each frame.
        var first = FloorOf(items, box, out var floor);
        var device = _batch.GraphicsDevice;
        if (box.x == 0 && box.y == 0 && box.width == targetWidth && box.height == targetHeight)
            device.Clear(floor);
        else
        {
            device.Clear(barColor);
            Shape(_view, floor, _shapes.white, new Rect(0, 0, box.canvasWidth, box.canvasHeight));
        }
        FindOccluders(items, first);
        for (var i = first; i < items.Count; i++)
        {
            var d = items[i];
            _current = i;
            if (d.color.a <= 0.002f) continue;
            _batch.SetClip(d.clip is { } c ? ToTarget(c) : null);
            if (_batch.clipIsEmpty) continue;
            d.world *= _view;
            try
            {
                switch (d.kind)
                {
                    case DrawKind.Image: DrawImage(d); break;
                    case DrawKind.Text: DrawText(d); break;
                    case DrawKind.Dot: DrawDot(d); break;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One bad item (an odd glyph, a broken matrix) must not take the frame down.
                Log.Exception(e, $"drawing {d.kind} of '{d.source?.name}'");
            }
        }
        _batch.End();
    }

    /// <summary>
    /// The colour under everything, and the first item still to draw over it: the first visible item when it is
    /// an opaque plain rectangle covering the whole canvas (it then is the floor), else black and all of them.
    /// </summary>
    private int FloorOf(IReadOnlyList<DrawItem> items, Letterbox box, out XnaColor floor)
    {
        floor = XnaColor.Black;
        for (var i = 0; i < items.Count; i++)
        {
            var d = items[i];
            if (d.color.a <= 0.002f) continue; // drawn by nobody
            if (d.kind != DrawKind.Image || d.color.a < 1 || !IsPlainOpaque(d)) return i;
            if (d.world.M12 != 0 || d.world.M21 != 0) return i;
            var a = Vector2.Transform(new Vector2(d.rect.xMin, d.rect.yMin), d.world);
            var b = Vector2.Transform(new Vector2(d.rect.xMax, d.rect.yMax), d.world);
            if (MathF.Min(a.X, b.X) > 0 || MathF.Max(a.X, b.X) < box.canvasWidth ||
                MathF.Min(a.Y, b.Y) > 0 || MathF.Max(a.Y, b.Y) < box.canvasHeight) return i;
            if (d.clip is { } c && (c.xMin > 0 || c.yMin > 0 || c.xMax < box.canvasWidth || c.yMax < box.canvasHeight)) return i;
            floor = Premultiplied(d.color);
            return i + 1;
        }
        return items.Count;
    }

    /// <summary>Drawn as a solid rectangle of its colour: a plain shape, whole, with no picture file in its place.</summary>
    private bool IsPlainOpaque(in DrawItem d) =>
        StyleOf(d.sprite).kind == ShapeKind.Plain &&
        !(d.imageType == ImageType.Filled && d.fillAmount < 1) &&
        (d.sprite == null || _pictures.For(d.sprite.key) == null);

    // Opaque rectangles in target pixels (y up) and the item each belongs to, in draw order.
    private (int item, float x0, float y0, float x1, float y1)[] _occluders = new (int, float, float, float, float)[64];
    private int _occluderCount, _current;
    private const float OpaqueFillPixels = 8192;
    private readonly Stack<(float x0, float y0, float x1, float y1)> _pieces = new();
    private readonly List<(float x0, float y0, float x1, float y1)> _kept = new();

    /// <summary>
    /// The solid middles of opaque, unrotated shapes: whatever lies under them is painted over, so a solid cell
    /// below one need not be filled there (the board over the blackboard, a panel over the screen).
    /// </summary>
    private void FindOccluders(IReadOnlyList<DrawItem> items, int first)
    {
        _occluderCount = 0;
        for (var i = first; i < items.Count; i++)
        {
            var d = items[i];
            if (d.kind != DrawKind.Image || d.color.a < 1 || d.world.M12 != 0 || d.world.M21 != 0) continue;
            if (d.imageType == ImageType.Filled && d.fillAmount < 1) continue;
            if (d.sprite != null && _pictures.For(d.sprite.key) != null) continue;
            var r = d.rect;
            if (!(r.width > 0 && r.height > 0) || !float.IsFinite(r.width + r.height)) continue;
            var world = d.world * _view;
            var style = StyleOf(d.sprite);
            float x0 = r.xMin, x1 = r.xMax, y0 = r.yMin, y1 = r.yMax;
            if (style.kind == ShapeKind.Ellipse) continue;
            if (style.kind == ShapeKind.Rounded && style.RadiusFor(r.width, r.height) * PixelScale(world) >= 0.75f)
            {
                var rad = style.RadiusFor(r.width, r.height);
                x0 += rad; x1 -= rad; y0 += rad; y1 -= rad;
                if (x1 <= x0 || y1 <= y0) continue;
            }
            var a = Vector2.Transform(new Vector2(x0, y0), world);
            var b = Vector2.Transform(new Vector2(x1, y1), world);
            float ox0 = MathF.Min(a.X, b.X), ox1 = MathF.Max(a.X, b.X), oy0 = MathF.Min(a.Y, b.Y), oy1 = MathF.Max(a.Y, b.Y);
            if (d.clip is { } c)
            {
                var t = ToTarget(c);
                ox0 = MathF.Max(ox0, t.xMin); ox1 = MathF.Min(ox1, t.xMax); oy0 = MathF.Max(oy0, t.yMin); oy1 = MathF.Min(oy1, t.yMax);
                if (ox1 <= ox0 || oy1 <= oy0) continue;
            }
            if (_occluderCount == _occluders.Length) Array.Resize(ref _occluders, _occluders.Length * 2);
            _occluders[_occluderCount++] = (i, ox0, oy0, ox1, oy1);
        }
    }

    /// <summary>
    /// Draws a cell of one colour (its texture the same everywhere inside) as the parts of it that no later
    /// opaque shape covers. False when the cell is not a plain unrotated rectangle; the caller draws it as usual.
    /// </summary>
    private bool SolidCell(in Matrix3x2 world, XnaColor color, float x0, float x1, float y0, float y1, float u, float v)
    {
        if (_clipPolygons.Count != 0 || world.M12 != 0 || world.M21 != 0 || x1 <= x0 || y1 <= y0) return false;
        var a = Vector2.Transform(new Vector2(x0, y0), world);
        var b = Vector2.Transform(new Vector2(x1, y1), world);
        _pieces.Clear();
        _kept.Clear();
        _pieces.Push((MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        var from = 0;
        while (from < _occluderCount && _occluders[from].item <= _current) from++;
        while (_pieces.Count > 0)
        {
            var p = _pieces.Pop();
            var covered = false;
            for (var k = from; k < _occluderCount; k++)
            {
                var o = _occluders[k];
                if (o.x1 <= p.x0 || o.x0 >= p.x1 || o.y1 <= p.y0 || o.y0 >= p.y1) continue;
                // The parts outside this occluder go on to be tested against the rest.
                if (p.y0 < o.y0) _pieces.Push((p.x0, p.y0, p.x1, o.y0));
                if (p.y1 > o.y1) _pieces.Push((p.x0, o.y1, p.x1, p.y1));
                float my0 = MathF.Max(p.y0, o.y0), my1 = MathF.Min(p.y1, o.y1);
                if (p.x0 < o.x0) _pieces.Push((p.x0, my0, o.x0, my1));
                if (p.x1 > o.x1) _pieces.Push((o.x1, my0, p.x1, my1));
                covered = true;
                break;
            }
            if (!covered) _kept.Add(p);
        }
        foreach (var p in _kept)
        {
            // Big opaque pieces skip blending and the texture; small ones stay in the batch, as a draw call
            // of their own would cost more than the pixels it saves.
            if (color.A == 255 && (p.x1 - p.x0) * (p.y1 - p.y0) >= OpaqueFillPixels)
            {
                _batch.OpaqueRect(_shapes.atlas, p.x0, p.y0, p.x1, p.y1, color);
                continue;
            }
            _batch.Quad(_shapes.atlas,
                QuadBatch.Vertex(new Vector2(p.x0, p.y1), color, u, v),
                QuadBatch.Vertex(new Vector2(p.x1, p.y1), color, u, v),
                QuadBatch.Vertex(new Vector2(p.x0, p.y0), color, u, v),
                QuadBatch.Vertex(new Vector2(p.x1, p.y0), color, u, v));
        }
        return true;
    }

    private Rect ToTarget(Rect c)
    {
        var a = Vector2.Transform(new Vector2(c.xMin, c.yMin), _view);
        var b = Vector2.Transform(new Vector2(c.xMax, c.yMax), _view);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private ShapeStyle StyleOf(Sprite? s)
    {
        if (s == null) return ShapeStyle.Plain;
        if (!_styles.TryGetValue(s.key, out var st)) _styles[s.key] = st = ShapeStyle.FromSprite(s);
        return st;
    }

    public static XnaColor Premultiplied(Quorvel.Engine.Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    /// <summary>How many target pixels one unit of the object's own space covers.</summary>
    private static float PixelScale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    // ---------------- images ----------------

    private void DrawImage(in DrawItem d)
    {
        var r = d.rect;
        if (!(r.width > 0 && r.height > 0) || !float.IsFinite(r.width + r.height)) return;
        var filled = d.imageType == ImageType.Filled;
        if (filled && d.fillAmount <= 0) return;
        var color = Premultiplied(d.color);
        var style = StyleOf(d.sprite);
        var px = PixelScale(d.world);

        _clipPolygons.Clear();
        if (filled && d.fillAmount < 1) BuildFillClip(d, r);

        if (d.sprite != null && _pictures.For(d.sprite.key) is { } picture)
        {
            DrawPicture(d, r, picture, color);
            return;
        }

        switch (style.kind)
        {
            case ShapeKind.Ellipse:
                Shape(d.world, color, _shapes.CircleFor(MathF.Max(r.width, r.height) * px), r);
                break;
            case ShapeKind.Rounded when style.RadiusFor(r.width, r.height) * px >= 0.75f:
                {
                    var rad = style.RadiusFor(r.width, r.height);
                    var (region, cu) = _shapes.RoundedFor(rad * px);
                    Span<float> xs = [r.xMin, r.xMin + rad, r.xMax - rad, r.xMax];
                    Span<float> us = [0, cu, 1 - cu, 1];
                    Span<float> ys = [r.yMin, r.yMin + rad, r.yMax - rad, r.yMax];
                    Span<float> vs = [1, 1 - cu, cu, 0]; // texture rows run downwards, the canvas upwards
                    for (var row = 0; row < 3; row++)
                        for (var col = 0; col < 3; col++)
                        {
                            if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
                            if (row == 1 && col == 1 && SolidCell(d.world, color, xs[1], xs[2], ys[1], ys[2], region.U(0.5f), region.V(0.5f))) continue;
                            Cell(d.world, color, _shapes.atlas, xs[col], xs[col + 1], ys[row], ys[row + 1],
                                region.U(us[col]), region.U(us[col + 1]), region.V(vs[row]), region.V(vs[row + 1]));
                        }
                    break;
                }
            default:
                if (SolidCell(d.world, color, r.xMin, r.xMax, r.yMin, r.yMax, _shapes.white.u0, _shapes.white.v0)) break;
                Shape(d.world, color, _shapes.white, r);
                break;
        }
    }

    private void Shape(in Matrix3x2 world, XnaColor color, AtlasRegion region, Rect r) =>
        Cell(world, color, _shapes.atlas, r.xMin, r.xMax, r.yMin, r.yMax, region.U(0), region.U(1), region.V(1), region.V(0));

    /// <summary>A picture file, stretched, or nine-sliced when its sprite has a border (in picture pixels and own units alike).</summary>
    private void DrawPicture(in DrawItem d, Rect r, Texture2D tex, XnaColor color)
    {
        var b = MathF.Min(d.sprite!.border, MathF.Min(tex.Width, tex.Height) / 2f);
        if (b <= 0)
        {
            Cell(d.world, color, tex, r.xMin, r.xMax, r.yMin, r.yMax, 0, 1, 1, 0);
            return;
        }
        var rad = MathF.Min(b, MathF.Min(r.width, r.height) / 2);
        float cu = b / tex.Width, cv = b / tex.Height;
        Span<float> xs = [r.xMin, r.xMin + rad, r.xMax - rad, r.xMax];
        Span<float> us = [0, cu, 1 - cu, 1];
        Span<float> ys = [r.yMin, r.yMin + rad, r.yMax - rad, r.yMax];
        Span<float> vs = [1, 1 - cv, cv, 0];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                if (xs[col + 1] > xs[col] && ys[row + 1] > ys[row])
                    Cell(d.world, color, tex, xs[col], xs[col + 1], ys[row], ys[row + 1], us[col], us[col + 1], vs[row], vs[row + 1]);
    }

    /// <summary>The visible part of a filled image, from the left or from the bottom, as a polygon in its own space.</summary>
    private void BuildFillClip(in DrawItem d, Rect r)
    {
        var f = Mathf.Clamp01(d.fillAmount);
        if (d.fillMethod == FillMethod.Horizontal)
        {
            var x1 = r.xMin + r.width * f;
            SetFillPolygon(new(r.xMin, r.yMin), new(x1, r.yMin), new(x1, r.yMax), new(r.xMin, r.yMax));
        }
        else
        {
            var y1 = r.yMin + r.height * f;
            SetFillPolygon(new(r.xMin, r.yMin), new(r.xMax, r.yMin), new(r.xMax, y1), new(r.xMin, y1));
        }
    }

    private void SetFillPolygon(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        _fillPolygon[0] = a; _fillPolygon[1] = b; _fillPolygon[2] = c; _fillPolygon[3] = d;
        _clipPolygons.Add(_fillPolygon);
    }

    /// <summary>An axis-aligned cell of own space with a linear texture mapping, cut by the fill polygons if any.</summary>
    private void Cell(in Matrix3x2 world, XnaColor color, Texture2D tex, float x0, float x1, float y0, float y1, float u0, float u1, float v0, float v1)
    {
        var map = new CellMap(x0, x1, y0, y1, u0, u1, v0, v1);
        if (_clipPolygons.Count == 0)
        {
            _batch.Quad(tex,
                V(world, x0, y1, color, map),
                V(world, x1, y1, color, map),
                V(world, x0, y0, color, map),
                V(world, x1, y0, color, map));
            return;
        }
        foreach (var poly in _clipPolygons)
        {
            var n = ClipRectByConvex(x0, x1, y0, y1, poly);
            for (var i = 1; i + 1 < n; i++)
                _batch.Triangle(tex,
                    V(world, _polyA[0].X, _polyA[0].Y, color, map),
                    V(world, _polyA[i].X, _polyA[i].Y, color, map),
                    V(world, _polyA[i + 1].X, _polyA[i + 1].Y, color, map));
        }
    }

    /// <summary>A cell's rectangle and the texture coordinates at its edges.</summary>
    private readonly record struct CellMap(float x0, float x1, float y0, float y1, float u0, float u1, float v0, float v1)
    {
        public float U(float x) => x1 > x0 ? u0 + (u1 - u0) * (x - x0) / (x1 - x0) : u0;
        public float V(float y) => y1 > y0 ? v0 + (v1 - v0) * (y - y0) / (y1 - y0) : v0;
    }

    private static VertexPositionColorTexture V(in Matrix3x2 world, float x, float y, XnaColor color, in CellMap map) =>
        QuadBatch.Vertex(Vector2.Transform(new Vector2(x, y), world), color, map.U(x), map.V(y));

    /// <summary>Sutherland-Hodgman: the rectangle cut by a convex polygon; the result is left in _polyA.</summary>
    private int ClipRectByConvex(float x0, float x1, float y0, float y1, Vector2[] poly)
    {
        var a = _polyA; var b = _polyB;
        a[0] = new(x0, y0); a[1] = new(x1, y0); a[2] = new(x1, y1); a[3] = new(x0, y1);
        var n = 4;
        // Orientation of the clip polygon decides which side of each edge is inside.
        float area = 0;
        for (var i = 0; i < poly.Length; i++) { var p = poly[i]; var q = poly[(i + 1) % poly.Length]; area += p.X * q.Y - q.X * p.Y; }
        if (MathF.Abs(area) < 1e-9f) return 0;
        var sign = area > 0 ? 1f : -1f;
        for (var e = 0; e < poly.Length && n > 0; e++)
        {
            var p = poly[e]; var q = poly[(e + 1) % poly.Length];
            var m = 0;
            for (var i = 0; i < n; i++)
            {
                var s = a[i]; var t = a[(i + 1) % n];
                var ds = sign * Cross(q - p, s - p);
                var dt = sign * Cross(q - p, t - p);
                if (ds >= 0 && m < b.Length) b[m++] = s;
                if ((ds >= 0) != (dt >= 0) && m < b.Length) b[m++] = s + (t - s) * (ds / (ds - dt));
            }
            (a, b) = (b, a);
            n = m;
        }
        if (a != _polyA) Array.Copy(a, _polyA, n);
        return n;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // ---------------- text and dots ----------------

    private void DrawText(in DrawItem d)
    {
        var run = d.run;
        if (string.IsNullOrEmpty(run.text) || run.size <= 0) return;
        // Rasterised at the size the letterbox shows it; a label's own scaling (a pop, a shake) stretches that.
        var (font, scale) = _fonts.Get(run.size * _viewScale, run.bold, run.italic);
        scale /= _viewScale;
        // Glyphs come in text space (y down from the line's top) and go to the label's own space, then the target.
        var m = new Matrix3x2(scale, 0, 0, -scale, run.x, run.y) * d.world;
        if (m.M12 == 0 && m.M21 == 0)
        {
            // Whole-pixel origins keep unrotated text crisp.
            m.M31 = MathF.Round(m.M31);
            m.M32 = MathF.Round(m.M32);
        }
        _batch.textTransform = m;
        font.DrawText(_batch, run.text, Microsoft.Xna.Framework.Vector2.Zero, Premultiplied(d.color));
    }

    private void DrawDot(in DrawItem d)
    {
        var r = d.rect;
        if (!(r.width > 0 && r.height > 0)) return;
        _clipPolygons.Clear();
        var px = PixelScale(d.world);
        Shape(d.world, Premultiplied(d.color), _shapes.CircleFor(MathF.Max(r.width, r.height) * px), r);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _shapes.Dispose();
        _pictures.Dispose();
    }
}
