namespace Quorvel.Platform;

/// <summary>
/// The one place where the game finds its outside services. Each starts as its local desktop
/// implementation; the composition root (or a test) swaps in others before the first scene loads.
/// Setting null restores the local implementation.
/// </summary>
public static class PlatformServices
{
    private static PlatformState P => PlatformState.current;

    public static IAdvertService adverts
    {
        get => P.adverts;
        set => P.adverts = value ?? new LocalAdvertService();
    }

    public static IAdvertisingIdProvider advertisingId
    {
        get => P.advertisingId;
        set => P.advertisingId = value ?? new LocalAdvertisingIdProvider();
    }

    /// <summary>The cloud; by default the embedded store in the data folder, made on first use.</summary>
    public static ICloudService cloud
    {
        get => P.cloud ??= EmbeddedCloudStore.InFolder(Engine.Application.persistentDataPath);
        set => P.cloud = value;
    }

    public static ISocialSdk social
    {
        get => P.social;
        set => P.social = value ?? new LocalSocialSdk();
    }

    /// <summary>The feedback form's mail; until set, the one the deployment settings describe.</summary>
    public static IFeedbackMailer feedbackMail
    {
        get => P.feedbackMail ??= SmtpFeedbackSettings.MailerFromDeployment();
        set => P.feedbackMail = value;
    }

    /// <summary>Where usage events go; until set, "analytics.jsonl" in the data folder.</summary>
    public static IAnalyticsSink analytics
    {
        get => P.analytics ??= new JsonLinesAnalyticsSink(Engine.Application.persistentDataPath);
        set => P.analytics = value;
    }

    /// <summary>Achievements and the platform's boards; on a desktop the cloud-backed layer that is always signed in.</summary>
    public static IGameServices gameServices
    {
        get => P.gameServices ??= P.localGameServices?.Invoke() ?? new UnreadyGameServices();
        set => P.gameServices = value;
    }

    public static TimeProvider clock
    {
        get => P.clock;
        set => P.clock = value ?? TimeProvider.System;
    }

    /// <summary>The system clipboard; until set, one of this process only.</summary>
    public static IClipboard clipboard
    {
        get => P.clipboard;
        set => P.clipboard = value ?? new MemoryClipboard();
    }

    /// <summary>Draws the cards the player shares as pictures; until set, the block renderer.</summary>
    public static IPictureRenderer pictures
    {
        get => P.pictures;
        set => P.pictures = value ?? new BlockPictureRenderer();
    }

    /// <summary>The clipboard for pictures; until set, none (a shared picture stays a file).</summary>
    public static IPictureClipboard pictureClipboard
    {
        get => P.pictureClipboard;
        set => P.pictureClipboard = value ?? new NoPictureClipboard();
    }

    /// <summary>Where shared pictures are saved; null for the player's Pictures folder, or the data folder without one.</summary>
    public static string? pictureFolder
    {
        get => P.pictureFolder;
        set => P.pictureFolder = value;
    }
}
