using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Quorvel.Saves;

/// <summary>One shop design as the file holds it; one object per record, so an entry the file shares stays shared.</summary>
public sealed class SavedDesign(string name, bool hasBeenPurchased, bool isCurrentlyActive)
{
    public string name { get; } = name;
    public bool hasBeenPurchased { get; } = hasBeenPurchased;
    public bool isCurrentlyActive { get; } = isCurrentlyActive;
}

/// <summary>A design list as the file holds it: its used slots (an empty slot is null), its slots in all, and its change counter.</summary>
public sealed class SavedDesignList(IReadOnlyList<SavedDesign?> items, int capacity, int version)
{
    public IReadOnlyList<SavedDesign?> items { get; } = items;
    public int capacity { get; } = capacity;
    public int version { get; } = version;
}

/// <summary>
/// A decoded save record: each member's value in <see cref="SaveLayout.Members"/> order (a design list as a
/// <see cref="SavedDesignList"/> or null), and the names the file recorded its classes under.
/// </summary>
public sealed class SavedRecord(IReadOnlyList<object?> values, string recordLibrary, string? entryLibrary, TypeName? listType)
{
    public IReadOnlyList<object?> values { get; } = values;
    public string recordLibrary { get; } = recordLibrary;
    public string? entryLibrary { get; } = entryLibrary;
    public TypeName? listType { get; } = listType;
}

/// <summary>
/// Reads a save file without creating any type the file names. Class and member names must match; library and list
/// type names may be anything, so files of other writers of the format load too. Throws on anything else.
/// </summary>
public sealed class SaveRecordReader
{
    // One object per record, so lists and entries shared in the file stay shared in memory.
    private readonly Dictionary<SerializationRecord, SavedDesignList> _lists = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SerializationRecord, SavedDesign> _entries = new(ReferenceEqualityComparer.Instance);

    private TypeName? _listType;
    private string? _entryLibrary;

    private SaveRecordReader() { }

    public static SavedRecord Read(Stream input)
    {
        var reader = new SaveRecordReader();
        var root = NrbfDecoder.DecodeClassRecord(input, leaveOpen: true);
        RequireClass(root, SaveLayout.RecordClassName);
        var values = new object?[SaveLayout.Members.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var (name, kind) = SaveLayout.Members[i];
            RequireMember(root, name);
            values[i] = kind switch
            {
                MemberKind.Boolean => root.GetBoolean(name),
                MemberKind.Int32 => root.GetInt32(name),
                MemberKind.Single => root.GetSingle(name),
                MemberKind.DateTime => root.GetDateTime(name),
                MemberKind.String => root.GetString(name),
                MemberKind.DesignList => reader.ReadList(root.GetClassRecord(name)),
                _ => throw new InvalidDataException($"no reader for {kind}"),
            };
        }
        return new SavedRecord(values, root.TypeName.AssemblyName?.FullName ?? SaveLayout.LibraryName, reader._entryLibrary, reader._listType);
    }

    /// <summary>
    /// Whether <paramref name="bytes"/> are a save file the game can read, and if not, why; whatever the decoder throws
    /// on, the bytes are of no use as they are.
    /// </summary>
    public static bool IsReadable(ReadOnlySpan<byte> bytes, out string? problem)
    {
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), writable: false);
            Read(stream);
            problem = null;
            return true;
        }
#pragma warning disable CA1031 // any failure to decode means the same: not a save file
        catch (Exception e)
#pragma warning restore CA1031
        {
            problem = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    private SavedDesignList? ReadList(ClassRecord? record)
    {
        if (record == null) return null;
        if (_lists.TryGetValue(record, out var known)) return known;

        if (RequireMember(record, "_items").GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> itemsRecord)
            throw new InvalidDataException("a design list's items are not a simple array of records");
        // A run of empty slots costs the file five bytes however long it is; what it costs here is bounded first.
        if (itemsRecord.Length > SaveLayout.MaxDesignSlots)
            throw new InvalidDataException($"a design list has {itemsRecord.Length} slots, far more than the shop has designs");
        var items = itemsRecord.GetArray(allowNulls: true);
        _listType ??= record.TypeName;
        if (itemsRecord.TypeName is { IsArray: true } arrayType) _entryLibrary ??= arrayType.GetElementType().AssemblyName?.FullName;
        var size = RequireMember(record, "_size").GetInt32("_size");
        var version = RequireMember(record, "_version").GetInt32("_version");
        if (size < 0 || size > items.Length) throw new InvalidDataException($"a design list claims {size} of {items.Length} items");

        var used = new List<SavedDesign?>(size);
        var list = new SavedDesignList(used, items.Length, version);
        _lists.Add(record, list);
        for (var i = 0; i < size; i++) used.Add(ReadEntry(items[i]));
        return list;
    }

    private SavedDesign? ReadEntry(SerializationRecord? record)
    {
        if (record == null) return null;
        if (_entries.TryGetValue(record, out var known)) return known;
        if (record is not ClassRecord c) throw new InvalidDataException($"a design list holds a {record.RecordType} record");
        RequireClass(c, SaveLayout.EntryClassName);
        var entry = new SavedDesign(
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

    // The getters answer a default (false, 0, null) for a member that is not there; a missing member must not read as a value.
    private static ClassRecord RequireMember(ClassRecord record, string member) =>
        record.HasMember(member) ? record : throw new InvalidDataException($"{record.TypeName.FullName} has no member {member}");
}
