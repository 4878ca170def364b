/*
 * Sends the menu's feedback form through the real SmtpFeedbackMailer to a server on this machine,
 * and checks both what arrives and what the player sees. A test starts the server, makes the host,
 * sets PlatformServices.feedbackMail to a mailer for the server's port, and then goes through
 * OpenForm, Type and SendAndWait. The mail exchange runs in real time beside the stepped frames,
 * so waiting means stepping until isSending drops. Failures are judged by the form's message, the
 * kept text and the entries in Log.recent. FeedbackFormTests shares OpenForm and Type.
 */
using System.Diagnostics;
using Quorvel.Engine;
using Quorvel.Outreach;
using Quorvel.Platform;
using Quorvel.Tests.Menu;

namespace Quorvel.Tests.Outreach;

/// <summary>The feedback form in the menu, sending through the real mailer to a real SMTP server on loopback.</summary>
public class FeedbackMailTests
{
    private const string PlayerAddress = "player@example.org";
    /// <summary>Real seconds any one send may take in a test before the test gives up.</summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Takes the player's way through the menu, letting the first panel settle before the feedback
    /// button is pressed. Callers set the mailer beforehand, because what the form shows depends on
    /// it. Single fails if the scene does not hold exactly one SendEmail.
    /// </summary>
    internal static SendEmail OpenForm(MenuHost m)
    {
        m.OpenMenu();
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();
        m.Click("LOAD_MAIN_MENU_FEEDBACK_PANEL");
        m.host.Step();
        Assert.True(m.Shown("FeedbackPanel"));
        return m.host.runtime.scenes.activeScene.AllObjects().Select(o => o.GetComponent<SendEmail>()).Single(s => s != null)!;
    }

    /// <summary>
    /// Replaces the whole text of both fields, so a second call leaves nothing of the first.
    /// </summary>
    internal static void Type(MenuHost m, string address, string message)
    {
        m.host.Get<InputField>("FeedbackEmail").text = address;
        m.host.Get<InputField>("FeedbackMessage").text = message;
    }

    /// <summary>Presses SEND and steps frames until the send has ended, within a bound of real time.</summary>
    internal static void SendAndWait(MenuHost m, SendEmail form)
    {
        m.Click("SUFE_SendButton");
        var clock = Stopwatch.StartNew();
        while (form.isSending && clock.Elapsed < Bound)
        {
            m.host.Step();
            // Frames can be stepped far faster than a server answers, so the short sleep leaves
            // real time for the exchange.
            Thread.Sleep(2);
        }
        // The loop also ends when the bound has passed, so this assert tells a finished send from
        // one that was given up on.
        Assert.False(form.isSending, "the send did not end in time");
    }

    private static string Said(MenuHost m) => m.host.Get<Label>("FeedbackMessageLine").text;

    /// <summary>
    /// A null check leaves the mailer with the normal certificate validation, while
    /// LoopbackSmtp.Pin accepts one certificate only. The host is "localhost" because that is the
    /// name in the test certificate.
    /// </summary>
    private static SmtpFeedbackMailer Mailer(int port, System.Net.Security.RemoteCertificateValidationCallback? check, string password = LoopbackSmtp.Password) =>
        new(new SmtpFeedbackSettings { host = "localhost", port = port, from = "game@quorvel.test", to = LoopbackSmtp.Mailbox, password = password, certificateCheck = check });

    [Fact]
    public void A_sent_form_arrives_with_the_subject_and_body_and_the_form_says_thank_you()
    {
        using var cert = LoopbackSmtp.SelfSigned();
        using var server = new LoopbackSmtp(cert);
        using var m = new MenuHost();
        PlatformServices.feedbackMail = Mailer(server.port, LoopbackSmtp.Pin(cert));
        var form = OpenForm(m);
        Type(m, "  " + PlayerAddress + " ", "Love the hard mode.\nMore words, please.  ");

        SendAndWait(m, form);

        Assert.Equal(SendEmail.SentText, Said(m));
        // The server queues a message before it answers Ok, so once the form says thank you the
        // message is already there.
        var mail = Assert.Single(server.received);
        Assert.Equal("Feedback: Quorvel", mail.Subject);
        Assert.Equal("game@quorvel.test", mail.From.Mailboxes.Single().Address);
        Assert.Equal(LoopbackSmtp.Mailbox, mail.To.Mailboxes.Single().Address);
        var nl = Environment.NewLine;
        // Line endings may change on the way through SMTP and one may be added at the end, so both
        // sides are brought to the platform's form before comparing. The blanks typed around the
        // address and the message must be gone.
        Assert.Equal($"Hi Tamberlune, {nl}{nl}From: {PlayerAddress}{nl}{nl}Love the hard mode.{nl}More words, please.", mail.TextBody!.ReplaceLineEndings().TrimEnd());
        Assert.Equal(("", ""), (m.host.Get<InputField>("FeedbackEmail").text, m.host.Get<InputField>("FeedbackMessage").text));
        Assert.True(m.host.Get<Button>("SUFE_SendButton").interactable);
    }

