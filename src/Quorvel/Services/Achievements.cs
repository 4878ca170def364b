using System.Globalization;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;

namespace Quorvel.Services;

/// <summary>Decides on achievements from the game's events and announces their numbers on the service hub.</summary>
public sealed class UnlockAchievemenets : Component
{
    public GameManagerMaster? gameManagerMaster;
    public SDKMaster? sdkMaster;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        sdkMaster = ReferencesMaster.sdkMaster;
        if (gameManagerMaster == null) return;
        gameManagerMaster.WelcomeAchievement += WelcomeAcheivement;
        gameManagerMaster.ScoreAchievement += CalculateScoreAchievements;
        gameManagerMaster.AdsAchievement += CheckAdsAchievement;
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster == null) return;
        gameManagerMaster.WelcomeAchievement -= WelcomeAcheivement;
        gameManagerMaster.ScoreAchievement -= CalculateScoreAchievements;
        gameManagerMaster.AdsAchievement -= CheckAdsAchievement;
    }

    public void WelcomeAcheivement()
    {
        if (LoadPlayerData.playedOneGame) return;
        sdkMaster.Live()?.CallEventAchievementUnlocked(AchievementCatalogue.Welcome);
        LoadPlayerData.playedOneGame = true;
        SavePlayerData.instance.Live()?.SaveData();
    }

    public void CalculateScoreAchievements()
    {
        var sdk = sdkMaster.Live();
        if (sdk == null) return;
        if (ReferencesMaster.score > ReferencesMaster.quorvelRookieScore) sdk.CallEventAchievementUnlocked(AchievementCatalogue.ScoreRookie);
        if (ReferencesMaster.score > ReferencesMaster.quorvelProScore) sdk.CallEventAchievementUnlocked(AchievementCatalogue.ScorePro);
        if (ReferencesMaster.score > ReferencesMaster.quorvelDemigodScore) sdk.CallEventAchievementUnlocked(AchievementCatalogue.ScoreDemigod);
        if (ReferencesMaster.words > ReferencesMaster.quorvelVerboseRookie) sdk.CallEventAchievementUnlocked(AchievementCatalogue.WordsRookie);
        if (ReferencesMaster.words > ReferencesMaster.quorvelVerbosePro) sdk.CallEventAchievementUnlocked(AchievementCatalogue.WordsPro);
        if (ReferencesMaster.words > ReferencesMaster.quorvelVerboseDemigod) sdk.CallEventAchievementUnlocked(AchievementCatalogue.WordsDemigod);
    }

    /// <summary>No advert of the game grants the kind-hearted achievement yet.</summary>
    public void CheckAdsAchievement() { }
}

/// <summary>
/// Answers the service hub's achievement, board and screen events with the game services: an announced number is
/// kept with its date (once), shown as a toast and reported; what could not be reported is reported again at start.
/// </summary>
public sealed class LeaderboardAchievements : Component
{
    public SDKMaster? sdkMaster;
    public UI.UIAnimationsMaster? uiAnimationsMaster;
    public AchievementToast? toast;
    public AchievementsPanel? panel;

    public string id_achievementWelcome = GPGSIds.achievement_welcome;
    public string id_achievementQuorvelRookie = GPGSIds.achievement_quorvel_rookie;
    public string id_achievementQuorvelPro = GPGSIds.achievement_quorvel_pro;
    public string id_achievementQuorvelDemigod = GPGSIds.achievement_quorvel_demigod;
    public string id_achievementVerboseRookie = GPGSIds.achievement_verbose_rookie;
    public string id_achievementVerbosePro = GPGSIds.achievement_verbose_pro;
    public string id_achievementVerboseDemigod = GPGSIds.achievement_verbose_demigod;
    public string id_achievementThanksForSupport = GPGSIds.achievement_thank_you_for_the_support;
    public string id_achievementThanksForAds = GPGSIds.achievement_kind_hearted;
    public string id_achievementKeen = GPGSIds.achievement_keen;
    public string id_leaderboardHighScore = GPGSIds.leaderboard_best_score;
    public string id_leaderboardHighWords = GPGSIds.leaderboard_most_words;
    public string id_leaderboardLongestWord = GPGSIds.leaderboard_longest_word;

    private static IGameServices Services => PlatformServices.gameServices;

    protected override void OnEnable()
    {
        sdkMaster = ReferencesMaster.sdkMaster;
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        if (sdkMaster == null) return;
        sdkMaster.AchievementUnlocked += UnlockAchievement;
        sdkMaster.PostToLeaderboardHighScore += PostToLeaderboardHighScore;
        sdkMaster.PostToLeaderboardHighWords += PostToLeaderboardHighWords;
        sdkMaster.PostToLeaderboardLongestWord += PostToLeaderboardLongestWord;
        sdkMaster.ShowAchievements += ShowAchievements;
        sdkMaster.ShowLeaderboards += ShowLeaderboards;
    }

    protected override void OnDisable()
    {
        if (sdkMaster == null) return;
        sdkMaster.AchievementUnlocked -= UnlockAchievement;
        sdkMaster.PostToLeaderboardHighScore -= PostToLeaderboardHighScore;
        sdkMaster.PostToLeaderboardHighWords -= PostToLeaderboardHighWords;
        sdkMaster.PostToLeaderboardLongestWord -= PostToLeaderboardLongestWord;
        sdkMaster.ShowAchievements -= ShowAchievements;
        sdkMaster.ShowLeaderboards -= ShowLeaderboards;
    }

