/*
 * Checks that StopSound ends the clip on audioSource, leaves audioSourceValidWord playing, and
 * does not keep the stopped source from playing again.
 */
using Quorvel.Audio;

namespace Quorvel.Tests.Game;

public class StopSoundTests
{
    [Fact]
    public void Stop_sound_silences_the_main_source_only()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        var sm = SoundMaster.instance!;
        // Each call starts a different source; both must be heard playing first, or the checks
        // after the stop would prove nothing.
        sm.PlayValidWordSound();
        sm.PlayTimeOverSound();
        Assert.True(sm.audioSource!.isPlaying);
        Assert.True(sm.audioSourceValidWord!.isPlaying);

        sm.StopSound();
        Assert.False(sm.audioSource.isPlaying);
        Assert.True(sm.audioSourceValidWord.isPlaying);

        // Nothing playing: stopping again is harmless, and the source still plays what comes next.
        sm.StopSound();
        sm.PlaySelectSound();
        Assert.True(sm.audioSource.isPlaying);
        Assert.Equal("select", g.rt.audio.played[^1].clip.name);
    }
}
