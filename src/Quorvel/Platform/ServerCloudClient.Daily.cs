/*
 * Starts a day's daily challenge on the server, keeps and reads its result, and keeps and reads
 * the statistics of runs. A day is started with BeginDailyAsync before its result is recorded.
 * Values are checked against the game's limits both before they are sent and after they are read.
 * Where a request carries a day or a result, ExpectValues must come before Expect, so that a 400
 * reaches the caller as an argument error.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Quorvel.Rules;
using Quorvel.Rules.Wire;
using System.Text.Json;

namespace Quorvel.Platform;

// The daily challenge's record try and result, and every run's statistics, over the server's endpoints.
public sealed partial class ServerCloudClient
{

    private static string DailyPath(string serverId, string day) => PlayerPath(serverId) + "/daily/" + Uri.EscapeDataString(day);

    private static string StatisticsPath(string serverId) => PlayerPath(serverId) + "/statistics";

    /// <summary>A refusal of the values as such is the caller's fault, as the embedded store says it; anything else is the server's.</summary>
    private static async Task ExpectValues(HttpResponseMessage answer, string what, string paramName)
    {
        // Other statuses pass through here without a word, so each caller follows up with Expect.
        if (answer.StatusCode == HttpStatusCode.BadRequest)
            throw new ArgumentOutOfRangeException(paramName, (await Refusal(answer, what).ConfigureAwait(false)).Message);
    }

    public async Task<bool> BeginDailyAsync(string userId, string day)
    {
        RequireUser(userId);
        // The day that Require returns replaces the argument, and that form goes into the path; a
        // day it rejects fails before a token is fetched.
        day = DayKey.Require(day, nameof(day));
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Post, DailyPath(id, day) + "/start"), token).ConfigureAwait(false);
        await ExpectValues(answer, "start the daily run", nameof(day)).ConfigureAwait(false);
        await Expect(answer, "start the daily run").ConfigureAwait(false);
        // Whether this run is the record try is the server's decision, not worked out here.
        return (await ReadAnswer<DailyBeginAnswer>(answer, "start the daily run").ConfigureAwait(false)).recordTry;
    }

    public async Task RecordDailyAsync(string userId, DailyResult result)
    {
        RequireUser(userId);
        var day = DayKey.Require(result.day, nameof(result));
        // A daily result must fit the limits of both the score board and the words board; one that
        // does not is stopped before any request.
        if (!BoardLimits.Game.Allows(BoardLimits.Score, result.score) || !BoardLimits.Game.Allows(BoardLimits.WordsEntered, result.words))
            throw new ArgumentOutOfRangeException(nameof(result), result, "no run gives this result");
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        // The day travels in the path and the body holds only score and words.
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, DailyPath(id, day) + "/result")
        {
            Content = JsonContent.Create(new DailyResultBody(result.score, result.words), options: Json),
        }, token).ConfigureAwait(false);
        await ExpectValues(answer, "keep the daily result", nameof(result)).ConfigureAwait(false);
        await Expect(answer, "keep the daily result").ConfigureAwait(false);
    }

    /// <summary>
    /// A day that was started but has no result gives (true, null), so callers must look at both
    /// parts.
    /// </summary>
    public async Task<(bool started, DailyResult? result)> ReadDailyAsync(string userId, string day)
    {
        RequireUser(userId);
        day = DayKey.Require(day, nameof(day));
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, DailyPath(id, day)), token).ConfigureAwait(false);
        await ExpectValues(answer, "read the daily run", nameof(day)).ConfigureAwait(false);
        await Expect(answer, "read the daily run").ConfigureAwait(false);
        // If an answer says not started yet carries a score of 50, the score is dropped and the
        // caller gets (false, null).
        var a = await ReadAnswer<DailyAnswer>(answer, "read the daily run").ConfigureAwait(false);
        // A result is only ever kept for a day that was started.
        var result = a.started && a.result is { } r ? CloudAnswers.Daily(day, r.score, r.words, BoardLimits.Game, From("read the daily run")) : null;
        return (a.started, result);
    }

    /// <summary>
    /// Sends one run's statistics under its own id, after checking them all here; a null run, a bad
    /// day or an impossible count throws before any request.
    /// </summary>
    public async Task WriteRunStatisticsAsync(string userId, RunStatistics run)
    {
        RequireUser(userId);
        ArgumentNullException.ThrowIfNull(run);
        var day = DayKey.Require(run.localDay, nameof(run));
        // The list needs exactly one count per length bucket, each from 0 to MostWordsInARun; a
        // null list fails the same pattern.
        if (run.wordsByLength is not { Count: LengthBuckets.Count } lengths || lengths.Any(n => n < 0 || n > BoardLimits.MostWordsInARun)
            || !BoardLimits.Game.Allows(BoardLimits.Score, run.score) || !BoardLimits.Game.Allows(BoardLimits.WordsEntered, run.words))
            throw new ArgumentOutOfRangeException(nameof(run), "no run gives these statistics");
        // The id becomes the last part of the path, so sending the same run again addresses the
        // same entry.
        if (run.id < 0) throw new ArgumentOutOfRangeException(nameof(run), run.id, "a result id is 0 or more");
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, StatisticsPath(id) + "/" + run.id.ToString(CultureInfo.InvariantCulture))
        {
            Content = JsonContent.Create(new RunStatisticsBody(day, run.score, run.words, [.. lengths]), options: Json),
        }, token).ConfigureAwait(false);
        await ExpectValues(answer, "keep the run's statistics", nameof(run)).ConfigureAwait(false);
        await Expect(answer, "keep the run's statistics").ConfigureAwait(false);
    }

    public async Task<PlayerStatistics> ReadStatisticsAsync(string userId)
    {
        RequireUser(userId);
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, StatisticsPath(id)), token).ConfigureAwait(false);
        // The request carries no values of the caller's that could be refused, so ExpectValues is
        // not used and a 400 goes to Expect like other statuses.
        await Expect(answer, "read the statistics").ConfigureAwait(false);
        // The days are taken as raw JSON, so a number among them becomes null below instead of
        // failing the whole answer; a missing list counts as empty.
        var s = await ReadAnswer<StatisticsAnswer<JsonElement>>(answer, "read the statistics").ConfigureAwait(false);
        // A day the game cannot read is left out rather than breaking the streaks; totals that break the rules are no totals.
        var days = (s.daysPlayed ?? []).Select(d => d.ValueKind == JsonValueKind.String ? d.GetString() : null);
        // A null from the check becomes an exception, so callers get statistics that passed it or
        // a failure, never null.
        return CloudAnswers.Statistics(s.runs, s.averageScore, s.averageWords, s.bestScore, s.bestScoreWords, s.wordsByLength, days,
                BoardLimits.Game, From("read the statistics"))
            ?? throw new CloudUnavailableException("the game server's statistics break the game's rules");
    }
}
