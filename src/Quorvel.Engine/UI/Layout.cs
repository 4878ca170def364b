/*
 * Arranges child rectangles in rows and columns and works out how much room each one wants. Sizes
 * flow upward: LayoutGroup.PreferredSize adds up its children through LayoutUtility.PreferredSize,
 * which calls back into a nested group when that group also has a ContentSizeFitter. Positions
 * flow downward: Arrange handles one axis per call, measures the children again and writes offsets
 * and sizes into their transforms. The fitter and LayoutElement only hold settings that the
 * measuring reads. Nothing measured is cached here; enabling or disabling a component marks the
 * layout dirty.
 */
using System.Numerics;

namespace Quorvel.Engine;

/// <summary>Lays its active children out in a row or a column.</summary>
public abstract class LayoutGroup : Component
{
    public float paddingLeft, paddingRight, paddingTop, paddingBottom;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool childControlWidth, childControlHeight;
    public bool childForceExpandWidth, childForceExpandHeight;
    /// <summary>When set, a child's scale along the row counts for the room it takes (a widened tab pushes the others aside).</summary>
    public bool childScaleWidth;
    internal abstract bool horizontalAxis { get; }

    // Switching a group off and on lays it out again, as a reload of its panel expects.
    protected override void OnEnable() => transform.MarkLayoutDirty();
    protected override void OnDisable() => transform.MarkLayoutDirty();

    /// <summary>
    /// A child left out here takes neither room nor spacing, in measuring and in placing alike. The
    /// order of the children is the order along the row or column.
    /// </summary>
    internal IEnumerable<RectTransform> LayoutChildren() =>
        gameObject.children.Where(c => c.activeSelf && c.IsAlive && c.GetComponent<LayoutIgnore>() == null).Select(c => c.transform);

    internal Vector2 PreferredSize()
    {
        var kids = LayoutChildren().ToList();
        float main = 0, cross = 0;
        foreach (var k in kids)
        {
            var s = LayoutUtility.PreferredSize(k);
            main += horizontalAxis ? s.X : s.Y;
            cross = MathF.Max(cross, horizontalAxis ? s.Y : s.X);
        }
        // Spacing lies only between children, so an empty group measures as its padding alone
        // rather than going one gap below it.
        main += spacing * Math.Max(0, kids.Count - 1);
        return horizontalAxis
            ? new Vector2(main + paddingLeft + paddingRight, cross + paddingTop + paddingBottom)
            : new Vector2(cross + paddingLeft + paddingRight, main + paddingTop + paddingBottom);
    }

