/*
 * Handles the shop's purchases and its opening and closing, driven by events. PurchaseBoosters and
 * PurchaseDesign listen to GameShopMaster, OpenCloseGameShop to GameManagerMaster; they subscribe
 * when enabled, so ReferencesMaster must hold those objects by then. A purchase checks the coins,
 * asks through the PurchaseQuestion card if there is one, checks again, and then takes the coins,
 * grants the item, saves and refreshes the UI. Coins, boosters and inventories live in
 * LoadPlayerData, which both purchase components change directly.
 */
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Shop;

/// <summary>Buys boosters with coins.</summary>
public sealed class PurchaseBoosters : Component
{
    /// <summary>
    /// Kept from OnEnable so that OnDisable unsubscribes from the same object it subscribed to.
    /// </summary>
    public GameShopMaster? gameShopMaster;
    public GameManagerMaster? gameManagerMaster;
    public SoundMaster? soundMaster;
    /// <summary>The card that asks before coins are spent; without one a press buys at once.</summary>
    public PurchaseQuestion? question;

    protected override void OnEnable()
    {
        gameShopMaster = ReferencesMaster.gameShopMaster;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        soundMaster = ReferencesMaster.soundMaster;
        // Without a hub nothing is subscribed, and presses go unheard until the component is
        // enabled again.
        if (gameShopMaster == null) return;
        gameShopMaster.PurchaseFreezeTime += PurchaseFreezeTime;
        gameShopMaster.PurchaseGiveWords += PurchaseGiveWords;
        gameShopMaster.PurchaseGiveHints += PurchaseGiveHints;
    }

    protected override void OnDisable()
    {
        if (gameShopMaster == null) return;
        gameShopMaster.PurchaseFreezeTime -= PurchaseFreezeTime;
        gameShopMaster.PurchaseGiveWords -= PurchaseGiveWords;
        gameShopMaster.PurchaseGiveHints -= PurchaseGiveHints;
    }

    /// <summary>
    /// The price is read at the press and handed to both the card and Buy, so the amount asked is
    /// the amount charged. The booster count is read inside the lambda, at the moment of buying, so
    /// a change made while the card was up is not overwritten.
    /// </summary>
    public void PurchaseFreezeTime() => Ask(ContentManagementSystemMaster._titleBooster1, ContentManagementSystemMaster._costCoinsBooster1, () => LoadPlayerData.boosterFT = LoadPlayerData.AddCount(LoadPlayerData.boosterFT, 1));
    public void PurchaseGiveWords() => Ask(ContentManagementSystemMaster._titleBooster2, ContentManagementSystemMaster._costCoinsBooster2, () => LoadPlayerData.boosterGW = LoadPlayerData.AddCount(LoadPlayerData.boosterGW, 1));
    public void PurchaseGiveHints() => Ask(ContentManagementSystemMaster._titleBooster3, ContentManagementSystemMaster._costCoinsBooster3, () => LoadPlayerData.boosterGH = LoadPlayerData.AddCount(LoadPlayerData.boosterGH, 1));

    // A booster the coins do not cover is not offered: the press does nothing, as its dimmed price says.
    private void Ask(string title, int price, Action addOne)
    {
        // Having exactly the price is enough: with a price of 300, 299 coins stop here and 300 go
        // on, leaving 0.
        if (LoadPlayerData.coins < price) return;
        if (question.Live() is { } q) q.Ask(title, price, () => Buy(price, addOne));
        else Buy(price, addOne);
    }

    private void Buy(int price, Action addOne)
    {
        // The coins are counted again: they may have changed while the question was up.
        if (LoadPlayerData.coins < price) return;
        // Coins and booster both change before SaveData, so the save holds the payment together
        // with what it bought; the UI refresh comes after and shows the new numbers.
        LoadPlayerData.coins -= price;
        addOne();
        SavePlayerData.instance.Live()?.SaveData();
        gameManagerMaster.Live()?.CallEventRefreshUI();
        soundMaster.Live()?.PlayBuyBoostersSound();
    }
}

/// <summary>Buys a design with coins, or chooses one already bought.</summary>
public sealed class PurchaseDesign : Component
{
    public GameShopMaster? gameShopMaster;
    public GameManagerMaster? gameManagerMaster;
    public GameObject? notEnoughCoins;
    public SoundMaster? soundMaster;
    /// <summary>The card that asks before coins are spent; without one a press buys at once.</summary>
    public PurchaseQuestion? question;

    protected override void OnEnable()
    {
        gameShopMaster = ReferencesMaster.gameShopMaster;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        soundMaster = ReferencesMaster.soundMaster;
        if (gameShopMaster != null) gameShopMaster.PurchaseAnyDesign += PurchaseAnyDesign;
    }

    protected override void OnDisable()
    {
        if (gameShopMaster != null) gameShopMaster.PurchaseAnyDesign -= PurchaseAnyDesign;
    }

