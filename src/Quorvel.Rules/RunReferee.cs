using System.Globalization;
using Quorvel.Rules.Wire;

namespace Quorvel.Rules;

/// <summary>A run as it was dealt: what the referee scores a played run against.</summary>
/// <param name="seed">The run's seed; a daily run's modes are drawn from <paramref name="day"/> instead.</param>
/// <param name="timePerRound">The round length, in seconds, the run was dealt with.</param>
/// <param name="dealtUtc">When the run was dealt, by the dealer's clock.</param>
public sealed record RunDeal(string runId, ulong seed, DateOnly? day, bool recordTry, double timePerRound, DateTime dealtUtc);

/// <summary>The referee's verdict: the verified values of a run that passed, or why it did not.</summary>
public readonly record struct RunVerdict(VerifiedRunAnswer? verified, string? refusal)
{
    public bool passed => verified is not null;

    public static RunVerdict Refused(string reason) => new(null, reason);
}

/// <summary>
/// Scores a played run again from its deal with the game's own rules: each mode's starting word drawn from the seed,
/// each round's letters, the word list, the buckets and factors. Nothing in the played run is taken on trust, and
/// nothing in it can make the scoring throw: any body gives either the verified values or a reason.
/// </summary>
/// <remarks>
/// Bounds, and why:
/// <list type="bullet">
/// <item>A word's round comes from its time: the mode's clock less the start delay and the seconds frozen before it,
/// over the round length. At a round's edge a word may carry the letters of the round on either side within
/// <see cref="EdgeGraceSeconds"/> (a frame or two: the game changes the letters on the frame the timer runs out).</item>
/// <item>A mode ends at its start delay plus its rounds plus the seconds its freezes held the clock; words and boosters
/// up to <see cref="EndGraceSeconds"/> after that still count (the frame that ends the mode).</item>
/// <item>Typing: between one accepted word and the next the player typed at least the letters after the round's
/// letters and Return, at most one key every <see cref="SecondsPerKey"/> (25 keys a second, well above any recorded
/// sustained typing, which stays under 20). A word the give-word booster entered, at the booster's time, is exempt.</item>
/// <item>A freeze holds the clock for <see cref="RunShape.FreezeSeconds"/> and its button is off meanwhile, so the next
/// starts no sooner; one used in the start delay holds nothing (the delay's end starts the clock anyway). At most
/// <see cref="MostFreezesInAMode"/> a mode, so no body can stretch a mode without end.</item>
/// <item>The whole run cannot reach the dealer sooner after the deal than its modes last, less <see cref="DurationSlackSeconds"/>.</item>
/// </list>
/// </remarks>
public static class RunReferee
{
    public const double EdgeGraceSeconds = 0.25;
    public const double EndGraceSeconds = 0.25;
    public const double SecondsPerKey = 0.040;
    public const double DurationSlackSeconds = 2;
    public const int MostFreezesInAMode = 20;
    /// <summary>The boosters one mode may list (every kind together).</summary>
    public const int MostBoostersInAMode = 100;
    /// <summary>No word of the list is longer; a longer one is refused before it is looked up.</summary>
    public const int LongestWord = 64;

    // Two times the game read from one clock value may differ by a float's rounding.
    private const double SameTime = 0.001;

    /// <summary>The verdict on <paramref name="played"/>, dealt as <paramref name="deal"/> and received at <paramref name="receivedUtc"/>.</summary>
    public static RunVerdict Score(WordDictionary dictionary, RunDeal deal, RunPlayBody? played, DateTime receivedUtc)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ArgumentNullException.ThrowIfNull(deal);
        if (!double.IsFinite(deal.timePerRound) || deal.timePerRound <= 0) return RunVerdict.Refused("the run was dealt without a round length");
        if (played?.modes is not { } modes) return RunVerdict.Refused("a run lists its modes");
        if (modes.Count == 0) return RunVerdict.Refused("a run has at least one mode");
        if (modes.Count > RunShape.Modes.Count) return RunVerdict.Refused($"a run has at most {RunShape.Modes.Count} modes");

