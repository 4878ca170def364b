namespace Quorvel.Engine;

public sealed class TimeState
{
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    public int frameCount { get; private set; }
    public float timeScale = 1f;

    internal void Advance(float unscaled)
    {
        unscaledDeltaTime = unscaled;
        deltaTime = unscaled * MathF.Max(0f, timeScale);
        time += deltaTime;
        unscaledTime += unscaled;
        frameCount++;
    }
}

/// <summary>The engine clock; it only moves when a frame runs, so tests step it exactly.</summary>
public static class Time
{
    public static float deltaTime => Runtime.Current.time.deltaTime;
    public static float unscaledDeltaTime => Runtime.Current.time.unscaledDeltaTime;
    public static float time => Runtime.Current.time.time;
    public static float unscaledTime => Runtime.Current.time.unscaledTime;
    public static float realtimeSinceStartup => Runtime.Current.time.unscaledTime;
    public static int frameCount => Runtime.Current.time.frameCount;
    public static float timeScale { get => Runtime.Current.time.timeScale; set => Runtime.Current.time.timeScale = value; }
}
