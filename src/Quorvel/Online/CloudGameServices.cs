using Quorvel.Core;
using Quorvel.Platform;

namespace Quorvel.Online;

/// <summary>
/// Desktop: the player is always signed in, as the game's own player. Achievements are kept in the cloud under the
/// signed-in user; until the cloud is ready and a user exists the operations fail, so the caller keeps them for later.
/// The boards are the cloud boards, which the board store already posts to from the same events; a score report
/// therefore has nothing more to write.
/// </summary>
public sealed class CloudGameServices : IGameServices
{
    private static CloudState C => GameProcess.current.cloud;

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
