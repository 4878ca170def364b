/*
 * Takes achievements, feedback and usage events from signed-in players. Achievements are mapped
 * under the player's own path, while feedback and analytics have no player in their path and take
 * it from the caller's token. Every handler finishes checking its input before it writes to the
 * store or spends an allowance. Feedback goes on to reserve an hourly slot, send the mail and hand
 * the slot back if the relay reports a failure; analytics builds the whole batch in memory,
 * charges it to the address and then stores it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorvel.Rules.Wire;

namespace Quorvel.Server;


/// <summary>The desktop services on the server: achievements, the feedback relay and usage events.</summary>
public static partial class Endpoints
{
    public const int MaxFeedbackChars = 5000, MaxEventsPerBatch = 100, MaxEventFields = 16;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex AchievementIdPattern();

    private static void MapServices(RouteGroupBuilder v1, RouteGroupBuilder own)
    {
        own.MapPut("/achievements/{achievementId}", PutAchievement);
        own.MapGet("/achievements", ReadAchievements);
        v1.MapPost("/feedback", RelayFeedback);
        v1.MapPost("/analytics", PostAnalytics);
    }

    private static async Task<IResult> PutAchievement(string playerId, string achievementId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (!AchievementIdPattern().IsMatch(achievementId)) return Error(400, "an achievement id is 1 to 64 letters, digits, '-' or '_'");
        var (body, error) = await ReadBody<AchievementBody>(http.Request, ct);
        if (error != null) return error;
        var when = body!.unlockedUtc;
        // Must come before the conversion: ToUniversalTime reads an unspecified time as the
        // server's local time, which would shift the moment by the server's own offset.
        if (when.Kind == DateTimeKind.Unspecified) return Error(400, "unlockedUtc needs its time zone (UTC, ending in Z)");
        when = when.ToUniversalTime();
        // The upper bound lets a client's clock run ahead by ClockSlack, one day: a time 23 hours
        // from now is taken, one 25 hours from now is refused.
        if (when < Bounds.EarliestResult || when > DateTime.UtcNow + Bounds.ClockSlack) return Error(400, "unlockedUtc is not a time an achievement could be unlocked");
        // A false from the store is answered as the cap on achievements having been reached.
        return await store.UnlockAchievementAsync(playerId, achievementId, when.Ticks, ct)
            ? Results.NoContent()
            : Error(409, $"a player holds at most {Bounds.MaxAchievements} achievements");
    }

    private static async Task<IResult> ReadAchievements(string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        var list = await store.AchievementsAsync(playerId, ct);
        // Ticks carry no time zone, so the Utc kind is set again here; it makes the JSON time end
        // in Z.
        return Results.Json(new AchievementsAnswer<AchievementAnswer>(list.Select(a => new AchievementAnswer(a.achievementId, new DateTime(a.unlockedTicks, DateTimeKind.Utc))).ToList()));
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Feedback from player {PlayerId} could not be relayed: {Reason}")]
    private static partial void RelayFailed(ILogger logger, string playerId, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Feedback from player {PlayerId} relayed")]
    private static partial void Relayed(ILogger logger, string playerId);

    private static async Task<IResult> RelayFeedback(HttpContext http, IServerStore store, FeedbackRelay relay, ServerLimits limits, TimeProvider clock,
        ILoggerFactory logs, CancellationToken ct)
    {
        var player = BearerAuthentication.PlayerOf(http);
        // Asked before the body is read, so a server without a relay answers at once and no slot
        // is used.
        if (!relay.isSetUp) return Error(503, "feedback is not set up on this server");
        var (body, bad) = await ReadBody<FeedbackBody>(http.Request, ct);
        if (bad != null) return bad;
        // Null becomes empty and outer white space goes before any check, so a message of blanks
        // alone has length 0 and is refused below.
        var from = body!.from?.Trim() ?? "";
        var message = body.message?.Trim() ?? "";
        // The sender must be a single line; only the message may hold line breaks and tabs.
        if (!TextRule.IsClean(from) || !TextRule.IsClean(message, lineBreaks: true)) return Error(400, TextRule.Refusal);
        if (!FeedbackRelay.IsAddress(from)) return Error(400, "from is not an e-mail address");
        if (message.Length is 0 or > MaxFeedbackChars) return Error(400, $"the message is 1 to {MaxFeedbackChars} characters");

        var address = AddressLimits.KeyOf(http.Connection.RemoteIpAddress);
        // The slot is taken before the mail is sent, so messages still on their way already count
        // towards the player's and the address's limits. The returned value at is kept to name
        // this slot if it has to be given back.
        var (slot, at) = await FeedbackRelay.TakeSlotAsync(store, player, address, clock.GetUtcNow().UtcTicks, relay.settings.PerPlayerPerHour,
            limits.FeedbackPerAddressPerHour, ct);
        if (slot != FeedbackSlot.Taken)
        {
            // Gives the full window in whole seconds, not the time left until a slot comes free.
            http.Response.Headers.RetryAfter = ((long)FeedbackRelay.Window.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            return Error(429, slot == FeedbackSlot.PlayerFull
                ? $"at most {relay.settings.PerPlayerPerHour.ToString(CultureInfo.InvariantCulture)} feedback messages an hour; try again later"
                : $"at most {limits.FeedbackPerAddressPerHour.ToString(CultureInfo.InvariantCulture)} feedback messages an hour from one address; try again later");
        }
        var log = logs.CreateLogger("Quorvel.Server.Feedback");
        try
        {
            await relay.SendAsync(from, message, ct);
        }
        catch (FeedbackRelayException e)
        {
            // A message that was not relayed should not use up the hour's allowance. The request's
            // own token is not passed, since a client that has hung up would otherwise cancel the
            // return.
            await store.ReturnFeedbackSlotAsync(player, at, CancellationToken.None);
            // The relay's reason goes to the log only; the client gets a general text.
            RelayFailed(log, player, e.Message);
            return Error(502, "the mail server did not take the message; try again later");
        }
        Relayed(log, player);
        return Results.StatusCode(StatusCodes.Status202Accepted);
    }

    private static async Task<IResult> PostAnalytics(HttpContext http, IServerStore store, AddressLimits perAddress, CancellationToken ct)
    {
        var player = BearerAuthentication.PlayerOf(http);
        var (body, bad) = await ReadBody<AnalyticsBody>(http.Request, ct);
        if (bad != null) return bad;
        var events = body!.events;
        if (events == null || events.Count is 0 or > MaxEventsPerBatch) return Error(400, $"a batch is 1 to {MaxEventsPerBatch} events");
        // Filled as events pass and stored only after the loop, so one bad event refuses the batch
        // and leaves nothing of it behind.
        var stored = new List<StoredEvent>(events.Count);
        foreach (var e in events)
        {
            // Missing texts become empty, which the checks below can read without a null test;
            // only the name, texts[0], must not be empty.
            string[] texts = [e.name ?? "", e.session ?? "", e.version ?? ""];
            if (texts[0].Length == 0 || texts.Any(t => t.Length > Bounds.MaxTextLength))
                return Error(400, $"an event has a name, and its name, session and version are at most {Bounds.MaxTextLength} characters");
            if (e.time.Kind == DateTimeKind.Unspecified) return Error(400, "an event's time needs its time zone (UTC, ending in Z)");
            var fields = e.fields ?? [];
            // Has to precede the next check, which reads each value's Length and would throw on a
            // null.
            if (fields.Values.Any(v => v == null)) return Error(400, "an event's field values are texts");
            if (fields.Count > MaxEventFields || fields.Any(f => f.Key.Length > Bounds.MaxTextLength || f.Value.Length > Bounds.MaxTextLength))
                return Error(400, $"an event has at most {MaxEventFields} fields of at most {Bounds.MaxTextLength} characters");
            if (!texts.All(t => TextRule.IsClean(t)) || !fields.All(f => TextRule.IsClean(f.Key) && TextRule.IsClean(f.Value)))
                return Error(400, TextRule.Refusal);
            // An event without fields is stored with an empty JSON object, "{}", not a null.
            stored.Add(new StoredEvent(e.time.ToUniversalTime().Ticks, texts[0], texts[1], texts[2], JsonSerializer.Serialize(fields)));
        }
        // Counted by the event, after the batch is known to be good: a refused batch costs nothing.
        if (perAddress.Take(AddressBudget.AnalyticsEvents, http, stored.Count) is { } tooMany) return tooMany;
        await store.AddAnalyticsAsync(player, stored, ct);
        return Results.StatusCode(StatusCodes.Status202Accepted);
    }
}
