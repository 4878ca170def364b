using System.Data.Common;
using System.Globalization;
using Quorvel.Rules;

namespace Quorvel.Server;

/// <summary>One finished run as the statistics keep it; <paramref name="wordsByLength"/> has <see cref="LengthBuckets.Count"/> counts.</summary>
public sealed record StoredRunStatistics(long id, string localDay, long score, long words, IReadOnlyList<long> wordsByLength);

/// <summary>
/// A player's statistics over every run kept. The days played are the latest <see cref="Bounds.MaxReadLimit"/> at most, oldest
/// first, and the game counts the streaks from them; <paramref name="bestStreak"/> is counted over every day, for a player
/// whose best streak lies further back.
/// </summary>
public sealed record StoredStatistics(long runs, double averageScore, double averageWords, long bestScore, long bestScoreWords,
    IReadOnlyList<long> wordsByLength, IReadOnlyList<string> daysPlayed, long bestStreak = 0);

public partial interface IServerStore
{
    /// <summary>Marks the player's start of the daily run of <paramref name="day"/>; true only for the first start that day.</summary>
    Task<bool> BeginDailyAsync(string playerId, string day, CancellationToken ct);

    /// <summary>Keeps a daily result unless the day already has one: the first result stays.</summary>
    Task RecordDailyAsync(string playerId, string day, long score, long words, CancellationToken ct);

    /// <summary>Whether the player started that day's run, and its kept result when there is one.</summary>
    Task<(bool started, (long score, long words)? result)> ReadDailyAsync(string playerId, string day, CancellationToken ct);

    /// <summary>Keeps one run's statistics; the same id again replaces them.</summary>
    Task PutRunStatisticsAsync(string playerId, StoredRunStatistics run, CancellationToken ct);

    Task<StoredStatistics> StatisticsAsync(string playerId, CancellationToken ct);
}

// The daily challenge's record try and every run's statistics, in SQL both databases speak.
public abstract partial class SqlServerStore
{
    public async Task<bool> BeginDailyAsync(string playerId, string day, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // One statement: two games starting the same day cannot both get the record try.
        return await ExecAsync(c, "INSERT INTO daily_tries (player_id, day) VALUES (@p, @d) ON CONFLICT (player_id, day) DO NOTHING;",
            null, ct, ("@p", playerId), ("@d", day)) == 1;
    }

