namespace Quorvel.Platform;

/// <summary>The mobile advert service, as far as the registry needs it: its initialisation.</summary>
public interface IAdvertService
{
    /// <summary>Starts the service; nothing in the game waits for it and its completion is ignored.</summary>
    Task InitializeAsync();
}

/// <summary>The platform's answer to an advertising-identifier request.</summary>
/// <param name="advertisingId">The identifier; empty when the platform has none.</param>
/// <param name="trackingEnabled">Whether the player allows advertising tracking.</param>
/// <param name="error">The platform's error text; empty when there is none. The game ignores it.</param>
public readonly record struct AdvertisingIdAnswer(string advertisingId, bool trackingEnabled, string error);

/// <summary>The platform's advertising identifier with its tracking flag.</summary>
public interface IAdvertisingIdProvider
{
    /// <summary>
    /// Asks for the identifier. The task completes with the answer, or fails when the request fails;
    /// it may complete on any thread (the registry moves the answer to the main thread).
    /// </summary>
    Task<AdvertisingIdAnswer> RequestAdvertisingIdentifierAsync();
}

/// <summary>Desktop advert service: there is nothing to initialise; completes at once.</summary>
public sealed class LocalAdvertService : IAdvertService
{
    public Task InitializeAsync() => Task.CompletedTask;
}

/// <summary>Desktop advertising identity: no identifier and no tracking, answered at once.</summary>
public sealed class LocalAdvertisingIdProvider : IAdvertisingIdProvider
{
    public Task<AdvertisingIdAnswer> RequestAdvertisingIdentifierAsync() =>
        Task.FromResult(new AdvertisingIdAnswer("", false, ""));
}