        var total = 0;
        foreach (var m in modes) total += m?.words?.Count ?? 0;
        if (total > BoardLimits.MostWordsInARun) return RunVerdict.Refused($"a run has at most {BoardLimits.MostWordsInARun} words");

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var answers = new List<VerifiedModeAnswer>(modes.Count);
        long score = 0, words = 0, longest = 0;
        double lasts = 0;
        for (var i = 0; i < modes.Count; i++)
        {
            var mode = modes[i];
            var key = RunShape.Modes[i];
            if (mode is null || mode.mode != key)
                return RunVerdict.Refused($"mode {i + 1} of a run is {key} (the modes come once each, in order)");
            var (answer, end, refusal) = ScoreMode(dictionary, deal, mode, key, seen);
            if (refusal is not null) return RunVerdict.Refused($"{key}: {refusal}");
            answers.Add(answer!);
            score += answer!.score;
            words += answer.words;
            foreach (var w in mode.words!) longest = Math.Max(longest, w!.word!.Length);
            lasts += end;
        }

        var took = (receivedUtc - deal.dealtUtc).TotalSeconds;
        if (took < lasts - DurationSlackSeconds)
            return RunVerdict.Refused($"the run came {S(took)} s after it was dealt, sooner than its modes last ({S(lasts)} s)");
        return new RunVerdict(new VerifiedRunAnswer(deal.runId, score, words, longest, answers,
            deal.day is { } d ? DayKey.Of(d) : null, deal.recordTry), null);
    }

    /// <summary>When a mode of <paramref name="mode"/> played with these freezes ends, in seconds of its clock.</summary>
    public static double ModeEnd(string mode, double timePerRound, IReadOnlyList<double> freezes) =>
        RunShape.StartDelaySeconds + RunShape.Rounds(mode) * timePerRound + freezes.Count(f => f >= RunShape.StartDelaySeconds) * RunShape.FreezeSeconds;

    /// <summary>
    /// The round timer at mode clock <paramref name="t"/>: the seconds since the start delay ended that no freeze held
    /// (<paramref name="freezes"/> are the freezes' start times, ascending).
    /// </summary>
    public static double RoundTimer(double t, IReadOnlyList<double> freezes)
    {
        var timer = Math.Max(0, t - RunShape.StartDelaySeconds);
        foreach (var f in freezes)
            if (f >= RunShape.StartDelaySeconds) timer -= Math.Clamp(t - f, 0, RunShape.FreezeSeconds);
        return Math.Max(0, timer);
    }

    /// <summary>The round (from 0) a timer value falls in, the last round for any time past the mode's rounds.</summary>
    public static int RoundOf(string mode, double timer, double timePerRound) =>
        (int)Math.Clamp(Math.Floor(timer / timePerRound), 0, Math.Max(0, RunShape.Rounds(mode) - 1));

    /// <summary>The starting word a mode of a dealt run begins with, as the game draws it.</summary>
    public static string? StartingWord(WordDictionary dictionary, RunDeal deal, string mode)
    {
        var index = StartingWords.Draw(dictionary, HintWindow.AtStartOf(mode), RunShape.ModeSeed(deal.seed, deal.day, mode, dictionary));
        return dictionary.WordAt(index);
    }

    private static (VerifiedModeAnswer? answer, double end, string? refusal) ScoreMode(WordDictionary dictionary, RunDeal deal, PlayedMode mode,
        string key, HashSet<string> seen)
    {
        if (mode.words is not { } played) return (null, 0, "a mode lists its words");
        var boosters = mode.boosters ?? [];
        if (boosters.Count > MostBoostersInAMode) return (null, 0, $"a mode lists at most {MostBoostersInAMode} boosters");

        var freezes = new List<double>();
        var given = new List<double>();
        var lastBooster = 0.0;
        foreach (var b in boosters)
        {
            if (b is null || !double.IsFinite(b.t) || b.t < 0) return (null, 0, "a booster has a kind and a time of 0 s or more");
            if (b.t < lastBooster) return (null, 0, "the boosters come in time order");
            lastBooster = b.t;
            switch (b.kind)
            {
                case RunShape.FreezeTime:
                    if (freezes.Count > 0 && b.t < freezes[^1] + RunShape.FreezeSeconds - SameTime)
                        return (null, 0, $"a freeze at {S(b.t)} s starts before the one at {S(freezes[^1])} s is over");
                    if (freezes.Count == MostFreezesInAMode) return (null, 0, $"a mode uses at most {MostFreezesInAMode} freezes");
                    freezes.Add(b.t);
                    break;
                case RunShape.GiveWord: given.Add(b.t); break;
                case RunShape.GiveHint: break;
                default: return (null, 0, $"\"{Clip(b.kind)}\" is no booster");
            }
        }

        var T = deal.timePerRound;
        var end = ModeEnd(key, T, freezes);
        if (lastBooster > end + EndGraceSeconds) return (null, 0, $"a booster at {S(lastBooster)} s comes after the mode ended ({S(end)} s)");

        var start = StartingWord(dictionary, deal, key);
        if (start is null) return (null, 0, "the word list has no starting word for this mode");

        var counts = new long[LengthBuckets.Count];
        var last = 0.0;
        var givenUsed = 0;
        foreach (var p in played)
        {
            if (p?.word is not { } word || word.Length == 0) return (null, 0, "a word has its letters");
            if (word.Length > LongestWord) return (null, 0, $"a word is at most {LongestWord} letters");
            var shown = Clip(word);
            if (!double.IsFinite(p.t) || p.t < 0) return (null, 0, $"\"{shown}\" has a time of 0 s or more");
            if (p.t < last) return (null, 0, $"\"{shown}\" at {S(p.t)} s comes before the word before it ({S(last)} s)");
            if (p.t > end + EndGraceSeconds) return (null, 0, $"\"{shown}\" at {S(p.t)} s comes after the mode ended ({S(end)} s)");
            if (!dictionary.Contains(word)) return (null, 0, $"\"{shown}\" is not in the word list");
            if (!seen.Add(word)) return (null, 0, $"\"{shown}\" was already found in this run");

            // The letters of the round the word was typed in, or of a neighbour at the round's edge.
            var early = RunShape.LettersOfRound(key, RoundOf(key, RoundTimer(Math.Max(0, p.t - EdgeGraceSeconds), freezes), T));
            var late = RunShape.LettersOfRound(key, RoundOf(key, RoundTimer(p.t + EdgeGraceSeconds, freezes), T));
            var letters = Starts(word, start, early) ? early : late;
            if (!Starts(word, start, letters))
                return (null, 0, $"\"{shown}\" at {S(p.t)} s does not start with that round's letters \"{start[..Math.Min(late, start.Length)]}\"");

            // A word the give-word booster entered needs no typing.
            while (givenUsed < given.Count && given[givenUsed] < p.t - SameTime) givenUsed++;
            var isGiven = givenUsed < given.Count && Math.Abs(given[givenUsed] - p.t) <= SameTime;
            if (isGiven) givenUsed++;
            else
            {
                var keys = word.Length - Math.Min(letters, word.Length) + 1;
                if (p.t - last < keys * SecondsPerKey - SameTime)
                    return (null, 0, $"\"{shown}\" at {S(p.t)} s came {S(p.t - last)} s after the word before it, faster than {keys} keys can be typed");
            }
            last = p.t;
            counts[LengthBuckets.Of(word.Length)]++;
        }

        long modeScore = 0;
        for (var i = 0; i < counts.Length; i++) modeScore += counts[i] * LengthBuckets.Factors[i];
        return (new VerifiedModeAnswer(key, modeScore, played.Count, counts), end, null);
    }

    private static bool Starts(string word, string start, int letters) =>
        letters <= start.Length && word.Length >= letters && word.AsSpan(0, letters).SequenceEqual(start.AsSpan(0, letters));

    private static string S(double seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);

    // A reason quotes at most the start of what the client sent.
    private static string Clip(string? text) => text is null ? "" : text.Length > 24 ? text[..24] + "…" : text;
}
