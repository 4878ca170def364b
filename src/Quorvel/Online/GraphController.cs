using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Online;

/// <summary>Turns the three statistics graphs on and has them draw from the last runs read.</summary>
public sealed class GraphController : Component
{
    public GraphMaster? graphMaster;
    public GameObject? graph1, graph2, graph3;
    /// <summary>Shown instead of an empty drawing when no runs have been read; optional.</summary>
    public GameObject? emptyState;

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
        emptyState?.SetActive(Firebase_DatabaseService.lastTenTotalWords.Count == 0);
    }
}
