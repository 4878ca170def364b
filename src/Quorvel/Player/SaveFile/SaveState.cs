namespace Quorvel.Player.SaveFile;

/// <summary>What one game process knows of its save files, and the failed-save notice's progress.</summary>
internal sealed class SaveState
{
    public ISaveFileSystem fileSystem = SaveFileSystem.Instance;

    // An unreadable file that could not be moved aside must not be overwritten by this process.
    public string? protectedPath;

    // The names each file was read with, to write it back under them.
    public readonly Dictionary<string, SaveFileNames> names = new(StringComparer.Ordinal);

    // A file this process has not managed to read yet may hold progress the state in memory lacks.
    public string? unreadPath;

    // The bytes of the last save that reached the disk.
    public byte[]? lastWritten;

    public volatile string? saveProblem;
    public int failedSaves;
    public int failureRun;

    // The run of failed saves the notice is telling of, and for how long it has been shown.
    public int noticeRun;
    public float noticeShownFor;
    public bool noticeDone;
}
