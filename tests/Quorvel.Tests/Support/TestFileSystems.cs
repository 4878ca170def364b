namespace Quorvel.Tests.Player;

using Quorvel.Player.SaveFile;

/// <summary>Where a save can be cut off.</summary>
public enum SaveStep { WriteMidway, BeforeFlush, BeforeRename, FolderSync }

/// <summary>The real disk, with one save step failing as a crash or a full disk would make it fail.</summary>
internal sealed class FaultyFileSystem(SaveStep failAt) : ISaveFileSystem
{
    private readonly SaveFileSystem _disk = SaveFileSystem.Instance;
    public bool failMoveAside;
    /// <summary>Thrown by every read while set, as a file held open or without permission makes it fail.</summary>
    public Exception? readFault;

    public bool FileExists(string path) => _disk.FileExists(path);
    public byte[] ReadAllBytes(string path, int maxBytes) => readFault != null ? throw readFault : _disk.ReadAllBytes(path, maxBytes);
    public void Delete(string path) => _disk.Delete(path);
    public IEnumerable<string> FilesStartingWith(string prefix) => _disk.FilesStartingWith(prefix);

    public void MoveAside(string source, string destination)
    {
        if (failMoveAside) throw new UnauthorizedAccessException("read-only folder");
        _disk.MoveAside(source, destination);
    }

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // The two write faults put bytes on the real disk before they throw, so a test can look at
        // what a broken save leaves behind.
        switch (failAt)
        {
            case SaveStep.WriteMidway:
                // Half the length, rounded down: of 5 bytes, 2 are written.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)].ToArray());
                throw new IOException("No space left on device");
            case SaveStep.BeforeFlush:
                // The content is complete here, but the caller is told that the write failed.
                File.WriteAllBytes(path, bytes.ToArray());
                throw new IOException("flush failed");
            // BeforeRename and FolderSync need a good write first, since they fail in Replace and
            // FlushDirectory.
            default:
                _disk.WriteDurably(path, bytes);
                break;
        }
    }

    public void Replace(string source, string destination)
    {
        // Thrown before the disk is touched, so the source stays whole and the destination keeps
        // its old content.
        if (failAt == SaveStep.BeforeRename) throw new IOException("killed before the rename");
        _disk.Replace(source, destination);
    }

    public bool FlushDirectory(string directory)
    {
        if (failAt == SaveStep.FolderSync) throw new IOException("folder sync failed");
        return _disk.FlushDirectory(directory);
    }
}

/// <summary>Files in memory, for tests that go through the store thousands of times.</summary>
internal sealed class MemoryFileSystem : ISaveFileSystem
{
    public readonly Dictionary<string, byte[]> files = new();

    public bool FileExists(string path) => files.ContainsKey(path);

    /// <summary>
    /// The limit is inclusive: with maxBytes 10, a file of 10 bytes is returned and one of 11
    /// throws. The stored array itself is handed out, so a caller that changes it changes the file.
    /// </summary>
    public byte[] ReadAllBytes(string path, int maxBytes) =>
        files.TryGetValue(path, out var b) ? (b.Length > maxBytes ? throw new InvalidDataException("too long") : b) : throw new FileNotFoundException(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes) => files[path] = bytes.ToArray();

    public void Replace(string source, string destination)
    {
        // A missing source throws here, before the destination has changed.
        files[destination] = files[source];
        files.Remove(source);
    }

    public void MoveAside(string source, string destination)
    {
        // Unlike Replace, this refuses to overwrite a file that is already there.
        if (files.ContainsKey(destination)) throw new IOException("exists");
        Replace(source, destination);
    }

    public bool FlushDirectory(string directory) => true;

    /// <summary>
    /// ToList takes a snapshot, so the caller can add or remove files while walking the names.
    /// </summary>
    public IEnumerable<string> FilesStartingWith(string prefix) => files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Delete(string path) => files.Remove(path);
}
