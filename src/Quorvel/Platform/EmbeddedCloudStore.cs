using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvel.Engine;
using Quorvel.Rules;

namespace Quorvel.Platform;

/// <summary>
/// The cloud kept on this machine: one SQLite database in the data folder, in WAL mode with a busy timeout,
/// so two games (or a game and a tool) can share it. Its tables and columns carry the cloud's collection and
/// field names. Every operation runs on a worker thread, one at a time, on the store's one connection; keeping it
/// open spares each write the checkpoint that closing the last connection to a WAL database makes.
/// A database that is damaged is renamed aside and a new one started; one that is locked or cannot be made
/// leaves the store unavailable for this start (the next start tries again).
/// </summary>
public sealed partial class EmbeddedCloudStore : ICloudService, IDisposable
{
    public const string FileName = "quorvel-cloud.db";
    /// <summary>The schema this build writes; <c>PRAGMA user_version</c> of the file says which one it has.</summary>
    public const int SchemaVersion = 4;
    /// <summary>How long a statement waits for another connection's write lock before it gives up.</summary>
    public const int BusyTimeoutMs = 2000;
    /// <summary>Above this many results a read asks for, the request is cut down.</summary>
    public const int MaxReadLimit = 1000;

    private const int SqliteCorrupt = 11, SqliteNotADb = 26;

    // Made by the first connection, on the worker thread: building it loads the SQLite library, which the
    // frame that makes the store (the first one) need not wait for.
    private string? _connectionString;
    private readonly object _gate = new();
    private Task<CloudStatus>? _open;
    private readonly object _connectionGate = new();
    private SqliteConnection? _connection;
    private int _workThread;

    /// <summary>The thread the last statement ran on: never the game's main thread.</summary>
    internal int workThread => Volatile.Read(ref _workThread);

    /// <summary>How the store's rows are named where they break the game's rules.</summary>
    private const string From = "The cloud store (" + FileName + ")";

    public string path { get; }

    /// <summary>Why the store is unavailable; empty while it works.</summary>
    public string problem { get; private set; } = "";

    /// <summary>Where a damaged database was moved, when one was.</summary>
    public string? keptAsidePath { get; private set; }

    public EmbeddedCloudStore(string path)
    {
        this.path = Path.GetFullPath(path);
    }