    /// <summary>Places the children along one axis (0 across, 1 up) inside <paramref name="own"/>; widths go before heights.</summary>
    internal void Arrange(Rect own, int axis)
    {
        // Sizes are measured afresh for each axis because a wrapped label's preferred height
        // depends on the width it has by then; placing heights first would use the old wrapping.
        var kids = LayoutChildren().ToList();
        if (kids.Count == 0) return;
        var h = horizontalAxis;
        var alongX = axis == 0;
        var inner = alongX ? own.width - paddingLeft - paddingRight : own.height - paddingTop - paddingBottom;
        var control = alongX ? childControlWidth : childControlHeight;
        var expand = alongX ? childForceExpandWidth : childForceExpandHeight;
        var pad = alongX ? paddingLeft : paddingTop;
        var col = (int)childAlignment % 3; var row = (int)childAlignment / 3;
        var align = alongX ? col / 2f : row / 2f;         // 0 start, 0.5 middle, 1 end
        var sizes = kids.Select(k => { var p = LayoutUtility.PreferredSize(k); return alongX ? p.X : p.Y; }).ToList();
        var offsets = new float[kids.Count];
        if (alongX == h)
        {
            // The floor keeps the sum of scales above zero, since it is a divisor below.
            var scales = kids.Select(k => childScaleWidth && h ? MathF.Max(0.01f, k.localScale.X) : 1f).ToList();
            var total = sizes.Sum() + spacing * (kids.Count - 1);
            if (control && expand)
            {
                // Every child gets the same unscaled size, chosen so that the scaled sizes fill
                // the row. With inner 320, spacing 10 and scales 1, 1 and 2, each is (320 - 20) /
                // 4 = 75, and the room taken is 75 + 10 + 75 + 10 + 150 = 320.
                var each = MathF.Max(0, (inner - spacing * (kids.Count - 1)) / scales.Sum());
                for (var i = 0; i < sizes.Count; i++) sizes[i] = each;
                total = inner;
            }
            else if (childScaleWidth && h)
                total = sizes.Select((m, i) => m * scales[i]).Sum() + spacing * (kids.Count - 1);
            // Spare room is shared out by alignment: 100 spare at 0.5 starts the row at 50. When
            // the children overflow, this is negative and a centred row spills equally over both
            // ends.
            var cursor = (inner - total) * align;
            for (var i = 0; i < kids.Count; i++) { offsets[i] = cursor; cursor += sizes[i] * scales[i] + spacing; }
        }
        else
        {
            for (var i = 0; i < kids.Count; i++)
            {
                // Expanding takes effect only on a controlled axis; otherwise the child is aligned
                // by its preferred size.
                if (control && expand) sizes[i] = inner;
                offsets[i] = (inner - sizes[i]) * align;
            }
        }
        for (var i = 0; i < kids.Count; i++)
        {
            // Children are placed from the top-left corner.
            kids[i].SetLayoutDrivenAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
            var pos = pad + offsets[i];
            // Y grows upward from the top-left anchor, so moving down is negative: padding 20 plus
            // offset 50 gives -70. Without control, null is passed in place of a size.
            kids[i].SetLayoutDrivenAxis(axis, alongX ? pos : -pos, control ? sizes[i] : null);
        }
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup { internal override bool horizontalAxis => true; }
public sealed class VerticalLayoutGroup : LayoutGroup { internal override bool horizontalAxis => false; }

/// <summary>Keeps an object out of its parent's layout group.</summary>
public sealed class LayoutIgnore : Component { }

/// <summary>A child's preferred size inside a layout group.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// A negative value means not set; zero is a real size.
    /// </summary>
    public float preferredWidth = -1, preferredHeight = -1;
    protected override void OnEnable() => transform.MarkLayoutDirty();
    protected override void OnDisable() => transform.MarkLayoutDirty();
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rectangle to the preferred size of its layout group or label.</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>
    /// Only the vertical fit is initialised here; the horizontal one starts as Unconstrained, the
    /// enum's zero value.
    /// </summary>
    public FitMode horizontalFit, verticalFit = FitMode.PreferredSize;
    protected override void OnEnable() => transform.MarkLayoutDirty();
    protected override void OnDisable() => transform.MarkLayoutDirty();
}

internal static class LayoutUtility
{
    public static Vector2 PreferredSize(RectTransform rt)
    {
        // The rectangle's own size is the fallback for each axis. A fitter replaces it with the
        // measured size of the group, or of the label when there is no group, and a LayoutElement
        // overrides both.
        var size = rt.sizeDelta;
        var le = rt.GetComponent<LayoutElement>();
        var group = rt.GetComponent<LayoutGroup>();
        var fitter = rt.GetComponent<ContentSizeFitter>();
        if (group != null && fitter != null)
        {
            var p = group.PreferredSize();
            if (fitter.horizontalFit == FitMode.PreferredSize) size.X = p.X;
            if (fitter.verticalFit == FitMode.PreferredSize) size.Y = p.Y;
        }
        else if (rt.GetComponent<Label>() is { } label && fitter != null)
        {
            if (fitter.verticalFit == FitMode.PreferredSize) size.Y = label.preferredHeight;
            if (fitter.horizontalFit == FitMode.PreferredSize) size.X = label.preferredWidth;
        }
        if (le != null)
        {
            if (le.preferredWidth >= 0) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0) size.Y = le.preferredHeight;
        }
        return size;
    }
}
