using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Outreach;

/// <summary>The privacy notice's opt-in switch for personalised adverts; stored when the notice is accepted.</summary>
public sealed class PrivacyPolicy : Component
{
    public GameObject? optInTrue, optInFalse;

    protected override void OnEnable() => Show(LoadPlayerData.optInPerAds);

    public void OptInTrue()
    {
        Show(true);
        LoadPlayerData.optInPerAds = true;
    }

    public void OptInFalse()
    {
        Show(false);
        LoadPlayerData.optInPerAds = false;
    }

    private void Show(bool optedIn)
    {
        optInTrue?.SetActive(optedIn);
        optInFalse?.SetActive(!optedIn);
    }
}
