namespace Quorvel.Engine;

public sealed class TimeState
{
    // The master clock is kept in double: a float sum of frame times falls behind the frame count within minutes.
    private double _time, _unscaledTime;

    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public double timeAsDouble => _time;
    public double unscaledTimeAsDouble => _unscaledTime;
    public float time => (float)_time;
    public float unscaledTime => (float)_unscaledTime;
    public int frameCount { get; private set; }
    public float timeScale = 1f;

    internal void Advance(float unscaled)
    {
        unscaledDeltaTime = unscaled;
        deltaTime = unscaled * MathF.Max(0f, timeScale);
        _time += deltaTime;
        _unscaledTime += unscaled;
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
    public static double unscaledTimeAsDouble => Runtime.Current.time.unscaledTimeAsDouble;
    public static int frameCount => Runtime.Current.time.frameCount;
    public static float timeScale { get => Runtime.Current.time.timeScale; set => Runtime.Current.time.timeScale = value; }
}
