using Quorvel.Engine;

namespace Quorvel.Player.SaveFile;

/// <summary>
/// What a read of the save file found. <see cref="Unreadable"/>: its bytes were read and are no player
/// record (the file has been moved aside when that was possible). <see cref="ReadFailed"/>: the file could
/// not be read at all (held open, no permission); it is left as it is and may well be good.
/// </summary>
internal enum LoadResult { NoFile, Loaded, Unreadable, ReadFailed }

/// <summary>Reading and atomically replacing the save file.</summary>
internal static class SaveFileStore
{
    /// <summary>A real record is a few kilobytes; anything far larger is not one.</summary>
    internal const int MaxFileBytes = 1 << 20;

    private static SaveState S => Core.GameProcess.current.save;

    internal static ISaveFileSystem fileSystem { get => S.fileSystem; set => S.fileSystem = value; }

    // A save may come from a sign-in callback off the main thread; two writers must not share the temporary file.
    private static readonly object s_gate = new();

    // An unreadable file that could not be moved aside must not be overwritten by this process.
    private static string? s_protectedPath { get => S.protectedPath; set => S.protectedPath = value; }

    // The names each file was read with, to write it back under them.
    private static Dictionary<string, SaveFileNames> s_names => S.names;

    // A file this process has not managed to read yet may hold progress the state in memory lacks.
    private static string? s_unreadPath { get => S.unreadPath; set => S.unreadPath = value; }

    /// <summary>Why the last save failed, in words for the player; null once a save succeeds.</summary>
    internal static string? saveProblem { get => S.saveProblem; set => S.saveProblem = value; }

    /// <summary>The bytes of the last save that reached the disk, for the game server's copy.</summary>
    internal static byte[]? lastWritten => S.lastWritten;

    /// <summary>Failed saves since the last one that worked.</summary>
    internal static int failedSaves { get => S.failedSaves; set => S.failedSaves = value; }

    /// <summary>Numbers each run of failed saves, so a notice can tell a new one from one it has told of.</summary>
    internal static int failureRun { get => S.failureRun; set => S.failureRun = value; }

    /// <summary>No save replaces the file until a read of it has succeeded: it may hold progress the state in memory lacks.</summary>
    internal static void HoldUntilRead(string path)
    {
        lock (s_gate) s_unreadPath = path;
    }

    /// <summary>The temporary file of this process; another process on the same folder has its own.</summary>
    internal static string TemporaryPath(string path) => $"{path}.tmp-{Environment.ProcessId}";

    public static LoadResult Read(string path, out PlayerData? data) => Read(path, out data, out _);

    public static LoadResult Read(string path, out PlayerData? data, out string? problem)
    {
        data = null;
        problem = null;
        lock (s_gate)
        {
            var fs = fileSystem;
            try
            {
                if (!fs.FileExists(path)) return LoadResult.NoFile;
            }
            catch (Exception e)
            {
                Log.Warning($"Could not check for the save file: {Log.Value(e.Message)}");
                return LoadResult.NoFile;
            }

            byte[] bytes;
            try
            {
                bytes = fs.ReadAllBytes(path, MaxFileBytes);
            }
            catch (Exception e) when (e is not InvalidDataException)
            {
                // Held open, no permission, a device error: the file may be perfectly good, so it stays where it is.
                problem = $"{e.GetType().Name}: {e.Message}";
                Log.Error($"The save file could not be read ({Log.Value(problem)}); it is left in place and read again at the next scene.");
                return LoadResult.ReadFailed;
            }
            catch (InvalidDataException e)
            {
                // Refused by its size or kind before any byte was decoded: as unusable as bytes that fail to decode.
                return MoveAside(path, problem = e.Message);
            }

            try
            {
                data = PlayerDataReader.Read(new MemoryStream(bytes, writable: false), out var names);
                s_names[path] = names;
                if (s_unreadPath == path) s_unreadPath = null;
                return LoadResult.Loaded;
            }
            catch (Exception e)
            {
                // Whatever the decoder throws, the bytes are of no use as they are.
                return MoveAside(path, problem = $"{e.GetType().Name}: {e.Message}");
            }
        }
    }

