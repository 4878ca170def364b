using System.Globalization;
using Quorvel.Platform;

namespace Quorvel.Server;

/// <summary>
/// The boards and the values a run of the shipped game can give on each. The server does not reference the game,
/// so these are the game's numbers kept here too; a contract test runs both against each other.
/// </summary>
public static class BoardRules
{
    public const string Score = "Score", WordsEntered = "WordsEntered", WordsLength = "WordsLength";
    public const int MaxPage = 200;
    public const long MostWordsInARun = 1000, LongestShippedWord = 22, TopBucketFactor = 600;
    public const long MaxScore = MostWordsInARun * TopBucketFactor;

    public const string DailyBoardPrefix = "Daily-";

    /// <summary>Whether <paramref name="board"/> is the score board of a real calendar day ("Daily-yyyy-MM-dd").</summary>
    public static bool IsDailyBoard(string? board) =>
        board is not null && board.StartsWith(DailyBoardPrefix, StringComparison.Ordinal) && DayRule.IsDay(board[DailyBoardPrefix.Length..]);

    /// <summary>The highest value a board takes, or null for a board that does not exist.</summary>
    public static long? MaxValue(string board) => board switch
    {
        Score => MaxScore,
        _ when IsDailyBoard(board) => MaxScore,
        WordsEntered => MostWordsInARun,
        WordsLength => LongestShippedWord,
        _ => null,
    };

    /// <summary>
    /// How many values one rank band holds. A rank adds up the counts of the bands above and the counts of the
    /// values above inside its own band, so the width is about the square root of the range: both sums stay under
    /// a few hundred rows whatever the number of entries.
    /// </summary>
    public static long BandWidth(string board) => board switch
    {
        Score => 1024,
        // A day's board holds scores, so it takes the score board's bands.
        _ when IsDailyBoard(board) => 1024,
        WordsEntered => 32,
        _ => 8,
    };
}

/// <summary>The days of the daily challenge and the statistics: "yyyy-MM-dd", a real calendar day, as the game writes them.</summary>
public static class DayRule
{
    public const string Format = "yyyy-MM-dd";

    // The round trip refuses what the parser would forgive, such as "2026-1-01", so each day has one spelling.
    public static bool IsDay(string? text) =>
        DateOnly.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
        && day.ToString(Format, CultureInfo.InvariantCulture) == text;
}

/// <summary>What the server answers for each part of the name rule (the rule itself is the game's own source file).</summary>
public static class NameRuleReasons
{
    /// <summary>What to tell a player whose name breaks <paramref name="broken"/>.</summary>
    public static string Of(NameRuleBreak broken) => broken switch
    {
        NameRuleBreak.TooShort => $"a name has at least {UserNameRule.MinLength} characters",
        NameRuleBreak.TooLong => $"a name has at most {UserNameRule.MaxLength} characters",
        NameRuleBreak.Character => "a name has only letters a to z, A to Z, digits and spaces",
        NameRuleBreak.Spaces => "a name has single spaces between its words",
        _ => "",
    };
}
