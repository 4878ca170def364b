using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Engine;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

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
    // A try is not started with less than this left before the deadline: it could not get an answer in time.
    private static readonly TimeSpan s_leastTry = TimeSpan.FromMilliseconds(250);

    // An answer is small and flat; one that names a field twice is no answer the server gives.
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { MaxDepth = 16, AllowDuplicateProperties = false };

    private readonly HttpClient _http;
    private readonly ServerTokenFile _tokens;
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
        if (PlainHttpRefusal(server) is { } refusal) throw new ArgumentException(refusal, nameof(server));
        this.server = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        _tokens = new ServerTokenFile(Path.Combine(dataFolder, TokenFileName), this.server.AbsoluteUri);
        _http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = this.server;
        // Each try has a timeout of its own (and the feedback relay a longer one), so the client itself has none.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        // Answers are read through a bounded stream; this also bounds any answer that is buffered whole.
        _http.MaxResponseContentBufferSize = CloudAnswers.MaxBytes;
    }

    /// <summary>Parses a server address the player gave; null with a reason when it is not one, or when it is plain
    /// http:// to another computer.</summary>
    public static Uri? ParseAddress(string? text, out string reason)
    {
        reason = "";
        if (Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0 && uri.UserInfo.Length == 0 && uri.Query.Length == 0)
        {
            if (PlainHttpRefusal(uri) is not { } refusal) return uri;
            reason = refusal;
            return null;
        }
        reason = $"'{text}' is not a server address (an http:// or https:// URL without a user name or query)";
        return null;
    }

    /// <summary>
    /// Why <paramref name="uri"/> may not be used, or null: anyone on the network path of plain http could answer as
    /// the server and read the tokens, so http:// is only for this computer (localhost, 127.0.0.0/8, ::1).
    /// </summary>
    public static string? PlainHttpRefusal(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (uri.Scheme != Uri.UriSchemeHttp || IsLoopback(uri)) return null;
        return $"'{Log.Value(uri.OriginalString, 100)}' needs https://: plain http:// is only for this computer (localhost, 127.x.x.x, [::1]), "
            + "since anyone on the way to another could answer as the server";
    }

    /// <summary>Whether the address names this computer: "localhost", an address in 127.0.0.0/8 or ::1 (also as an IPv4-mapped address).</summary>
    public static bool IsLoopback(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (uri.HostNameType == UriHostNameType.Dns) return string.Equals(uri.IdnHost, "localhost", StringComparison.OrdinalIgnoreCase);
        if (uri.HostNameType is not (UriHostNameType.IPv4 or UriHostNameType.IPv6) || !IPAddress.TryParse(uri.IdnHost, out var address)) return false;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        return IPAddress.IsLoopback(address);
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
                answer = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                // A success is a whole answer: the body too is read within the try's time (so a server that trickles
                // its bytes is cut off), and never more of it than the game reads.
                try
                {
                    await Buffer(answer, cancel.Token).ConfigureAwait(false);
                }
                catch
                {
                    answer.Dispose();
                    throw;
                }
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
        var reason = await ReasonOf(answer, what).ConfigureAwait(false);
        return new CloudUnavailableException($"the game server refused to {what} ({(int)answer.StatusCode}{(reason.Length > 0 ? ": " + reason : "")})");
    }

    /// <summary>The reason a refusal gives, as one short line of plain text; empty when it gives none the game can read.</summary>
    private static async Task<string> ReasonOf(HttpResponseMessage answer, string what)
    {
        var reason = "";
        try
        {
            // A refusal's reason is a short line; a longer body is not read, and no part of it is trusted beyond the log.
            var body = JsonNode.Parse(await ReadBody(answer, MaxRefusalBytes, what).ConfigureAwait(false)) as JsonObject;
            // Problem details carry it in "detail"; an older server said "error".
            var said = body?["detail"] ?? body?["error"] ?? body?["reason"];
            if (said?.GetValueKind() == JsonValueKind.String) reason = Log.Value(said.GetValue<string>(), 200);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or CloudUnavailableException)
        {
        }
        return CloudAnswers.IsPlainText(reason, 200) ? reason : "";
    }

    private async Task Expect(HttpResponseMessage answer, string what)
    {
        if (!answer.IsSuccessStatusCode) throw await Refusal(answer, what).ConfigureAwait(false);
    }

    private const int MaxRefusalBytes = 4096;
    private const int BodyChunk = 16 * 1024;

    /// <summary>
    /// The body of an answer through a bounded stream: past <paramref name="max"/> bytes the rest is refused unread
    /// (and the connection dropped with the answer), and the read is given <see cref="OperationDeadline"/>, so neither a
    /// huge nor a trickling answer holds the game.
    /// </summary>
    /// <summary>Replaces the answer's content with its bytes, read within <paramref name="ct"/> and at most
    /// <see cref="CloudAnswers.MaxBytes"/> of them; a longer answer is refused, not retried.</summary>
    private static async Task Buffer(HttpResponseMessage answer, CancellationToken ct)
    {
        var whole = new ByteArrayContent(await ReadBounded(answer, CloudAnswers.MaxBytes, "this request", ct).ConfigureAwait(false));
        foreach (var header in answer.Content.Headers) whole.Headers.TryAddWithoutValidation(header.Key, header.Value);
        answer.Content.Dispose();
        answer.Content = whole;
    }

    /// <summary>At most <paramref name="max"/> bytes of the answer's body; a longer body is refused.</summary>
    private static async Task<byte[]> ReadBounded(HttpResponseMessage answer, int max, string what, CancellationToken ct)
    {
        if (answer.Content.Headers.ContentLength > max) throw TooLarge(what, max);
        using var stream = await answer.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var chunk = new byte[BodyChunk];
        while (true)
        {
            // Never more than one byte past the bound: that byte is what tells a full answer from a longer one.
            var n = await stream.ReadAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, max + 1 - kept.Length)), ct).ConfigureAwait(false);
            if (n == 0) return kept.ToArray();
            kept.Write(chunk, 0, n);
            if (kept.Length > max) throw TooLarge(what, max);
        }
    }

    private static async Task<byte[]> ReadBody(HttpResponseMessage answer, int max, string what)
    {
        using var deadline = new CancellationTokenSource(OperationDeadline);
        try
        {
            return await ReadBounded(answer, max, what, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (deadline.IsCancellationRequested)
        {
            throw new CloudUnavailableException($"the game server's answer to {what} did not arrive within {OperationDeadline.TotalSeconds:0} s", e);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            throw new CloudUnavailableException($"the game server's answer to {what} broke off ({Log.Value(e.Message, 200)})", e);
        }
    }

    // The caller's log line says it: one line per refused answer.
    private static CloudUnavailableException TooLarge(string what, int max) =>
        new($"the game server's answer to {what} is larger than the {max / 1024} KiB the game reads; it was refused");

    /// <summary>The answer's JSON as <typeparamref name="T"/>, read through the bounded stream; an answer that is not
    /// such JSON is refused as a whole.</summary>
    private static async Task<T> ReadAnswer<T>(HttpResponseMessage answer, string what) where T : class
    {
        var body = await ReadBody(answer, CloudAnswers.MaxBytes, what).ConfigureAwait(false);
        try
        {
            return JsonSerializer.Deserialize<T>(body, Json) ?? throw new CloudUnavailableException($"the game server's answer to {what} was empty");
        }
        catch (JsonException e)
        {
            throw new CloudUnavailableException($"the game server's answer to {what} is not what the game reads ({Log.Value(e.Message, 200)})", e);
        }
    }

    /// <summary>The items of a list answer that read as <typeparamref name="T"/>, and how many did not: one broken item
    /// costs only itself.</summary>
    private static (List<T> items, int unreadable) Items<T>(IReadOnlyList<JsonElement>? elements) where T : class
    {
        var items = new List<T>();
        var unreadable = 0;
        foreach (var element in elements ?? [])
        {
            try
            {
                if (element.ValueKind == JsonValueKind.Object && element.Deserialize<T>(Json) is { } item) items.Add(item);
                else unreadable++;
            }
            catch (JsonException)
            {
                unreadable++;
            }
        }
        return (items, unreadable);
    }

    private static string From(string what) => $"The game server's answer to {what}";

    // ---- identity
    //
    // The game names its player by the id in its save file. A server knows the player by an id it made itself; this
    // folder's token file keeps, for each server, which of its ids stands for which of the game's and the token of
    // each. Every call translates the game's id to the server's, and ids in answers back, so the save file's id never
    // has to follow a server.


    /// <summary>Signs in as the game's player <paramref name="knownUserId"/> (or the one this folder signed in last, or
    /// a new one) and returns the game's id for that player: <paramref name="knownUserId"/> itself when it is given;
    /// otherwise the id the server made, which then stands for the player on both sides.</summary>
    public async Task<string> SignInAnonymouslyAsync(string? knownUserId)
    {
        await Ready().ConfigureAwait(false);
        return (await SignIn(string.IsNullOrEmpty(knownUserId) ? null : knownUserId, makeCurrent: true, orAnother: true).ConfigureAwait(false)).gameId;
    }

    /// <summary>
    /// The server id and token of the game's player <paramref name="gameId"/> (or of the current player when null):
    /// a kept token checked with the server, or else a new sign-in, whose id the server makes. The token file is
    /// locked meanwhile, so two games on one folder do not both sign one player in.
    /// </summary>
    /// <param name="orAnother">Whether a server that holds the game's id as another player's may give this one an
    /// id of its own (the game's sign-in), rather than refusing to act for that id (any other call).</param>
    private async Task<(string gameId, string serverId, string token)> SignIn(string? gameId, bool makeCurrent, bool orAnother)
    {
        await _signIn.WaitAsync().ConfigureAwait(false);
        try
        {
            using var fileLock = await _tokens.LockAsync().ConfigureAwait(false);
            var file = _tokens.Read();
            var game = gameId ?? file.current;
            if (game != null && file.ServerIdOf(game) is { } known && file.tokens.TryGetValue(known, out var kept))
            {
                using var check = await Send(() => new HttpRequestMessage(HttpMethod.Get, "v1/session"), kept).ConfigureAwait(false);
                if (check.IsSuccessStatusCode && (await ReadAnswer<SessionAnswer>(check, "check the kept sign-in").ConfigureAwait(false)).playerId == known)
                {
                    var changed = file.players.GetValueOrDefault(game) != known || (makeCurrent && file.current != game);
                    file.players[game] = known;
                    if (makeCurrent) file = file with { current = game };
                    if (changed) _tokens.Write(file);
                    return (game, known, kept);
                }
                if (check.IsSuccessStatusCode)
                    throw new CloudUnavailableException("the game server answered the check of a kept sign-in with another player");
                if (check.StatusCode != HttpStatusCode.Unauthorized) throw await Refusal(check, "check the kept sign-in").ConfigureAwait(false);
                // The server no longer knows the token (its database was renewed): the player signs in anew there.
                Log.Warning($"The game server {server} no longer knows this folder's sign-in of player {game}; the player signs in there anew.");
                file.tokens.Remove(known);
                file.players.Remove(game);
            }
            var made = await NewPlayer(game, orAnother).ConfigureAwait(false);
            game ??= made.playerId;
            file.tokens[made.playerId] = made.token;
            file.players[game] = made.playerId;
            _tokens.Write(file with { current = makeCurrent || file.current == null ? game : file.current });
            Log.Info(made.playerId == game
                ? $"Signed in to the game server {server} as player {game}."
                : $"Signed in to the game server {server}: the player {game} is {made.playerId} there (the game's own id stays).");
            return (game, made.playerId, made.token);
        }
        finally
        {
            _signIn.Release();
        }
    }

    /// <summary>A new player on the server, whose id the server makes. An older server that lets a client choose is
    /// asked for the game's own id, so a player keeps one id on both sides there; a server that makes its ids ignores
    /// the request.</summary>
    private async Task<(string playerId, string token)> NewPlayer(string? wanted, bool orAnother)
    {
        for (var ask = wanted; ; ask = null)
        {
            using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Post, "v1/sessions")
            {
                Content = JsonContent.Create(new SignInRequest(ask), options: Json),
            }, token: null).ConfigureAwait(false);
            if (answer.StatusCode == HttpStatusCode.Conflict && ask != null)
            {
                if (!orAnother) throw await Refusal(answer, $"sign in as player {ask}, whose id another holds there").ConfigureAwait(false);
                // The id is another's there: the server makes one.
                Log.Warning($"The player id {ask} is another's on {server}; the player gets an id of the server's there and keeps its own here.");
                continue;
            }
            await Expect(answer, "sign in").ConfigureAwait(false);
            var made = await ReadAnswer<SignInAnswer>(answer, "sign in").ConfigureAwait(false);
            if (!CloudAnswers.IsPlayerId(made.playerId) || !ServerTokenFile.IsToken(made.token))
                throw new CloudUnavailableException("the game server's sign-in answer holds no usable player id and token");
            return (made.playerId, made.token);
        }
    }

    /// <summary>
    /// Ends this folder's token for the game's player <paramref name="userId"/> on the server and forgets it here, so
    /// the next call for that player signs in anew (as a new player of the server's). True when the server ended it or
    /// no longer knew it; false when this folder holds no token for the player. When the server cannot be asked the task
    /// fails and the token is kept, to be ended later.
    /// </summary>
    public async Task<bool> EndSessionAsync(string userId)
    {
        RequireUser(userId);
        await Ready().ConfigureAwait(false);
        await _signIn.WaitAsync().ConfigureAwait(false);
        try
        {
            using var fileLock = await _tokens.LockAsync().ConfigureAwait(false);
            var file = _tokens.Read();
            if (file.ServerIdOf(userId) is not { } id || !file.tokens.TryGetValue(id, out var token)) return false;
            using var answer = await EndToken(token).ConfigureAwait(false);
            // Unknown already: ended elsewhere, or the server's database was renewed.
            if (answer.StatusCode != HttpStatusCode.Unauthorized) await Expect(answer, "end the sign-in").ConfigureAwait(false);
            file.tokens.Remove(id);
            file.players.Remove(userId);
            _tokens.Write(file with { current = file.current == userId ? null : file.current });
            Log.Info($"Ended this folder's sign-in of player {userId} on the game server {server}.");
            return true;
        }
        finally
        {
            _signIn.Release();
        }
    }

    /// <summary>Asks the server to end <paramref name="token"/> (DELETE /v1/session).</summary>
    private Task<HttpResponseMessage> EndToken(string token) => Send(() => new HttpRequestMessage(HttpMethod.Delete, "v1/session"), token);

    /// <summary>The server id and token to act for the game's player <paramref name="userId"/> with; signs that
    /// player in when this folder holds no sign-in of theirs.</summary>
    private async Task<(string serverId, string token)> TokenFor(string userId)
    {
        await Ready().ConfigureAwait(false);
        var file = _tokens.Read();
        if (file.ServerIdOf(userId) is { } id && file.tokens.TryGetValue(id, out var token)) return (id, token);
        var signedIn = await SignIn(userId, makeCurrent: false, orAnother: false).ConfigureAwait(false);
        return (signedIn.serverId, signedIn.token);
    }

    /// <summary>A token to read with (reads need a signed-in caller, not a particular one), and the server's id for
    /// <paramref name="userId"/>: its own where this folder signed that player in, else the id as given.</summary>
    private async Task<(string? serverId, string token)> AnyToken(string? userId)
    {
        await Ready().ConfigureAwait(false);
        var file = _tokens.Read();
        var id = userId == null ? null : file.ServerIdOf(userId);
        if (id != null && file.tokens.TryGetValue(id, out var token)) return (id, token);
        if (file.current != null && file.ServerIdOf(file.current) is { } mine && file.tokens.TryGetValue(mine, out token)) return (userId, token);
        return (userId, (await SignIn(null, makeCurrent: true, orAnother: true).ConfigureAwait(false)).token);
    }

    /// <summary>The game's ids for the server's ids this folder signed in; any other id stands for itself.</summary>
    private Func<string, string> GameIds()
    {
        var file = _tokens.Read();
        var back = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (game, id) in file.players) back.TryAdd(id, game);
        return id => back.GetValueOrDefault(id, id);
    }

    // ---- the operations


    public async Task<RemoteSettings> FetchSettingsAsync()
    {
        await Ready().ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, "v1/settings"), token: null).ConfigureAwait(false);
        await Expect(answer, "give its settings").ConfigureAwait(false);
        var given = (await ReadAnswer<SettingsAnswer<JsonElement>>(answer, "give its settings").ConfigureAwait(false)).values ?? new Dictionary<string, JsonElement>();
        var values = CloudAnswers.Settings(
            given.Select(p => KeyValuePair.Create(p.Key, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null)), From("give its settings"));
        // An empty table means nobody set anything: the game keeps its own values.
        return new RemoteSettings(values.Count > 0 ? SettingsOrigin.Remote : SettingsOrigin.Default, SettingsStatus.Success, values);
    }

    private static string PlayerPath(string serverId) => "v1/players/" + Uri.EscapeDataString(serverId);

    private static void RequireUser(string userId)
    {
        if (string.IsNullOrEmpty(userId)) throw new ArgumentException("a user id is needed", nameof(userId));
    }

    public async Task WriteUserRecordAsync(string userId, UserRecord record)
    {
        RequireUser(userId);
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        var body = new UserRecordBody(record.name, record.surname, record.email, record.userName);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put, PlayerPath(id) + "/record")
        {
            Content = JsonContent.Create(body, options: Json),
        }, token).ConfigureAwait(false);
        await Expect(answer, "keep the user record").ConfigureAwait(false);
    }

    /// <summary>
    /// Makes each time UTC. A Local value is converted; an Unspecified one is taken to be UTC
    /// already and only relabelled, its clock reading unchanged.
    /// </summary>
    private static DateTime Utc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Local => t.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(t, DateTimeKind.Utc),
        _ => t,
    };

    public async Task WriteRunResultAsync(string userId, RunResult result)
    {
        RequireUser(userId);
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        var body = new RunResultBody(result.totalWordsEntered, result.totalScore, result.longestWordInGame, Utc(result.updateDate));
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Put,
            PlayerPath(id) + "/results/" + result.id.ToString(CultureInfo.InvariantCulture))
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
        return ReadRuns(userId, "limit=" + limit.ToString(CultureInfo.InvariantCulture), limit);
    }

    public Task<IReadOnlyList<RunResult>> ReadRunsSinceAsync(string userId, DateTime sinceUtc)
    {
        RequireUser(userId);
        return ReadRuns(userId, "since=" + Uri.EscapeDataString(Utc(sinceUtc).ToString("O", CultureInfo.InvariantCulture)), EmbeddedCloudStore.MaxReadLimit);
    }

    private async Task<IReadOnlyList<RunResult>> ReadRuns(string userId, string query, int limit)
    {
        // A player's results are theirs to read.
        var (id, token) = await TokenFor(userId).ConfigureAwait(false);
        using var answer = await Send(() => new HttpRequestMessage(HttpMethod.Get, PlayerPath(id) + "/results?" + query), token).ConfigureAwait(false);
        await Expect(answer, "read the run results").ConfigureAwait(false);
        var (runs, unreadable) = Items<RunResultAnswer>((await ReadAnswer<RunsAnswer<JsonElement>>(answer, "read the run results").ConfigureAwait(false)).results);
        return CloudAnswers.Runs(runs.Select(r => new RunResult(r.id, (float)r.totalWordsEntered, (float)r.totalScore, (float)r.longestWordInGame, Utc(r.updateDate))),
            limit, BoardLimits.Game, From("read the run results"), unreadable);
    }
}
