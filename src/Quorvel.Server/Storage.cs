using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvel.Server;

/// <summary>A run result as the server keeps it; the time is UTC ticks so both databases keep it exactly.</summary>
public readonly record struct StoredRun(long id, double totalWordsEntered, double totalScore, double longestWordInGame, long updateTicks);

/// <summary>Where a page of run results ends: the last result's time and id (results come newest first).</summary>
public readonly record struct RunCursor(long updateTicks, long id);

/// <summary>One usage event as a game sent it; <paramref name="fields"/> is its extra values as a JSON object, <paramref name="id"/> its place in the table (0 before it is kept).</summary>
public readonly record struct StoredEvent(long timeTicks, string name, string session, string version, string fields, long id = 0);

/// <summary>How taking a feedback slot went.</summary>
public enum FeedbackSlot
{
    Taken,
    /// <summary>The player has sent as many as a player may in the window.</summary>
    PlayerFull,
    /// <summary>The address has sent as many as one address may in the window, whichever players sent them.</summary>
    AddressFull,
}

/// <summary>A player's user record as the server keeps it.</summary>
public readonly record struct StoredUser(string name, string surname, string email, string userName);

/// <summary>
/// Where the server keeps players, their tokens (hashes only), user records, run results and remote settings.
/// The server holds no state of its own between requests: everything lives here.
/// </summary>
public partial interface IServerStore : IDisposable
{
    /// <summary>Creates or upgrades the schema to this build's version.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>Why the last write failed for want of a writable disk or space, until a write goes through again; null while writes go through.</summary>
    string? writeTrouble { get; }

    /// <summary>Creates a player bound to a token hash; false when the id is taken.</summary>
    Task<bool> CreatePlayerAsync(string playerId, byte[] tokenHash, CancellationToken ct);

    /// <summary>The player a token hash belongs to, or null.</summary>
    Task<string?> PlayerOfTokenAsync(byte[] tokenHash, CancellationToken ct);

    Task PutUserRecordAsync(string playerId, StoredUser record, CancellationToken ct);
    Task PutRunAsync(string playerId, StoredRun run, CancellationToken ct);

    /// <summary>
    /// Up to <paramref name="limit"/> of the player's results newest first (by time, then id): those stamped at or after
    /// <paramref name="sinceTicks"/> when given, and after <paramref name="before"/> (the end of the previous page) when given.
    /// </summary>
    Task<IReadOnlyList<StoredRun>> RunsPageAsync(string playerId, long? sinceTicks, RunCursor? before, int limit, CancellationToken ct);
    Task<int> CountRunsAsync(string playerId, CancellationToken ct);
    /// <summary>The user record of a player, or null; for tools and checks.</summary>
    Task<StoredUser?> UserRecordAsync(string playerId, CancellationToken ct);
    Task<IReadOnlyDictionary<string, string>> SettingsAsync(CancellationToken ct);

    /// <summary>Sets (or, with null, removes) a remote setting; for whoever runs the server.</summary>
    Task PutSettingAsync(string key, string? value, CancellationToken ct);

    /// <summary>Claims a name for a player in one step (a rename when the player holds one); false when another holds it in any case.</summary>
    Task<bool> ClaimNameAsync(string playerId, string userName, CancellationToken ct);

    /// <summary>Keeps the higher of the player's entry and <paramref name="value"/>; the value now held, or null when the player has no name.</summary>
    Task<long?> PostToBoardAsync(string board, string playerId, long value, CancellationToken ct);

    /// <summary>Up to <paramref name="limit"/> entries best first, equal values in the order they were reached, after <paramref name="after"/> when given.</summary>
    Task<IReadOnlyList<StoredEntry>> BoardPageAsync(string board, BoardPosition? after, int limit, CancellationToken ct);

    /// <summary>Where the player's entry stands on the board when it holds <paramref name="value"/>; null when it holds another or none.</summary>
    Task<BoardPosition?> PositionOfAsync(string board, string playerId, long value, CancellationToken ct);

    /// <summary>The player's entry with its rank, or null.</summary>
    Task<StoredEntry?> OwnEntryAsync(string board, string playerId, CancellationToken ct);

