/*
 * Seeds a SQLite store directly, with no server running, and checks the ranks it reports for 400
 * players on three boards. MigrateAsync has to come first, since the seeding needs its tables. The
 * expected ranks are worked out from the entries read back, so nothing here depends on which
 * values the seeding picks.
 */
using Quorvel.Server;
using Xunit;
using Quorvel.Rules;

namespace Quorvel.Tests.Server;

public sealed class ServerSeedTests
{
    [Fact]
    public async Task Bulk_seeded_players_rank_as_counting_the_better_entries_would_and_later_posts_keep_the_counts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-seed-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new SqliteServerStore(folder);
            var ct = CancellationToken.None;
            await store.MigrateAsync(ct);
            // The arguments are the first number and how many: 1 to 300, then 301 to 400. The
            // second batch has to add to the counts the first one left.
            await store.SeedBoardsAsync(1, 300, null, ct);
            await store.SeedBoardsAsync(301, 100, null, ct);
            // Moves one seeded entry to the top after the bulk load, so its old value must leave
            // the counts and the new one enter them.
            Assert.Equal(BoardLimits.MaxScore, await store.PostToBoardAsync(BoardLimits.Score, "seed-7", BoardLimits.MaxScore, ct));

            foreach (var board in new[] { BoardLimits.Score, BoardLimits.WordsEntered, BoardLimits.WordsLength })
            {
                var values = new Dictionary<string, long>();
                for (var i = 1; i <= 400; i++)
                {
                    var e = await store.OwnEntryAsync(board, "seed-" + i, ct);
                    Assert.NotNull(e);
                    Assert.InRange(e.Value.value, 1, BoardLimits.Game.MaxValue(board)!.Value);
                    Assert.Equal("Seed " + i, e.Value.userName);
                    values[e.Value.playerId] = e.Value.value;
                }
                // Equal values share a rank, as only strictly higher ones count: 9, 7, 7, 5 rank
                // 1, 2, 2, 4.
                foreach (var (player, value) in values)
                    Assert.Equal(1 + values.Values.Count(v => v > value), (await store.OwnEntryAsync(board, player, ct))!.Value.rank);
            }
            Assert.Null(await store.OwnEntryAsync(BoardLimits.Score, "seed-401", ct));
        }
        finally
        {
            SqliteServerStoreCleanup(folder);
        }
    }

    private static void SqliteServerStoreCleanup(string folder)
    {
        // Pooled connections keep the database file open, which can block the delete.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
