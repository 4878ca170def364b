using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player.SaveFile;

namespace Quorvel.Player;

/// <summary>
/// The player's accessibility choices, kept in a small file of their own in the data folder (never in the save
/// file). A missing file means the defaults, which change nothing; a damaged one is moved aside and the defaults used.
/// </summary>
public sealed class AccessibilitySettings
{
    public const string FileName = "quorvel-accessibility.json";
    private const int MaxBytes = 16 * 1024;

    /// <summary>Text size steps: standard, large, larger.</summary>
    public const int TextSizeSteps = 3;

    public bool colourBlindTimer;
    public int textSize;
    public bool reducedMotion;
    public int musicVolume = 100, effectsVolume = 100;
    public bool highContrastKeyboard;

    /// <summary>Raised after any change, so what is on screen can follow at once.</summary>
    public event Action? Changed;

    private string? _folder;

    /// <summary>The settings of the current process, read from the data folder on first use.</summary>
    public static AccessibilitySettings current
    {
        get
        {
            var services = GameProcess.current.services;
            if (services.accessibility == null)
            {
                services.accessibility = Load(Application.persistentDataPath);
                services.accessibility.ApplyToEngine();
            }
            return services.accessibility;
        }
    }

    public float musicGain => musicVolume / 100f;
    public float effectsGain => effectsVolume / 100f;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    public static AccessibilitySettings Load(string folder)
    {
        var s = new AccessibilitySettings { _folder = folder };
        var path = PathIn(folder);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return s;
            bytes = SaveFileSystem.Instance.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"{FileName} cannot be read ({Log.Value(e.Message)}); the accessibility settings are the defaults.");
            return s;
        }
        try
        {
            // A file saved by a text editor may start with a byte order mark.
            var text = bytes.AsSpan();
            if (text.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
            if (JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) is JsonObject o)
            {
                s.colourBlindTimer = Flag(o, "colourBlindTimer");
                s.textSize = Math.Clamp(Number(o, "textSize", 0), 0, TextSizeSteps - 1);
                s.reducedMotion = Flag(o, "reducedMotion");
                s.musicVolume = Math.Clamp(Number(o, "musicVolume", 100), 0, 100);
                s.effectsVolume = Math.Clamp(Number(o, "effectsVolume", 100), 0, 100);
                s.highContrastKeyboard = Flag(o, "highContrastKeyboard");
                return s;
            }
        }
        catch (JsonException) { }
        catch (ArgumentException) { /* bytes that are not text */ }
        catch (InvalidOperationException) { /* a value of the wrong kind */ }
        catch (FormatException) { }
        KeepAside(path);
        return new AccessibilitySettings { _folder = folder };
    }

    private static bool Flag(JsonObject o, string key) => o[key]?.GetValueKind() == JsonValueKind.True;

    private static int Number(JsonObject o, string key, int fallback) =>
        o[key] is { } n && n.GetValueKind() == JsonValueKind.Number ? (int)Math.Round(n.GetValue<double>()) : fallback;

    private static void KeepAside(string path)
    {
        if (SmallFile.KeepAside(path, out var why) is { } aside)
            Log.Warning($"{FileName} is damaged; it is kept as {Path.GetFileName(aside)} and the accessibility settings are the defaults.");
        else
            Log.Warning($"{FileName} is damaged and could not be moved aside ({Log.Value(why ?? "")}); the defaults are used.");
    }

    /// <summary>Changes the settings, tells the screen and writes the file.</summary>
    public void Change(Action<AccessibilitySettings> change)
    {
        change(this);
        textSize = Math.Clamp(textSize, 0, TextSizeSteps - 1);
        musicVolume = Math.Clamp(musicVolume, 0, 100);
        effectsVolume = Math.Clamp(effectsVolume, 0, 100);
        ApplyToEngine();
        try
        {
            Audio.BackgroundMusic.instance?.ApplyVolume();
            Core.ReferencesMaster.uiMaster.Live()?.UpdateCustomisableUI();
            Changed?.Invoke();
        }
        catch (Exception e) { Log.Exception(e, "accessibility change"); }
        Save();
    }

    private void ApplyToEngine()
    {
        Runtime.Current.tweens.reducedMotion = reducedMotion;
        Runtime.Current.textScale = UI.TextSize.Scales[textSize];
    }

    /// <summary>Written whole to a temporary file, then renamed over the old one.</summary>
    public bool Save()
    {
        if (_folder == null) return false;
        var root = new JsonObject
        {
            ["colourBlindTimer"] = colourBlindTimer,
            ["textSize"] = textSize,
            ["reducedMotion"] = reducedMotion,
            ["musicVolume"] = musicVolume,
            ["effectsVolume"] = effectsVolume,
            ["highContrastKeyboard"] = highContrastKeyboard,
        };
        var why = SmallFile.Replace(PathIn(_folder), Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        if (why == null) return true;
        Log.Warning($"Could not keep the accessibility settings in {FileName}: {Log.Value(why)}");
        return false;
    }
}
