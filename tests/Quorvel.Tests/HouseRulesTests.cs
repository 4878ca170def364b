using System.Text.RegularExpressions;

namespace Quorvel.Tests;

/// <summary>House rules the compiler cannot check.</summary>
public sealed partial class HouseRulesTests
{
    // A test says what holds, as a sentence: a capital first word, then lower-case words joined by underscores
    // (a proper noun or a name from the code may keep its capitals).
    [GeneratedRegex(@"^[A-Z][A-Za-z0-9]*(_[A-Za-z0-9]+)+$")]
    private static partial Regex SentenceName();

    // The test attributes of xunit and Xunit.SkippableFact, then any data rows, then the method.
    [GeneratedRegex(@"\[(?:Fact|Theory|SkippableFact|SkippableTheory)\b[^\n]*\n(?:\s*\[[^\n]*\n)*\s*public\s+(?:async\s+Task|void)\s+(\w+)\s*\(")]
    private static partial Regex TestMethod();

    [Fact]
    public void Every_test_in_both_suites_is_named_as_a_sentence()
    {
        var root = RepositoryRoot();
        var names = Directory.EnumerateFiles(Path.Combine(root, "tests"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f => TestMethod().Matches(File.ReadAllText(f)).Select(m => (file: Path.GetFileName(f), name: m.Groups[1].Value)))
            .ToList();
        Assert.True(names.Count > 100, $"only {names.Count} tests found: the pattern no longer matches how tests are written");
        Assert.Empty(names.Where(t => !SentenceName().IsMatch(t.name)).Select(t => $"{t.file}: {t.name}"));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Quorvel.slnx) is not above the test's folder");
    }
}
