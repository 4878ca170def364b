using System.Numerics;
using Quorvel.Engine;
using Quorvel.UI;

namespace Quorvel.Shop;

/// <summary>
/// The shop's content: the design pictures (one per design key, drawn in the design's colour) and the
/// booster records. Both scenes that show designs place it: the menu's shop builds its items from it,
/// the game scene reads the chosen background and keyboard from it.
/// </summary>
public static class ShopContent
{
    /// <summary>Freeze time, give word, give hint: title, description, price in coins, icon colour, icon text.</summary>
    public static readonly (string title, string description, int price, Color color, string glyph)[] Boosters =
    {
        ("Freeze Time", "Stops the clock for 10 seconds.", 120, Theme.FreezeIcon, "10s"),
        ("Give Word", "Finds a fitting word and scores it for you.", 150, Theme.GiveWordIcon, "ABC"),
        ("Give Hint", "Shows a word you can still find, right away.", 80, Theme.GiveHintIcon, "?"),
    };

    public const string BoosterIconSprite = "circle", BackgroundSprite = "square";
    public const string DesignPicturesName = "DesignPictures";

    /// <summary>Adds the content component with its design pictures and booster records under <paramref name="parent"/>.</summary>
    public static ContentManagementSystemMaster AddTo(GameObject parent)
    {
        var holder = new GameObject(DesignPicturesName, parent);
        var cms = holder.AddComponent<ContentManagementSystemMaster>();
        var refs = cms.gameShopBackgroundsGameObjectReferences;
        var pictures = new GameObject("Pictures", holder);
        pictures.SetActive(false);
        foreach (var d in Theme.Backgrounds) refs.design.Add(Picture(pictures, d.key, d.color, BackgroundSprite));
        foreach (var d in Theme.Keyboards) refs.design.Add(Picture(pictures, d.key, d.color, Theme.KeySprite));

        var content = cms.gameShopBackgrounds;
        var coin = Resources.LoadSprite("circle");
        DesignsBackgroundGameShopContentInfo Info(string key)
        {
            var all = Theme.Backgrounds.Concat(Theme.Keyboards).First(d => d.key == key);
            return new DesignsBackgroundGameShopContentInfo { background = Resources.LoadSprite("rounded-24"), coinsImage = coin, costText = all.price };
        }
        content.backgroundInfoBlue = Info(GameShopConstants.BACKGROUND_PLAIN_BLUE);
        content.backgroundInfoRed = Info(GameShopConstants.BACKGROUND_PLAIN_RED);
        content.backgroundInfoGold = Info(GameShopConstants.BACKGROUND_PLAIN_GOLD);
        content.backgroundInfoPurple = Info(GameShopConstants.BACKGROUND_PLAIN_PURPLE);
        content.backgroundInfoBlack = Info(GameShopConstants.BACKGROUND_PLAIN_BLACK);
        content.backgroundInfoGreen = Info(GameShopConstants.BACKGROUND_PLAIN_GREEN);
        content.keyboardInfoWhite = Info(GameShopConstants.KEYBOARD_PLAIN_WHITE);
        content.keyboardInfoBlue = Info(GameShopConstants.KEYBOARD_PLAIN_BLUE);
        content.keyboardInfoRed = Info(GameShopConstants.KEYBOARD_PLAIN_RED);
        content.keyboardInfoGold = Info(GameShopConstants.KEYBOARD_PLAIN_GOLD);
        content.keyboardInfoPurple = Info(GameShopConstants.KEYBOARD_PLAIN_PURPLE);
        content.keyboardInfoBlack = Info(GameShopConstants.KEYBOARD_PLAIN_BLACK);
        content.keyboardInfoGreen = Info(GameShopConstants.KEYBOARD_PLAIN_GREEN);

        var boosters = new[] { cms.boostersGameShopContent1, cms.boostersGameShopContent2, cms.boostersGameShopContent3 };
        for (var i = 0; i < 3; i++)
        {
            boosters[i].iconBooster = Resources.LoadSprite(BoosterIconSprite);
            boosters[i].titleBooster = Boosters[i].title;
            boosters[i].descriptionBooster = Boosters[i].description;
            boosters[i].costCoinsBooster = Boosters[i].price;
        }
        return cms;
    }

    /// <summary>
    /// Gives the game scene the design pictures, so its background and keys take the designs chosen in the shop.
    /// The content registers before the HUD master draws for the first time.
    /// </summary>
    public static void AddToGameScene(Scene scene)
    {
        if (scene.roots.Any(r => r.GetComponentInChildren<ContentManagementSystemMaster>(includeInactive: true) != null)) return;
        var at = scene.activationOrder.IndexOf(typeof(UIMaster));
        scene.activationOrder.Insert(at < 0 ? scene.activationOrder.Count : at, typeof(ContentManagementSystemMaster));
        AddTo(new GameObject("ShopContent"));
    }

    private static Image Picture(GameObject parent, string key, Color color, string sprite)
    {
        var g = new GameObject(key, parent);
        return Ui.Image(g, color, sprite);
    }

    public static string TitleOf(string key) =>
        Theme.Backgrounds.Concat(Theme.Keyboards).FirstOrDefault(d => d.key == key).title ?? "";
}
