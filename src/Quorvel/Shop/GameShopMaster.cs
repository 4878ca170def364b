using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Shop;

/// <summary>
/// The shop hub. Same mechanism as <see cref="Core.GameManagerMaster"/> (see its remarks).
/// When it becomes active it creates the default design inventories if the player has none yet.
/// </summary>
public partial class GameShopMaster : Component
{
    public delegate void PurchaseDesigns(string value, List<GameShopDesignInventory> gameShopDesignInventory);
    /// <summary>The booster purchase handler type; not the component <c>Quorvel.Shop.PurchaseBoosters</c> of the same name.</summary>
    public delegate void PurchaseBoosters();

    public event PurchaseDesigns? PurchaseAnyDesign;
    public event PurchaseBoosters? PurchaseFreezeTime;
    public event PurchaseBoosters? PurchaseGiveWords;
    public event PurchaseBoosters? PurchaseGiveHints;
    public event PurchaseBoosters? PurchaseGiveLives;

    /// <summary>Raises <see cref="PurchaseAnyDesign"/>, for backgrounds and keyboards alike (its established name).</summary>
    public void CallEventPurchaseDesignBackground(string value, List<GameShopDesignInventory> gameShopDesignInventory) =>
        PurchaseAnyDesign?.Invoke(value, gameShopDesignInventory);
    public void CallEventPurchaseFreezeTime() => PurchaseFreezeTime?.Invoke();
    public void CallEventPurchaseGiveWords() => PurchaseGiveWords?.Invoke();
    public void CallEventPurchaseGiveHints() => PurchaseGiveHints?.Invoke();
    public void CallEventPurchaseGiveLives() => PurchaseGiveLives?.Invoke();
}
