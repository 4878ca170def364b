/*
 * Runs the hint and give-word requests against a started fixture game and follows what they do to
 * the shared hint list. Game() supplies the running host and a record of the ShowHintWord events,
 * while the requests and the list are reached through the statics ReferencesMaster and
 * DictionaryManager.instance. Both requests take words from the front of the same list, so a word
 * handed out by one is gone for the other.
 */
using Quorvel.Core;
using Quorvel.Tests.Game;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Tests.Words;

/// <summary>Hints as the game hands them out: the hint event the round timer and the hint booster raise, and the give-word request.</summary>
public class HintWordTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The list keeps growing with later
    /// events and also records a null when a request finds no hint.
    /// </summary>
    private static (GameHost g, List<string?> shown) Game()
    {
        var g = GameFixtures.FixtureGame();
        g.StartGame();
        var shown = new List<string?>();
        ReferencesMaster.gameManagerMaster!.ShowHintWord += w => shown.Add(w);
        return (g, shown);
    }

    /// <summary>
    /// Asks until the answer is null, which empties the live hint list; the final null is not part
    /// of the result.
    /// </summary>
    private static List<string> DrainHints()
    {
        var given = new List<string>();
        // Bounded, so a hint that is never used up fails the test instead of hanging it.
        while (given.Count <= 100 && ReferencesMaster.gameManagerMaster!.CallEventGetHintWord() is { } hint) given.Add(hint);
        return given;
    }

    [Fact]
    public void Hints_come_shortest_first_never_repeat_and_then_run_out()
    {
        var (g, shown) = Game();
        using (g)
        {
            // Copied before draining, because handing out a hint removes it from the live list.
            var list = DictionaryManager.instance!.listOfHintWords.ToList();
            Assert.Equal(60, list.Count);
            var given = DrainHints();

            Assert.Equal(list, given);
            Assert.Equal(given.OrderBy(w => w, SortHintWordsComparer.Instance), given);
            Assert.Equal(given.Count, given.Distinct().Count());
            Assert.Equal(given.Cast<string?>().Append(null), shown);   // the last request finds none left
            // The closing request found nothing and left HINTED_WORD at the last real hint, so
            // null does not overwrite it.
            Assert.Equal(given[^1], ReferencesMaster.HINTED_WORD);
        }
    }

    [Fact]
    public void A_hinted_word_can_still_be_submitted()
    {
        var (g, _) = Game();
        using (g)
        {
            var hint = ReferencesMaster.gameManagerMaster!.CallEventGetHintWord()!;
            // The word has left the hint list but not the dictionary, and a submission is checked
            // against the dictionary.
            Assert.DoesNotContain(hint, DictionaryManager.instance!.listOfHintWords);
            g.Submit(hint);
            Assert.Equal("validWord", g.rt.audio.played[^1].clip.name);
            Assert.Contains(hint, ReferencesMaster.listOfAllValidWords);
        }
    }

    [Fact]
    public void A_found_word_is_never_hinted_afterwards()
    {
        var (g, _) = Game();
        using (g)
        {
            // Taking the second hint shows that a found word is removed by value and not just from
            // the front; 60 hints less this one leave 59.
            var found = DictionaryManager.instance!.listOfHintWords[1];
            g.Submit(found);
            var given = DrainHints();
            Assert.DoesNotContain(found, given);
            Assert.Equal(59, given.Count);
        }
    }

    [Fact]
    public void The_give_word_request_takes_the_next_hint_word_once()
    {
        var (g, shown) = Game();
        using (g)
        {
            var list = DictionaryManager.instance!.listOfHintWords.ToList();
            var checkedWords = new List<string>();
            // The event has a return value, so the handler hands the word back unchanged while
            // recording that it was checked.
            ReferencesMaster.gameManagerMaster!.CheckSubmittedWord += w => { checkedWords.Add(w); return w; };

            Assert.Equal(list[0], ReferencesMaster.boosterMaster!.CallEventGetWordToSubmit());
            Assert.Equal(list[0], ReferencesMaster.HINTED_WORD);
            Assert.Equal(new[] { list[0] }, checkedWords);
            Assert.Empty(shown);                                          // given, not shown as a hint
            Assert.Equal(list.Skip(1), DictionaryManager.instance.listOfHintWords);
            // The next hint request continues at the second word, which shows that the give-word
            // request used up the first.
            Assert.Equal(list[1], ReferencesMaster.gameManagerMaster.CallEventGetHintWord());
        }
    }

    [Fact]
    public void An_empty_hint_list_gives_null_to_both_requests()
    {
        var (g, shown) = Game();
        using (g)
        {
            DictionaryManager.instance!.listOfHintWords.Clear();
            var raised = 0;
            var gm = ReferencesMaster.gameManagerMaster!;
            gm.ResetHintTimer += () => raised++;
            gm.CheckSubmittedWord += w => { raised++; return w; };

            // With nothing to give, this request raises neither the word check, the timer reset
            // nor the hint event.
            Assert.Null(ReferencesMaster.boosterMaster!.CallEventGetWordToSubmit());
            Assert.Equal(0, raised);
            Assert.Empty(shown);
            // This one does raise ShowHintWord, with null, so its listeners must accept null. The
            // hint timer is still not reset.
            Assert.Null(gm.CallEventGetHintWord());
            Assert.Equal(new string?[] { null }, shown);
            Assert.Equal(0, raised);
        }
    }
}
