/*
 * Runs the game under settings written for the test and checks when the rating prompt appears,
 * what its buttons do and which mailer the settings produce. UseSettings writes the file into the
 * running game's data folder and reloads DeploymentSettings, so a game fixture must exist first.
 * The test of the prompt's timing plays a whole run, while those of its buttons and link raise its
 * event directly. The second class sets an environment variable that the whole process shares, and
 * so belongs to the WholeProcess collection.
 */
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;

namespace Quorvel.Tests.Outreach;

/// <summary>The rating prompt through the real game scene, its store link and its close button, and the deployment settings behind both panels.</summary>
public class RatingPromptTests
{
    private const string Store = "https://quorvel.example/store";

    /// <summary>A settings file of this runtime's own (in its data folder), read afresh.</summary>
    internal static void UseSettings(string json)
    {
        var folder = Application.persistentDataPath;
        File.WriteAllText(Path.Combine(folder, DeploymentSettings.FileName), json);
        // The folder has to be set before Reload, so that the fresh read finds the file just
        // written.
        DeploymentSettings.folder = folder;
        DeploymentSettings.Reload();
    }

    /// <summary>
    /// A run has three rounds. In each the clock runs out and a second passes; the first two are
    /// then continued with their Next button, while the last is not, which leaves the results card
    /// up for the caller.
    /// </summary>
    private static void PlayWholeRun(GameHost g)
    {
        g.StartGame();
        g.RunOutTheClock(); g.host.StepSeconds(1); g.Continue("C_MM_Next");
        g.RunOutTheClock(); g.host.StepSeconds(1); g.Continue("C_HM_Next");
        g.RunOutTheClock(); g.host.StepSeconds(1);
    }

    /// <summary>
    /// The count goes up with the run, so 4 before means the fifth run and 19 the twentieth. The
    /// fifth sets hasShowRatingsPanel; the twentieth, which starts here with it set, clears it
    /// again. The neighbours 3, 5, 18 and 20 check that the runs beside these two bring no prompt.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(3, false, false)]
    [InlineData(4, true, true)]
    [InlineData(5, false, false)]
    [InlineData(18, false, false)]
    [InlineData(19, true, false)]
    [InlineData(20, false, false)]
    public void The_prompt_comes_after_the_fifth_and_the_twentieth_finished_run_only(int finishedBefore, bool shown, bool markedShown)
    {
        using var g = GameFixtures.FixtureGame();
        UseSettings($$"""{ "storeURL": "{{Store}}" }""");
        LoadPlayerData.completedGames = finishedBefore;
        LoadPlayerData.hasShowRatingsPanel = finishedBefore == 19;

        PlayWholeRun(g);

        Assert.Equal(finishedBefore + 1, LoadPlayerData.completedGames);
        Assert.Equal(shown, g.host.Get("RatePanel").activeSelf);
        Assert.Equal(markedShown, LoadPlayerData.hasShowRatingsPanel);
        // The file is checked where the prompt came, since those are the rows in which the flag
        // changes.
        if (shown) Assert.Equal(markedShown, PlayerDataOnDisk().storedHasShownRatingsPanel);
    }

    private static PlayerData PlayerDataOnDisk()
    {
        Assert.Equal(Quorvel.Player.SaveFile.LoadResult.Loaded, Quorvel.Player.SaveFile.SaveFileStore.Read(LoadPlayerData.FilePath, out var data));
        return data!;
    }

    [Fact]
    public void The_rate_button_opens_the_https_store_page_and_the_cross_closes_the_prompt()
    {
        using var g = GameFixtures.FixtureGame();
        UseSettings($$"""{ "storeURL": "{{Store}}" }""");
        g.rt.application.openUrlHandler = _ => true;
        g.StartGame();
        Quorvel.Core.ReferencesMaster.gameManagerMaster!.CallEventCheckToShowRatingsPanelDisplayBoard();
        g.host.Step();

        Assert.True(g.host.Click("R_GP_RateButton"));
        Assert.Equal(Store, Assert.Single(g.rt.application.openedUrls));
        Assert.False(g.host.Get("RatePanel").activeSelf);

        // The rate button has closed the prompt, so it is raised a second time to try the cross.
        Quorvel.Core.ReferencesMaster.gameManagerMaster!.CallEventCheckToShowRatingsPanelDisplayBoard();
        g.host.Step();
        Assert.True(g.host.Get("RatePanel").activeSelf);
        Assert.True(g.host.Click("CloseRatePanelButton"));
        Assert.False(g.host.Get("RatePanel").activeSelf);
    }

