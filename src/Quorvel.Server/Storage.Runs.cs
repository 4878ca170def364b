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
    /// record try and marks the day as begun; the deal's record try as kept.
    /// </summary>
    Task<bool> DealRunAsync(StoredDeal deal, bool tryRecord, CancellationToken ct);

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
    private const string DealColumns = "id, player_id, seed, day, record_try, time_per_round, dealt_ticks, expires_ticks, body_hash, refusal, answer";

    public async Task<bool> DealRunAsync(StoredDeal deal, bool tryRecord, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await c.BeginTransactionAsync(ct);
        var recordTry = false;
        if (tryRecord && deal.day is { } day)
            // The same statement as a daily start: two deals at once cannot both be the record try.
            recordTry = await ExecAsync(c, "INSERT INTO daily_tries (player_id, day) VALUES (@p, @d) ON CONFLICT (player_id, day) DO NOTHING;",
                t, ct, ("@p", deal.playerId), ("@d", day)) == 1;
        await ExecAsync(c, """
            INSERT INTO runs (id, player_id, seed, day, record_try, time_per_round, dealt_ticks, expires_ticks)
            VALUES (@id, @p, @s, @d, @r, @tpr, @at, @until);
            """, t, ct, ("@id", deal.runId), ("@p", deal.playerId), ("@s", RunShape.FormatSeed(deal.seed)), ("@d", (object?)deal.day ?? DBNull.Value),
            ("@r", recordTry ? 1 : 0), ("@tpr", deal.timePerRound), ("@at", deal.dealtTicks), ("@until", deal.expiresTicks));
        await CommitWriteAsync(t, ct);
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
        // The run's row is held to the end, so of two results sent at once one settles and the other finds it used.
        if (await ReadDealAsync(c, t, runId, ForUpdate, ct) is not { } deal) throw new InvalidOperationException("a run settled before it was dealt");
        if (deal.used) return RunSettlement.AlreadyUsed;
        await ExecAsync(c, """
            UPDATE runs SET body_hash = @h, refusal = @why, score = @s, words = @w, longest_word = @l, answer = @a WHERE id = @id;
            """, t, ct, ("@id", runId), ("@h", bodyHash), ("@why", (object?)refusal ?? DBNull.Value),
            ("@s", (object?)values?.score ?? DBNull.Value), ("@w", (object?)values?.words ?? DBNull.Value),
            ("@l", (object?)values?.longestWord ?? DBNull.Value), ("@a", (object?)answer ?? DBNull.Value));
        if (values is { } v)
        {
            var daily = deal.recordTry && deal.day is { } day ? day : null;
            if (daily != null)
                await ExecAsync(c, """
                    INSERT INTO daily_tries (player_id, day, score, words) VALUES (@p, @d, @s, @w)
                    ON CONFLICT (player_id, day) DO UPDATE SET score = excluded.score, words = excluded.words WHERE daily_tries.score IS NULL;
                    """, t, ct, ("@p", deal.playerId), ("@d", daily), ("@s", v.score), ("@w", v.words));
            await PostBestsAsync(c, t, deal.playerId, BoardsOf(v, daily), ct);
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

    public async Task PostVerifiedRunsAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var t = await BeginWriteAsync(c, ct);
        var posts = new List<(string, long)>();
        await using (var cmd = Command(c, """
            SELECT MAX(score), MAX(words), MAX(longest_word) FROM runs WHERE player_id = @p AND score IS NOT NULL;
            SELECT day, score FROM runs WHERE player_id = @p AND record_try = 1 AND score IS NOT NULL AND day IS NOT NULL;
            """, t, ("@p", playerId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            if (await r.ReadAsync(ct) && !r.IsDBNull(0))
                posts.AddRange(BoardsOf(new VerifiedValues(Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture),
                    Convert.ToInt64(r.GetValue(1), CultureInfo.InvariantCulture), Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture)), null));
            await r.NextResultAsync(ct);
            while (await r.ReadAsync(ct)) posts.Add((DayKey.DailyBoardPrefix + r.GetString(0), r.GetInt64(1)));
        }
        if (posts.Count == 0) return;
        await PostBestsAsync(c, t, playerId, posts, ct);
        await CommitWriteAsync(t, ct);
    }
}
