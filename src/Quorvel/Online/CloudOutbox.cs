using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Online;

/// <summary>A daily record try the cloud has not been told of yet: its UTC day and, once the run ended, its result.
/// <paramref name="recorded"/> is set once the result was kept and only the day's board post is left;
/// <paramref name="awaitingName"/> once the board turned it away for want of a name, so it goes when one is claimed.</summary>
internal sealed record DailyEntry(string day, DailyResult? result, bool recorded = false, bool awaitingName = false);

/// <summary>
/// What has not reached the cloud yet: dealt runs' results for the server to score, run results, each run's statistics and the daily challenge's record tries,
/// kept in a file of the data folder so they survive a failed write, a closed game and a store that could not be
/// opened. A piece leaves only once it was written; the same piece queued again is kept once (a result or its
/// statistics by result id, a daily try by its day).
/// </summary>
internal sealed class CloudOutbox
{
    public const string FileName = "quorvel-cloud-outbox.json";
    /// <summary>
    /// Beyond this many waiting pieces of one kind the oldest is dropped, and the log names it, so a cloud that never
    /// comes back cannot fill the disk. The oldest goes rather than the newest: the latest runs are the ones the
    /// graphs show, and the bests live on in the save file and on the boards whatever happens to old results.
    /// </summary>
    public const int MaxEntries = 1000;

    private readonly List<RunResult> _results = new();
    private readonly List<RunStatistics> _statistics = new();
    private readonly List<DailyEntry> _daily = new();
    private readonly List<WaitingRun> _runs = new();
    // The highest result id this folder handed out, kept in the file so an id is never given twice, even when
    // everything was sent and the save file's run count lags behind (a crash between the two writes).
    private long _lastId = -1;

    public string path { get; }

    public CloudOutbox(string path) { this.path = path; }

    /// <summary>The waiting run results, oldest first.</summary>
    public IReadOnlyList<RunResult> entries => _results;

    /// <summary>The waiting statistics of finished runs, oldest first.</summary>
    public IReadOnlyList<RunStatistics> statistics => _statistics;

    /// <summary>The daily record tries not yet told to the cloud, oldest first.</summary>
    public IReadOnlyList<DailyEntry> daily => _daily;

    /// <summary>The dealt runs whose results the server has not scored yet, oldest first.</summary>
    public IReadOnlyList<WaitingRun> runs => _runs;

    /// <summary>Every waiting piece, of every kind.</summary>
    public int count => _results.Count + _statistics.Count + _daily.Count + _runs.Count;

    /// <summary>How many pieces the cloud can take now: a daily try that waits for a name is not owed until there is one.</summary>
    public int Owed(bool hasName) => count - (hasName ? 0 : _daily.Count(e => e.awaitingName));

    /// <summary>The outbox of a data folder; a damaged file is kept aside and the outbox starts empty.</summary>
    public static CloudOutbox Load(string dataFolder)
    {
        var box = new CloudOutbox(Path.Combine(dataFolder, FileName));
        switch (JsonRowsFile.Read<Row[]>(box.path, out var rows, out var detail))
        {
            case JsonFileRead.Damaged:
                Log.Warning($"The cloud outbox could not be read; it was kept as {detail}.");
                break;
            case JsonFileRead.Failed:
                Log.Warning($"The cloud outbox could not be read ({detail}); results of earlier runs wait for a later start.");
                break;
        }
        var skipped = 0;
        foreach (var r in rows ?? [])
        {
            if (r == null) continue;
            if (!box.Take(r)) skipped++;
        }
        if (skipped > 0) Log.Warning($"Left out {skipped} of the cloud outbox's entries: they hold values no run gives.");
        return box;
    }