    /// <summary>
    /// Keeps an achievement as unlocked at <paramref name="unlockedTicks"/> (UTC); unlocking it again keeps the first time.
    /// False when the achievement is new to the player and the player already holds <see cref="Bounds.MaxAchievements"/>.
    /// </summary>
    Task<bool> UnlockAchievementAsync(string playerId, string achievementId, long unlockedTicks, CancellationToken ct);

    /// <summary>The player's achievements with their first unlock time (UTC ticks), in unlock order; at most <see cref="Bounds.MaxAchievements"/>.</summary>
    Task<IReadOnlyList<(string achievementId, long unlockedTicks)>> AchievementsAsync(string playerId, CancellationToken ct);

    /// <summary>
    /// Counts the feedback relays since <paramref name="sinceTicks"/> of the player and of the address and, when both are
    /// under their limits, records one at <paramref name="nowTicks"/>.
    /// </summary>
    Task<FeedbackSlot> TakeFeedbackSlotAsync(string playerId, string address, long sinceTicks, long nowTicks, int perPlayer, int perAddress, CancellationToken ct);

    /// <summary>Gives back a slot taken for a relay that did not go through.</summary>
    Task ReturnFeedbackSlotAsync(string playerId, long atTicks, CancellationToken ct);

    /// <summary>Keeps a batch of usage events sent by a player.</summary>
    Task AddAnalyticsAsync(string playerId, IReadOnlyList<StoredEvent> events, CancellationToken ct);

    /// <summary>Up to <paramref name="limit"/> of the usage events a player sent, oldest first, after the event <paramref name="afterId"/>; for tools and checks.</summary>
    Task<IReadOnlyList<StoredEvent>> AnalyticsPageAsync(string playerId, long afterId, int limit, CancellationToken ct);

    /// <summary>The first <see cref="Bounds.MaxReadLimit"/> usage events a player sent, oldest first.</summary>
    Task<IReadOnlyList<StoredEvent>> AnalyticsAsync(string playerId, CancellationToken ct) => AnalyticsPageAsync(playerId, 0, Bounds.MaxReadLimit, ct);
}

/// <summary>
/// The store over plain SQL that SQLite and PostgreSQL both speak (ON CONFLICT upserts, named parameters);
/// only the types in the schema and how a connection is made differ.
/// </summary>
public abstract partial class SqlServerStore : IServerStore
{
    public const int SchemaVersion = 5;

    private string? _writeTrouble;

    public string? writeTrouble => Volatile.Read(ref _writeTrouble);

    /// <summary>Notes a failed write that says the disk is full or cannot be written, so health can say so.</summary>
    private protected void Failed(Exception e)
    {
        if (StoreTrouble.CannotWrite(e)) Volatile.Write(ref _writeTrouble, e.Message);
    }

    private protected void Wrote() => Volatile.Write(ref _writeTrouble, null);

    /// <summary>Commits a transaction that wrote; a commit that went through shows the store takes writes again.</summary>
    private protected async Task CommitWriteAsync(DbTransaction t, CancellationToken ct)
    {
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

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>The statements that take the schema from version <paramref name="to"/> - 1 to <paramref name="to"/>.</summary>
    protected abstract string MigrationTo(int to);

    /// <summary>Serialises migrations between server instances inside <paramref name="t"/>.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection c, DbTransaction t, CancellationToken ct) => Task.CompletedTask;

    protected virtual DbTransaction BeginMigration(DbConnection c) => c.BeginTransaction();

    public abstract void Dispose();

    private protected static DbCommand Command(DbConnection c, string sql, DbTransaction? t, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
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
        if (t == null && changed > 0) Wrote();
        return changed;
    }

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = BeginMigration(c);
        await LockForMigrationAsync(c, t, ct);
        await ExecAsync(c, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", t, ct);
        await using var read = Command(c, "SELECT MAX(version) FROM schema_version;", t);
        var found = await read.ExecuteScalarAsync(ct);
        var version = found is null or DBNull ? 0 : Convert.ToInt32(found, CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new InvalidOperationException($"the database has schema {version}, newer than this server's {SchemaVersion}");
        for (var v = version + 1; v <= SchemaVersion; v++)
        {
            await ExecAsync(c, MigrationTo(v), t, ct);
            await ExecAsync(c, "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@v);", t, ct, ("@v", v));
        }
        await t.CommitAsync(ct);
    }

    public async Task<bool> CreatePlayerAsync(string playerId, byte[] tokenHash, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await c.BeginTransactionAsync(ct);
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
        return await cmd.ExecuteScalarAsync(ct) as string;
    }

    public async Task PutUserRecordAsync(string playerId, StoredUser record, CancellationToken ct)
    {
        var r = record;
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, """
            INSERT INTO user_records (player_id, name, surname, email, user_name) VALUES (@p, @n, @s, @e, @u)
            ON CONFLICT (player_id) DO UPDATE SET name = excluded.name, surname = excluded.surname, email = excluded.email, user_name = excluded.user_name;
            """, null, ct, ("@p", playerId), ("@n", r.name), ("@s", r.surname), ("@e", r.email), ("@u", r.userName));
    }

    public async Task PutRunAsync(string playerId, StoredRun run, CancellationToken ct)
    {
        var r = run;
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, """
            INSERT INTO run_results (player_id, id, total_words, total_score, longest_word, update_ticks) VALUES (@p, @id, @w, @s, @l, @d)
            ON CONFLICT (player_id, id) DO UPDATE SET total_words = excluded.total_words, total_score = excluded.total_score,
                longest_word = excluded.longest_word, update_ticks = excluded.update_ticks;
            """, null, ct, ("@p", playerId), ("@id", r.id), ("@w", r.totalWordsEntered), ("@s", r.totalScore), ("@l", r.longestWordInGame), ("@d", r.updateTicks));
    }

