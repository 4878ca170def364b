using Quorvel.Engine;

namespace Quorvel.Platform;

/// <summary>The outside services of one game process, and what the platform layer keeps beside them.</summary>
public sealed class PlatformState
{
    /// <summary>The platform state of the current runtime; the game process holds the same one.</summary>
    public static PlatformState current => Runtime.Current.State<PlatformState>();

    public IAdvertService adverts = new LocalAdvertService();
    public IAdvertisingIdProvider advertisingId = new LocalAdvertisingIdProvider();
    public ICloudService? cloud;
    public ISocialSdk social = new LocalSocialSdk();
    public string settingsFolder = AppContext.BaseDirectory;
    public IFeedbackMailer? feedbackMail;
    public IAnalyticsSink? analytics;
    public IGameServices? gameServices;
    /// <summary>Makes the game services a null setting restores; the game process names the cloud-backed ones.</summary>
    public Func<IGameServices>? localGameServices;
    /// <summary>Names this app process in its usage events.</summary>
    public readonly string analyticsSession = Guid.NewGuid().ToString("N");
    internal Dictionary<string, string>? settingsFile;
    /// <summary>Where the game reads the date and time of day (the daily challenge, the statistics' days).</summary>
    public TimeProvider clock = TimeProvider.System;
    public IClipboard clipboard = new MemoryClipboard();
    public IPictureRenderer pictures = new BlockPictureRenderer();
    public IPictureClipboard pictureClipboard = new NoPictureClipboard();
    /// <summary>Where shared pictures go; null for the player's Pictures folder (the data folder where there is none).</summary>
    public string? pictureFolder;
}
