using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Online;

/// <summary>The leaderboard store. The lists it fills live in the game process; these are their names.</summary>
public sealed partial class Firebase_LeaderboardDatabaseService : Component
{
    private static BoardLists B => GameProcess.current.boards;

    public static string playersUserName { get => B.playersUserName; set => B.playersUserName = value; }

    public static List<long> highScores => B.highScores;
    public static List<string> userNamesHighScores => B.userNamesHighScores;
    public static long playersHighScore { get => B.playersHighScore; set => B.playersHighScore = value; }
    public static int playersRankingHighScore { get => B.playersRankingHighScore; set => B.playersRankingHighScore = value; }

    public static List<long> highWords => B.highWords;
    public static List<string> userNamesHighWords => B.userNamesHighWords;
    public static long playersHighWords { get => B.playersHighWords; set => B.playersHighWords = value; }
    public static int playersRankingHighWords { get => B.playersRankingHighWords; set => B.playersRankingHighWords = value; }

    public static List<long> highLongestWords => B.highLongestWords;
    public static List<string> userNamesLongestWords => B.userNamesLongestWords;
    public static long playersLongestWord { get => B.playersLongestWord; set => B.playersLongestWord = value; }
    public static int playersRankingLongestWords { get => B.playersRankingLongestWords; set => B.playersRankingLongestWords = value; }
}
