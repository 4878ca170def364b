/*
 * Carries out shop purchases and opens or closes the shop, through three components that subscribe
 * to hub events when enabled and unsubscribe when disabled. PurchaseBoosters and PurchaseDesign
 * listen to GameShopMaster, while OpenCloseGameShop listens to GameManagerMaster. Both kinds of
 * purchase check the coins in LoadPlayerData, deduct the price, record what was bought, save, and
 * only then ask the UI to refresh.
 */
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Shop;

/// <summary>Buys boosters with coins.</summary>
public sealed class PurchaseBoosters : Component
{
    public GameShopMaster? gameShopMaster;
    public GameManagerMaster? gameManagerMaster;
    public SoundMaster? soundMaster;

    /// <summary>
    /// The references are read again on each enable, so the hub must be known to ReferencesMaster
    /// by then; with no hub nothing is subscribed.
    /// </summary>
    protected override void OnEnable()
    {
        gameShopMaster = ReferencesMaster.gameShopMaster;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        soundMaster = ReferencesMaster.soundMaster;
        if (gameShopMaster == null) return;
        gameShopMaster.PurchaseFreezeTime += PurchaseFreezeTime;
        gameShopMaster.PurchaseGiveWords += PurchaseGiveWords;
        gameShopMaster.PurchaseGiveHints += PurchaseGiveHints;
    }

    protected override void OnDisable()
    {
        // Uses the hub stored by OnEnable, so the handlers are removed from the same object they
        // were added to.
        if (gameShopMaster == null) return;
        gameShopMaster.PurchaseFreezeTime -= PurchaseFreezeTime;
        gameShopMaster.PurchaseGiveWords -= PurchaseGiveWords;
        gameShopMaster.PurchaseGiveHints -= PurchaseGiveHints;
    }

    /// <summary>
    /// Each booster pairs one cost slot with one player count; Buy runs the lambda only when the
    /// price can be paid.
    /// </summary>
    public void PurchaseFreezeTime() => Buy(ContentManagementSystemMaster._costCoinsBooster1, () => LoadPlayerData.boosterFT = LoadPlayerData.AddCount(LoadPlayerData.boosterFT, 1));
    public void PurchaseGiveWords() => Buy(ContentManagementSystemMaster._costCoinsBooster2, () => LoadPlayerData.boosterGW = LoadPlayerData.AddCount(LoadPlayerData.boosterGW, 1));
    public void PurchaseGiveHints() => Buy(ContentManagementSystemMaster._costCoinsBooster3, () => LoadPlayerData.boosterGH = LoadPlayerData.AddCount(LoadPlayerData.boosterGH, 1));

    /// <summary>
    /// With a price of 50, a balance of 50 buys and leaves 0, while 49 returns with nothing changed
    /// and no sound.
    /// </summary>
    private void Buy(int price, Action addOne)
    {
        if (LoadPlayerData.coins < price) return;
        LoadPlayerData.coins -= price;
        addOne();
        // Saved after both the deduction and the added booster, so the two reach the save
        // together.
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
    /// Selects the named design if it is owned, and otherwise tries to buy it. It needs a live shop
    /// item of that name, so nothing happens where no items were built.
    /// </summary>
    public void PurchaseAnyDesign(string nameOfDesignPurchased, List<GameShopDesignInventory> gameShopDesignInventory)
    {
        var items = ContentManagementSystemMaster.instance?.gameShopBackgroundsGameObjectReferences.gameObject;
        if (gameShopDesignInventory == null || items == null) return;
        // Works on a snapshot, so handlers raised from PurchaseItem may change the list without
        // breaking this loop.
        foreach (var entry in gameShopDesignInventory.ToArray())
        {
            if (entry.name != nameOfDesignPurchased) continue;
            foreach (var item in items.Where(i => i.IsAlive && i.name == entry.name).ToArray())
            {
                // An owned design is only made active, at no cost. This also stops a second item
                // of the same name from charging again, since the first purchase has already set
                // the flag on this entry.
                if (entry.hasBeenPurchased)
                {
                    PurchaseItem(nameOfDesignPurchased, gameShopDesignInventory);
                    soundMaster.Live()?.PlaySelectSound();
                    continue;
                }
                // The price comes from the shop item, as the inventory entry is used only for its
                // name and state.
                var price = item.GetComponent<GameShopItemConfiguration>()?.priceString ?? 0;
                if (LoadPlayerData.coins < price)
                {
                    notEnoughCoins?.SetActive(true);
                    soundMaster.Live()?.PlaySelectSound();
                    continue;
                }
                // Deducted before PurchaseItem, because that method saves the player data.
                LoadPlayerData.coins -= price;
                PurchaseItem(nameOfDesignPurchased, gameShopDesignInventory);
                soundMaster.Live()?.PlayBuyBoostersSound();
            }
        }
    }

    /// <summary>
    /// Marks the named design bought and active and turns off the others in this list only, so the
    /// background and keyboard choices stay independent. It takes no coins; the caller has done
    /// that.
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
        // Both inventories are announced again, whichever of them changed.
        gm?.CallEventBuildGameShop(LoadPlayerData.gameShopDesignInventoryBackgrounds!);
        gm?.CallEventBuildGameShop(LoadPlayerData.gameShopDesignInventoryKeyboards!);
    }
}

/// <summary>Opens and closes the shop object.</summary>
public sealed class OpenCloseGameShop : Component
{
    public GameManagerMaster? gameManagerMaster;
    public SoundMaster? soundMaster;

    /// <summary>
    /// Subscribed only while enabled, so this component must sit on an object that is active while
    /// the shop is closed.
    /// </summary>
    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        soundMaster = ReferencesMaster.soundMaster;
        if (gameManagerMaster == null) return;
        gameManagerMaster.OpenGameShop += OpenGameShop;
        gameManagerMaster.CloseGameShop += CloseGameShop;
    }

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

    public void CloseGameShop()
    {
        soundMaster.Live()?.PlayCloseButtonSound();
        gameManagerMaster.Live()?.CallEventRefreshUI();
        // The shop object is looked up by tag, so it may be inactive by now; the registry kept its reference.
        ReferencesMaster.gameShop?.SetActive(false);
    }
}
