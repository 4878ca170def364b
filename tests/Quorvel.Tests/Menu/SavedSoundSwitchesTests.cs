using Quorvel.Audio;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;

namespace Quorvel.Tests.Menu;

/// <summary>The sound switches saved in one app process, met again in the next one on the same data folder.</summary>
public sealed class SavedSoundSwitchesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static bool MusicPlaying => BackgroundMusic.instance!.theAudioSource!.isPlaying;

    /// <summary>What the player hears and what the switch of the given name shows, checked together.</summary>
    private static void AssertHeardAndShown(MenuHost m, string fxSwitch, string musicSwitch, bool fxOff, bool musicOff)
    {
        Assert.Equal(fxOff, AudioListener.pause);
        Assert.Equal(musicOff, !MusicPlaying);
        Assert.Equal(fxOff, m.host.Get(fxSwitch).FindChild("Off")!.activeSelf);
        Assert.Equal(!fxOff, m.host.Get(fxSwitch).FindChild("On")!.activeSelf);
        Assert.Equal(musicOff, m.host.Get(musicSwitch).FindChild("Off")!.activeSelf);
        Assert.Equal(!musicOff, m.host.Get(musicSwitch).FindChild("On")!.activeSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Saved_switches_hold_in_the_next_process_from_its_first_scene_and_one_press_turns_them_back(bool fxOff, bool musicOff)
    {
        // First process: switch off in the menu tab's settings, then quit.
        using (var first = new MenuHost(_dir))
        {
            first.OpenMenu();
            first.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
            first.Settle();
            if (fxOff) first.Click("CMFX_EffectsButton");
            if (musicOff) first.Click("CMMU_MusicButton");
            Assert.Equal((fxOff, musicOff), (first.Saved().storedMuteFX, first.Saved().storedMuteMusic));
        }

        // Second process: the menu opens on home, with the settings tab never opened.
        using var m = new MenuHost(_dir);
        m.OpenMenu();
        Assert.False(m.Shown("SettingsCard"));
        Assert.Equal(fxOff, AudioListener.pause);
        Assert.Equal(musicOff, !MusicPlaying);

        m.Click("PLAY_BUTTON");
        Assert.True(m.host.StepUntil(() => m.activeScene == GameSceneBuilder.SceneName, 5));
        m.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.5f);
        Assert.Equal(fxOff, AudioListener.pause);
        Assert.Equal(musicOff, !MusicPlaying);

        // The pause card shows what is heard, and one press of a switch that is off turns it on.
        m.Click("C_PA");
        AssertHeardAndShown(m, "CMFX_Effects", "CMMU_Music", fxOff, musicOff);
        if (fxOff) m.Click("CMFX_Effects");
        if (musicOff) m.Click("CMMU_Music");
        AssertHeardAndShown(m, "CMFX_Effects", "CMMU_Music", false, false);
        Assert.Equal((false, false), (m.Saved().storedMuteFX, m.Saved().storedMuteMusic));
        if (fxOff) Assert.Contains(m.game.rt.audio.played, p => p.clip.name == "open");
    }

    [Fact]
    public void The_menu_switches_show_what_is_heard_when_their_tab_opens()
    {
        using (var first = new MenuHost(_dir))
        {
            first.OpenMenu();
            first.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
            first.Settle();
            first.Click("CMFX_EffectsButton");
        }
        using var m = new MenuHost(_dir);
        m.OpenMenu();
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();
        AssertHeardAndShown(m, "CMFX_EffectsButton", "CMMU_MusicButton", fxOff: true, musicOff: false);
        m.Click("CMFX_EffectsButton");
        AssertHeardAndShown(m, "CMFX_EffectsButton", "CMMU_MusicButton", fxOff: false, musicOff: false);
        Assert.False(m.Saved().storedMuteFX);
    }
}
