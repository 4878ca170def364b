using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Quorvel.Engine;
using Quorvel.Rules;
using Quorvel.Rules.Wire;
using Quorvel.Saves;

namespace Quorvel.Platform;

/// <summary>A player brought to this computer: the game's id for them, and their save as the server kept it (null when it kept none).</summary>
public sealed record MovedPlayer(string userId, byte[]? save, DateTime? savedAtUtc);

/// <summary>What a cloud that can take a player to another computer does; only a game server can.</summary>
public interface IPlayerMoves
{
    /// <summary>A new one-time code for the player (the one before stops working), and when it expires (UTC).</summary>
    Task<(string code, DateTime expiresUtc)> MakeMoveCodeAsync(string userId);

    /// <summary>Keeps <paramref name="save"/> (the save file's bytes) as the player's latest; when the server kept it (its clock, UTC).</summary>
    Task<DateTime> KeepSaveAsync(string userId, byte[] save);

    /// <summary>
    /// Signs this folder in as the player whose code another computer shows, with a token of its own, ends the sign-in
    /// this folder had, and brings the player's kept save. A refused code fails with the server's reason.
    /// </summary>
    Task<MovedPlayer> MoveHereAsync(string code);
}

public sealed partial class ServerCloudClient : IPlayerMoves
{
    public async Task<(string code, DateTime expiresUtc)> MakeMoveCodeAsync(string userId)
    {
        RequireUser(userId);
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Post, PlayerPath(id) + "/move-code"), token).ConfigureAwait(false);
        await Expect(answer, "make a code for another computer").ConfigureAwait(false);
        var made = await ReadAnswer<MoveCodeAnswer>(answer, "make a code for another computer").ConfigureAwait(false);
        if (MoveCode.Normalise(made.code) is not { } code || made.expiresAt.Kind == DateTimeKind.Unspecified)
            throw new CloudUnavailableException("the game server's answer holds no usable code for another computer");
        return (code, Utc(made.expiresAt));
    }

    public async Task<DateTime> KeepSaveAsync(string userId, byte[] save)
    {
        RequireUser(userId);
        ArgumentNullException.ThrowIfNull(save);
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, PlayerPath(id) + "/save")
        {
            Content = new ByteArrayContent(save) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } },
        }, token).ConfigureAwait(false);
        await Expect(answer, "keep the save").ConfigureAwait(false);
        var kept = await ReadAnswer<SaveKeptAnswer>(answer, "keep the save").ConfigureAwait(false);
        return Utc(kept.savedAt);
    }

    public async Task<MovedPlayer> MoveHereAsync(string code)
    {
        var typed = MoveCode.Normalise(code) ?? throw new ArgumentException($"a code is {MoveCode.Length} letters and digits", nameof(code));
        await Ready().ConfigureAwait(false);
        await _signIn.WaitAsync().ConfigureAwait(false);
        try
        {
            using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Post, "v1/move")
            {
                Content = JsonContent.Create(new MoveBody(typed), options: Json),
            }, token: null).ConfigureAwait(false);
            await Expect(answer, "take the code").ConfigureAwait(false);
            var made = await ReadAnswer<SignInAnswer>(answer, "take the code").ConfigureAwait(false);
            if (!CloudAnswers.IsPlayerId(made.playerId) || !ServerTokenFile.IsToken(made.token))
                throw new CloudUnavailableException("the game server's answer to the code holds no usable player id and token");

            var (save, savedAt) = await KeptSave(made.playerId, made.token).ConfigureAwait(false);
            // The game names the player as their save does on the computer they came from, so both sides keep one id.
            var userId = save != null && SavedUserId(save) is { } saved ? saved : made.playerId;

            string? ended;
            using (await _tokens.LockAsync().ConfigureAwait(false))
            {
                var file = _tokens.Read();
                ended = file.current != null && file.ServerIdOf(file.current) is { } before && before != made.playerId
                    && file.tokens.TryGetValue(before, out var old) ? old : null;
                if (ended != null)
                {
                    var beforeId = file.ServerIdOf(file.current!)!;
                    file.tokens.Remove(beforeId);
                    foreach (var game in file.players.Where(p => p.Value == beforeId).Select(p => p.Key).ToList()) file.players.Remove(game);
                }
                file.tokens[made.playerId] = made.token;
                file.players[userId] = made.playerId;
                _tokens.Write(file with { current = userId });
            }
            if (ended != null) await EndKeptSession(ended).ConfigureAwait(false);
            Log.Info($"Signed in to the game server {server} as player {userId}, brought from another computer.");
            return new MovedPlayer(userId, save, savedAt);
        }
        finally
        {
            _signIn.Release();
        }
    }

    /// <summary>The player's kept save and when the server kept it; none when the server keeps none or its answer is no save the game can read.</summary>
    private async Task<(byte[]? save, DateTime? savedAt)> KeptSave(string serverId, string token)
    {
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, PlayerPath(serverId) + "/save"), token).ConfigureAwait(false);
        if (answer.StatusCode == HttpStatusCode.NotFound) return (null, null);
        await Expect(answer, "give the kept save").ConfigureAwait(false);
        var bytes = await ReadBody(answer, SaveLayout.MaxKeptBytes, "give the kept save").ConfigureAwait(false);
        if (!SaveRecordReader.IsReadable(bytes, out var problem))
        {
            Log.Warning($"{From("give the kept save")} is no save the game can read ({Log.Value(problem, 200)}); this computer's save is kept.");
            return (null, null);
        }
        var at = answer.Content.Headers.LastModified?.UtcDateTime;
        return (bytes, at is { } t ? DateTime.SpecifyKind(t, DateTimeKind.Utc) : null);
    }

    private static string? SavedUserId(byte[] save)
    {
        var index = SaveLayout.Members.Select(m => m.name).ToList().IndexOf("storedUserId");
        try
        {
            using var stream = new MemoryStream(save, writable: false);
            return SaveRecordReader.Read(stream).values[index] is string id && CloudAnswers.IsPlayerId(id) ? id : null;
        }
        catch (Exception e) when (e is InvalidDataException or System.Runtime.Serialization.SerializationException or NotSupportedException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Ends a token this folder no longer uses; a server that cannot is told in the log only, since the new sign-in stands.</summary>
    private async Task EndKeptSession(string token)
    {
        try
        {
            using var answer = await EndToken(token).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode && answer.StatusCode != HttpStatusCode.Unauthorized)
                Log.Warning($"The game server {server} did not end this computer's earlier sign-in ({(int)answer.StatusCode}); it is no longer used here.");
        }
        catch (CloudUnavailableException e)
        {
            Log.Warning($"This computer's earlier sign-in could not be ended ({Log.Value(e.Message, 200)}); it is no longer used here.");
        }
    }
}
