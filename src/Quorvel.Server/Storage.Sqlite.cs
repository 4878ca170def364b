using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quorvel.Server;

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


    protected override string Dialect => "sqlite";

    // Only this store's pooled connections: clearing every pool would close idle connections other stores in the
    // process still rely on (and let SQLite drop their -wal and -shm files).
    public override void Dispose()
    {
        using var own = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(own);
    }
}
