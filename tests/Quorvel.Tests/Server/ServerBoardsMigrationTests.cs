/*
 * Tests that an older database is upgraded when a server starts on it. Each test starts a server
 * to build a current database, stops it, uses raw SQL to take the tables and the version number
 * back, then starts a second server on the same data and checks what it reads and accepts. The
 * first class goes back to schema 1 on SQLite. The abstract class holds one test for schema 4, and
 * its SQLite and Postgres subclasses supply the start and the way back. The first server must be
 * stopped before the SQL runs, and the second start is what upgrades.
 */
using Microsoft.Data.Sqlite;
using Quorvel.Server;
using Quorvel.Rules;

namespace Quorvel.Tests.Server;

/// <summary>A database made before the boards existed is upgraded at start and keeps what it held.</summary>
public sealed class ServerBoardsMigrationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the new Guid gives each test a database of its
    /// own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-server-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A pooled connection keeps the database file open, and Windows will not delete an open
        // file, so the pools are emptied before the folder goes.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs a batch of statements on a connection of its own. With pooling off, closing it releases
    /// the file, so the next server finds nothing holding it.
    /// </summary>
    private void Sql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(_folder, SqliteServerStore.FileName)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public async Task A_database_of_schema_one_gets_the_boards_at_start_and_keeps_its_players()
    {
        // The block ends the first server before the tables are dropped; the SQL below needs the
        // database to itself.
        await using (var first = await ServerRig.Sqlite(_folder))
            Assert.True(await first.store.CreatePlayerAsync("p1", ServerApp.HashToken("t"), default));
        // Back to what a server of schema 1 left: no names, no boards, no service tables.
        Sql("""
            DROP TABLE player_names; DROP TABLE board_entries; DROP TABLE board_value_counts; DROP TABLE board_band_counts;
            DROP TABLE achievements; DROP TABLE feedback_sends; DROP TABLE analytics_events;
            DROP TABLE daily_tries; DROP TABLE run_statistics; DROP TABLE runs;
            UPDATE schema_version SET version = 1;
            """);

        await using var second = await ServerRig.Sqlite(_folder);
        // The player is found by the hash of the token, so this shows that the player's row and
        // its token both came through the upgrade.
        Assert.Equal("p1", await second.store.PlayerOfTokenAsync(ServerApp.HashToken("t"), default));
        Assert.True(await second.store.ClaimNameAsync("p1", "Alice", default));
        // The post answers with the value kept, and the entry then joins it to the claimed name at
        // rank 1. This uses the names and boards tables that were dropped above, so the upgrade
        // must have made them again.
        Assert.Equal(40, await second.store.PostToBoardAsync(BoardLimits.WordsEntered, "p1", 40, default));
        Assert.Equal(new StoredEntry("p1", "Alice", 40, 1), await second.store.OwnEntryAsync(BoardLimits.WordsEntered, "p1", default));
    }
}

/// <summary>
/// A database of the schema before board entries kept the order they reached their values: ties keep the order they
/// were shown in (by player id), later arrivals come after them, and the feedback counts are kept.
/// </summary>
public abstract class ServerReachedMigrationTests : IAsyncLifetime
{
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "quorvel-server-store-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Null runs the test; a text skips it and is shown as the reason.
    /// </summary>
    protected virtual string? skipReason => null;

    private protected abstract Task<ServerRig> Start();

    /// <summary>Takes the stopped server's database back to what a server of schema 4 left.</summary>
    private protected abstract Task BackToSchemaFour();

    public virtual Task InitializeAsync() => Task.CompletedTask;

