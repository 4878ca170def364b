using Quorvel.Rules;

namespace Quorvel.Words;

/// <summary>A word with the near-duplicates folded under it (plural, -ed, -ing, -er of it), and which of them were found.</summary>
public sealed record WordFamily(string head, bool headFound, IReadOnlyList<string> forms, IReadOnlyList<bool> formsFound)
{
    public int size => 1 + forms.Count;
    public int found => (headFound ? 1 : 0) + formsFound.Count(f => f);
}

/// <summary>The families whose head word has <see cref="length"/> letters; the counts are of every word in them.</summary>
public sealed record LengthGroup(int length, int total, int found, IReadOnlyList<WordFamily> families);

/// <summary>Every word some letters allowed: how many were found, the words by length, and the missed ones most worth learning.</summary>
public sealed class LetterWords
{
    public static readonly LetterWords None = new([], 0, 0, [], []);

    public LetterWords(IReadOnlyList<string> letters, int total, int found, IReadOnlyList<LengthGroup> groups, IReadOnlyList<string> useful)
    {
        this.letters = letters; this.total = total; this.found = found; this.groups = groups; this.useful = useful;
    }

    /// <summary>The letters the words start with, lower case.</summary>
    public IReadOnlyList<string> letters { get; }
    public int total { get; }
    public int found { get; }
    /// <summary>Shortest first; in each, the families in alphabetical order.</summary>
    public IReadOnlyList<LengthGroup> groups { get; }
    /// <summary>The missed head words, most useful first (see <see cref="MissedWords.Usefulness"/>).</summary>
    public IReadOnlyList<string> useful { get; }

    public string summary => $"You found {found:N0} of {total:N0}";
}

/// <summary>
/// The words a player could have found with a mode's letters. A mode's letters are its first round's: every word
/// accepted in that round starts with them, and later rounds' shorter letters would list far more words than a
/// player can take in. Near-duplicates are folded under their base word, and the missed words to show first are the
/// most useful ones, not the longest.
/// </summary>
public static class MissedWords
{
    /// <summary>How many a card shows: three to a row in two rows.</summary>
    public const int MaxShown = 6;

    /// <summary>Words of this many letters or fewer are the ones worth learning first: everyday, and quick to type.</summary>
    public const int UsefulShortest = 4, UsefulLongest = 7;

