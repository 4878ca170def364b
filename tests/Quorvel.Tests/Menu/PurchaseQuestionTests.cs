/*
 * Presses things for sale through a MenuHost and checks that a question card comes up, that coins,
 * stock and save file stay as they were until BUY, and that mouse and keyboard can both answer it.
 * The parameterised tests share one path: OpenShop sets the coins and brings up the right page,
 * Press presses the item, and Offer and Owned give the expected price and the present stock.
 * LoadPlayerData is static, so each test opens a host of its own and sets the coins only after the
 * menu has opened.
 */
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Shop;
using Quorvel.Tests.Keys;
using Quorvel.UI;

namespace Quorvel.Tests.Menu;

/// <summary>The shop asks once before it spends: the card, its keys, and nothing spent until BUY.</summary>
public class PurchaseQuestionTests
{
    /// <summary>
    /// Must cover the dearest entry of All, since each of them is bought once from this balance.
    /// </summary>
    private const int Coins = 2000;
    private static readonly string Ruby = GameShopConstants.BACKGROUND_PLAIN_RED;

    /// <summary>An item of the shop: how it is pressed, its name and price, and what the player owns of it.</summary>
    public sealed record Item(string label, string? design, string? button, int booster)
    {
        /// <summary>
        /// Replaces the text a record generates, which would list each property, with the short
        /// label.
        /// </summary>
        public override string ToString() => label;
    }

    /// <summary>
    /// Either design or button is set, never both: Press and Offer choose their branch by it. The
    /// booster number is the row in ShopContent.Boosters, and -1 sends Owned to its design arm.
    /// </summary>
    private static readonly Item Design = new("design", Ruby, null, -1), Freeze = new("freeze", null, "P_FT_BuyButton", 0);
    private static readonly Item[] All = [Design, Freeze, new("word", null, "P_GW_BuyButton", 1), new("hint", null, "P_GH_BuyButton", 2)];

    public static TheoryData<Item> Items() => new(All);

    /// <summary>
    /// The coins go in before the shop tab is pressed, so the shop opens with them. The caller
    /// disposes the host.
    /// </summary>
    private static MenuHost OpenShop(Item item)
    {
        var m = new MenuHost();
        m.OpenMenu();
        LoadPlayerData.coins = Coins;
        m.Click("LOAD_GAME_SHOP_PANEL_BUTTON");
        m.Settle();
        if (item.button != null)
        {
            // Boosters sit on the second page. The wait outlasts its slide by 0.1 s, so the button
            // has arrived before it is pressed.
            m.Click("LOAD_GAME_SHOP_BOOSTERS_PANEL");
            m.host.StepSeconds(MainMenuSceneBuilder.shopMoveDuration + 0.1f);
        }
        return m;
    }

    /// <summary>
    /// Stops at the question: answering it is left to the test.
    /// </summary>
    private static void Press(MenuHost m, Item item)
    {
        if (item.design != null) m.ClickDesign(item.design);
        else m.Click(item.button!);
        m.host.Step();
    }

    /// <summary>
    /// Taken from the catalogue rather than the screen, so the card's wording is checked against an
    /// independent source. Single throws if a key is missing or listed twice.
    /// </summary>
    private static (string title, int price) Offer(Item item) => item.design != null
        ? (Theme.Backgrounds.Single(d => d.key == item.design).title, Theme.Backgrounds.Single(d => d.key == item.design).price)
        : (ShopContent.Boosters[item.booster].title, ShopContent.Boosters[item.booster].price);

    /// <summary>
    /// A design counts as 1 or 0, so "owned + 1" after a purchase holds for designs and boosters
    /// alike.
    /// </summary>
    private static int Owned(Item item) => item.booster switch
    {
        0 => LoadPlayerData.boosterFT,
        1 => LoadPlayerData.boosterGW,
        2 => LoadPlayerData.boosterGH,
        _ => LoadPlayerData.gameShopDesignInventoryBackgrounds!.Single(e => e.name == item.design).hasBeenPurchased ? 1 : 0,
    };

    private static bool Asking(MenuHost m) => m.Shown("PurchaseQuestionPanel");

