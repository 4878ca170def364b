using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Core;

/// <summary>
/// The game event hub: a passive scene component holding the 80 events of the game
/// and their raise operations. It has no behaviour of its own.
/// </summary>
/// <remarks>
/// The hub mechanism, shared by every hub of the game (<see cref="SDKMaster"/>, <c>UIAnimationsMaster</c>,
/// <c>BoosterMaster</c>, <c>GameShopMaster</c>, <c>GraphMaster</c>), is the C# field-like event:
/// <list type="bullet">
/// <item>subscription (<c>+=</c>) appends to an immutable invocation list published by compare-and-swap,
/// retried until no other subscription changed the field in between;</item>
/// <item>removal (<c>-=</c>) drops the last entry equal to the handler (same target, same method) and does
/// nothing when there is none;</item>
/// <item>a raise reads the field once and calls the handlers of that snapshot in subscription order, so a
/// handler subscribed during a raise is not called by it; for an event with a result it returns the last
/// handler's result; with no handler it does nothing and yields null;</item>
/// <item>a handler that throws ends the raise; the error reaches the raiser.</item>
/// </list>
/// Asynchronous raises complete at once (successfully) when nobody listens; otherwise they await the
/// last handler's operation (resuming on the engine's main thread) and end with its outcome.
/// Subscribers use method groups: they subscribe right after <c>SetInitialReferences</c> in their activation
/// step and remove the very same handlers in their deactivation step.
/// </remarks>
public partial class GameManagerMaster : Component
{
    // ---- delegate types (25), in catalogue order ----

    public delegate void StartLevelDelegate(int letterIndex);
    public delegate void ResetInputFieldDelegate(string text);
    public delegate void ButtonsPressedDelegate();
    public delegate string? DictionaryDelegate(string text);
    public delegate string? DictionaryNoQueryDelegate();
    public delegate string? DictionaryHintDelegate();
    public delegate void DictionaryHintDelegateNoReturn(string? text);
    public delegate void ResetHintTimerDelegate();
    public delegate void AddValidWordToListDelegate(string text);
    public delegate void AddRemoveLastEnteredWordToListDelegate(string text);
    public delegate string? GetLastEnteredWordDelegate();
    public delegate void ScoringDelegate();
    public delegate void CoreGameEventHandlerDelegate();
    public delegate void EnableDisableScriptsDelegate();
    public delegate void EnableDisableInputFieldDelegate();
    public delegate void ModeCompleteDelegate();
    public delegate void StartUpGameDelegate();
    public delegate void AdsDelegate();
    public delegate Task AsyncAdsDelegate();
    public delegate void AdsDelegateModeCompleteDestroy(float time);
    public delegate void UnlockAchievementsDelegate();
    public delegate void RateGameDelegate();
    public delegate void CoreGameStatsDelegate();
    public delegate void DisplayBoardContentDelegate();
    public delegate void GameShopDelegate(List<GameShopDesignInventory> gameShopDesignInventory);

    // ---- the 80 events, in catalogue order ----

