/*
 * Stores the values behind GameShopConstants and the static booster properties of
 * ContentManagementSystemMaster. The keys start with fixed texts, while the booster values stay
 * empty or 0 until SetBoosters fills them.
 */
using Quorvel.Engine;

namespace Quorvel.Shop;

/// <summary>The shop values of one game process: the design keys and the booster items' values.</summary>
public sealed class ShopValues
{
    /// <summary>
    /// Keys are compared as whole strings, so each must be unique: PurchaseItem would activate two
    /// entries that shared one.
    /// </summary>
    public string BACKGROUND_PLAIN_BLUE = "PURCHASE_DESIGN_BACKGROUND_PLAIN_BLUE";
    public string BACKGROUND_PLAIN_RED = "PURCHASE_DESIGN_BACKGROUND_PLAIN_RED";
    public string BACKGROUND_PLAIN_GOLD = "PURCHASE_DESIGN_BACKGROUND_PLAIN_GOLD";
    public string BACKGROUND_PLAIN_PURPLE = "PURCHASE_DESIGN_BACKGROUND_PLAIN_PURPLE";
    public string BACKGROUND_PLAIN_BLACK = "PURCHASE_DESIGN_BACKGROUND_PLAIN_BLACK";
    public string BACKGROUND_PLAIN_GREEN = "PURCHASE_DESIGN_BACKGROUND_PLAIN_GREEN";
    public string KEYBOARD_PLAIN_WHITE = "PURCHASE_DESIGN_KEYBOARD_PLAIN_WHITE";
    public string KEYBOARD_PLAIN_BLUE = "PURCHASE_DESIGN_KEYBOARD_PLAIN_BLUE";
    public string KEYBOARD_PLAIN_RED = "PURCHASE_DESIGN_KEYBOARD_PLAIN_RED";
    public string KEYBOARD_PLAIN_GOLD = "PURCHASE_DESIGN_KEYBOARD_PLAIN_GOLD";
    public string KEYBOARD_PLAIN_PURPLE = "PURCHASE_DESIGN_KEYBOARD_PLAIN_PURPLE";
    public string KEYBOARD_PLAIN_BLACK = "PURCHASE_DESIGN_KEYBOARD_PLAIN_BLACK";
    public string KEYBOARD_PLAIN_GREEN = "PURCHASE_DESIGN_KEYBOARD_PLAIN_GREEN";

    /// <summary>
    /// The number in each name is the booster slot, and icon, title, description and cost of one
    /// slot belong together.
    /// </summary>
    public Sprite? _iconBooster1, _iconBooster2, _iconBooster3;
    public string _titleBooster1 = "", _titleBooster2 = "", _titleBooster3 = "";
    public string _descriptionBooster1 = "", _descriptionBooster2 = "", _descriptionBooster3 = "";
    /// <summary>
    /// In coins; PurchaseBoosters reads these at the moment of purchase.
    /// </summary>
    public int _costCoinsBooster1, _costCoinsBooster2, _costCoinsBooster3;
}
