/*
 * Holds the expected event names of the six hubs and maps each event to the operation that raises
 * it, so that table tests can walk over them by reflection. RaisableEvents crosses hubs with
 * ExpectedEvents, drops events whose RaiseName is null, and yields rows of plain strings. A test
 * turns such a row back into reflection objects through HubType and RaiseMethod, and reads the
 * handler signature through Invoke. The name tables, s_exceptions and the hubs themselves must
 * agree: an event missing from its table gets no test row, and a wrong name fails at lookup.
 */
using System.Reflection;
using Quorvel.Core;
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.Shop;
using Quorvel.UI;

namespace Quorvel.Tests.Core;

/// <summary>The event lists of the six hubs: event order and the raise operations named differently.</summary>
internal static class HubEventLists
{
    /// <summary>
    /// A hub listed here needs an arm in ExpectedEvents as well, because RaisableEvents asks for
    /// the table of each entry and an unknown hub throws. Simple type names must stay distinct,
    /// since HubType finds a hub by Name alone.
    /// </summary>
    public static readonly Type[] hubs =
    [
        typeof(GameManagerMaster), typeof(SDKMaster), typeof(UIAnimationsMaster),
        typeof(BoosterMaster), typeof(GameShopMaster), typeof(GraphMaster),
    ];

    /// <summary>The game hub's 80 events, row by row, with ShowVideoAd/ShowRewardedAd after ShowModeCompleteHardNativeAd.</summary>
    public static readonly string[] gameManagerMasterEvents =
    [
        "StartLevel", "ResetInputField",
        "SubmitButtonPressed", "BackspaceButtonPressed", "LastWordButtonPressed", "InputKeyPressed",
        "CheckSubmittedWord", "GenerateStartingWord", "GetHintWord", "ShowHintWord", "ResetHintTimer",
        "AddValidWordToList", "UpdateBlackboard", "AddLastEnteredWordToList", "ResetLastEnteredWord", "GetLastEnteredWord",
        "TotalCompletedWords", "ScoreForEasyMode", "ScoreForMediumMode", "ScoreForHardMode", "FinalScore", "CheckHighScoreA",
        "PauseGame", "RestartGame", "OpenGameShop", "CloseGameShop", "GameOver", "GoToMainMenu", "RefreshUI",
        "TakeLifeFromPlayer", "ReloadScene", "MuteOrUnmuteMusic", "MuteOrUnmuteFX", "ResetBlackboard", "Quit", "BackButtonPressed",
        "DisableScripts", "EnableScripts", "DisableInputField", "EnableInputField",
        "ModeCompleteTurnOffKeyboard", "ModeCompleteTurnOnKeyboard", "ModeEasyComplete", "ModeMediumComplete", "ModeHardComplete",
        "StartEasyMode", "StartMediumMode", "StarthardMode",
        "RequestLoadingNativeAd", "RequestPauseNativeAd", "RequestModeCompleteEasyNativeAd", "RequestModeCompleteMediumNativeAd",
        "RequestModeCompleteHardNativeAd", "RequestVideoAd", "RequestRewardedAd", "ShowLoadingNativeAd", "ShowPauseNativeAd",
        "ShowModeCompleteEasyNativeAd", "ShowModeCompleteMediumNativeAd", "ShowModeCompleteHardNativeAd",
        "ShowVideoAd", "ShowRewardedAd",
        "DestroyLoadingNativeAd", "DestroyPauseNativeAd",
        "DestroyModeCompleteEasyNativeAd", "DestroyModeCompleteMediumNativeAd", "DestroyModeCompleteHardNativeAd",
        "WelcomeAchievement", "ScoreAchievement", "AdsAchievement",
        "CheckToShowRatingsPanel", "CheckToShowRatingsPanelDisplayBoard", "RateGameGooglePlayStore", "RateGameAppStore",
        "DisplayFeedback", "CloseFeedback", "SubmitFeedback",
        "CompletedGames", "DecideWhatContentToShow", "BuildGameShop",
    ];

