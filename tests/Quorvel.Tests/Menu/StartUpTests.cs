/*
 * Follows the start-up scene from the logo's fade to the privacy notice and on to the menu. Each
 * test loads the default scene and steps past SplashSeconds, after which a player who has not yet
 * accepted sees the notice and can accept, read the policy or leave. Acceptance is kept in the
 * save file, so the test of a later start runs two hosts in turn on one folder.
 */
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.UI;

namespace Quorvel.Tests.Menu;

public class StartUpTests
{
    /// <summary>
    /// Both fades and 0.1 s to spare, read from the builder so that the wait follows its timings.
    /// </summary>
    private static float SplashSeconds => StartUpSceneBuilder.fadeInTime + StartUpSceneBuilder.fadeOutTime + 0.1f;

    [Fact]
    public void First_start_fades_the_logo_then_waits_on_the_notice_and_accepting_saves_and_opens_the_menu()
    {
        using var m = new MenuHost();
        m.host.LoadScene(GameSetup.DefaultScene);
        Assert.Equal(StartUpSceneBuilder.SceneName, m.activeScene);
        var logo = m.host.Get<Label>("Logo");
        Assert.False(m.Shown("PrivacyNotice"));
        // Stops just short of the full fade in, where the logo is nearly opaque and has not begun
        // to fade out.
        m.host.StepSeconds(StartUpSceneBuilder.fadeInTime * 0.95f);
        Assert.True(logo.color.a > 0.8f, "the logo has faded in");
        m.host.StepSeconds(SplashSeconds);
        Assert.True(logo.color.a < 0.05f, "the logo has faded out");
        Assert.True(m.Shown("PrivacyNotice"));
        // The notice does not time out: without an answer the scene stays and nothing is saved as
        // accepted.
        m.host.StepSeconds(3);
        Assert.Equal(StartUpSceneBuilder.SceneName, m.activeScene);
        Assert.False(m.Saved().storedPrivacyPolicyAccepted);

        // The switch is off at first: the player is asked, and pressing it agrees.
        Assert.False(LoadPlayerData.optInPerAds);
        Assert.True(m.Shown("OptInFalse"));
        Assert.False(m.Shown("OptInTrue"));
        m.Click("OptInFalse");
        Assert.True(LoadPlayerData.optInPerAds);
        Assert.True(m.Shown("OptInTrue"));

        m.Click("AcceptPrivacyButton");
        Assert.Equal(MainMenuSceneBuilder.SceneName, m.activeScene);
        var saved = m.Saved();
        Assert.True(saved.storedPrivacyPolicyAccepted);
        Assert.True(saved.storedOptInPerAds);
    }

    [Fact]
    public void A_later_start_goes_from_the_splash_straight_to_the_menu()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host before the second one opens the same folder.
            using (var first = new MenuHost(dir))
            {
                first.host.LoadScene(GameSetup.DefaultScene);
                first.host.StepSeconds(SplashSeconds);
                first.Click("AcceptPrivacyButton");
            }
            using var later = new MenuHost(dir);
            later.host.LoadScene(GameSetup.DefaultScene);
            Assert.True(LoadPlayerData.privacyPolicyAccepted);
            var noticeSeen = false;
            Assert.True(later.host.StepUntil(() =>
            {
                // Runs at each poll and remembers any sighting, because once the menu is open it
                // is too late to look for the notice. The scene is tested first, so Shown is asked
                // only during start-up.
                noticeSeen |= later.activeScene == StartUpSceneBuilder.SceneName && later.Shown("PrivacyNotice");
                return later.activeScene == MainMenuSceneBuilder.SceneName;
            }, SplashSeconds + 1));
            Assert.False(noticeSeen);
        }
        finally
        {
            // The later host is already disposed here, as its scope is the try block. A folder
            // that still cannot be deleted does not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_notice_links_to_the_configured_policy_and_its_leave_button_quits()
    {
        using var m = new MenuHost();
        m.host.runtime.application.openUrlHandler = _ => true;
        m.host.LoadScene(GameSetup.DefaultScene);
        m.host.StepSeconds(SplashSeconds);
        // Set after the scene has loaded, since the component comes with it, and before the press
        // that uses it.
        m.host.Get<LogoFade>("Canvas").privacyPolicyURL = "https://policy.test/privacy";
        m.Click("ReadPrivacyButton");
        Assert.Equal(m.host.Get<LogoFade>("Canvas").privacyPolicyURL, Assert.Single(m.host.runtime.application.openedUrls));
        Assert.StartsWith("https://", m.host.runtime.application.openedUrls[0]);
        Assert.False(m.host.runtime.application.quitRequested);
        m.Click("LeavePrivacyButton");
        Assert.True(m.host.runtime.application.quitRequested);
    }

    [Fact]
    public void The_back_key_on_the_notice_asks_before_leaving()
    {
        using var m = new MenuHost();
        m.host.LoadScene(GameSetup.DefaultScene);
        m.host.StepSeconds(SplashSeconds);
        m.host.Back();
        Assert.True(m.Shown("QuitPanel"));
        m.Click("StayButton");
        Assert.False(m.Shown("QuitPanel"));
        // The first press opens the question and the second closes it, so a third is needed before
        // LeaveButton can be pressed.
        m.host.Back();
        m.host.Back();
        Assert.False(m.Shown("QuitPanel"));
        m.host.Back();
        m.Click("LeaveButton");
        Assert.True(m.host.runtime.application.quitRequested);
    }
}
