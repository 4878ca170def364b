using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Audio;

/// <summary>Loops the music track; one instance survives scene loads and ignores the effects pause.</summary>
public partial class BackgroundMusic : Component
{
    private static BackgroundMusic? s_instance;
    public static BackgroundMusic? instance { get => s_instance.Live(); private set => s_instance = value; }

    public AudioSource? theAudioSource;
    public AudioClip? backgroundSoundOne, backgroundSoundTwo, backgroundSoundThree, backgroundSoundFour;
    public float minVol = 0.32f, maxVol = 0.36f, minPitch = 1f, maxPitch = 1f;

    protected override void Awake()
    {
        if (!Persistent.Register(this, ref s_instance)) return;
        theAudioSource ??= GetComponent<AudioSource>();
        if (theAudioSource != null && backgroundSoundOne != null)
        {
            theAudioSource.ignoreListenerPause = true;
            FunctionsMaster.AudioSourceControls(theAudioSource, backgroundSoundOne, minVol, maxVol, minPitch, maxPitch, true);
        }
    }

    protected override void Start()
    {
        if (instance != this || theAudioSource == null) return;
        theAudioSource.ignoreListenerPause = true;
        if (LoadPlayerData.muteMusic) theAudioSource.Stop();
        else theAudioSource.Play();
    }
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
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null) gameManagerMaster.MuteOrUnmuteFX -= MuteFXorUnmuteFX;
    }

    protected override void Start()
    {
        soundMaster ??= ReferencesMaster.soundMaster;
        if (!isGameScene) AudioListener.pause = LoadPlayerData.muteFX;
        ShowIcons();
    }

    private void ShowIcons()
    {
        soundFXOn?.SetActive(!LoadPlayerData.muteFX);
        soundFXOff?.SetActive(LoadPlayerData.muteFX);
    }

    public void MuteFXorUnmuteFX()
    {
        // Muting pauses the listener before the click, so only unmuting is heard.
        var mute = !LoadPlayerData.muteFX;
        AudioListener.pause = mute;
        LoadPlayerData.muteFX = mute;
        ShowIcons();
        (soundMaster.Live() ?? ReferencesMaster.soundMaster)?.PlayOpenButtonSound();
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

    private void ShowIcons()
    {
        soundMusicOn?.SetActive(!LoadPlayerData.muteMusic);
        soundMusicOff?.SetActive(LoadPlayerData.muteMusic);
    }

    public void MuteMusicOrUnmuteMusic()
    {
        var source = backgroundMusicAudioSource.Live() ?? BackgroundMusic.instance?.theAudioSource;
        var sm = soundMaster.Live() ?? ReferencesMaster.soundMaster;
        if (LoadPlayerData.muteMusic)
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
        SavePlayerData.instance.Live()?.SaveData();
    }
}

/// <summary>Lifts the listener pause; for a control bound by hand.</summary>
public sealed class ControlAudioListener : Component
{
    public void TurnOnAudioListener() => AudioListener.pause = false;
}

