/*
 * Checks the shop from the opening of its tab to what the player data, the save file and the game
 * scene hold after a purchase. Most tests start in OpenShop, whose coin count decides which
 * purchases can succeed, then press designs or boosters and compare the static LoadPlayerData with
 * what the widgets show. Expected prices, titles and colours are read from Theme and ShopContent,
 * so a new price there needs no edit here while the fixed balance of 2000 still covers the designs
 * bought with it. The last class reaches the shop by way of a run, when the menu has been built a
 * second time.
 */
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Shop;
using Quorvel.UI;

namespace Quorvel.Tests.Menu;

public class ShopTests
{
    /// <summary>
    /// The tests rely on a new player having Blue in use and Red still unbought.
    /// </summary>
    private static readonly string Red = GameShopConstants.BACKGROUND_PLAIN_RED, Blue = GameShopConstants.BACKGROUND_PLAIN_BLUE;
    private static readonly string Cherry = GameShopConstants.KEYBOARD_PLAIN_RED;

    /// <summary>
    /// Sets the balance between opening the menu and opening the shop, so the coin text already
    /// shows it. The caller disposes the host.
    /// </summary>
    private static MenuHost OpenShop(int coins)
    {
        var m = new MenuHost();
        m.OpenMenu();
        LoadPlayerData.coins = coins;
        m.Click("LOAD_GAME_SHOP_PANEL_BUTTON");
        m.Settle();
        return m;
    }

    private static GameShopItemConfiguration Config(MenuHost m, string key) => m.Item(key).GetComponent<GameShopItemConfiguration>()!;
    /// <summary>
    /// Searches both design lists at once, so a key has to be unique across backgrounds and
    /// keyboards or Single throws.
    /// </summary>
    private static int PriceOf(string key) => Theme.Backgrounds.Concat(Theme.Keyboards).Single(d => d.key == key).price;
    private static GameShopDesignInventory Entry(List<GameShopDesignInventory> list, string key) => list.Single(e => e.name == key);

    [Fact]
    public void The_shop_offers_every_design_with_its_price_and_marks_the_one_in_use()
    {
        using var m = OpenShop(500);
        foreach (var d in Theme.Backgrounds.Concat(Theme.Keyboards))
        {
            var config = Config(m, d.key);
            Assert.Equal(d.price, config.priceString);
            Assert.Equal(d.title, m.Item(d.key).FindChild("Card")!.FindChild("Title")!.GetComponent<Label>()!.text);
            // A new player has one design in use in each list. Those two show the mark in place of
            // a price, and the others show the price.
            var inUse = d.key == Blue || d.key == GameShopConstants.KEYBOARD_PLAIN_WHITE;
            Assert.Equal(inUse, config.selected!.activeSelf);
            Assert.Equal(!inUse, config.priceGameObject!.activeSelf);
        }
        Assert.Equal("500", m.host.TextOf("CoinsText"));
    }

    [Fact]
    public void Buying_at_the_exact_price_spends_every_coin_uses_the_design_at_once_and_saves()
    {
        // The lowest balance that still buys: price minus price leaves exactly 0.
        var price = PriceOf(Red);
        using var m = OpenShop(price);
        m.BuyDesign(Red);
        var backgrounds = LoadPlayerData.gameShopDesignInventoryBackgrounds!;
        Assert.Equal(0, LoadPlayerData.coins);
        Assert.True(Entry(backgrounds, Red).hasBeenPurchased);
        // Fails on two matches as well as on none, so this also proves that the purchase took the
        // former background out of use.
        Assert.Single(backgrounds, e => e.isCurrentlyActive);
        Assert.True(Entry(backgrounds, Red).isCurrentlyActive);
        // The menu's own background has taken the new colour with no further press.
        Assert.Equal(Theme.Backgrounds.Single(d => d.key == Red).color, m.host.Get<Image>("Background").color);
        Assert.Equal("0", m.host.TextOf("CoinsText"));
        var saved = m.Saved();
        Assert.Equal(0, saved.storedCoins);
        Assert.True(saved.storedGameShopDesignInventoryBackgrounds!.Single(e => e.name == Red).isCurrentlyActive);
    }

