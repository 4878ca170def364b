/*
 * Sends player feedback through the game server to an SMTP server on loopback and checks what
 * arrives, what the player sees and what counts towards the hourly limits. Server builds a rig
 * from mail settings plus a test's own overrides, a password and, when given, a pinned certificate
 * and a clock. The tests then come in by one of three ways: the menu's form, a ServerCloudClient,
 * or plain HTTP where the status code itself matters. Two tests swap the mail server for a
 * listener that stays silent, to check the timeouts.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Quorvel.Engine;
using Quorvel.Outreach;
using Quorvel.Platform;
using Quorvel.Rules.Wire;
using Quorvel.Server;
using Quorvel.Tests.Menu;
using Quorvel.Tests.Outreach;

namespace Quorvel.Tests.Server;

/// <summary>The feedback form through the game server's relay, over real HTTP, to a real SMTP server on loopback.</summary>
public sealed class FeedbackRelayTests : IDisposable
{
    /// <summary>
    /// Constants, since attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    private const string PlayerAddress = "player@example.org", Sender = "game@quorvel.test";
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case of a theory gets its own folder
    /// and its own server data.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvel-relay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a test can overwrite entries such as the timeout
    /// without touching another's.
    /// </summary>
    private static Dictionary<string, string?> MailSettings(int port) => new()
    {
        ["Feedback:Host"] = "localhost",
        ["Feedback:Port"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Feedback:From"] = Sender,
        ["Feedback:To"] = LoopbackSmtp.Mailbox,
        ["Feedback:TimeoutSeconds"] = "10",
    };

    /// <summary>
    /// A server relaying to <paramref name="smtpPort"/> (none when null), trusting <paramref name="trusted"/> only here, with
    /// <paramref name="more"/> settings and <paramref name="clock"/> as its clock when given.
    /// </summary>
    private Task<ServerRig> Server(int? smtpPort, System.Security.Cryptography.X509Certificates.X509Certificate2? trusted, string password = LoopbackSmtp.Password,
        Dictionary<string, string?>? more = null, TimeProvider? clock = null)
    {
        // With no port the settings start empty, which leaves mail unconfigured. Entries in more
        // are written last and win over the mail settings under the same key.
        var settings = smtpPort is { } p ? MailSettings(p) : [];
        foreach (var (key, value) in more ?? []) settings[key] = value;
        return ServerRig.Sqlite(Path.Combine(_folder, "server"), settings, services =>
        {
            services.AddSingleton(new FeedbackPassword(password));
            // Without a trusted certificate nothing here replaces the server's normal check, and
            // that check turns down a self-signed one.
            if (trusted != null) services.AddSingleton(new FeedbackCertificateCheck(LoopbackSmtp.Pin(trusted)));
            if (clock != null) services.AddSingleton(clock);
        });
    }

    private static async Task<HttpStatusCode> Relay(HttpClient http, string? token = null, string from = PlayerAddress, string message = "Hello")
    {
        // With no token, each call signs in as a new player, so a per-player count stays at one
        // while the per-address count adds up.
        if (token == null)
        {
            using var signIn = await http.PostAsync("v1/sessions", null);
            token = (await signIn.Content.ReadFromJsonAsync<SignInAnswer>())!.token;
        }
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/feedback") { Content = JsonContent.Create(new { from, message }) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request);
        return answer.StatusCode;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_slot_taken_at_t_is_free_again_at_exactly_an_hour_on_and_not_a_tick_before_for_the_player_and_for_the_address(bool byAddress)
    {
        using var cert = LoopbackSmtp.SelfSigned();
        using var smtp = new LoopbackSmtp(cert);
        var t = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);
        // The test sets this clock by hand, so the edge can be tried to the tick: accepted at
        // 10:00:00, refused at 10:59:59.9999999, accepted at 11:00:00.
        var clock = new ServerRig.ManualClock(t);
        // One relay an hour, counted for the player (the same identity each time) or for the address (a fresh identity each time).
        await using var rig = await Server(smtp.port, cert, more: new()
        {
            ["Feedback:PerPlayerPerHour"] = byAddress ? "100" : "1",
            ["Limits:FeedbackPerAddressPerHour"] = byAddress ? "1" : "100",
        }, clock: clock);
        using var http = new HttpClient { BaseAddress = rig.uri };
        string? token = null;
        if (!byAddress)
        {
            using var signIn = await http.PostAsync("v1/sessions", null);
            token = (await signIn.Content.ReadFromJsonAsync<SignInAnswer>())!.token;
        }

        Assert.Equal(HttpStatusCode.Accepted, await Relay(http, token));
        clock.now = t + TimeSpan.FromHours(1) - TimeSpan.FromTicks(1);
        Assert.Equal(HttpStatusCode.TooManyRequests, await Relay(http, token));
        clock.now = t + TimeSpan.FromHours(1);
        // This also shows that the refused try took no slot: had it counted, the limit of one
        // would still be used up here.
        Assert.Equal(HttpStatusCode.Accepted, await Relay(http, token));
        Assert.Equal(2, smtp.received.Count);
    }

    private ServerCloudClient Client(ServerRig rig) => new(rig.uri, Path.Combine(_folder, "game"));

    private static string Said(MenuHost m) => m.host.Get<Label>("FeedbackMessageLine").text;

    /// <summary>
    /// Both fields as a pair, so one comparison tells whether the form kept the text or cleared it.
    /// </summary>
    private static (string, string) Typed(MenuHost m) => (m.host.Get<InputField>("FeedbackEmail").text, m.host.Get<InputField>("FeedbackMessage").text);

    [Fact]
    public async Task Feedback_sent_through_the_server_arrives_with_the_games_subject_and_body_and_the_player_to_reply_to()
    {
        using var cert = LoopbackSmtp.SelfSigned();
        using var smtp = new LoopbackSmtp(cert);
        await using var rig = await Server(smtp.port, cert);
        using var client = Client(rig);
        using var m = new MenuHost();
        PlatformServices.feedbackMail = new ServerFeedbackMailer(client, "");
        var form = FeedbackMailTests.OpenForm(m);
        // The stray spaces are part of the test: the reply address and the body below are expected
        // without them.
        FeedbackMailTests.Type(m, " " + PlayerAddress + "  ", "Love the hard mode.\nMore words, please. ");

        FeedbackMailTests.SendAndWait(m, form);

        Assert.Equal(SendEmail.SentText, Said(m));
        var mail = Assert.Single(smtp.received);
        Assert.Equal("Feedback: Quorvel", mail.Subject);
        Assert.Equal(Sender, mail.From.Mailboxes.Single().Address);
        Assert.Equal(LoopbackSmtp.Mailbox, mail.To.Mailboxes.Single().Address);
        Assert.Equal(PlayerAddress, mail.ReplyTo.Mailboxes.Single().Address);
        // ReplaceLineEndings turns the mail's line ends into the platform's, and TrimEnd drops
        // those after the text, so the comparison holds on Windows and Unix alike.
        var nl = Environment.NewLine;
        Assert.Equal($"Hi Tamberlune, {nl}{nl}From: {PlayerAddress}{nl}{nl}Love the hard mode.{nl}More words, please.", mail.TextBody!.ReplaceLineEndings().TrimEnd());
        // A sent message clears the form; one that fails, as in the next tests, keeps its text.
        Assert.Equal(("", ""), Typed(m));
    }

    [Fact]
    public async Task The_fourth_feedback_in_an_hour_is_refused_and_the_form_says_so_keeping_the_text()
    {
        using var cert = LoopbackSmtp.SelfSigned();
        using var smtp = new LoopbackSmtp(cert);
        await using var rig = await Server(smtp.port, cert);
        using var client = Client(rig);
        // Uses up the default limit of three through the same client the form will use, so the
        // form's message is the same player's fourth.
        for (var i = 0; i < 3; i++)
            Assert.Equal(FeedbackRelayAnswer.Sent, await client.RelayFeedbackAsync(PlayerAddress, "note " + i, CancellationToken.None));

        using var m = new MenuHost();
        PlatformServices.feedbackMail = new ServerFeedbackMailer(client, "");
        var form = FeedbackMailTests.OpenForm(m);
        FeedbackMailTests.Type(m, PlayerAddress, "One more thing.");
        FeedbackMailTests.SendAndWait(m, form);

        Assert.Equal(SendEmail.FailedText, Said(m));
        Assert.Equal((PlayerAddress, "One more thing."), Typed(m));
        Assert.True(m.Shown("FeedbackForm"));
        // Still three: the fourth was stopped before the mail server.
        Assert.Equal(3, smtp.received.Count);
        // Another player has a count of their own.
        using var other = new ServerCloudClient(rig.uri, Path.Combine(_folder, "other"));
        // This player comes from the same loopback address, so the per-address limit must leave
        // room beyond the first player's three.
        Assert.Equal(FeedbackRelayAnswer.Sent, await other.RelayFeedbackAsync(PlayerAddress, "mine", CancellationToken.None));
    }

    [Fact]
    public async Task A_server_without_mail_settings_answers_503_and_the_form_says_feedback_is_not_set_up()
    {
        await using var rig = await Server(smtpPort: null, trusted: null);
        using var client = Client(rig);
        using var m = new MenuHost();
        // An address is handed over here, unlike in the tests that can send, and the not-set-up
        // panel is expected to show MailtoText.
        PlatformServices.feedbackMail = new ServerFeedbackMailer(client, "team@quorvel.test");
        var form = FeedbackMailTests.OpenForm(m);
        FeedbackMailTests.Type(m, PlayerAddress, "Hello?");

        FeedbackMailTests.SendAndWait(m, form);

        Assert.True(m.Shown("FeedbackNotSetUp"));
        Assert.False(m.Shown("FeedbackForm"));
        Assert.Equal(SendEmail.MailtoText, m.host.Get<Label>("Note").text);
        Assert.Equal((PlayerAddress, "Hello?"), Typed(m));
        Assert.Equal(FeedbackRelayAnswer.NotSetUp, await client.RelayFeedbackAsync(PlayerAddress, "Hello?", CancellationToken.None));
    }

    public enum Trouble { NoStartTls, UntrustedCertificateWithTheNormalCheck, WrongPassword }

    [Theory]
    [InlineData(Trouble.NoStartTls)]
    [InlineData(Trouble.UntrustedCertificateWithTheNormalCheck)]
    [InlineData(Trouble.WrongPassword)]
    public async Task A_mail_server_that_cannot_be_trusted_or_refuses_the_login_sends_nothing_logs_no_password_and_keeps_the_players_count(Trouble trouble)
    {
        using var cert = LoopbackSmtp.SelfSigned();
        // Each case breaks one thing. A null certificate gives a mail server without STARTTLS; the
        // untrusted case offers a certificate that isn't pinned; the wrong password meets a
        // trusted certificate, so the login is what fails.
        using var smtp = new LoopbackSmtp(trouble == Trouble.NoStartTls ? null : cert);
        const string wrong = "not-the-Pa55word-at-all";
        await using var rig = await Server(smtp.port, trouble == Trouble.NoStartTls ? cert : trouble == Trouble.WrongPassword ? cert : null,
            trouble == Trouble.WrongPassword ? wrong : LoopbackSmtp.Password);
        using var client = Client(rig);

        // Four tries are one more than the default three an hour, and the answer must not change
        // on the last.
        for (var i = 0; i < 4; i++)
            Assert.Equal(FeedbackRelayAnswer.Refused, await client.RelayFeedbackAsync(PlayerAddress, "Hello", CancellationToken.None));

        Assert.Empty(smtp.received);
        Assert.Contains(rig.logged, l => l.Contains("could not be relayed", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.logged, l => l.Contains(LoopbackSmtp.Password, StringComparison.Ordinal) || l.Contains(wrong, StringComparison.Ordinal));
        Assert.DoesNotContain(Log.recent, l => l.message.Contains(LoopbackSmtp.Password, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_mail_server_that_never_answers_is_given_up_and_the_players_count_is_kept()
    {
        // The system's queue takes the connection, but no code accepts it or sends a greeting, so
        // the server waits until its own timeout. Port 0 asks for a free port, which can be read
        // after Start.
        var silent = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            var port = ((IPEndPoint)silent.LocalEndpoint).Port;
            var settings = MailSettings(port);
            // One second keeps the wait short, and the limit of one below means a single counted
            // failure would use up the player's hour.
            settings["Feedback:TimeoutSeconds"] = "1";
            settings["Feedback:PerPlayerPerHour"] = "1";
            await using var rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"), settings,
                services => services.AddSingleton(new FeedbackPassword(LoopbackSmtp.Password)));
            using var client = Client(rig);

            // Refused as a failure each time, not as too many: a relay that never went through is not counted.
            Assert.Equal(FeedbackRelayAnswer.Refused, await client.RelayFeedbackAsync(PlayerAddress, "Hello", CancellationToken.None));
            Assert.Equal(FeedbackRelayAnswer.Refused, await client.RelayFeedbackAsync(PlayerAddress, "Hello", CancellationToken.None));
            Assert.Contains(rig.logged, l => l.Contains("could not be relayed", StringComparison.Ordinal));
        }
        finally
        {
            // Stopped last, after the client and the server declared inside the try have been
            // disposed.
            silent.Stop();
        }
    }

    [Fact]
    public async Task The_relay_waits_for_the_servers_answer_past_the_time_an_ordinary_request_is_given()
    {
        var silent = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            var settings = MailSettings(((IPEndPoint)silent.LocalEndpoint).Port);
            // The server talks to its mail server for 5 s before it answers; another request would have given up at 2 s.
            settings["Feedback:TimeoutSeconds"] = "5";
            await using var rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"), settings,
                services => services.AddSingleton(new FeedbackPassword(LoopbackSmtp.Password)));
            // Signs in under the default time limits and closes that client before the hurried one
            // opens the same folder.
            using (var signIn = Client(rig))
                await signIn.SignInAnonymouslyAsync(null);
            using var client = new ServerCloudClient(rig.uri, Path.Combine(_folder, "game"))
            {
                operationDeadline = TimeSpan.FromSeconds(2),
                attemptTimeout = TimeSpan.FromSeconds(2),
            };
            // An ordinary request does get through within 2 s, so the short limits by themselves
            // don't cut this server off.
            Assert.Equal(CloudStatus.Available, await client.CheckAvailabilityAsync());
            Assert.True(ServerCloudClient.RelayTimeout > TimeSpan.FromSeconds(8), "the relay is given less time than the server's mail exchange may take");
            // The refusal is due once the server's 5 s are up, so getting it shows that the 2 s
            // limits weren't applied to the relay.
            Assert.Equal(FeedbackRelayAnswer.Refused, await client.RelayFeedbackAsync(PlayerAddress, "Hello", CancellationToken.None));
            // A slow mail exchange mustn't mark the game server as lost.
            Assert.True(client.reachable);
        }
        finally
        {
            silent.Stop();
        }
    }

    [Theory]
    [InlineData("not an address", "Hello", HttpStatusCode.BadRequest)]
    [InlineData(PlayerAddress, "   ", HttpStatusCode.BadRequest)]
    [InlineData(PlayerAddress, null, HttpStatusCode.BadRequest)]
    [InlineData(PlayerAddress, "5001", HttpStatusCode.BadRequest)]
    [InlineData(PlayerAddress, "5000", HttpStatusCode.Accepted)]
    [InlineData(PlayerAddress, "Line one\\r\\nline two\\n\\tindented", HttpStatusCode.Accepted)]
    [InlineData(PlayerAddress, "Hello\\u0000there", HttpStatusCode.BadRequest)]
    [InlineData(PlayerAddress, "Hello\\u001b[2Jthere", HttpStatusCode.BadRequest)]
    [InlineData(PlayerAddress, "Hello\\u0085there", HttpStatusCode.BadRequest)]
    [InlineData(PlayerAddress, "Hello \\ud800 there", HttpStatusCode.BadRequest)]
    [InlineData("player@example.org\\nBcc: someone@example.org", "Hello", HttpStatusCode.BadRequest)]
    public async Task The_relay_takes_an_address_and_a_message_of_one_to_five_thousand_characters_after_trimming(string from, string? message, HttpStatusCode expected)
    {
        using var cert = LoopbackSmtp.SelfSigned();
        using var smtp = new LoopbackSmtp(cert);
        await using var rig = await Server(smtp.port, cert);
        using var http = new HttpClient { BaseAddress = rig.uri };
        using var signIn = await http.PostAsync("v1/sessions", null);
        var token = (await signIn.Content.ReadFromJsonAsync<SignInAnswer>())!.token;
        // The padding tells trimming from counting: two spaces, 5000 letters and a line end make
        // 5003 characters and pass, while one space and 5001 letters are still 5001 after trimming
        // and fail.
        var text = message switch { "5001" => " " + new string('x', 5001), "5000" => "  " + new string('x', 5000) + "\\n", _ => message };
        // The cases write their control characters as JSON escapes, so they reach the server as the player's client sends them.
        var json = $$"""{"from":"{{from}}","message":{{(text == null ? "null" : "\"" + text + "\"")}}}""";

        // Sent as a ready string, because JsonContent would escape the backslashes again and the
        // server would see plain text instead of control characters.
        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/feedback") { Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request);

        Assert.Equal(expected, answer.StatusCode);
        // A refused request must leave the mail server untouched as well.
        Assert.Equal(expected == HttpStatusCode.Accepted ? 1 : 0, smtp.received.Count);
    }
}