    /// <summary>
    /// Four of these break the naming rule and have entries in s_exceptions. ShowLeaderboards, for
    /// instance, is raised by the singular CallEventShowLeaderboard, and AnalyticsEventAd by
    /// CallEventAnalyticsAd, without the second "Event". Adding or removing an awaitable event here
    /// also changes the count of 20 that HubMechanismTests asserts.
    /// </summary>
    public static readonly string[] sdkMasterEvents =
    [
        "AchievementUnlocked",
        "PostToLeaderboardHighScore", "PostToLeaderboardHighWords", "PostToLeaderboardLongestWord",
        "ShowLeaderboardManagerPanel", "ShowLeaderboardHighScore", "ShowLeaderboardHighWords", "ShowLeaderboardLongestWord",
        "CloseLeaderboardManager", "CloseLeaderboardHighScore", "CloseLeaderboardHighWords", "CloseLeaderboardHighWordsLength",
        "ShowUsernamePanel", "CloseUsernamePanel", "UpdateAndroidIOSDBWithUsername",
        "QueryHighScoresLeaderboard", "QueryNext25HighScoresLeaderboard", "QueryHighWordsLeaderboard",
        "QueryNext25HighWordsLeaderboard", "QueryWordsLengthLeaderboard", "QueryNext25WordsLengthLeaderboard",
        "ShowAchievements", "ShowLeaderboards",
        "AnalyticsEventAppOpened", "AnalyticsEventTutorialOpened", "AnalyticsEventTutorialFinished", "AnalyticsEventGameCompleted",
        "AnalyticsEventEasyModeCompleted", "AnalyticsEventMediumModeCompleted", "AnalyticsEventHardModeCompleted",
        "AnalyticsEventRestart", "AnalyticsEventQuit", "AnalyticsEventAd", "AnalyticsEventShowAchievements", "AnalyticsEventShowLeaderboard",
        "SaveToFirebaseFirestore", "UpdateFirebaseFirestore", "ReadFirebaseFirestore", "DescribeFirebaseFirestore",
        "QueryAllDocumentsFirestore", "QueryLastWeekDocumentsFirestore", "QueryLastMonthDocumentsFirestore", "QueryLastTenDocumentsFirestore",
    ];

    /// <summary>
    /// One name here departs from the rule: the operation for
    /// LoadGamePanelCloseAllLevelCompletePanels leaves out the word "All", so s_exceptions maps it.
    /// </summary>
    public static readonly string[] uiAnimationsMasterEvents =
    [
        "LoadMainMenuPanel", "LoadStatsPanel", "LoadHomePanel", "LoadLeaderboardPanel", "LoadGameShopPanel", "LoadCreditsPanel", "LoadSettingsPanel",
        "LoadDesignPanel", "LoadBoostersPanel",
        "LoadTutorialPanelOne", "LoadTutorialPanelTwo", "LoadTutorialPanelThree", "LoadTutorialPanelFour", "LoadTutorialPanelFive",
        "LoadTutorialPanelSix", "TutorialCloseButtonLoadHome",
        "LoadStartingPanels", "LoadFinalModeCompletePanel", "LoadGamePanelCloseAllLevelCompletePanels",
        "WordSubmittedBucket4Under", "WordSubmittedBucket5", "WordSubmittedBucket6", "WordSubmittedBucket7",
        "WordSubmittedBucket8", "WordSubmittedBucket9", "WordSubmittedBucket10Plus",
        "LoadInBoosterAnimation", "LoadOutBoosterAnimation",
        "LoadInGraphs", "LoadInFeedback", "LoadInRateGame",
    ];

    /// <summary>
    /// s_exceptions has no entry for this hub, so the plain rule serves all five names: GiveHints
    /// is raised by CallEventGiveHints.
    /// </summary>
    public static readonly string[] boosterMasterEvents = ["FreezeTime", "GiveWords", "GiveHints", "GiveLives", "GetWordToSubmit"];

    /// <summary>
    /// PurchaseAnyDesign is raised by CallEventPurchaseDesignBackground through s_exceptions; the
    /// other four follow the plain rule.
    /// </summary>
    public static readonly string[] gameShopMasterEvents =
        ["PurchaseAnyDesign", "PurchaseFreezeTime", "PurchaseGiveWords", "PurchaseGiveHints", "PurchaseGiveLives"];

    /// <summary>
    /// These names follow the plain rule too, so ShowWordsGraph leads to CallEventShowWordsGraph.
    /// </summary>
    public static readonly string[] graphMasterEvents = ["ShowWordsGraph", "ShowScoreGraph", "ShowLengthGraph", "TurnOnGraphs"];