    [Fact]
    public void One_coin_short_buys_nothing_and_says_so()
    {
        var price = PriceOf(Red);
        // The highest balance that must be refused, one below the case that buys.
        using var m = OpenShop(price - 1);
        m.ClickDesign(Red);
        Assert.Equal(price - 1, LoadPlayerData.coins);
        Assert.False(Entry(LoadPlayerData.gameShopDesignInventoryBackgrounds!, Red).hasBeenPurchased);
        Assert.True(Entry(LoadPlayerData.gameShopDesignInventoryBackgrounds!, Blue).isCurrentlyActive);
        Assert.True(m.Shown("NotEnoughCoins"));
        // The message goes away by itself within 2.5 s, with no press to close it.
        m.host.StepSeconds(2.5f);
        Assert.False(m.Shown("NotEnoughCoins"));
    }

    [Fact]
    public void A_bought_design_is_chosen_again_for_free_and_each_list_keeps_one_design_in_use()
    {
        using var m = OpenShop(2000);
        m.BuyDesign(Red);
        m.BuyDesign(Cherry);
        // Noted after both purchases, so any charge for the three choices below would show as a
        // difference.
        var afterBuying = LoadPlayerData.coins;
        Assert.Equal(2000 - PriceOf(Red) - PriceOf(Cherry), afterBuying);
        // Ends on Blue, which leaves Red owned but not in use, the state the last checks need.
        m.ClickDesign(Blue);
        m.ClickDesign(Red);
        m.ClickDesign(Blue);
        Assert.Equal(afterBuying, LoadPlayerData.coins);
        var backgrounds = LoadPlayerData.gameShopDesignInventoryBackgrounds!;
        var keyboards = LoadPlayerData.gameShopDesignInventoryKeyboards!;
        Assert.Equal(Blue, Assert.Single(backgrounds, e => e.isCurrentlyActive).name);
        // Changing backgrounds three times has not touched the keyboard list, which keeps its own
        // design in use.
        Assert.Equal(Cherry, Assert.Single(keyboards, e => e.isCurrentlyActive).name);
        Assert.True(Config(m, Blue).selected!.activeSelf);
        Assert.False(Config(m, Red).selected!.activeSelf);
        // An owned design that is not in use shows neither the mark nor a price, but the owned
        // hint.
        Assert.False(Config(m, Red).priceGameObject!.activeSelf);
        Assert.True(m.Item(Red).GetComponent<DesignSwatch>()!.ownedHint!.activeSelf);
    }

    [Theory]
    [InlineData("P_FT_BuyButton", 0)]
    [InlineData("P_GW_BuyButton", 1)]
    [InlineData("P_GH_BuyButton", 2)]
    public void A_booster_costs_its_price_exactly_and_is_refused_one_coin_short(string button, int row)
    {
        var price = ShopContent.Boosters[row].price;
        using var m = OpenShop(price);
        m.Click("LOAD_GAME_SHOP_BOOSTERS_PANEL");
        m.host.StepSeconds(MainMenuSceneBuilder.shopMoveDuration + 0.1f);
        int Owned() => row switch { 0 => LoadPlayerData.boosterFT, 1 => LoadPlayerData.boosterGW, _ => LoadPlayerData.boosterGH };
        var before = Owned();
        // The objects are numbered from one and the rows from zero, so row 0 is "Booster1".
        Assert.Equal(ShopContent.Boosters[row].title, m.host.Get("Booster" + (row + 1)).FindChild("Title")!.GetComponent<Label>()!.text);
        m.Click(button);
        m.Answer(buy: true);
        Assert.Equal(0, LoadPlayerData.coins);
        Assert.Equal(before + 1, Owned());
        // "is var s" matches whatever Saved returns. It only gives the loaded save a name, so that
        // the switch can pick the field for this row; the 0 after the colon is there to complete
        // the expression.
        Assert.Equal(before + 1, m.Saved() is var s ? row switch { 0 => s.storedBoosterFT, 1 => s.storedBoosterGW, _ => s.storedBoosterGH } : 0);
        // Sets the balance one short after the purchase, so the stock must stay at before + 1
        // rather than reach before + 2.
        LoadPlayerData.coins = price - 1;
        m.Click(button);
        Assert.Equal(price - 1, LoadPlayerData.coins);
        Assert.Equal(before + 1, Owned());
    }

