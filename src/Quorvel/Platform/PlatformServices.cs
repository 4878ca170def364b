namespace Quorvel.Platform;

/// <summary>
/// The one place where the game finds its outside services. Each starts as its local desktop
/// implementation; the composition root (or a test) swaps in others before the first scene loads.
/// Setting null restores the local implementation.
/// </summary>
public static class PlatformServices
{
    private static IAdvertService s_adverts = new LocalAdvertService();
    private static IAdvertisingIdProvider s_advertisingId = new LocalAdvertisingIdProvider();

    public static IAdvertService adverts
    {
        get => s_adverts;
        set => s_adverts = value ?? new LocalAdvertService();
    }

    public static IAdvertisingIdProvider advertisingId
    {
        get => s_advertisingId;
        set => s_advertisingId = value ?? new LocalAdvertisingIdProvider();
    }
}
