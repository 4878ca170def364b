using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;

namespace Quorvel.Online;

/// <summary>
/// Run results that have not reached the cloud yet, kept in a file of the data folder so they survive a failed
/// write, a closed game and a store that could not be opened. A result leaves only once it was written.
/// </summary>
internal sealed class CloudOutbox
{
    public const string FileName = "quorvel-cloud-outbox.json";
    /// <summary>Beyond this many waiting results the oldest are dropped, so a cloud that never comes back cannot fill the disk.</summary>
    public const int MaxEntries = 1000;

    private readonly List<RunResult> _entries = new();
    public string path { get; }

    public CloudOutbox(string path) { this.path = path; }

    public IReadOnlyList<RunResult> entries => _entries;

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
        foreach (var r in rows ?? [])
        {
            if (r.updateDateTicks < DateTime.MinValue.Ticks || r.updateDateTicks > DateTime.MaxValue.Ticks) continue;
            if (!float.IsFinite(r.totalWordsEntered) || !float.IsFinite(r.totalScore) || !float.IsFinite(r.longestWordInGame)) continue;
            box._entries.Add(new RunResult(r.id, r.totalWordsEntered, r.totalScore, r.longestWordInGame, new DateTime(r.updateDateTicks, DateTimeKind.Utc)));
        }
        return box;
    }

    /// <summary>The next result id: past the local run count and past every result still waiting.</summary>
    public long NextId(long runCount)
    {
        var id = Math.Max(runCount, 0);
        foreach (var e in _entries) id = Math.Max(id, e.id + 1);
        return id;
    }

    public void Add(RunResult r)
    {
        _entries.Add(r);
        if (_entries.Count > MaxEntries)
        {
            Log.Warning($"The cloud outbox holds more than {MaxEntries} results; the oldest is dropped.");
            _entries.RemoveAt(0);
        }
        Save();
    }

    public void Remove(long id)
    {
        if (_entries.RemoveAll(e => e.id == id) > 0) Save();
    }

    private void Save()
    {
        var rows = _entries.Select(e => new Row { id = e.id, totalWordsEntered = e.totalWordsEntered, totalScore = e.totalScore, longestWordInGame = e.longestWordInGame, updateDateTicks = e.updateDate.Ticks }).ToArray();
        if (JsonRowsFile.Write(path, rows) is { } why)
            Log.Warning($"The cloud outbox could not be saved ({why}); waiting results are kept in memory.");
    }

    private sealed class Row
    {
        public long id { get; set; }
        public float totalWordsEntered { get; set; }
        public float totalScore { get; set; }
        public float longestWordInGame { get; set; }
        public long updateDateTicks { get; set; }
    }
}
