using System.Globalization;

namespace Quorvel.Rules;

/// <summary>
/// The day strings of the daily challenge and the statistics: "yyyy-MM-dd", a real calendar day, with one spelling
/// each (the parser's leniency, such as "2026-1-01", is refused).
/// </summary>
public static class DayKey
{
    public const string Format = "yyyy-MM-dd";
    public const string DailyBoardPrefix = "Daily-";

    public static string Of(DateOnly day) => day.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>Whether <paramref name="text"/> is a calendar day in its one spelling.</summary>
    public static bool IsDay(string? text) => TryParse(text, out var day) && Of(day) == text;

    /// <summary>Throws for text that is not a calendar day.</summary>
    public static string Require(string? text, string paramName) =>
        TryParse(text, out var d) ? Of(d) : throw new ArgumentException($"\"{text}\" is not a day ({Format})", paramName);

    public static string DailyBoard(DateOnly day) => DailyBoardPrefix + Of(day);

    /// <summary>Whether <paramref name="board"/> names a daily board of a real day.</summary>
    public static bool IsDailyBoard(string? board) =>
        board is not null && board.StartsWith(DailyBoardPrefix, StringComparison.Ordinal) && IsDay(board[DailyBoardPrefix.Length..]);
}
