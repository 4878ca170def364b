namespace Quorvel.Rules.Wire;

// A verified run: the server deals it (a run id and a seed), the game plays it and sends what happened, and the
// server scores it again from the seed with the shared rules before anything reaches a shared board.

/// <summary>POST /v1/players/{id}/runs: <paramref name="day"/> ("yyyy-MM-dd") asks for that day's daily run, null for a run.</summary>
public sealed record RunDealBody(string? day);

/// <summary>
/// A dealt run. <paramref name="seed"/> is an unsigned 64-bit number written in decimal (a JSON number would lose
/// digits in some readers); a daily run's modes are drawn from <paramref name="day"/> instead. <paramref name="recordTry"/>
/// is true for the day's first daily run, the one that goes on the day's board. <paramref name="timePerRound"/> is
/// the round length, in seconds, the run is scored with.
/// </summary>
public sealed record RunDealAnswer(string? runId, string? seed, string? day, bool recordTry, double timePerRound, DateTime expiresUtc);

/// <summary>An accepted word and the time it was accepted, in seconds of the mode's clock (see <see cref="RunShape"/>).</summary>
public sealed record PlayedWord(string? word, double t);

/// <summary>A booster used in a mode (<see cref="RunShape.FreezeTime"/>, <see cref="RunShape.GiveWord"/>, <see cref="RunShape.GiveHint"/>) and when.</summary>
public sealed record UsedBooster(string? kind, double t);

/// <summary>One mode as played: its key (EASY_MODE, MEDIUM_MODE, HARD_MODE), its accepted words and boosters in time order.</summary>
public sealed record PlayedMode(string? mode, List<PlayedWord>? words, List<UsedBooster>? boosters);

/// <summary>PUT /v1/players/{id}/runs/{runId}: the three modes of the run in the order they were played.</summary>
public sealed record RunPlayBody(List<PlayedMode>? modes);

/// <summary>A mode's verified values: its score, its word count and its words per length bucket (seven counts).</summary>
public sealed record VerifiedModeAnswer(string? mode, long score, long words, IReadOnlyList<long>? wordsByLength);

/// <summary>
/// The server's own values of a run that passed: what goes on Score, WordsEntered and WordsLength, and for a daily
/// record try the day it counts for. The game shows these, not its own.
/// </summary>
public sealed record VerifiedRunAnswer(string? runId, long score, long words, long longestWord,
    IReadOnlyList<VerifiedModeAnswer>? modes, string? day, bool recordTry);
