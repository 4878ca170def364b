namespace Quorvel.Platform;

/// <summary>
/// The platform's game services as the game uses them: a signed-in flag, achievements kept with their date,
/// and score reports to the platform's own boards. Tasks may complete on any thread.
/// </summary>
public interface IGameServices
{
    bool IsSignedIn { get; }

    /// <summary>Keeps an achievement as unlocked; unlocking it again keeps the first date. Fails while the service is away.</summary>
    Task UnlockAchievementAsync(string achievementId, DateTime unlockedUtc);

    /// <summary>The unlocked achievements the service holds for the player. Fails while the service is away.</summary>
    Task<IReadOnlyList<AchievementRecord>> ReadAchievementsAsync();

    /// <summary>Reports a best value to one of the platform's boards.</summary>
    Task ReportScoreAsync(string leaderboardId, long value);
}

/// <summary>Game services before the game process has named its own: signed in, and every operation fails for later.</summary>
public sealed class UnreadyGameServices : IGameServices
{
    public bool IsSignedIn => true;

    public Task UnlockAchievementAsync(string achievementId, DateTime unlockedUtc) =>
        Task.FromException(new CloudUnavailableException("the game services are not ready yet"));

    public Task<IReadOnlyList<AchievementRecord>> ReadAchievementsAsync() =>
        Task.FromException<IReadOnlyList<AchievementRecord>>(new CloudUnavailableException("the game services are not ready yet"));

    public Task ReportScoreAsync(string leaderboardId, long value) => Task.CompletedTask;
}
