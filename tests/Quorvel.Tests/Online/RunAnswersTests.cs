/*
 * Checks the two gates that a server's answer passes before the game uses it. RunAnswers.Deal
 * turns an answer into a DealtRun or null, and RunAnswers.Verified hands back the verdict it was
 * given or null. Good and Verified build answers that pass, and the broken rows mostly change one
 * thing in them. Time is the fixed Now, so expiry does not depend on the machine's clock.
 */
using Quorvel.Platform;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Tests.Online;

/// <summary>What the game takes from a server's deals and verdicts: a broken answer is no deal, or no verdict.</summary>
public class RunAnswersTests
{
    private static readonly DateTime Now = new(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc);
    private const string RunId = "dbU9wp5uPuT8_rMDQWhP24O4";

    /// <summary>
    /// Without a day this is an ordinary deal with the largest 64-bit seed; with a day it is a
    /// record try that carries the day and no seed.
    /// </summary>
    private static RunDealAnswer Good(string? day = null) =>
        new(RunId, day == null ? "18446744073709551615" : null, day, day != null, 30, Now.AddHours(24));

    /// <summary>
    /// The last value of a row is the day the game asked for, null for an ordinary run, and it must
    /// match the answer's day in both directions. Seeds must be bare digits: "+5" and " 5" are
    /// refused although ulong.Parse takes them by default. 18446744073709551616 is one past the
    /// largest seed, and an expiry equal to Now already counts as expired.
    /// </summary>
    public static TheoryData<string, RunDealAnswer?, string?> BrokenDeals() => new()
    {
        { "no answer", null, null },
        { "no run id", Good() with { runId = null }, null },
        { "an empty run id", Good() with { runId = "" }, null },
        { "a run id with a slash", Good() with { runId = "../players/x" }, null },
        { "a run id too long", Good() with { runId = new string('a', CloudAnswers.MaxPlayerIdLength + 1) }, null },
        { "no seed", Good() with { seed = null }, null },
        { "a negative seed", Good() with { seed = "-1" }, null },
        { "a seed past 64 bits", Good() with { seed = "18446744073709551616" }, null },
        { "a seed with a sign", Good() with { seed = "+5" }, null },
        { "a seed in hex", Good() with { seed = "0x1F" }, null },
        { "a seed with spaces", Good() with { seed = " 5" }, null },
        { "a daily seed that is no number", Good("2026-12-24") with { seed = "soon" }, "2026-12-24" },
        { "rounds too short", Good() with { timePerRound = RunShape.MinTimePerRound - 0.5 }, null },
        { "rounds too long", Good() with { timePerRound = RunShape.MaxTimePerRound + 1 }, null },
        { "no round length", Good() with { timePerRound = double.NaN }, null },
        { "an endless round", Good() with { timePerRound = double.PositiveInfinity }, null },
        { "expired", Good() with { expiresUtc = Now.AddSeconds(-1) }, null },
        { "expiring now", Good() with { expiresUtc = Now }, null },
        { "another day", Good("2026-12-23"), "2026-12-24" },
        { "a day not asked for", Good("2026-12-24"), null },
        { "no day when one was asked", Good(), "2026-12-24" },
        { "a record try of no day", Good() with { recordTry = true }, null },
    };

    [Theory]
    [MemberData(nameof(BrokenDeals))]
    public void A_broken_deal_is_no_deal_and_the_run_is_played_offline(string what, RunDealAnswer? answer, string? askedDay)
    {
        // Comparing with null by hand lets a failure print the row's description.
        Assert.True(RunAnswers.Deal(answer, askedDay, Now, "the test's server") == null, what);
    }

    [Fact]
    public void A_sound_deal_is_played_as_dealt_and_a_daily_one_from_its_day()
    {
        var run = RunAnswers.Deal(Good() with { timePerRound = 45 }, null, Now, "the test's server")!;
        // The seed text becomes ulong.MaxValue, and 45 in place of Good's 30 shows that the round
        // length comes from the answer.
        Assert.Equal(new DealtRun(RunId, ulong.MaxValue, null, false, 45, Now.AddHours(24)), run);

        var daily = RunAnswers.Deal(Good("2026-12-24"), "2026-12-24", Now, "the test's server")!;
        // A daily deal has no seed, so the run reads 0 there and its day as a DateOnly.
        Assert.Equal((0UL, new DateOnly(2026, 12, 24), true), (daily.seed, daily.day, daily.recordTry));
        // A local expiry is read as the instant it names.
        var local = Now.AddHours(2).ToLocalTime();
        // DateTime equality compares ticks and ignores the kind, so this passes only if the local
        // time was converted to UTC.
        Assert.Equal(Now.AddHours(2), RunAnswers.Deal(Good() with { expiresUtc = local }, null, Now, "the test's server")!.expiresUtc);
    }

    /// <summary>
    /// The sums have to agree: 200 + 150 + 0 is the score of 350 and 3 + 2 + 0 the 5 words. Within
    /// each mode the array also adds up to its words, such as 1 + 2 = 3 for the first.
    /// </summary>
    private static VerifiedRunAnswer Verified() => new(RunId, 350, 5, 9,
        [new("EASY_MODE", 200, 3, [0, 1, 2, 0, 0, 0, 0]), new("MEDIUM_MODE", 150, 2, [2, 0, 0, 0, 0, 0, 0]), new("HARD_MODE", 0, 0, [0, 0, 0, 0, 0, 0, 0])],
        null, false);

    /// <summary>
    /// Where a second fault could hide the tested one, the row keeps the rest consistent. The row
    /// of no words drops the modes, so only the longest word of 9 is left to object to. The missing
    /// mode stands beside one that alone adds up to 350 and 5, and the fourth mode adds zeros. The
    /// limit rows go one past BoardLimits.Game.
    /// </summary>
    public static TheoryData<string, VerifiedRunAnswer?> BrokenVerdicts() => new()
    {
        { "no run", null },
        { "another run's id", Verified() with { runId = "another" } },
        { "no run id", Verified() with { runId = null } },
        { "a negative score", Verified() with { score = -1 } },
        { "a score past the board", Verified() with { score = BoardLimits.Game.maxScore + 1 } },
        { "more words than a run holds", Verified() with { words = BoardLimits.Game.maxWords + 1 } },
        { "a word longer than any", Verified() with { longestWord = BoardLimits.Game.maxLongestWord + 1 } },
        { "a longest word of no words", Verified() with { score = 0, words = 0, modes = null } },
        { "modes not adding up to the score", Verified() with { score = 351 } },
        { "modes not adding up to the words", Verified() with { words = 6 } },
        { "a missing mode", Verified() with { modes = [null!, new("EASY_MODE", 350, 5, null)] } },
        { "four modes", Verified() with { modes = [.. Verified().modes!, new("HARD_MODE", 0, 0, null)] } },
    };

    [Theory]
    [MemberData(nameof(BrokenVerdicts))]
    public void A_broken_verdict_is_not_shown(string what, VerifiedRunAnswer? answer)
    {
        Assert.True(RunAnswers.Verified(answer, RunId, BoardLimits.Game, "the test's server") == null, what);
    }

    [Fact]
    public void A_sound_verdict_is_shown_as_it_came()
    {
        var v = Verified();
        // Being the same instance, the verdict cannot have been altered or rebuilt on the way.
        Assert.Same(v, RunAnswers.Verified(v, RunId, BoardLimits.Game, "the test's server"));
        // The breakdown by mode is optional; without it there are no sums to compare.
        var noModes = v with { modes = null };
        Assert.Same(noModes, RunAnswers.Verified(noModes, RunId, BoardLimits.Game, "the test's server"));
    }
}
