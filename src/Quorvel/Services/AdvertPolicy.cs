using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.UI;

namespace Quorvel.Services;

/// <summary>Which adverts the player gets: personalised only when they agreed on the privacy notice and the device allows tracking.</summary>
public static class AdvertConsent
{
    /// <summary>"0" (personalised) or "1" (not personalised), the value of the "npa" extra.</summary>
    public static string NpaValue() => LoadPlayerData.optInPerAds && ReferencesMaster.adIdTracking ? "0" : "1";

    public static AdvertRequest Request(string? adUnitId) =>
        new(adUnitId ?? "", new Dictionary<string, string>(StringComparer.Ordinal) { [AdvertRequest.NonPersonalisedKey] = NpaValue() });
}

/// <summary>Where an advert's call to action may lead.</summary>
public enum AdvertLinkKind { Dropped, WebPage, ShopDesigns, ShopBoosters }

/// <summary>
/// An advert's link comes from outside the game: it is followed only as an in-game action the game knows, or as an
/// https link to a host on the deployment's allow-list. Anything else is dropped and logged.
/// </summary>
public static class AdvertLinks
{
    public const string ShopDesignsAction = "quorvel:shop/designs", ShopBoostersAction = "quorvel:shop/boosters";
    public const string AllowedHostsKey = "advertLinkHosts", AllowedHostsVariable = "QUORVEL_ADVERT_LINK_HOSTS";
    /// <summary>A link longer than this is no advert's honest link.</summary>
    public const int MaxLinkLength = 2048;

    /// <summary>The hosts adverts may link to: a comma-separated setting, empty by default (no web links at all).</summary>
    public static IReadOnlyList<string> AllowedHosts() =>
        DeploymentSettings.Get(AllowedHostsKey, AllowedHostsVariable, "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static AdvertLinkKind Classify(string? link)
    {
        if (string.IsNullOrEmpty(link) || link.Length > MaxLinkLength) return Drop(link, "empty or too long");
        if (link == ShopDesignsAction) return AdvertLinkKind.ShopDesigns;
        if (link == ShopBoostersAction) return AdvertLinkKind.ShopBoosters;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps) return Drop(link, "not an https link or a known action");
        if (uri.UserInfo.Length > 0 || !uri.IsDefaultPort) return Drop(link, "carries a user name or a port");
        var host = uri.IdnHost;
        if (!AllowedHosts().Any(h => string.Equals(h, host, StringComparison.OrdinalIgnoreCase))) return Drop(link, "host not on the allow-list");
        return AdvertLinkKind.WebPage;
    }

    private static AdvertLinkKind Drop(string? link, string why)
    {
        Log.Warning($"Advert link dropped ({why}): {Log.Value(link ?? "")}");
        return AdvertLinkKind.Dropped;
    }

    /// <summary>Follows a link that passed the check; the shop actions leave the run for the menu's shop.</summary>
    public static void Follow(string? link)
    {
        switch (Classify(link))
        {
            case AdvertLinkKind.WebPage:
                Application.OpenURL(link!);
                break;
            case AdvertLinkKind.ShopDesigns:
                OpenShop(ShopTab.Designs);
                break;
            case AdvertLinkKind.ShopBoosters:
                OpenShop(ShopTab.Boosters);
                break;
        }
    }

    public enum ShopTab { None, Designs, Boosters }

    /// <summary>The shop tab the menu opens when it next starts, set by an advert's in-game action.</summary>
    public static ShopTab pendingShopTab { get => GameProcess.current.services.pendingShopTab; set => GameProcess.current.services.pendingShopTab = value; }

    private static void OpenShop(ShopTab tab)
    {
        pendingShopTab = tab;
        var gm = ReferencesMaster.gameManagerMaster;
        // In the menu there is no scene to leave: open the tab at once.
        if (ReferencesMaster.uiAnimationsMaster is { } ua && SceneManager.GetActiveScene().name == SwitchScene.MainMenu)
        {
            OpenPendingShopTab(ua);
            return;
        }
        gm?.CallEventDestroyPauseNativeAd();
        gm?.CallEventGoToMainMenu();
    }

    /// <summary>Opens the tab an advert asked for, if any, and forgets it.</summary>
    public static void OpenPendingShopTab(UIAnimationsMaster ua)
    {
        var tab = pendingShopTab;
        pendingShopTab = ShopTab.None;
        if (tab == ShopTab.None) return;
        ua.CallEventLoadGameShopPanel();
        if (tab == ShopTab.Boosters) ua.CallEventLoadBoostersPanel();
        else ua.CallEventLoadDesignPanel();
    }
}

/// <summary>In the menu: opens the shop tab an advert's action asked for, once the menu's own first frame has passed.</summary>
public sealed class OpenShopFromAdvert : Component
{
    private int _frames;

    protected override void Update()
    {
        // The menu shows its home tab as it starts; the shop goes over it a frame later.
        if (++_frames < 2) return;
        if (ReferencesMaster.uiAnimationsMaster is { } ua) AdvertLinks.OpenPendingShopTab(ua);
        enabled = false;
    }
}
