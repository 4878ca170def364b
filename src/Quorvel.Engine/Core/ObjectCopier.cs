using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvel.Engine;

/// <summary>Template copies: a deep copy of an object, its children and components, with references inside the copy remapped.</summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static GameObject Copy(GameObject template, GameObject? parent) => Copy(template, parent, out _);

    public static GameObject Copy(GameObject template, GameObject? parent, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, parent, map, isRoot: true);
        // References from a copied component to something inside the template now point into the copy.
        foreach (var (orig, copy) in map)
            if (copy is Component c && orig is not RectTransform) Remap(c, map);
        foreach (var (orig, copy) in map)
            if (copy is Component c)
            {
                try { c.RunOnCopied(map); } catch (Exception e) { Log.Exception(e, $"copying {c.GetType().Name}"); }
            }
        root.SetActive(template.activeSelf);
        if (template.activeSelf == false) foreach (var c in root.SelfAndDescendants().SelectMany(g => g.components)) c.RefreshState();
        return root;
    }

    private static GameObject CopyTree(GameObject t, GameObject? parent, Dictionary<object, object> map, bool isRoot)
    {
        var g = new GameObject(t.name, parent) { tag = t.tag };
        if (isRoot) g.SetActive(false); // nothing wakes before the whole copy exists
        else g.SetActive(t.activeSelf);
        map[t] = g;
        g.transform.CopyGeometryFrom(t.transform);
        map[t.transform] = g.transform;
        foreach (var c in t.components)
        {
            if (c is RectTransform || c.destroyed) continue;
            var copy = c.CloneForCopy();
            g.AttachComponent(copy);
            map[c] = copy;
        }
        foreach (var ch in t.children) CopyTree(ch, g, map, false);
        return g;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
            else if (v is System.Collections.IList list && !f.FieldType.IsArray && f.FieldType.IsGenericType)
            {
                var elem = f.FieldType.GetGenericArguments()[0];
                if (typeof(Component).IsAssignableFrom(elem) || elem == typeof(GameObject))
                {
                    var fresh = (System.Collections.IList)Activator.CreateInstance(f.FieldType)!;
                    foreach (var item in list) fresh.Add(item != null && map.TryGetValue(item, out var m) ? m : item);
                    f.SetValue(c, fresh);
                }
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => s_fields.GetOrAdd(t, type =>
    {
        var fields = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly || true));
        return fields.Where(f => f.FieldType.IsClass || f.FieldType.IsInterface).ToArray();
    });
}
