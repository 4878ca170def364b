/*
 * Starts a server on a SQLite file of its own, reads the endpoints it has mapped and calls them
 * over HTTP with no token, an unknown token, another player's token and the owner's. What a route
 * should answer follows from the sets of names below: a route in neither Public nor AnyPlayer must
 * refuse with 401, 401 and 403, then let its owner through. A second test checks that a wrong
 * path, method or number is refused with the same kind of body. InitializeAsync has to run first,
 * since it sets the rig and the base address that Send needs.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Quorvel.Rules;
using Quorvel.Rules.Wire;
using Quorvel.Server;

namespace Quorvel.Tests.Server;

/// <summary>
/// Every endpoint in the server's route table, asked without a token, with an unknown one and with another player's:
/// only the named public ones answer without a token, and only the named shared reads answer another player.
/// An endpoint mapped later without its guard fails here.
/// </summary>
public sealed class ServerEndpointAuthTests : IAsyncLifetime, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-auth-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient _http = new();
    private ServerRig? _rig;

    /// <summary>
    /// An entry must equal what Routes builds: the method, a space and the pattern with its leading
    /// slash. A route that is renamed or removed then fails the subset check instead of leaving a
    /// dead exception here.
    /// </summary>
    private static readonly HashSet<string> Public = ["GET /health", "POST /v1/sessions", "GET /v1/settings", "POST /v1/move"];

    /// <summary>Reads and posts any signed-in player may make, whoever's record they name.</summary>
    private static readonly HashSet<string> AnyPlayer =
        ["GET /v1/session", "DELETE /v1/session", "GET /v1/boards/{board}", "GET /v1/boards/{board}/players/{playerId}", "POST /v1/feedback", "POST /v1/analytics"];

    /// <summary>Endpoints that end the token they are called with: each call there gets a token of its own.</summary>
    private static readonly HashSet<string> EndsToken = ["DELETE /v1/session"];

    public async Task InitializeAsync()
    {
        _rig = await ServerRig.Sqlite(_folder);
        // HttpClient takes a base address only before its first request, and Send's relative paths
        // depend on it.
        _http.BaseAddress = _rig.uri;
    }

    public async Task DisposeAsync()
    {
        if (_rig != null) await _rig.DisposeAsync();
        // Pooled connections hold the database file open after the server has stopped, which
        // blocks the delete on Windows. A folder that still can't be deleted doesn't fail the
        // test, and its random name keeps it out of the way of later runs.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        _http.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Gives one pair for each method of an endpoint, so one mapped for GET and PUT is tested
    /// twice. An endpoint without method metadata counts as GET, and the slash is trimmed and put
    /// back so that "v1/move" and "/v1/move" give the same name.
    /// </summary>
    private static IEnumerable<(string method, string pattern)> Routes(IEnumerable<RouteEndpoint> endpoints) =>
        endpoints.SelectMany(e => (e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? ["GET"]).Select(m => (m, "/" + e.RoutePattern.RawText!.TrimStart('/'))));

    /// <summary>
    /// A placeholder not replaced here stays in the path with its braces, so a route with a new
    /// parameter needs a line of its own.
    /// </summary>
    private static string PathOf(string pattern, string playerId) => pattern
        .Replace("{playerId}", playerId, StringComparison.Ordinal)
        .Replace("{board}", BoardLimits.Score, StringComparison.Ordinal)
        .Replace("{id}", "1", StringComparison.Ordinal)
        .Replace("{day}", DayKey.Of(DateOnly.FromDateTime(DateTime.UtcNow)), StringComparison.Ordinal)
        .Replace("{achievementId}", "first", StringComparison.Ordinal);

    /// <summary>
    /// PUT and POST carry an empty JSON object, enough to get past the token check but not always a
    /// valid request. The body comes back as null when it is empty or is JSON other than an object;
    /// text that isn't JSON throws and fails the test.
    /// </summary>
    private async Task<(HttpStatusCode status, string? contentType, JsonObject? body)> Send(string method, string path, string? token)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
        if (token != null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        if (method is "PUT" or "POST") request.Content = new StringContent("{}", Encoding.UTF8, "application/json");
        using var answer = await _http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        return (answer.StatusCode, answer.Content.Headers.ContentType?.MediaType, text.Length > 0 ? JsonNode.Parse(text) as JsonObject : null);
    }

    /// <summary>
    /// The test needs two calls to give two different players, or the foreign token would be the
    /// owner's.
    /// </summary>
    private async Task<(string id, string token)> SignIn()
    {
        var (status, _, body) = await Send("POST", "/v1/sessions", null);
        Assert.Equal(HttpStatusCode.Created, status);
        return (body!["playerId"]!.GetValue<string>(), body["token"]!.GetValue<string>());
    }

    private static void AssertProblem(string route, HttpStatusCode expected, string reason, (HttpStatusCode status, string? contentType, JsonObject? body) answer)
    {
        Assert.True(expected == answer.status, $"{route} answered {(int)answer.status}, not {(int)expected}");
        Assert.Equal(ProblemAnswer.ContentType, answer.contentType);
        Assert.Equal((int)expected, answer.body?["status"]?.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(answer.body?["title"]?.GetValue<string>()), route + " has no title");
        Assert.Equal(reason, answer.body?["detail"]?.GetValue<string>());
        Assert.Equal(reason, answer.body?["error"]?.GetValue<string>());
    }

    [Fact]
    public async Task Every_endpoint_but_the_public_ones_refuses_a_missing_an_unknown_and_a_foreign_token()
    {
        var routes = Routes(_rig!.endpoints).ToList();
        var names = routes.Select(r => r.method + " " + r.pattern).ToHashSet();
        // The named exceptions are all still there, and the table is the whole server, not a part of it.
        Assert.Subset(names, Public);
        // Subset takes the larger set first: what is checked is that each exception is in the
        // route table, not the reverse.
        Assert.Subset(names, AnyPlayer);
        Assert.True(routes.Count >= 20, $"only {routes.Count} endpoints were found");

        var (owner, ownerToken) = await SignIn();
        var (_, foreignToken) = await SignIn();
        foreach (var (method, pattern) in routes)
        {
            var route = method + " " + pattern;
            var path = PathOf(pattern, owner);
            if (Public.Contains(route))
            {
                var (status, _, _) = await Send(method, path, null);
                // Only a 401 fails here. The body is just "{}", so a public route may well answer
                // 400.
                Assert.True(status != HttpStatusCode.Unauthorized, route + " is public but asked for a token");
                continue;
            }
            AssertProblem(route, HttpStatusCode.Unauthorized, BearerAuthentication.MissingReason, await Send(method, path, null));
            AssertProblem(route, HttpStatusCode.Unauthorized, BearerAuthentication.UnknownReason, await Send(method, path, "not-a-token-anyone-was-given"));
            // DELETE /v1/session would end foreignToken or ownerToken, and the routes after it in
            // the loop would then get 401. That route gets a new sign-in for each call instead.
            var asForeign = await Send(method, path, EndsToken.Contains(route) ? (await SignIn()).token : foreignToken);
            if (AnyPlayer.Contains(route))
                Assert.True(asForeign.status is not (HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden), $"{route} refused a signed-in player ({(int)asForeign.status})");
            else
                AssertProblem(route, HttpStatusCode.Forbidden, BearerAuthentication.ForeignReason, asForeign);
            var asOwner = await Send(method, path, EndsToken.Contains(route) ? (await SignIn()).token : ownerToken);
            Assert.True(asOwner.status is not (HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden), $"{route} refused its own player ({(int)asOwner.status})");
        }
    }

    /// <summary>
    /// The calls carry a valid token, so the status comes from the path, the method or the number
    /// and not from authentication.
    /// </summary>
    [Theory]
    [InlineData("GET", "/v1/nothing-here", 404)]
    [InlineData("DELETE", "/v1/settings", 405)]
    [InlineData("PUT", "/v1/players/{playerId}/results/not-a-number", 400)]
    public async Task Refusals_other_than_the_tokens_are_problem_details_too(string method, string pattern, int status)
    {
        var (owner, token) = await SignIn();
        var answer = await Send(method, PathOf(pattern, owner), token);
        Assert.Equal((HttpStatusCode)status, answer.status);
        Assert.Equal(ProblemAnswer.ContentType, answer.contentType);
        Assert.Equal(status, answer.body?["status"]?.GetValue<int>());
        var detail = answer.body?["detail"]?.GetValue<string>();
        Assert.False(string.IsNullOrEmpty(detail));
        Assert.Equal(detail, answer.body?["error"]?.GetValue<string>());
    }
}
