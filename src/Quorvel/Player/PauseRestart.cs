using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Player;

/// <summary>Pause and resume, restart (which costs a life) and a new run from the last screen.</summary>
public sealed class PauseRestart : Component
{
    public GameController? gameController;
    public GameManagerMaster? gameManagerMaster;
    public SoundMaster? soundMaster;
    public bool isPaused;
    public GameObject? pauseGamePanel;
    /// <summary>The scene's freeze booster: a resume under a freeze leaves the round timer to the freeze's end.</summary>
    public FreezeTime? freeze;

    /// <summary>The restart in progress, if any; tests wait on it.</summary>
    public Task? restart { get; private set; }

    protected override void OnEnable()
    {
        gameController = ReferencesMaster.gameController;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        soundMaster = ReferencesMaster.soundMaster;
        isPaused = false;
        // The game scene is loaded for each run: whatever an earlier run spent is no longer owed.
        RunBoosters.Keep();
        if (LoadPlayerData.playerLifes == 1) gameManagerMaster.Live()?.CallEventRequestVideoAd();
        if (gameManagerMaster != null)
        {
            gameManagerMaster.PauseGame += PauseGame;
            gameManagerMaster.RestartGame += Restart;
            gameManagerMaster.GameOver += GameOver;
        }
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null)
        {
            gameManagerMaster.PauseGame -= PauseGame;
            gameManagerMaster.RestartGame -= Restart;
            gameManagerMaster.GameOver -= GameOver;
        }
    }

    public void PauseGame()
    {
        var gc = gameController.Live();
        var gm = gameManagerMaster.Live();
        if (!isPaused)
        {
            isPaused = true;
            gm?.CallEventShowPauseNativeAd();
            soundMaster.Live()?.PlayOpenButtonSound();
            pauseGamePanel?.SetActive(true);
            if (gc != null && (gc.isEasyMode || gc.isMediumMode || gc.isHardMode || gc.startDelayTimer))
            {
                if (gc.startDelayTimer) gc.startDelayTimer = false;
                else gc.startTimer = false;
            }
        }
        else
        {
            isPaused = false;
            gm?.CallEventDestroyPauseNativeAd();
            gm?.CallEventRequestPauseNativeAd();
            soundMaster.Live()?.PlaySelectSound();
            pauseGamePanel?.SetActive(false);
            if (gc != null && (gc.isEasyMode || gc.isMediumMode || gc.isHardMode))
            {
                if (!gc.startDelayTimer && gc.gameTimer < 0.01f) gc.startDelayTimer = true;
                else if (!(freeze.Live()?.isFrozen ?? false)) gc.startTimer = true;
            }
        }
    }

    /// <summary>
    /// The event handler returns at once, before an advert has finished; the task is kept so that
    /// the rest can be awaited.
    /// </summary>
    public void Restart() => restart = RestartAsync();

    private async Task RestartAsync()
    {
        var gm = gameManagerMaster.Live();
        gm?.CallEventDestroyPauseNativeAd();
        gm?.CallEventDestroyModeCompleteEasyNativeAd(0);
        gm?.CallEventDestroyModeCompleteMediumNativeAd(0);
        gm?.CallEventDestroyModeCompleteHardNativeAd(0);
        // The abandoned run's boosters come back; the life's save below keeps them.
        RunBoosters.GiveBack();
        await HandlePlayerLives();
        gameManagerMaster.Live()?.CallEventReloadScene();
        Time.timeScale = 1;
    }

    /// <summary>
    /// Takes a life and saves. From 3 lives, 2 remain and the method ends; from 1, none remain, so
    /// the lives are refilled and the advert is shown.
    /// </summary>
    private async Task HandlePlayerLives()
    {
        LoadPlayerData.playerLifes--;
        SavePlayerData.instance.Live()?.SaveData();
        if (LoadPlayerData.playerLifes > 0) return;
        // The cast drops any fraction, so 3.9 would give 3 lives. The refill is saved before the
        // advert, so that quitting during it does not leave the player with 0.
        LoadPlayerData.playerLifes = (int)LoadPlayerData.numberRestartsToShowAd;
        SavePlayerData.instance.Live()?.SaveData();
        var gm = gameManagerMaster.Live();
        if (gm == null) return;
        try
        {
            await gm.CallEventShowVideoAd();
        }
        catch (Exception e)
        {
            // No advert to show is no reason to keep the player from playing: the restart goes on.
            Log.Warning($"The restart advert could not be shown: {e.Message}");
        }
    }

    /// <summary>
    /// Reloads the scene for a new run without taking a life, saving or showing an advert, unlike
    /// Restart.
    /// </summary>
    public void GameOver()
    {
        gameManagerMaster.Live()?.CallEventReloadScene();
        Time.timeScale = 1;
    }
}

/// <summary>Takes a life without saving; no component raises its event.</summary>
public sealed class PlayerLives : Component
{
    public GameManagerMaster? gameManagerMaster;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        if (gameManagerMaster != null) gameManagerMaster.TakeLifeFromPlayer += TakeLifeFromPlayer;
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null) gameManagerMaster.TakeLifeFromPlayer -= TakeLifeFromPlayer;
    }

    /// <summary>
    /// Stops at 0, so an extra event cannot make the count negative.
    /// </summary>
    public void TakeLifeFromPlayer() => LoadPlayerData.playerLifes = Math.Max(0, LoadPlayerData.playerLifes - 1);
}

/// <summary>Passes a finished-run count on to the rating prompt.</summary>
public sealed class CompletedGames : Component
{
    public GameManagerMaster? gameManagerMaster;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        if (gameManagerMaster != null) gameManagerMaster.CompletedGames += UpdateCompletedGames;
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null) gameManagerMaster.CompletedGames -= UpdateCompletedGames;
    }

    /// <summary>
    /// Counts nothing itself; the event only triggers the check for the ratings panel.
    /// </summary>
    public void UpdateCompletedGames() => gameManagerMaster.Live()?.CallEventCheckToShowRatingsPanel();
}
