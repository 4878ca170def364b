using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;

namespace Quorvel.Online;

/// <summary>
/// The cloud history of finished runs. A run's result goes into a local outbox when the run ends and leaves it
/// once written, so a failed write is sent again later and the local run count never depends on the cloud.
/// Reads fill new lists and swap them into the process's lists on the main thread, one read at a time.
/// </summary>
public partial class Firebase_DatabaseService : Component
{
    public const int LatestRunsShown = 7;
    public const int WeekDays = 7, MonthDays = 30;

    public readonly string USER_COLLECTION = "UsersAndroid";
    public readonly string FINAL_ROUND_RESULTS_SUB_COLLECTION = "FinalRoundResults";
    public readonly string FIELD_TOTAL_WORDS_ENTERED = "totalWordsEntered";
    public readonly string FIELD_TOTAL_SCORE = "totalScore";
    public readonly string FIELD_LONGEST_WORD_IN_GAME = "longestWordInGame";
    public readonly string FIELD_UPDATE_DATE = "updateDate";

    private SDKMaster? sdkMaster;

    /// <summary>The window reads' lower bound (UTC) and the time of the last result they read.</summary>
    public DateTime lastWeekDateTime, lastWeekDateTimeForResults;
    public List<float> lastWeekTotalScore = new(), lastWeekLongestWord = new();
    public static List<float> lastWeekTotalWords => C.lastWeekTotalWords;

    private static CloudState C => GameProcess.current.cloud;
    private static ICloudService? Cloud => C.firebaseCanBeUsed ? C.dbInstance : null;
    private static string UserId => LoadPlayerData.userId ?? "";

    internal static CloudOutbox Outbox => C.outbox ??= CloudOutbox.Load(Application.persistentDataPath);

    /// <summary>The results still waiting for the cloud, oldest first.</summary>
    public static IReadOnlyList<RunResult> waitingResults => Outbox.entries;

    /// <summary>The statistics of finished runs still waiting for the cloud, oldest first.</summary>
    public static IReadOnlyList<RunStatistics> waitingStatistics => Outbox.statistics;

    /// <summary>What waits in the outbox, in words: "2 run results, 2 runs' statistics and 1 daily try".</summary>
    internal static string DescribeWaiting()
    {
        var box = Outbox;
        var parts = new List<string>(4);
        if (box.runs.Count > 0) parts.Add(box.runs.Count == 1 ? "1 dealt run" : $"{box.runs.Count} dealt runs");
        if (box.entries.Count > 0) parts.Add(box.entries.Count == 1 ? "1 run result" : $"{box.entries.Count} run results");
        if (box.statistics.Count > 0) parts.Add(box.statistics.Count == 1 ? "1 run's statistics" : $"{box.statistics.Count} runs' statistics");
        if (box.daily.Count > 0) parts.Add(box.daily.Count == 1 ? "1 daily try" : $"{box.daily.Count} daily tries");
        return parts.Count switch
        {
            0 => "nothing",
            1 => parts[0],
            _ => string.Join(", ", parts.Take(parts.Count - 1)) + " and " + parts[^1],
        };
    }

    /// <summary>Logs what waits in the outbox and why; nothing when nothing waits.</summary>
    internal static void LogWaiting(string why)
    {
        if (Outbox.count == 0) return;
        Log.Warning($"{why}; {DescribeWaiting()} wait in the outbox and are sent when the cloud answers again.");
    }

    protected override void OnEnable()
    {
        SetInitialReferences();
        if (sdkMaster == null) return;
        sdkMaster.SaveToFirebaseFirestore += SaveToFirebaseFirestore;
        sdkMaster.UpdateFirebaseFirestore += UpdateFirebaseFirestore;
        sdkMaster.QueryLastTenDocumentsFirestore += QuerylastTenDocumentsFromFinalRoundCollection;
        sdkMaster.QueryLastWeekDocumentsFirestore += QuerylastWeekDocumentsFromFinalRoundCollection;
        sdkMaster.QueryLastMonthDocumentsFirestore += QuerylastMonthDocumentsFromFinalRoundCollection;
        sdkMaster.DescribeFirebaseFirestore += DescribeFirebaseFirestore;
    }

    protected override void OnDisable()
    {
        if (sdkMaster == null) return;
        sdkMaster.SaveToFirebaseFirestore -= SaveToFirebaseFirestore;
        sdkMaster.UpdateFirebaseFirestore -= UpdateFirebaseFirestore;
        sdkMaster.QueryLastTenDocumentsFirestore -= QuerylastTenDocumentsFromFinalRoundCollection;
        sdkMaster.QueryLastWeekDocumentsFirestore -= QuerylastWeekDocumentsFromFinalRoundCollection;
        sdkMaster.QueryLastMonthDocumentsFirestore -= QuerylastMonthDocumentsFromFinalRoundCollection;
        sdkMaster.DescribeFirebaseFirestore -= DescribeFirebaseFirestore;
    }

    private void SetInitialReferences() => sdkMaster = ReferencesMaster.sdkMaster;

