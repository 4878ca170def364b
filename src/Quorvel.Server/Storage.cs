using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvel.Server;

/// <summary>A run result as the server keeps it; the time is UTC ticks so both databases keep it exactly.</summary>
public readonly record struct StoredRun(long id, double totalWordsEntered, double totalScore, double longestWordInGame, long updateTicks);

/// <summary>One usage event as a game sent it; <paramref name="fields"/> is its extra values as a JSON object.</summary>
public readonly record struct StoredEvent(long timeTicks, string name, string session, string version, string fields);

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

    /// <summary>Creates a player bound to a token hash; false when the id is taken.</summary>
    Task<bool> CreatePlayerAsync(string playerId, byte[] tokenHash, CancellationToken ct);

    /// <summary>The player a token hash belongs to, or null.</summary>
    Task<string?> PlayerOfTokenAsync(byte[] tokenHash, CancellationToken ct);

    Task PutUserRecordAsync(string playerId, StoredUser record, CancellationToken ct);
    Task PutRunAsync(string playerId, StoredRun run, CancellationToken ct);
    Task<IReadOnlyList<StoredRun>> LatestRunsAsync(string playerId, int limit, CancellationToken ct);
    Task<IReadOnlyList<StoredRun>> RunsSinceAsync(string playerId, long sinceTicks, CancellationToken ct);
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

    /// <summary>Up to <paramref name="limit"/> entries best first, ties by player id, after (<paramref name="afterValue"/>, <paramref name="afterPlayer"/>) when given.</summary>
    Task<IReadOnlyList<StoredEntry>> BoardPageAsync(string board, long? afterValue, string? afterPlayer, int limit, CancellationToken ct);

    /// <summary>The player's entry with its rank, or null.</summary>
    Task<StoredEntry?> OwnEntryAsync(string board, string playerId, CancellationToken ct);

    /// <summary>Keeps an achievement as unlocked at <paramref name="unlockedTicks"/> (UTC); unlocking it again keeps the first time.</summary>
    Task UnlockAchievementAsync(string playerId, string achievementId, long unlockedTicks, CancellationToken ct);

    /// <summary>The player's achievements with their first unlock time (UTC ticks), in unlock order.</summary>
    Task<IReadOnlyList<(string achievementId, long unlockedTicks)>> AchievementsAsync(string playerId, CancellationToken ct);

    /// <summary>Counts the player's feedback relays since <paramref name="sinceTicks"/> and, when fewer than
    /// <paramref name="limit"/>, records one at <paramref name="nowTicks"/>; false when the limit is reached.</summary>
    Task<bool> TakeFeedbackSlotAsync(string playerId, long sinceTicks, long nowTicks, int limit, CancellationToken ct);

    /// <summary>Gives back a slot taken for a relay that did not go through.</summary>
    Task ReturnFeedbackSlotAsync(string playerId, long atTicks, CancellationToken ct);

    /// <summary>Keeps a batch of usage events sent by a player.</summary>
    Task AddAnalyticsAsync(string playerId, IReadOnlyList<StoredEvent> events, CancellationToken ct);

    /// <summary>The usage events a player sent, oldest first; for tools and checks.</summary>
    Task<IReadOnlyList<StoredEvent>> AnalyticsAsync(string playerId, CancellationToken ct);
}

/// <summary>
/// The store over plain SQL that SQLite and PostgreSQL both speak (ON CONFLICT upserts, named parameters);
/// only the types in the schema and how a connection is made differ.
/// </summary>
public abstract partial class SqlServerStore : IServerStore
{
    public const int SchemaVersion = 4;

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

