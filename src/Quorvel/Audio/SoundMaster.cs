/*
 * Plays the game's short effects, each with volume and pitch limits that can be tuned separately.
 * A public method pairs a clip with its limits from UIAudioControls and passes both to the private
 * Play, which settles on a source, scales the volume by the player's effects setting and hands
 * over to FunctionsMaster.AudioSourceControls. The booster sounds take the same path with limits
 * of their own. Awake registers the shared instance and Start looks up the main source, but Play
 * can also find a source itself, so a sound asked for before Start is not lost for that reason.
 */
using Quorvel.Player;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Audio;

/// <summary>Volume and pitch ranges of every sound: minimum volume, maximum volume, minimum pitch, maximum pitch.</summary>
public sealed class UIAudioControls
{
    /// <summary>
    /// Volumes here are those before the effects gain; Play multiplies both ends by it, so the
    /// range narrows along with the loudness.
    /// </summary>
    public float minOpen = 0.5f, maxOpen = 0.6f, minPitchOpen = 0.95f, maxPitchOpen = 1.05f;
    public float minClose = 0.5f, maxClose = 0.6f, minPitchClose = 0.95f, maxPitchClose = 1.05f;
    public float minKeyboardInput = 0.35f, maxKeyboardInput = 0.45f, minPitchKeyboardInput = 0.92f, maxPitchKeyboardInput = 1.08f;
    public float minValidWord = 0.6f, maxValidWord = 0.7f, minPitchValidWord = 0.97f, maxPitchValidWord = 1.04f;
    public float minInalidWord = 0.5f, maxInalidWord = 0.6f, minPitchInvalidWord = 0.95f, maxPitchInvalidWord = 1.02f;
    public float minLastWord = 0.4f, maxLastWord = 0.5f, minPitchLastWord = 0.95f, maxPitchLastWord = 1.05f;
    /// <summary>
    /// Equal pitch limits keep the fanfare at its recorded pitch, while its volume still varies a
    /// little.
    /// </summary>
    public float minModeComplete = 0.7f, maxModeComplete = 0.75f, minPitchModeComplete = 1f, maxPitchModeComplete = 1f;
    public float minTimeOver = 0.6f, maxTimeOver = 0.65f, minPitchTimeOver = 1f, maxPitchTimeOver = 1f;
    public float minStartGame = 0.6f, maxStartGame = 0.65f, minPitchSG = 0.98f, maxPitchSG = 1.02f;
    public float minSelect = 0.45f, maxSelect = 0.55f, minPitchS = 0.95f, maxPitchS = 1.05f;
    public float minSelectLevel = 0.5f, maxSelectLevel = 0.6f, minPitchLS = 0.97f, maxPitchLS = 1.03f;
    /// <summary>
    /// The pitch range tops out at 1, so this sound is only ever played at its own pitch or
    /// slightly lower.
    /// </summary>
    public float minPlayerDeath = 0.5f, maxPlayerDeath = 0.6f, minPitchDeath = 0.95f, maxPitchDeath = 1f;
    public float minSelectBooster = 0.5f, maxSelectBooster = 0.6f, minPitchSB = 0.97f, maxPitchSB = 1.05f;
    public float minBuyBooster = 0.6f, maxBuyBooster = 0.7f, minPitchBB = 0.98f, maxPitchBB = 1.04f;
    public float minBuyGems = 0.6f, maxBuyGems = 0.7f, minPitchBG = 0.98f, maxPitchBG = 1.04f;
    public float minBuyChar = 0.6f, maxBuyChar = 0.7f, minPitchBCH = 0.98f, maxPitchBCH = 1.04f;
    public float minNotEnough = 0.5f, maxNotEnough = 0.6f, minPitchNotEnough = 0.95f, maxPitchNotEnough = 1f;
    public float minSelectChar = 0.5f, maxSelectChar = 0.6f, minPitchSCH = 0.97f, maxPitchSCH = 1.03f;
    public float minVictory = 0.7f, maxVictory = 0.8f, minPitchVictory = 1f, maxPitchVictory = 1f;
}

/// <summary>Plays every short sound with a volume and pitch drawn from its own ranges. One instance survives scene loads.</summary>
public partial class SoundMaster : Component
{
    /// <summary>
    /// Returns the slot by reference, so Awake can pass it to Persistent.Register with ref; the
    /// field itself lives in the current GameProcess rather than in a static of this class.
    /// </summary>
    private static ref SoundMaster? s_instance => ref Core.GameProcess.current.instances.soundMaster;
    public static SoundMaster? instance { get => s_instance.Live(); private set => s_instance = value; }

    public AudioSource? audioSource;
    /// <summary>
    /// Separate sources keep these three sounds from overwriting the clip and levels of the main
    /// one, and StopSound does not reach them. Any left null falls back to the main source in Play.
    /// </summary>
    public AudioSource? audioSourceValidWord, audioSourceInvalidWord, audioSourceModeComplete;

    /// <summary>
    /// A clip left null makes its method do nothing, since Play returns before touching the source.
    /// </summary>
    public AudioClip? openButton, closeButton, keyboardInput, validWord, invalidWord, lastWord, modeComplete, timeOver, startGame,
        select, selectLevel, playerDeath, selectBooster, buyBooster, buyGems, buyChar, notEnoughSound, selectChar, victorySound;

