using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Audio;
using Quorvel.Engine;

namespace Quorvel.Desktop.Audio;

/// <summary>
/// Plays the engine's clips through the window library's sound effects. Each clip becomes one 16-bit PCM
/// sound, made on first use and kept while the clip lives. Any failure is logged and the sound stays quiet.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();

    /// <summary>Opens the audio device; false (and nothing else created) when there is none.</summary>
    public static bool TryInitialize()
    {
        AlsaMessages.Silence();
        try
        {
            SoundEffect.Initialize();
            return true;
        }
        catch (NoAudioHardwareException)
        {
            // The exception's text points at console output that is no longer printed.
            var said = AlsaMessages.count > 0 ? $" (the system sound library reported {AlsaMessages.count} errors, the last from {AlsaMessages.last})" : "";
            Log.Warning($"No audio device could be opened{said}; the game runs silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or InvalidOperationException or EntryPointNotFoundException)
        {
            Log.Warning($"Audio unavailable ({e.GetType().Name}: {e.Message}); the game runs silent.");
        }
        return false;
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var effect = _effects.GetValue(clip, ToSoundEffect);
        var instance = effect.CreateInstance();
        var voice = new Voice(instance);
        instance.IsLooped = loop;
        voice.SetVolume(volume);
        voice.SetPitch(pitch);
        instance.Play();
        return voice;
    }

    private static SoundEffect ToSoundEffect(AudioClip clip)
    {
        var samples = clip.samples;
        // Whole frames only: a stray sample of a stereo clip would be refused.
        var count = samples.Length - samples.Length % clip.channels;
        if (count == 0) count = clip.channels; // an empty clip plays one silent frame
        var bytes = new byte[count * 2];
        for (var i = 0; i < count && i < samples.Length; i++)
        {
            var s = samples[i];
            var v = float.IsNaN(s) ? (short)0 : (short)Math.Clamp((int)MathF.Round(s * 32767f), short.MinValue + 1, short.MaxValue);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return new SoundEffect(bytes, clip.frequency, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
    }

    /// <summary>Octaves for a speed factor, as the sound library takes it: log2 of the factor, within one octave.</summary>
    public static float PitchToOctaves(float factor) =>
        factor > 0 && float.IsFinite(factor) ? Math.Clamp(MathF.Log2(factor), -1f, 1f) : 0f;

    private sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        private bool _stopped;

        public bool isPlaying
        {
            get
            {
                if (_stopped || instance.IsDisposed) return false;
                try { return instance.State != SoundState.Stopped; }
                catch (Exception e) { Log.Exception(e, "reading a sound's state"); return false; }
            }
        }

        public void SetVolume(float v) => Safely(() => instance.Volume = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f, "setting a volume");
        public void SetPitch(float p) => Safely(() => instance.Pitch = PitchToOctaves(p), "setting a pitch");

        public void SetPaused(bool paused) => Safely(() =>
        {
            if (paused && instance.State == SoundState.Playing) instance.Pause();
            else if (!paused && instance.State == SoundState.Paused) instance.Resume();
        }, "pausing a sound");

        public void Stop()
        {
            if (_stopped) return;
            _stopped = true;
            Safely(() => { instance.Stop(); instance.Dispose(); }, "stopping a sound");
        }

        private void Safely(Action a, string what)
        {
            if (instance.IsDisposed) return;
            try { a(); } catch (Exception e) { Log.Exception(e, what); }
        }
    }
}
