using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Online;

/// <summary>
/// One line graph of the last runs, oldest on the left: a dot per run, connectors between neighbours, vertical
/// separators with the first and last dates, horizontal separators with value labels. What it shows follows
/// from its object's name.
/// </summary>
public sealed class CreateLineGraph : Component
{
    public const string WordsGraphName = "LAST_TEN_GRAPH_WORDS", ScoreGraphName = "LAST_TEN_GRAPH_SCORE", LengthGraphName = "LAST_TEN_GRAPH_LENGTH";

    // Set in the scene.
    public RectTransform? XSeparator, YSeparator;
    public Label? XLabel, YLabel;
    public Label? XLegend, YLegend, title;
    /// <summary>Says how many runs the drawing shows; optional.</summary>
    public Label? runsCaption;
    public RectTransform? parentDots, parentLines, parentSeparators;
    public Sprite? lineSprite, dotSprite;
    public Color lineColour = Color.white, dotColour = Color.white;
    public string yLabelPrefix = "";

    public string xLabelPrefix = "";
    public float xLabelOffsetOnYAxis = -70;
    public float xLabelOffsetOnXAxis = 20;
    public float yLabelOffsetOnYAxis = -20;
    public float yLabelOffsetOnXAxis = -85;
    public Vector2 sizeOfDot = new(30, 30);
    public float lineThickness = 10;
    public Vector2 anchorMax = Vector2.Zero, anchorMin = Vector2.Zero;
    public List<float> graphData = new();
    public List<DateTime> graphDataUpdateDates = new();

    // Set at run time.
    public GraphMaster? graphMaster;
    public RectTransform? graphContainer;
    public float graphHeight, graphWidth;
    public int ySeparatorCount = 4, numberOfValuesToShow = 7;
    public float xSize, yMaximum, ySize;

    /// <summary>The dates are formatted alike on every machine (the shipped build has no culture data).</summary>
    private static readonly CultureInfo Labels = CultureInfo.InvariantCulture;

    protected override void OnEnable()
    {
        graphMaster = ReferencesMaster.graphMaster;
        graphContainer = transform;
        Measure();
        if (graphMaster != null) graphMaster.ShowWordsGraph += ShowWordsGraph;
    }

    protected override void OnDisable()
    {
        if (graphMaster != null) graphMaster.ShowWordsGraph -= ShowWordsGraph;
    }

    public void ShowWordsGraph()
    {
        SetupForGraph();
        BuildGraph(graphData);
    }

    /// <summary>The container's size now; a layout that has not settled yet reads as no size, never as NaN.</summary>
    private void Measure()
    {
        var r = (graphContainer ?? transform).rect;
        graphWidth = float.IsFinite(r.width) ? MathF.Max(0, r.width) : 0;
        graphHeight = float.IsFinite(r.height) ? MathF.Max(0, r.height) : 0;
    }

    public void SetupForGraph()
    {
        graphData.Clear();
        graphDataUpdateDates.Clear();
        var values = gameObject.name switch
        {
            ScoreGraphName => Firebase_DatabaseService.lastTenTotalScore,
            LengthGraphName => Firebase_DatabaseService.lastTenLongestWord,
            _ => Firebase_DatabaseService.lastTenTotalWords,
        };
        var (yLegend, titleText) = TextsOf(gameObject.name);
        if (XLegend != null) XLegend.text = "Dates";
        if (YLegend != null) YLegend.text = yLegend;
        if (title != null) title.text = titleText;
        ySeparatorCount = 4;
        numberOfValuesToShow = 7;
        // The store delivers newest first; the graph reads left to right from the oldest. The shared lists stay as they are.
        graphData.AddRange(values);
        graphDataUpdateDates.AddRange(Firebase_DatabaseService.lastTenUpdateDates);
        graphData.Reverse();
        graphDataUpdateDates.Reverse();
        SetGraphVariables();
    }

    /// <summary>The value legend and the title of the graph kind a container name stands for.</summary>
    public static (string yLegend, string title) TextsOf(string containerName) => containerName switch
    {
        ScoreGraphName => ("Score", "Scores"),
        LengthGraphName => ("Word Length", "Longest Word Made"),
        _ => ("Words", "Total Words Made"),
    };

