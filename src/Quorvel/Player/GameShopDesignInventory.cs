namespace Quorvel.Player; [System.Serializable] public sealed class GameShopDesignInventory { public string name = ""; public bool hasBeenPurchased; public bool isCurrentlyActive; }
