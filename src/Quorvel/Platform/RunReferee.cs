using Quorvel.Rules.Wire;

namespace Quorvel.Platform;

/// <summary>
/// A cloud that deals each run and scores it again itself (a game server): what reaches its shared boards is only
/// what it verified. The embedded store is no referee; the game plays there as it always has.
/// </summary>
public interface IRunReferee
{
    /// <summary>Asks for a run to play; <paramref name="day"/> ("yyyy-MM-dd") for that day's daily run. The answer is
    /// the server's as it came: the caller checks it (<see cref="CloudAnswers.Deal"/>) before playing it.</summary>
    Task<RunDealAnswer> DealRunAsync(string userId, string? day);

    /// <summary>Sends what happened in a dealt run. A verdict either way is an answer; the task fails only when the
    /// server could not be asked or gave no verdict (no answer, a 5xx, an answer the game cannot read), and then the
    /// same result may be sent again: the server counts a run once.</summary>
    Task<RunVerdictAnswer> SubmitRunAsync(string userId, string runId, RunPlayBody played);
}

/// <summary>The server's verdict on a run: its verified values, or the reason it was refused.</summary>
public readonly record struct RunVerdictAnswer(VerifiedRunAnswer? verified, string refusal)
{
    public bool passed => verified != null;

    public static RunVerdictAnswer Verified(VerifiedRunAnswer run) => new(run, "");

    public static RunVerdictAnswer Refused(string reason) => new(null, reason.Length > 0 ? reason : "the server gave no reason");
}

/// <summary>A dealt run as the game plays it: checked, with its seed read and its day as a date.</summary>
public sealed record DealtRun(string runId, ulong seed, DateOnly? day, bool recordTry, float timePerRound, DateTime expiresUtc);