    /// <summary>
    /// Puts the finished run's result into the outbox, with the next result id and the time in UTC. Called by the
    /// game controller before it counts the run, whatever the cloud does afterwards.
    /// </summary>
    public static RunResult QueueFinishedRun()
    {
        var box = Outbox;
        var r = new RunResult(box.NextId(LoadPlayerData.completedGames), LoadPlayerData.firebaseTotalWordsEntered,
            LoadPlayerData.firebaseTotalScore, LoadPlayerData.firebaseLongestWordInGame, DateTime.UtcNow);
        box.Add(r);
        return r;
    }

    /// <summary>The save of a finished run: the user record the first time, then everything waiting.</summary>
    public async Task SaveToFirebaseFirestore()
    {
        if (Cloud == null || UserId.Length == 0)
        {
            LogWaiting(Cloud == null ? "The cloud cannot be used now" : "The player is not signed in to the cloud yet");
            return;
        }
        if (!LoadPlayerData.hasSavedToFirebaseFirestore)
        {
            await FirstSave();
            return;
        }
        var sdk = sdkMaster.Live();
        if (sdk != null) await sdk.CallEventUpdateFirebaseFirestore();
        SavePlayerData.instance.Live()?.SaveData();
    }

    /// <summary>At start-up and whenever the cloud answers again: sends what earlier runs left in the outbox, by the
    /// same steps as a run's save.</summary>
    internal static async Task SendWaitingResults()
    {
        if (Cloud == null || Outbox.count == 0) return;
        if (!LoadPlayerData.hasSavedToFirebaseFirestore) await FirstSave();
        else await SendOutbox();
    }

    /// <summary>After a name is claimed: a record try of today that waited for one goes on the day's board. A failure
    /// is logged and the try waits for the next start.</summary>
    internal static async Task SendAfterNameClaim()
    {
        if (Cloud == null || !Outbox.daily.Any(e => e.awaitingName)) return;
        try
        {
            await SendWaitingResults();
        }
        catch (Exception e)
        {
            LogWaiting($"The day's board could not take the daily try yet ({e.Message})");
        }
    }

    private static async Task FirstSave()
    {
        if (!await WriteUserRecord()) return;
        if (await SendOutbox() == 0) return;
        // Only now are both the record and a result in the cloud.
        LoadPlayerData.hasSavedToFirebaseFirestore = true;
        SavePlayerData.instance.Live()?.SaveData();
    }

    public Task CreateUserCollection() => WriteUserRecord();

    public Task CreateFinalRoundResultsCollection() => SendOutbox();

    public Task UpdateFirebaseFirestore() => SendOutbox();

    public Task DescribeFirebaseFirestore() => Task.CompletedTask;

    private static async Task<bool> WriteUserRecord()
    {
        var cloud = Cloud;
        // A record under an empty id would be every unsigned player's at once.
        if (cloud == null || UserId.Length == 0) return false;
        await cloud.WriteUserRecordAsync(UserId, TransformUserCollectionData());
        return true;
    }

    public static UserRecord TransformUserCollectionData() => new("", "", "", LoadPlayerData.userName ?? "");

    /// <summary>Sends what waits, oldest first and one send at a time: the results, then the runs' statistics, then
    /// the daily tries. Returns how many results were written. A failure stops the send, and what is left waits.</summary>
    private static Task<int> SendOutbox()
    {
        var previous = C.sendTail;
        var send = SendAfter(previous);
        C.sendTail = send;
        return send;
    }

    private static async Task<int> SendAfter(Task previous)
    {
        try { await previous; }
        catch (Exception) { /* that send's caller was told */ }
        var cloud = Cloud;
        var user = UserId;
        if (cloud == null || user.Length == 0) return 0;
        var sent = 0;
        // The dealt runs first: their verdict is what the results card waits for, and their ids expire.
        foreach (var run in Outbox.runs.ToArray()) await SendRun(cloud, user, run);
        foreach (var r in Outbox.entries.ToArray())
        {
            if (await Written(() => cloud.WriteRunResultAsync(user, r), $"run result {r.id}")) sent++;
            Outbox.Remove(r.id);
        }
        foreach (var run in Outbox.statistics.ToArray())
        {
            await Written(() => cloud.WriteRunStatisticsAsync(user, run), $"the statistics of run {run.id}");
            Outbox.RemoveStatistics(run.id);
        }
        foreach (var d in Outbox.daily.ToArray()) await DailyChallenge.SendWaiting(cloud, user, Outbox, d);
        return sent;
    }

