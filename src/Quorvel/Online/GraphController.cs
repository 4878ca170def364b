using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Online;

/// <summary>Turns the three statistics graphs on and has them draw from the last runs read.</summary>
public sealed class GraphController : Component
{
    public GraphMaster? graphMaster;
    public GameObject? graph1, graph2, graph3;
    /// <summary>Shown instead of an empty drawing when no runs have been read, and with the offline line while the
    /// runs could not be read; optional.</summary>
    public GameObject? emptyState;
    /// <summary>The text of <see cref="emptyState"/> and its words when there are simply no runs; optional.</summary>
    public Label? emptyText;
    public string emptyWords = "";
    /// <summary>A heading over the graphs that gives way to the offline line while the runs could not be read; optional.</summary>
    public Label? heading;
    public string headingText = "";

    protected override void OnEnable()
    {
        graphMaster = ReferencesMaster.graphMaster;
        if (graphMaster != null) graphMaster.TurnOnGraphs += TurnOnGraphs;
    }

    protected override void OnDisable()
    {
        if (graphMaster != null) graphMaster.TurnOnGraphs -= TurnOnGraphs;
    }

    public void TurnOnGraphs()
    {
        // A graph switched on now subscribes as it wakes, so the one event below reaches all three.
        graph1?.SetActive(true);
        graph2?.SetActive(true);
        graph3?.SetActive(true);
        graphMaster.Live()?.CallEventShowWordsGraph();
        // Runs that could not be read are not "no runs": the graphs then say they are offline.
        var offline = GameProcess.current.history.lastTenOffline;
        emptyState?.SetActive(offline || Firebase_DatabaseService.lastTenTotalWords.Count == 0);
        if (emptyText != null) emptyText.text = offline ? CloudPresence.OfflineText : emptyWords;
        if (heading != null) heading.text = offline ? CloudPresence.OfflineText : headingText;
    }
}
