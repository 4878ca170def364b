using Quorvel.Engine;
using Quorvel.Rules;

namespace Quorvel.Words;

/// <summary>
/// The word list as the game reads it: the "wordsIndexed" resource of the runtime (the shipped list, or one a test
/// put in its place), parsed by the rules' own parser, once per resource store.
/// </summary>
public static class WordListResource
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ResourceStore, Dictionary<string, WordDictionary>> s_loaded = new();

    /// <summary>
    /// Loads the named resource once per resource store: the game scene activates its dictionary on every
    /// run, and the text never changes while the app runs.
    /// </summary>
    public static WordDictionary LoadCached(string resourceName = WordDictionary.ResourceName)
    {
        var cache = s_loaded.GetOrCreateValue(Runtime.Current.resources);
        lock (cache)
        {
            if (cache.TryGetValue(resourceName, out var d)) return d;
            d = Load(resourceName);
            if (d.Count > 0) cache[resourceName] = d;
            return d;
        }
    }

    private static readonly Utf8Reader<WordDictionary> s_parseUtf8 = ParseLogged;

    /// <summary>Loads the named text resource; a missing or unreadable resource gives an empty dictionary.</summary>
    public static WordDictionary Load(string resourceName = WordDictionary.ResourceName)
    {
        var d = Resources.ReadUtf8(resourceName, s_parseUtf8);
        if (d is null) Log.Warning($"Dictionary resource \"{resourceName}\" not found; the dictionary is empty.");
        return d ?? WordDictionary.Empty;
    }

    private static WordDictionary ParseLogged(ReadOnlySpan<byte> utf8)
    {
        var d = WordDictionary.Parse(utf8, out var problem);
        if (problem != null) Log.Warning("The " + problem + ".");
        return d;
    }
}
