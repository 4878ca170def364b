/*
 * Checks that the shop's highlighted tab and its visible page stay in step, also after the player
 * visits another menu tab. The test clicks through the menu and, after each move has settled,
 * calls AssertHighlightMatchesPage, which works out the shown page first and then derives the
 * expected look of both tabs from it.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Scenes;
using Quorvel.UI;

namespace Quorvel.Tests.Menu;

public class ShopTabHighlightTests
{
    /// <summary>
    /// Pairs each tab button with the page it opens. A new shop page needs a row here, or the
    /// checks will not look at it.
    /// </summary>
    private static readonly (string button, string page)[] Tabs =
    {
        ("LOAD_GAME_SHOP_DESIGNS_PANEL", "DesignsPanel"),
        ("LOAD_GAME_SHOP_BOOSTERS_PANEL", "BoostersPanel"),
    };

    /// <summary>Exactly one shop page is shown, and the one highlighted tab is its own.</summary>
    private static void AssertHighlightMatchesPage(MenuHost m)
    {
        var anim = m.host.Get<GameShopAnimations>("GameShopPanel");
        var shown = Tabs.Where(t => m.host.Get(t.page).activeSelf).ToList();
        Assert.Single(shown);
        // Being active is not enough: the page must also rest at its shown position, so callers
        // settle the menu first.
        Assert.Equal(MainMenuSceneBuilder.ShopPageShown, m.host.Get(shown[0].page).transform.anchoredPosition);
        foreach (var (button, _) in Tabs)
        {
            var g = m.host.Get(button);
            var chosen = button == shown[0].button;
            Assert.Equal(chosen ? anim.activeColor : anim.inactiveColor, g.GetComponent<Image>()!.color);
            // The chosen tab is stretched to one and a half times its width and the other returns
            // to normal size, so a stale highlight fails on scale as well as colour.
            Assert.Equal(chosen ? new Vector3(1.5f, 1, 1) : Vector3.One, g.transform.localScale);
        }
    }

    [Theory]
    [InlineData("LOAD_GAME_SHOP_BOOSTERS_PANEL", "LOAD_HOME_PANEL_BUTTON")]
    [InlineData("LOAD_GAME_SHOP_BOOSTERS_PANEL", "LOAD_STATS_PANEL_BUTTON")]
    [InlineData("LOAD_GAME_SHOP_DESIGNS_PANEL", "LOAD_MAIN_MENU_PANEL_BUTTON")]
    public void Leaving_the_shop_and_coming_back_highlights_the_page_that_is_shown(string page, string elsewhere)
    {
        using var m = new MenuHost();
        m.OpenMenu();
        m.Click("LOAD_GAME_SHOP_PANEL_BUTTON");
        m.Settle();
        AssertHighlightMatchesPage(m);
        m.Click(page);
        m.Settle();
        AssertHighlightMatchesPage(m);

        m.Click(elsewhere);
        m.Settle();
        m.Click("LOAD_GAME_SHOP_PANEL_BUTTON");
        m.Settle();
        // Which page is open on return is left free here; only the match between page and
        // highlight is required.
        AssertHighlightMatchesPage(m);

        // And the other page still swaps both together.
        m.Click(Tabs.First(t => t.button != page).button);
        m.Settle();
        AssertHighlightMatchesPage(m);
    }
}
