/*
 * Feeds played runs to RunReferee.Score and checks the verdict: the values counted for a run that
 * passes, or the reason for one that is refused. Most tests take a run from HonestRun.Play for a
 * fixed deal, change one detail through Mode or Change, and score it against the same deal. Word
 * and booster times are seconds from the start of their mode, including the start delay. The easy,
 * medium and hard modes last one, two and three rounds. StartingWord, RoundTimer and ModeEnd are
 * also tested directly, since the letter and time rules depend on them.
 */
using Quorvel.LoadRun;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Tests.Words;

/// <summary>The referee of a dealt run: what it recomputes from the seed, and every bound it holds a played run to.</summary>
public class RunRefereeTests
{
    private static readonly WordDictionary Words = WordDictionary.Shipped;
    private static readonly DateTime Dealt = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private const double T = 30;
    /// <summary>
    /// With a delay of 1.5 s and rounds of 30 s, the round edges without freezes lie at 31.5, 61.5
    /// and 91.5 s.
    /// </summary>
    private const double D = RunShape.StartDelaySeconds;

    /// <summary>
    /// Passing a day makes the deal a daily one; without it, the seed decides the letters.
    /// </summary>
    private static RunDeal Deal(ulong seed = 42, DateOnly? day = null) => new("run1", seed, day, day != null, T, Dealt);

    /// <summary>
    /// An hour is far more than the 184.5 s the three modes take, so the arrival rule stays out of
    /// the way of tests that do not set a time.
    /// </summary>
    private static DateTime Late => Dealt.AddHours(1);

    private static RunVerdict Score(RunPlayBody? body, RunDeal? deal = null, DateTime? received = null) =>
        RunReferee.Score(Words, deal ?? Deal(), body, received ?? Late);

    /// <summary>
    /// Throws away the null case: the tests rely on the shipped list having a start for each mode
    /// they ask for.
    /// </summary>
    private static string Start(string mode, RunDeal? deal = null) => RunReferee.StartingWord(Words, deal ?? Deal(), mode)!;

    /// <summary>A word of the list that starts with <paramref name="prefix"/> but not with <paramref name="notPrefix"/>, not in <paramref name="but"/>.</summary>
    private static string WordOf(string prefix, string? notPrefix = null, params string[] but) =>
        Words.words.First(w => w.StartsWith(prefix, StringComparison.Ordinal) && w.Length > prefix.Length
            && (notPrefix == null || !w.StartsWith(notPrefix, StringComparison.Ordinal)) && !but.Contains(w));

    /// <summary>The easy and medium modes played honestly, then a hard mode of the given words and boosters.</summary>
    private static RunPlayBody WithHard(List<PlayedWord> words, List<UsedBooster>? boosters = null)
    {
        // Built for the default deal, so the result must be scored against that deal as well.
        var honest = HonestRun.Play(Words, Deal(), 6);
        // A word may count once in the whole run, so words wanted for the hard mode are removed
        // from the two earlier modes. Otherwise the run could be refused as a repeat instead of
        // for the rule under test.
        var taken = words.Select(w => w.word).ToHashSet();
        var kept = honest.modes!.Take(2).Select(m => m with { words = m.words!.Where(w => !taken.Contains(w.word)).ToList() });
        return new RunPlayBody([.. kept, new PlayedMode(HintWindow.HardMode, words, boosters ?? [])]);
    }

    [Fact]
    public void An_honest_run_passes_with_the_values_counted_from_its_words()
    {
        // The expected numbers below are recounted from the submitted words, so the referee's
        // totals are checked without relying on its own sums.
        var body = HonestRun.Play(Words, Deal(), 100);
        var verdict = Score(body);
        Assert.True(verdict.passed, verdict.refusal);
        var v = verdict.verified!;
        var all = body.modes!.SelectMany(m => m.words!).Select(w => w.word!).ToList();
        Assert.True(all.Count > 100);
        Assert.Equal(all.Count, v.words);
        // A word scores the factor of its length bucket, and the run's score is the sum of these
        // factors.
        Assert.Equal(all.Sum(w => LengthBuckets.Factors[LengthBuckets.Of(w.Length)]), v.score);
        Assert.Equal(all.Max(w => w.Length), v.longestWord);
        Assert.Equal(RunShape.Modes, v.modes!.Select(m => m.mode));
        Assert.Equal(v.score, v.modes!.Sum(m => m.score));
        // The counts per length must add up to the mode's word count, so no word may fall outside
        // the buckets.
        Assert.All(v.modes!, m => Assert.Equal(m.words, m.wordsByLength!.Sum()));
        Assert.Equal(("run1", (string?)null, false), (v.runId, v.day, v.recordTry));
    }

