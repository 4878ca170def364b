using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.UI;

/// <summary>The "words you missed" part of one card: how many were found, the six most useful missed words, and ALL WORDS.</summary>
public sealed class MissedWordsList
{
    public Label? note, summary;
    public GameObject[] chips = Array.Empty<GameObject>();
    public Label[] chipLabels = Array.Empty<Label>();
    public Button? more;
    public MissedWordsPanel? panel;

    /// <summary>Everything the card's letters allowed, as last shown.</summary>
    public LetterWords words { get; private set; } = LetterWords.None;

    /// <summary>The words the chips show now, most useful first.</summary>
    public List<string> shown { get; } = new();

    public const string NoneMissedText = "None: you found every word.";
    public const string OnlyLongText = "Only long words left: ALL WORDS lists them.";
    public const string NoWordsText = "No word starts with these letters.";

    public void Show(LetterWords all)
    {
        ArgumentNullException.ThrowIfNull(all);
        words = all;
        shown.Clear();
        shown.AddRange(all.useful.Take(chips.Length));
        for (var i = 0; i < chips.Length; i++)
        {
            var on = i < shown.Count;
            chips[i].SetActive(on);
            if (on) chipLabels[i].text = shown[i];
        }
        if (note != null)
        {
            note.gameObject.SetActive(shown.Count == 0);
            note.text = all.total == 0 ? NoWordsText : all.found == all.total ? NoneMissedText : OnlyLongText;
        }
        if (summary != null) summary.text = all.total > 0 ? all.summary : "";
        more?.gameObject.SetActive(all.total > 0);
    }

    public void OpenAll() => panel.Live()?.Open(words);
}

/// <summary>
/// The card with every word a card's letters allowed, by length, a page at a time: each word with its folded forms
/// after it, the found ones in grey and the missed ones in bold. PREVIOUS and NEXT turn the pages (keys too); CLOSE
/// and the back key close it.
/// </summary>
public sealed class MissedWordsPanel : Component
{
    public GameObject? overlay;
    public Label? title, summary, pageText;
    public Label[] rows = Array.Empty<Label>();
    public Button? previous, next;

    /// <summary>A line this long (letters, without the colour marks) is as much as a row holds in two lines.</summary>
    public int rowLetters = 60;

    /// <summary>The found words' colour: grey that still reads 4.5:1 on the card.</summary>
    public string foundColour = "#5F6778";

    private readonly List<List<string>> _pages = new();
    private Selectable? _opener;
    private bool _ringWasShown;

    public int page { get; private set; }
    public int pageCount => Math.Max(1, _pages.Count);
    public bool shown => overlay is { activeInHierarchy: true };

    /// <summary>The lines of the page shown now, colour marks included.</summary>
    public IReadOnlyList<string> pageLines => page < _pages.Count ? _pages[page] : Array.Empty<string>();

    /// <summary>Every line of every page, in order.</summary>
    public IEnumerable<string> allLines => _pages.SelectMany(p => p);

    public static string TitleFor(LetterWords words) =>
        words.letters.Count == 0 ? "Words" : "Words starting " + string.Join(", ", words.letters.Select(l => l.ToUpperInvariant()));

    public static string HeaderFor(LengthGroup g) => $"{g.length} LETTERS \u00b7 FOUND {g.found:N0} OF {g.total:N0}";

    public void Open(LetterWords words)
    {
        ArgumentNullException.ThrowIfNull(words);
        if (overlay == null) return;
        var focus = Runtime.Current.ui.keyFocus;
        _opener = focus.current;
        _ringWasShown = focus.ringShown;
        Paginate(words);
        page = 0;
        if (title != null) title.text = TitleFor(words);
        if (summary != null) summary.text = words.summary;
        overlay.SetActive(true);
        Fill();
    }

    public void Next() { if (page + 1 < pageCount) { page++; Fill(); } }
    public void Previous() { if (page > 0) { page--; Fill(); } }

    public void Close()
    {
        if (overlay == null || !overlay.activeSelf) return;
        overlay.SetActive(false);
        if (_ringWasShown && _opener is { IsAlive: true } opener) Runtime.Current.ui.keyFocus.Set(opener);
        _opener = null;
    }

    private void Fill()
    {
        var lines = pageLines;
        for (var i = 0; i < rows.Length; i++) rows[i].text = i < lines.Count ? lines[i] : "";
        if (pageText != null) pageText.text = $"Page {page + 1} of {pageCount}";
        if (previous != null) previous.interactable = page > 0;
        if (next != null) next.interactable = page + 1 < pageCount;
    }

    // A length's heading never ends a page: it goes over at least one of its words.
    private void Paginate(LetterWords words)
    {
        _pages.Clear();
        var per = Math.Max(2, rows.Length);
        var current = new List<string>();
        void Add(string line)
        {
            if (current.Count == per) { _pages.Add(current); current = new List<string>(); }
            current.Add(line);
        }
        foreach (var g in words.groups)
        {
            if (current.Count >= per - 1) { _pages.Add(current); current = new List<string>(); }
            Add("<b>" + HeaderFor(g) + "</b>");
            foreach (var f in g.families) Add(Line(f));
        }
        if (current.Count > 0) _pages.Add(current);
    }

    private string Word(string w, bool found) => found ? $"<color={foundColour}>{w}</color>" : $"<b>{w}</b>";

    /// <summary>The head word, then its forms; forms that would overflow the row are counted instead.</summary>
    private string Line(WordFamily f)
    {
        var text = Word(f.head, f.headFound);
        var letters = f.head.Length;
        for (var i = 0; i < f.forms.Count; i++)
        {
            var left = f.forms.Count - i;
            var more = left > 1 ? $" +{left - 1} more".Length : 0;
            if (letters + 2 + f.forms[i].Length + more > rowLetters)
            {
                text += $"  +{left} more";
                break;
            }
            text += (i == 0 ? "  " : ", ") + Word(f.forms[i], f.formsFound[i]);
            letters += 2 + f.forms[i].Length;
        }
        return text;
    }
}

/// <summary>
/// Keeps each mode's letters as the mode starts and, when it ends, fills its card with every word those letters
/// allowed and the most useful missed ones; after the last mode, the results card gets the same for the run.
/// Reads the game's state only: nothing it does changes a score or a save.
/// </summary>
public sealed class MissedWordsTracker : Component
{
    public MissedWordsList easy = new(), medium = new(), hard = new(), run = new();

    /// <summary>The longest word a chip holds at its text size; longer ones are only in the full list.</summary>
    public int chipLetters = int.MaxValue;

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
        run.Show(Gather(_prefixes.Values));
    }

    // The mode's starting word stays in the run record until the next mode draws one.
    private void Fill(MissedWordsList list, string mode)
    {
        var word = ReferencesMaster.startingWord;
        if (word == null || !_letters.TryGetValue(mode, out var letters)) { list.Show(LetterWords.None); return; }
        _prefixes[mode] = StartingLetters.Prefix(word, letters).ToLowerInvariant();
        if (DictionaryManager.instance is { } dm) _hintWords.AddRange(dm.listOfHintWords);
        list.Show(Gather(new[] { _prefixes[mode] }));
    }

    private LetterWords Gather(IEnumerable<string> prefixes)
    {
        var dictionary = DictionaryManager.instance?.words ?? WordDictionary.Empty;
        var found = new HashSet<string>(ReferencesMaster.listOfAllValidWords, StringComparer.Ordinal);
        return MissedWords.Gather(dictionary, _hintWords, prefixes, found, chipLetters);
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
