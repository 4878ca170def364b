/*
 * Fills the shop's content component from the tables in Theme and from the booster table here.
 * Fill first makes one picture per background and keyboard design, named by its key, and then
 * builds each design's record by finding its picture by that name and its price by the same key.
 * The booster records are made last, by position in the table.
 */
using Quorvel.Engine;
using Quorvel.Shop;

namespace Quorvel.Scenes;

/// <summary>The shop's content records: the design pictures and the three boosters, shared by every scene that shows them.</summary>
public static class ShopContent
{
    /// <summary>
    /// The order matters: entries 0, 1 and 2 become booster contents 1, 2 and 3 in Fill. The
    /// colours repeat the values of Theme.Freeze, GiveWord and GiveHint, so a change belongs in
    /// both places.
    /// </summary>
    public static readonly (string title, string description, int price, Color colour)[] Boosters =
    {
        ("Freeze Time", "Stops the clock for 10 seconds while you think.", 120, Color.Hex("#4FC3F7")),
        ("Give Word", "Types and enters a word that fits for you.", 150, Color.Hex("#81C784")),
        ("Give Hint", "Shows a word that fits, right now.", 80, Color.Hex("#FFB74D")),
    };

    public const string CoinSprite = "circle";

    /// <summary>Fills a content component's records and makes the hidden design pictures under <paramref name="holder"/>.</summary>
    public static void Fill(ContentManagementSystemMaster cms, GameObject holder)
    {
        // This is the component's own list and it is only added to: a second Fill would append the
        // pictures again, and the lookup would still find the earlier ones.
        var pics = cms.gameShopBackgroundsGameObjectReferences.design;
        foreach (var (key, _, colour, _) in Theme.Backgrounds) pics.Add(Picture(holder, key, colour, "square"));
        foreach (var (key, _, colour, _) in Theme.Keyboards) pics.Add(Picture(holder, key, colour, Theme.KeySprite));
        var c = cms.gameShopBackgrounds;
        // Must run after the pictures exist, because First throws when no name matches. Only the
        // sprite is copied, so all backgrounds carry "square" and all keyboards Theme.KeySprite;
        // the colour stays on the picture.
        DesignsBackgroundGameShopContentInfo Info(string key, int price) => new()
        {
            background = pics.First(p => p.name == key).sprite, coinsImage = Resources.LoadSprite(CoinSprite), costText = price,
        };
        // Prices by key: Ruby's key gives 300, for example. A key listed twice in Theme throws
        // here, and one that is missing throws at its lookup below.
        var bg = Theme.Backgrounds.ToDictionary(b => b.key, b => b.price);
        var kb = Theme.Keyboards.ToDictionary(b => b.key, b => b.price);
        // Each design is assigned by hand. A new entry in Theme gets a picture from the loops
        // above but no record until a line is added here.
        c.backgroundInfoBlue = Info(GameShopConstants.BACKGROUND_PLAIN_BLUE, bg[GameShopConstants.BACKGROUND_PLAIN_BLUE]);
        c.backgroundInfoRed = Info(GameShopConstants.BACKGROUND_PLAIN_RED, bg[GameShopConstants.BACKGROUND_PLAIN_RED]);
        c.backgroundInfoGold = Info(GameShopConstants.BACKGROUND_PLAIN_GOLD, bg[GameShopConstants.BACKGROUND_PLAIN_GOLD]);
        c.backgroundInfoPurple = Info(GameShopConstants.BACKGROUND_PLAIN_PURPLE, bg[GameShopConstants.BACKGROUND_PLAIN_PURPLE]);
        c.backgroundInfoBlack = Info(GameShopConstants.BACKGROUND_PLAIN_BLACK, bg[GameShopConstants.BACKGROUND_PLAIN_BLACK]);
        c.backgroundInfoGreen = Info(GameShopConstants.BACKGROUND_PLAIN_GREEN, bg[GameShopConstants.BACKGROUND_PLAIN_GREEN]);
        c.keyboardInfoWhite = Info(GameShopConstants.KEYBOARD_PLAIN_WHITE, kb[GameShopConstants.KEYBOARD_PLAIN_WHITE]);
        c.keyboardInfoBlue = Info(GameShopConstants.KEYBOARD_PLAIN_BLUE, kb[GameShopConstants.KEYBOARD_PLAIN_BLUE]);
        c.keyboardInfoRed = Info(GameShopConstants.KEYBOARD_PLAIN_RED, kb[GameShopConstants.KEYBOARD_PLAIN_RED]);
        c.keyboardInfoGold = Info(GameShopConstants.KEYBOARD_PLAIN_GOLD, kb[GameShopConstants.KEYBOARD_PLAIN_GOLD]);
        c.keyboardInfoPurple = Info(GameShopConstants.KEYBOARD_PLAIN_PURPLE, kb[GameShopConstants.KEYBOARD_PLAIN_PURPLE]);
        c.keyboardInfoBlack = Info(GameShopConstants.KEYBOARD_PLAIN_BLACK, kb[GameShopConstants.KEYBOARD_PLAIN_BLACK]);
        c.keyboardInfoGreen = Info(GameShopConstants.KEYBOARD_PLAIN_GREEN, kb[GameShopConstants.KEYBOARD_PLAIN_GREEN]);
        cms.boostersGameShopContent1 = Booster(0);
        cms.boostersGameShopContent2 = Booster(1);
        cms.boostersGameShopContent3 = Booster(2);
    }

    /// <summary>
    /// The index must be within Boosters. The colour is not part of the record, so code that tints
    /// the icon has to take it from the table.
    /// </summary>
    private static BoostersGameShopContent Booster(int i) => new()
    {
        iconBooster = Resources.LoadSprite("circle"), titleBooster = Boosters[i].title,
        descriptionBooster = Boosters[i].description, costCoinsBooster = Boosters[i].price,
    };

    /// <summary>
    /// The object's name is the design key, which is what Info searches by. The picture takes no
    /// pointer input.
    /// </summary>
    private static Image Picture(GameObject holder, string key, Color colour, string sprite)
    {
        var g = new GameObject(key, holder);
        var img = g.AddComponent<Image>();
        img.sprite = Resources.LoadSprite(sprite);
        img.color = colour;
        img.raycastTarget = false;
        return img;
    }
}