    /// <summary>
    /// Sends a dealt run's result to be scored: a verdict either way lets it go (a refusal is final); a run whose id
    /// has expired is let go unsent; a failure is thrown and the result waits. Sent twice, a run counts once.
    /// </summary>
    private static async Task SendRun(ICloudService cloud, string user, WaitingRun run)
    {
        if (run.expiresUtc <= PlatformServices.clock.GetUtcNow().UtcDateTime)
        {
            Log.Warning($"The dealt run {run.runId} expired at {run.expiresUtc:yyyy-MM-dd HH:mm} UTC before the game server could score it; it is dropped, and stays on this computer only.");
            Outbox.RemoveRun(run.runId);
            return;
        }
        if (cloud is not IRunReferee referee)
        {
            Log.Warning($"The dealt run {run.runId} waits for a game server that scores runs; this cloud does not, so it stays on this computer only.");
            Outbox.RemoveRun(run.runId);
            return;
        }
        var verdict = await referee.SubmitRunAsync(user, run.runId, run.played);
        Outbox.RemoveRun(run.runId);
        DealtRuns.Verdict(run.runId, verdict);
    }

    /// <summary>
    /// One write of a waiting piece: true once written; false when the cloud refused its values as no run gives them,
    /// which is logged, and the piece is let go (sent again it would be refused again, and hold up all behind it).
    /// Any other failure is thrown, and the piece waits.
    /// </summary>
    private static async Task<bool> Written(Func<Task> write, string what)
    {
        try
        {
            await write();
            return true;
        }
        catch (ArgumentException e)
        {
            Log.Warning($"The cloud refused {what} ({e.Message}); it is not sent again.");
            return false;
        }
    }

    /// <summary>
    /// Reads the latest runs into the process's lists, with the runs still waiting in the outbox among them; a read
    /// asked for while one runs follows it. Without the cloud the lists hold the waiting runs and say so.
    /// </summary>
    public Task QuerylastTenDocumentsFromFinalRoundCollection()
    {
        if (Cloud == null || UserId.Length == 0 || !LoadPlayerData.hasSavedToFirebaseFirestore)
        {
            // Nothing of this player's is in the cloud to read: what is known here is what waits.
            ShowRuns([], cloudRead: Cloud != null && UserId.Length > 0 && Outbox.entries.Count == 0);
            return Task.CompletedTask;
        }
        if (C.readInFlight is null or { IsCompleted: true }) return C.readInFlight = ReadLatest();
        return C.readQueued ??= ReadAgainAfter(C.readInFlight);
    }

    private static async Task ReadAgainAfter(Task running)
    {
        try { await running; }
        catch (Exception) { /* that read's caller was told */ }
        C.readQueued = null;
        var again = C.readInFlight = ReadLatest();
        await again;
    }

    private static async Task ReadLatest()
    {
        {
            var cloud = Cloud;
            var user = UserId;
            if (cloud == null || user.Length == 0) return;
            IReadOnlyList<RunResult> rows;
            try
            {
                rows = await cloud.ReadLatestRunsAsync(user, LatestRunsShown);
            }
            catch (Exception e)
            {
                Log.Warning($"The last runs could not be read ({e.Message}); the graphs show the runs waiting on this computer.");
                ShowRuns([], cloudRead: false);
                return;
            }
            ShowRuns(rows, cloudRead: true);
        }
    }

    /// <summary>Puts the runs read, and the runs still waiting that they lack, newest first into the process's lists.</summary>
    private static void ShowRuns(IReadOnlyList<RunResult> read, bool cloudRead)
    {
        var ids = read.Select(r => r.id).ToHashSet();
        var runs = read.Concat(Outbox.entries.Where(w => !ids.Contains(w.id)))
            .OrderByDescending(r => r.updateDate).ThenByDescending(r => r.id).Take(LatestRunsShown).ToList();
        // Back on the main thread: the swap is one step that no other code can interleave with.
        Swap(lastTenTotalWords, runs.Select(r => r.totalWordsEntered).ToList());
        Swap(lastTenTotalScore, runs.Select(r => r.totalScore).ToList());
        Swap(lastTenLongestWord, runs.Select(r => r.longestWordInGame).ToList());
        Swap(lastTenUpdateDates, runs.Select(r => r.updateDate.ToLocalTime()).ToList());
        H.lastTenOffline = !cloudRead && (Outbox.entries.Count > 0 || LoadPlayerData.completedGames > 0);
    }

    private static void Swap<T>(List<T> shared, List<T> fresh)
    {
        shared.Clear();
        shared.AddRange(fresh);
    }

    public Task QuerylastWeekDocumentsFromFinalRoundCollection() => ReadWindow(WeekDays);

    public Task QuerylastMonthDocumentsFromFinalRoundCollection() => ReadWindow(MonthDays);

    private async Task ReadWindow(int days)
    {
        var cloud = Cloud;
        if (cloud == null || !LoadPlayerData.hasSavedToFirebaseFirestore || UserId.Length == 0) return;
        lastWeekDateTime = DateTime.UtcNow.AddDays(-days);
        var rows = await cloud.ReadRunsSinceAsync(UserId, lastWeekDateTime);
        Swap(lastWeekTotalWords, rows.Select(r => r.totalWordsEntered).ToList());
        Swap(lastWeekTotalScore, rows.Select(r => r.totalScore).ToList());
        Swap(lastWeekLongestWord, rows.Select(r => r.longestWordInGame).ToList());
        if (rows.Count > 0) lastWeekDateTimeForResults = rows[^1].updateDate;
    }
}
