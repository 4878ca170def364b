/*
 * Builds the places where adverts appear in the game scene: a slot for the pause card, one on each
 * of the three mode cards, and a full-screen break card on its own canvas. BuildAdverts creates
 * them and keeps their components in public fields, with Slot doing the shared work for the four
 * in-game slots. AddAdverts then gives the registry the same tags the slots carry and hands the
 * finished break card to the video component, so it must run after BuildAdverts. The pause slot
 * starts on the canvas and is moved under its panel by AttachOnStart when the scene starts.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Services;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The advert slots of the game screen (under the pause card and the mode cards) and the break card.</summary>
public sealed partial class GameSceneLayout
{
    /// <summary>
    /// Each tag goes both on a slot object and into the registry, so the two agree only through
    /// these constants. Banner also names its object tag + "Slot", and the landscape arrangement
    /// finds a card's banner by the ending "NativeAdSlot", so the three mode tags must keep ending
    /// in "NativeAd".
    /// </summary>
    public const string TagPauseNativeAd = "PauseNativeAd", TagEasyNativeAd = "ModeCompleteEasyNativeAd",
        TagMediumNativeAd = "ModeCompleteMediumNativeAd", TagHardNativeAd = "ModeCompleteHardNativeAd";
    public const string BreakCardName = "AdvertBreak", BreakCloseName = "BreakClose", BreakCallToActionName = "BreakCallToAction";

    /// <summary>
    /// Null until BuildAdverts has run, in spite of the non-nullable types.
    /// </summary>
    public GoogleAdMobNativeAds pauseAd = null!, easyAd = null!, mediumAd = null!, hardAd = null!;
    public AdvertBreak breakCard = null!;

    /// <summary>Sizes and places of the advert slots and the break card (canvas pixels, tops measured down).</summary>
    private static class AdMetrics
    {
        public static readonly Vector2 PauseCardLifted = new(0, 230);
        /// <summary>
        /// Anchored to the canvas bottom, the slot covers the heights from 60 to 500 in portrait.
        /// The landscape arrangement reuses this size beside the pause card.
        /// </summary>
        public static readonly Vector2 PauseSlotSize = new(820, 440), PauseSlotOffset = new(0, 60);
        /// <summary>
        /// Size and gap also feed the landscape arrangement, where the banner stands beside its
        /// card: the card moves left by (16 + 900) / 2 = 458, times its scale, to centre the pair.
        /// </summary>
        public static readonly Vector2 BannerSize = new(900, 420);
        public const float BannerGap = 16;

        public const float Pad = 24, Rim = 10;
        public static readonly Vector2 BadgeAt = new(30, 30), BadgeSize = new(76, 48);
        /// <summary>
        /// Starts 12 right of the badge (30 + 76 + 12 = 118) and shares its middle line: 30 + 48 /
        /// 2 and 32 + 44 / 2 are both 54.
        /// </summary>
        public static readonly Vector2 ChoicesAt = new(118, 32), ChoicesSize = new(44, 44);
        public static readonly Vector2 CloseSize = new(96, 96);
        public const float CloseTop = 18;
        public static readonly Vector2 IconAt = new(30, 96), IconSize = new(124, 124);
        public const float TextLeft = 178, HeadlineTop = 96, HeadlineHeight = 64, AdvertiserTop = 162, AdvertiserHeight = 44;
        /// <summary>
        /// The body ends at 230 + 64 = 294. In a banner of height 420 the bottom row starts at 296,
        /// so only 2 pixels are left before a taller body or a lower banner makes them overlap.
        /// </summary>
        public const float BodyTop = 230, BodyHeight = 64, RowHeight = 100, RowGap = 20;

        /// <summary>
        /// Sorting order of the break canvas; it has to stay above the other canvases of the scene,
        /// such as the outreach canvas at 5.
        /// </summary>
        public const int BreakOrder = 50;
        public const float MatWidth = 10;
        public static readonly Vector2 BreakBadgeOffset = new(60, -60), BreakBadgeSize = new(96, 60);
        public static readonly Vector2 BreakCloseOffset = new(-50, -40), BreakCloseSize = new(280, 110);
        public const float BreakCountdownTop = 190, BreakCountdownHeight = 60, BreakMargin = 90;
        /// <summary>
        /// The Offset values are anchored positions and go negative downwards, while the Top values
        /// are positive distances for Ui.Band. The icon therefore ends at 300 + 280 = 580, above
        /// the headline at 640.
        /// </summary>
        public static readonly Vector2 BreakIconOffset = new(0, -300), BreakIconSize = new(280, 280);
        public const float BreakHeadlineTop = 640, BreakHeadlineHeight = 90, BreakAdvertiserTop = 740, BreakAdvertiserHeight = 50;
        public const float BreakBodyTop = 820, BreakBodyHeight = 200;
        public static readonly Vector2 BreakImageOffset = new(0, -1060), BreakImageSize = new(700, 180);
        public static readonly Vector2 BreakButtonOffset = new(0, -1320), BreakButtonSize = new(640, 140);
        public const float BreakNoteTop = 1560, BreakNoteHeight = 110;
    }

    /// <summary>The slots and the break card; called once the cards exist.</summary>
    private void BuildAdverts()
    {
        // The pause card moves up to make room for its advert below it.
        pausePanel.FindChild("Card")!.transform.anchoredPosition = AdMetrics.PauseCardLifted;
        // The pause slot is looked up while the pause panel is still hidden, so it starts on the canvas and moves
        // under the panel once the registry has found it.
        var pauseRoot = Ui.At(canvas, "PauseNativeAdSlot", Ui.Bottom, AdMetrics.PauseSlotOffset, AdMetrics.PauseSlotSize);
        pauseRoot.tag = TagPauseNativeAd;
        // The landscape arrangement looks this slot up by name under the canvas while the scene is
        // still being built, which is before Start moves it.
        pauseRoot.AddComponent<AttachOnStart>().parent = pausePanel;
        pauseAd = Slot(pauseRoot, AdMetrics.PauseSlotSize, "CLPA_ClosePauseAd", boxFrame: true);

        // These slots are children of their cards from the beginning, so they slide in and out
        // with them.
        easyAd = Banner(easyPanel, TagEasyNativeAd, "CLEM_CloseEasyAd");
        mediumAd = Banner(mediumPanel, TagMediumNativeAd, "CLMM_CloseMediumAd");
        hardAd = Banner(hardPanel, TagHardNativeAd, "CLHM_CloseHardAd");
        BuildBreakCard();
    }

    private static GoogleAdMobNativeAds Banner(GameObject modePanel, string tag, string closeName)
    {
        var root = new GameObject(tag + "Slot", modePanel) { tag = tag };
        // Anchored to the card's bottom edge with the pivot on the slot's own top edge, so the
        // banner hangs outside the card, from 16 to 436 below it.
        root.transform.Place(Ui.Bottom, Ui.Bottom, Ui.Top, new Vector2(0, -AdMetrics.BannerGap), AdMetrics.BannerSize);
        return Slot(root, AdMetrics.BannerSize, closeName, boxFrame: false);
    }

    /// <summary>
    /// One slot: the advert component with its element templates and markers, the frame drawn over a shown advert
    /// (its close button), and the panel shown when there is no advert.
    /// </summary>
    private static GoogleAdMobNativeAds Slot(GameObject root, Vector2 size, string closeName, bool boxFrame)
    {
        // On a child of its own, so the advert it builds lies under the frame that follows.
        var holder = Ui.Fill(root, "Advert");
        var ad = holder.AddComponent<GoogleAdMobNativeAds>();
        // boxFrame picks one of two kinds: true for the pause slot, false for a mode card. The
        // same flag decides below which frame field is filled, so the flags and the frame must
        // change together.
        ad.isPausedScreen = boxFrame;
        ad.isModeCompleteScreen = !boxFrame;
        // The same shape and colour as the rim of the Blackboard template below; change both
        // together.
        ad.blackboardTexture = new AdPicture("rounded-36", Theme.ChalkFrame);

        var templates = Ui.Fill(holder, "Templates");
        // The inactive parent keeps the patterns themselves off the screen. The markers stay
        // active but get no picture here, as they only carry a place and a size.
        templates.SetActive(false);
        var markers = Ui.Fill(holder, "Markers");
        float w = size.X, h = size.Y, pad = AdMetrics.Pad;
        // For the pause slot (820 x 440) this gives rowTop 440 - 24 - 100 = 316, half (820 - 48 -
        // 20) / 2 = 376 and textWidth 512. For a banner (900 x 420) it gives 296, 416 and 592.
        var rowTop = h - pad - AdMetrics.RowHeight;
        var half = (w - 2 * pad - AdMetrics.RowGap) / 2;
        // Keeps the headline clear of the close button, whose lower part reaches into the
        // headline's height: 18 + 96 = 114 against a headline top of 96. The advertiser line
        // starts at 162, below the button, and so may run to the right pad.
        var textWidth = w - AdMetrics.TextLeft - pad - AdMetrics.CloseSize.X - 10;

        (GameObject template, RectTransform marker) Element(string name, float x, float y, float width, float height)
        {
            // Template and marker get the same rectangle. y is negated because the metrics measure
            // down from the top while canvas y grows upwards.
            var t = Ui.At(templates, name, Ui.TopLeft, new Vector2(x, -y), new Vector2(width, height));
            var m = Ui.At(markers, name + "Marker", Ui.TopLeft, new Vector2(x, -y), new Vector2(width, height));
            return (t, m.transform);
        }

        var board = Element("Blackboard", 0, 0, w, h);
        Ui.Image(board.template, Theme.ChalkFrame, "rounded-36");
        // Inset by the rim, so 10 pixels of the frame colour stay visible around the board.
        Ui.Image(Ui.Fill(board.template, "Board", AdMetrics.Rim), Theme.Chalkboard, "rounded-30");
        (ad.blackboardPrefab, ad.blackboardTransform) = board;

        var badge = Element("AdBadge", AdMetrics.BadgeAt.X, AdMetrics.BadgeAt.Y, AdMetrics.BadgeSize.X, AdMetrics.BadgeSize.Y);
        Ui.Image(badge.template, Theme.Accent, "pill");
        Ui.Text(badge.template, "Ad", TextSize.Caption, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold);
        (ad.adAttributionBadgePrefab, ad.adAttributionBadgeTransform) = badge;

        var choices = Element("AdChoices", AdMetrics.ChoicesAt.X, AdMetrics.ChoicesAt.Y, AdMetrics.ChoicesSize.X, AdMetrics.ChoicesSize.Y);
        Ui.Image(choices.template, Theme.Muted, "circle");
        Ui.Text(choices.template, "", TextSize.Caption, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        (ad.adChoicesPrefab, ad.adChoicesLogoTransform) = choices;

        var icon = Element("Icon", AdMetrics.IconAt.X, AdMetrics.IconAt.Y, AdMetrics.IconSize.X, AdMetrics.IconSize.Y);
        Ui.Image(icon.template, Theme.Muted, "rounded-24");
        Ui.Text(icon.template, "", TextSize.Body, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        (ad.iconPrefab, ad.iconTransform) = icon;

        var headline = Element("Headline", AdMetrics.TextLeft, AdMetrics.HeadlineTop, textWidth, AdMetrics.HeadlineHeight);
        Fit(Ui.Text(headline.template, "", TextSize.Label, Theme.Chalk, TextAnchor.MiddleLeft, FontStyle.Bold), TextSize.Caption);
        (ad.headlineTextPrefab, ad.headlineTextTransform) = headline;

        var advertiser = Element("Advertiser", AdMetrics.TextLeft, AdMetrics.AdvertiserTop, w - AdMetrics.TextLeft - pad, AdMetrics.AdvertiserHeight);
        Ui.Text(advertiser.template, "", TextSize.Caption, Theme.ChalkDim, TextAnchor.MiddleLeft);
        (ad.adTextPrefab, ad.adTextTransform) = advertiser;

        var body = Element("Body", AdMetrics.IconAt.X, AdMetrics.BodyTop, w - 2 * AdMetrics.IconAt.X, AdMetrics.BodyHeight);
        var bodyText = Ui.Text(body.template, "", TextSize.Note, Theme.ChalkSoft, TextAnchor.MiddleLeft);
        // Unlike Fit, this keeps wrapping on, so a long body first breaks into lines and then
        // shrinks, but not below Tiny.
        bodyText.enableWordWrapping = true; bodyText.enableAutoSizing = true; bodyText.fontSizeMax = TextSize.Note; bodyText.fontSizeMin = TextSize.Tiny;
        (ad.bodyTextPrefab, ad.bodyTextTransform) = body;

        // The picture carries its own words (what the offer costs), so it is never a bare block of colour.
        var image = Element("AdImage", pad, rowTop, half, AdMetrics.RowHeight);
        Ui.Image(image.template, Theme.Muted, "rounded-24");
        Fit(Ui.TextFill(image.template, "Text", "", TextSize.Body, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, Ui.ButtonLabelInset), TextSize.Caption);
        (ad.adImagePrefab, ad.adBackgroundTransform) = image;

        // Fills the right half of the row: in the pause slot the picture covers 24 to 400 and the
        // button 420 to 796, which leaves the pad of 24.
        var button = Element("CallToActionButton", pad + half + AdMetrics.RowGap, rowTop, half, AdMetrics.RowHeight);
        var b = button.template.AddComponent<Button>();
        b.targetGraphic = Ui.Image(button.template, Theme.Accent, "pill", raycast: true);
        (ad.callToActionButtonPrefab, ad.callToActionButtonTransform) = button;

        // The label is an element of its own on the button's exact rectangle; moving one means
        // moving the other.
        var cta = Element("CallToAction", pad + half + AdMetrics.RowGap, rowTop, half, AdMetrics.RowHeight);
        Fit(Ui.TextFill(cta.template, "Text", "", TextSize.Body, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold, Ui.ButtonLabelInset), TextSize.Caption);
        (ad.callToActionPrefab, ad.callToActionTransform) = cta;

        // Drawn over the advert: the close button.
        var frame = Ui.Fill(root, boxFrame ? "BoxFrame" : "BannerFrame");
        // The offset of -24 + 10 = -14 puts the button closer to the right edge than the content's
        // pad.
        var close = Ui.At(frame, closeName, Ui.TopRight, new Vector2(-pad + 10, -AdMetrics.CloseTop), AdMetrics.CloseSize);
        Ui.Command(close, Theme.Glass, "X", TextSize.Body, Theme.Light, "circle");
        frame.SetActive(false);
        // Only the field that matches the slot's kind is set; the other one is left as it was.
        if (boxFrame) ad.boxBlackboard = frame; else ad.bannerBlackboard = frame;

        // A child of the root rather than of the holder, so it is separate from the advert's own
        // elements, and it is made last so that it lies over them.
        var none = ad.noAdsPanel = Ui.Fill(root, "NoAdsPanel");
        Ui.Image(none, Theme.ChalkFrame, "rounded-36");
        Ui.Image(Ui.Fill(none, "Board", AdMetrics.Rim), Theme.Chalkboard, "rounded-30");
        Ui.TextFill(none, "Text", "No offers right now.\nGood luck with the next round!", TextSize.Body, Theme.ChalkSoft, TextAnchor.MiddleCenter, FontStyle.Normal, AdMetrics.Pad * 2)
            .enableWordWrapping = true;
        none.SetActive(false);
        return ad;
    }

    private static void Fit(Label label, float min)
    {
        // Takes the label's present size as the upper limit, so the label must already have its
        // full size when it comes here. With wrapping off, long text shrinks on one line down to
        // min.
        label.enableAutoSizing = true; label.fontSizeMax = label.fontSize; label.fontSizeMin = min; label.enableWordWrapping = false;
    }

    /// <summary>The full-screen break card: a canvas of its own above the game, hidden until an interstitial shows.</summary>
    private void BuildBreakCard()
    {
        var root = Ui.Canvas(BreakCardName, AdMetrics.BreakOrder);
        // Made first, so it lies behind the rest of the card, and it takes raycasts so that
        // touches don't reach the game underneath.
        Ui.Image(Ui.Fill(root, "Backdrop"), Theme.Night, "square", raycast: true);
        var card = breakCard = root.AddComponent<AdvertBreak>();
        var badge = Ui.At(root, "AdBadge", Ui.TopLeft, AdMetrics.BreakBadgeOffset, AdMetrics.BreakBadgeSize);
        Ui.Image(badge, Theme.Accent, "pill");
        Ui.Text(badge, "Ad", TextSize.Small, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold);
        card.closeButton = Ui.Button(Ui.At(root, BreakCloseName, Ui.TopRight, AdMetrics.BreakCloseOffset, AdMetrics.BreakCloseSize), Theme.Light, "CLOSE", TextSize.Label, Theme.Ink, "pill");
        card.countdownText = Ui.Text(Ui.Band(root, "Countdown", AdMetrics.BreakCountdownTop, AdMetrics.BreakCountdownHeight, AdMetrics.BreakMargin), "", TextSize.Body, Theme.Light, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Light mats, so that a dark design's colour still shows on the dark card.
        Ui.Image(Ui.At(root, "IconMat", Ui.Top, AdMetrics.BreakIconOffset + new Vector2(0, AdMetrics.MatWidth), AdMetrics.BreakIconSize + new Vector2(2 * AdMetrics.MatWidth)), Theme.Chalk, "rounded-36");
        // Raised by 10 and enlarged by 20 both ways, so a 10 pixel edge shows all round: the 700 x
        // 180 image at 1060 gets a 720 x 200 mat at 1050. Both mats are made before the icon and
        // the image, which keeps them behind.
        Ui.Image(Ui.At(root, "ImageMat", Ui.Top, AdMetrics.BreakImageOffset + new Vector2(0, AdMetrics.MatWidth), AdMetrics.BreakImageSize + new Vector2(2 * AdMetrics.MatWidth)), Theme.Chalk, "rounded-36");
        var icon = Ui.At(root, "Icon", Ui.Top, AdMetrics.BreakIconOffset, AdMetrics.BreakIconSize);
        card.icon = Ui.Image(icon, Theme.Muted, "rounded-36");
        Ui.Text(icon, "", TextSize.Headline, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        card.headline = Ui.Text(Ui.Band(root, "Headline", AdMetrics.BreakHeadlineTop, AdMetrics.BreakHeadlineHeight, AdMetrics.BreakMargin), "", TextSize.Title, Theme.Chalk, TextAnchor.MiddleCenter, FontStyle.Bold);
        Fit(card.headline, TextSize.Label);
        card.advertiser = Ui.Text(Ui.Band(root, "Advertiser", AdMetrics.BreakAdvertiserTop, AdMetrics.BreakAdvertiserHeight, AdMetrics.BreakMargin), "", TextSize.Small, Theme.ChalkDim);
        card.body = Ui.Text(Ui.Band(root, "Body", AdMetrics.BreakBodyTop, AdMetrics.BreakBodyHeight, AdMetrics.BreakMargin), "", TextSize.Paragraph, Theme.ChalkSoft);
        // Wraps at a fixed size, without shrinking, in a band from 820 to 1020; the image's mat
        // begins at 1050.
        card.body.enableWordWrapping = true;
        var image = Ui.At(root, "AdImage", Ui.Top, AdMetrics.BreakImageOffset, AdMetrics.BreakImageSize);
        card.image = Ui.Image(image, Theme.Muted, "rounded-36");
        Fit(Ui.TextFill(image, "Text", "", TextSize.Title, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, Ui.ButtonLabelInset), TextSize.Label);
        // The card receives the icon and image pictures but not the labels built on them, only the
        // ink colour those labels use.
        card.iconGlyphColor = Theme.Ink;
        card.imageGlyphColor = Theme.Ink;
        // The button's own label is left blank with size 0; the wording goes into the separate
        // inset label made next, which is the one the card holds.
        card.callToActionButton = Ui.Button(Ui.At(root, BreakCallToActionName, Ui.Top, AdMetrics.BreakButtonOffset, AdMetrics.BreakButtonSize), Theme.Accent, "", 0, Theme.Ink, "pill");
        card.callToActionText = Ui.TextFill(card.callToActionButton.gameObject, "Text", "", TextSize.Label, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold, Ui.ButtonLabelInset);
        var note = Ui.Text(Ui.Band(root, "Note", AdMetrics.BreakNoteTop, AdMetrics.BreakNoteHeight, AdMetrics.BreakMargin),
            "Your restarts are filled up again after this short break.", TextSize.Small, Theme.ChalkDim);
        note.enableWordWrapping = true;
        // The component sits on this same root, so it is hidden along with the card and is reached
        // through the breakCard field.
        root.SetActive(false);
    }

    /// <summary>The advert components and the registry's slot tags; the video component listens before the pause component asks for a video.</summary>
    public static void AddAdverts(Scene scene, ReferencesMaster registry, GameObject controller, GameSceneLayout l)
    {
        // Placed directly after the registry: the builder's list of ReferencesMaster,
        // CompletedWordsStore becomes ReferencesMaster, the video component, CompletedWordsStore.
        // The registry must already be listed, since a missing entry gives IndexOf -1 and the
        // insert would land at the front.
        scene.activationOrder.Insert(scene.activationOrder.IndexOf(typeof(ReferencesMaster)) + 1, typeof(GoogleAdMobManager_VideoIntRewarded));
        registry.pauseNativeAdTag = TagPauseNativeAd;
        registry.modeCompleteEasyNativeAdTag = TagEasyNativeAd;
        registry.modeCompleteMediumNativeAdTag = TagMediumNativeAd;
        registry.modeCompleteHardNativeAdTag = TagHardNativeAd;
        controller.AddComponent<GoogleAdMobManager>();
        controller.AddComponent<GoogleAdMobManager_VideoIntRewarded>().breakCard = l.breakCard;
    }
}

/// <summary>Moves its object under another once the scene has started (after the registry has found it by its tag).</summary>
public sealed class AttachOnStart : Component
{
    public GameObject? parent;

    protected override void Start()
    {
        // If Live yields nothing, the object stays under its present parent. After a move it shows
        // and hides with the new parent.
        if (parent.Live() is { } p) gameObject.SetParent(p);
    }
}
