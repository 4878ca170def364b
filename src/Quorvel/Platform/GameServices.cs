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

/// <summary>
/// Desktop: the player is always signed in, as the game's own player. Achievements are kept in the cloud under the
/// signed-in user; until the cloud is ready and a user exists the operations fail, so the caller keeps them for later.
/// The boards are the cloud boards, which the board store already posts to from the same events; a score report
/// therefore has nothing more to write.
/// </summary>
public sealed class CloudGameServices : IGameServices
{
    private static Online.CloudState C => Core.GameProcess.current.cloud;

    public bool IsSignedIn => true;

    private static (ICloudService cloud, string userId) Ready()
    {
        var c = C;
        if (!c.firebaseCanBeUsed || c.dbInstance == null || c.user == null)
            throw new CloudUnavailableException("the cloud is not ready yet");
        return (c.dbInstance, c.user.userId);
    }

    public Task UnlockAchievementAsync(string achievementId, DateTime unlockedUtc)
    {
        try
        {
            var (cloud, user) = Ready();
            return cloud.UnlockAchievementAsync(user, achievementId, unlockedUtc);
        }
        catch (CloudUnavailableException e)
        {
            return Task.FromException(e);
        }
    }

    public Task<IReadOnlyList<AchievementRecord>> ReadAchievementsAsync()
    {
        try
        {
            var (cloud, user) = Ready();
            return cloud.ReadAchievementsAsync(user);
        }
        catch (CloudUnavailableException e)
        {
            return Task.FromException<IReadOnlyList<AchievementRecord>>(e);
        }
    }

    public Task ReportScoreAsync(string leaderboardId, long value) => Task.CompletedTask;
}
