using System.Globalization;

namespace Quorvel.Player.SaveFile;

/// <summary>
/// The small files the game keeps beside its save (the cloud outbox, the achievements, the accessibility choices, the
/// window's settings): written whole to a temporary file, flushed to disk and renamed over the old one, so a crash
/// leaves the old file or the new one, never half of one. A file whose bytes are not what it should hold is kept
/// aside under one naming, <c>NAME.unreadable-TIME</c>, as the save file is, so the next write starts clean and the
/// player's bytes are not lost.
/// </summary>
public static class SmallFile
{
    public const string AsideMarker = ".unreadable-";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; null when it was written, else why not.</summary>
    public static string? Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var fs = SaveFileSystem.Instance;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            fs.WriteDurably(temp, bytes);
            fs.Replace(temp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { fs.Delete(temp); } catch (Exception) { /* the next write truncates it */ }
            return e.Message;
        }
        fs.FlushDirectory(folder);
        return null;
    }

    /// <summary>Moves a damaged <paramref name="path"/> aside; the new name, or null (with why) when it could not be moved.</summary>
    public static string? KeepAside(string path, out string? why)
    {
        why = null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + AsideMarker + stamp;
        for (var n = 2; File.Exists(aside); n++) aside = path + AsideMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            SaveFileSystem.Instance.MoveAside(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }
}
