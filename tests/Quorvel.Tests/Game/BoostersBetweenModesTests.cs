/*
 * Checks that a booster is not spent when it can do nothing: while no mode is running, or when no
 * hint word is left. Both tests take the booster count and the bytes of the save file before the
 * press and compare them afterwards, so a needless save that changes the file is caught as well as
 * a lost booster. The first test also compares sounds, word lists and the hint line, as a press
 * outside a mode must leave no trace at all.
 */
using Quorvel.Core;
using Quorvel.Player;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>Boosters outside a running mode, and give-hint with nothing left to give.</summary>
public class BoostersBetweenModesTests
{
    /// <summary>
    /// Pairs each of the three boosters with both moments, which makes six cases.
    /// </summary>
    public static TheoryData<string, string> Presses()
    {
        var data = new TheoryData<string, string>();
        foreach (var booster in new[] { "B_FT", "B_GW", "B_GH" })
            foreach (var when in new[] { "time just over", "on the mode card" })
                data.Add(booster, when);
        return data;
    }

    private static int Count(string booster) => booster switch
    {
        "B_FT" => LoadPlayerData.boosterFT,
        "B_GW" => LoadPlayerData.boosterGW,
        _ => LoadPlayerData.boosterGH,
    };

    /// <summary>
    /// Raises the booster's event without its button, for the moment when the bar cannot be
    /// clicked. The logic behind the event must then refuse by itself.
    /// </summary>
    private static void Raise(string booster)
    {
        var bm = ReferencesMaster.boosterMaster!;
        switch (booster)
        {
            case "B_FT": bm.CallEventFreezeTime(10); break;
            case "B_GW": bm.CallEventGiveWords(1); break;
            default: bm.CallEventGiveHints(1); break;
        }
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_booster_pressed_while_no_mode_runs_does_nothing_and_costs_nothing(string booster, string when)
    {
        using var g = GameFixtures.OfflineFixtureGame();
        g.StartGame();
        g.host.StepSeconds(3);
        g.Submit("abcda");
        // Waits for the clock to end the mode. The three frames that follow are still within
        // roundCompleteDelay, before the mode card.
        Assert.True(g.host.StepUntil(() => !g.controller.isActive, 400), "the mode did not end");
        g.host.Step(3);
        if (when == "on the mode card") g.host.StepSeconds(g.controller.roundCompleteDelay + 1);

        // Everything is recorded after the mode has ended, so the changes made by the accepted
        // word and the end of the mode are not mistaken for effects of the press.
        var before = Count(booster);
        var file = LoadPlayerData.FilePath;
        var bytes = File.ReadAllBytes(file);
        var played = g.rt.audio.played.Count;
        var words = ReferencesMaster.listOfAllValidWords.Count;
        var hints = DictionaryManager.instance!.listOfHintWords.Count;
        var hintLine = g.host.TextOf("HintLine");

        // In the delay the bar is still on screen and takes the press; on the card only the hub can be reached.
        if (when == "time just over") Assert.True(g.host.Click(booster), $"could not click {booster}");
        else Raise(booster);

        Assert.Equal(before, Count(booster));
        Assert.Equal(bytes, File.ReadAllBytes(file));
        // Here even the "notEnough" sound must stay out, unlike a refused press during a running
        // mode.
        Assert.Equal(played, g.rt.audio.played.Count);
        Assert.Equal(words, ReferencesMaster.listOfAllValidWords.Count);
        Assert.Equal(hints, DictionaryManager.instance!.listOfHintWords.Count);
        Assert.Equal(hintLine, g.host.TextOf("HintLine"));
        Assert.True(g.host.Get<Quorvel.Engine.Button>("B_FT").interactable);

        // The next mode's clock still starts on its own.
        if (when == "time just over")
        {
            // A freeze taken in the delay could carry over and hold the next clock, so the test
            // plays on until startTimer is set.
            g.host.StepSeconds(g.controller.roundCompleteDelay + 1);
            g.Continue("C_MM_Next");
            Assert.True(g.host.StepUntil(() => g.controller.startTimer, 5), "the next mode's clock did not start");
        }
    }

    [Theory]
    [InlineData("B_GW")]
    [InlineData("B_GH")]
    public void With_no_hint_word_left_give_word_and_give_hint_keep_their_booster(string booster)
    {
        using var g = GameFixtures.OfflineFixtureGame();
        g.StartGame();
        g.host.StepSeconds(3);
        // Empties the list while the mode is running, so the lack of hint words is the only reason
        // to refuse.
        DictionaryManager.instance!.listOfHintWords.Clear();
        var before = Count(booster);
        var bytes = File.ReadAllBytes(LoadPlayerData.FilePath);
        Assert.True(g.host.Click(booster), $"could not click {booster}");
        Assert.Equal(before, Count(booster));
        // The last sound played tells the player that the press was refused.
        Assert.Equal("notEnough", g.rt.audio.played[^1].clip.name);
        Assert.Equal(bytes, File.ReadAllBytes(LoadPlayerData.FilePath));
    }
}
