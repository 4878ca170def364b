using System.Collections.Concurrent;

namespace Quorvel.Server;

/// <summary>
/// Token hash to player for a short while, so a request does not look its token up in the database every time.
/// A token is never given to another player, so an entry can only be stale by the token having gone; only tokens
/// the database knew are kept, so an unknown token is looked up (and refused) every time. Bounded: when full,
/// the lapsed entries go, and when none have lapsed everything goes. A token ended here is forgotten, and not learnt
/// again for a lifetime, so a lookup that read it from the database just before it went cannot bring it back.
/// </summary>
public sealed class TokenCache(TimeSpan lifetime, int capacity, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, (string player, long until)> _known = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> _ended = new(StringComparer.Ordinal);

    public int count => _known.Count;

    public bool TryGet(byte[] hash, out string player)
    {
        player = "";
        if (lifetime <= TimeSpan.Zero || !_known.TryGetValue(Convert.ToBase64String(hash), out var hit)) return false;
        if (clock.GetTimestamp() >= hit.until)
        {
            _known.TryRemove(Convert.ToBase64String(hash), out _);
            return false;
        }
        player = hit.player;
        return true;
    }

    /// <summary>Drops the token, and keeps it out for a lifetime.</summary>
    public void Forget(byte[] hash)
    {
        var key = Convert.ToBase64String(hash);
        _known.TryRemove(key, out _);
        if (lifetime <= TimeSpan.Zero || capacity < 1) return;
        var now = clock.GetTimestamp();
        if (_ended.Count >= capacity)
        {
            foreach (var (k, until) in _ended)
                if (now >= until) _ended.TryRemove(k, out _);
            if (_ended.Count >= capacity) _ended.Clear();
        }
        _ended[key] = Until(now);
    }

    private long Until(long now) => now + (long)(lifetime.TotalSeconds * clock.TimestampFrequency);

    public void Remember(byte[] hash, string player)
    {
        if (lifetime <= TimeSpan.Zero || capacity < 1) return;
        var now = clock.GetTimestamp();
        var key = Convert.ToBase64String(hash);
        if (_ended.TryGetValue(key, out var ended))
        {
            if (now < ended) return;
            _ended.TryRemove(key, out _);
        }
        if (_known.Count >= capacity)
        {
            foreach (var (k, entry) in _known)
                if (now >= entry.until) _known.TryRemove(k, out _);
            if (_known.Count >= capacity) _known.Clear();
        }
        _known[key] = (player, Until(now));
    }
}
