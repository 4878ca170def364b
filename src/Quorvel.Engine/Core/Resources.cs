using System.Reflection;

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
        foreach (var (asm, prefix) in _assemblies)
        {
            foreach (var ext in new[] { ".json", ".txt", "" })
            {
                var res = prefix + name.Replace('/', '.') + ext;
                using var stream = asm.GetManifestResourceStream(res);
                if (stream == null) continue;
                using var reader = new StreamReader(stream);
                return reader.ReadToEnd();
            }
        }
        return null;
    }
}

public static class Resources
{
    public static string? LoadText(string name) => Runtime.Current.resources.LoadText(name);
    public static Sprite? LoadSprite(string key) => Runtime.Current.resources.LoadSprite(key);
}
