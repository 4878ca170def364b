namespace Quorvel.Player;

/// <summary>One design offered by the shop and its purchase state. The shop changes entries in place.</summary>
[Serializable]
public class GameShopDesignInventory
{
    public string name;
    public bool hasBeenPurchased;
    public bool isCurrentlyActive;

    public GameShopDesignInventory(string _name, bool _hasBeenPurchased, bool _isCurrentlyActive)
    {
        name = _name;
        hasBeenPurchased = _hasBeenPurchased;
        isCurrentlyActive = _isCurrentlyActive;
    }

    public override string ToString() => $"{name} (bought {hasBeenPurchased}, active {isCurrentlyActive})";
}
