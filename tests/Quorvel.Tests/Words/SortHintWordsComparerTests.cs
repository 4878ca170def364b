/*
 * Checks the order in which hints are handed out: by length first, then alphabetically, with null
 * ahead of any word. Compare is tested directly for its sign and value, and then through
 * List.Sort.
 */
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Tests.Words;

public class SortHintWordsComparerTests
{
    /// <summary>
    /// The exact difference is expected, not just its sign: 3 - 5 = -2. The last row shows that
    /// length outweighs the alphabet, since zz comes before aaa.
    /// </summary>
    [Theory]
    [InlineData("abc", "abcde", -2)]
    [InlineData("abcdef", "ab", 4)]
    [InlineData("zz", "aaa", -1)]
    public void Words_of_different_length_compare_by_the_length_difference(string x, string y, int expected)
    {
        Assert.Equal(expected, SortHintWordsComparer.Instance.Compare(x, y));
    }

    [Theory]
    [InlineData("abcd", "abce")]
    [InlineData("abca", "abcb")]
    [InlineData("aaaz", "baaa")]
    public void Words_of_equal_length_compare_alphabetically(string smaller, string larger)
    {
        var comparer = new SortHintWordsComparer();
        Assert.True(comparer.Compare(smaller, larger) < 0);
        Assert.True(comparer.Compare(larger, smaller) > 0);
        // The copy is a separate string object, so the 0 must come from equal content and not from
        // a shared reference.
        Assert.Equal(0, comparer.Compare(smaller, new string(smaller.ToCharArray())));
    }

    [Fact]
    public void Sorting_puts_shorter_words_first_and_equal_lengths_in_alphabetical_order()
    {
        var list = new List<string> { "abcd", "abc", "abcde", "abce" };
        list.Sort(SortHintWordsComparer.Instance);
        Assert.Equal(["abc", "abcd", "abce", "abcde"], list);
    }

    [Fact]
    public void Null_sorts_first_instead_of_throwing()
    {
        // Null is placed between two words, so it has to be moved to reach the front.
        var list = new List<string?> { "abc", null, "ab" };
        list.Sort(SortHintWordsComparer.Instance);
        Assert.Equal([null, "ab", "abc"], list);
    }
}
