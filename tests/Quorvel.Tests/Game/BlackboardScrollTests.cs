using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>The chalkboard with more words than it shows at once, played through the game scene's keyboard.</summary>
public class BlackboardScrollTests
{
    /// <summary>"abcd" and two letters: 400 words, all open to the easy mode's two starting letters.</summary>
    private static readonly string[] ManyWords = BuildWords();

    private static string[] BuildWords()
    {
        var words = new List<string>();
        foreach (var a in "abcdefghijklmnopqrst")
            foreach (var b in "abcdefghijklmnopqrst")
                words.Add("abcd" + a + b);
        return words.ToArray();
    }

    private static GameHost Game()
    {
        var g = new GameHost(7, null, rt => rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(ManyWords)));
        g.StartGame();
        LoadPlayerData.timePerRound = 1e6f;   // the clock must not end the mode while a hundred words are typed
        return g;
    }

    /// <summary>Types the rest of each word after the entry's starting letters and Enter, in one frame, as fast typing does.</summary>
    private static List<string> TypeWords(GameHost g, int count)
    {
        var typed = new List<string>();
        foreach (var w in ManyWords)
        {
            if (typed.Count == count) break;
            var start = g.entry;
            if (!w.StartsWith(start, StringComparison.Ordinal)) continue;
            var keys = w[start.Length..].Select(c => KeyCode.A + (c - 'a')).Append(KeyCode.Return).ToArray();
            g.host.PressKeys(keys);
            typed.Add(w);
        }
        Assert.Equal(count, CompletedWordsStore.instance!.countTotalWords);
        return typed;
    }

    private static BlackboardScroll Board(GameHost g) => g.host.Get<BlackboardScroll>("BoardView");
    private static Vector2 BoardCentre(GameHost g) => g.host.Get("BoardView").transform.worldRect.center;

    /// <summary>Wheel notches with the pointer over the board; positive goes back towards the first words.</summary>
    private static void Wheel(GameHost g, int notches)
    {
        g.host.input.PointerMove(BoardCentre(g));
        for (var i = 0; i < Math.Abs(notches); i++) { g.host.input.Scroll(Math.Sign(notches)); g.host.Step(); }
    }

    [Fact]
    public void A_hundred_words_keep_the_newest_in_view_scroll_back_to_the_first_and_count_in_the_title()
    {
        using var g = Game();
        var words = TypeWords(g, 100);
        var board = Board(g);
        var ui = (UIMaster)ReferencesMaster.uiMaster!;

        // Every word has its entry, numbered and in its column as before.
        Assert.Equal(100, ui.listOfWordsOnBlackboard.Count);
        var odd = g.host.Get("OddColumn").children.Where(c => c.IsAlive).Select(c => c.GetComponent<Label>()!.text).ToList();
        var even = g.host.Get("EvenColumn").children.Where(c => c.IsAlive).Select(c => c.GetComponent<Label>()!.text).ToList();
        Assert.Equal(Enumerable.Range(0, 50).Select(i => $"{2 * i + 1}. {words[2 * i]}"), odd);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => $"{2 * i + 2}. {words[2 * i + 1]}"), even);
        Assert.Equal("FOUND WORDS \u00B7 100", g.host.TextOf("BoardTitle"));

        Assert.True(board.IsInView(100), "the newest word is in view");
        Assert.True(board.IsInView(99));
        Assert.False(board.IsInView(1));

        // The wheel over the board goes back to the first word; past the top it stays there.
        Wheel(g, 40);
        Assert.True(board.IsInView(1), "scrolled back, the first word is in view");
        Assert.True(board.IsInView(2));
        Assert.False(board.IsInView(100));
        Assert.Equal(0, g.host.Get("BoardContent").transform.anchoredPosition.Y);

        // Dragging up brings the later words back; the next word jumps to the newest again.
        var c = BoardCentre(g);
        g.host.Drag(c, c + new Vector2(0, 300));
        Assert.False(board.IsInView(1));
        Assert.True(g.host.Get("BoardContent").transform.anchoredPosition.Y > 250);
        Wheel(g, 40);
        TypeWords(g, 101);
        Assert.True(board.IsInView(101));
        Assert.Equal("FOUND WORDS \u00B7 101", g.host.TextOf("BoardTitle"));
    }

    [Fact]
    public void Entries_far_from_the_view_are_not_drawn_and_a_cleared_board_starts_again_at_the_top()
    {
        using var g = Game();
        TypeWords(g, 100);
        g.rt.ui.Layout();
        var drawn = g.rt.ui.drawList.Count(d => d.kind == DrawKind.Text && d.run.text.Contains(". abcd"));
        // A view of nine rows and a spare row on each side: never more than 24 entries drawn of 100.
        Assert.InRange(drawn, 18, 24);

        LoadPlayerData.timePerRound = 5;
        g.RunOutTheClock();
        Assert.Equal("FOUND WORDS \u00B7 0", g.host.TextOf("BoardTitle"));
        Assert.Equal(0, g.host.Get("BoardContent").transform.anchoredPosition.Y);
        Assert.False(g.host.Get("BoardScrollBar").activeSelf);
    }

    [Fact]
    public void A_board_that_still_fits_does_not_scroll()
    {
        using var g = Game();
        TypeWords(g, 10);
        Wheel(g, -5);
        Assert.Equal(0, g.host.Get("BoardContent").transform.anchoredPosition.Y);
        Assert.True(Board(g).IsInView(1));
        Assert.True(Board(g).IsInView(10));
        Assert.False(g.host.Get("BoardScrollBar").activeSelf);
        Assert.Equal("FOUND WORDS \u00B7 10", g.host.TextOf("BoardTitle"));
    }
}
