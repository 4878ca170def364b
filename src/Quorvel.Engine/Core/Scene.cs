/*
 * Turns registered builder callbacks into scenes and swaps them in as the active one. A
 * synchronous load made inside a frame waits for EndOfFrame, while a background load moves one
 * stage per frame in StepAsyncLoads; both go through Build, then Activate, which unloads the old
 * scene before it activates the new one's components. Objects made while a builder runs belong to
 * the scene being built, otherwise to the active one. The persistent scene lives beside the active
 * one and is unloaded only by UnloadAll.
 */
namespace Quorvel.Engine;

/// <summary>A loaded set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> rootList = new();

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;

    /// <summary>True once its components have been activated; objects built before that wait.</summary>
    public bool started { get; internal set; }

    /// <summary>Component types activated first, in this order, when the scene starts; all others follow in hierarchy order.</summary>
    public List<Type> activationOrder { get; } = new();

    public IReadOnlyList<GameObject> roots => rootList;

    /// <summary>True when one of its canvases has a landscape arrangement: only such a scene gets a landscape canvas.</summary>
    public bool hasLandscapeArrangement
    {
        // Looks only at live, active root objects that carry a Canvas themselves; a canvas deeper
        // in the hierarchy does not count.
        get
        {
            foreach (var r in rootList)
                if (r.IsAlive && r.activeSelf && r.GetComponent<Canvas>() is { landscapeArranged: true }) return true;
            return false;
        }
    }

    internal Scene(string name) { this.name = name; }

    internal void AddRoot(GameObject g) { if (!rootList.Contains(g)) rootList.Add(g); }
    internal void RemoveRoot(GameObject g) => rootList.Remove(g);

    /// <summary>
    /// Copies the root list when enumeration begins, so callers may add or remove roots while they
    /// walk.
    /// </summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var r in rootList.ToArray())
            foreach (var g in r.SelfAndDescendants())
                yield return g;
    }

    public override string ToString() => $"Scene({name})";
}

/// <summary>The result of a background scene load.</summary>
public sealed class AsyncOperation
{
    /// <summary>0 to 0.9 while loading; 1 once the scene is active.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal string sceneName = "";
    internal Scene? built;
    /// <summary>
    /// 0 is queued, 1 is ready to build, 2 is built and waiting for activation.
    /// </summary>
    internal int stage;
    internal void Complete() { isDone = true; progress = 1; completed?.Invoke(this); }
}