    /// <summary>
    /// Read afresh at each call through A, so changed limits, or a whole new object, take effect
    /// from the next sound.
    /// </summary>
    public UIAudioControls audioControls = new();

    protected override void Awake()
    {
        if (!Persistent.Register(this, ref s_instance)) return;
    }

    protected override void Start() => audioSource ??= GetComponent<AudioSource>();

    /// <summary>
    /// The common path for all sounds of this class, boosters included. Volume limits come in
    /// before gain, and pitch limits are passed on unchanged.
    /// </summary>
    private void Play(AudioSource? source, AudioClip? clip, float minVol, float maxVol, float minPitch, float maxPitch)
    {
        // Tries the source asked for, then the main one, then a component lookup. The lookup
        // result is not stored here; Start does that.
        source ??= audioSource ?? GetComponent<AudioSource>();
        if (source == null || clip == null) return;
        // The effects slider scales every effect; at 0 they are silent.
        var gain = AccessibilitySettings.current.effectsGain;
        // With a gain of 0.5 the open sound's 0.5 to 0.6 becomes 0.25 to 0.3. The gain is read per
        // call, so moving the slider affects the next sound, not one already playing. The final
        // false is where BackgroundMusic passes true for its looping track.
        FunctionsMaster.AudioSourceControls(source, clip, minVol * gain, maxVol * gain, minPitch, maxPitch, false);
    }

    private UIAudioControls A => audioControls;

    public void PlayOpenButtonSound() => Play(audioSource, openButton, A.minOpen, A.maxOpen, A.minPitchOpen, A.maxPitchOpen);
    public void PlayCloseButtonSound() => Play(audioSource, closeButton, A.minClose, A.maxClose, A.minPitchClose, A.maxPitchClose);
    public void PlayKeyboardInputSound() => Play(audioSource, keyboardInput, A.minKeyboardInput, A.maxKeyboardInput, A.minPitchKeyboardInput, A.maxPitchKeyboardInput);
    /// <summary>
    /// Uses its own source, so a key click on the main source does not replace the chime.
    /// </summary>
    public void PlayValidWordSound() => Play(audioSourceValidWord, validWord, A.minValidWord, A.maxValidWord, A.minPitchValidWord, A.maxPitchValidWord);
    public void PlayInvalidWordSound() => Play(audioSourceInvalidWord, invalidWord, A.minInalidWord, A.maxInalidWord, A.minPitchInvalidWord, A.maxPitchInvalidWord);
    public void PlayModeCompleteSound() => Play(audioSourceModeComplete, modeComplete, A.minModeComplete, A.maxModeComplete, A.minPitchModeComplete, A.maxPitchModeComplete);
    public void PlayTimeOverSound() => Play(audioSource, timeOver, A.minTimeOver, A.maxTimeOver, A.minPitchTimeOver, A.maxPitchTimeOver);
    public void PlayStartGameSound() => Play(audioSource, startGame, A.minStartGame, A.maxStartGame, A.minPitchSG, A.maxPitchSG);
    public void PlaySelectSound() => Play(audioSource, select, A.minSelect, A.maxSelect, A.minPitchS, A.maxPitchS);
    public void PlaySelectLevelSound() => Play(audioSource, selectLevel, A.minSelectLevel, A.maxSelectLevel, A.minPitchLS, A.maxPitchLS);
    public void PlayBuyBoostersSound() => Play(audioSource, buyBooster, A.minBuyBooster, A.maxBuyBooster, A.minPitchBB, A.maxPitchBB);
    public void PlayNotEnoughSound() => Play(audioSource, notEnoughSound, A.minNotEnough, A.maxNotEnough, A.minPitchNotEnough, A.maxPitchNotEnough);
    /// <summary>
    /// Goes through the main source, unlike the valid and invalid word sounds, so StopSound can cut
    /// it off.
    /// </summary>
    public void PlayLastWordSound() => Play(audioSource, lastWord, A.minLastWord, A.maxLastWord, A.minPitchLastWord, A.maxPitchLastWord);
    public void PlaySelectBoostersSound() => Play(audioSource, selectBooster, A.minSelectBooster, A.maxSelectBooster, A.minPitchSB, A.maxPitchSB);
    public void PlayDeathSound() => Play(audioSource, playerDeath, A.minPlayerDeath, A.maxPlayerDeath, A.minPitchDeath, A.maxPitchDeath);
    public void PlayBuyGemsSound() => Play(audioSource, buyGems, A.minBuyGems, A.maxBuyGems, A.minPitchBG, A.maxPitchBG);
    public void PlayBuyCharSound() => Play(audioSource, buyChar, A.minBuyChar, A.maxBuyChar, A.minPitchBCH, A.maxPitchBCH);
    public void PlaySelectCharSound() => Play(audioSource, selectChar, A.minSelectChar, A.maxSelectChar, A.minPitchSCH, A.maxPitchSCH);
    public void PlayVictorySound() => Play(audioSource, victorySound, A.minVictory, A.maxVictory, A.minPitchVictory, A.maxPitchVictory);

    /// <summary>Stops what the main source plays; the word and fanfare sources keep theirs.</summary>
    public void StopSound() => (audioSource ?? GetComponent<AudioSource>())?.Stop();
}
