using System.Globalization;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;

namespace Quorvel.Services;

/// <summary>
/// The full-screen break card of an interstitial. It outlives the scene that showed it (the restart reloads the game
/// behind it), holds the game's clock while it is up, and can be closed once its countdown has run out.
/// </summary>
public sealed class AdvertBreak : Component
{
    public float countdownSeconds = 5;
    public Label? countdownText, headline, body, advertiser, callToActionText;
    public Image? icon, image;
    public Button? closeButton, callToActionButton;
    public string waitText = "You can close this in {0}", readyText = "Thanks for waiting";

    public bool isShowing { get; private set; }

    /// <summary>The break card on show in this game process, if any.</summary>
    public static AdvertBreak? showing => GameProcess.current.services.advertBreak.Live() is { isShowing: true } c ? c : null;
    public float remaining { get; private set; }
    private string _link = "";

    protected override void Start()
    {
        closeButton?.onClick.AddListener(Close);
        callToActionButton?.onClick.AddListener(FollowLink);
    }

    public void Show(NativeAdvert ad)
    {
        if (isShowing) return;
        // A root object, so it is kept when the restart loads the game scene again.
        DontDestroyOnLoad(gameObject);
        isShowing = true;
        GameProcess.current.services.advertBreak = this;
        remaining = countdownSeconds;
        _link = ad.link;
        if (headline != null) headline.text = ad.headline;
        if (body != null) body.text = ad.body;
        if (advertiser != null) advertiser.text = ad.advertiser;
        if (callToActionText != null) callToActionText.text = ad.callToAction;
        Paint(icon, ad.icon, iconGlyphColor);
        if (ad.images.Count > 0) Paint(image, ad.images[0], imageGlyphColor);
        gameObject.SetActive(true);
        Refresh();
        Time.timeScale = 0;
    }

    /// <summary>The colour of a picture's text when the advert names none.</summary>
    public Color iconGlyphColor = Color.black, imageGlyphColor = Color.black;

    private static void Paint(Image? target, AdPicture picture, Color glyphColor)
    {
        if (target == null || string.IsNullOrEmpty(picture.sprite)) return;
        target.sprite = Resources.LoadSprite(picture.sprite);
        target.color = picture.color;
        var glyph = target.gameObject.GetComponentInChildren<Label>(includeInactive: true);
        if (glyph == null) return;
        glyph.text = picture.glyph;
        glyph.color = picture.glyphColor ?? glyphColor;
    }

    // Late, so it runs after the restart's own step that sets the clock going again.
    protected override void LateUpdate()
    {
        if (!isShowing) return;
        // A full-screen advert covers the game, so the game's clock stands still under it, as it does on a phone.
        Time.timeScale = 0;
        if (remaining > 0) remaining = MathF.Max(0, remaining - Time.unscaledDeltaTime);
        Refresh();
    }

    private void Refresh()
    {
        var ready = remaining <= 0;
        // Hidden rather than greyed out until it can be used: the countdown line says when.
        closeButton?.gameObject.SetActive(ready);
        if (countdownText != null)
            countdownText.text = ready ? readyText : string.Format(CultureInfo.InvariantCulture, waitText, (int)MathF.Ceiling(remaining));
    }

    public void Close()
    {
        if (!isShowing || remaining > 0) return;
        isShowing = false;
        Time.timeScale = 1;
        Destroy(gameObject);
    }

    /// <summary>The player took up the offer: the break ends there.</summary>
    private void FollowLink()
    {
        if (!isShowing) return;
        var link = _link;
        remaining = 0;
        Close();
        AdvertLinks.Follow(link);
    }
}
