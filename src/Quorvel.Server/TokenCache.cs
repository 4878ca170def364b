using System.Collections.Concurrent;

namespace Quorvel.Server;

/// <summary>
/// Token hash to player for a short while, so a request does not look its token up in the database every time.
/// A token is never given to another player, so an entry can only be stale by the token having gone; only tokens
/// the database knew are kept, so an unknown token is looked up (and refused) every time. Bounded: when full,
/// the lapsed entries go, and when none have lapsed everything goes.
/// </summary>
public sealed class TokenCache(TimeSpan lifetime, int capacity, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, (string player, long until)> _known = new(StringComparer.Ordinal);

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

    public void Remember(byte[] hash, string player)
    {
        if (lifetime <= TimeSpan.Zero || capacity < 1) return;
        var now = clock.GetTimestamp();
        if (_known.Count >= capacity)
        {
            foreach (var (key, entry) in _known)
                if (now >= entry.until) _known.TryRemove(key, out _);
            if (_known.Count >= capacity) _known.Clear();
        }
        _known[Convert.ToBase64String(hash)] = (player, now + (long)(lifetime.TotalSeconds * clock.TimestampFrequency));
    }
}
