using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>Where a rectangle sits in its parent: anchors, pivot, position, size and scale. A placement that <paramref name="keepsPosition"/> leaves the position to its owner (a scroll view's content, say).</summary>
public readonly record struct Placement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, float scale = 1, bool keepsPosition = false)
{
    /// <summary>The place the rectangle has now.</summary>
    public static Placement Of(RectTransform rt) => new(rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta, rt.localScale.X);

    /// <summary>Anchored at one point of the parent, with the pivot at the same point.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size, float scale = 1) => new(anchor, anchor, anchor, position, size, scale);

    /// <summary>Stretched over the parent, inset by the margins.</summary>
    public static Placement Fill(float inset = 0) => new(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));

    /// <summary>The scale that fits a size into a room, never above <paramref name="most"/>.</summary>
    public static float FitScale(Vector2 size, Vector2 room, float most = 1) => MathF.Min(most, MathF.Min(room.X / size.X, room.Y / size.Y));

    internal void ApplyTo(RectTransform rt, bool withPosition)
    {
        rt.Place(anchorMin, anchorMax, pivot, withPosition && !keepsPosition ? position : rt.anchoredPosition, size);
        rt.localScale = new Vector3(scale, scale, 1);
    }
}

/// <summary>Gives a placement for a canvas: a landscape arrangement reads the canvas's width.</summary>
public delegate Placement PlacementFor(CanvasSize canvas);

/// <summary>Gives a sliding panel's two stored positions for a canvas, in the order its <see cref="Panels"/> keeps them.</summary>
public delegate (Vector2 start, Vector2 end) SlideFor(CanvasSize canvas);

/// <summary>
/// A screen's landscape arrangement: whole groups (containers with their children laid out inside them) placed again,
/// with position and scale, when the canvas changes shape. Nothing is built again, so what the groups show (an entry
/// being typed, a clock, an open card) carries over. The portrait place of each group is the one it was built with.
/// Put it on a canvas whose <see cref="Canvas.landscapeArranged"/> is set; register the groups while building.
/// </summary>
public sealed class ShapeArrangement : Component
{
    private sealed class Entry
    {
        public RectTransform rt = null!;
        public Placement portrait;
        public PlacementFor? landscape;
        public Panels? panels;
        public (Vector2 start, Vector2 end) portraitSlide;
        public SlideFor? landscapeSlide;
        public (Vector2 start, Vector2 end) slide;
        public bool pending;
    }

    private readonly List<Entry> _entries = new();
    private CanvasSize? _applied;

    /// <summary>The canvas the groups were last placed for.</summary>
    public CanvasSize? placedFor => _applied;

    /// <summary>Places the rectangle by <paramref name="landscape"/> on a landscape canvas, and where it is now on a portrait one.</summary>
    public ShapeArrangement Place(RectTransform rt, PlacementFor landscape)
    {
        _entries.Add(new Entry { rt = rt, portrait = Placement.Of(rt), landscape = landscape });
        return this;
    }

    /// <summary>
    /// A panel that slides between the two positions its <see cref="Panels"/> stores: they follow the canvas too, and
    /// the panel moves to the matching one of the new pair (after its slide, if it is sliding).
    /// </summary>
    public ShapeArrangement Slide(Panels panels, PlacementFor landscape, SlideFor landscapeSlide)
    {
        if (panels.rectTransform is not { } rt) return this;
        _entries.Add(new Entry
        {
            rt = rt, portrait = Placement.Of(rt), landscape = landscape, panels = panels,
            portraitSlide = (panels.startPos, panels.endPos), landscapeSlide = landscapeSlide, slide = (panels.startPos, panels.endPos),
        });
        return this;
    }

    protected override void OnEnable()
    {
        Runtime.Current.ui.canvasChanged += OnCanvasChanged;
        Arrange(Runtime.Current.ui.canvas);
    }

    protected override void OnDisable() => Runtime.Current.ui.canvasChanged -= OnCanvasChanged;

    private void OnCanvasChanged() => Arrange(Runtime.Current.ui.canvas);

    protected override void Update()
    {
        foreach (var e in _entries)
            if (e.pending && e.rt.IsAlive && !Runtime.Current.tweens.IsSliding(e.rt)) Settle(e);
    }

    /// <summary>Places every group for the canvas.</summary>
    public void Arrange(CanvasSize canvas)
    {
        if (_applied == canvas) return;
        _applied = canvas;
        foreach (var e in _entries)
        {
            if (!e.rt.IsAlive) continue;
            var place = canvas.landscape && e.landscape != null ? e.landscape(canvas) : e.portrait;
            if (e.panels == null) { place.ApplyTo(e.rt, withPosition: true); continue; }
            place.ApplyTo(e.rt, withPosition: false);
            var next = canvas.landscape && e.landscapeSlide != null ? e.landscapeSlide(canvas) : e.portraitSlide;
            var before = e.slide;
            e.panels.startPos = next.start;
            e.panels.endPos = next.end;
            e.slide = before;
            e.pending = true;
            if (!Runtime.Current.tweens.IsSliding(e.rt)) Settle(e);
        }
    }

    // A panel resting at one of its old stored positions moves to the same one of the new pair; one a slide carried
    // elsewhere is left where it is.
    private static void Settle(Entry e)
    {
        e.pending = false;
        var at = e.rt.anchoredPosition;
        var old = e.slide;
        var now = (e.panels!.startPos, e.panels.endPos);
        if (Near(at, old.start)) e.rt.anchoredPosition = now.startPos;
        else if (Near(at, old.end)) e.rt.anchoredPosition = now.endPos;
        e.slide = now;
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 0.25f;
}
