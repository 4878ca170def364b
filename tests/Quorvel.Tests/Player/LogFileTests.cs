/*
 * Exercises the static Log through real files in a temporary folder. Each test opens a log, writes
 * entries and closes it before looking at the result, so that no line is still held back. Console
 * output is switched off in the constructor and put back in Dispose, because the setting is shared
 * by the whole process.
 */
namespace Quorvel.Tests.Player;

using Quorvel.Engine;

/// <summary>The log file: never a reason to fail, bounded in size, one line per entry.</summary>
// The log file is one per process: every test's lines would land in it.
[Collection(WholeProcess.Name)]
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-log-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the setting from before
    /// the constructor turns it off.
    /// </summary>
    private readonly bool _console = Log.toConsole;
    private string LogPath => Path.Combine(_dir, "quorvel.log");

    public LogFileTests() => Log.toConsole = false;

    [SkippableFact]
    public void Full_disk_loses_lines_but_neither_logging_nor_closing_throws()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs a device that answers every write with 'no space left'");
        Log.OpenFile("/dev/full");
        Assert.Equal("/dev/full", Log.filePath); // opened: the writes are what fail

        for (var i = 0; i < 100; i++) Log.Error(new string('x', 1000));
        Log.CloseFile();
    }

    [Fact]
    public void File_is_rotated_at_one_mebibyte_keeping_one_older_file()
    {
        Log.OpenFile(LogPath);
        var line = new string('r', 1000);
        for (var i = 0; i < 3000; i++) Log.Info(line); // about three mebibytes
        Log.CloseFile();

        Assert.InRange(new FileInfo(LogPath).Length, 1, Log.MaxFileBytes);
        // About three mebibytes force more than one rotation, and only the latest full file is
        // kept. Its length lies just under the limit because rotation happens before a line that
        // would not fit, and each line is little more than 1000 bytes.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, Log.MaxFileBytes - 2000, Log.MaxFileBytes);
        Assert.Equal(["quorvel.log", "quorvel.log.1"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void File_already_too_long_is_rotated_when_opened()
    {
        File.WriteAllBytes(LogPath, new byte[Log.MaxFileBytes + 10]);
        Log.OpenFile(LogPath);
        Log.Info("first line of the new file");
        Log.CloseFile();

        // The overlong file is moved whole; its ten extra bytes are not cut off.
        Assert.Equal(Log.MaxFileBytes + 10, new FileInfo(LogPath + ".1").Length);
        Assert.EndsWith("first line of the new file" + Environment.NewLine, File.ReadAllText(LogPath));
    }

    [Fact]
    public void Long_values_are_cut_and_control_characters_keep_each_entry_on_one_line()
    {
        Log.OpenFile(LogPath);
        var url = "https://example.com/?" + new string('q', 3_000_000);
        Log.Warning($"Could not open a browser for {Log.Value(url)}");
        Log.Warning("A very long message " + new string('m', 100_000));
        Log.Error("Folder /tmp/a\nb\r\u0007c\u2028d split?");
        Log.CloseFile();

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(3, lines.Length);
        // The allowance of 200 covers the entry's prefix and the text around the value.
        Assert.InRange(lines[0].Length, Log.MaxValueChars, Log.MaxValueChars + 200);
        Assert.InRange(lines[1].Length, Log.MaxMessageChars, Log.MaxMessageChars + 200);
        // In this verbatim string the backslashes are literal: the entry must contain the escapes
        // as visible text instead of the characters themselves.
        Assert.EndsWith(@"Folder /tmp/a\nb\r\u0007c\u2028d split?", lines[2]);
    }

    public void Dispose()
    {
        // Needed when a test stops before its own CloseFile; after a normal run it is a second
        // close and must do no harm.
        Log.CloseFile();
        Log.toConsole = _console;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
