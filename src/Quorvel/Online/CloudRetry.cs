using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;

namespace Quorvel.Online;

/// <summary>
/// While the game runs, a cloud that was away is asked again now and then, with a growing pause, and what waits in
/// the outbox goes as soon as it answers; not only at the next start. Driven by the frames of whichever scene has
/// the cloud start-up, in unscaled time.
/// </summary>
internal static class CloudRetry
{
    /// <summary>The pause before the first retry, and the longest pause between two.</summary>
    public const double FirstPauseSeconds = 30, LongestPauseSeconds = 60;

    private static CloudState C => GameProcess.current.cloud;

    /// <summary>Whether anything is owed to the cloud: it is away, or pieces wait for it.</summary>
    private static bool Needed() => CloudPresence.offline
        || (C.user != null && Firebase_DatabaseService.Outbox.Owed(!string.IsNullOrEmpty(Player.LoadPlayerData.userName)) > 0);

    /// <summary>Called every frame with the unscaled time.</summary>
    public static void Tick(double now)
    {
        var c = C;
        if (!c.startupStarted || !c.startup.IsCompleted || c.retry is { IsCompleted: false } || !c.sendTail.IsCompleted) return;
        if (!Needed())
        {
            c.retryAt = 0;
            c.retryPause = FirstPauseSeconds;
            return;
        }
        if (c.retryAt <= 0)
        {
            c.retryAt = now + c.retryPause;
            return;
        }
        if (now < c.retryAt) return;
        c.retryAt = 0;
        c.retryPause = Math.Min(c.retryPause * 1.5, LongestPauseSeconds);
        c.retry = TryAgain();
    }

    /// <summary>Asks the cloud again at once (a player's TRY AGAIN), sharing a retry already under way.</summary>
    public static Task Now()
    {
        var c = C;
        if (!c.startup.IsCompleted) return c.startup;
        if (c.retry is { IsCompleted: false } running) return running;
        return c.retry = TryAgain();
    }

    /// <summary>Opens the cloud again, signs in when no one is, and sends what waits. Never fails: a failure is logged.</summary>
    private static async Task TryAgain()
    {
        var c = C;
        var cloud = c.dbInstance ?? PlatformServices.cloud;
        try
        {
            if (await cloud.CheckAvailabilityAsync() != CloudStatus.Available)
            {
                // Said again only when more waits than when it was last said.
                if (Firebase_DatabaseService.Outbox.count > c.waitingLogged) Firebase_DatabaseService.LogWaiting("The cloud still cannot be used");
                c.waitingLogged = Firebase_DatabaseService.Outbox.count;
                return;
            }
            c.waitingLogged = 0;
            c.dbInstance = cloud;
            c.firebaseCanBeUsed = true;
            if (c.user == null)
            {
                // The sign-in sends what waits, as at a start.
                await Firebase_Config.SignInAndCatchUp();
                return;
            }
            if (Firebase_DatabaseService.Outbox.count > 0)
            {
                var before = Firebase_DatabaseService.DescribeWaiting();
                await Firebase_DatabaseService.SendWaitingResults();
                Log.Info($"The cloud answers again: {before} sent from the outbox.");
            }
            // Board posts are not kept in the outbox: the bests the boards missed meanwhile are posted now.
            await RecordCarryOver.Run();
        }
        catch (Exception e)
        {
            Firebase_DatabaseService.LogWaiting($"The cloud still cannot be used ({e.Message})");
        }
    }
}
