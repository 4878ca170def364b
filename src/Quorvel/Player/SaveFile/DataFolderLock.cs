using Quorvel.Engine;

namespace Quorvel.Player.SaveFile;

/// <summary>
/// One game per data folder: a lock file in the folder, held open and exclusively locked for as long as the
/// game runs. Two games on one folder would save over each other. The system drops the lock when the
/// process ends, however it ends, so a stale file never keeps the game from starting.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quorvel.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// The lock, or null with <paramref name="heldByAnother"/> set when another game holds it. A folder where
    /// no lock file can be made (read-only) gives null without it: the game runs, unlocked.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldByAnother)
    {
        heldByAnother = false;
        var path = Path.Combine(folder, FileName);
        try
        {
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (Exception e) when ((e is UnauthorizedAccessException || (e is IOException io && !IsLockConflict(io))) && File.Exists(path))
            {
                // A read-only folder that already has the file: locking needs no write access.
                file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1);
            }
            try
            {
                // Who holds it, for someone looking into the folder.
                if (file.CanWrite)
                {
                    file.SetLength(0);
                    file.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
                }
            }
            catch (IOException) { /* a full disk does not make the lock any less held */ }
            // Held: whatever a killed game left half-saved in the folder is of no use to anyone now.
            SaveFileStore.RemoveTemporariesOfEndedWriters(Path.Combine(folder, LoadPlayerData.FileName));
            return new DataFolderLock(file);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            heldByAnother = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder cannot be locked ({Log.Value(e.Message)}); another game started on it would not be stopped.");
            return null;
        }
    }

    private static bool IsLockConflict(IOException e)
    {
        var code = e.HResult & 0xFFFF;
        // EWOULDBLOCK on Linux (11) and macOS (35); sharing and lock violations on Windows (32, 33).
        return OperatingSystem.IsWindows() ? code is 32 or 33 : code is 11 or 35;
    }

    public void Dispose()
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
    }
}
