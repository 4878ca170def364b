namespace Quorvel.Server;

/// <summary>A run result as the server keeps it; the time is UTC ticks so both databases keep it exactly.</summary>
public readonly record struct StoredRun(long id, double totalWordsEntered, double totalScore, double longestWordInGame, long updateTicks);

/// <summary>Where a page of run results ends: the last result's time and id (results come newest first).</summary>
public readonly record struct RunCursor(long updateTicks, long id);

/// <summary>One usage event as a game sent it; <paramref name="fields"/> is its extra values as a JSON object, <paramref name="id"/> its place in the table (0 before it is kept).</summary>
public readonly record struct StoredEvent(long timeTicks, string name, string session, string version, string fields, long id = 0);

/// <summary>How taking a feedback slot went.</summary>
public enum FeedbackSlot
{
    Taken,
    /// <summary>The player has sent as many as a player may in the window.</summary>
    PlayerFull,
    /// <summary>The address has sent as many as one address may in the window, whichever players sent them.</summary>
    AddressFull,
}

/// <summary>A player's user record as the server keeps it.</summary>
public readonly record struct StoredUser(string name, string surname, string email, string userName);

/// <summary>
/// Where the server keeps players, their tokens (hashes only), user records, run results and remote settings.
/// The server holds no state of its own between requests: everything lives here.
/// </summary>
public partial interface IServerStore : IDisposable
{
    /// <summary>Creates or upgrades the schema to this build's version.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>Why the last write failed for want of a writable disk or space, until a write goes through again; null while writes go through.</summary>
    string? writeTrouble { get; }

    /// <summary>Creates a player bound to a token hash; false when the id is taken.</summary>
    Task<bool> CreatePlayerAsync(string playerId, byte[] tokenHash, CancellationToken ct);

    /// <summary>The player a token hash belongs to, or null.</summary>
    Task<string?> PlayerOfTokenAsync(byte[] tokenHash, CancellationToken ct);

    Task PutUserRecordAsync(string playerId, StoredUser record, CancellationToken ct);
    Task PutRunAsync(string playerId, StoredRun run, CancellationToken ct);

    /// <summary>
    /// Up to <paramref name="limit"/> of the player's results newest first (by time, then id): those stamped at or after
    /// <paramref name="sinceTicks"/> when given, and after <paramref name="before"/> (the end of the previous page) when given.
    /// </summary>
    Task<IReadOnlyList<StoredRun>> RunsPageAsync(string playerId, long? sinceTicks, RunCursor? before, int limit, CancellationToken ct);
    Task<int> CountRunsAsync(string playerId, CancellationToken ct);
    /// <summary>The user record of a player, or null; for tools and checks.</summary>
    Task<StoredUser?> UserRecordAsync(string playerId, CancellationToken ct);
    Task<IReadOnlyDictionary<string, string>> SettingsAsync(CancellationToken ct);

    /// <summary>Sets (or, with null, removes) a remote setting; for whoever runs the server.</summary>
    Task PutSettingAsync(string key, string? value, CancellationToken ct);

    /// <summary>
    /// Claims a name for a player with no limit on renames (for tools and checks); false when another holds it in any
    /// case, or the operator took it from this player.
    /// </summary>
    async Task<bool> ClaimNameAsync(string playerId, string userName, CancellationToken ct) =>
        (await ClaimNameAsync(playerId, userName, DateTime.UtcNow.Ticks, 0, ct)).outcome == NameOutcome.Claimed;

    /// <summary>Keeps the higher of the player's entry and <paramref name="value"/>; the value now held, or null when the player has no name.</summary>
    Task<long?> PostToBoardAsync(string board, string playerId, long value, CancellationToken ct);

    /// <summary>Up to <paramref name="limit"/> entries best first, equal values in the order they were reached, after <paramref name="after"/> when given.</summary>
    Task<IReadOnlyList<StoredEntry>> BoardPageAsync(string board, BoardPosition? after, int limit, CancellationToken ct);

    /// <summary>Where the player's entry stands on the board when it holds <paramref name="value"/>; null when it holds another or none.</summary>
    Task<BoardPosition?> PositionOfAsync(string board, string playerId, long value, CancellationToken ct);

    /// <summary>The player's entry with its rank, or null.</summary>
    Task<StoredEntry?> OwnEntryAsync(string board, string playerId, CancellationToken ct);

    /// <summary>
    /// Keeps an achievement as unlocked at <paramref name="unlockedTicks"/> (UTC); unlocking it again keeps the first time.
    /// False when the achievement is new to the player and the player already holds <see cref="Bounds.MaxAchievements"/>.
    /// </summary>
    Task<bool> UnlockAchievementAsync(string playerId, string achievementId, long unlockedTicks, CancellationToken ct);

    /// <summary>The player's achievements with their first unlock time (UTC ticks), in unlock order; at most <see cref="Bounds.MaxAchievements"/>.</summary>
    Task<IReadOnlyList<(string achievementId, long unlockedTicks)>> AchievementsAsync(string playerId, CancellationToken ct);

    /// <summary>
    /// Counts the feedback relays since <paramref name="sinceTicks"/> of the player and of the address and, when both are
    /// under their limits, records one at <paramref name="nowTicks"/>.
    /// </summary>
    Task<FeedbackSlot> TakeFeedbackSlotAsync(string playerId, string address, long sinceTicks, long nowTicks, int perPlayer, int perAddress, CancellationToken ct);

    /// <summary>Gives back a slot taken for a relay that did not go through.</summary>
    Task ReturnFeedbackSlotAsync(string playerId, long atTicks, CancellationToken ct);

    /// <summary>Keeps a batch of usage events sent by a player.</summary>
    Task AddAnalyticsAsync(string playerId, IReadOnlyList<StoredEvent> events, CancellationToken ct);

    /// <summary>Up to <paramref name="limit"/> of the usage events a player sent, oldest first, after the event <paramref name="afterId"/>; for tools and checks.</summary>
    Task<IReadOnlyList<StoredEvent>> AnalyticsPageAsync(string playerId, long afterId, int limit, CancellationToken ct);

    /// <summary>The first <see cref="Bounds.MaxReadLimit"/> usage events a player sent, oldest first.</summary>
    Task<IReadOnlyList<StoredEvent>> AnalyticsAsync(string playerId, CancellationToken ct) => AnalyticsPageAsync(playerId, 0, Bounds.MaxReadLimit, ct);
}
