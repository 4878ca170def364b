using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>
/// The service event hub: the events between the game and its online and platform
/// services. Same mechanism as <see cref="GameManagerMaster"/> (see its remarks). Events that stand for
/// cloud work return a <see cref="Task"/>; their raise operations complete at once when nobody listens,
/// otherwise they end with the last handler's operation: success, or failure with the same error (earlier
/// handlers' operations are started, not awaited, and their failures logged). A handler that throws is logged
/// and the handlers after it still run.
/// </summary>
public partial class SDKMaster : Component
{
    // ---- delegate types ----

    public delegate void AndroidAchievementsDelegate(int achievementId);
    public delegate void LeaderboardDelegate();
    public delegate Task ShowLeaderboardDelegate();
    public delegate void CloseLeaderboards();
    public delegate void UsernameDelegate();
    public delegate Task QueryLeaderboardDelegate();
    public delegate void ShowGooglePlayServicesDelegate();
    public delegate void AnalyticsDelegate();
    public delegate Task FirebaseFirestoreDelegate();

    // ---- events, in catalogue order ----

    public event AndroidAchievementsDelegate? AchievementUnlocked;

    public event LeaderboardDelegate? PostToLeaderboardHighScore;
    public event LeaderboardDelegate? PostToLeaderboardHighWords;
    public event LeaderboardDelegate? PostToLeaderboardLongestWord;

    public event ShowLeaderboardDelegate? ShowLeaderboardManagerPanel;
    public event ShowLeaderboardDelegate? ShowLeaderboardHighScore;
    public event ShowLeaderboardDelegate? ShowLeaderboardHighWords;
    public event ShowLeaderboardDelegate? ShowLeaderboardLongestWord;

    public event CloseLeaderboards? CloseLeaderboardManager;
    public event CloseLeaderboards? CloseLeaderboardHighScore;
    public event CloseLeaderboards? CloseLeaderboardHighWords;
    public event CloseLeaderboards? CloseLeaderboardHighWordsLength;

    public event UsernameDelegate? ShowUsernamePanel;
    public event UsernameDelegate? CloseUsernamePanel;
    public event UsernameDelegate? UpdateAndroidIOSDBWithUsername;

    public event QueryLeaderboardDelegate? QueryHighScoresLeaderboard;
    public event QueryLeaderboardDelegate? QueryNext25HighScoresLeaderboard;
    public event QueryLeaderboardDelegate? QueryHighWordsLeaderboard;
    public event QueryLeaderboardDelegate? QueryNext25HighWordsLeaderboard;
    public event QueryLeaderboardDelegate? QueryWordsLengthLeaderboard;
    public event QueryLeaderboardDelegate? QueryNext25WordsLengthLeaderboard;

    public event ShowGooglePlayServicesDelegate? ShowAchievements;
    public event ShowGooglePlayServicesDelegate? ShowLeaderboards;

    public event AnalyticsDelegate? AnalyticsEventAppOpened;
    public event AnalyticsDelegate? AnalyticsEventTutorialOpened;
    public event AnalyticsDelegate? AnalyticsEventTutorialFinished;
    public event AnalyticsDelegate? AnalyticsEventGameCompleted;
    public event AnalyticsDelegate? AnalyticsEventEasyModeCompleted;
    public event AnalyticsDelegate? AnalyticsEventMediumModeCompleted;
    public event AnalyticsDelegate? AnalyticsEventHardModeCompleted;
    public event AnalyticsDelegate? AnalyticsEventRestart;
    public event AnalyticsDelegate? AnalyticsEventQuit;
    public event AnalyticsDelegate? AnalyticsEventAd;
    public event AnalyticsDelegate? AnalyticsEventShowAchievements;
    public event AnalyticsDelegate? AnalyticsEventShowLeaderboard;

    public event FirebaseFirestoreDelegate? SaveToFirebaseFirestore;
    public event FirebaseFirestoreDelegate? UpdateFirebaseFirestore;
    public event FirebaseFirestoreDelegate? ReadFirebaseFirestore;
    public event FirebaseFirestoreDelegate? DescribeFirebaseFirestore;
    public event FirebaseFirestoreDelegate? QueryAllDocumentsFirestore;
    public event FirebaseFirestoreDelegate? QueryLastWeekDocumentsFirestore;
    public event FirebaseFirestoreDelegate? QueryLastMonthDocumentsFirestore;
    public event FirebaseFirestoreDelegate? QueryLastTenDocumentsFirestore;

    // ---- synchronous raise operations ----

    public void CallEventAchievementUnlocked(int achId) => RaiseEach(AchievementUnlocked, h => h(achId), nameof(AchievementUnlocked));

