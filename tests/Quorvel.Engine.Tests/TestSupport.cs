/*
 * Gives the engine tests a headless host, helpers for scenes and canvases, and components that log
 * their callbacks. xUnit creates the test class anew for each test, so each test has its own host
 * and journal.
 */
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

/// <summary>Records life-cycle calls of every probe in one journal per runtime.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// State keeps one instance per type and runtime, so this private type serves as the key to the
    /// list.
    /// </summary>
    private sealed class Journal { public readonly List<string> lines = new(); }
    public static List<string> journal => Runtime.Current.State<Journal>().lines;
    public string id = "";
    public Action? onUpdate;
    public int updates;

    protected override void Awake() => journal.Add($"{id}:Awake");
    protected override void OnEnable() => journal.Add($"{id}:OnEnable");
    protected override void Start() => journal.Add($"{id}:Start");
    /// <summary>
    /// Counts and logs before the callback, so an update whose callback throws is still recorded.
    /// </summary>
    protected override void Update() { updates++; journal.Add($"{id}:Update"); onUpdate?.Invoke(); }
    protected override void OnDisable() => journal.Add($"{id}:OnDisable");
    protected override void OnDestroy() => journal.Add($"{id}:OnDestroy");
}

public sealed class FirstProbe : Component
{
    protected override void Awake() => Probe.journal.Add("first:Awake");
    protected override void OnEnable() => Probe.journal.Add("first:OnEnable");
}

public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost host = new();

    protected void Scene(string name, Action<Scene> build)
    {
        // Only registers the builder; a test must load the scene by the same name to run it.
        host.Register(name, build);
    }

    protected static GameObject Canvas(string name = "Canvas")
    {
        var g = new GameObject(name);
        g.AddComponent<Canvas>();
        return g;
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
