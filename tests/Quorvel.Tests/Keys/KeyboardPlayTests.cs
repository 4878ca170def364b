/*
 * Runs the real scenes headlessly and uses them through key presses, then checks focus, shown
 * panels and typed text. Tests of a run use a GameHost and wait until its controller is active
 * before typing; menu tests start from an opened and settled MenuHost. Panels and scenes change
 * over stepped time, so a press that starts a move is followed by stepping or settling before the
 * next check. Focus has two regimes: in menus and on cards a ring marks the target, while in a
 * running mode letters go to the entry and no control is focused.
 */
using Quorvel.Engine;
using Quorvel.Scenes;
using Quorvel.Tests.Game;
using Quorvel.Tests.Menu;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Tests.Keys;

/// <summary>The game played and its menus used through the real scenes with keys alone: no click anywhere.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// The expected Tab order of the home screen, compared whole with the host's targets. Adding,
    /// removing or moving a control there means changing this list, and its first and last names
    /// also serve the wrap-around checks.
    /// </summary>
    private static readonly string[] HomeOrder =
    {
        "PLAY_BUTTON", "LOAD_MAIN_MENU_TUTORIAL_PANEL", "DailyChallengeButton", "A_AC_AchievementsButton", "A_LB_LeaderboardsButton",
        "LOAD_MAIN_MENU_PANEL_BUTTON", "LOAD_STATS_PANEL_BUTTON", "LOAD_HOME_PANEL_BUTTON", "LOAD_LEADERBOARD_PANEL_BUTTON", "LOAD_GAME_SHOP_PANEL_BUTTON",
    };

    /// <summary>
    /// Settling after the menu opens lets its movement finish, so tests start from controls at
    /// rest.
    /// </summary>
    private static MenuHost Menu()
    {
        var m = new MenuHost();
        m.OpenMenu();
        m.Settle();
        return m;
    }

    /// <summary>
    /// Presses one key per letter by parsing the upper-cased letter as a KeyCode name, so "c"
    /// becomes KeyCode.C. Pass letters alone: Enum.Parse would read a digit as a numeric value, and
    /// it throws on a character that names no key.
    /// </summary>
    private static void Type(HeadlessHost h, string letters)
    {
        foreach (var c in letters.ToUpperInvariant()) h.PressKeys(Enum.Parse<KeyCode>(c.ToString()));
    }

    private static DefinitionCard Card(GameHost g) => g.host.Get<DefinitionCard>("Canvas");

    /// <summary>
    /// A word counts as on the board when an active object carries a DefinitionTap for it; objects
    /// switched off in the hierarchy are passed over.
    /// </summary>
    private static bool OnBoard(GameHost g, string word) =>
        g.rt.scenes.activeScene.AllObjects().Any(o => o.activeInHierarchy && o.GetComponent<DefinitionTap>() is { } t && t.word == word);

    [Fact]
    public void A_whole_run_from_the_menu_to_the_results_and_back_is_played_with_keys_alone()
    {
        using var g = GameFixtures.FixtureGame();
        g.host.LoadScene(MainMenuSceneBuilder.SceneName);
        g.host.StepSeconds(MainMenuSceneBuilder.tabMoveDuration + 0.1f);
        g.host.KeyPress("PLAY_BUTTON");
        // A scene change takes an unknown number of steps, so the test steps until the name
        // changes and fails with the message if the limit is reached.
        Assert.True(g.host.StepUntil(() => g.rt.scenes.activeScene.name == GameSceneBuilder.SceneName, 5), "PLAY did not start a run");
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.5f);
        Assert.True(g.host.StepUntil(() => g.controller.isActive, 10), "the first mode did not start");

        // While a mode runs the keys type: letters, Enter submits, and Tab is still the last-word key, with no ring.
        var start = g.entry;
        // The entry may already hold the word's first letters, so just the rest is typed: with "a"
        // there, the keys are b, c, d, a. This needs the entry to be a beginning of "abcda".
        Type(g.host, "abcda"[start.Length..]);
        g.host.PressKeys(KeyCode.Return);
        Assert.True(OnBoard(g, "abcda"), "the typed word was not taken");
        // A further letter goes in first, so the check below shows Tab replacing the whole entry
        // with the last word and not adding to it.
        Type(g.host, "e");
        g.host.PressKeys(KeyCode.Tab);
        g.host.Step();
        Assert.Equal("abcda", g.entry);
        Assert.Null(g.host.Focused());

        // Each round ends the running mode and presses the button on its completion card; the
        // third leads to the final results. The steps after the press let the panels finish moving
        // before the next clock is run out.
        foreach (var next in new[] { "C_MM_Next", "C_HM_Next", "C_FM_Results" })
        {
            g.RunOutTheClock();
            g.host.KeyPress(next);
            g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.1f);
        }
        Assert.True(g.host.Get("FinalModeCompletePanel").activeInHierarchy);

        // A missed word on the results card opens its definition; Escape closes that card and leaves the results up.
        g.host.KeyPress("MissedWord1");
        Assert.NotNull(Card(g).showing);
        g.host.Back();
        Assert.Null(Card(g).showing);
        Assert.True(g.host.Get("FinalModeCompletePanel").activeInHierarchy);

        g.host.KeyPress("C_ME_Final");
        Assert.True(g.host.StepUntil(() => g.rt.scenes.activeScene.name == MainMenuSceneBuilder.SceneName, 10), "the results card did not lead back to the menu");
    }

    [Fact]
    public void The_pause_card_takes_the_ring_and_Escape_closes_it_back_to_typing()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        Assert.True(g.host.StepUntil(() => g.controller.isActive, 10));
        // Back does two jobs here: with a mode running it opens the pause card, and with the card
        // up it closes it.
        g.host.Back();
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.1f);
        Assert.True(g.host.Get("PausePanel").activeInHierarchy);
        // Only the pause card's own buttons are in reach: the keys under it are skipped.
        var targets = g.host.TargetNames();
        Assert.NotEmpty(targets);
        Assert.DoesNotContain("Q", targets);
        Assert.DoesNotContain("RET_Return", targets);
        // Tab must move within the list read above, so the focus cannot fall through to a letter
        // key under the card.
        g.host.PressKeys(KeyCode.Tab);
        Assert.Contains(g.host.Focused(), targets);

        g.host.Back();
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.1f);
        Assert.False(g.host.Get("PausePanel").activeInHierarchy);
        // The entry may not be empty after the pause, so the typed letter is checked as an
        // addition to what was there.
        var before = g.entry;
        Type(g.host, "c");
        Assert.Equal(before + "c", g.entry);
        Assert.Null(g.host.Focused());
    }

    [Fact]
    public void Tab_walks_the_home_screen_in_drawing_order_and_Shift_Tab_walks_it_back()
    {
        using var m = Menu();
        Assert.Equal(HomeOrder, m.host.TargetNames());
        var walked = new List<string?>();
        // One press more than there are controls: ten names take eleven presses, and the last must
        // come round to the first name again.
        for (var i = 0; i < HomeOrder.Length + 1; i++) { m.host.PressKeys(KeyCode.Tab); walked.Add(m.host.Focused()); }
        Assert.Equal(HomeOrder.Append(HomeOrder[0]), walked);

        // Shift has to be held down across the Tab press. The ring stands on the first control
        // after the walk, so going back one wraps to the last.
        m.host.input.KeyDown(KeyCode.LeftShift);
        m.host.PressKeys(KeyCode.Tab);
        m.host.input.KeyUp(KeyCode.LeftShift);
        Assert.Equal(HomeOrder[^1], m.host.Focused());
    }

    /// <summary>
    /// The rows cover all four directions. Down from PLAY_BUTTON and up from the tutorial button
    /// are a pair, so that move is checked both ways.
    /// </summary>
    [Theory]
    [InlineData("PLAY_BUTTON", KeyCode.DownArrow, "LOAD_MAIN_MENU_TUTORIAL_PANEL")]
    [InlineData("LOAD_HOME_PANEL_BUTTON", KeyCode.RightArrow, "LOAD_LEADERBOARD_PANEL_BUTTON")]
    [InlineData("LOAD_HOME_PANEL_BUTTON", KeyCode.LeftArrow, "LOAD_STATS_PANEL_BUTTON")]
    [InlineData("LOAD_MAIN_MENU_TUTORIAL_PANEL", KeyCode.UpArrow, "PLAY_BUTTON")]
    public void An_arrow_moves_the_ring_to_the_nearest_control_that_way(string from, KeyCode arrow, string to)
    {
        using var m = Menu();
        m.host.TabTo(from);
        m.host.PressKeys(arrow);
        Assert.Equal(to, m.host.Focused());
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_control_and_a_click_hides_it_until_the_next_key()
    {
        using var m = Menu();
        // Counts the images in one ring colour that were drawn for the currently focused control,
        // matched by object name. With no current control the name is null, and just images
        // without a source can match.
        static int RingPieces(MenuHost m, Color c) => m.host.runtime.ui.drawList.Count(d => d.kind == DrawKind.Image && d.color == c && d.source?.name == m.host.runtime.ui.keyFocus.current?.gameObject.name);
        Assert.Equal(0, RingPieces(m, KeyFocus.RingColor));
        m.host.TabTo("LOAD_STATS_PANEL_BUTTON");
        // The ring is built from four images in each of its two colours.
        Assert.Equal(4, RingPieces(m, KeyFocus.RingColor));
        Assert.Equal(4, RingPieces(m, KeyFocus.RingEdge));
        // The ring lies outside the control, so it covers none of its label.
        var ring = m.host.runtime.ui.drawList.Where(d => d.color == KeyFocus.RingColor && d.source?.name == "LOAD_STATS_PANEL_BUTTON").ToList();
        var own = m.host.Get("LOAD_STATS_PANEL_BUTTON").transform.rect;
        // Touching is allowed: an intersection counts as overlap when both its width and its
        // height are above zero.
        Assert.All(ring, d => Assert.False(own.Intersect(d.rect) is { width: > 0, height: > 0 }, "a ring piece overlaps the control"));

        m.host.ClickAt(m.host.Get("LOAD_HOME_PANEL_BUTTON").transform.worldRect.center);
        m.host.Step();
        Assert.Null(m.host.Focused());
        // Counted without regard to the source, since RingPieces would look just at the current
        // control and miss a ring left on another one.
        Assert.Equal(0, m.host.runtime.ui.drawList.Count(d => d.color == KeyFocus.RingColor));

        // The next key carries on from where the ring was.
        m.host.PressKeys(KeyCode.Tab);
        // LOAD_HOME_PANEL_BUTTON directly follows LOAD_STATS_PANEL_BUTTON in HomeOrder, so one Tab
        // from the old ring lands here.
        Assert.Equal("LOAD_HOME_PANEL_BUTTON", m.host.Focused());
    }

    [Fact]
    public void Every_menu_tab_and_its_panels_are_used_with_keys_alone()
    {
        using var m = Menu();
        // The home tab comes last because the tutorial button pressed after the loop is on the
        // home panel.
        foreach (var (tab, panel) in new[] { ("LOAD_MAIN_MENU_PANEL_BUTTON", "MainMenuPanel"), ("LOAD_STATS_PANEL_BUTTON", "StatsPanel"), ("LOAD_LEADERBOARD_PANEL_BUTTON", "LeaderboardPanel"), ("LOAD_GAME_SHOP_PANEL_BUTTON", "GameShopPanel"), ("LOAD_HOME_PANEL_BUTTON", "HomePanel") })
        {
            m.host.KeyPress(tab);
            m.Settle();
            Assert.True(m.Shown(panel), $"{tab} did not show {panel}");
        }

        // The tutorial: NEXT through its pages by keys, and Escape closes it.
        m.host.KeyPress("LOAD_MAIN_MENU_TUTORIAL_PANEL");
        m.Settle();
        // Pages 1 to 5 are left through their own button, R_T1 to R_T5. Page 6 is checked after
        // the loop and left with Escape.
        for (var page = 1; page <= 5; page++)
        {
            Assert.True(m.Shown("TutorialPage" + page));
            m.host.KeyPress("R_T" + page);
            m.Settle();
        }
        Assert.True(m.Shown("TutorialPage6"));
        m.host.Back();
        m.Settle();
        Assert.True(m.Shown("HomePanel"));
        // Closing must also take the tutorial's buttons out of the Tab order, or the ring could
        // land on a hidden control.
        Assert.DoesNotContain("R_T1", m.host.TargetNames());

        // Settings: a switch flips with Space as with Enter.
        m.host.KeyPress("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();
        // The starting value is remembered and not assumed: Space must change it and Enter must
        // bring it back.
        var fx = AudioListener.pause;
        m.host.TabTo("CMFX_EffectsButton");
        m.host.PressKeys(KeyCode.Space);
        Assert.NotEqual(fx, AudioListener.pause);
        m.host.PressKeys(KeyCode.Return);
        Assert.Equal(fx, AudioListener.pause);

        // The name panel: Enter gives the field the keyboard, letters type into it, Tab leaves it, Escape closes the panel.
        m.host.KeyPress("____LOAD_SET_USERNAME");
        m.Settle();
        m.host.KeyPress("UsernameField");
        var field = m.host.Get<InputField>("UsernameField");
        // The field must hold the keyboard before any text is sent, and it gives it up again on
        // Tab below.
        Assert.True(field.isFocused);
        m.host.TypeText("kai");
        Assert.Equal("kai", field.text);
        m.host.PressKeys(KeyCode.Tab);
        Assert.False(field.isFocused);
        Assert.Equal("UsernameSubmitButton", m.host.Focused());
        // The field has already lost the keyboard to the Tab, so this Back closes the panel and
        // shows the main menu panel beneath it.
        m.host.Back();
        m.Settle();
        Assert.DoesNotContain("UsernameField", m.host.TargetNames());
        Assert.True(m.Shown("MainMenuPanel"));
    }

    [Fact]
    public void The_arrows_move_along_a_shop_strip_and_scroll_it_so_the_focused_design_can_be_pressed()
    {
        using var m = Menu();
        m.host.KeyPress("LOAD_GAME_SHOP_PANEL_BUTTON");
        m.Settle();
        m.host.TabTo("PURCHASE_DESIGN_BACKGROUND_PLAIN_BLUE");
        foreach (var next in new[] { "PURCHASE_DESIGN_BACKGROUND_PLAIN_RED", "PURCHASE_DESIGN_BACKGROUND_PLAIN_GOLD", "PURCHASE_DESIGN_BACKGROUND_PLAIN_PURPLE", "PURCHASE_DESIGN_BACKGROUND_PLAIN_BLACK", "PURCHASE_DESIGN_BACKGROUND_PLAIN_GREEN" })
        {
            m.host.PressKeys(KeyCode.RightArrow);
            Assert.Equal(next, m.host.Focused());
            var item = m.Item(next);
            // Focus alone is not enough: the hit test at the item's centre must return the item
            // itself, which fails if the strip did not scroll it into reach or something covers
            // it.
            Assert.Same(item, m.host.runtime.ui.ControlAt(item.transform.worldRect.center)?.gameObject);
        }
        // A step back from the last design shows that the strip can be walked in both directions.
        m.host.PressKeys(KeyCode.LeftArrow);
        Assert.Equal("PURCHASE_DESIGN_BACKGROUND_PLAIN_BLACK", m.host.Focused());
    }
}
