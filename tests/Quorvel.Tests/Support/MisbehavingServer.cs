/*
 * Stands between an HTTP client and a real server so that tests can make the network fail on
 * demand. Accept takes connections in the background and gives each its own Serve task, which
 * reads one whole request through a Reader and then acts on the current `mode`. Pass forwards the
 * request and logs it in `passed`; the other modes answer, or stay silent, by themselves. A
 * connection carries a single request and is closed after it. The `_stop` token ends the accept
 * loop and the waiting modes on disposal.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quorvel.Tests.Server;

/// <summary>What a <see cref="MisbehavingServer"/> does with a request.</summary>
public enum ServerBehaviour { Pass, Hang, Fail500, Garbage, Trickle }

/// <summary>
/// A server on loopback, over plain sockets, in front of the real one. As told, it passes each request on (and notes
/// the ones that reached the real server), or it hangs, answers 500, sends bytes that are not HTTP, or trickles an
/// answer a byte at a time. Only in <see cref="ServerBehaviour.Pass"/> does anything reach the real server.
/// </summary>
internal sealed class MisbehavingServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _real;
    private readonly HttpClient _http = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;
    private int _connections;

    /// <summary>What the next request meets.</summary>
    public volatile ServerBehaviour mode;

    /// <summary>Each request passed on, as "METHOD /path STATUS", in the order the real server answered them.</summary>
    public readonly ConcurrentQueue<string> passed = new();

    public Uri uri { get; }

    /// <summary>How many connections were made to it, whatever it did with them.</summary>
    public int connections => Volatile.Read(ref _connections);

    public MisbehavingServer(Uri real, ServerBehaviour mode = ServerBehaviour.Pass)
    {
        _real = real;
        this.mode = mode;
        _listener.Start();
        // The port is 0 until Start has bound the listener, so the address can only be built after
        // it.
        uri = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        _accepting = Accept();
    }

    /// <summary>The passed requests whose method and path start as given.</summary>
    public int Passed(string methodAndPath) => passed.Count(p => p.StartsWith(methodAndPath, StringComparison.Ordinal));

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Counted before anything is read, so a connection that sends no request counts too.
            Interlocked.Increment(ref _connections);
            // Serve is not awaited, so a hanging or trickling connection does not keep the next
            // one from being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var reader = new Reader(stream);
            var requestLine = await reader.Line(_stop.Token);
            if (string.IsNullOrEmpty(requestLine)) return;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            // Reads up to the blank line that ends the headers; a closed connection also gives an
            // empty line and ends the loop. Names match in any case, so "content-length: 12" is
            // found as "Content-Length". A repeated header keeps its last value, and a line
            // without a name before the colon is dropped.
            for (var line = await reader.Line(_stop.Token); !string.IsNullOrEmpty(line); line = await reader.Line(_stop.Token))
            {
                var colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            var body = await Body(reader, headers, _stop.Token);
            // The mode is read only now, after the full body, so a change made while a request is
            // still arriving applies to that request.
            switch (mode)
            {
                case ServerBehaviour.Hang:
                    // Ends only by cancellation, whose exception the catch below swallows; the
                    // client is then closed without an answer.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                case ServerBehaviour.Fail500:
                    await Answer(stream, 500, "Internal Server Error", """{"error":"something broke"}""");
                    return;
                case ServerBehaviour.Garbage:
                    await stream.WriteAsync(new byte[] { 0x00, 0xFF, 0x17, (byte)'{', (byte)'\n', 0xC3, 0x28, 0x07, 0x0D, 0x0A, 0x0D, 0x0A, 0xFE });
                    return;
                case ServerBehaviour.Trickle:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 4000\r\nConnection: close\r\n\r\n"), _stop.Token);
                    // The headers go out at once and promise 4000 bytes, which at one per 100 ms
                    // take about 400 seconds. Data keeps arriving, so a client's limit on silence
                    // between reads is not enough to stop it; a limit on the whole request is.
                    for (var i = 0; i < 4000; i++)
                    {
                        await stream.WriteAsync(" "u8.ToArray(), _stop.Token);
                        await Task.Delay(100, _stop.Token);
                    }
                    return;
                default:
                    await Pass(stream, requestLine, headers, body);
                    return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException or InvalidDataException)
        {
        }
    }

    /// <summary>
    /// Content-Length decides when present; otherwise only a chunked body is read, and a request
    /// with neither has an empty one. The body must be taken through the same Reader as the
    /// headers, since its buffer may already hold the first body bytes.
    /// </summary>
    private static async Task<byte[]> Body(Reader reader, Dictionary<string, string> headers, CancellationToken stop)
    {
        if (headers.TryGetValue("Content-Length", out var length))
            return await reader.Exactly(int.Parse(length, CultureInfo.InvariantCulture), stop);
        if (!headers.TryGetValue("Transfer-Encoding", out var coding) || !coding.Contains("chunked", StringComparison.OrdinalIgnoreCase)) return [];
        var all = new MemoryStream();
        while (true)
        {
            // Chunk sizes are hexadecimal and may carry an extension after a semicolon: "1A;x=y"
            // means 26 bytes.
            var size = int.Parse((await reader.Line(stop)).Split(';')[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (size == 0)
            {
                // Size 0 marks the last chunk; trailer lines may follow, up to a blank one.
                while ((await reader.Line(stop)).Length > 0) { }
                return all.ToArray();
            }
            all.Write(await reader.Exactly(size, stop));
            // Consumes the line break after the chunk's data, which would otherwise be read as the
            // next size.
            await reader.Line(stop);
        }
    }

    private async Task Pass(NetworkStream stream, string requestLine, Dictionary<string, string> headers, byte[] body)
    {
        var parts = requestLine.Split(' ');
        // Without its leading slash the path is resolved below the real server's base path instead
        // of replacing it. Of the headers, only Authorization and Content-Type are carried over.
        using var request = new HttpRequestMessage(new HttpMethod(parts[0]), new Uri(_real, parts[1].TrimStart('/')));
        if (headers.TryGetValue("Authorization", out var auth)) request.Headers.TryAddWithoutValidation("Authorization", auth);
        if (body.Length > 0 || parts[0] is "PUT" or "POST")
        {
            request.Content = new ByteArrayContent(body);
            if (headers.TryGetValue("Content-Type", out var type)) request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }
        using var answer = await _http.SendAsync(request, _stop.Token);
        var bytes = await answer.Content.ReadAsByteArrayAsync(_stop.Token);
        // Logged before the client gets its answer, so a test that has seen the answer finds the
        // entry.
        passed.Enqueue($"{parts[0]} {parts[1]} {(int)answer.StatusCode}");
        await Answer(stream, (int)answer.StatusCode, answer.ReasonPhrase ?? "", bytes, answer.Content.Headers.ContentType?.ToString());
    }

    private static Task Answer(NetworkStream stream, int status, string reason, string json) =>
        Answer(stream, status, reason, Encoding.UTF8.GetBytes(json), "application/json");

    private static async Task Answer(NetworkStream stream, int status, string reason, byte[] body, string? type)
    {
        // Content-Length counts the body's bytes, not characters, and "Connection: close"
        // announces what Serve does next.
        var head = string.Create(CultureInfo.InvariantCulture,
            $"HTTP/1.1 {status} {reason}\r\n{(type != null ? "Content-Type: " + type + "\r\n" : "")}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first releases the pending accept, so awaiting the loop afterwards completes;
        // the token source goes last because running requests still use its token.
        await _stop.CancelAsync();
        _listener.Stop();
        await _accepting;
        _http.Dispose();
        _stop.Dispose();
    }

    /// <summary>Lines and exact byte counts from a socket, through a buffer of its own.</summary>
    private sealed class Reader(NetworkStream stream)
    {
        private readonly byte[] _buffer = new byte[8192];
        /// <summary>
        /// Bytes from `_at` up to `_end` are read from the socket but not yet handed out.
        /// </summary>
        private int _at, _end;

        private async Task<bool> Fill(CancellationToken stop)
        {
            if (_at < _end) return true;
            _at = 0;
            _end = await stream.ReadAsync(_buffer, stop);
            return _end > 0;
        }

        public async Task<string> Line(CancellationToken stop)
        {
            // Each byte becomes one character, and both "\r\n" and "\n" end a line. At the end of
            // the stream it returns what it has, possibly an empty string. An overlong line throws
            // InvalidDataException, which makes Serve drop the connection.
            var line = new StringBuilder();
            while (await Fill(stop))
            {
                var b = _buffer[_at++];
                if (b == '\n') return line.ToString().TrimEnd('\r');
                if (line.Length > 16 * 1024) throw new InvalidDataException("a line too long");
                line.Append((char)b);
            }
            return line.ToString();
        }

        public async Task<byte[]> Exactly(int count, CancellationToken stop)
        {
            var into = new byte[count];
            for (var i = 0; i < count; i++)
            {
                if (!await Fill(stop)) throw new InvalidDataException("the body ended early");
                into[i] = _buffer[_at++];
            }
            return into;
        }
    }
}