    private bool Take(Row r)
    {
        switch (r.kind)
        {
            case null:
                if (r.id < 0 || r.updateDateTicks < DateTime.MinValue.Ticks || r.updateDateTicks > DateTime.MaxValue.Ticks) return false;
                if (!float.IsFinite(r.totalWordsEntered) || !float.IsFinite(r.totalScore) || !float.IsFinite(r.longestWordInGame)) return false;
                _results.Add(new RunResult(r.id, r.totalWordsEntered, r.totalScore, r.longestWordInGame, new DateTime(r.updateDateTicks, DateTimeKind.Utc)));
                _lastId = Math.Max(_lastId, r.id);
                return true;
            case LastIdKind:
                _lastId = Math.Max(_lastId, r.id);
                return true;
            case StatisticsKind:
                if (r.id < 0 || !DayKey.TryParse(r.day, out _) || !RunFits(r.score, r.words)
                    || r.wordsByLength is not { Length: LengthBuckets.Count } lengths || lengths.Any(n => n < 0 || n > BoardLimits.MostWordsInARun))
                    return false;
                _statistics.Add(new RunStatistics(r.id, r.day!, r.score, r.words, lengths));
                _lastId = Math.Max(_lastId, r.id);
                return true;
            case RunKind:
                if (!CloudAnswers.IsPlayerId(r.runId) || r.updateDateTicks < DateTime.MinValue.Ticks || r.updateDateTicks > DateTime.MaxValue.Ticks
                    || r.play is not { Length: > 0 and <= MaxPlayLength } play) return false;
                RunPlayBody? played;
                try { played = JsonSerializer.Deserialize<RunPlayBody>(play, PlayJson); }
                catch (JsonException) { return false; }
                if (played?.modes == null || _runs.Any(e => e.runId == r.runId)) return false;
                _runs.Add(new WaitingRun(r.runId!, new DateTime(r.updateDateTicks, DateTimeKind.Utc), played));
                return true;
            case DailyKind:
                if (!DayKey.TryParse(r.day, out _) || (r.hasResult && !RunFits(r.score, r.words))) return false;
                _daily.Add(new DailyEntry(r.day!, r.hasResult ? new DailyResult(r.day!, r.score, r.words) : null, r.hasResult && r.recorded,
                    r.hasResult && r.recorded && r.awaitingName));
                return true;
            default:
                return false;
        }
    }

    private static bool RunFits(long score, long words) =>
        BoardLimits.Game.Allows(BoardLimits.Score, score) && BoardLimits.Game.Allows(BoardLimits.WordsEntered, words);

    /// <summary>The next result id: past the local run count and past every id this folder handed out.</summary>
    public long NextId(long runCount) => Math.Max(Math.Max(runCount, 0), _lastId + 1);

