using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// Every object's rectangle: anchors in the parent, a pivot, an anchored position, a size delta, scale and rotation.
/// Canvas coordinates grow right and up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    private Vector3 _localScale = Vector3.One, _localEulerAngles;
    private float _z;

    // Computed by the layout pass.
    internal Rect localRect;
    internal Matrix3x2 world = Matrix3x2.Identity;
    internal Vector2 localPositionComputed;
    /// <summary>This object's span of the draw list (its own items and its subtree's), as of the last build.</summary>
    internal int drawFrom, drawTo;

    // Anchors, pivot and size can change what a layout group or a fitter works out; a position, a rotation or
    // (outside a group that counts scale) a scale cannot, so those only move the rectangle: a tween on a laid-out child runs.
    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkLayoutDirty(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkLayoutDirty(); } } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkLayoutDirty(); } } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkGeometryDirty(); } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkLayoutDirty(); } } }
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            if (gameObject?.parent?.GetComponent<LayoutGroup>() is { childScaleWidth: true }) MarkLayoutDirty(); else MarkGeometryDirty();
        }
    }
    public Vector3 localEulerAngles { get => _localEulerAngles; set { if (_localEulerAngles != value) { _localEulerAngles = value; MarkGeometryDirty(); } } }

    /// <summary>The size of this rectangle when the layout last looked at it (NaN before), to notice a changed size.</summary>
    internal Vector2 seenSize = new(float.NaN, float.NaN);

    /// <summary>The rectangle in its own space (pivot at the origin), as of the last layout.</summary>
    public Rect rect { get { EnsureLayout(); return localRect; } }

    /// <summary>The axis-aligned bounds in canvas coordinates, as of the last layout.</summary>
    public Rect worldRect
    {
        get
        {
            EnsureLayout();
            var a = Vector2.Transform(localRect.min, world);
            var b = Vector2.Transform(localRect.max, world);
            var c = Vector2.Transform(new Vector2(localRect.xMin, localRect.yMax), world);
            var d = Vector2.Transform(new Vector2(localRect.xMax, localRect.yMin), world);
            var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return Rect.MinMax(minX, minY, maxX, maxY);
        }
    }

    /// <summary>The pivot's position in canvas coordinates (z carried along for cameras and depth).</summary>
    public Vector3 position
    {
        get { EnsureLayout(); var p = Vector2.Transform(Vector2.Zero, world); return new Vector3(p, _z); }
        set
        {
            EnsureLayout();
            var current = Vector2.Transform(Vector2.Zero, world);
            var delta = new Vector2(value.X, value.Y) - current;
            // Move in the parent's space so the pivot lands on the asked position.
            if (gameObject.parent != null && Matrix3x2.Invert(gameObject.parent.transform.world, out var inv))
                delta = Vector2.TransformNormal(delta, inv);
            _z = value.Z;
            anchoredPosition += delta;
            // Keep reads in the same frame consistent.
            world.M31 += value.X - current.X; world.M32 += value.Y - current.Y;
        }
    }

    /// <summary>Lays this rectangle's layout again: the layout group it sits in, and its own group or fitter.</summary>
    public void MarkLayoutDirty()
    {
        if (gameObject != null) Runtime.Current.ui.MarkLayoutForRebuild(this);
    }

    internal void MarkGeometryDirty()
    {
        if (gameObject != null) Runtime.Current.ui.MarkDirty();
    }

    private void EnsureLayout() => Runtime.Current.ui.LayoutIfDirty();

    /// <summary>Sets anchors, pivot, position and size in one call (the usual way scene builders place things).</summary>
    public RectTransform Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot; _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        MarkLayoutDirty();
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0) =>
        Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2((left - right) / 2, (bottom - top) / 2), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>Sets one axis (0 across, 1 up) of the position, and of the size when given, as a layout group drives it.</summary>
    internal void SetLayoutDrivenAxis(int axis, float anchoredPos, float? size)
    {
        if (axis == 0) { _anchoredPosition.X = anchoredPos; if (size is { } w) _sizeDelta.X = w; }
        else { _anchoredPosition.Y = anchoredPos; if (size is { } h) _sizeDelta.Y = h; }
    }

    internal void SetLayoutDrivenAnchors(Vector2 min, Vector2 max, Vector2 pivot)
    {
        _anchorMin = min; _anchorMax = max; _pivot = pivot;
    }

    internal void SetSizeDeltaDriven(int axis, float size) { if (axis == 0) _sizeDelta.X = size; else _sizeDelta.Y = size; }

    /// <summary>Computes this rectangle inside the parent's local rectangle and parent matrix.</summary>
    internal void Compute(Rect parentLocal, in Matrix3x2 parentWorld)
    {
        var aMin = parentLocal.min + parentLocal.size * _anchorMin;
        var aMax = parentLocal.min + parentLocal.size * _anchorMax;
        var size = aMax - aMin + _sizeDelta;
        var anchorRef = aMin + (aMax - aMin) * _pivot;
        localPositionComputed = anchorRef + _anchoredPosition;
        localRect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var m = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
        if (_localEulerAngles.Z != 0) m *= Matrix3x2.CreateRotation(_localEulerAngles.Z * MathF.PI / 180f);
        m *= Matrix3x2.CreateTranslation(localPositionComputed);
        world = m * parentWorld;
    }

    internal void ComputeAsCanvas(float width, float height)
    {
        localRect = new Rect(0, 0, width, height);
        localPositionComputed = Vector2.Zero;
        world = Matrix3x2.Identity;
    }

    /// <summary>A canvas of its own size shown scaled to fit, centred, on a larger one (a portrait canvas on a landscape one).</summary>
    internal void ComputeAsInset(float width, float height, float outerWidth, float outerHeight)
    {
        localRect = new Rect(0, 0, width, height);
        var scale = MathF.Min(outerWidth / width, outerHeight / height);
        localPositionComputed = new Vector2((outerWidth - width * scale) / 2, (outerHeight - height * scale) / 2);
        world = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(localPositionComputed);
    }

    internal void CopyGeometryFrom(RectTransform o)
    {
        _anchorMin = o._anchorMin; _anchorMax = o._anchorMax; _pivot = o._pivot;
        _anchoredPosition = o._anchoredPosition; _sizeDelta = o._sizeDelta;
        _localScale = o._localScale; _localEulerAngles = o._localEulerAngles; _z = o._z;
        MarkLayoutDirty();
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
