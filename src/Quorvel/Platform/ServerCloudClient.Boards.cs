/*
 * Carries the shared boards, name claims and the user record between the game and the server over
 * HTTP. A call checks its arguments first, then gets a token, sends the request, turns the status
 * codes that are answers in themselves into result values and hands the rest to Expect. What the
 * server sends back is checked again against the game's own rules before a caller sees it. Player
 * ids are translated on the way: paths name a player by the server's id, while the rows of a page
 * go back through GameIds.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Quorvel.Rules;
using Quorvel.Rules.Wire;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Platform;

// The boards, the name claims and the user record read, over the server's endpoints.
public sealed partial class ServerCloudClient
{

    /// <summary>
    /// Escaping keeps the board's name a single path segment; the callers here have already run
    /// RequireBoard on it.
    /// </summary>
    private static string BoardPath(string board) => "v1/boards/" + Uri.EscapeDataString(board);

    /// <summary>
    /// Stops an unknown board as the caller's mistake, before a token is fetched or anything is
    /// sent.
    /// </summary>
    private static void RequireBoard(string board)
    {
        if (!BoardLimits.IsBoard(board)) throw new ArgumentException($"there is no board \"{board}\"", nameof(board));
    }

    /// <summary>
    /// Gives Kept with the value the board now holds, Refused for a 400 and NoName for a 409; a
    /// caller must look at which one it got, since neither refusal throws.
    /// </summary>
    public async Task<BoardPost> PostToBoardAsync(string userId, string board, long value)
    {
        RequireUser(userId);
        RequireBoard(board);
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        // An HttpRequestMessage can be sent only once, so Send takes a function that builds one
        // rather than the message itself.
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, BoardPath(board) + "/players/" + Uri.EscapeDataString(id))
        {
            Content = JsonContent.Create(new PostBody(value), options: Json),
        }, token).ConfigureAwait(false);
        switch (answer.StatusCode)
        {
            case HttpStatusCode.BadRequest:
                return BoardPost.Refused((await Refusal(answer, $"keep {value} on the board {board}").ConfigureAwait(false)).Message);
            case HttpStatusCode.Conflict:
                return BoardPost.NoName((await Refusal(answer, "post for a player without a name").ConfigureAwait(false)).Message);
        }
        await Expect(answer, $"post to the board {board}").ConfigureAwait(false);
        // Posting 120 where the board holds 300 gives Kept(300). An answer of 100 would be below
        // what was posted, so it fails, as does a value outside the board's limits.
        var kept = (await ReadAnswer<PostAnswer>(answer, $"post to the board {board}").ConfigureAwait(false)).value;
        // The board keeps the higher value, so what it holds is at least what was posted.
        if (kept < value || !BoardLimits.Game.Allows(board, kept))
            throw new CloudUnavailableException($"the game server's answer to a post on the board {board} holds a value no run gives");
        return BoardPost.Kept(kept);
    }

    /// <summary>
    /// Reads the entries after the cursor, or from the start when it is null. A limit outside 0 to
    /// MaxPage is moved to the nearer end, so -5 gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<BoardEntry>> ReadBoardPageAsync(string board, BoardCursor? after, int limit)
    {
        RequireBoard(board);
        limit = Math.Clamp(limit, 0, BoardLimits.MaxPage);
        // The token comes before the check for zero, so a call with limit 0 can still fail here
        // although it asks the board nothing.
        var (_, token) = await AnyToken(null).ConfigureAwait(false);
        if (limit == 0) return [];
        var query = "?limit=" + limit.ToString(CultureInfo.InvariantCulture);
        if (after is { } a)
        {
            // A cursor names a player by the game's id where this folder signed that player in.
            var afterPlayer = a.userId is { } game ? _tokens.Read().ServerIdOf(game) ?? game : "";
            // Value and player go together, as several players can hold the same value. For a
            // cursor at 500 whose player g1 is s9 on the server, this adds afterValue=500 and
            // afterPlayer=s9; a cursor without a player sends an empty afterPlayer.
            query += "&afterValue=" + a.value.ToString(CultureInfo.InvariantCulture) + "&afterPlayer=" + Uri.EscapeDataString(afterPlayer);
        }
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, BoardPath(board) + query), token).ConfigureAwait(false);
        await Expect(answer, $"read the board {board}").ConfigureAwait(false);
        // Rows are first taken as raw JSON, so one of the wrong shape does not fail the whole
        // page; what Items could not read is passed on to the page check.
        var (entries, unreadable) = Items<EntryAnswer>((await ReadAnswer<PageAnswer<JsonElement>>(answer, $"read the board {board}").ConfigureAwait(false)).entries);
        var page = CloudAnswers.Page(board, entries.Select(e => (e.userId, e.userName, e.value, e.rank)), limit, BoardLimits.Game,
            From($"read the board {board}"), unreadable);
        // Ids are translated only after the page check, which therefore sees them as the server
        // sent them.
        var gameIds = GameIds();
        return page.Select(e => e with { userId = gameIds(e.userId) }).ToList();
    }

    public async Task<BoardEntry?> ReadOwnEntryAsync(string board, string userId)
    {
        RequireUser(userId);
        RequireBoard(board);
        // AnyToken may know no server id for this player; the path and the check of the answer
        // then both use the game's id.
        var (id, token) = await AnyToken(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, BoardPath(board) + "/players/" + Uri.EscapeDataString(id ?? userId)), token)
            .ConfigureAwait(false);
        if (answer.StatusCode == HttpStatusCode.NotFound) return null;
        await Expect(answer, $"read the entry on the board {board}").ConfigureAwait(false);
        var e = await ReadAnswer<OwnEntryAnswer>(answer, $"read the entry on the board {board}").ConfigureAwait(false);
        var what = From($"read the entry on the board {board}");
        if (e.userId != (id ?? userId))
        {
            Engine.Log.Warning($"{what} is another player's entry; it was left out.");
            return null;
        }
        // From here the entry goes by the caller's userId, not the server's id that was compared
        // above.
        return CloudAnswers.Own(board, userId, e.userName, e.value, e.rank, BoardLimits.Game, what);
    }

    /// <summary>
    /// Drops the time of the next allowed rename; callers that show it need
    /// ClaimUserNameWithReasonAsync.
    /// </summary>
    public async Task<NameClaim> ClaimUserNameAsync(string userId, string userName) =>
        (await ClaimUserNameWithReasonAsync(userId, userName).ConfigureAwait(false)).claim;

    public async Task<NameClaimAnswer> ClaimUserNameWithReasonAsync(string userId, string userName)
    {
        RequireUser(userId);
        // A name that breaks the rule is answered without a request. What is sent later is the
        // checked form in name, not userName as typed.
        var broken = UserNameRule.Check(userName, out var name);
        if (broken != NameRuleBreak.None) return new(broken == NameRuleBreak.Offensive ? NameClaim.Offensive : NameClaim.Refused);
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, PlayerPath(id) + "/name")
        {
            Content = JsonContent.Create(new NameBody(name), options: Json),
        }, token).ConfigureAwait(false);
        switch (answer.StatusCode)
        {
            case HttpStatusCode.Conflict:
                // A 409 has several causes, told apart by the code in its body; a body that cannot
                // be read gives a null code and so counts as Taken.
                var (code, next) = await NameRefusalOf(answer).ConfigureAwait(false);
                return code switch
                {
                    NameRefusal.TooSoon => new(NameClaim.TooSoon, next),
                    NameRefusal.TakenBack => new(NameClaim.TakenBack),
                    // An older server said only 409.
                    _ => new(NameClaim.Taken),
                };
            case HttpStatusCode.BadRequest:
                return new((await NameRefusalOf(answer).ConfigureAwait(false)).code == NameRefusal.Offensive ? NameClaim.Offensive : NameClaim.Refused);
        }
        await Expect(answer, "claim the name").ConfigureAwait(false);
        return new(NameClaim.Claimed);
    }

    /// <summary>A name refusal's code and, for a rename too soon, the time it names when that is a time within a year from now.</summary>
    private static async Task<(string? code, DateTime? next)> NameRefusalOf(HttpResponseMessage answer)
    {
        try
        {
            var body = JsonNode.Parse(await ReadBody(answer, MaxRefusalBytes, "claim the name").ConfigureAwait(false)) as JsonObject;
            var code = body?["code"] is { } c && c.GetValueKind() == JsonValueKind.String ? c.GetValue<string>() : null;
            DateTime? next = null;
            // A time without an offset is read as UTC. One 20 hours ago still passes, one 30 hours
            // ago or 400 days ahead leaves next null, and the code is returned either way.
            if (body?["nextRenameAt"] is { } n && n.GetValueKind() == JsonValueKind.String
                && DateTime.TryParse(n.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
                && at > DateTime.UtcNow - TimeSpan.FromDays(1) && at < DateTime.UtcNow + TimeSpan.FromDays(366))
                next = at;
            return (code, next);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or CloudUnavailableException)
        {
            // The status has already said that the name was refused, so an unreadable body costs
            // only the details and must not fail the claim.
            return (null, null);
        }
    }

    /// <summary>
    /// Null when the server answers 404, which is no failure; other statuses go to Expect.
    /// </summary>
    public async Task<UserRecord?> ReadUserRecordAsync(string userId)
    {
        RequireUser(userId);
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, PlayerPath(id) + "/record"), token).ConfigureAwait(false);
        if (answer.StatusCode == HttpStatusCode.NotFound) return null;
        await Expect(answer, "read the user record").ConfigureAwait(false);
        var r = await ReadAnswer<RecordAnswer>(answer, "read the user record").ConfigureAwait(false);
        return CloudAnswers.Record(r.name, r.surname, r.email, r.userName, From("read the user record"));
    }
}
