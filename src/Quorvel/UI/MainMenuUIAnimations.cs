/*
 * Runs the main menu's five tabs: one panel on show, its button widened and coloured and its label
 * visible. Requests arrive as events of the shared UIAnimationsMaster, subscribed in OnEnable and
 * dropped in OnDisable, or as direct calls to the public Load methods. A tab change hides the five
 * panels, resets the five buttons, slides the new panel in and highlights its button, in that
 * order. Settings and credits are two pages that swap places by sliding and leave the tab state
 * alone. The shop's tab row reuses the static helpers Collect, Relayout and Hide.
 */
using System.Numerics;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>The menu's tab bar: hides every tab panel, slides the chosen one in and widens and colours its button.</summary>
public sealed class MainMenuUIAnimations : Component
{
    public UIAnimationsMaster? uiAnimationsMaster;
    public SoundMaster? soundMaster;
    public HorizontalLayoutGroup? horizontalLayoutGroup;

    public Color activeColor = Color.white, inactiveColor = Color.white;
    public Vector3 activeSizeButton = new(1.5f, 1, 1);
    /// <summary>
    /// Cancels the 1.5 widening of the button (1.5 × 2/3 = 1), so its content is not stretched with
    /// it. Change both values together.
    /// </summary>
    public Vector3 activeSizeImageText = new(2f / 3f, 1, 1);
    public Vector3 inactiveSize = new(1, 1, 1);
    public Vector3 inactiveSizeImageText = new(1, 1, 1);

    public Button? mainMenuButton, statsButton, homeButton, leaderboardButton, gameShopButton;
    public RectTransform? mainMenuImageTextRectTransform, statsImageTextRectTransform, homeImageTextRectTransform,
        leaderboardImageTextRectTransform, gameShopImageTextRectTransform;
    public Image? mainMenuButtonImage, statsButtonImage, homeButtonImage, leaderboardButtonImage, gameShopButtonImage;
    public RectTransform? mainMenuButtonRectTrans, statsButtonRectTrans, homeButtonRectTrans, leaderboardButtonRectTrans, gameShopButtonRectTrans;
    public Label? mainMenuButtonText, statsButtonText, homeButtonText, leaderboardButtonText, gameShopButtonText;

    public Panels mainMenuPanel = new(), statsPanel = new(), homePanel = new(), leaderboardPanel = new(), gameShopPanel = new();
    public Panels mainMenuSettingsPanel = new(), mainMenuCreditsPanel = new();
    public Panels underline = new();
    public float moveDuration = 0.35f;

    /// <summary>
    /// References come first: the subscriptions need the master, and the highlight needs the parts
    /// found by Collect. Only the home button is marked here; no panel is shown, hidden or moved
    /// until a Load method runs.
    /// </summary>
    protected override void OnEnable()
    {
        SetInitialReferences();
        if (uiAnimationsMaster != null)
        {
            uiAnimationsMaster.LoadHomePanel += LoadHomePanel;
            uiAnimationsMaster.LoadMainMenuPanel += LoadMainMenuPanel;
            uiAnimationsMaster.LoadStatsPanel += LoadStatsPanel;
            uiAnimationsMaster.LoadLeaderboardPanel += LoadLeaderboardPanel;
            uiAnimationsMaster.LoadGameShopPanel += LoadGameShopPanel;
            uiAnimationsMaster.LoadCreditsPanel += LoadCreditsPanel;
            uiAnimationsMaster.LoadSettingsPanel += LoadSettingsPanel;
        }
        ResetAllColorsAndSizes();
        SetPanelToActive(homeButtonImage, homeButtonRectTrans, homeImageTextRectTransform, homeButtonText);
    }

