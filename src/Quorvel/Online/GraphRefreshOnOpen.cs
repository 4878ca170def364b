using System.Collections;
using Quorvel.Engine;
using Quorvel.UI;

namespace Quorvel.Online;

/// <summary>Reads the last runs again each time its screen opens, as its refresh button does, so the graphs are never stale.</summary>
public sealed class GraphRefreshOnOpen : Component
{
    public ButtonsCallEvents? refresh;

    protected override void OnEnable() => StartCoroutine(ReadNextFrame());

    private IEnumerator ReadNextFrame()
    {
        // The refresh button takes its hub references as it wakes, in the same frame as this screen.
        yield return null;
        if (refresh.Live() is { } r) _ = r.QueryDatabaseLastTenSessions();
    }
}
