using Quorvel.Rules;

namespace Quorvel.Platform;

/// <summary>A player's daily run kept for the record: the first one finished on that UTC day.</summary>
public readonly record struct DailyResult(string day, long score, long words);

/// <summary>One finished run as the statistics keep it: its result id, the player's local calendar day
/// ("yyyy-MM-dd"), its score and words, and its found words by length bucket (shortest first).</summary>
public sealed record RunStatistics(long id, string localDay, long score, long words, IReadOnlyList<long> wordsByLength);

/// <summary>What the statistics tab shows: totals over every run kept, and the local days on which runs were played
/// (oldest first), from which the streaks are counted.</summary>
public sealed record PlayerStatistics(long runs, double averageScore, double averageWords, long bestScore, long bestScoreWords,
    IReadOnlyList<long> wordsByLength, IReadOnlyList<string> daysPlayed)
{
    public static readonly PlayerStatistics None = new(0, 0, 0, 0, 0, new long[LengthBuckets.Count], []);
}


/// <summary>The system clipboard, where the game puts text the player asked to copy.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the system would not take it.</summary>
    bool SetText(string text);
}

/// <summary>A clipboard of this process only: what the game copied, for a machine without a system clipboard and for tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? text { get; private set; }

    public bool SetText(string text)
    {
        this.text = text;
        return true;
    }
}
