using System.Data.Common;
using System.Globalization;
using Quorvel.Rules;

namespace Quorvel.Server;

/// <summary>A run the server dealt, and what became of it; times are UTC ticks.</summary>
public sealed record StoredDeal(string runId, string playerId, ulong seed, string? day, bool recordTry, double timePerRound,
    long dealtTicks, long expiresTicks, byte[]? bodyHash = null, string? refusal = null, string? answer = null)
{
    public bool used => bodyHash is not null;
}

/// <summary>The verified values of a run as the boards take them.</summary>
public readonly record struct VerifiedValues(long score, long words, long longestWord);

/// <summary>How keeping a run's result went.</summary>
public enum RunSettlement
{
    /// <summary>The result is kept (and, when it passed, on the boards).</summary>
    Kept,
    /// <summary>A result came for this run first: <see cref="StoredDeal.answer"/> or its refusal stands.</summary>
    AlreadyUsed,
}

public partial interface IServerStore
{
    /// <summary>
    /// Keeps a dealt run. For a daily run with <paramref name="tryRecord"/>, the player's first deal of the day is the
    /// record try and marks the day as begun; the deal's record try as kept. Every so often it also drops a bounded
    /// batch of runs that expired a day or more before <paramref name="nowTicks"/> (<see cref="SqlServerStore.TidyRunsAsync"/>).
    /// </summary>
    Task<bool> DealRunAsync(StoredDeal deal, bool tryRecord, long nowTicks, CancellationToken ct);

    /// <summary>A dealt run, or null for an id the server never dealt.</summary>
    Task<StoredDeal?> RunAsync(string runId, CancellationToken ct);

    /// <summary>
    /// Keeps the result of an unused run in one transaction: the body's hash and either the refusal, or the verified
    /// values with the answer given and, when the player holds a name, their bests on the boards (and for a daily
    /// record try the day's result and the day's board). <see cref="RunSettlement.AlreadyUsed"/> when another result came first.
    /// </summary>
    Task<RunSettlement> SettleRunAsync(string runId, byte[] bodyHash, string? refusal, VerifiedValues? values, string? answer, CancellationToken ct);

    /// <summary>Puts the bests of the player's verified runs on the boards; for a player who just claimed a name.</summary>
    Task PostVerifiedRunsAsync(string playerId, CancellationToken ct);
}

// The runs the server deals and scores.
public abstract partial class SqlServerStore
{
    /// <summary>How long past its expiry a run is kept: a late result still gets its "expired" answer meanwhile.</summary>
    public static readonly TimeSpan KeepExpiredRuns = TimeSpan.FromDays(1);

    /// <summary>How often one store drops old runs, at most; deals come far more often than that.</summary>
    public static readonly TimeSpan TidyRunsEvery = TimeSpan.FromSeconds(1);

    /// <summary>The most runs one tidying drops, so it stays a short statement. Above what one instance deals in
    /// <see cref="TidyRunsEvery"/>, so the table does not outgrow it.</summary>
    public const int TidyRunsBatch = 5000;

    private long _runsTidiedTicks;

    private const string DealColumns = "id, player_id, seed, day, record_try, time_per_round, dealt_ticks, expires_ticks, body_hash, refusal, answer";

    public async Task<bool> DealRunAsync(StoredDeal deal, bool tryRecord, long nowTicks, CancellationToken ct)
    {
        var recordTry = await KeepDealAsync(deal, tryRecord, ct);
        // One deal in each period takes the tidying, after its own commit, so no deal waits on it inside its transaction.
        var last = Interlocked.Read(ref _runsTidiedTicks);
        if (nowTicks - last >= TidyRunsEvery.Ticks && Interlocked.CompareExchange(ref _runsTidiedTicks, nowTicks, last) == last)
            await TidyRunsAsync(nowTicks, TidyRunsBatch, ct);
        return recordTry;
    }

    /// <summary>
    /// Drops up to <paramref name="batch"/> runs, oldest first, whose expiry is <see cref="KeepExpiredRuns"/> or more before
    /// <paramref name="nowTicks"/>; how many it dropped. Their results are on the boards already, or were refused, or never came.
    /// </summary>
    public async Task<int> TidyRunsAsync(long nowTicks, int batch, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await ExecAsync(c, """
            DELETE FROM runs WHERE id IN (SELECT id FROM runs WHERE expires_ticks <= @cut ORDER BY expires_ticks LIMIT @n);
            """, null, ct, ("@cut", nowTicks - KeepExpiredRuns.Ticks), ("@n", (long)batch));
    }

    private async Task<bool> KeepDealAsync(StoredDeal deal, bool tryRecord, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // A run that is no daily record try is one row: no transaction, so one round trip rather than two.
        await using var t = tryRecord && deal.day != null ? await c.BeginTransactionAsync(ct) : null;
        var recordTry = false;
        if (t != null)
            // The same statement as a daily start: two deals at once cannot both be the record try.
            recordTry = await ExecAsync(c, "INSERT INTO daily_tries (player_id, day) VALUES (@p, @d) ON CONFLICT (player_id, day) DO NOTHING;",
                t, ct, ("@p", deal.playerId), ("@d", deal.day!)) == 1;
        await ExecAsync(c, """
            INSERT INTO runs (id, player_id, seed, day, record_try, time_per_round, dealt_ticks, expires_ticks)
            VALUES (@id, @p, @s, @d, @r, @tpr, @at, @until);
            """, t, ct, ("@id", deal.runId), ("@p", deal.playerId), ("@s", RunShape.FormatSeed(deal.seed)), ("@d", (object?)deal.day ?? DBNull.Value),
            ("@r", recordTry ? 1 : 0), ("@tpr", deal.timePerRound), ("@at", deal.dealtTicks), ("@until", deal.expiresTicks));
        if (t != null) await CommitWriteAsync(t, ct);
        return recordTry;
    }

