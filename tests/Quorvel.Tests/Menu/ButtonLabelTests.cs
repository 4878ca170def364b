/*
 * Drives the menu and start-up scenes through a fresh MenuHost in each test, pressing objects by
 * name and then reading labels, visibility and the saved consent. One test pages through the
 * tutorial to its closing button. The other flips the advert consent switch both ways, measuring
 * each button before it is pressed.
 */
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;

namespace Quorvel.Tests.Menu;

/// <summary>Buttons and switches say what they do, and are large enough to hit.</summary>
public class ButtonLabelTests
{
    /// <summary>The 1080 x 1920 canvas is shown at 540 x 960 by default.</summary>
    private const float DefaultWindowScale = 0.5f, SmallestTarget = 48;

    [Fact]
    public void The_last_tutorial_page_closes_with_a_button_that_says_so()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        m.Click("LOAD_MAIN_MENU_TUTORIAL_PANEL");
        // Five presses lead from page 1 to TutorialPage6; settling first lets each page come to
        // rest before its button is pressed.
        for (var i = 1; i <= 5; i++) { m.Settle(); m.Click($"R_T{i}"); }
        m.Settle();
        var last = m.host.Get("TutorialPage6");
        Assert.True(last.activeInHierarchy);
        var button = last.FindChild("CLOSE_MAIN_MENU_TUTORIAL_PANEL")!;
        Assert.Equal("GOT IT", button.FindChild("Text")!.GetComponent<Label>()!.text);

        m.Click("CLOSE_MAIN_MENU_TUTORIAL_PANEL");
        m.Settle();
        Assert.False(m.Shown("TutorialPanel"));
        Assert.Equal(MainMenuSceneBuilder.SceneName, m.activeScene);
    }

    [Fact]
    public void The_privacy_switch_says_the_state_it_is_in_and_is_a_comfortable_target()
    {
        using var m = new MenuHost();
        m.host.LoadScene(GameSetup.DefaultScene);
        m.host.StepSeconds(StartUpSceneBuilder.fadeInTime + StartUpSceneBuilder.fadeOutTime + 0.1f);
        var detail = m.host.Get<Label>("Detail");
        Assert.False(LoadPlayerData.optInPerAds);
        Assert.Equal(StartUpSceneBuilder.OptedOutDetail, detail.text);

        // OptInFalse is pressed while opted out and turns consent on; OptInTrue turns it off
        // again, so the rows must stay in this order.
        foreach (var (press, optedIn, words) in new[] { ("OptInFalse", true, StartUpSceneBuilder.OptedInDetail), ("OptInTrue", false, StartUpSceneBuilder.OptedOutDetail) })
        {
            // Layout runs before worldRect is read. At half scale, 48 px on screen means at least
            // 96 canvas units.
            m.host.runtime.ui.Layout();
            var height = m.host.Get(press).transform.worldRect.height * DefaultWindowScale;
            Assert.True(height >= SmallestTarget, $"{press} is {height} px high at the default window");
            m.Click(press);
            Assert.Equal(optedIn, LoadPlayerData.optInPerAds);
            Assert.Equal(words, detail.text);
        }
    }
}
