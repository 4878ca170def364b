using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Server;


/// <summary>The bounds a value must keep to be stored or read.</summary>
public static class Bounds
{
    public const int MaxTextLength = 200, MaxReadLimit = 1000, MaxAchievements = 200;
    public static readonly DateTime EarliestResult = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>How far ahead of the server's clock a result may be stamped (a client's clock runs a little fast).</summary>
    public static readonly TimeSpan ClockSlack = TimeSpan.FromDays(1);
}

/// <summary>
/// What a stored text may hold: no control character (NUL, escape, DEL, the C1 range...) and no half of a surrogate
/// pair. Only a feedback message may break lines (\n, \r) and hold tabs; a name or a record field is one line.
/// </summary>
public static class TextRule
{
    public static bool IsClean(string? text, bool lineBreaks = false)
    {
        if (text == null) return true;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c))
            {
                if (lineBreaks && c is '\n' or '\r' or '\t') continue;
                return false;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    public const string Refusal = "a text holds no control characters (line breaks only in a feedback message)";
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

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        MaxDepth = 8,
        // A key given twice is refused rather than read as its last value, which a checker in front may have read as its first.
        AllowDuplicateProperties = false,
    };

    private static IResult Error(int status, string reason) => Problems.Answer(status, reason);

    /// <summary>How long a client should wait before trying again when the database is unavailable.</summary>
    public const int RetryAfterSeconds = 5;

    public const string FaultReason = "the server could not do this; it was logged";
    public const string UnavailableReason = "the database is unavailable now; try again shortly";

    /// <summary>
    /// The answer to an exception nothing else caught: 503 with Retry-After only when the database is unavailable now,
    /// a 4xx for a request Kestrel refused (too large, too slow), and 500 for a fault of the server's own.
    /// </summary>
    private static async Task AnswerFault(HttpContext context)
    {
        var e = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        var response = context.Response;
        if (e is OperationCanceledException && context.RequestAborted.IsCancellationRequested) return;   // nobody is listening
        int status;
        string reason;
        if (e is BadHttpRequestException bad)
            (status, reason) = (bad.StatusCode, RefusedBody(bad.StatusCode));
        else if (e != null && StoreTrouble.IsUnavailable(e))
        {
            (status, reason) = (StatusCodes.Status503ServiceUnavailable, UnavailableReason);
            response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        }
        else
            (status, reason) = (StatusCodes.Status500InternalServerError, FaultReason);
        if (e != null && e is not BadHttpRequestException) context.RequestServices.GetRequiredService<FaultLog>().Report(e);
        await Problems.WriteAsync(context, status, reason);
    }

    private static string RefusedBody(int status) => status switch
    {
        StatusCodes.Status413PayloadTooLarge => "the body is too large",
        StatusCodes.Status408RequestTimeout => "the body came too slowly",
        _ => "the request was malformed",
    };

    public static void Map(WebApplication app)
    {
        // Every failure is answered here and logged by the fault log, so the middleware itself logs nothing.
        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = AnswerFault, SuppressDiagnosticsCallback = _ => true });
        app.UseStatusCodePages(async s =>
        {
            // Answers the framework makes itself (no route, wrong method) get a reason too.
            var response = s.HttpContext.Response;
            if (response.HasStarted || response.ContentLength > 0 || response.ContentType != null) return;
            await Problems.WriteAsync(s.HttpContext, response.StatusCode, response.StatusCode switch
            {
                404 => "no such endpoint",
                405 => "this endpoint does not take that method",
                _ => "the request was refused",
            });
        });
        // After the fault handler, so a store that cannot check a token is answered as any other failure of the store.
        app.UseAuthentication();
        app.UseAuthorization();

        // A read shows the database answers; a write that failed for want of space (until one goes through) shows it takes nothing new.
        app.MapGet("/health", async (IServerStore store, CancellationToken ct) =>
        {
            await store.SettingsAsync(ct);
            return store.writeTrouble is { } why
                ? Results.Json(new { status = "store cannot write", reason = why }, statusCode: StatusCodes.Status503ServiceUnavailable)
                : Results.Json(new { status = "ok" });
        }).AllowAnonymous();

        // Every endpoint needs a known token (the fallback policy holds even for one mapped outside these groups) unless
        // marked public here; a player's own records need the caller to be that player.
        var v1 = app.MapGroup("/v1").RequireAuthorization();
        var own = v1.MapGroup("/players/{playerId}").RequireAuthorization(BearerAuthentication.OwnerPolicy);
        v1.MapPost("/sessions", SignIn).AllowAnonymous();
        v1.MapGet("/session", (HttpContext http) => Results.Json(new SessionAnswer(BearerAuthentication.PlayerOf(http))));
        v1.MapGet("/settings", async (IServerStore store, CancellationToken ct) => Results.Json(new SettingsAnswer<string>(await store.SettingsAsync(ct))))
            .AllowAnonymous();
        own.MapPut("/record", PutRecord);
        own.MapPut("/results/{id}", PutResult);
        own.MapGet("/results", ReadResults);
        MapBoards(v1, own);
        MapServices(v1, own);
        MapDaily(own);
        MapRuns(own);
    }

    private static async Task<(T? body, IResult? error)> ReadBody<T>(HttpRequest request, CancellationToken ct) where T : class
    {
        try
        {
            var body = await JsonSerializer.DeserializeAsync<T>(request.Body, Json, ct);
            return body == null ? (null, Error(400, "the body must be a JSON object")) : (body, null);
        }
        catch (JsonException)
        {
            return (null, Error(400, "the body is not the JSON this endpoint takes"));
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's own refusals while the body is read: too large (413), too slow (408), malformed (400).
            return (null, Error(e.StatusCode, RefusedBody(e.StatusCode)));
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} signed in for the first time")]
    private static partial void NewPlayer(ILogger logger, string playerId);

    /// <summary>
    /// Makes a new player with a new id, always: the id is the server's to give, so no client picks one that sorts first
    /// or takes over another's. An older game's <c>playerId</c> in the body is still taken, and ignored; a known player
    /// resumes with its token (GET /v1/session).
    /// </summary>
    private static async Task<IResult> SignIn(HttpContext http, IServerStore store, AddressLimits perAddress, ILoggerFactory logs, CancellationToken ct)
    {
        // No body at all is the usual sign-in; a body must be the JSON this endpoint takes.
        using var buffer = new MemoryStream();
        try
        {
            await http.Request.Body.CopyToAsync(buffer, ct);
        }
        catch (BadHttpRequestException e)
        {
            return Error(e.StatusCode, RefusedBody(e.StatusCode));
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
                body = null;
            }
            if (body == null) return Error(400, "the body is not the JSON this endpoint takes");
        }
        if (perAddress.Take(AddressBudget.SignIns, http) is { } tooMany) return tooMany;
        var id = Guid.NewGuid().ToString("N");
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(TokenBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        if (!await store.CreatePlayerAsync(id, ServerApp.HashToken(token), ct))
            throw new InvalidOperationException("a new random player id was already taken");
        var log = logs.CreateLogger("Quorvel.Server.Players");
        NewPlayer(log, id);
        return Results.Json(new SignInAnswer(id, token), statusCode: 201);
    }

    private static async Task<IResult> PutRecord(string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        var (body, error) = await ReadBody<UserRecordBody>(http.Request, ct);
        if (error != null) return error;
        string[] texts = [body!.name ?? "", body.surname ?? "", body.email ?? "", body.userName ?? ""];
        if (texts.Any(t => t.Length > Bounds.MaxTextLength))
            return Error(400, $"each field of a user record is at most {Bounds.MaxTextLength} characters");
        if (!texts.All(t => TextRule.IsClean(t))) return Error(400, TextRule.Refusal);
        await store.PutUserRecordAsync(playerId, new StoredUser(texts[0], texts[1], texts[2], texts[3]), ct);
        return Results.NoContent();
    }

    private static async Task<IResult> PutResult(string playerId, string id, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var resultId))
            return Error(400, "a result id is a whole number, 0 or more");
        var (body, error) = await ReadBody<RunResultBody>(http.Request, ct);
        if (error != null) return error;
        var r = body!;
        if (Problem(r) is { } wrong) return Error(400, wrong);
        await store.PutRunAsync(playerId, new StoredRun(resultId, r.totalWordsEntered, r.totalScore, r.longestWordInGame, r.updateDate.ToUniversalTime().Ticks), ct);
        return Results.NoContent();
    }

    /// <summary>What is wrong with a result no run of the game could give, or null: the boards' bounds, in whole numbers.</summary>
    private static string? Problem(RunResultBody r)
    {
        static bool Whole(double v, long max) => double.IsFinite(v) && v >= 0 && v <= max && Math.Floor(v) == v;
        if (!Whole(r.totalWordsEntered, BoardLimits.MostWordsInARun)) return $"totalWordsEntered is a whole number from 0 to {BoardLimits.MostWordsInARun}";
        if (!Whole(r.totalScore, BoardLimits.MaxScore)) return $"totalScore is a whole number from 0 to {BoardLimits.MaxScore}";
        if (r.totalScore > r.totalWordsEntered * LengthBuckets.TopFactor)
            return $"totalScore is at most {LengthBuckets.TopFactor} points a word found (totalWordsEntered)";
        if (!Whole(r.longestWordInGame, BoardLimits.LongestShippedWord)) return $"longestWordInGame is a whole number from 0 to {BoardLimits.LongestShippedWord}";
        if (r.updateDate.Kind == DateTimeKind.Unspecified) return "updateDate needs its time zone (UTC, ending in Z)";
        var when = r.updateDate.ToUniversalTime();
        if (when < Bounds.EarliestResult || when > DateTime.UtcNow + Bounds.ClockSlack) return "updateDate is not a time a run could have ended";
        return null;
    }

    private static bool TryUtc(string? text, out DateTime utc) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    /// <summary>
    /// The player's own results, newest first, at most <see cref="Bounds.MaxReadLimit"/>: <c>?limit=N</c>, or <c>?since=T</c>
    /// (with <c>limit</c> or up to the most), and <c>&amp;before=T&amp;beforeId=ID</c> from the <c>next</c> of the page before.
    /// </summary>
    private static async Task<IResult> ReadResults(string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        var query = http.Request.Query;
        var (hasLimit, hasSince) = (query.ContainsKey("limit"), query.ContainsKey("since"));
        if (!hasLimit && !hasSince) return Error(400, $"give limit (0 to {Bounds.MaxReadLimit}) or since");
        var limit = Bounds.MaxReadLimit;
        if (hasLimit && (!int.TryParse(query["limit"], NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit > Bounds.MaxReadLimit))
            return Error(400, $"limit is 0 to {Bounds.MaxReadLimit}");
        long? since = null;
        if (hasSince)
        {
            if (!TryUtc(query["since"], out var at)) return Error(400, "since is a UTC time like 2024-03-31T00:30:00Z");
            since = at.Ticks;
        }
        RunCursor? before = null;
        if (query.ContainsKey("before") || query.ContainsKey("beforeId"))
        {
            if (!TryUtc(query["before"], out var at)
                || !long.TryParse(query["beforeId"], NumberStyles.None, CultureInfo.InvariantCulture, out var beforeId))
                return Error(400, "before (a UTC time) and beforeId (a result id) go together, as the next of the page before gives them");
            before = new RunCursor(at.Ticks, beforeId);
        }
        var runs = await store.RunsPageAsync(playerId, since, before, limit, ct);
        var next = runs.Count > 0 && runs.Count == limit ? new RunsCursorAnswer(new DateTime(runs[^1].updateTicks, DateTimeKind.Utc), runs[^1].id) : null;
        return Results.Json(new RunsAnswer<RunResultAnswer>(runs.Select(r => new RunResultAnswer(r.id, r.totalWordsEntered, r.totalScore, r.longestWordInGame,
            new DateTime(r.updateTicks, DateTimeKind.Utc))).ToList(), next));
    }
}
