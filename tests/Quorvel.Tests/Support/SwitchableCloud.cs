/*
 * Stands between the code under test and another cloud service, which does the real answering. A
 * test sets the public switches, runs its steps, then reads the counters and lists to see what was
 * asked. Calls that are counted or listed are noted before a switch is looked at, so failed
 * attempts show up as well. An injected failure is a CloudUnavailableException and keeps the call
 * from reaching the inner service; unavailability is reported as a status instead.
 */
using Quorvel.Platform;

namespace Quorvel.Tests.Online;

/// <summary>A cloud around another that can be made to fail, to hold its reads, and that counts its calls.</summary>
internal sealed class SwitchableCloud : ICloudService
{
    private readonly ICloudService _inner;
    public SwitchableCloud(ICloudService inner) { _inner = inner; }

#pragma warning disable CS0649 // set by the tests that need them
    /// <summary>
    /// The switches are read at each call, so a test can let some calls through and then turn a
    /// failure on or off. failWrites covers results, board posts, name claims, daily writes and run
    /// statistics; the user record and achievements have switches of their own.
    /// </summary>
    public bool unavailable, failSignIn, failUserRecord, failWrites, failReads, failPosts;
    /// <summary>
    /// While not null, this is the user id that sign-in gives, and the inner service is not asked.
    /// </summary>
    public string? signInAnswer;
    public int checks, signIns, userRecordWrites, resultWrites, latestReads, pageReads;
    public readonly List<(string board, long value)> posts = new();
    /// <summary>
    /// The start times passed to ReadRunsSinceAsync, in call order, so a test can check how far
    /// back the caller looked.
    /// </summary>
    public readonly List<DateTime> sinceAsked = new();
    /// <summary>While set, latest reads wait for it before they answer.</summary>
    public TaskCompletionSource? holdReads;
#pragma warning restore CS0649

    public async Task<CloudStatus> CheckAvailabilityAsync()
    {
        checks++;
        // Being unavailable is an ordinary answer here, not an exception, so the caller's status
        // handling is what gets exercised.
        return unavailable ? CloudStatus.Unavailable : await _inner.CheckAvailabilityAsync();
    }

    public Task<string> SignInAnonymouslyAsync(string? knownUserId)
    {
        signIns++;
        // The failure comes back as a faulted task, so it surfaces where the caller awaits, as it
        // would from an async method. It is tested before signInAnswer, so with both set the
        // sign-in fails.
        if (failSignIn) return Task.FromException<string>(new CloudUnavailableException("sign-in refused"));
        return signInAnswer != null ? Task.FromResult(signInAnswer) : _inner.SignInAnonymouslyAsync(knownUserId);
    }

    public Task<RemoteSettings> FetchSettingsAsync() => _inner.FetchSettingsAsync();

    public Task WriteUserRecordAsync(string userId, UserRecord record)
    {
        userRecordWrites++;
        // Has its own switch, so a test can let sign-in and result writes succeed while the record
        // write fails.
        return failUserRecord ? Task.FromException(new CloudUnavailableException("record write failed")) : _inner.WriteUserRecordAsync(userId, record);
    }

    public Task WriteRunResultAsync(string userId, RunResult result)
    {
        resultWrites++;
        return failWrites ? Task.FromException(new CloudUnavailableException("result write failed")) : _inner.WriteRunResultAsync(userId, result);
    }

    public async Task<IReadOnlyList<RunResult>> ReadLatestRunsAsync(string userId, int limit)
    {
        latestReads++;
        // The source is taken into a local once, so clearing holdReads later does not release a
        // read already waiting; the test must complete the source. The count has gone up by then,
        // which lets a test see that the read has arrived.
        if (holdReads is { } hold) await hold.Task;
        // Looked at after the hold, so a test can decide while the read is waiting whether it will
        // fail.
        if (failReads) throw new CloudUnavailableException("read failed");
        return await _inner.ReadLatestRunsAsync(userId, limit);
    }

    public Task<IReadOnlyList<RunResult>> ReadRunsSinceAsync(string userId, DateTime sinceUtc)
    {
        // Only the start time is noted; holdReads and failReads have no effect on this read.
        sinceAsked.Add(sinceUtc);
        return _inner.ReadRunsSinceAsync(userId, sinceUtc);
    }

