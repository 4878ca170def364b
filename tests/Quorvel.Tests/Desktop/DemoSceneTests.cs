/*
 * Drives the demo scene without a window: the constructor registers and loads it, so each test
 * begins with a freshly loaded scene. The tests click, type and drag through HeadlessHost and use
 * StepSeconds to let animations run. Results are read from label texts, component state and the
 * log of played sounds.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Scenes;

namespace Quorvel.Tests.Desktop;

/// <summary>The demo scene played through the headless host, as the window would play it.</summary>
public sealed class DemoSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public DemoSceneTests()
    {
        // Registration has to come first, because LoadScene finds the scene by its name.
        DemoScene.Register(_host.runtime.scenes);
        _host.LoadScene(DemoScene.Name);
    }

    public void Dispose() => _host.Dispose();

    private DemoController Controller => _host.Get<DemoController>("Canvas");

    [Fact]
    public void Burst_counts_clicks_and_throws_particles_from_the_button()
    {
        Assert.True(_host.Click("BurstButton"));
        Assert.Equal("Clicked once", _host.TextOf("ClickCount"));
        var burst = _host.Get<ParticleBurst>("Burst");
        Assert.True(burst.isPlaying);
        var button = _host.Get("BurstButton").transform.worldRect;
        Assert.InRange(burst.transform.position.X, button.xMin, button.xMax);

        Assert.True(_host.Click("BurstButton"));
        Assert.Equal("Clicks: 2", _host.TextOf("ClickCount"));
        // Each click pops, a step higher, as loud as the volume slider says.
        var pops = _host.runtime.audio.played.Where(p => p.clip.name == "pop").ToList();
        Assert.Equal(2, pops.Count);
        Assert.True(pops[1].pitch > pops[0].pitch);
        // The last argument is a number of decimal places, not a tolerance: the volumes must agree
        // when rounded to three.
        Assert.Equal(DemoScene.SliderStart, pops[0].volume, 3);
        _host.StepSeconds(1.5f);
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void The_panel_slides_in_and_out_and_a_second_click_mid_way_turns_it_back()
    {
        var panel = _host.Get("SlidingPanel").transform;
        Assert.Equal(DemoScene.PanelHiddenX, panel.anchoredPosition.X);
        Assert.True(_host.Get("ClosePanel").transform.worldRect.xMin > Canvas.ReferenceWidth, "The parked panel shows on screen.");

        Assert.True(_host.Click("SlideButton"));
        // The extra tenth of a second carries the slide past its end. The exact comparison with
        // zero then demands that the panel stops on its target and does not overshoot.
        _host.StepSeconds(DemoScene.PanelSlideSeconds + 0.1f);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);

        // The panel now covers the middle of the screen, so its close button is what the pointer finds.
        Assert.True(_host.Click("ClosePanel"));
        // Three frames leave the panel part of the way out, so the next click reverses a slide
        // that is still running.
        _host.Step(3);
        Assert.True(_host.Click("SlideButton")); // turned back before it got out
        _host.StepSeconds(DemoScene.PanelSlideSeconds + 0.1f);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
        Assert.True(Controller.panelShown);

        // While it shows, the rest of the screen is dimmed and does not take clicks: a click there closes the panel.
        Assert.False(_host.Click("BurstButton"));
        // The covered button reported false for the click and its counter did not move.
        Assert.Equal("Clicks: 0", _host.TextOf("ClickCount"));
        _host.ClickAt(new Vector2(540, 1850));
        _host.StepSeconds(DemoScene.PanelSlideSeconds + 0.1f);
        Assert.Equal(DemoScene.PanelHiddenX, panel.anchoredPosition.X);
        Assert.False(_host.Get("PanelDimmer").activeSelf);
        // With the dimmer inactive, the same button that refused the click above takes it again.
        Assert.True(_host.Click("BurstButton"));
    }

    [Fact]
    public void The_bar_and_the_ring_move_with_game_time()
    {
        var bar = _host.Get<Image>("BarFill");
        var ring = _host.Get<Image>("RingFill");
        // After a quarter of the cycle the bar is about half full, and it is still rising in the
        // second quarter. A fill of 0.5 must read "Loading 50%". The ring runs the opposite way.
        _host.StepSeconds(DemoScene.BarCycleSeconds / 4);
        var (bar1, ring1) = (bar.fillAmount, ring.fillAmount);
        Assert.InRange(bar1, 0.4f, 0.6f);
        Assert.Equal($"Loading {MathF.Round(bar1 * 100)}%", _host.TextOf("BarLabel"));
        _host.StepSeconds(DemoScene.BarCycleSeconds / 4);
        Assert.True(bar.fillAmount > bar1);
        Assert.True(ring.fillAmount < ring1);
    }

    [Fact]
    public void Typing_into_the_field_fills_it_and_counts_the_letters()
    {
        // The click gives the field its focus, which the typed text needs in order to arrive
        // there.
        Assert.True(_host.Click("WordInput"));
        Assert.True(_host.Get<InputField>("WordInput").isFocused);
        _host.TypeText("orbit");
        Assert.Equal("orbit", _host.Get<InputField>("WordInput").text);
        Assert.Equal("5 letters", _host.TextOf("InputEcho"));
        Assert.False(_host.Get("Placeholder").activeSelf);
        _host.PressKeys(KeyCode.Backspace);
        Assert.Equal("4 letters", _host.TextOf("InputEcho"));
    }

    [Fact]
    public void Dragging_the_slider_sets_the_volume_label()
    {
        var r = _host.Get("VolumeSlider").transform.worldRect;
        // The drag ends 50 units beyond the slider's right edge, so the value must be clamped to
        // exactly 1.
        _host.Drag(new Vector2(r.xMin + r.width * 0.4f, r.center.Y), new Vector2(r.xMax + 50, r.center.Y));
        Assert.Equal(1f, _host.Get<Slider>("VolumeSlider").value);
        Assert.Equal("Volume 100%", _host.TextOf("VolumeLabel"));
    }
}