    /// <summary>
    /// Serves backgrounds and keyboards alike, matching by name. An inventory entry is acted on
    /// when a living shop item carries the same name; without one the press does nothing.
    /// </summary>
    public void PurchaseAnyDesign(string nameOfDesignPurchased, List<GameShopDesignInventory> gameShopDesignInventory)
    {
        var items = ContentManagementSystemMaster.instance?.gameShopBackgroundsGameObjectReferences.gameObject;
        if (gameShopDesignInventory == null || items == null) return;
        // Copies are looped over here and below because PurchaseItem raises the refresh and
        // rebuild events mid-loop, and a handler that changed either list would make the
        // enumeration throw.
        foreach (var entry in gameShopDesignInventory.ToArray())
        {
            if (entry.name != nameOfDesignPurchased) continue;
            foreach (var item in items.Where(i => i.IsAlive && i.name == entry.name).ToArray())
            {
                // A design already bought is made active without charge or question.
                if (entry.hasBeenPurchased)
                {
                    PurchaseItem(nameOfDesignPurchased, gameShopDesignInventory);
                    soundMaster.Live()?.PlaySelectSound();
                    continue;
                }
                // priceString is a number despite its name.
                var price = item.GetComponent<GameShopItemConfiguration>()?.priceString ?? 0;
                if (LoadPlayerData.coins < price)
                {
                    notEnoughCoins?.SetActive(true);
                    soundMaster.Live()?.PlaySelectSound();
                    continue;
                }
                if (question.Live() is { } q)
                {
                    var inventory = gameShopDesignInventory;
                    q.Ask(ShopContent.TitleOf(nameOfDesignPurchased), price, () => BuyDesign(nameOfDesignPurchased, inventory, price));
                    // The card holds one pending purchase, and a second Ask would replace it, so
                    // the search stops here.
                    return;
                }
                BuyDesign(nameOfDesignPurchased, gameShopDesignInventory, price);
            }
        }
    }

    private void BuyDesign(string design, List<GameShopDesignInventory> inventory, int price)
    {
        // Counted again: the coins or the inventory may have changed while the question was up.
        var entry = inventory.Find(e => e.name == design);
        // An entry bought in the meantime is not charged a second time, and one that is gone from
        // the list is not charged at all.
        if (entry == null || entry.hasBeenPurchased || LoadPlayerData.coins < price) return;
        // Taken before PurchaseItem, because that method saves and the save must include the
        // payment.
        LoadPlayerData.coins -= price;
        PurchaseItem(design, inventory);
        soundMaster.Live()?.PlayBuyBoostersSound();
    }

    /// <summary>
    /// Neither checks nor takes coins; callers do that first. The named design becomes the active
    /// one and the others in this list are switched off: if the first was active and the third is
    /// chosen, the first stays bought but inactive. The other list is untouched, so background and
    /// keyboard are chosen independently.
    /// </summary>
    public void PurchaseItem(string nameOfDesignPurchased, List<GameShopDesignInventory> gameShopDesignInventory)
    {
        foreach (var e in gameShopDesignInventory)
        {
            if (e.name == nameOfDesignPurchased) { e.hasBeenPurchased = true; e.isCurrentlyActive = true; }
            else e.isCurrentlyActive = false;
        }
        SavePlayerData.instance.Live()?.SaveData();
        var gm = gameManagerMaster.Live();
        gm?.CallEventRefreshUI();
        // Both lists are rebuilt whichever changed. The null-forgiving marks rely on
        // GameShopMaster.CreateDefaultInventories having filled them.
        gm?.CallEventBuildGameShop(LoadPlayerData.gameShopDesignInventoryBackgrounds!);
        gm?.CallEventBuildGameShop(LoadPlayerData.gameShopDesignInventoryKeyboards!);
    }
}

/// <summary>Opens and closes the shop object.</summary>
public sealed class OpenCloseGameShop : Component
{
    public GameManagerMaster? gameManagerMaster;
    public SoundMaster? soundMaster;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        soundMaster = ReferencesMaster.soundMaster;
        if (gameManagerMaster == null) return;
        gameManagerMaster.OpenGameShop += OpenGameShop;
        gameManagerMaster.CloseGameShop += CloseGameShop;
    }

    /// <summary>
    /// While this component is disabled, the open and close events have no effect through it.
    /// </summary>
    protected override void OnDisable()
    {
        if (gameManagerMaster == null) return;
        gameManagerMaster.OpenGameShop -= OpenGameShop;
        gameManagerMaster.CloseGameShop -= CloseGameShop;
    }

    public void OpenGameShop()
    {
        soundMaster.Live()?.PlayOpenButtonSound();
        gameManagerMaster.Live()?.CallEventRefreshUI();
        ReferencesMaster.gameShop.Live()?.SetActive(true);
    }

    /// <summary>
    /// The refresh is raised before the shop is switched off, so its listeners run while the shop
    /// object is still as it was.
    /// </summary>
    public void CloseGameShop()
    {
        soundMaster.Live()?.PlayCloseButtonSound();
        gameManagerMaster.Live()?.CallEventRefreshUI();
        // The shop object is looked up by tag, so it may be inactive by now; the registry kept its reference.
        ReferencesMaster.gameShop?.SetActive(false);
    }
}
