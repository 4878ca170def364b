/*
 * Exercises name claims, board reads and refused board writes over HTTP, and the store's keeping
 * of best values, ranks and tie order beneath them. Since a client's own post to a board is
 * answered 410, tests place values through Rig.store and then read them back by HTTP or from the
 * store. A player must hold a name before the store takes a value, so tests begin with Named, or
 * with Player where the id matters. The abstract class holds the tests, and each sealed subclass
 * runs them against its own database.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Quorvel.Server;
using Quorvel.Rules;

namespace Quorvel.Tests.Server;

/// <summary>The server's own rules for names and boards, over raw HTTP, where the game's client never goes: refusals change nothing.</summary>
public abstract class ServerBoardRulesTests : ServerHttpTests
{
    /// <summary>
    /// Goes through the HTTP claim, so the name must meet the server's rule, and it is pasted into
    /// the JSON unescaped, so it must hold no quote or backslash. Any answer but 200 fails the
    /// calling test at once.
    /// </summary>
    private async Task<(string id, string token)> Named(string name)
    {
        var (id, token) = await SignIn();
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Put, $"v1/players/{id}/name", token, $$"""{"userName":"{{name}}"}""")).status);
        return (id, token);
    }

    /// <summary>
    /// Reads past the HTTP layer, so a test can see what was really kept; null means the player has
    /// no entry on that board.
    /// </summary>
    private Task<StoredEntry?> Entry(string board, string player) => Rig.store.OwnEntryAsync(board, player, default);

    [SkippableFact]
    public async Task A_post_or_a_claim_under_another_players_id_is_403_and_changes_nothing()
    {
        var (victim, _) = await Named("Victim");
        Assert.Equal(10, await Rig.store.PostToBoardAsync(BoardLimits.Score, victim, 10, default));
        var (_, otherToken) = await Named("Other");

        // The token is valid but belongs to another player, so the expected answer is 403 and not
        // 401.
        var post = await Send(HttpMethod.Put, $"v1/boards/Score/players/{victim}", otherToken, """{"value":9000}""");
        var claim = await Send(HttpMethod.Put, $"v1/players/{victim}/name", otherToken, """{"userName":"Stolen"}""");
        var record = await Send(HttpMethod.Get, $"v1/players/{victim}/record", otherToken);

        Assert.Equal((HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.Forbidden), (post.status, claim.status, record.status));
        Assert.False(string.IsNullOrEmpty(Reason(post.body)));
        // One comparison covers both writes: the name shows that the claim changed nothing, the 10
        // that the post did not. The rank is 1 because nobody else has an entry.
        Assert.Equal(new StoredEntry(victim, "Victim", 10, 1), await Entry("Score", victim));
    }

    /// <summary>
    /// The lower-case "score" is refused like a made-up name, so board names are matched by exact
    /// case.
    /// </summary>
    [SkippableTheory]
    [InlineData("PUT", "v1/boards/Coins/players/{0}", """{"value":5}""")]
    [InlineData("PUT", "v1/boards/score/players/{0}", """{"value":5}""")]
    [InlineData("GET", "v1/boards/Coins?limit=25", null)]
    [InlineData("GET", "v1/boards/Coins/players/{0}", null)]
    public async Task An_unknown_board_is_404_with_a_reason(string method, string path, string? body)
    {
        var (player, token) = await Named("Alice");
        var (status, answer) = await Send(new HttpMethod(method), path.Replace("{0}", player, StringComparison.Ordinal), token, body);
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Contains("no board", Reason(answer), StringComparison.Ordinal);
    }

    /// <summary>
    /// A limit is required and has bounds. A cursor needs afterValue with exactly one of
    /// afterPlayer and afterReached, so half a cursor and a doubled one are both refused. The
    /// twenty-digit value is past the range of a long, whose largest is 9223372036854775807, and
    /// must end as a 400, not as a server error.
    /// </summary>
    [SkippableTheory]
    [InlineData("")]
    [InlineData("?limit=0")]
    [InlineData("?limit=201")]
    [InlineData("?limit=-5")]
    [InlineData("?limit=ten")]
    [InlineData("?limit=25&afterValue=5")]
    [InlineData("?limit=25&afterPlayer=u1")]
    [InlineData("?limit=25&afterValue=5.5&afterPlayer=u1")]
    [InlineData("?limit=25&afterValue=99999999999999999999&afterPlayer=u1")]
    [InlineData("?limit=25&afterValue=5&afterPlayer=")]
    [InlineData("?limit=25&afterValue=5&afterPlayer=no%20such%20id")]
    [InlineData("?limit=25&afterReached=5")]
    [InlineData("?limit=25&afterValue=5&afterReached=-1")]
    [InlineData("?limit=25&afterValue=5&afterReached=x")]
    [InlineData("?limit=25&afterValue=5&afterReached=3&afterPlayer=u1")]
    public async Task A_page_with_a_bad_limit_or_cursor_is_400(string query)
    {
        var (_, token) = await Named("Alice");
        var (status, body) = await Send(HttpMethod.Get, "v1/boards/Score" + query, token);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(string.IsNullOrEmpty(Reason(body)));
    }

    [SkippableFact]
    public async Task Board_reads_need_a_signed_in_caller()
    {
        // The player exists, so the 401 comes from the missing or unknown token and not from the
        // entry asked for.
        var (player, _) = await Named("Alice");
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, "v1/boards/Score?limit=25", null)).status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, $"v1/boards/Score/players/{player}", "nobody's token")).status);
    }

    // Only runs the server dealt and scored reach a board: a client's own value is refused whatever it is, and whatever
    // the body says, for a player with a name and entries as for one without.
    [SkippableTheory]
    [InlineData("Score", """{"value":700}""", true)]
    [InlineData("WordsLength", """{"value":7}""", true)]
    [InlineData("Daily-2026-12-24", """{"value":700}""", true)]
    [InlineData("WordsEntered", """{"value":5}""", false)]
    [InlineData("Score", """{"value":600001}""", true)]
    [InlineData("WordsEntered", """{"value":1001}""", true)]
    [InlineData("WordsLength", """{"value":23}""", true)]
    [InlineData("Score", """{"value":-1}""", true)]
    [InlineData("Score", """{"value":1.5}""", true)]
    [InlineData("Score", """{"value":"700"}""", true)]
    [InlineData("Score", """{"value":null}""", true)]
    [InlineData("Score", """{}""", true)]
    [InlineData("Score", """{"value":700,"rank":1}""", true)]
    [InlineData("Score", """{"value":3,"value":600000}""", true)]
    [InlineData("Score", """{"value":""", true)]
    public async Task A_direct_post_is_410_with_the_reason_whatever_its_value_or_body_and_the_entry_is_kept(string board, string body, bool named)
    {
        var (player, token) = named ? await Named("Alice") : await SignIn();
        // A 3 is stored first so that a post let through would show: 700 on Score would replace
        // it, as the store keeps the higher value.
        if (named) Assert.Equal(3, await Rig.store.PostToBoardAsync(board, player, 3, default));
        var (status, answer) = await Send(HttpMethod.Put, $"v1/boards/{board}/players/{player}", token, body);
        Assert.Equal(HttpStatusCode.Gone, status);
        Assert.Equal(Endpoints.DirectPostReason, Reason(answer));
        Assert.Equal(named ? 3 : null, (await Entry(board, player))?.value);
        // The refused post must not leave an empty entry behind either, so the player's own read
        // still finds nothing.
        if (!named) Assert.Equal(HttpStatusCode.NotFound, (await Send(HttpMethod.Get, $"v1/boards/{board}/players/{player}", token)).status);
    }

    [SkippableTheory]
    [InlineData("""{"userName":"ab"}""", "at least 3")]
    [InlineData("""{"userName":"   "}""", "at least 3")]
    [InlineData("""{}""", "at least 3")]
    [InlineData("""{"userName":"seventeen chars x"}""", "at most 16")]
    [InlineData("""{"userName":"Bob_1"}""", "only letters")]
    [InlineData("""{"userName":"Bo\tb"}""", "only letters")]
    [InlineData("""{"userName":"Bo\u00a0b"}""", "only letters")]
    [InlineData("""{"userName":"Bo  b"}""", "single spaces")]
    public async Task A_name_that_breaks_the_rule_is_400_saying_which_rule(string body, string said)
    {
        var (player, token) = await SignIn();
        var (status, answer) = await Send(HttpMethod.Put, $"v1/players/{player}/name", token, body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(said, Reason(answer), StringComparison.Ordinal);
        // No name was kept: the boards take nothing of this player's.
        Assert.Null(await Rig.store.PostToBoardAsync(BoardLimits.Score, player, 1, default));
        Assert.Null(await Entry(BoardLimits.Score, player));
    }

    [SkippableFact]
    public async Task A_claim_answers_with_the_trimmed_name_and_a_taken_name_is_409()
    {
        var (player, token) = await SignIn();
        var (status, body) = await Send(HttpMethod.Put, $"v1/players/{player}/name", token, """{"userName":"  Ann Lee "}""");
        Assert.Equal(HttpStatusCode.OK, status);
        // The answer must carry the name as kept, without the outer blanks, so the caller learns
        // what it is now called.
        Assert.Equal(("Claimed", "Ann Lee"), (body!["claim"]!.GetValue<string>(), body["userName"]!.GetValue<string>()));

        var (other, otherToken) = await SignIn();
        // The second claim differs only in case, so names are compared without regard to it.
        var taken = await Send(HttpMethod.Put, $"v1/players/{other}/name", otherToken, """{"userName":"ANN LEE"}""");
        Assert.Equal(HttpStatusCode.Conflict, taken.status);
        Assert.Equal("that name is taken", Reason(taken.body));
    }

    /// <summary>
    /// Guards the read-compare-write on a player's best and the rank counts moved along with it: a
    /// lost update would leave a lower value, and a move counted twice would put the rival's rank
    /// wrong.
    /// </summary>
    [SkippableFact]
    public async Task Concurrent_posts_of_one_player_keep_the_highest_value_and_the_ranks_stay_counted()
    {
        // The keeping of the best that every verified run goes through, many at once (the runs' own tests send whole runs at once).
        var store = Rig.store;
        var (rival, _) = await Named("Rival");
        Assert.Equal(500, await store.PostToBoardAsync(BoardLimits.Score, rival, 500, default));
        var racers = new List<(string id, string token)>();
        for (var r = 0; r < 4; r++) racers.Add(await Named($"Racer{r}"));
        // Values on both sides of a band edge, each racer's posted all at once in a shuffled order, all racers together.
        var values = Enumerable.Range(0, 10).Select(i => 1000L + i * 5).OrderBy(v => v % 7).ToArray();
        var posts = await Task.WhenAll(racers.SelectMany(racer => values.Select(v =>
            Task.Run(() => store.PostToBoardAsync(BoardLimits.Score, racer.id, v, default)))));
        // A post answers with the best kept at that moment, which depends on the race, so only the
        // range is certain. A null would mean that the racer had no name.
        Assert.All(posts, p => Assert.InRange(p!.Value, values.Min(), values.Max()));

        // All four racers end on 1045 and share rank 1, because only higher values push a rank
        // down.
        foreach (var (id, _) in racers) Assert.Equal((values.Max(), 1L), ((await Entry("Score", id))!.Value.value, (await Entry("Score", id))!.Value.rank));
        // Every post moved the counts once: the rival has exactly the four racers above.
        Assert.Equal(5, (await Entry("Score", rival))!.Value.rank);
    }

    /// <summary>
    /// Creates the player in the store because a sign-in hands out its own id, while the order
    /// tests need chosen ones. The asserts stop a repeated id or name from passing unnoticed.
    /// </summary>
    private async Task Player(string id, string name)
    {
        Assert.True(await Rig.store.CreatePlayerAsync(id, ServerApp.HashToken("token of " + id), default));
        Assert.True(await Rig.store.ClaimNameAsync(id, name, default));
    }

    /// <summary>
    /// Keeps the entries in the order sent, which is what callers compare. A missing or null next
    /// becomes null, the sign that there are no more pages.
    /// </summary>
    private async Task<(List<string> ids, JsonObject? next)> Page(string token, string query)
    {
        var (status, body) = await Send(HttpMethod.Get, "v1/boards/Score?" + query, token);
        Assert.Equal(HttpStatusCode.OK, status);
        return (body!["entries"]!.AsArray().Select(e => e!["userId"]!.GetValue<string>()).ToList(), body["next"] as JsonObject);
    }

    [SkippableFact]
    public async Task Equal_values_are_in_the_order_they_were_reached_not_by_player_id_and_a_raise_goes_behind()
    {
        // The reader only supplies a token; with no value posted it does not appear in the lists
        // below.
        var (_, token) = await Named("Reader");
        var store = Rig.store;
        // Ids that sort against the order of arrival.
        foreach (var (id, name) in new[] { ("zz", "Zed"), ("--000", "Dashes"), ("mm", "Em"), ("aa", "Ay") }) await Player(id, name);
        // These posts are awaited one by one, since the order of arrival is what is tested; sent
        // together they would have no known order.
        await store.PostToBoardAsync(BoardLimits.Score, "zz", 500, default);
        await store.PostToBoardAsync(BoardLimits.Score, "--000", 500, default);
        await store.PostToBoardAsync(BoardLimits.Score, "mm", 400, default);
        await store.PostToBoardAsync(BoardLimits.Score, "aa", 500, default);
        Assert.Equal(["zz", "--000", "aa", "mm"], (await Page(token, "limit=25")).ids);

        // Reaching 500 later puts mm behind those already there; a lower post changes nobody's place.
        await store.PostToBoardAsync(BoardLimits.Score, "mm", 500, default);
        await store.PostToBoardAsync(BoardLimits.Score, "zz", 100, default);
        Assert.Equal(["zz", "--000", "aa", "mm"], (await Page(token, "limit=25")).ids);
        // A raise to a value another holds goes behind them too.
        await store.PostToBoardAsync(BoardLimits.Score, "--000", 700, default);
        await store.PostToBoardAsync(BoardLimits.Score, "zz", 700, default);
        Assert.Equal(["--000", "zz", "aa", "mm"], (await Page(token, "limit=25")).ids);
        // Equal values still share a place.
        var ranks = await Task.WhenAll(new[] { "--000", "zz", "aa", "mm" }.Select(async p => (await store.OwnEntryAsync(BoardLimits.Score, p, default))!.Value.rank));
        // A rank is one more than the number of higher values: the two at 700 are both 1, and the
        // two at 500 are both 3, with no 2.
        Assert.Equal([1L, 1, 3, 3], ranks);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Pages_through_a_long_tie_follow_the_order_reached_with_the_next_cursor_or_an_older_games_cursor(bool olderCursor)
    {
        var (_, token) = await Named("Reader");
        var store = Rig.store;
        // Thirty entries of one value, arriving in an order their ids do not follow, between a higher and a lower one.
        var arrival = Enumerable.Range(0, 30).Select(i => $"p{i * 7 % 30:D2}").ToList();
        foreach (var id in arrival.Append("top").Append("low")) await Player(id, "Name " + id);
        await store.PostToBoardAsync(BoardLimits.Score, "top", 900, default);
        foreach (var id in arrival) await store.PostToBoardAsync(BoardLimits.Score, id, 500, default);
        await store.PostToBoardAsync(BoardLimits.Score, "low", 100, default);

        var seen = new List<string>();
        var query = "limit=7";
        for (var pages = 0; ; pages++)
        {
            // The 32 entries at 7 a page take five pages, so this bound only ends the loop if a
            // cursor stops moving forward.
            Assert.InRange(pages, 0, 10);
            var (ids, next) = await Page(token, query);
            seen.AddRange(ids);
            if (next == null) break;
            var value = next["afterValue"]!.GetValue<long>().ToString(CultureInfo.InvariantCulture);
            // Most page breaks fall inside the tie, where the value alone cannot say how far the
            // reader got. The older form names the last player seen, the newer sends the mark from
            // next; sending both would be a 400.
            query = "limit=7&afterValue=" + value + (olderCursor
                ? "&afterPlayer=" + ids[^1]
                : "&afterReached=" + next["afterReached"]!.GetValue<long>().ToString(CultureInfo.InvariantCulture));
        }
        // Comparing whole sequences catches an entry skipped at a page break, one given twice and
        // one out of order.
        Assert.Equal(arrival.Prepend("top").Append("low"), seen);
    }

    [SkippableFact]
    public async Task An_older_games_cursor_on_an_entry_that_moved_goes_on_from_the_start_of_its_value_so_nothing_that_stayed_is_missed()
    {
        var (_, token) = await Named("Reader");
        var store = Rig.store;
        foreach (var id in new[] { "a", "b", "c" }) await Player(id, "Name " + id);
        foreach (var id in new[] { "a", "b", "c" }) await store.PostToBoardAsync(BoardLimits.Score, id, 500, default);
        // The page before ended on b; b climbed since.
        await store.PostToBoardAsync(BoardLimits.Score, "b", 800, default);
        // With b now at 800, its id no longer marks a place among the 500s, so the page starts
        // that value over. That may repeat a, but c is not lost.
        Assert.Equal(["a", "c"], (await Page(token, "limit=25&afterValue=500&afterPlayer=b")).ids.Take(2));
        // For contrast, a has not moved, so its cursor still continues right behind it.
        Assert.Equal(["c"], (await Page(token, "limit=25&afterValue=500&afterPlayer=a")).ids.Take(1));
    }

    [SkippableFact]
    public async Task Ranks_from_the_counts_match_a_full_count_after_many_posts_and_climbs()
    {
        var store = Rig.store;
        // The fixed seed makes the draws the same on each run, so a failure can be repeated.
        var random = new Random(7);
        var values = new Dictionary<string, long>();
        for (var i = 0; i < 150; i++)
        {
            var id = $"p{i:D3}";
            // The cast loses nothing, as i stays below 150, so the token bytes differ for each
            // player.
            Assert.True(await store.CreatePlayerAsync(id, [(byte)i, 1, 2, 3], default));
            Assert.True(await store.ClaimNameAsync(id, $"Player{i}", default));
        }
        for (var round = 0; round < 400; round++)
        {
            var id = $"p{random.Next(150):D3}";
            // Clustered values, some on band edges and the top of the range, so ties and band crossings happen.
            var value = random.Next(4) switch { 0 => random.Next(3) * 1024L, 1 => BoardLimits.MaxScore - random.Next(3), _ => random.Next(5000) };
            var kept = await store.PostToBoardAsync(BoardLimits.Score, id, value, default);
            // This is the plain model the store is checked against. The default of -1 lies below
            // any value drawn, so a first post of 0 is still kept as 0.
            values[id] = Math.Max(values.GetValueOrDefault(id, -1), value);
            Assert.Equal(values[id], kept);
        }
        // Players never drawn have no entry and are not in the dictionary. Counting strictly
        // higher values lets ties share a rank, as the store must.
        foreach (var (id, value) in values)
            Assert.Equal(1 + values.Values.Count(v => v > value), (await store.OwnEntryAsync(BoardLimits.Score, id, default))!.Value.rank);
    }
}

/// <summary>
/// Runs the inherited tests on SQLite, with the database in a subfolder of the folder the base
/// class provides.
/// </summary>
public sealed class SqliteServerBoardRulesTests : ServerBoardRulesTests
{
    private protected override Task<ServerRig> StartServer() => ServerRig.Sqlite(Path.Combine(folder, "server"));
}

/// <summary>
/// Runs the same inherited tests on PostgreSQL, so a rule must hold on both databases. Where no
/// PostgreSQL is configured, skipReason gives the text for skipping them instead of failing.
/// </summary>
public sealed class PostgresServerBoardRulesTests : ServerBoardRulesTests
{
    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override Task<ServerRig> StartServer() => ServerRig.Postgres();
}
