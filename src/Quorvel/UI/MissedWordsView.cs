using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.UI;

/// <summary>The "words you missed" rows of one card: a note line and the word chips.</summary>
public sealed class MissedWordsList
{
    public Label? note;
    public GameObject[] chips = Array.Empty<GameObject>();
    public Label[] chipLabels = Array.Empty<Label>();

    /// <summary>The words the card shows now, longest first.</summary>
    public List<string> shown { get; } = new();

    public const string NoneMissedText = "None: you found every word.";

    public void Show(IReadOnlyList<string> words)
    {
        shown.Clear();
        shown.AddRange(words.Take(chips.Length));
        for (var i = 0; i < chips.Length; i++)
        {
            var on = i < shown.Count;
            chips[i].SetActive(on);
            if (on) chipLabels[i].text = shown[i];
        }
        note?.gameObject.SetActive(shown.Count == 0);
        if (note != null) note.text = NoneMissedText;
    }
}

/// <summary>
/// Keeps each mode's letters as the mode starts and, when it ends, fills its card with the longest words
/// with those letters that were not found; after the last mode, the results card gets the same for the run.
/// Reads the game's state only: nothing it does changes a score or a save.
/// </summary>
public sealed class MissedWordsTracker : Component
{
    public MissedWordsList easy = new(), medium = new(), hard = new(), run = new();

    private readonly Dictionary<string, string> _prefixes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _letters = new(StringComparer.Ordinal);
    private readonly List<string> _hintWords = new();
    private GameManagerMaster? _gm;

    /// <summary>The letters each finished mode of this run started with, by mode key.</summary>
    public IReadOnlyDictionary<string, string> prefixes => _prefixes;

    protected override void OnEnable()
    {
        _gm = ReferencesMaster.gameManagerMaster;
        if (_gm == null) return;
        _gm.StartLevel += OnStartLevel;
        _gm.ModeEasyComplete += OnEasyComplete;
        _gm.ModeMediumComplete += OnMediumComplete;
        _gm.ModeHardComplete += OnHardComplete;
    }

    protected override void OnDisable()
    {
        if (_gm == null) return;
        _gm.StartLevel -= OnStartLevel;
        _gm.ModeEasyComplete -= OnEasyComplete;
        _gm.ModeMediumComplete -= OnMediumComplete;
        _gm.ModeHardComplete -= OnHardComplete;
    }

    // Later rounds lower the run record's count, so the count the mode started with is kept here;
    // the easy mode starts a run, so it forgets the last one.
    private void OnStartLevel(int letters)
    {
        var mode = ReferencesMaster.gameControllerData.CURRENT_MODE ?? "";
        if (mode == HintWindow.EasyMode) { _prefixes.Clear(); _letters.Clear(); _hintWords.Clear(); }
        _letters[mode] = letters;
    }

    private void OnEasyComplete() => Fill(easy, HintWindow.EasyMode);
    private void OnMediumComplete() => Fill(medium, HintWindow.MediumMode);

    private void OnHardComplete()
    {
        Fill(hard, HintWindow.HardMode);
        run.Show(Missed(_prefixes.Values));
    }

    // The mode's starting word stays in the run record until the next mode draws one.
    private void Fill(MissedWordsList list, string mode)
    {
        var word = ReferencesMaster.startingWord;
        if (word == null || !_letters.TryGetValue(mode, out var letters)) { list.Show(new List<string>()); return; }
        _prefixes[mode] = StartingLetters.Prefix(word, letters).ToLowerInvariant();
        if (DictionaryManager.instance is { } dm) _hintWords.AddRange(dm.listOfHintWords);
        list.Show(Missed(new[] { _prefixes[mode] }));
    }

    private List<string> Missed(IEnumerable<string> prefixes)
    {
        var dictionary = DictionaryManager.instance?.words ?? WordDictionary.Empty;
        var found = new HashSet<string>(ReferencesMaster.listOfAllValidWords, StringComparer.Ordinal);
        return MissedWords.Find(dictionary, _hintWords, prefixes, found);
    }
}

/// <summary>
/// The small card that shows a word's gloss over the game. The definitions are read on a worker thread
/// the first time a word is shown (most runs never open the card, and the set is the scene's largest);
/// the card opens at once with "Looking up" until they are in.
/// </summary>
public sealed class DefinitionCard : Component
{
    public GameObject? overlay;
    public Label? wordText, formText, glossText;

    public const string LookingUpText = "Looking up\u2026";

    private Task<Definitions>? _loading;
    private string? _waitingFor;

    /// <summary>The definitions once they are read, else null; asking starts the read, as showing a word does.</summary>
    public Definitions? definitions => Loading() is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>The word the card shows, or null while it is closed.</summary>
    public string? showing { get; private set; }

    private Task<Definitions> Loading() => _loading ??= Definitions.Load();

    public void Show(string? word)
    {
        if (string.IsNullOrWhiteSpace(word) || overlay == null) return;
        showing = word.Trim().ToLowerInvariant();
        overlay.SetActive(true);
        var loading = Loading();
        if (loading.IsCompleted) Fill(showing, Result(loading));
        else { _waitingFor = showing; Fill(showing, null, LookingUpText); }
    }

    public void Hide()
    {
        showing = null;
        _waitingFor = null;
        overlay?.SetActive(false);
    }

    protected override void Update()
    {
        if (_waitingFor == null || _loading is not { IsCompleted: true }) return;
        var w = _waitingFor;
        _waitingFor = null;
        if (w == showing) Fill(w, Result(_loading));
    }

    private static Definitions Result(Task<Definitions> t) => t.IsCompletedSuccessfully ? t.Result : Definitions.Empty;

    private void Fill(string word, Definitions? set, string? pending = null)
    {
        var d = set?.Lookup(word);
        if (wordText != null) wordText.text = word;
        if (formText != null)
            formText.text = d == null ? "" : d.isOtherForm ? $"{d.partOfSpeech} \u00b7 the gloss is for \u201c{d.lemma}\u201d" : d.partOfSpeech;
        if (glossText != null) glossText.text = pending ?? d?.gloss ?? Definitions.NoDefinitionText;
    }
}

/// <summary>A word that opens its definition when tapped; the word is the label's text after any "N. " count.</summary>
public sealed class DefinitionTap : Component
{
    public DefinitionCard? card;
    public Label? label;
    private bool _listening;

    protected override void OnEnable()
    {
        if (_listening || GetComponent<Button>() is not { } b) return;
        b.onClick.AddListener(Open);
        _listening = true;
    }

    public string? word
    {
        get
        {
            var t = (label ?? GetComponentInChildren<Label>())?.text;
            if (string.IsNullOrWhiteSpace(t)) return null;
            var dot = t.IndexOf(". ", StringComparison.Ordinal);
            var w = (dot >= 0 ? t[(dot + 2)..] : t).Trim();
            // The empty longest-word tile shows a dash: nothing to look up.
            return w.Any(char.IsLetter) ? w : null;
        }
    }

    public void Open() => card.Live()?.Show(word);
}
