using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Quorvel.Rules;

namespace Quorvel.Platform;

// The boards, the name claims and the user record read, over the server's endpoints.
public sealed partial class ServerCloudClient
{
    private sealed record PostAnswer(long value);
    private sealed record EntryAnswer(string userId, string userName, long value);
    private sealed record PageAnswer(List<EntryAnswer>? entries);
    private sealed record OwnEntryAnswer(string userId, string userName, long value, long rank);
    private sealed record RecordAnswer(string? name, string? surname, string? email, string? userName);

    private static string BoardPath(string board) => "v1/boards/" + Uri.EscapeDataString(board);

    private static void RequireBoard(string board)
    {
        if (!BoardLimits.IsBoard(board)) throw new ArgumentException($"there is no board \"{board}\"", nameof(board));
    }

    public async Task<long> PostToBoardAsync(string userId, string board, long value)
    {
        RequireUser(userId);
        RequireBoard(board);
        var token = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, BoardPath(board) + "/players/" + Uri.EscapeDataString(userId))
        {
            Content = JsonContent.Create(new { value }, options: Json),
        }, token).ConfigureAwait(false);
        switch (answer.StatusCode)
        {
            case HttpStatusCode.BadRequest:
                throw new ArgumentOutOfRangeException(nameof(value), value, (await Refusal(answer, $"keep {value} on the board {board}").ConfigureAwait(false)).Message);
            case HttpStatusCode.Conflict:
                throw new InvalidOperationException((await Refusal(answer, "post for a player without a name").ConfigureAwait(false)).Message);
        }
        await Expect(answer, $"post to the board {board}").ConfigureAwait(false);
        return (await answer.Content.ReadFromJsonAsync<PostAnswer>(Json).ConfigureAwait(false))?.value
            ?? throw new CloudUnavailableException("the game server's answer to a post was empty");
    }

    public async Task<IReadOnlyList<BoardEntry>> ReadBoardPageAsync(string board, BoardCursor? after, int limit)
    {
        RequireBoard(board);
        limit = Math.Clamp(limit, 0, BoardLimits.MaxPage);
        var token = await AnyToken(null).ConfigureAwait(false);
        if (limit == 0) return [];
        var query = "?limit=" + limit.ToString(CultureInfo.InvariantCulture);
        if (after is { } a)
            query += "&afterValue=" + a.value.ToString(CultureInfo.InvariantCulture) + "&afterPlayer=" + Uri.EscapeDataString(a.userId ?? "");
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, BoardPath(board) + query), token).ConfigureAwait(false);
        await Expect(answer, $"read the board {board}").ConfigureAwait(false);
        var entries = (await answer.Content.ReadFromJsonAsync<PageAnswer>(Json).ConfigureAwait(false))?.entries ?? [];
        return entries.Select(e => new BoardEntry(e.userId, e.userName, e.value)).ToList();
    }

    public async Task<BoardEntry?> ReadOwnEntryAsync(string board, string userId)
    {
        RequireUser(userId);
        RequireBoard(board);
        var token = await AnyToken(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, BoardPath(board) + "/players/" + Uri.EscapeDataString(userId)), token)
            .ConfigureAwait(false);
        if (answer.StatusCode == HttpStatusCode.NotFound) return null;
        await Expect(answer, $"read the entry on the board {board}").ConfigureAwait(false);
        var e = await answer.Content.ReadFromJsonAsync<OwnEntryAnswer>(Json).ConfigureAwait(false)
            ?? throw new CloudUnavailableException("the game server's entry answer was empty");
        // A rank past what an int holds is not a board anyone has; keep it readable all the same.
        return new BoardEntry(e.userId, e.userName, e.value, (int)Math.Min(e.rank, int.MaxValue));
    }

    public async Task<NameClaim> ClaimUserNameAsync(string userId, string userName)
    {
        RequireUser(userId);
        if (UserNameRule.Check(userName, out var name) != NameRuleBreak.None) return NameClaim.Refused;
        var token = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, PlayerPath(userId) + "/name")
        {
            Content = JsonContent.Create(new { userName = name }, options: Json),
        }, token).ConfigureAwait(false);
        switch (answer.StatusCode)
        {
            case HttpStatusCode.Conflict: return NameClaim.Taken;
            case HttpStatusCode.BadRequest: return NameClaim.Refused;
        }
        await Expect(answer, "claim the name").ConfigureAwait(false);
        return NameClaim.Claimed;
    }

    public async Task<UserRecord?> ReadUserRecordAsync(string userId)
    {
        RequireUser(userId);
        var token = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, PlayerPath(userId) + "/record"), token).ConfigureAwait(false);
        if (answer.StatusCode == HttpStatusCode.NotFound) return null;
        await Expect(answer, "read the user record").ConfigureAwait(false);
        var r = await answer.Content.ReadFromJsonAsync<RecordAnswer>(Json).ConfigureAwait(false)
            ?? throw new CloudUnavailableException("the game server's user record answer was empty");
        return new UserRecord(r.name ?? "", r.surname ?? "", r.email ?? "", r.userName ?? "");
    }
}
