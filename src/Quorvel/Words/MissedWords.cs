using Quorvel.Rules;

namespace Quorvel.Words;

/// <summary>The words a player could have found with a mode's letters and did not: longest first, then alphabetical.</summary>
public static class MissedWords
{
    /// <summary>How many a card shows: three to a row in two rows, so that the longest words still fit.</summary>
    public const int MaxShown = 6;

    /// <summary>
    /// Words of <paramref name="dictionary"/> and <paramref name="hintWords"/> that begin with one of
    /// <paramref name="prefixes"/> (ignoring case), are longer than the prefix, could be submitted (the check
    /// is exact, and submissions are lower case) and are not in <paramref name="found"/>.
    /// </summary>
    public static List<string> Find(WordDictionary dictionary, IEnumerable<string>? hintWords, IEnumerable<string?> prefixes,
        IReadOnlyCollection<string> found, int max = MaxShown)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ArgumentNullException.ThrowIfNull(prefixes);
        ArgumentNullException.ThrowIfNull(found);
        var starts = prefixes.Where(p => !string.IsNullOrEmpty(p)).Select(p => p!.ToLowerInvariant()).Distinct().ToArray();
        var candidates = new HashSet<string>(StringComparer.Ordinal);
        if (starts.Length == 0 || max <= 0) return new List<string>();

        void Consider(string w)
        {
            if (!dictionary.Contains(w) || found.Contains(w)) return;
            foreach (var s in starts)
                if (w.Length > s.Length && w.StartsWith(s, StringComparison.Ordinal)) { candidates.Add(w); return; }
        }

        foreach (var w in dictionary.words) Consider(w);
        if (hintWords != null) foreach (var w in hintWords) Consider(w);
        return candidates
            .OrderByDescending(w => w.Length)
            .ThenBy(w => w, StringComparer.Ordinal)
            .Take(max)
            .ToList();
    }
}
