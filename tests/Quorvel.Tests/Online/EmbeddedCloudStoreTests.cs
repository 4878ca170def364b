/*
 * Tests the embedded store against a real SQLite file in a temporary folder of its own. Each test
 * brings the file into some state, either through the store or behind its back with raw SQL or
 * bytes, then opens a store on the folder and checks what it reports. CheckAvailabilityAsync comes
 * first where the outcome of opening matters, and keptAsidePath and problem tell afterwards what
 * happened to the file.
 */
using Microsoft.Data.Sqlite;
using Quorvel.Platform;

namespace Quorvel.Tests.Online;

/// <summary>The embedded store's own file: damage, locks, foreign rows and its schema version.</summary>
public sealed class EmbeddedCloudStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-store-" + Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(_folder, EmbeddedCloudStore.FileName);

    /// <summary>
    /// The folder has to exist beforehand, because File.WriteAllBytes does not create directories.
    /// </summary>
    public EmbeddedCloudStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file that is still open can make the delete fail; a leftover temporary folder should
        // not fail the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private void Sql(string sql)
    {
        // Without pooling, disposing the connection really closes the file. A pooled handle would
        // stay open and could get in the way of the next store or of the delete.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public async Task A_damaged_database_is_kept_aside_and_a_new_one_started()
    {
        var junk = new byte[8192];
        // A fixed seed gives the same junk on each run, so a failure can be repeated.
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(DbPath, junk);

        var store = EmbeddedCloudStore.InFolder(_folder);
        Assert.Equal(CloudStatus.Available, await store.CheckAvailabilityAsync());
        Assert.NotNull(store.keptAsidePath);
        Assert.Equal(junk, File.ReadAllBytes(store.keptAsidePath!));
        // Writing and reading back one run shows that the replacement has working tables and is
        // not just an empty file.
        await store.WriteRunResultAsync("u1", new RunResult(0, 1, 2, 3, DateTime.UtcNow));
        Assert.Single(await store.ReadLatestRunsAsync("u1", 7));
    }

    [Fact]
    public async Task A_locked_database_leaves_the_store_unavailable_and_the_next_start_tries_again()
    {
        await EmbeddedCloudStore.InFolder(_folder).CheckAvailabilityAsync();
        Sql("PRAGMA user_version = 0;");     // as if a migration were due
        using (var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            holder.Open();
            using var cmd = holder.CreateCommand();
            // The exclusive lock lasts as long as this connection is open; leaving the using block
            // closes it and rolls the transaction back.
            cmd.CommandText = "BEGIN EXCLUSIVE;";
            cmd.ExecuteNonQuery();
            var blocked = EmbeddedCloudStore.InFolder(_folder);
            Assert.Equal(CloudStatus.Unavailable, await blocked.CheckAvailabilityAsync());
            Assert.NotEqual("", blocked.problem);
            // A read has to fail here, because an empty list would look like a player without
            // runs.
            await Assert.ThrowsAsync<CloudUnavailableException>(() => blocked.ReadLatestRunsAsync("u1", 7));
        }
        // A lock is not damage, so the file must still be in its place for the next start.
        Assert.True(File.Exists(DbPath));
        Assert.Equal(CloudStatus.Available, await EmbeddedCloudStore.InFolder(_folder).CheckAvailabilityAsync());
    }

    [Fact]
    public async Task A_store_of_a_newer_game_is_left_alone()
    {
        await EmbeddedCloudStore.InFolder(_folder).CheckAvailabilityAsync();
        Sql($"PRAGMA user_version = {EmbeddedCloudStore.SchemaVersion + 1};");
        var store = EmbeddedCloudStore.InFolder(_folder);
        Assert.Equal(CloudStatus.Unavailable, await store.CheckAvailabilityAsync());
        Assert.Null(store.keptAsidePath);
    }

    [Fact]
    public async Task Rows_with_a_missing_or_wrongly_typed_field_are_skipped_not_a_failed_read()
    {
        var store = EmbeddedCloudStore.InFolder(_folder);
        // Dated five minutes back so that it sorts behind row 5, which is stamped now.
        await store.WriteRunResultAsync("u1", new RunResult(0, 4, 400, 7, DateTime.UtcNow.AddMinutes(-5)));
        var now = DateTime.UtcNow.Ticks;
        // SQLite keeps text in a numeric column when it can't convert it, so these inserts
        // succeed. Rows 1 to 4 each have one bad field and only row 5 is whole.
        Sql($"""
            INSERT INTO FinalRoundResults VALUES ('u1', 1, NULL, 1, 1, {now});
            INSERT INTO FinalRoundResults VALUES ('u1', 2, 'lots', 1, 1, {now});
            INSERT INTO FinalRoundResults VALUES ('u1', 3, 1, 1, 1, 'yesterday');
            INSERT INTO FinalRoundResults VALUES ('u1', 4, 1, 1, 1, NULL);
            INSERT INTO FinalRoundResults VALUES ('u1', 5, 9, 900, 8, {now});
            """);
        Assert.Equal(new long[] { 5, 0 }, (await store.ReadLatestRunsAsync("u1", 7)).Select(r => r.id));
        Assert.Equal(2, (await store.ReadRunsSinceAsync("u1", DateTime.UtcNow.AddDays(-1))).Count);
    }

    [Fact]
    public async Task The_store_is_in_wal_mode_with_its_schema_version_and_reads_use_the_date_index()
    {
        await EmbeddedCloudStore.InFolder(_folder).CheckAvailabilityAsync();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        string One(string sql) { using var cmd = c.CreateCommand(); cmd.CommandText = sql; return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture)!; }
        // WAL mode is stored in the database file, which is why this separate connection can see
        // it.
        Assert.Equal("wal", One("PRAGMA journal_mode;"));
        Assert.Equal(EmbeddedCloudStore.SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), One("PRAGMA user_version;"));
        using var plan = c.CreateCommand();
        plan.CommandText = "EXPLAIN QUERY PLAN SELECT id FROM FinalRoundResults WHERE userId = 'u' ORDER BY updateDate DESC, id DESC LIMIT 7;";
        using var r = plan.ExecuteReader();
        // Column 3 of the query plan holds the readable description of each step.
        var steps = new List<string>();
        while (r.Read()) steps.Add(r.GetString(3));
        Assert.Contains(steps, s => s.Contains("FinalRoundResults_byDate", StringComparison.Ordinal));
        // A temporary B-tree would mean that SQLite sorts the rows itself; the index must already
        // deliver them by date and then id.
        Assert.DoesNotContain(steps, s => s.Contains("TEMP B-TREE", StringComparison.Ordinal));
    }
}