    private static LoadResult MoveAside(string path, string reason)
    {
        var fs = fileSystem;
        if (s_unreadPath == path) s_unreadPath = null; // read now, and known to hold nothing to keep
        var aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        try
        {
            for (var n = 1; fs.FileExists(aside); n++) aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
            fs.MoveAside(path, aside);
            Log.Error($"The save file could not be read ({Log.Value(reason)}). Moved it to {Path.GetFileName(aside)}.");
        }
        catch (Exception e)
        {
            s_protectedPath = path;
            Log.Error($"The save file could not be read ({Log.Value(reason)}) nor moved aside ({Log.Value(e.Message)}); progress will not be saved over it.");
        }
        return LoadResult.Unreadable;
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
                    return Failed("the save file is damaged and cannot be replaced");
                }
                s_protectedPath = null;
            }
            if (s_unreadPath == path)
            {
                if (fs.FileExists(path))
                {
                    Log.Warning("Save skipped: the save file has not been read yet, and writing now could lose the progress it holds.");
                    return Failed("the save file cannot be read");
                }
                s_unreadPath = null;
            }

            var temp = TemporaryPath(path);
            try
            {
                var bytes = PlayerDataWriter.ToBytes(data, s_names.GetValueOrDefault(path));
                fs.WriteDurably(temp, bytes);
                fs.Replace(temp, path);
                S.lastWritten = bytes;
            }
            catch (Exception e)
            {
                Log.Error($"Could not save the player data ({e.GetType().Name}: {Log.Value(e.Message)}); the previous save file is unchanged.");
                try { fs.Delete(temp); } catch (Exception) { /* the next save truncates it anyway */ }
                return Failed(Describe(e));
            }
            saveProblem = null;
            failedSaves = 0;
            RemoveStaleTemporaries(path);
            try
            {
                fs.FlushDirectory(Path.GetDirectoryName(path) ?? ".");
            }
            catch (Exception e)
            {
                // The new file is complete and in place; only its durability across a power cut is in doubt.
                Log.Warning($"Could not sync the data folder after saving: {Log.Value(e.Message)}");
            }
            return true;
        }
    }

    private static bool Failed(string why)
    {
        saveProblem = why;
        if (failedSaves++ == 0) failureRun++;
        return false;
    }

    /// <summary>The reason in the player's words.</summary>
    private static string Describe(Exception e) => e switch
    {
        UnauthorizedAccessException => "the data folder is read-only",
        IOException io when IsDiskFull(io) => "the disk is full",
        IOException io when !OperatingSystem.IsWindows() && (io.HResult & 0xFFFF) == 30 => "the data folder is read-only", // EROFS
        DirectoryNotFoundException => "the data folder is missing",
        _ => "the disk refused the file",
    };

    private static bool IsDiskFull(IOException e)
    {
        // ENOSPC and EDQUOT on Unix; ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
        var code = e.HResult & 0xFFFF;
        return code is 28 or 122 or 112 or 39 || e.Message.Contains("space left", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Deletes temporary files left by killed saves: the old fixed name, and those of processes no longer
    /// running. A running process's file is never touched.
    /// </summary>
    private static void RemoveStaleTemporaries(string path)
    {
        var fs = fileSystem;
        try
        {
            foreach (var file in fs.FilesStartingWith(path + ".tmp"))
            {
                var suffix = file[(path.Length + 4)..];
                var stale = suffix.Length == 0
                    || (suffix[0] == '-' && int.TryParse(suffix[1..], out var pid) && pid != Environment.ProcessId && !ProcessIsRunning(pid));
                if (stale) fs.Delete(file);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Could not tidy old temporary save files: {Log.Value(e.Message)}");
        }
    }

    /// <summary>
    /// Deletes every temporary file but this process's own, for a process that has just taken the data folder's
    /// lock: no other game can be saving into the folder now, so each one was left by a writer that ended in the
    /// middle of a save. Done at once, not after this process's first save: a process that is itself stopped
    /// before a save of its own completes would otherwise pass the leftovers on, and a process id reused since
    /// must not make an ended writer's file look like a running one's.
    /// </summary>
    internal static void RemoveTemporariesOfEndedWriters(string path)
    {
        lock (s_gate)
        {
            var fs = fileSystem;
            var own = TemporaryPath(path);
            try
            {
                foreach (var file in fs.FilesStartingWith(path + ".tmp"))
                {
                    var suffix = file[(path.Length + 4)..];
                    var made = suffix.Length == 0 || (suffix[0] == '-' && suffix.Length > 1 && suffix.AsSpan(1).IndexOfAnyExceptInRange('0', '9') < 0);
                    if (made && file != own) fs.Delete(file);
                }
            }
            catch (Exception e)
            {
                Log.Warning($"Could not tidy old temporary save files: {Log.Value(e.Message)}");
            }
        }
    }

    private static bool ProcessIsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (Exception) { return true; } // cannot tell: leave the file alone
    }
}
