using Quorvel.Core;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Tests.Game;

namespace Quorvel.Tests.Menu;

/// <summary>The home screen and the pause card tell the same lives count in the same words, before and after a restart.</summary>
public class LivesWordingTests
{
    private const string Three = "3 restarts left before an advert", Two = "2 restarts left before an advert",
        One = "1 restart left before an advert", Advert = "The next restart plays a short advert.";

    public static TheoryData<int, string, string> Lives => new()
    {
        // lives at the start, the words then, the words after one restart
        { 4, Three, Two },
        { 3, Two, One },
        { 2, One, Advert },
        { 1, Advert, Three }, // the last life goes, the lives are refilled to 4
    };

    private static void Click(GameHost g, string name) => Assert.True(g.host.Click(name), $"could not click {name}");

    private static string Home(GameHost g)
    {
        Assert.True(g.host.StepUntil(() => g.rt.scenes.activeScene.name == MainMenuSceneBuilder.SceneName, 10));
        g.host.Step(2);
        return g.host.TextOf("Lives");
    }

    private static string PauseCard(GameHost g)
    {
        Click(g, "C_PA");
        g.host.Step();
        return g.host.TextOf("RestartsLeft");
    }

    [Theory]
    [MemberData(nameof(Lives))]
    public void Home_and_the_pause_card_say_the_same(int lives, string before, string after)
    {
        using var g = GameFixtures.FixtureGame();
        g.host.LoadScene(MainMenuSceneBuilder.SceneName);
        LoadPlayerData.playerLifes = lives;
        SavePlayerData.instance!.SaveData();
        ReferencesMaster.gameManagerMaster!.CallEventRefreshUI();
        Assert.Equal(before, Home(g));

        g.StartGame();
        Assert.Equal(before, PauseCard(g));

        var old = ReferencesMaster.gameController;
        Click(g, "C_RE_Restart");
        // The last life goes with a short break first.
        if (lives == 1) g.SitOutTheBreak();
        Assert.True(g.host.StepUntil(() => ReferencesMaster.gameController is { isActive: true } c && c != old, 10));
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.05f);
        Assert.Equal(after, PauseCard(g));

        Click(g, "C_ME_Pause");
        Assert.Equal(after, Home(g));
    }
}
