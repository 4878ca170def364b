/*
 * Switches the shop between its designs and boosters pages and marks the tab button of the page on
 * show. While enabled it is subscribed to two load events of the shared UIAnimationsMaster, and
 * both end in Load, which hides the two pages, resets the two buttons, slides the chosen page in
 * and highlights its button. Collect, Hide and Relayout are static helpers of
 * MainMenuUIAnimations, so a change to them alters the menu's tab bar as well.
 */
using System.Numerics;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>The shop's own tab row (designs, boosters), handled like the menu's tab bar.</summary>
public sealed class GameShopAnimations : Component
{
    public UIAnimationsMaster? uiAnimationsMaster;
    public SoundMaster? soundMaster;
    public HorizontalLayoutGroup? horizontalLayoutGroup;

    public Color activeColor = Color.white, inactiveColor = Color.white;
    public Vector3 activeSizeButton = new(1.5f, 1, 1);
    /// <summary>
    /// Inverse of the button's widening: 1.5 × 2/3 = 1, so content scaled along with the button
    /// keeps its normal width. Change the two values together.
    /// </summary>
    public Vector3 activeSizeImageText = new(2f / 3f, 1, 1);
    public Vector3 inactiveSize = new(1, 1, 1);
    public Vector3 inactiveSizeImageText = new(1, 1, 1);

    public Button? designsButton, boostersButton;
    public RectTransform? designsImageTextRectTransform, boostersImageTextRectTransform;
    public Image? designsButtonImage, boostersButtonImage;
    public RectTransform? designsButtonRectTrans, boostersButtonRectTrans;

    public Panels designsPanel = new(), boostersPanel = new();
    public float moveDuration = 0.35f;

    /// <summary>
    /// Collect has to run before the colours and sizes are set, because those steps skip parts that
    /// are still null.
    /// </summary>
    protected override void OnEnable()
    {
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        soundMaster = ReferencesMaster.soundMaster;
        MainMenuUIAnimations.Collect(designsButton, ref designsImageTextRectTransform, ref designsButtonImage, ref designsButtonRectTrans);
        MainMenuUIAnimations.Collect(boostersButton, ref boostersImageTextRectTransform, ref boostersButtonImage, ref boostersButtonRectTrans);
        if (uiAnimationsMaster != null)
        {
            uiAnimationsMaster.LoadDesignPanel += LoadDesignPanel;
            uiAnimationsMaster.LoadBoostersPanel += LoadBoostersPanel;
        }
        ResetAllColorsAndSizes();
        // The shop reopens on the page it was left on, so the highlight follows that page.
        if (boostersPanel.rectTransform is { } b && b.gameObject.activeSelf && !(designsPanel.rectTransform?.gameObject.activeSelf ?? false))
            SetPanelToActive(boostersButtonImage, boostersButtonRectTrans, boostersImageTextRectTransform);
        else
            SetPanelToActive(designsButtonImage, designsButtonRectTrans, designsImageTextRectTransform);
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the instance stored by OnEnable, not from whatever ReferencesMaster
        // holds by now.
        if (uiAnimationsMaster == null) return;
        uiAnimationsMaster.LoadDesignPanel -= LoadDesignPanel;
        uiAnimationsMaster.LoadBoostersPanel -= LoadBoostersPanel;
    }

    public void LoadDesignPanel() => Load(designsPanel, designsButtonImage, designsButtonRectTrans, designsImageTextRectTransform);
    public void LoadBoostersPanel() => Load(boostersPanel, boostersButtonImage, boostersButtonRectTrans, boostersImageTextRectTransform);

    private void Load(Panels panel, Image? image, RectTransform? rect, RectTransform? imageText)
    {
        // Hiding includes the chosen page, which sends it back to startPos, so picking the open
        // tab again replays its slide.
        SetAllPanelsToInactive();
        ResetAllColorsAndSizes();
        // Without a rectTransform no page is shown, yet the button is still highlighted below.
        if (panel.rectTransform != null)
        {
            panel.rectTransform.gameObject.SetActive(true);
            panel.rectTransform.TweenAnchorPos(panel.endPos, moveDuration);
        }
        SetPanelToActive(image, rect, imageText);
    }

    /// <summary>
    /// Only adds the highlight and leaves the other button alone, so callers run
    /// ResetAllColorsAndSizes first.
    /// </summary>
    public void SetPanelToActive(Image? buttonImage, RectTransform? buttonRectTransform, RectTransform? imageTextRectTransform)
    {
        if (buttonImage != null) buttonImage.color = activeColor;
        if (buttonRectTransform != null) buttonRectTransform.localScale = activeSizeButton;
        if (imageTextRectTransform != null) imageTextRectTransform.localScale = activeSizeImageText;
        MainMenuUIAnimations.Relayout(horizontalLayoutGroup);
    }

    public void ResetAllColorsAndSizes()
    {
        // The tuples are built from the fields on every call, so they hold what Collect last
        // stored.
        foreach (var (image, rect, imageText) in new[]
                 {
                     (designsButtonImage, designsButtonRectTrans, designsImageTextRectTransform),
                     (boostersButtonImage, boostersButtonRectTrans, boostersImageTextRectTransform),
                 })
        {
            if (image != null) image.color = inactiveColor;
            if (rect != null) rect.localScale = inactiveSize;
            if (imageText != null) imageText.localScale = inactiveSizeImageText;
        }
        MainMenuUIAnimations.Relayout(horizontalLayoutGroup);
    }

    public void SetAllPanelsToInactive()
    {
        MainMenuUIAnimations.Hide(designsPanel);
        MainMenuUIAnimations.Hide(boostersPanel);
    }
}
