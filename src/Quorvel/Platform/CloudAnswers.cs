using System.Diagnostics.CodeAnalysis;
using Quorvel.Engine;

using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Platform;

/// <summary>
/// What the game takes from a cloud's answers: a server's across the network, or rows of a database file anyone could
/// have written. Each answer is held to the game's own rules (the name rule, the board limits, the day key) here, in
/// one place for every cloud; what breaks them is left out, never shown, and said in one log line per answer.
/// </summary>
public static class CloudAnswers
{
    /// <summary>The most bytes of one server answer the game reads; a longer answer is refused. A full page of a
    /// board, the largest answer there is, takes about 20 KB.</summary>
    public const int MaxBytes = 256 * 1024;
    public const int MaxPlayerIdLength = 64;
    /// <summary>The longest text kept of a user record's field, a setting's key and a setting's value.</summary>
    public const int MaxRecordFieldLength = 256, MaxSettingKeyLength = 64, MaxSettingValueLength = 1024;
    public const int MaxSettings = 64;
    public const int MaxAchievements = 1000, MaxAchievementIdLength = 128;
    /// <summary>More runs than a player finishing one every minute for a century; a count above it is no count.</summary>
    public const long MaxRuns = 60L * 24 * 366 * 100;
    /// <summary>The earliest date an answer may carry: older than the game itself.</summary>
    public static readonly DateTime Earliest = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>How far ahead of this machine's clock a date may be, for a clock that runs a little behind.</summary>
    public static readonly TimeSpan ClockSlack = TimeSpan.FromDays(2);

