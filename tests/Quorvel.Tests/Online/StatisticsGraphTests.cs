/*
 * Draws the line graph on a test rig of a chosen size and checks the positions, texts and counts
 * of what appears. A test fills the shared history lists through GraphRig.History, newest run
 * first, then calls TurnOn, which makes the graph draw; the dots come out oldest first. Heights
 * follow a scale whose fourth line is at the full height of the container and whose fifth lies
 * above it. The remaining tests cover redrawing, an empty or sizeless graph, connector angles, the
 * choice of graph by container name, and date and number texts.
 */
using System.Numerics;
using Quorvel.Online;

namespace Quorvel.Tests.Online;

public class StatisticsGraphTests
{
    [Fact]
    public void Values_two_five_eight_on_600_by_400_put_dots_and_labels_where_the_lines_are()
    {
        using var rig = new GraphRig(600, 400);
        GraphRig.History(new[] { 8f, 5f, 2f });
        rig.TurnOn();

        Assert.Equal(new[] { "dot_0", "dot_1", "dot_2" }, rig.dots.Select(d => d.name));
        // The width is split into seven slots however many runs there are, so three runs fill only
        // the left part, at 0, 85.7 and 171.4.
        var xSize = 600f / 7;
        var at = rig.dots.Select(d => d.transform.anchoredPosition).ToList();
        Assert.Equal(new[] { 0f, xSize, 2 * xSize }, at.Select(p => p.X), new Tolerance());
        // The largest value, 8, over four lines gives a step of 2, so 8 sits at the full 400. Then
        // 2 lands at 2/8 of it, 100, and 5 at 5/8, 250.
        Assert.Equal(new[] { 100f, 250f, 400f }, at.Select(p => p.Y), new Tolerance());
        Assert.All(rig.dots, d => Assert.Equal(new Vector2(30, 30), d.transform.sizeDelta));

        var labels = rig.Labels("YLabel");
        Assert.Equal(new[] { "", "2", "4", "6", "8", "10" }, labels.Select(l => l.text));
        // Labels sit 20 below their line, so adding 20 gives the height of the line itself. The
        // fifth line is at 500, above the 400 of the container.
        Assert.Equal(new[] { 0f, 100, 200, 300, 400, 500 }, labels.Select(l => l.transform.anchoredPosition.Y + 20), new Tolerance());
        Assert.All(labels, l => Assert.Equal(-85, l.transform.anchoredPosition.X));
        Assert.Equal(6, rig.Separators("YSeparator").Count);
        // Seven slots have eight edges, hence eight vertical separators.
        Assert.Equal(8, rig.Separators("XSeparator").Count);

        // Each connector joins two neighbours: centred between them, as long as their distance, turned towards the next.
        Assert.Equal(2, rig.connectors.Count);
        var c = rig.connectors[0].transform;
        Assert.Equal((at[0] + at[1]) / 2, c.anchoredPosition);
        Assert.Equal(Vector2.Distance(at[0], at[1]), c.sizeDelta.X, 3);
        Assert.Equal(10, c.sizeDelta.Y);
        // The rise from 2 to 5 is 150 over a run of 85.7, an angle of about 60.3 degrees.
        Assert.Equal(MathF.Atan2(150, xSize) * 180 / MathF.PI, c.localEulerAngles.Z, 2);

        Assert.Equal("Total Words Made", rig.graph.title!.text);
        Assert.Equal(("Dates", "Words"), (rig.graph.XLegend!.text, rig.graph.YLegend!.text));
        Assert.Equal("Your last 3 runs", rig.graph.runsCaption!.text);
    }