    private const string RunColumns = "id, total_words, total_score, longest_word, update_ticks";

    public Task<IReadOnlyList<StoredRun>> RunsPageAsync(string playerId, long? sinceTicks, RunCursor? before, int limit, CancellationToken ct)
    {
        var args = new List<(string, object)> { ("@p", playerId), ("@n", (long)Math.Clamp(limit, 0, Bounds.MaxReadLimit)) };
        var where = "";
        if (sinceTicks is { } since)
        {
            where += " AND update_ticks >= @since";
            args.Add(("@since", since));
        }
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
        return Convert.ToInt32(await cmd.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
    }

    public async Task<StoredUser?> UserRecordAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT name, surname, email, user_name FROM user_records WHERE player_id = @p;", null, ("@p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new StoredUser(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3)) : null;
    }

    // ---- achievements, the feedback relay's count and usage events

    public async Task<bool> UnlockAchievementAsync(string playerId, string achievementId, long unlockedTicks, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        await LockPlayerAsync(c, t, playerId, ct);
        await using (var held = Command(c, """
            SELECT COUNT(*), COALESCE(SUM(CASE WHEN achievement_id = @a THEN 1 ELSE 0 END), 0) FROM achievements WHERE player_id = @p;
            """, t, ("@p", playerId), ("@a", achievementId)))
        await using (var r = await held.ExecuteReaderAsync(ct))
        {
            await r.ReadAsync(ct);
            var (count, already) = (Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture));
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
        await using (var count = Command(c, """
            SELECT (SELECT COUNT(*) FROM feedback_sends WHERE player_id = @p AND sent_ticks > @since),
                   (SELECT COUNT(*) FROM feedback_sends WHERE address = @a AND sent_ticks > @since);
            """, t, ("@p", playerId), ("@a", address), ("@since", sinceTicks)))
        await using (var r = await count.ExecuteReaderAsync(ct))
        {
            await r.ReadAsync(ct);
            if (Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture) >= perPlayer) return FeedbackSlot.PlayerFull;
            if (Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture) >= perAddress) return FeedbackSlot.AddressFull;
        }
        // Sends older than the window count for nobody any more.
        await ExecAsync(c, "DELETE FROM feedback_sends WHERE (player_id = @p OR address = @a) AND sent_ticks <= @since;", t, ct,
            ("@p", playerId), ("@a", address), ("@since", sinceTicks));
        await ExecAsync(c, "INSERT INTO feedback_sends (player_id, address, sent_ticks) VALUES (@p, @a, @t);", t, ct,
            ("@p", playerId), ("@a", address), ("@t", nowTicks));
        await CommitWriteAsync(t, ct);
        return FeedbackSlot.Taken;
    }

    public async Task ReturnFeedbackSlotAsync(string playerId, long atTicks, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, "DELETE FROM feedback_sends WHERE player_id = @p AND sent_ticks = @t;", null, ct, ("@p", playerId), ("@t", atTicks));
    }

    public async Task AddAnalyticsAsync(string playerId, IReadOnlyList<StoredEvent> events, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await c.BeginTransactionAsync(ct);
        foreach (var e in events)
            await ExecAsync(c, "INSERT INTO analytics_events (player_id, time_ticks, name, session, version, fields) VALUES (@p, @t, @n, @s, @v, @f);",
                t, ct, ("@p", playerId), ("@t", e.timeTicks), ("@n", e.name), ("@s", e.session), ("@v", e.version), ("@f", e.fields));
        await CommitWriteAsync(t, ct);
    }

    public async Task<IReadOnlyList<StoredEvent>> AnalyticsPageAsync(string playerId, long afterId, int limit, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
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
        await using var cmd = Command(c, "SELECT key, value FROM remote_settings ORDER BY key LIMIT @n;", null, ("@n", (long)Bounds.MaxReadLimit));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        while (await r.ReadAsync(ct)) values[r.GetString(0)] = r.GetString(1);
        return values;
    }

    public async Task PutSettingAsync(string key, string? value, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        if (value == null) await ExecAsync(c, "DELETE FROM remote_settings WHERE key = @k;", null, ct, ("@k", key));
        else
            await ExecAsync(c, "INSERT INTO remote_settings (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value;",
                null, ct, ("@k", key), ("@v", value));
    }
}

