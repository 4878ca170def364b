/*
 * Walks through the main menu by pressing its buttons and the back key, and checks which panel is
 * in view after each step. The tab tests share two parallel arrays and AssertSelected, which
 * compares all five tabs, so a tab left selected by mistake is noticed as well. Tabs and
 * sub-panels slide, so tests call Settle before they check a resting position; tutorial pages and
 * pop-up panels switch at once and are checked directly. The back key tests depend on the order in
 * which panels were opened, because one press may close only one of them.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Scenes;
using Quorvel.UI;

namespace Quorvel.Tests.Menu;

public class MenuNavigationTests
{
    /// <summary>
    /// Index i here and in TabPanels means the same tab, so both arrays must keep the same order.
    /// Index 2 is home.
    /// </summary>
    private static readonly string[] TabButtons =
        { "LOAD_MAIN_MENU_PANEL_BUTTON", "LOAD_STATS_PANEL_BUTTON", "LOAD_HOME_PANEL_BUTTON", "LOAD_LEADERBOARD_PANEL_BUTTON", "LOAD_GAME_SHOP_PANEL_BUTTON" };
    private static readonly string[] TabPanels = { "MainMenuPanel", "StatsPanel", "HomePanel", "LeaderboardPanel", "GameShopPanel" };

    private static void AssertSelected(MenuHost m, int tab)
    {
        var anim = m.host.Get<MainMenuUIAnimations>("Canvas");
        for (var i = 0; i < 5; i++)
        {
            var button = m.host.Get(TabButtons[i]);
            var panel = m.host.Get(TabPanels[i]).transform;
            var chosen = i == tab;
            Assert.Equal(chosen ? anim.activeColor : anim.inactiveColor, button.GetComponent<Image>()!.color);
            // The chosen button is stretched to 1.5 times its width, and its picture is scaled by
            // 2/3 so that the two cancel out and the picture keeps its shape.
            Assert.Equal(chosen ? new Vector3(1.5f, 1, 1) : Vector3.One, button.transform.localScale);
            Assert.Equal(chosen ? new Vector3(2f / 3f, 1, 1) : Vector3.One, button.FindChild("ImageText")!.transform.localScale);
            // Labels of unchosen tabs are inactive, so the search has to include inactive objects
            // or it would find nothing to check.
            Assert.Equal(chosen, button.GetComponentInChildren<Label>(includeInactive: true)!.gameObject.activeSelf);
            Assert.Equal(chosen, panel.gameObject.activeSelf);
            Assert.Equal(chosen ? MainMenuSceneBuilder.TabShown : MainMenuSceneBuilder.TabHidden, panel.anchoredPosition);
        }
    }

    [Fact]
    public void The_menu_opens_on_home_with_its_tab_widened_and_the_other_panels_away()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        AssertSelected(m, 2);
        // The widened tab takes one and a half shares of the bar.
        var home = m.host.Get("LOAD_HOME_PANEL_BUTTON").transform.worldRect.width;
        var stats = m.host.Get("LOAD_STATS_PANEL_BUTTON").transform.worldRect.width;
        Assert.Equal(1.5f, home / stats, 2);
    }

    /// <summary>
    /// Home is left out because it is already open at the start and would have no slide to show.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_tab_button_slides_its_panel_in_and_selects_itself_alone(int tab)
    {
        using var m = new MenuHost();
        m.OpenMenu();
        m.Click(TabButtons[tab]);
        var panel = m.host.Get(TabPanels[tab]).transform;
        // Checked straight after the press, before any time passes; after Settle the panel would
        // already be at rest.
        Assert.True(panel.anchoredPosition.X > 0, "the panel starts its slide from the right");
        m.Settle();
        AssertSelected(m, tab);
        m.Click("LOAD_HOME_PANEL_BUTTON");
        m.Settle();
        AssertSelected(m, 2);
    }

    [Fact]
    public void Settings_and_credits_slide_against_each_other_and_the_menu_tab_always_reopens_on_settings()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();
        var settings = m.host.Get("SettingsPanel").transform;
        var credits = m.host.Get("CreditsPanel").transform;
        Assert.Equal(MainMenuSceneBuilder.SubShown, settings.anchoredPosition);
        Assert.Equal(MainMenuSceneBuilder.CreditsHidden, credits.anchoredPosition);
        m.Click("LOAD_MAIN_MENU_CREDITS_PANEL");
        m.Settle();
        Assert.Equal(MainMenuSceneBuilder.SettingsHidden, settings.anchoredPosition);
        Assert.Equal(MainMenuSceneBuilder.SubShown, credits.anchoredPosition);
        // The credits belong to the menu tab, so showing them must not change the selected tab.
        AssertSelected(m, 0);
        // The menu tab is left while the credits are in view, so coming back proves that the tab
        // resets to the settings.
        m.Click("LOAD_HOME_PANEL_BUTTON");
        m.Settle();
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();
        Assert.Equal(MainMenuSceneBuilder.SubShown, settings.anchoredPosition);
        Assert.Equal(MainMenuSceneBuilder.CreditsHidden, credits.anchoredPosition);
    }

    [Fact]
    public void The_tutorial_goes_forward_and_back_one_page_at_a_time_and_closes()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        m.Click("LOAD_MAIN_MENU_TUTORIAL_PANEL");
        // Checks all six pages, so two pages shown together fail just as a missing page does.
        void OnlyPage(int n)
        {
            Assert.True(m.Shown("TutorialPanel"));
            for (var i = 1; i <= 6; i++) Assert.Equal(i == n, m.host.Get("TutorialPage" + i).activeSelf);
        }
        OnlyPage(1);
        for (var i = 1; i <= 5; i++)
        {
            m.Click("R_T" + i);
            OnlyPage(i + 1);
        }
        // Going back starts at page 6 and ends on page 1, and the close button is then pressed
        // from there.
        for (var i = 6; i >= 2; i--)
        {
            m.Click("L_T" + i);
            OnlyPage(i - 1);
        }
        m.Click("CLOSE_MAIN_MENU_TUTORIAL_PANEL");
        Assert.False(m.Shown("TutorialPanel"));
        // Closing must switch off the pages themselves and not only the panel around them.
        Assert.All(Enumerable.Range(1, 6), i => Assert.False(m.host.Get("TutorialPage" + i).activeSelf));
    }

    [Fact]
    public void The_last_tutorial_page_closes_the_tutorial_onto_the_home_screen()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        m.Click("LOAD_MAIN_MENU_TUTORIAL_PANEL");
        for (var i = 1; i <= 5; i++) m.Click("R_T" + i);
        // The close button's name is not unique to this page, so the one on page 6 is looked up
        // inside its page and clicked at its own centre.
        var letsPlay = m.host.Get("TutorialPage6").FindChild("CLOSE_MAIN_MENU_TUTORIAL_PANEL")!;
        m.host.ClickAt(letsPlay.transform.worldRect.center);
        m.Settle();
        Assert.False(m.Shown("TutorialPanel"));
        // It starts no run: the player stays in the menu, on the home tab, with PLAY in reach.
        Assert.Equal(MainMenuSceneBuilder.SceneName, m.activeScene);
        AssertSelected(m, 2);
        // The topmost control at the centre of the button must be the button itself, which proves
        // that no leftover panel covers it.
        Assert.Same(m.host.Get("PLAY_BUTTON"), m.host.runtime.ui.ControlAt(m.host.Get("PLAY_BUTTON").transform.worldRect.center)?.gameObject);
    }

    [Fact]
    public void Back_with_nothing_open_shows_and_hides_the_quit_question_and_its_buttons_answer()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        m.host.Back();
        Assert.True(m.Shown("QuitPanel"));
        // The key works as a switch: the first press opens the question, the second closes it, and
        // the third opens it again for the No button.
        m.host.Back();
        Assert.False(m.Shown("QuitPanel"));
        m.host.Back();
        m.Click("Q_NO_StayButton");
        Assert.False(m.Shown("QuitPanel"));
        // Checked before the Yes button is pressed, so the later quit request can only come from
        // that answer.
        Assert.False(m.host.runtime.application.quitRequested);
        m.host.Back();
        m.Click("Q_YE_LeaveButton");
        Assert.True(m.host.runtime.application.quitRequested);
    }

    [Fact]
    public void Back_while_the_settings_are_in_view_closes_them_like_their_close_button()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();
        m.host.Back();
        m.Settle();
        // The key leads to the home tab here, and the same press must not also open the quit
        // question.
        AssertSelected(m, 2);
        Assert.False(m.Shown("QuitPanel"));

        // The settings' own cross does the same.
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();
        // The cross has the same name as the home tab button, so it is searched for inside the
        // settings panel.
        var cross = m.host.Get("SettingsPanel").FindChild("LOAD_HOME_PANEL_BUTTON")!;
        m.host.ClickAt(cross.transform.worldRect.center);
        m.Settle();
        AssertSelected(m, 2);

        // Out of view (the credits are shown) the key goes on to the quit question.
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();
        m.Click("LOAD_MAIN_MENU_CREDITS_PANEL");
        m.Settle();
        m.host.Back();
        Assert.True(m.Shown("QuitPanel"));
    }

    [Fact]
    public void Back_closes_the_topmost_panel_first()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        m.Click("LOAD_MAIN_MENU_TUTORIAL_PANEL");
        m.host.Back();
        Assert.False(m.Shown("TutorialPanel"));
        Assert.False(m.Shown("QuitPanel"));

        // The user-name panel over the settings: one press closes only the panel.
        m.Click("LOAD_MAIN_MENU_PANEL_BUTTON");
        m.Settle();
        // Brings the rectangles up to date, because the click below is aimed at a computed centre.
        m.host.runtime.ui.Layout();
        m.host.ClickAt(m.host.Get("SettingsCard").FindChild("____LOAD_SET_USERNAME")!.transform.worldRect.center);
        Assert.True(m.Shown("UsernamePanel"));
        m.host.Back();
        Assert.False(m.Shown("UsernamePanel"));
        // The settings are still open, which shows that the press was used up by the panel above
        // them.
        Assert.True(m.Shown("SettingsPanel"));

        m.Click("LOAD_MAIN_MENU_FEEDBACK_PANEL");
        Assert.True(m.Shown("FeedbackPanel"));
        m.host.Back();
        Assert.False(m.Shown("FeedbackPanel"));
        Assert.True(m.Shown("SettingsPanel"));

        m.Click("LOAD_LEADERBOARD_PANEL_BUTTON");
        m.Settle();
        m.Click("SHOW_FBFS_HIGH_SCORE_LEADERBOARD");
        Assert.True(m.Shown("LeaderboardHSPanel"));
        // The board panel lies over the leaderboard tab, so the press closes the board and must
        // not reach the quit question.
        m.host.Back();
        Assert.False(m.Shown("LeaderboardHSPanel"));
        Assert.False(m.Shown("QuitPanel"));
    }

    [Fact]
    public void Play_loads_the_game_behind_the_loading_screen()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        m.Click("PLAY_BUTTON");
        Assert.True(m.Shown("LoadingScreen"));
        // Only the start of the text is compared, so anything that follows it does not matter.
        Assert.StartsWith("Loading...", m.host.TextOf("ProgressText"));
        // Loading runs on over later frames, so the test steps until the game scene is active and
        // gives up after 2 seconds.
        Assert.True(m.host.StepUntil(() => m.activeScene == GameSceneBuilder.SceneName, 2));
    }
}
