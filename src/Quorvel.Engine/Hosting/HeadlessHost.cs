using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// The frame loop without a window: scripted input, a fixed frame time, the approximate text measurer
/// and the silent audio backend. Tests build scenes, step frames and click buttons by object name.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDataDir;

    public Runtime runtime { get; }
    public float frameTime = 1f / 60f;

    public HeadlessHost(string? dataDir = null, bool logToConsole = false)
    {
        runtime = new Runtime();
        Runtime.SetCurrent(runtime);
        runtime.mainThread.BindToCurrentThread();
        if (dataDir == null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "quorvel-test-" + Guid.NewGuid().ToString("N"));
            _ownedDataDir = dataDir;
        }
        runtime.application.dataPathOverride = dataDir;
        Log.toConsole = logToConsole;
    }

    public string dataDir => runtime.application.persistentDataPath;
    public InputState input => runtime.input;

    /// <summary>
    /// Gives the host a window of this size, so the canvas takes the shape a real window of that shape gives
    /// (a scene with a landscape arrangement goes landscape in a wide one). Laid out at once.
    /// </summary>
    public void SetWindow(int width, int height)
    {
        runtime.ui.SetWindow(width, height);
        runtime.ui.Layout();
    }

    public void Register(string sceneName, Action<Scene> builder) => runtime.scenes.Register(sceneName, builder);

    /// <summary>Loads a scene at once and runs one frame, so every Start has run.</summary>
    public void LoadScene(string sceneName, bool stepOnce = true)
    {
        runtime.scenes.LoadScene(sceneName);
        if (stepOnce) Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) runtime.Tick(frameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30)
    {
        var frames = (int)(maxSeconds / frameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Keys that go down together in the next frame, in this order.</summary>
    public void PressKeys(params KeyCode[] keys)
    {
        foreach (var k in keys) { input.KeyDown(k); }
        Step();
        foreach (var k in keys) input.KeyUp(k);
    }

    public void TypeText(string text)
    {
        input.TypeText(text);
        Step();
    }

    public void Back() => PressKeys(KeyCode.Escape);

    public GameObject? Find(string name) => runtime.scenes.FindByName(name, includeInactive: true);

    public GameObject Get(string name) => Find(name) ?? throw new InvalidOperationException($"No object named '{name}'.");

    public T Get<T>(string name) where T : class =>
        Get(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    public string TextOf(string name) => Get<Label>(name).text;

    /// <summary>
    /// Presses and releases the pointer on the centre of the named object, through the same hit testing
    /// as the window. True when the press landed on that object's control (nothing else lies on top).
    /// </summary>
    public bool Click(string objectName)
    {
        var g = Find(objectName);
        if (g == null || !g.activeInHierarchy) return false;
        runtime.ui.Layout();
        var centre = g.transform.worldRect.center;
        // A pointer cannot reach what lies off the canvas, such as a panel parked outside it.
        if (!runtime.ui.canvas.Contains(centre)) return false;
        var control = runtime.ui.ControlAt(centre);
        if (control == null || control.gameObject != g && control.gameObject != g.GetComponentInParent<Selectable>()?.gameObject) return false;
        ClickAt(centre);
        return true;
    }

    public void ClickAt(Vector2 canvasPoint)
    {
        input.PointerDown(canvasPoint);
        Step();
        input.PointerUp(canvasPoint);
        Step();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        input.PointerDown(from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        input.PointerUp(to);
        Step();
    }

    public void Dispose()
    {
        if (_ownedDataDir != null)
        {
            try { Directory.Delete(_ownedDataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