    public event StartLevelDelegate? StartLevel;
    public event ResetInputFieldDelegate? ResetInputField;
    public event ButtonsPressedDelegate? SubmitButtonPressed;
    public event ButtonsPressedDelegate? BackspaceButtonPressed;
    public event ButtonsPressedDelegate? LastWordButtonPressed;
    public event ButtonsPressedDelegate? InputKeyPressed;
    public event DictionaryDelegate? CheckSubmittedWord;
    public event DictionaryNoQueryDelegate? GenerateStartingWord;
    public event DictionaryHintDelegate? GetHintWord;
    public event DictionaryHintDelegateNoReturn? ShowHintWord;
    public event ResetHintTimerDelegate? ResetHintTimer;
    public event AddValidWordToListDelegate? AddValidWordToList;
    public event AddValidWordToListDelegate? UpdateBlackboard;
    public event AddRemoveLastEnteredWordToListDelegate? AddLastEnteredWordToList;
    public event AddRemoveLastEnteredWordToListDelegate? ResetLastEnteredWord;
    public event GetLastEnteredWordDelegate? GetLastEnteredWord;
    public event ScoringDelegate? TotalCompletedWords;
    public event ScoringDelegate? ScoreForEasyMode;
    public event ScoringDelegate? ScoreForMediumMode;
    public event ScoringDelegate? ScoreForHardMode;
    public event ScoringDelegate? FinalScore;
#pragma warning disable CS0067 // declared with no raise operation and no handler
    public event ScoringDelegate? CheckHighScoreA;
#pragma warning restore CS0067
    public event CoreGameEventHandlerDelegate? PauseGame;
    public event CoreGameEventHandlerDelegate? RestartGame;
    public event CoreGameEventHandlerDelegate? OpenGameShop;
    public event CoreGameEventHandlerDelegate? CloseGameShop;
    public event CoreGameEventHandlerDelegate? GameOver;
    public event CoreGameEventHandlerDelegate? GoToMainMenu;
    public event CoreGameEventHandlerDelegate? RefreshUI;
    public event CoreGameEventHandlerDelegate? TakeLifeFromPlayer;
    public event CoreGameEventHandlerDelegate? ReloadScene;
    public event CoreGameEventHandlerDelegate? MuteOrUnmuteMusic;
    public event CoreGameEventHandlerDelegate? MuteOrUnmuteFX;
    public event CoreGameEventHandlerDelegate? ResetBlackboard;
    public event CoreGameEventHandlerDelegate? Quit;
    public event CoreGameEventHandlerDelegate? BackButtonPressed;
    public event EnableDisableScriptsDelegate? DisableScripts;
    public event EnableDisableScriptsDelegate? EnableScripts;
    public event EnableDisableInputFieldDelegate? DisableInputField;
    public event EnableDisableInputFieldDelegate? EnableInputField;
    public event ModeCompleteDelegate? ModeCompleteTurnOffKeyboard;
    public event ModeCompleteDelegate? ModeCompleteTurnOnKeyboard;
    public event ModeCompleteDelegate? ModeEasyComplete;
    public event ModeCompleteDelegate? ModeMediumComplete;
    public event ModeCompleteDelegate? ModeHardComplete;
    public event StartUpGameDelegate? StartEasyMode;
    public event StartUpGameDelegate? StartMediumMode;
    public event StartUpGameDelegate? StarthardMode;
    public event AdsDelegate? RequestLoadingNativeAd;
    public event AdsDelegate? RequestPauseNativeAd;
    public event AdsDelegate? RequestModeCompleteEasyNativeAd;
    public event AdsDelegate? RequestModeCompleteMediumNativeAd;
    public event AdsDelegate? RequestModeCompleteHardNativeAd;
    public event AdsDelegate? RequestVideoAd;
    public event AdsDelegate? RequestRewardedAd;
    public event AdsDelegate? ShowLoadingNativeAd;
    public event AdsDelegate? ShowPauseNativeAd;
    public event AdsDelegate? ShowModeCompleteEasyNativeAd;
    public event AdsDelegate? ShowModeCompleteMediumNativeAd;
    public event AdsDelegate? ShowModeCompleteHardNativeAd;
    public event AsyncAdsDelegate? ShowVideoAd;
    public event AsyncAdsDelegate? ShowRewardedAd;
    public event AdsDelegate? DestroyLoadingNativeAd;
    public event AdsDelegate? DestroyPauseNativeAd;
    public event AdsDelegateModeCompleteDestroy? DestroyModeCompleteEasyNativeAd;
    public event AdsDelegateModeCompleteDestroy? DestroyModeCompleteMediumNativeAd;
    public event AdsDelegateModeCompleteDestroy? DestroyModeCompleteHardNativeAd;
    public event UnlockAchievementsDelegate? WelcomeAchievement;
    public event UnlockAchievementsDelegate? ScoreAchievement;
    public event UnlockAchievementsDelegate? AdsAchievement;
    public event RateGameDelegate? CheckToShowRatingsPanel;
    public event RateGameDelegate? CheckToShowRatingsPanelDisplayBoard;
    public event RateGameDelegate? RateGameGooglePlayStore;
    public event RateGameDelegate? RateGameAppStore;
    public event RateGameDelegate? DisplayFeedback;
    public event RateGameDelegate? CloseFeedback;
    public event RateGameDelegate? SubmitFeedback;
    public event CoreGameStatsDelegate? CompletedGames;
    public event DisplayBoardContentDelegate? DecideWhatContentToShow;
    public event GameShopDelegate? BuildGameShop;

