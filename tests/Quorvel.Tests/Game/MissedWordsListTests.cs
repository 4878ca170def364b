using System.Text.RegularExpressions;
using Quorvel.Engine;
using Quorvel.Rules;
using Quorvel.Tests.Keys;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>Every word a card's letters allowed: folded, counted, ranked, and listed a page at a time.</summary>
public partial class MissedWordsListTests
{
    /// <summary>Families with plurals, -ed, -ing, -er, a doubled letter and -ies, and a word whose ending folds nothing.</summary>
    private static readonly WordDictionary s_families = WordDictionary.FromWords([
        "wa", "wad", "wadded", "walk", "walked", "walker", "walkers", "walking", "walks", "wall", "wallabies", "wallaby", "walls",
        "wane", "waned", "waning", "warier", "wariest", "wary", "wax", "waxes", "xwalk",
    ]);

    private static LetterWords Gather(params string[] found) =>
        MissedWords.Gather(s_families, null, ["wa"], new HashSet<string>(found, StringComparer.Ordinal));

    [Fact]
    public void Near_duplicates_fold_under_their_base_word_and_the_words_group_by_the_base_words_length()
    {
        var all = Gather("walked", "wax");
        var families = all.groups.SelectMany(g => g.families).ToDictionary(f => f.head, f => f.forms);
        Assert.Equal(new[] { "walks", "walked", "walker", "walkers", "walking" }, families["walk"]);
        Assert.Equal(new[] { "walls" }, families["wall"]);
        Assert.Equal(new[] { "waned", "waning" }, families["wane"]);
        Assert.Equal(new[] { "waxes" }, families["wax"]);
        Assert.Equal(new[] { "wadded" }, families["wad"]);
        Assert.Equal(new[] { "wallabies" }, families["wallaby"]);
        Assert.Equal(new[] { "warier" }, families["wary"]);
        Assert.Empty(families["wariest"]);
        // The letters themselves and a word that does not start with them are not listed.
        Assert.False(families.ContainsKey("wa"));
        Assert.False(families.ContainsKey("xwalk"));

        Assert.Equal(new[] { (3, 4, 1), (4, 13, 1), (7, 3, 0) }, all.groups.Select(g => (g.length, g.total, g.found)));
        Assert.Equal((20, 2), (all.total, all.found));
        Assert.Equal("You found 2 of 20", all.summary);
    }

    [Fact]
    public void A_form_folds_under_its_longest_stem_so_a_family_is_not_swallowed_by_a_shorter_word()
    {
        var words = WordDictionary.FromWords(["co", "compo", "compos", "compose", "composed", "composer", "composes", "composing"]);
        var all = MissedWords.Gather(words, null, ["co"], new HashSet<string>(StringComparer.Ordinal));
        var families = all.groups.SelectMany(g => g.families).ToDictionary(f => f.head, f => f.forms);
        Assert.Equal(new[] { "compos" }, families["compo"]);
        Assert.Equal(new[] { "composed", "composer", "composes", "composing" }, families["compose"]);
    }

    public static TheoryData<int, string[]> UsefulOrders => new()
    {
        // Four to seven letters before the rest, the word with more forms first, then the shorter, then by letter;
        // a head word that was found is not offered, whatever of its forms was missed.
        { int.MaxValue, ["walk", "wane", "wall", "wary", "wallaby", "wariest", "wad"] },
        // Only words a chip holds are offered; the longer ones stay in the full list.
        { 6, ["walk", "wane", "wall", "wary", "wad"] },
    };

    [Theory]
    [MemberData(nameof(UsefulOrders))]
    public void The_words_offered_first_are_the_useful_ones_not_the_longest(int chipLetters, string[] expected)
    {
        var all = MissedWords.Gather(s_families, null, ["wa"], new HashSet<string>(["walked", "wax"], StringComparer.Ordinal), chipLetters);
        Assert.Equal(expected, all.useful);
    }

    [Theory]
    [InlineData("walkers", "walker")]
    [InlineData("cities", "city")]
    [InlineData("boxes", "box")]
    [InlineData("baked", "bake")]
    [InlineData("stopped", "stop")]
    [InlineData("hoping", "hope")]
    [InlineData("running", "run")]
    [InlineData("happier", "happy")]
    [InlineData("bigger", "big")]
    [InlineData("tried", "try")]
    public void A_regular_form_names_its_stem(string form, string stem) => Assert.Contains(stem, MissedWords.Stems(form));

