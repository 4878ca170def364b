namespace Quorvel.Online;

/// <summary>The boards' entries read in this game process, in board order, with the player's own entry.</summary>
public sealed class BoardLists
{
    /// <summary>The name on the player's own entry, shared by the three boards.</summary>
    public string playersUserName = "";

    public readonly List<long> highScores = new();
    public readonly List<string> userNamesHighScores = new();
    public long playersHighScore;
    public int playersRankingHighScore;

    public readonly List<long> highWords = new();
    public readonly List<string> userNamesHighWords = new();
    public long playersHighWords;
    public int playersRankingHighWords;

    public readonly List<long> highLongestWords = new();
    public readonly List<string> userNamesLongestWords = new();
    public long playersLongestWord;
    public int playersRankingLongestWords;
}
