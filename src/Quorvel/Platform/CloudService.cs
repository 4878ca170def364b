namespace Quorvel.Platform;

/// <summary>Whether the cloud can be used at all in this process.</summary>
public enum CloudStatus
{
    Available = 0,
    Unavailable = 1,
}

/// <summary>One finished run as the cloud keeps it. <paramref name="updateDate"/> is UTC.</summary>
public readonly record struct RunResult(long id, float totalWordsEntered, float totalScore, float longestWordInGame, DateTime updateDate);

/// <summary>The player's user record ("UsersAndroid").</summary>
public readonly record struct UserRecord(string name, string surname, string email, string userName);

/// <summary>Where a settings answer came from: the service's defaults, its local cache, or the remote side.</summary>
public enum SettingsOrigin
{
    Default = 0,
    Cached = 1,
    Remote = 2,
}

/// <summary>How the settings request itself went.</summary>
public enum SettingsStatus
{
    None = 0,
    Failed = 1,
    Success = 2,
    Pending = 3,
}

/// <summary>An answer to a settings fetch: its origin and status, and the values by key as text.</summary>
public sealed record RemoteSettings(SettingsOrigin origin, SettingsStatus status, IReadOnlyDictionary<string, string> values)
{
    public static readonly RemoteSettings None = new(SettingsOrigin.Default, SettingsStatus.Failed, new Dictionary<string, string>());
}

/// <summary>One unlocked achievement as the cloud keeps it: its game-services id and when it was first unlocked (UTC).</summary>
public readonly record struct AchievementRecord(string achievementId, DateTime unlockedUtc);

/// <summary>Raised by a cloud operation that cannot be carried out; the message says why.</summary>
public sealed class CloudUnavailableException : Exception
{
    public CloudUnavailableException() { }
    public CloudUnavailableException(string message) : base(message) { }
    public CloudUnavailableException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// The game's cloud operations. Each is one thing the game does, not a general document write, so a server can
/// check who may do what. Every task may complete on any thread; the game's awaits resume on the main thread.
/// A failed operation fails its task; nothing here retries.
/// </summary>
public interface ICloudService
{
    /// <summary>Opens the cloud; every other operation waits for it. Never fails: a cloud that cannot be used says so.</summary>
    Task<CloudStatus> CheckAvailabilityAsync();

    /// <summary>Signs the player in anonymously, resuming <paramref name="knownUserId"/> when it is given and valid;
    /// returns the user id, stable from one start to the next.</summary>
    Task<string> SignInAnonymouslyAsync(string? knownUserId);

    /// <summary>The remote settings with their origin.</summary>
    Task<RemoteSettings> FetchSettingsAsync();

    /// <summary>Writes (replaces) the player's user record.</summary>
    Task WriteUserRecordAsync(string userId, UserRecord record);

    /// <summary>Writes one run result; writing the same id again replaces it, so a resend does not duplicate.</summary>
    Task WriteRunResultAsync(string userId, RunResult result);

    /// <summary>The player's latest results, newest first (by time, then id), at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<RunResult>> ReadLatestRunsAsync(string userId, int limit);

    /// <summary>The player's results stamped at or after <paramref name="sinceUtc"/>, newest first.</summary>
    Task<IReadOnlyList<RunResult>> ReadRunsSinceAsync(string userId, DateTime sinceUtc);

    // The leaderboard and user-name operations join here with the leaderboards.

    #region Achievements
    /// <summary>Keeps <paramref name="achievementId"/> as unlocked at <paramref name="unlockedUtc"/>. Unlocking it
    /// again changes nothing: the first date stays, so a resend is harmless.</summary>
    Task UnlockAchievementAsync(string userId, string achievementId, DateTime unlockedUtc);

    /// <summary>The player's unlocked achievements, in the order they were unlocked.</summary>
    Task<IReadOnlyList<AchievementRecord>> ReadAchievementsAsync(string userId);
    #endregion
}
