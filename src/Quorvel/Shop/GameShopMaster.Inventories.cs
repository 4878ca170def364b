using Quorvel.Player;

namespace Quorvel.Shop;

public partial class GameShopMaster
{
    protected override void OnEnable() => CreateDefaultInventories();

    /// <summary>Fills in the design lists on a first start: the first design of each list bought and active.</summary>
    public static void CreateDefaultInventories()
    {
        LoadPlayerData.gameShopDesignInventoryBackgrounds ??= Defaults(new[]
        {
            GameShopConstants.BACKGROUND_PLAIN_BLUE, GameShopConstants.BACKGROUND_PLAIN_RED, GameShopConstants.BACKGROUND_PLAIN_GOLD,
            GameShopConstants.BACKGROUND_PLAIN_PURPLE, GameShopConstants.BACKGROUND_PLAIN_BLACK, GameShopConstants.BACKGROUND_PLAIN_GREEN,
        });
        LoadPlayerData.gameShopDesignInventoryKeyboards ??= Defaults(new[]
        {
            GameShopConstants.KEYBOARD_PLAIN_WHITE, GameShopConstants.KEYBOARD_PLAIN_BLUE, GameShopConstants.KEYBOARD_PLAIN_RED,
            GameShopConstants.KEYBOARD_PLAIN_GOLD, GameShopConstants.KEYBOARD_PLAIN_PURPLE, GameShopConstants.KEYBOARD_PLAIN_BLACK,
            GameShopConstants.KEYBOARD_PLAIN_GREEN,
        });
    }

    private static List<GameShopDesignInventory> Defaults(string[] keys) =>
        keys.Select((k, i) => new GameShopDesignInventory(k, i == 0, i == 0)).ToList();

    /// <summary>Adds a not-bought entry for a design the list lacks; a list that has it is left alone.</summary>
    public void CheckIfNewItemExists(string newItemName, List<GameShopDesignInventory> gameShopDesignInventory)
    {
        if (gameShopDesignInventory == null || gameShopDesignInventory.Any(e => e.name == newItemName)) return;
        gameShopDesignInventory.Add(new GameShopDesignInventory(newItemName, false, false));
    }

    public void AddExtraGameShopDesigns() { }
}
