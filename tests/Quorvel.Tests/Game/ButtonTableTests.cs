/*
 * Checks how a button's name selects command rows by clicking real buttons and logging a chosen
 * handful of hub events. SceneWithButtons builds the scene, subscribes short labels to those
 * events, and hands back both the host and the live log. Events without a subscription here leave
 * no trace, so an expected text lists only the watched part of what a row does.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Shop;
using Quorvel.UI;

namespace Quorvel.Tests.Game;

/// <summary>The command table: how names match, and what a few rows raise.</summary>
public class ButtonTableTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose of it. The log keeps growing with each
    /// click, so it is read after clicking, not on return.
    /// </summary>
    private static (HeadlessHost host, List<string> log) SceneWithButtons(params string[] names)
    {
        var host = new HeadlessHost();
        host.Register("Buttons", s =>
        {
            s.activationOrder.Add(typeof(ReferencesMaster));
            var reg = new GameObject("Registry").AddComponent<ReferencesMaster>();
            // These tags must match the tags of the four hub objects created below, whose
            // references are used after the scene has loaded.
            reg.gameManagerMasterTag = "GM"; reg.uiAnimationsMasterTag = "UA"; reg.gameShopMasterTag = "SHOP"; reg.sdkMasterTag = "SDK";
            new GameObject("GM") { tag = "GM" }.AddComponent<GameManagerMaster>();
            new GameObject("UA") { tag = "UA" }.AddComponent<UIAnimationsMaster>();
            new GameObject("SHOP") { tag = "SHOP" }.AddComponent<GameShopMaster>();
            new GameObject("SDK") { tag = "SDK" }.AddComponent<SDKMaster>();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var y = 100f;
            foreach (var n in names)
            {
                var b = new GameObject(n, canvas);
                b.transform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, y), new Vector2(300, 60));
                // Buttons are 60 high and placed 80 apart, which leaves a gap of 20 so that one
                // does not cover the next.
                y += 80;
                b.AddComponent<Image>();
                b.AddComponent<Button>();
                b.AddComponent<ButtonsCallEvents>();
            }
        });
        host.LoadScene("Buttons");
        var log = new List<string>();
        // The hub references are read only after LoadScene, which creates the registry and the
        // hubs.
        var gm = ReferencesMaster.gameManagerMaster!;
        gm.StartMediumMode += () => log.Add("medium");
        gm.PauseGame += () => log.Add("pause");
        gm.BackButtonPressed += () => log.Add("back");
        var ua = ReferencesMaster.uiAnimationsMaster!;
        ua.LoadTutorialPanelTwo += () => log.Add("tutorial2");
        ua.LoadGamePanelCloseAllLevelCompletePanels += () => log.Add("closePanels");
        ReferencesMaster.gameShopMaster!.PurchaseAnyDesign += (name, _) => log.Add("design:" + name);
        ReferencesMaster.sdkMaster!.CloseLeaderboardHighScore += () => log.Add("closeHS");
        return (host, log);
    }

    [Theory]
    [InlineData("C_MMX", "medium,closePanels")]                 // the first four characters are the code
    [InlineData("C_PA", "pause")]
    [InlineData("R_T1_Next", "tutorial2")]
    [InlineData("R_T6", "")]                                     // a row that does nothing
    [InlineData("Q_NO", "back")]
    [InlineData("MY_PURCHASE_DESIGN_BACKGROUND_PLAIN_RED", "design:MY_PURCHASE_DESIGN_BACKGROUND_PLAIN_RED")]
    [InlineData("HIGH_SCORE_LEADERBOARD_CLOSE", "closeHS")]
    [InlineData("HIGH_SCORE_LEADERBOARD_CLOSE_X", "")]           // full-name rows need the whole name
    public void A_name_runs_the_rows_it_matches(string name, string expected)
    {
        // For C_MMX the log reads "medium,closePanels": two watched events of the one row, in the
        // order they were raised. An empty expectation means that none of the watched events was
        // raised.
        var (host, log) = SceneWithButtons(name);
        using (host)
        {
            Assert.True(host.Click(name));
            Assert.Equal(expected, string.Join(",", log));
        }
    }

    [Fact]
    public void Next_mode_buttons_work_once_per_run()
    {
        var (host, log) = SceneWithButtons("C_MM_Next");
        using (host)
        {
            Assert.True(host.Click("C_MM_Next"));
            Assert.False(host.Get<Button>("C_MM_Next").interactable);
            // The result of the second click is ignored on purpose; whether or not the host
            // accepts it, the event must not be raised again.
            host.Click("C_MM_Next");
            // Counts only the entries equal to "medium", so the row's other logged event does not
            // disturb the check.
            Assert.Single(log, "medium");
        }
    }
}