    [Fact]
    public void The_shop_tabs_show_one_page_at_a_time()
    {
        using var m = OpenShop(500);
        var anim = m.host.Get<GameShopAnimations>("GameShopPanel");
        Assert.True(m.Shown("DesignsPanel"));
        Assert.False(m.Shown("BoostersPanel"));
        m.Click("LOAD_GAME_SHOP_BOOSTERS_PANEL");
        // Lets the slide finish; the positions compared below are its end points, and a page still
        // moving would match neither.
        m.host.StepSeconds(MainMenuSceneBuilder.shopMoveDuration + 0.1f);
        Assert.False(m.Shown("DesignsPanel"));
        Assert.Equal(MainMenuSceneBuilder.ShopPageHidden, m.host.Get("DesignsPanel").transform.anchoredPosition);
        Assert.Equal(MainMenuSceneBuilder.ShopPageShown, m.host.Get("BoostersPanel").transform.anchoredPosition);
        Assert.Equal(anim.activeColor, m.host.Get<Image>("LOAD_GAME_SHOP_BOOSTERS_PANEL").color);
        Assert.Equal(anim.inactiveColor, m.host.Get<Image>("LOAD_GAME_SHOP_DESIGNS_PANEL").color);
        // The chosen tab is drawn at one and a half times its normal width.
        Assert.Equal(1.5f, m.host.Get("LOAD_GAME_SHOP_BOOSTERS_PANEL").transform.localScale.X);
    }

    [Fact]
    public void The_chosen_background_and_keyboard_reach_the_game_scene()
    {
        using var m = OpenShop(2000);
        m.BuyDesign(Red);
        m.BuyDesign(Cherry);
        m.game.StartGame();
        var ui = Quorvel.Core.ReferencesMaster.uiMaster!;
        Assert.Equal(Theme.Backgrounds.Single(d => d.key == Red).color, ui.customisableUI.background!.color);
        // Assert.All passes on an empty list, so this check makes sure there are keys whose colour
        // can be compared.
        Assert.NotEmpty(ui.customisableUI.keyboard);
        Assert.All(ui.customisableUI.keyboard, k => Assert.Equal(Theme.Keyboards.Single(d => d.key == Cherry).color, k.color));
    }
}

/// <summary>The shop after a run: the menu built again while the game scene is being left.</summary>
public sealed class ShopAfterARunTests
{
    [Fact]
    public void Back_from_a_run_the_shop_offers_every_design_and_sells_one()
    {
        using var m = new MenuHost();
        m.OpenMenu();
        m.Click("PLAY_BUTTON");
        Assert.True(m.host.StepUntil(() => m.activeScene == GameSceneBuilder.SceneName, 2));
        // Lets the game panel finish moving before the pause button is pressed; the pause card
        // gets the same wait below.
        m.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.1f);
        m.Click("C_PA");
        m.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.1f);
        m.Click("C_ME_Pause");
        Assert.True(m.host.StepUntil(() => m.activeScene == MainMenuSceneBuilder.SceneName, 3));
        // The scene name can already be the menu's while the change of scene is finishing, so two
        // more frames pass before the shop is used.
        m.host.Step(2);

        // Set after the return to the menu, so the balance does not depend on what the run did to
        // the coins.
        LoadPlayerData.coins = 2000;
        m.Click("LOAD_GAME_SHOP_PANEL_BUTTON");
        m.Settle();
        foreach (var d in Theme.Backgrounds.Concat(Theme.Keyboards)) Assert.NotNull(m.Item(d.key));
        m.BuyDesign(GameShopConstants.BACKGROUND_PLAIN_RED);
        Assert.True(LoadPlayerData.gameShopDesignInventoryBackgrounds!.Single(e => e.name == GameShopConstants.BACKGROUND_PLAIN_RED).hasBeenPurchased);
    }
}
