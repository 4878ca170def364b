/*
 * Checks Definitions.Parse and Lookup on a small tab-separated text, on its gzipped form and on
 * broken bytes, and then on the definitions resource embedded in the library. Set is parsed once
 * and shared by the tests, which only read it. The shipped resource is loaded on first use through
 * s_shipped and is held against the word list and blocklist of ShippedDictionary.
 */
using System.IO.Compression;
using System.Text;
using Quorvel.Words;

namespace Quorvel.Tests.Words;

/// <summary>The definitions reader and its base forms, and the shipped definitions resource.</summary>
public class DefinitionsTests
{
    /// <summary>
    /// Each line is word, tab, n or v for noun or verb, tab, gloss. An = in the second field makes
    /// the line a pointer, so ran gives run's gloss. The last two lines are malformed, one without
    /// a tab and one without a word, and must not spoil the others.
    /// </summary>
    private const string Text =
        "dog\tn\ta domesticated canine\n" +
        "box\tn\ta container\n" +
        "pony\tn\ta small horse\n" +
        "walk\tv\tuse one's feet to advance\n" +
        "bake\tv\tcook in an oven\n" +
        "stop\tv\tcome to a halt\n" +
        "run\tv\tmove fast on foot\n" +
        "make\tv\tcreate\n" +
        "news\tn\tnew information\n" +
        "ran\t=\trun\n" +
        "loop\t=\tran\n" +
        "broken line without a second tab\n" +
        "\tn\tno word\n";

    private static readonly Definitions Set = Definitions.Parse(Encoding.UTF8.GetBytes(Text));

    /// <summary>
    /// Each ending has its own trap: ponies needs its y back, baked and making their e, and stopped
    /// and running lose the doubled letter. The word news has an entry of its own and must not be
    /// cut down as a plural.
    /// </summary>
    [Theory]
    [InlineData("dog", "dog", "noun", "a domesticated canine")]
    [InlineData(" Dog ", "dog", "noun", "a domesticated canine")]
    [InlineData("dogs", "dog", "noun", "a domesticated canine")]
    [InlineData("boxes", "box", "noun", "a container")]
    [InlineData("ponies", "pony", "noun", "a small horse")]
    [InlineData("walked", "walk", "verb", "use one's feet to advance")]
    [InlineData("baked", "bake", "verb", "cook in an oven")]
    [InlineData("stopped", "stop", "verb", "come to a halt")]
    [InlineData("running", "run", "verb", "move fast on foot")]
    [InlineData("making", "make", "verb", "create")]
    [InlineData("walking", "walk", "verb", "use one's feet to advance")]
    [InlineData("ran", "run", "verb", "move fast on foot")]
    [InlineData("news", "news", "noun", "new information")]
    public void A_word_or_its_base_form_gives_the_gloss_and_says_which_form_it_is_for(string asked, string lemma, string pos, string gloss)
    {
        var d = Set.Lookup(asked);
        Assert.NotNull(d);
        Assert.Equal(lemma, d.lemma);
        Assert.Equal(pos, d.partOfSpeech);
        Assert.Equal(gloss, d.gloss);
        // Blanks and case do not make another form: " Dog " gives false, "dogs" gives true.
        Assert.Equal(!string.Equals(lemma, asked.Trim(), StringComparison.OrdinalIgnoreCase), d.isOtherForm);
    }

    [Theory]
    [InlineData("cat")]
    [InlineData("ss")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("loop")]       // a pointer to a pointer is not followed
    [InlineData("broken")]
    public void A_word_with_no_gloss_gives_none(string? word) => Assert.Null(Set.Lookup(word));

    [Fact]
    public void Gzipped_and_plain_text_read_alike_and_broken_bytes_give_an_empty_set()
    {
        using var buffer = new MemoryStream();
        // The writer must be closed before ToArray, since GZipStream writes its end on disposal;
        // leaveOpen keeps the buffer usable afterwards.
        using (var gz = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            gz.Write(Encoding.UTF8.GetBytes(Text));
        var zipped = Definitions.Parse(buffer.ToArray());
        Assert.Equal(Set.Count, zipped.Count);
        Assert.Equal("a container", zipped.Lookup("boxes")!.gloss);

        // A gzip header takes 10 bytes, so this cut keeps the header and only the first bytes of
        // the data.
        var broken = buffer.ToArray()[..12];
        Assert.Equal(0, Definitions.Parse(broken).Count);
        Assert.Equal(0, Definitions.Parse(new byte[] { 0x1f, 0x8b, 1, 2, 3 }).Count);
    }

    /// <summary>
    /// Lazy keeps a failure too: if the resource is missing or too large, each later use throws the
    /// same exception.
    /// </summary>
    private static readonly Lazy<Definitions> s_shipped = new(() =>
    {
        using var stream = typeof(Definitions).Assembly.GetManifestResourceStream("Quorvel.Resources." + Definitions.ResourceName)
            ?? throw new InvalidOperationException("the definitions resource is not embedded");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        // The limit is on the bytes as embedded, before Parse unpacks anything.
        Assert.True(copy.Length < 2_000_000, $"the definitions resource is {copy.Length} bytes");
        return Definitions.Parse(copy.ToArray());
    });

    [Fact]
    public void The_shipped_definitions_gloss_most_dictionary_words_and_no_gloss_holds_a_blocked_word()
    {
        var set = s_shipped.Value;
        var words = ShippedDictionary.Dictionary.words;
        var glossed = words.Count(w => set.Lookup(w) != null);
        // Of 1,000 words, 900 with a gloss would pass and 899 would not.
        Assert.True(glossed >= words.Count * 0.9, $"{glossed} of {words.Count} dictionary words have a gloss");

        var blocked = ShippedDictionary.Blocklist;
        foreach (var w in words)
        {
            if (set.Lookup(w) is not { } d) continue;
            // Splitting into whole words keeps a blocked word from being found inside a longer,
            // harmless one.
            var tokens = d.gloss.ToLowerInvariant().Split((char[])[' ', ',', ';', ':', '(', ')', '.', '\'', '"', '-', '/'], StringSplitOptions.RemoveEmptyEntries);
            Assert.DoesNotContain(tokens, blocked.Contains);
            // The lemma can differ from the dictionary word that was looked up, so it is checked
            // by itself.
            Assert.DoesNotContain(d.lemma, blocked);
        }
    }
}
