using System.Collections;
using Quorvel.Engine;
using Quorvel.Outreach;
using Quorvel.Player;
using Quorvel.Platform;

namespace Quorvel.UI;

/// <summary>The splash: fades the logo in and out, then goes to the menu or, until it is accepted once, shows the privacy notice.</summary>
public sealed class LogoFade : Component
{
    public Graphic? logo;
    public float fadeInTime = 0.8f, fadeOutTime = 0.6f;
    public GameObject? privacyPolicy;
    public string privacyPolicyURL = DeploymentSettings.DefaultPrivacyPolicyUrl;
    /// <summary>Shows the policy the game carries when there is no link or it does not open.</summary>
    public PrivacyPolicyPanel? policyPanel;

    protected override void Awake() => privacyPolicyURL = DeploymentSettings.privacyPolicyURL;

    protected override void Start() => StartCoroutine(Splash());

    private IEnumerator Splash()
    {
        if (logo != null) logo.color = logo.color.WithAlpha(0);
        logo?.TweenFade(1, fadeInTime).SetUpdate(true);
        yield return new WaitForSeconds(fadeInTime);
        logo?.TweenFade(0, fadeOutTime).SetUpdate(true);
        yield return new WaitForSeconds(fadeOutTime);
        if (LoadPlayerData.privacyPolicyAccepted)
        {
            SceneManager.LoadScene(SwitchScene.MainMenu);
            Time.timeScale = 1;
        }
        else
        {
            privacyPolicy?.SetActive(true);
        }
    }

    /// <summary>Accept: remembered and saved at once, so later starts go straight to the menu.</summary>
    public void LoadLevelSelectPrivacyPolicy()
    {
        LoadPlayerData.privacyPolicyAccepted = true;
        SavePlayerData.instance.Live()?.SaveData();
        SceneManager.LoadScene(SwitchScene.MainMenu);
        Time.timeScale = 1;
    }

    public void LinkToPrivacyPolicy()
    {
        if (policyPanel != null) policyPanel.OpenPolicy(privacyPolicyURL);
        else Application.OpenURL(privacyPolicyURL);
    }

    public void QuitGame() => Application.Quit();
}
