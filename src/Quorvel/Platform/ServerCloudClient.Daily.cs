using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Quorvel.Rules;

namespace Quorvel.Platform;

// The daily challenge's record try and result, and every run's statistics, over the server's endpoints.
public sealed partial class ServerCloudClient
{
    private sealed record DailyBeginAnswer(bool recordTry);
    private sealed record DailyResultAnswer(long score, long words);
    private sealed record DailyAnswer(bool started, DailyResultAnswer? result);
    private sealed record StatisticsAnswer(long runs, double averageScore, double averageWords, long bestScore, long bestScoreWords,
        List<long>? wordsByLength, List<string>? daysPlayed);

    private static string DailyPath(string userId, string day) => PlayerPath(userId) + "/daily/" + Uri.EscapeDataString(day);

    private static string StatisticsPath(string userId) => PlayerPath(userId) + "/statistics";

    /// <summary>A refusal of the values as such is the caller's fault, as the embedded store says it; anything else is the server's.</summary>
    private static async Task ExpectValues(HttpResponseMessage answer, string what, string paramName)
    {
        if (answer.StatusCode == HttpStatusCode.BadRequest)
            throw new ArgumentOutOfRangeException(paramName, (await Refusal(answer, what).ConfigureAwait(false)).Message);
    }

    public async Task<bool> BeginDailyAsync(string userId, string day)
    {
        RequireUser(userId);
        day = DayKey.Require(day, nameof(day));
        var token = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Post, DailyPath(userId, day) + "/start"), token).ConfigureAwait(false);
        await ExpectValues(answer, "start the daily run", nameof(day)).ConfigureAwait(false);
        await Expect(answer, "start the daily run").ConfigureAwait(false);
        return (await answer.Content.ReadFromJsonAsync<DailyBeginAnswer>(Json).ConfigureAwait(false))?.recordTry
            ?? throw new CloudUnavailableException("the game server's answer to a daily start was empty");
    }

    public async Task RecordDailyAsync(string userId, DailyResult result)
    {
        RequireUser(userId);
        var day = DayKey.Require(result.day, nameof(result));
        if (!BoardLimits.Game.Allows(BoardLimits.Score, result.score) || !BoardLimits.Game.Allows(BoardLimits.WordsEntered, result.words))
            throw new ArgumentOutOfRangeException(nameof(result), result, "no run gives this result");
        var token = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, DailyPath(userId, day) + "/result")
        {
            Content = JsonContent.Create(new { result.score, result.words }, options: Json),
        }, token).ConfigureAwait(false);
        await ExpectValues(answer, "keep the daily result", nameof(result)).ConfigureAwait(false);
        await Expect(answer, "keep the daily result").ConfigureAwait(false);
    }

    public async Task<(bool started, DailyResult? result)> ReadDailyAsync(string userId, string day)
    {
        RequireUser(userId);
        day = DayKey.Require(day, nameof(day));
        var token = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, DailyPath(userId, day)), token).ConfigureAwait(false);
        await ExpectValues(answer, "read the daily run", nameof(day)).ConfigureAwait(false);
        await Expect(answer, "read the daily run").ConfigureAwait(false);
        var a = await answer.Content.ReadFromJsonAsync<DailyAnswer>(Json).ConfigureAwait(false)
            ?? throw new CloudUnavailableException("the game server's daily answer was empty");
        return (a.started, a.result is { } r ? new DailyResult(day, r.score, r.words) : null);
    }

    public async Task WriteRunStatisticsAsync(string userId, RunStatistics run)
    {
        RequireUser(userId);
        ArgumentNullException.ThrowIfNull(run);
        var day = DayKey.Require(run.localDay, nameof(run));
        if (run.wordsByLength is not { Count: LengthBuckets.Count } lengths || lengths.Any(n => n < 0 || n > BoardLimits.MostWordsInARun)
            || !BoardLimits.Game.Allows(BoardLimits.Score, run.score) || !BoardLimits.Game.Allows(BoardLimits.WordsEntered, run.words))
            throw new ArgumentOutOfRangeException(nameof(run), "no run gives these statistics");
        if (run.id < 0) throw new ArgumentOutOfRangeException(nameof(run), run.id, "a result id is 0 or more");
        var token = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, StatisticsPath(userId) + "/" + run.id.ToString(CultureInfo.InvariantCulture))
        {
            Content = JsonContent.Create(new { localDay = day, run.score, run.words, wordsByLength = lengths }, options: Json),
        }, token).ConfigureAwait(false);
        await ExpectValues(answer, "keep the run's statistics", nameof(run)).ConfigureAwait(false);
        await Expect(answer, "keep the run's statistics").ConfigureAwait(false);
    }

    public async Task<PlayerStatistics> ReadStatisticsAsync(string userId)
    {
        RequireUser(userId);
        var token = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, StatisticsPath(userId)), token).ConfigureAwait(false);
        await Expect(answer, "read the statistics").ConfigureAwait(false);
        var s = await answer.Content.ReadFromJsonAsync<StatisticsAnswer>(Json).ConfigureAwait(false)
            ?? throw new CloudUnavailableException("the game server's statistics answer was empty");
        if (s.wordsByLength is not { Count: LengthBuckets.Count } lengths || s.runs < 0)
            throw new CloudUnavailableException("the game server's statistics answer was not whole");
        // A day the game cannot read is left out rather than breaking the streaks.
        var days = (s.daysPlayed ?? []).Where(d => DayKey.TryParse(d, out _)).ToList();
        return new PlayerStatistics(s.runs, s.averageScore, s.averageWords, s.bestScore, s.bestScoreWords, lengths, days);
    }
}
