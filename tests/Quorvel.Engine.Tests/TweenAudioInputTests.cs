/*
 * Checks tweens, key input and audio sources against a headless host. The tween tests get a
 * rectangle on a canvas from MakeRect, start a tween, step time and read the property back, with
 * activeCount showing whether tweens were dropped once done. The audio test swaps the backend for
 * one that records pauses, then for the silent one. Many checks come straight after a call with no
 * step between, since the effect must be immediate.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

public class TweenAudioInputTests : EngineTest
{
    private RectTransform MakeRect()
    {
        RectTransform rt = null!;
        Scene("T", s => rt = new GameObject("r", Canvas()).transform);
        host.LoadScene("T");
        return rt;
    }

    [Fact]
    public void Move_reaches_its_end_eases_on_the_way_and_completes_once()
    {
        var rt = MakeRect();
        rt.TweenAnchorPos(new Vector2(100, 0), 1f);
        host.StepSeconds(0.5f);
        // The default ease is ahead of linear at half time.
        Assert.InRange(rt.anchoredPosition.X, 60f, 90f);
        Assert.Equal(1, host.runtime.tweens.activeCount);
        // Brings the total to 1.1 s, just past the end. The exact comparison after it requires the
        // final value itself, not one close to it.
        host.StepSeconds(0.6f);
        Assert.Equal(new Vector2(100, 0), rt.anchoredPosition);
        Assert.Equal(0, host.runtime.tweens.activeCount);
    }

    [Fact]
    public void Zero_duration_sets_at_once_and_snapping_gives_whole_pixels()
    {
        var rt = MakeRect();
        // With zero duration the value is set inside the call, before any step.
        rt.TweenAnchorPos(new Vector2(7.6f, -3.2f), 0f);
        Assert.Equal(new Vector2(7.6f, -3.2f), rt.anchoredPosition);
        // Starts from the fractional 7.6, so even the first frame has to round. The end is rounded
        // as well: 100.7 becomes 101.
        rt.TweenAnchorPos(new Vector2(100.7f, 0), 0.5f, snapping: true);
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            Assert.Equal(MathF.Round(rt.anchoredPosition.X), rt.anchoredPosition.X);
        }
        Assert.Equal(101f, rt.anchoredPosition.X);
    }

    [Fact]
    public void Tweens_do_not_cancel_each_other()
    {
        var rt = MakeRect();
        rt.TweenAnchorPos(new Vector2(0, 500), 1f);
        host.StepSeconds(0.3f);
        // Starts 0.3 s into the first tween on the same property. It ends at about 0.5 s and the
        // first runs on to 1 s, so both are over after the next step.
        rt.TweenAnchorPos(new Vector2(0, 500), 0.2f);
        host.StepSeconds(1f);
        Assert.Equal(new Vector2(0, 500), rt.anchoredPosition);
        Assert.Equal(0, host.runtime.tweens.activeCount);
    }

    [Fact]
    public void Shake_and_punch_move_then_return_to_where_they_started()
    {
        var rt = MakeRect();
        // A resting place away from zero tells a return to the start from a reset to the origin.
        rt.anchoredPosition = new Vector2(10, 20);
        var moved = false;
        rt.TweenShakePosition(0.5f, 30, 10, 90, snapping: false, fadeOut: true);
        rt.TweenPunchRotation(new Vector3(0, 0, 25), 0.5f, 8, 1);
        // Looks at each frame, since a shake may pass through its start; it counts only when
        // position and rotation are both off in the same frame.
        for (var i = 0; i < 20; i++) { host.Step(); moved |= rt.anchoredPosition != new Vector2(10, 20) && rt.localEulerAngles.Z != 0; }
        host.StepSeconds(0.5f);
        Assert.True(moved);
        Assert.Equal(new Vector2(10, 20), rt.anchoredPosition);
        Assert.Equal(0, rt.localEulerAngles.Z);
    }

    [Fact]
    public void Fade_reaches_its_alpha_and_a_destroyed_target_drops_its_tween()
    {
        Image img = null!;
        Scene("F", s => img = new GameObject("i", Canvas()).AddComponent<Image>());
        host.LoadScene("F");
        img.TweenFade(0f, 0.25f);
        host.StepSeconds(0.3f);
        Assert.Equal(0f, img.color.a);
        img.TweenFade(1f, 1f);
        // The fade has just begun and two frames cover far less than its 1 s, so the count can
        // reach zero only because the target is gone.
        Component.Destroy(img.gameObject);
        host.Step(2);
        Assert.Equal(0, host.runtime.tweens.activeCount);
    }

    [Fact]
    public void Keys_come_in_the_order_they_went_down_and_clear_after_the_frame()
    {
        Scene("K", s => _ = new GameObject("x"));
        host.LoadScene("K");
        IReadOnlyList<KeyCode>? seen = null;
        var probe = new GameObject("p").AddComponent<Probe>();
        // The first update's keys are kept by ??=, and ToArray copies them because the list is
        // emptied after the frame.
        probe.onUpdate = () => seen ??= Input.keysDown.ToArray();
        // The keys are in no sorted order, so the result can match only if the order of pressing
        // is kept.
        host.PressKeys(KeyCode.Z, KeyCode.Space, KeyCode.A, KeyCode.Return);
        Assert.Equal(new[] { KeyCode.Z, KeyCode.Space, KeyCode.A, KeyCode.Return }, seen);
        Assert.Equal("Return", Input.KeyName(KeyCode.Return));
        Assert.Equal("A", Input.KeyName(KeyCode.A));
        Assert.Empty(host.input.keysDown);
    }

    [Fact]
    public void Listener_pause_spares_sources_that_ignore_it_and_silent_backend_never_fails()
    {

        var backend = new RecordingBackend();
        // Must be set before Play, so that the voices come from this backend. Their index follows
        // the order of the Play calls: 0 is normal, 1 is ui.
        host.runtime.audio.backend = backend;
        AudioSource normal = null!, ui = null!;
        Scene("A", s =>
        {
            normal = new GameObject("n").AddComponent<AudioSource>();
            ui = new GameObject("u").AddComponent<AudioSource>();
            ui.ignoreListenerPause = true;
        });
        host.LoadScene("A");
        // 4410 samples on one channel at 44100 Hz last 0.1 s, so the 0.2 s step further down runs
        // past the end.
        var clip = new AudioClip("c", new float[4410], 1, 44100);
        normal.clip = clip; ui.clip = clip;
        normal.Play(); ui.Play();
        AudioListener.pause = true;
        // Read without a step: the pause reaches playing voices at once.
        Assert.True(backend.voices[0].paused);
        Assert.False(backend.voices[1].paused);
        AudioListener.pause = false;
        Assert.False(backend.voices[0].paused);

        host.runtime.audio.backend = new SilentAudioBackend();
        normal.Play();
        // Even with no sound output a source counts as playing until its clip's length has passed.
        Assert.True(normal.isPlaying);
        host.StepSeconds(0.2f);
        Assert.False(normal.isPlaying);
        normal.volume = 5; Assert.Equal(1f, normal.volume);
    }

    /// <summary>
    /// Remembers only the pause state of each voice. Its voices report that they are playing at all
    /// times, so none ends before the test reads it.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<V> voices = new();
        public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop) { var v = new V(); voices.Add(v); return v; }
        public sealed class V : IAudioVoice
        {
            public bool paused;
            public bool isPlaying => true;
            public void SetVolume(float v) { }
            public void SetPitch(float p) { }
            public void SetPaused(bool p) => paused = p;
            public void Stop() { }
        }
    }
}
