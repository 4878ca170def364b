/*
 * Tests name claims, rename limits, token endings and operator commands over HTTP, on SQLite and
 * on Postgres through the two subclasses. The inherited Rig is the main server; StartLimited adds
 * a second one on the same database that allows a rename a day and reads its time from the manual
 * clock. Send and Claim talk to the main server, SendTo and SignInTo to whichever server the given
 * HttpClient points at. Storage must name that same database too, so that Command can run an
 * operator command beside the running server. StartServer has to come first on Postgres, since it
 * creates the schema the others open.
 */
using System.Globalization;
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Quorvel.Rules;
using Quorvel.Rules.Wire;
using Quorvel.Server;

namespace Quorvel.Tests.Server;

/// <summary>
/// Names over real HTTP: one name a player, renames limited by the server's setting, offensive names refused, a token
/// ended at once, and the operator's commands leaving every rank as a full count gives it.
/// </summary>
public abstract class ServerNameTests : ServerHttpTests
{
    /// <summary>
    /// Stands still until a test moves it, which makes the limits exact to the second. Servers see
    /// it only when started with UseClock, so moving it does not affect the main server.
    /// </summary>
    private protected readonly ServerRig.ManualClock clock = new(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));

    private protected static readonly Dictionary<string, string?> Limited = new() { ["Limits:HoursBetweenRenames"] = "24" };

    private protected void UseClock(IServiceCollection s) => s.AddSingleton<TimeProvider>(clock);

    /// <summary>The storage settings of the running server, for a command run beside it.</summary>
    private protected abstract Dictionary<string, string?> Storage { get; }

    /// <summary>
    /// The name is pasted into the JSON unescaped, so it must hold no quote or backslash.
    /// </summary>
    private Task<(HttpStatusCode status, System.Text.Json.Nodes.JsonObject? body)> Claim(string id, string token, string name) =>
        Send(HttpMethod.Put, $"v1/players/{id}/name", token, $$"""{"userName":"{{name}}"}""");

    private static string? Code(System.Text.Json.Nodes.JsonObject? body) => body?["code"]?.GetValue<string>();

    /// <summary>
    /// The claim must succeed, so the name has to be unused in this test's database.
    /// </summary>
    private async Task<(string id, string token)> Named(string name)
    {
        var (id, token) = await SignIn();
        Assert.Equal(HttpStatusCode.OK, (await Claim(id, token, name)).status);
        return (id, token);
    }

    /// <summary>Whether another player finds <paramref name="name"/> free (and so takes it).</summary>
    private async Task<bool> FreeForAnother(string name)
    {
        var (id, token) = await SignIn();
        var (status, body) = await Claim(id, token, name);
        // A refusal for any other reason fails the test here, so a false result can only mean that
        // the name is taken.
        Assert.True(status == HttpStatusCode.OK || Code(body) == NameRefusal.Taken, $"a claim of a free or taken name answered {(int)status} {Code(body)}");
        return status == HttpStatusCode.OK;
    }

    [SkippableFact]
    public async Task Two_claims_at_once_by_a_player_with_no_name_leave_one_held_and_the_other_free()
    {
        _ = Rig;
        // A race may go well by luck, so it is tried six times, with a new player and new names in
        // each round.
        for (var round = 0; round < 6; round++)
        {
            var (id, token) = await SignIn();
            var (a, b) = ($"First{round}", $"Second{round}");
            var answers = await Task.WhenAll(Claim(id, token, a), Claim(id, token, b));
            Assert.Contains(answers, x => x.status == HttpStatusCode.OK);
            // Both claims may succeed, the later one as a rename, or one may come too late and be
            // refused as a rename too soon. Any other answer is a failure.
            Assert.All(answers, x => Assert.True(x.status == HttpStatusCode.OK || Code(x.body) == NameRefusal.TooSoon, $"{(int)x.status} {Code(x.body)}"));
            // Exactly one of the two is held: the other is free for anyone.
            var free = new[] { await FreeForAnother(a), await FreeForAnother(b) };
            // With a held and b free the array is { false, true }, which has one false. Two would
            // mean the player holds both names, none that the player holds neither.
            Assert.Single(free, f => !f);
        }
    }

    [SkippableFact]
    public async Task Two_renames_at_once_under_the_limit_let_one_through_refuse_the_other_and_free_the_old_name()
    {
        Skip.If(skipReason != null, skipReason);
        await using var limited = await StartLimited();
        using var http = new HttpClient { BaseAddress = limited.uri };
        for (var round = 0; round < 6; round++)
        {
            var (id, token) = await SignInTo(http);
            // The first name and one rename are used up here, so the player is under the limit
            // from the moment Mid is claimed.
            Assert.Equal(HttpStatusCode.OK, (await SendTo(http, HttpMethod.Put, $"v1/players/{id}/name", token, $$"""{"userName":"Old{{round}}"}""")).status);
            Assert.Equal(HttpStatusCode.OK, (await SendTo(http, HttpMethod.Put, $"v1/players/{id}/name", token, $$"""{"userName":"Mid{{round}}"}""")).status);
            // A full day lifts the limit, so either rename would pass alone. Only their meeting on
            // the server can refuse one.
            clock.now += TimeSpan.FromDays(1);
            var answers = await Task.WhenAll(
                SendTo(http, HttpMethod.Put, $"v1/players/{id}/name", token, $$"""{"userName":"Left{{round}}"}"""),
                SendTo(http, HttpMethod.Put, $"v1/players/{id}/name", token, $$"""{"userName":"Right{{round}}"}"""));
            Assert.Single(answers, x => x.status == HttpStatusCode.OK);
            Assert.Single(answers, x => x.status == HttpStatusCode.Conflict && Code(x.body) == NameRefusal.TooSoon);
            // A player without a name asks for the freed one, so a refusal could not come from the
            // rename limit.
            var (other, otherToken) = await SignInTo(http);
            // The names let go are free, the one now held is not.
            Assert.Equal(HttpStatusCode.OK, (await SendTo(http, HttpMethod.Put, $"v1/players/{other}/name", otherToken, $$"""{"userName":"mid{{round}}"}""")).status);
            // Task.WhenAll keeps the order of its arguments, so answers[0] belongs to Left
            // whichever request finished first.
            var held = answers[0].status == HttpStatusCode.OK ? $"Left{round}" : $"Right{round}";
            var loser = answers[0].status == HttpStatusCode.OK ? $"Right{round}" : $"Left{round}";
            // One player can test both names: being refused the held one leaves it nameless, so
            // the other is still a first claim.
            var (third, thirdToken) = await SignInTo(http);
            Assert.Equal(NameRefusal.Taken, Code((await SendTo(http, HttpMethod.Put, $"v1/players/{third}/name", thirdToken, $$"""{"userName":"{{held}}"}""")).body));
            Assert.Equal(HttpStatusCode.OK, (await SendTo(http, HttpMethod.Put, $"v1/players/{third}/name", thirdToken, $$"""{"userName":"{{loser}}"}""")).status);
        }
    }

    [SkippableFact]
    public async Task The_first_name_and_one_rename_go_through_and_the_next_rename_waits_out_the_limit()
    {
        Skip.If(skipReason != null, skipReason);
        await using var limited = await StartLimited();
        using var http = new HttpClient { BaseAddress = limited.uri };
        var (id, token) = await SignInTo(http);
        // The first call gives the player a first name; the later ones are renames.
        Task<(HttpStatusCode status, System.Text.Json.Nodes.JsonObject? body, string? retryAfter)> Rename(string name) =>
            SendTo(http, HttpMethod.Put, $"v1/players/{id}/name", token, $$"""{"userName":"{{name}}"}""");

        Assert.Equal(HttpStatusCode.OK, (await Rename("Alpha")).status);
        // The minute sets the rename apart from the first name, so the times below show that the
        // wait runs from the rename.
        clock.now += TimeSpan.FromMinutes(1);
        var renamedAt = clock.now;
        Assert.Equal(HttpStatusCode.OK, (await Rename("Beta")).status);
        // The name held, as written, again: no rename, so no refusal.
        Assert.Equal(HttpStatusCode.OK, (await Rename("Beta")).status);

        // One minute before the wait is over: renamed at 12:01, asked again at 12:00 the next day,
        // allowed from 12:01. Hence the 60 seconds expected in Retry-After.
        clock.now = renamedAt + TimeSpan.FromHours(24) - TimeSpan.FromMinutes(1);
        var refused = await Rename("Gamma");
        Assert.Equal(HttpStatusCode.Conflict, refused.status);
        Assert.Equal(NameRefusal.TooSoon, Code(refused.body));
        var next = (renamedAt + TimeSpan.FromHours(24)).UtcDateTime;
        // Both sides are brought to UTC, since DateTime equality compares the ticks and ignores
        // the kind.
        Assert.Equal(next, refused.body!["nextRenameAt"]!.GetValue<DateTime>().ToUniversalTime());
        Assert.Contains(next.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), refused.body["detail"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Equal("60", refused.retryAfter);
        // Case counts as a change of name too.
        Assert.Equal(NameRefusal.TooSoon, Code((await Rename("BETA")).body));

        // The limit ends at exactly 24 hours, not after it, and the refused attempts in between
        // have not pushed it back. Gamma then starts a new wait, which refuses Delta.
        clock.now = renamedAt + TimeSpan.FromHours(24);
        Assert.Equal(HttpStatusCode.OK, (await Rename("Gamma")).status);
        Assert.Equal(NameRefusal.TooSoon, Code((await Rename("Delta")).body));
    }

    [SkippableTheory]
    // blocked words in every disguise the rule reads through
    [InlineData("Shithead", false)]
    [InlineData("SHIT HEAD", false)]
    [InlineData("s h i t", false)]
    [InlineData("sh1t head", false)]
    [InlineData("Fuk U 2", true)]
    [InlineData("xXfuckerXx", false)]
    [InlineData("B1tch 99", false)]
    [InlineData("Bad Ass", false)]
    [InlineData("a55 man", false)]
    // innocent names holding a blocked word inside an ordinary one
    [InlineData("Classic Bass", true)]
    [InlineData("Peacock 7", true)]
    [InlineData("Scrapbook", true)]
    [InlineData("Cocktail", true)]
    [InlineData("Cassandra", true)]
    [InlineData("Grape Drape", true)]
    public async Task An_offensive_name_is_refused_with_its_reason_and_left_out_of_the_log_and_an_innocent_one_is_claimed(string name, bool innocent)
    {
        // A fresh player for each case keeps the rename limit out of the answer.
        var (id, token) = await SignIn();
        var (status, body) = await Claim(id, token, name);
        if (innocent)
        {
            Assert.Equal(HttpStatusCode.OK, status);
            return;
        }
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(NameRefusal.Offensive, Code(body));
        // The player is told the shared rule's own wording, so the text is compared with its
        // source and not with a copy.
        Assert.Equal(NameRuleReasons.Of(NameRuleBreak.Offensive), body!["detail"]!.GetValue<string>());
        // Not claimed: the player still has no name to post under.
        Assert.Null(await Rig.store.PostToBoardAsync(BoardLimits.Score, id, 10, default));
        // The log must give the reason but not the name. The second check ignores case, so a name
        // logged in lower case would be caught too.
        Assert.Contains(Rig.logged, l => l.Contains(nameof(NameRuleBreak.Offensive), StringComparison.Ordinal));
        Assert.DoesNotContain(Rig.logged, l => l.Contains(name, StringComparison.OrdinalIgnoreCase));
    }

    [SkippableFact]
    public async Task An_ended_token_is_refused_at_once_on_its_server_and_the_players_other_tokens_and_players_go_on()
    {
        var (id, token) = await SignIn();
        // This token belongs to a second player, and ending the first player's token must leave it
        // working.
        var (_, other) = await SignIn();
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Get, "v1/session", token)).status);
        Assert.Equal(HttpStatusCode.OK, (await Claim(id, token, "Leaving")).status);

        Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Delete, "v1/session", token)).status);
        var after = await Send(HttpMethod.Get, "v1/session", token);
        Assert.Equal(HttpStatusCode.Unauthorized, after.status);
        // An ended token gets the same reason as one the server has never known.
        Assert.Equal(BearerAuthentication.UnknownReason, Reason(after.body));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Claim(id, token, "Back Again")).status);
        // Ending a token needs a valid one, so a second attempt is answered with 401 and not with
        // another 204.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Delete, "v1/session", token)).status);
        // The store is looked up by the token's hash, which shows that the token is gone from the
        // database and not just from the server's cache.
        Assert.Null(await Rig.store.PlayerOfTokenAsync(ServerApp.HashToken(token), default));
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Get, "v1/session", other)).status);
        // The player is still there, under the name held.
        Assert.False(await FreeForAnother("Leaving"));
    }

    [SkippableFact]
    public async Task Another_server_on_the_same_database_refuses_an_ended_token_once_its_cache_lifetime_has_passed()
    {
        Skip.If(skipReason != null, skipReason);
        await using var second = await StartLimited();
        using var http = new HttpClient { BaseAddress = second.uri };
        var (_, token) = await SignIn();
        // This call puts the token in the second server's cache. Without it the next check there
        // would go to the database and be refused at once.
        Assert.Equal(HttpStatusCode.OK, (await SendTo(http, HttpMethod.Get, "v1/session", token)).status);
        Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Delete, "v1/session", token)).status);
        // Within its lifetime the other server's cache still knows the token; after it, the database's answer holds.
        Assert.Equal(HttpStatusCode.OK, (await SendTo(http, HttpMethod.Get, "v1/session", token)).status);
        // The second server is started without a cache setting of its own, so the default lifetime
        // applies. Reaching it exactly is enough for the entry to expire.
        clock.now += TimeSpan.FromSeconds(new ServerLimits().TokenCacheSeconds);
        Assert.Equal(HttpStatusCode.Unauthorized, (await SendTo(http, HttpMethod.Get, "v1/session", token)).status);
    }

    [SkippableFact]
    public async Task Resetting_a_name_hides_its_entries_from_the_ranks_until_a_new_name_and_removing_a_player_takes_its_entries_away()
    {
        var store = Rig.store;
        var players = new List<string>();
        // Ties on purpose, and every board of the counts: a rank is 1 + the entries strictly better.
        long[] scores = [900, 500, 500, 1500, 20, 500, 3000, 1];
        // The player at index i is named "Ranked i" and gets i + 3 words, so the second board runs
        // from 3 to 10 without ties.
        for (var i = 0; i < scores.Length; i++)
        {
            var (id, _) = await Named($"Ranked {i}");
            players.Add(id);
            Assert.Equal(scores[i], await store.PostToBoardAsync(BoardLimits.Score, id, scores[i], default));
            Assert.Equal(i + 3, await store.PostToBoardAsync(BoardLimits.WordsEntered, id, i + 3, default));
        }
        await AssertRanksAreCounts(players);

        // One of the three tied at 500 is reset and the holder of 1500 is removed, so the first
        // change touches a tie and the second moves players ranked below.
        var (reset, removed) = (players[1], players[3]);
        Assert.Equal(0, await Command("--reset-name", reset));
        Assert.Null(await store.OwnEntryAsync(BoardLimits.Score, reset, default));
        Assert.DoesNotContain(await store.BoardPageAsync(BoardLimits.Score, null, 100, default), e => e.playerId == reset);
        await AssertRanksAreCounts(players);
        // The name is free for others, but not back for its holder, whose game would claim it again.
        var (resetToken, resetId) = (await TokenOf(reset), reset);
        // Asked for in lower case, the name is still recognised as the one taken back.
        Assert.Equal(NameRefusal.TakenBack, Code((await Claim(resetId, resetToken, "ranked 1")).body));
        // A post without a name is dropped, not kept for later: once renamed, the player shows the
        // old 500 and not 5000. Rank 4 follows from 900, 1500 and 3000 being better.
        Assert.Null(await store.PostToBoardAsync(BoardLimits.Score, reset, 5000, default));
        Assert.Equal(HttpStatusCode.OK, (await Claim(resetId, resetToken, "Renamed One")).status);
        Assert.Equal(new StoredEntry(reset, "Renamed One", 500, 4), await store.OwnEntryAsync(BoardLimits.Score, reset, default));
        await AssertRanksAreCounts(players);
        Assert.True(await FreeForAnother("Ranked 1"));

        Assert.Equal(0, await Command("--remove-player", removed));
        Assert.Null(await store.OwnEntryAsync(BoardLimits.Score, removed, default));
        Assert.Null(await store.OwnEntryAsync(BoardLimits.WordsEntered, removed, default));
        await AssertRanksAreCounts(players);
        // Removal takes the name back as a reset does, yet the player's token still works, so the
        // refusal is about the name and not about the sign-in.
        Assert.Equal(NameRefusal.TakenBack, Code((await Claim(removed, await TokenOf(removed), "Ranked 3")).body));
        // The player plays on: a new name, a new entry, counted as any other.
        Assert.Equal(HttpStatusCode.OK, (await Claim(removed, await TokenOf(removed), "Fresh Start")).status);
        Assert.Equal(2000, await store.PostToBoardAsync(BoardLimits.Score, removed, 2000, default));
        await AssertRanksAreCounts(players);

        // A reset of a player without a name, and removing an entry-less one, change nothing and say so.
        Assert.Equal(0, await Command("--reset-name", (await SignIn()).id));
        // The exit code tells the failures apart: 1 for an id that no player has, 2 for text that
        // cannot be an id.
        Assert.Equal(1, await Command("--reset-name", "no-such-player"));
        Assert.Equal(2, await Command("--remove-player", "not a player id!"));
        await AssertRanksAreCounts(players);
    }

    /// <summary>
    /// Tokens by player id, filled by SignIn, so that a test can act for a player long after
    /// signing in.
    /// </summary>
    private readonly Dictionary<string, string> _tokens = [];

    /// <summary>
    /// Hides the inherited SignIn so that calls in this class record the token. Calls made inside
    /// the base class still reach its own version.
    /// </summary>
    private new async Task<(string id, string token)> SignIn()
    {
        var (id, token) = await base.SignIn();
        _tokens[id] = token;
        return (id, token);
    }

    /// <summary>
    /// Throws for a player who signed in through SignInTo, as those tokens are not recorded.
    /// </summary>
    private Task<string> TokenOf(string id) => Task.FromResult(_tokens[id]);

    /// <summary>Every shown entry's rank on both boards is 1 + the shown entries with a higher value, counted in full.</summary>
    private async Task AssertRanksAreCounts(IEnumerable<string> players)
    {
        foreach (var board in new[] { BoardLimits.Score, BoardLimits.WordsEntered })
        {
            // The count below is taken from this single page, so it is complete only while the
            // board has no more than MaxPage entries.
            var page = await Rig.store.BoardPageAsync(board, null, BoardLimits.MaxPage, default);
            foreach (var id in players)
            {
                var own = await Rig.store.OwnEntryAsync(board, id, default);
                // A player must be on the page exactly when the store returns an entry of their
                // own; hidden and removed players are then skipped.
                Assert.Equal(page.Any(e => e.playerId == id), own != null);
                if (own is not { } e) continue;
                // Only strictly higher values count, so ties share a rank: with 900, 1500 and 3000
                // above them, all three players at 500 are ranked 1 + 3 = 4.
                Assert.Equal(1 + page.Count(x => x.value > e.value), e.rank);
            }
        }
    }

    /// <summary>
    /// Builds a separate server app with the option as its arguments and runs the command in it, so
    /// the change reaches the running server only through the database. Returns the exit code.
    /// </summary>
    private async Task<int> Command(string option, string id)
    {
        var settings = new Dictionary<string, string?>(Storage);
        await using var app = ServerApp.Build([option, id], b =>
            Microsoft.Extensions.Configuration.MemoryConfigurationBuilderExtensions.AddInMemoryCollection(b.Configuration, settings));
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var exit = await OperatorCommand.RunIfAskedAsync(app, output, errors);
        // Null would mean that the arguments were not taken as a command.
        Assert.NotNull(exit);
        // Success must leave the error output empty, and failure must write something there.
        Assert.True(exit == 0 ? errors.ToString().Length == 0 : errors.ToString().Length > 0, $"{option} {id}: {output}{errors}");
        // The command never prints a name: it may be the reason it was run.
        Assert.DoesNotContain("Ranked", output.ToString() + errors, StringComparison.Ordinal);
        return exit.Value;
    }

    /// <summary>A second server on this one's database, with the test's clock and renames limited to one a day.</summary>
    private protected abstract Task<ServerRig> StartLimited();

    /// <summary>
    /// Signs in on the server behind http, where the inherited SignIn would use the main one. The
    /// player id and token come from the body of the 201 answer.
    /// </summary>
    private static async Task<(string id, string token)> SignInTo(HttpClient http)
    {
        using var answer = await http.PostAsync(new Uri("v1/sessions", UriKind.Relative), null);
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        var body = System.Text.Json.Nodes.JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        return (body["playerId"]!.GetValue<string>(), body["token"]!.GetValue<string>());
    }

    private static async Task<(HttpStatusCode status, System.Text.Json.Nodes.JsonObject? body, string? retryAfter)> SendTo(HttpClient http, HttpMethod method,
        string path, string token, string? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        // Added without validation, so the token goes out exactly as given.
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        if (body != null) request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using var answer = await http.SendAsync(request);
        var text = await answer.Content.ReadAsStringAsync();
        // An empty body gives null, and so does JSON that is not an object, while text that is not
        // JSON throws. Retry-After is null when the header is absent.
        return (answer.StatusCode, text.Length > 0 ? System.Text.Json.Nodes.JsonNode.Parse(text) as System.Text.Json.Nodes.JsonObject : null,
            answer.Headers.RetryAfter?.ToString());
    }
}