    [Fact]
    public void The_starting_word_is_the_one_the_game_draws_for_the_seed_and_a_daily_run_draws_from_its_day()
    {
        foreach (var mode in RunShape.Modes)
        {
            var window = HintWindow.AtStartOf(mode);
            Assert.Equal(Words.WordAt(StartingWords.Draw(Words, window, RunShape.ModeSeed(42, mode))), Start(mode));
            var day = new DateOnly(2026, 3, 1);
            // The deal's own seed is 7 here, yet the expected word comes from the day, the mode
            // and the word list.
            Assert.Equal(Words.WordAt(StartingWords.Draw(Words, window, DailySeed.For(day, mode, Words))), Start(mode, Deal(7, day)));
            // A daily run's seed plays no part.
            Assert.Equal(Start(mode, Deal(7, day)), Start(mode, Deal(8, day)));
        }
        // The game draws with the windows its run record starts from.
        var fresh = new Quorvel.Core.GameControllerData();
        // The game's starting values and the referee's windows are kept in two places. If they
        // drift apart, the referee draws another starting word and refuses words that the game
        // accepted.
        Assert.Equal(new HintWindow(fresh.startingLettersHardMode, fresh.MIN_WORDS_HARD), HintWindow.AtStartOf(HintWindow.HardMode));
        Assert.Equal(new HintWindow(fresh.startingLettersEasyMode, fresh.MIN_WORDS_EASY), HintWindow.AtStartOf(HintWindow.EasyMode));
    }

    // Hard mode: 4 letters in round 0, 3 in round 1, 2 in round 2; rounds of 30 s after the 1.5 s start delay.
    [Theory]
    [InlineData(D + T - 1.0, 3, false)]      // well inside round 0, only 3 of its 4 letters: refused
    [InlineData(D + T - 0.1, 3, true)]       // within the grace before the edge: round 1's letters pass
    [InlineData(D + T + 0.1, 4, true)]       // just after the edge, round 0's longer letters still start it
    [InlineData(D + T + 1.0, 3, true)]
    [InlineData(D + 2 * T - 0.5, 2, false)]  // round 1 asks 3 letters
    [InlineData(D + 2 * T - 0.2, 2, true)]
    [InlineData(D + 3 * T + 0.2, 2, true)]   // the frame that ends the mode
    public void A_word_starts_with_its_rounds_letters_with_a_quarter_second_of_grace_at_an_edge(double t, int letters, bool passes)
    {
        // The word shares exactly the given number of letters with the start, by excluding words
        // that match one more. A 3-letter case therefore cannot pass by also satisfying round 0.
        // For example, 30.5 s is a full second before the edge at 31.5 and is refused, while 31.4
        // s is within the quarter second and passes. At 91.7 s the mode is already past its end at
        // 91.5, but still within the grace.
        var start = Start(HintWindow.HardMode);
        var word = WordOf(start[..letters], letters < 4 ? start[..(letters + 1)] : null);
        var verdict = Score(WithHard([new PlayedWord(word, t)]));
        Assert.True(passes == verdict.passed, verdict.refusal);
        if (!passes) Assert.Contains("round's letters", verdict.refusal, StringComparison.Ordinal);
    }

    [Theory]
    // freezes, time asked, round timer
    [InlineData(new double[0], 10.0, 8.5)]
    [InlineData(new[] { 5.0 }, 10.0, 3.5)]          // 3.5 s ran before the freeze, then it held
    [InlineData(new[] { 5.0 }, 20.0, 8.5)]          // 10 s held of 18.5
    [InlineData(new[] { 5.0, 15.0 }, 30.0, 8.5)]    // two in a row hold 20 s
    [InlineData(new[] { 1.0 }, 10.0, 8.5)]          // one in the start delay holds nothing
    [InlineData(new[] { 1.5 }, 11.5, 0.0)]          // one as the delay ends holds the first 10 s
    public void The_round_timer_runs_after_the_start_delay_and_stops_while_a_freeze_holds(double[] freezes, double t, double timer)
    {
        // The timer is the time asked, less the 1.5 s delay and the seconds held so far. With a
        // freeze at 5 and 20 s asked, 18.5 s have passed since the delay and 10 were held, which
        // gives 8.5. The comparison is to 6 decimals because the values are floating point.
        Assert.Equal(timer, RunReferee.RoundTimer(t, freezes), 6);
    }

