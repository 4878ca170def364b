using System.Collections.Frozen;
using System.Text;

namespace Quorvel.Rules;

/// <summary>
/// The words no user name may hold: the list that keeps profanity and slurs out of the word list
/// (tools/dictionary/blocklist.txt, embedded as it is, so there is no second copy to fall behind).
/// A name is read in lower case, spaced-out letters ("f u c k") as one word, and digits as the letters they stand
/// for ("sh1t", "a55"), or as nothing ("fu2ck", "ass69"). Then:
/// <list type="bullet">
/// <item>any word of the name, or the whole name run together, that is a blocked word is refused, whatever its length;</item>
/// <item>a blocked word of <see cref="InsideFrom"/> letters or more is refused inside a longer word of the name too ("xfuckx"),
/// unless that place lies inside an ordinary word of the shipped word list ("Peacock", "Scrapbook", "Cocoon");</item>
/// <item>shorter blocked words are looked for as whole words only: "ass" or "cum" hide in far too many innocent names
/// ("Cassie", "Classic", "Cucumber") to be looked for inside one.</item>
/// </list>
/// A place name the word list lacks ("Scunthorpe") is still refused; that is the price of catching "xfuckx".
/// </summary>
public static class BlockedWords
{
    public const string ResourceName = "Quorvel.Rules.Resources.blocklist.txt";
    public const int InsideFrom = 4;

    private static readonly Lazy<FrozenSet<string>> s_words = new(Load);
    private static readonly Lazy<FrozenSet<string>> s_covering = new(Covering);

    /// <summary>The blocked words as the shipped list holds them (lower case a to z).</summary>
    public static IReadOnlySet<string> words => s_words.Value;

    /// <summary>The shipped list's bytes, as embedded.</summary>
    public static byte[] ShippedBytes()
    {
        using var stream = typeof(BlockedWords).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the blocked words {ResourceName} are not embedded in {typeof(BlockedWords).Assembly.GetName().Name}");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>The words of a list in the blocklist's form: one a line, '#' starts a comment line; read as the word list's build reads it.</summary>
    public static IEnumerable<string> Parse(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line.All(char.IsAsciiLetterLower)) yield return line;
        }
    }

    private static FrozenSet<string> Load() => Parse(Encoding.UTF8.GetString(ShippedBytes())).ToFrozenSet(StringComparer.Ordinal);

    // The ordinary words that hold a blocked word of InsideFrom letters or more: "peacock" around "cock". The word list
    // itself holds no blocked word (its build leaves them out), so every one of these is innocent.
    private static FrozenSet<string> Covering()
    {
        var blocked = s_words.Value;
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (var word in WordDictionary.Parse(WordDictionary.ShippedBytes()).words)
            if (word.Length > InsideFrom && HoldsLong(word, blocked)) found.Add(word);
        return found.ToFrozenSet(StringComparer.Ordinal);
    }

    private static bool HoldsLong(string word, FrozenSet<string> blocked)
    {
        var lookup = blocked.GetAlternateLookup<ReadOnlySpan<char>>();
        for (var start = 0; start < word.Length; start++)
            for (var length = InsideFrom; start + length <= word.Length; length++)
                if (length < word.Length && lookup.Contains(word.AsSpan(start, length))) return true;
        return false;
    }

    /// <summary>Whether <paramref name="name"/> (letters, digits and single spaces, as the name rule admits) holds a blocked word.</summary>
    public static bool InName(string name)
    {
        var blocked = s_words.Value;
        var tokens = Words(name.ToLowerInvariant());
        foreach (var token in tokens)
            foreach (var form in Forms(token))
                if (blocked.Contains(form) || HidesOne(form, blocked)) return true;
        // Not looked inside: across a space two innocent words can make one ("grape drape").
        foreach (var form in Forms(string.Concat(tokens)))
            if (blocked.Contains(form)) return true;
        return false;
    }

    // The name's words, with runs of single letters taken as one word: "f u c k" is "fuck".
    private static List<string> Words(string lower)
    {
        var words = new List<string>();
        var singles = new StringBuilder();
        foreach (var part in lower.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.Length == 1)
            {
                singles.Append(part);
                continue;
            }
            if (singles.Length > 0) words.Add(singles.ToString());
            singles.Clear();
            words.Add(part);
        }
        if (singles.Length > 0) words.Add(singles.ToString());
        return words;
    }

    // Digits read as letters (1 as i and as l), and digits left out.
    private static IEnumerable<string> Forms(string text)
    {
        if (!text.Any(char.IsAsciiDigit))
        {
            yield return text;
            yield break;
        }
        yield return Letters(text, 'i');
        yield return Letters(text, 'l');
        yield return string.Concat(text.Where(c => !char.IsAsciiDigit(c)));
    }

    private static string Letters(string text, char one) => string.Create(text.Length, (text, one), static (span, s) =>
    {
        for (var i = 0; i < span.Length; i++)
            span[i] = s.text[i] switch
            {
                '0' => 'o',
                '1' => s.one,
                '3' => 'e',
                '4' => 'a',
                '5' => 's',
                '7' => 't',
                '8' => 'b',
                '9' => 'g',
                var c => c,
            };
    });

    // A blocked word of InsideFrom letters or more somewhere in the text, not inside an ordinary word found there.
    private static bool HidesOne(string text, FrozenSet<string> blocked)
    {
        var lookup = blocked.GetAlternateLookup<ReadOnlySpan<char>>();
        for (var start = 0; start < text.Length; start++)
            for (var length = InsideFrom; start + length <= text.Length; length++)
                if (lookup.Contains(text.AsSpan(start, length)) && !Covered(text, start, length)) return true;
        return false;
    }

    private static bool Covered(string text, int start, int length)
    {
        var covering = s_covering.Value.GetAlternateLookup<ReadOnlySpan<char>>();
        for (var from = start; from >= 0; from--)
            for (var to = start + length; to <= text.Length; to++)
                if (to - from > length && covering.Contains(text.AsSpan(from, to - from))) return true;
        return false;
    }
}
