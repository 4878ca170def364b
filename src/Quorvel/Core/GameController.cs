using System.Collections;
using Quorvel.Audio;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.UI;

namespace Quorvel.Core;

/// <summary>Runs the three modes of a run: start delay, round and hint timers, letter counts, tear-down and the end of the run.</summary>
public partial class GameController : Component
{
    public GameManagerMaster? gameManagerMaster;
    public UIAnimationsMaster? uiAnimationsMaster;
    public SoundMaster? soundMaster;
    public SDKMaster? sdkMaster;
    public GraphMaster? graphMaster;
    /// <summary>The scene's pause: the mode's clock stops under it.</summary>
    public PauseRestart? pauseRestart;

    public float hintTimer;
    public float gameTimer;
    public float timer;
    public float initDelayTimer;
    public int currentRound;
    public bool startDelayTimer;
    public bool startTimer;
    /// <summary>Seconds of start delay before the timers run (scene setting).</summary>
    public float timeToDelay;
    /// <summary>Seconds between the end of a mode's time and its mode-complete panel (scene setting).</summary>
    public float roundCompleteDelay;
    public bool isEasyMode, isMediumMode, isHardMode;
    public string EASY_MODE = "EASY_MODE";
    public string MEDIUM_MODE = "MEDIUM_MODE";
    public string HARD_MODE = "HARD_MODE";
    public string CURRENT_MODE = "";
    public int noRounds;
    public bool isActive;
    /// <summary>Seconds on the mode's clock: from the mode's start (its start delay included), running while the
    /// mode runs or is frozen, stopped while paused. Accepted words and boosters are recorded at it.</summary>
    public double modeClock;

    /// <summary>The last cloud save and history re-read; tests and the end-of-run screen may wait on it.</summary>
    public Task? cloudSave { get; private set; }

