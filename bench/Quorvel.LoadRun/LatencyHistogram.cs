using System.Diagnostics;
using System.Numerics;

namespace Quorvel.LoadRun;

/// <summary>
/// Latencies in microseconds, counted in fixed buckets: exact below 1 ms, then 64 buckets per doubling (under 2% off)
/// up to about a minute. Recording never allocates; one histogram per worker, merged at the end.
/// </summary>
public sealed class LatencyHistogram
{
    private const int Linear = 1024, SubBuckets = 64, SubBits = 6, LinearBits = 10, Doublings = 27;
    private readonly long[] _counts = new long[Linear + Doublings * SubBuckets];

    public long count { get; private set; }
    public long maxMicros { get; private set; }

    public void RecordTicks(long stopwatchTicks) => RecordMicros(stopwatchTicks * 1_000_000 / Stopwatch.Frequency);

    public void RecordMicros(long micros)
    {
        if (micros < 0) micros = 0;
        _counts[Index(micros)]++;
        count++;
        if (micros > maxMicros) maxMicros = micros;
    }

    public void Add(LatencyHistogram other)
    {
        for (var i = 0; i < _counts.Length; i++) _counts[i] += other._counts[i];
        count += other.count;
        maxMicros = Math.Max(maxMicros, other.maxMicros);
    }

    /// <summary>The latency at or under which <paramref name="fraction"/> of the requests finished (the bucket's upper edge).</summary>
    public long PercentileMicros(double fraction)
    {
        if (count == 0) return 0;
        var wanted = (long)Math.Ceiling(fraction * count);
        if (wanted < 1) wanted = 1;
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            // The last bucket also holds everything past it, so only the max bounds it.
            if (seen >= wanted) return i == _counts.Length - 1 ? maxMicros : Math.Min(UpperEdge(i), maxMicros);
        }
        return maxMicros;
    }

    internal static int Index(long micros)
    {
        if (micros < Linear) return (int)micros;
        var top = 63 - BitOperations.LeadingZeroCount((ulong)micros);
        var doubling = top - LinearBits;
        if (doubling >= Doublings) return Linear + Doublings * SubBuckets - 1;
        var sub = (int)(micros >> (top - SubBits)) - SubBuckets;
        return Linear + doubling * SubBuckets + sub;
    }

    internal static long UpperEdge(int index)
    {
        if (index < Linear) return index;
        var doubling = (index - Linear) / SubBuckets;
        var sub = (index - Linear) % SubBuckets;
        var shift = doubling + LinearBits - SubBits;
        return ((long)(SubBuckets + sub + 1) << shift) - 1;
    }
}