    public void CallEventPostToLeaderboardHighScore() => RaiseEach(PostToLeaderboardHighScore, h => h(), nameof(PostToLeaderboardHighScore));
    public void CallEventPostToLeaderboardHighWords() => RaiseEach(PostToLeaderboardHighWords, h => h(), nameof(PostToLeaderboardHighWords));
    public void CallEventPostToLeaderboardLongestWord() => RaiseEach(PostToLeaderboardLongestWord, h => h(), nameof(PostToLeaderboardLongestWord));

    public void CallEventCloseLeaderboardManager() => RaiseEach(CloseLeaderboardManager, h => h(), nameof(CloseLeaderboardManager));
    public void CallEventCloseLeaderboardHighScore() => RaiseEach(CloseLeaderboardHighScore, h => h(), nameof(CloseLeaderboardHighScore));
    public void CallEventCloseLeaderboardHighWords() => RaiseEach(CloseLeaderboardHighWords, h => h(), nameof(CloseLeaderboardHighWords));
    public void CallEventCloseLeaderboardHighWordsLength() => RaiseEach(CloseLeaderboardHighWordsLength, h => h(), nameof(CloseLeaderboardHighWordsLength));

    public void CallEventShowUsernamePanel() => RaiseEach(ShowUsernamePanel, h => h(), nameof(ShowUsernamePanel));
    public void CallEventCloseUsernamePanel() => RaiseEach(CloseUsernamePanel, h => h(), nameof(CloseUsernamePanel));
    public void CallEventUpdateAndroidIOSDBWithUsername() => RaiseEach(UpdateAndroidIOSDBWithUsername, h => h(), nameof(UpdateAndroidIOSDBWithUsername));

    public void CallEventShowAchievements() => RaiseEach(ShowAchievements, h => h(), nameof(ShowAchievements));
    /// <summary>Raises <see cref="ShowLeaderboards"/> (its established name).</summary>
    public void CallEventShowLeaderboard() => RaiseEach(ShowLeaderboards, h => h(), nameof(ShowLeaderboards));

    public void CallEventAnalyticsEventAppOpened() => RaiseEach(AnalyticsEventAppOpened, h => h(), nameof(AnalyticsEventAppOpened));
    public void CallEventAnalyticsEventTutorialOpened() => RaiseEach(AnalyticsEventTutorialOpened, h => h(), nameof(AnalyticsEventTutorialOpened));
    public void CallEventAnalyticsEventTutorialFinished() => RaiseEach(AnalyticsEventTutorialFinished, h => h(), nameof(AnalyticsEventTutorialFinished));
    public void CallEventAnalyticsEventGameCompleted() => RaiseEach(AnalyticsEventGameCompleted, h => h(), nameof(AnalyticsEventGameCompleted));
    public void CallEventAnalyticsEventEasyModeCompleted() => RaiseEach(AnalyticsEventEasyModeCompleted, h => h(), nameof(AnalyticsEventEasyModeCompleted));
    public void CallEventAnalyticsEventMediumModeCompleted() => RaiseEach(AnalyticsEventMediumModeCompleted, h => h(), nameof(AnalyticsEventMediumModeCompleted));
    public void CallEventAnalyticsEventHardModeCompleted() => RaiseEach(AnalyticsEventHardModeCompleted, h => h(), nameof(AnalyticsEventHardModeCompleted));
    public void CallEventAnalyticsEventRestart() => RaiseEach(AnalyticsEventRestart, h => h(), nameof(AnalyticsEventRestart));
    public void CallEventAnalyticsEventQuit() => RaiseEach(AnalyticsEventQuit, h => h(), nameof(AnalyticsEventQuit));
    /// <summary>Raises <see cref="AnalyticsEventAd"/> (its established name).</summary>
    public void CallEventAnalyticsAd() => RaiseEach(AnalyticsEventAd, h => h(), nameof(AnalyticsEventAd));
    /// <summary>Raises <see cref="AnalyticsEventShowAchievements"/> (its established name).</summary>
    public void CallEventAnalyticsShowAchievements() => RaiseEach(AnalyticsEventShowAchievements, h => h(), nameof(AnalyticsEventShowAchievements));
    /// <summary>Raises <see cref="AnalyticsEventShowLeaderboard"/> (its established name).</summary>
    public void CallEventAnalyticsShowLeaderboard() => RaiseEach(AnalyticsEventShowLeaderboard, h => h(), nameof(AnalyticsEventShowLeaderboard));

    // ---- asynchronous raise operations ----
    // Each reads the event once; no handler: the returned task is already complete and successful.
    // A handler that throws instead of returning a failed task fails the returned task the same way.
    // Earlier handlers' operations are observed: a failure is logged and reaches neither the raiser nor the others.

