namespace Quorvel.Rules;

/// <summary>The boards and the values a run can give on each.</summary>
public sealed record BoardLimits(long maxWords, long maxLongestWord, long maxScore)
{
    public const string Score = "Score", WordsEntered = "WordsEntered", WordsLength = "WordsLength";
    public static readonly IReadOnlyList<string> Boards = [Score, WordsEntered, WordsLength];
    /// <summary>The most entries one read gives.</summary>
    public const int MaxPage = 200;
    public const long MostWordsInARun = 1000;
    /// <summary>The length of the longest word of the shipped dictionary.</summary>
    public const long LongestShippedWord = 22;
    public const long MaxScore = MostWordsInARun * LengthBuckets.TopFactor;

    /// <summary>What the shipped game can give: a score is at most every word of a run in the top bucket.</summary>
    public static readonly BoardLimits Game = new(MostWordsInARun, LongestShippedWord, MaxScore);

    /// <summary>The highest value <paramref name="board"/> takes, or null for a board that does not exist.</summary>
    public long? MaxValue(string? board) => board switch
    {
        Score => maxScore,
        WordsEntered => maxWords,
        WordsLength => maxLongestWord,
        _ when DayKey.IsDailyBoard(board) => maxScore,
        _ => null,
    };

    /// <summary>Whether <paramref name="value"/> is one a run can give on <paramref name="board"/>; false for an unknown board.</summary>
    public bool Allows(string board, long value) => value >= 0 && MaxValue(board) is { } max && value <= max;

    /// <summary>The three boards, and the score board of each day's daily run ("Daily-yyyy-MM-dd").</summary>
    public static bool IsBoard(string? board) => board is Score or WordsEntered or WordsLength || DayKey.IsDailyBoard(board);
}