    public virtual Task DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        // Where no folder was ever made, the delete throws DirectoryNotFoundException, which is an
        // IOException and so is let pass.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return Task.CompletedTask;
    }

    [SkippableFact]
    public async Task Existing_ties_keep_their_shown_order_later_arrivals_come_after_and_feedback_counts_stay()
    {
        Skip.If(skipReason != null, skipReason);
        // One reading of the clock serves both feedback calls, so the first send surely lies
        // inside the hour that the second call looks back on.
        var now = DateTime.UtcNow.Ticks;
        await using (var first = await Start())
        {
            // b posts before a on purpose: the order of arrival (b, a) then differs from the order
            // by id (a, b), and the check after the upgrade can tell which one was used.
            foreach (var (id, value) in new[] { ("b", 500L), ("a", 500L), ("c", 700L), ("d", 100L) })
            {
                Assert.True(await first.store.CreatePlayerAsync(id, ServerApp.HashToken("t" + id), default));
                Assert.True(await first.store.ClaimNameAsync(id, "Name " + id, default));
                await first.store.PostToBoardAsync(BoardLimits.Score, id, value, default);
            }
            Assert.Equal(FeedbackSlot.Taken, await first.store.TakeFeedbackSlotAsync("b", "10.0.0.1", now - TimeSpan.TicksPerHour, now, 1, 9, default));
        }
        await BackToSchemaFour();

        await using var second = await Start();
        // Reads the board anew at each call, so the second check sees the post made in between.
        async Task<string[]> Board() => [.. (await second.store.BoardPageAsync(BoardLimits.Score, null, 25, default)).Select(e => e.playerId)];
        // b posted 500 before a, but the old server showed a first; so it stays.
        Assert.Equal(["c", "a", "b", "d"], await Board());
        Assert.True(await second.store.CreatePlayerAsync("0", ServerApp.HashToken("t0"), default));
        Assert.True(await second.store.ClaimNameAsync("0", "Name zero", default));
        // The id 0 sorts before a and b, so a board still breaking ties by id would show it
        // second. Shown after b, it proves that new ties go by arrival.
        await second.store.PostToBoardAsync(BoardLimits.Score, "0", 500, default);
        Assert.Equal(["c", "a", "b", "0", "d"], await Board());
        // Ties share a rank: 0 is shown fourth, but just c's 700 is above its 500, so its rank is
        // 2.
        Assert.Equal(2, (await second.store.OwnEntryAsync(BoardLimits.Score, "0", default))!.Value.rank);
        // The address is a new one, so it is b's own earlier send that fills the slot. Had the
        // upgrade lost that row, the answer would be Taken.
        Assert.Equal(FeedbackSlot.PlayerFull, await second.store.TakeFeedbackSlotAsync("b", "10.0.0.2", now - TimeSpan.TicksPerHour, now + 1, 1, 9, default));
    }
}

public sealed class SqliteServerReachedMigrationTests : ServerReachedMigrationTests
{
    private protected override Task<ServerRig> Start() => ServerRig.Sqlite(folder);

    private protected override Task BackToSchemaFour()
    {
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection($"Data Source={Path.Combine(folder, SqliteServerStore.FileName)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // Each table is copied to one without the newer columns, dropped, and replaced by the copy
        // under the old name. Dropping a table drops its indexes too, so their names are free when
        // they are created at the end.
        cmd.CommandText = """
            CREATE TABLE board_entries_old (board TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players (id), value INTEGER NOT NULL,
                PRIMARY KEY (board, player_id)) WITHOUT ROWID;
            INSERT INTO board_entries_old SELECT board, player_id, value FROM board_entries;
            DROP TABLE board_entries;
            ALTER TABLE board_entries_old RENAME TO board_entries;
            CREATE INDEX board_entries_by_value ON board_entries (board, value DESC, player_id);
            DROP TABLE board_clock;
            CREATE TABLE feedback_sends_old (player_id TEXT NOT NULL REFERENCES players (id), sent_ticks INTEGER NOT NULL);
            INSERT INTO feedback_sends_old SELECT player_id, sent_ticks FROM feedback_sends;
            DROP TABLE feedback_sends;
            ALTER TABLE feedback_sends_old RENAME TO feedback_sends;
            CREATE INDEX feedback_sends_by_player ON feedback_sends (player_id, sent_ticks);
            DROP TABLE runs;
            UPDATE schema_version SET version = 4;
            """;
        cmd.ExecuteNonQuery();
        return Task.CompletedTask;
    }
}

public sealed class PostgresServerReachedMigrationTests : ServerReachedMigrationTests
{
    private string? _schema;

    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    public override async Task InitializeAsync()
    {
        // xUnit calls this before the test body can skip itself, so the check is needed here too,
        // or a run without Postgres would fail instead of being skipped.
        if (skipReason == null) _schema = await ServerRig.NewPostgresSchema();
    }

    public override async Task DisposeAsync()
    {
        if (_schema != null) await ServerRig.DropPostgresSchema(_schema);
        await base.DisposeAsync();
    }

    /// <summary>
    /// Both starts name the same schema, so the second server finds the tables the first one left.
    /// </summary>
    private protected override Task<ServerRig> Start() => ServerRig.Postgres(schema: _schema);

    private protected override async Task BackToSchemaFour()
    {
        await using var source = Npgsql.NpgsqlDataSource.Create(ServerRig.PostgresIn(_schema!));
        // Postgres can drop columns in place, so no copies are needed. Dropping a column also
        // drops the indexes that use it, and the column goes before the sequence because a
        // sequence that a column default depends on cannot be dropped.
        await using var cmd = source.CreateCommand("""
            ALTER TABLE board_entries DROP COLUMN reached;
            CREATE INDEX board_entries_by_value ON board_entries (board, value DESC, player_id);
            DROP SEQUENCE board_reached;
            DROP INDEX feedback_sends_by_address;
            ALTER TABLE feedback_sends DROP COLUMN address;
            DROP TABLE runs;
            UPDATE schema_version SET version = 4;
            """);
        await cmd.ExecuteNonQueryAsync();
    }
}
