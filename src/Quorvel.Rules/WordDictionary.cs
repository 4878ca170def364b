using System.Buffers;
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quorvel.Rules;

/// <summary>
/// The game's word list: the words in index order, a set for checking submitted words, and the numbered entries as a
/// view over the index. The game and the server read the same shipped list with the same parser.
/// </summary>
public sealed class WordDictionary
{
    /// <summary>The shipped word list, embedded in this assembly.</summary>
    public const string ResourceName = "wordsIndexed";
    private const string ShippedResource = "Quorvel.Rules.Resources.wordsIndexed.json";

    /// <summary>The answer of a check for a word that is not in the dictionary.</summary>
    public const string MissingTextString = "Word not found in the dictionary";

    public static readonly WordDictionary Empty = new(Array.Empty<string>());

    private readonly string[] _words;
    private readonly HashSet<string> _wordSet;
    private readonly KeyView _dictionaryText;

    private WordDictionary(string[] words)
    {
        _words = words;
        _wordSet = new HashSet<string>(words, StringComparer.Ordinal);
        _dictionaryText = new KeyView(words);
    }

    /// <summary>Key ("0" … "n-1") → word; the keys are made from the index when asked for, not stored.</summary>
    public IReadOnlyDictionary<string, string> dictionaryText => _dictionaryText;

    /// <summary>The words in index order: <c>words[i]</c> is the entry with key i.</summary>
    public IReadOnlyList<string> words => _words;

    public int Count => _words.Length;

    /// <summary>The word with the given index, or null outside 0 … Count-1.</summary>
    public string? WordAt(int index) => (uint)index < (uint)_words.Length ? _words[index] : null;

    /// <summary>Whether <paramref name="value"/> is one of the words, exactly (case-sensitive).</summary>
    public bool Contains(string? value) => value is not null && _wordSet.Contains(value);

    /// <summary>The bytes of the shipped word list, read in place from this assembly's memory.</summary>
    public static unsafe ReadOnlySpan<byte> ShippedBytes()
    {
        // The manifest stream of a loaded assembly is memory the runtime keeps mapped for the assembly's lifetime.
        using var stream = typeof(WordDictionary).Assembly.GetManifestResourceStream(ShippedResource) as UnmanagedMemoryStream
            ?? throw new InvalidOperationException($"the word list {ShippedResource} is not embedded in {typeof(WordDictionary).Assembly.GetName().Name}");
        return new ReadOnlySpan<byte>(stream.PositionPointer, checked((int)stream.Length));
    }

    /// <summary>The shipped word list, parsed once for the process: it never changes while a game or server runs.</summary>
    public static WordDictionary Shipped => s_shipped.Value;

    private static readonly Lazy<WordDictionary> s_shipped = new(() => Parse(ShippedBytes(), out _));

    public static WordDictionary Parse(string? json) => Parse(json, out _);

    public static WordDictionary Parse(ReadOnlySpan<byte> utf8) => Parse(utf8, out _);