    [Theory]
    [InlineData(HintWindow.EasyMode, new double[0], D + T)]
    [InlineData(HintWindow.MediumMode, new[] { 5.0 }, D + 2 * T + 10)]
    [InlineData(HintWindow.HardMode, new[] { 5.0, 20.0, 0.5 }, D + 3 * T + 20)]
    public void A_mode_ends_after_its_rounds_and_the_seconds_its_freezes_held(string mode, double[] freezes, double end)
    {
        // A freeze adds 10 s unless it falls in the start delay. In the hard row the freezes at 5
        // and 20 count and the one at 0.5 does not, so the mode ends at 91.5 + 20 = 111.5 s.
        Assert.Equal(end, RunReferee.ModeEnd(mode, T, freezes), 6);
    }

    [Fact]
    public void A_freeze_moves_the_round_edge_and_the_end_of_the_mode()
    {
        var start = Start(HintWindow.HardMode);
        var four = WordOf(start[..4]);
        // Shares two letters with the start but not three, so it fits the last round alone.
        var two = WordOf(start[..2], start[..3], four);
        // Past the end of the mode without a freeze; in its last round with one.
        Assert.False(Score(WithHard([new PlayedWord(two, D + 3 * T + 5)])).passed);
        // The time is 96.5 s. The freeze moves the end of the mode from 91.5 to 101.5 s, which
        // puts the word inside the last round.
        Assert.True(Score(WithHard([new PlayedWord(two, D + 3 * T + 5)], [new UsedBooster(RunShape.FreezeTime, 10)])).passed);
        // Round 0 lasts 10 s longer with a freeze: a 4-letter-only word at 35 s is still in it, and a 2-letter word is not.
        Assert.True(Score(WithHard([new PlayedWord(four, D + T + 5)], [new UsedBooster(RunShape.FreezeTime, 10)])).passed);
        // The time is 36.5 s, and the frozen round 0 runs until 41.5, so two letters are too few.
        Assert.False(Score(WithHard([new PlayedWord(two, D + T + 5)], [new UsedBooster(RunShape.FreezeTime, 10)])).passed);
    }

    /// <summary>
    /// A row holds a label, a change to an honest run and a piece of the expected refusal. Several
    /// changes break more than one rule, so the rows also fix which reason is reported: 1001 copies
    /// of one word are refused for their number, not as repeats. The repeated word comes from
    /// another mode, since words must be unique across the run. A freeze at 10 falls inside the 10
    /// s held from 5. The 21 freezes are spaced 10 s apart so that their number is the rule they
    /// break.
    /// </summary>
    public static TheoryData<string, Func<RunPlayBody, RunPlayBody>, string> Refusals() => new()
    {
        { "a word changed", b => Change(b, 1, 2, w => w with { word = w.word + "qx" }), "not in the word list" },
        { "a word repeated", b => Change(b, 2, 3, w => w with { word = b.modes![1].words![0].word }), "already found" },
        { "a word 0.01 s after the last", b => Change(b, 0, 3, w => w with { t = b.modes![0].words![2].t + 0.01 }), "faster than" },
        { "a word before the last", b => Change(b, 0, 3, w => w with { t = b.modes![0].words![2].t - 1 }), "comes before" },
        { "a word after the mode", b => Change(b, 0, b.modes![0].words!.Count - 1, w => w with { t = D + T + 1 }), "after the mode ended" },
        { "a negative time", b => Change(b, 0, 0, w => w with { t = -1 }), "0 s or more" },
        { "an upper-case word", b => Change(b, 0, 0, w => w with { word = w.word!.ToUpperInvariant() }), "not in the word list" },
        { "a huge word", b => Change(b, 0, 0, w => w with { word = new string('a', 10_000) }), "at most 64 letters" },
        { "a null word", b => Change(b, 0, 0, w => w with { word = null }), "has its letters" },
        { "a null word entry", b => Mode(b, 0, m => m with { words = [null!] }), "has its letters" },
        { "no word list", b => Mode(b, 0, m => m with { words = null }), "lists its words" },
        { "an unknown booster", b => Mode(b, 1, m => m with { boosters = [new UsedBooster("GIVE_LIVES", 5)] }), "is no booster" },
        { "a null booster", b => Mode(b, 1, m => m with { boosters = [null!] }), "a kind and a time" },
        { "two freezes 5 s apart", b => Mode(b, 1, m => m with { boosters = [new(RunShape.FreezeTime, 5), new(RunShape.FreezeTime, 10)] }), "before the one" },
        { "too many freezes", b => Mode(b, 2, m => m with { boosters = [.. Enumerable.Range(0, 21).Select(i => new UsedBooster(RunShape.FreezeTime, 2 + 10 * i))] }), "at most 20 freezes" },
        { "boosters out of order", b => Mode(b, 1, m => m with { boosters = [new(RunShape.GiveHint, 9), new(RunShape.GiveHint, 3)] }), "time order" },
        { "modes out of order", b => new RunPlayBody([b.modes![1], b.modes[0], b.modes[2]]), "in order" },
        { "a mode twice", b => new RunPlayBody([b.modes![0], b.modes[0]]), "in order" },
        { "four modes", b => new RunPlayBody([.. b.modes!, b.modes![2]]), "at most 3 modes" },
        { "no modes", b => new RunPlayBody([]), "at least one mode" },
        { "a null mode list", b => new RunPlayBody(null), "lists its modes" },
        { "a null mode", b => new RunPlayBody([b.modes![0], null!]), "in order" },
        { "too many words", b => Mode(b, 0, m => m with { words = [.. Enumerable.Range(0, 1001).Select(i => new PlayedWord("aa", i))] }), "at most 1000 words" },
    };

