using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;

namespace Quorvel.Services;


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
    public static AchievementLedger current => GameProcess.current.services.achievements ??= Load(Application.persistentDataPath);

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
