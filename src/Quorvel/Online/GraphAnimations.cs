using System.Collections;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.UI;

namespace Quorvel.Online;

/// <summary>Slides the graph panel in; after a delay lets the scrollbar positioner bring the graphs into view.</summary>
public sealed class GraphAnimations : Component
{
    public UIAnimationsMaster? uiAnimationsMaster;
    public Panels graphs = new();
    public float moveDuration;
    public float scrollDelay;
    /// <summary>Disabled in the scene until the delay has passed; optional.</summary>
    public SetScrollbarValue? scrollbarValue;
    /// <summary>A view that only scrolls once the graphs are in it; optional.</summary>
    public ScrollRect? scrollView;

    protected override void OnEnable()
    {
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        if (uiAnimationsMaster != null) uiAnimationsMaster.LoadInGraphs += LoadInGraphs;
    }

    protected override void OnDisable()
    {
        if (uiAnimationsMaster != null) uiAnimationsMaster.LoadInGraphs -= LoadInGraphs;
    }

    public void LoadInGraphs()
    {
        graphs.rectTransform?.TweenAnchorPos(graphs.startPos, moveDuration);
        if (scrollView.Live() is { } view) view.enabled = true;
        StartCoroutine(EnableScrollbar());
    }

    private IEnumerator EnableScrollbar()
    {
        yield return new WaitForSeconds(scrollDelay);
        if (scrollbarValue.Live() is { } s) s.enabled = true;
    }
}
