/*
 * Stores players, login tokens, user records, run results, achievements, feedback sends, analytics
 * events and remote settings for the server. Each public data method opens its own connection
 * through OpenAsync, which a subclass supplies, builds its statements with Command and lets go of
 * both before it returns. Writes go through ExecAsync and, where several statements belong
 * together, end in CommitWriteAsync; these two keep writeTrouble, the one piece of state shared
 * between calls. The two writes that count rows before inserting start with BeginWriteAsync and
 * then take the player or address lock, so the count must come after the lock and before the
 * commit.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvel.Server;

/// <summary>
/// The store over plain SQL that SQLite and PostgreSQL both speak (ON CONFLICT upserts, named parameters);
/// only the types in the schema and how a connection is made differ.
/// </summary>
public abstract partial class SqlServerStore : IServerStore
{
    /// <summary>
    /// Message of the last write failure that StoreTrouble.CannotWrite recognised, or null.
    /// Concurrent requests set and read it without a lock, so go through Volatile.
    /// </summary>
    private string? _writeTrouble;

    public string? writeTrouble => Volatile.Read(ref _writeTrouble);

    /// <summary>Notes a failed write that says the disk is full or cannot be written, so health can say so.</summary>
    private protected void Failed(Exception e)
    {
        // Other failures, such as a broken constraint or a cancelled call, leave the note as it
        // was: they say nothing about whether the disk takes writes.
        if (StoreTrouble.CannotWrite(e)) Volatile.Write(ref _writeTrouble, e.Message);
    }

    private protected void Wrote() => Volatile.Write(ref _writeTrouble, null);

    /// <summary>Commits a transaction that wrote; a commit that went through shows the store takes writes again.</summary>
    private protected async Task CommitWriteAsync(DbTransaction t, CancellationToken ct)
    {
        // The catch covers the commit alone, and the exception goes on to the caller, so a failed
        // commit is both noted and seen. Wrote runs after the commit has returned; earlier, it
        // would clear the trouble for rows that may never be kept.
        try
        {
            await t.CommitAsync(ct);
        }
        catch (Exception e)
        {
            Failed(e);
            throw;
        }
        Wrote();
    }

    /// <summary>
    /// Called once per operation. The caller disposes the connection it gets, and the statements
    /// here run on it at once, so it must come back already open.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    public abstract void Dispose();

    /// <summary>
    /// Builds a command without running it; the caller disposes it. Values travel as parameters, so
    /// SQL text holds only fixed fragments, and each name must match its placeholder, "@" included.
    /// </summary>
    private protected static DbCommand Command(DbConnection c, string sql, DbTransaction? t, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Statements inside a transaction must carry it; null means the statement stands alone.
        cmd.Transaction = t;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>Runs a statement that writes; on its own (no <paramref name="t"/>) a statement that changed rows shows the store takes writes.</summary>
    private protected async Task<int> ExecAsync(DbConnection c, string sql, DbTransaction? t, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, sql, t, args);
        int changed;
        try
        {
            changed = await cmd.ExecuteNonQueryAsync(ct);
        }
        catch (Exception e)
        {
            Failed(e);
            throw;
        }
        // Inside a transaction the rows can still be rolled back, so there the verdict is left to
        // CommitWriteAsync. A statement that changed nothing, such as a delete that matched no
        // row, proves nothing about the disk either.
        if (t == null && changed > 0) Wrote();
        return changed;
    }

    public async Task<bool> CreatePlayerAsync(string playerId, byte[] tokenHash, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Player and first token go in together: if the token insert throws, leaving the method
        // disposes the uncommitted transaction and the player row goes with it.
        await using var t = await c.BeginTransactionAsync(ct);
        // A taken id is not an error here: DO NOTHING reports 0 changed rows, which becomes false
        // below, and the existing player's tokens stay untouched.
        var made = await ExecAsync(c, "INSERT INTO players (id, created_ticks) VALUES (@id, @at) ON CONFLICT (id) DO NOTHING;", t, ct,
            ("@id", playerId), ("@at", DateTime.UtcNow.Ticks));
        if (made == 0) return false;
        await ExecAsync(c, "INSERT INTO tokens (hash, player_id) VALUES (@h, @id);", t, ct, ("@h", tokenHash), ("@id", playerId));
        await CommitWriteAsync(t, ct);
        return true;
    }

    public async Task<string?> PlayerOfTokenAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT player_id FROM tokens WHERE hash = @h;", null, ("@h", tokenHash));
        // An unknown hash gives no row, so the scalar is null and the cast passes that on as "no
        // player".
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    public async Task PutUserRecordAsync(string playerId, StoredUser record, CancellationToken ct)
    {
        var r = record;
        await using var c = await OpenAsync(ct);
        // One row per player: a second put overwrites all four fields, so the record must be
        // passed whole.
        await ExecAsync(c, """
            INSERT INTO user_records (player_id, name, surname, email, user_name) VALUES (@p, @n, @s, @e, @u)
            ON CONFLICT (player_id) DO UPDATE SET name = excluded.name, surname = excluded.surname, email = excluded.email, user_name = excluded.user_name;
            """, null, ct, ("@p", playerId), ("@n", r.name), ("@s", r.surname), ("@e", r.email), ("@u", r.userName));
    }

    public async Task PutRunAsync(string playerId, StoredRun run, CancellationToken ct)
    {
        var r = run;
        await using var c = await OpenAsync(ct);
        // Keyed by player and run id, so sending the same run again replaces its numbers instead
        // of adding a second row.
        await ExecAsync(c, """
            INSERT INTO run_results (player_id, id, total_words, total_score, longest_word, update_ticks) VALUES (@p, @id, @w, @s, @l, @d)
            ON CONFLICT (player_id, id) DO UPDATE SET total_words = excluded.total_words, total_score = excluded.total_score,
                longest_word = excluded.longest_word, update_ticks = excluded.update_ticks;
            """, null, ct, ("@p", playerId), ("@id", r.id), ("@w", r.totalWordsEntered), ("@s", r.totalScore), ("@l", r.longestWordInGame), ("@d", r.updateTicks));
    }

    /// <summary>
    /// RunsAsync reads these by position, 0 to 4, so a change of order here must be matched there.
    /// </summary>
    private const string RunColumns = "id, total_words, total_score, longest_word, update_ticks";

    /// <summary>
    /// Returns one page of runs, newest first. The cursor is the last run of the previous page, so
    /// runs added meanwhile at the top do not shift later pages.
    /// </summary>
    public Task<IReadOnlyList<StoredRun>> RunsPageAsync(string playerId, long? sinceTicks, RunCursor? before, int limit, CancellationToken ct)
    {
        // A negative limit becomes 0 and gives an empty page; one above Bounds.MaxReadLimit is cut
        // down to it.
        var args = new List<(string, object)> { ("@p", playerId), ("@n", (long)Math.Clamp(limit, 0, Bounds.MaxReadLimit)) };
        var where = "";
        // The lower bound is inclusive: a run updated exactly at this tick is returned.
        if (sinceTicks is { } since)
        {
            where += " AND update_ticks >= @since";
            args.Add(("@since", since));
        }
        // Follows the ORDER BY below, with id breaking ties. After a cursor of ticks 50 and id 7,
        // the run (50, 6) and any at 49 come next, while (50, 7) and (50, 8) are left out.
        if (before is { } b)
        {
            where += " AND (update_ticks < @bt OR (update_ticks = @bt AND id < @bid))";
            args.Add(("@bt", b.updateTicks));
            args.Add(("@bid", b.id));
        }
        return RunsAsync($"SELECT {RunColumns} FROM run_results WHERE player_id = @p{where} ORDER BY update_ticks DESC, id DESC LIMIT @n;", ct, [.. args]);
    }

    private async Task<IReadOnlyList<StoredRun>> RunsAsync(string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, sql, null, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredRun>();
        while (await r.ReadAsync(ct))
            list.Add(new StoredRun(r.GetInt64(0), r.GetDouble(1), r.GetDouble(2), r.GetDouble(3), r.GetInt64(4)));
        return list;
    }

    public async Task<int> CountRunsAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT COUNT(*) FROM run_results WHERE player_id = @p;", null, ("@p", playerId));
        // COUNT returns a row even for a player without runs, giving 0. The provider hands it over
        // as an object, hence the conversion.
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
    }

    public async Task<StoredUser?> UserRecordAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT name, surname, email, user_name FROM user_records WHERE player_id = @p;", null, ("@p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        // No row gives null. The columns are read by position, in the order of the SELECT.
        return await r.ReadAsync(ct) ? new StoredUser(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)) : null;
    }

    // ---- achievements, the feedback relay's count and usage events

    public async Task<bool> UnlockAchievementAsync(string playerId, string achievementId, long unlockedTicks, CancellationToken ct)
    {
        // True means the player holds the achievement, whether newly unlocked or already there;
        // false means the list is full.
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        // Must precede the count; otherwise two unlocks could both see one free place and both
        // take it.
        await LockPlayerAsync(c, t, playerId, ct);
        await using (var held = Command(c, """
            SELECT COUNT(*), COALESCE(SUM(CASE WHEN achievement_id = @a THEN 1 ELSE 0 END), 0) FROM achievements WHERE player_id = @p;
            """, t, ("@p", playerId), ("@a", achievementId)))
        await using (var r = await held.ExecuteReaderAsync(ct))
        {
            await r.ReadAsync(ct);
            // The first number is how many the player holds, the second whether this one is among
            // them. SUM over no rows is NULL, so COALESCE turns it into 0 for a new player.
            var (count, already) = (Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture));
            // Checked before the limit, so repeating an unlock still succeeds when the list is
            // full. Both early returns leave without a commit, as nothing was written.
            if (already > 0) return true;
            if (count >= Bounds.MaxAchievements) return false;
        }
        // The sequence number keeps the unlock order when two unlocks carry the same time.
        await ExecAsync(c, """
            INSERT INTO achievements (player_id, achievement_id, unlocked_ticks, seq)
            VALUES (@p, @a, @t, (SELECT COALESCE(MAX(seq), 0) + 1 FROM achievements WHERE player_id = @p))
            ON CONFLICT (player_id, achievement_id) DO NOTHING;
            """, t, ct, ("@p", playerId), ("@a", achievementId), ("@t", unlockedTicks));
        await CommitWriteAsync(t, ct);
        return true;
    }

    public async Task<IReadOnlyList<(string achievementId, long unlockedTicks)>> AchievementsAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Sorted by time, then by seq for equal times: unlocks at ticks 10, 10 and 12 come back in
        // the order they were made.
        await using var cmd = Command(c, "SELECT achievement_id, unlocked_ticks FROM achievements WHERE player_id = @p ORDER BY unlocked_ticks, seq LIMIT @n;", null,
            ("@p", playerId), ("@n", (long)Bounds.MaxAchievements));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<(string, long)>();
        while (await r.ReadAsync(ct)) list.Add((r.GetString(0), r.GetInt64(1)));
        return list;
    }

    public async Task<FeedbackSlot> TakeFeedbackSlotAsync(string playerId, string address, long sinceTicks, long nowTicks, int perPlayer, int perAddress, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        // The address first, then the player, always in that order, so two relays never wait on each other in a circle.
        await LockAddressAsync(c, t, address, ct);
        await LockPlayerAsync(c, t, playerId, ct);
        // Both counts use the same window, strictly after sinceTicks. The block closes the reader
        // before the next statement runs on this connection.
        await using (var count = Command(c, """
            SELECT (SELECT COUNT(*) FROM feedback_sends WHERE player_id = @p AND sent_ticks > @since),
                   (SELECT COUNT(*) FROM feedback_sends WHERE address = @a AND sent_ticks > @since);
            """, t, ("@p", playerId), ("@a", address), ("@since", sinceTicks)))
        await using (var r = await count.ExecuteReaderAsync(ct))
        {
            await r.ReadAsync(ct);
            // With perPlayer 3, a third send passes on a count of 2 and a fourth is refused on 3.
            // When both limits are reached, the player's is the one reported.
            if (Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture) >= perPlayer) return FeedbackSlot.PlayerFull;
            if (Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture) >= perAddress) return FeedbackSlot.AddressFull;
        }
        // Sends older than the window count for nobody any more.
        await ExecAsync(c, "DELETE FROM feedback_sends WHERE (player_id = @p OR address = @a) AND sent_ticks <= @since;", t, ct,
            ("@p", playerId), ("@a", address), ("@since", sinceTicks));
        // The caller must keep nowTicks: ReturnFeedbackSlotAsync finds the row by player and that
        // exact time.
        await ExecAsync(c, "INSERT INTO feedback_sends (player_id, address, sent_ticks) VALUES (@p, @a, @t);", t, ct,
            ("@p", playerId), ("@a", address), ("@t", nowTicks));
        await CommitWriteAsync(t, ct);
        return FeedbackSlot.Taken;
    }

    public async Task ReturnFeedbackSlotAsync(string playerId, long atTicks, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // When no row matches, for example because the send was already pruned, this does nothing.
        await ExecAsync(c, "DELETE FROM feedback_sends WHERE player_id = @p AND sent_ticks = @t;", null, ct, ("@p", playerId), ("@t", atTicks));
    }

    public async Task AddAnalyticsAsync(string playerId, IReadOnlyList<StoredEvent> events, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // One transaction for the batch: if one event fails, none of them are kept.
        await using var t = await c.BeginTransactionAsync(ct);
        foreach (var e in events)
            await ExecAsync(c, "INSERT INTO analytics_events (player_id, time_ticks, name, session, version, fields) VALUES (@p, @t, @n, @s, @v, @f);",
                t, ct, ("@p", playerId), ("@t", e.timeTicks), ("@n", e.name), ("@s", e.session), ("@v", e.version), ("@f", e.fields));
        await CommitWriteAsync(t, ct);
    }

    public async Task<IReadOnlyList<StoredEvent>> AnalyticsPageAsync(string playerId, long afterId, int limit, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Pages by id in ascending order. Pass the id of the last event received as afterId; that
        // event itself is not repeated.
        await using var cmd = Command(c, "SELECT time_ticks, name, session, version, fields, id FROM analytics_events WHERE player_id = @p AND id > @after ORDER BY id LIMIT @n;",
            null, ("@p", playerId), ("@after", afterId), ("@n", (long)Math.Clamp(limit, 0, Bounds.MaxReadLimit)));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredEvent>();
        while (await r.ReadAsync(ct)) list.Add(new StoredEvent(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5)));
        return list;
    }

    /// <summary>Serialises one player's counted writes inside <paramref name="t"/>.</summary>
    protected virtual Task LockPlayerAsync(DbConnection c, DbTransaction t, string playerId, CancellationToken ct) => Task.CompletedTask;

    /// <summary>Serialises the counted writes of one client address inside <paramref name="t"/>.</summary>
    protected virtual Task LockAddressAsync(DbConnection c, DbTransaction t, string address, CancellationToken ct) => Task.CompletedTask;

    public async Task<IReadOnlyDictionary<string, string>> SettingsAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Past the limit, the keys that sort last are left out.
        await using var cmd = Command(c, "SELECT key, value FROM remote_settings ORDER BY key LIMIT @n;", null, ("@n", (long)Bounds.MaxReadLimit));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        while (await r.ReadAsync(ct)) values[r.GetString(0)] = r.GetString(1);
        return values;
    }

    public async Task PutSettingAsync(string key, string? value, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Null removes the setting, and removing an absent key is no error; an empty string is
        // stored as a value.
        if (value == null) await ExecAsync(c, "DELETE FROM remote_settings WHERE key = @k;", null, ct, ("@k", key));
        else
            await ExecAsync(c, "INSERT INTO remote_settings (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value;",
                null, ct, ("@k", key), ("@v", value));
    }
}
