using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Tests.Support;

/// <summary>One thing on a screen that a player would see as broken: text out of its box, two widgets on top of each other, a widget cut by the canvas edge.</summary>
public readonly record struct LayoutFinding(string kind, string path, string detail)
{
    public override string ToString() => $"{kind} at {path}: {detail}";
}

/// <summary>
/// Walks what a screen shows, as laid out on its canvas now. A finding is: a label whose text is wider or taller than
/// its rectangle; two siblings that both hold text or a control and overlap; a widget partly off the canvas (one
/// wholly off it is parked, and passed over). Text clipped by a scroll view is the view's business and is passed over,
/// as is anything a slide is carrying.
/// </summary>
public static class LayoutWalk
{
    /// <summary>Slack for rounding, in canvas pixels.</summary>
    private const float Slack = 1.5f;

    public static List<LayoutFinding> Walk(Runtime rt)
    {
        rt.ui.Layout();
        var found = new List<LayoutFinding>();
        var canvas = rt.ui.canvas;
        var canvasRect = new Rect(0, 0, canvas.width, canvas.height);
        foreach (var d in rt.ui.drawList)
        {
            if (d.kind != DrawKind.Text || d.source is not { } g || string.IsNullOrWhiteSpace(d.run.text) || d.clip != null || d.color.a <= 0.01f) continue;
            if (Sliding(rt, g)) continue;
            var w = rt.ui.measurer.Width(d.run.text, d.run.size, d.run.bold, d.run.italic);
            // The glyphs' em, not the line's spacing: a single line may fill its box to the brim.
            var h = d.run.size;
            var r = d.rect;
            if (!Overlaps(g.transform.worldRect, canvasRect)) continue; // parked off the canvas
            if (d.run.x < r.xMin - Slack || d.run.x + w > r.xMax + Slack || d.run.y > r.yMax + Slack || d.run.y - rt.ui.measurer.LineHeight(d.run.size) + (rt.ui.measurer.LineHeight(d.run.size) - h) / 2 < r.yMin - Slack)
                found.Add(new("text out of its box", PathOf(g), $"\"{d.run.text}\" {w:0}x{h:0} at {d.run.size:0} px in {r.width:0}x{r.height:0}"));
        }
        foreach (var root in rt.scenes.loadedScenes.SelectMany(s => s.roots).ToList())
            if (root.IsAlive && root.activeSelf && root.GetComponent<Canvas>() != null) WalkChildren(rt, root, canvasRect, found);
        return found;
    }

    private static void WalkChildren(Runtime rt, GameObject parent, Rect canvasRect, List<LayoutFinding> found)
    {
        var shown = parent.children.Where(c => c.IsAlive && c.activeInHierarchy && !Sliding(rt, c)).ToList();
        var masked = parent.GetComponent<RectMask>() is { isActiveAndEnabled: true };
        for (var i = 0; i < shown.Count; i++)
        {
            var a = shown[i];
            var ra = a.transform.worldRect;
            if (!masked && !Inside(a) && Drawn(a) && Overlaps(ra, canvasRect) && !Within(ra, canvasRect))
                found.Add(new("cut by the canvas edge", PathOf(a), $"{Show(ra)} on a canvas {canvasRect.width:0}x{canvasRect.height:0}"));
            if (Kind(a) is { } ka)
                for (var j = i + 1; j < shown.Count; j++)
                {
                    if (Kind(shown[j]) is not { } kb) continue;
                    var rb = shown[j].transform.worldRect;
                    var ox = MathF.Min(ra.xMax, rb.xMax) - MathF.Max(ra.xMin, rb.xMin);
                    var oy = MathF.Min(ra.yMax, rb.yMax) - MathF.Max(ra.yMin, rb.yMin);
                    if (ox > Slack && oy > Slack)
                        found.Add(new("overlap", PathOf(a), $"{ka} {Show(ra)} and {kb} {shown[j].name} {Show(rb)}"));
                }
            // Inside a masked view the view's own edges decide what is seen.
            if (!masked) WalkChildren(rt, a, canvasRect, found);
        }
    }

    private static string? Kind(GameObject g)
    {
        if (g.GetComponent<Selectable>() is { isActiveAndEnabled: true }) return "control";
        if (g.GetComponent<Label>() is { isActiveAndEnabled: true } l && !string.IsNullOrWhiteSpace(l.text) && l.color.a > 0.01f) return "text";
        return null;
    }

    private static bool Drawn(GameObject g) =>
        g.GetComponent<Label>() is { isActiveAndEnabled: true } || g.GetComponent<Image>() is { isActiveAndEnabled: true } img && img.color.a > 0.01f;

    // What lies under a mask is measured against the mask, not the canvas.
    private static bool Inside(GameObject g)
    {
        for (var p = g.parent; p != null; p = p.parent)
            if (p.GetComponent<RectMask>() is { isActiveAndEnabled: true }) return true;
        return false;
    }

    private static bool Sliding(Runtime rt, GameObject g)
    {
        for (var p = g; p != null; p = p.parent)
            if (rt.tweens.IsSliding(p.transform)) return true;
        return false;
    }

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static bool Within(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin - Slack && inner.yMin >= outer.yMin - Slack && inner.xMax <= outer.xMax + Slack && inner.yMax <= outer.yMax + Slack;

    private static string Show(Rect r) => $"({r.xMin:0},{r.yMin:0})-({r.xMax:0},{r.yMax:0})";

    /// <summary>The findings of <paramref name="shown"/> that <paramref name="baseline"/> does not have (same kind, same place).</summary>
    public static List<LayoutFinding> NewIn(List<LayoutFinding> shown, List<LayoutFinding> baseline) =>
        shown.Where(f => !baseline.Any(b => b.kind == f.kind && b.path == f.path)).ToList();

    public static string PathOf(GameObject g)
    {
        var names = new List<string>();
        for (var p = g; p != null; p = p.parent) names.Add(p.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
