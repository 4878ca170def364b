/*
 * Runs the same achievement and feedback tests against SQLite and Postgres, each subclass
 * supplying its server through StartServer. xUnit awaits InitializeAsync before each test case and
 * DisposeAsync after it, so every case gets a newly started rig. Tests take that rig through
 * Rig(), which also skips them when the database is unavailable. Requests go over HTTP, while the
 * results are mostly checked in the rig's store. The SQLite subclass adds a test that upgrades a
 * database from schema version 1.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.Data.Sqlite;
using Quorvel.Rules.Wire;
using Quorvel.Server;

namespace Quorvel.Tests.Server;

/// <summary>The server's achievements and feedback counts over HTTP and in its store, on each database.</summary>
public abstract class ServerServicesTests : IAsyncLifetime
{
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "quorvel-services-" + Guid.NewGuid().ToString("N"));
    private ServerRig? _rig;

    private protected abstract Task<ServerRig> StartServer();

    /// <summary>
    /// Null means the tests run. Any text keeps InitializeAsync from starting a server and becomes
    /// the reason Rig() skips with.
    /// </summary>
    protected virtual string? skipReason => null;

    public async Task InitializeAsync()
    {
        if (skipReason == null) _rig = await StartServer();
    }

    public async Task DisposeAsync()
    {
        if (_rig != null) await _rig.DisposeAsync();
        SqliteConnection.ClearAllPools();
        // A folder that was never made ends up here too: DirectoryNotFoundException is an
        // IOException, so cleanup stays quiet.
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private ServerRig Rig()
    {
        // Skipping works by throwing inside a skippable test's body, so a test calls this before
        // it touches the server. Past this line the rig has been started, hence the null-forgiving
        // return.
        Skip.If(skipReason != null, skipReason);
        return _rig!;
    }

    private static async Task<SignInAnswer> SignIn(HttpClient http)
    {
        using var answer = await http.PostAsync("v1/sessions", null);
        return (await answer.Content.ReadFromJsonAsync<SignInAnswer>())!;
    }

    /// <summary>
    /// Sends one request with the given bearer token and keeps only the status. The path must
    /// already be escaped; without json the request has no body, as for a GET.
    /// </summary>
    private static async Task<HttpStatusCode> Call(HttpClient http, HttpMethod method, string path, string token, string? json = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (json != null) request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request);
        return answer.StatusCode;
    }

    /// <summary>
    /// Whose token the unlock is sent with; the path names the owner's id in both cases.
    /// </summary>
    public enum Who { Owner, Other }

    /// <summary>
    /// Each refused row differs from the accepted first one in a single thing: the other player's
    /// token, a space in the id, a very long id, a time without its Z, a time in 1999, or an
    /// unknown property.
    /// </summary>
    [SkippableTheory]
    [InlineData(Who.Owner, "achievement_welcome", """{"unlockedUtc":"2026-12-24T10:00:00Z"}""", HttpStatusCode.NoContent)]
    [InlineData(Who.Other, "achievement_welcome", """{"unlockedUtc":"2026-12-24T10:00:00Z"}""", HttpStatusCode.Forbidden)]
    [InlineData(Who.Owner, "no%20spaces", """{"unlockedUtc":"2026-12-24T10:00:00Z"}""", HttpStatusCode.BadRequest)]
    [InlineData(Who.Owner, "a234567890123456789012345678901234567890123456789012345678901234x", """{"unlockedUtc":"2026-12-24T10:00:00Z"}""", HttpStatusCode.BadRequest)]
    [InlineData(Who.Owner, "achievement_welcome", """{"unlockedUtc":"2026-12-24T10:00:00"}""", HttpStatusCode.BadRequest)]
    [InlineData(Who.Owner, "achievement_welcome", """{"unlockedUtc":"1999-12-31T23:00:00Z"}""", HttpStatusCode.BadRequest)]
    [InlineData(Who.Owner, "achievement_welcome", """{"unlockedUtc":"2026-12-24T10:00:00Z","extra":1}""", HttpStatusCode.BadRequest)]
    public async Task An_unlock_is_the_owners_own_with_a_valid_id_and_a_utc_time(Who who, string id, string body, HttpStatusCode expected)
    {
        var rig = Rig();
        using var http = new HttpClient { BaseAddress = rig.uri };
        var owner = await SignIn(http);
        var other = await SignIn(http);

        var status = await Call(http, HttpMethod.Put, $"v1/players/{owner.playerId}/achievements/{id}", who == Who.Owner ? owner.token : other.token, body);

        Assert.Equal(expected, status);
        // Read from the store rather than over HTTP, so a refusal that still wrote a row would be
        // caught.
        Assert.Equal(expected == HttpStatusCode.NoContent ? 1 : 0, (await rig.store.AchievementsAsync(owner.playerId, default)).Count);
        // Reading is the owner's alone as well, whatever became of the unlock.
        Assert.Equal(HttpStatusCode.Forbidden, await Call(http, HttpMethod.Get, $"v1/players/{owner.playerId}/achievements", other.token));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Feedback_slots_taken_at_once_stop_at_the_limit_of_the_player_or_of_the_address(bool byAddress)
    {
        var rig = Rig();
        for (var i = 0; i < 10; i++) Assert.True(await rig.store.CreatePlayerAsync("p" + i, ServerApp.HashToken("t" + i), default));
        var now = DateTime.UtcNow.Ticks;
        // One player from ten addresses, or ten fresh players from one address.
        string Player(int i) => byAddress ? "p" + i : "p0";
        string Address(int i) => byAddress ? "10.0.0.1" : "10.0.0." + i;

        // Ten tasks compete for three slots. Counting and taking must be one atomic step in the
        // store: if they were apart, several tasks could each see two taken and all go ahead. Only
        // the shared side can fill, because the side that varies with i has one send for each
        // value.
        var taken = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Task.Run(() =>
            rig.store.TakeFeedbackSlotAsync(Player(i), Address(i), now - TimeSpan.TicksPerHour, now + i, 3, 3, default))));

        Assert.Equal(3, taken.Count(t => t == FeedbackSlot.Taken));
        Assert.All(taken.Where(t => t != FeedbackSlot.Taken), t => Assert.Equal(byAddress ? FeedbackSlot.AddressFull : FeedbackSlot.PlayerFull, t));
        // An hour on, the old sends no longer count; a slot given back counts no more either.
        var later = now + TimeSpan.TicksPerHour + 100;
        // The window now starts at now + 100, past the latest earlier send at now + 9, so even a
        // limit of 1 has room.
        Assert.Equal(FeedbackSlot.Taken, await rig.store.TakeFeedbackSlotAsync(Player(0), Address(0), later - TimeSpan.TicksPerHour, later, 1, 1, default));
        // The slot is found again by its player and the exact time it was taken with, so both must
        // match the call above.
        await rig.store.ReturnFeedbackSlotAsync(Player(0), later, default);
        // This call shares its player or its address with the one just returned, so at a limit of
        // 1 it succeeds only if that slot really was freed.
        Assert.Equal(FeedbackSlot.Taken, await rig.store.TakeFeedbackSlotAsync(Player(1), Address(1), later - TimeSpan.TicksPerHour, later + 1, 1, 1, default));
    }
}

public sealed class SqliteServerServicesTests : ServerServicesTests
{
    private protected override Task<ServerRig> StartServer() => ServerRig.Sqlite(Path.Combine(folder, "server"));

    [Fact]
    public async Task A_database_of_the_first_schema_gains_the_service_tables_and_keeps_its_players()
    {
        // A folder apart from the one the base class's own server already uses.
        var data = Path.Combine(folder, "old");
        await using (var first = await ServerRig.Sqlite(data))
            Assert.True(await first.store.CreatePlayerAsync("p1", ServerApp.HashToken("t"), default));
        // Back to the first schema, as a server of the previous build left it.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(data, SqliteServerStore.FileName)};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The tables have to go along with the version number, so that the next start must
            // build them again from version 1 rather than find them in place.
            cmd.CommandText = "DROP TABLE player_names; DROP TABLE board_entries; DROP TABLE board_value_counts; DROP TABLE board_band_counts; DROP TABLE achievements; DROP TABLE feedback_sends; DROP TABLE analytics_events; DROP TABLE daily_tries; DROP TABLE run_statistics; DROP TABLE runs; UPDATE schema_version SET version = 1;";
            cmd.ExecuteNonQuery();
        }

        // Starting on the same folder is what runs the upgrade.
        await using var second = await ServerRig.Sqlite(data);
        Assert.Equal("p1", await second.store.PlayerOfTokenAsync(ServerApp.HashToken("t"), default));
        await second.store.UnlockAchievementAsync("p1", "achievement_welcome", 5, default);
        // A repeated unlock keeps the first time: 5 stays and 9 is ignored.
        await second.store.UnlockAchievementAsync("p1", "achievement_welcome", 9, default);
        Assert.Equal([("achievement_welcome", 5L)], await second.store.AchievementsAsync("p1", default));
    }
}

public sealed class PostgresServerServicesTests : ServerServicesTests
{
    /// <summary>
    /// Without a configured Postgres the inherited tests are reported as skipped instead of
    /// failing.
    /// </summary>
    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override Task<ServerRig> StartServer() => ServerRig.Postgres();
}
