using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Quorvel.Player.SaveFile;

/// <summary>
/// Reads a save file into a new <see cref="PlayerData"/> without creating any type the file names.
/// Class and member names must match; library and list type names may be anything, so files of
/// other writers of the format load too. Throws on anything else.
/// </summary>
internal sealed class PlayerDataReader
{
    /// <summary>The most slots a design list may have: the shop offers a dozen designs, so a thousand is plenty.</summary>
    public const int MaxDesignSlots = 1000;

    // One object per record, so lists and entries shared in the file stay shared in memory.
    private readonly Dictionary<SerializationRecord, List<GameShopDesignInventory>> _lists = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SerializationRecord, GameShopDesignInventory> _entries = new(ReferenceEqualityComparer.Instance);

    // The names the file records its classes under, so it can be written back under them.
    private TypeName? _listType;
    private string? _entryLibrary;

    public static PlayerData Read(Stream input) => Read(input, out _);

    public static PlayerData Read(Stream input, out SaveFileNames names)
    {
        var reader = new PlayerDataReader();
        var root = NrbfDecoder.DecodeClassRecord(input, leaveOpen: true);
        var data = reader.ReadRecord(root);
        names = SaveFileNames.Of(root.TypeName.AssemblyName?.FullName ?? PlayerDataLayout.LibraryName, reader._entryLibrary, reader._listType);
        return data;
    }

    private PlayerData ReadRecord(ClassRecord root)
    {
        RequireClass(root, PlayerDataLayout.RecordClassName);
        var data = new PlayerData();
        foreach (var m in PlayerDataLayout.Members)
        {
            RequireMember(root, m.name);
            object? value = m.kind switch
            {
                MemberKind.Boolean => root.GetBoolean(m.name),
                MemberKind.Int32 => root.GetInt32(m.name),
                MemberKind.Single => root.GetSingle(m.name),
                MemberKind.DateTime => root.GetDateTime(m.name),
                MemberKind.String => root.GetString(m.name),
                MemberKind.DesignList => ReadList(root.GetClassRecord(m.name)),
                _ => throw new InvalidDataException($"no reader for {m.kind}"),
            };
            m.set(data, value);
        }
        return data;
    }

    private List<GameShopDesignInventory>? ReadList(ClassRecord? record)
    {
        if (record == null) return null;
        if (_lists.TryGetValue(record, out var known)) return known;

        if (RequireMember(record, "_items").GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> itemsRecord)
            throw new InvalidDataException("a design list's items are not a simple array of records");
        // A run of empty slots costs the file five bytes however long it is; what it costs here is bounded first.
        if (itemsRecord.Length > MaxDesignSlots)
            throw new InvalidDataException($"a design list has {itemsRecord.Length} slots, far more than the shop has designs");
        var items = itemsRecord.GetArray(allowNulls: true);
        _listType ??= record.TypeName;
        if (itemsRecord.TypeName is { IsArray: true } arrayType) _entryLibrary ??= arrayType.GetElementType().AssemblyName?.FullName;
        var size = RequireMember(record, "_size").GetInt32("_size");
        var version = RequireMember(record, "_version").GetInt32("_version");
        if (size < 0 || size > items.Length) throw new InvalidDataException($"a design list claims {size} of {items.Length} items");

        var list = new List<GameShopDesignInventory>(items.Length);
        _lists.Add(record, list);
        for (var i = 0; i < size; i++) list.Add(ReadEntry(items[i])!);
        DesignListInternals.SetVersion(list, version);
        return list;
    }

    private GameShopDesignInventory? ReadEntry(SerializationRecord? record)
    {
        if (record == null) return null;
        if (_entries.TryGetValue(record, out var known)) return known;
        if (record is not ClassRecord c) throw new InvalidDataException($"a design list holds a {record.RecordType} record");
        RequireClass(c, PlayerDataLayout.EntryClassName);
        var entry = new GameShopDesignInventory(
            RequireMember(c, "name").GetString("name")!,
            RequireMember(c, "hasBeenPurchased").GetBoolean("hasBeenPurchased"),
            RequireMember(c, "isCurrentlyActive").GetBoolean("isCurrentlyActive"));
        _entries.Add(record, entry);
        return entry;
    }

    private static void RequireClass(ClassRecord record, string className)
    {
        if (record.TypeName.FullName != className)
            throw new InvalidDataException($"expected a {className} record, found {record.TypeName.FullName}");
    }

    // The getters answer a default (false, 0, null) for a member that is not there; a missing member
    // must not read as a value.
    private static ClassRecord RequireMember(ClassRecord record, string member) =>
        record.HasMember(member) ? record : throw new InvalidDataException($"{record.TypeName.FullName} has no member {member}");
}
