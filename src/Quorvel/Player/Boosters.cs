using System.Collections;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Rules;

namespace Quorvel.Player;

/// <summary>
/// The boosters a run has spent so far. A run that is restarted was never finished, so what it spent is given back;
/// a run that ends keeps its boosters spent.
/// </summary>
public static class RunBoosters
{
    public const int Freeze = 0, Word = 1, Hint = 2;

    private static int[] Spent => GameProcess.current.run.boostersSpent;

    public static int SpentThisRun(int kind) => Spent[kind];

    internal static void Spend(int kind) => Spent[kind]++;

    /// <summary>The run ended, or a new one starts: nothing it spent is owed any more.</summary>
    public static void Keep() => Array.Clear(Spent);

    /// <summary>Puts back what the abandoned run spent; the caller saves.</summary>
    public static void GiveBack()
    {
        var s = Spent;
        LoadPlayerData.boosterFT = LoadPlayerData.AddCount(LoadPlayerData.boosterFT, s[Freeze]);
        LoadPlayerData.boosterGW = LoadPlayerData.AddCount(LoadPlayerData.boosterGW, s[Word]);
        LoadPlayerData.boosterGH = LoadPlayerData.AddCount(LoadPlayerData.boosterGH, s[Hint]);
        Array.Clear(s);
    }
}

internal static class BoosterRules
{
    /// <summary>Boosters act only inside a mode; between modes a press neither works nor costs.</summary>
    public static bool ModeRunning => ReferencesMaster.gameController.Live() is { isActive: true };

    /// <summary>
    /// A missing dictionary fails the pattern and gives false, so it does not count as an empty
    /// hint list; only a dictionary whose list holds 0 words makes the callers keep the booster.
    /// </summary>
    public static bool NoHintLeft => Words.DictionaryManager.instance is { } dict && dict.listOfHintWords.Count == 0;
}

/// <summary>Stops the round timer for a while.</summary>
public sealed class FreezeTime : Component
{
    public BoosterMaster? boosterMaster;
    public GameController? gameController;
    public SoundMaster? soundMaster;
    public GameManagerMaster? gameManagerMaster;
    public Button? freezeTimeButton;
    public PauseRestart? pauseRestart;
    /// <summary>True while a freeze holds the clock; the seconds it still holds it, for the timer's frozen look.</summary>
    public bool isFrozen;
    public float frozenSecondsLeft;

    protected override void OnEnable()
    {
        boosterMaster = ReferencesMaster.boosterMaster;
        gameController = ReferencesMaster.gameController;
        soundMaster = ReferencesMaster.soundMaster;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        // The hub is kept in the field so that OnDisable unsubscribes from the very object
        // subscribed to here, even if ReferencesMaster points to another hub by then.
        if (boosterMaster != null) boosterMaster.FreezeTime += FreezeTimeImpl;
    }

    protected override void OnDisable()
    {
        if (boosterMaster != null) boosterMaster.FreezeTime -= FreezeTimeImpl;
    }

    public void FreezeTimeImpl(int duration)
    {
        if (!BoosterRules.ModeRunning) return;
        if (LoadPlayerData.boosterFT <= 0) { soundMaster.Live()?.PlayNotEnoughSound(); return; }
        LoadPlayerData.boosterFT--;
        Online.DealtRuns.Booster(RunShape.FreezeTime);
        RunBoosters.Spend(RunBoosters.Freeze);
        soundMaster.Live()?.PlayFreezeSound();
        gameManagerMaster.Live()?.CallEventRefreshUI();
        SavePlayerData.instance.Live()?.SaveData();
        StartCoroutine(Freeze(duration));
    }

    private IEnumerator Freeze(int duration)
    {
        var gc = gameController.Live();
        if (gc != null) gc.startTimer = false;
        if (freezeTimeButton != null) freezeTimeButton.interactable = false;
        isFrozen = true;
        frozenSecondsLeft = duration;
        // The pause stops the mode's clock, and the freeze with it: a freeze holds the clock for its whole length.
        while (frozenSecondsLeft > 0)
        {
            yield return null;
            if (!(pauseRestart.Live()?.isPaused ?? false)) frozenSecondsLeft = MathF.Max(0, frozenSecondsLeft - Time.deltaTime);
        }
        isFrozen = false;
        frozenSecondsLeft = 0;
        gc = gameController.Live();
        // The timer only runs again where it may: never under the pause panel, never between modes.
        var paused = pauseRestart.Live()?.isPaused ?? false;
        if (gc != null && !paused && (gc.isEasyMode || gc.isMediumMode || gc.isHardMode)) gc.startTimer = true;
        if (freezeTimeButton != null) freezeTimeButton.interactable = true;
    }
}

/// <summary>Enters and submits a word from the hint list for the player.</summary>
public sealed class GiveWords : Component
{
    public BoosterMaster? boosterMaster;
    public SoundMaster? soundMaster;
    public GameManagerMaster? gameManagerMaster;

