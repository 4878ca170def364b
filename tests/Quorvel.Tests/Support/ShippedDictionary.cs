/*
 * Gives tests the embedded word list in several forms, plus the blocklist kept in the repository.
 * The dictionary is loaded through a temporary runtime, while the raw entries are parsed from the
 * resource's text with JsonDocument, so a test can hold one against the other. The three Lazy
 * fields do their reading on first use, and a failed first read is remembered and thrown again on
 * later use.
 */
using System.Text.Json;
using Quorvel.Engine;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Tests.Words;

/// <summary>The shipped "wordsIndexed" resource and the blocklist it was built with, read once for all tests.</summary>
internal static class ShippedDictionary
{
    public const string ResourceLogicalName = "Quorvel.Rules.Resources.wordsIndexed.json";

    private static readonly Lazy<string> s_json = new(() =>
    {
        using var stream = typeof(WordDictionary).Assembly.GetManifestResourceStream(ResourceLogicalName)
            ?? throw new InvalidOperationException($"{ResourceLogicalName} is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });

    private static readonly Lazy<WordDictionary> s_dictionary = new(LoadThroughRuntime);

    private static readonly Lazy<HashSet<string>> s_blocklist = new(() =>
    {
        // Read from the source tree, not from the assembly, so the tests must run from a folder
        // below the repository root.
        var path = Path.Combine(RepoRoot(), "tools", "dictionary", "blocklist.txt");
        // Lines are trimmed before the test for '#', so an indented comment line is dropped too.
        // Ordinal comparison keeps letter case significant.
        return File.ReadAllLines(path)
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .ToHashSet(StringComparer.Ordinal);
    });

    public static string Json => s_json.Value;
    public static WordDictionary Dictionary => s_dictionary.Value;
    public static HashSet<string> Blocklist => s_blocklist.Value;

    /// <summary>The raw entries as the file holds them, independent of the game's reader.</summary>
    public static List<(string key, string value)> RawEntries()
    {
        // Parsed afresh on each call. ToList must finish before the document is disposed, because
        // the elements read from its memory.
        using var doc = JsonDocument.Parse(Json);
        return doc.RootElement.GetProperty("dictionaryEntries").EnumerateArray()
            .Select(e => (e.GetProperty("key").GetString()!, e.GetProperty("value").GetString()!))
            .ToList();
    }

    // Loads the way the game does: by name, through the runtime's resource store.
    private static WordDictionary LoadThroughRuntime()
    {
        // The current runtime is swapped for the load and put back in finally, so a load that
        // throws does not leave this one behind for the caller.
        var previous = Runtime.Current;
        var runtime = new Runtime();
        GameSetup.AddResources(runtime.resources);
        Runtime.SetCurrent(runtime);
        try { return WordListResource.Load(); }
        finally { Runtime.SetCurrent(previous); }
    }

    private static string RepoRoot()
    {
        // Climbs from the test output folder until a folder holds Quorvel.slnx. Parent is null at
        // the drive's root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above the test output folder");
    }
}