    private sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 0.01f;
        /// <summary>
        /// Floats within the tolerance must not get different hashes, so they all share one and
        /// Equals alone decides.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    /// <summary>
    /// Each row holds the values newest first, the six line labels from the bottom up, and the
    /// expected dot heights. The step is the maximum divided by four, rounded up and at least 1; a
    /// dot's height is its value over four steps, times 400. For 12345 the quarter is 3086.25,
    /// which rounds up to 3,100, so the dot sits at 12345/12400 of 400, about 398.2.
    /// </summary>
    public static TheoryData<float[], string[], float[]> Scales => new()
    {
        // No runs and all zeros still have a scale: nothing divides by zero and every line keeps its label.
        { Array.Empty<float>(), new[] { "", "1", "2", "3", "4", "5" }, Array.Empty<float>() },
        { new[] { 0f, 0f, 0f }, new[] { "", "1", "2", "3", "4", "5" }, new[] { 0f, 0f, 0f } },
        // A maximum of 10 over four lines is a step of 2.5, which "##,#" would print as 3 beside a line of 2.5: steps are whole.
        { new[] { 10f }, new[] { "", "3", "6", "9", "12", "15" }, new[] { 10f / 12 * 400 } },
        { new[] { 1f }, new[] { "", "1", "2", "3", "4", "5" }, new[] { 100f } },
        // Large steps are rounded up to two figures; thousands are grouped with commas.
        { new[] { 12345f }, new[] { "", "3,100", "6,200", "9,300", "12,400", "15,500" }, new[] { 12345f / 12400 * 400 } },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_value_lines_are_whole_steps_of_at_least_one_and_the_dots_sit_on_their_scale(float[] newestFirst, string[] labels, float[] heights)
    {
        using var rig = new GraphRig(600, 400);
        GraphRig.History(newestFirst);
        rig.TurnOn();
        Assert.Equal(labels, rig.Labels("YLabel").Select(l => l.text));
        Assert.Equal(heights, rig.dots.Select(d => d.transform.anchoredPosition.Y), new Tolerance());
        // Label checks would not notice a bad position, so dots and connectors are also checked
        // for NaN and infinity.
        Assert.All(rig.dots.Concat(rig.connectors), o => Assert.True(float.IsFinite(o.transform.anchoredPosition.X) && float.IsFinite(o.transform.anchoredPosition.Y)));
    }

    [Fact]
    public void One_run_has_one_dot_no_connector_and_its_date_twice_at_the_first_separator()
    {
        using var rig = new GraphRig();
        GraphRig.History(new[] { 4f }, new[] { new DateTime(2025, 3, 5, 9, 0, 0, DateTimeKind.Local) });
        rig.TurnOn();
        Assert.Single(rig.dots);
        Assert.Empty(rig.connectors);
        var dates = rig.Labels("XLabel");
        Assert.Equal(new[] { "Mar 05", "Mar 05" }, dates.Select(l => l.text));
        // The only run is both the first and the last one shown, so its two date labels fall on
        // the same spot.
        Assert.All(dates, l => Assert.Equal(new Vector2(-20, -70), l.transform.anchoredPosition));
        Assert.Equal("Your last run", rig.graph.runsCaption!.text);
    }

    [Fact]
    public void No_runs_draw_the_separators_but_no_dots_and_no_dates()
    {
        using var rig = new GraphRig();
        GraphRig.History(Array.Empty<float>());
        rig.TurnOn();
        Assert.Empty(rig.dots);
        Assert.Empty(rig.Labels("XLabel"));
        Assert.Equal((8, 6), (rig.Separators("XSeparator").Count, rig.Separators("YSeparator").Count));
        Assert.Equal("No runs yet", rig.graph.runsCaption!.text);
    }

    [Fact]
    public void Nine_runs_show_the_newest_seven_oldest_first_dated_by_the_first_and_last_shown()
    {
        using var rig = new GraphRig(700, 400);
        // The dates run back from 20 April to 12 April, so the newest seven start at 14 April.
        var dates = Enumerable.Range(0, 9).Select(i => new DateTime(2025, 4, 20 - i, 8, 0, 0, DateTimeKind.Local)).ToArray();
        GraphRig.History(new[] { 9f, 8, 7, 6, 5, 4, 3, 2, 1 }, dates);
        rig.TurnOn();
        // Dots are numbered by their place among all nine runs, oldest first, so leaving out the
        // two oldest makes the names start at dot_2.
        Assert.Equal(Enumerable.Range(2, 7).Select(i => "dot_" + i), rig.dots.Select(d => d.name));
        Assert.Equal(0, rig.dots[0].transform.anchoredPosition.X);
        // A slot is 700/7 = 100 wide, so the seventh dot is at 600. Its date label sits 20 to the
        // left, at 580.
        Assert.Equal(600, rig.dots[^1].transform.anchoredPosition.X, 3);
        Assert.Equal(new[] { "Apr 14", "Apr 20" }, rig.Labels("XLabel").Select(l => l.text));
        Assert.Equal(580, rig.Labels("XLabel")[1].transform.anchoredPosition.X, 3);
        // The shared lists are read, never reordered or emptied.
        Assert.Equal(9f, Firebase_DatabaseService.lastTenTotalWords[0]);
    }

    [Fact]
    public void Drawing_again_replaces_the_earlier_drawing_instead_of_piling_on_it()
    {
        using var rig = new GraphRig();
        GraphRig.History(new[] { 3f, 2f, 1f });
        rig.TurnOn();
        GraphRig.History(new[] { 5f, 4f });
        rig.TurnOn();
        // One step passes before counting, so that the host has finished a frame after the redraw.
        rig.game.host.Step();
        Assert.Equal(2, rig.dots.Count);
        Assert.Single(rig.connectors);
        Assert.Equal(6, rig.Separators("YSeparator").Count);
        Assert.Equal(8, rig.Separators("XSeparator").Count);
        Assert.Equal(2, rig.Labels("XLabel").Count);
        Assert.Equal(6, rig.Labels("YLabel").Count);
    }

    [Fact]
    public void A_graph_with_no_size_yet_draws_without_nan_and_skips_connectors_of_no_length()
    {
        using var rig = new GraphRig(0, 0);
        GraphRig.History(new[] { 3f, 3f, 3f });
        rig.TurnOn();
        Assert.Equal(3, rig.dots.Count);
        Assert.Empty(rig.connectors);
        // With no width or height, all dots fall on the origin. Neighbours are then zero apart,
        // which leaves a connector neither length nor direction.
        Assert.All(rig.dots, d => Assert.Equal(Vector2.Zero, d.transform.anchoredPosition));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, 270)]
    [InlineData(1, -1, 315)]
    public void A_connector_angle_is_in_degrees_from_0_up_to_360(float x, float y, float degrees)
    {
        // Atan2 answers between -180 and 180, so directions below the axis need a full turn added:
        // straight down is -90 and must come out as 270.
        using var rig = new GraphRig();
        Assert.Equal(degrees, rig.graph.GetAngleFromVectorFloat(Vector2.Normalize(new Vector2(x, y))), 3);
    }

