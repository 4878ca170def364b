using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Audio;

/// <summary>Loops the music track; one instance survives scene loads and ignores the effects pause.</summary>
public partial class BackgroundMusic : Component
{
    private static ref BackgroundMusic? s_instance => ref Core.GameProcess.current.instances.backgroundMusic;
    public static BackgroundMusic? instance { get => s_instance.Live(); private set => s_instance = value; }

    public AudioSource? theAudioSource;
    public AudioClip? backgroundSoundOne, backgroundSoundTwo, backgroundSoundThree, backgroundSoundFour;
    public float minVol = 0.32f, maxVol = 0.36f, minPitch = 1f, maxPitch = 1f;
    /// <summary>The track's own loudness before the music slider scales it.</summary>
    private float _baseVolume = 1f;

    protected override void Awake()
    {
        if (!Persistent.Register(this, ref s_instance)) return;
        theAudioSource ??= GetComponent<AudioSource>();
        if (theAudioSource != null && backgroundSoundOne != null)
        {
            theAudioSource.ignoreListenerPause = true;
            FunctionsMaster.AudioSourceControls(theAudioSource, backgroundSoundOne, minVol, maxVol, minPitch, maxPitch, true);
            _baseVolume = theAudioSource.volume;
            ApplyVolume();
        }
    }

    /// <summary>Sets the music's loudness from the music slider (0 is silent, the switch still stops it).</summary>
    public void ApplyVolume()
    {
        if (theAudioSource != null) theAudioSource.volume = _baseVolume * AccessibilitySettings.current.musicGain;
    }

    protected override void Start()
    {
        if (instance != this || theAudioSource == null) return;
        theAudioSource.ignoreListenerPause = true;
        if (LoadPlayerData.muteMusic) theAudioSource.Stop();
        else theAudioSource.Play();
    }
}

/// <summary>
/// Puts the saved sound switches into effect as a scene starts, whichever panel holds the switches and whether or not
/// it is open, so what is heard always matches the save file.
/// </summary>
public sealed class SavedSoundSwitches : Component
{
    protected override void OnEnable() => Apply();

    public static void Apply()
    {
        var pausedBefore = AudioListener.pause;
        AudioListener.pause = LoadPlayerData.muteFX;
        var music = BackgroundMusic.instance?.theAudioSource;
        var playingBefore = music?.isPlaying ?? false;
        if (music != null)
        {
            music.ignoreListenerPause = true;
            if (LoadPlayerData.muteMusic) music.Stop();
            else if (!music.isPlaying) music.Play();
        }
        if (pausedBefore != AudioListener.pause || playingBefore != (music?.isPlaying ?? false)) Report("saved switches applied");
    }

    /// <summary>What is heard now, read back from the listener and the music source.</summary>
    public static bool effectsHeard => !AudioListener.pause;
    public static bool musicHeard => BackgroundMusic.instance?.theAudioSource is { } s ? s.isPlaying : !LoadPlayerData.muteMusic;

    internal static void Report(string why) =>
        Log.Info($"Sound: effects {(effectsHeard ? "on" : "off")}, music {(musicHeard ? "on" : "off")} ({why})");
}

/// <summary>The effects switch: pauses the whole audio listener (the music is exempt).</summary>
public sealed class MuteFX : Component
{
    public GameManagerMaster? gameManagerMaster;
    public SoundMaster? soundMaster;
    public bool isGameScene;
    public GameObject? soundFXOn, soundFXOff;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        if (gameManagerMaster != null) gameManagerMaster.MuteOrUnmuteFX += MuteFXorUnmuteFX;
        ShowIcons();
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null) gameManagerMaster.MuteOrUnmuteFX -= MuteFXorUnmuteFX;
    }

    protected override void Start()
    {
        soundMaster ??= ReferencesMaster.soundMaster;
        ShowIcons();
    }

    // The icons show what is heard, not what was last saved.
    private void ShowIcons()
    {
        var heard = SavedSoundSwitches.effectsHeard;
        soundFXOn?.SetActive(heard);
        soundFXOff?.SetActive(!heard);
    }

    public void MuteFXorUnmuteFX()
    {
        // One press turns off what is heard, or on what is not. Muting pauses the listener before the click,
        // so only unmuting is heard.
        var mute = SavedSoundSwitches.effectsHeard;
        AudioListener.pause = mute;
        LoadPlayerData.muteFX = mute;
        ShowIcons();
        (soundMaster.Live() ?? ReferencesMaster.soundMaster)?.PlayOpenButtonSound();
        SavedSoundSwitches.Report("switch pressed");
        SavePlayerData.instance.Live()?.SaveData();
    }
}

/// <summary>The music switch.</summary>
public sealed class MuteMusic : Component
{
    public GameManagerMaster? gameManagerMaster;
    public SoundMaster? soundMaster;
    public AudioSource? backgroundMusicAudioSource;
    public BackgroundMusic? backgroundSoundMaster;
    public bool isGameScene;
    public GameObject? soundMusicOn, soundMusicOff;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        if (gameManagerMaster != null) gameManagerMaster.MuteOrUnmuteMusic += MuteMusicOrUnmuteMusic;
        ShowIcons();
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null) gameManagerMaster.MuteOrUnmuteMusic -= MuteMusicOrUnmuteMusic;
    }

    protected override void Start()
    {
        if (soundMaster == null)
        {
            soundMaster = ReferencesMaster.soundMaster;
            backgroundSoundMaster = ReferencesMaster.backgroundSoundMaster ?? BackgroundMusic.instance;
            backgroundMusicAudioSource = backgroundSoundMaster?.theAudioSource;
        }
        ShowIcons();
    }

    private AudioSource? Source => backgroundMusicAudioSource.Live() ?? BackgroundMusic.instance?.theAudioSource;

    private bool Heard => Source is { } s ? s.isPlaying : !LoadPlayerData.muteMusic;

    private void ShowIcons()
    {
        var heard = Heard;
        soundMusicOn?.SetActive(heard);
        soundMusicOff?.SetActive(!heard);
    }

    public void MuteMusicOrUnmuteMusic()
    {
        var source = Source;
        var sm = soundMaster.Live() ?? ReferencesMaster.soundMaster;
        if (!Heard)
        {
            source?.Play();
            LoadPlayerData.muteMusic = false;
        }
        else
        {
            source?.Stop();
            LoadPlayerData.muteMusic = true;
        }
        ShowIcons();
        sm?.PlaySelectSound();
        SavedSoundSwitches.Report("switch pressed");
        SavePlayerData.instance.Live()?.SaveData();
    }
}

/// <summary>Lifts the listener pause; for a control bound by hand.</summary>
public sealed class ControlAudioListener : Component
{
    public void TurnOnAudioListener() => AudioListener.pause = false;
}