    /// <summary>
    /// Mirrors the subscriptions of OnEnable one for one. A handler added there needs its removal
    /// here, or the next enable would subscribe it a second time and one event would run it twice.
    /// </summary>
    protected override void OnDisable()
    {
        if (uiAnimationsMaster == null) return;
        uiAnimationsMaster.LoadHomePanel -= LoadHomePanel;
        uiAnimationsMaster.LoadMainMenuPanel -= LoadMainMenuPanel;
        uiAnimationsMaster.LoadStatsPanel -= LoadStatsPanel;
        uiAnimationsMaster.LoadLeaderboardPanel -= LoadLeaderboardPanel;
        uiAnimationsMaster.LoadGameShopPanel -= LoadGameShopPanel;
        uiAnimationsMaster.LoadCreditsPanel -= LoadCreditsPanel;
        uiAnimationsMaster.LoadSettingsPanel -= LoadSettingsPanel;
    }

    private void SetInitialReferences()
    {
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        soundMaster = ReferencesMaster.soundMaster;
        Collect(mainMenuButton, ref mainMenuImageTextRectTransform, ref mainMenuButtonImage, ref mainMenuButtonRectTrans);
        Collect(statsButton, ref statsImageTextRectTransform, ref statsButtonImage, ref statsButtonRectTrans);
        Collect(homeButton, ref homeImageTextRectTransform, ref homeButtonImage, ref homeButtonRectTrans);
        Collect(leaderboardButton, ref leaderboardImageTextRectTransform, ref leaderboardButtonImage, ref leaderboardButtonRectTrans);
        Collect(gameShopButton, ref gameShopImageTextRectTransform, ref gameShopButtonImage, ref gameShopButtonRectTrans);
    }

    /// <summary>
    /// A null button leaves the three references as they were. Otherwise all three are overwritten,
    /// even with null when the button lacks the component, so values assigned beforehand do not
    /// survive.
    /// </summary>
    internal static void Collect(Button? button, ref RectTransform? imageText, ref Image? image, ref RectTransform? rect)
    {
        if (button == null) return;
        imageText = button.GetComponent<CachedReferences>()?.ImageTextRectTransform;
        image = button.GetComponent<Image>();
        rect = button.rectTransform;
    }

    /// <summary>
    /// Does not clear the previous tab, so ResetAllColorsAndSizes must run first or two buttons
    /// stay highlighted. Null parts are skipped one by one.
    /// </summary>
    public void SetPanelToActive(Image? buttonImage, RectTransform? buttonRectTransform, RectTransform? imageTextRectTransform, Label? tmpText)
    {
        if (buttonImage != null) buttonImage.color = activeColor;
        if (buttonRectTransform != null) buttonRectTransform.localScale = activeSizeButton;
        if (imageTextRectTransform != null) imageTextRectTransform.localScale = activeSizeImageText;
        tmpText?.gameObject.SetActive(true);
        Relayout(horizontalLayoutGroup);
    }

    public void ResetAllColorsAndSizes()
    {
        Reset(mainMenuButtonImage, mainMenuButtonRectTrans, mainMenuImageTextRectTransform, mainMenuButtonText);
        Reset(statsButtonImage, statsButtonRectTrans, statsImageTextRectTransform, statsButtonText);
        Reset(homeButtonImage, homeButtonRectTrans, homeImageTextRectTransform, homeButtonText);
        Reset(leaderboardButtonImage, leaderboardButtonRectTrans, leaderboardImageTextRectTransform, leaderboardButtonText);
        Reset(gameShopButtonImage, gameShopButtonRectTrans, gameShopImageTextRectTransform, gameShopButtonText);
        Relayout(horizontalLayoutGroup);
    }

