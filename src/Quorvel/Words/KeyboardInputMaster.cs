using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Words;

/// <summary>Turns key values from the on-screen and physical keyboards into entry text and hub events.</summary>
public partial class KeyboardInputMaster : Component
{
    public GameManagerMaster? gameManagerMaster;
    public SoundMaster? soundMaster;
    /// <summary>True while key input is ignored (between modes).</summary>
    public bool isActive;

    public static readonly string[] KeyValues = BuildKeyValues();

    private static string[] BuildKeyValues()
    {
        var v = new List<string>();
        for (var c = 'A'; c <= 'Z'; c++) v.Add(c.ToString());
        v.Add("Return");
        v.Add("Backspace");
        v.Add("LastWord");
        return v.ToArray();
    }

    // Letters, Enter, Tab and the arrows type the word while a mode runs; on the cards and the pause card they move the focus ring.
    private bool TypingNow() =>
        IsAlive && isActiveAndEnabled && !isActive && ReferencesMaster.gameController?.GetComponent<Player.PauseRestart>() is not { isPaused: true };

    private Func<bool>? _typing;

    protected override void OnEnable()
    {
        _typing ??= TypingNow;
        Runtime.Current.ui.keyFocus.typingHoldsKeys = _typing;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        soundMaster = ReferencesMaster.soundMaster;
        if (gameManagerMaster != null)
        {
            gameManagerMaster.DisableInputField += DisableThis;
            gameManagerMaster.EnableInputField += EnableThis;
        }
    }

    protected override void OnDisable()
    {
        if (Runtime.Current.ui.keyFocus.typingHoldsKeys == _typing) Runtime.Current.ui.keyFocus.typingHoldsKeys = null;
        if (gameManagerMaster != null)
        {
            gameManagerMaster.DisableInputField -= DisableThis;
            gameManagerMaster.EnableInputField -= EnableThis;
        }
    }

    public void DisableThis() => isActive = true;
    public void EnableThis() => isActive = false;

    public static bool ValidKey(string? kCode) => kCode != null && Array.IndexOf(KeyValues, kCode) >= 0;

    protected override void Update()
    {
        // Under the pause panel the on-screen keys cannot be reached; the physical ones must not get round it.
        if (ReferencesMaster.gameController?.GetComponent<Player.PauseRestart>() is { isPaused: true }) return;
        // Keys in the order they went down; keys that are not key values are skipped, so nothing typed is lost or swapped.
        foreach (var key in Input.keysDown)
        {
            var name = Input.KeyName(key);
            if (ValidKey(name)) CreateString(name);
        }
    }

    public void CreateString(string inputValue)
    {
        if (isActive || !ValidKey(inputValue)) return;
        var gm = gameManagerMaster.Live();
        switch (inputValue)
        {
            case "Return":
                soundMaster.Live()?.PlayKeyboardInputSound();
                gm?.CallEventSubmitButtonPressed();
                gm?.CallEventResetHintTimer();
                break;
            case "Backspace":
                soundMaster.Live()?.PlayKeyboardInputSound();
                BackspaceButtonPressed();
                break;
            case "LastWord":
                soundMaster.Live()?.PlayKeyboardInputSound();
                LastWordButtonPressed();
                gm?.CallEventResetHintTimer();
                break;
            default:
                soundMaster.Live()?.PlayKeyboardInputSound();
                gm?.CallEventResetHintTimer();
                var label = ReferencesMaster.inputText.Live();
                if (label != null) label.text += inputValue.Trim().ToLowerInvariant();
                gm?.CallEventInputKeyPressed();
                break;
        }
    }

    /// <summary>Submits the entry; also used by the give-words booster, which ignores <see cref="isActive"/>.</summary>
    public void ReturnButtonPressed() => gameManagerMaster.Live()?.CallEventSubmitButtonPressed();

    public void BackspaceButtonPressed()
    {
        var gm = gameManagerMaster.Live();
        gm?.CallEventBackspaceButtonPressed();
        gm?.CallEventInputKeyPressed();
    }

    public void LastWordButtonPressed()
    {
        var gm = gameManagerMaster.Live();
        gm?.CallEventResetInputField(ReferencesMaster.startingWord ?? "");
        var label = ReferencesMaster.inputText.Live();
        var last = gm?.CallEventGetLastEnteredWord();
        if (label != null && last != null) label.text = last;
    }
}
