/*
 * Serves the daily challenge and per-run statistics routes under a player's own path, so the owner
 * policy has passed before a handler runs. Each handler checks the path value first, then the body
 * if it takes one, and only then calls the store, which holds all the state between requests. Both
 * writers of scores share one check of score against words, and the first problem found becomes
 * the 400 answer.
 */
using System.Globalization;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Server;


// The daily challenge's record try and result, and the statistics of every run: the player's own only.
public static partial class Endpoints
{
    private static void MapDaily(RouteGroupBuilder own)
    {
        own.MapPost("/daily/{day}/start", BeginDaily);
        own.MapPut("/daily/{day}/result", RecordDaily);
        own.MapGet("/daily/{day}", ReadDaily);
        own.MapPut("/statistics/{id}", PutRunStatistics);
        own.MapGet("/statistics", ReadStatistics);
    }

    private static IResult NotADay(string day) => Error(400, $"\"{day}\" is not a day ({DayKey.Format})");

    /// <summary>What is wrong with a score and word count no run could give, or null: the boards' bounds, and no points without words.</summary>
    private static string? ScoreAndWordsProblem(long? score, long? words)
    {
        // A null fails this pattern as well, so a missing score is refused here and callers may
        // read .Value once the method has returned null.
        if (score is not (>= 0 and <= BoardLimits.MaxScore)) return $"score is a whole number from 0 to {BoardLimits.MaxScore}";
        if (words is not (>= 0 and <= BoardLimits.MostWordsInARun)) return $"words is a whole number from 0 to {BoardLimits.MostWordsInARun}";
        // Needs both range checks first: a comparison with a null would be false and let the pair
        // through. With 0 words the limit is 0, so a score of 0 passes and a score of 1 is
        // refused.
        if (score > words * LengthBuckets.TopFactor) return $"score is at most {LengthBuckets.TopFactor} points a word found";
        return null;
    }

    private static async Task<IResult> BeginDaily(string playerId, string day, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (!DayKey.IsDay(day)) return NotADay(day);
        return Results.Json(new DailyBeginAnswer(await store.BeginDailyAsync(playerId, day, ct)));
    }

    private static async Task<IResult> RecordDaily(string playerId, string day, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (!DayKey.IsDay(day)) return NotADay(day);
        var (body, error) = await ReadBody<DailyResultBody>(http.Request, ct);
        if (error != null) return error;
        if (ScoreAndWordsProblem(body!.score, body.words) is { } wrong) return Error(400, wrong);
        await store.RecordDailyAsync(playerId, day, body.score!.Value, body.words!.Value, ct);
        return Results.NoContent();
    }

    private static async Task<IResult> ReadDaily(string playerId, string day, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (!DayKey.IsDay(day)) return NotADay(day);
        var (started, result) = await store.ReadDailyAsync(playerId, day, ct);
        // A day without a result is still a 200, with null in the result's place, so the client
        // can tell a started day from a finished one.
        return Results.Json(new DailyAnswer(started, result is { } r ? new DailyResultAnswer(r.score, r.words) : null));
    }

    private static async Task<IResult> PutRunStatistics(string playerId, string id, HttpContext http, IServerStore store, CancellationToken ct)
    {
        // NumberStyles.None takes digits only: "12" passes, while "-1", "+1", " 1" and a number
        // too large for a long are refused.
        if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var runId))
            return Error(400, "a result id is a whole number, 0 or more");
        var (body, error) = await ReadBody<RunStatisticsBody>(http.Request, ct);
        if (error != null) return error;
        var b = body!;
        if (!DayKey.IsDay(b.localDay)) return Error(400, $"localDay is a day ({DayKey.Format})");
        if (ScoreAndWordsProblem(b.score, b.words) is { } wrong) return Error(400, wrong);
        // A missing list fails the pattern too. Each count is bounded before the sum is compared,
        // or a negative could hide in it: 5 and -2 would pass as 3 words.
        if (b.wordsByLength is not { Count: LengthBuckets.Count } lengths || lengths.Any(n => n is < 0 or > BoardLimits.MostWordsInARun))
            return Error(400, $"wordsByLength is {LengthBuckets.Count} whole numbers from 0 to {BoardLimits.MostWordsInARun}");
        // Every word found is in exactly one bucket.
        if (lengths.Sum() != b.words) return Error(400, "wordsByLength adds up to words");
        await store.PutRunStatisticsAsync(playerId, new StoredRunStatistics(runId, b.localDay!, b.score!.Value, b.words!.Value, lengths), ct);
        return Results.NoContent();
    }

    private static async Task<IResult> ReadStatistics(string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        var s = await store.StatisticsAsync(playerId, ct);
        return Results.Json(new StatisticsAnswer<string>(s.runs, s.averageScore, s.averageWords, s.bestScore, s.bestScoreWords, s.wordsByLength, s.daysPlayed, s.bestStreak));
    }
}