    public void SetGraphVariables()
    {
        Measure();
        yMaximum = 0;
        foreach (var v in graphData.Skip(Math.Max(graphData.Count - numberOfValuesToShow, 0))) yMaximum = MathF.Max(yMaximum, Sane(v));
        xSize = numberOfValuesToShow > 0 ? graphWidth / numberOfValuesToShow : 0;
        ySize = WholeStep(yMaximum, ySeparatorCount);
    }

    /// <summary>
    /// The value between two horizontal separators: a whole number, at least 1, so every label names its line
    /// and a graph of zeros (or of no runs) still has a scale. Large steps are rounded up to two figures.
    /// </summary>
    public static float WholeStep(float maximum, int separators)
    {
        var step = Math.Max(1d, Math.Ceiling(Math.Max(0, maximum) / Math.Max(1, separators)));
        if (step >= 100)
        {
            var unit = Math.Pow(10, Math.Floor(Math.Log10(step)) - 1);
            step = Math.Ceiling(step / unit) * unit;
        }
        return (float)step;
    }

    private static float Sane(float v) => float.IsFinite(v) ? MathF.Max(0, v) : 0;

    /// <summary>The height of a value: the top separator stands for <c>ySeparatorCount</c> steps.</summary>
    private float HeightOf(float v)
    {
        var top = ySize * ySeparatorCount;
        return top > 0 ? Sane(v) / top * graphHeight : 0;
    }

    public void BuildGraph(List<float> values)
    {
        ClearGraph();
        var first = Math.Max(values.Count - numberOfValuesToShow, 0);
        Vector2? previous = null;
        for (var i = first; i < values.Count; i++)
        {
            var position = new Vector2(xSize * (i - first), HeightOf(values[i]));
            CreateDotGameObject(i, position);
            if (previous is { } p) CreateConnectingDot(p, position);
            previous = position;
        }
        CreateAndPlaceXSeparatorAndLabel();
        CreateAndPlaceYSeparatorAndLabel();
        var shown = values.Count - first;
        if (runsCaption != null) runsCaption.text = GameProcess.current.history.lastTenOffline ? OfflineCaption(shown) : RunsCaption(shown);
    }

    public static string RunsCaption(int runs) => runs switch
    {
        0 => "No runs yet",
        1 => "Your last run",
        _ => string.Create(CultureInfo.InvariantCulture, $"Your last {runs} runs"),
    };

    /// <summary>The caption while the runs could not be read (the offline line stands over the graphs): what is drawn
    /// is only what this computer keeps.</summary>
    public static string OfflineCaption(int runs) => runs switch
    {
        0 => "Offline",
        1 => "1 run kept here",
        _ => string.Create(CultureInfo.InvariantCulture, $"{runs} runs kept here"),
    };

    /// <summary>Removes the objects of an earlier drawing, so a new one never lies over the old.</summary>
    private void ClearGraph()
    {
        foreach (var parent in new[] { parentDots, parentLines, parentSeparators })
        {
            if (parent == null) continue;
            foreach (var child in parent.gameObject.children.ToArray())
            {
                child.SetActive(false);
                Destroy(child);
            }
        }
    }

