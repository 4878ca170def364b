/*
 * Runs the cloud start-up, the retries after an outage and the remote settings inside a hosted
 * game. Game builds a host over a folder, with either a SwitchableCloud that counts calls and can
 * be made unavailable, or an embedded store in the game's own data folder. A test loads a scene,
 * steps the host until the start-up or settings task is done, and then reads the static state of
 * LoadPlayerData, Firebase_Config and the outbox. Time moves only as the host is stepped, so
 * pauses of minutes are checked without waiting for them.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;

namespace Quorvel.Tests.Online;

/// <summary>The cloud start-up and the remote settings, in the real scenes.</summary>
public class CloudStartUpTests
{
    /// <summary>
    /// Without a cloud of its own the game opens the store in its data folder. Two games on the
    /// same folder therefore share one store, and settings written there beforehand are found by
    /// the game.
    /// </summary>
    private static GameHost Game(string dir, ICloudService? cloud = null) =>
        new(7, dir, rt =>
        {
            rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(GameFixtures.FixtureWords));
            rt.State<GameProcess>().platform.cloud = cloud ?? EmbeddedCloudStore.InFolder(Quorvel.Engine.Application.persistentDataPath);
        });

    private static string NewDir() => Path.Combine(Path.GetTempPath(), "quorvel-startup-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Call this after a scene is loaded: the start-up goes on as the host steps. If it does not
    /// finish within the host's limit, the assertion fails instead of hanging.
    /// </summary>
    private static void StartedUp(GameHost g) => Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted));

    /// <summary>The player id in the save file on disk.</summary>
    internal static string? SavedUserId()
    {
        // Reads the file and not LoadPlayerData, so a test can tell an id that was saved from one
        // that is only in memory.
        using var file = File.OpenRead(LoadPlayerData.FilePath);
        return Quorvel.Player.SaveFile.PlayerDataReader.Read(file).storedUserId;
    }

    [Theory]
    [InlineData("StartUp")]
    [InlineData("MainMenu")]
    [InlineData("GameScene")]
    public void The_cloud_starts_once_per_process_whichever_scene_comes_first(string scene)
    {
        var cloud = new SwitchableCloud(EmbeddedCloudStore.InFolder(NewDir()));
        using var g = Game(NewDir(), cloud);
        g.host.LoadScene(scene);
        StartedUp(g);
        // Two more scenes after the start-up is done. Had either started the cloud again, the
        // counts below would be 2 or more.
        g.host.LoadScene("MainMenu");
        g.host.LoadScene("GameScene");
        g.host.Step(5);
        Assert.Equal((1, 1), (cloud.checks, cloud.signIns));
        Assert.True(Firebase_Config.firebaseCanBeUsed);
        Assert.NotEqual("", LoadPlayerData.userId);
    }

    [Fact]
    public void Sign_in_keeps_the_players_id_from_one_start_to_the_next()
    {
        var dir = NewDir();
        string first;
        using (var g = Game(dir))
        {
            g.host.LoadScene("MainMenu");
            StartedUp(g);
            first = LoadPlayerData.userId!;
        }
        File.Delete(Path.Combine(dir, LoadPlayerData.FileName));      // even a new save file gets the store's id back
        using (var g = Game(dir))
        {
            g.host.LoadScene("MainMenu");
            StartedUp(g);
            Assert.Equal(first, LoadPlayerData.userId);
        }
    }

    [Fact]
    public void A_non_empty_id_is_never_replaced_and_a_cloud_that_answers_with_another_starts_the_records_over()
    {
        // The first half uses a cloud with no answer set: the player's id stays and the saved flag
        // remains true.
        var cloud = new SwitchableCloud(EmbeddedCloudStore.InFolder(NewDir()));
        using (var g = Game(NewDir(), cloud))
        {
            g.host.LoadScene("StartUp");
            // Set after the scene has loaded but before the start-up is stepped to its end, so
            // that sign-in meets an id that is already there.
            LoadPlayerData.userId = "player-1";
            LoadPlayerData.hasSavedToFirebaseFirestore = true;
            StartedUp(g);
            Assert.Equal("player-1", LoadPlayerData.userId);
            Assert.True(LoadPlayerData.hasSavedToFirebaseFirestore);
        }
        // The second half makes the cloud answer with a different id. The player keeps "player-1"
        // in memory and on disk, the signed-in user is "player-2", and the saved flag falls back
        // to false because the records were not saved under that user.
        var other = new SwitchableCloud(EmbeddedCloudStore.InFolder(NewDir())) { signInAnswer = "player-2" };
        using (var g = Game(NewDir(), other))
        {
            g.host.LoadScene("StartUp");
            LoadPlayerData.userId = "player-1";
            LoadPlayerData.hasSavedToFirebaseFirestore = true;
            StartedUp(g);
            Assert.Equal("player-1", LoadPlayerData.userId);
            Assert.Equal("player-1", SavedUserId());
            Assert.Equal("player-2", Firebase_Config.user?.userId);
            Assert.False(LoadPlayerData.hasSavedToFirebaseFirestore);
        }
    }

    [Fact]
    public void An_unavailable_cloud_leaves_the_game_playable_and_every_cloud_step_inert()
    {
        var cloud = new SwitchableCloud(EmbeddedCloudStore.InFolder(NewDir())) { unavailable = true };
        using var g = Game(NewDir(), cloud);
        g.host.LoadScene("MainMenu");
        StartedUp(g);
        Assert.False(Firebase_Config.firebaseCanBeUsed);
        var next = 0;
        // The run still counts locally, and its result waits in the outbox. The three zeros show
        // that the cloud was neither written to nor read.
        RunHistoryTests.PlayRun(g, 1, ref next);
        Assert.Equal((0, 0, 0), (cloud.userRecordWrites, cloud.resultWrites, cloud.latestReads));
        Assert.Equal(1, LoadPlayerData.completedGames);
        Assert.Single(Firebase_DatabaseService.waitingResults);
    }

    [Fact]
    public async Task A_cloud_that_was_away_is_asked_again_with_growing_pauses_and_what_waits_goes_as_it_answers()
    {
        var cloud = new SwitchableCloud(EmbeddedCloudStore.InFolder(NewDir())) { unavailable = true };
        using var g = Game(NewDir(), cloud);
        g.host.LoadScene("MainMenu");
        StartedUp(g);
        Assert.True(CloudPresence.offline);

        // Half-second steps of the game's clock: when was the cloud asked again?
        var signIns = cloud.signIns;
        var asked = new List<double>();
        var start = Time.unscaledTimeAsDouble;
        // The four pauses add up to about 195 s, so the limit of 400 s matters only if the game
        // stops asking; the loop then ends and the count of pauses fails.
        while (asked.Count < 4 && Time.unscaledTimeAsDouble - start < 400)
        {
            var before = cloud.checks;
            g.host.StepSeconds(0.5f);
            if (cloud.checks > before) asked.Add(Time.unscaledTimeAsDouble - start);
        }
        // Turns moments into pauses by subtracting the one before, with 0 in front for the first.
        // Moments of 30, 75, 135 and 195 give 30, 45, 60 and 60.
        var pauses = asked.Zip(asked.Prepend(0)).Select(p => p.First - p.Second).ToArray();
        Assert.Equal(4, pauses.Length);
        // Each within the half-second step (and the frame the plan is made in) of 30 s, then 45 s, then at most 60 s.
        Assert.All(pauses.Zip(new[] { 30.0, 45, 60, 60 }), p => Assert.InRange(p.First, p.Second, p.Second + 1));
        // A cloud that does not open is not signed in to.
        Assert.Equal(signIns, cloud.signIns);

        // A run of two words played while the cloud is away leaves one result and one statistics
        // row waiting.
        var next = 0;
        RunHistoryTests.PlayRun(g, 2, ref next);
        Assert.Single(Firebase_DatabaseService.waitingResults);
        Assert.Single(Firebase_DatabaseService.waitingStatistics);

        // The test only flips the switch. The game's own next ask has to notice the cloud and send
        // what waits, which empties the outbox and sets the saved flag.
        cloud.unavailable = false;
        Assert.True(g.host.StepUntilDone(() => Firebase_DatabaseService.Outbox.count == 0 && LoadPlayerData.hasSavedToFirebaseFirestore, 60), "what waited was not sent");
        Assert.False(CloudPresence.offline);
        var user = LoadPlayerData.userId!;
        Assert.Equal(2, Assert.Single(await cloud.ReadLatestRunsAsync(user, 7)).totalWordsEntered);
        Assert.Equal(1, (await cloud.ReadStatisticsAsync(user)).runs);

        // Nothing owed: the cloud is not asked again.
        var checks = cloud.checks;
        // 200 s is more than three of the longest pauses, so a retry plan still running would show
        // up as another check.
        g.host.StepSeconds(200);
        Assert.Equal(checks, cloud.checks);
    }

    // ---- remote settings ----

    private static (float round, string native, float text, string video, float restarts) Values() =>
        (LoadPlayerData.timePerRound, LoadPlayerData.nativeAdIDAndroid ?? "", LoadPlayerData.enumForHomeScreenText, LoadPlayerData.videoAdIDAndroid ?? "", LoadPlayerData.numberRestartsToShowAd);

    /// <summary>
    /// Writes the settings into the folder before the game exists, so its first fetch already finds
    /// them. Blocking on the task is possible here because no host is running yet.
    /// </summary>
    private static GameHost WithSettings(params (string key, string value)[] settings)
    {
        var dir = NewDir();
        var store = EmbeddedCloudStore.InFolder(dir);
        foreach (var (k, v) in settings) store.PutSettingAsync(k, v).GetAwaiter().GetResult();
        return Game(dir);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: a round lasts 10 to 300, the restarts are a whole
    /// number from 1 to 20, and the home screen text is whole, with 4 accepted and 5 and -1
    /// refused. An ad id may not be empty, blank or hold a line break.
    /// </summary>
    [Theory]
    [InlineData("TIME_PER_ROUND", "45", true)]
    [InlineData("TIME_PER_ROUND", "10", true)]
    [InlineData("TIME_PER_ROUND", "300", true)]
    [InlineData("TIME_PER_ROUND", "0", false)]
    [InlineData("TIME_PER_ROUND", "9.5", false)]
    [InlineData("TIME_PER_ROUND", "301", false)]
    [InlineData("TIME_PER_ROUND", "NaN", false)]
    [InlineData("TIME_PER_ROUND", "Infinity", false)]
    [InlineData("TIME_PER_ROUND", "soon", false)]
    [InlineData("NUMBER_OF_RESTARTS_TO_SHOW_AD", "1", true)]
    [InlineData("NUMBER_OF_RESTARTS_TO_SHOW_AD", "20", true)]
    [InlineData("NUMBER_OF_RESTARTS_TO_SHOW_AD", "0", false)]
    [InlineData("NUMBER_OF_RESTARTS_TO_SHOW_AD", "2.5", false)]
    [InlineData("NUMBER_OF_RESTARTS_TO_SHOW_AD", "21", false)]
    [InlineData("HOME_SCREEN_TEXT_OPTION", "4", true)]
    [InlineData("HOME_SCREEN_TEXT_OPTION", "5", false)]
    [InlineData("HOME_SCREEN_TEXT_OPTION", "-1", false)]
    [InlineData("HOME_SCREEN_TEXT_OPTION", "1.5", false)]
    [InlineData("VIDEO_AD_ID_ANDROID", "ca-app-pub-1/2", true)]
    [InlineData("VIDEO_AD_ID_ANDROID", "", false)]
    [InlineData("VIDEO_AD_ID_ANDROID", "   ", false)]
    [InlineData("VIDEO_AD_ID_ANDROID", "bad\nid", false)]
    [InlineData("NATIVE_AD_ID_ANDROID", "ca-app-pub-3/4", true)]
    [InlineData("NATIVE_AD_ID_ANDROID", "", false)]
    public void A_remote_setting_is_applied_only_when_present_and_valid(string key, string value, bool applied)
    {
        using var g = WithSettings((key, value));
        // Steps one frame by hand, so the values to compare with are taken before the wait for the
        // fetch.
        g.host.LoadScene("StartUp", stepOnce: false);
        g.host.Step();
        var before = Values();
        Assert.True(g.host.StepUntilDone(() => GameProcess.current.cloud.settingsFetched && RemoteConfig.fetch.IsCompleted));
        var after = Values();
        // The third item is boxed as an object so that numbers and strings go through the same
        // conversion: the float 45 becomes "45" and matches the text of the setting.
        var field = key switch
        {
            "TIME_PER_ROUND" => (before.round, after.round, (object)after.round),
            "NUMBER_OF_RESTARTS_TO_SHOW_AD" => (before.restarts, after.restarts, after.restarts),
            "HOME_SCREEN_TEXT_OPTION" => (before.text, after.text, after.text),
            "VIDEO_AD_ID_ANDROID" => (0f, 0f, after.video),
            _ => (0f, 0f, after.native),
        };
        // A refused value is checked against all five values, so it may not change another setting
        // either.
        if (applied) Assert.Equal(value, Convert.ToString(field.Item3, System.Globalization.CultureInfo.InvariantCulture));
        else Assert.Equal(before, after);
    }

    [Fact]
    public void Missing_keys_keep_the_players_values_and_an_empty_settings_table_changes_nothing()
    {
        using (var g = WithSettings(("TIME_PER_ROUND", "40")))
        {
            g.host.LoadScene("MainMenu");
            var before = Values();
            Assert.True(g.host.StepUntilDone(() => LoadPlayerData.timePerRound == 40));
            var after = Values();
            // Only the round time may differ; the four settings with no key in the store keep what
            // the player had.
            Assert.Equal(before with { round = 40 }, after);
        }
        using (var g = WithSettings())
        {
            g.host.LoadScene("MainMenu");
            var before = Values();
            // With no settings there is no value to wait for, so the end of the fetch is the
            // signal.
            Assert.True(g.host.StepUntilDone(() => RemoteConfig.fetch.IsCompleted));
            Assert.Equal(before, Values());
        }
    }

    [Fact]
    public void Settings_that_arrive_while_a_mode_runs_wait_until_it_has_ended()
    {
        using var g = WithSettings();
        g.StartGame();
        Assert.True(g.host.StepUntilDone(() => g.controller.isActive));
        var round = LoadPlayerData.timePerRound;
        var config = g.host.Get<RemoteConfig>("OnlineServices");
        // Hands the settings over directly while the mode is running. They must be held back, as a
        // new round time would otherwise reach a round in progress.
        config.ApplyRemoteSettings(new RemoteSettings(SettingsOrigin.Remote, SettingsStatus.Success, new Dictionary<string, string> { ["TIME_PER_ROUND"] = "42" }));
        g.host.Step(3);
        Assert.Equal(round, LoadPlayerData.timePerRound);
        // A cached answer comes in after the remote one. It must not replace the remote values
        // that wait, so the round time becomes 42 and not 50 when the clock has run out.
        config.ApplyRemoteSettings(new RemoteSettings(SettingsOrigin.Cached, SettingsStatus.Success, new Dictionary<string, string> { ["TIME_PER_ROUND"] = "50" }));
        g.RunOutTheClock();
        Assert.Equal(42, LoadPlayerData.timePerRound);
    }
}
