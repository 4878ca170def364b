using System.Data.Common;
using System.Globalization;
using System.Text;
using Quorvel.Rules;

namespace Quorvel.Server;

/// <summary>How a name claim went.</summary>
public enum NameOutcome
{
    Claimed,
    /// <summary>Another player holds the name, in some case.</summary>
    Taken,
    /// <summary>The player renamed less than the limit's time ago.</summary>
    TooSoon,
    /// <summary>The server's operator took this name from this player.</summary>
    TakenBack,
}

/// <summary>A name claim's outcome; for <see cref="NameOutcome.TooSoon"/>, when (UTC ticks) the next rename is allowed.</summary>
public readonly record struct NameClaimResult(NameOutcome outcome, long nextRenameTicks = 0);

public partial interface IServerStore
{
    /// <summary>
    /// Claims <paramref name="userName"/> for the player as one step: a player holds one name, so a claim by a player who
    /// holds one renames (the old name is free once it commits, and the entries follow). The first name is free; a rename
    /// within <paramref name="renameEveryTicks"/> of the last (0: no limit) is refused. Claiming the name held, as it is
    /// written, changes nothing and is no rename.
    /// </summary>
    Task<NameClaimResult> ClaimNameAsync(string playerId, string userName, long nowTicks, long renameEveryTicks, CancellationToken ct);

    /// <summary>Ends the token with this hash if it is <paramref name="playerId"/>'s; true when it was.</summary>
    Task<bool> EndTokenAsync(byte[] tokenHash, string playerId, CancellationToken ct);
}

// Names, and what the operator does to them. A player's entries count on the boards (and in the rank counts) only while
// the player holds a name: an entry is shown under the name its player holds now, so an entry without one is not shown,
// and the counts leave it out the moment its name goes, and take it in again when the player claims another.
public abstract partial class SqlServerStore
{
    public async Task<NameClaimResult> ClaimNameAsync(string playerId, string userName, long nowTicks, long renameEveryTicks, CancellationToken ct)
    {
        var folded = UserNameRule.Folded(userName);
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        // One player's claims one at a time, so two at once cannot both pass the limit or both take a first name.
        await LockPlayerAsync(c, t, playerId, ct);
        string? held = null;
        long? renamed = null;
        bool takenBack = false, wasReset = false;
        await using (var read = Command(c, $"""
            SELECT user_name FROM player_names WHERE player_id = @p{ForUpdate};
            SELECT renamed_ticks FROM name_changes WHERE player_id = @p;
            SELECT folded FROM name_resets WHERE player_id = @p;
            """, t, ("@p", playerId)))
        await using (var r = await read.ExecuteReaderAsync(ct))
        {
            if (await r.ReadAsync(ct)) held = r.GetString(0);
            await r.NextResultAsync(ct);
            if (await r.ReadAsync(ct)) renamed = r.GetInt64(0);
            await r.NextResultAsync(ct);
            while (await r.ReadAsync(ct))
            {
                wasReset = true;
                takenBack |= r.GetString(0) == folded;
            }
        }
        if (takenBack) return new(NameOutcome.TakenBack);
        if (held == userName) return new(NameOutcome.Claimed);
        if (held != null && renameEveryTicks > 0 && renamed is { } last && nowTicks - last < renameEveryTicks)
            return new(NameOutcome.TooSoon, last + renameEveryTicks);
        try
        {
            if (held != null)
                await ExecAsync(c, """
                    UPDATE player_names SET user_name = @n, folded = @f WHERE player_id = @p;
                    INSERT INTO name_changes (player_id, renamed_ticks) VALUES (@p, @now)
                    ON CONFLICT (player_id) DO UPDATE SET renamed_ticks = excluded.renamed_ticks;
                    """, t, ct, ("@p", playerId), ("@n", userName), ("@f", folded), ("@now", nowTicks));
            else
            {
                await ExecAsync(c, "INSERT INTO player_names (player_id, user_name, folded) VALUES (@p, @n, @f);", t, ct,
                    ("@p", playerId), ("@n", userName), ("@f", folded));
                // Only an operator's reset leaves a player with entries and no name: they count again from now.
                if (wasReset) await CountEntriesAsync(c, t, await EntriesOfAsync(c, t, playerId, ct), +1, ct);
            }
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return new(NameOutcome.Taken);
        }
        await CommitWriteAsync(t, ct);
        return new(NameOutcome.Claimed);
    }

