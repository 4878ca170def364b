using System.Numerics;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Shop;
using Quorvel.Tests.Menu;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>Quick repeated clicks while panels slide: a player's impatience spends nothing.</summary>
public class SlidingPanelClickTests
{
    /// <summary>Clicks at one place every other frame for the given time; the number of clicks made.</summary>
    private static int ClickRepeatedly(Quorvel.Engine.HeadlessHost host, Vector2 at, float seconds)
    {
        var clicks = 0;
        for (var t = 0f; t < seconds; t += 2 * host.frameTime, clicks++) host.ClickAt(at);
        return clicks;
    }

    [Theory]
    [InlineData("C_MM_Next")]
    [InlineData("C_HM_Next")]
    public void Quick_clicks_on_next_while_its_card_slides_away_spend_no_booster_and_the_booster_works_after(string next)
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        // Where the WORD booster rests while a mode runs: the card, its chips and its button slide away over it.
        g.host.StepSeconds(GameSceneBuilder.boosterMoveDuration + 0.1f);
        g.rt.ui.Layout();
        var at = g.host.Get("B_GW").transform.worldRect.center;
        g.RunOutTheClock();
        if (next == "C_HM_Next")
        {
            g.Continue("C_MM_Next");
            g.RunOutTheClock();
        }
        LoadPlayerData.boosterGW = 5;
        g.rt.ui.Layout();
        Assert.True(g.host.Get(next.StartsWith("C_MM", StringComparison.Ordinal) ? "EasyModeCompletePanel" : "MediumModeCompletePanel").transform.worldRect.Contains(at));

        Assert.True(g.host.Click(next));
        Assert.True(ClickRepeatedly(g.host, at, GameSceneBuilder.boosterMoveDuration) >= 6);
        Assert.Equal(5, LoadPlayerData.boosterGW);
        Assert.Equal(0, CompletedWordsStore.instance!.countTotalWords);
        Assert.Null(g.host.Get<Quorvel.UI.DefinitionCard>("Canvas").showing);

        // The WORD booster has come to rest under the button's place, where the stray clicks were going.
        g.host.StepSeconds(0.1f);
        Assert.True(g.host.Get("B_GW").transform.worldRect.Contains(at));
        g.host.ClickAt(at);
        Assert.Equal(4, LoadPlayerData.boosterGW);
        Assert.Equal(1, CompletedWordsStore.instance!.countTotalWords);
    }

    [Fact]
    public void Quick_clicks_on_the_design_strip_as_the_shop_slides_in_buy_nothing_and_a_click_after_buys()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        LoadPlayerData.coins = 5000;
        // Where a design for sale rests once the shop is in: the pointer waits there while the strip slides under it.
        m.Click("LOAD_GAME_SHOP_PANEL_BUTTON");
        m.Settle();
        var red = m.Item(GameShopConstants.BACKGROUND_PLAIN_RED);
        var index = red.parent!.children.Where(c => c.activeSelf).ToList().IndexOf(red);
        red.parent.transform.anchoredPosition = new Vector2(10 - index * ContentManagementSystemMaster.ItemWidth, 0);
        m.host.Step();
        m.host.runtime.ui.Layout();
        var at = red.transform.worldRect.center;
        Assert.Same(red, m.host.runtime.ui.ControlAt(at)?.gameObject);
        m.Click("LOAD_HOME_PANEL_BUTTON");
        m.Settle();

        static List<string> Owned() => LoadPlayerData.gameShopDesignInventoryBackgrounds!.Concat(LoadPlayerData.gameShopDesignInventoryKeyboards!)
            .Where(e => e.hasBeenPurchased).Select(e => e.name).ToList();
        var owned = Owned();
        Assert.DoesNotContain(GameShopConstants.BACKGROUND_PLAIN_RED, owned);

        m.Click("LOAD_GAME_SHOP_PANEL_BUTTON");
        Assert.True(ClickRepeatedly(m.host, at, MainMenuSceneBuilder.tabMoveDuration) >= 6);
        Assert.Equal(5000, LoadPlayerData.coins);
        Assert.Equal(owned, Owned());

        m.Settle();
        m.host.ClickAt(at);
        m.Answer(buy: true);
        Assert.True(LoadPlayerData.coins < 5000);
        Assert.Equal(owned.Append(GameShopConstants.BACKGROUND_PLAIN_RED).Order(), Owned().Order());
    }
}
