using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Platform;

/// <summary>Draws a laid-out card (an off-screen canvas's draw list) into a PNG of its own size.</summary>
public interface IPictureRenderer
{
    /// <summary>Writes the items, in canvas units of a <paramref name="width"/> x <paramref name="height"/> canvas,
    /// as a PNG of that many pixels; false when this machine cannot draw it.</summary>
    bool WritePng(IReadOnlyList<DrawItem> items, int width, int height, Stream output);
}

/// <summary>A clipboard that takes pictures, where the desktop has one.</summary>
public interface IPictureClipboard
{
    /// <summary>Puts the PNG file at <paramref name="path"/> on the clipboard; false when this desktop cannot.</summary>
    bool SetPng(string path);
}

/// <summary>No clipboard for pictures: the picture stays a file.</summary>
public sealed class NoPictureClipboard : IPictureClipboard
{
    public bool SetPng(string path) => false;
}

/// <summary>
/// A renderer without a graphics device: shapes as their rectangles, text as the bars its lines cover, so a
/// picture's layout and colours are right where no window draws (a headless run, the tests).
/// </summary>
public sealed class BlockPictureRenderer : IPictureRenderer
{
    private readonly ITextMeasurer _measurer;

    public BlockPictureRenderer(ITextMeasurer? measurer = null) => _measurer = measurer ?? new ApproximateTextMeasurer();

    public bool WritePng(IReadOnlyList<DrawItem> items, int width, int height, Stream output)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(output);
        if (width <= 0 || height <= 0 || width > Png.MaxSide || height > Png.MaxSide) return false;
        var rgba = new byte[width * height * 4];
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        foreach (var d in items)
        {
            if (d.color.a <= 0.002f) continue;
            switch (d.kind)
            {
                case DrawKind.Image:
                    var r = d.rect;
                    if (d.imageType == ImageType.Filled) r = Filled(r, d.fillMethod, d.fillAmount);
                    Fill(rgba, width, height, Bounds(d.world, r), d.clip, d.color);
                    break;
                case DrawKind.Text when d.run.text.Length > 0:
                    var w = _measurer.Width(d.run.text, d.run.size, d.run.bold, d.run.italic);
                    var lh = _measurer.LineHeight(d.run.size);
                    // The bar of a line stands where its letters' bodies are, a little inside the line's height.
                    Fill(rgba, width, height, Bounds(d.world, new Rect(d.run.x, d.run.y - lh * 0.8f, w, lh * 0.6f)), d.clip, d.color);
                    break;
            }
        }
        Png.Write(output, width, height, rgba);
        return true;
    }

    private static Rect Filled(Rect r, FillMethod method, float amount)
    {
        amount = Math.Clamp(amount, 0, 1);
        return method == FillMethod.Vertical ? new Rect(r.xMin, r.yMin, r.width, r.height * amount) : new Rect(r.xMin, r.yMin, r.width * amount, r.height);
    }

    private static Rect Bounds(Matrix3x2 world, Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), world);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), world);
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.X, b.X) - x0, MathF.Max(a.Y, b.Y) - y0);
    }

    private static void Fill(byte[] rgba, int width, int height, Rect r, Rect? clip, Color c)
    {
        if (clip is { } k) r = r.Intersect(k);
        // Canvas y runs up, picture rows run down.
        int x0 = Math.Max(0, (int)MathF.Round(r.xMin)), x1 = Math.Min(width, (int)MathF.Round(r.xMax));
        int y0 = Math.Max(0, (int)MathF.Round(height - r.yMax)), y1 = Math.Min(height, (int)MathF.Round(height - r.yMin));
        var a = Math.Clamp(c.a, 0, 1);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var i = (y * width + x) * 4;
                rgba[i] = Blend(rgba[i], c.r, a);
                rgba[i + 1] = Blend(rgba[i + 1], c.g, a);
                rgba[i + 2] = Blend(rgba[i + 2], c.b, a);
            }
    }

    private static byte Blend(byte under, float over, float alpha) =>
        (byte)Math.Clamp(MathF.Round(under * (1 - alpha) + Math.Clamp(over, 0, 1) * 255 * alpha), 0, 255);
}

/// <summary>The smallest PNG writer: 8-bit RGBA, one IDAT, no filters.</summary>
public static class Png
{
    /// <summary>A side no picture of ours reaches; bigger asks are refused rather than allocated.</summary>
    public const int MaxSide = 8192;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("The pixels do not match the size.", nameof(rgba));
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 6; // 8 bits per channel, RGBA
        Chunk(output, "IHDR", header);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = width * 4;
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba.Slice(y * stride, stride));
            }
        }
        Chunk(output, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(output, "IEND", []);
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    private static readonly uint[] CrcTable = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
