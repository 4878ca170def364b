namespace Quorvel.Engine;

/// <summary>
/// The frame loop and the engine's services. One runtime is current at a time; the window and
/// the headless host both drive it through <see cref="Tick"/>.
/// </summary>
public sealed class Runtime
{
    // Per logical call flow: the window has one, and each test its own, so tests can run side by side.
    private static readonly AsyncLocal<Runtime?> s_current = new();

    /// <summary>The runtime that game code talks to; a flow without one gets a new one.</summary>
    public static Runtime Current
    {
        get
        {
            var rt = s_current.Value;
            if (rt == null) s_current.Value = rt = new Runtime();
            return rt;
        }
    }

    /// <summary>The current runtime of this flow, without creating one.</summary>
    internal static Runtime? CurrentOrNull => s_current.Value;

    /// <summary>Makes <paramref name="rt"/> current in this flow; the flow's previous runtime shuts down, so nothing of it reads as alive.</summary>
    public static void SetCurrent(Runtime rt)
    {
        var old = s_current.Value;
        if (old == rt) return;
        if (old != null)
        {
            try { old.Shutdown(); } catch (Exception e) { Log.Exception(e, "shutting down the previous runtime"); }
        }
        s_current.Value = rt;
    }

    // ---- state of the layers above the engine, one object of each type per runtime ----

    private static int s_stateTypes;
    private static class StateSlot<T> { public static readonly int index = Interlocked.Increment(ref s_stateTypes) - 1; }
    private readonly object _stateGate = new();
    private object?[] _states = new object?[4];

    /// <summary>This runtime's one <typeparamref name="T"/>, made on first use; a new runtime starts with a new one.</summary>
    public T State<T>() where T : class, new()
    {
        var i = StateSlot<T>.index;
        var states = Volatile.Read(ref _states);
        if (i < states.Length && states[i] is T found) return found;
        lock (_stateGate)
        {
            if (i >= _states.Length)
            {
                var grown = new object?[Math.Max(i + 1, _states.Length * 2)];
                Array.Copy(_states, grown, _states.Length);
                Volatile.Write(ref _states, grown);
            }
            if (_states[i] is not T made)
            {
                _states[i] = made = new T();
                (made as IRuntimeState)?.Attach(this);
            }
            return made;
        }
    }

    /// <summary>Random numbers of this runtime, so a seeded run repeats whatever runs beside it.</summary>
    public Random random = new();

    /// <summary>What was logged while this runtime was current, for tests and diagnostics.</summary>
    internal RecentLog recentLog { get; } = new();

    public bool isShutDown { get; private set; }

    /// <summary>Destroys every scene, persistent objects included, running their OnDisable and OnDestroy.</summary>
    public void Shutdown()
    {
        if (isShutDown) return;
        isShutDown = true;
        scenes.UnloadAll();
    }

    private readonly List<Component> _updatables = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<object> _pendingDestroy = new();
    private bool _updatablesDirty;

    public SceneManagerCore scenes { get; }
    public TimeState time { get; } = new();
    public CoroutineRunner coroutines { get; }
    public TweenRunner tweens { get; } = new();

    private float _textScale = 1f;
    /// <summary>How much larger than its own size every label is drawn (a player's text size); labels that would
    /// then overflow their box shrink back towards their own size.</summary>
    public float textScale
    {
        get => _textScale;
        set { var v = Math.Clamp(value, 0.5f, 2f); if (v != _textScale) { _textScale = v; textScaleVersion++; ui.MarkDirty(); } }
    }
    internal int textScaleVersion;
    public InputState input { get; } = new();
    public AudioSystem audio { get; } = new();
    public UISystem ui { get; }
    public MainThreadContext mainThread { get; } = new();
    public ResourceStore resources { get; } = new();
    public ApplicationState application { get; } = new();
    public ScreenState screen { get; } = new();

    /// <summary>Longest frame time taken in one step, so a stall does not end a round at once.</summary>
    public float maxDeltaTime = 0.1f;

    internal bool inFrame;
    public int frameCount => time.frameCount;

    public Runtime()
    {
        scenes = new SceneManagerCore(this);
        coroutines = new CoroutineRunner(this);
        ui = new UISystem(this);
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time.</summary>
    public void Tick(float deltaSeconds)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThread);
        inFrame = true;
        try
        {
            time.Advance(MathF.Min(MathF.Max(deltaSeconds, 0f), maxDeltaTime));
            scenes.StepAsyncLoads();
            ui.ProcessPointer();
            RunStarts();
            RunUpdates(late: false);
            coroutines.Step();
            mainThread.Pump();
            tweens.Step(time.deltaTime, time.unscaledDeltaTime);
            RunUpdates(late: true);
            ProcessDestroys();
            scenes.EndOfFrame();
            ProcessDestroys();
            audio.Update();
            ui.Layout();
        }
        finally
        {
            inFrame = false;
            input.EndFrame();
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    internal void Enabled(Component c)
    {
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _pendingStart.Add(c);
        }
        var t = c.GetType();
        if (!c.inUpdateList && (Component.Overrides(t, "Update") || Component.Overrides(t, "LateUpdate")))
        {
            c.inUpdateList = true;
            _updatables.Add(c);
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            c.startQueued = false;
            // One that went inactive before its first frame is queued again when it becomes active.
            if (c.isEnabledNow) c.RunStart();
        }
    }

    private void RunUpdates(bool late)
    {
        var count = _updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updatables[i];
            if (!c.isEnabledNow || !c.started) { if (c.destroyed) _updatablesDirty = true; continue; }
            try
            {
                if (late) c.RunLateUpdate(); else c.RunUpdate();
            }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{c.gameObject.name}'"); }
        }
        if (_updatablesDirty && late)
        {
            _updatables.RemoveAll(c => c.destroyed);
            _updatablesDirty = false;
        }
    }

    /// <summary>Runs a component callback; an exception is logged and the frame goes on.</summary>
    internal void Invoke(Component c, Action a, string what)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{what} on '{c.gameObject?.name}'"); }
    }

    internal void Destroy(object? target)
    {
        switch (target)
        {
            case null: return;
            case GameObject g when g.IsAlive:
                g.pendingDestroy = true;
                _pendingDestroy.Add(g);
                if (!inFrame) ProcessDestroys();
                break;
            case Component c when !c.destroyed:
                if (c is RectTransform) { Log.Warning("An object's rectangle cannot be destroyed on its own."); return; }
                _pendingDestroy.Add(c);
                if (!inFrame) ProcessDestroys();
                break;
        }
    }

    private void ProcessDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var t in batch)
            {
                if (t is GameObject g) DestroyObjectNow(g);
                else if (t is Component c && !c.destroyed)
                {
                    c.DestroyNow();
                    c.gameObject.DetachComponent(c);
                }
            }
            _updatablesDirty = true;
        }
    }

    private void DestroyObjectNow(GameObject g)
    {
        if (g.destroyed) return;
        var all = g.SelfAndDescendants().ToList();
        foreach (var o in Enumerable.Reverse(all))
            foreach (var c in o.components.ToArray()) c.DestroyNow();
        foreach (var o in all) o.destroyed = true;
        if (g.parent != null) g.SetParent(null);
        g.scene.RemoveRoot(g);
        tweens.DropDead();
        ui.MarkDirty();
    }
}

/// <summary>A runtime's state made of other parts of the same runtime's state, which it takes as it is made.</summary>
public interface IRuntimeState
{
    void Attach(Runtime runtime);
}
