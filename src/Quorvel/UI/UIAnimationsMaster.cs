/*
 * Relays requests for screen changes and animations to whichever components have subscribed, so
 * the side that asks needs no reference to the side that draws. Each event is raised by a
 * CallEvent method, which calls the subscribers one after another before it returns and does
 * nothing when there are none. In this way TutorialAnimations receives its page requests, and
 * ResultsHighlights learns that the final card is being shown.
 */
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>
/// The UI animation hub: screen transitions asked for by buttons and game logic.
/// Same mechanism as <see cref="Core.GameManagerMaster"/> (see its remarks); every handler takes no
/// argument and returns nothing, the delegate types only group the events. No state of its own.
/// </summary>
public partial class UIAnimationsMaster : Component
{
    /// <summary>
    /// The delegate types share one signature but are distinct to the compiler: a variable of one
    /// cannot be assigned to another, though a parameterless void method can subscribe to events of
    /// each type.
    /// </summary>
    public delegate void LoadHomePageDelegate();
    public delegate void LoadGameShopDelegate();
    public delegate void LoadTutorialPanelOneDelegate();
    public delegate void LoadGamePanel();
    public delegate void WordSubmittedAnimations();
    public delegate void BoosterAnimations();
    public delegate void DisplayBoard();

    /// <summary>
    /// An event holds a reference to its subscribers, so a component that adds a handler when
    /// enabled has to remove it when disabled; otherwise it would still be called afterwards, and
    /// adding it again would make it run twice.
    /// </summary>
    public event LoadHomePageDelegate? LoadMainMenuPanel;
    public event LoadHomePageDelegate? LoadStatsPanel;
    public event LoadHomePageDelegate? LoadHomePanel;
    public event LoadHomePageDelegate? LoadLeaderboardPanel;
    public event LoadHomePageDelegate? LoadGameShopPanel;
    public event LoadHomePageDelegate? LoadCreditsPanel;
    public event LoadHomePageDelegate? LoadSettingsPanel;

    public event LoadGameShopDelegate? LoadDesignPanel;
    public event LoadGameShopDelegate? LoadBoostersPanel;

    /// <summary>
    /// TutorialAnimations handles these seven. Panel one also opens the tutorial frame, so it has
    /// to be raised before the others can be seen.
    /// </summary>
    public event LoadTutorialPanelOneDelegate? LoadTutorialPanelOne;
    public event LoadTutorialPanelOneDelegate? LoadTutorialPanelTwo;
    public event LoadTutorialPanelOneDelegate? LoadTutorialPanelThree;
    public event LoadTutorialPanelOneDelegate? LoadTutorialPanelFour;
    public event LoadTutorialPanelOneDelegate? LoadTutorialPanelFive;
    public event LoadTutorialPanelOneDelegate? LoadTutorialPanelSix;
    public event LoadTutorialPanelOneDelegate? TutorialCloseButtonLoadHome;

    public event LoadGamePanel? LoadStartingPanels;
    /// <summary>
    /// ResultsHighlights starts its record fanfare from this event, counting its delay from the
    /// moment of the raise. Raising it twice for one card would start two fanfares when a record
    /// was set.
    /// </summary>
    public event LoadGamePanel? LoadFinalModeCompletePanel;
    public event LoadGamePanel? LoadGamePanelCloseAllLevelCompletePanels;

    /// <summary>
    /// One event per word-length bucket, with the same seven suffixes as the bucket classes in
    /// UIMaster. No length is passed, so the caller chooses the bucket: a word of 7 letters belongs
    /// to Bucket7, one of 12 to Bucket10Plus.
    /// </summary>
    public event WordSubmittedAnimations? WordSubmittedBucket4Under;
    public event WordSubmittedAnimations? WordSubmittedBucket5;
    public event WordSubmittedAnimations? WordSubmittedBucket6;
    public event WordSubmittedAnimations? WordSubmittedBucket7;
    public event WordSubmittedAnimations? WordSubmittedBucket8;
    public event WordSubmittedAnimations? WordSubmittedBucket9;
    public event WordSubmittedAnimations? WordSubmittedBucket10Plus;

