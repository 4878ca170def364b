/*
 * Starts a game or the menu with an accessibility setting changed and compares what the engine
 * then reports: running tween kinds, played sounds, colours and label sizes. Playing builds the
 * fixture game, changes the settings and only then starts the round, so the round is set up under
 * them; the menu tests work through a MenuHost instead. The settings are reached through the
 * static AccessibilitySettings.current, and the host is built before they are touched. For text
 * size, RoundAt plays the same short round at a given size and returns the result of Labels, keyed
 * by Path so that two rounds can be matched label by label.
 */
using System.Numerics;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Tests.Look;
using Quorvel.Tests.Menu;
using Quorvel.Words;
using Quorvel.UI;

namespace Quorvel.Tests.Access;

/// <summary>Each accessibility setting changes what it says, seen through the real scenes.</summary>
public class AccessibilityEffectTests
{
    /// <summary>
    /// The change must come between building the game and starting it, or the opening of the round
    /// would run under the old settings. The caller owns the returned game and disposes it.
    /// </summary>
    private static GameHost Playing(Action<AccessibilitySettings> settings)
    {
        var g = GameFixtures.FixtureGame();
        AccessibilitySettings.current.Change(settings);
        g.StartGame();
        g.host.StepSeconds(1);
        return g;
    }

    // ---- reduced motion ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_word_shakes_the_entry_card_or_with_reduced_motion_fades_it_where_it_is(bool reduced)
    {
        using var g = Playing(s => s.reducedMotion = reduced);
        var card = g.host.Get("Entry").transform;
        // Read before the word goes in, because the shake moves the card away from here and has to
        // bring it back.
        var home = card.anchoredPosition;
        g.Submit("abzz");
        g.host.Step();
        var kinds = g.rt.tweens.runningKinds;
        // The two expectations swap with the setting, so a card that both shook and faded would
        // fail in either case.
        Assert.Equal(!reduced, kinds.Contains(TweenKind.Shake));
        Assert.Equal(reduced, kinds.Contains(TweenKind.Fade));
        // A single frame could catch a shaking card at its home position, so ten are sampled and
        // one displacement is enough; with reduced motion none of the ten may show any.
        var moved = false;
        for (var i = 0; i < 10; i++) { g.host.Step(); moved |= card.anchoredPosition != home; }
        Assert.Equal(!reduced, moved);
        g.host.StepSeconds(1);
        Assert.Equal(home, card.anchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_mode_card_slides_in_or_with_reduced_motion_fades_in_at_its_place(bool reduced)
    {
        using var g = Playing(s => s.reducedMotion = reduced);
        // runningKinds tells only of the moment it is read, so the set gathers the kinds over 300
        // steps and catches a tween that starts late or ends early.
        var seen = new HashSet<TweenKind>();
        // No word is submitted, so the mode has to end by itself within the limit given to
        // StepUntil.
        Assert.True(g.host.StepUntil(() => !g.controller.isActive, 400), "the mode did not end");
        for (var i = 0; i < 300; i++) { g.host.Step(); seen.UnionWith(g.rt.tweens.runningKinds); }
        Assert.Equal(!reduced, seen.Contains(TweenKind.Move));
        Assert.Equal(reduced, seen.Contains(TweenKind.Fade));
        Assert.True(g.host.Get("C_MM_Next").activeInHierarchy);
        Assert.True(g.host.Click("C_MM_Next"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_menu_tab_slides_in_or_with_reduced_motion_fades_in_and_lies_in_place_within_a_short_fade(bool reduced)
    {
        using var m = new MenuHost();
        AccessibilitySettings.current.Change(s => s.reducedMotion = reduced);
        m.OpenMenu();
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.host.Step();
        // Read one step after the click, while the tab is still arriving.
        var kinds = m.host.rt().tweens.runningKinds;
        Assert.Equal(!reduced, kinds.Contains(TweenKind.Move));
        if (reduced)
        {
            Assert.Contains(TweenKind.Fade, kinds);
            // The extra 0.05 s is slack past the end of the fade. A count of zero then rules out a
            // slower fade as well as a slide left running.
            m.host.StepSeconds(Engine.TweenRunner.ReducedMotionFade + 0.05f);
            Assert.Equal(0, m.host.rt().tweens.activeCount);
        }
        m.Settle();
        Assert.True(m.host.Click("CMMU_MusicButton"));
    }

    // ---- volume ----

    [Theory]
    [InlineData(100)]
    [InlineData(50)]
    [InlineData(0)]
    public void The_effects_slider_scales_every_effect_and_at_zero_they_are_silent(int volume)
    {
        using var g = Playing(s => s.effectsVolume = volume);
        var a = SoundMaster.instance!.audioControls;
        g.Submit("abzz");
        // The newest entry in the list is the sound of the word just refused.
        var played = g.rt.audio.played[^1];
        Assert.Equal("invalidWord", played.clip.name);
        // The effect's loudness falls between a minimum and a maximum, so both ends are scaled: at
        // 50 the gain is 0.5 and the range is halved. The 0.001 allows for float rounding.
        var gain = volume / 100f;
        Assert.InRange(played.volume, a.minInalidWord * gain - 0.001f, a.maxInalidWord * gain + 0.001f);
        // The range above would still let 0.001 through at zero, so silence is checked exactly.
        if (volume == 0) Assert.Equal(0, played.volume);
    }

    [Fact]
    public void The_music_slider_sets_the_music_loudness_and_at_zero_the_music_is_silent_while_its_switch_stays_on()
    {
        using var m = new MenuHost();
        AccessibilitySettingsTests.OpenCard(m);
        var music = BackgroundMusic.instance!.theAudioSource!;
        var full = music.volume;
        m.host.Get<Slider>("MusicSlider").value = 0.5f;
        Assert.Equal(full * 0.5f, music.volume, 3);
        m.host.Get<Slider>("MusicSlider").value = 0f;
        Assert.Equal(0, music.volume);
        // Silence has to come from the volume alone: the source keeps playing and the saved mute
        // switch stays off.
        Assert.True(music.isPlaying);
        Assert.False(LoadPlayerData.muteMusic);
        m.host.Get<Slider>("MusicSlider").value = 1f;
        Assert.Equal(full, music.volume, 3);
    }

    // ---- high-contrast keyboard ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_high_contrast_keyboard_draws_black_keys_with_white_letters_at_seven_to_one_or_more(bool on)
    {
        using var g = Playing(s => s.highContrastKeyboard = on);
        var keys = g.rt.scenes.activeScene.AllObjects().Select(o => o.GetComponent<InputKeyboard>()).Where(k => k != null).ToList();
        // Without this, a scene with no keys would pass the loop below unchecked.
        Assert.NotEmpty(keys);
        foreach (var k in keys)
        {
            var key = k!.GetComponent<Image>()!.color;
            var label = k.gameObject.FindChild("Text")!.GetComponent<Label>()!.color;
            // Keys whose names start with RET follow another rule: white when high contrast is on,
            // and not compared with the keyboard theme when it is off.
            var isReturn = k.gameObject.name.StartsWith("RET", StringComparison.Ordinal);
            if (on)
            {
                Assert.Equal(isReturn ? Color.white : Color.black, key);
                Assert.True(Wcag.Ratio(key, label) >= 7, $"{k.gameObject.name}: {Wcag.Ratio(key, label):F1}");
            }
            else if (!isReturn) Assert.Equal(Theme.Keyboards[0].color, key);
        }
    }

    // ---- text size ----

    private static Dictionary<string, (bool overflows, float size)> Labels(GameHost g)
    {
        var result = new Dictionary<string, (bool, float)>();
        foreach (var o in g.rt.scenes.activeScene.AllObjects())
        {
            if (!o.activeInHierarchy || o.GetComponent<Label>() is not { } l || l.text.Length == 0) continue;
            var r = l.transform.rect;
            // Width counts only for a label that does not wrap, while height counts for both
            // kinds. One unit of slack is given: in a box 200 wide, 200.5 fits and 202 overflows.
            var over = (!l.enableWordWrapping && l.preferredWidth > r.width + 1) || l.preferredHeight > r.height + 1;
            result[Path(o)] = (over, l.fontSizeInUse);
        }
        return result;
    }

    /// <summary>
    /// Climbs to the root and joins the names with slashes, as in "Canvas/Entry/Text". Siblings of
    /// the same name share a path, and Labels then keeps the later one.
    /// </summary>
    private static string Path(GameObject o) => o.parent == null ? o.name : Path(o.parent) + "/" + o.name;

    private static Dictionary<string, (bool overflows, float size)> RoundAt(int textSize)
    {
        using var g = Playing(s => s.textSize = textSize);
        g.Submit("abcda");
        g.host.Step(3);
        return Labels(g);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Larger_text_draws_the_round_larger_and_no_label_overflows_a_box_it_fitted_at_the_standard_size(int textSize)
    {
        var standard = RoundAt(0);
        var larger = RoundAt(textSize);
        // A label is reported only if it fitted at the standard size; one that already overflowed
        // there, or is missing from that round, is passed over.
        var overflowing = larger.Where(kv => kv.Value.overflows && standard.TryGetValue(kv.Key, out var s) && !s.overflows).Select(kv => kv.Key).ToList();
        Assert.True(overflowing.Count == 0, "overflowing at the larger size: " + string.Join(", ", overflowing));
        var grown = larger.Count(kv => standard.TryGetValue(kv.Key, out var s) && kv.Value.size > s.size);
        // Some labels may stay as they are, but at least half must grow (whole-number division, so
        // 20 of 41 is enough), and the next check lets none that is in both rounds shrink.
        Assert.True(grown >= standard.Count / 2, $"{grown} of {standard.Count} labels grew");
        Assert.All(larger, kv => Assert.True(!standard.TryGetValue(kv.Key, out var s) || kv.Value.size >= s.size, kv.Key));
    }
}
