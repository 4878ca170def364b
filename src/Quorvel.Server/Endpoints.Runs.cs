using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Server;

/// <summary>How the server deals runs, from the "Runs" section.</summary>
public sealed class RunSettings
{
    /// <summary>How long a dealt run takes a result.</summary>
    public double ExpiryHours { get; set; } = 24;

    /// <summary>
    /// Stamps every deal this many seconds before now, so a result may follow its deal at once. For the load run and
    /// tests only, which cannot wait out a run's minutes; 0 (the default) in any real use, where it would let a
    /// script skip the run-duration check.
    /// </summary>
    public double DealtSecondsAgo { get; set; }
}

/// <summary>The remote TIME_PER_ROUND setting, read at most every few seconds rather than for every deal.</summary>
public sealed class RoundLength(IServerStore store, TimeProvider clock)
{
    public const string Key = "TIME_PER_ROUND";
    private static readonly TimeSpan Fresh = TimeSpan.FromSeconds(5);
    private (double seconds, DateTimeOffset read)? _last;

    public async Task<double> SecondsAsync(CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        if (_last is { } l && now - l.read < Fresh) return l.seconds;
        var settings = await store.SettingsAsync(ct);
        // The game takes the setting only in its bounds, and so does the dealer: both then play the same round.
        var seconds = settings.TryGetValue(Key, out var text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            && v >= RunShape.MinTimePerRound && v <= RunShape.MaxTimePerRound ? v : RunShape.DefaultTimePerRound;
        _last = (seconds, now);
        return seconds;
    }
}

// Runs dealt by the server and scored by it: the only way onto a shared board.
public static partial class Endpoints
{
    public const string ScoringFaultReason = "the run could not be scored; it was logged";

    private static readonly JsonSerializerOptions CanonicalJson = new(JsonSerializerDefaults.Web);

    private static void MapRuns(RouteGroupBuilder own)
    {
        own.MapPost("/runs", DealRun);
        own.MapPut("/runs/{runId}", SettleRun);
    }

    private static async Task<IResult> DealRun(string playerId, HttpContext http, IServerStore store, RunSettings settings, RoundLength rounds,
        TimeProvider clock, CancellationToken ct)
    {
        var (body, error) = await ReadBody<RunDealBody>(http.Request, ct);
        if (error != null) return error;
        var now = clock.GetUtcNow().UtcDateTime;
        var today = DateOnly.FromDateTime(now);
        DateOnly? day = null;
        if (body!.day is { } text)
        {
            if (!DayKey.TryParse(text, out var d) || DayKey.Of(d) != text) return NotADay(text);
            // A day of a time zone somewhere: within a day of the server's.
            if (Math.Abs(d.DayNumber - today.DayNumber) > 1) return Error(400, $"the daily run of {text} is not being played today");
            day = d;
        }
        var runId = Convert.ToBase64String(RandomNumberGenerator.GetBytes(18)).Replace('+', '-').Replace('/', '_');
        var seed = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
        var dealt = now - TimeSpan.FromSeconds(Math.Max(0, settings.DealtSecondsAgo));
        var expires = now + TimeSpan.FromHours(settings.ExpiryHours);
        var timePerRound = await rounds.SecondsAsync(ct);
        var recordTry = await store.DealRunAsync(new StoredDeal(runId, playerId, seed, day is { } dd ? DayKey.Of(dd) : null, false, timePerRound,
            dealt.Ticks, expires.Ticks), tryRecord: day != null, ct);
        // A daily run's modes come from its day; its seed is not sent, so no client plays from it.
        return Results.Json(new RunDealAnswer(runId, day == null ? RunShape.FormatSeed(seed) : null, day is { } k ? DayKey.Of(k) : null, recordTry,
            timePerRound, DateTime.SpecifyKind(expires, DateTimeKind.Utc)), statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> SettleRun(string playerId, string runId, HttpContext http, IServerStore store, TimeProvider clock,
        FaultLog faults, CancellationToken ct)
    {
        if (runId.Length > 64) return Error(404, "no run has that id");
        var (body, error) = await ReadBody<RunPlayBody>(http.Request, ct);
        if (error != null) return error;
        // The body as the server reads it, so two sendings of one result match whatever their spacing.
        var hash = SHA256.HashData(JsonSerializer.SerializeToUtf8Bytes(body, CanonicalJson));
        if (await store.RunAsync(runId, ct) is not { } deal) return Error(404, "no run has that id");
        if (deal.playerId != playerId) return Error(403, "that run was dealt to another player");
        if (deal.used) return Used(deal, hash);
        var now = clock.GetUtcNow().UtcDateTime;
        if (now.Ticks > deal.expiresTicks) return Error(410, "that run has expired; its result can no longer be taken");

        RunVerdict verdict;
        try
        {
            DateOnly? day = deal.day is { } text && DayKey.TryParse(text, out var d) ? d : null;
            verdict = RunReferee.Score(WordDictionary.Shipped, new RunDeal(deal.runId, deal.seed, day, deal.recordTry, deal.timePerRound,
                new DateTime(deal.dealtTicks, DateTimeKind.Utc)), body, now);
        }
        catch (Exception e)
        {
            // A fault of the referee's own: a retry would only repeat it, so never the 503 clients retry.
            faults.Report(e);
            return Error(500, ScoringFaultReason);
        }

        var answer = verdict.verified is { } v ? JsonSerializer.Serialize(v, CanonicalJson) : null;
        var values = verdict.verified is { } w ? new VerifiedValues(w.score, w.words, w.longestWord) : (VerifiedValues?)null;
        if (await store.SettleRunAsync(runId, hash, verdict.refusal, values, answer, ct) == RunSettlement.AlreadyUsed)
            return await store.RunAsync(runId, ct) is { } now2 ? Used(now2, hash) : Error(404, "no run has that id");
        return answer != null ? Results.Text(answer, "application/json") : Error(400, verdict.refusal!);
    }

    /// <summary>A result for a run that has one: the same body gets the same answer, counted once; any other is refused.</summary>
    private static IResult Used(StoredDeal deal, byte[] hash)
    {
        if (!CryptographicOperations.FixedTimeEquals(deal.bodyHash, hash)) return Error(409, "that run's result was already taken");
        return deal.answer != null ? Results.Text(deal.answer, "application/json") : Error(400, deal.refusal ?? "the run was refused");
    }
}
