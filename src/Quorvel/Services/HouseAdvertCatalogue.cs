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
        foreach (var d in Theme.Backgrounds)
            if (!Owned(LoadPlayerData.gameShopDesignInventoryBackgrounds, d.key) && d.price > 0)
                list.Add(Design(d.title + " background", $"Play on a {d.title.ToLowerInvariant()} screen. {Coins(d.price)} in the shop.", d.color, "square"));
        foreach (var b in ShopContent.Boosters)
            list.Add(new NativeAdvert(b.title, $"{b.description} {Coins(b.price)} for one.", Advertiser, BoosterAction,
                new AdPicture(ShopContent.BoosterIconSprite, b.color, b.glyph), new[] { new AdPicture("rounded-24", b.color) }, AdChoices, AdvertLinks.ShopBoostersAction));
        foreach (var d in Theme.Keyboards)
            if (!Owned(LoadPlayerData.gameShopDesignInventoryKeyboards, d.key) && d.price > 0)
                list.Add(Design(d.title + " keys", $"Type on {d.title.ToLowerInvariant()} keys. {Coins(d.price)} in the shop.", d.color, Theme.KeySprite));
        // Designs and boosters take turns, so two slots in a row seldom show the same kind.
        return Interleave(list);
    }

    private static NativeAdvert Design(string title, string body, Color color, string sprite) =>
        new(title, body, Advertiser, DesignAction, new AdPicture(sprite, color), new[] { new AdPicture("rounded-24", color) }, AdChoices, AdvertLinks.ShopDesignsAction);

    private static string Coins(int price) => price.ToString("N0", CultureInfo.InvariantCulture) + " coins";

    private static bool Owned(List<GameShopDesignInventory>? inventory, string key) =>
        inventory?.Any(i => i.name == key && i.hasBeenPurchased) ?? false;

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