    private void Place(RectTransform rt, Vector2 anchoredPosition)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.localScale = Vector3.One;
        rt.anchoredPosition = anchoredPosition;
    }

    public GameObject CreateDotGameObject(int i, Vector2 anchoredPosition)
    {
        var dot = new GameObject("dot_" + i.ToString(CultureInfo.InvariantCulture), (parentDots ?? transform).gameObject);
        var image = dot.AddComponent<Image>();
        image.sprite = dotSprite;
        image.color = dotColour;
        PlaceDotOnAxis(dot.transform, anchoredPosition);
        return dot;
    }

    public void PlaceDotOnAxis(RectTransform dotRect, Vector2 anchoredPosition)
    {
        Place(dotRect, anchoredPosition);
        dotRect.sizeDelta = sizeOfDot;
    }

    public void CreateConnectingDot(Vector2 positionA, Vector2 positionB)
    {
        var distance = Vector2.Distance(positionA, positionB);
        // Two runs at one spot have nothing to connect, and no direction to turn a connector to.
        if (!(distance > 1e-3f)) return;
        var d = (positionB - positionA) / distance;
        var line = new GameObject("dotConnector", (parentLines ?? transform).gameObject);
        var image = line.AddComponent<Image>();
        image.sprite = lineSprite;
        image.color = lineColour;
        Place(line.transform, positionA + d * distance * 0.5f);
        line.transform.sizeDelta = new Vector2(distance, lineThickness);
        line.transform.localEulerAngles = new Vector3(0, 0, GetAngleFromVectorFloat(d));
    }

    public float GetAngleFromVectorFloat(Vector2 dir)
    {
        var n = MathF.Atan2(dir.Y, dir.X) * 57.29578f;
        if (n < 0) n += 360;
        return n;
    }

    public void CreateAndPlaceXSeparatorAndLabel()
    {
        for (var i = 0; i < numberOfValuesToShow + 1; i++)
        {
            if (XSeparator != null)
            {
                var s = Instantiate(XSeparator, (parentSeparators ?? transform).gameObject);
                s.gameObject.SetActive(true);
                Place(s, new Vector2(i * xSize, -20));
            }
            CalculateLabelsBasedOnGraphType(i);
        }
    }

    public void CalculateLabelsBasedOnGraphType(int i) => XLabelWordsLastTen(i);

    public void XLabelWordsLastTen(int i)
    {
        // The dates of the runs drawn: the last numberOfValuesToShow of them.
        var skip = Math.Max(graphDataUpdateDates.Count - numberOfValuesToShow, 0);
        var dates = graphDataUpdateDates.Count - skip;
        if (i == 0 && dates > 0) DateLabel(graphDataUpdateDates[skip], -xLabelOffsetOnXAxis);
        if (dates == i + 1) DateLabel(graphDataUpdateDates[^1], xSize * i - xLabelOffsetOnXAxis);
    }

    /// <summary>A date as the player's clock shows it, "Mar 05".</summary>
    public static string DateText(DateTime date) =>
        (date.Kind == DateTimeKind.Utc ? date.ToLocalTime() : date).ToString("MMM dd", Labels);

    private void DateLabel(DateTime date, float x)
    {
        if (XLabel == null) return;
        var label = Instantiate(XLabel, (parentSeparators ?? transform).gameObject);
        label.gameObject.SetActive(true);
        label.enabled = true;
        label.text = xLabelPrefix + DateText(date);
        Place(label.transform, new Vector2(x, xLabelOffsetOnYAxis));
    }

    /// <summary>A value label: a whole number with thousands grouped by commas; zero reads as nothing.</summary>
    public static string ValueText(float value) => value.ToString("##,#", Labels);

    public void CreateAndPlaceYSeparatorAndLabel()
    {
        ySize = WholeStep(yMaximum, ySeparatorCount);
        for (var c = 0; c <= ySeparatorCount; c++)
        {
            var y = (float)c / ySeparatorCount * graphHeight;
            YLine(y, c * ySize);
        }
        ExtraYSeparator(ySize);
    }

    public void ExtraYSeparator(float _ySize) =>
        YLine(graphHeight + graphHeight / ySeparatorCount, ySeparatorCount * _ySize + _ySize);

    private void YLine(float y, float value)
    {
        var parent = (parentSeparators ?? transform).gameObject;
        if (YSeparator != null)
        {
            var s = Instantiate(YSeparator, parent);
            s.gameObject.SetActive(true);
            Place(s, new Vector2(0, y));
        }
        if (YLabel != null)
        {
            var label = Instantiate(YLabel, parent);
            label.gameObject.SetActive(true);
            label.enabled = true;
            label.text = yLabelPrefix + ValueText(value);
            Place(label.transform, new Vector2(yLabelOffsetOnXAxis, y + yLabelOffsetOnYAxis));
        }
    }
}
