namespace Quorvel.Rules;

/// <summary>Which part of the name rule a name breaks.</summary>
public enum NameRuleBreak
{
    None = 0,
    TooShort = 1,
    TooLong = 2,
    /// <summary>Something other than a letter a to z or A to Z, a digit or a plain space.</summary>
    Character = 3,
    /// <summary>Two spaces in a row.</summary>
    Spaces = 4,
    /// <summary>A word of the blocklist, as <see cref="BlockedWords"/> reads a name.</summary>
    Offensive = 5,
}

/// <summary>
/// The rule every user name keeps, checked by the game before it asks and by the cloud before it stores: surrounding
/// blanks are trimmed, then 3 to 16 characters of ASCII letters and digits with single spaces between them. Only
/// ASCII so that names that look alike are alike, and the case-blind uniqueness means the same everywhere. A name that
/// keeps that shape must also hold no blocked word (<see cref="BlockedWords"/>) to be claimed.
/// </summary>
public static class UserNameRule
{
    public const int MinLength = 3, MaxLength = 16;

    /// <summary>The trimmed name, and which rule it breaks (<see cref="NameRuleBreak.None"/> when it keeps them all).</summary>
    public static NameRuleBreak Check(string? typed, out string name)
    {
        var broken = Shape(typed, out name);
        if (broken != NameRuleBreak.None) return broken;
        return BlockedWords.InName(name) ? NameRuleBreak.Offensive : NameRuleBreak.None;
    }

    private static NameRuleBreak Shape(string? typed, out string name)
    {
        // Blanks of any kind at the ends are dropped; inside the name only the plain space is allowed.
        name = (typed ?? "").Trim();
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (c == ' ')
            {
                if (name[i - 1] == ' ') return NameRuleBreak.Spaces;
            }
            else if (!char.IsAsciiLetterOrDigit(c)) return NameRuleBreak.Character;
        }
        if (name.Length < MinLength) return NameRuleBreak.TooShort;
        if (name.Length > MaxLength) return NameRuleBreak.TooLong;
        return NameRuleBreak.None;
    }

    /// <summary>The form names are compared in: the rule admits ASCII only, which this folds completely.</summary>
    public static string Folded(string name) => name.ToUpperInvariant();

    /// <summary>
    /// Whether <paramref name="name"/> has the shape of a name, as it stands (no blanks to trim). A name read back from a
    /// cloud is held to this only: a name claimed before a word was blocked is still shown until its holder or the
    /// server's operator changes it.
    /// </summary>
    public static bool IsValid(string? name) => Shape(name, out var trimmed) == NameRuleBreak.None && trimmed == name;
}