    public async Task RecordDailyAsync(string playerId, string day, long score, long words, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, """
            INSERT INTO daily_tries (player_id, day, score, words) VALUES (@p, @d, @s, @w)
            ON CONFLICT (player_id, day) DO UPDATE SET score = excluded.score, words = excluded.words WHERE daily_tries.score IS NULL;
            """, null, ct, ("@p", playerId), ("@d", day), ("@s", score), ("@w", words));
    }

    public async Task<(bool started, (long score, long words)? result)> ReadDailyAsync(string playerId, string day, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, "SELECT score, words FROM daily_tries WHERE player_id = @p AND day = @d;", null, ("@p", playerId), ("@d", day));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return (false, null);
        if (r.IsDBNull(0) || r.IsDBNull(1)) return (true, null);
        return (true, (r.GetInt64(0), r.GetInt64(1)));
    }

    private const string LengthColumns = "len0, len1, len2, len3, len4, len5, len6";

    /// <summary>A whole number that grows by one from each calendar day (<c>yyyy-MM-dd</c> text) to the next.</summary>
    private protected abstract string DayNumber(string column);

    public async Task PutRunStatisticsAsync(string playerId, StoredRunStatistics run, CancellationToken ct)
    {
        if (run.wordsByLength.Count != LengthBuckets.Count) throw new ArgumentException($"a run has {LengthBuckets.Count} length counts", nameof(run));
        var args = new List<(string, object)> { ("@p", playerId), ("@id", run.id), ("@d", run.localDay), ("@s", run.score), ("@w", run.words) };
        for (var i = 0; i < LengthBuckets.Count; i++) args.Add(("@l" + i.ToString(CultureInfo.InvariantCulture), run.wordsByLength[i]));
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, $"""
            INSERT INTO run_statistics (player_id, id, local_day, score, words, {LengthColumns})
            VALUES (@p, @id, @d, @s, @w, @l0, @l1, @l2, @l3, @l4, @l5, @l6)
            ON CONFLICT (player_id, id) DO UPDATE SET local_day = excluded.local_day, score = excluded.score, words = excluded.words,
                len0 = excluded.len0, len1 = excluded.len1, len2 = excluded.len2, len3 = excluded.len3,
                len4 = excluded.len4, len5 = excluded.len5, len6 = excluded.len6;
            """, null, ct, [.. args]);
    }

    public async Task<StoredStatistics> StatisticsAsync(string playerId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // One transaction, so the totals, the best run and the days come from the same runs.
        await using var t = await c.BeginTransactionAsync(ct);
        long runs;
        double averageScore, averageWords;
        var lengths = new long[LengthBuckets.Count];
        await using (var cmd = Command(c, """
            SELECT COUNT(*), COALESCE(AVG(score), 0), COALESCE(AVG(words), 0),
                   COALESCE(SUM(len0), 0), COALESCE(SUM(len1), 0), COALESCE(SUM(len2), 0), COALESCE(SUM(len3), 0),
                   COALESCE(SUM(len4), 0), COALESCE(SUM(len5), 0), COALESCE(SUM(len6), 0)
            FROM run_statistics WHERE player_id = @p;
            """, t, ("@p", playerId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            await r.ReadAsync(ct);
            // PostgreSQL gives numeric for AVG and SUM over bigint; SQLite gives REAL and INTEGER.
            runs = Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture);
            averageScore = Convert.ToDouble(r.GetValue(1), CultureInfo.InvariantCulture);
            averageWords = Convert.ToDouble(r.GetValue(2), CultureInfo.InvariantCulture);
            for (var i = 0; i < lengths.Length; i++) lengths[i] = Convert.ToInt64(r.GetValue(3 + i), CultureInfo.InvariantCulture);
        }
        // The best run is the highest score; of equal scores, the one with more words.
        long bestScore = 0, bestWords = 0;
        await using (var cmd = Command(c, "SELECT score, words FROM run_statistics WHERE player_id = @p ORDER BY score DESC, words DESC LIMIT 1;", t, ("@p", playerId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            if (await r.ReadAsync(ct)) (bestScore, bestWords) = (r.GetInt64(0), r.GetInt64(1));
        var days = new List<string>();
        await using (var cmd = Command(c, "SELECT DISTINCT local_day FROM run_statistics WHERE player_id = @p ORDER BY local_day DESC LIMIT @n;", t,
            ("@p", playerId), ("@n", (long)Bounds.MaxReadLimit)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) days.Add(r.GetString(0));
        days.Reverse();
        // Days in a row share one value of (day number - its place in order): the longest such group is the best streak.
        long bestStreak;
        await using (var cmd = Command(c, $"""
            SELECT COALESCE(MAX(n), 0) FROM (
                SELECT COUNT(*) AS n FROM (
                    SELECT {DayNumber("local_day")} - ROW_NUMBER() OVER (ORDER BY local_day) AS island
                    FROM (SELECT DISTINCT local_day FROM run_statistics WHERE player_id = @p) d) i
                GROUP BY island) g;
            """, t, ("@p", playerId)))
            bestStreak = Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
        await t.CommitAsync(ct);
        return new StoredStatistics(runs, averageScore, averageWords, bestScore, bestWords, lengths, days, bestStreak);
    }
}

public sealed partial class SqliteServerStore
{
    private protected override string DayNumber(string column) => $"CAST(julianday({column}) AS INTEGER)";
}

public sealed partial class PostgresServerStore
{
    private protected override string DayNumber(string column) => $"({column}::date - DATE '2000-01-01')";
}
