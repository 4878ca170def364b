using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Rules;

namespace Quorvel.Online;

/// <summary>The figures a shared picture adds to a run's own: the place on the day's board and the streak, each
/// only when the cloud answers.</summary>
public static class SharedFigures
{
    public static async Task<(int? place, int? streak)> Read(string? dailyBoardDay)
    {
        var cloud = DailyChallenge.CloudFor(out var user);
        if (cloud == null || CloudPresence.offline) return (null, null);
        int? place = null, streak = null;
        try
        {
            if (dailyBoardDay != null && await cloud.ReadOwnEntryAsync(DayKey.DailyBoardPrefix + dailyBoardDay, user) is { rank: > 0 } own)
                place = own.rank;
            var s = StatisticsView.WithWaiting(await cloud.ReadStatisticsAsync(user));
            streak = Streaks.Of(s.daysPlayed, DailyChallenge.TodayLocal()).current;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"The shared picture goes without the place or streak: {e.Message}");
        }
        return (place, streak);
    }

    /// <summary>The day's words by length, when this game played that run; unknown otherwise.</summary>
    public static IReadOnlyList<long>? BucketsOf(DailyResult result)
    {
        var s = DailyChallenge.state;
        return s.lastFinished is { } last && last.day == result.day ? s.lastFinishedBuckets : null;
    }
}