    private string ConnectionString => _connectionString ??= new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        DefaultTimeout = BusyTimeoutMs / 1000 + 1,
    }.ToString();

    /// <summary>The store of a data folder.</summary>
    public static EmbeddedCloudStore InFolder(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    public Task<CloudStatus> CheckAvailabilityAsync()
    {
        lock (_gate) return _open ??= Task.Run(Open);
    }

    private CloudStatus Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            lock (_connectionGate)
            {
                try
                {
                    _connection = Connect();
                    Migrate(_connection);
                }
                catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADb)
                {
                    Drop();
                    KeepAside(e.Message);
                    _connection = Connect();
                    Migrate(_connection);
                }
                catch
                {
                    Drop();
                    throw;
                }
            }
            return CloudStatus.Available;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e.Message;
            Log.Warning($"The cloud store {path} cannot be used this time ({e.Message}); the game goes on without it and tries again at the next start.");
            return CloudStatus.Unavailable;
        }
    }

    private void KeepAside(string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, aside);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, aside + side);
        keptAsidePath = aside;
        Log.Warning($"The cloud store {path} was damaged ({why}); it was kept as {aside} and a new one started.");
    }

    private SqliteConnection Connect()
    {
        var c = new SqliteConnection(ConnectionString);
        try
        {
            c.Open();
            // In WAL mode a commit at NORMAL is atomic and lasts through a crash of the game; only a power cut may lose the last ones.
            Exec(c, $"PRAGMA busy_timeout = {BusyTimeoutMs}; PRAGMA synchronous = NORMAL;");
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    // The schema's versions, one numbered SQL file each (Platform/Migrations), each ending by setting user_version.
    private static readonly Lazy<IReadOnlyList<string>> Migrations =
        new(() => NumberedSqlScripts.Load(typeof(EmbeddedCloudStore).Assembly, "Quorvel.Platform.Migrations."));

    private static void Migrate(SqliteConnection c)
    {
        // Reading the header finds a file that is no database at all.
        Exec(c, "PRAGMA journal_mode = WAL;");
        var version = Convert.ToInt64(Scalar(c, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new InvalidDataException($"the store was made by a newer game (schema {version}, this game knows {SchemaVersion})");
        if (version == SchemaVersion) return;
        var migrations = Migrations.Value;
        if (migrations.Count != SchemaVersion) throw new InvalidOperationException($"this game holds {migrations.Count} store migrations, not {SchemaVersion}");

        using var t = c.BeginTransaction(deferred: false);
        // Another game may have migrated while this one waited for the lock.
        version = Convert.ToInt64(Scalar(c, "PRAGMA user_version;", t), CultureInfo.InvariantCulture);
        for (var v = version + 1; v <= SchemaVersion; v++) Exec(c, migrations[(int)v - 1], t);
        t.Commit();
    }

    private static void Exec(SqliteConnection c, string sql, SqliteTransaction? t = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql, SqliteTransaction? t = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = t;
        return cmd.ExecuteScalar();
    }

    private async Task<T> Run<T>(Func<SqliteConnection, T> work)
    {
        if (await CheckAvailabilityAsync().ConfigureAwait(false) != CloudStatus.Available)
            throw new CloudUnavailableException($"the cloud store cannot be used: {problem}");
        // The file is outside input and may hold anything: its work never runs on the caller's (the game's main) thread.
        return await Task.Run(() =>
        {
            lock (_connectionGate)
            {
                try
                {
                    Volatile.Write(ref _workThread, Environment.CurrentManagedThreadId);
                    return work(_connection ??= Connect());
                }
                catch (SqliteException)
                {
                    // The next operation starts on a new connection.
                    Drop();
                    throw;
                }
            }
        }).ConfigureAwait(false);
    }

    private void Drop()
    {
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Closes the store's connection; a later operation opens a new one.</summary>
    public void Dispose()
    {
        lock (_connectionGate) Drop();
    }

    private static void RequireUser(string userId)
    {
        if (string.IsNullOrEmpty(userId)) throw new ArgumentException("a user id is needed", nameof(userId));
    }

    public Task<string> SignInAnonymouslyAsync(string? knownUserId) => Run(c =>
    {
        using var t = c.BeginTransaction(deferred: false);
        using var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = $"SELECT {Bounded("userId", CloudAnswers.MaxPlayerIdLength)} FROM Identity WHERE slot = 1;";
        string? held = null;
        var kept = false;
        using (var r = cmd.ExecuteReader())
            if (r.Read())
            {
                kept = true;
                held = r.IsDBNull(0) ? null : r.GetString(0);
            }
        if (kept && !CloudAnswers.IsPlayerId(held))
        {
            Log.Warning($"{From}: the kept player id breaks the game's rules; another is kept in its place.");
            held = null;
        }
        var id = !string.IsNullOrEmpty(knownUserId) ? knownUserId : held ?? Guid.NewGuid().ToString("N");
        if (held == null)
        {
            cmd.CommandText = "INSERT INTO Identity (slot, userId) VALUES (1, $id) ON CONFLICT (slot) DO UPDATE SET userId = excluded.userId;";
            cmd.Parameters.AddWithValue("$id", id);
            cmd.ExecuteNonQuery();
        }
        t.Commit();
        return id;
    });

    public Task<RemoteSettings> FetchSettingsAsync() => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"""
            SELECT {Bounded("key", CloudAnswers.MaxSettingKeyLength)},
                   CASE WHEN typeof(value) IN ('text', 'integer', 'real') AND length(value) <= {CloudAnswers.MaxSettingValueLength} THEN CAST(value AS TEXT) END
            FROM RemoteSettings LIMIT {MaxReadLimit};
            """;
        using var r = cmd.ExecuteReader();
        var rows = new List<KeyValuePair<string, string?>>();
        while (r.Read()) rows.Add(KeyValuePair.Create(r.IsDBNull(0) ? "" : r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1)));
        var values = CloudAnswers.Settings(rows, From);
        // An empty table means nobody set anything: the game keeps its own values.
        return new RemoteSettings(values.Count > 0 ? SettingsOrigin.Remote : SettingsOrigin.Default, SettingsStatus.Success, values);
    });

    /// <summary>Sets one remote setting (null removes it); for whoever runs this store, not for the game.</summary>
    public Task PutSettingAsync(string key, string? value) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = value == null
            ? "DELETE FROM RemoteSettings WHERE key = $key;"
            : "INSERT INTO RemoteSettings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";
        cmd.Parameters.AddWithValue("$key", key);
        if (value != null) cmd.Parameters.AddWithValue("$value", value);
        return cmd.ExecuteNonQuery();
    });

    public Task WriteUserRecordAsync(string userId, UserRecord record)
    {
        RequireUser(userId);
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT OR REPLACE INTO UsersAndroid (userId, name, surname, email, userName) VALUES ($u, $n, $s, $e, $un);";
            cmd.Parameters.AddWithValue("$u", userId);
            cmd.Parameters.AddWithValue("$n", record.name ?? "");
            cmd.Parameters.AddWithValue("$s", record.surname ?? "");
            cmd.Parameters.AddWithValue("$e", record.email ?? "");
            cmd.Parameters.AddWithValue("$un", record.userName ?? "");
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>The user record of <paramref name="userId"/>, or null; for tools and checks.</summary>
    public Task<UserRecord?> ReadUserRecordAsync(string userId) => Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT {Bounded("name")}, {Bounded("surname")}, {Bounded("email")}, {Bounded("userName")} FROM UsersAndroid WHERE userId = $u;";
        cmd.Parameters.AddWithValue("$u", userId);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return (UserRecord?)null;
        string? Text(int i) => r.IsDBNull(i) ? null : r.GetString(i);
        return CloudAnswers.Record(Text(0), Text(1), Text(2), Text(3), From);
    });

    /// <summary>A text column as SQL that hands over only text of at most <paramref name="max"/> characters, else
    /// null: what a row holds beyond that (a megabyte of name) never leaves SQLite.</summary>
    private static string Bounded(string column, int max = CloudAnswers.MaxRecordFieldLength) =>
        $"CASE WHEN typeof({column}) = 'text' AND length({column}) <= {max} THEN {column} END";

    public Task WriteRunResultAsync(string userId, RunResult result)
    {
        RequireUser(userId);
        var when = result.updateDate.Kind == DateTimeKind.Local ? result.updateDate.ToUniversalTime() : result.updateDate;
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT OR REPLACE INTO FinalRoundResults (userId, id, totalWordsEntered, totalScore, longestWordInGame, updateDate)
                VALUES ($u, $id, $w, $s, $l, $d);
                """;
            cmd.Parameters.AddWithValue("$u", userId);
            cmd.Parameters.AddWithValue("$id", result.id);
            cmd.Parameters.AddWithValue("$w", (double)result.totalWordsEntered);
            cmd.Parameters.AddWithValue("$s", (double)result.totalScore);
            cmd.Parameters.AddWithValue("$l", (double)result.longestWordInGame);
            cmd.Parameters.AddWithValue("$d", when.Ticks);
            return cmd.ExecuteNonQuery();
        });
    }

    public Task<IReadOnlyList<RunResult>> ReadLatestRunsAsync(string userId, int limit)
    {
        RequireUser(userId);
        limit = Math.Clamp(limit, 0, MaxReadLimit);
        return Run<IReadOnlyList<RunResult>>(c => ReadRuns(c, """
            SELECT id, totalWordsEntered, totalScore, longestWordInGame, updateDate FROM FinalRoundResults
            WHERE userId = $u ORDER BY updateDate DESC, id DESC LIMIT $limit;
            """, userId, limit));
    }

    public Task<IReadOnlyList<RunResult>> ReadRunsSinceAsync(string userId, DateTime sinceUtc)
    {
        RequireUser(userId);
        var since = (sinceUtc.Kind == DateTimeKind.Local ? sinceUtc.ToUniversalTime() : sinceUtc).Ticks;
        return Run<IReadOnlyList<RunResult>>(c => ReadRuns(c, """
            SELECT id, totalWordsEntered, totalScore, longestWordInGame, updateDate FROM FinalRoundResults
            WHERE userId = $u AND updateDate >= $since ORDER BY updateDate DESC, id DESC LIMIT $limit;
            """, userId, MaxReadLimit, cmd => cmd.Parameters.AddWithValue("$since", since)));
    }

    private List<RunResult> ReadRuns(SqliteConnection c, string sql, string userId, int limit, Action<SqliteCommand>? bind = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$u", userId);
        cmd.Parameters.AddWithValue("$limit", limit);
        bind?.Invoke(cmd);
        using var r = cmd.ExecuteReader();
        var list = new List<RunResult>();
        var skipped = 0;
        while (r.Read())
        {
            if (TryRow(r, out var row)) list.Add(row);
            else skipped++;
        }
        return CloudAnswers.Runs(list, limit, boardLimits, From, skipped);
    }

    // A row some other writer left with a missing or wrongly typed field is skipped, not a failed read.
    private static bool TryRow(SqliteDataReader r, out RunResult row)
    {
        row = default;
        if (r.IsDBNull(0) || r.GetFieldType(0) != typeof(long)) return false;
        if (!Number(r, 1, out var words) || !Number(r, 2, out var score) || !Number(r, 3, out var longest)) return false;
        if (r.IsDBNull(4) || r.GetFieldType(4) != typeof(long)) return false;
        var ticks = r.GetInt64(4);
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        row = new RunResult(r.GetInt64(0), words, score, longest, new DateTime(ticks, DateTimeKind.Utc));
        return true;
    }

    private static bool Number(SqliteDataReader r, int i, out float value)
    {
        value = 0;
        if (r.IsDBNull(i)) return false;
        var t = r.GetFieldType(i);
        if (t != typeof(double) && t != typeof(long)) return false;
        value = (float)r.GetDouble(i);
        return float.IsFinite(value);
    }

    #region Achievements
    /// <summary>The longest achievement id kept; a longer one is refused rather than stored.</summary>
    public const int MaxAchievementIdLength = 128;

    public Task UnlockAchievementAsync(string userId, string achievementId, DateTime unlockedUtc)
    {
        RequireUser(userId);
        if (string.IsNullOrEmpty(achievementId) || achievementId.Length > MaxAchievementIdLength)
            throw new ArgumentException($"an achievement id of 1 to {MaxAchievementIdLength} characters is needed", nameof(achievementId));
        var when = unlockedUtc.Kind == DateTimeKind.Local ? unlockedUtc.ToUniversalTime() : unlockedUtc;
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            // The first unlock's date stays.
            cmd.CommandText = "INSERT OR IGNORE INTO Achievements (userId, achievementId, unlockedDate) VALUES ($u, $a, $d);";
            cmd.Parameters.AddWithValue("$u", userId);
            cmd.Parameters.AddWithValue("$a", achievementId);
            cmd.Parameters.AddWithValue("$d", when.Ticks);
            return cmd.ExecuteNonQuery();
        });
    }

    public Task<IReadOnlyList<AchievementRecord>> ReadAchievementsAsync(string userId)
    {
        RequireUser(userId);
        return Run<IReadOnlyList<AchievementRecord>>(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"SELECT {Bounded("achievementId", CloudAnswers.MaxAchievementIdLength)}, unlockedDate FROM Achievements "
                + $"WHERE userId = $u ORDER BY unlockedDate, achievementId LIMIT {CloudAnswers.MaxAchievements};";
            cmd.Parameters.AddWithValue("$u", userId);
            using var r = cmd.ExecuteReader();
            var list = new List<(string?, DateTime)>();
            var skipped = 0;
            while (r.Read())
            {
                // A row another writer left malformed is skipped, as run rows are.
                var ticks = r.IsDBNull(1) || r.GetFieldType(1) != typeof(long) ? -1 : r.GetInt64(1);
                if (r.IsDBNull(0) || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
                {
                    skipped++;
                    continue;
                }
                list.Add((r.GetString(0), new DateTime(ticks, DateTimeKind.Utc)));
            }
            return CloudAnswers.Achievements(list, From, skipped);
        });
    }
    #endregion
}
