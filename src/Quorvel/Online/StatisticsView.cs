using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Platform;

namespace Quorvel.Online;

/// <summary>The statistics tab's totals over every run kept: runs, streaks of days played, averages, the best run
/// and the found words by length as bars. Read from the store each time the tab opens.</summary>
public sealed class StatisticsView : Component
{
    public Label? runs, streak, bestStreak, averageScore, averageWords, bestRun;
    /// <summary>One bar and its count per length bucket, shortest first.</summary>
    public RectTransform[] bars = Array.Empty<RectTransform>();
    public Label[] counts = Array.Empty<Label>();
    public float barWidth, barMaxHeight;

    /// <summary>The figures last shown; null until the store answered.</summary>
    public PlayerStatistics? shownStatistics { get; private set; }

    protected override void OnEnable()
    {
        Show(PlayerStatistics.None);
        _ = Refresh();
    }

    public async Task Refresh()
    {
        var cloud = DailyChallenge.CloudFor(out var user);
        if (cloud == null) return;
        try
        {
            var s = await cloud.ReadStatisticsAsync(user);
            if (IsAlive) Show(s);
        }
        catch (Exception e) when (e is CloudUnavailableException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
            Log.Warning($"The statistics could not be read: {e.Message}");
        }
    }

    private static string N(double v) => v.ToString("N0", CultureInfo.InvariantCulture);

    public void Show(PlayerStatistics s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!ReferenceEquals(s, PlayerStatistics.None)) shownStatistics = s;
        var (current, best) = Streaks.Of(s.daysPlayed, DailyChallenge.TodayLocal());
        if (runs != null) runs.text = N(s.runs);
        if (streak != null) streak.text = Days(current);
        if (bestStreak != null) bestStreak.text = Days(best);
        if (averageScore != null) averageScore.text = s.runs == 0 ? "-" : N(Math.Round(s.averageScore));
        if (averageWords != null) averageWords.text = s.runs == 0 ? "-" : s.averageWords.ToString("0.#", CultureInfo.InvariantCulture);
        if (bestRun != null) bestRun.text = s.runs == 0 ? "-" : $"{N(s.bestScore)} · {N(s.bestScoreWords)} words";
        var most = Math.Max(1, s.wordsByLength.DefaultIfEmpty(0).Max());
        for (var i = 0; i < bars.Length; i++)
        {
            var n = i < s.wordsByLength.Count ? s.wordsByLength[i] : 0;
            // A bucket with words always shows a sliver, so a small count is not mistaken for none.
            var h = n == 0 ? 0 : Math.Max(6, barMaxHeight * n / most);
            bars[i].sizeDelta = new Vector2(barWidth, h);
            bars[i].gameObject.SetActive(n > 0);
            if (i < counts.Length) counts[i].text = N(n);
        }
    }

    private static string Days(int n) => n == 1 ? "1 day" : $"{n:N0} days";
}
