namespace Quorvel.Server;

/// <summary>A player's save as the server keeps it: the file's bytes and when the server took them (UTC ticks).</summary>
public readonly record struct StoredSave(byte[] bytes, long savedTicks);

public partial interface IServerStore
{
    /// <summary>Keeps a one-time code's hash for the player, valid until <paramref name="expiresTicks"/>; it replaces the player's code before. False when another player's live code has the same hash.</summary>
    Task<bool> PutMoveCodeAsync(string playerId, byte[] codeHash, long nowTicks, long expiresTicks, CancellationToken ct);

    /// <summary>
    /// Uses up the code with this hash if it is still valid at <paramref name="nowTicks"/> and binds <paramref name="tokenHash"/>
    /// to its player, in one step: the player, or null for a code that is unknown, expired or used.
    /// </summary>
    Task<string?> RedeemMoveCodeAsync(byte[] codeHash, byte[] tokenHash, long nowTicks, CancellationToken ct);

    /// <summary>Keeps the player's latest save, replacing the one before.</summary>
    Task PutSaveAsync(string playerId, StoredSave save, CancellationToken ct);

    /// <summary>The player's kept save, or null.</summary>
    Task<StoredSave?> SaveAsync(string playerId, CancellationToken ct);
}

public abstract partial class SqlServerStore
{
    public async Task<bool> PutMoveCodeAsync(string playerId, byte[] codeHash, long nowTicks, long expiresTicks, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        await LockPlayerAsync(c, t, playerId, ct);
        // Codes that ran out count for nobody; clearing them keeps the table to the live ones.
        await ExecAsync(c, "DELETE FROM move_codes WHERE expires_ticks <= @now OR player_id = @p;", t, ct,
            ("@now", nowTicks), ("@p", playerId));
        await using (var taken = Command(c, "SELECT COUNT(*) FROM move_codes WHERE code_hash = @h;", t, ("@h", codeHash)))
            if (Convert.ToInt64(await taken.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) > 0) return false;
        await ExecAsync(c, "INSERT INTO move_codes (player_id, code_hash, expires_ticks) VALUES (@p, @h, @e);", t, ct,
            ("@p", playerId), ("@h", codeHash), ("@e", expiresTicks));
        await CommitWriteAsync(t, ct);
        return true;
    }

    public async Task<string?> RedeemMoveCodeAsync(byte[] codeHash, byte[] tokenHash, long nowTicks, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        // Deleting it is what uses it up: of two tries with one code, only one deletes the row.
        string? playerId;
        await using (var take = Command(c, "DELETE FROM move_codes WHERE code_hash = @h RETURNING player_id, expires_ticks;", t, ("@h", codeHash)))
        await using (var r = await take.ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return null;
            playerId = r.GetString(0);
            if (r.GetInt64(1) <= nowTicks) playerId = null;
        }
        if (playerId != null)
            await ExecAsync(c, "INSERT INTO tokens (hash, player_id) VALUES (@h, @p);", t, ct, ("@h", tokenHash), ("@p", playerId));
        // An expired code is gone either way.
        await CommitWriteAsync(t, ct);
        return playerId;
    }

    public async Task PutSaveAsync(string playerId, StoredSave save, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, """
            INSERT INTO saves (player_id, bytes, saved_ticks) VALUES (@p, @b, @t)
            ON CONFLICT (player_id) DO UPDATE SET bytes = excluded.bytes, saved_ticks = excluded.saved_ticks;
            """, null, ct, ("@p", playerId), ("@b", save.bytes), ("@t", save.savedTicks));
    }

    public async Task<StoredSave?> SaveAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT bytes, saved_ticks FROM saves WHERE player_id = @p;", null, ("@p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new StoredSave((byte[])r.GetValue(0), r.GetInt64(1)) : null;
    }
}
