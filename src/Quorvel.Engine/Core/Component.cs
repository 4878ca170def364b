using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvel.Engine;

/// <summary>
/// Behaviour attached to a scene object. Life cycle: Awake (created), OnEnable (becomes active),
/// Start (before its first Update), Update (every frame), OnDisable (becomes inactive), OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool awoken, started, isEnabledNow, destroyed, startQueued, inUpdateList;

    public GameObject gameObject { get; internal set; } = null!;
    public RectTransform transform => gameObject.transform;
    public RectTransform rectTransform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>False once this component or its object is destroyed, or its scene is gone.</summary>
    public bool IsAlive => !destroyed && gameObject is { destroyed: false, pendingDestroy: false } && gameObject.scene.isLoaded;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshState();
        }
    }

    public bool isActiveAndEnabled => isEnabledNow;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on the copy after a template copy, with the map from template objects and components to their copies.</summary>
    protected virtual void OnCopied(IReadOnlyDictionary<object, object> map) { }
    internal void RunOnCopied(IReadOnlyDictionary<object, object> map) => OnCopied(map);

    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c.awoken = c.started = c.isEnabledNow = c.destroyed = c.startQueued = c.inUpdateList = false;
        c.gameObject = null!;
        return c;
    }

    internal void OnAttached()
    {
        if (gameObject.scene.started) RefreshState();
    }

    /// <summary>Brings the life cycle in line with the enabled flag, the object's activity and the scene's state.</summary>
    internal void RefreshState()
    {
        if (destroyed) return;
        var scene = gameObject.scene;
        if (!scene.started) return;
        var objActive = gameObject.activeInHierarchy && !gameObject.destroyed;
        if (objActive && !awoken)
        {
            awoken = true;
            Runtime.Current.Invoke(this, Awake, "Awake");
            if (destroyed) return;
        }
        var should = _enabled && objActive && !destroyed;
        if (should && !isEnabledNow)
        {
            isEnabledNow = true;
            Runtime.Current.Enabled(this);
            Runtime.Current.Invoke(this, OnEnable, "OnEnable");
        }
        else if (!should && isEnabledNow)
        {
            isEnabledNow = false;
            Runtime.Current.Invoke(this, OnDisable, "OnDisable");
        }
    }

    internal void RunStart()
    {
        if (started) return;
        started = true;
        Runtime.Current.Invoke(this, Start, "Start");
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        if (isEnabledNow)
        {
            isEnabledNow = false;
            Runtime.Current.Invoke(this, OnDisable, "OnDisable");
        }
        destroyed = true;
        Runtime.Current.coroutines.StopAllOf(this);
        if (awoken) Runtime.Current.Invoke(this, OnDestroy, "OnDestroy");
    }

    // ---- per-type knowledge of which callbacks are overridden, so idle components cost nothing per frame ----

    private static readonly ConcurrentDictionary<(Type, string), bool> s_overrides = new();

    // Only the parameterless callbacks count: a component may also declare an Update(int) of its own.
    internal static bool Overrides(Type t, string method) =>
        s_overrides.GetOrAdd((t, method), key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;
            var slot = typeof(Component).GetMethod(key.Item2, flags, Type.EmptyTypes);
            if (slot == null) return false;
            for (var x = key.Item1; x != null && x != typeof(Component); x = x.BaseType)
                if (x.GetMethod(key.Item2, flags, Type.EmptyTypes) is { } m && m.GetBaseDefinition().MethodHandle == slot.MethodHandle) return true;
            return false;
        });

    // ---- convenience ----

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- step sequences ----

    /// <summary>Starts a step sequence owned by this component; its first step runs at once.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        if (!IsAlive || !gameObject.activeInHierarchy)
        {
            Log.Warning($"Step sequence not started: '{gameObject.name}' is inactive.");
            return null;
        }
        return Runtime.Current.coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? c)
    {
        if (c != null) Runtime.Current.coroutines.Stop(c);
    }

    // ---- object operations ----

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    public static void Destroy(object? target) => Runtime.Current.Destroy(target);

    public static void DontDestroyOnLoad(GameObject go) => Runtime.Current.scenes.MakePersistent(go);

    public static GameObject Instantiate(GameObject template, GameObject? parent = null) => ObjectCopier.Copy(template, parent);

    public static T Instantiate<T>(T template, GameObject? parent = null) where T : Component
    {
        var copy = ObjectCopier.Copy(template.gameObject, parent, out var map);
        return (T)map[template];
    }

    public override string ToString() => $"{GetType().Name}({gameObject?.name})";
}

/// <summary>Helpers for the "empty reference" rule: a reference to a dead component reads as absent.</summary>
public static class ComponentExtensions
{
    /// <summary>The component itself while it is alive, otherwise null; use as <c>x.Live()?.Call()</c>.</summary>
    public static T? Live<T>(this T? c) where T : Component => c != null && c.IsAlive ? c : null;

    public static GameObject? Live(this GameObject? g) => g != null && g.IsAlive && g.scene.isLoaded ? g : null;
}

