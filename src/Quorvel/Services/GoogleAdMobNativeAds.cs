/*
 * Runs one advert slot in two halves, loading and showing, that meet in Update. RequestNativeAd
 * starts an asynchronous load that stores the advert and raises unifiedNativeAdLoaded;
 * TriggerShowNativeAd checks that flag and raises canShowNativeAd. Update then lowers both and
 * lets Build copy the templates under parentTransform, move them to their markers and fill them
 * in. DestoryNativeAd undoes this, directly or after a delay. A slot therefore needs a finished
 * request before a show, and a new request for the next advert. Test mode skips the load and fills
 * the parts from the test fields.
 */
using System.Collections;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;

namespace Quorvel.Services;

/// <summary>
/// One native advert slot: asks the advert source for an advert, and on a show request lays out the advert's parts
/// from templates at their markers inside the slot's frame (or shows the no-adverts panel); removes them again.
/// </summary>
public partial class GoogleAdMobNativeAds : Component
{
    // ---- state ----
    public string npaValue = "1";
    /// <summary>
    /// Raised when a load delivers an advert and lowered when Update builds it, so one load serves
    /// one showing. A second show request gets the no-adverts panel until another load has
    /// finished.
    /// </summary>
    public bool unifiedNativeAdLoaded;
    /// <summary>
    /// Raised by the show request, before the parts exist. Both a press on the call to action and
    /// the removal do nothing while it is false.
    /// </summary>
    public bool adActive;
    /// <summary>
    /// False from Build until the removal, so that parentTransform is destroyed once per build.
    /// </summary>
    public bool destroyedAd;
    /// <summary>
    /// The show request handed from TriggerShowNativeAd to Update, which lowers it again before
    /// building.
    /// </summary>
    public bool canShowNativeAd;
    public GameManagerMaster? gameManagerMaster;
    public NativeAdvert? nativeAd;
    /// <summary>
    /// The root under which Build creates the parts, so removal destroys this one object instead of
    /// tracking them one by one.
    /// </summary>
    public GameObject? parentTransform;
    public bool testMode;

    // ---- the ten elements: template, marker, scale, built copy ----
    public GameObject? adChoicesPrefab; public RectTransform? adChoicesLogoTransform; public Vector3 adChoicesLogoScale = Vector3.One; public GameObject? adChoicesLogo;
    public GameObject? adTextPrefab; public RectTransform? adTextTransform; public Vector3 adTextScale = Vector3.One; public GameObject? adText;
    public GameObject? bodyTextPrefab; public RectTransform? bodyTextTransform; public Vector3 bodyTextScale = Vector3.One; public GameObject? bodyText;
    public GameObject? callToActionPrefab; public RectTransform? callToActionTransform; public Vector3 callToActionScale = Vector3.One; public GameObject? callToAction;
    public GameObject? callToActionButtonPrefab; public RectTransform? callToActionButtonTransform; public Vector3 callToActionButtonScale = Vector3.One; public GameObject? callToActionButton;
    public GameObject? headlineTextPrefab; public RectTransform? headlineTextTransform; public Vector3 headlineTextScale = Vector3.One; public GameObject? headlineText;
    public GameObject? iconPrefab; public RectTransform? iconTransform; public Vector3 iconScale = Vector3.One; public GameObject? icon;
    /// <summary>
    /// The picture has no field for its built copy: that goes into adImage[0].
    /// </summary>
    public GameObject? adImagePrefab; public RectTransform? adBackgroundTransform; public Vector3 adBackgroundScale = Vector3.One;
    public GameObject? adAttributionBadgePrefab; public RectTransform? adAttributionBadgeTransform; public Vector3 adAttributionBadgeScale = Vector3.One; public GameObject? adAttributionBadge;
    public GameObject? blackboardPrefab; public RectTransform? blackboardTransform; public Vector3 blackboardScale = Vector3.One; public GameObject? blackboard;
    /// <summary>The game's own backdrop under the advert's parts.</summary>
    public AdPicture blackboardTexture;

    // Declared for price and store parts; house adverts have neither, so they are never built.
    public GameObject? pricePrefab; public RectTransform? priceTransform; public Vector3 priceScale = Vector3.One; public GameObject? price;
    public GameObject? storePrefab; public RectTransform? storeTransform; public Vector3 storeScale = Vector3.One; public GameObject? store;

    // ---- slot kind and framing ----
    public GameObject? rectangleBlackboard, boxBlackboard, bannerBlackboard;
    /// <summary>
    /// Read by Frame in this order. They must not change while an advert is up, because Build and
    /// DestoryNativeAd both ask Frame which box to switch on or off.
    /// </summary>
    public bool isLoadingScreen, isPausedScreen, isModeCompleteScreen;

    /// <summary>
    /// Shown when a show request finds nothing to show, and hidden by the next request that
    /// succeeds; DestoryNativeAd does not touch it.
    /// </summary>
    public GameObject? noAdsPanel;
    public bool showNoAdsPanel;

