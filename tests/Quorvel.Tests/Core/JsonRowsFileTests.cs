/*
 * Exercises JsonRowsFile and the CloudOutbox store against real files in a temporary directory.
 * Reads report whether a file was read, missing or damaged, writes return null on success, and
 * damaged content must be set aside and not lost.
 */
using Quorvel.Core;
using Quorvel.Online;
using Quorvel.Platform;

namespace Quorvel.Tests.Core;

public sealed class JsonRowsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own directory and the shared name
    /// rows.json cannot clash.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-jsonrows-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_damaged_file_is_moved_aside_whole_and_the_next_write_starts_a_clean_one()
    {
        var path = Path.Combine(_dir, "rows.json");
        byte[] garbage = [0x7B, 0x22, 0xFF, 0x00, 0x5B];
        File.WriteAllBytes(path, garbage);

        Assert.Equal(JsonFileRead.Damaged, JsonRowsFile.Read<int[]>(path, out var rows, out var aside));
        Assert.Null(rows);
        Assert.False(File.Exists(path));
        // A byte-for-byte comparison, so a copy changed by text decoding would fail.
        Assert.Equal(garbage, File.ReadAllBytes(aside!));

        Assert.Null(JsonRowsFile.Write(path, new[] { 3, 1, 2 }));
        Assert.Equal(JsonFileRead.Read, JsonRowsFile.Read<int[]>(path, out rows, out _));
        Assert.Equal([3, 1, 2], rows!);
        // The temporary file must be gone after a successful write.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_missing_file_reads_as_missing_and_a_write_that_cannot_happen_says_why_and_keeps_the_old_file()
    {
        var path = Path.Combine(_dir, "rows.json");
        Assert.Equal(JsonFileRead.Missing, JsonRowsFile.Read<int[]>(path, out _, out _));
        Assert.Null(JsonRowsFile.Write(path, new[] { 1 }));

        // A directory where the temporary file must go makes the write fail without touching the file.
        Directory.CreateDirectory(path + ".tmp");
        Assert.NotNull(JsonRowsFile.Write(path, new[] { 2 }));
        Assert.Equal(JsonFileRead.Read, JsonRowsFile.Read<int[]>(path, out var rows, out _));
        // The failed write of 2 leaves the earlier row in place.
        Assert.Equal([1], rows!);
    }

    [Fact]
    public void The_outbox_keeps_its_results_across_a_reload_and_starts_empty_after_a_damaged_file()
    {
        var box = CloudOutbox.Load(_dir);
        // There is no separate save call: the next Load must already find this entry, by its id 4.
        box.Add(new RunResult(4, 10, 1200, 7, new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc)));
        Assert.Equal(4, Assert.Single(CloudOutbox.Load(_dir).entries).id);

        // Cuts the JSON off in the middle of an object, so it cannot be parsed.
        File.WriteAllText(box.path, "[{\"id\":");
        Assert.Empty(CloudOutbox.Load(_dir).entries);
        Assert.Single(Directory.GetFiles(_dir, CloudOutbox.FileName + ".unreadable-*"));
    }
}
