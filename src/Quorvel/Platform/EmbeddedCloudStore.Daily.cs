using Microsoft.Data.Sqlite;
using Quorvel.Rules;

namespace Quorvel.Platform;

// The daily challenge's record and the statistics of every run.
public sealed partial class EmbeddedCloudStore
{
    private static void MigrateDailyAndStatistics(SqliteConnection c, SqliteTransaction t) => Exec(c, """
        CREATE TABLE IF NOT EXISTS DailyChallenge (
            userId TEXT NOT NULL, day TEXT NOT NULL, score INTEGER, words INTEGER,
            PRIMARY KEY (userId, day)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS RunStatistics (
            userId TEXT NOT NULL, id INTEGER NOT NULL, localDay TEXT NOT NULL, score INTEGER NOT NULL, words INTEGER NOT NULL,
            len0 INTEGER NOT NULL, len1 INTEGER NOT NULL, len2 INTEGER NOT NULL, len3 INTEGER NOT NULL,
            len4 INTEGER NOT NULL, len5 INTEGER NOT NULL, len6 INTEGER NOT NULL,
            PRIMARY KEY (userId, id));
        PRAGMA user_version = 4;
        """, t);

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
            return (true, new DailyResult(day, r.GetInt64(0), r.GetInt64(1)));
        });
    }

    public Task WriteRunStatisticsAsync(string userId, RunStatistics run)
    {
        RequireUser(userId);
        ArgumentNullException.ThrowIfNull(run);
        var day = DayKey.Require(run.localDay, nameof(run));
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
            for (var i = 0; i < LengthBuckets.Count; i++) cmd.Parameters.AddWithValue("$l" + i, lengths[i]);
            return cmd.ExecuteNonQuery();
        });
    }

    public Task<PlayerStatistics> ReadStatisticsAsync(string userId)
    {
        RequireUser(userId);
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                SELECT count(*), coalesce(avg(score), 0), coalesce(avg(words), 0),
                       coalesce(sum(len0), 0), coalesce(sum(len1), 0), coalesce(sum(len2), 0), coalesce(sum(len3), 0),
                       coalesce(sum(len4), 0), coalesce(sum(len5), 0), coalesce(sum(len6), 0)
                FROM RunStatistics WHERE userId = $u;
                """;
            cmd.Parameters.AddWithValue("$u", userId);
            long runs;
            double avgScore, avgWords;
            var lengths = new long[LengthBuckets.Count];
            using (var r = cmd.ExecuteReader())
            {
                r.Read();
                runs = r.GetInt64(0);
                avgScore = r.GetDouble(1);
                avgWords = r.GetDouble(2);
                for (var i = 0; i < lengths.Length; i++) lengths[i] = r.GetInt64(3 + i);
            }
            // The best run is the highest score; of equal scores, the one with more words.
            cmd.CommandText = "SELECT score, words FROM RunStatistics WHERE userId = $u ORDER BY score DESC, words DESC LIMIT 1;";
            long bestScore = 0, bestWords = 0;
            using (var r = cmd.ExecuteReader())
                if (r.Read()) (bestScore, bestWords) = (r.GetInt64(0), r.GetInt64(1));
            cmd.CommandText = "SELECT DISTINCT localDay FROM RunStatistics WHERE userId = $u ORDER BY localDay;";
            var days = new List<string>();
            using (var r = cmd.ExecuteReader())
                while (r.Read())
                    if (!r.IsDBNull(0) && DayKey.TryParse(r.GetString(0), out var d)) days.Add(DayKey.Of(d));
            return new PlayerStatistics(runs, avgScore, avgWords, bestScore, bestWords, lengths, days);
        });
    }
}
