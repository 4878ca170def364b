using System.Collections;
using Quorvel.Engine;
using Quorvel.UI;

namespace Quorvel.Core;

/// <summary>Starts the easy mode when the game scene has started, and prepares the entry at each mode start.</summary>
public sealed class StartLevel : Component
{
    public GameManagerMaster? gameManagerMaster;
    public UIAnimationsMaster? uiAnimationsMaster;
    public Label? inputText;
    public GameObject? boosterHint, boosterTime, boosterWord, boosterPanel;

    protected override void OnEnable()
    {
        StartNewRun();
        // Asked for now at the latest (PLAY asked already, where it could): the scene's panels slide in meanwhile.
        Online.DealtRuns.AskForThisRun();
        if (!ReferencesMaster._fsw_booster_FREEZE_TIME)
        {
            boosterTime?.SetActive(false);
            boosterPanel?.SetActive(false);
        }
        if (!ReferencesMaster._fsw_booster_GIVE_HINT) boosterHint?.SetActive(false);
        if (!ReferencesMaster._fsw_booster_GIVE_WORDS) boosterWord?.SetActive(false);
        SetInitialReferences();
        if (gameManagerMaster != null) gameManagerMaster.StartLevel += SetupStartRound;
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null) gameManagerMaster.StartLevel -= SetupStartRound;
    }

    /// <summary>
    /// A new run forgets the words of earlier runs and starts from the full letter counts, so that a second
    /// run in the same app process plays like the first.
    /// </summary>
    public static void StartNewRun()
    {
        ReferencesMaster.listOfAllValidWords.Clear();
        var initial = new GameControllerData();
        var d = ReferencesMaster.gameControllerData;
        d.startingLettersEasyMode = initial.startingLettersEasyMode;
        d.startingLettersMediumMode = initial.startingLettersMediumMode;
        d.startingLettersHardMode = initial.startingLettersHardMode;
    }

    private void SetInitialReferences()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        inputText = ReferencesMaster.inputText;
    }

    protected override void Start() => StartCoroutine(StartEasyModeAfterDelay());

    private IEnumerator StartEasyModeAfterDelay()
    {
        uiAnimationsMaster.Live()?.CallEventLoadStartingPanels();
        uiAnimationsMaster.Live()?.CallEventLoadInBoosterAnimation();
        yield return new WaitForSeconds(ReferencesMaster.timeToDelayStartEasyMode);
        // The frames go on meanwhile; a deal that does not come within the bound leaves the run offline.
        var waited = 0f;
        while (Online.DealtRuns.StillDealing(waited))
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        Online.DealtRuns.BeginRun();
        gameManagerMaster.Live()?.CallEventStartEasyMode();
    }

    public void SetupStartRound(int letterIndex)
    {
        var word = gameManagerMaster.Live()?.CallEventGenerateStartingWord();
        ReferencesMaster.startingWord = word!;
        // Without a dictionary there is no word, and the entry stays switched off.
        if (word == null) return;
        var letters = Words.StartingLetters.Prefix(word, letterIndex);
        var label = inputText.Live();
        if (label != null) label.text = letters;
        var gm = gameManagerMaster.Live();
        gm?.CallEventResetInputField(label?.text ?? letters);
        gm?.CallEventEnableScripts();
        gm?.CallEventEnableInputField();
        gm?.CallEventRefreshUI();
    }
}
