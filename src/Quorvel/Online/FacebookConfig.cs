using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;

namespace Quorvel.Online;

/// <summary>Starts the social SDK once per process and reports an app activation to it when it is up.</summary>
public class FacebookConfig : Component
{
    private Action? _initCallback;

    protected override void Awake()
    {
        var c = GameProcess.current.cloud;
        if (c.socialStarted) return;
        c.socialStarted = true;
        var sdk = PlatformServices.social;
        if (sdk.IsInitialized) return;
        sdk.Init(_initCallback ??= InitCallback);
    }

    private void InitCallback()
    {
        var sdk = PlatformServices.social;
        if (sdk.IsInitialized) sdk.ActivateApp();
    }
}
