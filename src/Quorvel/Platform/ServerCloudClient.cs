using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine;

namespace Quorvel.Platform;

/// <summary>
/// The cloud on a game server, over HTTP. Each request is tried again on a transient failure (no answer, a timeout,
/// 408, 429, 502, 503, 504) while its deadline leaves time, and gives up at the deadline however the server behaves;
/// what still cannot be sent waits in the game's outbox. A server that could not be reached is taken as out of reach:
/// operations fail at once for a short while rather than each waiting out a deadline, and the game's own checks
/// (<see cref="CheckAvailabilityAsync"/>) ask it again.
/// The server binds a bearer token to each player; the tokens are kept per data folder in a small file of their own,
/// readable by its owner only, never in the log or the save file.
/// </summary>
public sealed partial class ServerCloudClient : ICloudService, ICloudReachability, IDisposable
{
    public const string TokenFileName = "quorvel-server-token.json";
    /// <summary>How long one request may take in all, its tries and the pauses between them included.</summary>
    public static readonly TimeSpan OperationDeadline = TimeSpan.FromSeconds(10);
    /// <summary>How long one try may wait for its whole answer.</summary>
    public static readonly TimeSpan AttemptTimeout = TimeSpan.FromSeconds(4);
    /// <summary>How long a server found out of reach is left alone before an operation asks it again.</summary>
    public static readonly TimeSpan RecheckAfter = TimeSpan.FromSeconds(15);
    public const int Attempts = 3;
    private const int MaxTokenFileBytes = 64 * 1024;
    // A try is not started with less than this left before the deadline: it could not get an answer in time.
    private static readonly TimeSpan s_leastTry = TimeSpan.FromMilliseconds(250);

    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient _http;
    private readonly string _tokenPath;
    private readonly string _serverKey;
    private readonly SemaphoreSlim _signIn = new(1, 1);
    private readonly object _gate = new();
    private Task<CloudStatus>? _open;
    private volatile bool _outOfReach, _outageLogged;
    private long _outOfReachSince;

    public Uri server { get; }

    /// <summary>Why the server cannot be used; empty while it can.</summary>
    public string problem { get; private set; } = "";

    /// <inheritdoc cref="OperationDeadline"/>
    public TimeSpan operationDeadline { get; init; } = OperationDeadline;

    /// <inheritdoc cref="AttemptTimeout"/>
    public TimeSpan attemptTimeout { get; init; } = AttemptTimeout;

    /// <inheritdoc cref="RecheckAfter"/>
    public TimeSpan recheckAfter { get; init; } = RecheckAfter;

    /// <summary>False once the server gave no answer (or only "not now" on every try), until it answers again.</summary>
    public bool reachable => !_outOfReach;

    public ServerCloudClient(Uri server, string dataFolder, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (!server.IsAbsoluteUri || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"a server address is an http or https URL, not '{server}'", nameof(server));
        this.server = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        _serverKey = this.server.AbsoluteUri;
        _tokenPath = Path.Combine(dataFolder, TokenFileName);
        _http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = this.server;
        // Each try has a timeout of its own (and the feedback relay a longer one), so the client itself has none.
        _http.Timeout = Timeout.InfiniteTimeSpan;
    }

    /// <summary>Parses a server address the player gave; null with a reason when it is not one.</summary>
    public static Uri? ParseAddress(string? text, out string reason)
    {
        reason = "";
        if (Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0 && uri.UserInfo.Length == 0 && uri.Query.Length == 0)
            return uri;
        reason = $"'{text}' is not a server address (an http:// or https:// URL without a user name or query)";
        return null;
    }

    public void Dispose()
    {
        _http.Dispose();
        _signIn.Dispose();
    }

    /// <summary>Opens the server; once it was found out of reach, each call asks it again.</summary>
    public Task<CloudStatus> CheckAvailabilityAsync()
    {
        lock (_gate)
        {
            if (_open is { IsCompleted: true } && (_outOfReach || _open.Result != CloudStatus.Available)) _open = null;
            return _open ??= Probe();
        }
    }

