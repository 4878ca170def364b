/*
 * Turns the shop's content and the player's inventories into a list of adverts. FromShop collects
 * unowned backgrounds, boosters and unowned keyboards, then Interleave mixes the designs with the
 * boosters by looking at their links. Ownership is read from LoadPlayerData on every call, so a
 * new call reflects purchases made since the last one. The helpers below build the pictures and
 * texts and keep no state.
 */
using System.Globalization;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.UI;
using Quorvel.Shop;

namespace Quorvel.Services;

/// <summary>
/// The game's own offers, made from the shop's content: every design the player does not own yet, and the boosters.
/// </summary>
public static class HouseAdvertCatalogue
{
    public const string Advertiser = "Quorvel shop";
    public const string DesignAction = "SEE DESIGNS", BoosterAction = "SEE BOOSTERS";
    private static readonly AdPicture AdChoices = new("circle", Theme.Muted, "i");

    public static IReadOnlyList<NativeAdvert> FromShop()
    {
        var list = new List<NativeAdvert>();
        // Designs priced at zero are left out even when not owned. If the inventory is still null,
        // nothing counts as owned and all priced designs are offered.
        foreach (var d in Theme.Backgrounds)
            if (!Owned(LoadPlayerData.gameShopDesignInventoryBackgrounds, d.key) && d.price > 0)
                list.Add(Design(d.title + " background", $"Play on {Article.With(d.title.ToLowerInvariant())} screen.", d.price, d.color, "square"));
        // Boosters can be bought repeatedly, so there is no ownership check.
        foreach (var b in ShopContent.Boosters)
            list.Add(new NativeAdvert(b.title, b.description, Advertiser, BoosterAction,
                new AdPicture(ShopContent.BoosterIconSprite, b.color, b.glyph), new[] { PriceTag(b.color, Coins(b.price) + " each") }, AdChoices, AdvertLinks.ShopBoostersAction));
        foreach (var d in Theme.Keyboards)
            if (!Owned(LoadPlayerData.gameShopDesignInventoryKeyboards, d.key) && d.price > 0)
                list.Add(Design(d.title + " keys", $"Type on {d.title.ToLowerInvariant()} keys.", d.price, d.color, Theme.KeySprite));
        // Designs and boosters take turns, so two slots in a row seldom show the same kind.
        return Interleave(list);
    }

    /// <summary>
    /// The link does two jobs: it opens the designs tab, and it is how Interleave recognises a
    /// design.
    /// </summary>
    private static NativeAdvert Design(string title, string body, int price, Color color, string sprite) =>
        new(title, body, Advertiser, DesignAction, new AdPicture(sprite, color), new[] { PriceTag(color, Coins(price)) }, AdChoices, AdvertLinks.ShopDesignsAction);

    /// <summary>The advert's large picture: the offer's colour, saying what it costs, in whichever of ink and white reads better on it.</summary>
    private static AdPicture PriceTag(Color color, string price) => new("rounded-24", color, price, TextOn(color));

    /// <summary>
    /// Ink wins a tie.
    /// </summary>
    internal static Color TextOn(Color c) => Contrast(c, Theme.Ink) >= Contrast(c, Theme.Light) ? Theme.Ink : Theme.Light;

    /// <summary>
    /// The WCAG contrast ratio, from 1 for equal colours to 21 for black on white: (1 + 0.05) / (0
    /// + 0.05). Taking the larger over the smaller makes the argument order irrelevant, and 0.05
    /// keeps the divisor above zero for black.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        // Undoes the sRGB curve for a channel from 0 to 1: 0.5 becomes about 0.214.
        static float Channel(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// 1500 gives "1,500 coins" whatever the device's culture.
    /// </summary>
    private static string Coins(int price) => price.ToString("N0", CultureInfo.InvariantCulture) + " coins";

    /// <summary>
    /// An entry that is listed but not bought counts as not owned.
    /// </summary>
    private static bool Owned(List<GameShopDesignInventory>? inventory, string key) =>
        inventory?.Any(i => i.name == key && i.hasBeenPurchased) ?? false;

    /// <summary>
    /// Keeps the order within both groups and appends the rest once one runs out: designs D1, D2,
    /// D3 with booster B1 give D1, B1, D2, D3.
    /// </summary>
    private static List<NativeAdvert> Interleave(List<NativeAdvert> list)
    {
        var designs = new Queue<NativeAdvert>(list.Where(a => a.link == AdvertLinks.ShopDesignsAction));
        var others = new Queue<NativeAdvert>(list.Where(a => a.link != AdvertLinks.ShopDesignsAction));
        var result = new List<NativeAdvert>(list.Count);
        while (designs.Count > 0 || others.Count > 0)
        {
            if (designs.Count > 0) result.Add(designs.Dequeue());
            if (others.Count > 0) result.Add(others.Dequeue());
        }
        return result;
    }
}
