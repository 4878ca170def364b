/*
 * Plays a cloud service that cannot be reached, with no network and no state. The availability
 * check completes normally and reports Unavailable, while every other call returns a task that has
 * already failed with CloudUnavailableException. Callers therefore meet the failure when they
 * await, not when they call, and never have to wait for it.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Online;

/// <summary>A cloud that is never there: tests that drive the history reads themselves use it, so no store answers behind them.</summary>
internal sealed class OfflineCloud : ICloudService
{
    /// <summary>
    /// Serves the calls that return a plain Task; those with a result need FromException with their
    /// own result type. Each call makes a new exception, so tests do not share one.
    /// </summary>
    private static Task Refused() => Task.FromException(new CloudUnavailableException("offline"));

    /// <summary>
    /// Being offline is an answer here, not an error, so code that checks first can stop without
    /// catching anything.
    /// </summary>
    public Task<CloudStatus> CheckAvailabilityAsync() => Task.FromResult(CloudStatus.Unavailable);
    public Task<string> SignInAnonymouslyAsync(string? knownUserId) => Task.FromException<string>(new CloudUnavailableException("offline"));
    public Task<RemoteSettings> FetchSettingsAsync() => Task.FromException<RemoteSettings>(new CloudUnavailableException("offline"));
    public Task WriteUserRecordAsync(string userId, UserRecord record) => Refused();
    public Task WriteRunResultAsync(string userId, RunResult result) => Refused();
    public Task<IReadOnlyList<RunResult>> ReadLatestRunsAsync(string userId, int limit) => Task.FromException<IReadOnlyList<RunResult>>(new CloudUnavailableException("offline"));
    public Task<IReadOnlyList<RunResult>> ReadRunsSinceAsync(string userId, DateTime sinceUtc) => Task.FromException<IReadOnlyList<RunResult>>(new CloudUnavailableException("offline"));
    public Task<BoardPost> PostToBoardAsync(string userId, string board, long value) => Task.FromException<BoardPost>(new CloudUnavailableException("offline"));
    public Task<IReadOnlyList<BoardEntry>> ReadBoardPageAsync(string board, BoardCursor? after, int limit) => Task.FromException<IReadOnlyList<BoardEntry>>(new CloudUnavailableException("offline"));
    /// <summary>
    /// The result may be null, but offline comes as a failed task, so a caller can tell "could not
    /// ask" from an answer with no entry.
    /// </summary>
    public Task<BoardEntry?> ReadOwnEntryAsync(string board, string userId) => Task.FromException<BoardEntry?>(new CloudUnavailableException("offline"));
    public Task<NameClaim> ClaimUserNameAsync(string userId, string userName) => Task.FromException<NameClaim>(new CloudUnavailableException("offline"));
    public Task<UserRecord?> ReadUserRecordAsync(string userId) => Task.FromException<UserRecord?>(new CloudUnavailableException("offline"));

    public Task UnlockAchievementAsync(string userId, string achievementId, DateTime unlockedUtc) => Refused();
    public Task<IReadOnlyList<AchievementRecord>> ReadAchievementsAsync(string userId) => Task.FromException<IReadOnlyList<AchievementRecord>>(new CloudUnavailableException("offline"));

    public Task<bool> BeginDailyAsync(string userId, string day) => Task.FromException<bool>(new CloudUnavailableException("offline"));
    public Task RecordDailyAsync(string userId, DailyResult result) => Refused();
    /// <summary>
    /// Fails rather than returning (false, null), which would read as a daily that was not started.
    /// </summary>
    public Task<(bool started, DailyResult? result)> ReadDailyAsync(string userId, string day) => Task.FromException<(bool, DailyResult?)>(new CloudUnavailableException("offline"));
    public Task WriteRunStatisticsAsync(string userId, RunStatistics run) => Refused();
    public Task<PlayerStatistics> ReadStatisticsAsync(string userId) => Task.FromException<PlayerStatistics>(new CloudUnavailableException("offline"));
}