    /// <summary>
    /// Every word of <paramref name="dictionary"/> and <paramref name="hintWords"/> that begins with one of
    /// <paramref name="prefixes"/> (ignoring case), is longer than the prefix and could be submitted (the check is
    /// exact, and submissions are lower case); <paramref name="found"/> says which were found. Only head words of
    /// at most <paramref name="usefulMaxLetters"/> letters are offered as useful (a chip holds no more).
    /// </summary>
    public static LetterWords Gather(WordDictionary dictionary, IEnumerable<string>? hintWords, IEnumerable<string?> prefixes,
        IReadOnlyCollection<string> found, int usefulMaxLetters = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ArgumentNullException.ThrowIfNull(prefixes);
        ArgumentNullException.ThrowIfNull(found);
        var starts = prefixes.Where(p => !string.IsNullOrEmpty(p)).Select(p => p!.ToLowerInvariant()).Distinct().Order(StringComparer.Ordinal).ToArray();
        if (starts.Length == 0) return LetterWords.None;
        var allowed = new HashSet<string>(StringComparer.Ordinal);

        void Consider(string w)
        {
            if (!dictionary.Contains(w)) return;
            foreach (var s in starts)
                if (w.Length > s.Length && w.StartsWith(s, StringComparison.Ordinal)) { allowed.Add(w); return; }
        }

        foreach (var w in dictionary.words) Consider(w);
        if (hintWords != null) foreach (var w in hintWords) Consider(w);

        // Shorter words first, so a form's base already knows its own head ("walkers" -> "walker" -> "walk").
        var headOf = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var w in allowed.OrderBy(w => w.Length).ThenBy(w => w, StringComparer.Ordinal))
        {
            var stem = Stems(w).FirstOrDefault(allowed.Contains);
            headOf[w] = stem != null ? headOf[stem] : w;
        }
        var families = headOf.GroupBy(p => p.Value, p => p.Key, StringComparer.Ordinal)
            .Select(g =>
            {
                var forms = g.Where(w => w != g.Key).OrderBy(w => w.Length).ThenBy(w => w, StringComparer.Ordinal).ToList();
                return new WordFamily(g.Key, found.Contains(g.Key), forms, forms.Select(found.Contains).ToList());
            })
            .ToList();
        var groups = families.GroupBy(f => f.head.Length).OrderBy(g => g.Key)
            .Select(g => new LengthGroup(g.Key, g.Sum(f => f.size), g.Sum(f => f.found), g.OrderBy(f => f.head, StringComparer.Ordinal).ToList()))
            .ToList();
        var useful = families.Where(f => !f.headFound && f.head.Length <= usefulMaxLetters)
            .OrderBy(Usefulness)
            .Select(f => f.head)
            .ToList();
        return new LetterWords(starts, allowed.Count, allowed.Count(found.Contains), groups, useful);
    }

    /// <summary>The missed words most worth learning, most useful first: <see cref="Gather"/>'s list, cut to <paramref name="max"/>.</summary>
    public static List<string> Find(WordDictionary dictionary, IEnumerable<string>? hintWords, IEnumerable<string?> prefixes,
        IReadOnlyCollection<string> found, int max = MaxShown) =>
        max <= 0 ? new List<string>() : Gather(dictionary, hintWords, prefixes, found).useful.Take(max).ToList();

    /// <summary>
    /// Lower is more useful: a word of four to seven letters before a shorter or a longer one (the further outside,
    /// the later); then the word with more forms in the list (an everyday noun or verb has its plural, -ed and -ing;
    /// an obscure word seldom has any); then the shorter; then alphabetical.
    /// </summary>
    public static (int outside, int forms, int length, string word) Usefulness(WordFamily f)
    {
        var n = f.head.Length;
        var outside = n < UsefulShortest ? UsefulShortest - n : n > UsefulLongest ? n - UsefulLongest : 0;
        return (outside, -f.forms.Count, n, f.head);
    }

    /// <summary>
    /// The words <paramref name="w"/> may be a regular form of: plurals (-s, -es, -ies), -ed (-d, -ied, a doubled
    /// last letter), -ing (dropping an e, a doubled letter) and -er (-r, -ier, a doubled letter), the longest first,
    /// so "composed" is a form of "compose" before it is one of "compos". A stem only counts when the list holds it,
    /// so "corner" folds under "corn" only where both were allowed.
    /// </summary>
    public static IEnumerable<string> Stems(string w) => StemsOf(w).OrderByDescending(s => s.Length);

    private static IEnumerable<string> StemsOf(string w)
    {
        ArgumentNullException.ThrowIfNull(w);
        var n = w.Length;
        bool Ends(string s) => n > s.Length + 1 && w.EndsWith(s, StringComparison.Ordinal);
        bool Doubled(int suffix) => n > suffix + 2 && w[n - suffix - 1] == w[n - suffix - 2];
        if (Ends("ies")) yield return w[..^3] + "y";
        if (Ends("es")) yield return w[..^2];
        if (Ends("s") && !Ends("ss")) yield return w[..^1];
        if (Ends("ied")) yield return w[..^3] + "y";
        if (Ends("ed"))
        {
            yield return w[..^2];
            yield return w[..^1];
            if (Doubled(2)) yield return w[..^3];
        }
        if (Ends("ing"))
        {
            yield return w[..^3];
            yield return w[..^3] + "e";
            if (Doubled(3)) yield return w[..^4];
        }
        if (Ends("ier")) yield return w[..^3] + "y";
        if (Ends("er"))
        {
            yield return w[..^2];
            yield return w[..^1];
            if (Doubled(2)) yield return w[..^3];
        }
    }
}
