using System.Globalization;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Online;

/// <summary>The daily run of this process: whether the next or current run is the daily one, its day, and whether it counts.</summary>
public sealed class DailyState
{
    /// <summary>The run being played is the daily run of <see cref="day"/>.</summary>
    public bool running;
    public DateOnly day;
    /// <summary>This try is the player's first of the day, kept for the record; every other try is practice.</summary>
    public bool forRecord;
    /// <summary>How often the easy mode of this daily run was drawn: a restart draws it again, and makes the try practice.</summary>
    public int easyDraws;
    /// <summary>The last daily run finished in this process, for copying.</summary>
    public DailyResult? lastFinished;
    public bool lastFinishedWasPractice;
}

/// <summary>
/// The daily challenge: every player gets the same starting letters on the same UTC day, from a hash of the day and
/// the word list (a stable hash of our own: string hashes change from one process to the next). The first try of a
/// day counts for the record and goes on the day's own board; later tries are practice.
/// </summary>
public static class DailyChallenge
{
    private static DailyState S => GameProcess.current.daily;

    public static DailyState state => S;

    public static DateOnly TodayUtc() => DateOnly.FromDateTime(PlatformServices.clock.GetUtcNow().UtcDateTime);

    /// <summary>The player's calendar day, by the clock's local time zone.</summary>
    public static DateOnly TodayLocal() => DateOnly.FromDateTime(PlatformServices.clock.GetLocalNow().DateTime);

    /// <summary>The result as a player shares it: the day, the score and the word count; never a word or a letter.</summary>
    public static string ShareText(DailyResult result, bool practice)
    {
        var c = CultureInfo.InvariantCulture;
        var line = string.Format(c, "{0:N0} points · {1:N0} {2}", result.score, result.words, result.words == 1 ? "word" : "words");
        return $"Quorvel daily {result.day}{(practice ? " (practice)" : "")}\n{line}";
    }

    /// <summary>Starts the day's run: asks the store whether this is the player's first try today, then loads the game.</summary>
    public static async Task StartAsync(Action loadGame)
    {
        ArgumentNullException.ThrowIfNull(loadGame);
        var day = TodayUtc();
        var first = false;
        var cloud = CloudFor(out var user);
        if (cloud != null)
        {
            try
            {
                first = await cloud.BeginDailyAsync(user, DayKey.Of(day));
            }
            catch (Exception e) when (e is CloudUnavailableException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
            {
                Log.Warning($"The daily challenge could not be marked as started ({e.Message}); this try is practice.");
            }
        }
        var s = S;
        s.running = true;
        s.day = day;
        s.forRecord = first;
        s.easyDraws = 0;
        loadGame();
    }

    /// <summary>Called as a mode's starting word is drawn; a second draw of the easy mode is a restart.</summary>
    internal static ulong? DrawSeed(string? mode, WordDictionary dictionary)
    {
        var s = S;
        if (!s.running || mode is null) return null;
        if (mode == HintWindow.EasyMode && ++s.easyDraws > 1) s.forRecord = false;
        return DailySeed.For(s.day, mode, dictionary);
    }

    /// <summary>At the end of a run: a daily run's result is kept for copying, and a record try goes to the store and the day's board.</summary>
    internal static async Task FinishRunAsync(long score, long words)
    {
        var s = S;
        if (!s.running) return;
        s.running = false;
        var result = new DailyResult(DayKey.Of(s.day), Math.Max(0, score), Math.Max(0, words));
        s.lastFinished = result;
        s.lastFinishedWasPractice = !s.forRecord;
        if (!s.forRecord) return;
        var cloud = CloudFor(out var user);
        if (cloud == null) return;
        try
        {
            await cloud.RecordDailyAsync(user, result);
        }
        catch (Exception e) when (e is CloudUnavailableException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"The daily result could not be kept: {e.Message}");
        }
        try
        {
            // The store knows whether the player holds a name; one without a name has no board entry.
            await cloud.PostToBoardAsync(user, DayKey.DailyBoard(s.day), result.score);
        }
        catch (InvalidOperationException)
        {
            Log.Info("The daily result is not on the day's board: the player has no name yet.");
        }
        catch (Exception e) when (e is CloudUnavailableException or Microsoft.Data.Sqlite.SqliteException or ArgumentException)
        {
            Log.Warning($"The daily result could not be posted to the day's board: {e.Message}");
        }
    }

    internal static ICloudService? CloudFor(out string user)
    {
        var c = GameProcess.current.cloud;
        user = LoadPlayerData.userId ?? "";
        return c.firebaseCanBeUsed && user.Length > 0 ? c.dbInstance : null;
    }
}

/// <summary>Streaks of days played: the current one (ending today, or yesterday when today has no run yet) and the best.</summary>
public static class Streaks
{
    public static (int current, int best) Of(IEnumerable<string> days, DateOnly today)
    {
        var sorted = days.Select(d => DayKey.TryParse(d, out var v) ? v : (DateOnly?)null).OfType<DateOnly>().Distinct().Order().ToList();
        int best = 0, run = 0;
        DateOnly? previous = null;
        foreach (var d in sorted)
        {
            run = previous is { } p && p.AddDays(1) == d ? run + 1 : 1;
            best = Math.Max(best, run);
            previous = d;
        }
        var current = previous is { } last && (last == today || last.AddDays(1) == today) ? run : 0;
        return (current, best);
    }
}

/// <summary>Keeps each finished run's statistics in the store.</summary>
public static class RunStatisticsWriter
{
    /// <summary>Found words of this run by length bucket, added up over its modes.</summary>
    public static long[] runLengths => ReferencesMaster.runWordsByLength;

    internal static async Task WriteAsync(long resultId, long score, long words)
    {
        var lengths = runLengths.ToArray();
        var cloud = DailyChallenge.CloudFor(out var user);
        if (cloud == null) return;
        try
        {
            await cloud.WriteRunStatisticsAsync(user, new RunStatistics(resultId, DayKey.Of(DailyChallenge.TodayLocal()), score, words, lengths));
        }
        catch (Exception e) when (e is CloudUnavailableException or Microsoft.Data.Sqlite.SqliteException or ArgumentException)
        {
            Log.Warning($"The run's statistics could not be kept: {e.Message}");
        }
    }
}
