namespace Quorvel.Rules;

/// <summary>The root object of the "wordsIndexed" resource.</summary>
public sealed class DictionaryData
{
    public DictionaryEntry[]? dictionaryEntries;
}

/// <summary>One numbered word of the dictionary resource.</summary>
public sealed class DictionaryEntry
{
    public string? key;
    public string? value;
}
