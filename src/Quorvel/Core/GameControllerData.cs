namespace Quorvel.Core;

/// <summary>
/// The run record: one instance per app process, held by
/// <see cref="ReferencesMaster.gameControllerData"/> and never renewed by a scene load.
/// </summary>
public sealed class GameControllerData
{
    /// <summary>Rounds of the current mode (1, 2 or 3).</summary>
    public float noRounds;
    /// <summary>Seconds elapsed in the current mode over all its rounds.</summary>
    public float gameTimer;
    /// <summary>Copy of the controller's hint timer, written at mode start.</summary>
    public float hintTimer;
    /// <summary>Seconds elapsed in the current round.</summary>
    public float timer;
    /// <summary>Default round length; not read.</summary>
    public float timePerRoundDefault = 60;
    /// <summary>Copy of <c>LoadPlayerData.timePerRound</c>, written at mode start.</summary>
    public float timePerRound = 60;
    /// <summary>Copy of the controller's running flag, written at mode start.</summary>
    public bool startTimer;
    /// <summary>Copy of the controller's round index, written at mode start.</summary>
    public int currentRound;
    /// <summary>Mode key of the current mode: "EASY_MODE", "MEDIUM_MODE", "HARD_MODE"; "NOT_SET" before the first.</summary>
    public string CURRENT_MODE = "NOT_SET";
    public int startingLettersEasyMode = Rules.RunShape.FirstLetters(Rules.HintWindow.EasyMode);
    /// <summary>Lowered to 2 in the medium mode's second round.</summary>
    public int startingLettersMediumMode = Rules.RunShape.FirstLetters(Rules.HintWindow.MediumMode);
    /// <summary>Lowered to 3 and then 2 in the hard mode's second and third rounds.</summary>
    public int startingLettersHardMode = Rules.RunShape.FirstLetters(Rules.HintWindow.HardMode);
    public int scoreForEasyMode;
    public int scoreForMediumMode;
    public int scoreForHardMode;
    public int totalScore;
    public int wordsEasyMode;
    public int wordsMediumMode;
    public int wordsHardMode;
    public int totalWords;
    /// <summary>Sizes of the dictionary windows from which the hint lists are built.</summary>
    public int MIN_WORDS_EASY = Rules.HintWindow.EasyWindowSize;
    public int MIN_WORDS_MEDIUM = Rules.HintWindow.MediumWindowSize;
    public int MIN_WORDS_HARD = Rules.HintWindow.HardWindowSize;
}