    /// <summary>A player id as the clouds make them: 1 to 64 ASCII letters, digits, '-' or '_'.</summary>
    public static bool IsPlayerId([NotNullWhen(true)] string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxPlayerIdLength) return false;
        foreach (var c in id)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return false;
        return true;
    }

    /// <summary>Text with no control character (a line break, a NUL, a bidirectional override) and at most <paramref name="max"/> characters.</summary>
    public static bool IsPlainText([NotNullWhen(true)] string? text, int max)
    {
        if (text == null || text.Length > max) return false;
        foreach (var c in text)
            if (char.IsControl(c) || c is >= '\u2028' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F') return false;
        return true;
    }

    /// <summary>A moment a cloud may have stamped: after <see cref="Earliest"/> and not past tomorrow.</summary>
    public static bool IsDate(DateTime utc) => utc >= Earliest && utc <= DateTime.UtcNow + ClockSlack;

    /// <summary>A local calendar day of a run or a daily try: a real day in the game's spelling, not past tomorrow.</summary>
    public static bool IsDay(string? day) =>
        DayKey.TryParse(day, out var d) && DayKey.Of(d) == day && d.ToDateTime(TimeOnly.MinValue) <= DateTime.UtcNow + ClockSlack;

    private static void Report(string from, string what, int dropped, int total, string? why)
    {
        if (dropped > 0) Log.Warning($"{from}: {dropped} of {total} {what} broke the game's rules ({why}) and were left out.");
    }

    /// <summary>Why an entry cannot be shown on <paramref name="board"/>, or null when it can.</summary>
    private static string? EntryBreak(string board, string? userId, string? userName, long value, BoardLimits limits)
    {
        if (!IsPlayerId(userId)) return "a player id";
        if (!UserNameRule.IsValid(userName)) return "a name";
        if (!limits.Allows(board, value)) return "a value";
        return null;
    }

    /// <summary>
    /// The entries of one page that can be shown, in the order given: a player id, a name by the name rule and a
    /// value the board takes, best first; a rank, where the cloud gave one, at least 1 and never falling down the
    /// page; each player once; no more than <paramref name="limit"/>. On the page the place is the position, so a
    /// kept entry's rank is 0.
    /// </summary>
    public static List<BoardEntry> Page(string board, IEnumerable<(string? userId, string? userName, long value, long? rank)> entries,
        int limit, BoardLimits limits, string from, int unreadable = 0, string unreadableWhy = "an entry that could not be read")
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(limits);
        var kept = new List<BoardEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var dropped = unreadable;
        var total = unreadable;
        var why = unreadable > 0 ? unreadableWhy : null;
        long lastValue = long.MaxValue, lastRank = 0;
        foreach (var (userId, userName, value, rank) in entries)
        {
            total++;
            var broken = kept.Count >= limit ? "more entries than asked for"
                : EntryBreak(board, userId, userName, value, limits)
                ?? (value > lastValue ? "the order of the values"
                : rank is < 1 or > int.MaxValue ? "a rank"
                : rank < lastRank ? "the order of the ranks"
                : seen.Contains(userId!) ? "a player twice" : null);
            if (broken != null)
            {
                dropped++;
                why ??= broken;
                continue;
            }
            seen.Add(userId!);
            kept.Add(new BoardEntry(userId!, userName!, value));
            lastValue = value;
            if (rank is { } r) lastRank = r;
        }
        Report(from, $"entries of the board {board}", dropped, total, why);
        return kept;
    }

    /// <summary>The player's own entry when it can be shown (as a page's entry, with a rank from 1 up), else null.</summary>
    public static BoardEntry? Own(string board, string userId, string? userName, long value, long rank, BoardLimits limits, string from)
    {
        ArgumentNullException.ThrowIfNull(limits);
        var broken = EntryBreak(board, userId, userName, value, limits) ?? (rank < 1 || rank > int.MaxValue ? "a rank" : null);
        Report(from, $"own entries of the board {board}", broken == null ? 0 : 1, 1, broken);
        return broken == null ? new BoardEntry(userId, userName!, value, (int)rank) : null;
    }

    /// <summary>Why a run result is not one this game gives, or null: a result id from 0, values within the boards'
    /// limits, a sane date.</summary>
    private static string? RunBreak(RunResult r, BoardLimits limits)
    {
        if (r.id < 0) return "a result id";
        if (!InRange(r.totalWordsEntered, limits.maxWords) || !InRange(r.totalScore, limits.maxScore) || !InRange(r.longestWordInGame, limits.maxLongestWord))
            return "a value";
        if (!IsDate(r.updateDate)) return "a date";
        return null;
    }

    private static bool InRange(float v, long max) => float.IsFinite(v) && v >= 0 && v <= max;

    /// <summary>The results that can be shown, newest first (by time, then id) as asked, at most <paramref name="limit"/>.</summary>
    public static List<RunResult> Runs(IEnumerable<RunResult> runs, int limit, BoardLimits limits, string from, int unreadable = 0)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(limits);
        var kept = new List<RunResult>();
        var seen = new HashSet<long>();
        var dropped = unreadable;
        var total = unreadable;
        var why = unreadable > 0 ? "a result that could not be read" : null;
        foreach (var r in runs)
        {
            total++;
            var broken = kept.Count >= limit ? "more results than asked for"
                : RunBreak(r, limits)
                ?? (kept.Count > 0 && (r.updateDate > kept[^1].updateDate || (r.updateDate == kept[^1].updateDate && r.id >= kept[^1].id)) ? "the order"
                : !seen.Add(r.id) ? "a result twice" : null);
            if (broken != null)
            {
                dropped++;
                why ??= broken;
                continue;
            }
            kept.Add(r);
        }
        Report(from, "run results", dropped, total, why);
        return kept;
    }

    /// <summary>A day's kept result when no rule breaks it, else null.</summary>
    public static DailyResult? Daily(string day, long score, long words, BoardLimits limits, string from)
    {
        ArgumentNullException.ThrowIfNull(limits);
        var ok = limits.Allows(BoardLimits.Score, score) && limits.Allows(BoardLimits.WordsEntered, words);
        Report(from, $"daily results of {day}", ok ? 0 : 1, 1, "a value");
        return ok ? new DailyResult(day, score, words) : null;
    }

    /// <summary>
    /// Statistics that can be shown, or null: counts from 0 and within <see cref="MaxRuns"/>, averages and the best
    /// run within what runs give, seven buckets that no more words than the runs can hold, and the days played
    /// (real days, each once; any other is left out) no more than the runs.
    /// </summary>
    public static PlayerStatistics? Statistics(long runs, double averageScore, double averageWords, long bestScore, long bestScoreWords,
        IReadOnlyList<long>? wordsByLength, IEnumerable<string?>? daysPlayed, BoardLimits limits, string from)
    {
        ArgumentNullException.ThrowIfNull(limits);
        string? broken = null;
        if (runs < 0 || runs > MaxRuns) broken = "the number of runs";
        else if (!(averageScore >= 0 && averageScore <= limits.maxScore) || !(averageWords >= 0 && averageWords <= limits.maxWords)) broken = "an average";
        else if (!limits.Allows(BoardLimits.Score, bestScore) || !limits.Allows(BoardLimits.WordsEntered, bestScoreWords)) broken = "the best run";
        else if (runs == 0 && (averageScore != 0 || averageWords != 0 || bestScore != 0 || bestScoreWords != 0)) broken = "figures without runs";
        else if (wordsByLength is not { Count: LengthBuckets.Count } || wordsByLength.Any(n => n < 0 || (double)n > (double)runs * limits.maxWords)) broken = "the words by length";
        if (broken != null)
        {
            Report(from, "statistics", 1, 1, broken);
            return null;
        }
        var days = new SortedSet<string>(StringComparer.Ordinal);
        var total = 0;
        foreach (var d in daysPlayed ?? [])
        {
            total++;
            if (IsDay(d) && days.Count < runs) days.Add(d!);
        }
        Report(from, "days played", total - days.Count, total, "a day");
        return new PlayerStatistics(runs, averageScore, averageWords, bestScore, bestScoreWords, wordsByLength!.ToArray(), days.ToList());
    }

    /// <summary>The settings with a plain key and value of bounded length, at most <see cref="MaxSettings"/>.</summary>
    public static Dictionary<string, string> Settings(IEnumerable<KeyValuePair<string, string?>> values, string from)
    {
        ArgumentNullException.ThrowIfNull(values);
        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        var total = 0;
        foreach (var (key, value) in values)
        {
            total++;
            if (kept.Count < MaxSettings && IsPlainText(key, MaxSettingKeyLength) && key.Length > 0 && IsPlainText(value, MaxSettingValueLength))
                kept[key] = value!;
        }
        Report(from, "remote settings", total - kept.Count, total, "a key or value");
        return kept;
    }

    /// <summary>The achievements with a plain id and a sane date, each once, at most <see cref="MaxAchievements"/>.</summary>
    public static List<AchievementRecord> Achievements(IEnumerable<(string? id, DateTime unlockedUtc)> records, string from, int unreadable = 0)
    {
        ArgumentNullException.ThrowIfNull(records);
        var kept = new List<AchievementRecord>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var total = unreadable;
        foreach (var (id, when) in records)
        {
            total++;
            if (kept.Count < MaxAchievements && IsPlainText(id, MaxAchievementIdLength) && id.Length > 0 && IsDate(when) && seen.Add(id))
                kept.Add(new AchievementRecord(id, when));
        }
        Report(from, "achievements", total - kept.Count, total, "an id or a date");
        return kept;
    }

    /// <summary>A user record with every field plain text of bounded length and a name by the name rule; a field
    /// that breaks them reads as empty.</summary>
    public static UserRecord Record(string? name, string? surname, string? email, string? userName, string from)
    {
        var broken = 0;
        string Field(string? v, bool isName)
        {
            if (string.IsNullOrEmpty(v)) return "";
            if (isName ? UserNameRule.IsValid(v) : IsPlainText(v, MaxRecordFieldLength)) return v;
            broken++;
            return "";
        }
        var record = new UserRecord(Field(name, false), Field(surname, false), Field(email, false), Field(userName, true));
        Report(from, "fields of the user record", broken, 4, "a field's text");
        return record;
    }
}

