using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.UI;
using Quorvel.Shop;

namespace Quorvel.Tests.Menu;

/// <summary>A booster's price pill shows whether the coins cover it; the press itself is the shop's.</summary>
public class ShopPriceLookTests
{
    [Theory]
    [InlineData("P_FT_BuyButton", 0)]
    [InlineData("P_GW_BuyButton", 1)]
    [InlineData("P_GH_BuyButton", 2)]
    public void A_price_pill_dims_while_the_coins_fall_short(string button, int row)
    {
        var price = ShopContent.Boosters[row].price;
        using var m = new MenuHost();
        m.OpenMenu();
        LoadPlayerData.coins = price;
        m.Click("LOAD_GAME_SHOP_PANEL_BUTTON");
        m.Settle();
        m.Click("LOAD_GAME_SHOP_BOOSTERS_PANEL");
        m.host.StepSeconds(MainMenuSceneBuilder.shopMoveDuration + 0.1f);

        var pill = m.host.Get(button);
        var look = pill.GetComponent<BuyPillAvailability>()!;
        var fill = pill.GetComponent<Image>()!;
        var cost = pill.FindChild("Cost")!.GetComponent<Label>()!;
        var coin = pill.FindChild("CoinIcon")!.GetComponent<Image>()!;
        Assert.True(look.affordable);
        Assert.Equal(Theme.Accent, fill.color);
        Assert.Equal(Theme.Ink, cost.color);
        var coinColour = coin.color;

        // Buying the last it can afford leaves the player short: the pill dims at once.
        m.Click(button);
        m.Answer(buy: true);
        m.host.Step(1);
        Assert.Equal(0, LoadPlayerData.coins);
        Assert.False(look.affordable);
        Assert.Equal(Theme.InkButton, fill.color);
        Assert.Equal(Theme.MutedDark, cost.color);
        Assert.True(coin.color.a < coinColour.a);

        // A press while short still buys nothing, and coins that arrive light it again.
        m.Click(button);
        Assert.Equal(0, LoadPlayerData.coins);
        LoadPlayerData.coins = price;
        m.host.Step(1);
        Assert.True(look.affordable);
        Assert.Equal(Theme.Accent, fill.color);
        Assert.Equal(coinColour, coin.color);
    }
}
