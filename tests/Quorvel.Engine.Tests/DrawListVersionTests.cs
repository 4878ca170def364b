/*
 * Tests the version number of the UI draw list by reading it, stepping the host and reading it
 * again. Build makes a small scene with an image, a label, an input field and a particle burst,
 * and runs a few frames so that the first reading is a settled one. Single changes, a running
 * tween, flying particles and a blinking caret must move the number; an idle screen must not. A
 * second class checks the log of played sounds, which has a limited length.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

/// <summary>
/// The draw list's version is what lets the window skip a frame: it must move on every change of the picture and
/// stand still while nothing changes.
/// </summary>
public class DrawListVersionTests : EngineTest
{
    private Image _box = null!;
    private Label _label = null!;
    private InputField _field = null!;
    private ParticleBurst _burst = null!;

    private void Build()
    {
        Scene("V", s =>
        {
            var c = Canvas();
            var box = new GameObject("Box", c);
            box.transform.sizeDelta = new Vector2(200, 100);
            _box = box.AddComponent<Image>();
            _label = new GameObject("Label", c).AddComponent<Label>();
            _label.text = "steady";
            var f = new GameObject("Field", c);
            f.transform.sizeDelta = new Vector2(400, 80);
            f.transform.anchoredPosition = new Vector2(0, -400);
            f.AddComponent<Image>();
            _field = f.AddComponent<InputField>();
            _field.textComponent = new GameObject("Text", f).AddComponent<Label>();
            _burst = new GameObject("Burst", c).AddComponent<ParticleBurst>();
        });
        host.LoadScene("V");
        // Frames run before a test takes its baseline, so that changes from the scene's first
        // appearance are not mistaken for those under test.
        host.Step(3);
    }

    /// <summary>
    /// Read anew from the runtime on each use, so a test must store the value before stepping to
    /// have something to compare with.
    /// </summary>
    private long version => host.runtime.ui.drawListVersion;

    [Fact]
    public void A_screen_where_nothing_changes_keeps_its_version()
    {
        Build();
        var v = version;
        host.Step(30);
        Assert.Equal(v, version);
    }

    /// <summary>
    /// Each name becomes a test case of its own and must match a case in the switch below; an
    /// unmatched name would change nothing and fail at the final check.
    /// </summary>
    public static TheoryData<string> Changes => new() { "colour", "text", "move", "tween", "hide", "fill" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_of_the_picture_moves_the_version_on(string change)
    {
        Build();
        var v = version;
        switch (change)
        {
            case "colour": _box.color = new Color(1, 0, 0); break;
            case "text": _label.text = "changed"; break;
            case "move": _box.transform.anchoredPosition = new Vector2(10, 0); break;
            // One step is enough: the tween lasts a second, but its first frame should already
            // move the box.
            case "tween": _box.transform.TweenAnchorPos(new Vector2(300, 0), 1f); break;
            case "hide": _label.gameObject.SetActive(false); break;
            case "fill": _box.type = ImageType.Filled; _box.fillAmount = 0.5f; break;
        }
        host.Step();
        Assert.NotEqual(v, version);
    }

    [Fact]
    public void A_running_tween_changes_the_picture_in_every_frame_it_runs()
    {
        Build();
        // At 60 frames a second the 20 frames below take a third of a second, so the tween of half
        // a second is still running at the last check.
        _box.transform.TweenAnchorPos(new Vector2(300, 0), 0.5f);
        for (var i = 0; i < 20; i++)
        {
            var v = version;
            host.Step();
            Assert.NotEqual(v, version);
        }
    }

    [Fact]
    public void Particles_change_the_picture_while_they_fly_and_not_after()
    {
        Build();
        _burst.Play();
        for (var i = 0; i < 10; i++)
        {
            var v = version;
            host.Step();
            Assert.NotEqual(v, version);
        }
        // Long enough for the particles to be gone, so the version read next belongs to a picture
        // at rest.
        host.StepSeconds(10);
        var still = version;
        host.Step(10);
        Assert.Equal(still, version);
    }

    [Fact]
    public void A_focused_fields_caret_blinks_the_picture()
    {
        Build();
        Assert.True(host.Click("Field"));
        // A set counts distinct versions, so frames in which the caret does not change add
        // nothing.
        var seen = new HashSet<long>();
        for (var i = 0; i < 90; i++) { host.Step(); seen.Add(version); }
        // Two blinks a second: a second and a half shows the caret come and go at least twice.
        Assert.True(seen.Count >= 3, $"{seen.Count} versions in 90 frames");
    }
}

/// <summary>
/// Covers the bound on the record of plays, which would otherwise grow with each sound of a long
/// session.
/// </summary>
public class PlayedSoundsTests : EngineTest
{
    [Fact]
    public void The_list_of_played_sounds_keeps_only_the_latest()
    {
        AudioSource src = null!;
        Scene("S", s => src = new GameObject("s").AddComponent<AudioSource>());
        host.LoadScene("S");
        src.clip = new AudioClip("pop", new float[441], 1, 44100);
        // The volume runs through 0 to 0.99 over and over, which gives a play a mark to be
        // recognised by.
        for (var i = 0; i < 5000; i++) { src.volume = i % 100 / 100f; src.Play(); }
        var played = host.runtime.audio.played;
        // A range and not an exact count: the list may hold anything from half the limit up to the
        // limit.
        Assert.InRange(played.Count, AudioSystem.PlayedKept / 2, AudioSystem.PlayedKept);
        // The last pass has i = 4999, and 4999 % 100 = 99, so the newest entry must carry volume
        // 0.99; dropping new plays instead of old ones would not pass.
        Assert.Equal(4999 % 100 / 100f, played[^1].volume);
    }
}
