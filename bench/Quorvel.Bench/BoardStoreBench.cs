/*
 * Measures leaderboard reads and writes on an SQLite-backed store in a fresh temporary folder.
 * Setup lets the store open first, bulk-inserts rows over a second connection, then goes back
 * through the store to find the deep cursor and two player ids that the read benchmarks reuse. The
 * score array mirrors the Score board in memory, so posts can beat a player's entry without
 * reading it first.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Quorvel.Platform;
using Quorvel.Rules;

namespace Quorvel.Bench;

/// <summary>The embedded store's boards holding 100,000 named players: the top page, a page deep down, the own entry
/// with its rank (a middle and the last place, where the count of better entries is largest) and a post.</summary>
[MemoryDiagnoser]
public class BoardStoreBench
{
    private const int Players = 100_000;
    private string _dir = null!;
    private EmbeddedCloudStore _store = null!;
    /// <summary>
    /// Current Score value by player index; Setup fills it and Post raises it in step with the
    /// store.
    /// </summary>
    private readonly long[] _values = new long[Players];
    private int _next;
    private BoardCursor _deep;
    private string _middle = "", _last = "";

    /// <summary>
    /// Zero padding keeps text order equal to number order: 42 gives "player-000042".
    /// </summary>
    private static string Id(int i) => $"player-{i:D6}";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quorvel-board-bench-" + Guid.NewGuid().ToString("N"));
        _store = EmbeddedCloudStore.InFolder(_dir);
        // Must come before the raw connection, because the inserts below expect the store's tables
        // to exist.
        if (_store.CheckAvailabilityAsync().GetAwaiter().GetResult() != CloudStatus.Available) throw new InvalidOperationException(_store.problem);
        // Filled straight into the file in one transaction: a hundred thousand claims and posts one by one take minutes.
        using (var c = new SqliteConnection($"Data Source={_store.path};Pooling=False"))
        {
            // With pooling off, disposing this connection really closes its file handle instead of
            // keeping it for reuse.
            c.Open();
            using var t = c.BeginTransaction();
            using var user = c.CreateCommand();
            user.Transaction = t;
            user.CommandText = "INSERT INTO Users (userId, userName) VALUES ($u, $n);";
            var u = user.Parameters.Add("$u", SqliteType.Text);
            var n = user.Parameters.Add("$n", SqliteType.Text);
            using var entry = c.CreateCommand();
            entry.Transaction = t;
            entry.CommandText = "INSERT INTO CrossPlatformLeaderboard (board, userId, value) VALUES ($b, $u, $v);";
            var b = entry.Parameters.Add("$b", SqliteType.Text);
            var eu = entry.Parameters.Add("$u", SqliteType.Text);
            var v = entry.Parameters.Add("$v", SqliteType.Integer);
            // The fixed seed gives the same sequence of values on each run, so results stay
            // comparable.
            var random = new Random(7);
            for (var i = 0; i < Players; i++)
            {
                u.Value = eu.Value = Id(i);
                n.Value = $"Player {i}";
                user.ExecuteNonQuery();
                foreach (var (board, max) in new[] { (BoardLimits.Score, 300_000), (BoardLimits.WordsEntered, 400), (BoardLimits.WordsLength, 22) })
                {
                    b.Value = board;
                    // Next excludes its upper bound, so the + 1 makes max itself possible.
                    var value = random.Next(max + 1);
                    if (board == BoardLimits.Score) _values[i] = value;
                    v.Value = value;
                    entry.ExecuteNonQuery();
                }
            }
            t.Commit();
            using var analyze = c.CreateCommand();
            // Gathers the statistics SQLite's query planner uses, after the commit so they cover
            // the full tables.
            analyze.CommandText = "ANALYZE;";
            analyze.ExecuteNonQuery();
        }
        var page = _store.ReadBoardPageAsync(BoardLimits.Score, null, 200).GetAwaiter().GetResult();
        // One page before the loop and 199 in it, at 200 entries each, put the cursor after entry
        // 40,000.
        for (var i = 0; i < 199; i++) page = _store.ReadBoardPageAsync(BoardLimits.Score, BoardCursor.After(page[^1]), 200).GetAwaiter().GetResult();
        _deep = BoardCursor.After(page[^1]);
        // Takes the value at ascending position 50,000; where players tie, IndexOf picks the
        // lowest index.
        _middle = Id(Array.IndexOf(_values, _values.Order().ElementAt(Players / 2)));
        _last = Id(Array.IndexOf(_values, _values.Min()));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store goes first so that it no longer holds its files when the folder is deleted.
        _store.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int TopPage() => _store.ReadBoardPageAsync(BoardLimits.Score, null, 25).GetAwaiter().GetResult().Count;

    /// <summary>Twenty-five entries after a cursor 40,000 places down.</summary>
    [Benchmark]
    public int PageDeepDown() => _store.ReadBoardPageAsync(BoardLimits.Score, _deep, 25).GetAwaiter().GetResult().Count;

    [Benchmark]
    public int OwnEntryInTheMiddle() => MinePlace(_middle);

    [Benchmark]
    public int OwnEntryInLastPlace() => MinePlace(_last);

    private int MinePlace(string id) => _store.ReadOwnEntryAsync(BoardLimits.Score, id).GetAwaiter().GetResult()!.Value.rank;

    /// <summary>A new best of a player (each post beats that player's entry, so every post writes).</summary>
    [Benchmark]
    public long Post()
    {
        // Walks the players in turn; after 99,999 it returns to player 0, whose stored value the
        // pre-increment raises once more.
        var i = _next++ % Players;
        return _store.PostToBoardAsync(Id(i), BoardLimits.Score, ++_values[i]).GetAwaiter().GetResult().value;
    }
}
