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
    /// <summary>The last finished daily run's words by length bucket, for its shared picture.</summary>
    public long[]? lastFinishedBuckets;
    /// <summary>The day whose record try was begun in this process, whether or not the cloud has heard of it yet.</summary>
    public DateOnly? recordTryDay;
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

    /// <summary>
    /// Starts the day's run. The try counts for the record unless this computer knows today's try was used, or the
    /// cloud says so. A cloud that is away (or does not answer in time) is told later, from the outbox: the try counts,
    /// and the cloud, which keeps the first result of a day, is the judge when it hears of it.
    /// </summary>
    public static async Task StartAsync(Action loadGame)
    {
        ArgumentNullException.ThrowIfNull(loadGame);
        var day = TodayUtc();
        var key = DayKey.Of(day);
        var first = !UsedHere(key);
        // A server that deals runs deals the day's run too, and says whether it is the record try: that deal is
        // the server's mark that the day was started.
        var dealt = DealtRuns.onServer ? await DealtRuns.Ask(key) : null;
        if (dealt != null) first &= dealt.recordTry;
        else if (first)
        {
            var told = false;
            var cloud = CloudFor(out var user);
            if (cloud != null && !CloudPresence.offline)
            {
                try
                {
                    first = await cloud.BeginDailyAsync(user, key);
                    told = true;
                }
                catch (Exception e)
                {
                    Log.Warning($"The daily challenge could not be marked as started ({e.Message}); the try counts, and the cloud is told when it answers.");
                }
            }
            if (first && !told) Firebase_DatabaseService.Outbox.AddDailyStart(key);
        }
        var s = S;
        if (first) s.recordTryDay = day;
        s.running = true;
        s.day = day;
        s.forRecord = first;
        s.easyDraws = 0;
        try
        {
            loadGame();
        }
        catch
        {
            s.running = false;
            throw;
        }
    }

    /// <summary>Whether this computer knows that the record try of <paramref name="day"/> was begun: in this process,
    /// or waiting in the outbox to be told.</summary>
    internal static bool UsedHere(string day) =>
        (S.recordTryDay is { } d && DayKey.Of(d) == day) || Firebase_DatabaseService.Outbox.DailyOf(day) != null;

    /// <summary>Called as a mode's starting word is drawn; a second draw of the easy mode is a restart.</summary>
    internal static ulong? DrawSeed(string? mode, WordDictionary dictionary)
    {
        var s = S;
        if (!s.running || mode is null) return null;
        if (mode == HintWindow.EasyMode && ++s.easyDraws > 1) s.forRecord = false;
        return DailySeed.For(s.day, mode, dictionary);
    }

    /// <summary>At the end of a run: a daily run's result is kept for copying, and a record try's result goes to the
    /// outbox, which sends it to the store and the day's board.</summary>
    internal static void FinishRun(long score, long words)
    {
        var s = S;
        if (!s.running) return;
        s.running = false;
        var result = new DailyResult(DayKey.Of(s.day), Math.Clamp(score, 0, BoardLimits.Game.maxScore), Math.Clamp(words, 0, BoardLimits.Game.maxWords));
        s.lastFinished = result;
        s.lastFinishedWasPractice = !s.forRecord;
        s.lastFinishedBuckets = ReferencesMaster.runWordsByLength.ToArray();
        // A dealt run's result reaches the day's board as the server verified it; only a run without one waits here.
        if (s.forRecord && DealtRuns.state.pendingRunId == null) Firebase_DatabaseService.Outbox.AddDailyResult(result);
    }

    /// <summary>
    /// Tells the store of one waiting daily try: a try without a result marks the day as started; a result is kept
    /// (the store keeps the day's first), and goes on the day's board when it is the one the store kept. A failure
    /// is thrown and the try waits; a refusal of its values lets it go.
    /// </summary>
    internal static async Task SendWaiting(ICloudService cloud, string user, CloudOutbox box, DailyEntry e)
    {
        if (e.awaitingName)
        {
            // Only the day's own board takes a late name's try, and only once there is a name.
            if (!DayKey.TryParse(e.day, out var of) || of != TodayUtc())
            {
                Log.Info($"The daily try of {e.day} waited for a name past its day; it stays off that day's board.");
                box.RemoveDaily(e);
                return;
            }
            if (string.IsNullOrEmpty(LoadPlayerData.userName)) return;
        }
        if (e.result is not { } result)
        {
            await cloud.BeginDailyAsync(user, e.day);
            // The run may have ended meanwhile and put its result on the entry: that one stays to be sent.
            box.RemoveDaily(e);
            return;
        }
        if (!e.recorded)
        {
            try
            {
                await cloud.RecordDailyAsync(user, result);
            }
            catch (ArgumentException refused)
            {
                Log.Warning($"The cloud refused the daily result of {e.day} ({refused.Message}); it is not sent again.");
                box.RemoveDaily(e);
                return;
            }
            box.MarkDailyRecorded(e.day);
        }
        if (cloud is IRunReferee)
        {
            // A server puts only runs it dealt and scored on a board: this try counts for the player's own day (the
            // daily card, the streak), not on the day's board.
            Log.Info($"The daily try of {e.day} was played without a dealt run; it is kept as the player's, not on the day's board.");
            box.RemoveDaily(e.day);
            return;
        }
        var (_, kept) = await cloud.ReadDailyAsync(user, e.day);
        if (kept == result && DayKey.TryParse(e.day, out var day))
        {
            // The store knows whether the player holds a name; one without a name has no board entry.
            var post = await cloud.PostToBoardAsync(user, DayKey.DailyBoard(day), result.score);
            // A game server puts a nameless player's runs on the boards itself once the name is claimed; the store
            // of this computer keeps no such list, so the try waits here for the name the player may choose today.
            if (post.outcome == BoardPostOutcome.NoName && day == TodayUtc() && cloud is not ServerCloudClient)
            {
                Log.Info("The daily result is not on the day's board yet: the player has no name; it goes there once one is chosen today.");
                box.MarkDailyAwaitingName(e.day);
                return;
            }
            if (post.outcome == BoardPostOutcome.NoName) Log.Info("The daily result is not on the day's board: the player had no name that day.");
            else if (post.outcome == BoardPostOutcome.Refused) Log.Warning($"The daily result could not be posted to the day's board: {post.reason}");
        }
        else Log.Info($"The daily try of {e.day} reached the cloud after another result of that day; it counts as practice.");
        box.RemoveDaily(e.day);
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

/// <summary>Keeps each finished run's statistics: into the outbox, which sends them to the store with the run's result.</summary>
public static class RunStatisticsWriter
{
    /// <summary>Found words of this run by length bucket, added up over its modes.</summary>
    public static long[] runLengths => ReferencesMaster.runWordsByLength;

    internal static void Queue(long resultId, long score, long words)
    {
        var lengths = runLengths.Select(n => Math.Clamp(n, 0, BoardLimits.MostWordsInARun)).ToArray();
        Firebase_DatabaseService.Outbox.Add(new RunStatistics(resultId, DayKey.Of(DailyChallenge.TodayLocal()),
            Math.Clamp(score, 0, BoardLimits.Game.maxScore), Math.Clamp(words, 0, BoardLimits.Game.maxWords), lengths));
    }
}