    public async Task<StoredDeal?> RunAsync(string runId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await ReadDealAsync(c, null, runId, "", ct);
    }

    private static async Task<StoredDeal?> ReadDealAsync(DbConnection c, DbTransaction? t, string runId, string forUpdate, CancellationToken ct)
    {
        await using var cmd = Command(c, $"SELECT {DealColumns} FROM runs WHERE id = @id{forUpdate};", t, ("@id", runId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        if (!RunShape.TryParseSeed(r.GetString(2), out var seed)) throw new InvalidDataException($"run {runId} holds no seed");
        return new StoredDeal(r.GetString(0), r.GetString(1), seed, r.IsDBNull(3) ? null : r.GetString(3),
            Convert.ToInt64(r.GetValue(4), CultureInfo.InvariantCulture) != 0, r.GetDouble(5), r.GetInt64(6), r.GetInt64(7),
            r.IsDBNull(8) ? null : (byte[])r.GetValue(8), r.IsDBNull(9) ? null : r.GetString(9), r.IsDBNull(10) ? null : r.GetString(10));
    }

    public async Task<RunSettlement> SettleRunAsync(string runId, byte[] bodyHash, string? refusal, VerifiedValues? values, string? answer, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        // Marking the run used takes its row's lock to the end, so of two results sent at once one settles and the
        // other, once the first commits, finds it used and changes nothing. The lock, the check and the mark are one
        // round trip.
        string playerId;
        string? daily;
        await using (var mark = Command(c, """
            UPDATE runs SET body_hash = @h, refusal = @why, score = @s, words = @w, longest_word = @l, answer = @a
            WHERE id = @id AND body_hash IS NULL RETURNING player_id, record_try, day;
            """, t, ("@id", runId), ("@h", bodyHash), ("@why", (object?)refusal ?? DBNull.Value),
            ("@s", (object?)values?.score ?? DBNull.Value), ("@w", (object?)values?.words ?? DBNull.Value),
            ("@l", (object?)values?.longestWord ?? DBNull.Value), ("@a", (object?)answer ?? DBNull.Value)))
        await using (var r = await mark.ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return RunSettlement.AlreadyUsed;
            playerId = r.GetString(0);
            daily = Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture) != 0 && !r.IsDBNull(2) ? r.GetString(2) : null;
        }
        if (values is { } v)
        {
            if (daily != null)
                await ExecAsync(c, """
                    INSERT INTO daily_tries (player_id, day, score, words) VALUES (@p, @d, @s, @w)
                    ON CONFLICT (player_id, day) DO UPDATE SET score = excluded.score, words = excluded.words WHERE daily_tries.score IS NULL;
                    """, t, ct, ("@p", playerId), ("@d", daily), ("@s", v.score), ("@w", v.words));
            var posts = BoardsOf(v, daily);
            // A player without a name keeps the run's values aside for the name to bring.
            if (await PostBestsAsync(c, t, playerId, posts, ct) is null) await KeepUnpostedAsync(c, t, playerId, posts, ct);
        }
        await CommitWriteAsync(t, ct);
        return RunSettlement.Kept;
    }

    private static List<(string, long)> BoardsOf(VerifiedValues v, string? dailyDay)
    {
        var posts = new List<(string, long)> { (BoardLimits.Score, v.score), (BoardLimits.WordsEntered, v.words), (BoardLimits.WordsLength, v.longestWord) };
        if (dailyDay != null) posts.Add((DayKey.DailyBoardPrefix + dailyDay, v.score));
        return posts;
    }

    private async Task KeepUnpostedAsync(DbConnection c, DbTransaction t, string playerId, List<(string board, long value)> posts,
        CancellationToken ct)
    {
        foreach (var (board, value) in posts)
            await ExecAsync(c, """
                INSERT INTO unposted_bests (player_id, board, value) VALUES (@p, @b, @v)
                ON CONFLICT (player_id, board) DO UPDATE SET value = excluded.value WHERE unposted_bests.value < excluded.value;
                """, t, ct, ("@p", playerId), ("@b", board), ("@v", value));
    }

    public async Task PostVerifiedRunsAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        var posts = new List<(string, long)>();
        await using (var cmd = Command(c, $"SELECT board, value FROM unposted_bests WHERE player_id = @p ORDER BY board{ForUpdate};", t, ("@p", playerId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) posts.Add((r.GetString(0), Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture)));
        if (posts.Count == 0) return;
        // Still without a name (taken again meanwhile): they stay aside.
        if (await PostBestsAsync(c, t, playerId, posts, ct) is null) return;
        await ExecAsync(c, "DELETE FROM unposted_bests WHERE player_id = @p;", t, ct, ("@p", playerId));
        await CommitWriteAsync(t, ct);
    }
}
