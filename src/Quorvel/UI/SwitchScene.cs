/*
 * Moves the player between scenes by two routes. LoadGameScene starts a coroutine that loads in
 * the background and reports progress on the loading screen, while the other public methods call
 * SceneManager.LoadScene directly and set Time.timeScale back to 1. While enabled, the component
 * also listens to the game manager's ReloadScene and GoToMainMenu events, which run the same
 * methods.
 */
using System.Collections;
using System.Globalization;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.UI;

/// <summary>Every scene change after start-up: into the game behind a loading screen, and back to the menu.</summary>
public sealed class SwitchScene : Component
{
    public GameManagerMaster? gameManagerMaster;
    public SoundMaster? soundMaster;
    public GameObject? loadingScreen;
    public Slider? slider;
    public Label? progressText;
    public string[] loadingMessages = Array.Empty<string>();
    public float progress;

    public const string MainMenu = "MainMenu", GameScene = "GameScene", LevelSelect = "LevelSelect", DailyChallenge = "DailyChallenge";

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        soundMaster = ReferencesMaster.soundMaster;
        // Replaces whatever the field held; LoadAsynchronously reads entry 0, so the array must
        // never be empty.
        loadingMessages = new[] { "Loading..." };
        if (gameManagerMaster != null)
        {
            gameManagerMaster.ReloadScene += LoadGameScene;
            gameManagerMaster.GoToMainMenu += GoToMainMenu;
        }
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the object held in the field, so replacing the field while enabled
        // would leave the handlers on the old one.
        if (gameManagerMaster != null)
        {
            gameManagerMaster.ReloadScene -= LoadGameScene;
            gameManagerMaster.GoToMainMenu -= GoToMainMenu;
        }
    }

    public void LoadGameScene()
    {
        // Asked as the run is chosen, so the deal is usually there before the scene has loaded.
        Online.DealtRuns.AskForThisRun();
        StartCoroutine(LoadAsynchronously(GameScene));
        soundMaster.Live()?.PlayStartGameSound();
    }

    private IEnumerator LoadAsynchronously(string sceneName)
    {
        loadingScreen?.SetActive(true);
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (true)
        {
            // Rescales so that 0.9 counts as full: 0.45 becomes 0.5 and shows "Loading...50%", and
            // the clamp holds 1.0 / 0.9 at 1.
            progress = Mathf.Clamp01(op.progress / 0.9f);
            if (slider != null) slider.value = progress;
            if (progressText != null)
                progressText.text = loadingMessages[0] + ((int)MathF.Round(progress * 100)).ToString(CultureInfo.InvariantCulture) + "%";
            // Tested after the slider and text are set, so the last progress is displayed before
            // the coroutine ends.
            if (op.isDone) yield break;
            yield return null;
        }
    }

    public void GoToMainMenu()
    {
        SceneManager.LoadScene(MainMenu);
        Time.timeScale = 1;
        soundMaster.Live()?.PlaySelectSound();
    }

    public void GoToGameScene()
    {
        // With no lives left nothing happens: no deal is asked for, no scene loads and no sound
        // plays.
        if (LoadPlayerData.playerLifes <= 0) return;
        Online.DealtRuns.AskForThisRun();
        SceneManager.LoadScene(GameScene);
        Time.timeScale = 1;
        soundMaster.Live()?.PlayStartGameSound();
    }

    public void GoToLevelSelect()
    {
        SceneManager.LoadScene(LevelSelect);
        Time.timeScale = 1;
        soundMaster.Live()?.PlaySelectLevelSound();
    }

    public void LoadADailyChallenge()
    {
        SceneManager.LoadScene(DailyChallenge);
        Time.timeScale = 1;
        soundMaster.Live()?.PlayOpenButtonSound();
    }
}
