namespace Quorvel.Shop;

/// <summary>Design keys: a design's identity in the inventories, as a shop item's name and as its picture's name.</summary>
public static class GameShopConstants
{
    public static string BACKGROUND_PLAIN_BLUE = "PURCHASE_DESIGN_BACKGROUND_PLAIN_BLUE";
    public static string BACKGROUND_PLAIN_RED = "PURCHASE_DESIGN_BACKGROUND_PLAIN_RED";
    public static string BACKGROUND_PLAIN_GOLD = "PURCHASE_DESIGN_BACKGROUND_PLAIN_GOLD";
    public static string BACKGROUND_PLAIN_PURPLE = "PURCHASE_DESIGN_BACKGROUND_PLAIN_PURPLE";
    public static string BACKGROUND_PLAIN_BLACK = "PURCHASE_DESIGN_BACKGROUND_PLAIN_BLACK";
    public static string BACKGROUND_PLAIN_GREEN = "PURCHASE_DESIGN_BACKGROUND_PLAIN_GREEN";
    public static string KEYBOARD_PLAIN_WHITE = "PURCHASE_DESIGN_KEYBOARD_PLAIN_WHITE";
    public static string KEYBOARD_PLAIN_BLUE = "PURCHASE_DESIGN_KEYBOARD_PLAIN_BLUE";
    public static string KEYBOARD_PLAIN_RED = "PURCHASE_DESIGN_KEYBOARD_PLAIN_RED";
    public static string KEYBOARD_PLAIN_GOLD = "PURCHASE_DESIGN_KEYBOARD_PLAIN_GOLD";
    public static string KEYBOARD_PLAIN_PURPLE = "PURCHASE_DESIGN_KEYBOARD_PLAIN_PURPLE";
    public static string KEYBOARD_PLAIN_BLACK = "PURCHASE_DESIGN_KEYBOARD_PLAIN_BLACK";
    public static string KEYBOARD_PLAIN_GREEN = "PURCHASE_DESIGN_KEYBOARD_PLAIN_GREEN";
}
