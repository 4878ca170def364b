using System.Data.Common;
using Quorvel.Rules;

namespace Quorvel.Server;

// Bulk players for a load run: made inside the database in batches, not over HTTP, so a million players take
// a minute rather than an hour. Their tokens are random hashes nobody holds, so no client can act as them.
public abstract partial class SqlServerStore
{
    /// <summary>The rows <c>n</c> from <c>@from</c> to <c>@to</c> as a table this database can select from.</summary>
    private protected abstract string Series { get; }

    /// <summary>
    /// Adds players <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> - 1 (ids and names
    /// "seed-N" / "Seed N") with an entry on every board, then counts the rank tables again from the entries.
    /// </summary>
    public async Task SeedBoardsAsync(long first, long count, Action<long>? progress, CancellationToken ct)
    {
        const long batch = 50_000;
        await using var c = await OpenAsync(ct);
        for (var from = first; from < first + count; from += batch)
        {
            var to = Math.Min(first + count, from + batch) - 1;
            await using var t = await c.BeginTransactionAsync(ct);
            (string, object)[] range = [("@from", from), ("@to", to)];
            // "WHERE true": SQLite reads ON CONFLICT straight after a FROM as part of a join.
            await ExecAsync(c, $"""
                INSERT INTO players (id, created_ticks) SELECT 'seed-' || n, 0 FROM {Series} WHERE true ON CONFLICT (id) DO NOTHING;
                INSERT INTO tokens (hash, player_id) SELECT {RandomHash}, 'seed-' || n FROM {Series};
                INSERT INTO player_names (player_id, user_name, folded) SELECT 'seed-' || n, 'Seed ' || n, 'SEED ' || n FROM {Series} WHERE true
                    ON CONFLICT (player_id) DO NOTHING;
                """, t, ct, range);
            // Values spread over each board by a multiplicative hash of the player's number, never 0.
            foreach (var (board, max) in new[] { (BoardLimits.Score, BoardLimits.MaxScore), (BoardLimits.WordsEntered, BoardLimits.MostWordsInARun), (BoardLimits.WordsLength, BoardLimits.LongestShippedWord) })
                await ExecAsync(c, $"""
                    INSERT INTO board_entries (board, player_id, value, reached) SELECT @b, 'seed-' || n, 1 + (n * 2654435761) % @m, {SeedReached} FROM {Series} WHERE true
                    ON CONFLICT (board, player_id) DO NOTHING;
                    {AfterSeed}
                    """, t, ct, [.. range, ("@b", board), ("@m", max)]);
            await t.CommitAsync(ct);
            progress?.Invoke(to - first + 1);
        }
        await RecountAsync(c, ct);
    }

    // Rebuilt in key order, so the rows one rank read sums lie together on a few pages.
    /// <summary>Rebuilds both rank count tables from the entries in one transaction; an entry whose player holds no name is not counted, as it is not shown.</summary>
    private async Task RecountAsync(DbConnection c, CancellationToken ct)
    {
        await using var t = await c.BeginTransactionAsync(ct);
        await ExecAsync(c, "DELETE FROM board_value_counts; DELETE FROM board_band_counts;", t, ct);
        await ExecAsync(c, """
            INSERT INTO board_value_counts (board, value, entries)
            SELECT e.board, e.value, COUNT(*) FROM board_entries e JOIN player_names n ON n.player_id = e.player_id GROUP BY e.board, e.value ORDER BY e.board, e.value;
            """, t, ct);
        foreach (var board in new[] { BoardLimits.Score, BoardLimits.WordsEntered, BoardLimits.WordsLength })
            await ExecAsync(c, """
                INSERT INTO board_band_counts (board, band, entries)
                SELECT board, value / @w, SUM(entries) FROM board_value_counts WHERE board = @b GROUP BY board, value / @w;
                """, t, ct, ("@b", board), ("@w", RankBands.Width(board)));
        await t.CommitAsync(ct);
    }

    private protected abstract string RandomHash { get; }

    /// <summary>The order of reaching for seeded entry <c>n</c>, after every entry already there; <see cref="AfterSeed"/> moves the order on past them.</summary>
    private protected abstract string SeedReached { get; }

    private protected abstract string AfterSeed { get; }
}

public sealed partial class SqliteServerStore
{
    private protected override string Series => "(WITH RECURSIVE s(n) AS (SELECT @from UNION ALL SELECT n + 1 FROM s WHERE n < @to) SELECT n FROM s)";
    private protected override string RandomHash => "randomblob(32)";
    private protected override string SeedReached => "(SELECT last FROM board_clock) + n";
    // Seeded entries took last + n for n up to @to, so the clock moves on past the highest of them.
    private protected override string AfterSeed => "UPDATE board_clock SET last = last + @to;";
}

public sealed partial class PostgresServerStore
{
    private protected override string Series => "generate_series(@from::bigint, @to::bigint) AS n";
    private protected override string RandomHash => "sha256(gen_random_uuid()::text::bytea)";
    private protected override string SeedReached => "nextval('board_reached')";
    private protected override string AfterSeed => "";
}
