/*
 * Checks WordDictionary at two edges: parsing UTF-8 bytes directly, and looking words up by
 * numbered text keys. The parsing cases go from unusual but accepted JSON to text that must give
 * an empty dictionary instead of an exception. The last two tests cover the ResourceStore call
 * that hands a resource's bytes to a reader, first with text added by the test and then with the
 * game's embedded word list.
 */
using System.Text;
using Quorvel.Engine;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Tests.Words;

/// <summary>The reader working on the resource's UTF-8 bytes, and the numbered entries offered as a view over the index.</summary>
public class DictionaryBytesAndKeysTests
{
    /// <summary>
    /// Shared by the key tests, which only read it. The words are already in ordinal order, so
    /// their indices are 0, 1 and 2.
    /// </summary>
    private static readonly WordDictionary s_three = WordDictionary.FromWords(["abcd", "abce", "abcf"]);

    [Fact]
    public void The_keys_are_the_indices_in_order_and_each_names_its_word()
    {
        var keys = s_three.dictionaryText;
        Assert.Equal(3, keys.Count);
        Assert.Equal(["0", "1", "2"], keys.Keys);
        Assert.Equal(["abcd", "abce", "abcf"], keys.Values);
        // Walking the view must give whole pairs in index order, not just matching sets of keys
        // and values.
        Assert.Equal([new("0", "abcd"), new("1", "abce"), new KeyValuePair<string, string>("2", "abcf")], keys);
        Assert.Equal("abcf", keys["2"]);
        Assert.True(keys.ContainsKey("0"));
    }

    /// <summary>
    /// With three words the valid keys are "0" to "2". "3" and "-1" are out of range, "01", "+1"
    /// and the spaced forms would pass a lenient number parser but are not how an index is written,
    /// and "99999999999" is too large for an int.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("-1")]
    [InlineData("01")]
    [InlineData("+1")]
    [InlineData(" 1")]
    [InlineData("1 ")]
    [InlineData("")]
    [InlineData("abcd")]
    [InlineData("99999999999")]
    public void A_key_that_is_not_the_plain_text_of_an_index_names_no_word(string key)
    {
        var keys = s_three.dictionaryText;
        Assert.False(keys.ContainsKey(key));
        Assert.False(keys.TryGetValue(key, out var word));
        Assert.Null(word);
        // The indexer throws where TryGetValue returns false with a null word, as a dictionary
        // does.
        Assert.Throws<KeyNotFoundException>(() => keys[key]);
    }

    /// <summary>
    /// Each row is a JSON text and the words it must give. In the escaped row the first entry's key
    /// spells "1" and the second's is "0", so the result is a, then b. In the row with "meta",
    /// neither the nested dictionaryEntries nor the inner key "9" may be taken for the real ones.
    /// </summary>
    public static TheoryData<string, string[]> Texts => new()
    {
        // a byte order mark, as an editor may save the file
        { "\uFEFF{\"dictionaryEntries\":[{\"key\":\"0\",\"value\":\"abcd\"}]}", ["abcd"] },
        // escaped member names and keys mean what they spell
        { """{"dictionary\u0045ntries":[{"\u006bey":"\u0031","value":"b"},{"key":"0","v\u0061lue":"a"}]}""", ["a", "b"] },
        // comments and trailing commas, as before
        { "{\"dictionaryEntries\":[ /* first */ {\"key\":\"0\",\"value\":\"a\",}, ], // end\n}", ["a"] },
        // a repeated member replaces the earlier one
        { """{"dictionaryEntries":[{"key":"0","value":"a"}],"dictionaryEntries":[{"key":"0","value":"b"}]}""", ["b"] },
        // members of any shape around the entries are stepped over
        { """{"meta":{"n":[1,{"dictionaryEntries":[]}]},"dictionaryEntries":[{"extra":[{"key":"9"}],"key":"0","value":"a"}]}""", ["a"] },
        // words beyond ASCII keep their characters
        { """{"dictionaryEntries":[{"key":"0","value":"café"},{"key":"1","value":"na\u00efve"}]}""", ["café", "naïve"] },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_bytes_of_the_text_are_read_as_the_text_was(string json, string[] expected)
    {
        // Both overloads must agree, the one taking bytes and the one taking a string.
        Assert.Equal(expected, WordDictionary.Parse(Encoding.UTF8.GetBytes(json)).words);
        Assert.Equal(expected, WordDictionary.Parse(json).words);
    }

    /// <summary>
    /// One structural error discards everything: in the first two rows the entry is good, but what
    /// follows the closing brace still empties the result. A string among the entries does so as
    /// well, whereas a null entry is merely skipped, as DictionaryLoadTests shows.
    /// </summary>
    [Theory]
    [InlineData("{\"dictionaryEntries\":[{\"key\":\"0\",\"value\":\"abcd\"}]} trailing")]
    [InlineData("{\"dictionaryEntries\":[{\"key\":\"0\",\"value\":\"abcd\"}]}{}")]
    [InlineData("{\"dictionaryEntries\":[\"abcd\"]}")]
    [InlineData("{\"dictionaryEntries\":{\"key\":\"0\",\"value\":\"abcd\"}}")]
    [InlineData("{\"dictionaryEntries\":[{\"key\":\"0\",\"value\":[\"abcd\"]}]}")]
    public void Text_that_is_not_one_well_formed_object_gives_an_empty_dictionary(string json)
    {
        Assert.Equal(0, WordDictionary.Parse(Encoding.UTF8.GetBytes(json)).Count);
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_give_an_empty_dictionary()
    {
        var bytes = "{\"dictionaryEntries\":[{\"key\":\"0\",\"value\":\"ab?d\"}]}"u8.ToArray();
        // 0xFF occurs nowhere in valid UTF-8. It replaces the text's one question mark, inside the
        // word, so the JSON around it stays well formed and the encoding alone is at fault.
        bytes[Array.IndexOf(bytes, (byte)'?')] = 0xFF;
        Assert.Equal(0, WordDictionary.Parse(bytes).Count);
    }

    [Fact]
    public void A_text_resource_is_handed_over_as_its_UTF_8_bytes_without_the_byte_order_mark()
    {
        var store = new ResourceStore();
        store.AddText("words", "\uFEFFcafé");
        // Five bytes are expected, as é takes two; the mark would add three more. The lambda
        // copies them out because the comparison runs after ReadUtf8 has returned.
        Assert.Equal("café"u8.ToArray(), store.ReadUtf8("words", b => b.ToArray()));
        // A missing name gives null instead of an exception.
        Assert.Null(store.ReadUtf8("missing", b => b.ToArray()));
    }

    [Fact]
    public void An_embedded_resource_read_in_place_holds_what_its_text_holds()
    {
        var store = new ResourceStore();
        GameSetup.AddResources(store);
        var text = store.LoadText(WordDictionary.ResourceName)!;
        // Decoding the bytes must give exactly what LoadText gave, so a byte order mark left in by
        // just one of the two paths would show up here.
        Assert.Equal(text, store.ReadUtf8(WordDictionary.ResourceName, b => Encoding.UTF8.GetString(b)));
    }
}