    /// <summary>Queues a run result; one already waiting under its id is replaced.</summary>
    public void Add(RunResult r)
    {
        _lastId = Math.Max(_lastId, r.id);
        var at = _results.FindIndex(e => e.id == r.id);
        if (at >= 0) _results[at] = r;
        else
        {
            _results.Add(r);
            if (_results.Count > MaxEntries)
            {
                var old = _results[0];
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "The cloud outbox holds more than {0} run results; the oldest, result {1} of {2:yyyy-MM-dd} ({3:0} points, {4:0} words), is dropped unsent.",
                    MaxEntries, old.id, old.updateDate, old.totalScore, old.totalWordsEntered));
                _results.RemoveAt(0);
            }
        }
        Save();
    }

    /// <summary>Queues a run's statistics; those already waiting under its result id are replaced.</summary>
    public void Add(RunStatistics s)
    {
        ArgumentNullException.ThrowIfNull(s);
        _lastId = Math.Max(_lastId, s.id);
        var at = _statistics.FindIndex(e => e.id == s.id);
        if (at >= 0) _statistics[at] = s;
        else
        {
            _statistics.Add(s);
            if (_statistics.Count > MaxEntries)
            {
                var old = _statistics[0];
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "The cloud outbox holds more than {0} runs' statistics; the oldest, of result {1} on {2}, is dropped unsent.", MaxEntries, old.id, old.localDay));
                _statistics.RemoveAt(0);
            }
        }
        Save();
    }

    /// <summary>Queues a dealt run's result; one already waiting under its run id is kept (a run is played once).</summary>
    public void AddRun(WaitingRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (_runs.Any(e => e.runId == run.runId)) return;
        _runs.Add(run);
        if (_runs.Count > MaxEntries)
        {
            Log.Warning($"The cloud outbox holds more than {MaxEntries} dealt runs; the oldest, run {_runs[0].runId}, is dropped unsent.");
            _runs.RemoveAt(0);
        }
        Save();
    }

    /// <summary>The waiting result of the dealt run <paramref name="runId"/>, or null.</summary>
    public WaitingRun? RunOf(string runId) => _runs.Find(e => e.runId == runId);

    public void RemoveRun(string runId)
    {
        if (_runs.RemoveAll(e => e.runId == runId) > 0) Save();
    }

    /// <summary>Queues a daily record try begun without the cloud knowing; nothing changes when the day is queued already.</summary>
    public void AddDailyStart(string day)
    {
        if (_daily.Any(e => e.day == day)) return;
        AddDaily(new DailyEntry(day, null));
    }

    /// <summary>Queues a daily record try's result; the day's first result stays, as the cloud keeps it.</summary>
    public void AddDailyResult(DailyResult result)
    {
        var at = _daily.FindIndex(e => e.day == result.day);
        if (at < 0) AddDaily(new DailyEntry(result.day, result));
        else if (_daily[at].result == null)
        {
            _daily[at] = _daily[at] with { result = result };
            Save();
        }
    }

    private void AddDaily(DailyEntry e)
    {
        _daily.Add(e);
        if (_daily.Count > MaxEntries)
        {
            Log.Warning($"The cloud outbox holds more than {MaxEntries} daily tries; the oldest, of {_daily[0].day}, is dropped unsent.");
            _daily.RemoveAt(0);
        }
        Save();
    }

    /// <summary>The day's result was kept; only its board post is left.</summary>
    public void MarkDailyRecorded(string day)
    {
        var at = _daily.FindIndex(e => e.day == day);
        if (at < 0 || _daily[at].recorded) return;
        _daily[at] = _daily[at] with { recorded = true };
        Save();
    }

    /// <summary>The day's kept result could not go on its board because the player has no name yet.</summary>
    public void MarkDailyAwaitingName(string day)
    {
        var at = _daily.FindIndex(e => e.day == day);
        if (at < 0 || !_daily[at].recorded || _daily[at].awaitingName) return;
        _daily[at] = _daily[at] with { awaitingName = true };
        Save();
    }

    /// <summary>The waiting daily try of <paramref name="day"/>, or null.</summary>
    public DailyEntry? DailyOf(string day) => _daily.Find(e => e.day == day);

    public void Remove(long id)
    {
        if (_results.RemoveAll(e => e.id == id) > 0) Save();
    }

    public void RemoveStatistics(long id)
    {
        if (_statistics.RemoveAll(e => e.id == id) > 0) Save();
    }

    public void RemoveDaily(string day)
    {
        if (_daily.RemoveAll(e => e.day == day) > 0) Save();
    }

    /// <summary>Removes the daily try only while it is still as it was sent.</summary>
    public void RemoveDaily(DailyEntry sent)
    {
        if (_daily.Remove(sent)) Save();
    }

    private void Save()
    {
        var rows = new List<Row>(count + 1);
        rows.AddRange(_results.Select(e => new Row { id = e.id, totalWordsEntered = e.totalWordsEntered, totalScore = e.totalScore, longestWordInGame = e.longestWordInGame, updateDateTicks = e.updateDate.Ticks }));
        rows.AddRange(_statistics.Select(e => new Row { kind = StatisticsKind, id = e.id, day = e.localDay, score = e.score, words = e.words, wordsByLength = e.wordsByLength.ToArray(), updateDateTicks = NoDate }));
        rows.AddRange(_daily.Select(e => new Row { kind = DailyKind, day = e.day, hasResult = e.result != null, score = e.result?.score ?? 0, words = e.result?.words ?? 0, recorded = e.recorded, awaitingName = e.awaitingName, updateDateTicks = NoDate }));
        // A run's row keeps its expiry where a result keeps its date.
        rows.AddRange(_runs.Select(e => new Row { kind = RunKind, runId = e.runId, updateDateTicks = e.expiresUtc.Ticks, play = JsonSerializer.Serialize(e.played, PlayJson) }));
        if (_lastId >= 0) rows.Add(new Row { kind = LastIdKind, id = _lastId, updateDateTicks = NoDate });
        if (JsonRowsFile.Write(path, rows.ToArray()) is { } why)
            Log.Warning($"The cloud outbox could not be saved ({why}); waiting results are kept in memory.");
    }

    private const string StatisticsKind = "statistics", DailyKind = "daily", LastIdKind = "lastId", RunKind = "run";
    /// <summary>What happened in a run, as the outbox keeps it: every word of a full run fits many times over.</summary>
    private const int MaxPlayLength = 256 * 1024;
    private static readonly JsonSerializerOptions PlayJson = new(JsonSerializerDefaults.Web) { MaxDepth = 16 };
    // Rows of the other kinds carry no date: a build that knows only results passes over a row whose date is out of
    // range, rather than sending it as an empty result under a real result's id.
    private const long NoDate = -1;

    private sealed class Row
    {
        /// <summary>Null for a run result, the one kind of row older builds wrote.</summary>
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? kind { get; set; }
        public long id { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public float totalWordsEntered { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public float totalScore { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public float longestWordInGame { get; set; }
        public long updateDateTicks { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? day { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public long score { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public long words { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public long[]? wordsByLength { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public bool hasResult { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public bool recorded { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? runId { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? play { get; set; }
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public bool awaitingName { get; set; }
    }
}
