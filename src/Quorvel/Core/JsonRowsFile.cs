using System.Text.Json;
using Quorvel.Player.SaveFile;

namespace Quorvel.Core;

/// <summary>How reading one of the game's small JSON files went.</summary>
internal enum JsonFileRead
{
    Missing = 0,
    Read = 1,
    /// <summary>The bytes were not the file's JSON; the file was moved aside so that the next save starts clean.</summary>
    Damaged = 2,
    /// <summary>The file could not be read at all (held, no permission); it is left where it is.</summary>
    Failed = 3,
}

/// <summary>
/// The small JSON files the game keeps beside its save (the cloud outbox, the achievements ledger), read and written
/// through <see cref="SmallFile"/>.
/// </summary>
internal static class JsonRowsFile
{
    /// <summary>Reads <paramref name="path"/>; <paramref name="detail"/> is the aside path of a damaged file, or why a read failed.</summary>
    public static JsonFileRead Read<T>(string path, out T? value, out string? detail)
    {
        value = default;
        detail = null;
        try
        {
            if (!File.Exists(path)) return JsonFileRead.Missing;
            value = JsonSerializer.Deserialize<T>(File.ReadAllText(path));
            return JsonFileRead.Read;
        }
        catch (JsonException)
        {
            detail = SmallFile.KeepAside(path, out var why) ?? $"not moved aside: {why}";
            return JsonFileRead.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return JsonFileRead.Failed;
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="value"/>; null when it was written, else why not.</summary>
    public static string? Write<T>(string path, T value) => SmallFile.Replace(path, JsonSerializer.SerializeToUtf8Bytes(value));
}
