/*
 * Checks the wording of the game's own offers: the choice between "a" and "an", the sentences
 * built from the shop's designs, and the words drawn on each picture. The article is tested by
 * direct calls, while the offers and the pause advert need a started game, because they come from
 * the shop inventory and from a live advert slot. Contrast, at the end, measures whether a
 * picture's words can be read against its background.
 */
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Services;
using Quorvel.UI;

namespace Quorvel.Tests.Game;

/// <summary>The words the game writes into its own offers: the right article, and no picture without words.</summary>
public class HouseAdvertTextTests
{
    /// <summary>
    /// Sound decides, not spelling: "uniform" and "one" take "a", "hour" takes "an", and a leading
    /// quote mark is passed over. Numbers go by how they are spoken: 8, 80, 800, 11, 18 and 11000
    /// (eleven thousand) take "an", but 110 and 180 begin with "one hundred". Empty and null fall
    /// back to "a".
    /// </summary>
    [Theory]
    [InlineData("amber", "an")]
    [InlineData("Amber", "an")]
    [InlineData("ruby", "a")]
    [InlineData("violet", "a")]
    [InlineData("ocean", "an")]
    [InlineData("onyx", "an")]
    [InlineData("ivory", "an")]
    [InlineData("emerald", "an")]
    [InlineData("uniform", "a")]
    [InlineData("user", "a")]
    [InlineData("euro", "a")]
    [InlineData("one", "a")]
    [InlineData("unusual", "an")]
    [InlineData("uninvited", "an")]
    [InlineData("hour", "an")]
    [InlineData("honest", "an")]
    [InlineData("house", "a")]
    [InlineData("\"amber\"", "an")]
    [InlineData("8-letter", "an")]
    [InlineData("11-letter", "an")]
    [InlineData("18", "an")]
    [InlineData("80", "an")]
    [InlineData("800", "an")]
    [InlineData("1", "a")]
    [InlineData("10-letter", "a")]
    [InlineData("110", "a")]
    [InlineData("180", "a")]
    [InlineData("11000", "an")]
    [InlineData("", "a")]
    [InlineData(null, "a")]
    public void The_article_follows_the_sound_of_the_next_word(string? word, string article) =>
        Assert.Equal(article, Article.For(word));

    [Fact]
    public void Every_offer_reads_right_and_its_picture_says_what_it_is()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        // Nothing owned: every design is on offer, so every title passes through the sentences.
        foreach (var d in LoadPlayerData.gameShopDesignInventoryBackgrounds!) d.hasBeenPurchased = false;
        foreach (var d in LoadPlayerData.gameShopDesignInventoryKeyboards!) d.hasBeenPurchased = false;
        var offers = HouseAdvertCatalogue.FromShop();

        Assert.Contains(offers, a => a.body == "Play on an amber screen.");
        Assert.Contains(offers, a => a.body == "Play on a ruby screen.");
        foreach (var a in offers)
        {
            // The letter u is left out of the set because "a uniform" is right.
            Assert.DoesNotMatch(@"\ba [aeio]", a.body);
            // Here h and 8 are let through, for cases such as "an hour" and "an 8-letter".
            Assert.DoesNotMatch(@"\ban [^aeiouh8]", a.body);
            var picture = Assert.Single(a.images);
            Assert.False(string.IsNullOrWhiteSpace(picture.glyph), $"the picture of '{a.headline}' is a bare block of colour");
            Assert.Contains("coins", picture.glyph, StringComparison.Ordinal);
            var ink = Assert.IsType<Color>(picture.glyphColor);
            // The ratio runs from 1 for equal colours to 21 for black on white; 4.5 is the usual
            // minimum for body text.
            Assert.True(Contrast(ink, picture.color) >= 4.5f, $"the words on the picture of '{a.headline}' read at {Contrast(ink, picture.color):0.0}:1");
        }
    }

    [Fact]
    public void The_pause_advert_shows_the_price_on_its_picture()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        Assert.True(g.host.Click("C_PA"));
        g.host.Step(2);
        var slot = Quorvel.Core.ReferencesMaster.pauseNativeAd!;
        var picture = slot.parentTransform.Live()!.FindChild("AdImage")!;
        var words = picture.GetComponentInChildren<Label>()!;
        // The label must be visible, not merely present: a hidden parent would fail this.
        Assert.True(words.gameObject.activeInHierarchy);
        // Some prices end in "coins each", so " each" is removed before the ending is checked.
        Assert.EndsWith("coins", words.text.Replace(" each", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes the brightness of both colours and divides the lighter by the darker, so the order of
    /// the arguments does not matter. White on black gives 1.05 / 0.05 = 21. Alpha plays no part.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        // Colour channels are stored on a curve, so they are made linear before being weighted and
        // added.
        static float Channel(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float L(Color c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
        float la = L(a), lb = L(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
