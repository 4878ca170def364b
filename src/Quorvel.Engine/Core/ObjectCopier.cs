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
        foreach (var (orig, copy) in map.ToArray())
            if (copy is Component c && orig is not RectTransform) Remap(c, map);
        foreach (var (orig, copy) in map.ToArray())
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

    /// <summary>
    /// Gives a copied component its own collections and records: references into the template move to the copy,
    /// lists, arrays and serializable records are copied, shared resources (pictures, clips, texts) stay shared.
    /// </summary>
    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            // An event's subscribers belong to the template's life; the copy's own components subscribe to it.
            var copied = v is Delegate && IsEventField(f) ? null : CopyValue(v, map);
            if (!ReferenceEquals(copied, v)) f.SetValue(c, copied);
        }
    }

    private static object CopyValue(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        var t = v.GetType();
        // The one rule for handlers. A listener list starts empty on the copy, as subscriptions are made by the
        // components themselves as they start. Any other delegate (a callback or a setting held in a field) that is
        // bound to the template is bound to the copy instead; one bound to nothing of the template stays shared.
        if (v is IListenerList listeners) return listeners.EmptyCopy();
        if (v is Delegate d) return Rebind(d, map);
        if (v is string || v is Component || v is GameObject || t.IsValueType) return v;
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            map[v] = copy;
            for (var i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } item) copy.SetValue(CopyValue(item, map), i);
            return copy;
        }
        if (v is System.Collections.IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (System.Collections.IList)Activator.CreateInstance(t, list.Count)!;
            map[v] = copy;
            foreach (var item in list) copy.Add(item == null ? null : CopyValue(item, map));
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.IsClass && !t.IsGenericType)
        {
            var copy = s_memberwiseClone(v);
            map[v] = copy;
            foreach (var f in InstanceFields(t))
            {
                var fv = f.GetValue(copy);
                if (fv == null) continue;
                var cv = CopyValue(fv, map);
                if (!ReferenceEquals(cv, fv)) f.SetValue(copy, cv);
            }
            return copy;
        }
        return v;
    }

    private static Delegate Rebind(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target == null) continue;
            var target = RebindTarget(p.Target, map);
            if (ReferenceEquals(target, p.Target)) continue;
            parts[i] = Delegate.CreateDelegate(p.GetType(), target, p.Method);
            changed = true;
        }
        return changed ? Delegate.Combine(parts)! : d;
    }

    /// <summary>
    /// The copy's counterpart of a delegate's target: a template object maps to its copy; a closure that captures
    /// something of the template is copied with its captures remapped; anything else is kept.
    /// </summary>
    private static object RebindTarget(object target, Dictionary<object, object> map)
    {
        if (map.TryGetValue(target, out var mapped)) return mapped;
        var t = target.GetType();
        if (!t.IsClass || !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) return target;
        var copy = s_memberwiseClone(target);
        map[target] = copy;
        var changed = false;
        foreach (var f in InstanceFields(t))
        {
            var fv = f.GetValue(copy);
            if (fv == null) continue;
            var cv = fv is Delegate fd ? Rebind(fd, map) : fv.GetType().IsClass ? RebindTarget(fv, map) : fv;
            if (ReferenceEquals(cv, fv)) continue;
            f.SetValue(copy, cv);
            changed = true;
        }
        if (changed) return copy;
        map.Remove(target);
        return target;
    }

    private static bool IsEventField(FieldInfo f) =>
        f.DeclaringType?.GetEvent(f.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) != null;

    private static readonly Func<object, object> s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
            .CreateDelegate<Func<object, object>>();

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_recordFields = new();

    private static FieldInfo[] InstanceFields(Type t) => s_recordFields.GetOrAdd(t, type =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).ToArray());

    private static FieldInfo[] FieldsOf(Type t) => s_fields.GetOrAdd(t, type =>
    {
        var fields = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields.Where(f => f.FieldType.IsClass || f.FieldType.IsInterface).ToArray();
    });
}