    /// <summary>
    /// The label is switched off as well, which leaves text only on the tab that SetPanelToActive
    /// marks afterwards.
    /// </summary>
    private void Reset(Image? image, RectTransform? rect, RectTransform? imageText, Label? text)
    {
        if (image != null) image.color = inactiveColor;
        if (rect != null) rect.localScale = inactiveSize;
        if (imageText != null) imageText.localScale = inactiveSizeImageText;
        text?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Switching the group off and on makes it arrange its buttons again after their scales have
    /// changed. It ends up enabled even if it was disabled before the call.
    /// </summary>
    internal static void Relayout(LayoutGroup? group)
    {
        if (group == null) return;
        group.enabled = false;
        group.enabled = true;
    }

    /// <summary>
    /// Covers the five tab panels only. Settings and credits are left out, since they are moved and
    /// not switched off.
    /// </summary>
    public void SetAllPanelsToInactive()
    {
        foreach (var p in new[] { mainMenuPanel, statsPanel, homePanel, leaderboardPanel, gameShopPanel }) Hide(p);
    }

    /// <summary>
    /// Moves the panel to startPos with a zero duration before deactivating it, so the next Show
    /// slides in from there.
    /// </summary>
    internal static void Hide(Panels p)
    {
        if (p.rectTransform == null) return;
        p.rectTransform.TweenAnchorPos(p.startPos, 0);
        p.rectTransform.gameObject.SetActive(false);
    }

    /// <summary>
    /// The panel is activated before its tween starts, since Hide left it inactive.
    /// </summary>
    private void Show(Panels p)
    {
        if (p.rectTransform == null) return;
        p.rectTransform.gameObject.SetActive(true);
        p.rectTransform.TweenAnchorPos(p.endPos, moveDuration);
    }

    public void LoadStatsPanel() => LoadTab(statsPanel, statsButtonImage, statsButtonRectTrans, statsImageTextRectTransform, statsButtonText);
    public void LoadHomePanel() => LoadTab(homePanel, homeButtonImage, homeButtonRectTrans, homeImageTextRectTransform, homeButtonText);
    public void LoadLeaderboardPanel() => LoadTab(leaderboardPanel, leaderboardButtonImage, leaderboardButtonRectTrans, leaderboardImageTextRectTransform, leaderboardButtonText);
    public void LoadGameShopPanel() => LoadTab(gameShopPanel, gameShopButtonImage, gameShopButtonRectTrans, gameShopImageTextRectTransform, gameShopButtonText);

    /// <summary>
    /// Same steps as LoadTab, plus a return to the settings page, so a credits page left open does
    /// not greet the player on the next visit.
    /// </summary>
    public void LoadMainMenuPanel()
    {
        SetAllPanelsToInactive();
        ResetAllColorsAndSizes();
        Show(mainMenuPanel);
        LoadSettingsPanel();
        SetPanelToActive(mainMenuButtonImage, mainMenuButtonRectTrans, mainMenuImageTextRectTransform, mainMenuButtonText);
    }

    /// <summary>
    /// The reset must come before SetPanelToActive, which would otherwise have its highlight wiped
    /// at once.
    /// </summary>
    private void LoadTab(Panels panel, Image? image, RectTransform? rect, RectTransform? imageText, Label? text)
    {
        SetAllPanelsToInactive();
        ResetAllColorsAndSizes();
        Show(panel);
        SetPanelToActive(image, rect, imageText, text);
    }

    /// <summary>
    /// Slides settings to its endPos while credits goes to its startPos over the same time. Neither
    /// object is activated or deactivated, and the tab buttons keep their state.
    /// </summary>
    public void LoadSettingsPanel()
    {
        mainMenuSettingsPanel.rectTransform?.TweenAnchorPos(mainMenuSettingsPanel.endPos, moveDuration);
        mainMenuCreditsPanel.rectTransform?.TweenAnchorPos(mainMenuCreditsPanel.startPos, moveDuration);
    }

    /// <summary>
    /// The reverse swap: credits moves in as settings moves out. Keep both methods symmetrical, or
    /// the two pages can end up on screen together.
    /// </summary>
    public void LoadCreditsPanel()
    {
        mainMenuSettingsPanel.rectTransform?.TweenAnchorPos(mainMenuSettingsPanel.startPos, moveDuration);
        mainMenuCreditsPanel.rectTransform?.TweenAnchorPos(mainMenuCreditsPanel.endPos, moveDuration);
    }
}
