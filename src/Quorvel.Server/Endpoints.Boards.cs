using System.Globalization;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Server;


// The name claims, the user record read, and the boards.
public static partial class Endpoints
{
    private static void MapBoards(RouteGroupBuilder v1, RouteGroupBuilder own)
    {
        own.MapPut("/name", ClaimName);
        own.MapGet("/record", ReadRecord);
        v1.MapPut("/boards/{board}/players/{playerId}", PostToBoard).RequireAuthorization(BearerAuthentication.OwnerPolicy);
        // Any player reads any board, and any player's place on it.
        v1.MapGet("/boards/{board}", ReadPage);
        v1.MapGet("/boards/{board}/players/{playerId}", ReadOwnEntry);
    }

    /// <summary>
    /// An unknown name and a daily board with an impossible date, such as "Daily-2024-02-30", both
    /// end here, because MaxValue gives null for either.
    /// </summary>
    private static IResult NoBoard(string board) => Error(404, $"there is no board \"{board}\"");

    private static async Task<IResult> ClaimName(string playerId, HttpContext http, IServerStore store, AddressLimits perAddress, CancellationToken ct)
    {
        var (body, error) = await ReadBody<NameBody>(http.Request, ct);
        if (error != null) return error;
        // Every try counts, taken or not: trying names is what a squatter does.
        if (perAddress.Take(AddressBudget.NameClaims, http) is { } tooMany) return tooMany;
        var broken = UserNameRule.Check(body!.userName, out var name);
        if (broken != NameRuleBreak.None) return Error(400, NameRuleReasons.Of(broken));
        if (!await store.ClaimNameAsync(playerId, name, ct)) return Error(409, "that name is taken");
        // Runs verified while the player had no name reach the boards now.
        await store.PostVerifiedRunsAsync(playerId, ct);
        return Results.Json(new NameAnswer("Claimed", name));
    }

    private static async Task<IResult> ReadRecord(string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        return await store.UserRecordAsync(playerId, ct) is { } r
            ? Results.Json(new RecordAnswer(r.name, r.surname, r.email, r.userName))
            : Error(404, "this player has no user record");
    }

    public const string DirectPostReason = "boards take no posts: only runs the server dealt and scored reach a shared board (PUT /v1/players/{id}/runs/{runId})";

    // A client's own value no longer reaches a board; the route stays so an older game learns why.
    private static IResult PostToBoard(string board, string playerId) =>
        BoardLimits.IsBoard(board) ? Error(StatusCodes.Status410Gone, DirectPostReason) : NoBoard(board);

    private static async Task<IResult> ReadPage(string board, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (BoardLimits.Game.MaxValue(board) == null) return NoBoard(board);
        var query = http.Request.Query;
        if (!int.TryParse(query["limit"], NumberStyles.None, CultureInfo.InvariantCulture, out var limit) || limit < 1 || limit > BoardLimits.MaxPage)
            return Error(400, $"limit is 1 to {BoardLimits.MaxPage}");
        var hasValue = query.ContainsKey("afterValue");
        var hasReached = query.ContainsKey("afterReached");
        var hasPlayer = query.ContainsKey("afterPlayer");
        if (hasValue != (hasReached || hasPlayer) || (hasReached && hasPlayer))
            return Error(400, "give afterValue with afterReached (the next of the page before), or with afterPlayer, or none of them");
        BoardPosition? after = null;
        if (hasValue)
        {
            if (!long.TryParse(query["afterValue"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                return Error(400, "afterValue is a whole number");
            if (hasReached)
            {
                if (!long.TryParse(query["afterReached"], NumberStyles.None, CultureInfo.InvariantCulture, out var reached))
                    return Error(400, "afterReached is a whole number, as the next of the page before gives it");
                after = new BoardPosition(v, reached);
            }
            else
            {
                // An older game's cursor names the last entry it saw. While that entry still holds the value, the page goes
                // on right after it; once it has moved, after the value's start, so no entry that stayed is skipped.
                var afterPlayer = query["afterPlayer"].ToString();
                if (!PlayerIdPattern().IsMatch(afterPlayer)) return Error(400, "afterPlayer is a player id");
                after = await store.PositionOfAsync(board, afterPlayer, v, ct) ?? new BoardPosition(v, -1);
            }
        }
        var page = await store.BoardPageAsync(board, after, limit, ct);
        var next = page.Count > 0 && page.Count == limit ? new BoardCursorAnswer(page[^1].value, page[^1].reached) : null;
        return Results.Json(new PageAnswer<EntryAnswer>(page.Select(e => new EntryAnswer(e.playerId, e.userName, e.value)).ToList(), next));
    }

    private static async Task<IResult> ReadOwnEntry(string board, string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (BoardLimits.Game.MaxValue(board) == null) return NoBoard(board);
        if (!PlayerIdPattern().IsMatch(playerId)) return Error(400, "a player id is 1 to 64 letters, digits, '-' or '_'");
        return await store.OwnEntryAsync(board, playerId, ct) is { } e
            ? Results.Json(new OwnEntryAnswer(e.playerId, e.userName, e.value, e.rank))
            : Error(404, "this player has no entry on this board");
    }
}
