using System.Buffers.Binary;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Quorvel.Engine;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// The bundled font's four faces, one font system each (rich text has no bold or italic of its own).
/// Sizes are em sizes, as the game's layouts are written; the font library sizes glyphs by their full height
/// (ascent plus descent), so each request is converted once and rounded to a whole pixel size, which keeps
/// the number of distinct glyph sizes small.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const string RegularFile = "OpenSans-Regular.ttf", BoldFile = "OpenSans-Bold.ttf",
        ItalicFile = "OpenSans-Italic.ttf", BoldItalicFile = "OpenSans-BoldItalic.ttf";

    /// <summary>The size of an atlas a face starts when the shared one is full.</summary>
    public const int OverflowAtlasSize = 1024;

    private readonly FontSystem[] _faces = new FontSystem[4];
    private readonly float _emToPixelHeight;

    public FontLibrary(string fontFolder)
    {
        var files = new[] { RegularFile, BoldFile, ItalicFile, BoldItalicFile };
        byte[]? regular = null;
        for (var i = 0; i < files.Length; i++)
        {
            var bytes = File.ReadAllBytes(Path.Combine(fontFolder, files[i]));
            regular ??= bytes;
            // Glyphs go into the renderer's shared atlas (see ShareAtlas); these sizes are for a face that fills it.
            var fs = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = OverflowAtlasSize, TextureHeight = OverflowAtlasSize });
            fs.AddFont(bytes);
            var face = files[i];
            fs.CurrentAtlasFull += (_, _) => Log.Info($"The glyph atlas is full; {face} continues in an atlas of its own.");
            _faces[i] = fs;
        }
        _emToPixelHeight = EmToPixelHeight(regular!);
    }

    /// <summary>
    /// Packs every face's glyphs into <paramref name="texture"/> below its first <paramref name="usedRows"/> rows,
    /// one packer for all faces, so text and shapes can go out in the same draw call.
    /// </summary>
    public void ShareAtlas(Texture2D texture, int usedRows)
    {
        var atlas = new FontAtlas(texture.Width, texture.Height, 256, texture);
        if (usedRows > 0 && !atlas.AddSkylineLevel(0, 0, 0, texture.Width, usedRows))
            throw new InvalidOperationException("The shared atlas has no room for glyphs.");
        foreach (var f in _faces) f.SetFontAtlas(atlas);
    }

    /// <summary>How many glyph textures the faces use between them (1 while the shared atlas has room).</summary>
    public int glyphTextureCount
    {
        get
        {
            var seen = new HashSet<Texture2D>();
            foreach (var f in _faces)
            {
                if (f.CurrentAtlas?.Texture is { } t) seen.Add(t);
                foreach (var a in f.Atlases) if (a.Texture is { } u) seen.Add(u);
            }
            return seen.Count;
        }
    }

    /// <summary>The face and pixel size to draw an em size with, and the scale that turns that size back into the em size.</summary>
    public (DynamicSpriteFont font, float scale) Get(float emSize, bool bold, bool italic)
    {
        var wanted = MathF.Max(1, emSize * _emToPixelHeight);
        var pixels = MathF.Max(1, MathF.Round(wanted));
        var face = _faces[(bold ? 1 : 0) + (italic ? 2 : 0)];
        return (face.GetFont(pixels), wanted / pixels);
    }

    public float Width(string text, float size, bool bold, bool italic)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0;
        var (font, scale) = Get(size, bold, italic);
        return font.MeasureString(text).X * scale;
    }

    public float LineHeight(float size)
    {
        if (size <= 0) return 0;
        var (font, scale) = Get(size, false, false);
        return font.LineHeight * scale;
    }

    /// <summary>(ascent - descent) / units per em, from the font's 'head' and 'hhea' tables.</summary>
    internal static float EmToPixelHeight(byte[] ttf)
    {
        const float fallback = 1.36f;
        try
        {
            var span = ttf.AsSpan();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            int head = -1, hhea = -1;
            for (var i = 0; i < tables; i++)
            {
                var rec = span.Slice(12 + 16 * i, 16);
                var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
                if (tag == "head") head = offset;
                else if (tag == "hhea") hhea = offset;
            }
            if (head < 0 || hhea < 0) return fallback;
            var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
            var ascent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
            var descent = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
            var f = (ascent - descent) / (float)unitsPerEm;
            return f is > 0.5f and < 3f ? f : fallback;
        }
        catch (ArgumentOutOfRangeException) { return fallback; }
    }

    public void Dispose()
    {
        foreach (var f in _faces) f?.Dispose();
    }
}
