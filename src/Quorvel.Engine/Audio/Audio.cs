namespace Quorvel.Engine;

/// <summary>A sound as PCM samples in -1..1, interleaved when stereo.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public float[] samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public float length => samples.Length / (float)(channels * frequency);

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        this.name = name; this.samples = samples; this.channels = channels; this.frequency = frequency;
    }

    public override string ToString() => $"AudioClip({name})";
}

/// <summary>A playing sound in the backend.</summary>
public interface IAudioVoice
{
    bool isPlaying { get; }
    void SetVolume(float v);
    void SetPitch(float p);
    void SetPaused(bool paused);
    void Stop();
}

/// <summary>Plays clips; the silent backend is used when no audio device exists.</summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);
}

/// <summary>Keeps time so that a source reports playing for as long as its clip lasts, without any device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop) => new Voice(clip, pitch, loop);

    private sealed class Voice(AudioClip clip, float pitch, bool loop) : IAudioVoice
    {
        private readonly double _start = Time.unscaledTimeAsDouble;
        private bool _stopped;
        public bool isPlaying => !_stopped && (loop || Time.unscaledTimeAsDouble - _start < clip.length / MathF.Max(0.01f, pitch));
        public void SetVolume(float v) { }
        public void SetPitch(float p) { }
        public void SetPaused(bool paused) { }
        public void Stop() => _stopped = true;
    }
}

public sealed class AudioSystem
{
    internal readonly List<AudioSource> sources = new();
    private bool _paused;

    public IAudioBackend backend = new SilentAudioBackend();

    /// <summary>The last clips played, in order; tests and diagnostics read it.</summary>
    public readonly List<(AudioClip clip, float volume, float pitch)> played = new();

    /// <summary>How many clips <see cref="played"/> keeps: every key click plays one, and a long session must not grow it without bound.</summary>
    public const int PlayedKept = 256;

    internal void RecordPlayed(AudioClip clip, float volume, float pitch)
    {
        played.Add((clip, volume, pitch));
        if (played.Count > PlayedKept) played.RemoveRange(0, played.Count - PlayedKept);
    }

    /// <summary>The global listener pause: every source not marked to ignore it is paused.</summary>
    public bool listenerPaused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var s in sources) s.ApplyPause();
        }
    }

    internal void Update()
    {
        for (var i = sources.Count - 1; i >= 0; i--)
            if (sources[i].destroyed) sources.RemoveAt(i);
    }
}

/// <summary>The global listener, with its pause switch.</summary>
public static class AudioListener
{
    public static bool pause { get => Runtime.Current.audio.listenerPaused; set => Runtime.Current.audio.listenerPaused = value; }
}

/// <summary>A sound player on an object.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f;
    private IAudioVoice? _voice;

    public AudioClip? clip;
    public bool loop;
    public bool ignoreListenerPause;
    public bool mute;

    public float volume
    {
        get => _volume;
        set { _volume = Mathf.Clamp01(value); _voice?.SetVolume(mute ? 0 : _volume); }
    }

    public float pitch
    {
        get => _pitch;
        set { _pitch = Mathf.Clamp(value, 0.1f, 3f); _voice?.SetPitch(_pitch); }
    }

    public bool isPlaying => _voice?.isPlaying ?? false;

    protected override void Awake() => Runtime.Current.audio.sources.Add(this);

    public void Play()
    {
        if (!IsAlive) return;
        _voice?.Stop();
        _voice = null;
        if (clip == null) return;
        var sys = Runtime.Current.audio;
        sys.RecordPlayed(clip, _volume, _pitch);
        try
        {
            _voice = sys.backend.Play(clip, mute ? 0 : _volume, _pitch, loop);
            ApplyPause();
        }
        catch (Exception e)
        {
            // A sound that cannot play is not worth a crash.
            Log.Exception(e, "playing a sound");
            _voice = null;
        }
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    internal void ApplyPause() => _voice?.SetPaused(Runtime.Current.audio.listenerPaused && !ignoreListenerPause);

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Runtime.Current.audio.sources.Remove(this);
}
