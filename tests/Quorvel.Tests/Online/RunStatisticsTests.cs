/*
 * Plays four runs through the real game scene on a movable clock, then checks what the statistics
 * tab shows for them. The expected totals are gathered beside the runs: scores and word counts
 * from ReferencesMaster, length counts from the fixture words. The runs go through an embedded
 * store in the game's data folder, so the path from play to label is covered. Moving the clock
 * afterwards and showing the same statistics again checks that the current streak depends on
 * today.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Rules;

namespace Quorvel.Tests.Online;

/// <summary>The statistics tab's totals after runs played through the real game scene on several local days.</summary>
public class RunStatisticsTests
{
    private static readonly string[] Words = GameFixtures.FixtureWords;

    /// <summary>
    /// Four letters or fewer fall in bucket 0 and ten or more in bucket 6; a 7-letter word goes to
    /// 7 - 4 = 3.
    /// </summary>
    private static int Bucket(string w) => Math.Clamp(w.Length - 4, 0, 6);

    private static string Shown(GameHost g, string name) => g.host.Get(name).GetComponent<Label>()!.text;

    [Fact]
    public void The_statistics_tab_counts_runs_streaks_by_local_day_averages_the_best_run_and_words_by_length()
    {
        // The player lives ten hours ahead of UTC: the second run is still on 30 January in UTC but on the 31st at home.
        var clock = new TestClock(new DateTimeOffset(2026, 1, 30, 2, 0, 0, TimeSpan.Zero), TimeSpan.FromHours(10));
        using var g = new GameHost(7, null, rt =>
        {
            rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(Words));
            var p = rt.State<GameProcess>().platform;
            p.cloud = EmbeddedCloudStore.InFolder(Application.persistentDataPath);
            p.clock = clock;
        });
        g.host.LoadScene("MainMenu");
        Assert.True(g.host.StepUntilDone(() => Quorvel.Online.Firebase_Config.startup.IsCompleted && Quorvel.Online.Firebase_Config.firebaseCanBeUsed, 20), "the cloud did not start");

        var next = 0;
        var runs = new List<(int score, int words)>();
        var lengths = new long[LengthBuckets.Count];
        foreach (var (utc, words) in new[]
        {
            (new DateTime(2026, 1, 30, 2, 0, 0), 3),     // local 30 January
            (new DateTime(2026, 1, 30, 20, 0, 0), 1),    // local 31 January
            (new DateTime(2026, 1, 31, 15, 0, 0), 5),    // local 1 February
            (new DateTime(2026, 2, 2, 15, 0, 0), 2),     // local 3 February: the 2nd was missed
        })
        {
            clock.now = new DateTimeOffset(utc, TimeSpan.Zero);
            // Counted before the run, because PlayRun gets next by reference and can move it past
            // these words.
            foreach (var w in Words.Skip(next).Take(words)) lengths[Bucket(w)]++;
            RunHistoryTests.PlayRun(g, words, ref next);
            runs.Add((ReferencesMaster.score, ReferencesMaster.words));
        }

        g.host.LoadScene("MainMenu");
        g.host.Step(2);
        Assert.True(g.host.Click("LOAD_STATS_PANEL_BUTTON"));
        var view = g.host.Get("PlayTotalsCard").GetComponent<Quorvel.Online.StatisticsView>()!;
        Assert.True(g.host.StepUntilDone(() => view.shownStatistics != null), "the statistics were not read");

        // The sort is stable, so of two equal scores the earlier run counts as the best.
        var best = runs.OrderByDescending(r => r.score).First();
        var c = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal("4", Shown(g, "StatRunsPlayed"));
        Assert.Equal("1 day", Shown(g, "StatStreak"));
        Assert.Equal("3 days", Shown(g, "StatBestStreak"));
        // Math.Round takes a half to the even neighbour, so a mean of 200.5 reads 200; N0 alone
        // would give 201.
        Assert.Equal(Math.Round(runs.Average(r => (double)r.score)).ToString("N0", c), Shown(g, "StatAverageScore"));
        Assert.Equal(runs.Average(r => (double)r.words).ToString("0.#", c), Shown(g, "StatAverageWords"));
        Assert.Equal($"{best.score.ToString("N0", c)} · {best.words} words", Shown(g, "StatBestRun"));
        Assert.Equal(lengths, view.shownStatistics!.wordsByLength);
        for (var i = 0; i < lengths.Length; i++)
        {
            Assert.Equal(lengths[i].ToString(c), g.host.Get("Length" + i).FindChild("Count")!.GetComponent<Label>()!.text);
            Assert.Equal(lengths[i] > 0, g.host.Get("Length" + i).FindChild("Bar")!.activeSelf);
        }

        // The next local day, with no run yet, the streak of one still stands; the day after, it is gone.
        clock.now = new DateTimeOffset(2026, 2, 3, 15, 0, 0, TimeSpan.Zero);
        // The same statistics are shown again with only the clock moved. It is now 01:00 on 4
        // February at home, the day after the last run.
        view.Show(view.shownStatistics!);
        Assert.Equal("1 day", Shown(g, "StatStreak"));
        // Now 01:00 on 5 February at home: the whole of the 4th went by without a run.
        clock.now = new DateTimeOffset(2026, 2, 4, 15, 0, 0, TimeSpan.Zero);
        view.Show(view.shownStatistics!);
        Assert.Equal("0 days", Shown(g, "StatStreak"));
    }
}
