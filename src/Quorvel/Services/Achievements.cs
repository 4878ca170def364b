using System.Globalization;
using System.Text.Json;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;

namespace Quorvel.Services;

/// <summary>The game-services identifiers, as the services' console issues them.</summary>
public static class GPGSIds
{
    public const string achievement_welcome = "achievement_welcome";
    public const string achievement_quorvel_rookie = "achievement_quorvel_rookie";
    public const string achievement_quorvel_pro = "achievement_quorvel_pro";
    public const string achievement_quorvel_demigod = "achievement_quorvel_demigod";
    public const string achievement_verbose_rookie = "achievement_verbose_rookie";
    public const string achievement_verbose_pro = "achievement_verbose_pro";
    public const string achievement_verbose_demigod = "achievement_verbose_demigod";
    public const string achievement_thank_you_for_the_support = "achievement_thank_you_for_the_support";
    public const string achievement_kind_hearted = "achievement_kind_hearted";
    public const string achievement_keen = "achievement_keen";
    public const string leaderboard_best_score = "leaderboard_best_score";
    public const string leaderboard_most_words = "leaderboard_most_words";
    public const string leaderboard_longest_word = "leaderboard_longest_word";
}

/// <summary>One achievement: the number the game announces, its services id, and what the player reads.</summary>
public sealed record Achievement(int number, string id, string title, Func<string> description);

/// <summary>The ten achievements, in the order the panel lists them.</summary>
public static class AchievementCatalogue
{
    public const int Welcome = 1, ScoreRookie = 2, ScorePro = 3, ScoreDemigod = 4, WordsRookie = 5, WordsPro = 6, WordsDemigod = 7;
    public const int ThanksForSupport = 8, KindHearted = 9;
    /// <summary>The tutorial announces 10 when its last page is reached: reading it all through is keen.</summary>
    public const int Keen = 10;

    private static string N(int v) => v.ToString("N0", CultureInfo.InvariantCulture);

    public static readonly IReadOnlyList<Achievement> all = new Achievement[]
    {
        new(Welcome, GPGSIds.achievement_welcome, "Welcome", () => "Finish your first run."),
        new(ScoreRookie, GPGSIds.achievement_quorvel_rookie, "Quorvel rookie", () => $"Score more than {N(ReferencesMaster.quorvelRookieScore)} points in one run."),
        new(ScorePro, GPGSIds.achievement_quorvel_pro, "Quorvel pro", () => $"Score more than {N(ReferencesMaster.quorvelProScore)} points in one run."),
        new(ScoreDemigod, GPGSIds.achievement_quorvel_demigod, "Quorvel demigod", () => $"Score more than {N(ReferencesMaster.quorvelDemigodScore)} points in one run."),
        new(WordsRookie, GPGSIds.achievement_verbose_rookie, "Verbose rookie", () => $"Find more than {N(ReferencesMaster.quorvelVerboseRookie)} words in one run."),
        new(WordsPro, GPGSIds.achievement_verbose_pro, "Verbose pro", () => $"Find more than {N(ReferencesMaster.quorvelVerbosePro)} words in one run."),
        new(WordsDemigod, GPGSIds.achievement_verbose_demigod, "Verbose demigod", () => $"Find more than {N(ReferencesMaster.quorvelVerboseDemigod)} words in one run."),
        new(Keen, GPGSIds.achievement_keen, "Keen", () => "Read How to play through to its last page."),
        new(ThanksForSupport, GPGSIds.achievement_thank_you_for_the_support, "Thank you for the support", () => "Support Quorvel. Not awarded in this version yet."),
        new(KindHearted, GPGSIds.achievement_kind_hearted, "Kind-hearted", () => "Watch an advert through. Not awarded in this version yet."),
    };

    public static Achievement? ByNumber(int number) => all.FirstOrDefault(a => a.number == number);
    public static Achievement? ById(string id) => all.FirstOrDefault(a => a.id == id);
}

/// <summary>
/// The achievements unlocked on this machine, with their date and whether the game services have them yet; kept in a
/// file of the data folder, so an unlock made while the services were away is reported at a later start.
/// </summary>
public sealed class AchievementLedger
{
    public const string FileName = "quorvel-achievements.json";

    public sealed record Entry(string id, DateTime unlockedUtc, bool reported);

    private readonly List<Entry> _entries = new();
    public string path { get; }

    public AchievementLedger(string path) { this.path = path; }

    public IReadOnlyList<Entry> entries => _entries;

    /// <summary>The ledger of this process, read from the data folder on first use.</summary>
    public static AchievementLedger current => GameProcess.current.platform.achievements ??= Load(Application.persistentDataPath);

    public static AchievementLedger Load(string dataFolder)
    {
        var ledger = new AchievementLedger(Path.Combine(dataFolder, FileName));
        switch (JsonRowsFile.Read<Row[]>(ledger.path, out var rows, out var detail))
        {
            case JsonFileRead.Damaged:
                Log.Warning($"The achievements file could not be read; it was kept as {detail}; the cloud's copy fills the list again.");
                break;
            case JsonFileRead.Failed:
                Log.Warning($"The achievements file could not be read ({detail}); this start goes on with the cloud's copy.");
                break;
        }
        foreach (var r in rows ?? [])
        {
            // Only the game's own achievements, each once, with a date a clock could give.
            if (r.id == null || AchievementCatalogue.ById(r.id) == null || ledger.Find(r.id) != null) continue;
            if (r.unlockedTicks < DateTime.MinValue.Ticks || r.unlockedTicks > DateTime.MaxValue.Ticks) continue;
            ledger._entries.Add(new Entry(r.id, new DateTime(r.unlockedTicks, DateTimeKind.Utc), r.reported));
        }
        return ledger;
    }

    public Entry? Find(string id) => _entries.FirstOrDefault(e => e.id == id);

    /// <summary>Keeps a new unlock; false (and nothing changes) when it was already kept.</summary>
    public bool TryAdd(string id, DateTime unlockedUtc)
    {
        if (Find(id) != null) return false;
        _entries.Add(new Entry(id, unlockedUtc, false));
        Save();
        return true;
    }

    public void MarkReported(string id)
    {
        var i = _entries.FindIndex(e => e.id == id);
        if (i < 0 || _entries[i].reported) return;
        _entries[i] = _entries[i] with { reported = true };
        Save();
    }

    /// <summary>Takes in what the services hold: unlocks made elsewhere (or before this file) join, reported, with the services' date.</summary>
    public bool Merge(IEnumerable<AchievementRecord> held)
    {
        var changed = false;
        foreach (var r in held)
        {
            if (AchievementCatalogue.ById(r.achievementId) == null) continue;
            var i = _entries.FindIndex(e => e.id == r.achievementId);
            if (i < 0) _entries.Add(new Entry(r.achievementId, r.unlockedUtc, true));
            else if (!_entries[i].reported || _entries[i].unlockedUtc != r.unlockedUtc) _entries[i] = new Entry(r.achievementId, r.unlockedUtc, true);
            else continue;
            changed = true;
        }
        if (changed) Save();
        return changed;
    }

    private void Save()
    {
        var rows = _entries.Select(e => new Row { id = e.id, unlockedTicks = e.unlockedUtc.Ticks, reported = e.reported }).ToArray();
        if (JsonRowsFile.Write(path, rows) is { } why)
            Log.Warning($"The achievements file could not be saved ({why}); this session keeps them in memory.");
    }

    private sealed class Row
    {
        public string? id { get; set; }
        public long unlockedTicks { get; set; }
        public bool reported { get; set; }
    }
}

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
        var p = GameProcess.current.platform;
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
