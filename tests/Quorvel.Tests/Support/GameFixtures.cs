using System.Text;

namespace Quorvel.Tests.Game;

/// <summary>The small generated word list most game tests play on, and the game hosts that load it.</summary>
internal static class GameFixtures
{
    /// <summary>
    /// A dictionary in which every entry begins with "abcd", so every draw passes every mode's window and
    /// the words a test types are known: "abcd" + a run of letters.
    /// </summary>
    public static readonly string[] FixtureWords = BuildFixture();

    private static string[] BuildFixture()
    {
        var words = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var a in "aeiou")
            for (var len = 0; len <= 8; len++)
                words.Add("abcd" + new string(a, len));
        foreach (var a in "lmnprst")
            foreach (var b in "aeiou")
                words.Add("abcd" + a + b);
        return words.ToArray();
    }

    public static string FixtureJson(IEnumerable<string> words)
    {
        var sb = new StringBuilder("{\"dictionaryEntries\":[");
        var i = 0;
        foreach (var w in words) sb.Append(i > 0 ? "," : "").Append("{\"key\":\"").Append(i++).Append("\",\"value\":\"").Append(w).Append("\"}");
        return sb.Append("]}").ToString();
    }

    public static GameHost FixtureGame(int seed = 7, string? dataDir = null) =>
        new(seed, dataDir, rt => rt.resources.AddText("wordsIndexed", FixtureJson(FixtureWords)));

    /// <summary>The fixture game with no cloud behind it, for tests that answer the history reads themselves.</summary>
    public static GameHost OfflineFixtureGame() =>
        new(7, null, rt =>
        {
            rt.resources.AddText("wordsIndexed", FixtureJson(FixtureWords));
            rt.State<Quorvel.Core.GameProcess>().platform.cloud = new Online.OfflineCloud();
        });
}
