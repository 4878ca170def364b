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

    /// <summary>The save of a finished run: the user record the first time, then every waiting result.</summary>
    public async Task SaveToFirebaseFirestore()
    {
        if (Cloud == null) return;
        if (!LoadPlayerData.hasSavedToFirebaseFirestore)
        {
            await FirstSave();
            return;
        }
        var sdk = sdkMaster.Live();
        if (sdk != null) await sdk.CallEventUpdateFirebaseFirestore();
        SavePlayerData.instance.Live()?.SaveData();
    }

    /// <summary>At start-up: sends what earlier runs left in the outbox, by the same steps as a run's save.</summary>
    internal static async Task SendWaitingResults()
    {
        if (Cloud == null || Outbox.entries.Count == 0) return;
        if (!LoadPlayerData.hasSavedToFirebaseFirestore) await FirstSave();
        else await SendOutbox();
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

    /// <summary>Sends the waiting results oldest first, one send at a time; returns how many were written.</summary>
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
        foreach (var r in Outbox.entries.ToArray())
        {
            await cloud.WriteRunResultAsync(user, r);
            Outbox.Remove(r.id);
            sent++;
        }
        return sent;
    }

    /// <summary>Reads the latest runs into the process's lists; a read asked for while one runs follows it.</summary>
    public Task QuerylastTenDocumentsFromFinalRoundCollection()
    {
        if (Cloud == null || !LoadPlayerData.hasSavedToFirebaseFirestore) return Task.CompletedTask;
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
            var rows = await cloud.ReadLatestRunsAsync(user, LatestRunsShown);
            var words = new List<float>(rows.Count);
            var score = new List<float>(rows.Count);
            var longest = new List<float>(rows.Count);
            var dates = new List<DateTime>(rows.Count);
            foreach (var r in rows)
            {
                words.Add(r.totalWordsEntered);
                score.Add(r.totalScore);
                longest.Add(r.longestWordInGame);
                dates.Add(r.updateDate.ToLocalTime());
            }
            // Back on the main thread: the swap is one step that no other code can interleave with.
            Swap(lastTenTotalWords, words);
            Swap(lastTenTotalScore, score);
            Swap(lastTenLongestWord, longest);
            Swap(lastTenUpdateDates, dates);
        }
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
