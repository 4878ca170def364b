/*
 * Plays whole runs in the game scene and checks what reaches the embedded store and what comes
 * back into the lists of Firebase_DatabaseService. The tests share one path: Game builds a host,
 * the menu scene loads, StartedUp waits for the cloud, and PlayRun plays a run and waits for its
 * cloud steps. SwitchableCloud wraps the store to fail, hold or count calls. The number of words
 * in a run serves as its mark, so the word totals show which runs came back and in what order.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;

namespace Quorvel.Tests.Online;

/// <summary>Finished runs through the real game scene into the cloud and back into the history lists.</summary>
public partial class RunHistoryTests
{
    private static readonly string[] Words = GameFixtures.FixtureWords;

    /// <summary>Plays one run with <paramref name="words"/> accepted words in the easy mode and waits for its cloud steps.</summary>
    internal static void PlayRun(GameHost g, int words, ref int nextWord)
    {
        g.host.LoadScene("GameScene");
        LoadPlayerData.timePerRound = 1;
        // The round goes active only after the panel has moved in, so the host is stepped just
        // past the end of that move.
        g.host.StepSeconds(Quorvel.Scenes.GameSceneBuilder.panelMoveDuration + 0.05f);
        Assert.True(g.host.StepUntilDone(() => g.controller.isActive));
        // The counter belongs to the caller and carries on from run to run, so no word is
        // submitted twice. The fixture list must be long enough: eight runs of 1 to 8 words use
        // 36.
        for (var i = 0; i < words; i++) g.Submit(Words[nextWord++]);
        g.RunOutTheClock();
        g.Continue("C_MM_Next");
        g.RunOutTheClock();
        g.Continue("C_HM_Next");
        // The third round is not run out explicitly; stepping the host lets its clock run down
        // too. A cloudSave that is still null counts as not finished.
        Assert.True(g.host.StepUntilDone(() => g.controller.cloudSave is { IsCompleted: true }, 60), "the run's cloud steps did not end");
    }

    /// <summary>
    /// With no cloud given, the store lies in the game's own data folder, which is how a test can
    /// open a second store on that folder and read what the game wrote.
    /// </summary>
    private static GameHost Game(string? dataDir = null, ICloudService? cloud = null) =>
        new(7, dataDir, rt =>
        {
            rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(Words));
            rt.State<GameProcess>().platform.cloud = cloud ?? EmbeddedCloudStore.InFolder(Quorvel.Engine.Application.persistentDataPath);
        });

    /// <summary>
    /// Says nothing about the sign-in: a game whose sign-in failed gets through here as well,
    /// without a user id.
    /// </summary>
    private static void StartedUp(GameHost g) =>
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted && Firebase_Config.firebaseCanBeUsed, 20), "the cloud did not start");

    [Fact]
    public async Task A_first_run_writes_the_user_record_and_its_result_and_later_runs_add_results()
    {
        using var g = Game();
        g.host.LoadScene("MainMenu");
        StartedUp(g);
        var user = LoadPlayerData.userId!;
        Assert.NotEqual("", user);
        LoadPlayerData.userName = "";
        var next = 0;

        PlayRun(g, 2, ref next);
        // A separate store object on the same folder shows that the data was really written there.
        var store = EmbeddedCloudStore.InFolder(g.host.dataDir);
        Assert.Equal(new UserRecord("", "", "", ""), await store.ReadUserRecordAsync(user));
        var first = Assert.Single(await store.ReadLatestRunsAsync(user, 7));
        // Run ids start at 0, and 2 is the number of words just played.
        Assert.Equal((0L, 2f), (first.id, first.totalWordsEntered));
        Assert.True(LoadPlayerData.hasSavedToFirebaseFirestore);
        Assert.Equal(1, LoadPlayerData.completedGames);
        Assert.Equal(new[] { 2f }, Firebase_DatabaseService.lastTenTotalWords);

        PlayRun(g, 1, ref next);
        Assert.Equal(new long[] { 1, 0 }, (await store.ReadLatestRunsAsync(user, 7)).Select(r => r.id));
        // Newest first: the second run's single word stands before the first run's two.
        Assert.Equal(new[] { 1f, 2f }, Firebase_DatabaseService.lastTenTotalWords);
        Assert.Empty(Firebase_DatabaseService.waitingResults);
    }

    [Fact]
    public void Eight_runs_leave_the_newest_seven_in_the_history_newest_first()
    {
        using var g = Game();
        g.host.LoadScene("MainMenu");
        StartedUp(g);
        var next = 0;
        // Run n has n words, so the totals 8 down to 2 below mean that the first run is the one
        // left out.
        for (var run = 1; run <= 8; run++) PlayRun(g, run, ref next);

        Assert.Equal(new[] { 8f, 7f, 6f, 5f, 4f, 3f, 2f }, Firebase_DatabaseService.lastTenTotalWords);
        Assert.Equal(7, Firebase_DatabaseService.lastTenTotalScore.Count);
        Assert.Equal(7, Firebase_DatabaseService.lastTenLongestWord.Count);
        var dates = Firebase_DatabaseService.lastTenUpdateDates;
        // Comparing the dates with their own sorted copy allows equal times.
        Assert.Equal(dates.OrderByDescending(d => d), dates);
        Assert.All(dates, d => Assert.Equal(DateTimeKind.Local, d.Kind));
        // The count of finished games covers all eight, though the history holds seven.
        Assert.Equal(8, LoadPlayerData.completedGames);
    }

    [Fact]
    public async Task A_failing_store_leaves_the_run_coins_and_records_saved_and_the_result_is_sent_at_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-history-" + Guid.NewGuid().ToString("N"));
        try
        {
            int coins, best;
            string user;
            using (var g = Game(dir))
            {
                g.host.LoadScene("MainMenu");
                StartedUp(g);
                user = LoadPlayerData.userId!;
                var failing = new SwitchableCloud(EmbeddedCloudStore.InFolder(dir)) { failWrites = true, failUserRecord = true };
                // The failing wrapper goes in only after start-up, so the player is signed in and
                // has an id; what fails is the saving of the run.
                Firebase_Config.dbInstance = failing;
                coins = LoadPlayerData.coins;
                var next = 0;
                PlayRun(g, 3, ref next);
                // Failed attempts count too, so this proves that the user record was tried.
                Assert.True(failing.userRecordWrites > 0);
                Assert.False(LoadPlayerData.hasSavedToFirebaseFirestore);
                Assert.Equal(1, LoadPlayerData.completedGames);
                Assert.True(LoadPlayerData.coins > coins);
                // Taken again after the run, so that the next start is compared with the balance
                // that includes its coins.
                coins = LoadPlayerData.coins;
                best = LoadPlayerData.highWords;
                Assert.Equal(3, best);
                Assert.Single(Firebase_DatabaseService.waitingResults);
            }
            // The second game has the same data folder and a store that works, so its start-up can
            // send what the first left waiting.
            using (var g = Game(dir))
            {
                g.host.LoadScene("MainMenu");
                StartedUp(g);
                Assert.True(g.host.StepUntilDone(() => Firebase_DatabaseService.waitingResults.Count == 0));
                // Sending the result late must not count the run or pay its coins a second time.
                Assert.Equal((1, coins, best, user), (LoadPlayerData.completedGames, LoadPlayerData.coins, LoadPlayerData.highWords, LoadPlayerData.userId));
                // The flag is waited for separately, since the list of waiting results can be
                // empty before it is set.
                Assert.True(g.host.StepUntilDone(() => LoadPlayerData.hasSavedToFirebaseFirestore));
                var stored = Assert.Single(await EmbeddedCloudStore.InFolder(dir).ReadLatestRunsAsync(user, 7));
                Assert.Equal(3, stored.totalWordsEntered);
            }
        }
        finally
        {
            // A folder that is still in use must not fail the test, so an IOException during the
            // clean-up is dropped.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_flag_of_a_saved_history_waits_for_both_writes_and_a_user_id()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-history-" + Guid.NewGuid().ToString("N"));
        // The sign-in fails while the store itself works, which gives a usable cloud and no user
        // id.
        var cloud = new SwitchableCloud(EmbeddedCloudStore.InFolder(dir)) { failSignIn = true };
        using var g = Game(dir, cloud);
        g.host.LoadScene("MainMenu");
        StartedUp(g);
        var next = 0;
        PlayRun(g, 1, ref next);
        Assert.Equal("", LoadPlayerData.userId ?? "");
        Assert.False(LoadPlayerData.hasSavedToFirebaseFirestore);
        // Without an id no write of the result is even tried; it waits instead.
        Assert.Equal(0, cloud.resultWrites);

        LoadPlayerData.userId = "u1";
        // Saves the id set by hand before PlayRun loads the game scene again.
        SavePlayerData.instance.Live()?.SaveData();
        // Only the result write fails now. The user record gets through, and that alone must not
        // set the flag.
        cloud.failWrites = true;
        PlayRun(g, 1, ref next);
        Assert.Equal(("u1", 2), (LoadPlayerData.userId, LoadPlayerData.completedGames));
        Assert.Equal(1, cloud.userRecordWrites);
        Assert.False(LoadPlayerData.hasSavedToFirebaseFirestore);
        // One result waits for lack of an id and the other because its write failed; they are kept
        // in the order they were played.
        Assert.Equal(2, Firebase_DatabaseService.waitingResults.Count);
        Assert.Equal(new long[] { 0, 1 }, Firebase_DatabaseService.waitingResults.Select(r => r.id));
        Assert.Equal(2, LoadPlayerData.completedGames);
    }

    [Fact]
    public void Two_reads_at_once_fill_the_lists_once_with_the_later_answer()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-history-" + Guid.NewGuid().ToString("N"));
        var cloud = new SwitchableCloud(EmbeddedCloudStore.InFolder(dir));
        using var g = Game(dir, cloud);
        g.host.LoadScene("MainMenu");
        StartedUp(g);
        var next = 0;
        for (var run = 1; run <= 3; run++) PlayRun(g, run, ref next);
        var service = g.host.Get<Firebase_DatabaseService>("OnlineServices");
        // The runs above have read the history too, so the reads are counted from here.
        var reads = cloud.latestReads;

        // With this option SetResult does not run the waiting continuations inline on the test's
        // own thread.
        cloud.holdReads = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The first call reaches the store and is held there. The other two arrive meanwhile and
        // share one further read, so three calls make two reads.
        var a = service.QuerylastTenDocumentsFromFinalRoundCollection();
        var b = service.QuerylastTenDocumentsFromFinalRoundCollection();
        var c = service.QuerylastTenDocumentsFromFinalRoundCollection();
        g.host.Step(3);
        Assert.Equal(reads + 1, cloud.latestReads);
        cloud.holdReads.SetResult();
        Assert.True(g.host.StepUntilDone(() => a.IsCompleted && b.IsCompleted && c.IsCompleted));
        Assert.Equal(reads + 2, cloud.latestReads);
        // Both reads return all three runs, yet the lists hold three entries and not six.
        Assert.Equal(new[] { 3f, 2f, 1f }, Firebase_DatabaseService.lastTenTotalWords);
        Assert.Equal(3, Firebase_DatabaseService.lastTenUpdateDates.Count);
    }

    [Fact]
    public void Window_reads_are_emptied_first_and_the_month_is_thirty_days()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-history-" + Guid.NewGuid().ToString("N"));
        var cloud = new SwitchableCloud(EmbeddedCloudStore.InFolder(dir));
        using var g = Game(dir, cloud);
        g.host.LoadScene("MainMenu");
        StartedUp(g);
        var next = 0;
        PlayRun(g, 2, ref next);
        PlayRun(g, 1, ref next);
        var service = g.host.Get<Firebase_DatabaseService>("OnlineServices");

        // Reading the week twice shows the emptying: without it the words would come out as 1, 2,
        // 1, 2.
        for (var i = 0; i < 2; i++)
        {
            var t = service.QuerylastWeekDocumentsFromFinalRoundCollection();
            Assert.True(g.host.StepUntilDone(() => t.IsCompleted));
        }
        Assert.Equal(new[] { 1f, 2f }, Firebase_DatabaseService.lastWeekTotalWords);
        Assert.Equal(2, service.lastWeekTotalScore.Count);
        var month = service.QuerylastMonthDocumentsFromFinalRoundCollection();
        Assert.True(g.host.StepUntilDone(() => month.IsCompleted));
        // After two week reads and one month read there are still two entries, one for each run.
        Assert.Equal(2, service.lastWeekLongestWord.Count);
        // Each start that was asked for is turned into its age in days; rounding absorbs the
        // moments passed since the question.
        var asked = cloud.sinceAsked.Select(s => Math.Round((DateTime.UtcNow - s).TotalDays)).ToArray();
        Assert.Equal(new double[] { 7, 7, 30 }, asked);
    }
}
