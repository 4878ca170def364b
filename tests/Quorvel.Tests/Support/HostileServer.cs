using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quorvel.Tests.Server;

/// <summary>
/// A server on loopback that speaks the game server's paths but answers whatever a test sets: values no run gives,
/// names no rule allows, or an answer of <see cref="HugeBytes"/> that never ends in time. It is real HTTP (Kestrel),
/// so the game's client reads it exactly as it reads a real server.
/// </summary>
internal sealed class HostileServer : IAsyncDisposable
{
    public const long HugeBytes = 100L * 1024 * 1024;
    public const string PlayerId = "hostile-1";

    private readonly WebApplication _app;

    /// <summary>The JSON answered for "METHOD path" (the path without its query); a path not set answers 404.</summary>
    public readonly ConcurrentDictionary<string, string> answers = new(StringComparer.Ordinal);

    /// <summary>Paths answered with <see cref="HugeBytes"/> of JSON instead.</summary>
    public readonly ConcurrentDictionary<string, bool> huge = new(StringComparer.Ordinal);

    /// <summary>Whether a huge answer says its length up front (else it is sent in chunks of unknown total).</summary>
    public bool declareLength;

    private readonly TaskCompletionSource _hugeEnded = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when a huge answer's sending has ended, sent whole or cut off by the client.</summary>
    public Task hugeEnded => _hugeEnded.Task;

    public Uri uri { get; }

    private HostileServer(WebApplication app, Uri uri)
    {
        _app = app;
        this.uri = uri;
        answers["GET /health"] = """{"status":"ok"}""";
        answers["POST /v1/sessions"] = $$"""{"playerId":"{{PlayerId}}","token":"hostile-token"}""";
        answers["GET /v1/session"] = $$"""{"playerId":"{{PlayerId}}"}""";
        answers["GET /v1/settings"] = """{"values":{}}""";
    }

    public static async Task<HostileServer> Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        HostileServer? server = null;
        app.Run(http => server!.Answer(http));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        server = new HostileServer(app, new Uri(address));
        return server;
    }

    private async Task Answer(HttpContext http)
    {
        var key = http.Request.Method + " " + http.Request.Path.Value;
        http.Response.ContentType = "application/json";
        if (huge.ContainsKey(key))
        {
            await SendHuge(http);
            return;
        }
        if (!answers.TryGetValue(key, out var body))
        {
            http.Response.StatusCode = (int)HttpStatusCode.NotFound;
            body = """{"error":"nothing here"}""";
        }
        await http.Response.WriteAsync(body, http.RequestAborted);
    }

    // A JSON string that never ends: valid to the last byte sent, so only its size can refuse it.
    private async Task SendHuge(HttpContext http)
    {
        if (declareLength) http.Response.ContentLength = HugeBytes;
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'w');
        var head = "{\"values\":{\"TIME_PER_ROUND\":\""u8.ToArray();
        head.CopyTo(chunk, 0);
        try
        {
            // Kestrel drops writes to a connection the client closed: stop there.
            for (long sent = 0; sent < HugeBytes && !http.RequestAborted.IsCancellationRequested; sent += chunk.Length)
            {
                await http.Response.Body.WriteAsync(chunk, http.RequestAborted);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or Microsoft.AspNetCore.Connections.ConnectionResetException)
        {
            // The client let go.
        }
        finally
        {
            _hugeEnded.TrySetResult();
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

/// <summary>Counts the bytes the client reads of each answer's body.</summary>
internal sealed class CountingHandler : DelegatingHandler
{
    private long _read;

    public CountingHandler() : base(new SocketsHttpHandler()) { }

    /// <summary>Body bytes read by the client, over every answer.</summary>
    public long read => Interlocked.Read(ref _read);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var answer = await base.SendAsync(request, cancellationToken);
        var inner = answer.Content;
        var counted = new StreamContent(new CountingStream(await inner.ReadAsStreamAsync(cancellationToken), this));
        foreach (var h in inner.Headers) counted.Headers.TryAddWithoutValidation(h.Key, h.Value);
        answer.Content = counted;
        return answer;
    }

    private sealed class CountingStream(Stream inner, CountingHandler owner) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count) => Counted(inner.Read(buffer, offset, count));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            Counted(await inner.ReadAsync(buffer, cancellationToken));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        private int Counted(int n)
        {
            Interlocked.Add(ref owner._read, n);
            return n;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
