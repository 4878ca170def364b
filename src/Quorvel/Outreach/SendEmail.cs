using System.Collections;
using MimeKit;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;

namespace Quorvel.Outreach;

/// <summary>
/// The feedback form: the player's address and message go as a mail to the makers. The send runs in the
/// background with a time limit, a spinner turns and SEND is off meanwhile, and the player is told how it went;
/// a failed send keeps what was typed. Without a mail set up the form says so and offers a mailto: link.
/// </summary>
public sealed class SendEmail : Component
{
    public GameManagerMaster? gameManagerMaster;
    public GameObject? feedbackPanel;
    public InputField? senderEmailAddress, body;
    /// <summary>The line under the form: what is wrong with the form, or how the send went.</summary>
    public GameObject? noEmailErrorMessage;
    public Label? messageText;
    public Button? sendButton;
    public GameObject? spinner;
    /// <summary>The fields and SEND, hidden when nothing can be sent; the note and mailto: link shown instead.</summary>
    public GameObject? form, notSetUp;
    public Label? notSetUpText;
    public Button? mailtoButton;

    public string subjectLine = "Feedback: Quorvel";
    /// <summary>The greeting of the last mail composed.</summary>
    public string bodyPrefix = "";
    public float timeoutSeconds = 20, secondsBetweenSends = 30, flashSeconds = 0.5f;
    /// <summary>Degrees per second the spinner turns.</summary>
    public float spinnerSpeed = 360;

    public const int MaxMessageChars = 5000;
    public const string SendingText = "Sending…", SentText = "Sent — thank you", FailedText = "Couldn't send. Try again.";
    public const string NoAddressText = "Type your e-mail address, so we can answer.", BadAddressText = "That e-mail address doesn't look right.";
    public const string NoMessageText = "Type a message first.", WaitText = "Thanks! Please wait a little before sending again.";
    public const string LongMessageText = "Keep the message under 5,000 characters.";
    public const string NotSetUpText = "Feedback mail isn't set up on this copy of Quorvel.";
    public const string MailtoText = "Feedback mail isn't set up on this copy of Quorvel. You can write to us with your own mail app.";