/// <summary>
/// The default store: one SQLite file in the server's data folder, in WAL mode, readable by its owner only.
/// <paramref name="maxKilobytes"/> above 0 caps the file's size: writes past it fail as on a full disk.
/// </summary>
public sealed partial class SqliteServerStore : SqlServerStore
{
    public const string FileName = "quorvel-server.db";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly string _connectionString;
    private readonly string _pragmas;

    public string path { get; }

    public SqliteServerStore(string dataFolder, long maxKilobytes = 0)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dataFolder);
        else if (!Directory.Exists(dataFolder)) Directory.CreateDirectory(dataFolder, OwnerOnly | UnixFileMode.UserExecute);
        path = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        KeepPrivate(path);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = 5 }.ToString();
        // A page is 4 KiB unless the file says otherwise; a cap below the file's size leaves it at its size.
        _pragmas = "PRAGMA busy_timeout = 5000; PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;"
            + (maxKilobytes > 0 ? $" PRAGMA max_page_count = {Math.Max(1, maxKilobytes / 4).ToString(CultureInfo.InvariantCulture)};" : "");
    }

    /// <summary>
    /// Makes the database file before SQLite does, so it is the owner's only; SQLite gives its -wal and -shm files the
    /// database file's mode. Files an older build left readable by everyone are narrowed.
    /// </summary>
    private static void KeepPrivate(string db)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(db))
        {
            try
            {
                using var _ = new FileStream(db, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly });
            }
            catch (IOException) when (File.Exists(db))
            {
                // Another instance made it first.
            }
        }
        foreach (var file in new[] { db, db + "-wal", db + "-shm" })
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~OwnerOnly) != 0) File.SetUnixFileMode(file, OwnerOnly);
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        try
        {
            await c.OpenAsync(ct);
            await using var cmd = c.CreateCommand();
            cmd.CommandText = _pragmas;
            await cmd.ExecuteNonQueryAsync(ct);
            return c;
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
    }

    // A write transaction from the start, so two instances on one file do not both migrate.
    protected override DbTransaction BeginMigration(DbConnection c) => ((SqliteConnection)c).BeginTransaction(deferred: false);

    protected override string MigrationTo(int to) => to switch
    {
        1 => """
            CREATE TABLE players (id TEXT PRIMARY KEY, created_ticks INTEGER NOT NULL);
            CREATE TABLE tokens (hash BLOB PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players (id));
            CREATE TABLE user_records (player_id TEXT PRIMARY KEY REFERENCES players (id),
                name TEXT NOT NULL, surname TEXT NOT NULL, email TEXT NOT NULL, user_name TEXT NOT NULL);
            CREATE TABLE run_results (player_id TEXT NOT NULL REFERENCES players (id), id INTEGER NOT NULL,
                total_words REAL NOT NULL, total_score REAL NOT NULL, longest_word REAL NOT NULL, update_ticks INTEGER NOT NULL,
                PRIMARY KEY (player_id, id));
            CREATE INDEX run_results_by_time ON run_results (player_id, update_ticks, id);
            CREATE TABLE remote_settings (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            """,
        2 => BoardsSchema,
        3 => ServicesTables,
        4 => DailyTables,
        5 => ReachedAndAddresses,
        _ => throw new ArgumentOutOfRangeException(nameof(to)),
    };

    // Board entries gain the order in which they reached their value, and feedback sends the address they came from.
    // SQLite cannot add a column where it may already be, so both tables are made anew and filled from the old.
    // Existing ties keep the order they were shown in (by player id); every later post comes after them.
    private const string ReachedAndAddresses = """
        CREATE TABLE board_entries_next (board TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players (id), value INTEGER NOT NULL,
            reached INTEGER NOT NULL, PRIMARY KEY (board, player_id)) WITHOUT ROWID;
        INSERT INTO board_entries_next (board, player_id, value, reached)
            SELECT board, player_id, value, ROW_NUMBER() OVER (ORDER BY value DESC, player_id) FROM board_entries;
        DROP TABLE board_entries;
        ALTER TABLE board_entries_next RENAME TO board_entries;
        CREATE INDEX board_entries_by_value ON board_entries (board, value DESC, reached);
        CREATE TABLE IF NOT EXISTS board_clock (last INTEGER NOT NULL);
        DELETE FROM board_clock;
        INSERT INTO board_clock (last) SELECT COALESCE(MAX(reached), 0) FROM board_entries;
        CREATE TABLE feedback_sends_next (player_id TEXT NOT NULL REFERENCES players (id), address TEXT NOT NULL, sent_ticks INTEGER NOT NULL);
        INSERT INTO feedback_sends_next (player_id, address, sent_ticks) SELECT player_id, '', sent_ticks FROM feedback_sends;
        DROP TABLE feedback_sends;
        ALTER TABLE feedback_sends_next RENAME TO feedback_sends;
        CREATE INDEX feedback_sends_by_player ON feedback_sends (player_id, sent_ticks);
        CREATE INDEX feedback_sends_by_address ON feedback_sends (address, sent_ticks);
        """;

    // Achievements, the feedback relay's sends and usage events: a migration of their own.
    private const string ServicesTables = """
        CREATE TABLE achievements (player_id TEXT NOT NULL REFERENCES players (id), achievement_id TEXT NOT NULL,
            unlocked_ticks INTEGER NOT NULL, seq INTEGER NOT NULL, PRIMARY KEY (player_id, achievement_id));
        CREATE TABLE feedback_sends (player_id TEXT NOT NULL REFERENCES players (id), sent_ticks INTEGER NOT NULL);
        CREATE INDEX feedback_sends_by_player ON feedback_sends (player_id, sent_ticks);
        CREATE TABLE analytics_events (id INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL REFERENCES players (id),
            time_ticks INTEGER NOT NULL, name TEXT NOT NULL, session TEXT NOT NULL, version TEXT NOT NULL, fields TEXT NOT NULL);
        """;

    public override void Dispose() => SqliteConnection.ClearAllPools();
}

