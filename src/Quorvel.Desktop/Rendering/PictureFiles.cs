using Microsoft.Xna.Framework.Graphics;
using Quorvel.Engine;

namespace Quorvel.Desktop.Rendering;

/// <summary>
/// Pictures shipped as files: "Pictures/KEY.png" beside the executable is drawn for the sprite key KEY instead of a
/// generated shape. Files are loaded once, with premultiplied alpha (files store straight alpha, and the renderer
/// blends premultiplied). Only plain keys name files, so a key can never reach outside the folder.
/// </summary>
public sealed class PictureFiles(GraphicsDevice device, string folder) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _loaded = new();
    // Asked once: without the folder (the usual case) no key is looked up on disk while the first frame is drawn.
    private readonly bool _folderExists = Directory.Exists(folder);

    private static bool PlainKey(string key) =>
        key.Length is >= 1 and <= 64 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    public Texture2D? For(string key)
    {
        if (!_folderExists) return null;
        if (_loaded.TryGetValue(key, out var t)) return t;
        t = null;
        if (PlainKey(key))
        {
            var path = Path.Combine(folder, key + ".png");
            if (File.Exists(path))
            {
                try
                {
                    using var s = File.OpenRead(path);
                    t = Texture2D.FromStream(device, s, DefaultColorProcessors.PremultiplyAlpha);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
                {
                    Log.Warning($"Picture '{path}' could not be loaded ({e.Message}); a generated shape is drawn instead.");
                }
            }
        }
        _loaded[key] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _loaded.Values) t?.Dispose();
        _loaded.Clear();
    }
}