    // ---- raise operations (CallEvent + event name, with the named exceptions) ----

    // Word entry and dictionary
    public void CallEventStartLevel(int letterIndex) => StartLevel?.Invoke(letterIndex);
    public void CallEventResetInputField(string text) => ResetInputField?.Invoke(text);
    public void CallEventSubmitButtonPressed() => SubmitButtonPressed?.Invoke();
    public void CallEventBackspaceButtonPressed() => BackspaceButtonPressed?.Invoke();
    public void CallEventLastWordButtonPressed() => LastWordButtonPressed?.Invoke();
    public void CallEventInputKeyPressed() => InputKeyPressed?.Invoke();
    public string? CallEventCheckSubmittedWord(string text) => CheckSubmittedWord?.Invoke(text);
    public string? CallEventGenerateStartingWord() => GenerateStartingWord?.Invoke();
    public string? CallEventGetHintWord() => GetHintWord?.Invoke();
    public void CallEventShowHintWord(string? text) => ShowHintWord?.Invoke(text);
    public void CallEventResetHintTimer() => ResetHintTimer?.Invoke();

    // Word stores and scoring
    /// <summary>Raises <see cref="AddValidWordToList"/> (its established name).</summary>
    public void CallEventStoreAddValidWordToList(string text) => AddValidWordToList?.Invoke(text);
    public void CallEventUpdateBlackboard(string text) => UpdateBlackboard?.Invoke(text);
    public void CallEventAddLastEnteredWordToList(string text) => AddLastEnteredWordToList?.Invoke(text);
    /// <summary>Raises <see cref="ResetLastEnteredWord"/> (its established name).</summary>
    public void CallEventResetLastEnteredWordToList(string text) => ResetLastEnteredWord?.Invoke(text);
    public string? CallEventGetLastEnteredWord() => GetLastEnteredWord?.Invoke();
    public void CallEventTotalCompletedWords() => TotalCompletedWords?.Invoke();
    public void CallEventScoreForEasyMode() => ScoreForEasyMode?.Invoke();
    public void CallEventScoreForMediumMode() => ScoreForMediumMode?.Invoke();
    public void CallEventScoreForHardMode() => ScoreForHardMode?.Invoke();
    public void CallEventFinalScore() => FinalScore?.Invoke();
    // CheckHighScoreA has no raise operation.

    // Pause, scenes, menus and settings
    public void CallEventPauseGame() => PauseGame?.Invoke();
    public void CallEventRestartGame() => RestartGame?.Invoke();
    public void CallEventOpenGameShop() => OpenGameShop?.Invoke();
    public void CallEventCloseGameShop() => CloseGameShop?.Invoke();
    public void CallEventGameOver() => GameOver?.Invoke();
    public void CallEventGoToMainMenu() => GoToMainMenu?.Invoke();
    public void CallEventRefreshUI() => RefreshUI?.Invoke();
    public void CallEventTakeLifeFromPlayer() => TakeLifeFromPlayer?.Invoke();
    public void CallEventReloadScene() => ReloadScene?.Invoke();
    public void CallEventMuteOrUnmuteMusic() => MuteOrUnmuteMusic?.Invoke();
    public void CallEventMuteOrUnmuteFX() => MuteOrUnmuteFX?.Invoke();
    public void CallEventResetBlackboard() => ResetBlackboard?.Invoke();
    public void CallEventQuit() => Quit?.Invoke();
    public void CallEventBackButtonPressed() => BackButtonPressed?.Invoke();

    // Mode sequence and input control
    public void CallEventDisableScripts() => DisableScripts?.Invoke();
    public void CallEventEnableScripts() => EnableScripts?.Invoke();
    public void CallEventDisableInputField() => DisableInputField?.Invoke();
    public void CallEventEnableInputField() => EnableInputField?.Invoke();
    public void CallEventModeCompleteTurnOffKeyboard() => ModeCompleteTurnOffKeyboard?.Invoke();
    public void CallEventModeCompleteTurnOnKeyboard() => ModeCompleteTurnOnKeyboard?.Invoke();
    public void CallEventModeEasyComplete() => ModeEasyComplete?.Invoke();
    public void CallEventModeMediumComplete() => ModeMediumComplete?.Invoke();
    public void CallEventModeHardComplete() => ModeHardComplete?.Invoke();
    public void CallEventStartEasyMode() => StartEasyMode?.Invoke();
    public void CallEventStartMediumMode() => StartMediumMode?.Invoke();
    /// <summary>Raises <see cref="StarthardMode"/> (its established name).</summary>
    public void CallEventStartHardMode() => StarthardMode?.Invoke();

