using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using Quorvel.Rules;

namespace Quorvel.Server;

/// <summary>
/// A board entry with the name its player holds now; <paramref name="rank"/> is 0 on a page. <paramref name="reached"/> orders
/// equal values: it grows with every post that raises an entry, so of two equal entries the one that got there first is first.
/// </summary>
public readonly record struct StoredEntry(string playerId, string userName, long value, long rank = 0, long reached = 0);

/// <summary>Where a page of a board ends: the last entry's value and when it reached it.</summary>
public readonly record struct BoardPosition(long value, long reached);

// The claimed names and the boards. An entry belongs to a player id and shows the name the player holds now,
// so a rename moves every entry at once. A rank is read from two count tables that each post keeps in its own
// transaction: entries per band of values and entries per value, so a rank sums a few hundred rows instead of
// counting every better entry.
public abstract partial class SqlServerStore
{
    /// <summary>The statement that moves the order of reaching on by one, before <see cref="NextReached"/> reads it; empty where that is a sequence.</summary>
    private protected abstract string TickReached { get; }

    /// <summary>The next number in the order of reaching a value.</summary>
    private protected abstract string NextReached { get; }

    /// <summary>What locks a selected row until the transaction ends; empty where the transaction already locks the file.</summary>
    private protected abstract string ForUpdate { get; }

    private protected abstract bool IsUniqueViolation(DbException e);