    public event BoosterAnimations? LoadInBoosterAnimation;
    public event BoosterAnimations? LoadOutBoosterAnimation;

    public event DisplayBoard? LoadInGraphs;
    public event DisplayBoard? LoadInFeedback;
    public event DisplayBoard? LoadInRateGame;

    /// <summary>
    /// C# lets only the declaring class raise an event, so other code has to go through these
    /// methods. A new event needs its own method here, or nothing outside could trigger it.
    /// </summary>
    public void CallEventLoadMainMenuPanel() => LoadMainMenuPanel?.Invoke();
    public void CallEventLoadStatsPanel() => LoadStatsPanel?.Invoke();
    public void CallEventLoadHomePanel() => LoadHomePanel?.Invoke();
    public void CallEventLoadLeaderboardPanel() => LoadLeaderboardPanel?.Invoke();
    public void CallEventLoadGameShopPanel() => LoadGameShopPanel?.Invoke();
    public void CallEventLoadCreditsPanel() => LoadCreditsPanel?.Invoke();
    public void CallEventLoadSettingsPanel() => LoadSettingsPanel?.Invoke();

    public void CallEventLoadDesignPanel() => LoadDesignPanel?.Invoke();
    public void CallEventLoadBoostersPanel() => LoadBoostersPanel?.Invoke();

    public void CallEventLoadTutorialPanelOne() => LoadTutorialPanelOne?.Invoke();
    public void CallEventLoadTutorialPanelTwo() => LoadTutorialPanelTwo?.Invoke();
    public void CallEventLoadTutorialPanelThree() => LoadTutorialPanelThree?.Invoke();
    public void CallEventLoadTutorialPanelFour() => LoadTutorialPanelFour?.Invoke();
    public void CallEventLoadTutorialPanelFive() => LoadTutorialPanelFive?.Invoke();
    public void CallEventLoadTutorialPanelSix() => LoadTutorialPanelSix?.Invoke();
    public void CallEventTutorialCloseButtonLoadHome() => TutorialCloseButtonLoadHome?.Invoke();

    public void CallEventLoadStartingPanels() => LoadStartingPanels?.Invoke();
    /// <summary>
    /// Handlers run in the order they subscribed, and an exception in one keeps the later ones from
    /// being called.
    /// </summary>
    public void CallEventLoadFinalModeCompletePanel() => LoadFinalModeCompletePanel?.Invoke();
    /// <summary>Raises <see cref="LoadGamePanelCloseAllLevelCompletePanels"/> (its established name).</summary>
    public void CallEventLoadGamePanelCloseLevelCompletePanels() => LoadGamePanelCloseAllLevelCompletePanels?.Invoke();

    public void CallEventWordSubmittedBucket4Under() => WordSubmittedBucket4Under?.Invoke();
    public void CallEventWordSubmittedBucket5() => WordSubmittedBucket5?.Invoke();
    public void CallEventWordSubmittedBucket6() => WordSubmittedBucket6?.Invoke();
    public void CallEventWordSubmittedBucket7() => WordSubmittedBucket7?.Invoke();
    public void CallEventWordSubmittedBucket8() => WordSubmittedBucket8?.Invoke();
    public void CallEventWordSubmittedBucket9() => WordSubmittedBucket9?.Invoke();
    public void CallEventWordSubmittedBucket10Plus() => WordSubmittedBucket10Plus?.Invoke();

    public void CallEventLoadInBoosterAnimation() => LoadInBoosterAnimation?.Invoke();
    public void CallEventLoadOutBoosterAnimation() => LoadOutBoosterAnimation?.Invoke();

    public void CallEventLoadInGraphs() => LoadInGraphs?.Invoke();
    public void CallEventLoadInFeedback() => LoadInFeedback?.Invoke();
    public void CallEventLoadInRateGame() => LoadInRateGame?.Invoke();
}
