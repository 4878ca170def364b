/*
 * Starts a real server with small limits for each case and counts what one address may spend
 * before it is answered 429. Send and SignIn carry the HTTP traffic; ServerRig supplies the
 * server, and the settings dictionary handed to it decides the budgets and the proxies. The first
 * theory changes identities under one address, the fact changes the forwarded address with and
 * without a named proxy, and the last theory reads the proxy setting without a server. Budgets are
 * used up as a test goes along, so the order and number of requests are part of what is asserted.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Quorvel.Rules.Wire;
using Quorvel.Server;

namespace Quorvel.Tests.Server;

/// <summary>
/// The per-address limits on what costs the server for good (identities, names, stored events, mails), on a server with
/// small ones, and which address counts: the connection's, or a trusted proxy's X-Forwarded-For, never a client's own.
/// </summary>
public sealed class ServerAddressLimitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid keeps cases from sharing a
    /// database or its leftovers.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-limits-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections keep the SQLite files open, and on Windows an open file stops the
        // delete, so the pools go first.
        SqliteConnection.ClearAllPools();
        // Cleanup must not fail a test that passed. The proxy theory makes no folder, for
        // instance, and the DirectoryNotFoundException that follows is an IOException.
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Returns the refusal as data instead of throwing, so that callers can assert on 429 and its
    /// Retry-After. The body is read before the response is disposed, and the headers skip
    /// client-side validation so they go out as given.
    /// </summary>
    private static async Task<(HttpStatusCode status, string? retryAfter, string body)> Send(HttpClient http, HttpMethod method, string path,
        string? token = null, string? body = null, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        if (forwardedFor != null) request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        using var answer = await http.SendAsync(request);
        return (answer.StatusCode, answer.Headers.RetryAfter?.ToString(), await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Asserts 201 itself, so a sign-in refused by a limit fails the test here. The proxy test
    /// relies on that to prove a budget was still open.
    /// </summary>
    private static async Task<(string id, string token)> SignIn(HttpClient http, string? forwardedFor = null)
    {
        var (status, _, body) = await Send(http, HttpMethod.Post, "v1/sessions", forwardedFor: forwardedFor);
        Assert.Equal(HttpStatusCode.Created, status);
        var answer = System.Text.Json.JsonSerializer.Deserialize<SignInAnswer>(body, Web)!;
        return (answer.playerId, answer.token);
    }

    private static readonly System.Text.Json.JsonSerializerOptions Web = new(System.Text.Json.JsonSerializerDefaults.Web);

    /// <summary>
    /// Builds a batch of exactly the given size, since the analytics budget counts events:
    /// Events(2) holds e0 and e1, alike but for their names.
    /// </summary>
    private static string Events(int count) =>
        $$"""{"events":[{{string.Join(",", Enumerable.Range(0, count).Select(i => $$$"""{"time":"2026-12-24T10:00:00Z","name":"e{{{i}}}","session":"s","version":"1"}"""))}}]}""";

    public enum Budget { SignIns, NameClaims, AnalyticsEvents }

    [Theory]
    [InlineData(Budget.SignIns)]
    [InlineData(Budget.NameClaims)]
    [InlineData(Budget.AnalyticsEvents)]
    public async Task One_address_gets_its_budget_and_then_429_with_retry_after_whatever_identities_it_uses(Budget budget)
    {
        // The name and analytics cases sign in anew on each of four rounds, all from one address.
        // With the sign-in limit left at 3 the fourth round would stop there, before reaching the
        // budget under test, hence 1000.
        await using var rig = await ServerRig.Sqlite(_folder, new Dictionary<string, string?>
        {
            ["Limits:SignInsPerAddressPerHour"] = budget == Budget.SignIns ? "3" : "1000",
            ["Limits:NameClaimsPerAddressPerHour"] = "3",
            // Counted by the event: two batches of 100 fit in 250, a third does not, though it is only the third request.
            ["Limits:AnalyticsEventsPerAddressPerMinute"] = "250",
        });
        using var http = new HttpClient { BaseAddress = rig.uri };
        var statuses = new List<HttpStatusCode>();
        string? retryAfter = null;
        // Four rounds go one past a budget of 3. The names run from "Name a" to "Name d", so no
        // claim is refused as taken. The tuple pattern only unpacks the identity inside the
        // expression; it matches any tuple, so the default branches are not reached.
        for (var i = 0; i < 4; i++)
        {
            (HttpStatusCode status, string? wait, string body) answer = budget switch
            {
                Budget.SignIns => await Send(http, HttpMethod.Post, "v1/sessions"),
                // A fresh identity for each claim: the count is the address's.
                Budget.NameClaims => await SignIn(http) is var (id, token)
                    ? await Send(http, HttpMethod.Put, $"v1/players/{id}/name", token, $$"""{"userName":"Name {{(char)('a' + i)}}"}""") : default,
                _ => await SignIn(http) is var (_, eventsToken)
                    ? await Send(http, HttpMethod.Post, "v1/analytics", eventsToken, Events(i < 3 ? 100 : 50)) : default,
            };
            statuses.Add(answer.status);
            if (answer.status == HttpStatusCode.TooManyRequests)
            {
                retryAfter = answer.wait;
                // The wording tells this refusal from a 429 given for another reason.
                Assert.Contains("from one address", answer.body, StringComparison.Ordinal);
            }
        }
        HttpStatusCode[] expected = budget switch
        {
            Budget.SignIns => [HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.TooManyRequests],
            Budget.NameClaims => [HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests],
            // 100 + 100, then 100 more is over 250; the 50 after it still fit.
            _ => [HttpStatusCode.Accepted, HttpStatusCode.Accepted, HttpStatusCode.TooManyRequests, HttpStatusCode.Accepted],
        };
        Assert.Equal(expected, statuses);
        // NumberStyles.None takes digits only, so a date or a signed number fails, as does a
        // header that never came and left null.
        Assert.True(int.TryParse(retryAfter, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) && seconds > 0, $"Retry-After was '{retryAfter}'");
    }

    [Fact]
    public async Task A_forwarded_address_counts_only_from_a_trusted_proxy()
    {
        // Both servers read this dictionary, the second after the proxy entries are added. Each
        // has its own subfolder, so the second does not open the first one's database.
        var settings = new Dictionary<string, string?> { ["Limits:SignInsPerAddressPerHour"] = "2" };
        // No proxy named: every X-Forwarded-For is the client's own word, and all of these are one address.
        await using (var rig = await ServerRig.Sqlite(Path.Combine(_folder, "untrusted"), settings))
        {
            using var http = new HttpClient { BaseAddress = rig.uri };
            // The three requests race, so which one is refused is open; only the counts, two let
            // in and one refused, can be asserted.
            var forged = await Task.WhenAll(Enumerable.Range(1, 3).Select(i => Send(http, HttpMethod.Post, "v1/sessions", forwardedFor: $"203.0.113.{i}")));
            Assert.Equal(2, forged.Count(a => a.status == HttpStatusCode.Created));
            Assert.Equal(1, forged.Count(a => a.status == HttpStatusCode.TooManyRequests));
        }
        // Loopback named as the proxy: each forwarded client has a budget of its own, and a client past it is refused alone.
        settings[TrustedProxies.Setting + ":0"] = "127.0.0.1";
        // Both loopback forms are named because the test's own connection may arrive over IPv4 or
        // IPv6.
        settings[TrustedProxies.Setting + ":1"] = "::1";
        await using (var rig = await ServerRig.Sqlite(Path.Combine(_folder, "trusted"), settings))
        {
            using var http = new HttpClient { BaseAddress = rig.uri };
            // Two sign-ins each use up the budget of 2 exactly, so the next request from any of
            // these clients is the one past it.
            foreach (var client in new[] { "203.0.113.1", "203.0.113.2", "2001:db8::5" })
            {
                await SignIn(http, client);
                await SignIn(http, client);
            }
            Assert.Equal(HttpStatusCode.TooManyRequests, (await Send(http, HttpMethod.Post, "v1/sessions", forwardedFor: "203.0.113.1")).status);
            // Another address of the same IPv6 /64 is the same subscriber.
            Assert.Equal(HttpStatusCode.TooManyRequests, (await Send(http, HttpMethod.Post, "v1/sessions", forwardedFor: "2001:db8::6")).status);
            // A fresh address still gets in after the refusals, so they did not close the server
            // to others behind the same proxy.
            await SignIn(http, "203.0.113.3");
        }
    }

    /// <summary>
    /// Here the setting is one comma-separated value, where the test above used indexed keys. The
    /// last case is a well-formed network with an impossible prefix, as IPv4 has only 32 bits.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.5", true)]
    [InlineData("10.0.0.0/24, 192.168.1.1", true)]
    [InlineData("not-an-address", false)]
    [InlineData("10.0.0.0/33", false)]
    public void Trusted_proxies_are_addresses_or_networks_and_anything_else_stops_the_start(string given, bool good)
    {
        var config = new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { [TrustedProxies.Setting] = given }).Build();
        if (good)
        {
            var options = TrustedProxies.Options(config)!;
            Assert.Equal(given.Split(',').Length, options.KnownProxies.Count + options.KnownIPNetworks.Count);
        }
        else Assert.Contains(given, Assert.Throws<InvalidOperationException>(() => { TrustedProxies.Options(config); }).Message, StringComparison.Ordinal);
        // With no setting the result is null, not an empty set of options.
        Assert.Null(TrustedProxies.Options(new ConfigurationBuilder().Build()));
    }
}
