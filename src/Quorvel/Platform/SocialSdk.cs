namespace Quorvel.Platform;

/// <summary>The social SDK as far as the game uses it: initialise once, then report an app activation.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> is called when that has ended, well or not.</summary>
    void Init(Action onInitComplete);

    void ActivateApp();
}

/// <summary>Desktop: there is no social SDK; initialising ends at once without it, and nothing is reported.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized => false;
    public void Init(Action onInitComplete) => onInitComplete();
    public void ActivateApp() { }
}