    [Theory]
    [InlineData(CreateLineGraph.WordsGraphName, "Total Words Made", "Words", 5f)]
    [InlineData(CreateLineGraph.ScoreGraphName, "Scores", "Score", 500f)]
    [InlineData(CreateLineGraph.LengthGraphName, "Longest Word Made", "Word Length", 6f)]
    [InlineData("SOME_OTHER_NAME", "Total Words Made", "Words", 5f)]
    public void A_graph_shows_the_kind_its_container_is_named_for(string name, string title, string legend, float newest)
    {
        using var rig = new GraphRig(name: name);
        GraphRig.History(new[] { 5f, 1f });
        rig.TurnOn();
        Assert.Equal((title, legend), (rig.graph.title!.text, rig.graph.YLegend!.text));
        // The graph's data is oldest first, so its last element is the newest run. The expected 5,
        // 500 and 6 differ by kind, which shows that the right list was read; an unknown name
        // falls back to words.
        Assert.Equal(newest, rig.graph.graphData[^1]);
    }

    [Fact]
    public void A_graph_turned_off_stops_listening_and_one_turned_on_draws()
    {
        using var rig = new GraphRig();
        GraphRig.History(new[] { 2f, 1f });
        rig.graph.gameObject.SetActive(false);
        // Raised while the graph is off, so a handler that was still subscribed would draw dots
        // here.
        ReferencesMaster().CallEventShowWordsGraph();
        Assert.Empty(rig.dots);
        rig.TurnOn();
        Assert.True(rig.graph.gameObject.activeSelf);
        Assert.Equal(2, rig.dots.Count);
    }

    /// <summary>
    /// This method hides the class of the same name inside these tests, which is why the body
    /// spells out the namespace.
    /// </summary>
    private static GraphMaster ReferencesMaster() => Quorvel.Core.ReferencesMaster.graphMaster!;

    [Fact]
    public void Dates_are_shown_in_local_time_and_in_the_same_words_on_every_machine()
    {
        var utc = new DateTime(2025, 12, 31, 12, 0, 0, DateTimeKind.Utc);
        // The expected text is worked out with the machine's own zone, since noon UTC on 31
        // December is already 1 January in zones twelve or more hours ahead.
        Assert.Equal(utc.ToLocalTime().ToString("MMM dd", System.Globalization.CultureInfo.InvariantCulture), CreateLineGraph.DateText(utc));
        Assert.Equal("Jan 02", CreateLineGraph.DateText(new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Local)));
        Assert.Equal("1,234,567", CreateLineGraph.ValueText(1234567));
    }
}
