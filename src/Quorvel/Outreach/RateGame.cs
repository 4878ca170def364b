using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Platform;

namespace Quorvel.Outreach;

/// <summary>
/// The rating prompt: after the 5th and the 20th finished run, and when the end-of-run board picks it. Its button
/// opens the game's store page, an https link from the deployment settings; without one there is nothing to rate
/// and the prompt stays away.
/// </summary>
public sealed class RateGame : Component
{
    public GameManagerMaster? gameManagerMaster;
    public GameObject? ratingsPanel;
    public GameObject? rateButtonGP, rateButtonAS;
    public Label? ratingsText;
    public Button? closeButton;
    public string googlePlayStoreText = "Help us out by leaving a review. Thanks!";
    public string linkFailedText = "The store page could not be opened here. You can find Quorvel at:\n";
    public int gamesToShowRatingsOnce = 5;
    public int gamesToShowRatingsTwice = 20;

    /// <summary>What the log says when the prompt stays away for want of a store page.</summary>
    public const string NoStoreLinkLine = "No store link is set, so the rating prompt is not shown.";

    /// <summary>The store page; "" when the deployment has none (or a link that is not https).</summary>
    public static string storeLink => DeploymentSettings.storeURL;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        // One store button on a desktop: the page is a web page whichever store it is.
        rateButtonAS?.SetActive(false);
        if (ratingsText != null) ratingsText.text = googlePlayStoreText;
        if (gameManagerMaster != null)
        {
            gameManagerMaster.CheckToShowRatingsPanel += CheckToShowRatingsPanel;
            gameManagerMaster.CheckToShowRatingsPanelDisplayBoard += CheckToShowRatingsPanelDisplayBoard;
            gameManagerMaster.RateGameGooglePlayStore += RateGameGooglePlayStore;
            gameManagerMaster.RateGameAppStore += RateGameAppStore;
        }
        closeButton?.onClick.AddListener(CloseRatingsPanel);
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster != null)
        {
            gameManagerMaster.CheckToShowRatingsPanel -= CheckToShowRatingsPanel;
            gameManagerMaster.CheckToShowRatingsPanelDisplayBoard -= CheckToShowRatingsPanelDisplayBoard;
            gameManagerMaster.RateGameGooglePlayStore -= RateGameGooglePlayStore;
            gameManagerMaster.RateGameAppStore -= RateGameAppStore;
        }
        closeButton?.onClick.RemoveListener(CloseRatingsPanel);
    }

    /// <summary>At the 5th finished run the prompt shows and is marked as shown; at the 20th it shows again and the mark is cleared.</summary>
    public void CheckToShowRatingsPanel()
    {
        if (LoadPlayerData.completedGames == gamesToShowRatingsOnce)
        {
            ShowPanel();
            LoadPlayerData.hasShowRatingsPanel = true;
            SavePlayerData.instance.Live()?.SaveData();
        }
        if (LoadPlayerData.completedGames == gamesToShowRatingsTwice)
        {
            ShowPanel();
            LoadPlayerData.hasShowRatingsPanel = false;
            SavePlayerData.instance.Live()?.SaveData();
        }
    }

    public void CheckToShowRatingsPanelDisplayBoard() => ShowPanel();

    public void RateGameGooglePlayStore() => OpenStore();

    public void RateGameAppStore() => OpenStore();

    public void CloseRatingsPanel() => ratingsPanel?.SetActive(false);

    private void ShowPanel()
    {
        if (storeLink.Length == 0)
        {
            Log.Info(NoStoreLinkLine);
            return;
        }
        if (ratingsText != null) ratingsText.text = googlePlayStoreText;
        rateButtonGP?.SetActive(true);
        ratingsPanel?.SetActive(true);
    }

    private void OpenStore()
    {
        var link = storeLink;
        if (link.Length == 0) return;
        if (Application.OpenURL(link)) { ratingsPanel?.SetActive(false); return; }
        // No browser answered: the address is shown, so it can be typed elsewhere.
        if (ratingsText != null) ratingsText.text = linkFailedText + link;
        rateButtonGP?.SetActive(false);
    }
}
