using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Collects textured, coloured triangles and draws them in as few calls as the texture and scissor changes allow.
/// Vertices are in target pixels (y up). Glyph quads from the font library arrive through
/// <see cref="DrawQuad"/> in the text's own y-down space and are carried into the target by <see cref="textTransform"/>.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = 8192;
    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    // Opaque flat colour: no texel fetched and nothing read back from the target, the cheapest fill a software
    // rasteriser has; used for the large solid middles of panels.
    private readonly BasicEffect _solidEffect;
    private bool _solid;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxVertices * 3];
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private int _vertexCount, _indexCount;
    private Texture2D? _texture;
    private Rectangle _scissor;
    private int _targetWidth, _targetHeight;

    /// <summary>Draw calls issued since <see cref="Begin"/>; a diagnostic only.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Maps glyph positions (text space, y down) into the target.</summary>
    public System.Numerics.Matrix3x2 textTransform { get; set; } = System.Numerics.Matrix3x2.Identity;

    public GraphicsDevice GraphicsDevice => _device;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _solidEffect = new BasicEffect(device) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };
    }

    private Rectangle _bounds;

    /// <summary>
    /// Starts drawing into a target of this size, in its pixels (y up), nothing outside <paramref name="bounds"/>
    /// (in pixels, y down, as scissors are).
    /// </summary>
    public void Begin(int width, int height, Rectangle bounds)
    {
        _targetWidth = width; _targetHeight = height;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, 0, height, -1, 1);
        _solidEffect.World = Matrix.Identity;
        _solidEffect.View = Matrix.Identity;
        _solidEffect.Projection = _effect.Projection;
        _bounds = Rectangle.Intersect(bounds, new Rectangle(0, 0, width, height));
        _scissor = _bounds;
        drawCalls = 0;
    }

    /// <summary>Limits drawing to a rectangle of target pixels (y up) within the bounds, or lifts the limit.</summary>
    public void SetClip(Quorvel.Engine.Rect? clip)
    {
        Rectangle r;
        if (clip is { } c)
        {
            var x0 = (int)MathF.Floor(MathF.Max(_bounds.Left, c.xMin));
            var x1 = (int)MathF.Ceiling(MathF.Min(_bounds.Right, c.xMax));
            var yTop = (int)MathF.Floor(MathF.Max(_bounds.Top, _targetHeight - c.yMax));
            var yBottom = (int)MathF.Ceiling(MathF.Min(_bounds.Bottom, _targetHeight - c.yMin));
            r = new Rectangle(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
        }
        else r = _bounds;
        if (r == _scissor) return;
        Flush();
        _scissor = r;
    }

    public bool clipIsEmpty => _scissor.Width == 0 || _scissor.Height == 0;

    private void Use(Texture2D texture, int vertices, int indices, bool solid = false)
    {
        if (_texture != texture || _solid != solid) { Flush(); _texture = texture; _solid = solid; }
        if (_vertexCount + vertices > MaxVertices || _indexCount + indices > _indices.Length) Flush();
    }

    /// <summary>A quad given by its four corners (a-b along the top, c-d along the bottom).</summary>
    public void Quad(Texture2D texture, in VertexPositionColorTexture a, in VertexPositionColorTexture b,
        in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        if (clipIsEmpty || Outside(a.Position, b.Position, c.Position, d.Position)) return;
        Use(texture, 4, 6);
        Put(a, b, c, d);
    }

    /// <summary>
    /// An axis-aligned rectangle of one opaque colour, drawn without blending or a texture; the picture is the same
    /// as a blended quad of that colour over a white texel. Costs a draw call of its own when it breaks a batch.
    /// </summary>
    public void OpaqueRect(Texture2D texture, float x0, float y0, float x1, float y1, XnaColor color)
    {
        if (clipIsEmpty) return;
        var a = new VertexPositionColorTexture(new Vector3(x0, y1, 0), color, Vector2.Zero);
        var b = new VertexPositionColorTexture(new Vector3(x1, y1, 0), color, Vector2.Zero);
        var c = new VertexPositionColorTexture(new Vector3(x0, y0, 0), color, Vector2.Zero);
        var d = new VertexPositionColorTexture(new Vector3(x1, y0, 0), color, Vector2.Zero);
        if (Outside(a.Position, b.Position, c.Position, d.Position)) return;
        Use(texture, 4, 6, solid: true);
        Put(a, b, c, d);
    }

    /// <summary>Two triangles over four corners; room was made by <see cref="Use"/>.</summary>
    private void Put(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        var i = (short)_vertexCount;
        _vertices[_vertexCount++] = a;
        _vertices[_vertexCount++] = b;
        _vertices[_vertexCount++] = c;
        _vertices[_vertexCount++] = d;
        _indices[_indexCount++] = i; _indices[_indexCount++] = (short)(i + 1); _indices[_indexCount++] = (short)(i + 2);
        _indices[_indexCount++] = (short)(i + 1); _indices[_indexCount++] = (short)(i + 3); _indices[_indexCount++] = (short)(i + 2);
    }

    public void Triangle(Texture2D texture, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c)
    {
        if (clipIsEmpty || Outside(a.Position, b.Position, c.Position, c.Position)) return;
        Use(texture, 3, 3);
        var i = (short)_vertexCount;
        _vertices[_vertexCount++] = a;
        _vertices[_vertexCount++] = b;
        _vertices[_vertexCount++] = c;
        _indices[_indexCount++] = i; _indices[_indexCount++] = (short)(i + 1); _indices[_indexCount++] = (short)(i + 2);
    }

    /// <summary>
    /// True when the corners' bounds miss the scissor (parked panels, text scrolled out): nothing to rasterise,
    /// so nothing to send.
    /// </summary>
    private bool Outside(in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 d)
    {
        var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        // The scissor is y down, the vertices y up.
        return x1 <= _scissor.Left || x0 >= _scissor.Right ||
               y1 <= _targetHeight - _scissor.Bottom || y0 >= _targetHeight - _scissor.Top;
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Quad(texture, ToCanvas(topLeft), ToCanvas(topRight), ToCanvas(bottomLeft), ToCanvas(bottomRight));
    }

    private VertexPositionColorTexture ToCanvas(in VertexPositionColorTexture v)
    {
        var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(v.Position.X, v.Position.Y), textTransform);
        return new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
    }

    public static VertexPositionColorTexture Vertex(System.Numerics.Vector2 p, XnaColor color, float u, float v) =>
        new(new Vector3(p.X, p.Y, 0), color, new Vector2(u, v));

    public void Flush()
    {
        if (_indexCount == 0 || _texture == null) { _vertexCount = _indexCount = 0; return; }
        _device.BlendState = _solid ? BlendState.Opaque : BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.ScissorRectangle = _scissor;
        var effect = _solid ? _solidEffect : _effect;
        if (!_solid) _effect.Texture = _texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        drawCalls++;
        _vertexCount = _indexCount = 0;
    }

    public void End() => Flush();

    public void Dispose()
    {
        _effect.Dispose();
        _solidEffect.Dispose();
        _rasterizer.Dispose();
    }
}