    public bool isSending { get; private set; }
    /// <summary>The send in progress or last finished (tests wait for it).</summary>
    public Task? lastSend { get; private set; }
    private double _lastSentAt = double.NegativeInfinity;
    private Coroutine? _flash;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        noEmailErrorMessage?.SetActive(false);
        spinner?.SetActive(false);
        if (gameManagerMaster != null)
        {
            gameManagerMaster.DisplayFeedback += DisplayFeedback;
            gameManagerMaster.CloseFeedback += CloseFeedback;
            gameManagerMaster.SubmitFeedback += SendFeedbackEmail;
        }
        mailtoButton?.onClick.AddListener(OpenMailto);
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null)
        {
            gameManagerMaster.DisplayFeedback -= DisplayFeedback;
            gameManagerMaster.CloseFeedback -= CloseFeedback;
            gameManagerMaster.SubmitFeedback -= SendFeedbackEmail;
        }
        mailtoButton?.onClick.RemoveListener(OpenMailto);
    }

    protected override void Update()
    {
        if (isSending && spinner != null) spinner.transform.localEulerAngles -= new System.Numerics.Vector3(0, 0, spinnerSpeed * Time.unscaledDeltaTime);
    }

    public void DisplayFeedback()
    {
        var mailer = PlatformServices.feedbackMail;
        form?.SetActive(mailer.canSend);
        notSetUp?.SetActive(!mailer.canSend);
        if (notSetUpText != null) notSetUpText.text = mailer.mailtoAddress.Length > 0 ? MailtoText : NotSetUpText;
        mailtoButton?.gameObject.SetActive(!mailer.canSend && mailer.mailtoAddress.Length > 0);
        feedbackPanel?.SetActive(true);
    }

    public void CloseFeedback() => feedbackPanel?.SetActive(false);

    /// <summary>What is wrong with the form, or null when it can be sent.</summary>
    public static string? Problem(string address, string message)
    {
        if (address.Length == 0) return NoAddressText;
        if (!MailAddressRule.IsMailAddress(address)) return BadAddressText;
        if (message.Length == 0) return NoMessageText;
        if (message.Length > MaxMessageChars) return LongMessageText;
        return null;
    }

    /// <summary>The greeting, the player's address and the message, in the makers' usual layout.</summary>
    public string ComposeBody(string address, string message)
    {
        bodyPrefix = ("Hi Tamberlune, /nl/nlFrom: " + address + "/nl/nl").Replace("/nl", Environment.NewLine, StringComparison.Ordinal);
        return bodyPrefix + message;
    }

    public void SendFeedbackEmail()
    {
        if (isSending) return;
        var mailer = PlatformServices.feedbackMail;
        if (!mailer.canSend) { DisplayFeedback(); return; }
        var address = senderEmailAddress?.text.Trim() ?? "";
        var message = body?.text.Trim() ?? "";
        var problem = Problem(address, message);
        if (problem == null && Time.unscaledTimeAsDouble - _lastSentAt < secondsBetweenSends) problem = WaitText;
        if (problem != null) { Flash(problem); return; }
        lastSend = Send(mailer, address, message);
    }

    private async Task Send(IFeedbackMailer mailer, string address, string message)
    {
        SetSending(true);
        Say(SendingText);
        var sent = false;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            if (mailer is IFeedbackRelay relay) await relay.RelayAsync(address, message, timeout.Token);
            else await mailer.SendAsync(subjectLine, ComposeBody(address, message), timeout.Token);
            sent = true;
        }
        catch (OperationCanceledException)
        {
            Log.Warning($"Feedback mail not sent: no answer within {timeoutSeconds:0.#} s.");
        }
        catch (Exception e)
        {
            // The mailer's message names the step and holds no credential.
            Log.Warning($"Feedback mail not sent: {Log.Value(e.Message)}");
        }
        // Back on the main thread; the form may have gone with its scene.
        if (!IsAlive) return;
        SetSending(false);
        if (sent)
        {
            _lastSentAt = Time.unscaledTimeAsDouble;
            if (senderEmailAddress != null) senderEmailAddress.text = "";
            if (body != null) body.text = "";
        }
        Say(sent ? SentText : FailedText);
        // A relay that turned out not to be set up: the panel says so and offers the mailto: link; the text stays.
        if (!sent && !mailer.canSend) DisplayFeedback();
    }

    private void SetSending(bool sending)
    {
        isSending = sending;
        if (sendButton != null) sendButton.interactable = !sending;
        spinner?.SetActive(sending);
    }

    private void Say(string text)
    {
        if (_flash != null) { StopCoroutine(_flash); _flash = null; }
        if (messageText != null) messageText.text = text;
        noEmailErrorMessage?.SetActive(true);
    }

    /// <summary>Hides the hint, then shows it again with the problem after a moment, so a second press is seen.</summary>
    private void Flash(string text)
    {
        if (_flash != null) StopCoroutine(_flash);
        if (messageText != null) messageText.text = text;
        _flash = StartCoroutine(FlashSteps());
    }

    private IEnumerator FlashSteps()
    {
        noEmailErrorMessage?.SetActive(false);
        yield return new WaitForSeconds(flashSeconds);
        noEmailErrorMessage?.SetActive(true);
        _flash = null;
    }

    public void OpenMailto()
    {
        var to = PlatformServices.feedbackMail.mailtoAddress;
        if (to.Length == 0) return;
        if (!Application.OpenURL("mailto:" + to + "?subject=" + Uri.EscapeDataString(subjectLine)) && notSetUpText != null)
            notSetUpText.text = NotSetUpText + " Write to " + to + ".";
    }
}
