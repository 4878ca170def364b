/*
 * Covers how WordDictionary turns the word list's JSON into indexed words, and how
 * WordListResource finds that JSON through the current runtime. Good keys decide a word's place;
 * when they do not form a full plain numbering, the words are numbered by their order in the file.
 * Missing or malformed text gives an empty dictionary, not an exception.
 */
using Quorvel.Engine;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Tests.Words;

public class DictionaryLoadTests
{
    [Fact]
    public void Entries_are_read_key_to_word_and_other_members_are_ignored()
    {
        var d = WordDictionary.Parse("""
            {"version": 3, "dictionaryEntries": [
              {"key": "0", "value": "abcd", "extra": true},
              {"key": "1", "value": "abce"},
              {"key": "2", "value": "Abcf"}
            ], "other": [1, 2]}
            """);
        // "Abcf" keeps its capital: reading does not change letter case.
        Assert.Equal(["abcd", "abce", "Abcf"], d.words);
        Assert.Equal("abce", d.dictionaryText["1"]);
        Assert.Equal("Abcf", d.WordAt(2));
        // Three words have indices 0 to 2, so 3 is the first one past the end. WordAt answers null
        // on both sides of the range.
        Assert.Null(d.WordAt(3));
        Assert.Null(d.WordAt(-1));
    }

    [Fact]
    public void Entries_out_of_array_order_are_placed_by_their_key()
    {
        // Key "1" comes first in the array, yet b ends up second: here the key decides, not the
        // position.
        var d = WordDictionary.Parse("""{"dictionaryEntries":[{"key":"1","value":"b"},{"key":"0","value":"a"},{"key":"2","value":"c"}]}""");
        Assert.Equal(["a", "b", "c"], d.words);
    }

    /// <summary>
    /// Each row is a JSON text and the words in their final order. With keys "0" and "2" there is a
    /// gap, so c becomes number 1. An entry without a value, or a null one, gives no word and takes
    /// up no number.
    /// </summary>
    public static TheoryData<string, string[]> BrokenKeys => new()
    {
        { """{"dictionaryEntries":[{"key":"0","value":"a"},{"key":"2","value":"c"}]}""", ["a", "c"] },
        { """{"dictionaryEntries":[{"key":"0","value":"a"},{"key":"0","value":"b"}]}""", ["a", "b"] },
        { """{"dictionaryEntries":[{"key":"00","value":"a"},{"key":"1","value":"b"}]}""", ["a", "b"] },
        { """{"dictionaryEntries":[{"value":"a"},{"key":"x","value":"b"}]}""", ["a", "b"] },
        { """{"dictionaryEntries":[{"key":"0","value":"a"},{"key":"1"},{"key":"2","value":"c"}]}""", ["a", "c"] },
        { """{"dictionaryEntries":[{"key":"0","value":"a"},null,{"key":"1","value":"c"}]}""", ["a", "c"] },
    };

    [Theory]
    [MemberData(nameof(BrokenKeys))]
    public void Gaps_duplicates_and_odd_keys_are_renumbered_in_file_order(string json, string[] expected)
    {
        var d = WordDictionary.Parse(json);
        Assert.Equal(expected, d.words);
        // The new numbers must also work as keys: in the first row c is found under "1", not under
        // the "2" it was written with.
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], d.dictionaryText[i.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
    }

    /// <summary>
    /// The rows go from no text at all, through broken JSON, to valid JSON of the wrong shape. In
    /// the last one the entry's value is a number, so it yields no word.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"dictionaryEntries\": [")]
    [InlineData("{}")]
    [InlineData("{\"dictionaryEntries\": null}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"dictionaryEntries\": [{\"key\": 0, \"value\": 5}]}")]
    public void Missing_or_malformed_text_gives_an_empty_dictionary(string? json)
    {
        var d = WordDictionary.Parse(json);
        Assert.Equal(0, d.Count);
        // Lookups must work on the empty dictionary too, answering false.
        Assert.False(d.Contains("abcd"));
    }

    [Fact]
    public void A_missing_resource_gives_an_empty_dictionary()
    {
        // WordListResource.Load reads from the current runtime, so the test installs a bare one
        // and restores the previous one in finally, even when an assertion fails.
        var previous = Runtime.Current;
        Runtime.SetCurrent(new Runtime());
        try
        {
            Assert.Equal(0, WordListResource.Load().Count);
            // Added to the same runtime after an empty load: the second Load must find the text,
            // so the first, empty result may not be kept.
            Runtime.Current.resources.AddText("wordsIndexed", """{"dictionaryEntries":[{"key":"0","value":"abcd"}]}""");
            Assert.Equal(["abcd"], WordListResource.Load().words);
        }
        finally { Runtime.SetCurrent(previous); }
    }
}
