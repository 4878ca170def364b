using System.Text;
using Quorvel.Rules;
using Quorvel.Tests.Words;

namespace Quorvel.Tests.Online;

/// <summary>The blocked words in names: the shipped list is the word list's own, and how a name is read for them.</summary>
public class OffensiveNameTests
{
    [Fact]
    public void The_list_names_are_checked_against_is_the_word_lists_blocklist_byte_for_byte()
    {
        var source = File.ReadAllBytes(Path.Combine(RepoRoot(), "tools", "dictionary", "blocklist.txt"));
        Assert.Equal(source, BlockedWords.ShippedBytes());
        // Read as the word list's build reads it: the same words, and no fewer than a real list holds.
        Assert.Equal(ShippedDictionary.Blocklist.Order(StringComparer.Ordinal), BlockedWords.words.Order(StringComparer.Ordinal));
        Assert.True(BlockedWords.words.Count >= 300, $"only {BlockedWords.words.Count} blocked words were read");
    }

    [Theory]
    // case
    [InlineData("FUCK")]
    [InlineData("Shit Head")]
    // spaced out, and run together with other words
    [InlineData("f u c k")]
    [InlineData("I am a s s")]
    [InlineData("xXfuckerXx")]
    [InlineData("fuckyou")]
    [InlineData("Big Cunt 99")]
    // digits for letters, and digits around or inside
    [InlineData("sh1t")]
    [InlineData("A55")]
    [InlineData("c0ck")]
    [InlineData("b1tch")]
    [InlineData("ass69")]
    [InlineData("69 slut")]
    [InlineData("fu2ck")]
    [InlineData("N1gg3r")]
    // a short blocked word as a word of its own
    [InlineData("Bad Ass")]
    [InlineData("Cum Lord")]
    public void A_name_holding_a_blocked_word_is_refused_as_offensive(string name)
    {
        Assert.Equal(NameRuleBreak.Offensive, UserNameRule.Check(name, out _));
    }

    [Theory]
    // short blocked words inside longer names
    [InlineData("Cassandra")]
    [InlineData("Classic Bass")]
    [InlineData("Cucumber")]
    [InlineData("Japan Fan")]
    [InlineData("Title Match")]
    // longer blocked words inside ordinary words
    [InlineData("Peacock")]
    [InlineData("Cocktail Hour")]
    [InlineData("Scrapbook")]
    [InlineData("Cocoon")]
    [InlineData("Sturdy Raccoon")]
    [InlineData("Grape Drape")]
    [InlineData("Spicy Arsenal")]
    [InlineData("Therapist")]
    // digits that stand for nothing offensive
    [InlineData("Player 1")]
    [InlineData("Wordsmith 2024")]
    [InlineData("c0c00n")]
    public void An_innocent_name_that_merely_contains_a_blocked_word_is_allowed(string name)
    {
        Assert.Equal(NameRuleBreak.None, UserNameRule.Check(name, out var kept));
        Assert.Equal(name, kept);
    }

    [Fact]
    public void A_name_already_held_with_a_blocked_word_still_reads_as_a_name_from_a_cloud()
    {
        // Claiming it is refused, but a board that holds it from before still shows it.
        Assert.Equal(NameRuleBreak.Offensive, UserNameRule.Check("Shit Head", out _));
        Assert.True(UserNameRule.IsValid("Shit Head"));
        Assert.False(UserNameRule.IsValid("Shit  Head"));
    }

    [Fact]
    public void Every_blocked_word_alone_is_refused_in_any_case_and_with_digits_for_its_letters()
    {
        var leet = new Dictionary<char, char> { ['o'] = '0', ['i'] = '1', ['e'] = '3', ['a'] = '4', ['s'] = '5', ['t'] = '7' };
        foreach (var word in BlockedWords.words.Where(w => w.Length >= UserNameRule.MinLength && w.Length <= UserNameRule.MaxLength))
        {
            var upper = word.ToUpperInvariant();
            var digits = new StringBuilder(word.Length);
            foreach (var c in word) digits.Append(leet.GetValueOrDefault(c, c));
            foreach (var name in new[] { word, upper, digits.ToString() })
                Assert.True(UserNameRule.Check(name, out _) == NameRuleBreak.Offensive, $"a blocked word of {word.Length} letters, written one way, was allowed");
        }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above the test output folder");
    }
}
