using Quorvel.Core;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Store = Quorvel.Online.Firebase_LeaderboardDatabaseService;

namespace Quorvel.Tests.Look;

/// <summary>The board panels with their lists filled as a completed read fills them, for the contrast walk.</summary>
internal static class BoardScreens
{
    public enum Board { HighScore, HighWords, LongestWord }

    /// <summary>
    /// The walk runs on a cloud that is never there, and a board would say it cannot be reached: these screens are the
    /// boards of a cloud that is up, with nothing behind it to answer (the lists are filled here).
    /// </summary>
    public static void AsIfOnline(GameHost g)
    {
        Assert.True(Quorvel.Tests.Online.CloudWait.StepUntilDone(g.host, () => Quorvel.Online.Firebase_Config.startup.IsCompleted), "the cloud start-up did not end");
        var c = GameProcess.current.cloud;
        c.firebaseCanBeUsed = true;
        c.dbInstance = null;
        c.user ??= new Quorvel.Online.CloudUser("walk");
    }

    /// <summary>Fills a board with entries (the player among them when there are any) and opens it.</summary>
    public static void Open(GameHost g, Board board, int entries, bool failing = false)
    {
        AsIfOnline(g);
        var sdk = ReferencesMaster.sdkMaster!;
        var (names, add) = board switch
        {
            Board.HighScore => (Store.userNamesHighScores, (Action<int>)(v => Store.highScores.Add(v))),
            Board.HighWords => (Store.userNamesHighWords, v => Store.highWords.Add(v)),
            _ => (Store.userNamesLongestWords, (Action<int>)(v => Store.highLongestWords.Add(v))),
        };
        for (var i = 0; i < entries; i++)
        {
            names.Add(i % 7 == 3 ? "Wordsmith Extraordinaire" : "Player " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            add(board == Board.LongestWord ? 18 - i / 4 : 98_760 - 137 * i);
        }
        if (entries > 0)
        {
            LoadPlayerData.userName = names[Math.Min(4, entries - 1)];
            Store.playersUserName = LoadPlayerData.userName;
        }
        var list = board switch
        {
            Board.HighScore => GameProcess.current.boards.highScore,
            Board.HighWords => GameProcess.current.boards.highWords,
            _ => GameProcess.current.boards.longestWord,
        };
        // As the store leaves a list it read: ended when its last page came back short.
        Task Read()
        {
            if (failing) return Task.FromException(new InvalidOperationException("the store is locked"));
            list.listEnded = names.Count % Quorvel.Online.BoardList.PageSize != 0;
            return Task.CompletedTask;
        }
        switch (board)
        {
            case Board.HighScore: sdk.QueryHighScoresLeaderboard += Read; _ = sdk.CallEventShowLeaderboardHighScore(); break;
            case Board.HighWords: sdk.QueryHighWordsLeaderboard += Read; _ = sdk.CallEventShowLeaderboardHighWords(); break;
            default: sdk.QueryWordsLengthLeaderboard += Read; _ = sdk.CallEventShowLeaderboardLongestWord(); break;
        }
        g.host.StepSeconds(entries * 0.125f + 1);
    }
}
