namespace Quorvel.UI;

/// <summary>
/// "a" or "an" for a word the game puts into a sentence, chosen by how the word sounds rather than how it is spelt:
/// "an amber screen", "a uniform", "an hour", "an 8-letter word", "a 10-letter word".
/// </summary>
public static class Article
{
    // Spelt with a vowel but said with a consonant first ("you", "wun").
    private static readonly string[] ConsonantSoundPrefixes =
        ["uni", "use", "usu", "uti", "ura", "ure", "uro", "eu", "ewe", "one", "once", "ubiq", "ukul", "unan"];
    // Not the "un-" words ("unusual", "uninvited", "unable"), which start with a vowel sound.
    private static readonly string[] VowelSoundDespiteUni = ["unin", "unid", "unim"];
    // Spelt with a consonant but said with a vowel first (a silent h).
    private static readonly string[] VowelSoundPrefixes = ["hour", "honest", "honour", "honor", "heir"];

    /// <summary>"a" or "an" for <paramref name="next"/>; "a" for an empty or unreadable word.</summary>
    public static string For(string? next)
    {
        var w = Word(next);
        if (w.Length == 0) return "a";
        if (char.IsDigit(w[0])) return Number(w);
        if (StartsWithAny(w, VowelSoundPrefixes)) return "an";
        if (StartsWithAny(w, VowelSoundDespiteUni)) return "an";
        if (StartsWithAny(w, ConsonantSoundPrefixes)) return "a";
        return w[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "an" : "a";
    }

    /// <summary>The word with its article in front: "an amber", "a ruby".</summary>
    public static string With(string? next) => For(next) + " " + (next ?? "");

    /// <summary>The leading letters and digits, lower case, without quotes or other marks in front.</summary>
    private static string Word(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var start = 0;
        while (start < s.Length && !char.IsLetterOrDigit(s[start])) start++;
        var end = start;
        while (end < s.Length && char.IsLetterOrDigit(s[end])) end++;
        return s[start..end].ToLowerInvariant();
    }

    private static bool StartsWithAny(string w, string[] prefixes)
    {
        foreach (var p in prefixes) if (w.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Numbers said with a vowel first: eight, eighty, eleven, eighteen (and 8000, 11 000, 18 million...).</summary>
    private static string Number(string digits)
    {
        var n = 0;
        while (n < digits.Length && char.IsDigit(digits[n])) n++;
        digits = digits[..n];
        if (digits[0] == '8') return "an";
        // 11 and 18 are said "eleven" and "eighteen" when they open a group of three: 11, 11 000, 18 000 000.
        if (digits.Length % 3 == 2 && (digits.StartsWith("11", StringComparison.Ordinal) || digits.StartsWith("18", StringComparison.Ordinal))) return "an";
        return "a";
    }
}
