using System.Globalization;
using System.Net.Security;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Quorvel.Server;

/// <summary>
/// The mail server feedback is relayed through, from the "Feedback" section: host, port, the From address and the
/// mailbox that receives the mail (also the login). The password is read from the environment variable
/// <see cref="PasswordVariable"/> only, so it is in no file and no log.
/// </summary>
public sealed class FeedbackSettings
{
    public const string PasswordVariable = "QUORVEL_FEEDBACK_SMTP_PASSWORD";

    public string Host { get; set; } = "";
    public int Port { get; set; } = 587;
    public string From { get; set; } = "";
    public string To { get; set; } = "";
    public string Subject { get; set; } = "Feedback: Quorvel";
    public int PerPlayerPerHour { get; set; } = 3;
    // Under the game client's own 10 s per request, so the game never gives up on a mail that is still being sent.
    public int TimeoutSeconds { get; set; } = 8;

    public override string ToString() => $"{Host}:{Port.ToString(CultureInfo.InvariantCulture)} from {From} to {To}";
}

/// <summary>The mail password; the server reads it from the environment, a test hands its own in.</summary>
public sealed record FeedbackPassword(string value)
{
    public static FeedbackPassword FromEnvironment() => new(Environment.GetEnvironmentVariable(FeedbackSettings.PasswordVariable) ?? "");

    public override string ToString() => "FeedbackPassword { *** }";
}

/// <summary>Replaces the normal certificate check of the relay's mail server; only a test registers one.</summary>
public sealed record FeedbackCertificateCheck(RemoteCertificateValidationCallback check);

/// <summary>A relay that did not go through; the message holds no credential.</summary>
public sealed class FeedbackRelayException(string message) : Exception(message)
{
    public FeedbackRelayException() : this("the relay failed") { }
    public FeedbackRelayException(string message, Exception inner) : this(message + ": " + inner.Message) { }
}

/// <summary>Sends a player's feedback on through SMTP submission: STARTTLS required, the certificate checked, then login.</summary>
public sealed class FeedbackRelay
{
    private readonly FeedbackSettings _settings;
    private readonly string _password;
    private readonly RemoteCertificateValidationCallback? _certificateCheck;

    public FeedbackRelay(FeedbackSettings settings, string password, FeedbackCertificateCheck? certificateCheck)
    {
        _settings = settings;
        _password = password;
        _certificateCheck = certificateCheck?.check;
        isSetUp = settings.Host.Length > 0 && settings.Port is > 0 and <= 65535 && password.Length > 0
            && IsAddress(settings.From) && IsAddress(settings.To);
    }

    public FeedbackSettings settings => _settings;

    /// <summary>How long a relay counts against its player's and its address's limits.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromHours(1);

    /// <summary>
    /// Takes a slot for a relay at <paramref name="nowTicks"/> (UTC): the sends of the window before it count, so a slot taken
    /// at t is free again at exactly t + <see cref="Window"/>. Answers the outcome and the time the slot was taken at.
    /// </summary>
    public static async Task<(FeedbackSlot slot, long atTicks)> TakeSlotAsync(IServerStore store, string playerId, string address, long nowTicks,
        int perPlayer, int perAddress, CancellationToken ct) =>
        (await store.TakeFeedbackSlotAsync(playerId, address, nowTicks - Window.Ticks, nowTicks, perPlayer, perAddress, ct), nowTicks);

    /// <summary>False when the host, port, addresses or password are missing: the endpoint then answers 503.</summary>
    public bool isSetUp { get; }

    public static bool IsAddress(string text) =>
        MailboxAddress.TryParse(text, out var m) && m.Address == text && m.LocalPart.Length > 0 && m.Domain.Length > 0;

    /// <summary>The body in the layout the game's own mail uses: a greeting, the player's address, the message.</summary>
    public static string Body(string from, string message) =>
        "Hi Tamberlune, " + Environment.NewLine + Environment.NewLine + "From: " + from + Environment.NewLine + Environment.NewLine + message;

    public async Task SendAsync(string from, string message, CancellationToken ct)
    {
        var mail = new MimeMessage();
        mail.From.Add(MailboxAddress.Parse(_settings.From));
        mail.To.Add(MailboxAddress.Parse(_settings.To));
        mail.ReplyTo.Add(MailboxAddress.Parse(from));
        mail.Subject = _settings.Subject;
        mail.Body = new TextPart("plain") { Text = Body(from, message) };

        var step = "connecting";
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(1, _settings.TimeoutSeconds)));
        using var client = new SmtpClient { Timeout = Math.Max(1, _settings.TimeoutSeconds) * 1000 };
        if (_certificateCheck != null) client.ServerCertificateValidationCallback = _certificateCheck;
        try
        {
            // StartTls, not StartTlsWhenAvailable: a server that cannot upgrade never sees the password.
            await client.ConnectAsync(_settings.Host, _settings.Port, SecureSocketOptions.StartTls, timeout.Token);
            step = "logging in";
            await client.AuthenticateAsync(_settings.To, _password, timeout.Token);
            step = "sending";
            await client.SendAsync(mail, timeout.Token);
            step = "closing";
            await client.DisconnectAsync(true, timeout.Token);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            throw new FeedbackRelayException($"{step} to {_settings.Host} got no answer within {_settings.TimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (Exception) when (step == "closing")
        {
            // The mail was accepted; a failed goodbye changes nothing.
        }
        catch (Exception e)
        {
            // The mail server's words may echo what it was sent: the password is taken out, the original exception dropped.
            var text = _password.Length == 0 ? e.Message : e.Message.Replace(_password, "***", StringComparison.Ordinal);
            throw new FeedbackRelayException($"{step} to {_settings.Host} failed: {e.GetType().Name}: {text}");
        }
    }
}
