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

/// <summary>
/// A picture of an advert as the game draws it: a sprite key in a colour, with an optional short text on it, in
/// <paramref name="glyphColor"/> when one is given (the slot's own text colour otherwise).
/// </summary>
public readonly record struct AdPicture(string sprite, Engine.Color color, string glyph = "", Engine.Color? glyphColor = null);

/// <summary>
/// One advert's parts, which the game lays out itself. <paramref name="link"/> is where the call to action leads:
/// an https link or an in-game action; it is untrusted and checked before use.
/// </summary>
public sealed record NativeAdvert(
    string headline, string body, string advertiser, string callToAction,
    AdPicture icon, IReadOnlyList<AdPicture> images, AdPicture adChoices, string link);

/// <summary>One advert request: the ad unit and the extras sent with it ("npa" is always among them).</summary>
public sealed record AdvertRequest(string adUnitId, IReadOnlyDictionary<string, string> extras)
{
    public const string NonPersonalisedKey = "npa";
    public string npa => extras.TryGetValue(NonPersonalisedKey, out var v) ? v : "";
}

/// <summary>
/// Where adverts come from. The task completes with an advert, or with null when there is none to show;
/// it may complete on any thread and may fail (a failed load is ignored by the game).
/// </summary>
public interface IAdvertSource
{
    Task<NativeAdvert?> LoadNativeAsync(AdvertRequest request);
    Task<NativeAdvert?> LoadInterstitialAsync(AdvertRequest request);
}

/// <summary>
/// The desktop source: the game's own offers from a catalogue, a different one on each request.
/// The catalogue is asked again every time, so it can follow what the player already owns.
/// </summary>
public sealed class HouseAdvertSource(Func<IReadOnlyList<NativeAdvert>> catalogue) : IAdvertSource
{
    private int _next;

    public Task<NativeAdvert?> LoadNativeAsync(AdvertRequest request) => Task.FromResult(Next());
    public Task<NativeAdvert?> LoadInterstitialAsync(AdvertRequest request) => Task.FromResult(Next());

    private NativeAdvert? Next()
    {
        var all = catalogue();
        if (all.Count == 0) return null;
        return all[_next++ % all.Count];
    }
}