    // ---- test content ----
    public AdPicture testAdChoicesTexture = new("circle", Color.white, "i"), testIconTexture = new("rounded-24", Color.white), testAdImageTexture = new("rounded-24", Color.white);
    public string testAdText = "this is the test AD text";
    public string testBodyText = string.Concat(Enumerable.Repeat("body text is going here", 4));
    public string testCallToAction = "This is the test CALL TO ACTION text";
    public string testHeadlineText = "This is the test HEADLINE TEXT";

    /// <summary>
    /// Build leaves exactly one element here, either the template's copy or an empty stand-by
    /// object.
    /// </summary>
    public List<GameObject> adImage = new();
    public List<AdPicture> adImageTextures = new();

    /// <summary>The last load asked of the advert source; tests wait on it.</summary>
    public Task? lastRequest { get; private set; }

    /// <summary>The link of the advert on show, followed (after its check) when the call to action is pressed.</summary>
    private string _shownLink = "";

    protected override void OnEnable() => gameManagerMaster = ReferencesMaster.gameManagerMaster;

    /// <summary>
    /// A testMode set before Start runs is overwritten here, so a test has to set it afterwards.
    /// </summary>
    protected override void Start() => testMode = false;

    public void RequestNativeAd()
    {
        // Kept as a record of the choice at this moment; the request on the next line works out
        // its own value from the same consent.
        npaValue = AdvertConsent.NpaValue();
        var request = AdvertConsent.Request(LoadPlayerData.nativeAdIDAndroid);
        lastRequest = Load(request);
    }

    /// <summary>
    /// Failures end in the log, so lastRequest completes without a fault and the loaded flag stays
    /// as it was.
    /// </summary>
    private async Task Load(AdvertRequest request)
    {
        try
        {
            // The source is fetched inside the try, so an error while creating it is logged like a
            // failed load.
            var ad = await AdvertSources.source.LoadNativeAsync(request);
            // Only the loaded callback acts; a slot whose scene is gone takes nothing.
            if (ad == null || !IsAlive) return;
            nativeAd = ad;
            unifiedNativeAdLoaded = true;
        }
        catch (Exception e)
        {
            Log.Warning($"A native advert did not load: {e.Message}");
        }
    }

    public void TriggerShowNativeAd()
    {
        // In test mode showNoAdsPanel picks the outcome, which lets both be tried without a load;
        // otherwise the loaded flag does.
        var nothing = testMode ? showNoAdsPanel : !unifiedNativeAdLoaded;
        if (nothing)
        {
            noAdsPanel?.SetActive(true);
            return;
        }
        // Nothing is built here: the frame and the parts appear when Update next runs.
        adActive = true;
        canShowNativeAd = true;
        noAdsPanel?.SetActive(false);
    }

    protected override void Update()
    {
        if (testMode)
        {
            // Test content needs no load, so the show request alone is enough here.
            if (!canShowNativeAd) return;
            canShowNativeAd = false;
            Build();
            return;
        }
        if (canShowNativeAd && unifiedNativeAdLoaded)
        {
            // Both flags go down before Build, so an exception in it is not repeated on the next
            // frames.
            canShowNativeAd = false;
            unifiedNativeAdLoaded = false;
            Build();
        }
    }

    private void Build()
    {
        Frame()?.SetActive(true);
        parentTransform = new GameObject("parentTransform", gameObject);
        parentTransform.transform.Stretch();
        destroyedAd = false;
        adImage.Clear();
        // This empty object makes adImage[0] valid even without an adImagePrefab, since the
        // placing and filling below index it directly. With a template, the copy takes its place.
        adImage.Add(new GameObject("Ad Image GameObject", parentTransform));

        // The backdrop is made first so that it is drawn under every other part.
        blackboard = Copy(blackboardPrefab);
        adChoicesLogo = Copy(adChoicesPrefab);
        adText = Copy(adTextPrefab);
        bodyText = Copy(bodyTextPrefab);
        // Copied before the call to action text, so that the text is drawn over the button.
        callToActionButton = Copy(callToActionButtonPrefab);
        callToAction = Copy(callToActionPrefab);
        headlineText = Copy(headlineTextPrefab);
        icon = Copy(iconPrefab);
        var image = Copy(adImagePrefab);
        if (image != null)
        {
            Destroy(adImage[0]);
            adImage[0] = image;
        }
        adAttributionBadge = Copy(adAttributionBadgePrefab);

        // Parts whose template is missing are null by now; Place, SetText and SetPicture skip
        // those, so a slot may leave out any element.
        Place(adChoicesLogo, adChoicesLogoTransform, adChoicesLogoScale);
        Place(adText, adTextTransform, adTextScale);
        Place(bodyText, bodyTextTransform, bodyTextScale);
        Place(callToAction, callToActionTransform, callToActionScale);
        Place(callToActionButton, callToActionButtonTransform, callToActionButtonScale);
        Place(headlineText, headlineTextTransform, headlineTextScale);
        Place(icon, iconTransform, iconScale);
        Place(adImage[0], adBackgroundTransform, adBackgroundScale);
        Place(adAttributionBadge, adAttributionBadgeTransform, adAttributionBadgeScale);
        Place(blackboard, blackboardTransform, blackboardScale);

        if (testMode)
        {
            SetPicture(adChoicesLogo, testAdChoicesTexture);
            SetText(adText, testAdText);
            SetText(bodyText, testBodyText);
            SetText(callToAction, testCallToAction);
            SetText(headlineText, testHeadlineText);
            SetPicture(icon, testIconTexture);
            SetPicture(adImage[0], testAdImageTexture);
            SetPicture(blackboard, blackboardTexture);
            _shownLink = "";
        }
        else if (nativeAd is { } ad)
        {
            SetPicture(adChoicesLogo, ad.adChoices);
            SetText(adText, ad.advertiser);
            SetText(bodyText, ad.body);
            SetText(callToAction, ad.callToAction);
            SetText(headlineText, ad.headline);
            SetPicture(icon, ad.icon);
            adImageTextures.Clear();
            adImageTextures.AddRange(ad.images);
            // The shorter list sets the limit. With one element in adImage, an advert with three
            // images shows its first, and one with none leaves the element as its template made
            // it.
            for (var i = 0; i < Math.Min(adImage.Count, adImageTextures.Count); i++) SetPicture(adImage[i], adImageTextures[i]);
            SetPicture(blackboard, blackboardTexture);
            _shownLink = ad.link;
        }
        // The listener goes on the fresh copy, not on the template, so repeated builds do not pile
        // up handlers on one button.
        callToActionButton?.GetComponent<Button>()?.onClick.AddListener(OnCallToAction);
    }