    /// <summary>Keeps a new unlock with today's date and shows it; an unlock already kept changes nothing.</summary>
    public void UnlockAchievement(int achievementId)
    {
        var a = AchievementCatalogue.ByNumber(achievementId);
        if (a == null)
        {
            Log.Warning($"Achievement number {achievementId} is none of the game's; ignored.");
            return;
        }
        if (AchievementLedger.current.TryAdd(a.id, DateTime.UtcNow))
        {
            toast.Live()?.Show(a.title);
            panel.Live()?.Refresh();
        }
        _ = ReportWaiting();
    }

    /// <summary>At start, once the cloud has signed in: a player who finished a run before achievements were kept
    /// gets the welcome, and every unlock the services do not have yet is sent.</summary>
    public static Task ReportAtStart()
    {
        if (LoadPlayerData.playedOneGame) AchievementLedger.current.TryAdd(GPGSIds.achievement_welcome, DateTime.UtcNow);
        return ReportWaiting();
    }

    /// <summary>Reports every kept unlock the services do not have yet, one report at a time; a failure leaves the rest for later.</summary>
    public static Task ReportWaiting()
    {
        var p = GameProcess.current.services;
        return p.achievementReports = Report(p.achievementReports);
    }

    private static async Task Report(Task before)
    {
        try { await before; } catch (Exception e) { Log.Warning($"An earlier achievement report failed ({e.Message})."); }
        var services = Services;
        if (!services.IsSignedIn) return;
        var ledger = AchievementLedger.current;
        foreach (var e in ledger.entries.Where(e => !e.reported).ToList())
        {
            try
            {
                await services.UnlockAchievementAsync(e.id, e.unlockedUtc);
            }
            catch (Exception ex)
            {
                Log.Warning($"The achievement {e.id} could not be reported yet ({ex.Message}); it is sent at a later start.");
                return;
            }
            ledger.MarkReported(e.id);
        }
    }

    public void PostToLeaderboardHighScore() => Post(id_leaderboardHighScore, LoadPlayerData.highScore);
    public void PostToLeaderboardHighWords() => Post(id_leaderboardHighWords, LoadPlayerData.highWords);
    public void PostToLeaderboardLongestWord() => Post(id_leaderboardLongestWord, LoadPlayerData.highLongestWord);

    private static void Post(string board, long value)
    {
        var services = Services;
        if (!services.IsSignedIn) return;
        services.ReportScoreAsync(board, value).ContinueWith(
            t => Log.Warning($"A score report to {board} failed ({t.Exception?.GetBaseException().Message})."),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public void ShowAchievements()
    {
        if (!Services.IsSignedIn) return;
        panel.Live()?.Open();
    }

    /// <summary>The boards are the menu's leaderboards tab.</summary>
    public void ShowLeaderboards()
    {
        if (!Services.IsSignedIn) return;
        uiAnimationsMaster.Live()?.CallEventLoadLeaderboardPanel();
    }
}

/// <summary>A short note at the top of the screen when an achievement is unlocked; several wait their turn.</summary>
public sealed class AchievementToast : Component
{
    public const float ShowSeconds = 3f;
    public GameObject? toast;
    public Label? text;

    private readonly Queue<string> _waiting = new();
    private float _remaining;

    public bool showing => toast.Live() is { activeSelf: true };

    public void Show(string title)
    {
        _waiting.Enqueue(title);
        if (!showing) Next();
    }

    private void Next()
    {
        if (toast == null || text == null) return;
        if (!_waiting.TryDequeue(out var title))
        {
            toast.SetActive(false);
            return;
        }
        text.text = $"Achievement unlocked: {title}";
        toast.SetActive(true);
        _remaining = ShowSeconds;
    }

    protected override void Update()
    {
        if (!showing) return;
        // Real time: the toast goes even while the game is paused.
        _remaining -= Time.unscaledDeltaTime;
        if (_remaining <= 0) Next();
    }
}

/// <summary>The achievements panel: ten rows, each locked or unlocked with its date.</summary>
public sealed class AchievementsPanel : Component
{
    public GameObject? panel;
    /// <summary>One per achievement, in the catalogue's order.</summary>
    public Label[] status = Array.Empty<Label>();
    public Image[] badges = Array.Empty<Image>();
    public Color unlockedBadge, lockedBadge, unlockedText, lockedText;

    public bool shown => panel.Live() is { activeInHierarchy: true };

    public static string StatusText(AchievementLedger.Entry? e) =>
        e == null ? "Locked" : "Unlocked " + e.unlockedUtc.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    public void Open()
    {
        if (panel == null) return;
        Refresh();
        panel.SetActive(true);
        _ = TakeInCloudCopy();
    }

    public void Close() => panel.Live()?.SetActive(false);

    public void Refresh()
    {
        var ledger = AchievementLedger.current;
        for (var i = 0; i < AchievementCatalogue.all.Count && i < status.Length; i++)
        {
            var e = ledger.Find(AchievementCatalogue.all[i].id);
            status[i].text = StatusText(e);
            status[i].color = e == null ? lockedText : unlockedText;
            if (i < badges.Length) badges[i].color = e == null ? lockedBadge : unlockedBadge;
        }
    }

    // Unlocks the services hold but this machine does not (a new data folder, another computer) join the list.
    private async Task TakeInCloudCopy()
    {
        IReadOnlyList<AchievementRecord> held;
        try
        {
            held = await PlatformServices.gameServices.ReadAchievementsAsync();
        }
        catch (Exception e)
        {
            Log.Info($"The achievements could not be read from the cloud ({e.Message}); the panel shows this machine's.");
            return;
        }
        if (AchievementLedger.current.Merge(held) && IsAlive) Refresh();
    }
}
