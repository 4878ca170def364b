/*
 * Carries out the disk operations behind SaveFileStore. A save runs WriteDurably on a temporary
 * file, then Replace over the real one, then FlushDirectory; that order means a crash midway
 * leaves the old file or the new one, not a half-written mix. Errors from the file operations
 * escape to the store, which turns them into results, while FlushDirectory logs the failures it
 * foresees and returns false. Libc binds the native calls on first use, and only Linux gets that
 * far.
 */
using System.Runtime.InteropServices;
using Quorvel.Engine;

using Quorvel.Platform;

namespace Quorvel.Player.SaveFile;

/// <summary>The real file operations.</summary>
internal sealed class SaveFileSystem : ISaveFileSystem
{
    public static readonly SaveFileSystem Instance = new();

    /// <summary>
    /// Set when the C library cannot be found or bound, so later saves skip the attempt and the
    /// warning is not repeated. A failed open or fsync leaves it false, and the next save tries
    /// again.
    /// </summary>
    private bool _directorySyncBroken;

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path, int maxBytes) => RegularFile.ReadAll(path, maxBytes);

    public IEnumerable<string> FilesStartingWith(string prefix)
    {
        var folder = Path.GetDirectoryName(prefix);
        folder = string.IsNullOrEmpty(folder) ? "." : folder;
        var name = Path.GetFileName(prefix);
        // ToList finishes the listing before returning, because the store deletes files while it
        // loops over the result.
        return Directory.EnumerateFiles(folder).Where(f => Path.GetFileName(f).StartsWith(name, StringComparison.Ordinal)).ToList();
    }

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // Create truncates a leftover of the same name, and a buffer size of 1 turns off
        // FileStream's own buffering.
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        fs.Write(bytes);
        // Forces the bytes to disk before the rename; otherwise a power cut could leave the new
        // name on missing data.
        fs.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    /// <summary>
    /// Throws if the destination exists, so a file set aside earlier is not lost.
    /// </summary>
    public void MoveAside(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public bool FlushDirectory(string directory)
    {
        // On Linux a rename is only durable once the folder itself is synced; elsewhere the rename suffices.
        if (!OperatingSystem.IsLinux()) return true;
        if (_directorySyncBroken) return false;
        try
        {
            var libc = Libc.Get();
            if (libc == null)
            {
                _directorySyncBroken = true;
                Log.Warning("Folder sync is unavailable on this system (no C library found); saves still replace the file whole.");
                return false;
            }
            var fd = libc.open(directory, 0 /* O_RDONLY */);
            if (fd < 0)
            {
                Log.Warning($"Could not open the data folder to sync it (errno {Marshal.GetLastPInvokeError()}).");
                return false;
            }
            try
            {
                if (libc.fsync(fd) == 0) return true;
                // The error number is read here, before close in the finally block can replace it.
                Log.Warning($"Could not sync the data folder (errno {Marshal.GetLastPInvokeError()}).");
                return false;
            }
            finally
            {
                libc.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            _directorySyncBroken = true;
            Log.Warning($"Folder sync is unavailable on this system ({e.GetType().Name}); saves still replace the file whole.");
            return false;
        }
    }

    /// <summary>The three C library calls, found at run time because the library's file name differs between systems.</summary>
    private sealed class Libc
    {
        [UnmanagedFunctionPointer(CallingConvention.Cdecl, SetLastError = true)]
        public delegate int OpenFn([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [UnmanagedFunctionPointer(CallingConvention.Cdecl, SetLastError = true)]
        public delegate int FdFn(int fd);

        public required OpenFn open;
        public required FdFn fsync;
        public required FdFn close;

        private static Libc? s_loaded;
        private static bool s_tried;

        public static Libc? Get()
        {
            if (s_tried) return s_loaded;
            // Set before the search, so a failed search is remembered too and later calls return
            // null at once.
            s_tried = true;
            foreach (var name in new[] { "libc.so.6", "libc.so", "libc" })
            {
                if (!NativeLibrary.TryLoad(name, out var handle)) continue;
                // A library lacking one of the three exports is passed over for the next name.
                if (NativeLibrary.TryGetExport(handle, "open", out var open)
                    && NativeLibrary.TryGetExport(handle, "fsync", out var fsync)
                    && NativeLibrary.TryGetExport(handle, "close", out var close))
                {
                    return s_loaded = new Libc
                    {
                        open = Marshal.GetDelegateForFunctionPointer<OpenFn>(open),
                        fsync = Marshal.GetDelegateForFunctionPointer<FdFn>(fsync),
                        close = Marshal.GetDelegateForFunctionPointer<FdFn>(close),
                    };
                }
            }
            return null;
        }
    }
}
