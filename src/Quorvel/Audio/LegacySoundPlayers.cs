/*
 * Turns simple method calls into sounds on one AudioSource: the public methods pick a clip and its
 * levels, and the private Play loads them onto that source and starts it. The levels are written
 * as given, without the effects gain that SoundMaster applies. The two subclasses add no sounds
 * and differ in lifetime: FXPersistence registers itself in a slot held by the current
 * GameProcess, while SoundMasterOLD does not.
 */
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Audio;

/// <summary>The older sound players' fixed-volume operations, for controls and animations bound by hand.</summary>
public abstract class LegacySoundPlayer : Component
{
    public AudioSource? audioSource;
    public AudioClip? openSound, closeSound, selectSound, levelSelectSound, coinSound, notEnoughCoinsSound, purchaseSound,
        victorySound, sparkleSound, thudSound, starSound, impactSound, countingSound, deathSound;

    /// <summary>
    /// A source assigned beforehand is kept; without one, Play stays silent until this has run.
    /// </summary>
    protected override void Start() => audioSource ??= GetComponent<AudioSource>();

    /// <summary>
    /// A null loop leaves the source's loop flag as it stands; PlayCloseSound relies on this.
    /// </summary>
    private void Play(AudioClip? clip, float volume, float pitch, bool? loop = false)
    {
        if (audioSource == null || clip == null) return;
        audioSource.clip = clip;
        audioSource.volume = volume;
        audioSource.pitch = pitch;
        if (loop is { } l) audioSource.loop = l;
        audioSource.Play();
    }

    public void PlayOpenSound() => Play(openSound, 0.5f, 1);
    public void PlayCloseSound() => Play(closeSound, 0.5f, 1, null);
    public void PlaySelectSound() => Play(selectSound, 0.5f, 1);
    public void PlayLevelSelectSound() => Play(levelSelectSound, 0.5f, 1);
    public void PlayPickedUpCoinSound() => Play(coinSound, 0.5f, 1);
    public void PlayNotEnoughCoinsSound() => Play(notEnoughCoinsSound, 0.5f, 1);
    public void PlayPurchaseSound() => Play(purchaseSound, 0.5f, 1);
    public void PlayVictorySound() => Play(victorySound, 1, 1);
    public void PlaySparkleSound() => Play(sparkleSound, 1, 1);
    public void PlayThudSound() => Play(thudSound, 0.2f, 1);
    /// <summary>
    /// Takes pitch first, though Play takes volume first: PlayStarSound(0.9f, 0.5f) draws volume
    /// from 0.5 to 1 and pitch from 0.9 to 1.
    /// </summary>
    public void PlayStarSound(float minPitch, float minVol) => Play(starSound, RandomSource.Range(minVol, 1f), RandomSource.Range(minPitch, 1f));
    public void PlayImpactSound() => Play(impactSound, RandomSource.Range(0.2f, 0.3f), 1);
    /// <summary>
    /// Loops until StopSound, or until another sound clears the flag.
    /// </summary>
    public void PlayCountingSound() => Play(countingSound, 1, 1, true);
    public void PlayDeathSound() => Play(deathSound, 1, 1);

    public void StopSound()
    {
        if (audioSource == null) return;
        audioSource.Stop();
        // Cleared so that a later PlayCloseSound, which leaves the flag alone, does not inherit
        // the counting sound's loop.
        audioSource.loop = false;
    }
}

/// <summary>The older persistent sound player: one instance survives scene loads.</summary>
public sealed class FXPersistence : LegacySoundPlayer
{
    private static ref FXPersistence? s_instance => ref Core.GameProcess.current.instances.fxPersistence;
    public static FXPersistence? instance { get => s_instance.Live(); private set => s_instance = value; }

    protected override void Awake()
    {
        Persistent.Register(this, ref s_instance);
    }
}

/// <summary>The oldest sound player: the same operations on its own source, living with its scene.</summary>
public sealed class SoundMasterOLD : LegacySoundPlayer { }
