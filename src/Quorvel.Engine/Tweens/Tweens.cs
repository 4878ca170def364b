using System.Numerics;

namespace Quorvel.Engine;

/// <summary>The one ease of moves and fades; shakes and punches run linearly and shape their own motion.</summary>
internal enum Ease { Linear, OutQuad }

internal static class Easing
{
    /// <summary>The ease every tween uses unless told otherwise.</summary>
    public const Ease Default = Ease.OutQuad;

    public static float Apply(Ease e, float t) => e == Ease.OutQuad ? 1 - (1 - t) * (1 - t) : t;
}

/// <summary>What a tween does to its target, so callers (and tests) can tell a slide from a fade.</summary>
public enum TweenKind { Move, Shake, Punch, Fade }

/// <summary>A running tween. Tweens never replace one another: several on one target all run.</summary>
public abstract class Tween
{
    public abstract TweenKind kind { get; }

    internal float elapsed;
    internal bool begun;

    public float duration { get; }
    internal Ease ease = Easing.Default;
    public bool ignoreTimeScale;
    internal bool isComplete;
    internal bool killed;

    /// <summary>The component whose life the tween follows; it is dropped when this is gone.</summary>
    internal readonly Component? owner;

    protected Tween(Component? owner, float duration) { this.owner = owner; this.duration = MathF.Max(0, duration); }

    public Tween SetUpdate(bool unscaled) { ignoreTimeScale = unscaled; return this; }
    internal void Kill() => killed = true;

    internal bool alive => !killed && (owner == null || owner.IsAlive);

    internal void Begin() { if (!begun) { begun = true; OnBegin(); } }

    internal void Advance(float dt)
    {
        Begin();
        elapsed += dt;
        var t = duration <= 0 ? 1 : Mathf.Clamp01(elapsed / duration);
        Apply(t);
        if (t >= 1) Finish();
    }

    internal void Finish() => isComplete = true;

    /// <summary>The rectangle this tween slides somewhere else, while it does; shakes and punches move nothing away.</summary>
    internal virtual RectTransform? sliding => null;

    protected abstract void OnBegin();
    /// <summary>Sets the value for progress <paramref name="t"/> in 0..1 (not yet eased).</summary>
    protected abstract void Apply(float t);
    protected float Eased(float t) => Easing.Apply(ease, t);
}

public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    public int activeCount => _tweens.Count;

    /// <summary>When set, slides, shakes and punches are made as short fades in place.</summary>
    public bool reducedMotion;

    /// <summary>The length of the fade that stands in for a movement.</summary>
    public const float ReducedMotionFade = 0.15f;

    /// <summary>The kinds of the tweens now running (a snapshot).</summary>
    public IReadOnlyList<TweenKind> runningKinds => _tweens.Where(t => t.alive && !t.isComplete).Select(t => t.kind).ToList();

    internal T Add<T>(T tw) where T : Tween
    {
        if (tw.duration <= 0)
        {
            // Zero duration: the end value is set at once.
            tw.Advance(0);
            return tw;
        }
        _tweens.Add(tw);
        return tw;
    }

    internal void Step(float dt, float unscaledDt)
    {
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var tw = _tweens[i];
            if (!tw.alive || tw.isComplete) continue;
            try { tw.Advance(tw.ignoreTimeScale ? unscaledDt : dt); }
            catch (Exception e) { Log.Exception(e, "tween"); tw.Kill(); }
        }
        _tweens.RemoveAll(t => t.isComplete || !t.alive);
    }

    internal void DropDead() => _tweens.RemoveAll(t => !t.alive);

    /// <summary>True while a move tween is carrying the rectangle to another place.</summary>
    public bool IsSliding(RectTransform rt)
    {
        foreach (var tw in _tweens)
            if (tw.alive && !tw.isComplete && ReferenceEquals(tw.sliding, rt)) return true;
        return false;
    }

    /// <summary>Adds every rectangle a running move tween is carrying to another place.</summary>
    internal void CollectSliding(List<RectTransform> into)
    {
        foreach (var tw in _tweens)
            if (tw.alive && !tw.isComplete && tw.sliding is { } rt && !into.Contains(rt)) into.Add(rt);
    }
}

internal sealed class AnchorPosTween(RectTransform rt, Vector2 to, float duration, bool snapping) : Tween(rt, duration)
{
    public override TweenKind kind => TweenKind.Move;
    private Vector2 _from;
    // A move to where the rectangle already is (a panel sent to the place it rests at) is no slide.
    internal override RectTransform? sliding => (begun ? _from : rt.anchoredPosition) != to ? rt : null;
    protected override void OnBegin() => _from = rt.anchoredPosition;
    protected override void Apply(float t)
    {
        var p = _from + (to - _from) * Eased(t);
        if (snapping) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        rt.anchoredPosition = t >= 1 ? (snapping ? new Vector2(MathF.Round(to.X), MathF.Round(to.Y)) : to) : p;
    }
}

internal sealed class FloatTween(Component? owner, Func<float> get, Action<float> set, float to, float duration) : Tween(owner, duration)
{
    public override TweenKind kind => TweenKind.Fade;
    private float _from;
    protected override void OnBegin() => _from = get();
    protected override void Apply(float t) => set(t >= 1 ? to : _from + (to - _from) * Eased(t));
}

