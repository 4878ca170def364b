namespace Quorvel.Rules.Wire;

public sealed record UserRecordBody(string? name, string? surname, string? email, string? userName);
public sealed record RunResultBody(double totalWordsEntered, double totalScore, double longestWordInGame, DateTime updateDate);
public sealed record RunResultAnswer(long id, double totalWordsEntered, double totalScore, double longestWordInGame, DateTime updateDate);
public sealed record RunsCursorAnswer(DateTime before, long beforeId);
/// <summary>A page of results; <paramref name="next"/> is where the next page starts when this one is full, else null.</summary>
public sealed record RunsAnswer<TResult>(IReadOnlyList<TResult>? results, RunsCursorAnswer? next);
