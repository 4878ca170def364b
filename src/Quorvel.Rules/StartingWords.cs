using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Quorvel.Rules;

/// <summary>
/// Which entries of the word list may start a mode, and the draw of one from a seed: the same seed on the same word
/// list gives the same starting word and hint list in every process, on the game and on the server.
/// </summary>
public static class StartingWords
{
    /// <summary>Starting words shorter than this are never drawn.</summary>
    public const int MinLength = 4;

    /// <summary>Whether entry <paramref name="index"/> is long enough to start a mode (the last entry never is drawn).</summary>
    public static bool IsCandidate(WordDictionary dictionary, int index) =>
        (uint)index < (uint)(dictionary.Count - 1) && dictionary.words[index].Length >= MinLength;

    /// <summary>Whether the entry may start a mode of <paramref name="window"/>: a candidate whose window shares its letters.</summary>
    public static bool Fits(WordDictionary dictionary, int index, HintWindow? window) =>
        IsCandidate(dictionary, index) && (window is not { } w || WindowShares(dictionary, index, Math.Max(0, w.startingLetters), w.windowSize));

    /// <summary>Whether all <paramref name="size"/> entries from <paramref name="start"/> on exist and begin with the start word's first letters (ignoring case).</summary>
    public static bool WindowShares(WordDictionary dictionary, int start, int letters, int size)
    {
        var words = dictionary.words;
        if (words.Count < start + size) return false;
        if (size <= 0) return true;
        var first = words[start];
        // A start word shorter than the prefix has no prefix to share.
        if (first.Length < letters) return false;

        Span<char> prefix = letters <= 64 ? stackalloc char[letters] : new char[letters];
        Span<char> other = letters <= 64 ? stackalloc char[letters] : new char[letters];
        first.AsSpan(0, letters).ToLowerInvariant(prefix);
        for (var j = start + 1; j < start + size; j++)
        {
            var w = words[j];
            if (w.Length < letters) return false;
            w.AsSpan(0, letters).ToLowerInvariant(other);
            if (!other.SequenceEqual(prefix)) return false;
        }
        return true;
    }

    /// <summary>Every entry that may start a mode of <paramref name="window"/>, in list order.</summary>
    public static List<int> Listed(WordDictionary dictionary, HintWindow? window)
    {
        var listed = new List<int>();
        for (var i = 0; i < dictionary.Count - 1; i++)
            if (Fits(dictionary, i, window)) listed.Add(i);
        return listed;
    }

    /// <summary>The entry <paramref name="seed"/> draws for a mode of <paramref name="window"/>, or -1 when none may start one.</summary>
    public static int Draw(WordDictionary dictionary, HintWindow? window, ulong seed)
    {
        var listed = ListedOnce(dictionary, window);
        return listed.Length == 0 ? -1 : listed[(int)(seed % (ulong)listed.Length)];
    }

    // A word list never changes once read, so its listing per window is made once: the server draws for every run
    // it scores, and a listing walks the whole list.
    private static readonly ConditionalWeakTable<WordDictionary, ConcurrentDictionary<HintWindow, int[]>> s_listings = new();
    private static readonly ConditionalWeakTable<WordDictionary, int[]> s_windowless = new();

    private static int[] ListedOnce(WordDictionary dictionary, HintWindow? window) => window is { } w
        ? s_listings.GetValue(dictionary, _ => new()).GetOrAdd(w, k => [.. Listed(dictionary, k)])
        : s_windowless.GetValue(dictionary, d => [.. Listed(d, null)]);

    /// <summary>The hint words of a mode that starts at <paramref name="index"/>: the window's entries, lower case, shortest first.</summary>
    public static void FillHintList(WordDictionary dictionary, int index, int windowSize, List<string> hints)
    {
        hints.Clear();
        var words = dictionary.words;
        for (var j = index; j < index + windowSize && j < words.Count; j++) hints.Add(words[j].ToLowerInvariant());
        hints.Sort(SortHintWordsComparer.Instance);
    }
}
