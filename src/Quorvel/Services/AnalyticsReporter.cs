/*
 * Turns the service hub's analytics events into named records. OnEnable takes the hub from
 * ReferencesMaster and attaches one handler per event; each handler hands a fixed name to Report,
 * which stamps it and passes it to the sink. Only the app-open handler chooses between two names.
 * The hub must already be in ReferencesMaster when this component is enabled, since a missing one
 * is not looked for again until the next enable.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;

namespace Quorvel.Services;

/// <summary>
/// Answers every analytics event of the service hub with one record to the analytics sink. A sink that fails
/// is logged and otherwise ignored: reporting never changes the game.
/// </summary>
public sealed class AnalyticsReporter : Component
{
    public SDKMaster? sdkMaster;

    // The sink's names: three standard kinds, the rest the game's own.
    public const string FirstOpen = "first_open", AppOpen = "app_open", TutorialBegin = "tutorial_begin", TutorialComplete = "tutorial_complete";
    /// <summary>
    /// These strings go into the records exactly as written, so changing one also changes the name
    /// under which later events are stored.
    /// </summary>
    public const string GameComplete = "Game_Complete", EasyModeComplete = "Easy_Mode_Complete", MediumModeComplete = "Medium_Mode_Complete",
        HardModeComplete = "Hard_Mode_Complete", Restarted = "Restarted", Quit = "Quit", WatchedAd = "Watched_Ad",
        ViewedAchievements = "Viewed_Achievements", ViewedLeaderboards = "Viewed_Leaderboards";

    protected override void OnEnable()
    {
        // Kept in the field so that OnDisable detaches from this very hub, even if
        // ReferencesMaster holds another one by then.
        sdkMaster = ReferencesMaster.sdkMaster;
        if (sdkMaster == null) return;
        sdkMaster.AnalyticsEventAppOpened += AnalyticsEventAppOpened;
        sdkMaster.AnalyticsEventTutorialOpened += AnalyticsEventTutorialOpened;
        sdkMaster.AnalyticsEventTutorialFinished += AnalyticsEventTutorialFinished;
        sdkMaster.AnalyticsEventGameCompleted += AnalyticsEventGameCompleted;
        sdkMaster.AnalyticsEventEasyModeCompleted += AnalyticsEventEasyModeCompleted;
        sdkMaster.AnalyticsEventMediumModeCompleted += AnalyticsEventMediumModeCompleted;
        sdkMaster.AnalyticsEventHardModeCompleted += AnalyticsEventHardModeCompleted;
        sdkMaster.AnalyticsEventRestart += AnalyticsEventRestart;
        sdkMaster.AnalyticsEventQuit += AnalyticsEventQuit;
        sdkMaster.AnalyticsEventAd += AnalyticsEventAd;
        sdkMaster.AnalyticsEventShowAchievements += AnalyticsEventShowAchievements;
        sdkMaster.AnalyticsEventShowLeaderboard += AnalyticsEventShowLeaderboard;
    }

    /// <summary>
    /// Mirrors OnEnable entry for entry. A handler attached there but not removed here would still
    /// report while the component is disabled, and would report twice after the next enable on the
    /// same hub.
    /// </summary>
    protected override void OnDisable()
    {
        if (sdkMaster == null) return;
        sdkMaster.AnalyticsEventAppOpened -= AnalyticsEventAppOpened;
        sdkMaster.AnalyticsEventTutorialOpened -= AnalyticsEventTutorialOpened;
        sdkMaster.AnalyticsEventTutorialFinished -= AnalyticsEventTutorialFinished;
        sdkMaster.AnalyticsEventGameCompleted -= AnalyticsEventGameCompleted;
        sdkMaster.AnalyticsEventEasyModeCompleted -= AnalyticsEventEasyModeCompleted;
        sdkMaster.AnalyticsEventMediumModeCompleted -= AnalyticsEventMediumModeCompleted;
        sdkMaster.AnalyticsEventHardModeCompleted -= AnalyticsEventHardModeCompleted;
        sdkMaster.AnalyticsEventRestart -= AnalyticsEventRestart;
        sdkMaster.AnalyticsEventQuit -= AnalyticsEventQuit;
        sdkMaster.AnalyticsEventAd -= AnalyticsEventAd;
        sdkMaster.AnalyticsEventShowAchievements -= AnalyticsEventShowAchievements;
        sdkMaster.AnalyticsEventShowLeaderboard -= AnalyticsEventShowLeaderboard;
    }

    /// <summary>The very first start of the game is its first open; every later start of a process an ordinary open.</summary>
    public void AnalyticsEventAppOpened() => Report(SetData.firstStart ? FirstOpen : AppOpen);
    public void AnalyticsEventTutorialOpened() => Report(TutorialBegin);
    public void AnalyticsEventTutorialFinished() => Report(TutorialComplete);
    public void AnalyticsEventGameCompleted() => Report(GameComplete);
    public void AnalyticsEventEasyModeCompleted() => Report(EasyModeComplete);
    public void AnalyticsEventMediumModeCompleted() => Report(MediumModeComplete);
    public void AnalyticsEventHardModeCompleted() => Report(HardModeComplete);
    public void AnalyticsEventRestart() => Report(Restarted);
    public void AnalyticsEventQuit() => Report(Quit);
    public void AnalyticsEventAd() => Report(WatchedAd);
    public void AnalyticsEventShowAchievements() => Report(ViewedAchievements);
    public void AnalyticsEventShowLeaderboard() => Report(ViewedLeaderboards);

    /// <summary>
    /// Takes the session from the current process's platform and the version from GameInfo, so
    /// handlers supply only the name. A restart, for example, gives a record of the UTC time,
    /// "Restarted", the session and the version.
    /// </summary>
    private static void Report(string name)
    {
        var record = new AnalyticsRecord(DateTime.UtcNow, name, GameProcess.current.platform.analyticsSession, GameInfo.Version);
        try
        {
            // Handlers run inside the hub's event call, so an exception let out here would reach
            // the code that raised the event and skip the handlers attached after this one.
            PlatformServices.analytics.Record(record);
        }
        catch (Exception e)
        {
            Log.Warning($"Analytics event {name} not recorded: {e.GetType().Name}: {Log.Value(e.Message)}");
        }
    }
}
