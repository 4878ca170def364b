/*
 * Creates the game's sound player and its music object when no instance of them exists yet, and
 * gives them their clips from SoundSynth. The two are checked separately, so a scene may find one
 * present and build only the other. The tags come from the caller and must be the ones its
 * registry searches for.
 */
using Quorvel.Audio;
using Quorvel.Engine;

namespace Quorvel.Scenes;

/// <summary>The persistent sound player and music, made by whichever scene comes first.</summary>
public static class SceneAudio
{
    public static void EnsureSoundAndMusic(string soundTag, string musicTag)
    {
        if (SoundMaster.instance == null) BuildSoundMaster(soundTag);
        if (BackgroundMusic.instance == null)
        {
            var go = new GameObject("BackgroundMusic") { tag = musicTag };
            go.AddComponent<AudioSource>();
            var music = go.AddComponent<BackgroundMusic>();
            music.backgroundSoundOne = SoundSynth.Get("music");
        }
    }

    private static void BuildSoundMaster(string tag)
    {
        var go = new GameObject("SoundMaster") { tag = tag };
        go.AddComponent<AudioSource>();
        var sm = go.AddComponent<SoundMaster>();
        // The effect sources below sit on child objects, so this lookup can only find the source
        // added two lines earlier.
        sm.audioSource = go.GetComponent<AudioSource>();
        // Word results and the end of a mode have their own sources, which lets them sound over
        // whatever the main source is playing.
        sm.audioSourceValidWord = new GameObject("ValidWordSource", go).AddComponent<AudioSource>();
        sm.audioSourceInvalidWord = new GameObject("InvalidWordSource", go).AddComponent<AudioSource>();
        sm.audioSourceModeComplete = new GameObject("ModeCompleteSource", go).AddComponent<AudioSource>();
        sm.keyboardInput = SoundSynth.Get("keyClick");
        sm.validWord = SoundSynth.Get("validWord");
        sm.invalidWord = SoundSynth.Get("invalidWord");
        sm.modeComplete = SoundSynth.Get("modeComplete");
        sm.timeOver = SoundSynth.Get("timeOver");
        sm.openButton = SoundSynth.Get("open");
        sm.closeButton = SoundSynth.Get("close");
        sm.select = SoundSynth.Get("select");
        sm.startGame = SoundSynth.Get("startGame");
        // Several events share a clip by name: changing "startGame", "buy", "select",
        // "invalidWord" or "modeComplete" in SoundSynth changes each field that asks for it.
        sm.selectLevel = SoundSynth.Get("startGame");
        sm.buyBooster = SoundSynth.Get("buy");
        sm.buyGems = SoundSynth.Get("buy");
        sm.buyChar = SoundSynth.Get("buy");
        sm.notEnoughSound = SoundSynth.Get("notEnough");
        sm.lastWord = SoundSynth.Get("lastWord");
        sm.selectBooster = SoundSynth.Get("boosterSelect");
        sm.freezeTime = SoundSynth.Get("freeze");
        sm.giveHint = SoundSynth.Get("hint");
        sm.selectChar = SoundSynth.Get("select");
        sm.playerDeath = SoundSynth.Get("invalidWord");
        sm.victorySound = SoundSynth.Get("modeComplete");
    }
}