/// <summary>Scene registry and loading.</summary>
public sealed class SceneManagerCore
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<AsyncOperation> _asyncLoads = new();
    /// <summary>
    /// Holds one name, so a later LoadScene in the same frame replaces the earlier one.
    /// </summary>
    private string? _deferredLoad;
    private Scene? _building;

    internal Scene persistent;
    public Scene activeScene { get; private set; }

    public event Action<Scene>? sceneLoaded;

    internal SceneManagerCore(Runtime rt)
    {
        _rt = rt;
        // Both first scenes count as started, so objects put in them need no later activation
        // pass.
        persistent = new Scene("DontDestroyOnLoad") { started = true };
        activeScene = new Scene("Empty") { started = true };
    }

    internal Scene TargetSceneForNewObjects => _building ?? activeScene;

    public IEnumerable<string> registeredScenes => _builders.Keys;

    public void Register(string sceneName, Action<Scene> builder) => _builders[sceneName] = builder;

    public bool IsRegistered(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>
    /// A scene still being built is not listed, so the find methods cannot see its objects until it
    /// is active.
    /// </summary>
    public IEnumerable<Scene> loadedScenes
    {
        get { yield return activeScene; yield return persistent; }
    }

    /// <summary>Loads a scene at the end of the current frame (at once when called outside a frame).</summary>
    public void LoadScene(string sceneName)
    {
        if (!_builders.ContainsKey(sceneName)) { Log.Error($"Scene '{sceneName}' is not registered."); return; }
        if (_rt.inFrame) _deferredLoad = sceneName;
        else LoadNow(sceneName);
    }

    /// <summary>Builds the scene over the next frames; progress goes 0 .. 0.9, then 1 when it becomes active.</summary>
    public AsyncOperation LoadSceneAsync(string sceneName)
    {
        var op = new AsyncOperation { sceneName = sceneName };
        // The operation is already done when returned, so a completed handler added afterwards
        // does not run; callers must check isDone.
        if (!_builders.ContainsKey(sceneName)) { Log.Error($"Scene '{sceneName}' is not registered."); op.Complete(); return op; }
        _asyncLoads.Add(op);
        return op;
    }

    internal void EndOfFrame()
    {
        if (_deferredLoad != null)
        {
            var n = _deferredLoad;
            // Cleared before loading because the frame is still running: a LoadScene made during
            // this load is then kept for the next frame's end.
            _deferredLoad = null;
            LoadNow(n);
        }
    }

    internal void StepAsyncLoads()
    {
        // An operation needs at least three frames: progress 0.1, then 0.9 after the build, then
        // 1. With allowSceneActivation false it stays at 0.9.
        for (var i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            switch (op.stage)
            {
                case 0: op.progress = 0.1f; op.stage = 1; break;
                case 1:
                    op.built = Build(op.sceneName);
                    op.progress = 0.9f; op.stage = 2;
                    break;
                default:
                    if (!op.allowSceneActivation) break;
                    Activate(op.built!);
                    // Stepping the index back keeps the operation that moves into this slot from
                    // being skipped.
                    _asyncLoads.RemoveAt(i--);
                    op.Complete();
                    break;
            }
        }
    }

    private void LoadNow(string sceneName) => Activate(Build(sceneName));

    private Scene Build(string sceneName)
    {
        var scene = new Scene(sceneName);
        // Saved and restored so that a build started inside another builder hands new objects back
        // to the outer scene.
        var previous = _building;
        _building = scene;
        // A builder that throws is logged, and whatever it had built so far is still returned and
        // activated.
        try { _builders[sceneName](scene); }
        catch (Exception e) { Log.Exception(e, $"building scene '{sceneName}'"); }
        finally { _building = previous; }
        return scene;
    }

    private void Activate(Scene scene)
    {
        Unload(activeScene);
        activeScene = scene;
        // Must precede the RefreshState calls, since components wait while their scene has not
        // started.
        scene.started = true;
        var all = scene.AllObjects().SelectMany(g => g.components).ToList();
        // With activationOrder [A, B], an A ranks 0, a B ranks 1 and others int.MaxValue; equal
        // ranks keep hierarchy order.
        var ordered = all
            .Select((c, i) => (c, rank: RankOf(scene, c), i))
            .OrderBy(x => x.rank).ThenBy(x => x.i)
            .Select(x => x.c).ToList();
        foreach (var c in ordered) c.RefreshState();
        try { sceneLoaded?.Invoke(scene); } catch (Exception e) { Log.Exception(e, "sceneLoaded"); }
    }

    /// <summary>
    /// Subclasses match too, and the first matching entry wins, so list a derived type before its
    /// base.
    /// </summary>
    private static int RankOf(Scene s, Component c)
    {
        for (var i = 0; i < s.activationOrder.Count; i++)
            if (s.activationOrder[i].IsInstanceOfType(c)) return i;
        return int.MaxValue;
    }

    private void Unload(Scene scene)
    {
        // Every component is torn down before any object is marked destroyed, so teardown
        // callbacks still find their objects unmarked. The copies let callbacks change the lists.
        foreach (var g in scene.AllObjects().Reverse().ToList())
            foreach (var c in g.components.ToArray()) c.DestroyNow();
        foreach (var g in scene.AllObjects().ToList()) g.destroyed = true;
        scene.isLoaded = false;
        _rt.tweens.DropDead();
    }

    internal void UnloadAll()
    {
        Unload(activeScene);
        Unload(persistent);
    }

    internal void MakePersistent(GameObject go)
    {
        if (go.parent != null) { Log.Warning("Only root objects survive scene loads."); return; }
        if (go.scene == persistent) return;
        // Must come before MoveToScene, while go.scene still names the scene whose root list holds
        // the object.
        go.scene.RemoveRoot(go);
        go.MoveToScene(persistent);
        persistent.AddRoot(go);
    }

    /// <summary>
    /// Searches the active scene before the persistent one, so a match there wins.
    /// </summary>
    internal GameObject? FindWithTag(string tag)
    {
        foreach (var s in loadedScenes)
            foreach (var g in s.AllObjects())
                if (g.IsAlive && g.CompareTag(tag) && g.activeInHierarchy) return g;
        return null;
    }

    internal GameObject? FindByName(string n, bool includeInactive)
    {
        foreach (var s in loadedScenes)
            foreach (var g in s.AllObjects())
                if (g.IsAlive && g.name == n && (includeInactive || g.activeInHierarchy)) return g;
        return null;
    }
}

/// <summary>Static access to scene loading, as game code expects.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Runtime.Current.scenes.LoadScene(name);
    public static AsyncOperation LoadSceneAsync(string name) => Runtime.Current.scenes.LoadSceneAsync(name);
    public static Scene GetActiveScene() => Runtime.Current.scenes.activeScene;
}
