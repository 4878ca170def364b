using Quorvel.Engine;
using Quorvel.Rules;

namespace Quorvel.Words;

/// <summary>
/// The dictionary's per-mode state: the drawn starting word, the hint words left for the mode,
/// and the check of submitted words. Knows nothing of the hubs; the dictionary component raises
/// the events and keeps the run-wide hint word around these calls.
/// </summary>
public sealed class DictionaryState
{
    /// <summary>Starting words shorter than this are drawn again.</summary>
    public const int MinStartingWordLength = StartingWords.MinLength;

    /// <summary>
    /// Random draws tried before the acceptable starting indices are listed and one of them is taken
    /// (uniformly, so the outcome has the same distribution). Keeps a draw bounded on a dictionary
    /// where acceptable windows are rare or missing; the shipped dictionary never gets near it.
    /// </summary>
    public const int MaxRandomDraws = 10_000;

    private WordDictionary _dictionary;

    public DictionaryState(WordDictionary dictionary)
    {
        _dictionary = dictionary ?? throw new ArgumentNullException(nameof(dictionary));
    }

    /// <summary>The word list; replacing it (a reload) keeps the current starting index and hint list.</summary>
    public WordDictionary dictionary
    {
        get => _dictionary;
        set => _dictionary = value ?? WordDictionary.Empty;
    }

    /// <summary>Index of the current starting word; -1 before the first draw or after a draw that found none.</summary>
    public int startingIndex { get; private set; } = -1;

    /// <summary>The current starting word, or null.</summary>
    public string? startingWord => _dictionary.WordAt(startingIndex);

    /// <summary>The hint words left for the current mode, lower case, shortest first.</summary>
    public List<string> listOfHintWords { get; } = new();

    /// <summary>
    /// Draws a starting word: a uniformly drawn index from 0 to n-2 (the last entry is never drawn)
    /// whose word has at least <see cref="MinStartingWordLength"/> characters. With a
    /// <paramref name="window"/>, the draw is repeated until the <c>windowSize</c> entries from the
    /// drawn one on all begin with its first <c>startingLetters</c> letters (ignoring case), and those
    /// entries, lower-cased and sorted by <see cref="SortHintWordsComparer"/>, become the hint list;
    /// the caller then also clears the run-wide hint word. Without a window (not a mode key) the hint
    /// list is left as it is. Returns the stored word, unchanged, or null when the dictionary has no
    /// acceptable starting word (the hint list is then empty if a window was given).
    /// </summary>
    public string? DrawStartingWord(HintWindow? window)
        => window is { } w ? DrawWithHintList(w.startingLetters, w.windowSize) : DrawWithoutHintList();

    /// <summary>
    /// The draw of <see cref="DrawStartingWord(HintWindow?)"/> with the random source replaced by <paramref name="seed"/>:
    /// the acceptable starting indices are listed and the seed picks one, so the same seed on the same word list
    /// always gives the same word and hint list.
    /// </summary>
    public string? DrawStartingWord(HintWindow? window, ulong seed)
    {
        if (window is { } w) listOfHintWords.Clear();
        var index = StartingWords.Draw(_dictionary, window, seed);
        if (index < 0) return NoStartingWord();
        return window is { } h ? AcceptWithHintList(index, h.windowSize) : Accept(index);
    }

    /// <summary>Same as <see cref="DrawStartingWord(HintWindow?)"/> with a window.</summary>
    public string? DrawStartingWord(int startingLetters, int windowSize)
        => DrawWithHintList(startingLetters, windowSize);

    /// <summary>
    /// Checks a submitted word exactly as given (case-sensitive). A word of the dictionary is taken
    /// off the hint list (first occurrence) and returned; anything else gives <see cref="WordDictionary.MissingTextString"/>.
    /// </summary>
    public string SearchDictionary(string? value)
    {
        if (!_dictionary.Contains(value)) return WordDictionary.MissingTextString;
        listOfHintWords.Remove(value!);
        return value!;
    }

    /// <summary>The next hint word without taking it, or null when none is left.</summary>
    public string? PeekHintWord() => listOfHintWords.Count > 0 ? listOfHintWords[0] : null;

    /// <summary>Takes the first occurrence of <paramref name="word"/> off the hint list; false when it was not there.</summary>
    public bool RemoveHintWord(string? word) => word is not null && listOfHintWords.Remove(word);

    private string? DrawWithoutHintList()
    {
        var n = _dictionary.Count;
        if (n >= 2)
        {
            for (var attempt = 0; attempt < MaxRandomDraws; attempt++)
            {
                var i = RandomSource.Range(0, n - 1);
                if (IsStartingCandidate(i)) return Accept(i);
            }
            var fallback = PickListed(i => IsStartingCandidate(i));
            if (fallback >= 0) return Accept(fallback);
        }
        return NoStartingWord();
    }

    private string? DrawWithHintList(int startingLetters, int windowSize)
    {
        listOfHintWords.Clear();
        var letters = Math.Max(0, startingLetters);
        var n = _dictionary.Count;
        if (n >= 2)
        {
            for (var attempt = 0; attempt < MaxRandomDraws; attempt++)
            {
                var i = RandomSource.Range(0, n - 1);
                if (IsStartingCandidate(i) && WindowShares(i, letters, windowSize))
                    return AcceptWithHintList(i, windowSize);
            }
            var fallback = PickListed(i => IsStartingCandidate(i) && WindowShares(i, letters, windowSize));
            if (fallback >= 0) return AcceptWithHintList(fallback, windowSize);
        }
        return NoStartingWord();
    }

    private bool IsStartingCandidate(int index) => StartingWords.IsCandidate(_dictionary, index);

    private bool WindowShares(int start, int letters, int size) => StartingWords.WindowShares(_dictionary, start, letters, size);

    private string AcceptWithHintList(int index, int windowSize)
    {
        StartingWords.FillHintList(_dictionary, index, windowSize, listOfHintWords);
        return Accept(index);
    }

    private string Accept(int index)
    {
        startingIndex = index;
        return _dictionary.words[index];
    }

    private string? NoStartingWord()
    {
        startingIndex = -1;
        Log.Warning("The dictionary has no acceptable starting word for this mode.");
        return null;
    }

    // Uniform over the acceptable indices 0 … n-2: the distribution the random retries converge to.
    private int PickListed(Func<int, bool> acceptable)
    {
        var listed = new List<int>();
        for (var i = 0; i < _dictionary.Count - 1; i++)
            if (acceptable(i)) listed.Add(i);
        return listed.Count == 0 ? -1 : listed[RandomSource.Range(0, listed.Count)];
    }
}