    /// <summary>
    /// Each value breaks one thing: a server without a certificate, one showing another certificate
    /// than the pinned one, a mailer with no pin for a self-signed certificate, or a password the
    /// server refuses. The first three must stop at connecting, before any login; the last gets
    /// through TLS and stops at the login.
    /// </summary>
    public enum Trouble { NoStartTls, WrongCertificate, UntrustedCertificateWithTheNormalCheck, WrongPassword }

    [Theory]
    [InlineData(Trouble.NoStartTls, "connecting")]
    [InlineData(Trouble.WrongCertificate, "connecting")]
    [InlineData(Trouble.UntrustedCertificateWithTheNormalCheck, "connecting")]
    [InlineData(Trouble.WrongPassword, "logging in")]
    public void A_send_that_cannot_go_safely_fails_with_the_players_message_keeps_the_text_and_logs_no_password(Trouble trouble, string failedStep)
    {
        using var trusted = LoopbackSmtp.SelfSigned();
        using var other = LoopbackSmtp.SelfSigned();
        using var server = new LoopbackSmtp(trouble switch
        {
            Trouble.NoStartTls => null,
            Trouble.WrongCertificate => other,
            _ => trusted,
        });
        using var m = new MenuHost();
        var password = trouble == Trouble.WrongPassword ? "not-the-Pa55-word" : LoopbackSmtp.Password;
        PlatformServices.feedbackMail = Mailer(server.port, trouble == Trouble.UntrustedCertificateWithTheNormalCheck ? null : LoopbackSmtp.Pin(trusted), password);
        var form = OpenForm(m);
        Type(m, PlayerAddress, "Hello there");

        SendAndWait(m, form);

        Assert.Equal(SendEmail.FailedText, Said(m));
        Assert.Empty(server.received);
        // A failed send must cost the player nothing: both fields stay filled and the button works
        // for another try.
        Assert.Equal((PlayerAddress, "Hello there"), (m.host.Get<InputField>("FeedbackEmail").text, m.host.Get<InputField>("FeedbackMessage").text));
        Assert.True(m.host.Get<Button>("SUFE_SendButton").interactable);
        // Assert.Single returns the one matching entry and fails on a second, so Log.recent must
        // hold no such line from another send.
        var logged = Assert.Single(Log.recent, l => l.message.StartsWith("Feedback mail not sent", StringComparison.Ordinal)).message;
        Assert.Contains(failedStep + " to localhost failed", logged, StringComparison.Ordinal);
        if (trouble == Trouble.NoStartTls) Assert.Contains("STARTTLS", logged, StringComparison.Ordinal);
        // Looks for both passwords, because in the wrong-password case the one sent differs from
        // the one the server knows.
        Assert.DoesNotContain(Log.recent, l => l.message.Contains(password, StringComparison.Ordinal) || l.message.Contains(LoopbackSmtp.Password, StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_the_time_limit_with_the_spinner_turning_and_send_off_meanwhile()
    {
        // The connection itself succeeds here and the wait is for a greeting that does not come,
        // so only the form's own time limit can end the send.
        using var silent = new SilentServer();
        using var cert = LoopbackSmtp.SelfSigned();
        using var m = new MenuHost();
        PlatformServices.feedbackMail = Mailer(silent.port, LoopbackSmtp.Pin(cert));
        var form = OpenForm(m);
        // Checks the default of 20 seconds first, then shortens it so the test takes about one;
        // the logged "within 1 s" shows that the changed value was used.
        Assert.Equal(20, form.timeoutSeconds);
        form.timeoutSeconds = 1;
        Type(m, PlayerAddress, "Anyone there?");

        m.Click("SUFE_SendButton");
        m.host.Step();
        Assert.True(form.isSending);
        Assert.Equal(SendEmail.SendingText, Said(m));
        Assert.False(m.host.Get<Button>("SUFE_SendButton").interactable);
        Assert.True(m.Shown("Turn"));
        // A second press while sending starts nothing.
        form.SendFeedbackEmail();
        var sending = form.lastSend;
        var clock = Stopwatch.StartNew();
        while (form.isSending && clock.Elapsed < Bound) { m.host.Step(); Thread.Sleep(2); }

        Assert.Same(sending, form.lastSend);
        Assert.False(form.isSending);
        Assert.Equal(SendEmail.FailedText, Said(m));
        Assert.False(m.Shown("Turn"));
        Assert.True(m.host.Get<Button>("SUFE_SendButton").interactable);
        Assert.Equal("Anyone there?", m.host.Get<InputField>("FeedbackMessage").text);
        Assert.Contains(Log.recent, l => l.message.Contains("no answer within 1 s", StringComparison.Ordinal));
    }
}
