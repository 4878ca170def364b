using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Tests.Game;

namespace Quorvel.Tests.Online;

/// <summary>The score board as the player sees it: opened from the boards tab, read card by card.</summary>
internal static class BoardScreen
{
    public const string Panel = "LeaderboardHSPanel";

    public sealed record Card(string rank, string name, string value, float y);

    /// <summary>The shown cards under a part of the panel ("Cards" for the column, "PlayerCard" for the player's own), top first.</summary>
    public static List<Card> Cards(GameHost g, string part) =>
        g.host.Get(Panel).SelfAndDescendants().First(o => o.name == part).SelfAndDescendants()
            .Select(o => o.GetComponent<LeaderboardCardValues>()).Where(v => v != null && v.gameObject.activeInHierarchy)
            .Select(v => new Card(v!.rankText!.text, v.userNameText!.text, v.score!.text, v.transform.anchoredPosition.Y))
            .OrderByDescending(c => c.y).ToList();

    /// <summary>Every text the panel shows.</summary>
    public static List<string> Texts(GameHost g) =>
        g.host.Get(Panel).SelfAndDescendants().Select(o => o.GetComponent<Label>()).Where(l => l != null && l.gameObject.activeInHierarchy)
            .Select(l => l!.text).ToList();

    /// <summary>Opens the score board from the menu once the cloud has started, and waits until
    /// <paramref name="cards"/> cards have come and the rest of a page's slide-ins would have.</summary>
    public static void OpenScoreBoard(GameHost g, int cards, Action? started = null)
    {
        g.host.LoadScene("MainMenu");
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted && Firebase_Config.firebaseCanBeUsed, 30), "the cloud did not start");
        started?.Invoke();
        g.host.Step(2);
        Assert.True(g.host.Click("LOAD_LEADERBOARD_PANEL_BUTTON"), "the boards tab could not be opened");
        g.host.StepSeconds(Quorvel.Scenes.MainMenuSceneBuilder.tabMoveDuration + 0.1f);
        var view = g.host.runtime.scenes.activeScene.AllObjects().Select(o => o.GetComponent<Firebase_ViewLeaderboard>()).First(v => v != null)!;
        Assert.True(g.host.Click("SHOW_FBFS_HIGH_SCORE_LEADERBOARD"), "the score board could not be opened");
        Assert.True(g.host.StepUntilDone(() => Cards(g, "Cards").Count >= cards), "the board's cards did not come");
        g.host.StepSeconds((BoardList.PageSize + 1) * view.animationStartDelay + view.moveDuration + 0.3f);
    }
}
