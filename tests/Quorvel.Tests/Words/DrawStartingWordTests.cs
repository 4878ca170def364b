/*
 * Checks which entries of a word list may become the starting word, what hint list a draw leaves
 * behind, and which hint window a mode text selects. The draw tests build a DictionaryState from a
 * small array, call DrawStartingWord, and then read startingIndex, startingWord and
 * listOfHintWords from that same state. RandomSource is seeded statically, so the seed has to be
 * set before the draw it should govern. An entry can start if it has at least 4 letters, is not
 * the last, and its window fits in the list and shares its prefix.
 */
using Quorvel.Engine;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Tests.Words;

public class DrawStartingWordTests
{
    /// <summary>
    /// The tables have at most two acceptable indices, so this many seeds should reach both. With
    /// too few seeds, an index missing by chance would look like a broken rule.
    /// </summary>
    private const int Seeds = 300;

    /// <summary>The starting indices seen over many seeded draws.</summary>
    private static SortedSet<int> DrawnIndices(string[] words, HintWindow? window)
    {
        // The state is reused for all seeds, so an earlier draw must not influence which indices a
        // later one can reach.
        var state = new DictionaryState(WordDictionary.FromWords(words));
        var seen = new SortedSet<int>();
        for (var seed = 0; seed < Seeds; seed++)
        {
            RandomSource.Seed(seed);
            var word = state.DrawStartingWord(window);
            Assert.NotNull(word);
            // The index is checked against the input array, which also shows that FromWords keeps
            // the order it was given.
            Assert.Equal(words[state.startingIndex], word);
            seen.Add(state.startingIndex);
        }
        return seen;
    }

