using System.Globalization;
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Tests.Look;

/// <summary>Relative luminance and contrast ratio as the web accessibility guidelines define them.</summary>
public static class Wcag
{
    /// <summary>Text this large (canvas pixels; 24 px at the 540 x 960 window) may have the lower ratio.</summary>
    public const float LargeTextSize = 48;
    public const double NormalRatio = 4.5, LargeRatio = 3.0;

    public static double Luminance(Color c) => 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);

    private static double Linear(float v)
    {
        var c = Math.Clamp((double)v, 0, 1);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    public static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>A colour drawn with its alpha over an opaque one.</summary>
    public static Color Over(Color top, Color under) =>
        new(top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a), 1);

    public static double LimitFor(float textSize) => textSize >= LargeTextSize ? LargeRatio : NormalRatio;
}

/// <summary>One drawn run of text and the lowest contrast it has against what is drawn behind it.</summary>
public readonly record struct TextContrast(string path, string text, float size, double ratio)
{
    public double limit => Wcag.LimitFor(size);
    public bool passes => ratio >= limit - 0.005;
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"\"{text}\" at {path}: {ratio:F2}:1 at {size:0} px (needs {limit:0.0})");
}

/// <summary>
/// Walks the draw list the window would rasterise and measures each run of text against the pixels under it:
/// every image drawn before it, blended in order, and every translucent one drawn after it, at a few points
/// of the run. Text under a dimmer or a card (a later layer at half opacity or more) is not being read and is passed over.
/// </summary>
public static class ContrastWalk
{
    private static readonly float[] Xs = { 0.15f, 0.5f, 0.85f }, Ys = { 0.35f, 0.5f, 0.65f };
    private const float CoveredAlpha = 0.5f;

    public static List<TextContrast> Measure(Runtime rt)
    {
        rt.ui.Layout();
        var items = rt.ui.drawList;
        var result = new List<TextContrast>();
        for (var i = 0; i < items.Count; i++)
        {
            var d = items[i];
            if (d.kind != DrawKind.Text || string.IsNullOrWhiteSpace(d.run.text) || d.color.a <= 0.01f || d.source == null) continue;
            var width = rt.ui.measurer.Width(d.run.text, d.run.size, d.run.bold, d.run.italic);
            var height = rt.ui.measurer.LineHeight(d.run.size);
            var worst = double.MaxValue;
            foreach (var fx in Xs)
                foreach (var fy in Ys)
                {
                    var local = new Vector2(d.run.x + fx * width, d.run.y - fy * height);
                    var p = Vector2.Transform(local, d.world);
                    if (!Runtime.Current.ui.canvas.Contains(p)) continue;
                    if (d.clip is { } c && !c.Contains(p)) continue;
                    if (At(items, i, p) is { } r) worst = Math.Min(worst, r);
                }
            if (worst < double.MaxValue) result.Add(new TextContrast(PathOf(d.source), d.run.text.Trim(), d.run.size, worst));
        }
        return result;
    }

    /// <summary>The ratio between the pixel with and without the text at item <paramref name="t"/>; null when covered.</summary>
    private static double? At(IReadOnlyList<DrawItem> items, int t, Vector2 p)
    {
        Color without = Color.black, with = Color.black;
        for (var i = 0; i < items.Count; i++)
        {
            if (i == t) { with = Wcag.Over(items[t].color, without); continue; }
            var d = items[i];
            if (d.kind != DrawKind.Image || d.color.a <= 0 || !Covers(d, p)) continue;
            // The caret belongs to its field's text and is not what the text is read against.
            if (i > t && d.source == items[t].source) continue;
            if (i > t && d.color.a >= CoveredAlpha) return null;
            without = Wcag.Over(d.color, without);
            with = i < t ? without : Wcag.Over(d.color, with);
        }
        return Wcag.Ratio(with, without);
    }

    /// <summary>Whether the image paints the point: its shape (rounded corners, pill ends, ellipse) and its fill.</summary>
    private static bool Covers(DrawItem d, Vector2 p)
    {
        if (d.clip is { } c && !c.Contains(p)) return false;
        if (!Matrix3x2.Invert(d.world, out var inv)) return false;
        var q = Vector2.Transform(p, inv);
        var r = d.rect;
        if (!r.Contains(q)) return false;
        if (d.imageType == ImageType.Filled)
        {
            if (d.fillMethod == FillMethod.Horizontal ? q.X > r.xMin + r.width * d.fillAmount : q.Y > r.yMin + r.height * d.fillAmount) return false;
        }
        var key = d.sprite?.key ?? "";
        if (key is "circle" or "dot")
        {
            var dx = (q.X - r.center.X) / (r.width / 2);
            var dy = (q.Y - r.center.Y) / (r.height / 2);
            return dx * dx + dy * dy <= 1;
        }
        var radius = RadiusOf(key, r);
        if (radius <= 0) return true;
        var cx = Math.Clamp(q.X, r.xMin + radius, r.xMax - radius);
        var cy = Math.Clamp(q.Y, r.yMin + radius, r.yMax - radius);
        return Vector2.DistanceSquared(q, new Vector2(cx, cy)) <= radius * radius;
    }

    // The window's shapes: "pill" has round ends, "rounded" 24 px corners, "rounded-N" N px corners.
    private static float RadiusOf(string key, Rect r)
    {
        var max = Math.Min(r.width, r.height) / 2;
        if (key == "pill") return max;
        if (key == "rounded") return Math.Min(24, max);
        if (key.StartsWith("rounded-", StringComparison.Ordinal) && int.TryParse(key.AsSpan(8), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return Math.Min(n, max);
        return key is "" or "square" or "plain" or "white" ? 0 : Math.Min(24, max);
    }

    private static string PathOf(GameObject g)
    {
        var parts = new List<string>();
        for (var x = g; x != null; x = x.parent) parts.Add(x.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
