/*
 * Decides what happens to the text in the input field when SubmitButtonPressed fires.
 * SubmitTextCheckDictionary normalises the text, then takes one of three branches: a repeat of a
 * word already in ReferencesMaster.listOfAllValidWords, a new word the check accepts, or a
 * rejected one. That shared list is both the test for repeats and the record of accepted words.
 * Results leave through sounds and GameManagerMaster events, so this component must be enabled and
 * active to react.
 */
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Words;

/// <summary>Checks a submitted entry: already found, a dictionary word, or not.</summary>
public sealed class SubmitText : Component
{
    public GameManagerMaster? gameManagerMaster;
    public SoundMaster? soundMaster;
    public string inputTextString = "";
    /// <summary>
    /// Must equal the check's answer for a missing word (WordDictionary.MissingTextString has the
    /// same text); an answer that differs by even one character takes the accepting branch.
    /// </summary>
    public string invalidString = "Word not found in the dictionary";
    public bool isActive = true;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        soundMaster = ReferencesMaster.soundMaster;
        if (gameManagerMaster != null)
        {
            gameManagerMaster.SubmitButtonPressed += SubmitTextCheckDictionary;
            gameManagerMaster.DisableScripts += DisableThis;
            gameManagerMaster.EnableScripts += EnableThis;
        }
    }

    /// <summary>
    /// Unsubscribes through the stored field, so the handlers come off the same object that
    /// OnEnable put them on.
    /// </summary>
    protected override void OnDisable()
    {
        if (gameManagerMaster != null)
        {
            gameManagerMaster.SubmitButtonPressed -= SubmitTextCheckDictionary;
            gameManagerMaster.DisableScripts -= DisableThis;
            gameManagerMaster.EnableScripts -= EnableThis;
        }
    }

    /// <summary>
    /// Only lowers a flag and keeps the subscriptions; otherwise the EnableScripts event could not
    /// reach EnableThis.
    /// </summary>
    public void DisableThis() => isActive = false;
    public void EnableThis() => isActive = true;

    public void SubmitTextCheckDictionary()
    {
        if (!isActive) return;
        var label = ReferencesMaster.inputText.Live();
        // Repeats are found by exact text, so " Stone " and "stone" must both become "stone" here.
        var word = (label?.text ?? "").Trim().ToLowerInvariant();
        // An empty entry is not a submission: no sound, nothing stored.
        if (word.Length == 0) return;
        inputTextString = word;
        var gm = gameManagerMaster.Live();
        var sound = soundMaster.Live();

        if (ReferencesMaster.listOfAllValidWords.Contains(word))
        {
            sound?.PlayInvalidWordSound();
            gm?.CallEventResetInputField(ReferencesMaster.startingWord ?? "");
            gm?.CallEventAddLastEnteredWordToList(word);
            gm?.CallEventResetHintTimer();
        }
        else if (gm?.CallEventCheckSubmittedWord(word) != invalidString)
        {
            sound?.PlayValidWordSound();
            // Recorded before the events below go out, so submitting the same word again takes the
            // repeat branch.
            ReferencesMaster.listOfAllValidWords.Add(word);
            Online.DealtRuns.Word(word);
            gm?.CallEventResetInputField(ReferencesMaster.startingWord ?? "");
            gm?.CallEventStoreAddValidWordToList(word);
            gm?.CallEventAddLastEnteredWordToList(word);
            gm?.CallEventResetHintTimer();
            gm?.CallEventUpdateBlackboard(word);
        }
        else
        {
            sound?.PlayInvalidWordSound();
            gm?.CallEventResetInputField(ReferencesMaster.startingWord ?? "");
            gm?.CallEventAddLastEnteredWordToList(word);
            gm?.CallEventResetHintTimer();
        }
        gm?.CallEventInputKeyPressed();
        gm?.CallEventRefreshUI();
    }
}