/// <summary>What the game takes from a server's answers about dealt runs.</summary>
public static class RunAnswers
{

    /// <summary>
    /// The deal as the game plays it, or null (with one log line) when it is none: a run id of the player-id shape,
    /// a seed that reads as the wire writes it (none for a daily run), a round length the game's setting may give, an expiry after <paramref name="nowUtc"/>, and the day asked for (none when none was).
    /// </summary>
    public static DealtRun? Deal(RunDealAnswer? answer, string? askedDay, DateTime nowUtc, string from)
    {
        var seed = 0UL;
        string? broken = answer == null ? "no deal"
            : !CloudAnswers.IsPlayerId(answer.runId) ? "a run id"
            // A daily run is drawn from its day, and its deal carries no seed.
            : askedDay != null ? answer.seed != null && !RunShape.TryParseSeed(answer.seed, out seed) ? "a seed" : null
            : !RunShape.TryParseSeed(answer.seed, out seed) ? "a seed" : null;
        broken ??= answer == null ? null
            : !(answer.timePerRound >= RunShape.MinTimePerRound && answer.timePerRound <= RunShape.MaxTimePerRound) ? "a round length"
            : answer.expiresUtc.ToUniversalTime() <= nowUtc ? "an expiry"
            : answer.day != askedDay ? "a day"
            : answer.recordTry && askedDay == null ? "a record try without a day" : null;
        if (broken != null)
        {
            Log.Warning($"{from} broke the game's rules ({broken}); the run is played offline.");
            return null;
        }
        DateOnly? day = askedDay != null && DayKey.TryParse(askedDay, out var d) ? d : null;
        return new DealtRun(answer!.runId!, seed, day, answer.recordTry, (float)answer.timePerRound, answer.expiresUtc.ToUniversalTime());
    }

    /// <summary>
    /// A verified run the game can show, or null (with one log line): the run id it was sent under, values within
    /// the boards' limits, and the modes' figures adding up to the run's.
    /// </summary>
    public static VerifiedRunAnswer? Verified(VerifiedRunAnswer? run, string runId, BoardLimits limits, string from)
    {
        ArgumentNullException.ThrowIfNull(limits);
        string? broken = run == null ? "no run"
            : run.runId != runId ? "the run id"
            : !limits.Allows(BoardLimits.Score, run.score) || !limits.Allows(BoardLimits.WordsEntered, run.words)
                || !limits.Allows(BoardLimits.WordsLength, run.longestWord) ? "a value"
            : run.words == 0 && run.longestWord != 0 ? "a longest word without words"
            : run.modes is { } modes && (modes.Count > RunShape.Modes.Count || modes.Any(m => m == null)
                || modes.Sum(m => m.score) != run.score || modes.Sum(m => m.words) != run.words) ? "the modes' figures" : null;
        if (broken == null) return run;
        Log.Warning($"{from} broke the game's rules ({broken}); the run's own values are shown.");
        return null;
    }
}