    private protected static async Task<int> ExecAsync(DbConnection c, string sql, DbTransaction? t, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Command(c, sql, t, args);
        return await cmd.ExecuteNonQueryAsync(ct);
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
        await t.CommitAsync(ct);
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

    public Task<IReadOnlyList<StoredRun>> LatestRunsAsync(string playerId, int limit, CancellationToken ct) => RunsAsync(
        $"SELECT {RunColumns} FROM run_results WHERE player_id = @p ORDER BY update_ticks DESC, id DESC LIMIT @n;", ct, ("@p", playerId), ("@n", limit));

    public Task<IReadOnlyList<StoredRun>> RunsSinceAsync(string playerId, long sinceTicks, CancellationToken ct) => RunsAsync(
        $"SELECT {RunColumns} FROM run_results WHERE player_id = @p AND update_ticks >= @since ORDER BY update_ticks DESC, id DESC;", ct, ("@p", playerId), ("@since", sinceTicks));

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

    public async Task UnlockAchievementAsync(string playerId, string achievementId, long unlockedTicks, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // The sequence number keeps the unlock order when two unlocks carry the same time.
        await ExecAsync(c, """
            INSERT INTO achievements (player_id, achievement_id, unlocked_ticks, seq)
            VALUES (@p, @a, @t, (SELECT COALESCE(MAX(seq), 0) + 1 FROM achievements WHERE player_id = @p))
            ON CONFLICT (player_id, achievement_id) DO NOTHING;
            """, null, ct, ("@p", playerId), ("@a", achievementId), ("@t", unlockedTicks));
    }

    public async Task<IReadOnlyList<(string achievementId, long unlockedTicks)>> AchievementsAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT achievement_id, unlocked_ticks FROM achievements WHERE player_id = @p ORDER BY unlocked_ticks, seq;", null, ("@p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<(string, long)>();
        while (await r.ReadAsync(ct)) list.Add((r.GetString(0), r.GetInt64(1)));
        return list;
    }

    public async Task<bool> TakeFeedbackSlotAsync(string playerId, long sinceTicks, long nowTicks, int limit, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        await LockPlayerAsync(c, t, playerId, ct);
        await using var count = Command(c, "SELECT COUNT(*) FROM feedback_sends WHERE player_id = @p AND sent_ticks > @since;", t, ("@p", playerId), ("@since", sinceTicks));
        if (Convert.ToInt32(await count.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture) >= limit) return false;
        await ExecAsync(c, "DELETE FROM feedback_sends WHERE player_id = @p AND sent_ticks <= @since;", t, ct, ("@p", playerId), ("@since", sinceTicks));
        await ExecAsync(c, "INSERT INTO feedback_sends (player_id, sent_ticks) VALUES (@p, @t);", t, ct, ("@p", playerId), ("@t", nowTicks));
        await t.CommitAsync(ct);
        return true;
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
        await t.CommitAsync(ct);
    }

    public async Task<IReadOnlyList<StoredEvent>> AnalyticsAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT time_ticks, name, session, version, fields FROM analytics_events WHERE player_id = @p ORDER BY id;", null, ("@p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<StoredEvent>();
        while (await r.ReadAsync(ct)) list.Add(new StoredEvent(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)));
        return list;
    }

    /// <summary>Serialises one player's counted writes inside <paramref name="t"/>.</summary>
    protected virtual Task LockPlayerAsync(DbConnection c, DbTransaction t, string playerId, CancellationToken ct) => Task.CompletedTask;

    public async Task<IReadOnlyDictionary<string, string>> SettingsAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT key, value FROM remote_settings;", null);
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

/// <summary>The default store: one SQLite file in the server's data folder, in WAL mode.</summary>
public sealed partial class SqliteServerStore : SqlServerStore
{
    public const string FileName = "quorvel-server.db";
    private readonly string _connectionString;

    public string path { get; }

    public SqliteServerStore(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        path = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = 5 }.ToString();
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        try
        {
            await c.OpenAsync(ct);
            await using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA busy_timeout = 5000; PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;";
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
        _ => throw new ArgumentOutOfRangeException(nameof(to)),
    };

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
        _ => throw new ArgumentOutOfRangeException(nameof(to)),
    };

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

    public override void Dispose() => _source.Dispose();
}
