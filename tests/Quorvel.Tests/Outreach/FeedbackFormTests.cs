/*
 * Checks the feedback form in a MenuHost with no mail server: what it refuses, the text it hands
 * to the mailer, the wait between sends and what it offers when no mail is set up. Each test makes
 * the host, puts a mailer into PlatformServices.feedbackMail and only then opens the form with
 * FeedbackMailTests.OpenForm. KeptMail records each subject and body, so an empty list proves that
 * nothing left the form. Time passes by stepping frames, and the flash and wait lengths are read
 * from the form itself.
 */
using Quorvel.Engine;
using Quorvel.Outreach;
using Quorvel.Platform;
using Quorvel.Tests.Menu;

namespace Quorvel.Tests.Outreach;

/// <summary>What the form checks before it sends, the pause between sends, and the form without a mail set up.</summary>
public class FeedbackFormTests
{
    /// <summary>Keeps what it was asked to send; the mail exchange itself is tested against a real server.</summary>
    private sealed class KeptMail : IFeedbackMailer
    {
        public readonly List<(string subject, string body)> sent = new();
        public bool canSend => true;
        public string mailtoAddress => "team@quorvel.test";
        public Task SendAsync(string subject, string body, CancellationToken cancel)
        {
            // The returned task is already complete, so the tests step two frames after a press
            // and need no wait in real time.
            sent.Add((subject, body));
            return Task.CompletedTask;
        }
    }

    private static string Said(MenuHost m) => m.host.Get<Label>("FeedbackMessageLine").text;

    /// <summary>
    /// Blank text counts as missing, for the address as for the message. An address must be a
    /// single one, so inner blanks and a comma-separated pair are refused. LONG stands for a text
    /// built in the test, since an attribute takes only constants.
    /// </summary>
    [Theory]
    [InlineData("", "Hello", SendEmail.NoAddressText)]
    [InlineData("   ", "Hello", SendEmail.NoAddressText)]
    [InlineData("player", "Hello", SendEmail.BadAddressText)]
    [InlineData("player@", "Hello", SendEmail.BadAddressText)]
    [InlineData("two words@example.org", "Hello", SendEmail.BadAddressText)]
    [InlineData("a@example.org, b@example.org", "Hello", SendEmail.BadAddressText)]
    [InlineData("player@example.org", "", SendEmail.NoMessageText)]
    [InlineData("player@example.org", " \n\t ", SendEmail.NoMessageText)]
    [InlineData("player@example.org", "LONG", SendEmail.LongMessageText)]
    public void A_form_that_cannot_be_sent_sends_nothing_and_flashes_what_is_wrong_keeping_the_text(string address, string message, string said)
    {
        // One character over the limit is the shortest message that must be refused.
        if (message == "LONG") message = new string('w', SendEmail.MaxMessageChars + 1);
        using var m = new MenuHost();
        var mail = new KeptMail();
        PlatformServices.feedbackMail = mail;
        var form = FeedbackMailTests.OpenForm(m);
        FeedbackMailTests.Type(m, address, message);

        m.Click("SUFE_SendButton");
        m.host.Step();
        // The flash first hides the line and shows it again after flashSeconds, so it must be gone
        // one frame after the press and back a little past that time.
        Assert.False(m.Shown("FeedbackMessageLine"));
        m.host.StepSeconds(form.flashSeconds + 0.05f);

        Assert.True(m.Shown("FeedbackMessageLine"));
        Assert.Equal(said, Said(m));
        Assert.Empty(mail.sent);
        // The fields must hold just what was typed, outer blanks included, as trimming applies
        // only to what is sent.
        Assert.Equal((address, message), (m.host.Get<InputField>("FeedbackEmail").text, m.host.Get<InputField>("FeedbackMessage").text));
    }

    [Fact]
    public void A_message_of_exactly_the_limit_is_sent_trimmed_with_its_line_breaks()
    {
        using var m = new MenuHost();
        var mail = new KeptMail();
        PlatformServices.feedbackMail = mail;
        FeedbackMailTests.OpenForm(m);
        // "line one\nline two" has 8 + 1 + 8 = 17 characters, so the filler brings the text to
        // exactly MaxMessageChars.
        var text = "line one\nline two" + new string('x', SendEmail.MaxMessageChars - 17);
        // Two blanks in front and two line breaks behind make the typed text four characters too
        // long, so it passes only if the limit is checked after trimming.
        FeedbackMailTests.Type(m, " player@example.org\n", "  " + text + "\n\n");

        m.Click("SUFE_SendButton");
        m.host.Step(2);

        var (subject, body) = Assert.Single(mail.sent);
        Assert.Equal("Feedback: Quorvel", subject);
        var nl = Environment.NewLine;
        // The lines the form adds use the platform's line ending, while the player's own line
        // break stays as typed.
        Assert.Equal($"Hi Tamberlune, {nl}{nl}From: player@example.org{nl}{nl}" + text, body);
        Assert.Equal(SendEmail.SentText, Said(m));
    }

