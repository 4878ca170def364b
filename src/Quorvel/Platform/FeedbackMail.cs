using System.Net.Security;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Quorvel.Engine;

namespace Quorvel.Platform;

/// <summary>
/// Where the feedback form's mail goes. The desktop one talks SMTP submission itself; a client of the game
/// server implements the same two members (the server then holds the mail credentials and relays).
/// </summary>
public interface IFeedbackMailer
{
    /// <summary>True when a mail can be sent; false makes the form say that feedback is not set up.</summary>
    bool canSend { get; }

    /// <summary>The mailbox offered as a <c>mailto:</c> link when nothing can be sent; "" for none.</summary>
    string mailtoAddress { get; }

    /// <summary>Sends one mail; fails with a <see cref="FeedbackMailException"/> or is cancelled by <paramref name="cancel"/>.</summary>
    Task SendAsync(string subject, string body, CancellationToken cancel);
}

/// <summary>A mailer that hands the form's address and message to a relay, which composes and sends the mail itself.</summary>
public interface IFeedbackRelay
{
    Task RelayAsync(string from, string message, CancellationToken cancel);
}

/// <summary>A send that did not go through. Its message names the step and never carries a credential.</summary>
public sealed class FeedbackMailException : Exception
{
    public FeedbackMailException() { }
    public FeedbackMailException(string message) : base(message) { }
    public FeedbackMailException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>No mail set up: nothing is sent, and the maker's mailbox (when the settings name one) is offered as a link.</summary>
public sealed class NoFeedbackMailer(string mailtoAddress) : IFeedbackMailer
{
    public bool canSend => false;
    public string mailtoAddress { get; } = mailtoAddress;
    public Task SendAsync(string subject, string body, CancellationToken cancel) =>
        Task.FromException(new FeedbackMailException("Feedback mail is not set up."));
}

/// <summary>
/// The mail server of the feedback form: host, port, the From address, the mailbox that receives the mail (also the
/// login) and its password. The password is only ever read from the environment and is never written anywhere.
/// </summary>
public sealed class SmtpFeedbackSettings
{
    public const int DefaultPort = 587;

    public required string host { get; init; }
    public int port { get; init; } = DefaultPort;
    public required string from { get; init; }
    public required string to { get; init; }
    public required string password { get; init; }

    /// <summary>
    /// Replaces the normal check of the server's certificate. The game never sets it: the certificate is checked
    /// against the system's trusted roots and the host name. A test pins its own certificate here.
    /// </summary>
    public RemoteCertificateValidationCallback? certificateCheck { get; init; }

    public override string ToString() => $"{host}:{port.ToString(System.Globalization.CultureInfo.InvariantCulture)} from {from} to {to}";

    /// <summary>The mailer the deployment settings describe: SMTP when all of it is there, otherwise none (with a mailto: address when one is known).</summary>
    public static IFeedbackMailer MailerFromDeployment()
    {
        var to = ValidAddress(DeploymentSettings.feedbackTo, DeploymentSettings.FeedbackToKey);
        var from = ValidAddress(DeploymentSettings.feedbackFrom, DeploymentSettings.FeedbackFromKey);
        var host = DeploymentSettings.feedbackSmtpHost;
        var password = DeploymentSettings.feedbackSmtpPassword;
        var port = DeploymentSettings.feedbackSmtpPort;
        if (host.Length == 0 || from.Length == 0 || to.Length == 0 || password.Length == 0 || port == 0)
        {
            if (host.Length > 0 || from.Length > 0)
                Log.Warning("Feedback mail is partly set up (it needs the host, a valid port, the From and To addresses and the password variable); the form offers a mailto: link instead.");
            return new NoFeedbackMailer(to);
        }
        return new SmtpFeedbackMailer(new SmtpFeedbackSettings { host = host, port = port, from = from, to = to, password = password });
    }

    private static string ValidAddress(string value, string key)
    {
        if (value.Length == 0) return "";
        if (MailAddressRule.IsMailAddress(value)) return value;
        Log.Warning($"The setting {key} is no e-mail address and is ignored: {Log.Value(value, 80)}");
        return "";
    }
}

/// <summary>Sends feedback through an SMTP submission server: STARTTLS required, the certificate checked, then login.</summary>
public sealed class SmtpFeedbackMailer(SmtpFeedbackSettings settings) : IFeedbackMailer
{
    public SmtpFeedbackSettings settings { get; } = settings;
    public bool canSend => true;
    public string mailtoAddress => settings.to;

    /// <summary>Milliseconds MailKit waits on any one network step; the caller's cancellation bounds the whole send.</summary>
    public int stepTimeoutMilliseconds { get; init; } = 20_000;

    public async Task SendAsync(string subject, string body, CancellationToken cancel)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(settings.from));
        message.To.Add(MailboxAddress.Parse(settings.to));
        message.Subject = subject;
        message.Body = new TextPart("plain") { Text = body };

        var step = "connecting";
        using var client = new SmtpClient { Timeout = stepTimeoutMilliseconds };
        if (settings.certificateCheck != null) client.ServerCertificateValidationCallback = settings.certificateCheck;
        try
        {
            // StartTls, not StartTlsWhenAvailable: a server that cannot upgrade never sees the password.
            await client.ConnectAsync(settings.host, settings.port, SecureSocketOptions.StartTls, cancel).ConfigureAwait(false);
            step = "logging in";
            await client.AuthenticateAsync(settings.to, settings.password, cancel).ConfigureAwait(false);
            step = "sending";
            await client.SendAsync(message, cancel).ConfigureAwait(false);
            step = "closing";
            await client.DisconnectAsync(true, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception) when (step == "closing")
        {
            // The mail was accepted; a failed goodbye changes nothing.
        }
        catch (Exception e)
        {
            // The server's own words may echo what it was sent: the password is taken out, and the original
            // exception (whose text could hold it) is not kept.
            throw new FeedbackMailException($"{step} to {settings.host} failed: {e.GetType().Name}: {Scrub(e.Message)}");
        }
    }

    private string Scrub(string text) => settings.password.Length == 0 ? text : text.Replace(settings.password, "***", StringComparison.Ordinal);
}

/// <summary>One plain e-mail address and nothing else (no display name, no list), as the form and the settings take it.</summary>
public static class MailAddressRule
{
    public static bool IsMailAddress(string text) =>
        MailboxAddress.TryParse(text, out var m) && m.Address == text && m.LocalPart.Length > 0 && m.Domain.Length > 0;
}
