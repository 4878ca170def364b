using System.Text.Json.Serialization;

namespace Quorvel.Words;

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

// Source-generated reader: the resource is large and read at every activation.
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(DictionaryData))]
internal sealed partial class DictionaryJsonContext : JsonSerializerContext;
