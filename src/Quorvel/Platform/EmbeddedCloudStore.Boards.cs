using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvel.Rules;

namespace Quorvel.Platform;

// The leaderboards and the claimed user names.
public sealed partial class EmbeddedCloudStore
{
    private const int SqliteConstraint = 19;

    /// <summary>The values the boards take.</summary>
    public BoardLimits boardLimits { get; init; } = BoardLimits.Game;

    // A rank counts the entries above: the counts table holds how many entries each band of values has (one value
    // wide on the word boards, 1,024 on the score board), kept by triggers, so a rank adds up a few hundred counts
    // and looks into one band instead of walking every better entry. The triggers (Migrations/0002_boards.sql) use the same shift.
    private const string ScoreBandShift = "10";
    private static string Shift(string row) => $"(CASE {row}.board WHEN 'Score' THEN {ScoreBandShift} ELSE 0 END)";
    private static string Band(string row) => $"({row}.value >> {Shift(row)})";

    private static void RequireBoard(string board)
    {
        if (!BoardLimits.IsBoard(board)) throw new ArgumentException($"there is no board \"{board}\"", nameof(board));
    }

    public Task<BoardPost> PostToBoardAsync(string userId, string board, long value)
    {
        RequireUser(userId);
        RequireBoard(board);
        if (!boardLimits.Allows(board, value)) return Task.FromResult(BoardPost.Refused($"no run gives {value} on the board {board}"));
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            // Only a player who holds a name has a row to insert from; the higher value stays.
            cmd.CommandText = """
                INSERT INTO CrossPlatformLeaderboard (board, userId, value)
                SELECT $b, userId, $v FROM Users WHERE userId = $u
                ON CONFLICT (board, userId) DO UPDATE SET value = max(value, excluded.value)
                RETURNING value;
                """;
            cmd.Parameters.AddWithValue("$b", board);
            cmd.Parameters.AddWithValue("$u", userId);
            cmd.Parameters.AddWithValue("$v", value);
            var kept = cmd.ExecuteScalar();
            return kept is long v ? BoardPost.Kept(v) : BoardPost.NoName("a player posts to the boards only once they hold a name");
        });
    }

    /// <summary>
    /// The rows that can take a place on a page: a whole value the board takes, a player id and a name of a length the
    /// name rule allows. SQLite steps over any other row (a megabyte of name, text in the value) without handing it
    /// over, so it neither costs the game its size nor pushes the entries below it off the page.
    /// </summary>
    private static readonly string Fits =
        $"typeof(e.value) = 'integer' AND e.value BETWEEN 0 AND $max AND typeof(e.userId) = 'text' AND length(e.userId) BETWEEN 1 AND {CloudAnswers.MaxPlayerIdLength} "
        + $"AND typeof(u.userName) = 'text' AND length(u.userName) BETWEEN {UserNameRule.MinLength} AND {UserNameRule.MaxLength}";

    public Task<IReadOnlyList<BoardEntry>> ReadBoardPageAsync(string board, BoardCursor? after, int limit)
    {
        RequireBoard(board);
        limit = Math.Clamp(limit, 0, BoardLimits.MaxPage);
        var max = boardLimits.MaxValue(board) ?? -1;
        return Run<IReadOnlyList<BoardEntry>>(c =>
        {
            if (limit == 0) return [];
            using var cmd = c.CreateCommand();
            var from = after == null ? "" : "AND e.value <= $v AND (e.value < $v OR e.userId > $id)";
            cmd.CommandText = $"""
                SELECT e.userId, u.userName, e.value FROM CrossPlatformLeaderboard e JOIN Users u ON u.userId = e.userId
                WHERE e.board = $b {from} AND {Fits} ORDER BY e.value DESC, e.userId LIMIT $limit;
                """;
            cmd.Parameters.AddWithValue("$b", board);
            cmd.Parameters.AddWithValue("$limit", limit);
            cmd.Parameters.AddWithValue("$max", max);
            if (after is { } a)
            {
                cmd.Parameters.AddWithValue("$v", a.value);
                cmd.Parameters.AddWithValue("$id", a.userId ?? "");
            }
            var rows = new List<(string?, string?, long, long?)>(limit);
            using (var r = cmd.ExecuteReader())
                while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetInt64(2), null));
            // The rows stepped over within the stretch of the board this page covers, to say so in the log.
            cmd.CommandText = $"""
                SELECT count(*) FROM CrossPlatformLeaderboard e JOIN Users u ON u.userId = e.userId
                WHERE e.board = $b {from} AND e.value >= $last AND NOT coalesce(({Fits}), 0);
                """;
            cmd.Parameters.AddWithValue("$last", rows.Count == limit && limit > 0 ? rows[^1].Item3 : long.MinValue);
            var skipped = Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
            return CloudAnswers.Page(board, rows, limit, boardLimits, From, skipped, "a name, a player id or a value out of bounds");
        });
    }

    public Task<BoardEntry?> ReadOwnEntryAsync(string board, string userId)
    {
        RequireUser(userId);
        RequireBoard(board);
        return Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"""
                SELECT {Bounded("u.userName", UserNameRule.MaxLength)}, CASE WHEN typeof(e.value) = 'integer' THEN e.value END,
                       1 + coalesce((SELECT sum(k.entries) FROM CrossPlatformLeaderboardCounts k WHERE k.board = e.board AND k.band > {Band("e")}), 0)
                         + (SELECT count(*) FROM CrossPlatformLeaderboard b WHERE b.board = e.board AND b.value > e.value AND b.value < (({Band("e")} + 1) << {Shift("e")}))
                FROM CrossPlatformLeaderboard e JOIN Users u ON u.userId = e.userId
                WHERE e.board = $b AND e.userId = $u;
                """;
            cmd.Parameters.AddWithValue("$b", board);
            cmd.Parameters.AddWithValue("$u", userId);
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return (BoardEntry?)null;
            if (r.IsDBNull(1))
            {
                Engine.Log.Warning($"{From}: the entry of player {userId} on the board {board} is not a number; it was left out.");
                return null;
            }
            return CloudAnswers.Own(board, userId, r.IsDBNull(0) ? null : r.GetString(0), r.GetInt64(1), r.GetInt64(2), boardLimits, From);
        });
    }

    public Task<NameClaim> ClaimUserNameAsync(string userId, string userName)
    {
        RequireUser(userId);
        var broken = UserNameRule.Check(userName, out var name);
        if (broken != NameRuleBreak.None) return Task.FromResult(broken == NameRuleBreak.Offensive ? NameClaim.Offensive : NameClaim.Refused);
        return Run(c =>
        {
            // One write transaction: no other claim, here or in another process, comes between the look and the take.
            using var t = c.BeginTransaction(deferred: false);
            using var cmd = c.CreateCommand();
            cmd.Transaction = t;
            cmd.CommandText = "SELECT userId FROM Users WHERE userName = $n;";
            cmd.Parameters.AddWithValue("$n", name);
            cmd.Parameters.AddWithValue("$u", userId);
            if (cmd.ExecuteScalar() is string holder && holder != userId) return NameClaim.Taken;
            cmd.CommandText = "INSERT INTO Users (userId, userName) VALUES ($u, $n) ON CONFLICT (userId) DO UPDATE SET userName = excluded.userName;";
            try
            {
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
            {
                return NameClaim.Taken;
            }
            t.Commit();
            return NameClaim.Claimed;
        });
    }
}
