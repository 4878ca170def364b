/*
 * Holds the scene tree: each object keeps its parent, children and components, with a
 * RectTransform as its first component. Constructing or reparenting an object enters it either in
 * its parent's children or in its scene's roots, and a child takes over its parent's scene.
 * Activity is worked out by walking up the parents; when SetActive or SetParent flips the result,
 * HierarchyActiveChanged goes down the branch and lets components catch up through RefreshState.
 * Component lookups read the same live lists and skip destroyed components.
 */
namespace Quorvel.Engine;

/// <summary>A scene object: a name, a tag, an active flag, a place in a hierarchy and a set of components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private readonly List<GameObject> _children = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    public string name;
    public RectTransform transform { get; }
    public Scene scene { get; internal set; }
    public GameObject? parent { get; private set; }
    /// <summary>
    /// A live view, not a copy: adding or removing children while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<GameObject> children => _children;
    public IReadOnlyList<Component> components => _components;
    // The frame loop walks these every frame; the concrete lists enumerate without allocating.
    internal List<GameObject> childList => _children;
    internal List<Component> componentList => _components;

    /// <summary>True from the end of the frame in which it was destroyed (or at once when its scene was unloaded).</summary>
    public bool destroyed { get; internal set; }
    /// <summary>
    /// Makes IsAlive false while destroyed is still false.
    /// </summary>
    internal bool pendingDestroy;

    public bool IsAlive => !destroyed && !pendingDestroy;

    public string tag
    {
        get => _tag;
        // Null and empty both become "Untagged", so the tag is never empty and CompareTag("") is
        // false.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        this.name = name;
        var rt = Runtime.Current;
        // Set before SetParentInternal runs, which therefore finds both scenes equal and moves
        // nothing.
        scene = parent?.scene ?? rt.scenes.TargetSceneForNewObjects;
        transform = new RectTransform();
        AttachComponent(transform);
        if (parent != null) SetParentInternal(parent);
        else scene.AddRoot(this);
        transform.MarkLayoutDirty();
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var g = this; g != null; g = g.parent)
                if (!g._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        // Under an inactive parent the flag changes but the result stays false, so nothing is
        // notified; the branch catches up when the parent is activated.
        if (wasActive != activeInHierarchy) HierarchyActiveChanged();
    }

    internal void HierarchyActiveChanged()
    {
        var nowActive = activeInHierarchy;
        // Stops only this object's sequences, before its components hear of the change; the
        // recursion below does the same for each child.
        if (!nowActive) Runtime.Current.coroutines.StopAllOf(this);
        // Snapshot: handlers may add or remove components while they run.
        foreach (var c in _components.ToArray()) c.RefreshState();
        // A child with its own flag off was inactive before and still is, so its whole branch is
        // skipped.
        foreach (var child in _children.ToArray())
            if (child._activeSelf) child.HierarchyActiveChanged();
        transform.MarkLayoutDirty();
    }

    public void SetParent(GameObject? newParent)
    {
        if (newParent == parent) return;
        // Starts at newParent itself, so making an object its own parent is refused too. The check
        // comes before any change, so a refused call leaves the tree as it was.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        var wasActive = activeInHierarchy;
        // The group it leaves closes the gap.
        parent?.transform.MarkLayoutDirty();
        // Must happen while scene still names the old scene: SetParentInternal may change it, and
        // the root would then be removed from the wrong one.
        if (parent != null) parent._children.Remove(this);
        else scene.RemoveRoot(this);
        parent = null;
        if (newParent != null) SetParentInternal(newParent);
        else scene.AddRoot(this);
        transform.MarkLayoutDirty();
        // Compares the activity under the old and the new parent; moving between two active
        // parents disables and enables nothing.
        if (wasActive != activeInHierarchy) HierarchyActiveChanged();
    }

    private void SetParentInternal(GameObject p)
    {
        parent = p;
        p._children.Add(this);
        if (p.scene != scene) MoveToScene(p.scene);
    }

    internal void MoveToScene(Scene s)
    {
        // Rewrites the scene of the whole branch but leaves the scenes' root lists alone; in
        // SetParent the old entry is already gone by now.
        scene = s;
        foreach (var c in _children) c.MoveToScene(s);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        // In a started scene this brings the life cycle up at once, so on an active object Awake
        // and OnEnable come before the caller can set any field on the result.
        c.OnAttached();
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        // Needs a public parameterless constructor; an abstract type passes the check above but
        // throws here.
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        c.OnAttached();
        return c;
    }

    internal void AttachComponent(Component c)
    {
        // Set first, because OnAttached and the component's own shortcuts reach the scene and
        // transform through it.
        c.gameObject = this;
        _components.Add(c);
    }

    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // Attachment order decides between several matches. T may be an interface, and a disabled
        // component is still found.
        foreach (var c in _components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class => _components.Where(c => !c.destroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Without includeInactive, an inactive object hides its whole branch; the object itself is
        // searched before its children.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _children)
        {
            var found = ch.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var ch in _children) ch.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object and ignores activity on the way up.
        for (var g = this; g != null; g = g.parent)
        {
            var c = g.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by name (depth first), including inactive ones.</summary>
    public GameObject? FindChild(string childName)
    {
        foreach (var ch in _children)
        {
            if (ch.name == childName) return ch;
            // Goes down before trying the next sibling: with children A and X, where A also holds
            // an X, the one inside A is returned.
            var deeper = ch.FindChild(childName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public IEnumerable<GameObject> SelfAndDescendants()
    {
        // Produced lazily, parents before children, from the live lists; a caller that changes the
        // tree during the walk should copy the result first.
        yield return this;
        foreach (var ch in _children)
            foreach (var d in ch.SelfAndDescendants())
                yield return d;
    }

    // ---- statics in the style the game code expects ----

    /// <summary>The first active object with this tag in any loaded scene; null when none.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.scenes.FindWithTag(tag);

    /// <summary>The first active object with this name in any loaded scene; null when none.</summary>
    public static GameObject? Find(string name) => Runtime.Current.scenes.FindByName(name, includeInactive: false);

    public override string ToString() => $"GameObject({name})";
}
