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
    internal Task? readInFlight;
    internal Task? readQueued;

    public readonly List<float> lastWeekTotalWords = new();
}

/// <summary>The signed-in user.</summary>
public sealed record CloudUser(string userId);
