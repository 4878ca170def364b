/*
 * Keeps two tables of the embedded store: DailyChallenge, with a player's record try for each day,
 * and RunStatistics, with one row per finished run. A daily run goes through BeginDailyAsync,
 * which makes a row without a result, then RecordDailyAsync, which fills it once; ReadDailyAsync
 * tells the two stages apart by the null score. Arguments are checked before any work is queued,
 * and the SQL then goes through Run, which takes the operations one at a time on the shared
 * connection. Rows are checked again on reading, because other programs can write to the same
 * database.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvel.Rules;
using Quorvel.Engine;

namespace Quorvel.Platform;

// The daily challenge's record and the statistics of every run.
public sealed partial class EmbeddedCloudStore
{
    /// <summary>
    /// True only for the call that inserts the row. A second call for the same player and day
    /// conflicts with it, changes 0 rows and gives false, whether or not the first run was
    /// finished.
    /// </summary>
    public Task<bool> BeginDailyAsync(string userId, string day)
    {
        RequireUser(userId);
        day = DayKey.Require(day, nameof(day));
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            // One statement: two games starting the same day's run cannot both get the record try.
            cmd.CommandText = "INSERT OR IGNORE INTO DailyChallenge (userId, day) VALUES ($u, $d);";
            cmd.Parameters.AddWithValue("$u", userId);
            cmd.Parameters.AddWithValue("$d", day);
            return cmd.ExecuteNonQuery() == 1;
        });
    }

    /// <summary>
    /// The first result stays: the update applies only while score is null, so a second result for
    /// the day changes nothing and raises no error. Without an earlier BeginDailyAsync the insert
    /// makes the whole row itself.
    /// </summary>
    public Task RecordDailyAsync(string userId, DailyResult result)
    {
        RequireUser(userId);
        var day = DayKey.Require(result.day, nameof(result));
        if (!boardLimits.Allows(BoardLimits.Score, result.score) || !boardLimits.Allows(BoardLimits.WordsEntered, result.words))
            return Task.FromException(new ArgumentOutOfRangeException(nameof(result), result, "no run gives this result"));
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT INTO DailyChallenge (userId, day, score, words) VALUES ($u, $d, $s, $w)
                ON CONFLICT (userId, day) DO UPDATE SET score = excluded.score, words = excluded.words WHERE score IS NULL;
                """;
            cmd.Parameters.AddWithValue("$u", userId);
            cmd.Parameters.AddWithValue("$d", day);
            cmd.Parameters.AddWithValue("$s", result.score);
            cmd.Parameters.AddWithValue("$w", result.words);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// Three answers: (false, null) when no row exists, (true, null) when the day was begun but
    /// holds no usable result, and (true, result) when CloudAnswers.Daily accepts the numbers.
    /// </summary>
    public Task<(bool started, DailyResult? result)> ReadDailyAsync(string userId, string day)
    {
        RequireUser(userId);
        day = DayKey.Require(day, nameof(day));
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT score, words FROM DailyChallenge WHERE userId = $u AND day = $d;";
            cmd.Parameters.AddWithValue("$u", userId);
            cmd.Parameters.AddWithValue("$d", day);
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return (false, (DailyResult?)null);
            if (r.IsDBNull(0) || r.IsDBNull(1)) return (true, null);
            // A result of another type than a whole number is none.
            if (r.GetFieldType(0) != typeof(long) || r.GetFieldType(1) != typeof(long))
            {
                Log.Warning($"{From}: the daily result of {day} is not a pair of whole numbers; it was left out.");
                return (true, null);
            }
            return (true, CloudAnswers.Daily(day, r.GetInt64(0), r.GetInt64(1), boardLimits, From));
        });
    }

    public Task WriteRunStatisticsAsync(string userId, RunStatistics run)
    {
        RequireUser(userId);
        ArgumentNullException.ThrowIfNull(run);
        var day = DayKey.Require(run.localDay, nameof(run));
        // The pattern also refuses a null list, so lengths is set wherever the later tests and the
        // insert use it. A refusal here is a failed task, whereas a missing user id throws at the
        // call itself.
        if (run.wordsByLength is not { Count: LengthBuckets.Count } lengths || lengths.Any(n => n < 0 || n > BoardLimits.MostWordsInARun)
            || !boardLimits.Allows(BoardLimits.Score, run.score) || !boardLimits.Allows(BoardLimits.WordsEntered, run.words))
            return Task.FromException(new ArgumentOutOfRangeException(nameof(run), "no run gives these statistics"));
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT OR REPLACE INTO RunStatistics (userId, id, localDay, score, words, len0, len1, len2, len3, len4, len5, len6)
                VALUES ($u, $id, $d, $s, $w, $l0, $l1, $l2, $l3, $l4, $l5, $l6);
                """;
            cmd.Parameters.AddWithValue("$u", userId);
            cmd.Parameters.AddWithValue("$id", run.id);
            cmd.Parameters.AddWithValue("$d", day);
            cmd.Parameters.AddWithValue("$s", run.score);
            cmd.Parameters.AddWithValue("$w", run.words);
            // Fills $l0 to $l6. The SQL here and in ReadStatisticsAsync spells out len0 to len6,
            // so a change of LengthBuckets.Count needs the columns and both statements changed
            // too.
            for (var i = 0; i < LengthBuckets.Count; i++) cmd.Parameters.AddWithValue("$l" + i, lengths[i]);
            return cmd.ExecuteNonQuery();
        });
    }

    /// <summary>The rows statistics count: whole numbers within what a run gives, and a real day. A row another
    /// writer left with text in a number column or a value out of range is no run.</summary>
    private string StatisticsRow
    {
        // Builds a WHERE condition that needs $u bound by the command using it. SQLite can keep
        // any type in a column, hence the typeof tests, which also drop fractions. date() turns 30
        // February into a day in March and gives null for text that is no date, so comparing with
        // IS rejects both.
        get
        {
            var words = boardLimits.maxWords.ToString(CultureInfo.InvariantCulture);
            var lengths = string.Concat(Enumerable.Range(0, LengthBuckets.Count).Select(i => $" AND typeof(len{i}) = 'integer' AND len{i} BETWEEN 0 AND {words}"));
            return $"userId = $u AND typeof(score) = 'integer' AND score BETWEEN 0 AND {boardLimits.maxScore.ToString(CultureInfo.InvariantCulture)}"
                + $" AND typeof(words) = 'integer' AND words BETWEEN 0 AND {words}"
                + " AND typeof(localDay) = 'text' AND length(localDay) = 10 AND date(localDay) IS localDay" + lengths;
        }
    }

    public Task<PlayerStatistics> ReadStatisticsAsync(string userId)
    {
        RequireUser(userId);
        var row = StatisticsRow;
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"""
                SELECT count(*), coalesce(avg(score), 0), coalesce(avg(words), 0),
                       coalesce(sum(len0), 0), coalesce(sum(len1), 0), coalesce(sum(len2), 0), coalesce(sum(len3), 0),
                       coalesce(sum(len4), 0), coalesce(sum(len5), 0), coalesce(sum(len6), 0),
                       (SELECT count(*) FROM RunStatistics WHERE userId = $u)
                FROM RunStatistics WHERE {row};
                """;
            cmd.Parameters.AddWithValue("$u", userId);
            long runs, rows;
            double avgScore, avgWords;
            var lengths = new long[LengthBuckets.Count];
            using (var r = cmd.ExecuteReader())
            {
                // An aggregate without GROUP BY gives exactly one row even for a player with no
                // runs, and coalesce turns its null sums and averages into 0.
                r.Read();
                runs = r.GetInt64(0);
                avgScore = r.GetDouble(1);
                avgWords = r.GetDouble(2);
                for (var i = 0; i < lengths.Length; i++) lengths[i] = r.GetInt64(3 + i);
                // With seven buckets the sums fill columns 3 to 9 and this is column 10: the
                // player's rows counted without the filter. If it is 12 and runs is 10, the
                // warning reports 2 skipped.
                rows = r.GetInt64(3 + lengths.Length);
            }
            if (rows > runs) Log.Warning($"{From}: {rows - runs} of {rows} rows of run statistics hold a value no run gives (text in a number column, a value out of range or no day) and were skipped.");
            // The best run is the highest score; of equal scores, the one with more words.
            cmd.CommandText = $"SELECT score, words FROM RunStatistics WHERE {row} ORDER BY score DESC, words DESC LIMIT 1;";
            long bestScore = 0, bestWords = 0;
            using (var r = cmd.ExecuteReader())
                if (r.Read()) (bestScore, bestWords) = (r.GetInt64(0), r.GetInt64(1));
            cmd.CommandText = $"SELECT DISTINCT localDay FROM RunStatistics WHERE {row} ORDER BY localDay LIMIT $days;";
            // Valid runs cannot cover more days than there are runs. The selects share no
            // transaction, so this also keeps the list within the count already read if another
            // process adds runs in between. Days as yyyy-MM-dd text sort in calendar order.
            cmd.Parameters.AddWithValue("$days", Math.Min(runs, CloudAnswers.MaxRuns));
            var days = new List<string>();
            using (var r = cmd.ExecuteReader())
                while (r.Read()) days.Add(r.GetString(0));
            // A null answer becomes an exception, so callers see the store as unavailable rather
            // than a player without runs. It is no SqliteException, so Run keeps the connection
            // open.
            return CloudAnswers.Statistics(runs, avgScore, avgWords, bestScore, bestWords, lengths, days, boardLimits, From)
                ?? throw new CloudUnavailableException("the cloud store's statistics break the game's rules");
        });
    }
}
