/*
 * Plays a whole three-mode run headless up to the results card and checks what the card does with
 * the player's name: it offers one when none is saved and shows the saved one otherwise. The name
 * tests begin with AtResults, which returns a host resting on that card, then click a control and
 * step a frame before reading the outcome. CardAtRest tells them whether opening or closing the
 * name panel has moved the card beneath it. The last test stands apart: it stays in the first mode
 * and compares two screen rectangles.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Tests.Online;
using Quorvel.UI;

namespace Quorvel.Tests.Game;

/// <summary>The name offered on the results card of the game screen, and the name panel it opens over the card.</summary>
public class ResultsNameOfferTests
{
    /// <summary>
    /// Leaves the results card slid in, with one finished run behind it. The caller owns the
    /// returned host and must dispose it. A null name skips the save and the second start, so the
    /// card is reached by a player without one.
    /// </summary>
    private static GameHost AtResults(string? name = null)
    {
        var g = GameFixtures.FixtureGame();
        g.StartGame();
        if (name != null)
        {
            // Kept in the save file, as a name chosen in an earlier session is, and the screen opened again.
            LoadPlayerData.userName = name;
            // Saving comes before the second StartGame; the other way round, the reopened scene
            // would start without the stored name.
            SavePlayerData.instance!.SaveData();
            g.StartGame();
        }
        // Start-up ends in its own time and not on a known frame. The second condition is needed
        // because a failed start would also count as completed.
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted && Firebase_Config.firebaseCanBeUsed, 20), "the cloud did not start");
        // Fixing the draw makes the board under the card show its graphs and not a feedback form,
        // so it has to be set before the card opens.
        g.controller.GetComponent<DisplayBoardContentMaster>()!.randomValue = () => 0.5;
        g.RunOutTheClock(); g.Continue("C_MM_Next");
        g.RunOutTheClock(); g.Continue("C_HM_Next");
        g.RunOutTheClock();
        Assert.True(g.host.Click("C_FM_Results"));
        // The slide lasts panelMoveDuration; the extra 0.2 seconds lets it end, which the exact
        // comparison in CardAtRest depends on.
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.2f);
        return g;
    }

    private static bool CardAtRest(GameHost g) =>
        g.host.Get("FinalModeCompletePanel").transform.anchoredPosition == GameSceneLayout.ModePanelShown;

    [Fact]
    public void After_the_first_run_the_card_offers_a_name_and_its_panel_opens_over_the_card_and_closes_back_to_it()
    {
        using var g = AtResults();
        Assert.Equal(1, LoadPlayerData.completedGames);
        // The card is left to be read: the panel waits to be asked for.
        Assert.False(g.host.Get("UsernamePanel").activeInHierarchy);
        Assert.True(g.host.Get(GameSceneLayout.NameOfferButton).activeInHierarchy);
        Assert.True(CardAtRest(g));

        Assert.True(g.host.Click(GameSceneLayout.NameOfferButton), "the offer could not be clicked");
        g.host.Step();
        Assert.True(g.host.Get("UsernamePanel").activeInHierarchy);
        // While open, the card's buttons under it take no clicks.
        Assert.False(g.host.Click("C_GO_PlayAgain"));

        Assert.True(g.host.Click("USERNAME_PANEL_CLOSE"), "the close button could not be clicked");
        g.host.Step();
        Assert.False(g.host.Get("UsernamePanel").activeInHierarchy);
        // Closing without choosing a name still marks the panel as seen, but that flag does not
        // withdraw the offer, as the last check here shows.
        Assert.True(LoadPlayerData.hasSeenUsernamePanel);
        Assert.True(CardAtRest(g));
        Assert.True(g.host.Get(GameSceneLayout.NameOfferButton).activeInHierarchy);
    }

    [Fact]
    public void A_name_chosen_from_the_results_card_is_claimed_and_the_card_then_shows_it_instead_of_the_offer()
    {
        using var g = AtResults();
        Assert.True(g.host.Click(GameSceneLayout.NameOfferButton));
        g.host.Step();
        g.host.Get<InputField>("UsernameField").text = "Card Player";
        Assert.True(g.host.Click("UsernameSubmitButton"), "the submit button could not be clicked");
        // Single fails the test if the scene holds no such component or more than one, so the wait
        // below watches the only panel there is.
        var panel = g.rt.scenes.activeScene.AllObjects().Select(o => o.GetComponent<Firebase_SetLeaderboardUsername>()).Single(c => c != null)!;
        // The end of the task and the lowering of the loader flag are separate events; the name
        // and the message are read only after both.
        Assert.True(g.host.StepUntilDone(() => panel.registration.IsCompleted && !panel.startLoader), "the registration did not end");
        g.host.Step();

        Assert.Equal("Card Player", LoadPlayerData.userName);
        Assert.Equal(Firebase_SetLeaderboardUsername.USERNAME_SUCCESS_FORMAT.Replace("{0}", "Card Player", StringComparison.Ordinal), g.host.Get<Label>("UsernameMessage").text);
        ReferencesMaster.sdkMaster!.CallEventCloseUsernamePanel();
        g.host.Step();
        // activeSelf shows that the button itself was switched off; activeInHierarchy would also
        // be false if only a parent were hidden.
        Assert.False(g.host.Get(GameSceneLayout.NameOfferButton).activeSelf);
        Assert.Equal("Your name: Card Player", g.host.Get<Label>("ResultsNameText").text);
        Assert.True(CardAtRest(g));
    }

    [Fact]
    public void A_player_with_a_name_is_shown_it_on_the_card_and_is_not_offered_another()
    {
        using var g = AtResults("Known");
        Assert.False(g.host.Get(GameSceneLayout.NameOfferButton).activeSelf);
        Assert.False(g.host.Get("UsernamePanel").activeInHierarchy);
        Assert.Equal("Your name: Known", g.host.Get<Label>("ResultsNameText").text);
    }

    [Fact]
    public void The_back_key_closes_the_name_panel_before_it_reaches_the_card()
    {
        using var g = AtResults();
        Assert.True(g.host.Click(GameSceneLayout.NameOfferButton));
        g.host.Step();
        // One press is used up by the panel: the scene stays GameScene and the card keeps its
        // place.
        g.controller.GetComponent<BackButton>()!.BackButtonPressed();
        g.host.Step();
        Assert.False(g.host.Get("UsernamePanel").activeInHierarchy);
        Assert.Equal("GameScene", g.rt.scenes.activeScene.name);
        Assert.True(CardAtRest(g));
    }

    [Fact]
    public void The_verdict_under_the_entry_leaves_the_booster_bar_uncovered()
    {
        var g = GameFixtures.FixtureGame();
        using (g)
        {
            g.StartGame();
            g.host.StepSeconds(2);
            g.Submit("abcda");
            // The submission has just shown the pill, so a layout pass must run before the
            // rectangles are read.
            g.rt.ui.Layout();
            var pill = g.host.Get("WordFeedback");
            Assert.True(pill.activeInHierarchy);
            var a = pill.transform.worldRect;
            var b = g.host.Get("BoosterBar").transform.worldRect;
            // Height shared by the two spans: the smaller yMax less the larger yMin. Spans 100 to
            // 140 and 130 to 200 give 140 - 130 = 10, an overlap; 100 to 140 and 150 to 200 give
            // -10, a gap. Zero means the edges touch, which is allowed.
            var overlapY = Math.Min(a.yMax, b.yMax) - Math.Max(a.yMin, b.yMin);
            Assert.True(overlapY <= 0, $"the verdict covers {overlapY} px of the booster bar");
        }
    }
}