    [Fact]
    public void A_store_page_that_does_not_open_leaves_its_address_on_the_prompt()
    {
        using var g = GameFixtures.FixtureGame();
        UseSettings($$"""{ "storeURL": "{{Store}}" }""");
        g.rt.application.openUrlHandler = _ => false;
        g.StartGame();
        Quorvel.Core.ReferencesMaster.gameManagerMaster!.CallEventCheckToShowRatingsPanelDisplayBoard();
        g.host.Step();

        Assert.True(g.host.Click("R_GP_RateButton"));

        // When no page opens the prompt stays up, gives the address as text and hides the rate
        // button, so the player can still reach the store by hand.
        Assert.True(g.host.Get("RatePanel").activeSelf);
        Assert.EndsWith(Store, g.host.Get<Label>("RatingsText").text, StringComparison.Ordinal);
        Assert.False(g.host.Get("R_GP_RateButton").activeSelf);
    }

    /// <summary>
    /// A usable link is absolute, has the https scheme and names a host; the triple slash leaves
    /// the host empty. The other links read as an empty storeURL, and the prompt's event then shows
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("https://quorvel.example/store", true)]
    [InlineData("market://details?id=com.quorvel.game", false)]
    [InlineData("itms-apps://itunes.apple.com/app/id123456", false)]
    [InlineData("http://quorvel.example/store", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("quorvel.example/store", false)]
    public void Only_an_https_store_link_is_used_and_without_one_no_prompt_shows(string link, bool used)
    {
        using var g = GameFixtures.FixtureGame();
        UseSettings($$"""{ "storeURL": "{{link}}" }""");
        g.StartGame();

        Assert.Equal(used ? link : "", DeploymentSettings.storeURL);
        Quorvel.Core.ReferencesMaster.gameManagerMaster!.CallEventCheckToShowRatingsPanelDisplayBoard();
        g.host.Step();
        Assert.Equal(used, g.host.Get("RatePanel").activeSelf);
    }

    [Fact]
    public void On_the_game_screen_the_back_key_closes_the_feedback_form_over_the_results_card_and_does_not_pause()
    {
        using var g = GameFixtures.FixtureGame();
        PlatformServices.feedbackMail = new NoFeedbackMailer("");
        PlayWholeRun(g);
        Quorvel.Core.ReferencesMaster.gameManagerMaster!.CallEventDisplayFeedback();
        g.host.Step();
        Assert.True(g.host.Get("FeedbackPanel").activeSelf);

        // One press must close the form alone, without also reaching the pause panel or leaving
        // the scene.
        g.host.Back();
        g.host.Step();

        Assert.False(g.host.Get("FeedbackPanel").activeSelf);
        Assert.False(g.host.Get("PausePanel").activeSelf);
        Assert.Equal(Quorvel.Scenes.GameSceneBuilder.SceneName, g.rt.scenes.activeScene.name);
    }

    [Fact]
    public void A_partial_mail_setup_offers_the_mailbox_as_a_link_and_a_password_in_the_file_is_never_used()
    {
        using var g = GameFixtures.FixtureGame();
        UseSettings("""{ "feedbackSmtpHost": "smtp.quorvel.example", "feedbackFrom": "game@quorvel.example", "feedbackTo": "team@quorvel.example", "feedbackSmtpPassword": "in-the-file" }""");

        // Host, sender and recipient are there but no password counts, so no SMTP mailer is made;
        // the recipient is kept as the mailto address.
        var mailer = SmtpFeedbackSettings.MailerFromDeployment();

        Assert.IsType<NoFeedbackMailer>(mailer);
        Assert.Equal("team@quorvel.example", mailer.mailtoAddress);
        Assert.Contains(Log.recent, l => l.message.Contains("holds a mail password; it is ignored", StringComparison.Ordinal));
        // The warning has to name the problem without quoting the password.
        Assert.DoesNotContain(Log.recent, l => l.message.Contains("in-the-file", StringComparison.Ordinal));
    }
}

/// <summary>The mail password comes from the environment, which the whole process shares.</summary>
[Collection(WholeProcess.Name)]
public class FeedbackMailPasswordTests
{
    [Fact]
    public void With_the_password_in_the_environment_the_settings_make_an_smtp_mailer_on_the_submission_port()
    {
        using var g = GameFixtures.FixtureGame();
        RatingPromptTests.UseSettings("""{ "feedbackSmtpHost": "smtp.quorvel.example", "feedbackFrom": "game@quorvel.example", "feedbackTo": "team@quorvel.example" }""");
        Environment.SetEnvironmentVariable(DeploymentSettings.FeedbackSmtpPasswordVariable, "from-the-environment");
        try
        {
            var mailer = Assert.IsType<SmtpFeedbackMailer>(SmtpFeedbackSettings.MailerFromDeployment());
            // The file gives no port, so 587 is the default.
            Assert.Equal(("smtp.quorvel.example", 587, "game@quorvel.example", "team@quorvel.example", "from-the-environment"),
                (mailer.settings.host, mailer.settings.port, mailer.settings.from, mailer.settings.to, mailer.settings.password));
            Assert.Null(mailer.settings.certificateCheck);
            Assert.DoesNotContain("from-the-environment", mailer.settings.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // Null removes the variable, and the finally does it even when an assertion fails;
            // otherwise later tests in this process would find a password.
            Environment.SetEnvironmentVariable(DeploymentSettings.FeedbackSmtpPasswordVariable, null);
        }
    }
}
