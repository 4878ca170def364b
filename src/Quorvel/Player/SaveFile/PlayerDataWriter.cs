using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Quorvel.Saves;

namespace Quorvel.Player.SaveFile;

/// <summary>
/// Writes a <see cref="PlayerData"/> graph in the binary record format, record for record as the
/// platform's standard object serializer lays it out, so that any reader of that format (older builds
/// included) reads our files: one id counter for objects, strings and libraries (see <see cref="IdOf"/>); objects after the
/// record that first refers to them, in that order; a string met again written as a reference; a
/// class met again referring to its first record's metadata; list items as long as the capacity.
/// </summary>
internal sealed class PlayerDataWriter : IDisposable
{
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
    }

    private enum BinaryType : byte { Primitive = 0, String = 1, SystemClass = 3, Class = 4 }

    private enum PrimitiveType : byte { Boolean = 1, Int32 = 8, Single = 11, DateTime = 13 }

    // Every list with no capacity shares the runtime's one empty item array, and the serializer writes it once.
    private static readonly Items s_emptyItems = new(null);

    /// <summary>Stands for a list's item array, which is an object of its own in the file.</summary>
    private sealed class Items(List<GameShopDesignInventory>? list)
    {
        public readonly List<GameShopDesignInventory>? list = list;
    }

    private readonly BinaryWriter _w;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<object> _pending = new();
    private readonly Dictionary<string, int> _classMetadata = new(StringComparer.Ordinal);
    private int _nextId = 1;
    private object? _previous;
    private int _previousId;
    private int _libraryId;
    private readonly SaveFileNames _names;
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);

    private PlayerDataWriter(Stream output, SaveFileNames names)
    {
        _w = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);
        _names = names;
    }

    /// <summary>The file's bytes, under the game's own names unless <paramref name="names"/> says otherwise.</summary>
    public static byte[] ToBytes(PlayerData data, SaveFileNames? names = null)
    {
        var ms = new MemoryStream(4096);
        Write(data, ms, names);
        return ms.ToArray();
    }

    public static void Write(PlayerData data, Stream output, SaveFileNames? names = null)
    {
        using var writer = new PlayerDataWriter(output, names ?? SaveFileNames.Game);
        writer.WriteGraph(data);
        writer._w.Flush();
    }

    /// <summary>Lets go of the writer; the stream stays open for its owner.</summary>
    public void Dispose() => _w.Dispose();

    private void WriteGraph(PlayerData root)
    {
        var rootId = IdOf(root, out _);
        _w.Write((byte)RecordType.SerializedStreamHeader);
        _w.Write(rootId);
        _w.Write(-1); // header id
        _w.Write(1);  // major version
        _w.Write(0);  // minor version

        _libraryId = LibraryId(_names.recordLibrary);

        WriteRecord(rootId, root);
        while (_pending.TryDequeue(out var next))
        {
            var id = _ids[next];
            switch (next)
            {
                case List<GameShopDesignInventory> list: WriteList(id, list); break;
                case GameShopDesignInventory entry: WriteEntry(id, entry); break;
                case Items items: WriteItems(id, items.list); break;
            }
        }
        _w.Write((byte)RecordType.MessageEnd);
    }

    /// <summary>
    /// The id of an object, string or library. As in the standard serializer, every lookup uses up a
    /// number of the counter, whether or not the object is new, except a lookup of the very object
    /// looked up last; a new object gets the number its lookup used up.
    /// </summary>
    private int IdOf(object o, out bool isNew)
    {
        if (ReferenceEquals(o, _previous))
        {
            isNew = false;
            return _previousId;
        }
        var number = _nextId++;
        isNew = !_ids.TryGetValue(o, out var id);
        if (isNew) _ids.Add(o, id = number);
        _previous = o;
        _previousId = id;
        return id;
    }

    private void WriteRecord(int id, PlayerData data)
    {
        var members = PlayerDataLayout.Members;
        _w.Write((byte)RecordType.ClassWithMembersAndTypes);
        _w.Write(id);
        _w.Write(PlayerDataLayout.RecordClassName);
        _w.Write(members.Length);
        foreach (var m in members) _w.Write(m.name);
        foreach (var m in members)
        {
            _w.Write((byte)(m.kind switch
            {
                MemberKind.String => BinaryType.String,
                MemberKind.DesignList => BinaryType.SystemClass,
                _ => BinaryType.Primitive,
            }));
        }
        foreach (var m in members)
        {
            switch (m.kind)
            {
                case MemberKind.Boolean: _w.Write((byte)PrimitiveType.Boolean); break;
                case MemberKind.Int32: _w.Write((byte)PrimitiveType.Int32); break;
                case MemberKind.Single: _w.Write((byte)PrimitiveType.Single); break;
                case MemberKind.DateTime: _w.Write((byte)PrimitiveType.DateTime); break;
                case MemberKind.DesignList: _w.Write(_names.listTypeName); break;
            }
        }
        _w.Write(_libraryId);

        foreach (var m in members)
        {
            var value = m.get(data);
            switch (m.kind)
            {
                case MemberKind.Boolean: _w.Write((bool)value!); break;
                case MemberKind.Int32: _w.Write((int)value!); break;
                case MemberKind.Single: _w.Write((float)value!); break;
                case MemberKind.DateTime:
                    // The raw value: ticks with the kind in the top two bits, local ambiguity included.
                    var date = (DateTime)value!;
                    _w.Write(Unsafe.As<DateTime, long>(ref date));
                    break;
                case MemberKind.String: WriteString((string?)value); break;
                case MemberKind.DesignList: WriteObjectReference(value); break;
            }
        }
    }

    private void WriteList(int id, List<GameShopDesignInventory> list)
    {
        // As the serializer does, a library is announced before the first record that names it.
        var arrayLibrary = LibraryId(_names.arrayLibrary);
        if (!WriteKnownClass(id, _names.listTypeName))
        {
            _w.Write((byte)RecordType.SystemClassWithMembersAndTypes);
            _w.Write(id);
            _w.Write(_names.listTypeName);
            WriteMemberNames(PlayerDataLayout.ListMemberNames);
            _w.Write((byte)BinaryType.Class);
            _w.Write((byte)BinaryType.Primitive);
            _w.Write((byte)BinaryType.Primitive);
            _w.Write(_names.arrayTypeName);
            _w.Write(arrayLibrary);
            _w.Write((byte)PrimitiveType.Int32);
            _w.Write((byte)PrimitiveType.Int32);
        }
        WriteObjectReference(list.Capacity == 0 ? s_emptyItems : new Items(list));
        _w.Write(list.Count);
        _w.Write(DesignListInternals.GetVersion(list));
    }

    private void WriteItems(int id, List<GameShopDesignInventory>? list)
    {
        var capacity = list?.Capacity ?? 0;
        var entryLibrary = LibraryId(_names.entryLibrary);
        _w.Write((byte)RecordType.BinaryArray);
        _w.Write(id);
        _w.Write((byte)0); // single-dimensional
        _w.Write(1);       // rank
        _w.Write(capacity);
        _w.Write((byte)BinaryType.Class);
        _w.Write(PlayerDataLayout.EntryClassName);
        _w.Write(entryLibrary);

        var nulls = 0;
        var items = list != null ? CollectionsMarshal.AsSpan(list) : default;
        foreach (var entry in items)
        {
            if (entry == null)
            {
                nulls++;
                continue;
            }
            WriteNulls(ref nulls);
            WriteObjectReference(entry);
        }
        nulls += capacity - items.Length; // slots past the count are always empty
        WriteNulls(ref nulls);
    }

    private void WriteEntry(int id, GameShopDesignInventory entry)
    {
        var entryLibrary = LibraryId(_names.entryLibrary);
        if (!WriteKnownClass(id, PlayerDataLayout.EntryClassName))
        {
            _w.Write((byte)RecordType.ClassWithMembersAndTypes);
            _w.Write(id);
            _w.Write(PlayerDataLayout.EntryClassName);
            WriteMemberNames(PlayerDataLayout.EntryMemberNames);
            _w.Write((byte)BinaryType.String);
            _w.Write((byte)BinaryType.Primitive);
            _w.Write((byte)BinaryType.Primitive);
            _w.Write((byte)PrimitiveType.Boolean);
            _w.Write((byte)PrimitiveType.Boolean);
            _w.Write(entryLibrary);
        }
        WriteString(entry.name);
        _w.Write(entry.hasBeenPurchased);
        _w.Write(entry.isCurrentlyActive);
    }

    /// <summary>The id of a library, writing its record first if this is its first use.</summary>
    private int LibraryId(string name)
    {
        if (_libraries.TryGetValue(name, out var id)) return id;
        id = IdOf(new object(), out _);
        _libraries.Add(name, id);
        _w.Write((byte)RecordType.BinaryLibrary);
        _w.Write(id);
        _w.Write(name);
        return id;
    }

    /// <summary>Writes a record that reuses the metadata of the class's first record, if there was one.</summary>
    private bool WriteKnownClass(int id, string className)
    {
        if (_classMetadata.TryGetValue(className, out var metadataId))
        {
            _w.Write((byte)RecordType.ClassWithId);
            _w.Write(id);
            _w.Write(metadataId);
            return true;
        }
        _classMetadata.Add(className, id);
        return false;
    }

    private void WriteMemberNames(string[] names)
    {
        _w.Write(names.Length);
        foreach (var n in names) _w.Write(n);
    }

    private void WriteString(string? s)
    {
        if (s == null)
        {
            _w.Write((byte)RecordType.ObjectNull);
            return;
        }
        var id = IdOf(s, out var isNew);
        if (isNew)
        {
            _w.Write((byte)RecordType.BinaryObjectString);
            _w.Write(id);
            _w.Write(s);
        }
        else
        {
            _w.Write((byte)RecordType.MemberReference);
            _w.Write(id);
        }
    }

    private void WriteObjectReference(object? o)
    {
        if (o == null)
        {
            _w.Write((byte)RecordType.ObjectNull);
            return;
        }
        var id = IdOf(o, out var isNew);
        if (isNew) _pending.Enqueue(o);
        _w.Write((byte)RecordType.MemberReference);
        _w.Write(id);
    }

    private void WriteNulls(ref int count)
    {
        if (count == 0) return;
        if (count == 1)
        {
            _w.Write((byte)RecordType.ObjectNull);
        }
        else if (count < 256)
        {
            _w.Write((byte)RecordType.ObjectNullMultiple256);
            _w.Write((byte)count);
        }
        else
        {
            _w.Write((byte)RecordType.ObjectNullMultiple);
            _w.Write(count);
        }
        count = 0;
    }
}
