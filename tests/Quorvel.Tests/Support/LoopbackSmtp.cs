/*
 * Gives mail tests two loopback endpoints to talk to. LoopbackSmtp listens from its constructor
 * on, lets in one mailbox and password, and has its Store parse each message into the queue the
 * test reads. SelfSigned makes a certificate for that server to present, and Pin makes the
 * client-side check that accepts it. SilentServer takes connections and holds them open without
 * reading or writing, so a client runs into its own timeout. Both work in the background until
 * disposed.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Quorvel.Tests.Outreach;

/// <summary>A real SMTP submission server on the loopback interface, with STARTTLS when given a certificate.</summary>
internal sealed class LoopbackSmtp : IDisposable
{
    public const string Mailbox = "team@quorvel.test", Password = "s3cret-Pa55-for-the-test";
    public readonly int port;
    public readonly ConcurrentQueue<MimeMessage> received = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly SmtpServer.SmtpServer _server;
    private readonly Task _running;

    public LoopbackSmtp(X509Certificate2? certificate)
    {
        port = FreePort();
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(b =>
            {
                // Mail is refused before login, and login is refused on a plain connection, so a
                // client has to upgrade with STARTTLS first. Without a certificate there is
                // nothing to upgrade to.
                b.Endpoint(new IPEndPoint(IPAddress.Loopback, port)).AuthenticationRequired(true).AllowUnsecureAuthentication(false);
                if (certificate != null) b.Certificate(certificate);
            })
            .Build();
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        services.Add(new Store(received));
        services.Add(new DelegatingUserAuthenticator((user, password) => user == Mailbox && password == Password));
        _server = new SmtpServer.SmtpServer(options, services);
        _running = _server.StartAsync(_stop.Token);
    }

    public static int FreePort()
    {
        // Port 0 makes the system choose; the number exists only after Start, and the listener is
        // stopped so that the caller can bind the port itself.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    /// <summary>A certificate for "localhost" that no system trusts.</summary>
    public static X509Certificate2 SelfSigned()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        // Loading the certificate back from its PFX bytes gives a copy with its own private key,
        // which outlives `made` and `rsa`, both disposed on return.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    /// <summary>Trusts exactly the one certificate, as a test may and the game never does.</summary>
    public static RemoteCertificateValidationCallback Pin(X509Certificate2 trusted)
    {
        var hash = trusted.GetCertHashString(HashAlgorithmName.SHA256);
        // Chain and policy errors are ignored on purpose: a self-signed certificate always has
        // some, so the SHA-256 hash alone decides. No certificate means refusal.
        return (_, cert, _, _) => cert != null && cert.GetCertHashString(HashAlgorithmName.SHA256) == hash;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _server.Shutdown();
        // Waiting on a cancelled task throws AggregateException, which is the expected end here;
        // the limit keeps a stuck server from hanging the test run.
        try { _running.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }

    private sealed class Store(ConcurrentQueue<MimeMessage> into) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            using var stream = new MemoryStream(buffer.ToArray());
            // The message is queued before Ok is returned, so a test whose send has succeeded
            // already finds it in the queue.
            into.Enqueue(await MimeMessage.LoadAsync(stream, cancellationToken));
            return SmtpResponse.Ok;
        }
    }
}

/// <summary>Takes connections and never says a word: a server that has stopped answering.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _held = new();
    public readonly int port;

    public SilentServer()
    {
        _listener.Start();
        port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Accept();
    }

    private async Task Accept()
    {
        try
        {
            while (true)
            {
                var c = await _listener.AcceptTcpClientAsync();
                // The reference keeps the socket from being finalized and closed. The lock is
                // needed because this runs on a pool thread while Dispose walks the list.
                lock (_held) _held.Add(c);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, which is how the endless loop in
        // Accept ends.
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