    /// <summary>
    /// Matches on the simple name because a switch pattern needs constants, which nameof gives and
    /// typeof does not. A type outside the six hubs throws instead of returning an empty table,
    /// which would silently produce no test rows.
    /// </summary>
    public static string[] ExpectedEvents(Type hub) => hub.Name switch
    {
        nameof(GameManagerMaster) => gameManagerMasterEvents,
        nameof(SDKMaster) => sdkMasterEvents,
        nameof(UIAnimationsMaster) => uiAnimationsMasterEvents,
        nameof(BoosterMaster) => boosterMasterEvents,
        nameof(GameShopMaster) => gameShopMasterEvents,
        nameof(GraphMaster) => graphMasterEvents,
        _ => throw new ArgumentException(hub.Name),
    };

    /// <summary>The raise operations named differently from "CallEvent" + event (null: no raise operation).</summary>
    private static readonly Dictionary<(string hub, string ev), string?> s_exceptions = new()
    {
        [(nameof(GameManagerMaster), "AddValidWordToList")] = "CallEventStoreAddValidWordToList",
        [(nameof(GameManagerMaster), "ResetLastEnteredWord")] = "CallEventResetLastEnteredWordToList",
        [(nameof(GameManagerMaster), "StarthardMode")] = "CallEventStartHardMode",
        [(nameof(GameManagerMaster), "CompletedGames")] = "CallEventStatsCompletedGames",
        [(nameof(GameManagerMaster), "CheckHighScoreA")] = null,
        [(nameof(SDKMaster), "ShowLeaderboards")] = "CallEventShowLeaderboard",
        [(nameof(SDKMaster), "AnalyticsEventAd")] = "CallEventAnalyticsAd",
        [(nameof(SDKMaster), "AnalyticsEventShowAchievements")] = "CallEventAnalyticsShowAchievements",
        [(nameof(SDKMaster), "AnalyticsEventShowLeaderboard")] = "CallEventAnalyticsShowLeaderboard",
        [(nameof(UIAnimationsMaster), "LoadGamePanelCloseAllLevelCompletePanels")] = "CallEventLoadGamePanelCloseLevelCompletePanels",
        [(nameof(GameShopMaster), "PurchaseAnyDesign")] = "CallEventPurchaseDesignBackground",
    };

    /// <summary>
    /// TryGetValue keeps two cases apart: a missing key means the plain rule applies, while a key
    /// stored with null means the event has no raise operation. So PauseGame on GameManagerMaster
    /// gives "CallEventPauseGame", StarthardMode gives "CallEventStartHardMode", and
    /// CheckHighScoreA gives null, which RaisableEvents filters out.
    /// </summary>
    public static string? RaiseName(Type hub, string ev) =>
        s_exceptions.TryGetValue((hub.Name, ev), out var n) ? n : "CallEvent" + ev;

    /// <summary>The hub's events in declaration (metadata) order.</summary>
    public static EventInfo[] EventsInOrder(Type hub) =>
        hub.GetEvents(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .OrderBy(e => e.MetadataToken).ToArray();

    /// <summary>Every (hub, event) that has a raise operation.</summary>
    public static IEnumerable<object[]> RaisableEvents() =>
        from hub in hubs
        from ev in ExpectedEvents(hub)
        where RaiseName(hub, ev) != null
        select new object[] { hub.Name, ev };

    /// <summary>
    /// Theory rows carry the hub's name, and this turns it back into the type. Single throws when
    /// no hub or more than one has that name, so a misspelt row fails at once.
    /// </summary>
    public static Type HubType(string name) => hubs.Single(h => h.Name == name);

    /// <summary>
    /// Call this for events from RaisableEvents. For CheckHighScoreA the name is null and GetMethod
    /// throws ArgumentNullException before the clearer message below is reached. The lookup is by
    /// name alone, so an overloaded raise operation would make it ambiguous and throw.
    /// </summary>
    public static MethodInfo RaiseMethod(Type hub, string ev) =>
        hub.GetMethod(RaiseName(hub, ev)!, BindingFlags.Public | BindingFlags.Instance)
        ?? throw new InvalidOperationException($"{hub.Name} lacks {RaiseName(hub, ev)}");

    /// <summary>
    /// A delegate type's Invoke method carries its signature, so the tests read a handler's
    /// parameter types and return type from here without knowing the delegate type.
    /// </summary>
    public static MethodInfo Invoke(EventInfo e) => e.EventHandlerType!.GetMethod("Invoke")!;
}
