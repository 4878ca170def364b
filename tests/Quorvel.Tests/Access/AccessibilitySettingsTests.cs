/*
 * Changes accessibility settings through the card or directly, then checks them in the running
 * game and in the settings file. Each test has a temporary folder of its own, which is handed to
 * the hosts or to AccessibilitySettings.Load, so a second host on the same folder plays the part
 * of a restart. Some tests write the file by hand first, to see how damaged or odd content is
 * read. OpenCard is the shared way to the card and serves the effect tests too.
 */
using System.Text;
using Quorvel.Audio;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Scenes;
using Quorvel.Tests.Game;
using Quorvel.Tests.Menu;
using Quorvel.UI;

namespace Quorvel.Tests.Access;

/// <summary>The accessibility card's choices, made through the card, met again in the next process on the same data folder.</summary>
public sealed class AccessibilitySettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases and parallel
    /// classes out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-access-" + Guid.NewGuid().ToString("N"));

    public AccessibilitySettingsTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Cleaning up is best effort: a file still held or a refused delete leaves the folder behind
    /// and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string FilePath => AccessibilitySettings.PathIn(_dir);

    /// <summary>
    /// Leaves the card open on the settings tab. Settle comes before the row is clicked because a
    /// panel still sliding in takes no clicks on what it carries.
    /// </summary>
    internal static void OpenCard(MenuHost m)
    {
        m.OpenMenu();
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();
        m.Click("AccessibilityRow");
        m.host.Step();
        Assert.True(m.Shown("AccessibilityDialog"));
    }

    /// <summary>
    /// Takes the row's bare name: "TimerPalette" reads the text on "TimerPaletteSwitch".
    /// </summary>
    private static string SwitchText(MenuHost m, string row) => m.host.Get(row + "Switch").FindChild("Text")!.GetComponent<Label>()!.text;

    [Fact]
    public void Every_setting_chosen_on_the_card_is_kept_across_a_restart_and_put_into_effect_from_the_first_scene()
    {
        // The block disposes the first host before the second opens the same folder, so the values
        // below can only have come from disk.
        using (var first = new MenuHost(_dir))
        {
            OpenCard(first);
            first.Click("TimerPaletteSwitch");
            first.Click("ReducedMotionSwitch");
            first.Click("HighContrastKeyboardSwitch");
            first.Click("TextSizeLarger");
            first.host.Get<Slider>("MusicSlider").value = 0.4f;
            first.host.Get<Slider>("EffectsSlider").value = 0f;
            first.host.Step();
            Assert.Equal("ON", SwitchText(first, "TimerPalette"));
            Assert.Equal("40 %", first.host.Get<Label>("MusicSliderPercent").text);
        }

        using var m = new MenuHost(_dir);
        m.OpenMenu();
        var s = AccessibilitySettings.current;
        // The sliders run from 0 to 1 but the settings hold whole percentages, so 0.4 comes back
        // as 40.
        Assert.Equal((true, true, true, 2, 40, 0), (s.colourBlindTimer, s.reducedMotion, s.highContrastKeyboard, s.textSize, s.musicVolume, s.effectsVolume));
        Assert.True(m.host.rt().tweens.reducedMotion);
        Assert.Equal(TextSize.Scales[2], m.host.rt().textScale);
        // The unscaled music volume is taken to lie between 0.32 and 0.36. At 40 percent that
        // gives 0.128 to 0.144, with 0.001 for rounding.
        Assert.InRange(BackgroundMusic.instance!.theAudioSource!.volume, 0.4f * 0.32f - 0.001f, 0.4f * 0.36f + 0.001f);

        // The card shows what was saved, and one press turns a switch back.
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();
        m.Click("AccessibilityRow");
        m.host.Step();
        Assert.Equal(("ON", "ON", "ON"), (SwitchText(m, "TimerPalette"), SwitchText(m, "ReducedMotion"), SwitchText(m, "HighContrastKeyboard")));
        // The chosen size is told by its button colour: Ink for the chosen one, InkButton for
        // another.
        Assert.Equal(Theme.Ink, m.host.Get<Image>("TextSizeLarger").color);
        Assert.Equal(Theme.InkButton, m.host.Get<Image>("TextSizeStandard").color);
        Assert.Equal(0.4f, m.host.Get<Slider>("MusicSlider").value, 3);
        m.Click("ReducedMotionSwitch");
        Assert.Equal("OFF", SwitchText(m, "ReducedMotion"));
        Assert.False(m.host.rt().tweens.reducedMotion);
        // Load reads the folder afresh, which shows that the press was written at once and not
        // only held in memory.
        Assert.False(AccessibilitySettings.Load(_dir).reducedMotion);
    }

    [Fact]
    public void The_close_button_and_the_back_key_close_the_card()
    {
        using var m = new MenuHost(_dir);
        OpenCard(m);
        m.Click("AccessibilityClose");
        Assert.False(m.Shown("AccessibilityPanel"));
        // Opened a second time because the button has already closed it, and the back key needs a
        // card to close.
        m.Click("AccessibilityRow");
        m.host.Step();
        m.host.Back();
        m.host.Step();
        Assert.False(m.Shown("AccessibilityPanel"));
        // The key closes the card only: the settings tab under it stays in view.
        m.Settle();
        Assert.True(m.host.Click("AccessibilityRow"), "the settings tab went away with the card");
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_defaults_used_until_a_choice_writes_a_new_one()
    {
        var junk = new byte[] { 0x7B, 0x22, 0xFF, 0x00, 0x13 };
        File.WriteAllBytes(FilePath, junk);
        using var g = new GameHost(dataDir: _dir);
        var s = AccessibilitySettings.current;
        Assert.Equal((false, 0, false, 100, 100, false), (s.colourBlindTimer, s.textSize, s.reducedMotion, s.musicVolume, s.effectsVolume, s.highContrastKeyboard));
        // Exactly one file set aside must exist, holding the same bytes, so nothing the player had
        // is lost.
        Assert.Equal(junk, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, AccessibilitySettings.FileName + SmallFile.AsideMarker + "*"))));
        // Falling back to the defaults writes nothing; the file appears again only with the change
        // below.
        Assert.False(File.Exists(FilePath));
        s.Change(x => x.textSize = 1);
        Assert.Equal(1, AccessibilitySettings.Load(_dir).textSize);
    }

    /// <summary>Three text sizes, standard (0) to larger (2): a size read from the file outside them is the nearer end.</summary>
    [Theory]
    [InlineData("-1000000000000", 0)]
    [InlineData("-1", 0)]
    [InlineData("-0.4", 0)]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("2", 2)]
    [InlineData("2.4", 2)]
    [InlineData("2.6", 2)]
    [InlineData("3", 2)]
    [InlineData("1000000000000", 2)]
    public void A_text_size_read_outside_the_three_steps_is_the_nearer_end(string written, int expected)
    {
        // The number is written unquoted, so it is read as JSON. 1000000000000 does not fit an int
        // and must still end at 2, not wrap round; 2.4 and 2.6 both give 2, and -0.4 gives 0.
        File.WriteAllText(FilePath, $"{{\"textSize\": {written}}}", Encoding.UTF8);
        Assert.Equal(expected, AccessibilitySettings.Load(_dir).textSize);
    }

    /// <summary>A size set outside the three steps is kept, shown and written as the nearer end.</summary>
    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(int.MaxValue, 2)]
    public void A_text_size_set_outside_the_three_steps_is_the_nearer_end(int set, int expected)
    {
        using var g = new GameHost(dataDir: _dir);
        var s = AccessibilitySettings.current;
        s.Change(x => x.textSize = set);
        // Checked in three places: the value held, the scale the runtime draws with, and the file
        // read back.
        Assert.Equal(expected, s.textSize);
        Assert.Equal(TextSize.Scales[expected], g.rt.textScale);
        Assert.Equal(expected, AccessibilitySettings.Load(_dir).textSize);
    }

    /// <summary>
    /// Row one is clamped: 9 to 2, -5 to 0, 250 to 100. In row two the values of the wrong type
    /// keep their defaults while 55.4 beside them is still used, as 55. Row three ignores an
    /// unknown name, and in row four a root that is not an object gives the defaults throughout.
    /// </summary>
    [Theory]
    [InlineData("{\"textSize\": 9, \"musicVolume\": -5, \"effectsVolume\": 250}", 2, 0, 100, false)]
    [InlineData("{\"textSize\": \"big\", \"musicVolume\": 55.4, \"reducedMotion\": \"yes\"}", 0, 55, 100, false)]
    [InlineData("{\"reducedMotion\": true, \"unknown\": [1, 2]}", 0, 100, 100, true)]
    [InlineData("[1, 2, 3]", 0, 100, 100, false)]
    public void Odd_values_are_brought_into_range_or_left_at_their_defaults(string json, int textSize, int music, int effects, bool reduced)
    {
        File.WriteAllText(FilePath, json, Encoding.UTF8);
        var s = AccessibilitySettings.Load(_dir);
        Assert.Equal((textSize, music, effects, reduced), (s.textSize, s.musicVolume, s.effectsVolume, s.reducedMotion));
    }
}