    public async Task<bool> EndTokenAsync(byte[] tokenHash, string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await ExecAsync(c, "DELETE FROM tokens WHERE hash = @h AND player_id = @p;", null, ct, ("@h", tokenHash), ("@p", playerId)) > 0;
    }

    /// <summary>Whether the server knows this player id.</summary>
    public async Task<bool> PlayerExistsAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT 1 FROM players WHERE id = @p;", null, ("@p", playerId));
        return await cmd.ExecuteScalarAsync(ct) is not (null or DBNull);
    }

    /// <summary>
    /// Frees the player's name: the entries stay but are shown under no name (so not at all) and leave the rank counts
    /// until the player claims another; that player may not claim this one back. False when the player held no name.
    /// </summary>
    public async Task<bool> ResetNameAsync(string playerId, long nowTicks, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        if (!await TakeNameAsync(c, t, playerId, nowTicks, ct)) return false;
        await CountEntriesAsync(c, t, await EntriesOfAsync(c, t, playerId, ct), -1, ct);
        await CommitWriteAsync(t, ct);
        return true;
    }

    /// <summary>Removes every board entry of the player (with their counts) and frees the name, as <see cref="ResetNameAsync"/> does; the entries removed, and whether there was a name.</summary>
    public async Task<(int entries, bool named)> RemovePlayerEntriesAsync(string playerId, long nowTicks, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        var named = await TakeNameAsync(c, t, playerId, nowTicks, ct);
        var entries = await EntriesOfAsync(c, t, playerId, ct);
        // Entries of a player with no name were already out of the counts.
        if (named) await CountEntriesAsync(c, t, entries, -1, ct);
        await ExecAsync(c, "DELETE FROM board_entries WHERE player_id = @p; DELETE FROM unposted_bests WHERE player_id = @p;", t, ct, ("@p", playerId));
        await CommitWriteAsync(t, ct);
        return (entries.Count, named);
    }

    // Deletes the player's name row, holding it first so a post under way finishes before or finds no name after.
    private async Task<bool> TakeNameAsync(DbConnection c, DbTransaction t, string playerId, long nowTicks, CancellationToken ct)
    {
        await LockPlayerAsync(c, t, playerId, ct);
        string? folded;
        await using (var read = Command(c, $"SELECT folded FROM player_names WHERE player_id = @p{ForUpdate};", t, ("@p", playerId)))
            folded = await read.ExecuteScalarAsync(ct) as string;
        if (folded == null) return false;
        await ExecAsync(c, """
            DELETE FROM player_names WHERE player_id = @p;
            INSERT INTO name_resets (player_id, folded, reset_ticks) VALUES (@p, @f, @now) ON CONFLICT (player_id, folded) DO NOTHING;
            """, t, ct, ("@p", playerId), ("@f", folded), ("@now", nowTicks));
        return true;
    }

    private static async Task<List<(string board, long value)>> EntriesOfAsync(DbConnection c, DbTransaction t, string playerId, CancellationToken ct)
    {
        var list = new List<(string, long)>();
        await using var cmd = Command(c, "SELECT board, value FROM board_entries WHERE player_id = @p ORDER BY board;", t, ("@p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) list.Add((r.GetString(0), Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture)));
        return list;
    }

    // One board after another, values before bands on each, as a post changes them, so this waits on no post in a circle.
    private async Task CountEntriesAsync(DbConnection c, DbTransaction t, List<(string board, long value)> entries, int change, CancellationToken ct)
    {
        if (entries.Count == 0) return;
        var sql = new StringBuilder();
        var args = new List<(string, object)>();
        void Count(string table, string key, string board, long at)
        {
            var n = args.Count.ToString(CultureInfo.InvariantCulture);
            sql.Append(CultureInfo.InvariantCulture, $"""
                INSERT INTO {table} (board, {key}, entries) VALUES (@b{n}, @k{n}, {change})
                ON CONFLICT (board, {key}) DO UPDATE SET entries = {table}.entries + excluded.entries;

                """);
            args.Add(("@b" + n, board));
            args.Add(("@k" + n, at));
        }
        foreach (var (board, value) in entries.OrderBy(e => e.board, StringComparer.Ordinal))
        {
            Count("board_value_counts", "value", board, value);
            Count("board_band_counts", "band", board, value / RankBands.Width(board));
        }
        await ExecAsync(c, sql.ToString(), t, ct, [.. args]);
    }
}
