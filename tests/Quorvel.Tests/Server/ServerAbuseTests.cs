/*
 * Sends the server requests it has to turn down and checks both the refusal and, through the
 * store, that nothing was written. ServerAbuseTests starts a SQLite server with the rig's default
 * settings for each case and sends through two helpers: SignIn for a new player and Send for
 * everything with a chosen header and body. ServerRateLimitTests starts its server inside the
 * test, because each case needs its own limits. Both delete their folder only after the server has
 * stopped and the SQLite pools are cleared.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Quorvel.Server;

namespace Quorvel.Tests.Server;

/// <summary>What the server refuses, over raw HTTP: others' writes, bad tokens, bad bodies, bursts. Refusals change nothing.</summary>
public sealed class ServerAbuseTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so the run counts start at zero in each case.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-server-" + Guid.NewGuid().ToString("N"));
    private ServerRig _rig = null!;
    private readonly HttpClient _http = new();

    /// <summary>
    /// A result the server accepts. The bad bodies below mostly differ from it in one field, so
    /// that field is what gets them refused.
    /// </summary>
    private const string GoodResult = """{"totalWordsEntered":5,"totalScore":500,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00Z"}""";

    public async Task InitializeAsync()
    {
        _rig = await ServerRig.Sqlite(_folder);
        _http.BaseAddress = _rig.uri;
    }

    public void Dispose() => _http.Dispose();

    public async Task DisposeAsync()
    {
        await _rig.DisposeAsync();
        // Pooled connections keep the database file open after the server has gone, which could
        // stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Asks for the given id, or sends a null one, and must get 201 either way. It returns the id
    /// the server answered with, which need not be the one asked for.
    /// </summary>
    private async Task<(string id, string token)> SignIn(string? wanted = null)
    {
        using var answer = await _http.PostAsJsonAsync("v1/sessions", new { playerId = wanted });
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        var body = (await answer.Content.ReadFromJsonAsync<JsonObject>())!;
        return (body["playerId"]!.GetValue<string>(), body["token"]!.GetValue<string>());
    }

    private async Task<(HttpStatusCode status, string? reason)> Send(HttpMethod method, string path, string? authorization, string? body)
    {
        using var request = new HttpRequestMessage(method, path);
        // Added without validation so that odd headers, such as a scheme with no token after it,
        // go out just as written.
        if (authorization != null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var answer = await _http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        // An empty body, JSON that is not an object, or an object without "error" gives a null
        // reason. Text that is not JSON throws, so a refusal in plain text fails the test.
        var reason = text.Length > 0 ? (JsonNode.Parse(text) as JsonObject)?["error"]?.GetValue<string>() : null;
        return (answer.StatusCode, reason);
    }

    /// <summary>
    /// Counts in the store instead of asking over HTTP, so a wrong write shows even if the
    /// endpoints hide it.
    /// </summary>
    private async Task<int> Runs(string player) => await _rig.store.CountRunsAsync(player, default);

    [Fact]
    public async Task Another_players_token_cannot_write_their_record_or_results_or_read_their_results()
    {
        var (victim, victimToken) = await SignIn();
        var (_, otherToken) = await SignIn();
        // The victim writes first, so there is a record that a stolen write would visibly change.
        Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Put, $"v1/players/{victim}/record", "Bearer " + victimToken,
            """{"name":"","surname":"","email":"","userName":"Mine"}""")).status);

        // Result 9 here and result 1 in the other player's attempt: had that attempt been let
        // through, it would add a second run instead of replacing this one, and the count below
        // would be 2.
        Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Put, $"v1/players/{victim}/results/9", "Bearer " + victimToken, GoodResult)).status);

        // The token is valid but belongs to someone else, hence 403 and not the 401 given to
        // unknown tokens.
        var record = await Send(HttpMethod.Put, $"v1/players/{victim}/record", "Bearer " + otherToken, """{"name":"","surname":"","email":"","userName":"Stolen"}""");
        var result = await Send(HttpMethod.Put, $"v1/players/{victim}/results/1", "Bearer " + otherToken, GoodResult);
        var read = await Send(HttpMethod.Get, $"v1/players/{victim}/results?limit=7", "Bearer " + otherToken, null);

        Assert.Equal(HttpStatusCode.Forbidden, record.status);
        Assert.Equal(HttpStatusCode.Forbidden, result.status);
        Assert.Equal(HttpStatusCode.Forbidden, read.status);
        Assert.False(string.IsNullOrEmpty(result.reason));
        Assert.Equal("Mine", (await _rig.store.UserRecordAsync(victim, default))!.Value.userName);
        Assert.Equal(1, await Runs(victim));
    }

    /// <summary>
    /// In turn: no header, a scheme with no token, a token the server never gave out, and a
    /// different scheme.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer")]
    [InlineData("Bearer not-a-token-anyone-was-given")]
    [InlineData("Basic dXNlcjpwYXNz")]
    public async Task A_missing_or_unknown_token_gets_401_and_writes_nothing(string? authorization)
    {
        // The player in the path does exist, so the 401 can only come from the Authorization
        // header.
        var (player, _) = await SignIn();
        var write = await Send(HttpMethod.Put, $"v1/players/{player}/results/1", authorization, GoodResult);
        var read = await Send(HttpMethod.Get, $"v1/players/{player}/results?limit=5", authorization, null);
        var session = await Send(HttpMethod.Get, "v1/session", authorization, null);
        Assert.Equal(HttpStatusCode.Unauthorized, write.status);
        Assert.Equal(HttpStatusCode.Unauthorized, read.status);
        Assert.Equal(HttpStatusCode.Unauthorized, session.status);
        Assert.False(string.IsNullOrEmpty(write.reason));
        Assert.Equal(0, await Runs(player));
    }

    /// <summary>
    /// The first four are not a JSON object at all. The others are objects with one thing wrong: a
    /// number sent as a string, an unknown field, a value out of range, a date too old, too far
    /// ahead, without a zone or not a date, a fraction, or more points than the words allow. For
    /// example, 5 words with 3001 points are refused here, while 5 words with 3000 are kept in the
    /// next test.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("""{"totalWordsEntered":"5","totalScore":500,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":500,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00Z","admin":true}""")]
    [InlineData("""{"totalWordsEntered":-1,"totalScore":500,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":1e12,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":500,"longestWordInGame":1000,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":500,"longestWordInGame":7,"updateDate":"1990-01-01T00:00:00Z"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":500,"longestWordInGame":7,"updateDate":"2999-01-01T00:00:00Z"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":500,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":500,"longestWordInGame":7,"updateDate":"yesterday"}""")]
    // Within the boards' bounds, in whole numbers, and no more points than the words found can give.
    [InlineData("""{"totalWordsEntered":5.5,"totalScore":500,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":500.25,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":500,"longestWordInGame":7.5,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":1000,"totalScore":600001,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":1001,"totalScore":500,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":500,"longestWordInGame":23,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":3001,"longestWordInGame":12,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":0,"totalScore":600000,"longestWordInGame":0,"updateDate":"2024-03-31T00:30:00Z"}""")]
    public async Task A_malformed_or_out_of_range_result_gets_400_and_changes_nothing(string body)
    {
        var (player, token) = await SignIn();
        var (status, reason) = await Send(HttpMethod.Put, $"v1/players/{player}/results/1", "Bearer " + token, body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(string.IsNullOrEmpty(reason));
        // The player is new, so zero runs means that the refused result left no trace.
        Assert.Equal(0, await Runs(player));
    }

    /// <summary>
    /// The accepted side of the bounds tested above. Points fit a ceiling of 600 a word: 1000 words
    /// allow 600000, 5 words allow 3000 and none allow 0. One more word, letter or point than the
    /// first case has is refused in the test before.
    /// </summary>
    [Theory]
    [InlineData("""{"totalWordsEntered":1000,"totalScore":600000,"longestWordInGame":22,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":0,"totalScore":0,"longestWordInGame":0,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("""{"totalWordsEntered":5,"totalScore":3000,"longestWordInGame":12,"updateDate":"2024-03-31T00:30:00Z"}""")]
    public async Task A_result_at_the_edge_of_what_a_run_gives_is_kept(string body)
    {
        var (player, token) = await SignIn();
        Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Put, $"v1/players/{player}/results/1", "Bearer " + token, body)).status);
        Assert.Equal(1, await Runs(player));
    }

    /// <summary>
    /// In turn: a negative id, an id that is not a number, a name over the length bound, a limit
    /// over the maximum, a "since" that is not a date, and a read that gives neither limit nor
    /// since. A null body marks a read.
    /// </summary>
    [Theory]
    [InlineData("v1/players/{0}/results/-1", GoodResult)]
    [InlineData("v1/players/{0}/results/x", GoodResult)]
    [InlineData("v1/players/{0}/record", """{"name":"","surname":"","email":"","userName":TOO_LONG}""")]
    [InlineData("v1/players/{0}/results?limit=1001", null)]
    [InlineData("v1/players/{0}/results?since=soon", null)]
    [InlineData("v1/players/{0}/results", null)]
    public async Task Bad_ids_fields_and_read_limits_get_400(string path, string? body)
    {
        var (player, token) = await SignIn();
        // Attribute arguments must be constants, so the long name is put in here. The quotes come
        // with it, since TOO_LONG stands bare in the template, and one character over the bound is
        // enough to be refused.
        body = body?.Replace("TOO_LONG", "\"" + new string('n', Bounds.MaxTextLength + 1) + "\"", StringComparison.Ordinal);
        var (status, reason) = await Send(body == null ? HttpMethod.Get : HttpMethod.Put, string.Format(System.Globalization.CultureInfo.InvariantCulture, path, player), "Bearer " + token, body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(string.IsNullOrEmpty(reason));
        // Both stores are checked because the cases aim at different ones: the results and the
        // user record.
        Assert.Equal(0, await Runs(player));
        Assert.Null(await _rig.store.UserRecordAsync(player, default));
    }

    [Fact]
    public async Task An_oversized_body_is_refused_and_changes_nothing()
    {
        var (player, token) = await SignIn();
        // GoodResult has a single closing brace, so the padding goes in as one more field and the
        // body stays valid JSON. The 413 is therefore about size and not about syntax.
        var huge = GoodResult.Replace("}", ",\"pad\":\"" + new string('x', 20_000) + "\"}", StringComparison.Ordinal);
        var (status, reason) = await Send(HttpMethod.Put, $"v1/players/{player}/results/1", "Bearer " + token, huge);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        Assert.False(string.IsNullOrEmpty(reason));
        Assert.Equal(0, await Runs(player));
    }

    /// <summary>
    /// Covers no wish, an empty one, odd characters, a space and an overlong id. "taken" is swapped
    /// below for the id of a real player, which is not known until the test runs.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("--000")]
    [InlineData("taken")]
    [InlineData("has space")]
    [InlineData("a-very-long-id-a-very-long-id-a-very-long-id-a-very-long-id-12345")]
    public async Task A_sign_in_always_gets_a_new_id_the_server_made_whatever_id_it_asks_for(string? wanted)
    {
        var (taken, takenToken) = await SignIn();
        var asked = wanted == "taken" ? taken : wanted;
        var ids = new List<string>();
        // Asks twice, because the second request must not be handed the id made for the first one
        // either.
        for (var i = 0; i < 2; i++)
        {
            var (id, token) = await SignIn(asked);
            Assert.NotEqual(asked, id);
            Assert.Matches("^[0-9a-f]{32}$", id);
            // The token is looked up by its hash, and must lead to the new player and not to the
            // holder of the id asked for.
            Assert.Equal(id, await _rig.store.PlayerOfTokenAsync(ServerApp.HashToken(token), default));
            ids.Add(id);
        }
        // The two new ids and the first player's make three, all different.
        Assert.Equal(3, ids.Append(taken).Distinct().Count());
        // The first holder keeps its id, and resumes it with its token.
        var (status, _) = await Send(HttpMethod.Get, "v1/session", "Bearer " + takenToken, null);
        Assert.Equal(HttpStatusCode.OK, status);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1]")]
    [InlineData("""{"playerId":"x","admin":true}""")]
    public async Task A_sign_in_with_a_broken_body_gets_400_and_makes_no_player(string body)
    {
        // Built by hand because the Send helper has no way to ask for a chunked body.
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/sessions") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // Sent in chunks, without a length, as a streaming client would.
        request.Headers.TransferEncodingChunked = true;
        using var answer = await _http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // A well-formed body, as an older game sends it, still signs in.
        Assert.Equal(HttpStatusCode.Created, (await Send(HttpMethod.Post, "v1/sessions", null, "{\"playerId\":\"x\"}")).status);
    }

    [Fact]
    public async Task An_unknown_endpoint_gets_404_with_a_reason_and_health_answers()
    {
        // Even a path that no endpoint serves must answer with a JSON reason, not with an empty
        // 404.
        var (status, reason) = await Send(HttpMethod.Get, "v1/nowhere", null, null);
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.False(string.IsNullOrEmpty(reason));
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(new Uri("health", UriKind.Relative))).StatusCode);
    }

    [Fact]
    public async Task Only_the_hash_of_a_token_is_kept_and_no_log_holds_a_token()
    {
        var (player, token) = await SignIn();
        Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Put, $"v1/players/{player}/results/1", "Bearer " + token, GoodResult)).status);
        // A refused write and a read follow the accepted write, so the log also covers a failing
        // request and another endpoint before it is searched.
        await Send(HttpMethod.Put, $"v1/players/{player}/results/2", "Bearer " + token, "{");
        await Send(HttpMethod.Get, $"v1/players/{player}/results?limit=3", "Bearer " + token, null);

        Assert.Equal(player, await _rig.store.PlayerOfTokenAsync(ServerApp.HashToken(token), default));
        var db = Path.Combine(_folder, SqliteServerStore.FileName);
        SqliteConnection.ClearAllPools();
        // SQLite may still hold recent writes in the -wal file beside the database, so both are
        // searched. Latin-1 maps each byte to one character, so a token stored as plain text would
        // be found.
        var bytes = string.Concat(new[] { db, db + "-wal" }.Where(File.Exists).Select(f => Encoding.Latin1.GetString(File.ReadAllBytes(f))));
        Assert.DoesNotContain(token, bytes, StringComparison.Ordinal);
        // Without this, an empty log would let the next check pass while proving nothing.
        Assert.NotEmpty(_rig.logged);
        Assert.DoesNotContain(_rig.logged, m => m.Contains(token, StringComparison.Ordinal));
    }
}

/// <summary>Bursts over the limits, on a server with small ones.</summary>
public sealed class ServerRateLimitTests : IAsyncDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-server-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The test disposes its own server with await using, so by now only the pooled connections can
    /// still hold the database file.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
        await Task.CompletedTask;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_burst_over_the_limit_gets_429_with_a_reason(bool perToken)
    {
        // Each case sets one limit low and the other far out of reach. The sign-in carries no
        // token but does come from the address, so the address limit is 6 where the token limit is
        // 5: both leave five requests for the loop.
        await using var rig = await ServerRig.Sqlite(_folder, new Dictionary<string, string?>
        {
            ["Limits:PerTokenPerMinute"] = perToken ? "5" : "100000",
            ["Limits:PerAddressPerMinute"] = perToken ? "100000" : "6",
        });
        using var http = new HttpClient { BaseAddress = rig.uri };
        using var signIn = await http.PostAsync(new Uri("v1/sessions", UriKind.Relative), null);
        var token = (await signIn.Content.ReadFromJsonAsync<JsonObject>())!["token"]!.GetValue<string>();
        // Set only after the sign-in, so that the first request does not count against the token.
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);

        var statuses = new List<HttpStatusCode>();
        string? reason = null;
        // Eight requests against an allowance of five must give five times 200 and then three
        // times 429, in that order.
        for (var i = 0; i < 8; i++)
        {
            using var answer = await http.GetAsync(new Uri("v1/session", UriKind.Relative));
            statuses.Add(answer.StatusCode);
            if (answer.StatusCode == HttpStatusCode.TooManyRequests)
            {
                reason = (await answer.Content.ReadFromJsonAsync<JsonObject>())?["error"]?.GetValue<string>();
                // Each refusal, not just the first, has to tell the client how long to wait.
                Assert.NotNull(answer.Headers.RetryAfter);
            }
        }
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5), statuses.Take(5));
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 3), statuses.Skip(5));
        Assert.False(string.IsNullOrEmpty(reason));
        // The health check is never limited.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri("health", UriKind.Relative))).StatusCode);
    }
}
