/*
 * Checks the timer bar's colour and fill against the share of the mode's time that has passed.
 * HeldClock starts a game and stops its clock; the tests then write gameTimer themselves and step
 * frames, while the bar goes on following that value. Expected colours come from TimerBarColours
 * and are compared with a tolerance, because the bar eases towards its colour and does not jump.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Tests.Game;

/// <summary>The three colours of the timer bar, written out here so a change in the game's own values is caught.</summary>
internal static class TimerBarColours
{
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Yellow = new(1, 235f / 255f, 4f / 255f, 1);
    public static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>
    /// Compares each channel on its own, alpha included, so a large error in one cannot hide behind
    /// the others.
    /// </summary>
    public static void AssertClose(Color expected, Color actual, float tolerance = 0.002f)
    {
        Assert.True(Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance
            && Math.Abs(expected.b - actual.b) <= tolerance && Math.Abs(expected.a - actual.a) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}

public class TimerBarColourTests
{
    public static TheoryData<float, string> Cases => new()
    {
        { 0f, "green" },
        { 0.5f, "green" },    // half the time left is still green
        { 0.51f, "yellow" },
        { 0.75f, "yellow" },  // a quarter left is still yellow
        { 0.76f, "red" },
        { 1f, "red" },
    };

    private static Color Named(string name) => name switch
    {
        "green" => TimerBarColours.Green,
        "yellow" => TimerBarColours.Yellow,
        _ => TimerBarColours.Red,
    };

    /// <summary>A running easy mode whose clock is held, so the bar shows exactly the elapsed share the test sets.</summary>
    private static (GameHost g, Image bar, float total) HeldClock()
    {
        var g = GameFixtures.FixtureGame();
        g.StartGame();
        g.host.StepSeconds(3);
        // From here on, only the test moves gameTimer; a running clock would add to the share it
        // sets.
        g.controller.startTimer = false;
        // The bar covers the whole mode and not one round, so its full length is the round time
        // multiplied by the number of rounds.
        var total = LoadPlayerData.timePerRound * ReferencesMaster.gameControllerData.noRounds;
        return (g, g.host.Get<Image>("TimerFill"), total);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bar_eases_to_green_yellow_or_red_by_the_share_of_time_left(float elapsedShare, string colour)
    {
        var (g, bar, total) = HeldClock();
        // The host arrives inside a tuple, which cannot be disposed; this hands it to a using so
        // it is released at the end.
        using var _ = g;
        ReferencesMaster.gameControllerData.gameTimer = elapsedShare * total;
        // Each frame leaves nine tenths of the gap, so after 200 frames less than a billionth of
        // it remains, well inside the tolerance.
        g.host.Step(200);
        TimerBarColours.AssertClose(Named(colour), bar.color);
        Assert.Equal(elapsedShare, bar.fillAmount, 4);
    }

    [Fact]
    public void Each_frame_the_bar_moves_a_tenth_of_the_way_and_past_the_end_it_keeps_its_colour()
    {
        var (g, bar, total) = HeldClock();
        using var _ = g;
        TimerBarColours.AssertClose(TimerBarColours.Green, bar.color);
        ReferencesMaster.gameControllerData.gameTimer = 0.9f * total;
        g.host.Step();
        // At 0.9 elapsed the target is red. One tenth of the way from green (0, 1, 0) to red (1,
        // 0, 0) is (0.1, 0.9, 0).
        TimerBarColours.AssertClose(new Color(0.1f, 0.9f, 0, 1), bar.color);

        ReferencesMaster.gameControllerData.gameTimer = 0.6f * total;
        g.host.Step(200);
        ReferencesMaster.gameControllerData.gameTimer = 1.2f * total;
        // Were the bar easing to red here, ten frames would cover about 65 percent of the way, far
        // outside the tolerance.
        g.host.Step(10);
        TimerBarColours.AssertClose(TimerBarColours.Yellow, bar.color);
    }
}
