/*
 * Drives the start-up scene to its privacy notice and checks the routes out of the read button: a
 * web page, the built-in text, or the built-in text with a failure line. The private Notice helper
 * sets up each test with a link and a simulated browser, then steps past the logo fades. From
 * there the tests act through clicks, the wheel and the back key, and read back which panels are
 * shown and which addresses the application was asked to open.
 */
using Quorvel.Engine;
using Quorvel.Outreach;
using Quorvel.Scenes;
using Quorvel.UI;

namespace Quorvel.Tests.Menu;

/// <summary>READ THE PRIVACY POLICY on the first-start notice: the page when it opens, else the copy the game carries.</summary>
public class PrivacyPolicyPanelTests
{
    /// <summary>
    /// Both fades plus a tenth of a second, so one StepSeconds call ends after the logo is gone and
    /// the notice is up.
    /// </summary>
    private static float SplashSeconds => StartUpSceneBuilder.fadeInTime + StartUpSceneBuilder.fadeOutTime + 0.1f;

    /// <summary>
    /// How the platform reacts to a link: None leaves the handler null, Opens returns true, Fails
    /// returns false and Throws raises an exception.
    /// </summary>
    public enum Browser { None, Opens, Fails, Throws }

    private static MenuHost Notice(string url, Browser browser)
    {
        var m = new MenuHost();
        m.host.runtime.application.openUrlHandler = browser switch
        {
            Browser.Opens => _ => true,
            Browser.Fails => _ => false,
            Browser.Throws => _ => throw new InvalidOperationException("no browser"),
            _ => null,
        };
        m.host.LoadScene(GameSetup.DefaultScene);
        m.host.StepSeconds(SplashSeconds);
        // The link is set only after the scene is loaded, because the LogoFade component that
        // holds it belongs to that scene, and before any click reads it.
        m.host.Get<LogoFade>("Canvas").privacyPolicyURL = url;
        Assert.True(m.Shown("PrivacyNotice"));
        return m;
    }

    [Theory]
    [InlineData("", Browser.Opens, false, false)]                              // no link set: the copy, nothing asked of the browser
    [InlineData("   ", Browser.Opens, false, false)]
    [InlineData("https://policy.test/privacy", Browser.Opens, false, true)]    // the page opened: no panel
    [InlineData("https://policy.test/privacy", Browser.Fails, true, true)]     // the page would not open: the copy and a line saying so
    [InlineData("https://policy.test/privacy", Browser.Throws, true, true)]
    [InlineData("https://policy.test/privacy", Browser.None, true, true)]      // a platform with no way to open links
    [InlineData("file:///etc/passwd", Browser.Opens, true, false)]             // not a web link: refused, never handed on
    public void Read_the_policy_shows_the_page_or_the_copy_in_the_game(string url, Browser browser, bool panelWithNote, bool browserAsked)
    {
        using var m = Notice(url, browser);
        m.Click("ReadPrivacyButton");
        // The list holds addresses that were asked for, not ones that opened: the rows with a
        // failing, throwing or missing handler expect the address in it too.
        var opened = m.host.runtime.application.openedUrls;
        if (browserAsked) Assert.Equal(url, Assert.Single(opened));
        else Assert.Empty(opened);

        // A blank link shows the panel without the note, so the panel is expected in more cases
        // than panelWithNote covers. For "   " the flag is false but the blank check is true,
        // giving panel shown and note hidden.
        var panelShown = panelWithNote || string.IsNullOrWhiteSpace(url);
        Assert.Equal(panelShown, m.Shown("PrivacyPolicyPanel"));
        if (!panelShown) return;
        Assert.Equal(panelWithNote, m.Shown("PolicyLinkFailed"));
        Assert.Equal(PrivacyPolicyPanel.LinkFailedText, m.host.Get("PolicyLinkFailed").FindChild("Text")!.GetComponent<Label>()!.text);
        var text = m.host.TextOf("PolicyText");
        // The resource is trimmed before comparing, so blank space at its ends does not count as a
        // difference.
        Assert.Equal(Resources.LoadText(PrivacyPolicyPanel.ResourceName)!.Trim(), text);
        Assert.Contains("PlayerData.dat", text);
        Assert.Contains("quorvel.log", text);

        // The panel covers the notice: its buttons cannot be reached until it is closed.
        Assert.False(m.host.Click("AcceptPrivacyButton"));
        m.Click("ClosePolicyButton");
        Assert.False(m.Shown("PrivacyPolicyPanel"));
        Assert.True(m.Shown("PrivacyNotice"));
        Assert.Equal(StartUpSceneBuilder.SceneName, m.activeScene);
    }

    [Fact]
    public void The_policy_ships_with_the_game_and_is_longer_than_its_view_so_it_scrolls()
    {
        using var m = Notice("", Browser.None);
        Assert.False(string.IsNullOrWhiteSpace(Resources.LoadText(PrivacyPolicyPanel.ResourceName)));
        m.Click("ReadPrivacyButton");
        var content = m.host.Get("PolicyText").transform;
        var view = m.host.Get("PolicyView").transform;
        Assert.True(content.rect.height > view.rect.height, "the whole text is laid out, taller than the view");
        Assert.Equal(0, content.anchoredPosition.Y);

        m.host.input.PointerMove(view.worldRect.center);
        // Sixty notches must be enough to reach the end, and the content must stop there: its
        // offset runs from 0 to exactly the content height minus the view height.
        for (var i = 0; i < 60; i++) { m.host.input.Scroll(-1); m.host.Step(); }
        Assert.Equal(content.rect.height - view.rect.height, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void The_back_key_closes_the_policy_first_and_asks_about_leaving_only_after()
    {
        using var m = Notice("", Browser.None);
        m.Click("ReadPrivacyButton");
        // One press closes only the topmost panel. The quit question must still be hidden after
        // it, and the second press brings it up.
        m.host.Back();
        Assert.False(m.Shown("PrivacyPolicyPanel"));
        Assert.False(m.Shown("QuitPanel"));
        m.host.Back();
        Assert.True(m.Shown("QuitPanel"));
    }
}