    [Theory]
    [InlineData("glass", "glas")]
    [InlineData("sing", "s")]
    [InlineData("bed", "b")]
    [InlineData("her", "h")]
    public void A_word_that_only_looks_like_a_form_is_not_cut_down_to_a_scrap(string word, string scrap) =>
        Assert.DoesNotContain(scrap, MissedWords.Stems(word));

    // ---- the list through the real game scene ----

    [GeneratedRegex("<[^>]+>")]
    private static partial Regex Tags();

    private static IEnumerable<string> Words(string line) =>
        Tags().Replace(line, "").Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Where(w => w.All(char.IsLower));

    private static MissedWordsTracker Tracker(GameHost g) => g.host.Get<MissedWordsTracker>("Canvas");

    [Fact]
    public void All_words_lists_every_word_once_by_length_a_page_at_a_time_and_the_back_key_closes_it()
    {
        using var g = MissedWordsAndDefinitionsTests.Game();
        g.Submit("abcd");
        g.Submit("abcde");
        g.RunOutTheClock();
        var easy = Tracker(g).easy;
        Assert.True(easy.more!.gameObject.activeInHierarchy);
        // ALL WORDS is reached by the keys as well as by a click.
        g.host.KeyPress("MissedWordsAll");
        g.host.Step();

        var panel = g.host.Get<MissedWordsPanel>("MissedWordsListPanel");
        Assert.True(panel.shown);
        Assert.Equal("Words starting AB", panel.title!.text);
        Assert.Equal("You found 2 of 77", panel.summary!.text);
        Assert.Equal(0, panel.page);
        Assert.True(panel.pageCount > 1);
        Assert.Equal($"Page 1 of {panel.pageCount}", panel.pageText!.text);
        Assert.StartsWith("<b>4 LETTERS \u00b7 FOUND 1 OF 1", panel.pageLines[0], StringComparison.Ordinal);

        // Every allowed word, once, over all the pages; found ones in grey, missed ones in bold.
        var listed = panel.allLines.Where(l => !l.Contains("LETTERS", StringComparison.Ordinal)).SelectMany(Words).ToList();
        Assert.Equal(easy.words.total, listed.Count);
        Assert.Equal(listed.Count, listed.Distinct().Count());
        Assert.Contains("abzzzzzzzzzzzzzz", listed);
        Assert.Contains(panel.allLines, l => l.Contains($"<color={panel.foundColour}>abcde</color>", StringComparison.Ordinal));
        Assert.Contains(panel.allLines, l => l.Contains("<b>abcda</b>", StringComparison.Ordinal));
        // A heading never ends a page.
        for (var p = 0; p < panel.pageCount; p++)
        {
            Assert.DoesNotContain("LETTERS", panel.pageLines[^1], StringComparison.Ordinal);
            panel.Next();
        }
        Assert.Equal(panel.pageCount - 1, panel.page);
        Assert.False(panel.next!.interactable);

        // The keys: Tab reaches PREVIOUS, Enter turns back a page; the back key closes the list, not the card.
        while (panel.page > 1) panel.Previous();
        g.host.TabTo("MissedWordsPrevious");
        g.host.PressKeys(KeyCode.Return);
        Assert.Equal(0, panel.page);
        Assert.False(panel.previous!.interactable);
        g.host.Back();
        Assert.False(panel.shown);
        Assert.True(g.host.Get("EasyModeCompletePanel").activeInHierarchy);
        Assert.False(g.host.Get("PausePanel").activeInHierarchy);
    }

    [Fact]
    public void The_chips_share_one_text_size_that_reads_at_the_default_window_and_hold_their_words()
    {
        using var g = MissedWordsAndDefinitionsTests.Game();
        g.RunOutTheClock();
        var tracker = Tracker(g);
        var labels = tracker.easy.chipLabels.Concat(tracker.run.chipLabels).ToList();
        // 14 window pixels at the default 405 x 720 window are 37 on the 1080 x 1920 canvas.
        Assert.All(labels, l => Assert.False(l.enableAutoSizing));
        Assert.Single(labels.Select(l => l.fontSize).Distinct());
        Assert.True(labels[0].fontSize >= 37, $"the chips' text is {labels[0].fontSize}");
        Assert.All(tracker.easy.shown, w => Assert.True(w.Length <= tracker.chipLetters, w));
        Assert.InRange(tracker.chipLetters, 8, 12);
        // Chips are targets: 48 window pixels high at the default window.
        Assert.All(tracker.easy.chips, c => Assert.True(c.transform.worldRect.height >= 128, $"{c.name} is {c.transform.worldRect.height} high"));
    }
}
