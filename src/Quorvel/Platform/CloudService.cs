using Quorvel.Rules;

namespace Quorvel.Platform;

/// <summary>Whether the cloud can be used at all in this process.</summary>
public enum CloudStatus
{
    Available = 0,
    Unavailable = 1,
}

/// <summary>A cloud that can be out of reach for a while (a server), and says so.</summary>
public interface ICloudReachability
{
    /// <summary>False while the cloud gave no answer to its last request.</summary>
    bool reachable { get; }

    /// <summary>Why the cloud cannot be used; empty while it can.</summary>
    string problem { get; }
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

    // ---- leaderboards and user names ----

    /// <summary>Keeps <paramref name="value"/> on <paramref name="board"/> for the player, under the name the player
    /// claimed, when it beats the player's entry; the answer holds the value the board then keeps. A player who has
    /// no name yet, and a value no run can give, are answers too (<see cref="BoardPostOutcome"/>): the task fails
    /// only when the cloud cannot be asked (<see cref="CloudUnavailableException"/>), or for a board that does not
    /// exist (<see cref="ArgumentException"/>).</summary>
    Task<BoardPost> PostToBoardAsync(string userId, string board, long value);

    /// <summary>Up to <paramref name="limit"/> entries (at most <see cref="BoardLimits.MaxPage"/>), best first, ties by
    /// player id; after <paramref name="after"/> when given, else from the top.</summary>
    Task<IReadOnlyList<BoardEntry>> ReadBoardPageAsync(string board, BoardCursor? after, int limit);

    /// <summary>The player's entry with its rank (1 + the entries strictly better), or null when there is none.</summary>
    Task<BoardEntry?> ReadOwnEntryAsync(string board, string userId);

    /// <summary>Claims <paramref name="userName"/> for the player in one step: free names are taken whatever their
    /// case; a player who claims again renames (the old name is freed and the entries follow).</summary>
    Task<NameClaim> ClaimUserNameAsync(string userId, string userName);

    /// <summary>As <see cref="ClaimUserNameAsync"/>, with what a player is told of a refusal: a cloud that limits renames
    /// says when the next is allowed.</summary>
    async Task<NameClaimAnswer> ClaimUserNameWithReasonAsync(string userId, string userName) => new(await ClaimUserNameAsync(userId, userName).ConfigureAwait(false));

    /// <summary>The player's user record, or null.</summary>
    Task<UserRecord?> ReadUserRecordAsync(string userId);

    #region Achievements
    /// <summary>Keeps <paramref name="achievementId"/> as unlocked at <paramref name="unlockedUtc"/>. Unlocking it
    /// again changes nothing: the first date stays, so a resend is harmless.</summary>
    Task UnlockAchievementAsync(string userId, string achievementId, DateTime unlockedUtc);

    /// <summary>The player's unlocked achievements, in the order they were unlocked.</summary>
    Task<IReadOnlyList<AchievementRecord>> ReadAchievementsAsync(string userId);
    #endregion

    #region Daily challenge and statistics
    /// <summary>Marks that the player started the daily run of <paramref name="day"/> ("yyyy-MM-dd", UTC); true only
    /// the first time for that player and day, so every later start that day is practice.</summary>
    Task<bool> BeginDailyAsync(string userId, string day);

    /// <summary>Keeps the result of the player's daily run for the record; the first result of a day stays.</summary>
    Task RecordDailyAsync(string userId, DailyResult result);

    /// <summary>Whether the player started the daily run of <paramref name="day"/>, and its kept result when it has one.</summary>
    Task<(bool started, DailyResult? result)> ReadDailyAsync(string userId, string day);

    /// <summary>Keeps one finished run's statistics; the same id again replaces it, so a resend does not count twice.</summary>
    Task WriteRunStatisticsAsync(string userId, RunStatistics run);

    /// <summary>The player's statistics over every run kept.</summary>
    Task<PlayerStatistics> ReadStatisticsAsync(string userId);
    #endregion
}

/// <summary>One entry of a board. <paramref name="rank"/> is 0 on a page, where the place is the position.</summary>
public readonly record struct BoardEntry(string userId, string userName, long value, int rank = 0);

/// <summary>Where a page ends: the last entry's value and player id.</summary>
public readonly record struct BoardCursor(long value, string userId)
{
    public static BoardCursor After(BoardEntry e) => new(e.value, e.userId);
}

/// <summary>How a board post went.</summary>
public enum BoardPostOutcome
{
    /// <summary>The board holds the player's entry: the value posted, or the higher one it had.</summary>
    Kept = 0,
    /// <summary>The cloud knows no name for this player: only a named player has entries.</summary>
    NoName = 1,
    /// <summary>No run gives the value on this board; the entry is as it was.</summary>
    Refused = 2,
}

/// <summary>The answer to a board post: how it went, the value the board holds for the player once
/// <see cref="BoardPostOutcome.Kept"/> (0 otherwise), and, when it was not kept, the cloud's reason in words.</summary>
public readonly record struct BoardPost(BoardPostOutcome outcome, long value, string reason = "")
{
    public static BoardPost Kept(long value) => new(BoardPostOutcome.Kept, value);
    public static BoardPost NoName(string reason) => new(BoardPostOutcome.NoName, 0, reason);
    public static BoardPost Refused(string reason) => new(BoardPostOutcome.Refused, 0, reason);
}

/// <summary>How a name claim went.</summary>
public enum NameClaim
{
    Claimed = 0,
    /// <summary>Another player holds the name (in some case).</summary>
    Taken = 1,
    /// <summary>The name breaks the name rule.</summary>
    Refused = 2,
    /// <summary>The player renamed too short a while ago; the cloud says when the next rename is allowed.</summary>
    TooSoon = 3,
    /// <summary>The server's operator took this name from this player.</summary>
    TakenBack = 4,
    /// <summary>The name holds a blocked word.</summary>
    Offensive = 5,
}

/// <summary>How a name claim went and, for <see cref="NameClaim.TooSoon"/>, from when (UTC) a rename is allowed, where the cloud said.</summary>
public readonly record struct NameClaimAnswer(NameClaim claim, DateTime? nextRenameUtc = null);
