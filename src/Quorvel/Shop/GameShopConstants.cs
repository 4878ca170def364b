/*
 * Gives the thirteen design keys static names, while their values live in the ShopValues of the
 * current game process. The inventories and the shop items both take their names from here, which
 * is what lets a purchase match one to the other.
 */
namespace Quorvel.Shop;

/// <summary>Design keys: a design's identity in the inventories, as a shop item's name and as its picture's name.</summary>
public static class GameShopConstants
{
    /// <summary>
    /// Resolved on every access; a cached copy would keep serving the old values after the current
    /// process changes.
    /// </summary>
    private static ShopValues S => Core.GameProcess.current.shop;

    /// <summary>
    /// Setting a key does not rename inventory entries or shop items already made with the old
    /// text, so any change has to come before both are created.
    /// </summary>
    public static string BACKGROUND_PLAIN_BLUE { get => S.BACKGROUND_PLAIN_BLUE; set => S.BACKGROUND_PLAIN_BLUE = value; }
    public static string BACKGROUND_PLAIN_RED { get => S.BACKGROUND_PLAIN_RED; set => S.BACKGROUND_PLAIN_RED = value; }
    public static string BACKGROUND_PLAIN_GOLD { get => S.BACKGROUND_PLAIN_GOLD; set => S.BACKGROUND_PLAIN_GOLD = value; }
    public static string BACKGROUND_PLAIN_PURPLE { get => S.BACKGROUND_PLAIN_PURPLE; set => S.BACKGROUND_PLAIN_PURPLE = value; }
    public static string BACKGROUND_PLAIN_BLACK { get => S.BACKGROUND_PLAIN_BLACK; set => S.BACKGROUND_PLAIN_BLACK = value; }
    public static string BACKGROUND_PLAIN_GREEN { get => S.BACKGROUND_PLAIN_GREEN; set => S.BACKGROUND_PLAIN_GREEN = value; }
    /// <summary>
    /// First in the default keyboard list, and so the keyboard that starts out bought and active.
    /// </summary>
    public static string KEYBOARD_PLAIN_WHITE { get => S.KEYBOARD_PLAIN_WHITE; set => S.KEYBOARD_PLAIN_WHITE = value; }
    public static string KEYBOARD_PLAIN_BLUE { get => S.KEYBOARD_PLAIN_BLUE; set => S.KEYBOARD_PLAIN_BLUE = value; }
    public static string KEYBOARD_PLAIN_RED { get => S.KEYBOARD_PLAIN_RED; set => S.KEYBOARD_PLAIN_RED = value; }
    public static string KEYBOARD_PLAIN_GOLD { get => S.KEYBOARD_PLAIN_GOLD; set => S.KEYBOARD_PLAIN_GOLD = value; }
    public static string KEYBOARD_PLAIN_PURPLE { get => S.KEYBOARD_PLAIN_PURPLE; set => S.KEYBOARD_PLAIN_PURPLE = value; }
    public static string KEYBOARD_PLAIN_BLACK { get => S.KEYBOARD_PLAIN_BLACK; set => S.KEYBOARD_PLAIN_BLACK = value; }
    public static string KEYBOARD_PLAIN_GREEN { get => S.KEYBOARD_PLAIN_GREEN; set => S.KEYBOARD_PLAIN_GREEN = value; }
}