    protected override void OnEnable()
    {
        // Must come first, since it fetches the hub subscribed to below. OnDisable uses the stored
        // field without a new lookup, so the handlers leave the hub they joined.
        SetInitialReferences();
        if (gameManagerMaster != null)
        {
            gameManagerMaster.StartEasyMode += EasyMode;
            gameManagerMaster.StartMediumMode += MediumMode;
            gameManagerMaster.StarthardMode += HardMode;
            gameManagerMaster.ResetHintTimer += ResetHintTimer;
        }
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null)
        {
            gameManagerMaster.StartEasyMode -= EasyMode;
            gameManagerMaster.StartMediumMode -= MediumMode;
            gameManagerMaster.StarthardMode -= HardMode;
            gameManagerMaster.ResetHintTimer -= ResetHintTimer;
        }
    }

    private void SetInitialReferences()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        soundMaster = ReferencesMaster.soundMaster;
        sdkMaster = ReferencesMaster.sdkMaster;
        graphMaster = ReferencesMaster.graphMaster;
    }

    protected override void Update()
    {
        if (isActive && !(pauseRestart.Live()?.isPaused ?? false)) modeClock += Time.deltaTime;
        if (startTimer) TimerStep();
        if (startDelayTimer) initDelayTimer += Time.deltaTime;
        if (initDelayTimer > timeToDelay && startDelayTimer)
        {
            startDelayTimer = false;
            startTimer = true;
        }
    }

    private void TimerStep()
    {
        var dt = Time.deltaTime;
        timer += dt;
        hintTimer += dt;
        gameTimer += dt;
        var data = ReferencesMaster.gameControllerData;
        data.timer = timer;
        data.gameTimer = gameTimer;
        if (timer > DealtRuns.timePerRound)
        {
            timer = 0;
            currentRound++;
            if (isEasyMode) EasyMode();
            else if (isMediumMode) MediumMode();
            else if (isHardMode) HardMode();
        }
        if (hintTimer > ReferencesMaster.timeForHint)
        {
            gameManagerMaster.Live()?.CallEventGetHintWord();
            hintTimer = 0;
        }
    }

    public void ResetHintTimer() => hintTimer = 0;

    public void EasyMode()
    {
        var data = ReferencesMaster.gameControllerData;
        switch (currentRound)
        {
            case 0: StartMode(EASY_MODE, 1, data.startingLettersEasyMode); break;
            case 1: if (isActive) EndMode(); break;
        }
    }

    public void MediumMode()
    {
        var data = ReferencesMaster.gameControllerData;
        switch (currentRound)
        {
            case 0: StartMode(MEDIUM_MODE, 2, data.startingLettersMediumMode); break;
            // Only the record changes; no StartLevel is raised for the new round. A count other
            // than 3 is left as it is.
            case 1: if (data.startingLettersMediumMode == 3) data.startingLettersMediumMode = 2; break;
            case 2: if (isActive) EndMode(); break;
        }
    }

    public void HardMode()
    {
        var data = ReferencesMaster.gameControllerData;
        switch (currentRound)
        {
            case 0: StartMode(HARD_MODE, 3, data.startingLettersHardMode); break;
            // One step per round: 4 becomes 3 here and 3 becomes 2 in the next case. A count
            // already at 3 stays so here and still drops to 2 there.
            case 1: if (data.startingLettersHardMode == 4) data.startingLettersHardMode = 3; break;
            case 2: if (data.startingLettersHardMode == 3) data.startingLettersHardMode = 2; break;
            case 3: if (isActive) EndMode(); break;
        }
    }

    private void StartMode(string modeKey, int rounds, int letters)
    {
        // The round clock starts with the mode, not with the scene: the easy mode's start may wait for a deal.
        initDelayTimer = timer = 0;
        startDelayTimer = true;
        isActive = true;
        isEasyMode = modeKey == EASY_MODE;
        isMediumMode = modeKey == MEDIUM_MODE;
        isHardMode = modeKey == HARD_MODE;
        CURRENT_MODE = modeKey;
        noRounds = rounds;
        modeClock = 0;
        DealtRuns.StartMode(modeKey);

        // The dictionary reads the mode from the run record while it draws, so copy first.
        var data = ReferencesMaster.gameControllerData;
        data.noRounds = noRounds;
        data.gameTimer = gameTimer;
        data.hintTimer = hintTimer;
        data.timer = timer;
        data.timePerRound = DealtRuns.timePerRound;
        data.startTimer = startTimer;
        data.currentRound = currentRound;
        data.CURRENT_MODE = CURRENT_MODE;

        gameManagerMaster.Live()?.CallEventStartLevel(letters);
        // What the player is given, for anyone reading the log of a run (the real-window check plays from it).
        Log.Info($"Mode {modeKey} starts with letters '{ReferencesMaster.inputText.Live()?.text}'");
    }

    private void EndMode()
    {
        // CURRENT_MODE is left alone because ModeComplete still needs it after its wait. Zeroing
        // currentRound lets the next mode start at case 0.
        currentRound = 0;
        startDelayTimer = startTimer = isActive = false;
        isEasyMode = isMediumMode = isHardMode = false;
        hintTimer = gameTimer = timer = initDelayTimer = 0;

        var gm = gameManagerMaster.Live();
        gm?.CallEventDisableInputField();
        gm?.CallEventDisableScripts();
        gm?.CallEventTotalCompletedWords();
        StartCoroutine(ModeComplete());
    }

    private IEnumerator ModeComplete()
    {
        soundMaster.Live()?.PlayTimeOverSound();
        gameManagerMaster.Live()?.CallEventModeCompleteTurnOffKeyboard();
        gameManagerMaster.Live()?.CallEventResetLastEnteredWordToList("dummy");

        yield return new WaitForSeconds(roundCompleteDelay);

        var gm = gameManagerMaster.Live();
        var anim = uiAnimationsMaster.Live();
        switch (CURRENT_MODE)
        {
            case "EASY_MODE":
                gm?.CallEventShowModeCompleteEasyNativeAd();
                gm?.CallEventResetBlackboard();
                gm?.CallEventRefreshUI();
                gm?.CallEventModeEasyComplete();
                anim?.CallEventLoadOutBoosterAnimation();
                gm?.CallEventScoreForEasyMode();
                break;
            case "MEDIUM_MODE":
                gm?.CallEventShowModeCompleteMediumNativeAd();
                gm?.CallEventResetBlackboard();
                gm?.CallEventRefreshUI();
                gm?.CallEventModeMediumComplete();
                anim?.CallEventLoadOutBoosterAnimation();
                gm?.CallEventScoreForMediumMode();
                break;
            case "HARD_MODE":
                gm?.CallEventShowModeCompleteHardNativeAd();
                gm?.CallEventResetBlackboard();
                gm?.CallEventRefreshUI();
                gm?.CallEventModeHardComplete();
                RunBoosters.Keep();
                gm?.CallEventScoreForHardMode();
                anim?.CallEventLoadOutBoosterAnimation();
                gm?.CallEventFinalScore();
                ReferencesMaster.uiMaster.Live()?.UpdateCoinsFinalMode();
                cloudSave = SaveRunToCloud();
                break;
        }
    }

    /// <summary>
    /// Counts the run and keeps its result for the cloud (whatever the cloud does), then writes it and re-reads the
    /// history; a failed write still lets the read show what the cloud holds. Ends once the run's board posts have.
    /// </summary>
    private async Task SaveRunToCloud()
    {
        // The bests this run raised are being posted already; the save is over once they are.
        var posts = GameProcess.current.boards.lastPost;
        // The result, the run's statistics and a daily result all wait in the outbox, and go out together.
        var finished = Firebase_DatabaseService.QueueFinishedRun();
        DealtRuns.FinishRun();
        RunStatisticsWriter.Queue(finished.id, ReferencesMaster.score, ReferencesMaster.words);
        DailyChallenge.FinishRun(ReferencesMaster.score, ReferencesMaster.words);
        LoadPlayerData.completedGames++;
        SavePlayerData.instance.Live()?.SaveData();
        // The rating prompt looks at the new count.
        gameManagerMaster.Live()?.CallEventStatsCompletedGames();
        try
        {
            var sdk = sdkMaster.Live();
            if (sdk != null) await sdk.CallEventSaveToFirebaseFirestore();
        }
        catch (Exception e)
        {
            Firebase_DatabaseService.LogWaiting($"The run could not be sent to the cloud ({e.Message})");
        }
        DealtRuns.SendEnded();
        try
        {
            Firebase_DatabaseService.ClearLastTenLists();
            var sdk = sdkMaster.Live();
            if (sdk != null) await sdk.CallEventQueryLastTenDocumentsFirestore();
        }
        catch (Exception e)
        {
            Log.Warning($"Reading the last runs failed: {e.Message}");
        }
        await posts;
    }

    /// <summary>Puts the controller back to idle; bound to no control by default.</summary>
    public void ResetTimerCounter()
    {
        // Unlike EndMode, this raises no events, starts no completion coroutine and leaves the
        // mode flags and CURRENT_MODE as they were.
        currentRound = 0;
        startDelayTimer = startTimer = isActive = false;
        hintTimer = gameTimer = timer = initDelayTimer = 0;
    }
}
