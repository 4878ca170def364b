using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel.Rules.Wire;

namespace Quorvel.Platform;

/// <summary>What a feedback relay through the server came to.</summary>
public enum FeedbackRelayAnswer
{
    Sent = 0,
    /// <summary>The server holds no mail settings.</summary>
    NotSetUp = 1,
    /// <summary>The player has sent as many as the server takes in an hour.</summary>
    TooMany = 2,
    Refused = 3,
}

/// <summary>Achievements, the feedback relay and usage-event batches on the game server.</summary>
public sealed partial class ServerCloudClient
{
    public const int MaxEventsPerBatch = 100;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex AchievementIdPattern();


    private static string AchievementsPath(string serverId) => PlayerPath(serverId) + "/achievements";

    public async Task UnlockAchievementAsync(string userId, string achievementId, DateTime unlockedUtc)
    {
        RequireUser(userId);
        if (achievementId == null || !AchievementIdPattern().IsMatch(achievementId))
            throw new ArgumentException("an achievement id is 1 to 64 letters, digits, '-' or '_'", nameof(achievementId));
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, AchievementsPath(id) + "/" + achievementId)
        {
            Content = JsonContent.Create(new AchievementBody(Utc(unlockedUtc)), options: Json),
        }, token).ConfigureAwait(false);
        await Expect(answer, "keep the achievement").ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<AchievementRecord>> ReadAchievementsAsync(string userId)
    {
        RequireUser(userId);
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, AchievementsPath(id)), token).ConfigureAwait(false);
        await Expect(answer, "read the achievements").ConfigureAwait(false);
        var (list, unreadable) = Items<AchievementAnswer>((await ReadAnswer<AchievementsAnswer<JsonElement>>(answer, "read the achievements").ConfigureAwait(false)).achievements);
        return CloudAnswers.Achievements(list.Select(a => (a.achievementId, Utc(a.unlockedUtc))), From("read the achievements"), unreadable);
    }

    /// <summary>The signed-in player's token, signing in when this folder holds none.</summary>
    private async Task<string> CurrentToken()
    {
        await Ready().ConfigureAwait(false);
        var file = _tokens.Read();
        if (file.current != null && file.ServerIdOf(file.current) is { } id && file.tokens.TryGetValue(id, out var token)) return token;
        return (await SignIn(null, makeCurrent: true, orAnother: true).ConfigureAwait(false)).token;
    }

    /// <summary>
    /// How long the relay's one request may take: longer than other requests, as the server holds it open while it
    /// talks to its mail server (for up to 8 s), and shorter than the feedback form's own wait.
    /// </summary>
    public static readonly TimeSpan RelayTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Hands the player's feedback to the server, which mails it on. Sent once, not tried again: a refusal for too many
    /// says so at once, and <paramref name="cancel"/> (with <see cref="RelayTimeout"/>) bounds the whole wait. Fails only
    /// when the server cannot be reached.
    /// </summary>
    public async Task<FeedbackRelayAnswer> RelayFeedbackAsync(string from, string message, CancellationToken cancel)
    {
        using var bound = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        bound.CancelAfter(RelayTimeout);
        var token = await CurrentToken().WaitAsync(bound.Token).ConfigureAwait(false);
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/feedback") { Content = JsonContent.Create(new FeedbackBody(from, message), options: Json) };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var answer = await _http.SendAsync(request, bound.Token).ConfigureAwait(false);
        if (answer.IsSuccessStatusCode) return FeedbackRelayAnswer.Sent;
        var refusal = await Refusal(answer, "relay the feedback").ConfigureAwait(false);
        Engine.Log.Warning(refusal.Message);
        return answer.StatusCode switch
        {
            HttpStatusCode.ServiceUnavailable when refusal.Message.Contains("not set up", StringComparison.Ordinal) => FeedbackRelayAnswer.NotSetUp,
            HttpStatusCode.TooManyRequests => FeedbackRelayAnswer.TooMany,
            _ => FeedbackRelayAnswer.Refused,
        };
    }

    /// <summary>Sends one batch of usage events (at most <see cref="MaxEventsPerBatch"/>) as the signed-in player.</summary>
    public async Task SendAnalyticsAsync(IReadOnlyList<AnalyticsRecord> batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (batch.Count is 0 or > MaxEventsPerBatch) throw new ArgumentOutOfRangeException(nameof(batch), $"a batch is 1 to {MaxEventsPerBatch} events");
        var token = await CurrentToken().ConfigureAwait(false);
        var events = batch.Select(r => new AnalyticsEventBody(Utc(r.timeUtc), r.name, r.session, r.version, [])).ToList();
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Post, "v1/analytics")
        {
            Content = JsonContent.Create(new AnalyticsBody(events), options: Json),
        }, token).ConfigureAwait(false);
        await Expect(answer, "keep the usage events").ConfigureAwait(false);
    }
}
