using Quorvel.Engine;

namespace Quorvel.Player.SaveFile;

internal enum LoadResult { NoFile, Loaded, Unreadable }

/// <summary>Reading and atomically replacing the save file.</summary>
internal static class SaveFileStore
{
    /// <summary>A real record is a few kilobytes; anything far larger is not one.</summary>
    internal const int MaxFileBytes = 1 << 20;

    internal static ISaveFileSystem fileSystem = SaveFileSystem.Instance;

    // A save may come from a sign-in callback off the main thread; two writers must not share the temporary file.
    private static readonly object s_gate = new();

    // An unreadable file that could not be moved aside must not be overwritten by this process.
    private static string? s_protectedPath;

    public static LoadResult Read(string path, out PlayerData? data)
    {
        data = null;
        lock (s_gate)
        {
            var fs = fileSystem;
            try
            {
                if (!fs.FileExists(path)) return LoadResult.NoFile;
            }
            catch (Exception e)
            {
                Log.Warning($"Could not check for the save file: {e.Message}");
                return LoadResult.NoFile;
            }

            string reason;
            try
            {
                var bytes = fs.ReadAllBytes(path, MaxFileBytes);
                data = PlayerDataReader.Read(new MemoryStream(bytes, writable: false));
                return LoadResult.Loaded;
            }
            catch (Exception e)
            {
                // Whatever the decoder or the file system throws, the file is of no use as it is.
                reason = $"{e.GetType().Name}: {e.Message}";
            }

            var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
            try
            {
                for (var n = 1; fs.FileExists(aside); n++) aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
                fs.MoveAside(path, aside);
                Log.Error($"The save file could not be read ({reason}). Moved it to {Path.GetFileName(aside)} and started from first-start values.");
            }
            catch (Exception e)
            {
                s_protectedPath = path;
                Log.Error($"The save file could not be read ({reason}) nor moved aside ({e.Message}). Playing from first-start values; progress will not be saved over it.");
            }
            return LoadResult.Unreadable;
        }
    }

    /// <summary>Writes the record to a temporary file beside the save file and renames it over the old one.</summary>
    public static bool Write(string path, PlayerData data)
    {
        lock (s_gate)
        {
            var fs = fileSystem;
            if (s_protectedPath == path)
            {
                if (fs.FileExists(path))
                {
                    Log.Warning("Save skipped: an unreadable save file that could not be moved aside is still in place.");
                    return false;
                }
                s_protectedPath = null;
            }

            var temp = path + ".tmp";
            try
            {
                var bytes = PlayerDataWriter.ToBytes(data);
                fs.WriteDurably(temp, bytes);
                fs.Replace(temp, path);
            }
            catch (Exception e)
            {
                Log.Error($"Could not save the player data ({e.GetType().Name}: {e.Message}); the previous save file is unchanged.");
                try { fs.Delete(temp); } catch (Exception) { /* the next save truncates it anyway */ }
                return false;
            }
            try
            {
                fs.FlushDirectory(Path.GetDirectoryName(path) ?? ".");
            }
            catch (Exception e)
            {
                // The new file is complete and in place; only its durability across a power cut is in doubt.
                Log.Warning($"Could not sync the data folder after saving: {e.Message}");
            }
            return true;
        }
    }
}