    private protected virtual Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) => c.BeginTransactionAsync(ct).AsTask();

    public async Task<bool> ClaimNameAsync(string playerId, string userName, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        try
        {
            // One statement under the unique index on the folded name: no look-then-take for two claims to slip between.
            await ExecAsync(c, """
                INSERT INTO player_names (player_id, user_name, folded) VALUES (@p, @n, @f)
                ON CONFLICT (player_id) DO UPDATE SET user_name = excluded.user_name, folded = excluded.folded;
                """, null, ct, ("@p", playerId), ("@n", userName), ("@f", UserNameRule.Folded(userName)));
            return true;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return false;
        }
    }

    public async Task<long?> PostToBoardAsync(string board, string playerId, long value, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        var kept = await PostBestsAsync(c, t, playerId, [(board, value)], ct);
        if (kept is null) return null;
        await CommitWriteAsync(t, ct);
        return kept[0];
    }

    /// <summary>
    /// Inside <paramref name="t"/>, keeps the higher of the player's entry and the value on each board; the values now
    /// held, in the order given, or null (and nothing written) when the player has no name.
    /// </summary>
    private protected async Task<long[]?> PostBestsAsync(DbConnection c, DbTransaction t, string playerId, IReadOnlyList<(string board, long value)> posts,
        CancellationToken ct)
    {
        // Holding the player's name row serialises the player's own posts, so the old values read next are the ones replaced.
        // Two statements in one round trip: the second takes its snapshot after the first has the lock, so it sees the
        // values a post that held the lock before just committed.
        var args = new List<(string, object)> { ("@p", playerId) };
        var names = new System.Text.StringBuilder();
        for (var i = 0; i < posts.Count; i++)
        {
            var name = "@b" + i.ToString(CultureInfo.InvariantCulture);
            names.Append(i == 0 ? name : ", " + name);
            args.Add((name, posts[i].board));
        }
        var old = new Dictionary<string, long>(StringComparer.Ordinal);
        await using (var read = Command(c, $"""
            SELECT 1 FROM player_names WHERE player_id = @p{ForUpdate};
            SELECT board, value FROM board_entries WHERE player_id = @p AND board IN ({names});
            """, t, [.. args]))
        await using (var r = await read.ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return null;
            await r.NextResultAsync(ct);
            while (await r.ReadAsync(ct)) old[r.GetString(0)] = Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture);
        }
        var kept = new long[posts.Count];
        var raises = new List<(string board, long? was, long value)>();
        for (var i = 0; i < posts.Count; i++)
        {
            var (board, value) = posts[i];
            long? was = old.TryGetValue(board, out var v) ? v : null;
            kept[i] = was >= value ? was.Value : value;
            if (!(was >= value)) raises.Add((board, was, value));
        }
        if (raises.Count == 0) return kept;

        // The entries and their counts in one round trip. Counts change in one order (board by board, per value, then
        // per band, each ascending, and old < new), so concurrent posts do not deadlock.
        raises.Sort((a, b) => string.CompareOrdinal(a.board, b.board));
        var sql = new System.Text.StringBuilder();
        args.Clear();
        args.Add(("@p", playerId));
        string Arg(object value)
        {
            var name = "@k" + args.Count.ToString(CultureInfo.InvariantCulture);
            args.Add((name, value));
            return name;
        }
        foreach (var (board, was, value) in raises)
        {
            var b = Arg(board);
            // A raise is a new arrival at the new value: it goes behind those who were there before it.
            sql.Append(CultureInfo.InvariantCulture, $"""
                {TickReached}
                INSERT INTO board_entries (board, player_id, value, reached) VALUES ({b}, @p, {Arg(value)}, {NextReached})
                ON CONFLICT (board, player_id) DO UPDATE SET value = excluded.value, reached = excluded.reached WHERE excluded.value > board_entries.value;

                """);
            void Count(string table, string key, long at, int change) => sql.Append(CultureInfo.InvariantCulture, $"""
                INSERT INTO {table} (board, {key}, entries) VALUES ({b}, {Arg(at)}, {(change > 0 ? "1" : "-1")})
                ON CONFLICT (board, {key}) DO UPDATE SET entries = {table}.entries + excluded.entries;

                """);
            var width = RankBands.Width(board);
            if (was is { } w1) Count("board_value_counts", "value", w1, -1);
            Count("board_value_counts", "value", value, +1);
            if (was is { } w2) Count("board_band_counts", "band", w2 / width, -1);
            Count("board_band_counts", "band", value / width, +1);
        }
        await ExecAsync(c, sql.ToString(), t, ct, [.. args]);
        return kept;
    }

    public async Task<IReadOnlyList<StoredEntry>> BoardPageAsync(string board, BoardPosition? after, int limit, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        var args = new List<(string, object)> { ("@b", board), ("@n", (long)Math.Clamp(limit, 0, BoardLimits.MaxPage)) };
        var where = "";
        if (after is { } a)
        {
            where = "AND e.value <= @v AND (e.value < @v OR e.reached > @r)";
            args.Add(("@v", a.value));
            args.Add(("@r", a.reached));
        }
        await using var cmd = Command(c, $"""
            SELECT e.player_id, n.user_name, e.value, e.reached FROM board_entries e JOIN player_names n ON n.player_id = e.player_id
            WHERE e.board = @b {where} ORDER BY e.value DESC, e.reached LIMIT @n;
            """, null, [.. args]);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var page = new List<StoredEntry>();
        while (await r.ReadAsync(ct)) page.Add(new StoredEntry(r.GetString(0), r.GetString(1), r.GetInt64(2), 0, r.GetInt64(3)));
        return page;
    }

    public async Task<BoardPosition?> PositionOfAsync(string board, string playerId, long value, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT reached FROM board_entries WHERE board = @b AND player_id = @p AND value = @v;", null,
            ("@b", board), ("@p", playerId), ("@v", value));
        return await cmd.ExecuteScalarAsync(ct) is { } reached and not DBNull ? new BoardPosition(value, Convert.ToInt64(reached, CultureInfo.InvariantCulture)) : null;
    }

    public async Task<StoredEntry?> OwnEntryAsync(string board, string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // One statement, so the entry and both sums come from one snapshot.
        await using var cmd = Command(c, """
            SELECT n.user_name, e.value,
                   COALESCE((SELECT SUM(k.entries) FROM board_band_counts k WHERE k.board = e.board AND k.band > e.value / @w), 0),
                   COALESCE((SELECT SUM(k.entries) FROM board_value_counts k
                             WHERE k.board = e.board AND k.value > e.value AND k.value < (e.value / @w + 1) * @w), 0)
            FROM board_entries e JOIN player_names n ON n.player_id = e.player_id
            WHERE e.board = @b AND e.player_id = @p;
            """, null, ("@b", board), ("@p", playerId), ("@w", RankBands.Width(board)));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        var better = Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture) + Convert.ToInt64(r.GetValue(3), CultureInfo.InvariantCulture);
        return new StoredEntry(playerId, r.GetString(0), r.GetInt64(1), 1 + better);
    }
}

public sealed partial class SqliteServerStore
{
    private const int SqliteConstraint = 19;

    // Writes take the file's lock, so a counter row read in the same transaction is never read twice.
    private protected override string TickReached => "UPDATE board_clock SET last = last + 1;";
    private protected override string NextReached => "(SELECT last FROM board_clock)";
    private protected override string ForUpdate => "";

    private protected override bool IsUniqueViolation(DbException e) => e is SqliteException { SqliteErrorCode: SqliteConstraint };

    // A write transaction from the start: the look at the old value and the write that follows are one step.
    private protected override Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)c).BeginTransaction(deferred: false));
}

public sealed partial class PostgresServerStore
{
    private protected override string TickReached => "";
    private protected override string NextReached => "nextval('board_reached')";
    private protected override string ForUpdate => " FOR UPDATE";

    private protected override bool IsUniqueViolation(DbException e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };
}