    // Adverts
    public void CallEventRequestLoadingNativeAd() => RequestLoadingNativeAd?.Invoke();
    public void CallEventRequestPauseNativeAd() => RequestPauseNativeAd?.Invoke();
    public void CallEventRequestModeCompleteEasyNativeAd() => RequestModeCompleteEasyNativeAd?.Invoke();
    public void CallEventRequestModeCompleteMediumNativeAd() => RequestModeCompleteMediumNativeAd?.Invoke();
    public void CallEventRequestModeCompleteHardNativeAd() => RequestModeCompleteHardNativeAd?.Invoke();
    public void CallEventRequestVideoAd() => RequestVideoAd?.Invoke();
    public void CallEventRequestRewardedAd() => RequestRewardedAd?.Invoke();
    public void CallEventShowLoadingNativeAd() => ShowLoadingNativeAd?.Invoke();
    public void CallEventShowPauseNativeAd() => ShowPauseNativeAd?.Invoke();
    public void CallEventShowModeCompleteEasyNativeAd() => ShowModeCompleteEasyNativeAd?.Invoke();
    public void CallEventShowModeCompleteMediumNativeAd() => ShowModeCompleteMediumNativeAd?.Invoke();
    public void CallEventShowModeCompleteHardNativeAd() => ShowModeCompleteHardNativeAd?.Invoke();

    /// <summary>Completes at once when nobody listens; otherwise ends with the last handler's outcome.</summary>
    public async Task CallEventShowVideoAd()
    {
        var handlers = ShowVideoAd;
        if (handlers != null) await handlers();
    }

    /// <summary>Completes at once when nobody listens; otherwise ends with the last handler's outcome.</summary>
    public async Task CallEventShowRewardedAd()
    {
        var handlers = ShowRewardedAd;
        if (handlers != null) await handlers();
    }

    public void CallEventDestroyLoadingNativeAd() => DestroyLoadingNativeAd?.Invoke();
    public void CallEventDestroyPauseNativeAd() => DestroyPauseNativeAd?.Invoke();
    public void CallEventDestroyModeCompleteEasyNativeAd(float time) => DestroyModeCompleteEasyNativeAd?.Invoke(time);
    public void CallEventDestroyModeCompleteMediumNativeAd(float time) => DestroyModeCompleteMediumNativeAd?.Invoke(time);
    public void CallEventDestroyModeCompleteHardNativeAd(float time) => DestroyModeCompleteHardNativeAd?.Invoke(time);

    // Achievements, rating and feedback
    public void CallEventWelcomeAchievement() => WelcomeAchievement?.Invoke();
    public void CallEventScoreAchievement() => ScoreAchievement?.Invoke();
    public void CallEventAdsAchievement() => AdsAchievement?.Invoke();
    public void CallEventCheckToShowRatingsPanel() => CheckToShowRatingsPanel?.Invoke();
    public void CallEventCheckToShowRatingsPanelDisplayBoard() => CheckToShowRatingsPanelDisplayBoard?.Invoke();
    public void CallEventRateGameGooglePlayStore() => RateGameGooglePlayStore?.Invoke();
    public void CallEventRateGameAppStore() => RateGameAppStore?.Invoke();
    public void CallEventDisplayFeedback() => DisplayFeedback?.Invoke();
    public void CallEventCloseFeedback() => CloseFeedback?.Invoke();
    public void CallEventSubmitFeedback() => SubmitFeedback?.Invoke();
    /// <summary>Raises <see cref="CompletedGames"/> (its established name).</summary>
    public void CallEventStatsCompletedGames() => CompletedGames?.Invoke();
    public void CallEventDecideWhatContentToShow() => DecideWhatContentToShow?.Invoke();
    public void CallEventBuildGameShop(List<GameShopDesignInventory> gameShopDesignInventory) => BuildGameShop?.Invoke(gameShopDesignInventory);
}
