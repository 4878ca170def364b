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

    /// <summary>The highest value a board takes, or null for a board that does not exist.</summary>
    public static long? MaxValue(string board) => board switch
    {
        Score => MaxScore,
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
        WordsEntered => 32,
        _ => 8,
    };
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
