using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Words;

namespace Quorvel.UI;

/// <summary>
/// Says under the entry what became of a submitted word: its points, "Already found" or "Not in the word list",
/// and shakes the entry card on a refusal. It only listens: the submission's own handling decides everything.
/// </summary>
public sealed class WordFeedback : Component
{
    public const string AlreadyFoundText = "Already found", NotAWordText = "Not in the word list";

    public GameObject? toast;
    public Label? toastText;
    /// <summary>The toast's fill, coloured by the verdict.</summary>
    public Image? toastFill;
    /// <summary>The entry card, shaken on a refusal.</summary>
    public RectTransform? entryCard;
    /// <summary>Where the bucket factors come from, so the points shown are the points scored.</summary>
    public ScoringSystemManager? scoring;
    public Color acceptedColor = Color.white, refusedColor = Color.white;
    public float showSeconds = 1.1f, shakeStrength = 14, shakeDuration = 0.35f;
    public int shakeVibrato = 30;

    private GameManagerMaster? _gm;
    private string? _acceptedWord;
    private float _shownFor = -1, _shakeLeft;
    private Vector2 _cardHome;
    private bool _homeKnown;

    /// <summary>The text on show, or null when nothing is shown.</summary>
    public string? shownText => toast != null && toast.activeSelf ? toastText?.text : null;

    protected override void OnEnable()
    {
        _gm = ReferencesMaster.gameManagerMaster;
        if (_gm == null) return;
        _gm.AddValidWordToList += OnAccepted;
        _gm.AddLastEnteredWordToList += OnSubmitted;
        _gm.DisableScripts += Hide;
    }

    protected override void OnDisable()
    {
        if (_gm == null) return;
        _gm.AddValidWordToList -= OnAccepted;
        _gm.AddLastEnteredWordToList -= OnSubmitted;
        _gm.DisableScripts -= Hide;
    }

    protected override void Start() => Hide();

    // An accepted word reaches the store before it becomes the last entered word; a refused one reaches only the latter.
    private void OnAccepted(string word) => _acceptedWord = word;

    private void OnSubmitted(string word)
    {
        if (_acceptedWord == word)
        {
            _acceptedWord = null;
            Show("+" + PointsFor(word).ToString(CultureInfo.InvariantCulture), acceptedColor);
            return;
        }
        _acceptedWord = null;
        var repeat = ReferencesMaster.listOfAllValidWords.Contains(word);
        Show(repeat ? AlreadyFoundText : NotAWordText, refusedColor);
        Shake();
    }

    /// <summary>The bucket factor of a word of this length: 2 to 4 letters the first bucket, 10 and more the last.</summary>
    public int PointsFor(string word)
    {
        var data = scoring?.scoreData;
        if (data == null || data.Length == 0) return 0;
        var n = word.Length;
        var i = n <= 4 ? 0 : n >= 10 ? 6 : n - 4;
        return data[Math.Min(i, data.Length - 1)].scoreFactor;
    }

    private void Show(string text, Color color)
    {
        if (toast == null || toastText == null) return;
        toastText.text = text;
        if (toastFill != null) toastFill.color = color;
        toast.SetActive(true);
        _shownFor = 0;
    }

    public void Hide()
    {
        toast?.SetActive(false);
        _shownFor = -1;
    }

    private void Shake()
    {
        if (entryCard == null) return;
        if (!_homeKnown) { _cardHome = entryCard.anchoredPosition; _homeKnown = true; }
        // A shake that starts mid-shake would take the shaken place as its rest: let the running one finish.
        if (_shakeLeft > 0) return;
        _shakeLeft = shakeDuration;
        entryCard.TweenShakePosition(shakeDuration, shakeStrength, shakeVibrato);
    }

    protected override void Update()
    {
        if (_shownFor >= 0)
        {
            _shownFor += Time.deltaTime;
            if (_shownFor > showSeconds) Hide();
        }
        if (_shakeLeft > 0)
        {
            _shakeLeft -= Time.deltaTime;
            if (_shakeLeft <= 0 && entryCard != null) entryCard.anchoredPosition = _cardHome;
        }
    }
}
