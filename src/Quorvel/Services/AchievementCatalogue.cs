/*
 * Ties the number the game announces for an achievement to the id used by the game services and to
 * the texts shown to the player. An announced number goes through ByNumber, and the id of the row
 * found is what AchievementLedger stores and reports. On the way back, ids from the saved file or
 * the services go through ById, and those it does not know are dropped. The panel instead walks
 * the list by position, so row order matters as well as content.
 */
using System.Globalization;
using Quorvel.Core;

namespace Quorvel.Services;

/// <summary>The game-services identifiers, as the services' console issues them.</summary>
public static class GPGSIds
{
    /// <summary>
    /// These ids are also written to the achievements file. After a change of value, an entry saved
    /// under the old one is skipped at load.
    /// </summary>
    public const string achievement_welcome = "achievement_welcome";
    public const string achievement_quorvel_rookie = "achievement_quorvel_rookie";
    public const string achievement_quorvel_pro = "achievement_quorvel_pro";
    public const string achievement_quorvel_demigod = "achievement_quorvel_demigod";
    public const string achievement_verbose_rookie = "achievement_verbose_rookie";
    public const string achievement_verbose_pro = "achievement_verbose_pro";
    public const string achievement_verbose_demigod = "achievement_verbose_demigod";
    public const string achievement_thank_you_for_the_support = "achievement_thank_you_for_the_support";
    public const string achievement_kind_hearted = "achievement_kind_hearted";
    public const string achievement_keen = "achievement_keen";
    /// <summary>
    /// Board ids have no row in the catalogue; they go straight to the score reports.
    /// </summary>
    public const string leaderboard_best_score = "leaderboard_best_score";
    public const string leaderboard_most_words = "leaderboard_most_words";
    public const string leaderboard_longest_word = "leaderboard_longest_word";
}

/// <summary>One achievement: the number the game announces, its services id, and what the player reads.</summary>
public sealed record Achievement(int number, string id, string title, Func<string> description);

/// <summary>The ten achievements, in the order the panel lists them.</summary>
public static class AchievementCatalogue
{
    /// <summary>
    /// The number is not the position in the list: Keen is 10 but stands eighth.
    /// </summary>
    public const int Welcome = 1, ScoreRookie = 2, ScorePro = 3, ScoreDemigod = 4, WordsRookie = 5, WordsPro = 6, WordsDemigod = 7;
    public const int ThanksForSupport = 8, KindHearted = 9;
    /// <summary>The tutorial announces 10 when its last page is reached: reading it all through is keen.</summary>
    public const int Keen = 10;

    /// <summary>
    /// Invariant culture keeps the grouping the same on every machine: 12500 becomes "12,500".
    /// </summary>
    private static string N(int v) => v.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Row i fills status label i and badge i of the panel, so a reordering here must be matched
    /// there. Descriptions are functions, so thresholds are read when the text is asked for, not
    /// when the list is built. "More than" is literal: the checks use a strict comparison, and a
    /// score equal to the threshold unlocks nothing.
    /// </summary>
    public static readonly IReadOnlyList<Achievement> all = new Achievement[]
    {
        new(Welcome, GPGSIds.achievement_welcome, "Welcome", () => "Finish your first run."),
        new(ScoreRookie, GPGSIds.achievement_quorvel_rookie, "Quorvel rookie", () => $"Score more than {N(ReferencesMaster.quorvelRookieScore)} points in one run."),
        new(ScorePro, GPGSIds.achievement_quorvel_pro, "Quorvel pro", () => $"Score more than {N(ReferencesMaster.quorvelProScore)} points in one run."),
        new(ScoreDemigod, GPGSIds.achievement_quorvel_demigod, "Quorvel demigod", () => $"Score more than {N(ReferencesMaster.quorvelDemigodScore)} points in one run."),
        new(WordsRookie, GPGSIds.achievement_verbose_rookie, "Verbose rookie", () => $"Find more than {N(ReferencesMaster.quorvelVerboseRookie)} words in one run."),
        new(WordsPro, GPGSIds.achievement_verbose_pro, "Verbose pro", () => $"Find more than {N(ReferencesMaster.quorvelVerbosePro)} words in one run."),
        new(WordsDemigod, GPGSIds.achievement_verbose_demigod, "Verbose demigod", () => $"Find more than {N(ReferencesMaster.quorvelVerboseDemigod)} words in one run."),
        new(Keen, GPGSIds.achievement_keen, "Keen", () => "Read How to play through to its last page."),
        new(ThanksForSupport, GPGSIds.achievement_thank_you_for_the_support, "Thank you for the support", () => "Support Quorvel. Not awarded in this version yet."),
        new(KindHearted, GPGSIds.achievement_kind_hearted, "Kind-hearted", () => "Watch an advert through. Not awarded in this version yet."),
    };

    /// <summary>
    /// Null for an unknown number, which UnlockAchievement logs and ignores.
    /// </summary>
    public static Achievement? ByNumber(int number) => all.FirstOrDefault(a => a.number == number);
    /// <summary>
    /// Exact, case-sensitive match; the ledger takes null as a sign to skip the entry.
    /// </summary>
    public static Achievement? ById(string id) => all.FirstOrDefault(a => a.id == id);
}
