using System.Buffers;
using System.Reflection;
using System.Text;

namespace Quorvel.Engine;

/// <summary>A picture known by key; the backend owns the texture behind it.</summary>
public sealed class Sprite
{
    public string key { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>Corner radius in pixels for generated rounded pictures (0 for none); kept for nine-slice drawing.</summary>
    public float border { get; }

    public Sprite(string key, int width = 64, int height = 64, float border = 0) { this.key = key; this.width = width; this.height = height; this.border = border; }
    public override string ToString() => $"Sprite({key})";
}

/// <summary>Resources loaded by name: texts from assemblies' embedded resources or a folder, pictures by key.</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly Dictionary<string, Func<string?>> _texts = new();
    private readonly List<(Assembly asm, string prefix)> _assemblies = new();

    public void AddAssembly(Assembly asm, string prefix) => _assemblies.Add((asm, prefix));

    public void AddText(string name, string content) => _texts[name] = () => content;

    public Sprite? LoadSprite(string key)
    {
        if (_sprites.TryGetValue(key, out var s)) return s;
        // Unknown pictures still get a key so the backend can draw a plain fallback.
        s = new Sprite(key);
        _sprites[key] = s;
        return s;
    }

    /// <summary>Loads a text resource by name, without extension ("wordsIndexed"); null when missing.</summary>
    public string? LoadText(string name)
    {
        if (_texts.TryGetValue(name, out var f)) return f();
        using var stream = OpenEmbedded(name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Hands a text resource to <paramref name="read"/> as UTF-8 bytes (without a byte order mark), so a large
    /// text can be read without first becoming a string; the bytes are valid only during the call. Null when missing.
    /// </summary>
    public T? ReadUtf8<T>(string name, Utf8Reader<T> read) where T : class
    {
        if (_texts.TryGetValue(name, out var f))
        {
            var text = f();
            if (text == null) return null;
            var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
            try { return read(WithoutBom(rented.AsSpan(0, Encoding.UTF8.GetBytes(text, rented)))); }
            finally { ArrayPool<byte>.Shared.Return(rented); }
        }
        using var stream = OpenEmbedded(name);
        if (stream == null) return null;
        if (stream is UnmanagedMemoryStream mapped && mapped.Length - mapped.Position <= int.MaxValue)
        {
            // An embedded resource is already in memory with its assembly: read it in place.
            unsafe { return read(WithoutBom(new ReadOnlySpan<byte>(mapped.PositionPointer, (int)(mapped.Length - mapped.Position)))); }
        }
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return read(WithoutBom(copy.GetBuffer().AsSpan(0, (int)copy.Length)));
    }

    private static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;

    private Stream? OpenEmbedded(string name)
    {
        foreach (var (asm, prefix) in _assemblies)
        {
            foreach (var ext in s_extensions)
            {
                var stream = asm.GetManifestResourceStream(prefix + name.Replace('/', '.') + ext);
                if (stream != null) return stream;
            }
        }
        return null;
    }

    private static readonly string[] s_extensions = [".json", ".txt", ""];
}

/// <summary>Reads the bytes of a resource; they are valid only while it runs.</summary>
public delegate T Utf8Reader<out T>(ReadOnlySpan<byte> utf8);

public static class Resources
{
    public static string? LoadText(string name) => Runtime.Current.resources.LoadText(name);
    public static T? ReadUtf8<T>(string name, Utf8Reader<T> read) where T : class => Runtime.Current.resources.ReadUtf8(name, read);
    public static Sprite? LoadSprite(string key) => Runtime.Current.resources.LoadSprite(key);
}
