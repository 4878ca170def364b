using Quorvel.Core;
using Quorvel.Rules;

namespace Quorvel.Words;

/// <summary>The starting-letter count of the mode named in the run record.</summary>
public static class StartingLetters
{
    /// <summary>The count of the current mode, or null when no mode key is set.</summary>
    public static int? ForCurrentMode() => WindowForCurrentMode()?.startingLetters;

    /// <summary>The current mode's dictionary window (letters and size), or null when no mode key is set.</summary>
    public static HintWindow? WindowForCurrentMode()
    {
        var d = ReferencesMaster.gameControllerData;
        return HintWindow.ForMode(d.CURRENT_MODE, d.startingLettersEasyMode, d.startingLettersMediumMode, d.startingLettersHardMode,
            d.MIN_WORDS_EASY, d.MIN_WORDS_MEDIUM, d.MIN_WORDS_HARD);
    }

    public static string Prefix(string? word, int n) => word == null ? "" : word[..Math.Min(Math.Max(0, n), word.Length)];
}
