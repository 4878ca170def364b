/*
 * Checks which control holds the key focus on the start-up scene once something has been pressed.
 * Each test creates its own MenuHost, loads the default scene and steps past both fades before it
 * touches the privacy buttons.
 */
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Tests.Menu;

namespace Quorvel.Tests.Keys;

/// <summary>Where the ring goes on the real screens after a key press: it stays with what was pressed.</summary>
public class FocusFollowsTests
{
    [Fact]
    public void On_the_privacy_notice_Enter_turns_the_switch_on_and_Tab_then_Enter_accepts_without_turning_it_back()
    {
        using var m = new MenuHost();
        m.host.LoadScene(GameSetup.DefaultScene);
        m.host.StepSeconds(StartUpSceneBuilder.fadeInTime + StartUpSceneBuilder.fadeOutTime + 0.1f);
        Assert.False(LoadPlayerData.optInPerAds);

        // The press swaps OptInFalse for OptInTrue, so the ring has to land on a control with
        // another name. Were it lost here, the Tab below would start from elsewhere.
        m.host.KeyPress("OptInFalse");
        Assert.True(LoadPlayerData.optInPerAds);
        Assert.Equal("OptInTrue", m.host.Focused());

        m.host.PressKeys(KeyCode.Tab);
        Assert.Equal("AcceptPrivacyButton", m.host.Focused());
        m.host.PressKeys(KeyCode.Return);
        Assert.Equal(MainMenuSceneBuilder.SceneName, m.activeScene);
        // Read from the save as well, to show that the Enter on the accept button did not flip the
        // switch back.
        Assert.True(m.Saved().storedOptInPerAds);
    }

    [Fact]
    public void Closing_the_privacy_policy_puts_the_ring_back_on_the_button_that_opened_it()
    {
        using var m = new MenuHost();
        m.host.LoadScene(GameSetup.DefaultScene);
        m.host.StepSeconds(StartUpSceneBuilder.fadeInTime + StartUpSceneBuilder.fadeOutTime + 0.1f);
        m.host.KeyPress("ReadPrivacyButton");
        m.host.StepSeconds(0.5f);
        Assert.True(m.Shown("PrivacyPolicyPanel"));

        m.host.KeyPress("ClosePolicyButton");
        m.host.Step();
        Assert.False(m.Shown("PrivacyPolicyPanel"));
        Assert.Equal("ReadPrivacyButton", m.host.Focused());
        // One more Tab shows that the restored ring has a real place in the order, with
        // LeavePrivacyButton next.
        m.host.PressKeys(KeyCode.Tab);
        Assert.Equal("LeavePrivacyButton", m.host.Focused());
    }
}
