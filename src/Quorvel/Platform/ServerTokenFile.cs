using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine;

namespace Quorvel.Platform;

/// <summary>
/// The game's sign-ins to its servers, one file per data folder (<see cref="ServerCloudClient.TokenFileName"/>), readable
/// by its owner only and written whole through a temporary file. Each server's part sits under its address, so one
/// folder may hold sign-ins to several servers.
/// </summary>
internal sealed class ServerTokenFile(string path, string serverKey)
{
    public const int MaxBytes = 64 * 1024;

    public const int MaxTokenLength = 512;

    // A token goes into a header: visible ASCII only.
    public static bool IsToken([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? token) =>
        !string.IsNullOrEmpty(token) && token.Length <= MaxTokenLength && token.All(c => c is > ' ' and < '\u007f');

    public TokenFile Read()
    {
        try
        {
            if (!File.Exists(path)) return TokenFile.Empty();
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxBytes) throw new InvalidDataException("too large");
            var root = JsonNode.Parse(stream) as JsonObject;
            if (root?["servers"]?[serverKey] is JsonObject mine)
            {
                var file = TokenFile.Empty();
                if (mine["tokens"] is JsonObject held)
                    foreach (var (id, value) in held)
                        if (CloudAnswers.IsPlayerId(id) && value?.GetValueKind() == JsonValueKind.String && IsToken(value.GetValue<string>()))
                            file.tokens[id] = value.GetValue<string>();
                if (mine["players"] is JsonObject players)
                    foreach (var (game, value) in players)
                        if (value?.GetValueKind() == JsonValueKind.String && CloudAnswers.IsPlayerId(value.GetValue<string>()))
                            file.players[game] = value.GetValue<string>();
                var current = mine["current"]?.GetValueKind() == JsonValueKind.String ? mine["current"]!.GetValue<string>() : null;
                return file with { current = current };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or InvalidOperationException)
        {
            Log.Warning($"{ServerCloudClient.TokenFileName} cannot be read ({Log.Value(e.Message)}); the game signs in to the server anew.");
        }
        return TokenFile.Empty();
    }

    public void Write(TokenFile file)
    {
        JsonObject root;
        try
        {
            root = File.Exists(path) && new FileInfo(path).Length <= MaxBytes
                ? JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? new JsonObject()
                : new JsonObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            root = new JsonObject();
        }
        if (root["servers"] is not JsonObject servers) root["servers"] = servers = new JsonObject();
        var tokens = new JsonObject();
        foreach (var (id, token) in file.tokens) tokens[id] = token;
        var players = new JsonObject();
        foreach (var (game, id) in file.players) players[game] = id;
        servers[serverKey] = new JsonObject { ["current"] = file.current, ["tokens"] = tokens, ["players"] = players };

        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(root.ToJsonString()));
                stream.Flush(flushToDisk: true);
            }
            // A file made by an older build with wider rights is narrowed too.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the server sign-in in {ServerCloudClient.TokenFileName} ({Log.Value(e.Message)}); the next start signs in anew.");
            try { File.Delete(temp); } catch (Exception) { /* the next write replaces it */ }
        }
    }

    /// <summary>Held while a sign-in reads, asks the server and writes: two games on one folder take turns.</summary>
    public async Task<IDisposable> LockAsync()
    {
        var lockPath = path + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);
        for (var waited = 0; ; waited += 20)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (IOException) when (waited < 10_000)
            {
                await Task.Delay(20).ConfigureAwait(false);
            }
        }
    }
}

/// <summary>This server's part of the token file: the game's current player, the token of each server id, and
/// the server id of each of the game's players.</summary>
internal sealed record TokenFile(string? current, Dictionary<string, string> tokens, Dictionary<string, string> players)
{
    public static TokenFile Empty() => new(null, new(StringComparer.Ordinal), new(StringComparer.Ordinal));

    /// <summary>The server's id for the game's <paramref name="gameId"/>. A file of an older build kept no such
    /// table: the server had taken the game's own id, so a token under the game's id (which no other player's
    /// entry names) is that player's.</summary>
    public string? ServerIdOf(string gameId) =>
        players.TryGetValue(gameId, out var id) ? id
        : tokens.ContainsKey(gameId) && !players.ContainsValue(gameId) ? gameId
        : null;
}
