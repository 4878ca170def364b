using System.IO.Compression;
using System.Text;
using Quorvel.Words;

namespace Quorvel.Tests.Words;

/// <summary>The reader splits the bytes into lines itself; what a text reader used to do for it must still hold.</summary>
public class DefinitionsLineReadingTests
{
    private static byte[] Zip(byte[] plain)
    {
        using var buffer = new MemoryStream();
        using (var gz = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gz.Write(plain);
        return buffer.ToArray();
    }

    [Theory]
    [InlineData("\n", false)]
    [InlineData("\r\n", false)]
    [InlineData("\r\n", true)]
    [InlineData("\n", true)]
    public void Windows_line_ends_a_byte_order_mark_and_letters_beyond_ascii_read_as_plain_lines(string lineEnd, bool zipped)
    {
        var text = "\uFEFFcafé\tn\ta small restaurant\tserving coffee" + lineEnd + "naïve\ta\tinnocent" + lineEnd + "last\tn\tno line end";
        var bytes = Encoding.UTF8.GetBytes(text);
        var set = Definitions.Parse(zipped ? Zip(bytes) : bytes);

        Assert.Equal("innocent", set.Lookup("naïve")!.gloss);
        Assert.Equal("no line end", set.Lookup("last")!.gloss);
        // A gzipped file's mark is a text file's mark and is dropped; in plain bytes it was always part of the first word.
        var first = set.Lookup(zipped ? "café" : "\uFEFFcafé");
        Assert.NotNull(first);
        Assert.Equal("a small restaurant\tserving coffee", first.gloss);
    }
}
