using System.Data.Common;
using Npgsql;

namespace Quorvel.Server;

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

    protected override string Dialect => "postgres";

    protected override async Task LockForMigrationAsync(DbConnection c, DbTransaction t, CancellationToken ct)
    {
        await using var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(7261001);", (NpgsqlConnection)c, (NpgsqlTransaction)t);
        await cmd.ExecuteNonQueryAsync(ct);
    }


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
