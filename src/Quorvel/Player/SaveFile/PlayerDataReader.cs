using Quorvel.Saves;

namespace Quorvel.Player.SaveFile;

/// <summary>
/// Reads a save file into a new <see cref="PlayerData"/> through the shared reader (<see cref="SaveRecordReader"/>,
/// which the server checks uploaded saves with too), without creating any type the file names. Throws on anything
/// the shared reader refuses.
/// </summary>
internal sealed class PlayerDataReader
{
    /// <summary>The most slots a design list may have.</summary>
    public const int MaxDesignSlots = SaveLayout.MaxDesignSlots;

    // One object per record, so lists and entries shared in the file stay shared in memory.
    private readonly Dictionary<SavedDesignList, List<GameShopDesignInventory>> _lists = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SavedDesign, GameShopDesignInventory> _entries = new(ReferenceEqualityComparer.Instance);

    public static PlayerData Read(Stream input) => Read(input, out _);

    public static PlayerData Read(Stream input, out SaveFileNames names)
    {
        var record = SaveRecordReader.Read(input);
        var reader = new PlayerDataReader();
        var data = new PlayerData();
        var members = PlayerDataLayout.Members;
        for (var i = 0; i < members.Length; i++)
        {
            var value = record.values[i];
            members[i].set(data, members[i].kind == MemberKind.DesignList ? reader.ListOf((SavedDesignList?)value) : value);
        }
        names = SaveFileNames.Of(record.recordLibrary, record.entryLibrary, record.listType);
        return data;
    }

    private List<GameShopDesignInventory>? ListOf(SavedDesignList? saved)
    {
        if (saved == null) return null;
        if (_lists.TryGetValue(saved, out var known)) return known;
        var list = new List<GameShopDesignInventory>(saved.capacity);
        _lists.Add(saved, list);
        foreach (var item in saved.items) list.Add(EntryOf(item)!);
        DesignListInternals.SetVersion(list, saved.version);
        return list;
    }

    private GameShopDesignInventory? EntryOf(SavedDesign? saved)
    {
        if (saved == null) return null;
        if (_entries.TryGetValue(saved, out var known)) return known;
        var entry = new GameShopDesignInventory(saved.name, saved.hasBeenPurchased, saved.isCurrentlyActive);
        _entries.Add(saved, entry);
        return entry;
    }
}
