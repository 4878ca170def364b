using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Outreach;

/// <summary>The privacy notice's opt-in switch for personalised adverts; stored when the notice is accepted.</summary>
public sealed class PrivacyPolicy : Component
{
    public GameObject? optInTrue, optInFalse;
    /// <summary>The line under the switch, saying what the state it is in means.</summary>
    public Label? detail;
    public string optedInDetail = "", optedOutDetail = "";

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
        if (detail != null) detail.text = optedIn ? optedInDetail : optedOutDetail;
    }
}
