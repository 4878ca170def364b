/*
 * Sets up the HTTP endpoints and holds the helpers the other handlers rely on, along with sign-in,
 * user records and run results. Map installs the error answers, binds its own routes and calls
 * MapBoards, MapServices and MapDaily for the rest. SignIn gives out a token; Authenticate, called
 * directly or through OwnerOnly, later turns it back into a player by way of TokenCache and the
 * store. Handlers return at the first failed check, so a write to the store comes last. Health,
 * settings and sign-in itself need no token.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Quorvel.Server;

public sealed record SignInRequest(string? playerId);
public sealed record SignInAnswer(string playerId, string token);
public sealed record SessionAnswer(string playerId);
public sealed record UserRecordBody(string? name, string? surname, string? email, string? userName);
/// <summary>
/// The JSON reader fills a field that is left out with its default. For updateDate that is a time
/// without a kind, which Problem refuses.
/// </summary>
public sealed record RunResultBody(double totalWordsEntered, double totalScore, double longestWordInGame, DateTime updateDate);
public sealed record RunResultAnswer(long id, double totalWordsEntered, double totalScore, double longestWordInGame, DateTime updateDate);
public sealed record RunsAnswer(IReadOnlyList<RunResultAnswer> results);
public sealed record SettingsAnswer(IReadOnlyDictionary<string, string> values);

/// <summary>The bounds a value must keep to be stored.</summary>
public static class Bounds
{
    public const int MaxTextLength = 200, MaxReadLimit = 1000;
    /// <summary>
    /// These limits on run results are wider than those in BoardRules: a result may hold a score of
    /// up to 1000000000, while the Score board stops at 600000.
    /// </summary>
    public const double MaxWords = 100_000, MaxScore = 1_000_000_000, MaxLongestWord = 100;
    public static readonly DateTime EarliestResult = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>How far ahead of the server's clock a result may be stamped (a client's clock runs a little fast).</summary>
    public static readonly TimeSpan ClockSlack = TimeSpan.FromDays(1);
}

/// <summary>The versioned endpoints. Every write names its player in the path and must carry that player's token.</summary>
public static partial class Endpoints
{
    /// <summary>
    /// 32 random bytes are 256 bits. Base64 makes 44 characters of them, and 43 remain once SignIn
    /// has cut the one '=' of padding.
    /// </summary>
    private const int TokenBytes = 32;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PlayerIdPattern();

    /// <summary>
    /// Used for reading request bodies. The web defaults would accept a number written as a string,
    /// such as "5"; Strict refuses that. Disallow turns an unknown property into a JsonException,
    /// and so into a 400, which means a client may not send a new field before the server's record
    /// has it.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        MaxDepth = 8,
    };

    /// <summary>
    /// Refusals share this one JSON shape, so a client can read the reason the same way whatever
    /// the status.
    /// </summary>
    private static IResult Error(int status, string reason) => Results.Json(new Problem(reason), statusCode: status);

    public static void Map(WebApplication app)
    {
        // An exception that no handler catches, such as a failing store, is answered as 503 with a
        // general text, so the client knows to try again and sees no details.
        app.UseExceptionHandler(e => e.Run(async context =>
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            await context.Response.WriteAsJsonAsync(new Problem("the server cannot serve this now; try again later"));
        }));
        app.UseStatusCodePages(async s =>
        {
            // Answers the framework makes itself (no route, wrong method) get a reason too.
            var response = s.HttpContext.Response;
            // An answer that already has a body or a content type is left alone. Without this the
            // reasons written by Error would be at risk of being replaced by the general ones
            // below.
            if (response.HasStarted || response.ContentLength > 0 || response.ContentType != null) return;
            await response.WriteAsJsonAsync(new Problem(response.StatusCode switch
            {
                404 => "no such endpoint",
                405 => "this endpoint does not take that method",
                _ => "the request was refused",
            }));
        });

        app.MapGet("/health", async (IServerStore store, CancellationToken ct) =>
        {
            // The settings are read for the sake of the call and the result is dropped: if the
            // store fails, the exception handler turns this into a 503, so "ok" means the store
            // answered as well.
            await store.SettingsAsync(ct);
            return Results.Json(new { status = "ok" });
        });

        var v1 = app.MapGroup("/v1");
        v1.MapPost("/sessions", SignIn);
        v1.MapGet("/session", async (HttpContext http, IServerStore store, CancellationToken ct) =>
        {
            var (player, error) = await Authenticate(http, store, ct);
            return error ?? Results.Json(new SessionAnswer(player!));
        });
        v1.MapGet("/settings", async (IServerStore store, CancellationToken ct) => Results.Json(new SettingsAnswer(await store.SettingsAsync(ct))));
        v1.MapPut("/players/{playerId}/record", PutRecord);
        v1.MapPut("/players/{playerId}/results/{id}", PutResult);
        v1.MapGet("/players/{playerId}/results", ReadResults);
        MapBoards(v1);
        MapServices(v1);
        MapDaily(v1);
    }

    /// <summary>
    /// Exactly one half of the pair is set: the player on success, the 401 otherwise. Callers test
    /// error first and may then use player!.
    /// </summary>
    private static async Task<(string? player, IResult? error)> Authenticate(HttpContext http, IServerStore store, CancellationToken ct)
    {
        var token = ServerApp.BearerToken(http.Request);
        if (token == null) return (null, Error(401, "a bearer token is needed; sign in first"));
        // The cache and the store are asked by hash, so neither is handed the token itself.
        var hash = ServerApp.HashToken(token);
        var cache = http.RequestServices.GetRequiredService<TokenCache>();
        if (cache.TryGet(hash, out var known)) return (known, null);
        var player = await store.PlayerOfTokenAsync(hash, ct);
        // Only a token the store knows is remembered. An unknown one is looked up again the next
        // time, so a refusal does not stick.
        if (player != null) cache.Remember(hash, player);
        return player == null ? (null, Error(401, "the token is not known; sign in again")) : (player, null);
    }

    /// <summary>The caller's player when it is <paramref name="playerId"/>; otherwise the answer refusing the write.</summary>
    private static async Task<IResult?> OwnerOnly(HttpContext http, IServerStore store, string playerId, CancellationToken ct)
    {
        var (player, error) = await Authenticate(http, store, ct);
        if (error != null) return error;
        // 401 means the caller is unknown, 403 that the caller is known but is not the player in
        // the path. The comparison is exact, so ids that differ in case are different players.
        return player == playerId ? null : Error(403, "a player writes only their own records");
    }

    /// <summary>
    /// Reads a JSON body and returns either the body or the refusal, so callers may use body! once
    /// error is null. The class constraint lets null stand for no body.
    /// </summary>
    private static async Task<(T? body, IResult? error)> ReadBody<T>(HttpRequest request, CancellationToken ct) where T : class
    {
        try
        {
            var body = await JsonSerializer.DeserializeAsync<T>(request.Body, Json, ct);
            // The JSON text "null" is valid and deserializes to null without an exception, so it
            // needs its own refusal. An empty body throws and is caught below.
            return body == null ? (null, Error(400, "the body must be a JSON object")) : (body, null);
        }
        catch (JsonException)
        {
            return (null, Error(400, "the body is not the JSON this endpoint takes"));
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The server's size limit shows up as an exception while the body is being read, not
            // before. Other bad requests do not match the filter and pass on to the exception
            // handler.
            return (null, Error(413, "the body is too large"));
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} signed in for the first time")]
    private static partial void NewPlayer(ILogger logger, string playerId);

    private static async Task<IResult> SignIn(HttpContext http, IServerStore store, ILoggerFactory logs, CancellationToken ct)
    {
        // Stays null when there is no body, and also when the body is "{}", so both lead to a new
        // id.
        string? wanted = null;
        // No body at all asks for a new id; a body must be the JSON this endpoint takes.
        using var buffer = new MemoryStream();
        // The body is copied out first because an empty one is allowed here. ReadBody would refuse
        // it, as empty text is not valid JSON.
        try
        {
            await http.Request.Body.CopyToAsync(buffer, ct);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Error(413, "the body is too large");
        }
        if (buffer.Length > 0)
        {
            SignInRequest? body;
            try
            {
                body = JsonSerializer.Deserialize<SignInRequest>(buffer.ToArray(), Json);
            }
            catch (JsonException)
            {
                // Broken JSON is treated like the text "null", so both get the one refusal after
                // the block.
                body = null;
            }
            if (body == null) return Error(400, "the body is not the JSON this endpoint takes");
            wanted = body.playerId;
        }
        if (!string.IsNullOrEmpty(wanted) && !PlayerIdPattern().IsMatch(wanted))
            return Error(400, "a player id is 1 to 64 letters, digits, '-' or '_'");
        // The "N" form is 32 hex digits without dashes, which fits PlayerIdPattern, so a made-up
        // id works in the routes and in a board cursor just as a chosen one does.
        var id = string.IsNullOrEmpty(wanted) ? Guid.NewGuid().ToString("N") : wanted;
        // '+' and '/' are swapped for '-' and '_' and the padding is cut, which gives the URL form
        // of Base64.
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(TokenBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // The store receives the hash, and the token itself goes out in the answer below. The
        // store also decides whether the id is free; if it is not, no token is sent and the id
        // stays with its player.
        if (!await store.CreatePlayerAsync(id, ServerApp.HashToken(token), ct))
            return Error(409, "that player id is taken; sign in without one for a new id");
        var log = logs.CreateLogger("Quorvel.Server.Players");
        NewPlayer(log, id);
        return Results.Json(new SignInAnswer(id, token), statusCode: 201);
    }

    private static async Task<IResult> PutRecord(string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (await OwnerOnly(http, store, playerId, ct) is { } refused) return refused;
        var (body, error) = await ReadBody<UserRecordBody>(http.Request, ct);
        if (error != null) return error;
        // A missing field is stored as an empty string, so a put with part of the fields does not
        // leave the others as they were in the values it sends.
        string[] texts = [body!.name ?? "", body.surname ?? "", body.email ?? "", body.userName ?? ""];
        if (texts.Any(t => t.Length > Bounds.MaxTextLength))
            return Error(400, $"each field of a user record is at most {Bounds.MaxTextLength} characters");
        await store.PutUserRecordAsync(playerId, new StoredUser(texts[0], texts[1], texts[2], texts[3]), ct);
        return Results.NoContent();
    }

    private static async Task<IResult> PutResult(string playerId, string id, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (await OwnerOnly(http, store, playerId, ct) is { } refused) return refused;
        // The client chooses the id. NumberStyles.None refuses signs and spaces, and a number past
        // the range of a long fails to parse as well.
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var resultId))
            return Error(400, "a result id is a whole number, 0 or more");
        var (body, error) = await ReadBody<RunResultBody>(http.Request, ct);
        if (error != null) return error;
        var r = body!;
        if (Problem(r) is { } wrong) return Error(400, wrong);
        // Problem has made sure the time has a zone, so this conversion does not depend on the
        // server's own time zone.
        await store.PutRunAsync(playerId, new StoredRun(resultId, r.totalWordsEntered, r.totalScore, r.longestWordInGame, r.updateDate.ToUniversalTime().Ticks), ct);
        return Results.NoContent();
    }

    /// <summary>
    /// Gives null for a result that may be stored, otherwise the reason for the first check that
    /// fails. It shares its name with the type used for error bodies; "new Problem(...)" still
    /// means the type.
    /// </summary>
    private static string? Problem(RunResultBody r)
    {
        // Both ends are allowed, so 0 and max pass. NaN and the infinities are refused.
        static bool In(double v, double max) => double.IsFinite(v) && v >= 0 && v <= max;
        if (!In(r.totalWordsEntered, Bounds.MaxWords)) return $"totalWordsEntered is 0 to {Bounds.MaxWords}";
        if (!In(r.totalScore, Bounds.MaxScore)) return $"totalScore is 0 to {Bounds.MaxScore}";
        if (!In(r.longestWordInGame, Bounds.MaxLongestWord)) return $"longestWordInGame is 0 to {Bounds.MaxLongestWord}";
        if (r.updateDate.Kind == DateTimeKind.Unspecified) return "updateDate needs its time zone (UTC, ending in Z)";
        var when = r.updateDate.ToUniversalTime();
        // The slack is one day: at 12:00 UTC on 1 May, a time up to 12:00 UTC on 2 May is
        // accepted. The lower end, the start of 2000, is itself allowed.
        if (when < Bounds.EarliestResult || when > DateTime.UtcNow + Bounds.ClockSlack) return "updateDate is not a time a run could have ended";
        return null;
    }

    private static async Task<IResult> ReadResults(string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        // Only the sign-in is checked, not the owner, so any signed-in player can read the results
        // of the player in the path.
        var (_, error) = await Authenticate(http, store, ct);
        if (error != null) return error;
        var query = http.Request.Query;
        IReadOnlyList<StoredRun> runs;
        // since wins when both are given, and limit is then not looked at.
        if (query.ContainsKey("since"))
        {
            // A time without a zone is taken as UTC, and one with an offset is converted, so
            // 02:30+02:00 becomes 00:30 UTC. The ticks then compare with the UTC ticks that
            // PutResult stores.
            if (!DateTime.TryParse(query["since"], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var since))
                return Error(400, "since is a UTC time like 2024-03-31T00:30:00Z");
            runs = await store.RunsSinceAsync(playerId, since.Ticks, ct);
        }
        else
        {
            // A limit of 0 is allowed, unlike on the boards. When both parameters are missing the
            // parse fails, which is why the message names both.
            if (!int.TryParse(query["limit"], NumberStyles.None, CultureInfo.InvariantCulture, out var limit) || limit > Bounds.MaxReadLimit)
                return Error(400, $"give limit (0 to {Bounds.MaxReadLimit}) or since");
            runs = await store.LatestRunsAsync(playerId, limit, ct);
        }
        return Results.Json(new RunsAnswer(runs.Select(r => new RunResultAnswer(r.id, r.totalWordsEntered, r.totalScore, r.longestWordInGame,
            new DateTime(r.updateTicks, DateTimeKind.Utc))).ToList()));
    }
}
