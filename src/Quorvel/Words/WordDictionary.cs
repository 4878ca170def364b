using System.Globalization;
using System.Text.Json;
using Quorvel.Engine;

namespace Quorvel.Words;

/// <summary>
/// The game's word list, read once from the dictionary resource: the numbered entries,
/// the words in index order and a set for checking submitted words.
/// </summary>
public sealed class WordDictionary
{
    public const string ResourceName = "wordsIndexed";

    /// <summary>The answer of a check for a word that is not in the dictionary.</summary>
    public const string MissingTextString = "Word not found in the dictionary";

    public static readonly WordDictionary Empty = new(Array.Empty<string>());

    private readonly string[] _words;
    private readonly Dictionary<string, string> _dictionaryText;
    private readonly HashSet<string> _wordSet;

    private WordDictionary(string[] words)
    {
        _words = words;
        _dictionaryText = new Dictionary<string, string>(words.Length, StringComparer.Ordinal);
        _wordSet = new HashSet<string>(words.Length, StringComparer.Ordinal);
        for (var i = 0; i < words.Length; i++)
        {
            _dictionaryText.Add(i.ToString(CultureInfo.InvariantCulture), words[i]);
            _wordSet.Add(words[i]);
        }
    }

    /// <summary>Key ("0" … "n-1") → word.</summary>
    public IReadOnlyDictionary<string, string> dictionaryText => _dictionaryText;

    /// <summary>The words in index order: <c>words[i]</c> is the entry with key i.</summary>
    public IReadOnlyList<string> words => _words;

    public int Count => _words.Length;

    /// <summary>The word with the given index, or null outside 0 … Count-1.</summary>
    public string? WordAt(int index) => (uint)index < (uint)_words.Length ? _words[index] : null;

    /// <summary>Whether <paramref name="value"/> is one of the words, exactly (case-sensitive).</summary>
    public bool Contains(string? value) => value is not null && _wordSet.Contains(value);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ResourceStore, Dictionary<string, WordDictionary>> s_loaded = new();

    /// <summary>
    /// Loads the named resource once per resource store: the game scene activates its dictionary on every
    /// run, and the text never changes while the app runs.
    /// </summary>
    public static WordDictionary LoadCached(string resourceName = ResourceName)
    {
        var cache = s_loaded.GetOrCreateValue(Runtime.Current.resources);
        lock (cache)
        {
            if (cache.TryGetValue(resourceName, out var d)) return d;
            d = Load(resourceName);
            if (d.Count > 0) cache[resourceName] = d;
            return d;
        }
    }

    /// <summary>Loads the named text resource; a missing or unreadable resource gives an empty dictionary.</summary>
    public static WordDictionary Load(string resourceName = ResourceName)
    {
        var text = Resources.LoadText(resourceName);
        if (text is null)
        {
            Log.Warning($"Dictionary resource \"{resourceName}\" not found; the dictionary is empty.");
            return Empty;
        }
        return Parse(text);
    }

    /// <summary>
    /// Reads the resource text. Members other than <c>dictionaryEntries</c>, <c>key</c> and
    /// <c>value</c> are ignored; malformed text gives an empty dictionary and a log line.
    /// </summary>
    public static WordDictionary Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return Empty;
        DictionaryData? data;
        try
        {
            data = JsonSerializer.Deserialize(json, DictionaryJsonContext.Default.DictionaryData);
        }
        catch (JsonException e)
        {
            Log.Error($"Dictionary resource is not valid JSON ({e.Message}); the dictionary is empty.");
            return Empty;
        }
        return FromEntries(data?.dictionaryEntries);
    }

    /// <summary>
    /// Builds the dictionary from entries. Keys are expected to be exactly "0" … "n-1" (in any order);
    /// if they are not (a gap, a duplicate, a key that is no plain index), the entries are renumbered
    /// in array order so that every index still names one word. Entries without a word are dropped.
    /// </summary>
    public static WordDictionary FromEntries(IReadOnlyList<DictionaryEntry?>? entries)
    {
        if (entries is null || entries.Count == 0) return Empty;

        var usable = new List<DictionaryEntry>(entries.Count);
        foreach (var e in entries)
            if (e?.value is not null) usable.Add(e);

        var ordered = new string?[usable.Count];
        var keysValid = usable.Count == entries.Count;
        for (var i = 0; keysValid && i < usable.Count; i++)
        {
            var index = ParseIndex(usable[i].key);
            if (index < 0 || index >= ordered.Length || ordered[index] is not null) keysValid = false;
            else ordered[index] = usable[i].value;
        }

        string[] words;
        if (keysValid)
        {
            words = ordered!;
        }
        else
        {
            Log.Warning("Dictionary keys are not exactly 0 to n-1; entries renumbered in file order.");
            words = new string[usable.Count];
            for (var i = 0; i < usable.Count; i++) words[i] = usable[i].value!;
        }
        return new WordDictionary(words);
    }

    /// <summary>Builds a dictionary whose entry i is the i-th word given (for fixtures and tools).</summary>
    public static WordDictionary FromWords(IEnumerable<string> words)
    {
        var array = words.Where(w => w is not null).ToArray();
        return array.Length == 0 ? Empty : new WordDictionary(array);
    }

    // Canonical decimal text only ("7", not "07" or "+7"): the game looks entries up by that text.
    private static int ParseIndex(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 9) return -1;
        if (key.Length > 1 && key[0] == '0') return -1;
        var n = 0;
        foreach (var c in key)
        {
            if (c < '0' || c > '9') return -1;
            n = n * 10 + (c - '0');
        }
        return n;
    }
}
