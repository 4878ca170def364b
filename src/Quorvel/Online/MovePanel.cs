using System.Globalization;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Rules;

namespace Quorvel.Online;

/// <summary>
/// MOVE TO ANOTHER COMPUTER, opened from the settings card: a one-time code for the other computer (with when it stops
/// working, and a button for a new one), and a field for a code another computer shows, with a button to use it. Each
/// call runs beside the frame loop with its button off meanwhile; how it went is said on the status line.
/// </summary>
public sealed class MovePanel : Component
{
    public GameObject? panel;
    public Label? codeText, expiryText, statusText;
    public Button? newCodeButton, useCodeButton;
    public InputField? codeField;

    public const string NoServerText = "Moving needs a game server. This copy of Quorvel keeps your progress on this computer only.";
    public const string NotSignedInText = "Not signed in to the game server yet. Try again in a moment.";
    public const string MakingText = "Making a code…", MovingText = "Bringing your player here…";
    public const string NoCodeYet = "— — — —";
    public const string TypeACodeText = "Type the 8 letters and digits the other computer shows.";

    /// <summary>The call in progress or last finished (tests wait for it).</summary>
    public Task? lastCall { get; private set; }

    private bool _busy;

    public void Open()
    {
        panel?.SetActive(true);
        Refresh();
        if (PlayerMove.moves == null) Say(NoServerText);
    }

    public void Close() => panel?.SetActive(false);

    private void Refresh()
    {
        var can = PlayerMove.moves != null && !_busy;
        if (newCodeButton != null) newCodeButton.interactable = can;
        if (useCodeButton != null) useCodeButton.interactable = can;
        if (codeField != null) codeField.interactable = PlayerMove.moves != null;
    }

    private void Say(string text)
    {
        if (statusText != null) statusText.text = text;
    }

    public void NewCode()
    {
        if (_busy || PlayerMove.moves == null) return;
        lastCall = Run(MakingText, async () =>
        {
            var (code, expires) = await PlayerMove.MakeCodeAsync();
            if (codeText != null) codeText.text = MoveCode.Shown(code);
            if (expiryText != null)
                expiryText.text = $"Works once, until {expires.ToLocalTime().ToString("HH:mm", CultureInfo.InvariantCulture)} ({MoveCode.Lifetime.TotalMinutes:0} minutes). A new code replaces it.";
            return "Type this code into Quorvel on your other computer.";
        });
    }

    public void UseCode()
    {
        if (_busy || PlayerMove.moves == null) return;
        var typed = codeField?.text ?? "";
        if (MoveCode.Normalise(typed) == null)
        {
            Say(TypeACodeText);
            return;
        }
        lastCall = Run(MovingText, async () =>
        {
            var outcome = await PlayerMove.MoveHereAsync(typed);
            if (codeField != null) codeField.text = "";
            return outcome.message;
        });
    }

    private async Task Run(string working, Func<Task<string>> call)
    {
        _busy = true;
        Refresh();
        Say(working);
        string said;
        try
        {
            said = await call();
        }
        catch (Exception e) when (e is CloudUnavailableException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Moving to another computer did not work ({Log.Value(e.Message, 200)}).");
            said = Plain(e.Message);
        }
        finally
        {
            _busy = false;
        }
        if (!IsAlive) return;
        Refresh();
        Say(said);
    }

    /// <summary>The reason in the player's words: the server's own reason when it gave one, else what went wrong.</summary>
    private static string Plain(string message)
    {
        if (message.Contains("take the code (403", StringComparison.Ordinal) || message.Contains("take the code (400", StringComparison.Ordinal))
            return "That code is wrong, has expired or was used already. Make a new one on the other computer.";
        if (message.Contains("(429", StringComparison.Ordinal)) return "Too many tries from here. Wait a quarter of an hour and try again.";
        if (message.Contains("needs a game server", StringComparison.Ordinal)) return NoServerText;
        if (message.Contains("not signed in", StringComparison.Ordinal)) return NotSignedInText;
        return "The game server could not be reached. Check the connection and try again.";
    }
}
