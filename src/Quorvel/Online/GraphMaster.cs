/*
 * Relays graph requests: listeners add handlers to an event, callers raise it through the matching
 * CallEvent method, and the handlers run synchronously before that call returns.
 */
using Quorvel.Engine;

namespace Quorvel.Online;

/// <summary>
/// The graph hub. Same mechanism as <see cref="Core.GameManagerMaster"/> (see its remarks).
/// </summary>
public partial class GraphMaster : Component
{
    public delegate void GraphMasterDelegate();

    public event GraphMasterDelegate? ShowWordsGraph;
    public event GraphMasterDelegate? ShowScoreGraph;
    public event GraphMasterDelegate? ShowLengthGraph;
    public event GraphMasterDelegate? TurnOnGraphs;

    /// <summary>
    /// Does nothing without subscribers, and a late subscriber gets no replay, so GraphController
    /// activates the graphs before calling this.
    /// </summary>
    public void CallEventShowWordsGraph() => ShowWordsGraph?.Invoke();
    public void CallEventShowScoreGraph() => ShowScoreGraph?.Invoke();
    public void CallEventShowLengthGraph() => ShowLengthGraph?.Invoke();
    public void CallEventTurnOnGraphs() => TurnOnGraphs?.Invoke();
}