    [Fact]
    public void After_a_send_the_next_waits_thirty_seconds_and_the_emptied_form_flashes_its_hint()
    {
        using var m = new MenuHost();
        var mail = new KeptMail();
        PlatformServices.feedbackMail = mail;
        var form = FeedbackMailTests.OpenForm(m);
        FeedbackMailTests.Type(m, "player@example.org", "first");
        m.Click("SUFE_SendButton");
        m.host.Step(2);
        Assert.Single(mail.sent);

        // The send emptied the form, so this press, although made within the wait, gets the
        // address hint: the fields are checked before the wait.
        m.Click("SUFE_SendButton");
        m.host.StepSeconds(form.flashSeconds + 0.05f);
        Assert.Equal(SendEmail.NoAddressText, Said(m));

        // With both fields filled again, the wait is the one reason left to refuse.
        FeedbackMailTests.Type(m, "player@example.org", "second");
        m.Click("SUFE_SendButton");
        m.host.StepSeconds(form.flashSeconds + 0.05f);
        Assert.Equal(SendEmail.WaitText, Said(m));
        Assert.Single(mail.sent);
        Assert.Equal("second", m.host.Get<InputField>("FeedbackMessage").text);

        // Steps the full wait on top of the time already passed, so the pause is surely over. The
        // refused text is still in the form and goes out without being typed again.
        m.host.StepSeconds(form.secondsBetweenSends);
        m.Click("SUFE_SendButton");
        m.host.Step(2);
        Assert.Equal(2, mail.sent.Count);
        Assert.Equal(SendEmail.SentText, Said(m));
    }

    [Fact]
    public void Without_a_mail_set_up_the_form_says_so_and_offers_a_mailto_link()
    {
        using var m = new MenuHost();
        PlatformServices.feedbackMail = new NoFeedbackMailer("team@quorvel.test");
        FeedbackMailTests.OpenForm(m);

        Assert.False(m.Shown("FeedbackForm"));
        Assert.True(m.Shown("FeedbackNotSetUp"));
        Assert.Equal(SendEmail.MailtoText, m.host.Get<Label>("Note").text);
        m.Click("FeedbackMailtoButton");
        // The subject is percent-encoded, with the colon as %3A and the blank as %20. The link is
        // recorded as opened even though the open did not succeed.
        Assert.Equal("mailto:team@quorvel.test?subject=Feedback%3A%20Quorvel", Assert.Single(m.host.runtime.application.openedUrls));
        // Nothing opened the link on this machine: the address is written out instead.
        Assert.Contains("Write to team@quorvel.test.", m.host.Get<Label>("Note").text, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_any_mailbox_the_form_says_feedback_is_not_set_up_and_offers_no_link()
    {
        using var m = new MenuHost();
        // With an empty address there is nothing to link to, so the button is hidden and the note
        // has another text than with a mailbox.
        PlatformServices.feedbackMail = new NoFeedbackMailer("");
        FeedbackMailTests.OpenForm(m);

        Assert.Equal(SendEmail.NotSetUpText, m.host.Get<Label>("Note").text);
        Assert.False(m.Shown("FeedbackMailtoButton"));
    }

    [Fact]
    public void The_back_key_and_the_cross_close_the_form()
    {
        using var m = new MenuHost();
        PlatformServices.feedbackMail = new KeptMail();
        FeedbackMailTests.OpenForm(m);
        m.host.Back();
        m.host.Step();
        Assert.False(m.Shown("FeedbackPanel"));

        // Switches the panel on directly, so the cross is tried on an open form without the way
        // through the menu.
        m.host.runtime.scenes.activeScene.AllObjects().Single(o => o.name == "FeedbackPanel").SetActive(true);
        m.host.Step();
        m.Click("CloseFeedbackButton");
        Assert.False(m.Shown("FeedbackPanel"));
    }
}
