/*
 * Sends the server text, JSON and queries at and beyond its limits, and checks both the answer and
 * what was stored. The abstract class holds the tests; the two sealed classes at the end run them
 * all on SQLite and on PostgreSQL by choosing the server to start. Requests go through Send with a
 * token from SignIn, while Rig.store is used directly to fill in many rows quickly and to see that
 * a refused request left nothing. Expected lists are built from the same numbers as the stored
 * rows, so order and page limits are compared exactly.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Quorvel.Server;
using Quorvel.Rules;

namespace Quorvel.Tests.Server;

/// <summary>
/// What the server takes as text and as JSON, and how much one read gives, on each database: control characters and
/// keys given twice are refused alike on both, and no read returns more than a bounded page.
/// </summary>
public abstract class ServerInputTests : ServerHttpTests
{
    public enum Field { RecordName, RecordEmail, EventName, EventSession, EventVersion, EventFieldKey, EventFieldValue }

    /// <summary>
    /// Puts the text into the one chosen field and plain values into the others, so a refusal can
    /// be due only to that field. The text goes into the JSON unescaped and must already be valid
    /// inside a JSON string.
    /// </summary>
    private static string Body(Field field, string text)
    {
        string Q(Field f, string plain) => f == field ? text : plain;
        return field switch
        {
            Field.RecordName or Field.RecordEmail =>
                $$"""{"name":"{{Q(Field.RecordName, "Ann")}}","surname":"","email":"{{Q(Field.RecordEmail, "ann@example.org")}}","userName":""}""",
            _ => $$$"""{"events":[{"time":"2026-12-24T10:00:00Z","name":"{{{Q(Field.EventName, "app_open")}}}","session":"{{{Q(Field.EventSession, "s1")}}}","version":"{{{Q(Field.EventVersion, "1.0")}}}","fields":{"{{{Q(Field.EventFieldKey, "mode")}}}":"{{{Q(Field.EventFieldValue, "easy")}}}"}}]}""",
        };
    }

    /// <summary>
    /// Has to split the fields as Body does, or a record would be sent to the analytics endpoint.
    /// </summary>
    private async Task<(HttpStatusCode status, JsonObject? body)> Write(string player, string token, Field field, string text) =>
        field is Field.RecordName or Field.RecordEmail
            ? await Send(HttpMethod.Put, $"v1/players/{player}/record", token, Body(field, text))
            : await Send(HttpMethod.Post, "v1/analytics", token, Body(field, text));

    /// <summary>
    /// The doubled backslash sends a JSON escape, not the character itself. A raw control character
    /// would make the body invalid JSON and be refused for that reason; here the JSON is valid and
    /// only the decoded text is bad. The cases cover the codes below 0x20, 0x7f, and 0x85 and 0x9b
    /// from the upper range.
    /// </summary>
    [SkippableTheory]
    [InlineData(Field.RecordName, "\\u0000")]
    [InlineData(Field.RecordName, "\\n")]
    [InlineData(Field.RecordName, "\\t")]
    [InlineData(Field.RecordEmail, "\\u001b[31m")]
    [InlineData(Field.RecordEmail, "\\u007f")]
    [InlineData(Field.EventName, "\\u0000")]
    [InlineData(Field.EventName, "\\r")]
    [InlineData(Field.EventSession, "\\u0085")]
    [InlineData(Field.EventVersion, "\\u0007")]
    [InlineData(Field.EventFieldKey, "\\u0000")]
    [InlineData(Field.EventFieldValue, "\\u0000")]
    [InlineData(Field.EventFieldValue, "\\u009b")]
    public async Task A_control_character_in_any_stored_text_is_400_and_keeps_nothing(Field field, string escaped)
    {
        var (player, token) = await SignIn();
        // The character stands between two letters, so trimming the text could not remove it.
        var (status, body) = await Write(player, token, field, "a" + escaped + "b");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(string.IsNullOrEmpty(Reason(body)));
        Assert.Null(await Rig.store.UserRecordAsync(player, default));
        Assert.Empty(await Rig.store.AnalyticsAsync(player, default));

        // The same fields with plain text, accents and a pair of surrogates (an emoji) are kept as sent.
        Assert.True((await Write(player, token, field, "Zoë \\ud83d\\ude00")).status is HttpStatusCode.NoContent or HttpStatusCode.Accepted);
    }

    /// <summary>
    /// Equal values count as duplicates too, as with day and words, and so does a key repeated
    /// inside the nested fields object. Only the path is formatted, so {0} becomes the player's id
    /// and the braces in the body are left alone.
    /// </summary>
    [SkippableTheory]
    [InlineData("PUT", "v1/players/{0}/results/1", """{"totalWordsEntered":5,"totalScore":500,"totalScore":3000,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00Z"}""")]
    [InlineData("PUT", "v1/players/{0}/record", """{"name":"","surname":"","email":"","userName":"Ann","userName":"Bob"}""")]
    [InlineData("POST", "v1/players/{0}/runs", """{"day":null,"day":null}""")]
    [InlineData("PUT", "v1/players/{0}/statistics/1", """{"localDay":"2026-12-24","score":500,"words":5,"words":5,"wordsByLength":[1,1,1,1,1,0,0]}""")]
    [InlineData("POST", "v1/analytics", """{"events":[{"time":"2026-12-24T10:00:00Z","name":"a","session":"s","version":"1","fields":{"mode":"easy","mode":"hard"}}]}""")]
    [InlineData("POST", "v1/sessions", """{"playerId":"a","playerId":"b"}""")]
    public async Task A_body_with_a_key_given_twice_is_400_and_keeps_nothing(string method, string path, string body)
    {
        var (player, token) = await SignIn();
        // A valid write first shows that the player and token are good. It creates no user record,
        // so the null expected below still holds.
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Put, $"v1/players/{player}/name", token, """{"userName":"Alice"}""")).status);
        var (status, answer) = await Send(new HttpMethod(method), string.Format(CultureInfo.InvariantCulture, path, player), token, body);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(string.IsNullOrEmpty(Reason(answer)));
        // All five places are checked in each case, whichever endpoint was called.
        Assert.Equal(0, await Rig.store.CountRunsAsync(player, default));
        Assert.Null(await Rig.store.UserRecordAsync(player, default));
        Assert.Null(await Rig.store.OwnEntryAsync("Score", player, default));
        Assert.Equal(0, (await Rig.store.StatisticsAsync(player, default)).runs);
        Assert.Empty(await Rig.store.AnalyticsAsync(player, default));
    }

    private static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// DateTime equality compares ticks and ignores the kind, so the times are brought to UTC
    /// before they are compared with those built from T0.
    /// </summary>
    private static List<(long id, DateTime when)> Ids(JsonObject page) =>
        page["results"]!.AsArray().Select(r => (r!["id"]!.GetValue<long>(), r["updateDate"]!.GetValue<DateTime>().ToUniversalTime())).ToList();

    [SkippableFact]
    public async Task Results_are_read_by_their_player_only()
    {
        var (owner, ownerToken) = await SignIn();
        var (_, otherToken) = await SignIn();
        await Rig.store.PutRunAsync(owner, new StoredRun(1, 5, 500, 7, T0.Ticks), default);
        // Both forms of the query must be guarded. The owner's read of the same query, with its
        // one result, shows that the 403 came from the token and not from the query.
        foreach (var query in new[] { "limit=7", "since=2000-01-01T00:00:00Z" })
        {
            var (status, body) = await Send(HttpMethod.Get, $"v1/players/{owner}/results?{query}", otherToken);
            Assert.Equal(HttpStatusCode.Forbidden, status);
            Assert.False(string.IsNullOrEmpty(Reason(body)));
            Assert.Single(Ids((await Send(HttpMethod.Get, $"v1/players/{owner}/results?{query}", ownerToken)).body!));
        }
    }

    [SkippableFact]
    public async Task A_since_read_gives_at_most_a_thousand_newest_first_and_the_rest_page_by_page_through_ties_of_time()
    {
        var (player, token) = await SignIn();
        // Three results share each time, so pages end inside a tie; ids run against time so neither alone orders them.
        const int total = Bounds.MaxReadLimit + 20;
        for (var i = 0; i < total; i++)
            await Rig.store.PutRunAsync(player, new StoredRun(total - i, 1, 100, 4, T0.AddMinutes(i / 3).Ticks), default);
        // Newest first, and within one time the higher id first. The list starts 3, 2, 1, then 6,
        // 5, 4, then 9, 8, 7. A page of 7 therefore ends at 9, inside a tie, and the next must go
        // on with 8; a cursor holding only the time would lose or repeat results there.
        var expected = Enumerable.Range(0, total).Select(i => (id: (long)(total - i), when: T0.AddMinutes(i / 3)))
            .OrderByDescending(r => r.when).ThenByDescending(r => r.id).ToList();

        var (status, first) = await Send(HttpMethod.Get, $"v1/players/{player}/results?since=2000-01-01T00:00:00Z", token);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(expected.Take(Bounds.MaxReadLimit), Ids(first!));

        // Small pages from the top, each after the next of the one before, give every result once in order.
        var seen = new List<(long, DateTime)>();
        var query = "limit=7";
        for (var pages = 0; ; pages++)
        {
            // Ends the loop with a failure if the cursor stops moving forward.
            Assert.InRange(pages, 0, total);
            var page = (await Send(HttpMethod.Get, $"v1/players/{player}/results?{query}", token)).body!;
            seen.AddRange(Ids(page));
            if (page["next"] is not JsonObject next) break;
            // The "O" format keeps the time to the tick, so the cursor names the exact row.
            // Escaping protects the characters in it that have a meaning in a URL, and both halves
            // go together because either alone is refused.
            query = "limit=7&before=" + Uri.EscapeDataString(next["before"]!.GetValue<DateTime>().ToUniversalTime().ToString("O", CultureInfo.InvariantCulture))
                + "&beforeId=" + next["beforeId"]!.GetValue<long>().ToString(CultureInfo.InvariantCulture);
        }
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// In order: a limit one above the bound, without and with since; a cursor lacking its id, then
    /// its time; a time that can't be read; a negative id.
    /// </summary>
    [SkippableTheory]
    [InlineData("limit=1001")]
    [InlineData("since=2000-01-01T00:00:00Z&limit=1001")]
    [InlineData("limit=5&before=2026-03-01T12:00:00Z")]
    [InlineData("limit=5&beforeId=3")]
    [InlineData("limit=5&before=soon&beforeId=3")]
    [InlineData("limit=5&before=2026-03-01T12:00:00Z&beforeId=-3")]
    public async Task A_result_read_past_the_bound_or_with_half_a_cursor_is_400(string query)
    {
        var (player, token) = await SignIn();
        var (status, body) = await Send(HttpMethod.Get, $"v1/players/{player}/results?{query}", token);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(string.IsNullOrEmpty(Reason(body)));
    }

    [SkippableFact]
    public async Task A_player_holds_at_most_two_hundred_achievements_and_reads_them_all()
    {
        var (player, token) = await SignIn();
        for (var i = 0; i < Bounds.MaxAchievements; i++)
            Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Put, $"v1/players/{player}/achievements/a{i}", token, """{"unlockedUtc":"2026-12-24T10:00:00Z"}""")).status);
        // The bound is on different ids: a new one is refused with 409 when the player is full,
        // while a7 below replaces nothing but its own entry and passes.
        var (status, body) = await Send(HttpMethod.Put, $"v1/players/{player}/achievements/one_more", token, """{"unlockedUtc":"2026-12-24T10:00:00Z"}""");
        Assert.Equal(HttpStatusCode.Conflict, status);
        Assert.False(string.IsNullOrEmpty(Reason(body)));
        // One already held may be sent again.
        Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Put, $"v1/players/{player}/achievements/a7", token, """{"unlockedUtc":"2026-12-25T10:00:00Z"}""")).status);
        var read = (await Send(HttpMethod.Get, $"v1/players/{player}/achievements", token)).body!;
        Assert.Equal(Bounds.MaxAchievements, read["achievements"]!.AsArray().Count);
    }

    [SkippableFact]
    public async Task Statistics_give_the_latest_thousand_days_and_the_best_streak_over_them_all()
    {
        var (player, token) = await SignIn();
        var day0 = new DateOnly(2020, 1, 1);
        string Day(int n) => day0.AddDays(n).ToString(DayKey.Format, CultureInfo.InvariantCulture);
        // A streak of 1,010 days, a gap, then 3 more: more days than one answer gives.
        var days = Enumerable.Range(0, 1010).Concat(Enumerable.Range(1015, 3)).ToList();
        // The run number i has no gap where the day number n jumps from 1009 to 1015, so the
        // streak has to come from the days.
        foreach (var (n, i) in days.Select((n, i) => (n, i)))
            await Rig.store.PutRunStatisticsAsync(player, new StoredRunStatistics(i, Day(n), 60, 1, [1, 0, 0, 0, 0, 0, 0]), default);

        var s = (await Send(HttpMethod.Get, $"v1/players/{player}/statistics", token)).body!;
        var listed = s["daysPlayed"]!.AsArray().Select(d => d!.GetValue<string>()).ToList();
        // There are 1,013 days, so with a bound of 1,000 the first 13 are left out. The listed
        // days hold only 997 of the long streak, yet the best streak must still be 1,010: it can't
        // be worked out from the list alone.
        Assert.Equal(days.Skip(days.Count - Bounds.MaxReadLimit).Select(Day), listed);
        Assert.Equal(1010, s["bestStreak"]!.GetValue<long>());
        Assert.Equal(days.Count, s["runs"]!.GetValue<long>());
    }

    [SkippableFact]
    public async Task A_tools_read_of_usage_events_gives_a_thousand_at_most_and_pages_on_after_the_last()
    {
        var (player, _) = await SignIn();
        // The events all have the same time, so only their ids can order them and mark where the
        // next page begins. The second page holds the remaining 5.
        var events = Enumerable.Range(0, Bounds.MaxReadLimit + 5).Select(i => new StoredEvent(T0.Ticks, "e" + i, "s", "1", "{}")).ToList();
        await Rig.store.AddAnalyticsAsync(player, events, default);
        var first = await Rig.store.AnalyticsAsync(player, default);
        Assert.Equal(events.Take(Bounds.MaxReadLimit).Select(e => e.name), first.Select(e => e.name));
        var rest = await Rig.store.AnalyticsPageAsync(player, first[^1].id, Bounds.MaxReadLimit, default);
        Assert.Equal(events.Skip(Bounds.MaxReadLimit).Select(e => e.name), rest.Select(e => e.name));
    }
}

public sealed class SqliteServerInputTests : ServerInputTests
{
    private protected override Task<ServerRig> StartServer() => ServerRig.Sqlite(Path.Combine(folder, "server"));
}

public sealed class PostgresServerInputTests : ServerInputTests
{
    /// <summary>
    /// Null when a PostgreSQL database is set up for the tests; otherwise the text that says why
    /// these are skipped.
    /// </summary>
    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override Task<ServerRig> StartServer() => ServerRig.Postgres();
}
