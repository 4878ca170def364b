using Quorvel.Rules;

namespace Quorvel.Server;

/// <summary>
/// How many values one rank band holds. A rank adds up the counts of the bands above and the counts of the values
/// above inside its own band, so the width is about the square root of the range: both sums stay under a few
/// hundred rows whatever the number of entries.
/// </summary>
public static class RankBands
{
    public static long Width(string board) => board switch
    {
        BoardLimits.Score => 1024,
        // A day's board holds scores, so it takes the score board's bands.
        _ when DayKey.IsDailyBoard(board) => 1024,
        BoardLimits.WordsEntered => 32,
        _ => 8,
    };
}

/// <summary>What the server answers for each part of the name rule.</summary>
public static class NameRuleReasons
{
    /// <summary>What to tell a player whose name breaks <paramref name="broken"/>.</summary>
    public static string Of(NameRuleBreak broken) => broken switch
    {
        NameRuleBreak.TooShort => $"a name has at least {UserNameRule.MinLength} characters",
        NameRuleBreak.TooLong => $"a name has at most {UserNameRule.MaxLength} characters",
        NameRuleBreak.Character => "a name has only letters a to z, A to Z, digits and spaces",
        NameRuleBreak.Spaces => "a name has single spaces between its words",
        NameRuleBreak.Offensive => "a name may not hold an offensive word, however it is spelt; choose another",
        _ => "",
    };
}
