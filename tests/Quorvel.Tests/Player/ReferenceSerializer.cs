#pragma warning disable SYSLIB0011, SYSLIB0050 // the standard serializer, used here only to produce reference bytes
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Quorvel.Tests.Player;

using Quorvel.Player.SaveFile;
using Game = Quorvel.Player;

/// <summary>
/// The platform's standard object serializer, as the reference for the save file's bytes. It writes
/// look-alikes of the game's record: classes with the record's fields but no namespace, in a library
/// named as our writer names it, made at run time. A binder cannot stand in for them, because the
/// serializer does not ask it for the names of member types (the list's item array).
/// </summary>
internal static class ReferenceSerializer
{
    private static readonly Type s_entryType;
    private static readonly Type s_recordType;
    private static readonly Type s_entryListType;

    static ReferenceSerializer()
    {
        var library = new AssemblyName(PlayerDataLayout.LibraryName);
        var module = AssemblyBuilder.DefineDynamicAssembly(library, AssemblyBuilderAccess.Run).DefineDynamicModule(library.Name!);
        const TypeAttributes attributes = TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Serializable;

        var entry = module.DefineType(PlayerDataLayout.EntryClassName, attributes);
        foreach (var f in typeof(Game.GameShopDesignInventory).GetFields().OrderBy(f => f.MetadataToken))
            entry.DefineField(f.Name, f.FieldType, FieldAttributes.Public);
        entry.DefineDefaultConstructor(MethodAttributes.Public);
        s_entryType = entry.CreateType();
        s_entryListType = typeof(List<>).MakeGenericType(s_entryType);

        var record = module.DefineType(PlayerDataLayout.RecordClassName, attributes);
        foreach (var f in typeof(Game.PlayerData).GetFields().OrderBy(f => f.MetadataToken))
            record.DefineField(f.Name, f.FieldType == typeof(List<Game.GameShopDesignInventory>) ? s_entryListType : f.FieldType, FieldAttributes.Public);
        record.DefineDefaultConstructor(MethodAttributes.Public);
        s_recordType = record.CreateType();
    }

    public static Type RecordLookAlike => s_recordType;

    /// <summary>What the standard serializer writes for this record, under the save file's names.</summary>
    public static byte[] SerializeAsSaveFile(Game.PlayerData data) => Serialize(ToLookAlike(data));

    /// <summary>The game's own types under another library name, as another writer would record them.</summary>
    public static byte[] SerializeForeign(Game.PlayerData data) => Serialize(data, new ForeignNames());

    public static byte[] Serialize(object graph, SerializationBinder? binder = null)
    {
        var formatter = new BinaryFormatter { Binder = binder };
        var ms = new MemoryStream();
        formatter.Serialize(ms, graph);
        return ms.ToArray();
    }

    private static FieldInfo VersionOf(Type listType) => listType.GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// A look-alike copy that keeps what the bytes depend on: the same string instances, entries and
    /// lists shared where they were, each list's capacity and change counter.
    /// </summary>
    public static object ToLookAlike(Game.PlayerData data)
    {
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = Activator.CreateInstance(s_recordType)!;
        foreach (var f in typeof(Game.PlayerData).GetFields())
        {
            var value = f.GetValue(data);
            if (value is List<Game.GameShopDesignInventory> list) value = CopyList(list, copies);
            s_recordType.GetField(f.Name)!.SetValue(copy, value);
        }
        return copy;
    }

    private static object CopyList(List<Game.GameShopDesignInventory> list, Dictionary<object, object> copies)
    {
        if (copies.TryGetValue(list, out var known)) return known;
        var copy = (System.Collections.IList)Activator.CreateInstance(s_entryListType, list.Capacity)!;
        foreach (var e in list)
        {
            if (e == null) { copy.Add(null); continue; }
            if (!copies.TryGetValue(e, out var c))
            {
                copies[e] = c = Activator.CreateInstance(s_entryType)!;
                foreach (var f in typeof(Game.GameShopDesignInventory).GetFields()) s_entryType.GetField(f.Name)!.SetValue(c, f.GetValue(e));
            }
            copy.Add(c);
        }
        VersionOf(s_entryListType).SetValue(copy, VersionOf(list.GetType()).GetValue(list));
        copies[list] = copy;
        return copy;
    }

    /// <summary>Another program's library name; the list and array types keep the serializer's own names.</summary>
    private sealed class ForeignNames : SerializationBinder
    {
        public const string Library = "Assembly-Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            typeName = null;
            if (serializedType == typeof(Game.PlayerData)) (assemblyName, typeName) = (Library, "PlayerData");
            else if (serializedType == typeof(Game.GameShopDesignInventory)) (assemblyName, typeName) = (Library, "GameShopDesignInventory");
        }

        public override Type BindToType(string assemblyName, string typeName) => throw new NotSupportedException();
    }
}
