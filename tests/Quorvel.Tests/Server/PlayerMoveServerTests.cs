/*
 * Checks the server's move codes and kept saves by plain HTTP requests, then looks behind the
 * answers in the store and with SQL. The abstract class holds the tests and the HTTP helpers; the
 * two sealed classes supply the server and run the queries on SQLite or Postgres. Each case gets
 * its own server, whose clock is a manual one that moves only when a test adds to it, so expiry
 * and save times can be compared exactly. A test calls Ready first, since without a database there
 * is no server. The limit on tries is set low, so the number of move requests in a test matters.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Rules;
using Quorvel.Rules.Wire;
using Quorvel.Saves;
using Quorvel.Server;

namespace Quorvel.Tests.Server;

/// <summary>
/// A player taken to another computer over raw HTTP: one-time codes (used once, for ten minutes, a limited number of tries
/// from one address, refused alike whatever is wrong) and the kept save (checked with the game's reader, bounded in size).
/// </summary>
public abstract class PlayerMoveServerTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// Goes into the server's settings and is also the loop count in the tests, so the two cannot
    /// drift apart. Each move request spends one try, so a test that expects anything but 429 must
    /// send no more than this many.
    /// </summary>
    protected const int TriesAllowed = 5;
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "quorvel-move-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts on a whole second, which lets a time read back from an HTTP header, accurate only to
    /// the second, equal the clock exactly.
    /// </summary>
    private protected readonly ServerRig.ManualClock clock = new(new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero));
    private readonly HttpClient _http = new();
    private ServerRig? _rig;
    /// <summary>
    /// Web defaults use camelCase names and match them without regard to case, which is how the
    /// answers bind to their records.
    /// </summary>
    private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);

    protected virtual string? skipReason => null;

    private protected abstract Task<ServerRig> StartServer(IDictionary<string, string?> settings, Action<IServiceCollection> services);

    public async Task InitializeAsync()
    {
        // Leaves _rig null and the client without a base address, which is why each test must call
        // Ready before it sends anything.
        if (skipReason != null) return;
        // The server is given the small limit on tries and the manual clock as its TimeProvider,
        // so adding to the clock moves the server's time too.
        _rig = await StartServer(new Dictionary<string, string?> { ["Limits:MoveTriesPerAddressPerQuarterHour"] = TriesAllowed.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            s => s.AddSingleton<TimeProvider>(clock));
        _http.BaseAddress = _rig.uri;
    }

    public async Task DisposeAsync()
    {
        // The order matters. The server stops first, then AfterServer can remove what it used,
        // then the pools are cleared because pooled SQLite connections keep the database file
        // open, and only then can the folder be deleted.
        if (_rig != null) await _rig.DisposeAsync();
        await AfterServer();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Lets go of the HTTP client only; the server and the folder belong to DisposeAsync.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Skips by throwing, so it has to be the first call in a test, ahead of any use of the server.
    /// </summary>
    private void Ready() => Skip.If(skipReason != null, skipReason);

    /// <summary>
    /// A null token sends no Authorization header. The body is held in memory before the request is
    /// disposed, so the caller can read the answer afterwards and has to dispose it.
    /// </summary>
    private async Task<HttpResponseMessage> Send(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var answer = await _http.SendAsync(request);
        await answer.Content.LoadIntoBufferAsync();
        return answer;
    }

    /// <summary>
    /// Sends neither token nor body, and each call makes a new player.
    /// </summary>
    private async Task<SignInAnswer> SignIn()
    {
        using var answer = await Send(HttpMethod.Post, "v1/sessions", null);
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        return (await answer.Content.ReadFromJsonAsync<SignInAnswer>(Web))!;
    }

    /// <summary>
    /// Stops the test unless the server answers 201, so callers can take the code as given.
    /// </summary>
    private async Task<MoveCodeAnswer> MakeCode(SignInAnswer player)
    {
        using var answer = await Send(HttpMethod.Post, $"v1/players/{player.playerId}/move-code", player.token);
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        return (await answer.Content.ReadFromJsonAsync<MoveCodeAnswer>(Web))!;
    }

    /// <summary>
    /// Carries no token: the code alone has to prove who the player is.
    /// </summary>
    private Task<HttpResponseMessage> Move(string code) => Send(HttpMethod.Post, "v1/move", null, JsonContent.Create(new MoveBody(code)));

    /// <summary>
    /// Reads the "detail" field and gives null when it is absent, so callers can check for an empty
    /// reason. A body that is not JSON throws here and fails the test.
    /// </summary>
    private static async Task<string?> Reason(HttpResponseMessage answer) =>
        (await answer.Content.ReadFromJsonAsync<JsonElement>()).TryGetProperty("detail", out var d) ? d.GetString() : null;

    private Task<HttpResponseMessage> PutSave(SignInAnswer player, byte[] bytes) =>
        Send(HttpMethod.Put, $"v1/players/{player.playerId}/save", player.token, new ByteArrayContent(bytes));

    /// <summary>
    /// Builds a save with the game's own writer, so the server's reader must accept it. Names are
    /// padded to nameLength with x but never cut, so 400 designs at 60 characters give at least
    /// 24,000 characters of names. Only the first design has its two flags set.
    /// </summary>
    internal static byte[] SaveOf(int coins, int designs = 3, int nameLength = 8) => PlayerDataWriter.ToBytes(new PlayerData
    {
        storedDataSet = true,
        storedCoins = coins,
        storedUserName = "Mover",
        storedGameShopDesignInventoryThemes = [.. Enumerable.Range(0, designs).Select(i => new GameShopDesignInventory($"theme {i} ".PadRight(nameLength, 'x'), i == 0, i == 0))],
    });

    [SkippableFact]
    public async Task A_code_signs_another_computer_in_as_the_same_player_with_a_token_of_its_own_and_brings_the_save()
    {
        Ready();
        var first = await SignIn();
        var save = SaveOf(coins: 1234);
        using (var kept = await PutSave(first, save)) Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
        var code = await MakeCode(first);
        Assert.Equal(MoveCode.Length, code.code.Length);
        Assert.All(code.code, c => Assert.Contains(c, MoveCode.Alphabet));
        // Equality can be exact because the clock does not move between making the code and this
        // check.
        Assert.Equal(clock.now.UtcDateTime + MoveCode.Lifetime, code.expiresAt);

        // Typed as a player reads it off the other screen: in halves, in lower case.
        using var moved = await Move(MoveCode.Shown(code.code).ToLowerInvariant());
        Assert.Equal(HttpStatusCode.OK, moved.StatusCode);
        var second = (await moved.Content.ReadFromJsonAsync<SignInAnswer>(Web))!;
        Assert.Equal(first.playerId, second.playerId);
        Assert.NotEqual(first.token, second.token);

        // Both computers are that player now, each with its own token.
        foreach (var token in new[] { first.token, second.token })
        {
            using var session = await Send(HttpMethod.Get, "v1/session", token);
            Assert.Equal(first.playerId, (await session.Content.ReadFromJsonAsync<SessionAnswer>(Web))!.playerId);
        }
        using var brought = await Send(HttpMethod.Get, $"v1/players/{second.playerId}/save", second.token);
        Assert.Equal(HttpStatusCode.OK, brought.StatusCode);
        Assert.Equal(save, await brought.Content.ReadAsByteArrayAsync());
        // The save time travels in the Last-Modified header, so the second computer can learn how
        // old the kept save is.
        Assert.Equal(clock.now.UtcDateTime, brought.Content.Headers.LastModified?.UtcDateTime);

        // Used once: the same code again is refused.
        using var again = await Move(code.code);
        Assert.Equal(HttpStatusCode.Forbidden, again.StatusCode);
        // Only a hash of a code is kept.
        Assert.DoesNotContain(code.code, await Dump());
    }

    /// <summary>
    /// The four ways a code can be no good; the test below expects the same answer to each.
    /// </summary>
    public enum Refused { Wrong, Expired, Used, Replaced }

    [SkippableTheory]
    [InlineData(Refused.Wrong)]
    [InlineData(Refused.Expired)]
    [InlineData(Refused.Used)]
    [InlineData(Refused.Replaced)]
    public async Task A_wrong_expired_used_or_replaced_code_is_refused_alike_and_signs_nobody_in(Refused how)
    {
        Ready();
        var player = await SignIn();
        var code = (await MakeCode(player)).code;
        switch (how)
        {
            // Takes the next character of the alphabet for the last one. The remainder wraps the
            // final character round to the first, so the code stays well formed and is wrong in
            // exactly one place.
            case Refused.Wrong:
                // One character off; the alphabet has no look-alike to blame.
                code = code[..^1] + MoveCode.Alphabet[(MoveCode.Alphabet.IndexOf(code[^1], StringComparison.Ordinal) + 1) % MoveCode.Alphabet.Length];
                break;
            case Refused.Expired:
                // Lands exactly on the expiry time, which already counts as expired. The test
                // after this one covers the last second in which a code still works.
                clock.now += MoveCode.Lifetime;
                break;
            case Refused.Used:
                // The first use must succeed, or the second would be refused for some other
                // reason.
                using (var first = await Move(code)) Assert.Equal(HttpStatusCode.OK, first.StatusCode);
                break;
            case Refused.Replaced:
                // Making a newer code ends the older one, and it is the older one that is sent
                // below.
                var newer = (await MakeCode(player)).code;
                Assert.NotEqual(code, newer);
                break;
        }
        // Counted after the setup, because in the Used case the first move has already added a
        // token. The comparison then covers the refused attempt alone.
        var tokensBefore = await TokenCount();
        using var answer = await Move(code);
        Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
        // All four cases must give the same status and the same text, so the answer does not tell
        // which of them it was.
        Assert.Equal(Endpoints.MoveRefusal, await Reason(answer));
        Assert.Equal(tokensBefore, await TokenCount());
    }

    [SkippableFact]
    public async Task A_code_expires_only_after_its_ten_minutes()
    {
        Ready();
        var code = (await MakeCode(await SignIn())).code;
        // One second short of the lifetime, the counterpart of the Expired case above.
        clock.now += MoveCode.Lifetime - TimeSpan.FromSeconds(1);
        using var answer = await Move(code);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    [SkippableFact]
    public async Task One_address_gets_a_few_tries_and_then_429_even_with_the_right_code()
    {
        Ready();
        var code = (await MakeCode(await SignIn())).code;
        // Eight Zs have the form of a code, so they pass the format check and are refused as wrong
        // (403), not as malformed (400).
        for (var i = 0; i < TriesAllowed; i++)
        {
            using var wrong = await Move("ZZZZZZZZ");
            Assert.Equal(HttpStatusCode.Forbidden, wrong.StatusCode);
        }
        // The sixth try. Its code is valid and unused, so a 429 shows that the limit is applied
        // before the code can sign anyone in.
        using var right = await Move(code);
        Assert.Equal(HttpStatusCode.TooManyRequests, right.StatusCode);
        Assert.NotNull(right.Headers.RetryAfter);
        Assert.Contains("one-time code", await Reason(right), StringComparison.Ordinal);
    }

    /// <summary>
    /// In turn: seven characters once the hyphen is taken out, a zero, which is not in the
    /// alphabet, nine characters, a number where a string belongs, no code at all, and text that is
    /// not JSON.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{"code":"ABCD-EFG"}""")]
    [InlineData("""{"code":"ABCDEFG0"}""")]
    [InlineData("""{"code":"ABCDEFGHJ"}""")]
    [InlineData("""{"code":12345678}""")]
    [InlineData("""{}""")]
    [InlineData("""not json""")]
    public async Task A_malformed_code_is_refused_with_400_and_counts_as_a_try(string body)
    {
        Ready();
        // Malformed bodies use up the whole allowance, so the well-formed code after the loop
        // meets the limit and gets 429 instead of 403.
        for (var i = 0; i < TriesAllowed; i++)
        {
            using var answer = await Send(HttpMethod.Post, "v1/move", null, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
            Assert.False(string.IsNullOrEmpty(await Reason(answer)));
        }
        using var after = await Move("ZZZZZZZZ");
        Assert.Equal(HttpStatusCode.TooManyRequests, after.StatusCode);
    }

    /// <summary>
    /// The other player's token is a valid one, so the refusals are 403 and not 401. The refused
    /// PUT carries a readable save, which leaves ownership as the only ground for turning it down.
    /// </summary>
    [SkippableFact]
    public async Task Another_players_token_cannot_make_their_code_or_read_or_replace_their_save()
    {
        Ready();
        var victim = await SignIn();
        var other = await SignIn();
        var save = SaveOf(coins: 7);
        using (var kept = await PutSave(victim, save)) Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
        using (var code = await Send(HttpMethod.Post, $"v1/players/{victim.playerId}/move-code", other.token)) Assert.Equal(HttpStatusCode.Forbidden, code.StatusCode);
        using (var read = await Send(HttpMethod.Get, $"v1/players/{victim.playerId}/save", other.token)) Assert.Equal(HttpStatusCode.Forbidden, read.StatusCode);
        using (var put = await Send(HttpMethod.Put, $"v1/players/{victim.playerId}/save", other.token, new ByteArrayContent(SaveOf(coins: 1)))) Assert.Equal(HttpStatusCode.Forbidden, put.StatusCode);
        // Read straight from the store, so the check does not lean on the endpoint being tested.
        Assert.Equal(save, (await Rig.store.SaveAsync(victim.playerId, default))!.Value.bytes);
    }

    /// <summary>
    /// Empty to OtherClass fail on their content (400); the last two fail on size alone (413).
    /// </summary>
    public enum BadSave { Empty, Noise, Cut, OtherClass, OverTheCap, OverTheCapUnannounced }

    [SkippableTheory]
    [InlineData(BadSave.Empty, HttpStatusCode.BadRequest)]
    [InlineData(BadSave.Noise, HttpStatusCode.BadRequest)]
    [InlineData(BadSave.Cut, HttpStatusCode.BadRequest)]
    [InlineData(BadSave.OtherClass, HttpStatusCode.BadRequest)]
    [InlineData(BadSave.OverTheCap, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(BadSave.OverTheCapUnannounced, HttpStatusCode.RequestEntityTooLarge)]
    public async Task A_damaged_or_oversized_save_is_refused_and_the_kept_one_stays(BadSave bad, HttpStatusCode expected)
    {
        Ready();
        var player = await SignIn();
        var good = SaveOf(coins: 55);
        using (var kept = await PutSave(player, good)) Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
        var keptAt = (await Rig.store.SaveAsync(player.playerId, default))!.Value.savedTicks;
        // Moves the clock on so that a save wrongly written again would carry a different time,
        // even if its bytes were the same.
        clock.now += TimeSpan.FromMinutes(1);

        // A copy of the good save with the class name changed in one letter. Both names are ten
        // bytes long, so nothing else in the file shifts and only the name is wrong.
        var other = good.ToArray();
        var at = other.AsSpan().IndexOf("PlayerData"u8);
        "PlayerDatb"u8.CopyTo(other.AsSpan(at));
        // Noise is a fixed pattern, the same on each run: the cast keeps the low byte, so i = 7
        // gives 259, stored as 3. OverTheCap is a single byte too long, to test the edge itself.
        HttpContent body = bad switch
        {
            BadSave.Empty => new ByteArrayContent([]),
            BadSave.Noise => new ByteArrayContent([.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 37))]),
            BadSave.Cut => new ByteArrayContent(good[..(good.Length / 2)]),
            BadSave.OtherClass => new ByteArrayContent(other),
            BadSave.OverTheCap => new ByteArrayContent(new byte[SaveLayout.MaxKeptBytes + 1]),
            // No length given: the server stops reading once the body runs past the cap.
            _ => new StreamContent(new MemoryStream(new byte[SaveLayout.MaxKeptBytes * 4])),
        };
        // StreamContent could work out the length from the seekable stream and announce it.
        // Setting null stops that, so the server has to count the bytes as they come.
        if (bad == BadSave.OverTheCapUnannounced) body.Headers.ContentLength = null;
        using var answer = await Send(HttpMethod.Put, $"v1/players/{player.playerId}/save", player.token, body);
        Assert.Equal(expected, answer.StatusCode);
        Assert.False(string.IsNullOrEmpty(await Reason(answer)));
        // Both the bytes and the time must be unchanged, so a refused save may not even touch the
        // date of the kept one.
        var still = (await Rig.store.SaveAsync(player.playerId, default))!.Value;
        Assert.Equal(good, still.bytes);
        Assert.Equal(keptAt, still.savedTicks);
    }

    [SkippableFact]
    public async Task A_real_save_larger_than_the_servers_usual_body_bound_is_kept_and_a_newer_one_replaces_it()
    {
        Ready();
        var player = await SignIn();
        // Hundreds of designs with long names: far more than the shop has, but what the reader reads.
        var large = SaveOf(coins: 1, designs: 400, nameLength: 60);
        // Guards the test's own premise: the save must be over the default body bound yet within
        // the cap for saves, or its acceptance would prove nothing about the larger bound.
        Assert.InRange(large.Length, new ServerLimits().MaxBodyBytes + 1, SaveLayout.MaxKeptBytes);
        using (var kept = await PutSave(player, large)) Assert.Equal(HttpStatusCode.OK, kept.StatusCode);
        Assert.Equal(large, (await Rig.store.SaveAsync(player.playerId, default))!.Value.bytes);

        // With the clock moved on, the answer and the store must both show the second save's time,
        // not the first one's.
        clock.now += TimeSpan.FromSeconds(30);
        var newer = SaveOf(coins: 2);
        using var answer = await PutSave(player, newer);
        Assert.Equal(clock.now.UtcDateTime, (await answer.Content.ReadFromJsonAsync<SaveKeptAnswer>(Web))!.savedAt);
        var still = (await Rig.store.SaveAsync(player.playerId, default))!.Value;
        Assert.Equal(newer, still.bytes);
        Assert.Equal(clock.now.UtcTicks, still.savedTicks);
    }

    /// <summary>
    /// A player who has signed in but sent no save is a normal case, answered with 404 and a reason
    /// rather than an empty body.
    /// </summary>
    [SkippableFact]
    public async Task A_player_without_a_kept_save_reads_404()
    {
        Ready();
        var player = await SignIn();
        using var answer = await Send(HttpMethod.Get, $"v1/players/{player.playerId}/save", player.token);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        Assert.False(string.IsNullOrEmpty(await Reason(answer)));
    }

    /// <summary>
    /// Only for use after Ready, when InitializeAsync is known to have started the server.
    /// </summary>
    private ServerRig Rig => _rig!;

    /// <summary>
    /// Counts the whole table, which works because each test has a database or schema to itself.
    /// </summary>
    private async Task<long> TokenCount() => await Scalar("SELECT COUNT(*) FROM tokens;");

    /// <summary>Every code hash and save as text, to show no code is kept as it is.</summary>
    private async Task<string> Dump() =>
        string.Join("|", await Texts("SELECT code_hash FROM move_codes;"));

    /// <summary>
    /// Runs once the server has stopped. The default does nothing, which is enough where the data
    /// lies in the test's folder.
    /// </summary>
    private protected virtual Task AfterServer() => Task.CompletedTask;

    /// <summary>
    /// Runs a query that gives one number, on a connection apart from the server's own.
    /// </summary>
    private protected abstract Task<long> Scalar(string sql);
    /// <summary>
    /// Reads the first column of each row, which must hold bytes, and turns it into text that can
    /// be searched.
    /// </summary>
    private protected abstract Task<List<string>> Texts(string sql);
}

public sealed class SqlitePlayerMoveServerTests : PlayerMoveServerTests
{
    /// <summary>
    /// Must name the same "server" folder that StartServer hands to the rig, or the queries would
    /// open a different file.
    /// </summary>
    private string Db => Path.Combine(folder, "server", SqliteServerStore.FileName);

    private protected override Task<ServerRig> StartServer(IDictionary<string, string?> settings, Action<IServiceCollection> services) =>
        ServerRig.Sqlite(Path.Combine(folder, "server"), settings, services);

    private protected override async Task<long> Scalar(string sql)
    {
        await using var c = new SqliteConnection($"Data Source={Db}");
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private protected override async Task<List<string>> Texts(string sql)
    {
        await using var c = new SqliteConnection($"Data Source={Db}");
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Latin-1 turns each byte into one character and cannot fail, so a code stored as plain
        // ASCII would show up unchanged in the result.
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<string>();
        while (await r.ReadAsync()) list.Add(System.Text.Encoding.Latin1.GetString((byte[])r.GetValue(0)));
        return list;
    }
}

public sealed class PostgresPlayerMoveServerTests : PlayerMoveServerTests
{
    /// <summary>
    /// Stays null when the tests are skipped, which tells AfterServer that there is nothing to
    /// drop.
    /// </summary>
    private string? _schema;

    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override async Task<ServerRig> StartServer(IDictionary<string, string?> settings, Action<IServiceCollection> services)
    {
        // The schema is made here and passed in, not left to the rig, because the queries below
        // and the clean-up need its name.
        _schema = await ServerRig.NewPostgresSchema();
        return await ServerRig.Postgres(settings, _schema, services);
    }

    // The schema is this test's, so it can be looked into; it goes once the server has gone.
    private protected override async Task AfterServer()
    {
        if (_schema != null) await ServerRig.DropPostgresSchema(_schema);
    }

    private protected override async Task<long> Scalar(string sql)
    {
        // Connects with the test's schema, so the table names in the shared queries find this
        // server's tables.
        await using var source = Npgsql.NpgsqlDataSource.Create(ServerRig.PostgresIn(_schema!));
        await using var cmd = source.CreateCommand(sql);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private protected override async Task<List<string>> Texts(string sql)
    {
        await using var source = Npgsql.NpgsqlDataSource.Create(ServerRig.PostgresIn(_schema!));
        await using var cmd = source.CreateCommand(sql);
        await using var r = await cmd.ExecuteReaderAsync();
        var list = new List<string>();
        while (await r.ReadAsync()) list.Add(System.Text.Encoding.Latin1.GetString((byte[])r.GetValue(0)));
        return list;
    }
}
