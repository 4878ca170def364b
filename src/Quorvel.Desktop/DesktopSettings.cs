using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine;
using Quorvel.Player.SaveFile;

namespace Quorvel.Desktop;

/// <summary>
/// The window's own settings, kept in a small file in the data folder beside the save file (never in it): for now
/// the window size the player last chose. A missing, damaged or odd file means "nothing remembered", never a failed start.
/// </summary>
public static class DesktopSettings
{
    public const string FileName = "quorvel-settings.json";
    public const int MaxBytes = 64 * 1024;
    private const int MinSide = 120, MaxSide = 16384;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The remembered window size, or null (logged when the file is there but cannot be used).</summary>
    public static WindowSize? ReadWindowSize(string dataFolder)
    {
        var path = PathIn(dataFolder);
        var root = ReadRoot(path);
        if (root == null) return null;
        try
        {
            var node = root["window"];
            if (node == null) return null;
            if (node is not JsonObject window)
            {
                Log.Warning($"The window entry in {FileName} is no object; the window fits the display instead.");
                return null;
            }
            var w = window["width"]?.GetValue<int>();
            var h = window["height"]?.GetValue<int>();
            if (w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide) return new WindowSize(w.Value, h.Value);
            Log.Warning($"The window size in {FileName} is not usable ({Log.Value(window.ToJsonString(), 80)}); the window fits the display instead.");
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            Log.Warning($"The window size in {FileName} is not a pair of whole numbers; the window fits the display instead.");
        }
        return null;
    }

    public const string AnalyticsKey = "analytics";

    /// <summary>
    /// Whether usage events are kept: yes unless the file says <c>"analytics": false</c>. A value that is neither
    /// true nor false is taken as off (and logged), since the player meant to change it.
    /// </summary>
    public static bool ReadAnalyticsEnabled(string dataFolder)
    {
        var node = ReadRoot(PathIn(dataFolder), quiet: true)?[AnalyticsKey];
        if (node == null) return true;
        if (node.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return node.GetValue<bool>();
        Log.Warning($"The {AnalyticsKey} entry in {FileName} is neither true nor false; analytics stay off.");
        return false;
    }

    public const string ServerKey = "server";

    /// <summary>The game server the file names (<c>"server": "https://…"</c>), or null; a value that is no server address is logged and ignored.</summary>
    public static Uri? ReadServer(string dataFolder)
    {
        var node = ReadRoot(PathIn(dataFolder), quiet: true)?[ServerKey];
        if (node == null) return null;
        var text = node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
        var uri = Quorvel.Platform.ServerCloudClient.ParseAddress(text, out var why);
        if (uri == null) Log.Warning($"The {ServerKey} entry in {FileName} is not usable ({Log.Value(why)}); the game keeps its results on this computer.");
        return uri;
    }

    /// <summary>Remembers the window size for the next start: written whole to a temporary file, then renamed over the old one.</summary>
    public static bool WriteWindowSize(string dataFolder, WindowSize size)
    {
        var path = PathIn(dataFolder);
        var root = (File.Exists(path) ? ReadRoot(path, quiet: true) : null) ?? new JsonObject();
        root["window"] = new JsonObject { ["width"] = size.width, ["height"] = size.height };
        var why = SmallFile.Replace(path, Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        if (why == null) return true;
        Log.Warning($"Could not remember the window size in {FileName}: {Log.Value(why)}");
        return false;
    }

    /// <summary>The file's top-level object; null when there is none or it is no object (logged unless quiet).</summary>
    private static JsonObject? ReadRoot(string path, bool quiet = false)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = SaveFileSystem.Instance.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            if (!quiet) Log.Warning($"{FileName} cannot be read ({Log.Value(e.Message)}); the window fits the display instead.");
            return null;
        }
        try
        {
            if (JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) is JsonObject o) return o;
        }
        catch (JsonException)
        {
        }
        catch (ArgumentException)
        {
            // Bytes that are not text.
        }
        // Kept aside rather than overwritten, so a hand-written server or analytics entry in it is not lost.
        if (!quiet)
        {
            var aside = SmallFile.KeepAside(path, out var why);
            Log.Warning($"{FileName} is damaged (not a settings object); the window fits the display instead"
                + (aside != null ? $", and the file is kept as {Path.GetFileName(aside)}." : $" (it could not be moved aside: {Log.Value(why ?? "")})."));
        }
        return null;
    }
}
