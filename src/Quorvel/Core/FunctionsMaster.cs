using Quorvel.Engine;

namespace Quorvel.Core;

/// <summary>The audio routine through which every game sound is played.</summary>
public static class FunctionsMaster
{
    /// <summary>
    /// Sets the player's clip, a volume drawn uniformly from [<paramref name="minVol"/>, <paramref name="maxVol"/>],
    /// a pitch drawn uniformly from [<paramref name="minPitch"/>, <paramref name="maxPitch"/>] (equal bounds give
    /// exactly that value), its looping to <paramref name="canRepeat"/>, and starts playing.
    /// An empty player (none, destroyed, or of an unloaded scene) makes this a no-op.
    /// </summary>
    public static void AudioSourceControls(AudioSource? audioSource, AudioClip? clip, float minVol, float maxVol,
        float minPitch, float maxPitch, bool canRepeat)
    {
        var source = audioSource.Live();
        if (source == null) return;
        source.clip = clip;
        source.volume = RandomSource.Range(minVol, maxVol);
        source.pitch = RandomSource.Range(minPitch, maxPitch);
        source.loop = canRepeat;
        source.Play();
    }
}
