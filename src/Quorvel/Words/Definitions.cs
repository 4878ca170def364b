using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Text;
using Quorvel.Engine;

namespace Quorvel.Words;

/// <summary>
/// One gloss: <see cref="word"/> is what was asked for, <see cref="lemma"/> the form the gloss belongs to
/// (the same word unless an ending was taken off or the word is an irregular form).
/// </summary>
public sealed record Definition(string word, string lemma, string partOfSpeech, string gloss)
{
    public bool isOtherForm => !string.Equals(word, lemma, StringComparison.Ordinal);
}

/// <summary>
/// Short glosses of the dictionary's words, read from the definitions resource: one line a word,
/// "word TAB p TAB gloss", or "word TAB = TAB lemma" for an irregular form. The resource is gzipped;
/// plain text is read as it is.
/// </summary>
public sealed class Definitions
{
    public const string ResourceName = "definitions.gz";
    public const string NoDefinitionText = "No definition for this word";

    public static readonly Definitions Empty = new(new Dictionary<string, string>(StringComparer.Ordinal));

    // Word -> the rest of its line ("n\tgloss" or "=\tlemma"), split only when asked for.
    private readonly Dictionary<string, string> _lines;

    private Definitions(Dictionary<string, string> lines) { _lines = lines; }

    public int Count => _lines.Count;

    /// <summary>The thread that read this set, so it can be seen that the game's main thread did not.</summary>
    public int readOnThread { get; private init; }

    /// <summary>
    /// The gloss of <paramref name="word"/> (trimmed, any case), else of the first regular base form
    /// (plural -s, -es, -ies; -ed, -ied; -ing) that has one; null when none has.
    /// </summary>
    public Definition? Lookup(string? word)
    {
        if (string.IsNullOrWhiteSpace(word)) return null;
        var w = word.Trim().ToLowerInvariant();
        if (Resolve(w, w) is { } exact) return exact;
        foreach (var lemma in LemmaCandidates(w))
            if (Resolve(w, lemma) is { } d) return d;
        return null;
    }

    private Definition? Resolve(string asked, string form)
    {
        if (!_lines.TryGetValue(form, out var rest)) return null;
        var tab = rest.IndexOf('\t', StringComparison.Ordinal);
        if (tab < 0) return null;
        var pos = rest[..tab];
        var text = rest[(tab + 1)..];
        if (pos == "=")
        {
            // One hop only: a lemma is never itself a pointer.
            if (!_lines.TryGetValue(text, out var target) || target.StartsWith("=\t", StringComparison.Ordinal)) return null;
            var t = target.IndexOf('\t', StringComparison.Ordinal);
            return t < 0 ? null : new Definition(asked, text, PartOfSpeech(target[..t]), target[(t + 1)..]);
        }
        return new Definition(asked, form, PartOfSpeech(pos), text);
    }

    private static string PartOfSpeech(string p) => p switch
    {
        "n" => "noun",
        "v" => "verb",
        "a" => "adjective",
        "r" => "adverb",
        _ => "",
    };

    /// <summary>The base forms tried, in order; the resource's build script tries the same ones.</summary>
    public static IEnumerable<string> LemmaCandidates(string w)
    {
        if (w.EndsWith("ies", StringComparison.Ordinal) && w.Length > 4) yield return w[..^3] + "y";
        if (w.EndsWith("es", StringComparison.Ordinal) && w.Length > 3) yield return w[..^2];
        if (w.EndsWith('s') && !w.EndsWith("ss", StringComparison.Ordinal) && w.Length > 2) yield return w[..^1];
        if (w.EndsWith("ied", StringComparison.Ordinal) && w.Length > 4) yield return w[..^3] + "y";
        if (w.EndsWith("ed", StringComparison.Ordinal) && w.Length > 3)
        {
            yield return w[..^2];
            yield return w[..^1];
            if (w.Length > 4 && w[^3] == w[^4]) yield return w[..^3];
        }
        if (w.EndsWith("ing", StringComparison.Ordinal) && w.Length > 4)
        {
            yield return w[..^3];
            yield return w[..^3] + "e";
            if (w.Length > 5 && w[^4] == w[^5]) yield return w[..^4];
        }
    }

    /// <summary>Reads the resource's bytes, gzipped or plain; lines without a word and two more fields are skipped.</summary>
    public static Definitions Parse(ReadOnlySpan<byte> bytes)
    {
        byte[]? unzipped = null;
        try
        {
            if (bytes.Length >= 2 && bytes[0] == 0x1f && bytes[1] == 0x8b) unzipped = Gunzip(bytes);
        }
        catch (InvalidDataException)
        {
            return Empty;
        }
        // Line by line on the UTF-8 bytes: only the words and glosses kept become strings, not the whole text
        // and every line of it first (that was several times the table's size at the peak).
        var text = unzipped != null ? unzipped.AsSpan() : bytes;
        if (unzipped != null && text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..]; // as a text reader would
        var lines = new Dictionary<string, string>(StringComparer.Ordinal);
        while (!text.IsEmpty)
        {
            var end = text.IndexOf((byte)'\n');
            var line = end < 0 ? text : text[..end];
            text = end < 0 ? default : text[(end + 1)..];
            line = line.TrimEnd((byte)'\r');
            var tab = line.IndexOf((byte)'\t');
            if (tab <= 0 || line[(tab + 1)..].IndexOf((byte)'\t') < 0) continue;
            lines[Encoding.UTF8.GetString(line[..tab])] = Encoding.UTF8.GetString(line[(tab + 1)..]);
        }
        return new Definitions(lines) { readOnThread = Environment.CurrentManagedThreadId };
    }

    private static byte[] Gunzip(ReadOnlySpan<byte> bytes)
    {
        using var input = new MemoryStream(bytes.ToArray());
        using var gz = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        gz.CopyTo(output);
        return output.ToArray();
    }

    private static readonly ConditionalWeakTable<ResourceStore, Task<Definitions>> s_loading = new();
    private static readonly ConditionalWeakTable<ResourceStore, Func<Definitions>> s_readers = new();

    /// <summary>
    /// Starts reading the definitions on a worker thread, once per resource store, and returns the read;
    /// it never throws: a missing or broken resource gives <see cref="Empty"/>.
    /// </summary>
    public static Task<Definitions> Load() => Load(Runtime.Current.resources);

    public static Task<Definitions> Load(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        lock (s_loading)
        {
            if (s_loading.TryGetValue(store, out var t)) return t;
            var read = s_readers.TryGetValue(store, out var r) ? r : () => ReadResource(store);
            t = Task.Run(() =>
            {
                try { return read(); }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { return Empty; }
            });
            s_loading.Add(store, t);
            return t;
        }
    }

    /// <summary>Replaces how a store's definitions are read (before the first <see cref="Load()"/>); tests hold the read back with it.</summary>
    public static void UseReader(ResourceStore store, Func<Definitions> read)
    {
        ArgumentNullException.ThrowIfNull(store);
        lock (s_loading) s_readers.AddOrUpdate(store, read);
    }

    private static Definitions ReadResource(ResourceStore store) =>
        store.ReadUtf8(ResourceName, Parse) ?? Empty;
}
