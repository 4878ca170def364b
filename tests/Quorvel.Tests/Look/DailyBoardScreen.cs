/*
 * Marks the cloud as up, fills today's list and the player's name, and only then clicks through
 * the daily card to its board, so the rows are there before the board opens.
 */
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Look;

/// <summary>The day's board over the daily card, its lists filled as a completed read fills them (the walk runs without a cloud).</summary>
internal static class DailyBoardScreen
{
    public static void Open(GameHost g, int entries)
    {
        BoardScreens.AsIfOnline(g);
        var list = Firebase_LeaderboardDatabaseService.DailyList(DailyChallenge.TodayUtc());
        for (var i = 0; i < entries; i++)
        {
            list.names.Add(i % 7 == 3 ? "Wordsmith Extraordinaire" : "Player " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            list.values.Add(9_870 - 137 * i);
        }
        if (entries > 0)
        {
            // The fifth row becomes the player's own, or the last when there are fewer: 8 entries
            // give index 4, Player 5.
            LoadPlayerData.userName = list.names[Math.Min(4, entries - 1)];
            Firebase_LeaderboardDatabaseService.playersUserName = LoadPlayerData.userName;
        }
        Assert.True(g.host.Click("DailyChallengeButton"));
        g.host.Step();
        Assert.True(g.host.Click("DailyBoardButton"));
        Assert.True(g.host.StepUntilDone(() => g.host.Get("DailyCanvas").GetComponent<DailyPanel>()!.board is { startLoader: false }, 20), "the day's board was not shown");
        // The wait grows with the rows: 8 entries step 2 seconds.
        g.host.StepSeconds(entries * 0.125f + 1);
    }
}
