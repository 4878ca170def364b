/*
 * Checks which kind AdvertLinks.Classify gives a link when the allowed hosts come from a settings
 * file. Each test creates a GameHost, points DeploymentSettings.folder at a fresh temporary folder
 * and calls Reload before it classifies, because the host list has to be loaded by then.
 */
using Quorvel.Services;
using Quorvel.Platform;

namespace Quorvel.Tests.Game;

/// <summary>Which advert links are followed: known in-game actions, and https links to allowed hosts only.</summary>
public class AdvertLinkTests
{
    /// <summary>
    /// The host cases compare the whole host: upper case still matches, but an allowed host with
    /// more labels after it, a user part before the @ or the explicit port 8443 is dropped.
    /// </summary>
    [Theory]
    [InlineData("quorvel:shop/designs", AdvertLinkKind.ShopDesigns)]
    [InlineData("quorvel:shop/boosters", AdvertLinkKind.ShopBoosters)]
    [InlineData("quorvel:shop/coins", AdvertLinkKind.Dropped)]
    [InlineData("https://ads.quorvel.example/x", AdvertLinkKind.WebPage)]
    [InlineData("https://ADS.quorvel.example/x", AdvertLinkKind.WebPage)]
    [InlineData("https://ads.quorvel.example.evil.test/x", AdvertLinkKind.Dropped)]
    [InlineData("https://evil.test@ads.quorvel.example/x", AdvertLinkKind.Dropped)]
    [InlineData("https://ads.quorvel.example:8443/x", AdvertLinkKind.Dropped)]
    [InlineData("file:///etc/passwd", AdvertLinkKind.Dropped)]
    [InlineData("market://details?id=x", AdvertLinkKind.Dropped)]
    [InlineData("", AdvertLinkKind.Dropped)]
    public void Only_known_actions_and_https_links_to_allowed_hosts_are_followed(string link, AdvertLinkKind kind)
    {
        using var g = new GameHost();
        var folder = Directory.CreateTempSubdirectory("quorvel-adlinks").FullName;
        File.WriteAllText(Path.Combine(folder, DeploymentSettings.FileName), """{ "advertLinkHosts": "shop.quorvel.example, ads.quorvel.example" }""");
        DeploymentSettings.folder = folder;
        DeploymentSettings.Reload();
        Assert.Equal(kind, AdvertLinks.Classify(link));
        // Checked both ways: a dropped link must be logged, and a followed one must leave no such
        // entry.
        Assert.Equal(kind == AdvertLinkKind.Dropped, Quorvel.Engine.Log.recent.Any(e => e.message.StartsWith("Advert link dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_no_allow_list_no_web_link_is_followed()
    {
        // No settings file is written, so even a host the other test allows is dropped.
        using var g = new GameHost();
        DeploymentSettings.folder = Directory.CreateTempSubdirectory("quorvel-adlinks").FullName;
        DeploymentSettings.Reload();
        Assert.Equal(AdvertLinkKind.Dropped, AdvertLinks.Classify("https://ads.quorvel.example/x"));
    }
}
