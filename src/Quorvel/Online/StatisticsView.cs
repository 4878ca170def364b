using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Rules;

namespace Quorvel.Online;

/// <summary>The statistics tab's totals over every run kept: runs, streaks of days played, averages, the best run
/// and the found words by length as bars. Read from the store each time the tab opens, with the runs still waiting in
/// the outbox counted in. While the store cannot be read the card says so, and shows what was last read in this game
/// with the waiting runs added, or dashes: never a zero that is not known.</summary>
public sealed class StatisticsView : Component
{
    public Label? runs, streak, bestStreak, averageScore, averageWords, bestRun;
    /// <summary>One bar and its count per length bucket, shortest first.</summary>
    public RectTransform[] bars = Array.Empty<RectTransform>();
    public Label[] counts = Array.Empty<Label>();
    public float barWidth, barMaxHeight;
    /// <summary>The card's title: its own words while the store answers, the offline line while it does not.</summary>
    public Label? title;
    public string titleText = "";

    /// <summary>The figures last shown; null until the store answered.</summary>
    public PlayerStatistics? shownStatistics { get; private set; }

    /// <summary>The card says the store cannot be read now.</summary>
    public bool shownOffline { get; private set; }

    private static CloudState C => GameProcess.current.cloud;

    protected override void OnEnable()
    {
        if (C.lastStatistics is { } known) Show(WithWaiting(known));
        else ShowUnknown();
        _ = Refresh();
    }

    public async Task Refresh()
    {
        if (!await Read() && IsAlive)
        {
            ShowOfflineState();
            // Opening the tab is a good moment to ask a cloud that was away whether it is back.
            if (!CloudPresence.offline) return;
            await CloudRetry.Now();
            if (IsAlive && !CloudPresence.offline) await Read();
        }
    }

    /// <summary>Reads the store and shows its figures; false when it could not be read.</summary>
    private async Task<bool> Read()
    {
        var cloud = DailyChallenge.CloudFor(out var user);
        if (cloud == null || CloudPresence.offline) return false;
        try
        {
            var s = await cloud.ReadStatisticsAsync(user);
            C.lastStatistics = s;
            if (IsAlive) Show(WithWaiting(s));
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"The statistics could not be read: {e.Message}");
            return false;
        }
    }

    private void ShowOfflineState()
    {
        if (C.lastStatistics is { } known) Show(WithWaiting(known));
        else ShowUnknown();
        shownOffline = true;
        if (title != null) title.text = CloudPresence.OfflineText;
    }

    /// <summary>
    /// <paramref name="read"/> with the runs that wait in the outbox added: they are not in the store yet. Streak days
    /// are the local days; the best run is the higher score.
    /// </summary>
    public static PlayerStatistics WithWaiting(PlayerStatistics read)
    {
        ArgumentNullException.ThrowIfNull(read);
        var waiting = Firebase_DatabaseService.waitingStatistics;
        if (waiting.Count == 0) return read;
        var runs = read.runs + waiting.Count;
        var score = read.averageScore * read.runs + waiting.Sum(w => (double)w.score);
        var words = read.averageWords * read.runs + waiting.Sum(w => (double)w.words);
        var (bestScore, bestWords, any) = (read.bestScore, read.bestScoreWords, read.runs > 0);
        foreach (var w in waiting)
        {
            if (any && w.score <= bestScore) continue;
            (bestScore, bestWords, any) = (w.score, w.words, true);
        }
        var lengths = new long[LengthBuckets.Count];
        for (var i = 0; i < lengths.Length; i++)
            lengths[i] = (i < read.wordsByLength.Count ? read.wordsByLength[i] : 0) + waiting.Sum(w => i < w.wordsByLength.Count ? w.wordsByLength[i] : 0);
        var days = read.daysPlayed.Concat(waiting.Select(w => w.localDay)).Distinct().Order(StringComparer.Ordinal).ToList();
        return new PlayerStatistics(runs, score / runs, words / runs, bestScore, bestWords, lengths, days);
    }

    private static string N(double v) => v.ToString("N0", CultureInfo.InvariantCulture);

    public void Show(PlayerStatistics s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!ReferenceEquals(s, PlayerStatistics.None)) shownStatistics = s;
        shownOffline = false;
        if (title != null) title.text = titleText;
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

    /// <summary>Nothing is known yet (the store has not answered in this game): dashes, not zeros.</summary>
    private void ShowUnknown()
    {
        if (title != null) title.text = titleText;
        foreach (var label in new[] { runs, streak, bestStreak, averageScore, averageWords, bestRun })
            if (label != null) label.text = "-";
        for (var i = 0; i < bars.Length; i++)
        {
            bars[i].gameObject.SetActive(false);
            if (i < counts.Length) counts[i].text = "-";
        }
    }

    private static string Days(int n) => n == 1 ? "1 day" : $"{n:N0} days";
}
