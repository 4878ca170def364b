using System.Globalization;
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.UI;

/// <summary>
/// Announces a later round that gives fewer starting letters ("Round 2 of 3 — now 3 letters"). The entry is left
/// as it is, so without this the player would not notice that backspace now keeps fewer letters.
/// </summary>
public sealed class RoundBanner : Component
{
    public GameObject? banner;
    public Label? bannerText;
    public float showSeconds = 2.2f;

    private string _mode = "";
    private int _letters = -1;
    private float _shownFor = -1;

    /// <summary>The text on show, or null when nothing is shown.</summary>
    public string? shownText => banner != null && banner.activeSelf ? bannerText?.text : null;

    protected override void Start() => Hide();

    protected override void Update()
    {
        var d = ReferencesMaster.gameControllerData;
        var gc = ReferencesMaster.gameController.Live();
        var letters = d.CURRENT_MODE switch
        {
            "EASY_MODE" => d.startingLettersEasyMode,
            "MEDIUM_MODE" => d.startingLettersMediumMode,
            "HARD_MODE" => d.startingLettersHardMode,
            _ => -1,
        };
        // Only a drop within one running mode is a round change; a new mode resets the count it is compared with.
        if (gc != null && gc.isActive && d.CURRENT_MODE == _mode && _letters > 0 && letters > 0 && letters < _letters)
            Show(string.Format(CultureInfo.InvariantCulture, "Round {0} of {1} \u2014 now {2} letters",
                Math.Min(gc.currentRound + 1, gc.noRounds), gc.noRounds, letters));
        if (gc == null || !gc.isActive) Hide();
        _mode = d.CURRENT_MODE;
        _letters = letters;

        if (_shownFor >= 0)
        {
            _shownFor += Time.deltaTime;
            if (_shownFor > showSeconds) Hide();
        }
    }

    private void Show(string text)
    {
        if (banner == null || bannerText == null) return;
        bannerText.text = text;
        banner.SetActive(true);
        _shownFor = 0;
    }

    private void Hide()
    {
        banner?.SetActive(false);
        _shownFor = -1;
    }
}