    private async Task<CloudStatus> Probe()
    {
        try
        {
            using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, "health"), token: null).ConfigureAwait(false);
            if (answer.IsSuccessStatusCode)
            {
                if (_outageLogged) Log.Info($"The game server {server} answers again.");
                _outageLogged = false;
                problem = "";
                return CloudStatus.Available;
            }
            OutOfReach($"the server's health check answered {(int)answer.StatusCode}");
        }
        catch (Exception e) when (e is CloudUnavailableException or ObjectDisposedException or InvalidOperationException)
        {
            OutOfReach(e.Message);
        }
        // Once per outage: the game asks again every minute or so, and each answer would be the same line.
        if (!_outageLogged) Log.Warning($"The game server {server} cannot be used now ({problem}); the game goes on without it and asks again later.");
        _outageLogged = true;
        return CloudStatus.Unavailable;
    }

    private async Task Ready()
    {
        Task<CloudStatus> open;
        lock (_gate)
        {
            // Out of reach a moment ago: fail at once. After a while the next operation asks the server again.
            if (_open is { IsCompleted: true } && (_outOfReach || _open.Result != CloudStatus.Available)
                && Stopwatch.GetElapsedTime(Interlocked.Read(ref _outOfReachSince)) >= recheckAfter)
                _open = null;
            open = _open ??= Probe();
        }
        if (await open.ConfigureAwait(false) != CloudStatus.Available || _outOfReach)
            throw new CloudUnavailableException($"the game server cannot be used: {problem}");
    }

    private void OutOfReach(string why)
    {
        Interlocked.Exchange(ref _outOfReachSince, Stopwatch.GetTimestamp());
        _outOfReach = true;
        problem = why;
    }

    private static bool Transient(HttpStatusCode status) => status is HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests
        or HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable or HttpStatusCode.GatewayTimeout;

    /// <summary>
    /// Sends a request, trying again on a transient failure while the deadline leaves time for another try; the
    /// answer of the last try is returned. No answer by the deadline, however the server dawdles, is a
    /// <see cref="CloudUnavailableException"/>, and the server counts as out of reach.
    /// </summary>
    private async Task<HttpResponseMessage> Send(Func<HttpRequestMessage> make, string? token)
    {
        var started = Stopwatch.GetTimestamp();
        TimeSpan Left() => operationDeadline - Stopwatch.GetElapsedTime(started);
        for (var attempt = 1; ; attempt++)
        {
            var left = Left();
            var timeout = left < attemptTimeout ? left : attemptTimeout;
            using var request = make();
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            HttpResponseMessage answer;
            try
            {
                using var cancel = new CancellationTokenSource(timeout > TimeSpan.Zero ? timeout : TimeSpan.FromMilliseconds(1));
                // The whole answer is read within the try's time, so a server that trickles its bytes is cut off too.
                answer = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                var why = e is OperationCanceledException ? $"no whole answer within {timeout.TotalSeconds:0.#} s" : e.Message;
                var pause = Backoff(attempt, null);
                if (attempt < Attempts && Left() - pause >= s_leastTry)
                {
                    await Task.Delay(pause).ConfigureAwait(false);
                    continue;
                }
                var reason = $"the game server gave no answer ({why}; {attempt} {(attempt == 1 ? "try" : "tries")} in {Stopwatch.GetElapsedTime(started).TotalSeconds:0.#} s)";
                OutOfReach(reason);
                throw new CloudUnavailableException(reason, e);
            }
            if (Transient(answer.StatusCode))
            {
                var pause = Backoff(attempt, answer.Headers.RetryAfter?.Delta);
                if (attempt < Attempts && Left() - pause >= s_leastTry)
                {
                    answer.Dispose();
                    await Task.Delay(pause).ConfigureAwait(false);
                    continue;
                }
                OutOfReach($"the game server answered {(int)answer.StatusCode} to every try");
                return answer;
            }
            _outOfReach = false;
            return answer;
        }
    }

    // A short, growing pause; a server's Retry-After is honoured up to a few seconds.
    private static TimeSpan Backoff(int attempt, TimeSpan? retryAfter) =>
        retryAfter is { } r && r > TimeSpan.Zero ? TimeSpan.FromSeconds(Math.Min(r.TotalSeconds, 3)) : TimeSpan.FromMilliseconds(200 * attempt);

    private static async Task<CloudUnavailableException> Refusal(HttpResponseMessage answer, string what)
    {
        var reason = "";
        try
        {
            var body = await answer.Content.ReadFromJsonAsync<JsonObject>(Json).ConfigureAwait(false);
            reason = (body?["reason"] ?? body?["error"])?.GetValue<string>() ?? "";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or HttpRequestException or NotSupportedException)
        {
        }
        return new CloudUnavailableException($"the game server refused to {what} ({(int)answer.StatusCode}{(reason.Length > 0 ? ": " + reason : "")})");
    }

    private async Task Expect(HttpResponseMessage answer, string what)
    {
        if (!answer.IsSuccessStatusCode) throw await Refusal(answer, what).ConfigureAwait(false);
    }

    // ---- identity

    private sealed record SignInAnswer(string playerId, string token);
    private sealed record SessionAnswer(string playerId);

    public async Task<string> SignInAnonymouslyAsync(string? knownUserId)
    {
        await Ready().ConfigureAwait(false);
        if (string.IsNullOrEmpty(knownUserId)) return (await SignIn(null, makeCurrent: true).ConfigureAwait(false)).playerId;
        try
        {
            return (await SignIn(knownUserId, makeCurrent: true).ConfigureAwait(false)).playerId;
        }
        catch (IdTakenException)
        {
            // The id is another's on this server (or this folder lost its token): a new player, whose records the game writes anew.
            Log.Warning($"The player id {knownUserId} is held by another sign-in on {server}; the game signs in as a new player.");
            return (await SignIn(null, makeCurrent: true, fresh: true).ConfigureAwait(false)).playerId;
        }
    }

    private sealed class IdTakenException(string message) : Exception(message);

    /// <summary>
    /// The token of <paramref name="wanted"/> (or of the current player when null), checking a kept one with the server
    /// and otherwise signing in anew, asking for that id. The token file is locked meanwhile, so two games on one
    /// folder do not both claim one id.
    /// </summary>
    private async Task<(string playerId, string token)> SignIn(string? wanted, bool makeCurrent, bool fresh = false)
    {
        await _signIn.WaitAsync().ConfigureAwait(false);
        try
        {
            using var fileLock = await LockTokenFile().ConfigureAwait(false);
            var file = ReadTokens();
            var id = wanted ?? (fresh ? null : file.current);
            if (id != null && file.tokens.TryGetValue(id, out var kept))
            {
                using var check = await Send(() => new HttpRequestMessage(HttpMethod.Get, "v1/session"), kept).ConfigureAwait(false);
                if (check.IsSuccessStatusCode && (await check.Content.ReadFromJsonAsync<SessionAnswer>(Json).ConfigureAwait(false))?.playerId == id)
                {
                    if (makeCurrent && file.current != id) WriteTokens(file with { current = id });
                    return (id, kept);
                }
                if (check.StatusCode != HttpStatusCode.Unauthorized) throw await Refusal(check, "check the kept sign-in").ConfigureAwait(false);
                // The server no longer knows the token (its database was renewed): sign in anew under the same id.
                file.tokens.Remove(id);
            }
            using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Post, "v1/sessions")
            {
                Content = JsonContent.Create(new { playerId = id }, options: Json),
            }, token: null).ConfigureAwait(false);
            if (answer.StatusCode == HttpStatusCode.Conflict && id != null)
                throw new IdTakenException((await Refusal(answer, $"sign in as player {id}").ConfigureAwait(false)).Message);
            await Expect(answer, id == null ? "sign in" : $"sign in as player {id}").ConfigureAwait(false);
            var made = await answer.Content.ReadFromJsonAsync<SignInAnswer>(Json).ConfigureAwait(false)
                ?? throw new CloudUnavailableException("the game server's sign-in answer was empty");
            file.tokens[made.playerId] = made.token;
            WriteTokens(file with { current = makeCurrent || file.current == null ? made.playerId : file.current });
            Log.Info($"Signed in to the game server {server} as player {made.playerId}.");
            return (made.playerId, made.token);
        }
        finally
        {
            _signIn.Release();
        }
    }

    /// <summary>The token to act for <paramref name="userId"/> with; signs in as that player when none is kept.</summary>
    private async Task<string> TokenFor(string userId)
    {
        await Ready().ConfigureAwait(false);
        var file = ReadTokens();
        if (file.tokens.TryGetValue(userId, out var token)) return token;
        try
        {
            return (await SignIn(userId, makeCurrent: false).ConfigureAwait(false)).token;
        }
        catch (IdTakenException e)
        {
            throw new CloudUnavailableException(e.Message);
        }
    }

    /// <summary>Any token this folder holds for the server (reads need a signed-in caller, not a particular one).</summary>
    private async Task<string> AnyToken(string? userId)
    {
        await Ready().ConfigureAwait(false);
        var file = ReadTokens();
        string? token;
        if (userId != null && file.tokens.TryGetValue(userId, out token)) return token;
        if (file.current != null && file.tokens.TryGetValue(file.current, out token)) return token;
        return (await SignIn(null, makeCurrent: true).ConfigureAwait(false)).token;
    }

    // ---- the token file

    private sealed record TokenFile(string? current, Dictionary<string, string> tokens);

    private TokenFile ReadTokens()
    {
        try
        {
            if (!File.Exists(_tokenPath)) return new TokenFile(null, new(StringComparer.Ordinal));
            using var stream = new FileStream(_tokenPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > MaxTokenFileBytes) throw new InvalidDataException("too large");
            var root = JsonNode.Parse(stream) as JsonObject;
            if (root?["servers"]?[_serverKey] is JsonObject mine)
            {
                var tokens = new Dictionary<string, string>(StringComparer.Ordinal);
                if (mine["tokens"] is JsonObject held)
                    foreach (var (id, value) in held)
                        if (value?.GetValueKind() == JsonValueKind.String) tokens[id] = value.GetValue<string>();
                var current = mine["current"]?.GetValueKind() == JsonValueKind.String ? mine["current"]!.GetValue<string>() : null;
                return new TokenFile(current, tokens);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or InvalidOperationException)
        {
            Log.Warning($"{TokenFileName} cannot be read ({Log.Value(e.Message)}); the game signs in to the server anew.");
        }
        return new TokenFile(null, new(StringComparer.Ordinal));
    }

    private void WriteTokens(TokenFile file)
    {
        JsonObject root;
        try
        {
            root = File.Exists(_tokenPath) && new FileInfo(_tokenPath).Length <= MaxTokenFileBytes
                ? JsonNode.Parse(File.ReadAllBytes(_tokenPath)) as JsonObject ?? new JsonObject()
                : new JsonObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            root = new JsonObject();
        }
        if (root["servers"] is not JsonObject servers) root["servers"] = servers = new JsonObject();
        var tokens = new JsonObject();
        foreach (var (id, token) in file.tokens) tokens[id] = token;
        servers[_serverKey] = new JsonObject { ["current"] = file.current, ["tokens"] = tokens };

        var temp = _tokenPath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_tokenPath)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(root.ToJsonString()));
                stream.Flush(flushToDisk: true);
            }
            // A file made by an older build with wider rights is narrowed too.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, _tokenPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not keep the server sign-in in {TokenFileName} ({Log.Value(e.Message)}); the next start signs in anew.");
            try { File.Delete(temp); } catch (Exception) { /* the next write replaces it */ }
        }
    }

    private async Task<IDisposable> LockTokenFile()
    {
        var path = _tokenPath + ".lock";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        for (var waited = 0; ; waited += 20)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (IOException) when (waited < 10_000)
            {
                await Task.Delay(20).ConfigureAwait(false);
            }
        }
    }

    // ---- the operations

    private sealed record SettingsAnswer(Dictionary<string, string>? values);
    private sealed record RunAnswer(long id, double totalWordsEntered, double totalScore, double longestWordInGame, DateTime updateDate);
    private sealed record RunsAnswer(List<RunAnswer>? results);

    public async Task<RemoteSettings> FetchSettingsAsync()
    {
        await Ready().ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, "v1/settings"), token: null).ConfigureAwait(false);
        await Expect(answer, "give its settings").ConfigureAwait(false);
        var values = (await answer.Content.ReadFromJsonAsync<SettingsAnswer>(Json).ConfigureAwait(false))?.values ?? [];
        // An empty table means nobody set anything: the game keeps its own values.
        return new RemoteSettings(values.Count > 0 ? SettingsOrigin.Remote : SettingsOrigin.Default, SettingsStatus.Success, values);
    }

    private static string PlayerPath(string userId) => "v1/players/" + Uri.EscapeDataString(userId);

    private static void RequireUser(string userId)
    {
        if (string.IsNullOrEmpty(userId)) throw new ArgumentException("a user id is needed", nameof(userId));
    }

    public async Task WriteUserRecordAsync(string userId, UserRecord record)
    {
        RequireUser(userId);
        var token = await TokenFor(userId).ConfigureAwait(false);
        var body = new { record.name, record.surname, record.email, record.userName };
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, PlayerPath(userId) + "/record")
        {
            Content = JsonContent.Create(body, options: Json),
        }, token).ConfigureAwait(false);
        await Expect(answer, "keep the user record").ConfigureAwait(false);
    }

    private static DateTime Utc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Local => t.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(t, DateTimeKind.Utc),
        _ => t,
    };

    public async Task WriteRunResultAsync(string userId, RunResult result)
    {
        RequireUser(userId);
        var token = await TokenFor(userId).ConfigureAwait(false);
        var body = new { result.totalWordsEntered, result.totalScore, result.longestWordInGame, updateDate = Utc(result.updateDate) };
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put,
            PlayerPath(userId) + "/results/" + result.id.ToString(CultureInfo.InvariantCulture))
        {
            Content = JsonContent.Create(body, options: Json),
        }, token).ConfigureAwait(false);
        // A result the server refuses as such never goes, however often it is sent: the outbox lets it go.
        await ExpectValues(answer, "keep the run result", nameof(result)).ConfigureAwait(false);
        await Expect(answer, "keep the run result").ConfigureAwait(false);
    }

    public Task<IReadOnlyList<RunResult>> ReadLatestRunsAsync(string userId, int limit)
    {
        RequireUser(userId);
        limit = Math.Clamp(limit, 0, EmbeddedCloudStore.MaxReadLimit);
        return ReadRuns(userId, "limit=" + limit.ToString(CultureInfo.InvariantCulture));
    }

    public Task<IReadOnlyList<RunResult>> ReadRunsSinceAsync(string userId, DateTime sinceUtc)
    {
        RequireUser(userId);
        return ReadRuns(userId, "since=" + Uri.EscapeDataString(Utc(sinceUtc).ToString("O", CultureInfo.InvariantCulture)));
    }

    private async Task<IReadOnlyList<RunResult>> ReadRuns(string userId, string query)
    {
        var token = await AnyToken(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, PlayerPath(userId) + "/results?" + query), token).ConfigureAwait(false);
        await Expect(answer, "read the run results").ConfigureAwait(false);
        var runs = (await answer.Content.ReadFromJsonAsync<RunsAnswer>(Json).ConfigureAwait(false))?.results ?? [];
        return runs.Select(r => new RunResult(r.id, (float)r.totalWordsEntered, (float)r.totalScore, (float)r.longestWordInGame, Utc(r.updateDate))).ToList();
    }
}