    [Theory]
    [MemberData(nameof(Items))]
    public void A_press_asks_with_the_items_name_and_price_and_spends_nothing_until_buy(Item item)
    {
        using var m = OpenShop(item);
        var owned = Owned(item);
        // Read once the shop is open, so a save made on the way in does not count as a change.
        var file = File.ReadAllBytes(LoadPlayerData.FilePath);
        Press(m, item);

        var (title, price) = Offer(item);
        Assert.True(Asking(m));
        // N0 writes no decimals and groups thousands by the current culture: 1500 becomes "1,500"
        // in English.
        Assert.Equal($"Buy {title} for {price:N0} coins?", m.host.Get("PurchaseQuestionDialog").FindChild("Question")!.GetComponent<Label>()!.text);
        Assert.Equal((Coins, owned), (LoadPlayerData.coins, Owned(item)));
        Assert.Equal(file, File.ReadAllBytes(LoadPlayerData.FilePath));

        m.Click("BuyPurchaseButton");
        m.host.Step();
        Assert.False(Asking(m));
        Assert.Equal((Coins - price, owned + 1), (LoadPlayerData.coins, Owned(item)));
        // The new balance must be in the save file too, not just in memory.
        Assert.Equal(Coins - price, m.Saved().storedCoins);
    }

    public static TheoryData<Item, string> Refusals()
    {
        // Four items times two ways out gives eight cases.
        var data = new TheoryData<Item, string>();
        foreach (var item in All)
            foreach (var how in new[] { "cancel", "escape" })
                data.Add(item, how);
        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Cancel_or_escape_closes_the_question_and_spends_nothing(Item item, string how)
    {
        using var m = OpenShop(item);
        var owned = Owned(item);
        var file = File.ReadAllBytes(LoadPlayerData.FilePath);
        Press(m, item);
        Assert.True(Asking(m));

        if (how == "cancel") m.Click("CancelPurchaseButton");
        else m.host.Back();
        m.host.Step();

        Assert.False(Asking(m));
        Assert.Equal((Coins, owned), (LoadPlayerData.coins, Owned(item)));
        Assert.Equal(file, File.ReadAllBytes(LoadPlayerData.FilePath));
        // Escape took only the question: the shop stays open.
        Assert.True(m.Shown("GameShopPanel"));
    }

    [Fact]
    public void Enter_buys_and_tab_starts_on_cancel_where_enter_cancels()
    {
        var item = Design;
        using var m = OpenShop(item);
        var price = Offer(item).price;

        // Tab goes round the card's two buttons only, CANCEL first.
        Press(m, item);
        Assert.Equal(new[] { "CancelPurchaseButton", "BuyPurchaseButton" }, m.host.TargetNames());
        m.host.PressKeys(KeyCode.Tab);
        Assert.Equal("CancelPurchaseButton", m.host.Focused());
        m.host.PressKeys(KeyCode.Return);
        Assert.False(Asking(m));
        Assert.Equal(Coins, LoadPlayerData.coins);

        // With nothing under the ring, Enter answers BUY.
        Press(m, item);
        Assert.True(Asking(m));
        m.host.PressKeys(KeyCode.Return);
        Assert.False(Asking(m));
        // The cancelled round cost nothing, so just one price is missing from the full balance.
        Assert.Equal(Coins - price, LoadPlayerData.coins);
        Assert.Equal(1, Owned(item));
    }

    [Fact]
    public void From_the_keyboard_the_question_opens_on_enter_and_escape_puts_the_ring_back_on_the_item()
    {
        var item = Freeze;
        using var m = OpenShop(item);
        m.host.KeyPress(item.button!);
        m.host.Step();
        Assert.True(Asking(m));
        Assert.Equal(Coins, LoadPlayerData.coins);

        m.host.Back();
        Assert.False(Asking(m));
        Assert.Equal(item.button, m.host.Focused());
        Assert.Equal(Coins, LoadPlayerData.coins);
    }

    [Fact]
    public void A_design_already_bought_is_chosen_without_a_question_and_one_out_of_reach_says_so()
    {
        var item = Design;
        using var m = OpenShop(item);
        m.BuyDesign(Ruby);
        // Choosing blue first takes the red design out of use, so the next press has something to
        // change.
        m.ClickDesign(GameShopConstants.BACKGROUND_PLAIN_BLUE);
        m.host.Step();
        Assert.False(Asking(m));
        m.ClickDesign(Ruby);
        m.host.Step();
        Assert.False(Asking(m));
        Assert.True(LoadPlayerData.gameShopDesignInventoryBackgrounds!.Single(e => e.name == Ruby).isCurrentlyActive);

        // With no coins, an unbought design brings the refusal message instead of the card.
        LoadPlayerData.coins = 0;
        m.ClickDesign(GameShopConstants.BACKGROUND_PLAIN_GOLD);
        m.host.Step();
        Assert.False(Asking(m));
        Assert.True(m.Shown("NotEnoughCoins"));
    }
}
