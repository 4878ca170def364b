using System.Numerics;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The three graph cards of the last runs (words, score, longest word), stacked, for the statistics tab and the end-of-run board.</summary>
internal static class GraphCards
{
    /// <summary>Sizes of a graph card (canvas pixels). The plot leaves room on the left for the value labels, below for
    /// the dates and above for the extra line one step over the top.</summary>
    public static class Metrics
    {
        public const float CardWidth = Ui.CanvasWidth - 2 * MenuUi.Metrics.CardMargin;
        public const float CardHeight = 660, CardSpacing = 30, CardPadding = 44;
        public const float TitleTop = 26, TitleHeight = 60;
        public static readonly Vector2 LegendOffset = new(CardPadding, -92), LegendSize = new(400, 40);
        public const float PlotLeft = 180, PlotRight = 70, PlotBottom = 120, PlotHeight = 320;
        public const float PlotWidth = CardWidth - PlotLeft - PlotRight;
        public static readonly Vector2 DatesLegendOffset = new(0, PlotBottom - 70), DatesLegendSize = new(240, 44);
        public static readonly Vector2 XLabelSize = new(150, 44), YLabelSize = new(140, 44);
        public const float RuleThickness = 3;
        /// <summary>The vertical separators reach from under the axis to the extra line.</summary>
        public const float XSeparatorHeight = PlotHeight * 1.25f + 20;
        public const float Total = 3 * CardHeight + 2 * CardSpacing;
    }

    private static readonly (string name, Color dot)[] Kinds =
    {
        (CreateLineGraph.WordsGraphName, Theme.Buckets[1]),
        (CreateLineGraph.ScoreGraphName, Theme.AccentDark),
        (CreateLineGraph.LengthGraphName, Theme.Buckets[6]),
    };

    /// <summary>Builds the three cards in <paramref name="parent"/> from <paramref name="top"/> down and the controller that turns them on.</summary>
    public static GraphController Build(GameObject parent, float top, GameObject controllerHost)
    {
        var controller = controllerHost.AddComponent<GraphController>();
        var graphs = new GameObject[3];
        for (var i = 0; i < 3; i++)
            graphs[i] = Card(parent, Kinds[i].name, Kinds[i].dot, top + i * (Metrics.CardHeight + Metrics.CardSpacing));
        (controller.graph1, controller.graph2, controller.graph3) = (graphs[0], graphs[1], graphs[2]);
        return controller;
    }

    private static GameObject Card(GameObject parent, string name, Color dot, float top)
    {
        var card = MenuUi.Card(parent, name + "_CARD", top, Metrics.CardHeight);
        var titleBand = Ui.Band(card, "Title", Metrics.TitleTop, Metrics.TitleHeight, Metrics.CardPadding);
        var (legend, heading) = CreateLineGraph.TextsOf(name);
        var title = Ui.Text(titleBand, heading, TextSize.Label, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var runs = Ui.Text(Ui.Fill(titleBand, "Runs"), "", TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleRight, FontStyle.Bold);
        var yLegend = Ui.Text(Ui.At(card, "YLegend", Ui.TopLeft, Metrics.LegendOffset, Metrics.LegendSize), legend, TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleLeft);
        var xLegend = Ui.Text(Ui.At(card, "XLegend", Ui.Bottom, Metrics.DatesLegendOffset, Metrics.DatesLegendSize), "Dates", TextSize.Caption, Theme.MutedDark);

        // The templates the drawing copies: kept switched off beside the plot.
        var xSeparator = Template(card, "XSeparator", new Vector2(0.5f, 0), new Vector2(Metrics.RuleThickness, Metrics.XSeparatorHeight));
        Ui.Image(xSeparator, Theme.InkRule, "square");
        var ySeparator = Template(card, "YSeparator", new Vector2(0, 0.5f), new Vector2(Metrics.PlotWidth, Metrics.RuleThickness));
        Ui.Image(ySeparator, Theme.Muted.WithAlpha(0.35f), "square");
        var xLabel = Template(card, "XLabel", Ui.Centre, Metrics.XLabelSize);
        var xText = Ui.Text(xLabel, "", TextSize.Caption, Theme.MutedDark);
        xText.enableWordWrapping = false;
        var yLabel = Template(card, "YLabel", Ui.Centre, Metrics.YLabelSize);
        var yText = Ui.Text(yLabel, "", TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleRight);
        yText.enableWordWrapping = false;

        // The plot: every drawn object is anchored at its bottom-left corner; lines under the dots.
        var plot = Ui.Node(card, name);
        plot.transform.Place(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(Metrics.PlotLeft, Metrics.PlotBottom), new Vector2(-(Metrics.PlotLeft + Metrics.PlotRight), Metrics.PlotHeight));
        var separators = Ui.Fill(plot, "Separators");
        var lines = Ui.Fill(plot, "Lines");
        var dots = Ui.Fill(plot, "Dots");
        var g = plot.AddComponent<CreateLineGraph>();
        g.XSeparator = xSeparator.transform; g.YSeparator = ySeparator.transform;
        g.XLabel = xText; g.YLabel = yText;
        g.XLegend = xLegend; g.YLegend = yLegend; g.title = title; g.runsCaption = runs;
        g.parentDots = dots.transform; g.parentLines = lines.transform; g.parentSeparators = separators.transform;
        g.dotSprite = Resources.LoadSprite("circle"); g.lineSprite = Resources.LoadSprite("pill");
        g.dotColour = dot; g.lineColour = dot.WithAlpha(0.55f);
        // Off until the graphs are turned on: they subscribe as they wake.
        plot.SetActive(false);
        return plot;
    }

    private static GameObject Template(GameObject parent, string name, Vector2 pivot, Vector2 size)
    {
        var t = Ui.Node(parent, name);
        t.transform.Place(Vector2.Zero, Vector2.Zero, pivot, Vector2.Zero, size);
        t.SetActive(false);
        return t;
    }
}