/// <summary>The store for real use: PostgreSQL through one pooled data source; any number of servers may share it.</summary>
public sealed partial class PostgresServerStore(string connectionString) : SqlServerStore
{
    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(Tuned(connectionString));

    /// <summary>
    /// The connection string with the pool settings a busy server wants, unless it sets them itself: a pool well under
    /// the database's usual 100 connections (several instances share it), statements prepared after a few uses (the same
    /// dozen statements run all day; planning them each time costs more than running them), and no reset round trip
    /// when a connection goes back to the pool (the server sets no session state).
    /// </summary>
    public static string Tuned(string connectionString)
    {
        // Npgsql's own builder reports every keyword it knows as present, so the keys given are read from a plain one.
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString }.Keys.Cast<string>()
            .Select(k => k.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant()).ToHashSet(StringComparer.Ordinal);
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (!given.Contains("MAXIMUMPOOLSIZE") && !given.Contains("MAXPOOLSIZE")) b.MaxPoolSize = 32;
        if (!given.Contains("MAXAUTOPREPARE")) b.MaxAutoPrepare = 64;
        if (!given.Contains("NORESETONCLOSE")) b.NoResetOnClose = true;
        return b.ConnectionString;
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    protected override async Task LockForMigrationAsync(DbConnection c, DbTransaction t, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(7261001);", (NpgsqlConnection)c, (NpgsqlTransaction)t);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    protected override string MigrationTo(int to) => to switch
    {
        1 => """
            CREATE TABLE players (id text PRIMARY KEY, created_ticks bigint NOT NULL);
            CREATE TABLE tokens (hash bytea PRIMARY KEY, player_id text NOT NULL REFERENCES players (id));
            CREATE TABLE user_records (player_id text PRIMARY KEY REFERENCES players (id),
                name text NOT NULL, surname text NOT NULL, email text NOT NULL, user_name text NOT NULL);
            CREATE TABLE run_results (player_id text NOT NULL REFERENCES players (id), id bigint NOT NULL,
                total_words double precision NOT NULL, total_score double precision NOT NULL, longest_word double precision NOT NULL,
                update_ticks bigint NOT NULL, PRIMARY KEY (player_id, id));
            CREATE INDEX run_results_by_time ON run_results (player_id, update_ticks, id);
            CREATE TABLE remote_settings (key text PRIMARY KEY, value text NOT NULL);
            """,
        2 => BoardsSchema,
        3 => ServicesTables,
        4 => DailyTables,
        5 => ReachedAndAddresses,
        _ => throw new ArgumentOutOfRangeException(nameof(to)),
    };

    // Board entries gain the order in which they reached their value, and feedback sends the address they came from.
    // Existing ties keep the order they were shown in (by player id); every later post comes after them.
    private const string ReachedAndAddresses = """
        ALTER TABLE board_entries ADD COLUMN IF NOT EXISTS reached bigint;
        UPDATE board_entries e SET reached = o.n
            FROM (SELECT board, player_id, ROW_NUMBER() OVER (ORDER BY value DESC, player_id) AS n FROM board_entries) o
            WHERE e.board = o.board AND e.player_id = o.player_id;
        ALTER TABLE board_entries ALTER COLUMN reached SET NOT NULL;
        DROP INDEX IF EXISTS board_entries_by_value;
        CREATE INDEX board_entries_by_value ON board_entries (board, value DESC, reached);
        CREATE SEQUENCE IF NOT EXISTS board_reached;
        SELECT setval('board_reached', COALESCE((SELECT MAX(reached) FROM board_entries), 0) + 1, false);
        ALTER TABLE feedback_sends ADD COLUMN IF NOT EXISTS address text NOT NULL DEFAULT '';
        CREATE INDEX IF NOT EXISTS feedback_sends_by_address ON feedback_sends (address, sent_ticks);
        """;

    // Achievements, the feedback relay's sends and usage events: a migration of their own.
    private const string ServicesTables = """
        CREATE TABLE achievements (player_id text NOT NULL REFERENCES players (id), achievement_id text NOT NULL,
            unlocked_ticks bigint NOT NULL, seq bigint NOT NULL, PRIMARY KEY (player_id, achievement_id));
        CREATE TABLE feedback_sends (player_id text NOT NULL REFERENCES players (id), sent_ticks bigint NOT NULL);
        CREATE INDEX feedback_sends_by_player ON feedback_sends (player_id, sent_ticks);
        CREATE TABLE analytics_events (id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, player_id text NOT NULL REFERENCES players (id),
            time_ticks bigint NOT NULL, name text NOT NULL, session text NOT NULL, version text NOT NULL, fields text NOT NULL);
        """;

    protected override async Task LockPlayerAsync(DbConnection c, DbTransaction t, string playerId, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(7261002, hashtext(@p));", (NpgsqlConnection)c, (NpgsqlTransaction)t);
        cmd.Parameters.AddWithValue("@p", playerId);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    protected override async Task LockAddressAsync(DbConnection c, DbTransaction t, string address, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(7261003, hashtext(@a));", (NpgsqlConnection)c, (NpgsqlTransaction)t);
        cmd.Parameters.AddWithValue("@a", address);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public override void Dispose() => _source.Dispose();
}
