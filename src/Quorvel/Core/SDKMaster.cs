using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>
/// The service event hub: the events between the game and its online and platform
/// services. Same mechanism as <see cref="GameManagerMaster"/> (see its remarks). Events that stand for
/// cloud work return a <see cref="Task"/>; their raise operations complete at once when nobody listens,
/// otherwise they await the last handler's operation (earlier handlers' operations are started but not
/// awaited) and end with its outcome: success, or failure with the same error.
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

    public void CallEventAchievementUnlocked(int achId) => AchievementUnlocked?.Invoke(achId);

    public void CallEventPostToLeaderboardHighScore() => PostToLeaderboardHighScore?.Invoke();
    public void CallEventPostToLeaderboardHighWords() => PostToLeaderboardHighWords?.Invoke();
    public void CallEventPostToLeaderboardLongestWord() => PostToLeaderboardLongestWord?.Invoke();

    public void CallEventCloseLeaderboardManager() => CloseLeaderboardManager?.Invoke();
    public void CallEventCloseLeaderboardHighScore() => CloseLeaderboardHighScore?.Invoke();
    public void CallEventCloseLeaderboardHighWords() => CloseLeaderboardHighWords?.Invoke();
    public void CallEventCloseLeaderboardHighWordsLength() => CloseLeaderboardHighWordsLength?.Invoke();

    public void CallEventShowUsernamePanel() => ShowUsernamePanel?.Invoke();
    public void CallEventCloseUsernamePanel() => CloseUsernamePanel?.Invoke();
    public void CallEventUpdateAndroidIOSDBWithUsername() => UpdateAndroidIOSDBWithUsername?.Invoke();

    public void CallEventShowAchievements() => ShowAchievements?.Invoke();
    /// <summary>Raises <see cref="ShowLeaderboards"/> (its established name).</summary>
    public void CallEventShowLeaderboard() => ShowLeaderboards?.Invoke();

    public void CallEventAnalyticsEventAppOpened() => AnalyticsEventAppOpened?.Invoke();
    public void CallEventAnalyticsEventTutorialOpened() => AnalyticsEventTutorialOpened?.Invoke();
    public void CallEventAnalyticsEventTutorialFinished() => AnalyticsEventTutorialFinished?.Invoke();
    public void CallEventAnalyticsEventGameCompleted() => AnalyticsEventGameCompleted?.Invoke();
    public void CallEventAnalyticsEventEasyModeCompleted() => AnalyticsEventEasyModeCompleted?.Invoke();
    public void CallEventAnalyticsEventMediumModeCompleted() => AnalyticsEventMediumModeCompleted?.Invoke();
    public void CallEventAnalyticsEventHardModeCompleted() => AnalyticsEventHardModeCompleted?.Invoke();
    public void CallEventAnalyticsEventRestart() => AnalyticsEventRestart?.Invoke();
    public void CallEventAnalyticsEventQuit() => AnalyticsEventQuit?.Invoke();
    /// <summary>Raises <see cref="AnalyticsEventAd"/> (its established name).</summary>
    public void CallEventAnalyticsAd() => AnalyticsEventAd?.Invoke();
    /// <summary>Raises <see cref="AnalyticsEventShowAchievements"/> (its established name).</summary>
    public void CallEventAnalyticsShowAchievements() => AnalyticsEventShowAchievements?.Invoke();
    /// <summary>Raises <see cref="AnalyticsEventShowLeaderboard"/> (its established name).</summary>
    public void CallEventAnalyticsShowLeaderboard() => AnalyticsEventShowLeaderboard?.Invoke();

    // ---- asynchronous raise operations ----
    // Each reads the event once; no handler: the returned task is already complete and successful.
    // A handler that throws instead of returning a failed task fails the returned task the same way.

    public async Task CallEventShowLeaderboardManagerPanel() { var h = ShowLeaderboardManagerPanel; if (h != null) await h(); }
    public async Task CallEventShowLeaderboardHighScore() { var h = ShowLeaderboardHighScore; if (h != null) await h(); }
    public async Task CallEventShowLeaderboardHighWords() { var h = ShowLeaderboardHighWords; if (h != null) await h(); }
    public async Task CallEventShowLeaderboardLongestWord() { var h = ShowLeaderboardLongestWord; if (h != null) await h(); }

    public async Task CallEventQueryHighScoresLeaderboard() { var h = QueryHighScoresLeaderboard; if (h != null) await h(); }
    public async Task CallEventQueryNext25HighScoresLeaderboard() { var h = QueryNext25HighScoresLeaderboard; if (h != null) await h(); }
    public async Task CallEventQueryHighWordsLeaderboard() { var h = QueryHighWordsLeaderboard; if (h != null) await h(); }
    public async Task CallEventQueryNext25HighWordsLeaderboard() { var h = QueryNext25HighWordsLeaderboard; if (h != null) await h(); }
    public async Task CallEventQueryWordsLengthLeaderboard() { var h = QueryWordsLengthLeaderboard; if (h != null) await h(); }
    public async Task CallEventQueryNext25WordsLengthLeaderboard() { var h = QueryNext25WordsLengthLeaderboard; if (h != null) await h(); }

    public async Task CallEventSaveToFirebaseFirestore() { var h = SaveToFirebaseFirestore; if (h != null) await h(); }
    public async Task CallEventUpdateFirebaseFirestore() { var h = UpdateFirebaseFirestore; if (h != null) await h(); }
    public async Task CallEventReadFirebaseFirestore() { var h = ReadFirebaseFirestore; if (h != null) await h(); }
    public async Task CallEventDescribeFirebaseFirestore() { var h = DescribeFirebaseFirestore; if (h != null) await h(); }
    public async Task CallEventQueryAllDocumentsFirestore() { var h = QueryAllDocumentsFirestore; if (h != null) await h(); }
    public async Task CallEventQueryLastWeekDocumentsFirestore() { var h = QueryLastWeekDocumentsFirestore; if (h != null) await h(); }
    public async Task CallEventQueryLastMonthDocumentsFirestore() { var h = QueryLastMonthDocumentsFirestore; if (h != null) await h(); }
    public async Task CallEventQueryLastTenDocumentsFirestore() { var h = QueryLastTenDocumentsFirestore; if (h != null) await h(); }
}
