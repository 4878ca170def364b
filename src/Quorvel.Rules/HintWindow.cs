namespace Quorvel.Rules;

/// <summary>
/// What a mode's hint list is built from: the number of starting letters the hint words share
/// and the number of consecutive dictionary entries (from the starting word on) that must all share them.
/// </summary>
public readonly record struct HintWindow(int startingLetters, int windowSize)
{
    public const string EasyMode = "EASY_MODE";
    public const string MediumMode = "MEDIUM_MODE";
    public const string HardMode = "HARD_MODE";

    /// <summary>The hint list sizes of the modes: the entries from the starting word on that must share its first letters.</summary>
    public const int EasyWindowSize = 60, MediumWindowSize = 50, HardWindowSize = 40;

    /// <summary>
    /// The window a mode's starting word is drawn with at the mode's start: the first round's letters and the mode's
    /// hint list size. Null for a key that is no mode.
    /// </summary>
    public static HintWindow? AtStartOf(string? mode) => ForMode(mode, RunShape.FirstLetters(EasyMode), RunShape.FirstLetters(MediumMode),
        RunShape.FirstLetters(HardMode), EasyWindowSize, MediumWindowSize, HardWindowSize);

    /// <summary>
    /// The window of the mode named by <paramref name="currentMode"/>, from the run record's current values;
    /// null for any other text, in which case no hint list is built.
    /// </summary>
    public static HintWindow? ForMode(string? currentMode,
        int startingLettersEasyMode, int startingLettersMediumMode, int startingLettersHardMode,
        int minWordsEasy, int minWordsMedium, int minWordsHard) => currentMode switch
        {
            EasyMode => new HintWindow(startingLettersEasyMode, minWordsEasy),
            MediumMode => new HintWindow(startingLettersMediumMode, minWordsMedium),
            HardMode => new HintWindow(startingLettersHardMode, minWordsHard),
            _ => null,
        };
}
