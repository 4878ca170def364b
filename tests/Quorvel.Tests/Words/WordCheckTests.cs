/*
 * Checks how a submitted word is looked up: SearchDictionary returns the word itself when the list
 * holds exactly that text, and otherwise a fixed message. The tests use the shipped dictionary for
 * realistic words and tiny lists for capitals and for keys that look like words.
 */
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Tests.Words;

public class WordCheckTests
{
    /// <summary>
    /// Must match the returned text exactly, because the message arrives in the same string result
    /// as an accepted word.
    /// </summary>
    private const string Missing = "Word not found in the dictionary";

    /// <summary>
    /// Input is neither trimmed nor lower-cased, so House and a trailing space both miss, and null
    /// gives the message instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("house", "house")]
    [InlineData("zygotes", "zygotes")]
    [InlineData("aardvark", "aardvark")]
    [InlineData("House", Missing)]
    [InlineData("house ", Missing)]
    [InlineData("houses's", Missing)]
    [InlineData("qzxv", Missing)]
    [InlineData("", Missing)]
    [InlineData(null, Missing)]
    [InlineData("fuck", Missing)]
    [InlineData("0", Missing)]
    public void Submitted_words_are_checked_exactly_against_the_words(string? submitted, string expected)
    {
        var state = new DictionaryState(ShippedDictionary.Dictionary);
        Assert.Equal(expected, state.SearchDictionary(submitted));
    }

    [Fact]
    public void The_set_gives_the_same_answers_as_a_scan_of_the_words()
    {
        var dictionary = ShippedDictionary.Dictionary;
        var words = dictionary.words;
        var probes = new List<string>();
        // Sampling keeps the slow linear scans affordable. The variants may or may not be words
        // themselves, so the scan decides the expected answer.
        for (var i = 0; i < words.Count; i += 101)
        {
            var w = words[i];
            probes.Add(w);
            probes.Add(w.ToUpperInvariant());
            probes.Add(w + "s");
            probes.Add(w[..^1]);
        }
        foreach (var probe in probes)
            Assert.Equal(words.Contains(probe), dictionary.Contains(probe));
    }

    [Fact]
    public void A_word_stored_with_capitals_is_drawn_and_hinted_but_never_accepted()
    {
        var state = new DictionaryState(WordDictionary.FromWords(["Abcd", "abce"]));
        Quorvel.Engine.RandomSource.Seed(0);
        // Index 0 is the one possible start, because the last entry is never drawn.
        Assert.Equal("Abcd", state.DrawStartingWord(new HintWindow(3, 2)));
        Assert.Contains("abcd", state.listOfHintWords);
        Assert.Equal(Missing, state.SearchDictionary("abcd"));
        Assert.Equal("Abcd", state.SearchDictionary("Abcd"));
    }

    [Fact]
    public void The_check_is_against_words_not_keys()
    {
        var state = new DictionaryState(WordDictionary.FromWords(["abcd", "1"]));
        // Here 0 is the key of abcd but not a word, while 1 is stored as a word.
        Assert.Equal(Missing, state.SearchDictionary("0"));
        Assert.Equal("1", state.SearchDictionary("1"));
    }
}
