using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quorvel.Server;

/// <summary>What a failure of the database means for the client: try again soon, or not at all.</summary>
public static class StoreTrouble
{
    // Primary result codes (the low byte of an extended code).
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoError = 10, SqliteFull = 13, SqliteCantOpen = 14;

    /// <summary>
    /// Whether <paramref name="e"/> says the database cannot be used right now (it is busy, locked, full, shutting
    /// down, refusing connections, or the pool is exhausted): a 503 the client may retry. Anything else is a fault of
    /// the server's own, which a retry would only repeat.
    /// </summary>
    public static bool IsUnavailable(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked or SqliteFull or SqliteIoError or SqliteCantOpen or SqliteReadOnly,
        PostgresException p => p.SqlState is PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow
            or PostgresErrorCodes.TooManyConnections or PostgresErrorCodes.DiskFull or PostgresErrorCodes.OutOfMemory
            or PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.LockNotAvailable
            || p.SqlState.StartsWith("08", StringComparison.Ordinal),
        // Not a message from the server: the connection could not be made, broke, or the pool gave none in time.
        NpgsqlException n => n.IsTransient,
        TimeoutException => true,
        _ when e.InnerException is { } inner => IsUnavailable(inner),
        _ => false,
    };

    /// <summary>Whether <paramref name="e"/> says the store cannot take writes (full, read-only or failing disk).</summary>
    public static bool CannotWrite(Exception e) => e switch
    {
        SqliteException s => (s.SqliteErrorCode & 0xFF) is SqliteFull or SqliteIoError or SqliteReadOnly or SqliteCantOpen,
        PostgresException p => p.SqlState is PostgresErrorCodes.DiskFull or PostgresErrorCodes.ReadOnlySqlTransaction or PostgresErrorCodes.IoError,
        _ when e.InnerException is { } inner => CannotWrite(inner),
        _ => false,
    };

    /// <summary>A short, stable name of the kind of failure: the type, the database's code, and where it was thrown.</summary>
    public static string KindOf(Exception e)
    {
        var code = e switch
        {
            SqliteException s => " " + s.SqliteErrorCode.ToString(CultureInfo.InvariantCulture),
            PostgresException p => " " + p.SqlState,
            _ => "",
        };
        var site = e.TargetSite is { } m ? " in " + m.DeclaringType?.Name + "." + m.Name : "";
        return e.GetType().Name + code + site;
    }
}

/// <summary>
/// Logs failures without flooding the log: the first of each kind with its stack trace, then repeats of that kind
/// as one line with their count, at most once per <see cref="interval"/>. A full disk or a database that is down
/// fails every request the same way, and a stack trace per request buries everything else.
/// </summary>
public sealed partial class FaultLog(ILoggerFactory logs, TimeProvider clock)
{
    public static readonly TimeSpan interval = TimeSpan.FromMinutes(1);
    private const int MaxKinds = 512;

    private readonly ILogger _log = logs.CreateLogger("Quorvel.Server.Faults");
    private readonly ConcurrentDictionary<string, Seen> _seen = new(StringComparer.Ordinal);

    private sealed class Seen
    {
        public bool logged;
        public long lastLine;
        public int repeats;
        public readonly Lock gate = new();
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "{Kind}: {Reason}")]
    private static partial void First(ILogger logger, Exception e, string kind, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Kind} again, {Count} times in the last {Seconds} s (stack trace logged at its first): {Reason}")]
    private static partial void Again(ILogger logger, string kind, int count, long seconds, string reason);

    public void Report(Exception e)
    {
        var kind = StoreTrouble.KindOf(e);
        var now = clock.GetTimestamp();
        if (_seen.Count >= MaxKinds && !_seen.ContainsKey(kind)) _seen.Clear();
        var seen = _seen.GetOrAdd(kind, _ => new Seen());
        int count;
        long seconds;
        lock (seen.gate)
        {
            if (!seen.logged)
            {
                seen.logged = true;
                seen.lastLine = now;
                First(_log, e, kind, e.Message);
                return;
            }
            seen.repeats++;
            var elapsed = clock.GetElapsedTime(seen.lastLine, now);
            if (elapsed < interval) return;
            (count, seconds) = (seen.repeats, (long)elapsed.TotalSeconds);
            seen.repeats = 0;
            seen.lastLine = now;
        }
        Again(_log, kind, count, seconds, e.Message);
    }
}