    public Task<BoardPost> PostToBoardAsync(string userId, string board, long value)
    {
        // Noted before the failure test: after one failed and one successful post of the same
        // value, the list holds that value twice.
        posts.Add((board, value));
        // failPosts alone fails the board while run results still get written; failWrites fails
        // both.
        return failWrites || failPosts ? Task.FromException<BoardPost>(new CloudUnavailableException("post failed")) : _inner.PostToBoardAsync(userId, board, value);
    }

    public async Task<IReadOnlyList<BoardEntry>> ReadBoardPageAsync(string board, BoardCursor? after, int limit)
    {
        pageReads++;
        // Shares the hold with the latest reads, so completing one source releases waiting pages
        // and runs together.
        if (holdReads is { } hold) await hold.Task;
        if (failReads) throw new CloudUnavailableException("read failed");
        return await _inner.ReadBoardPageAsync(board, after, limit);
    }

    public Task<BoardEntry?> ReadOwnEntryAsync(string board, string userId) =>
        failReads ? Task.FromException<BoardEntry?>(new CloudUnavailableException("read failed")) : _inner.ReadOwnEntryAsync(board, userId);

    public async Task<NameClaim> ClaimUserNameAsync(string userId, string userName)
    {
        // A name claim waits on holdReads too, although it is a write, and then fails by
        // failWrites. That lets a test act while a claim is under way.
        if (holdReads is { } hold) await hold.Task;
        if (failWrites) throw new CloudUnavailableException("claim failed");
        return await _inner.ClaimUserNameAsync(userId, userName);
    }

    public Task<UserRecord?> ReadUserRecordAsync(string userId) =>
        failReads ? Task.FromException<UserRecord?>(new CloudUnavailableException("read failed")) : _inner.ReadUserRecordAsync(userId);

    #region Achievements
    /// <summary>
    /// Fails both unlocking and reading achievements; failWrites and failReads do not reach either
    /// of them.
    /// </summary>
    public bool failAchievements;
    public int achievementUnlocks;

    public Task UnlockAchievementAsync(string userId, string achievementId, DateTime unlockedUtc)
    {
        achievementUnlocks++;
        return failAchievements ? Task.FromException(new CloudUnavailableException("achievement write failed")) : _inner.UnlockAchievementAsync(userId, achievementId, unlockedUtc);
    }

    public Task<IReadOnlyList<AchievementRecord>> ReadAchievementsAsync(string userId) =>
        failAchievements ? Task.FromException<IReadOnlyList<AchievementRecord>>(new CloudUnavailableException("achievement read failed")) : _inner.ReadAchievementsAsync(userId);
    #endregion

    #region Daily challenge and statistics
    /// <summary>
    /// Beginning a day counts as a write although it returns an answer, so failWrites stops it
    /// before the inner service can mark the day as started.
    /// </summary>
    public Task<bool> BeginDailyAsync(string userId, string day) =>
        failWrites ? Task.FromException<bool>(new CloudUnavailableException("write failed")) : _inner.BeginDailyAsync(userId, day);
    public Task RecordDailyAsync(string userId, DailyResult result) =>
        failWrites ? Task.FromException(new CloudUnavailableException("write failed")) : _inner.RecordDailyAsync(userId, result);
    public Task<(bool started, DailyResult? result)> ReadDailyAsync(string userId, string day) =>
        failReads ? Task.FromException<(bool, DailyResult?)>(new CloudUnavailableException("read failed")) : _inner.ReadDailyAsync(userId, day);
    public Task WriteRunStatisticsAsync(string userId, RunStatistics run) =>
        failWrites ? Task.FromException(new CloudUnavailableException("write failed")) : _inner.WriteRunStatisticsAsync(userId, run);
    public Task<PlayerStatistics> ReadStatisticsAsync(string userId) =>
        failReads ? Task.FromException<PlayerStatistics>(new CloudUnavailableException("read failed")) : _inner.ReadStatisticsAsync(userId);
    #endregion
}
