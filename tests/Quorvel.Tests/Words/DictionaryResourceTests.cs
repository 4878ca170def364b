using System.Globalization;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Tests.Words;

public class DictionaryResourceTests
{
    [Fact]
    public void Keys_are_the_indices_0_to_n_minus_1_in_array_order()
    {
        var entries = ShippedDictionary.RawEntries();
        Assert.True(entries.Count > 50_000, $"only {entries.Count} entries");
        for (var i = 0; i < entries.Count; i++)
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), entries[i].key);
    }

    [Fact]
    public void Words_are_lower_case_a_to_z_strictly_ascending_and_unique()
    {
        var entries = ShippedDictionary.RawEntries();
        string? previous = null;
        foreach (var (key, word) in entries)
        {
            Assert.True(word.Length > 0 && word.All(c => c is >= 'a' and <= 'z'), $"entry {key}: \"{word}\"");
            // Strictly ascending in ordinal order rules out duplicates as well.
            if (previous != null)
                Assert.True(string.CompareOrdinal(previous, word) < 0, $"entry {key}: \"{previous}\" then \"{word}\"");
            previous = word;
        }
    }

    [Fact]
    public void No_blocked_word_is_in_the_resource()
    {
        var blocked = ShippedDictionary.Blocklist;
        // A blocklist that reads as (nearly) empty would make the check below pass for nothing.
        Assert.True(blocked.Count >= 300, $"blocklist has {blocked.Count} words");
        var found = ShippedDictionary.RawEntries().Select(e => e.value).Where(blocked.Contains).ToList();
        Assert.Empty(found);
    }

    [Fact]
    public void The_rules_read_the_same_shipped_list_as_the_game_does_through_its_resources()
    {
        // The server reads the list from the rules' own assembly; the game through its resource store.
        Assert.Equal(ShippedDictionary.Dictionary.words, WordDictionary.Shipped.words);
        Assert.True(WordDictionary.Shipped.Count > 60_000);
    }

    [Fact]
    public void The_game_reader_sees_every_entry_of_the_file_in_order()
    {
        var entries = ShippedDictionary.RawEntries();
        var dictionary = ShippedDictionary.Dictionary;
        Assert.Equal(entries.Count, dictionary.Count);
        Assert.Equal(entries.Count, dictionary.dictionaryText.Count);
        for (var i = 0; i < entries.Count; i += 97)
        {
            Assert.Equal(entries[i].value, dictionary.words[i]);
            Assert.Equal(entries[i].value, dictionary.dictionaryText[entries[i].key]);
        }
        Assert.Equal(entries[^1].value, dictionary.words[^1]);
    }

    public static TheoryData<int, int> ModeWindows => new()
    {
        // easy: 2 letters, window 60
        { 2, 60 },
        // medium: 3 letters, lowered to 2 in its second round; window 50
        { 3, 50 }, { 2, 50 },
        // hard: 4 letters, lowered to 3 and then 2; window 40
        { 4, 40 }, { 3, 40 }, { 2, 40 },
    };

    /// <summary>
    /// A draw is a uniform index retried until its window passes; it ends quickly only if a fair share
    /// of indices pass, and the modes feel varied only if those windows have many different prefixes.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModeWindows))]
    public void Enough_windows_pass_for_every_mode(int letters, int windowSize)
    {
        var words = ShippedDictionary.Dictionary.words;
        var n = words.Count;
        var passing = 0;
        var prefixes = new HashSet<string>();
        for (var i = 0; i <= n - 2; i++)
        {
            if (words[i].Length < 4 || i + windowSize > n) continue;
            var prefix = words[i][..letters];
            var all = true;
            for (var j = i; j < i + windowSize && all; j++)
                all = words[j].Length >= letters && words[j].StartsWith(prefix, StringComparison.Ordinal);
            if (!all) continue;
            passing++;
            prefixes.Add(prefix);
        }
        var share = passing / (double)(n - 1);
        // 5% means about 20 draws on average; the chance of needing the bounded fallback is nil.
        Assert.True(share >= 0.05, $"{letters} letters / window {windowSize}: only {share:P1} of indices pass");
        Assert.True(prefixes.Count >= 100, $"{letters} letters / window {windowSize}: only {prefixes.Count} prefixes");
    }

    [Theory]
    [MemberData(nameof(ModeWindows))]
    public void Draws_on_the_shipped_dictionary_give_the_starting_word_and_the_words_after_it(int letters, int windowSize)
    {
        var dictionary = ShippedDictionary.Dictionary;
        var state = new DictionaryState(dictionary);
        for (var seed = 0; seed < 200; seed++)
        {
            Quorvel.Engine.RandomSource.Seed(seed);
            var word = state.DrawStartingWord(new HintWindow(letters, windowSize));

            Assert.NotNull(word);
            var i = state.startingIndex;
            Assert.InRange(i, 0, dictionary.Count - windowSize);
            Assert.Equal(dictionary.words[i], word);
            Assert.True(word!.Length >= 4);
            var expected = dictionary.words.Skip(i).Take(windowSize).OrderBy(w => w.Length).ThenBy(w => w, StringComparer.Ordinal);
            Assert.Equal(expected, state.listOfHintWords);
            Assert.All(state.listOfHintWords, w => Assert.StartsWith(word[..letters], w, StringComparison.Ordinal));
        }
    }
}
