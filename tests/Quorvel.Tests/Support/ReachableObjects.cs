using System.Reflection;

namespace Quorvel.Tests.Game;

/// <summary>
/// Counts the objects reachable from a root through fields and array slots, by type: the live objects a game
/// process holds, as a heap walk would count them, without the runtime's own reflection caches. Under
/// <c>typeof(Array)</c>: the slots of all arrays, so a list that keeps growing shows though it stays one object.
/// </summary>
internal static class ReachableObjects
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static Dictionary<Type, int> From(object root)
    {
        var counts = new Dictionary<Type, int>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var o = pending.Pop();
            if (!o.GetType().IsValueType && !seen.Add(o)) continue;
            var type = o.GetType();
            if (!type.IsValueType) counts[type] = counts.GetValueOrDefault(type) + 1;
            // The log's last lines are a ring of their own, checked by the lines a run adds.
            if (type.Name == "RecentLog") continue;
            if (o is string || o is MemberInfo || o is Module || o is Assembly || o is Thread || type.IsPointer) continue;
            if (o is Delegate d)
            {
                foreach (var h in d.GetInvocationList())
                    if (h.Target != null) pending.Push(h.Target);
                continue;
            }
            if (o is Array a)
            {
                counts[typeof(Array)] = counts.GetValueOrDefault(typeof(Array)) + a.Length;
                var element = type.GetElementType()!;
                if (element.IsPrimitive || element.IsPointer || element.IsEnum) continue;
                foreach (var item in a)
                    if (item != null && !item.GetType().IsPrimitive) pending.Push(item);
                continue;
            }
            foreach (var f in Fields(type))
                if (f.GetValue(o) is { } value && !value.GetType().IsPrimitive) pending.Push(value);
        }
        return counts;
    }

    private static FieldInfo[] Fields(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var known)) return known;
            var all = new List<FieldInfo>();
            for (var t = type; t != null; t = t.BaseType)
                all.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.FieldType.IsPrimitive && !f.FieldType.IsPointer && !f.FieldType.IsEnum && f.FieldType != typeof(IntPtr) && f.FieldType != typeof(UIntPtr)));
            return s_fields[type] = all.ToArray();
        }
    }
}
