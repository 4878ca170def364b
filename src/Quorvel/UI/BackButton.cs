using System.Numerics;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>
/// The device's back key: closes the topmost open panel in a fixed order or, with nothing open, shows or
/// hides the quit question. Each panel is optional; a scene leaves out those it does not have.
/// </summary>
public sealed class BackButton : Component
{
    public GameManagerMaster? gameManagerMaster;
    public UIAnimationsMaster? uiAnimationsMaster;
    public SoundMaster? soundMaster;
    public SDKMaster? sdkMaster;

    public GameObject? gameShop;
    public RectTransform? settingsPanel;
    public RectTransform? tutorialPanel;
    public GameObject? pausePanel, quitPanel, ratePanel, feedbackPanel, setUserNamePanel;
    /// <summary>The accessibility card, over the settings tab: the key closes it and leaves the tab.</summary>
    public GameObject? accessibilityPanel;
    public GameObject? movePanel;
    public GameObject? leaderboardManagerPanel, leaderboardHSPanel, leaderboardHWPanel, leaderboardLWPanel;
    public Services.AchievementsPanel? achievementsPanel;
    public Online.DailyPanel? dailyPanel;

    /// <summary>Active while a mode-complete or results card is up (the game scene's card marker).</summary>
    public GameObject? modeCardMarker;
    /// <summary>The results card, where it rests when shown, and its way out to the menu.</summary>
    public RectTransform? resultsPanel;
    public Vector2 resultsPanelShown;
    /// <summary>Where the results card waits off screen while the mode cards come and go.</summary>
    public Vector2 resultsPanelHidden;
    public Button? resultsMenuButton;
    /// <summary>The game scene's definition card: the key closes it before anything under it.</summary>
    public DefinitionCard? definitionCard;
    /// <summary>The list of every word a card's letters allowed: the key closes it next.</summary>
    public MissedWordsPanel? missedWordsPanel;
    /// <summary>The shop's purchase question: the key cancels it before anything under it.</summary>
    public Shop.PurchaseQuestion? purchaseQuestion;

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        soundMaster = ReferencesMaster.soundMaster;
        sdkMaster = ReferencesMaster.sdkMaster;
        if (gameManagerMaster == null) return;
        gameManagerMaster.Quit += QuitGame;
        gameManagerMaster.BackButtonPressed += BackButtonPressed;
    }

    protected override void OnDisable()
    {
        if (gameManagerMaster == null) return;
        gameManagerMaster.Quit -= QuitGame;
        gameManagerMaster.BackButtonPressed -= BackButtonPressed;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Input.BackKey)) BackButtonPressed();
    }

    private static bool Shown(GameObject? panel) => panel.Live() is { activeInHierarchy: true };

    /// <summary>Tries each step in order; the first that applies handles the key.</summary>
    public void BackButtonPressed()
    {
        if (definitionCard.Live() is { showing: not null } card) { card.Hide(); return; }
        if (missedWordsPanel.Live() is { shown: true } words) { words.Close(); return; }
        if (purchaseQuestion.Live() is { asking: true } question) { question.Cancel(); return; }
        if (SetUserName()) return;
        if (AchievementsPanel()) return;
        if (dailyPanel.Live() is { shown: true } daily) { daily.Back(); return; }
        if (LeaderboardHSPanel()) return;
        if (LeaderboardHWPanel()) return;
        if (LeaderboardLWPanel()) return;
        if (LeaderboardManager()) return;
        if (RatePanel()) return;
        // On the game screen the form opens over the results card: close it before the card or pause take the key.
        if (pausePanel.Live() != null && CloseFeedback()) return;
        if (ModeCard()) return;
        if (ClosePause()) return;
        if (CloseGameShop()) return;
        if (CloseFeedback()) return;
        if (Shown(accessibilityPanel)) { accessibilityPanel!.SetActive(false); soundMaster.Live()?.PlayCloseButtonSound(); return; }
        if (Shown(movePanel)) { movePanel!.SetActive(false); soundMaster.Live()?.PlayCloseButtonSound(); return; }
        if (CloseSettings()) return;
        if (CloseTutorial()) return;
        LoadQuitPanel();
    }

    public bool AchievementsPanel()
    {
        if (achievementsPanel.Live() is not { shown: true } panel) return false;
        panel.Close();
        return true;
    }

    public bool SetUserName()
    {
        if (!Shown(setUserNamePanel)) return false;
        sdkMaster.Live()?.CallEventCloseUsernamePanel();
        return true;
    }

    public bool LeaderboardHSPanel()
    {
        if (!Shown(leaderboardHSPanel)) return false;
        sdkMaster.Live()?.CallEventCloseLeaderboardHighScore();
        return true;
    }

    public bool LeaderboardHWPanel()
    {
        if (!Shown(leaderboardHWPanel)) return false;
        sdkMaster.Live()?.CallEventCloseLeaderboardHighWords();
        return true;
    }

    public bool LeaderboardLWPanel()
    {
        if (!Shown(leaderboardLWPanel)) return false;
        sdkMaster.Live()?.CallEventCloseLeaderboardHighWordsLength();
        return true;
    }

    public bool LeaderboardManager()
    {
        if (!Shown(leaderboardManagerPanel)) return false;
        sdkMaster.Live()?.CallEventCloseLeaderboardManager();
        return true;
    }

    public bool RatePanel()
    {
        if (!Shown(ratePanel)) return false;
        ratePanel!.SetActive(false);
        return true;
    }

    /// <summary>
    /// On a mode-complete card the key does what it does in a run: it opens (or closes) the pause card, with its
    /// restart and its way to the menu; the clock is not running, so nothing is lost while it is up. On the results
    /// card, once it has come to rest, it leaves for the menu as the card's MENU button does.
    /// </summary>
    public bool ModeCard()
    {
        if (!Shown(modeCardMarker) || Shown(pausePanel)) return false;
        if (resultsPanel.Live() is { } r && r.gameObject.activeInHierarchy && r.anchoredPosition != resultsPanelHidden)
        {
            // Sliding in, the key waits; at rest, it goes to the menu.
            if (r.anchoredPosition == resultsPanelShown) resultsMenuButton.Live()?.Click();
            return true;
        }
        // A mode card: the pause step that follows takes the key.
        return false;
    }

    /// <summary>A scene with a pause panel toggles pause on every back press, shown or not.</summary>
    public bool ClosePause()
    {
        if (pausePanel.Live() == null) return false;
        gameManagerMaster.Live()?.CallEventPauseGame();
        return true;
    }

    public bool CloseGameShop()
    {
        if (!Shown(gameShop)) return false;
        gameManagerMaster.Live()?.CallEventCloseGameShop();
        return true;
    }

    public bool CloseFeedback()
    {
        if (!Shown(feedbackPanel)) return false;
        gameManagerMaster.Live()?.CallEventCloseFeedback();
        return true;
    }

    /// <summary>
    /// The settings panel in view (on screen and resting at its shown place) is closed the way its close
    /// button does it: the menu goes back to the home tab.
    /// </summary>
    public bool CloseSettings()
    {
        var s = settingsPanel.Live();
        if (s == null || !s.gameObject.activeInHierarchy || s.anchoredPosition != Vector2.Zero) return false;
        uiAnimationsMaster.Live()?.CallEventLoadHomePanel();
        soundMaster.Live()?.PlaySelectSound();
        return true;
    }

    public bool CloseTutorial()
    {
        if (!Shown(tutorialPanel?.gameObject)) return false;
        uiAnimationsMaster.Live()?.CallEventTutorialCloseButtonLoadHome();
        return true;
    }

    public void LoadQuitPanel()
    {
        var q = quitPanel.Live();
        if (q == null) return;
        q.SetActive(!q.activeSelf);
        soundMaster.Live()?.PlaySelectSound();
    }

    public void QuitGame() => Application.Quit();
}
