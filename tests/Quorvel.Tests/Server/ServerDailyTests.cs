/*
 * Sends raw requests for the daily challenge and the run statistics, then asks the server or its
 * store what was kept. The abstract class holds the tests that run on both stores; its subclasses
 * choose the store in StartServer, and the SQLite one adds the naming of day boards and an upgrade
 * from schema 3. A typical test signs in a new player, sends requests with that player's token,
 * and checks the status together with the stored state, since a refusal must also leave nothing
 * behind.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Quorvel.Platform;
using Quorvel.Server;
using Quorvel.Rules;

namespace Quorvel.Tests.Server;

/// <summary>The daily challenge and the statistics on the server, over raw HTTP where the game's client never goes: refusals keep nothing.</summary>
public abstract class ServerDailyTests : ServerHttpTests
{
    /// <summary>
    /// The same day is written out in the JSON bodies and the test cases, so a change here has to
    /// be made there too.
    /// </summary>
    protected const string Day = "2026-12-24";
    private const string GoodRun = """{"localDay":"2026-12-24","score":500,"words":5,"wordsByLength":[1,1,1,1,1,0,0]}""";

    [SkippableFact]
    public async Task Another_players_token_cannot_start_record_or_read_their_daily_run_or_statistics()
    {
        // The other player's token is a valid one, so a refusal below comes from whose data it is
        // and not from a bad sign-in.
        var (victim, victimToken) = await SignIn();
        var (_, otherToken) = await SignIn();
        // The victim's run 1 exists before the tries, so the try that puts zeros over it has
        // something to destroy.
        Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Put, $"v1/players/{victim}/statistics/1", victimToken, GoodRun)).status);

        (HttpMethod method, string path, string? body)[] tries =
        [
            (HttpMethod.Post, $"v1/players/{victim}/daily/{Day}/start", null),
            (HttpMethod.Put, $"v1/players/{victim}/daily/{Day}/result", """{"score":9000,"words":50}"""),
            (HttpMethod.Get, $"v1/players/{victim}/daily/{Day}", null),
            (HttpMethod.Put, $"v1/players/{victim}/statistics/1", """{"localDay":"2026-12-24","score":0,"words":0,"wordsByLength":[0,0,0,0,0,0,0]}"""),
            (HttpMethod.Put, $"v1/players/{victim}/statistics/2", GoodRun),
            (HttpMethod.Get, $"v1/players/{victim}/statistics", null),
        ];
        foreach (var (method, path, body) in tries)
        {
            var (status, answer) = await Send(method, path, otherToken, body);
            Assert.True(status == HttpStatusCode.Forbidden, $"{method} {path} answered {status}");
            Assert.False(string.IsNullOrEmpty(Reason(answer)));
        }

        // The victim's own first start is still the record try, and their one run is as they wrote it.
        var start = await Send(HttpMethod.Post, $"v1/players/{victim}/daily/{Day}/start", victimToken);
        // Had the other player's start been counted, the day would already be used up and this
        // would be false.
        Assert.True(start.body!["recordTry"]!.GetValue<bool>());
        var stats = await Rig.store.StatisticsAsync(victim, default);
        // One run shows that the try at run 2 added nothing; the best of 500 shows that the zeros
        // did not replace run 1.
        Assert.Equal((1L, 500L), (stats.runs, stats.bestScore));
    }

    /// <summary>
    /// Each case breaks one rule or more. Days must be real and written in full as year, month and
    /// day. There are seven buckets, none negative, and their sum must equal the words:
    /// [1,1,1,1,0,0,0] gives 4 for 5 words and [5,1,0,0,0,0,0] gives 6. A word is worth at most 600
    /// points, so 5 words allow 3000 and 3001 is refused, while another test here has 1200 from 2
    /// words accepted.
    /// </summary>
    [SkippableTheory]
    [InlineData("daily/2026-02-30/start", "POST", null)]
    [InlineData("daily/2026-1-01/start", "POST", null)]
    [InlineData("daily/24-12-2026", "GET", null)]
    [InlineData("daily/2026-12-24/result", "PUT", """{"score":-1,"words":5}""")]
    [InlineData("daily/2026-12-24/result", "PUT", """{"score":600001,"words":5}""")]
    [InlineData("daily/2026-12-24/result", "PUT", """{"score":100,"words":1001}""")]
    [InlineData("daily/2026-12-24/result", "PUT", """{"score":100}""")]
    [InlineData("daily/2026-12-24/result", "PUT", """{"score":"100","words":5}""")]
    [InlineData("statistics/-1", "PUT", GoodRun)]
    [InlineData("statistics/1", "PUT", """{"localDay":"2026-13-01","score":500,"words":5,"wordsByLength":[1,1,1,1,1,0,0]}""")]
    [InlineData("statistics/1", "PUT", """{"localDay":"2026-12-24","score":500,"words":5,"wordsByLength":[1,1,1,1,1,0]}""")]
    [InlineData("statistics/1", "PUT", """{"localDay":"2026-12-24","score":500,"words":5,"wordsByLength":[1,1,1,1,1,0,-1]}""")]
    [InlineData("statistics/1", "PUT", """{"localDay":"2026-12-24","score":500,"words":5,"wordsByLength":[1001,0,0,0,0,0,0]}""")]
    [InlineData("statistics/1", "PUT", """{"localDay":"2026-12-24","score":500,"words":5}""")]
    [InlineData("statistics/1", "PUT", """{"localDay":"2026-12-24","score":500,"words":5,"wordsByLength":[1,1,1,1,1,0,0],"extra":1}""")]
    [InlineData("statistics/1", "PUT", "{not json")]
    // Points need words, at most a top bucket's worth each, and every word is in one bucket.
    [InlineData("daily/2026-12-24/result", "PUT", """{"score":600,"words":0}""")]
    [InlineData("daily/2026-12-24/result", "PUT", """{"score":3001,"words":5}""")]
    [InlineData("statistics/1", "PUT", """{"localDay":"2026-12-24","score":600000,"words":0,"wordsByLength":[0,0,0,0,0,0,0]}""")]
    [InlineData("statistics/1", "PUT", """{"localDay":"2026-12-24","score":3001,"words":5,"wordsByLength":[0,0,0,0,0,0,5]}""")]
    [InlineData("statistics/1", "PUT", """{"localDay":"2026-12-24","score":500,"words":5,"wordsByLength":[1,1,1,1,0,0,0]}""")]
    [InlineData("statistics/1", "PUT", """{"localDay":"2026-12-24","score":500,"words":5,"wordsByLength":[5,1,0,0,0,0,0]}""")]
    [InlineData("statistics/1", "PUT", """{"localDay":"2026-12-24","score":500.5,"words":5,"wordsByLength":[1,1,1,1,1,0,0]}""")]
    public async Task A_value_no_run_could_give_is_400_with_a_reason_and_keeps_nothing(string path, string method, string? body)
    {
        // The player is new, so the empty statistics and the untouched day checked below can be
        // laid to this one request.
        var (id, token) = await SignIn();
        var (status, answer) = await Send(new HttpMethod(method), $"v1/players/{id}/{path}", token, body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(string.IsNullOrEmpty(Reason(answer)));
        Assert.Equal(0, (await Rig.store.StatisticsAsync(id, default)).runs);
        // The day must not even count as started: a result that is accepted marks it so, and a
        // refused one must not cost the player the record try.
        Assert.Equal((false, ((long, long)?)null), await Rig.store.ReadDailyAsync(id, Day, default));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Of_two_best_runs_of_equal_score_the_one_with_more_words_is_the_best_whichever_came_first(bool moreWordsFirst)
    {
        var (id, token) = await SignIn();
        // 1,200 points from 2 long words or from 20 short ones; a lower score with more words is never the best.
        (long run, string body)[] runs =
        [
            (1, """{"localDay":"2026-12-24","score":1200,"words":2,"wordsByLength":[0,0,0,0,0,0,2]}"""),
            (2, """{"localDay":"2026-12-24","score":1200,"words":20,"wordsByLength":[20,0,0,0,0,0,0]}"""),
            (3, """{"localDay":"2026-12-24","score":1100,"words":30,"wordsByLength":[30,0,0,0,0,0,0]}"""),
        ];
        // In the given order the best goes from 1200 with 2 words to 1200 with 20, and the 1100
        // changes nothing. Reversed, it goes from 1100 with 30 words to 1200 with 20, and the run
        // with 2 words must not replace that.
        foreach (var (run, body) in moreWordsFirst ? runs.Reverse() : runs)
            Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Put, $"v1/players/{id}/statistics/{run}", token, body)).status);

        var s = (await Send(HttpMethod.Get, $"v1/players/{id}/statistics", token)).body!;
        Assert.Equal((1200L, 20L), (s["bestScore"]!.GetValue<long>(), s["bestScoreWords"]!.GetValue<long>()));
    }

    [SkippableFact]
    public async Task A_result_without_a_start_is_kept_and_a_later_start_is_practice()
    {
        // A game that lost the start's answer still keeps its record result, and cannot start again for the record.
        var (id, token) = await SignIn();
        // No start was sent before this. The result is accepted all the same and marks the day as
        // started, which is why the start below gets false.
        Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Put, $"v1/players/{id}/daily/{Day}/result", token, """{"score":800,"words":9}""")).status);
        var start = await Send(HttpMethod.Post, $"v1/players/{id}/daily/{Day}/start", token);
        Assert.False(start.body!["recordTry"]!.GetValue<bool>());
        var read = await Send(HttpMethod.Get, $"v1/players/{id}/daily/{Day}", token);
        Assert.True(read.body!["started"]!.GetValue<bool>());
        Assert.Equal(800, read.body["result"]!["score"]!.GetValue<long>());
    }

    [SkippableFact]
    public async Task Fifty_concurrent_starts_of_one_day_give_exactly_one_record_try()
    {
        var (id, token) = await SignIn();
        // Task.WhenAll runs through the whole sequence before it waits, so all 50 requests are
        // under way together and the server has to settle the race.
        var starts = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Send(HttpMethod.Post, $"v1/players/{id}/daily/{Day}/start", token)));
        // Losing the race is no error: the other 49 also get a 200, with recordTry false.
        Assert.All(starts, s => Assert.Equal(HttpStatusCode.OK, s.status));
        Assert.Equal(1, starts.Count(s => s.body!["recordTry"]!.GetValue<bool>()));
    }

    [SkippableFact]
    public async Task A_day_board_ranks_scores_far_apart_as_the_score_board_does()
    {
        var board = "Daily-" + Day;
        var store = Rig.store;
        // The values rise with the index and include close neighbours, such as 1023 and 1024,
        // which must still get ranks of their own.
        long[] values = [0, 7, 1023, 1024, 5000, 250_000, 599_999, BoardLimits.MaxScore];
        for (var i = 0; i < values.Length; i++)
        {
            var player = "p" + i;
            Assert.True(await store.CreatePlayerAsync(player, ServerApp.HashToken("t" + i), default));
            Assert.True(await store.ClaimNameAsync(player, "Player " + i, default));
            // The post answers with the value it kept, so the lowest score of 0 must be kept like
            // the others and not be taken for no score.
            Assert.Equal(values[i], await store.PostToBoardAsync(board, player, values[i], default));
        }
        // With 8 rising values, p0 is last at rank 8 - 0 = 8 and p7 is first at rank 8 - 7 = 1.
        for (var i = 0; i < values.Length; i++)
            Assert.Equal(values.Length - i, (await store.OwnEntryAsync(board, "p" + i, default))!.Value.rank);
        // Posts to a day's board stay there: p0 has no entry on the general score board.
        Assert.Null(await store.OwnEntryAsync(BoardLimits.Score, "p0", default));
    }
}

public sealed class SqliteServerDailyTests : ServerDailyTests
{
    private protected override Task<ServerRig> StartServer() => ServerRig.Sqlite(Path.Combine(folder, "server"));

    /// <summary>
    /// 29 February is a real day in 2024 but not in 2026. The month needs two digits, the prefix is
    /// case-sensitive, and a trailing space or a missing day makes the name no board.
    /// </summary>
    [Theory]
    [InlineData("Daily-2026-12-24", true)]
    [InlineData("Daily-2024-02-29", true)]
    [InlineData("Daily-2026-02-29", false)]
    [InlineData("Daily-2026-1-01", false)]
    [InlineData("Daily-2026-12-24 ", false)]
    [InlineData("daily-2026-12-24", false)]
    [InlineData("Daily-", false)]
    public void A_day_board_is_a_score_board_of_a_real_day_with_the_score_boards_bands(string board, bool isDayBoard)
    {
        // Null is the answer for a name that is not a board; a day board has the same highest
        // value as the score board.
        Assert.Equal(isDayBoard ? BoardLimits.MaxScore : null, BoardLimits.Game.MaxValue(board));
        // A name takes values exactly when it is a board.
        Assert.Equal(BoardLimits.IsBoard(board), BoardLimits.Game.MaxValue(board) != null);
        if (isDayBoard) Assert.Equal(RankBands.Width(BoardLimits.Score), RankBands.Width(board));
    }
    [Fact]
    public async Task A_database_of_schema_three_gains_the_daily_tables_and_keeps_its_boards()
    {
        // A folder apart from the one this class's own server runs in, so the two do not share a
        // database.
        var data = Path.Combine(folder, "old");
        await using (var first = await ServerRig.Sqlite(data))
        {
            Assert.True(await first.store.CreatePlayerAsync("p1", ServerApp.HashToken("t"), default));
            Assert.True(await first.store.ClaimNameAsync("p1", "Alice", default));
            await first.store.PostToBoardAsync(BoardLimits.Score, "p1", 300, default);
        }
        // Back to what a server of schema 3 left.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(data, SqliteServerStore.FileName)};Pooling=False"))
        {
            // The first server has stopped by now, and this unpooled connection closes at the end
            // of the block, before the second one starts.
            c.Open();
            using var cmd = c.CreateCommand();
            // The version has to go back along with the tables: it tells the next start which
            // steps are still to be done.
            cmd.CommandText = "DROP TABLE daily_tries; DROP TABLE run_statistics; DROP TABLE runs; UPDATE schema_version SET version = 3;";
            cmd.ExecuteNonQuery();
        }

        await using var second = await ServerRig.Sqlite(data);
        // The entry was posted before the upgrade, so its name, value and rank must come through
        // unchanged.
        Assert.Equal(new StoredEntry("p1", "Alice", 300, 1), await second.store.OwnEntryAsync(BoardLimits.Score, "p1", default));
        // True means the record try was still free, so the daily table is there again and holds
        // nothing for this day.
        Assert.True(await second.store.BeginDailyAsync("p1", Day, default));
        await second.store.PutRunStatisticsAsync("p1", new StoredRunStatistics(0, Day, 300, 3, [3, 0, 0, 0, 0, 0, 0]), default);
        // The day was both started and given a run, yet it must be listed once.
        Assert.Equal([Day], (await second.store.StatisticsAsync("p1", default)).daysPlayed);
    }
}

public sealed class PostgresServerDailyTests : ServerDailyTests
{
    /// <summary>
    /// Without a Postgres to connect to, the inherited tests are skipped with this reason instead
    /// of failing.
    /// </summary>
    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override Task<ServerRig> StartServer() => ServerRig.Postgres();
}