    public Task CallEventShowLeaderboardManagerPanel() => RaiseAsync(ShowLeaderboardManagerPanel, h => h(), nameof(ShowLeaderboardManagerPanel));
    public Task CallEventShowLeaderboardHighScore() => RaiseAsync(ShowLeaderboardHighScore, h => h(), nameof(ShowLeaderboardHighScore));
    public Task CallEventShowLeaderboardHighWords() => RaiseAsync(ShowLeaderboardHighWords, h => h(), nameof(ShowLeaderboardHighWords));
    public Task CallEventShowLeaderboardLongestWord() => RaiseAsync(ShowLeaderboardLongestWord, h => h(), nameof(ShowLeaderboardLongestWord));

    public Task CallEventQueryHighScoresLeaderboard() => RaiseAsync(QueryHighScoresLeaderboard, h => h(), nameof(QueryHighScoresLeaderboard));
    public Task CallEventQueryNext25HighScoresLeaderboard() => RaiseAsync(QueryNext25HighScoresLeaderboard, h => h(), nameof(QueryNext25HighScoresLeaderboard));
    public Task CallEventQueryHighWordsLeaderboard() => RaiseAsync(QueryHighWordsLeaderboard, h => h(), nameof(QueryHighWordsLeaderboard));
    public Task CallEventQueryNext25HighWordsLeaderboard() => RaiseAsync(QueryNext25HighWordsLeaderboard, h => h(), nameof(QueryNext25HighWordsLeaderboard));
    public Task CallEventQueryWordsLengthLeaderboard() => RaiseAsync(QueryWordsLengthLeaderboard, h => h(), nameof(QueryWordsLengthLeaderboard));
    public Task CallEventQueryNext25WordsLengthLeaderboard() => RaiseAsync(QueryNext25WordsLengthLeaderboard, h => h(), nameof(QueryNext25WordsLengthLeaderboard));

    public Task CallEventSaveToFirebaseFirestore() => RaiseAsync(SaveToFirebaseFirestore, h => h(), nameof(SaveToFirebaseFirestore));
    public Task CallEventUpdateFirebaseFirestore() => RaiseAsync(UpdateFirebaseFirestore, h => h(), nameof(UpdateFirebaseFirestore));
    public Task CallEventReadFirebaseFirestore() => RaiseAsync(ReadFirebaseFirestore, h => h(), nameof(ReadFirebaseFirestore));
    public Task CallEventDescribeFirebaseFirestore() => RaiseAsync(DescribeFirebaseFirestore, h => h(), nameof(DescribeFirebaseFirestore));
    public Task CallEventQueryAllDocumentsFirestore() => RaiseAsync(QueryAllDocumentsFirestore, h => h(), nameof(QueryAllDocumentsFirestore));
    public Task CallEventQueryLastWeekDocumentsFirestore() => RaiseAsync(QueryLastWeekDocumentsFirestore, h => h(), nameof(QueryLastWeekDocumentsFirestore));
    public Task CallEventQueryLastMonthDocumentsFirestore() => RaiseAsync(QueryLastMonthDocumentsFirestore, h => h(), nameof(QueryLastMonthDocumentsFirestore));
    public Task CallEventQueryLastTenDocumentsFirestore() => RaiseAsync(QueryLastTenDocumentsFirestore, h => h(), nameof(QueryLastTenDocumentsFirestore));

    // ---- the raise mechanism ----

    // A service that fails must not end the raiser's steps (the end of a run, a button's row), nor keep the
    // services after it from their turn: each handler runs on its own and its failure is logged.
    private static void RaiseEach<T>(T? handlers, Action<T> call, string eventName) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((T)d); }
            catch (Exception e) { Log.Exception(e, $"a handler of {eventName}"); }
        }
    }

    // Awaited here, so the raiser resumes on the thread it raised from (the main thread), whatever the handler does.
    private static async Task RaiseAsync<T>(T? handlers, Func<T, Task?> call, string eventName) where T : Delegate
    {
        if (handlers == null) return;
        var list = handlers.GetInvocationList();
        var last = Task.CompletedTask;
        for (var i = 0; i < list.Length; i++)
        {
            Task task;
            try { task = call((T)list[i]) ?? Task.CompletedTask; }
            catch (Exception e) { task = Task.FromException(e); }
            if (i < list.Length - 1) Observe(task, eventName);
            else last = task;
        }
        await last;
    }

    private static void Observe(Task task, string eventName) =>
        task.ContinueWith(t => Log.Warning($"A handler of {eventName} failed: {t.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
