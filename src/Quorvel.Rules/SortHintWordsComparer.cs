namespace Quorvel.Rules;

/// <summary>Order of the hint list: shorter words first, words of equal length alphabetically.</summary>
public sealed class SortHintWordsComparer : IComparer<string?>
{
    public static readonly SortHintWordsComparer Instance = new();

    public int Compare(string? stringX, string? stringY)
    {
        if (ReferenceEquals(stringX, stringY)) return 0;
        if (stringX is null) return -1;
        if (stringY is null) return 1;
        if (stringX.Length != stringY.Length) return stringX.Length - stringY.Length;
        // Ordinal, not culture: the words are plain a-z and the order must not depend on the device's locale.
        return string.CompareOrdinal(stringX, stringY);
    }
}