    protected override void OnEnable()
    {
        boosterMaster = ReferencesMaster.boosterMaster;
        soundMaster = ReferencesMaster.soundMaster;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        if (boosterMaster != null) boosterMaster.GiveWords += GiveWordsImpl;
    }

    protected override void OnDisable()
    {
        if (boosterMaster != null) boosterMaster.GiveWords -= GiveWordsImpl;
    }

    public void GiveWordsImpl(int value)
    {
        if (!BoosterRules.ModeRunning) return;
        if (LoadPlayerData.boosterGW <= 0) { soundMaster.Live()?.PlayNotEnoughSound(); return; }
        // With no word left to give, the booster is kept rather than spent on an empty entry.
        if (BoosterRules.NoHintLeft)
        {
            soundMaster.Live()?.PlayNotEnoughSound();
            return;
        }
        LoadPlayerData.boosterGW--;
        // Its word is accepted in this same frame, at this same time on the mode's clock.
        Online.DealtRuns.Booster(RunShape.GiveWord);
        RunBoosters.Spend(RunBoosters.Word);
        SavePlayerData.instance.Live()?.SaveData();
        var word = boosterMaster.Live()?.CallEventGetWordToSubmit();
        var label = ReferencesMaster.inputText.Live();
        if (label != null) label.text = word ?? "";
        ReferencesMaster.keyboardInputMaster.Live()?.ReturnButtonPressed();
        gameManagerMaster.Live()?.CallEventRefreshUI();
    }
}

/// <summary>Shows a hint word at once.</summary>
public sealed class GiveHints : Component
{
    public BoosterMaster? boosterMaster;
    public GameManagerMaster? gameManagerMaster;
    public SoundMaster? soundMaster;

    protected override void OnEnable()
    {
        boosterMaster = ReferencesMaster.boosterMaster;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        soundMaster = ReferencesMaster.soundMaster;
        if (boosterMaster != null) boosterMaster.GiveHints += GiveHintsImpl;
    }

    protected override void OnDisable()
    {
        if (boosterMaster != null) boosterMaster.GiveHints -= GiveHintsImpl;
    }

    public void GiveHintsImpl(int value)
    {
        if (!BoosterRules.ModeRunning) return;
        // With no hint left, the booster is kept, as give-word keeps its own.
        if (LoadPlayerData.boosterGH <= 0 || BoosterRules.NoHintLeft) { soundMaster.Live()?.PlayNotEnoughSound(); return; }
        LoadPlayerData.boosterGH--;
        Online.DealtRuns.Booster(RunShape.GiveHint);
        RunBoosters.Spend(RunBoosters.Hint);
        soundMaster.Live()?.PlayHintSound();
        SavePlayerData.instance.Live()?.SaveData();
        var gm = gameManagerMaster.Live();
        gm?.CallEventRefreshUI();
        gm?.CallEventGetHintWord();
    }
}

/// <summary>The give-life booster: counted and shown, but using it does nothing.</summary>
public sealed class GiveLives : Component
{
    public BoosterMaster? boosterMaster;

    protected override void OnEnable()
    {
        boosterMaster = ReferencesMaster.boosterMaster;
        if (boosterMaster != null) boosterMaster.GiveLives += GiveLivesImpl;
    }

    protected override void OnDisable()
    {
        if (boosterMaster != null) boosterMaster.GiveLives -= GiveLivesImpl;
    }

    public void GiveLivesImpl(int value) { }
}

/// <summary>Grants without purchase, for controls bound by hand.</summary>
public sealed class CheatCodes : Component
{
    public bool cheatCodesActive;

    /// <summary>
    /// Adds one life and saves at once. AddCount keeps a full count at int.MaxValue instead of
    /// letting it wrap to a negative number.
    /// </summary>
    public void GivePlayerLifes()
    {
        LoadPlayerData.playerLifes = LoadPlayerData.AddCount(LoadPlayerData.playerLifes, 1);
        SavePlayerData.instance.Live()?.SaveData();
    }

    /// <summary>
    /// Adds ten to all four booster counts, then saves once for the lot. A count of 2147483640
    /// would end at 2147483647, not overflow.
    /// </summary>
    public void GiveBoosters()
    {
        LoadPlayerData.boosterFT = LoadPlayerData.AddCount(LoadPlayerData.boosterFT, 10);
        LoadPlayerData.boosterGW = LoadPlayerData.AddCount(LoadPlayerData.boosterGW, 10);
        LoadPlayerData.boosterGH = LoadPlayerData.AddCount(LoadPlayerData.boosterGH, 10);
        LoadPlayerData.boosterGL = LoadPlayerData.AddCount(LoadPlayerData.boosterGL, 10);
        SavePlayerData.instance.Live()?.SaveData();
    }
}
