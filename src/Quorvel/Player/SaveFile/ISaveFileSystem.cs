namespace Quorvel.Player.SaveFile;

/// <summary>The file operations of loading and saving, as a seam so that a test can make any step fail.</summary>
internal interface ISaveFileSystem
{
    bool FileExists(string path);

    /// <summary>
    /// The whole file. A file longer than <paramref name="maxBytes"/>, or no regular file, is refused with
    /// <see cref="InvalidDataException"/>; any other exception means the file could not be read at all.
    /// </summary>
    byte[] ReadAllBytes(string path, int maxBytes);

    /// <summary>Creates or truncates the file, writes the bytes and flushes them through to the disk.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Makes a rename in the folder durable, where the platform needs that; never throws. False when it could not (logged).</summary>
    bool FlushDirectory(string directory);

    /// <summary>The files whose full path starts with <paramref name="prefix"/>.</summary>
    IEnumerable<string> FilesStartingWith(string prefix);

    /// <summary>Renames a file to a name that must not exist yet.</summary>
    void MoveAside(string source, string destination);

    void Delete(string path);
}
