/*
 * Drives whole games on a temporary data folder and compares what four places say about
 * achievements: the numbers announced by the event, the ledger on disk, the records in the cloud
 * store and the labels on screen. Tests open a game with Game, move it on with PlayRun or by
 * clicks, and call WaitForReports before looking at the ledger or the cloud, since reports run as
 * tasks that need frames to finish. A restart is played by disposing one game and opening another
 * on the same folder. The ledger, player data and services are reached through statics that follow
 * the current game, so checks belong to the game opened last.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Services;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Services;

/// <summary>Achievements through the real scenes: decided at the end of a run, kept with their date, reported once, shown.</summary>
public sealed class AchievementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so the GUID gives
    /// every case an empty folder, while two games inside one test share it and see each other's
    /// files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-ach-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test's own games are disposed by their using statements. A folder that was
    /// never made or is still held open is left behind without failing the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A game on the test's data folder whose cloud is the folder's store behind a counting switch.</summary>
    private GameHost Game(out SwitchableCloud cloud, bool achievementsAway = false)
    {
        // Held in a local because a lambda may not capture an out parameter. The embedded store
        // reads and writes the test's folder, so what one game unlocked is there for the next,
        // while the switch and its counter start afresh with each call.
        var c = new SwitchableCloud(EmbeddedCloudStore.InFolder(_folder)) { failAchievements = achievementsAway };
        cloud = c;
        return new GameHost(7, _folder, rt =>
        {
            rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(GameFixtures.FixtureWords));
            rt.State<GameProcess>().platform.cloud = c;
        });
    }

    /// <summary>A whole run whose total comes to <paramref name="score"/> points and <paramref name="words"/> words
    /// (set as the easy mode's result once it was scored; the later modes find nothing).</summary>
    private static List<int> PlayRun(GameHost g, int score, int words)
    {
        // The handler is added once the game has started and before the first clock runs out, so
        // the list holds the numbers in the order in which they are raised during this run.
        g.StartGame();
        var announced = new List<int>();
        ReferencesMaster.sdkMaster!.AchievementUnlocked += announced.Add;
        g.RunOutTheClock(); g.host.StepSeconds(1);
        // Overwrites the easy mode's figures only after its clock has run out and a second has
        // passed, when the mode's own scoring is done; set earlier, they would be replaced. It
        // must also come before the last mode ends, where the total is judged.
        g.data.scoreForEasyMode = score;
        g.data.wordsEasyMode = words;
        g.Continue("C_MM_Next");
        g.RunOutTheClock(); g.host.StepSeconds(1); g.Continue("C_HM_Next");
        g.RunOutTheClock(); g.host.StepSeconds(1);
        // Guards the setup: had a later mode added points or words, the thresholds would be tested
        // with other figures than the row names.
        Assert.Equal(score, ReferencesMaster.score);
        Assert.Equal(words, ReferencesMaster.words);
        return announced;
    }

    /// <summary>Waits for the cloud start-up (which ends with the start's reports) and for every report since.</summary>
    private static void WaitForReports(GameHost g) =>
        Assert.True(g.host.StepUntilDone(() => Quorvel.Online.Firebase_Config.startup.IsCompleted && GameProcess.current.services.achievementReports.IsCompleted), "the reports did not end");

    /// <summary>What the cloud holds for the signed-in player, read while the frames go on.</summary>
    private static IReadOnlyList<AchievementRecord> Held(GameHost g, SwitchableCloud cloud)
    {
        // The read is started but not blocked on, because it may need frames to go on. Result is
        // taken only once the task is complete, so it cannot hang the test thread.
        var read = cloud.ReadAchievementsAsync(GameProcess.current.cloud.user!.userId);
        Assert.True(g.host.StepUntilDone(() => read.IsCompleted), "the read did not end");
        return read.Result;
    }

    /// <summary>
    /// Sorted by ordinal id, as Ids does, so the two compare as sets whatever order the ledger
    /// keeps.
    /// </summary>
    private static string[] Kept() => AchievementLedger.current.entries.Select(e => e.id).Order(StringComparer.Ordinal).ToArray();

    private static string[] Ids(params int[] numbers) => numbers.Select(n => AchievementCatalogue.ByNumber(n)!.id).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The rows sit on both sides of the limits 5,000, 10,000 and 20,000 points (2, 3, 4) and 40,
    /// 70 and 100 words (5, 6, 7). For 20000 and 71, the score beats 10,000 but only equals 20,000,
    /// so 3 comes without 4, and 71 beats 70, so 6 comes. Number 1 needs no more than a finished
    /// run, even one of 0 points.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 1 })]
    [InlineData(5000, 40, new[] { 1 })]
    [InlineData(5001, 40, new[] { 1, 2 })]
    [InlineData(10000, 41, new[] { 1, 2, 5 })]
    [InlineData(10001, 70, new[] { 1, 2, 3, 5 })]
    [InlineData(20000, 71, new[] { 1, 2, 3, 5, 6 })]
    [InlineData(20001, 100, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(20001, 101, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    public void A_finished_run_announces_each_achievement_it_beats_strictly_and_keeps_it_in_the_cloud(int score, int words, int[] expected)
    {
        using var g = Game(out var cloud);
        var announced = PlayRun(g, score, words);
        WaitForReports(g);

        // Compared unsorted, so the announcements must also come in rising order of number.
        Assert.Equal(expected, announced);
        Assert.Equal(Ids(expected), Kept());
        Assert.True(LoadPlayerData.playedOneGame);
        var held = Held(g, cloud);
        Assert.Equal(Ids(expected), held.Select(r => r.achievementId).Order(StringComparer.Ordinal));
        Assert.All(AchievementLedger.current.entries, e => Assert.True(e.reported));
        // One call to the cloud for each achievement: a repeated report would leave the same
        // records but raise this count.
        Assert.Equal(expected.Length, cloud.achievementUnlocks);
    }

    [Fact]
    public void Achievements_are_kept_across_a_restart_and_reported_once()
    {
        DateTime unlocked;
        using (var first = Game(out var cloud))
        {
            Assert.Equal(new[] { 1, 2 }, PlayRun(first, 5001, 3));
            WaitForReports(first);
            Assert.True(first.host.Get("AchievementToast").activeSelf);
            // Two achievements were unlocked by the run, and the toast starts with the first one
            // announced.
            Assert.Equal("Achievement unlocked: Welcome", first.host.Get("AchievementToast").GetComponentInChildren<Label>(true)!.text);
            // The second run beats 5,000 again: announced again, but kept and reported once.
            first.host.StepSeconds(2 * AchievementToast.ShowSeconds + 0.2f);
            // Two toasts of ShowSeconds each have had their time, plus a small margin, so nothing
            // queued may still be showing.
            Assert.False(first.host.Get("AchievementToast").activeSelf);
            // Number 1 is not announced a second time, while 2 is, since 6,000 beats its limit
            // again.
            Assert.Equal(new[] { 2 }, PlayRun(first, 6000, 3));
            WaitForReports(first);
            Assert.False(first.host.Get("AchievementToast").activeSelf);
            // Still the two calls of the first run; the ledger stops the repeated announcement
            // from becoming a third.
            Assert.Equal(2, cloud.achievementUnlocks);
            // Taken while the first game is current, to be compared with the date read back from
            // disk after the restart.
            unlocked = AchievementLedger.current.Find(GPGSIds.achievement_quorvel_rookie)!.unlockedUtc;
        }

        using var again = Game(out var cloudAgain);
        again.host.LoadScene(MainMenuSceneBuilder.SceneName);
        again.host.Step(2);
        WaitForReports(again);
        // This counter belongs to the new game's switch and began at zero, so zero means the start
        // sent nothing again.
        Assert.Equal(0, cloudAgain.achievementUnlocks);
        Assert.Equal(Ids(1, 2), Kept());
        Assert.Equal(unlocked, AchievementLedger.current.Find(GPGSIds.achievement_quorvel_rookie)!.unlockedUtc);

        Assert.True(again.host.Click("A_AC_AchievementsButton"));
        again.host.Step(2);
        Assert.True(again.host.Get("AchievementsPanel").activeInHierarchy);
        Assert.Equal(AchievementsPanel.StatusText(AchievementLedger.current.Find(GPGSIds.achievement_welcome)), StatusOf(again, 1));
        Assert.StartsWith("Unlocked ", StatusOf(again, 2), StringComparison.Ordinal);
        Assert.Equal("Locked", StatusOf(again, 3));
        Assert.Equal("Locked", StatusOf(again, 10));
    }

    /// <summary>
    /// Finds the label on the card named after the achievement's number; a missing card or Status
    /// child throws and fails the test.
    /// </summary>
    private static string StatusOf(GameHost g, int number) =>
        g.host.Get("Achievement" + number).children.First(o => o.name == "Status").GetComponent<Label>()!.text;

    [Fact]
    public void An_unlock_made_while_the_service_was_away_is_reported_at_the_next_start_with_its_own_date()
    {
        DateTime unlocked;
        using (var first = Game(out var away, achievementsAway: true))
        {
            PlayRun(first, 100, 2);
            WaitForReports(first);
            var entry = Assert.Single(AchievementLedger.current.entries);
            Assert.False(entry.reported);
            unlocked = entry.unlockedUtc;
            // The counter goes up for the failed attempt too, so it counts calls and not
            // successes.
            Assert.Equal(1, away.achievementUnlocks);
        }

        using var again = Game(out var cloud);
        again.host.LoadScene(MainMenuSceneBuilder.SceneName);
        again.host.Step(2);
        WaitForReports(again);
        Assert.Equal(1, cloud.achievementUnlocks);
        var held = Assert.Single(Held(again, cloud));
        // Records compare by value, so this checks the date as well: the cloud must get the moment
        // of the unlock, not that of the later report.
        Assert.Equal(new AchievementRecord(GPGSIds.achievement_welcome, unlocked), held);
        Assert.True(Assert.Single(AchievementLedger.current.entries).reported);
    }

    [Fact]
    public void Reaching_the_last_tutorial_page_unlocks_keen_and_the_buttons_open_the_panel_and_the_boards()
    {
        using var g = Game(out var cloud);
        g.host.LoadScene(MainMenuSceneBuilder.SceneName);
        g.host.Step(2);
        Assert.True(g.host.Click("LOAD_MAIN_MENU_TUTORIAL_PANEL"));
        // Each page gets 0.2 seconds before its button is clicked, and the page's name is the
        // failure message, which tells where the tutorial stuck.
        foreach (var page in new[] { "R_T1", "R_T2", "R_T3", "R_T4", "R_T5" }) { g.host.StepSeconds(0.2f); Assert.True(g.host.Click(page), page); }
        WaitForReports(g);
        // Keen stands alone because no run was finished, so number 1 is not earned.
        Assert.Equal(new[] { GPGSIds.achievement_keen }, Kept());
        Assert.Equal(1, cloud.achievementUnlocks);
        Assert.Equal("Achievement unlocked: Keen", g.host.Get("AchievementToast").GetComponentInChildren<Label>(true)!.text);

        g.host.Back();
        g.host.StepSeconds(1);
        Assert.True(g.host.Click("A_AC_AchievementsButton"));
        g.host.Step();
        Assert.True(g.host.Get("AchievementsPanel").activeInHierarchy);
        Assert.StartsWith("Unlocked ", StatusOf(g, 10), StringComparison.Ordinal);
        g.host.Back();
        g.host.Step();
        Assert.False(g.host.Get("AchievementsPanel").activeInHierarchy);

        Assert.True(g.host.Click("A_LB_LeaderboardsButton"));
        // The tab slides in, so the check waits for the slide's duration and a little more.
        g.host.StepSeconds(MainMenuSceneBuilder.tabMoveDuration + 0.1f);
        Assert.True(g.host.Get("LeaderboardPanel").activeInHierarchy);
    }

    [Fact]
    public void A_damaged_achievements_file_is_kept_aside_and_the_panel_fills_in_again_from_the_cloud()
    {
        using (var first = Game(out _))
        {
            PlayRun(first, 5001, 3);
            WaitForReports(first);
        }
        // The file is spoilt only after the first game is disposed, so that game cannot write over
        // the damage; the cloud's records in the same folder stay intact.
        var file = Path.Combine(_folder, AchievementLedger.FileName);
        File.WriteAllText(file, "{ not json");

        using var again = Game(out _);
        again.host.LoadScene(MainMenuSceneBuilder.SceneName);
        again.host.Step(2);
        WaitForReports(again);
        Assert.Single(Directory.GetFiles(_folder, AchievementLedger.FileName + ".unreadable-*"));
        Assert.True(again.host.Click("A_AC_AchievementsButton"));
        // Waited for separately, because the end of the reports does not mean that the panel has
        // taken over the cloud's records.
        Assert.True(again.host.StepUntilDone(() => StatusOf(again, 2) != "Locked"), "the cloud's copy did not reach the panel");
        Assert.StartsWith("Unlocked ", StatusOf(again, 1), StringComparison.Ordinal);
        // Shows that the refill unlocks only what the cloud holds, not the whole panel.
        Assert.Equal("Locked", StatusOf(again, 3));
        Assert.Equal(Ids(1, 2), Kept());
    }

    /// <summary>
    /// Zero and 11 lie just outside the numbers 1 to 10 that have cards, and -1 is below them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-1)]
    public void A_number_that_is_no_achievement_keeps_nothing_and_shows_nothing(int number)
    {
        using var g = Game(out var cloud);
        g.host.LoadScene(MainMenuSceneBuilder.SceneName);
        g.host.Step(2);
        WaitForReports(g);
        // Raised directly, since no run or button produces such a number; the second wait gives a
        // wrong report time to show in the count.
        ReferencesMaster.sdkMaster!.CallEventAchievementUnlocked(number);
        WaitForReports(g);
        Assert.Empty(AchievementLedger.current.entries);
        Assert.False(g.host.Get("AchievementToast").activeSelf);
        Assert.Equal(0, cloud.achievementUnlocks);
    }
}
