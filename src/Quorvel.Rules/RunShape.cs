using System.Globalization;
using System.Text;

namespace Quorvel.Rules;

/// <summary>
/// The shape of a run, as both the game and the server count it: the modes in order, their rounds and the letters
/// each round gives, the start delay, the freeze booster's length, and the seed of each mode of a dealt run.
/// </summary>
/// <remarks>
/// A mode's clock starts when the mode starts (its start delay included), runs while the mode runs or is frozen,
/// and stops while the game is paused. A word's time and a booster's time are read from that clock.
/// </remarks>
public static class RunShape
{
    public static readonly IReadOnlyList<string> Modes = [HintWindow.EasyMode, HintWindow.MediumMode, HintWindow.HardMode];

    /// <summary>Seconds between a mode's start and its round timer starting; the player can already type.</summary>
    public const float StartDelaySeconds = 1.5f;
    /// <summary>Seconds one freeze stops the round timer for.</summary>
    public const int FreezeSeconds = 10;
    /// <summary>The round length when no setting gives one.</summary>
    public const float DefaultTimePerRound = 30f;
    /// <summary>The round lengths a setting may give; another value leaves the round as it was.</summary>
    public const float MinTimePerRound = 10f, MaxTimePerRound = 300f;

    public const string FreezeTime = "FREEZE_TIME", GiveWord = "GIVE_WORDS", GiveHint = "GIVE_HINT";
    public static readonly IReadOnlyList<string> BoosterKinds = [FreezeTime, GiveWord, GiveHint];

    /// <summary>The rounds of <paramref name="mode"/> (1, 2, 3), or 0 for a key that is no mode.</summary>
    public static int Rounds(string? mode) => mode switch
    {
        HintWindow.EasyMode => 1,
        HintWindow.MediumMode => 2,
        HintWindow.HardMode => 3,
        _ => 0,
    };

    /// <summary>The starting letters the entry keeps in round <paramref name="round"/> (from 0) of <paramref name="mode"/>:
    /// 2 in easy; 3 then 2 in medium; 4, 3 then 2 in hard. 0 for a round the mode does not have.</summary>
    public static int LettersOfRound(string? mode, int round) =>
        round < 0 || round >= Rounds(mode) ? 0 : FirstLetters(mode) - round;

    /// <summary>The letters of a mode's first round.</summary>
    public static int FirstLetters(string? mode) => Rounds(mode) switch { 0 => 0, var r => r + 1 };

    /// <summary>The seed of <paramref name="mode"/>'s starting word in a run dealt with <paramref name="runSeed"/>.</summary>
    public static ulong ModeSeed(ulong runSeed, string mode)
    {
        var h = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes($"quorvel-run|{runSeed.ToString(CultureInfo.InvariantCulture)}|{mode}"))
            h = (h ^ b) * 1099511628211UL;
        return h;
    }

    /// <summary>The seed of <paramref name="mode"/> in a dealt run: from the day for a daily run, else from the run's seed.</summary>
    public static ulong ModeSeed(ulong runSeed, DateOnly? day, string mode, WordDictionary dictionary) =>
        day is { } d ? DailySeed.For(d, mode, dictionary) : ModeSeed(runSeed, mode);

    /// <summary>Reads a seed as the wire writes it (decimal); false for anything else.</summary>
    public static bool TryParseSeed(string? text, out ulong seed) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seed);

    public static string FormatSeed(ulong seed) => seed.ToString(CultureInfo.InvariantCulture);
}
