namespace Quorvel.Rules.Wire;

public sealed record DailyBeginAnswer(bool recordTry);
public sealed record DailyResultBody(long? score, long? words);
public sealed record DailyResultAnswer(long score, long words);
public sealed record DailyAnswer(bool started, DailyResultAnswer? result);
public sealed record RunStatisticsBody(string? localDay, long? score, long? words, List<long>? wordsByLength);
/// <summary>A player's statistics; <paramref name="daysPlayed"/> is the latest days at most (oldest first),
/// <paramref name="bestStreak"/> the longest run of days in a row over every day.</summary>
public sealed record StatisticsAnswer<TDay>(long runs, double averageScore, double averageWords, long bestScore, long bestScoreWords,
    IReadOnlyList<long>? wordsByLength, IReadOnlyList<TDay>? daysPlayed, long bestStreak);
