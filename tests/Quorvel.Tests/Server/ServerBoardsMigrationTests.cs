using Microsoft.Data.Sqlite;
using Quorvel.Server;
using Quorvel.Rules;

namespace Quorvel.Tests.Server;

/// <summary>A database made before the boards existed is upgraded at start and keeps what it held.</summary>
public sealed class ServerBoardsMigrationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-server-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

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
        await using (var first = await ServerRig.Sqlite(_folder))
            Assert.True(await first.store.CreatePlayerAsync("p1", ServerApp.HashToken("t"), default));
        // Back to what a server of schema 1 left: no names, no boards, no service tables.
        Sql("""
            DROP TABLE player_names; DROP TABLE board_entries; DROP TABLE board_value_counts; DROP TABLE board_band_counts;
            DROP TABLE achievements; DROP TABLE feedback_sends; DROP TABLE analytics_events;
            DROP TABLE daily_tries; DROP TABLE run_statistics;
            UPDATE schema_version SET version = 1;
            """);

        await using var second = await ServerRig.Sqlite(_folder);
        Assert.Equal("p1", await second.store.PlayerOfTokenAsync(ServerApp.HashToken("t"), default));
        Assert.True(await second.store.ClaimNameAsync("p1", "Alice", default));
        Assert.Equal(40, await second.store.PostToBoardAsync(BoardLimits.WordsEntered, "p1", 40, default));
        Assert.Equal(new StoredEntry("p1", "Alice", 40, 1), await second.store.OwnEntryAsync(BoardLimits.WordsEntered, "p1", default));
    }
}
