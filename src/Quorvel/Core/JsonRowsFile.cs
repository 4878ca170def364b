using System.Globalization;
using System.Text.Json;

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
/// The small JSON files the game keeps beside its save (the cloud outbox, the achievements ledger): written whole to a
/// temporary file, flushed and renamed over the old one, so a crash leaves the old file or the new one, never half of one.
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
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: false); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            detail = aside;
            return JsonFileRead.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return JsonFileRead.Failed;
        }
    }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="value"/>; null when it was written, else why not.</summary>
    public static string? Write<T>(string path, T value)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(f, value);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