public sealed class SqliteServerNameTests : ServerNameTests
{
    /// <summary>
    /// The main server, the limited one and the operator commands must all use this folder, or they
    /// would not share a database.
    /// </summary>
    private string Data => Path.Combine(folder, "server");

    private protected override Task<ServerRig> StartServer() => ServerRig.Sqlite(Data);

    private protected override Task<ServerRig> StartLimited() => ServerRig.Sqlite(Data, Limited, UseClock);

    private protected override Dictionary<string, string?> Storage => new() { ["Storage:Provider"] = "sqlite", ["Storage:DataFolder"] = Data };
}

public sealed class PostgresServerNameTests : ServerNameTests
{
    /// <summary>
    /// Set by StartServer and null until then, so StartLimited and Storage depend on the main
    /// server having been started. It stays null when the test is skipped.
    /// </summary>
    private string? _schema;

    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override async Task<ServerRig> StartServer()
    {
        _schema = await ServerRig.NewPostgresSchema();
        return await ServerRig.Postgres(schema: _schema);
    }

    private protected override Task<ServerRig> StartLimited() => ServerRig.Postgres(Limited, _schema, UseClock);

    private protected override Dictionary<string, string?> Storage =>
        new() { ["Storage:Provider"] = "postgres", ["ConnectionStrings:Postgres"] = ServerRig.PostgresIn(_schema!) };

    /// <summary>
    /// The base class is disposed first, so that the schema is not dropped while the main server
    /// may still use it. Without a schema there is nothing to drop.
    /// </summary>
    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (_schema != null) await ServerRig.DropPostgresSchema(_schema);
    }
}