    /// <summary>
    /// Builds a new body and leaves the given one untouched, so the row lambdas can still read the
    /// original words and times from b while they make the change.
    /// </summary>
    private static RunPlayBody Mode(RunPlayBody b, int mode, Func<PlayedMode, PlayedMode> change) =>
        new([.. b.modes!.Select((m, i) => i == mode ? change(m) : m)]);

    /// <summary>
    /// Both indices count from 0. An index out of range changes nothing and raises no error, and
    /// the test would then fail because the run still passes.
    /// </summary>
    private static RunPlayBody Change(RunPlayBody b, int mode, int word, Func<PlayedWord, PlayedWord> change) =>
        Mode(b, mode, m => m with { words = [.. m.words!.Select((w, i) => i == word ? change(w) : w)] });

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_run_that_breaks_a_rule_is_refused_with_the_reason(string what, Func<RunPlayBody, RunPlayBody> change, string reason)
    {
        var honest = HonestRun.Play(Words, Deal(), 30);
        // The unchanged run has to pass first; otherwise the refusal below could have a cause
        // other than the change.
        Assert.True(Score(honest).passed, what);
        var verdict = Score(change(honest));
        Assert.False(verdict.passed, what);
        Assert.Contains(reason, verdict.refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_played_with_another_seeds_letters_is_refused()
    {
        var other = Deal(43);
        // Guards the premise: if both seeds began with the same two letters, words played for one
        // deal could satisfy the other.
        Assert.NotEqual(Start(HintWindow.EasyMode)[..2], Start(HintWindow.EasyMode, other)[..2]);
        var verdict = Score(HonestRun.Play(Words, other, 30));
        Assert.Contains("round's letters", verdict.refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// The full length is three delays and 1 + 2 + 3 rounds: 3 * 1.5 + 6 * 30 = 184.5 s. The third
    /// row lies one second beyond the allowed slack and is refused.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(60, false)]
    [InlineData(3 * D + 6 * T - RunReferee.DurationSlackSeconds - 1, false)]
    [InlineData(3 * D + 6 * T, true)]
    public void A_run_cannot_arrive_sooner_after_its_deal_than_its_modes_last(double seconds, bool passes)
    {
        var verdict = Score(HonestRun.Play(Words, Deal(), 30), received: Dealt.AddSeconds(seconds));
        Assert.True(passes == verdict.passed, verdict.refusal);
        if (!passes) Assert.Contains("sooner than its modes last", verdict.refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void A_word_the_give_word_booster_entered_needs_no_typing_time()
    {
        var honest = HonestRun.Play(Words, Deal(), 30);
        var words = honest.modes![0].words!;
        // So soon after the word before it that it is refused as typed, as the first check
        // confirms.
        var quick = words[2].t + 0.01;
        var given = Change(honest, 0, 3, w => w with { t = quick });
        Assert.False(Score(given).passed);
        // The exemption is tied to the time: the booster carries the same t as the word it
        // entered. Half a second apart, the two no longer match and the typing limit applies
        // again.
        Assert.True(Score(Mode(given, 0, m => m with { boosters = [new UsedBooster(RunShape.GiveWord, quick)] })).passed);
        // A give-word at another time exempts nothing.
        Assert.False(Score(Mode(given, 0, m => m with { boosters = [new UsedBooster(RunShape.GiveWord, quick - 0.5)] })).passed);
    }
}
