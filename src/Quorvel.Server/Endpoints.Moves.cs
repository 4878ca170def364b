using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;
using Quorvel.Rules;
using Quorvel.Rules.Wire;
using Quorvel.Saves;

namespace Quorvel.Server;

// A player on another computer: a one-time code signs that computer in as the same player, and the player's latest save
// waits here for it.
public static partial class Endpoints
{
    public const string MoveRefusal = "this code is wrong, has expired or was used already; make a new one on the other computer";

    private static void MapMoves(RouteGroupBuilder v1, RouteGroupBuilder own)
    {
        own.MapPost("/move-code", MakeMoveCode);
        v1.MapPost("/move", Move).AllowAnonymous();
        own.MapPut("/save", PutSave);
        own.MapGet("/save", ReadSave);
    }

    private static async Task<IResult> MakeMoveCode(string playerId, IServerStore store, TimeProvider clock, CancellationToken ct)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        var expires = now + MoveCode.Lifetime;
        // Two live codes with one hash cannot both be kept; another draw settles it (1 in 31^8 a draw).
        for (var draw = 0; draw < 4; draw++)
        {
            var code = new string(RandomNumberGenerator.GetItems<char>(MoveCode.Alphabet, MoveCode.Length));
            if (await store.PutMoveCodeAsync(playerId, ServerApp.HashToken(code), now.Ticks, expires.Ticks, ct))
                return Results.Json(new MoveCodeAnswer(code, expires), statusCode: StatusCodes.Status201Created);
        }
        throw new InvalidOperationException("four random move codes in a row were taken");
    }

    /// <summary>
    /// Signs the caller in as the player whose code it gives, with a token of its own. Every try counts against the
    /// address, right or wrong, and a refused code never says whether it was wrong, expired or used.
    /// </summary>
    private static async Task<IResult> Move(HttpContext http, IServerStore store, AddressLimits perAddress, TimeProvider clock,
        ILoggerFactory logs, CancellationToken ct)
    {
        if (perAddress.Take(AddressBudget.MoveTries, http) is { } tooMany) return tooMany;
        var (body, error) = await ReadBody<MoveBody>(http.Request, ct);
        if (error != null) return error;
        if (MoveCode.Normalise(body!.code) is not { } code)
            return Error(400, $"a code is {MoveCode.Length} letters and digits as the other computer shows it");
        var token = NewToken();
        var playerId = await store.RedeemMoveCodeAsync(ServerApp.HashToken(code), ServerApp.HashToken(token), clock.GetUtcNow().UtcTicks, ct);
        if (playerId == null) return Error(403, MoveRefusal);
        var log = logs.CreateLogger("Quorvel.Server.Players");
        MovedPlayer(log, playerId);
        return Results.Json(new SignInAnswer(playerId, token));
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Player {PlayerId} signed in on another computer with a one-time code")]
    private static partial void MovedPlayer(ILogger logger, string playerId);

    /// <summary>
    /// Keeps the player's save if the game's own reader reads it, stamped with the server's time. A body over the cap is
    /// refused by its stated length before a byte of it is read, or as soon as it runs past the cap.
    /// </summary>
    private static async Task<IResult> PutSave(string playerId, HttpContext http, IServerStore store, TimeProvider clock, CancellationToken ct)
    {
        const int cap = SaveLayout.MaxKeptBytes;
        var tooLarge = $"a save is at most {cap / 1024} KiB";
        if (http.Request.ContentLength > cap) return Error(StatusCodes.Status413PayloadTooLarge, tooLarge);
        // The server's bound on bodies is far smaller than a save's; this one body may be as large as a save.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = cap;
        byte[] bytes;
        try
        {
            using var kept = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await http.Request.Body.ReadAsync(chunk, ct)) > 0)
            {
                if (kept.Length + n > cap) return Error(StatusCodes.Status413PayloadTooLarge, tooLarge);
                kept.Write(chunk, 0, n);
            }
            bytes = kept.ToArray();
        }
        catch (BadHttpRequestException e)
        {
            return Error(e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? tooLarge : RefusedBody(e.StatusCode));
        }
        if (bytes.Length == 0) return Error(400, "the body is the save file's bytes, and it is empty");
        if (!SaveRecordReader.IsReadable(bytes, out var problem))
            return Error(400, $"the body is not a save file the game can read ({problem})");
        var now = clock.GetUtcNow().UtcDateTime;
        await store.PutSaveAsync(playerId, new StoredSave(bytes, now.Ticks), ct);
        return Results.Json(new SaveKeptAnswer(now));
    }

    /// <summary>The player's kept save as its bytes, with when the server kept it in Last-Modified.</summary>
    private static async Task<IResult> ReadSave(string playerId, HttpContext http, IServerStore store, CancellationToken ct)
    {
        if (await store.SaveAsync(playerId, ct) is not { } save) return Error(404, "no save of this player is kept");
        var at = new DateTime(save.savedTicks, DateTimeKind.Utc);
        http.Response.Headers[HeaderNames.LastModified] = at.ToString("R", CultureInfo.InvariantCulture);
        return Results.Bytes(save.bytes, "application/octet-stream");
    }
}
