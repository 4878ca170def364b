/*
 * Checks how the embedded cloud store copes with a SQLite file that is damaged, locked, too new or
 * filled with rows the game would not write, and how it ranks entries and picks the best run. Most
 * tests let the store create its file, change that file through a separate connection with Sql,
 * and then read it through a store opened afterwards. Two of them go through a hosted game as far
 * as the screen, to see that bad rows do not reach it and that the SQLite work stays off the main
 * thread. Each test has a folder of its own.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Rules;

namespace Quorvel.Tests.Online;

/// <summary>The embedded store's own file: damage, locks, foreign rows and its schema version.</summary>
public sealed class EmbeddedCloudStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-store-" + Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(_folder, EmbeddedCloudStore.FileName);

    /// <summary>
    /// The folder must exist before any store does, since one test writes a junk file into it
    /// first.
    /// </summary>
    public EmbeddedCloudStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Some tests leave a store open, and an open database file can make the delete fail. That
        // must not fail a test that has passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private void Sql(string sql, params (string name, object value)[] args)
    {
        // Pooling is off so that disposing the connection really closes the file. A pooled
        // connection would keep its handle and could get in the way of the store opened next or of
        // the cleanup.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }

    /// <summary>A store file made by this game, closed again, for a test to write rows into as any other writer could.</summary>
    private void Made()
    {
        // The availability check is what creates the file and its tables, and disposing the store
        // closes it again. Call this before Sql, which needs the tables to be there.
        using var store = EmbeddedCloudStore.InFolder(_folder);
        Assert.Equal(CloudStatus.Available, BoardStoreTests.Wait(store.CheckAvailabilityAsync()));
    }

    [Fact]
    public async Task A_damaged_database_is_kept_aside_and_a_new_one_started()
    {
        // Random bytes have no SQLite header, so the file cannot be opened as a database. The
        // fixed seed gives the same bytes on each run.
        var junk = new byte[8192];
        new Random(5).NextBytes(junk);
        File.WriteAllBytes(DbPath, junk);

        var store = EmbeddedCloudStore.InFolder(_folder);
        Assert.Equal(CloudStatus.Available, await store.CheckAvailabilityAsync());
        Assert.NotNull(store.keptAsidePath);
        // The damaged file is kept byte for byte, so nothing the player had in it is lost to the
        // new start.
        Assert.Equal(junk, File.ReadAllBytes(store.keptAsidePath!));
        await store.WriteRunResultAsync("u1", new RunResult(0, 1, 2, 3, DateTime.UtcNow));
        Assert.Single(await store.ReadLatestRunsAsync("u1", 7));
    }

    [Fact]
    public async Task A_locked_database_leaves_the_store_unavailable_and_the_next_start_tries_again()
    {
        await EmbeddedCloudStore.InFolder(_folder).CheckAvailabilityAsync();
        Sql("PRAGMA user_version = 0;");     // as if a migration were due
        using (var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            holder.Open();
            using var cmd = holder.CreateCommand();
            // In WAL mode this lock stops other writers but not readers. That is why the version
            // was set back above: the store now has to write as it opens, and runs into the lock.
            cmd.CommandText = "BEGIN EXCLUSIVE;";
            cmd.ExecuteNonQuery();
            var blocked = EmbeddedCloudStore.InFolder(_folder);
            Assert.Equal(CloudStatus.Unavailable, await blocked.CheckAvailabilityAsync());
            Assert.NotEqual("", blocked.problem);
            // A read on a store that did not open throws. An empty list would look like a player
            // without runs.
            await Assert.ThrowsAsync<CloudUnavailableException>(() => blocked.ReadLatestRunsAsync("u1", 7));
        }
        // A lock is not damage, so the file stays in its place, and once the holder is closed the
        // next store opens it.
        Assert.True(File.Exists(DbPath));
        Assert.Equal(CloudStatus.Available, await EmbeddedCloudStore.InFolder(_folder).CheckAvailabilityAsync());
    }

    [Fact]
    public async Task A_store_of_a_newer_game_is_left_alone()
    {
        await EmbeddedCloudStore.InFolder(_folder).CheckAvailabilityAsync();
        // One version above the store's own. The store must refuse it, and must not treat it as
        // damage either: nothing is kept aside.
        Sql($"PRAGMA user_version = {EmbeddedCloudStore.SchemaVersion + 1};");
        var store = EmbeddedCloudStore.InFolder(_folder);
        Assert.Equal(CloudStatus.Unavailable, await store.CheckAvailabilityAsync());
        Assert.Null(store.keptAsidePath);
    }

    [Fact]
    public async Task Rows_with_a_missing_or_wrongly_typed_field_are_skipped_not_a_failed_read()
    {
        var store = EmbeddedCloudStore.InFolder(_folder);
        // Dated five minutes back, so that the good row inserted below is the newer one and comes
        // first.
        await store.WriteRunResultAsync("u1", new RunResult(0, 4, 400, 7, DateTime.UtcNow.AddMinutes(-5)));
        var now = DateTime.UtcNow.Ticks;
        // SQLite accepts text and NULL in these columns, so another writer can leave such rows.
        // The first two rows spoil a number and the next two the date; only the one with id 5 is
        // whole.
        Sql($"""
            INSERT INTO FinalRoundResults VALUES ('u1', 1, NULL, 1, 1, {now});
            INSERT INTO FinalRoundResults VALUES ('u1', 2, 'lots', 1, 1, {now});
            INSERT INTO FinalRoundResults VALUES ('u1', 3, 1, 1, 1, 'yesterday');
            INSERT INTO FinalRoundResults VALUES ('u1', 4, 1, 1, 1, NULL);
            INSERT INTO FinalRoundResults VALUES ('u1', 5, 9, 900, 8, {now});
            """);
        Assert.Equal(new long[] { 5, 0 }, (await store.ReadLatestRunsAsync("u1", 7)).Select(r => r.id));
        // The read by date goes over the same rows and has to skip the same four.
        Assert.Equal(2, (await store.ReadRunsSinceAsync("u1", DateTime.UtcNow.AddDays(-1))).Count);
    }

    [Fact]
    public async Task The_store_is_in_wal_mode_with_its_schema_version_and_reads_use_the_date_index()
    {
        await EmbeddedCloudStore.InFolder(_folder).CheckAvailabilityAsync();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        string One(string sql) { using var cmd = c.CreateCommand(); cmd.CommandText = sql; return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture)!; }
        Assert.Equal("wal", One("PRAGMA journal_mode;"));
        Assert.Equal(EmbeddedCloudStore.SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), One("PRAGMA user_version;"));
        using var plan = c.CreateCommand();
        // The plan lists the steps SQLite would take, with the description of each in the fourth
        // column, which is index 3.
        plan.CommandText = "EXPLAIN QUERY PLAN SELECT id FROM FinalRoundResults WHERE userId = 'u' ORDER BY updateDate DESC, id DESC LIMIT 7;";
        using var r = plan.ExecuteReader();
        var steps = new List<string>();
        while (r.Read()) steps.Add(r.GetString(3));
        Assert.Contains(steps, s => s.Contains("FinalRoundResults_byDate", StringComparison.Ordinal));
        // A temporary B-tree in the plan means a separate sort. Without one the index already
        // gives the order by date and id, so the read can stop after seven rows instead of going
        // through all of the player's runs.
        Assert.DoesNotContain(steps, s => s.Contains("TEMP B-TREE", StringComparison.Ordinal));
    }

    // ---- a file that holds what no game writes

    private const string Me = "me";
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 characters.
    /// </summary>
    private static readonly string Megabyte = new('x', 1 << 20);

    /// <summary>
    /// Hands the game the test's own store object, so the test can ask it afterwards which thread
    /// it worked on.
    /// </summary>
    private GameHost GameOn(EmbeddedCloudStore store) => new(7, _folder, rt =>
    {
        rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(GameFixtures.FixtureWords));
        rt.State<GameProcess>().platform.cloud = store;
    });

    [Fact]
    public void Fifty_names_of_a_megabyte_never_leave_the_store_and_the_board_shows_the_entries_below_them()
    {
        Made();
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            c.Open();
            using var t = c.BeginTransaction();
            using var cmd = c.CreateCommand();
            // Both inserts run on each execution with the same three parameters, so an entry has
            // its name and its board value together. One transaction around the loops saves a
            // commit for each row.
            cmd.CommandText = """
                INSERT INTO Users (userId, userName) VALUES ($u, $n);
                INSERT INTO CrossPlatformLeaderboard (board, userId, value) VALUES ('Score', $u, $v);
                """;
            var u = cmd.Parameters.Add("$u", SqliteType.Text);
            var n = cmd.Parameters.Add("$n", SqliteType.Text);
            var v = cmd.Parameters.Add("$v", SqliteType.Integer);
            // Above every real entry, so a page read of the board meets them first.
            for (var i = 0; i < 50; i++)
            {
                (u.Value, n.Value, v.Value) = ($"big{i:D2}", i.ToString("D2", CultureInfo.InvariantCulture) + Megabyte, 5000 + i);
                cmd.ExecuteNonQuery();
            }
            // The values 900 to 700 lie below the 5000 to 5049 of the bad entries, so the board
            // shows these three only if the read goes on past all fifty.
            foreach (var (id, name, value) in new[] { ("ok1", "Alice", 900), ("ok2", "Bob", 800), ("ok3", "Carol", 700) })
            {
                (u.Value, n.Value, v.Value) = (id, name, value);
                cmd.ExecuteNonQuery();
            }
            t.Commit();
        }

        var store = EmbeddedCloudStore.InFolder(_folder);
        var mainThread = Environment.CurrentManagedThreadId;
        using var g = GameOn(store);
        BoardScreen.OpenScoreBoard(g, 3);

        // The places are 1 to 3, not 51 to 53: an entry that is left out does not take up a place.
        Assert.Equal(new[] { ("1.", "Alice", "900"), ("2.", "Bob", "800"), ("3.", "Carol", "700") },
            BoardScreen.Cards(g, "Cards").Select(c => (c.rank, c.name, c.value)));
        // No text anywhere on the screen may hold one of the long names, not even a part of more
        // than 200 characters.
        Assert.All(BoardScreen.Texts(g), t => Assert.InRange(t.Length, 0, 200));
        // 53 is the 50 bad entries and the 3 good ones. A single line covers them all, so a bad
        // file cannot flood the log.
        Assert.Equal("The cloud store (quorvel-cloud.db): 50 of 53 entries of the board Score broke the game's rules (a name, a player id or a value out of bounds) and were left out.",
            Assert.Single(Log.recent, l => l.message.Contains("entries of the board Score", StringComparison.Ordinal)).message);
        // The store's SQLite work ran on a worker; the game's main thread only got the answer.
        Assert.NotEqual(0, store.workThread);
        Assert.NotEqual(mainThread, store.workThread);
    }

    [Fact]
    public void Statistics_rows_of_the_wrong_type_or_out_of_range_are_skipped_in_one_log_line_and_never_shown()
    {
        Made();
        // Rows 1 and 2 are good. The others hold, in order, text for the score with a huge
        // negative word count, a score far too high, a negative word count, a word for the day, a
        // 30th of February, text in a length count, and a fraction for the score. The Identity row
        // makes this player the one who signs in.
        Sql($"""
            INSERT INTO Identity (slot, userId) VALUES (1, '{Me}');
            INSERT INTO RunStatistics VALUES ('{Me}', 1, '2024-03-30', 300, 3, 1, 1, 1, 0, 0, 0, 0);
            INSERT INTO RunStatistics VALUES ('{Me}', 2, '2024-03-31', 500, 4, 1, 1, 1, 1, 0, 0, 0);
            INSERT INTO RunStatistics VALUES ('{Me}', 3, '2024-03-31', 'lots', -9223372036854775808, 1, 0, 0, 0, 0, 0, 0);
            INSERT INTO RunStatistics VALUES ('{Me}', 4, '2024-03-31', 9200000000000000000, 1, 1, 0, 0, 0, 0, 0, 0);
            INSERT INTO RunStatistics VALUES ('{Me}', 5, '2024-03-31', 100, -1, 1, 0, 0, 0, 0, 0, 0);
            INSERT INTO RunStatistics VALUES ('{Me}', 6, 'yesterday', 100, 1, 1, 0, 0, 0, 0, 0, 0);
            INSERT INTO RunStatistics VALUES ('{Me}', 7, '2024-02-30', 100, 1, 1, 0, 0, 0, 0, 0, 0);
            INSERT INTO RunStatistics VALUES ('{Me}', 8, '2024-03-31', 100, 1, 1, 0, 0, 'x', 0, 0, 0);
            INSERT INTO RunStatistics VALUES ('{Me}', 9, '2024-03-31', 100.5, 1, 1, 0, 0, 0, 0, 0, 0);
            """);

        var store = EmbeddedCloudStore.InFolder(_folder);
        var mainThread = Environment.CurrentManagedThreadId;
        using var g = GameOn(store);
        g.host.LoadScene("MainMenu");
        Assert.True(g.host.StepUntilDone(() => Quorvel.Online.Firebase_Config.startup.IsCompleted && Quorvel.Online.Firebase_Config.firebaseCanBeUsed, 20), "the cloud did not start");
        // If sign-in had made a new id, the panel would read another player's rows and the numbers
        // below would mean nothing.
        Assert.Equal(Me, LoadPlayerData.userId);
        g.host.Step(2);
        Assert.True(g.host.Click("LOAD_STATS_PANEL_BUTTON"));
        var view = g.host.Get("PlayTotalsCard").GetComponent<Quorvel.Online.StatisticsView>()!;
        Assert.True(g.host.StepUntilDone(() => view.shownStatistics != null), "the statistics were not read");

        string Shown(string name) => g.host.Get(name).GetComponent<Label>()!.text;
        // Worked out from the two good rows alone: the best is 500 with 4 words, the average score
        // (300 + 500) / 2 = 400 and the average words (3 + 4) / 2 = 3.5.
        Assert.Equal(("2", "500 · 4 words", "400", "3.5"), (Shown("StatRunsPlayed"), Shown("StatBestRun"), Shown("StatAverageScore"), Shown("StatAverageWords")));
        // The two rows added up by length: three lengths with 1 + 1, the fourth with 0 + 1.
        Assert.Equal(new long[] { 2, 2, 2, 1, 0, 0, 0 }, view.shownStatistics!.wordsByLength);
        Assert.Equal(new[] { "2024-03-30", "2024-03-31" }, view.shownStatistics.daysPlayed);
        Assert.Equal("The cloud store (quorvel-cloud.db): 7 of 9 rows of run statistics hold a value no run gives (text in a number column, a value out of range or no day) and were skipped.",
            Assert.Single(Log.recent, l => l.message.Contains("rows of run statistics", StringComparison.Ordinal)).message);
        Assert.NotEqual(mainThread, store.workThread);
    }

    /// <summary>
    /// Each case is a label, the SQL that plants the rows, a read through the store, and the
    /// expected answer as text. The sign-in case expects a 32-character id that is the same the
    /// second time, so the replacement was stored. In the user record only the bad fields turn
    /// empty. A day with a bad result still counts as played, with no result: the null prints as
    /// nothing in "(True, )". Of the run results only id 1 stays; the others break a bound for
    /// score, words, length, date or id.
    /// </summary>
    public static TheoryData<string, string, Func<EmbeddedCloudStore, Task<string>>, string> HostileRows() => new()
    {
        {
            "a player id of a megabyte", $"INSERT INTO Identity (slot, userId) VALUES (1, '{Megabyte}');",
            async s => { var a = await s.SignInAnonymouslyAsync(null); var b = await s.SignInAnonymouslyAsync(null); return $"{a.Length} {a == b}"; }, "32 True"
        },
        {
            "settings of a megabyte, a line break and a blob", $"""
            INSERT INTO RemoteSettings VALUES ('TIME_PER_ROUND', '{Megabyte}');
            INSERT INTO RemoteSettings VALUES ('A' || char(10) || 'B', '1');
            INSERT INTO RemoteSettings VALUES (x'00ff', '1');
            INSERT INTO RemoteSettings VALUES ('NUMBER_OF_RESTARTS_TO_SHOW_AD', x'0102');
            INSERT INTO RemoteSettings VALUES ('HOME_SCREEN_TEXT_OPTION', 2);
            """, async s => string.Join(",", (await s.FetchSettingsAsync()).values.Select(p => p.Key + "=" + p.Value)), "HOME_SCREEN_TEXT_OPTION=2"
        },
        {
            "a user record of a megabyte and a name no rule allows", $"INSERT INTO UsersAndroid VALUES ('{Me}', '{Megabyte}', 'Lee', 'a@example.org', 'Bad_Name');",
            async s => (await s.ReadUserRecordAsync(Me)).ToString()!, "UserRecord { name = , surname = Lee, email = a@example.org, userName =  }"
        },
        {
            "achievements of a megabyte, a line break and a date far ahead", $"""
            INSERT INTO Achievements VALUES ('{Me}', '{Megabyte}', {new DateTime(2024, 3, 1).Ticks});
            INSERT INTO Achievements VALUES ('{Me}', 'achievement_welcome', {new DateTime(2024, 3, 2).Ticks});
            INSERT INTO Achievements VALUES ('{Me}', 'bad' || char(10) || 'id', {new DateTime(2024, 3, 3).Ticks});
            INSERT INTO Achievements VALUES ('{Me}', 'achievement_late', {new DateTime(2999, 1, 1).Ticks});
            INSERT INTO Achievements VALUES ('{Me}', 'achievement_text', 'soon');
            """, async s => string.Join(",", (await s.ReadAchievementsAsync(Me)).Select(a => a.achievementId)), "achievement_welcome"
        },
        {
            "a day's result in text", $"INSERT INTO DailyChallenge VALUES ('{Me}', '2024-03-31', 'lots', 3);",
            async s => (await s.ReadDailyAsync(Me, "2024-03-31")).ToString(), "(True, )"
        },
        {
            "a day's result below zero", $"INSERT INTO DailyChallenge VALUES ('{Me}', '2024-03-31', -1, 3);",
            async s => (await s.ReadDailyAsync(Me, "2024-03-31")).ToString(), "(True, )"
        },
        {
            "run results no run gives", $"""
            INSERT INTO FinalRoundResults VALUES ('{Me}', 1, 9, 900, 8, {new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc).Ticks});
            INSERT INTO FinalRoundResults VALUES ('{Me}', 2, 9, 1e9, 8, {new DateTime(2024, 3, 2, 0, 0, 0, DateTimeKind.Utc).Ticks});
            INSERT INTO FinalRoundResults VALUES ('{Me}', 3, -1, 10, 4, {new DateTime(2024, 3, 3, 0, 0, 0, DateTimeKind.Utc).Ticks});
            INSERT INTO FinalRoundResults VALUES ('{Me}', 4, 1, 10, 99, {new DateTime(2024, 3, 4, 0, 0, 0, DateTimeKind.Utc).Ticks});
            INSERT INTO FinalRoundResults VALUES ('{Me}', 5, 1, 10, 4, 1);
            INSERT INTO FinalRoundResults VALUES ('{Me}', -6, 1, 10, 4, {new DateTime(2024, 3, 5, 0, 0, 0, DateTimeKind.Utc).Ticks});
            """, async s => string.Join(",", (await s.ReadLatestRunsAsync(Me, 7)).Select(r => r.id)), "1"
        },
    };

    [Theory]
    [MemberData(nameof(HostileRows))]
    public async Task Rows_that_break_the_games_rules_are_left_out_of_every_read(string what, string sql, Func<EmbeddedCloudStore, Task<string>> read, string expected)
    {
        Made();
        Sql(sql);
        using var store = EmbeddedCloudStore.InFolder(_folder);
        // The label is the failure message, so a failed case is named without printing its long
        // rows.
        Assert.True(expected == await read(store), what);
    }

    // ---- ranks across bands, and the best run's tie-break

    /// <summary>Six players on <paramref name="board"/>; b climbs past c and d into another band, again within its
    /// band, then a climbs from the lowest band to a tie with c and d. Each step's ranks, a to f.</summary>
    [Theory]
    [InlineData(BoardLimits.Score, 100, 1500, 2100, 4000, 4090, 5000)]
    [InlineData(BoardLimits.WordsEntered, 1, 15, 21, 40, 41, 50)]
    [InlineData(BoardLimits.WordsLength, 1, 5, 8, 12, 13, 20)]
    public async Task A_rank_counts_the_entries_above_as_an_entry_climbs_into_another_band_and_ties_share_a_place(
        string board, long low, long mid, long tie, long climb, long climbAgain, long top)
    {
        using var store = EmbeddedCloudStore.InFolder(_folder);
        var players = new[] { "a", "b", "c", "d", "e", "f" };
        // In the order a to f: a and f start lowest, b is in the middle, c and d are tied, and e
        // is on top.
        var start = new[] { low, mid, tie, tie, top, low };
        for (var i = 0; i < players.Length; i++)
        {
            Assert.Equal(NameClaim.Claimed, await store.ClaimUserNameAsync(players[i], "Player " + players[i]));
            await store.PostToBoardAsync(players[i], board, start[i]);
        }
        // Reads all six ranks at the same time; WhenAll returns them in the order of the players,
        // whichever read ends first.
        async Task<int[]> Ranks() => await Task.WhenAll(players.Select(async p => (await store.ReadOwnEntryAsync(board, p))!.Value.rank));

        // A rank is one more than the number of entries strictly above. c and d have only e above
        // them and share place 2, b has three above and is 4th, a and f have four above and are
        // 5th.
        Assert.Equal(new[] { 5, 4, 2, 2, 1, 5 }, await Ranks());
        // On the score board b goes from 1500 to 4000, past the 2100 of c and d, which both fall
        // to 3. Nothing changes for a and f, as the same four are still above them.
        await store.PostToBoardAsync("b", board, climb);
        Assert.Equal(new[] { 5, 2, 3, 3, 1, 5 }, await Ranks());
        // From 4000 to 4090 b passes nobody, so the ranks must stay as they were. If the old value
        // were still counted beside the new one, c and d would fall to 4.
        await store.PostToBoardAsync("b", board, climbAgain);
        Assert.Equal(new[] { 5, 2, 3, 3, 1, 5 }, await Ranks());
        // a reaches the value of c and d and shares place 3 with them. f now has five entries
        // above it and falls to 6.
        await store.PostToBoardAsync("a", board, tie);
        Assert.Equal(new[] { 3, 2, 3, 3, 1, 6 }, await Ranks());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Of_two_runs_with_the_best_score_the_best_run_is_the_one_with_more_words(bool moreWordsFirst)
    {
        using var store = EmbeddedCloudStore.InFolder(_folder);
        // Puts all the words under the first length, so that the counts add up to the word total
        // of the run.
        long[] Lengths(long words) => [words, 0, 0, 0, 0, 0, 0];
        // The flag swaps which of the two 500-point runs is written first. Keeping simply the
        // first or the last of them would pass one case and fail the other.
        var runs = new List<RunStatistics>
        {
            new(1, "2024-03-30", 500, moreWordsFirst ? 7 : 4, Lengths(moreWordsFirst ? 7 : 4)),
            new(2, "2024-03-31", 500, moreWordsFirst ? 4 : 7, Lengths(moreWordsFirst ? 4 : 7)),
            // More words still, but a lower score: the score decides first.
            new(3, "2024-03-31", 499, 9, Lengths(9)),
        };
        foreach (var r in runs) await store.WriteRunStatisticsAsync(Me, r);
        var s = await store.ReadStatisticsAsync(Me);
        // The same answer in both cases: the 7-word run wins the tie, and the 9 words of the
        // 499-point run do not count.
        Assert.Equal((500L, 7L), (s.bestScore, s.bestScoreWords));
    }
}
