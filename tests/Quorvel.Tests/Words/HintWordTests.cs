using Quorvel.Engine;
using Quorvel.Words;

namespace Quorvel.Tests.Words;

public class HintWordTests
{
    private static DictionaryState DrawnState()
    {
        var state = new DictionaryState(WordDictionary.FromWords(["cart", "carts", "car", "carton", "cars", "dog"]));
        RandomSource.Seed(2);
        Assert.Equal("cart", state.DrawStartingWord(new HintWindow(3, 5)));
        return state;
    }

    [Fact]
    public void Hints_come_shortest_first_never_repeat_and_then_run_out()
    {
        var state = DrawnState();
        var given = new List<string>();
        while (state.TakeHintWord() is { } hint) given.Add(hint);

        Assert.Equal(["car", "cars", "cart", "carts", "carton"], given);
        Assert.Null(state.TakeHintWord());
        Assert.Null(state.PeekHintWord());
    }

    [Fact]
    public void A_hinted_word_can_still_be_submitted()
    {
        var state = DrawnState();
        var hint = state.TakeHintWord();
        Assert.Equal("car", hint);
        Assert.Equal("car", state.SearchDictionary("car"));
        Assert.DoesNotContain("car", state.listOfHintWords);
    }

    [Fact]
    public void A_found_word_is_never_hinted_afterwards()
    {
        var state = DrawnState();
        Assert.Equal("cars", state.SearchDictionary("cars"));
        Assert.Equal("dog", state.SearchDictionary("dog"));

        var given = new List<string>();
        while (state.TakeHintWord() is { } hint) given.Add(hint);
        Assert.Equal(["car", "cart", "carts", "carton"], given);
    }

    [Fact]
    public void Peek_and_remove_let_the_booster_submit_the_next_hint()
    {
        var state = DrawnState();
        var word = state.PeekHintWord();
        Assert.Equal("car", word);
        Assert.Equal(5, state.listOfHintWords.Count);

        // The booster's own submission takes the word off the list; a second removal finds nothing.
        Assert.Equal(word, state.SearchDictionary(word));
        Assert.False(state.RemoveHintWord(word));
        Assert.Equal("cars", state.PeekHintWord());
        Assert.False(state.RemoveHintWord(null));
    }

    [Fact]
    public void An_empty_hint_list_gives_null()
    {
        var state = new DictionaryState(WordDictionary.FromWords(["abcd", "abce"]));
        Assert.Null(state.PeekHintWord());
        Assert.Null(state.TakeHintWord());
        Assert.False(state.RemoveHintWord("abcd"));
    }
}
