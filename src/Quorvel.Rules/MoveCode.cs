namespace Quorvel.Rules;

/// <summary>
/// The one-time code that takes a player to another computer: short enough to type from one screen to another, from
/// an alphabet without look-alikes (no 0/O, no 1/I/L), and good for a few minutes only.
/// </summary>
public static class MoveCode
{
    public const string Alphabet = "23456789ABCDEFGHJKMNPQRSTUVWXYZ";
    public const int Length = 8;
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);

    /// <summary>The code as it is kept: upper case, without the spaces and dashes a player may type between its halves; null when it is no code.</summary>
    public static string? Normalise(string? typed)
    {
        if (typed == null || typed.Length > 4 * Length) return null;
        Span<char> kept = stackalloc char[Length];
        var n = 0;
        foreach (var c in typed)
        {
            if (c is ' ' or '-') continue;
            var upper = char.ToUpperInvariant(c);
            if (n == Length || !Alphabet.Contains(upper, StringComparison.Ordinal)) return null;
            kept[n++] = upper;
        }
        return n == Length ? new string(kept) : null;
    }

    /// <summary>How a code is shown: its two halves apart, for reading across a room.</summary>
    public static string Shown(string code) =>
        code.Length == Length ? string.Concat(code.AsSpan(0, Length / 2), "-", code.AsSpan(Length / 2)) : code;
}
