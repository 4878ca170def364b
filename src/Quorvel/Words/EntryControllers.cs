/*
 * Edits the word entry in answer to two hub events. A backspace takes one letter off the end until
 * only the starting letters are left; from there it raises the reset event, and ResetInputField
 * writes the starting letters again. Both components take the hub from ReferencesMaster when
 * enabled and unsubscribe from that same held hub when disabled.
 */
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Words;

/// <summary>Backspace that never removes the starting letters.</summary>
public sealed class DeleteCharacterController : Component
{
    public GameManagerMaster? gameManagerMaster;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        if (gameManagerMaster != null) gameManagerMaster.BackspaceButtonPressed += BackspaceBasedOnMode;
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null) gameManagerMaster.BackspaceButtonPressed -= BackspaceBasedOnMode;
    }

    public void BackspaceBasedOnMode()
    {
        // Without a known mode there is no letter count to protect, so the key does nothing.
        if (StartingLetters.ForCurrentMode() is not { } n) return;
        var label = ReferencesMaster.inputText.Live();
        if (label == null) return;
        // With n = 2, "cat" becomes "ca"; the next press finds 2 > 2 false and goes to the reset.
        if (label.text.Length > n) label.text = label.text[..^1];
        else gameManagerMaster.Live()?.CallEventResetInputField(ReferencesMaster.startingWord ?? "");
    }
}

/// <summary>Puts the entry back to the starting letters of the current mode.</summary>
public sealed class ResetInputField : Component
{
    public GameManagerMaster? gameManagerMaster;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        if (gameManagerMaster != null) gameManagerMaster.ResetInputField += ResetInputFieldWithStartingCharacters;
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null) gameManagerMaster.ResetInputField -= ResetInputFieldWithStartingCharacters;
    }

    public void ResetInputFieldWithStartingCharacters(string startingCharacters)
    {
        // An unknown mode falls back to the easy count, so a reset goes ahead where a backspace
        // would stop.
        var n = StartingLetters.ForCurrentMode() ?? ReferencesMaster.gameControllerData.startingLettersEasyMode;
        var label = ReferencesMaster.inputText.Live();
        // Prefix limits n to the word's length, so a short starting word is used whole instead of
        // throwing.
        if (label != null) label.text = StartingLetters.Prefix(startingCharacters, n);
    }
}
