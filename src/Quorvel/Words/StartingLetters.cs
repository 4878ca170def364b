using Quorvel.Core;

namespace Quorvel.Words;

/// <summary>The starting-letter count of the mode named in the run record.</summary>
public static class StartingLetters
{
    /// <summary>The count of the current mode, or null when no mode key is set.</summary>
    public static int? ForCurrentMode()
    {
        var d = ReferencesMaster.gameControllerData;
        return d.CURRENT_MODE switch
        {
            "EASY_MODE" => d.startingLettersEasyMode,
            "MEDIUM_MODE" => d.startingLettersMediumMode,
            "HARD_MODE" => d.startingLettersHardMode,
            _ => null,
        };
    }

    public static string Prefix(string? word, int n) => word == null ? "" : word[..Math.Min(Math.Max(0, n), word.Length)];
}
