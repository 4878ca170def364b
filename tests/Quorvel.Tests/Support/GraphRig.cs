/*
 * Builds a small scene holding one line graph, so tests can feed it run history and inspect the
 * objects it draws. The constructor registers the scene builder and loads the scene, which fills
 * the graph and controller fields. A test then sets the data with History, raises the turn-on
 * event with TurnOn, and reads the dots, connectors, labels and separators back as lists. History
 * is static and writes to the current game process, so the rig comes first.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Scenes;
using Quorvel.Tests.Game;
using Quorvel.UI;

namespace Quorvel.Tests.Online;

/// <summary>A scene with the graph hub, one graph container of a given size and name, and its controller.</summary>
internal sealed class GraphRig : IDisposable
{
    public readonly GameHost game = new();
    public CreateLineGraph graph = null!;
    public GraphController controller = null!;

    public GraphRig(float width = 600, float height = 400, string name = CreateLineGraph.WordsGraphName)
    {
        game.host.Register("Graphs", scene =>
        {
            scene.activationOrder.Add(typeof(ReferencesMaster));
            // The tag given here must equal the tag of the GraphMaster object made next.
            new GameObject("ReferencesMaster").AddComponent<ReferencesMaster>().graphMasterTag = "GR";
            new GameObject("GR") { tag = "GR" }.AddComponent<GraphMaster>();
            var canvas = Ui.Canvas("Canvas");
            var card = Ui.Fill(canvas, "Card");
            var plot = Ui.Node(card, name);
            plot.transform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 200), new Vector2(width, height));
            var g = graph = plot.AddComponent<CreateLineGraph>();
            g.parentSeparators = Ui.Fill(plot, "Separators").transform;
            g.parentLines = Ui.Fill(plot, "Lines").transform;
            g.parentDots = Ui.Fill(plot, "Dots").transform;
            // Templates hang under the card and stay inactive, outside the parents that the list
            // properties read, so they are not counted as drawn parts.
            g.XSeparator = Template(card, "XSeparator").transform;
            g.YSeparator = Template(card, "YSeparator").transform;
            g.XLabel = Ui.Text(Template(card, "XLabel"), "", TextSize.Caption, Theme.Ink);
            g.YLabel = Ui.Text(Template(card, "YLabel"), "", TextSize.Caption, Theme.Ink);
            g.XLegend = Ui.Text(Ui.Node(card, "XLegend"), "", TextSize.Caption, Theme.Ink);
            g.YLegend = Ui.Text(Ui.Node(card, "YLegend"), "", TextSize.Caption, Theme.Ink);
            g.title = Ui.Text(Ui.Node(card, "Title"), "", TextSize.Caption, Theme.Ink);
            g.runsCaption = Ui.Text(Ui.Node(card, "Runs"), "", TextSize.Caption, Theme.Ink);
            plot.SetActive(false);
            controller = card.AddComponent<GraphController>();
            controller.graph1 = plot;
        });
        game.host.LoadScene("Graphs");
    }

    private static GameObject Template(GameObject parent, string name)
    {
        var t = Ui.Node(parent, name);
        Ui.Image(t, Theme.InkRule, "square");
        t.SetActive(false);
        return t;
    }

    /// <summary>Fills the process's history lists as a completed read does: newest run first.</summary>
    public static void History(float[] wordsNewestFirst, DateTime[]? dates = null)
    {
        var h = GameProcess.current.history;
        // The four lists are matched by index, so they are emptied together and each run adds one
        // entry to each.
        h.lastTenTotalWords.Clear(); h.lastTenTotalScore.Clear(); h.lastTenLongestWord.Clear(); h.lastTenUpdateDates.Clear();
        h.lastTenOffline = false;
        for (var i = 0; i < wordsNewestFirst.Length; i++)
        {
            h.lastTenTotalWords.Add(wordsNewestFirst[i]);
            // Each series gets its own values, so a mix-up shows: 5 words give a score of 500 and
            // a longest word of 6.
            h.lastTenTotalScore.Add(wordsNewestFirst[i] * 100);
            h.lastTenLongestWord.Add(wordsNewestFirst[i] + 1);
            // Without dates, run 0 falls on 20 March and run 1 on 19 March; a 21st run would ask
            // for day 0 and throw. Given dates must be at least as many as the runs.
            h.lastTenUpdateDates.Add(dates?[i] ?? new DateTime(2025, 3, 20 - i, 12, 0, 0, DateTimeKind.Local));
        }
    }

    public void TurnOn()
    {
        ReferencesMaster.graphMaster!.CallEventTurnOnGraphs();
        game.host.Step();
    }

    /// <summary>
    /// Looks at direct children only and tests activeSelf, so a hidden ancestor does not empty the
    /// result.
    /// </summary>
    private IEnumerable<GameObject> Alive(RectTransform? parent) => parent!.gameObject.children.Where(c => c.IsAlive && c.activeSelf);

    public List<GameObject> dots => Alive(graph.parentDots).ToList();
    public List<GameObject> connectors => Alive(graph.parentLines).ToList();
    /// <summary>
    /// Labels and separator rules share one parent, so the object name tells them apart.
    /// </summary>
    public List<Label> Labels(string template) => Alive(graph.parentSeparators).Where(o => o.name == template).Select(o => o.GetComponent<Label>()!).ToList();
    public List<GameObject> Separators(string template) => Alive(graph.parentSeparators).Where(o => o.name == template).ToList();

    public void Dispose() => game.Dispose();
}
