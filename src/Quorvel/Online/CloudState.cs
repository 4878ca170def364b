using Quorvel.Core;
using Quorvel.Platform;

namespace Quorvel.Online;

/// <summary>The online side of one game process: readiness, the signed-in user, the outbox and the reads in flight.</summary>
public sealed class CloudState
{
    public bool startupStarted;
    public Task startup = Task.CompletedTask;
    public bool firebaseCanBeUsed;
    public ICloudService? dbInstance;
    public ICloudService? auth;
    public CloudUser? user;
    public bool settingsFetched;
    public Task settingsFetch = Task.CompletedTask;
    public bool socialStarted;

    internal CloudOutbox? outbox;
    internal Task sendTail = Task.CompletedTask;
    /// <summary>The retry of a cloud that was away, while one runs; when the next is due (unscaled seconds, 0 when
    /// none is planned) and the pause before the one after.</summary>
    internal Task? retry;
    internal double retryAt;
    internal double retryPause = CloudRetry.FirstPauseSeconds;
    /// <summary>How many pieces waited when a retry last said so in the log.</summary>
    internal int waitingLogged;
    internal Task? readInFlight;
    internal Task? readQueued;
    /// <summary>The save's bytes on their way to the game server.</summary>
    internal SaveUpload saveUpload = new();

    public readonly List<float> lastWeekTotalWords = new();
    /// <summary>The statistics last read from the store in this game, shown while it cannot be read.</summary>
    public PlayerStatistics? lastStatistics;
}

/// <summary>The signed-in user.</summary>
public sealed record CloudUser(string userId);

/// <summary>One answer, for every screen, to whether the cloud can be used now, and the one line that says it cannot.</summary>
public static class CloudPresence
{
    public const string OfflineText = "Offline: your runs are kept and will be sent.";

    /// <summary>
    /// The start-up is over and the cloud cannot be used: it could not be opened, the player is not signed in, or it
    /// stopped answering. False while the start-up still runs (nothing is known yet) and when no start-up ran.
    /// </summary>
    public static bool offline
    {
        get
        {
            var c = GameProcess.current.cloud;
            if (!c.startupStarted || !c.startup.IsCompleted) return false;
            if (!c.firebaseCanBeUsed || c.user == null) return true;
            return c.dbInstance is ICloudReachability { reachable: false };
        }
    }

    /// <summary>How many pieces (results, statistics, daily tries) wait in the outbox.</summary>
    public static int waiting => Firebase_DatabaseService.Outbox.count;
}
