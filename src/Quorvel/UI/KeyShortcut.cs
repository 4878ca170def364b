using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>
/// A physical key that presses an on-screen button, for players who keep their hands on the keyboard. The key only
/// does what a click on the button's centre would do: a button that is covered (by the pause card, say), off the
/// screen or still sliding does not take it. A press is checked again in the next frame, so a moving button is seen.
/// </summary>
public sealed class KeyShortcut : Component
{
    public Button? button;
    public KeyCode[] keys = Array.Empty<KeyCode>();
    /// <summary>The small key legend on the button, drawn in the colour of <see cref="legendFollows"/> when that is set.</summary>
    public Label? legend;
    public Label? legendFollows;
    public float legendAlpha = 1f;

    private Vector2? _pending;

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void Update()
    {
        if (legend != null && legendFollows != null)
        {
            var c = legendFollows.color.WithAlpha(legendFollows.color.a * legendAlpha);
            if (legend.color != c) legend.color = c;
        }
        if (_pending is { } was)
        {
            _pending = null;
            if (Reachable(out var now) && now == was) button!.Click();
            return;
        }
        if (!AnyKeyDown() || !Reachable(out var centre)) return;
        _pending = centre;
    }

    private bool AnyKeyDown()
    {
        foreach (var k in keys) if (Input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>True when a click at the button's centre would reach it; the centre in canvas pixels.</summary>
    private bool Reachable(out Vector2 centre)
    {
        centre = default;
        var b = button;
        if (b == null || !b.IsAlive || !b.gameObject.activeInHierarchy || !b.IsInteractable()) return false;
        centre = b.transform.worldRect.center;
        if (!Runtime.Current.ui.canvas.Contains(centre)) return false;
        for (var g = Runtime.Current.ui.HitTest(centre); g != null; g = g.parent)
            if (g.GetComponent<Selectable>() is { isActiveAndEnabled: true } s) return s == b;
        return false;
    }
}
