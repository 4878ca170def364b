using System.Globalization;
using Quorvel.Rules;

namespace Quorvel.Server;

public sealed record NameBody(string? userName);
public sealed record NameAnswer(string claim, string userName);
public sealed record RecordAnswer(string name, string surname, string email, string userName);
public sealed record PostBody(long? value);
public sealed record PostAnswer(long value);
public sealed record EntryAnswer(string userId, string userName, long value);
public sealed record PageAnswer(IReadOnlyList<EntryAnswer> entries);
public sealed record OwnEntryAnswer(string userId, string userName, long value, long rank);

// The name claims, the user record read, and the boards.
public static partial class Endpoints
{
    private static void MapBoards(RouteGroupBuilder v1)
    {
        v1.MapPut("/players/{playerId}/name", ClaimName);
        v1.MapGet("/players/{playerId}/record", ReadRecord);
        v1.MapPut("/boards/{board}/players/{playerId}", PostToBoard);
        v1.MapGet("/boards/{board}", ReadPage);
        v1.MapGet("/boards/{board}/players/{playerId}", ReadOwnEntry);
    }

    private static IResult NoBoard(string board) => Error(404, $"there is no board \"{board}\"");

    private static async Task<IResult> ClaimName(string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (await OwnerOnly(http, store, playerId, ct) is { } refused) return refused;
        var (body, error) = await ReadBody<NameBody>(http.Request, ct);
        if (error != null) return error;
        var broken = UserNameRule.Check(body!.userName, out var name);
        if (broken != NameRuleBreak.None) return Error(400, NameRuleReasons.Of(broken));
        return await store.ClaimNameAsync(playerId, name, ct)
            ? Results.Json(new NameAnswer("Claimed", name))
            : Error(409, "that name is taken");
    }

    private static async Task<IResult> ReadRecord(string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (await OwnerOnly(http, store, playerId, ct) is { } refused) return refused;
        return await store.UserRecordAsync(playerId, ct) is { } r
            ? Results.Json(new RecordAnswer(r.name, r.surname, r.email, r.userName))
            : Error(404, "this player has no user record");
    }

    private static async Task<IResult> PostToBoard(string board, string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (await OwnerOnly(http, store, playerId, ct) is { } refused) return refused;
        if (BoardLimits.Game.MaxValue(board) is not { } max) return NoBoard(board);
        var (body, error) = await ReadBody<PostBody>(http.Request, ct);
        if (error != null) return error;
        if (body!.value is not { } value || value < 0 || value > max) return Error(400, $"a value on the board {board} is a whole number from 0 to {max}");
        return await store.PostToBoardAsync(board, playerId, value, ct) is { } kept
            ? Results.Json(new PostAnswer(kept))
            : Error(409, "claim a name first");
    }

    private static async Task<IResult> ReadPage(string board, HttpContext http, IServerStore store, CancellationToken ct)
    {
        var (_, denied) = await Authenticate(http, store, ct);
        if (denied != null) return denied;
        if (BoardLimits.Game.MaxValue(board) == null) return NoBoard(board);
        var query = http.Request.Query;
        if (!int.TryParse(query["limit"], NumberStyles.None, CultureInfo.InvariantCulture, out var limit) || limit < 1 || limit > BoardLimits.MaxPage)
            return Error(400, $"limit is 1 to {BoardLimits.MaxPage}");
        var hasValue = query.ContainsKey("afterValue");
        var hasPlayer = query.ContainsKey("afterPlayer");
        if (hasValue != hasPlayer) return Error(400, "give both afterValue and afterPlayer, or neither");
        long? afterValue = null;
        string? afterPlayer = null;
        if (hasValue)
        {
            if (!long.TryParse(query["afterValue"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                return Error(400, "afterValue is a whole number");
            afterPlayer = query["afterPlayer"].ToString();
            if (!PlayerIdPattern().IsMatch(afterPlayer)) return Error(400, "afterPlayer is a player id");
            afterValue = v;
        }
        var page = await store.BoardPageAsync(board, afterValue, afterPlayer, limit, ct);
        return Results.Json(new PageAnswer(page.Select(e => new EntryAnswer(e.playerId, e.userName, e.value)).ToList()));
    }

    private static async Task<IResult> ReadOwnEntry(string board, string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        var (_, denied) = await Authenticate(http, store, ct);
        if (denied != null) return denied;
        if (BoardLimits.Game.MaxValue(board) == null) return NoBoard(board);
        return await store.OwnEntryAsync(board, playerId, ct) is { } e
            ? Results.Json(new OwnEntryAnswer(e.playerId, e.userName, e.value, e.rank))
            : Error(404, "this player has no entry on this board");
    }
}
