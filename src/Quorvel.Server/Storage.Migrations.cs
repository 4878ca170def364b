using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using Quorvel.Rules;

namespace Quorvel.Server;

// The schema's versions: numbered SQL files per dialect (Migrations/sqlite, Migrations/postgres), embedded in the assembly.
public abstract partial class SqlServerStore
{
    public const int SchemaVersion = 6;

    /// <summary>The folder of this store's migrations under Migrations/: its SQL dialect.</summary>
    protected abstract string Dialect { get; }

    private static readonly ConcurrentDictionary<string, IReadOnlyList<string>> Scripts = new(StringComparer.Ordinal);

    /// <summary>This dialect's scripts: the one at n - 1 takes the schema from version n - 1 to n.</summary>
    private IReadOnlyList<string> Migrations =>
        Scripts.GetOrAdd(Dialect, d => NumberedSqlScripts.Load(typeof(SqlServerStore).Assembly, $"Quorvel.Server.Migrations.{d}."));

    /// <summary>Serialises migrations between server instances inside <paramref name="t"/>.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection c, DbTransaction t, CancellationToken ct) => Task.CompletedTask;

    protected virtual DbTransaction BeginMigration(DbConnection c) => c.BeginTransaction();

    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = BeginMigration(c);
        await LockForMigrationAsync(c, t, ct);
        await ExecAsync(c, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", t, ct);
        await using var read = Command(c, "SELECT MAX(version) FROM schema_version;", t);
        var found = await read.ExecuteScalarAsync(ct);
        var migrations = Migrations;
        if (migrations.Count != SchemaVersion)
            throw new InvalidOperationException($"this server holds {migrations.Count} {Dialect} migrations, not {SchemaVersion}");
        var version = found is null or DBNull ? 0 : Convert.ToInt32(found, CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new InvalidOperationException($"the database has schema {version}, newer than this server's {SchemaVersion}");
        for (var v = version + 1; v <= SchemaVersion; v++)
        {
            await ExecAsync(c, migrations[v - 1], t, ct);
            await ExecAsync(c, "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@v);", t, ct, ("@v", v));
        }
        await t.CommitAsync(ct);
    }
}