internal sealed class ShakePositionTween : Tween
{
    public override TweenKind kind => TweenKind.Shake;
    private readonly RectTransform _rt;
    private readonly Vector2 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _snapping, _fadeOut;
    private Vector2 _origin;
    private Vector2[] _points = [];

    public ShakePositionTween(RectTransform rt, float duration, Vector2 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(rt, duration)
    {
        _rt = rt; _strength = strength; _vibrato = Math.Max(1, vibrato); _randomness = randomness; _snapping = snapping; _fadeOut = fadeOut;
        ease = Ease.Linear;
    }

    protected override void OnBegin()
    {
        _origin = _rt.anchoredPosition;
        var n = Math.Max(2, (int)(_vibrato * duration));
        _points = new Vector2[n + 1];
        var angle = RandomSource.Range(0f, 360f);
        for (var i = 0; i < n; i++)
        {
            var decay = _fadeOut ? 1f - i / (float)n : 1f;
            angle = angle - 180 + RandomSource.Range(-_randomness, _randomness);
            var rad = angle * MathF.PI / 180;
            _points[i] = new Vector2(MathF.Cos(rad) * _strength.X, MathF.Sin(rad) * _strength.Y) * decay;
        }
        _points[n] = Vector2.Zero;
    }

    protected override void Apply(float t)
    {
        if (t >= 1) { _rt.anchoredPosition = _origin; return; }
        var f = t * (_points.Length - 1);
        var i = (int)f;
        var offset = Vector2.Lerp(i == 0 ? Vector2.Zero : _points[i - 1], _points[i], f - i);
        var p = _origin + offset;
        if (_snapping) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        _rt.anchoredPosition = p;
    }
}

internal sealed class PunchRotationTween(RectTransform rt, Vector3 punch, float duration, int vibrato, float elasticity) : Tween(rt, duration)
{
    public override TweenKind kind => TweenKind.Punch;
    private Vector3 _origin;
    protected override void OnBegin() { _origin = rt.localEulerAngles; ease = Ease.Linear; }
    protected override void Apply(float t)
    {
        if (t >= 1) { rt.localEulerAngles = _origin; return; }
        // A decaying oscillation: vibrato swings, each of the opposite sign, shrinking with elasticity.
        var swings = Math.Max(1, vibrato);
        var decay = 1 - t;
        var osc = MathF.Sin(t * swings * MathF.PI) * decay;
        var damp = Mathf.Clamp01(elasticity);
        var amount = t < 1f / swings ? osc : osc * damp;
        rt.localEulerAngles = _origin + punch * amount;
    }
}

/// <summary>
/// What stands in for a movement under reduced motion: the rectangle is put where it was going (a slide) or left
/// where it is (a shake), and its pictures and text fade in from faint (a slide) or dip and come back (a shake).
/// </summary>
internal sealed class FadeInPlaceTween : Tween
{
    private readonly RectTransform _rt;
    private readonly Vector2? _to;
    private readonly bool _dip;
    private List<Graphic> _graphics = [];

    public FadeInPlaceTween(RectTransform rt, Vector2? to, bool dip) : base(rt, TweenRunner.ReducedMotionFade)
    {
        _rt = rt; _to = to; _dip = dip;
    }

    public override TweenKind kind => TweenKind.Fade;

    protected override void OnBegin()
    {
        if (_to is { } to) _rt.anchoredPosition = to;
        _graphics = _rt.GetComponentsInChildren<Graphic>();
    }

    protected override void Apply(float t)
    {
        // A slide fades in from a third; a shake dips to half and back.
        var f = _dip ? 1 - 0.5f * MathF.Sin(t * MathF.PI) : 0.33f + 0.67f * Eased(t);
        if (t >= 1) f = 1;
        foreach (var g in _graphics)
            if (g.IsAlive) g.fade = f;
    }
}

/// <summary>Tween operations on widgets.</summary>
public static class TweenExtensions
{
    private static TweenRunner R => Runtime.Current.tweens;

    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 to, float duration, bool snapping = false) =>
        !R.reducedMotion || duration <= 0 ? R.Add(new AnchorPosTween(rt, to, duration, snapping))
            // A move to where the rectangle already is needs no fade.
            : rt.anchoredPosition != to ? R.Add(new FadeInPlaceTween(rt, to, dip: false))
            : R.Add(new AnchorPosTween(rt, to, 0, snapping));

    public static Tween TweenShakePosition(this RectTransform rt, float duration, float strength = 1, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        R.reducedMotion && duration > 0 ? R.Add(new FadeInPlaceTween(rt, null, dip: true)) : R.Add(new ShakePositionTween(rt, duration, new Vector2(strength, strength), vibrato, randomness, snapping, fadeOut));

    public static Tween TweenPunchRotation(this RectTransform rt, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        R.reducedMotion && duration > 0 ? R.Add(new FadeInPlaceTween(rt, null, dip: true)) : R.Add(new PunchRotationTween(rt, punch, duration, vibrato, elasticity));

    public static Tween TweenFade(this Graphic g, float to, float duration) =>
        R.Add(new FloatTween(g, () => g.color.a, v => g.color = g.color.WithAlpha(v), to, duration));
}