    /// <summary>
    /// In the first row, index 1 (abc) has a matching window but is too short, index 2 sees abcd,
    /// abce, abcf and passes, and index 3 meets abdz and fails, which leaves [2]. In the second,
    /// index 2 would need entries 2 to 4 of a list that ends at 3. In the last, index 3 has a
    /// fitting window of one but is the last entry. Expected indices must be written in ascending
    /// order, because they are compared with a sorted set.
    /// </summary>
    public static TheoryData<string, string[], int, int, int[]> Windows => new()
    {
        {
            "3-letter word never starts (its window would pass); 4-letter word does",
            ["ab", "abc", "abcd", "abce", "abcf", "abdz", "zzzz"], 3, 3, [2]
        },
        {
            "first entry can start; window may not run past the end; last entry never drawn",
            ["abca", "abcb", "abcc", "abcd"], 3, 3, [0, 1]
        },
        {
            "an entry shorter than the prefix inside the window rejects it",
            ["abca", "ab", "abcb", "abcc", "abcd", "abce"], 3, 3, [2, 3]
        },
        {
            "one entry with another prefix rejects the window",
            ["abca", "abcb", "abxa", "abcc", "abcd", "abce", "abcf"], 3, 3, [3, 4]
        },
        {
            "prefix compared ignoring case",
            ["Abcd", "ABCE", "abcf", "abcg"], 3, 3, [0, 1]
        },
        {
            "window of one: any word of 4+ letters but the last",
            ["abcd", "efg", "hijk", "lmno"], 2, 1, [0, 2]
        },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Only_indices_whose_window_passes_are_drawn_and_all_of_them_are(string rule, string[] words, int letters, int windowSize, int[] expected)
    {
        var seen = DrawnIndices(words, new HintWindow(letters, windowSize));
        // Comparing the whole sequence catches both a forbidden index that was drawn and an
        // acceptable one that was not.
        Assert.True(expected.SequenceEqual(seen), $"{rule}: expected [{string.Join(",", expected)}], drew [{string.Join(",", seen)}]");
    }

    [Fact]
    public void Without_a_window_any_word_of_4_or_more_letters_but_the_last_is_drawn()
    {
        // The word lastword is long enough and is left out purely by its position; abc and xy are
        // left out by length.
        string[] words = ["abc", "abcd", "xy", "wxyz", "lastword"];
        Assert.Equal([1, 3], DrawnIndices(words, null));
    }

    [Fact]
    public void Hint_list_is_the_window_lower_cased_shortest_first_and_the_word_is_returned_as_stored()
    {
        // Index 0 is the one possible start whatever the seed: abc has 3 letters, and from index 2
        // on a window of 4 runs past the 5 entries.
        var state = new DictionaryState(WordDictionary.FromWords(["abcd", "abc", "abcde", "ABCE", "zzzz"]));
        RandomSource.Seed(1);
        var word = state.DrawStartingWord(new HintWindow(3, 4));

        Assert.Equal("abcd", word);
        Assert.Equal(0, state.startingIndex);
        Assert.Equal(["abc", "abcd", "abce", "abcde"], state.listOfHintWords);
    }

    [Fact]
    public void A_new_draw_replaces_the_hint_list_but_a_draw_without_a_window_keeps_it()
    {
        var state = new DictionaryState(WordDictionary.FromWords(["abca", "abcb", "abcc", "xyza", "xyzb", "xyzc"]));
        RandomSource.Seed(3);
        state.DrawStartingWord(new HintWindow(3, 3));
        // Copied, so that a later change to the state's own list would show up in the comparison
        // instead of altering both sides.
        var first = state.listOfHintWords.ToList();
        Assert.Equal(3, first.Count);

        state.DrawStartingWord(null);
        Assert.Equal(first, state.listOfHintWords);

        // The windows that pass start at 0 (abc words) and 3 (xyz words). A count that stays at 3
        // shows that old hints are dropped rather than added to, and the prefix check that the
        // list belongs to the word just drawn.
        for (var seed = 0; seed < 50; seed++)
        {
            RandomSource.Seed(seed);
            var word = state.DrawStartingWord(new HintWindow(3, 3))!;
            Assert.Equal(3, state.listOfHintWords.Count);
            Assert.All(state.listOfHintWords, w => Assert.StartsWith(word[..3], w));
        }
    }

    /// <summary>
    /// The rows fail for different reasons: no entries at all, a long enough word that is also the
    /// last one (twice), runs shorter than the window, and words shorter than the prefix.
    /// </summary>
    public static TheoryData<string[], int, int> Impossible => new()
    {
        { [], 2, 60 },
        { ["abcd"], 2, 1 },
        { ["ab", "cd", "efgh"], 2, 1 },
        // plenty of words, but runs of only 10 sharing five letters
        { Enumerable.Range(0, 2000).Select(i => $"w{i:D5}").ToArray(), 5, 50 },
        { ["abcd", "abce", "abcf"], 5, 2 },
    };

    [Theory]
    [MemberData(nameof(Impossible))]
    public void A_dictionary_without_an_acceptable_window_yields_null_instead_of_drawing_forever(string[] words, int letters, int windowSize)
    {
        var state = new DictionaryState(WordDictionary.FromWords(words));
        RandomSource.Seed(7);
        Assert.Null(state.DrawStartingWord(new HintWindow(letters, windowSize)));
        // A failed draw on a fresh state reports no index, no word and no hints, so callers have
        // to handle null before they use the index.
        Assert.Equal(-1, state.startingIndex);
        Assert.Null(state.startingWord);
        Assert.Empty(state.listOfHintWords);
    }

    /// <summary>
    /// The run starts at index 30,000 and is exactly as long as the window, so no other index
    /// passes. A uniform draw has about one chance in 30,000 of hitting it, so a limited number of
    /// retries is not enough and the result has to come from a search of the list.
    /// </summary>
    [Fact]
    public void A_single_passing_window_among_many_words_is_still_found()
    {
        // One run of 40 words sharing "qqqq" among 30,000 others: the random draws almost never hit it.
        var words = Enumerable.Range(0, 30_000).Select(i => DistinctPrefix(i) + "s")
            .Concat(Enumerable.Range(0, 40).Select(i => $"qqqq{i:D2}"))
            .Append("zzzz").ToArray();
        var state = new DictionaryState(WordDictionary.FromWords(words));
        RandomSource.Seed(11);
        Assert.Equal("qqqq00", state.DrawStartingWord(new HintWindow(4, 40)));
        Assert.Equal(40, state.listOfHintWords.Count);
    }

    // Four letters that no other index shares, never "qqqq".
    private static string DistinctPrefix(int i) =>
        new(new[] { (char)('a' + i / 17576 % 26), (char)('a' + i / 676 % 26), (char)('a' + i / 26 % 26), (char)('a' + i % 26) });

    [Fact]
    public void Negative_or_zero_sizes_do_not_crash()
    {
        var state = new DictionaryState(WordDictionary.FromWords(["abcd", "efgh", "ijkl"]));
        RandomSource.Seed(5);
        // With a negative letter count there is no prefix to disagree on, so neighbours as
        // different as abcd and efgh still form a window of 2.
        Assert.NotNull(state.DrawStartingWord(new HintWindow(-1, 2)));
        Assert.Equal(2, state.listOfHintWords.Count);
        // A window of 0 still yields a word, but replaces the previous two hints with an empty
        // list.
        Assert.NotNull(state.DrawStartingWord(new HintWindow(2, 0)));
        Assert.Empty(state.listOfHintWords);
    }

    [Theory]
    [InlineData("EASY_MODE", 2, 60)]
    [InlineData("MEDIUM_MODE", 3, 50)]
    [InlineData("HARD_MODE", 4, 40)]
    public void Mode_keys_pick_their_own_letter_count_and_window(string mode, int letters, int windowSize)
    {
        // The letter counts come first and then the window sizes, both in the order easy, medium,
        // hard. The six numbers all differ, so a swapped argument shows.
        Assert.Equal(new HintWindow(letters, windowSize), HintWindow.ForMode(mode, 2, 3, 4, 60, 50, 40));
    }

    /// <summary>
    /// The match is exact, including case. The null result is what DrawStartingWord takes as a draw
    /// without a window, which leaves the hint list as it was.
    /// </summary>
    [Theory]
    [InlineData("NOT_SET")]
    [InlineData("easy_mode")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_mode_texts_build_no_hint_list(string? mode)
    {
        Assert.Null(HintWindow.ForMode(mode, 2, 3, 4, 60, 50, 40));
    }
}