    /// <summary>
    /// The first flag that has a frame assigned wins; a flag without one falls through to the next.
    /// Null means the slot has no frame, which callers accept through the null-conditional call.
    /// </summary>
    private GameObject? Frame()
    {
        if (isLoadingScreen && rectangleBlackboard != null) return rectangleBlackboard;
        if (isPausedScreen && boxBlackboard != null) return boxBlackboard;
        if (isModeCompleteScreen && bannerBlackboard != null) return bannerBlackboard;
        return null;
    }

    /// <summary>
    /// The copy is switched on explicitly, so templates can be kept inactive in the scene.
    /// </summary>
    private GameObject? Copy(GameObject? template)
    {
        if (template == null || parentTransform == null) return null;
        var copy = Instantiate(template, parentTransform);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Without a marker the element keeps the position it was created with, but the scale is still
    /// applied.
    /// </summary>
    private static void Place(GameObject? element, RectTransform? marker, Vector3 scale)
    {
        if (element == null) return;
        if (marker != null) element.transform.position = marker.position;
        element.transform.localScale = scale;
    }

    private static void SetText(GameObject? element, string text)
    {
        var label = element?.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.text = text;
    }

    private static void SetPicture(GameObject? element, AdPicture picture)
    {
        var image = element?.GetComponent<Image>();
        // A picture without a sprite name changes nothing at all: sprite, colour and glyph stay as
        // the template has them.
        if (image == null || string.IsNullOrEmpty(picture.sprite)) return;
        image.sprite = Resources.LoadSprite(picture.sprite);
        image.color = picture.color;
        var glyph = element!.GetComponentInChildren<Label>(includeInactive: true);
        if (glyph == null) return;
        glyph.text = picture.glyph;
        // Without a glyph colour the label keeps the template's own.
        if (picture.glyphColor is { } c) glyph.color = c;
    }

    private void OnCallToAction()
    {
        if (!adActive) return;
        // Follow classifies the link at the moment of the press, so the allow-list as it stands
        // then decides, not the one at load time.
        AdvertLinks.Follow(_shownLink);
    }

    /// <summary>
    /// May be called repeatedly: once adActive is down, further calls return at once. The order
    /// matters little to callers, but adActive drops first, so presses are ignored from here on.
    /// </summary>
    public void DestoryNativeAd()
    {
        if (!adActive) return;
        adActive = false;
        adImage.Clear();
        if (!testMode) nativeAd = null;
        _shownLink = "";
        if (!destroyedAd)
        {
            destroyedAd = true;
            Destroy(parentTransform);
            parentTransform = null;
        }
        // The frame goes with the advert, so a closed slot leaves no empty box behind.
        Frame()?.SetActive(false);
    }

    /// <summary>
    /// The wait is in seconds. The check here avoids waiting for nothing; DestoryNativeAd checks
    /// again afterwards, so an advert closed during the wait is not removed twice.
    /// </summary>
    public IEnumerator DestroyNativeAdCoroutine(float time)
    {
        if (!adActive) yield break;
        yield return new WaitForSeconds(time);
        DestoryNativeAd();
    }

    /// <summary>
    /// Returns at once; the removal follows from the coroutine when the time is up.
    /// </summary>
    public void DestoryModeCompleteNativeAd(float time) => StartCoroutine(DestroyNativeAdCoroutine(time));
}
