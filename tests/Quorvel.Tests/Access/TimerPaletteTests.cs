/*
 * Measures whether the timer bar's colours can be told apart with different kinds of colour
 * vision, then checks that the bar in a running game uses them. ColourVision turns a colour into
 * linear light, applies the matrix for one kind of vision, converts the result to L*a*b* and takes
 * the straight-line distance between two such points. Closest applies that to the three pairs of a
 * palette and keeps the smallest. The tests on the running game use HeldClock, which stops the
 * countdown so that a test can set the elapsed time itself.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Tests.Look;
using Quorvel.UI;

namespace Quorvel.Tests.Access;

/// <summary>Colour-vision simulation (full-strength dichromacy matrices on linear RGB) and CIE L*a*b* distance.</summary>
internal static class ColourVision
{
    /// <summary>
    /// Each row holds the weights of linear red, green and blue for one output channel. The rows
    /// sum to 1 within rounding, so greys stay grey.
    /// </summary>
    private static readonly Dictionary<string, double[,]> Matrices = new()
    {
        ["normal"] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    public static IEnumerable<string> Kinds => Matrices.Keys;

    /// <summary>
    /// The sRGB decoding curve, straight near black and a power above: 0.5 becomes about 0.214.
    /// </summary>
    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);

    private static (double l, double a, double b) Lab(Color c, string kind)
    {
        var m = Matrices[kind];
        double[] lin = { Linear(c.r), Linear(c.g), Linear(c.b) };
        var s = new double[3];
        // Some weights are negative or above 1, so a result can leave the range: pure blue gives
        // -0.204868 for red under protanopia, which becomes 0.
        for (var i = 0; i < 3; i++) s[i] = Math.Clamp(m[i, 0] * lin[0] + m[i, 1] * lin[1] + m[i, 2] * lin[2], 0, 1);
        // Dividing x and z by the white point brings white to about 1 on the three axes, and so to
        // L 100 with a and b near 0.
        var x = (0.4124 * s[0] + 0.3576 * s[1] + 0.1805 * s[2]) / 0.95047;
        var y = 0.2126 * s[0] + 0.7152 * s[1] + 0.0722 * s[2];
        var z = (0.0193 * s[0] + 0.1192 * s[1] + 0.9505 * s[2]) / 1.08883;
        // The straight part near black avoids the cube root's very steep start.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>How far apart two colours look to a viewer of the given kind (CIE76 delta E).</summary>
    public static double Distance(Color p, Color q, string kind)
    {
        var (l1, a1, b1) = Lab(p, kind);
        var (l2, a2, b2) = Lab(q, kind);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }
}

public class TimerPaletteTests
{
    /// <summary>A delta E of 30 or more reads as a plainly different colour, not a shade of the same one.</summary>
    private const double ClearlyApart = 30;

    /// <summary>
    /// The order is the bar's own, from plenty of time to the last of it, and the step numbers in
    /// Shares index into it. A name other than "safe" gives the standard palette.
    /// </summary>
    private static Color[] Palette(string name) => name == "safe"
        ? new[] { UIMaster.TimerSafePlenty, UIMaster.TimerSafeHalf, UIMaster.TimerSafeLast }
        : new[] { UIMaster.TimerGreen, UIMaster.TimerYellow, UIMaster.TimerRed };

    /// <summary>
    /// The minimum is what matters: one pair that runs together spoils the palette however far
    /// apart the others are.
    /// </summary>
    private static double Closest(string palette, string kind)
    {
        var p = Palette(palette);
        return new[] { (0, 1), (0, 2), (1, 2) }.Min(ij => ColourVision.Distance(p[ij.Item1], p[ij.Item2], kind));
    }

    public static TheoryData<string> Kinds => new(ColourVision.Kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_safe_timer_steps_stay_clearly_apart_for_each_kind_of_colour_vision(string kind)
    {
        Assert.True(Closest("safe", kind) >= ClearlyApart, $"{kind}: closest pair {Closest("safe", kind):F1}");
    }

    [Theory]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    public void The_standard_green_and_red_steps_run_together_for_red_green_colour_blindness_which_the_measure_catches(string kind)
    {
        // The check runs the other way here, to show that the measure can fail a palette at all.
        Assert.True(Closest("standard", kind) < ClearlyApart);
    }

    [Fact]
    public void Each_safe_step_stands_out_from_the_timer_track_on_every_background()
    {
        foreach (var (_, title, color, _) in Theme.Backgrounds)
        {
            // The track is see-through, so its visible colour is the shade laid at 35 percent over
            // the background.
            var track = Wcag.Over(Theme.Shade.WithAlpha(0.35f), color);
            foreach (var step in Palette("safe"))
                Assert.True(Wcag.Ratio(step, track) >= 3, $"{step} on the {title} track: {Wcag.Ratio(step, track):F2}");
        }
    }

    private static (GameHost g, Image bar, float total) HeldClock(bool safe)
    {
        var g = GameFixtures.FixtureGame();
        if (safe) AccessibilitySettings.current.Change(s => s.colourBlindTimer = true);
        g.StartGame();
        g.host.StepSeconds(3);
        // With the timer stopped, the gameTimer value a test sets is not moved on by the steps
        // that follow.
        g.controller.startTimer = false;
        var total = LoadPlayerData.timePerRound * ReferencesMaster.gameControllerData.noRounds;
        return (g, g.host.Get<Image>("TimerFill"), total);
    }

    /// <summary>
    /// The limits belong to the earlier step: 0.5 is still step 0 and 0.75 still step 1, while 0.51
    /// and 0.76 have moved on.
    /// </summary>
    public static TheoryData<float, int> Shares => new() { { 0f, 0 }, { 0.5f, 0 }, { 0.51f, 1 }, { 0.75f, 1 }, { 0.76f, 2 }, { 1f, 2 } };

    [Theory]
    [MemberData(nameof(Shares))]
    public void With_the_safe_palette_the_bar_takes_its_steps_and_writes_the_seconds_left(float elapsedShare, int step)
    {
        var (g, bar, total) = HeldClock(safe: true);
        using var _ = g;
        ReferencesMaster.gameControllerData.gameTimer = elapsedShare * total;
        g.host.Step(200);
        TimerBarColours.AssertClose(Palette("safe")[step], bar.color);
        Assert.True(g.host.Get("TimerSeconds").activeInHierarchy);
        // Part seconds round up: with a total of 60 and a share of 0.51, 29.4 s are left and the
        // label reads "30 s".
        var left = (int)MathF.Ceiling(total - elapsedShare * total);
        Assert.Equal($"{left} s", g.host.Get("TimerSeconds").FindChild("Text")!.GetComponent<Label>()!.text);
    }

    [Fact]
    public void The_standard_palette_keeps_its_colours_and_shows_no_seconds()
    {
        var (g, bar, total) = HeldClock(safe: false);
        using var _ = g;
        // 0.9 is past the last limit, so the bar must show the final step.
        ReferencesMaster.gameControllerData.gameTimer = 0.9f * total;
        g.host.Step(200);
        TimerBarColours.AssertClose(TimerBarColours.Red, bar.color);
        Assert.False(g.host.Get("TimerSeconds").activeInHierarchy);
    }
}
