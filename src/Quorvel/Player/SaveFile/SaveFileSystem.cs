using System.Runtime.InteropServices;
using Quorvel.Engine;

namespace Quorvel.Player.SaveFile;

/// <summary>The real file operations.</summary>
internal sealed class SaveFileSystem : ISaveFileSystem
{
    public static readonly SaveFileSystem Instance = new();

    private bool _directorySyncBroken;

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (fs.Length > maxBytes) throw new InvalidDataException($"the file is {fs.Length} bytes long, far more than a player record");
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void MoveAside(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public void FlushDirectory(string directory)
    {
        // On Linux a rename is only durable once the folder itself is synced; elsewhere the rename suffices.
        if (!OperatingSystem.IsLinux() || _directorySyncBroken) return;
        try
        {
            var fd = open(directory, 0 /* O_RDONLY */);
            if (fd < 0)
            {
                Log.Warning($"Could not open the data folder to sync it (errno {Marshal.GetLastPInvokeError()}).");
                return;
            }
            try
            {
                if (fsync(fd) != 0) Log.Warning($"Could not sync the data folder (errno {Marshal.GetLastPInvokeError()}).");
            }
            finally
            {
                close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _directorySyncBroken = true;
            Log.Warning($"Folder sync is unavailable on this system ({e.GetType().Name}); saves still replace the file whole.");
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