    /// <summary>Reads the resource text; see <see cref="Parse(ReadOnlySpan{byte}, out string?)"/>.</summary>
    public static WordDictionary Parse(string? json, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(json)) return Empty;
        var rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try { return Parse(rented.AsSpan(0, Encoding.UTF8.GetBytes(json, rented)), out problem); }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    private static readonly JsonReaderOptions s_readerOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads the resource's UTF-8 text straight into the word list. Members other than <c>dictionaryEntries</c>,
    /// <c>key</c> and <c>value</c> are ignored; malformed text gives an empty dictionary. <paramref name="problem"/>
    /// says what was wrong with the text (for the log), or is null.
    /// </summary>
    public static WordDictionary Parse(ReadOnlySpan<byte> utf8, out string? problem)
    {
        problem = null;
        if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        if (utf8.IndexOfAnyExcept(" \t\r\n"u8) < 0) return Empty;
        // Every entry is an object, so the braces bound the count: the list is sized once.
        var entries = new EntryList(Math.Max(0, utf8.Count((byte)'{') - 1));
        var reader = new Utf8JsonReader(utf8, s_readerOptions);
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the text is not one JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (!reader.ValueTextEquals("dictionaryEntries"u8)) { reader.Skip(); continue; }
                reader.Read();
                entries.Clear(); // a repeated member replaces the earlier one
                if (reader.TokenType == JsonTokenType.Null) continue;
                if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("dictionaryEntries is not an array");
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    ReadEntry(ref reader, entries);
            }
            // Nothing but white space and comments may follow the object; the reader throws on anything else.
            while (reader.Read()) { }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problem = $"the dictionary resource is not valid JSON ({e.Message}); the dictionary is empty";
            return Empty;
        }
        return entries.Build(out problem);
    }

    private static void ReadEntry(ref Utf8JsonReader reader, EntryList entries)
    {
        if (reader.TokenType == JsonTokenType.Null) { entries.Drop(); return; }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"an entry is a {reader.TokenType}, not an object");
        int index = -1;
        string? value = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("key"u8))
            {
                reader.Read();
                index = reader.TokenType switch
                {
                    JsonTokenType.Null => -1,
                    JsonTokenType.String when !reader.ValueIsEscaped && !reader.HasValueSequence => ParseIndex(reader.ValueSpan),
                    JsonTokenType.String => ParseIndex(reader.GetString()),
                    _ => throw new JsonException($"an entry's key is a {reader.TokenType}, not a string"),
                };
            }
            else if (reader.ValueTextEquals("value"u8))
            {
                reader.Read();
                value = reader.TokenType switch
                {
                    JsonTokenType.Null => null,
                    JsonTokenType.String => reader.GetString(),
                    _ => throw new JsonException($"an entry's value is a {reader.TokenType}, not a string"),
                };
            }
            else
            {
                reader.Skip();
            }
        }
        entries.Add(index, value);
    }

    /// <summary>
    /// Builds the dictionary from entries. Keys are expected to be exactly "0" … "n-1" (in any order);
    /// if they are not (a gap, a duplicate, a key that is no plain index), the entries are renumbered
    /// in array order so that every index still names one word. Entries without a word are dropped.
    /// </summary>
    public static WordDictionary FromEntries(IReadOnlyList<DictionaryEntry?>? entries) => FromEntries(entries, out _);

    public static WordDictionary FromEntries(IReadOnlyList<DictionaryEntry?>? entries, out string? problem)
    {
        problem = null;
        if (entries is null || entries.Count == 0) return Empty;
        var list = new EntryList(entries.Count);
        foreach (var e in entries)
        {
            if (e is null) list.Drop();
            else list.Add(ParseIndex(e.key), e.value);
        }
        return list.Build(out problem);
    }

    /// <summary>Builds a dictionary whose entry i is the i-th word given (for fixtures and tools).</summary>
    public static WordDictionary FromWords(IEnumerable<string> words)
    {
        var array = words.Where(w => w is not null).ToArray();
        return array.Length == 0 ? Empty : new WordDictionary(array);
    }

    /// <summary>
    /// The entries in file order. While every key equals its position (the shipped file) nothing but the words
    /// is kept; the first key out of place starts a list of the keys, to place the words by them at the end.
    /// </summary>
    private sealed class EntryList(int capacity)
    {
        private string[] _words = new string[Math.Max(capacity, 16)];
        private int _count;
        private List<int>? _keys;
        private bool _renumber;

        public void Clear() { _count = 0; _keys = null; _renumber = false; }

        /// <summary>An entry without a word: dropped, and the rest renumbered.</summary>
        public void Drop() => _renumber = true;

        public void Add(int key, string? word)
        {
            if (word is null) { Drop(); return; }
            if (!_renumber)
            {
                if (_keys is null && key != _count)
                {
                    _keys = new List<int>(_words.Length);
                    for (var i = 0; i < _count; i++) _keys.Add(i);
                }
                _keys?.Add(key);
            }
            if (_count == _words.Length) Array.Resize(ref _words, _words.Length * 2);
            _words[_count++] = word;
        }

        public WordDictionary Build(out string? problem)
        {
            problem = null;
            var words = _words;
            if (_count != words.Length) Array.Resize(ref words, _count);
            if (_keys is not null && !_renumber)
            {
                var ordered = new string?[words.Length];
                for (var i = 0; i < words.Length && !_renumber; i++)
                {
                    var key = _keys[i];
                    if ((uint)key >= (uint)ordered.Length || ordered[key] is not null) _renumber = true;
                    else ordered[key] = words[i];
                }
                if (!_renumber) words = ordered!;
            }
            if (_renumber) problem = "dictionary keys are not exactly 0 to n-1; entries renumbered in file order";
            return words.Length == 0 ? Empty : new WordDictionary(words);
        }
    }

    // Canonical decimal text only ("7", not "07" or "+7"): the game looks entries up by that text.
    private static int ParseIndex(string? key) => key is null ? -1 : ParseIndex(key.AsSpan());

    private static int ParseIndex(ReadOnlySpan<char> key)
    {
        if (key.IsEmpty || key.Length > 9 || (key.Length > 1 && key[0] == '0')) return -1;
        var n = 0;
        foreach (var c in key)
        {
            if (c is < '0' or > '9') return -1;
            n = n * 10 + (c - '0');
        }
        return n;
    }

    private static int ParseIndex(ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty || key.Length > 9 || (key.Length > 1 && key[0] == '0')) return -1;
        var n = 0;
        foreach (var c in key)
        {
            if (c is < (byte)'0' or > (byte)'9') return -1;
            n = n * 10 + (c - '0');
        }
        return n;
    }

    private static string Key(int index) => index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The numbered entries: key i is the decimal text of i, so a key is looked up by reading it as an index.</summary>
    private sealed class KeyView(string[] words) : IReadOnlyDictionary<string, string>
    {
        public int Count => words.Length;

        public string this[string key] =>
            TryGetValue(key, out var word) ? word : throw new KeyNotFoundException($"No dictionary entry has the key \"{(key.Length > 40 ? key[..40] + "…" : key)}\".");

        public IEnumerable<string> Keys
        {
            get { for (var i = 0; i < words.Length; i++) yield return Key(i); }
        }

        public IEnumerable<string> Values => words.AsReadOnly();

        public bool ContainsKey(string key) => TryGetValue(key, out _);

        public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value)
        {
            ArgumentNullException.ThrowIfNull(key);
            var index = ParseIndex(key.AsSpan());
            value = (uint)index < (uint)words.Length ? words[index] : null;
            return value is not null;
        }

        public IEnumerator<KeyValuePair<string, string>> GetEnumerator()
        {
            for (var i = 0; i < words.Length; i++) yield return new(Key(i), words[i]);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
