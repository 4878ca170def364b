/*
 * Keeps one list of live dots that Emit fills, Update ages, moves and prunes, and the UI draw pass
 * reads to paint each dot fading as it ages.
 */
using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A short burst of small coloured dots flying out from the object's centre.</summary>
public sealed class ParticleBurst : Component
{
    internal readonly List<(Vector2 pos, Vector2 vel, float age, float life, float size)> particles = new();
    public int count = 24;
    public float speed = 420, lifetime = 0.7f, size = 14, gravity = -600;
    public Color startColor = Color.white;
    public bool isPlaying => particles.Count > 0;

    public void Play() => Emit(count);

    public void Emit(int n)
    {
        // Reading worldRect settles pending layout first; dots hold canvas coordinates, so they
        // don't follow the object afterwards.
        var c = transform.worldRect.center;
        for (var i = 0; i < n; i++)
        {
            var a = RandomSource.Range(0f, MathF.Tau);
            var s = speed * RandomSource.Range(0.5f, 1f);
            particles.Add((c, new Vector2(MathF.Cos(a), MathF.Sin(a)) * s, 0, lifetime * RandomSource.Range(0.7f, 1f), size * RandomSource.Range(0.6f, 1f)));
        }
    }

    public void Stop() => particles.Clear();

    protected override void Update()
    {
        var dt = Time.deltaTime;
        // Backwards, so RemoveAt shifts only dots already visited.
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var (pos, vel, age, life, sz) = particles[i];
            age += dt;
            if (age >= life) { particles.RemoveAt(i); continue; }
            // Y grows up, so negative gravity pulls down: at -600, a dot rising at 420 peaks after
            // 0.7 s.
            vel.Y += gravity * dt;
            particles[i] = (pos + vel * dt, vel, age, life, sz);
        }
    }
}
