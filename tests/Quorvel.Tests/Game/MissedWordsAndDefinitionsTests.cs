using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.UI;
using Quorvel.Words;
using Quorvel.Tests.Online;
using Quorvel.Rules;

namespace Quorvel.Tests.Game;

/// <summary>The missed words on the score cards and the definition card, through the real game scene.</summary>
public class MissedWordsAndDefinitionsTests
{
    /// <summary>
    /// The run fixture plus a long word that shares only the easy mode's two letters, and one that shares
    /// only the first letter: the first belongs on the easy card alone, the second on no card.
    /// </summary>
    internal static readonly string[] Words = GameFixtures.FixtureWords
        .Append("abzzzzzzzzzzzzzz").Append("azzzzzzzzzzzzzzzzz")
        .Order(StringComparer.Ordinal).ToArray();

    internal const string Glosses =
        "abcdeeeeeeee\tn\ta word made up for the tests\n" +
        "abcde\tv\tto stand in for a real verb\n";

    internal static GameHost Game(Func<Definitions>? reader = null, string? dataDir = null)
    {
        var g = new GameHost(7, dataDir, rt =>
        {
            rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(Words));
            rt.resources.AddText(Definitions.ResourceName, Glosses);
            if (reader != null) Definitions.UseReader(rt.resources, reader);
        });
        g.StartGame();
        return g;
    }

    private static MissedWordsTracker Tracker(GameHost g) => g.host.Get<MissedWordsTracker>("Canvas");
    private static DefinitionCard Card(GameHost g) => g.host.Get<DefinitionCard>("Canvas");

    private static void Tap(GameHost g, GameObject target)
    {
        g.rt.ui.Layout();
        g.host.ClickAt(target.transform.worldRect.center);
        g.host.Step();
    }

    private static GameObject BoardWord(GameHost g, string word) =>
        g.rt.scenes.activeScene.AllObjects().Single(o => o.activeInHierarchy && o.GetComponent<DefinitionTap>() is { } t
            && t.word == word && o.parent?.name is "OddColumn" or "EvenColumn");

    [Fact]
    public void Each_card_offers_the_most_useful_missed_words_with_its_letters_and_leaves_out_the_found_and_the_long()
    {
        using var g = Game();
        Assert.Equal("ab", g.entry);
        g.Submit("abcd");
        g.Submit("abcde");
        g.RunOutTheClock();
        // Four to seven letters first, shorter before longer: not the longest ones.
        Assert.Equal(new[] { "abcda", "abcdi", "abcdo", "abcdu", "abcdaa", "abcdee" }, Tracker(g).easy.shown);
        Assert.Equal(MissedWords.MaxShown, Tracker(g).easy.chips.Length);
        Assert.All(Tracker(g).easy.chips, c => Assert.True(c.activeInHierarchy));
        // Every word of the fixture but the one that shares only the first letter; two of them found.
        Assert.Equal("You found 2 of 77", Tracker(g).easy.summary!.text);

        g.Continue("C_MM_Next");
        Assert.Equal("abc", g.entry);
        g.Submit("abcda");
        g.RunOutTheClock();
        // Medium's three letters leave out "abz…"; what the easy mode found stays found.
        Assert.Equal(new[] { "abcdi", "abcdo", "abcdu", "abcdaa", "abcdee", "abcdii" }, Tracker(g).medium.shown);
        Assert.Equal("You found 3 of 76", Tracker(g).medium.summary!.text);

        g.Continue("C_HM_Next");
        g.Submit("abcdi");
        g.RunOutTheClock();
        Assert.Equal(new[] { "abcdo", "abcdu", "abcdaa", "abcdee", "abcdii", "abcdla" }, Tracker(g).hard.shown);
        // The whole run: the easy mode's two letters reach "abz…" again, and nothing found in any mode is offered.
        Assert.Equal(new[] { "abcdo", "abcdu", "abcdaa", "abcdee", "abcdii", "abcdla" }, Tracker(g).run.shown);
        Assert.Equal("You found 4 of 77", Tracker(g).run.summary!.text);
        Assert.DoesNotContain("abzzzzzzzzzzzzzz", Tracker(g).run.shown);
        Assert.Contains("abzzzzzzzzzzzzzz", Tracker(g).run.words.groups.SelectMany(x => x.families).Select(f => f.head));
        Assert.DoesNotContain("azzzzzzzzzzzzzzzzz", Tracker(g).run.words.groups.SelectMany(x => x.families).Select(f => f.head));
    }

    /// <summary>A list where a mode's letters are themselves a word: "ab", and "abc" for a mode of three letters.</summary>
    private static readonly WordDictionary s_shortWords = WordDictionary.FromWords(["ab", "abc", "abcd", "abd", "b", "ba", "xab"]);

    public static TheoryData<string[], string[], string[], string[]> LettersThatAreWords => new()
    {
        // letters of the card, hint words of the mode, words found, the card's list
        { ["ab"], [], [], ["abcd", "abc", "abd"] },
        { ["AB"], [], [], ["abcd", "abc", "abd"] },
        { ["ab"], ["ab", "abc"], [], ["abcd", "abc", "abd"] },
        { ["ab"], [], ["abc"], ["abcd", "abd"] },
        { ["abc"], [], [], ["abcd"] },
        // The results card: every mode's letters; each is a word missed with shorter letters, never with its own.
        { ["ab", "abc", "abcd"], [], [], ["abcd", "abc", "abd"] },
        { ["abcd"], [], [], [] },
    };

    [Theory]
    [MemberData(nameof(LettersThatAreWords))]
    public void The_letters_a_mode_starts_with_are_never_a_missed_word_even_when_they_are_a_word(string[] letters, string[] hints, string[] found, string[] expected)
    {
        Assert.Equal(expected, MissedWords.Find(s_shortWords, hints, letters, found));
    }

    /// <summary>A whole run with the same words; the figures it leaves.</summary>
    private static (int easy, int total, int coins, int best, int missed) PlayRun(bool views)
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-missed-").FullName;
        try
        {
            using (var g = Game(dataDir: dir))
            {
                Tracker(g).enabled = views;
                g.Submit("abcdeeeeeeee");
                g.RunOutTheClock(); g.Continue("C_MM_Next");
                g.Submit("abcdaaaaaaaa");
                g.RunOutTheClock(); g.Continue("C_HM_Next");
                g.RunOutTheClock();
                Assert.True(g.host.StepUntilDone(() => g.controller.cloudSave is { IsCompleted: true }, 30));
                var d = g.data;
                return (d.scoreForEasyMode, d.totalScore, LoadPlayerData.coins, LoadPlayerData.highScore, Tracker(g).run.shown.Count);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Missed_words_change_no_score_coins_or_record()
    {
        var with = PlayRun(views: true);
        var without = PlayRun(views: false);
        Assert.Equal(MissedWords.MaxShown, with.missed);
        Assert.Equal(0, without.missed);
        Assert.True(with.total > 0);
        // The save file holds time stamps, so its figures are compared rather than its bytes.
        Assert.Equal((without.easy, without.total, without.coins, without.best), (with.easy, with.total, with.coins, with.best));
    }

    [Fact]
    public void Tapping_a_found_word_on_the_board_shows_its_gloss_and_a_tap_closes_it()
    {
        using var g = Game();
        g.Submit("abcdeeeeeeee");
        Assert.True(g.host.StepUntilDone(() => Card(g).definitions != null, 30));
        Tap(g, BoardWord(g, "abcdeeeeeeee"));
        var card = Card(g);
        Assert.Equal("abcdeeeeeeee", card.showing);
        Assert.True(card.overlay!.activeInHierarchy);
        Assert.Equal("a word made up for the tests", card.glossText!.text);
        Assert.Equal("noun", card.formText!.text);

        Tap(g, card.overlay);
        Assert.Null(card.showing);
        Assert.False(card.overlay.activeInHierarchy);

        // The back key closes the card and leaves the round running, not paused.
        Tap(g, BoardWord(g, "abcdeeeeeeee"));
        Assert.NotNull(card.showing);
        g.host.Back();
        g.host.Step();
        Assert.Null(card.showing);
        Assert.False(g.host.Get("PausePanel").activeInHierarchy);
        Assert.True(g.controller.isActive);
    }

    [Fact]
    public void A_missed_word_without_a_gloss_says_so_and_a_word_on_the_results_card_opens_too()
    {
        using var g = Game();
        Assert.True(g.host.StepUntilDone(() => Card(g).definitions != null, 30));
        g.RunOutTheClock();
        var easy = Tracker(g).easy;
        Assert.Equal("abcd", easy.shown[0]);
        Tap(g, easy.chips[0]);
        Assert.Equal("abcd", Card(g).showing);
        Assert.Equal(Definitions.NoDefinitionText, Card(g).glossText!.text);
        Assert.Equal("", Card(g).formText!.text);
        Tap(g, Card(g).overlay!);

        // An inflected form with no gloss of its own is glossed under its base form, and the card says which.
        var i = easy.shown.IndexOf("abcde");
        Assert.True(i >= 0, "the test needs abcde among the missed words");
        easy.chipLabels[i].text = "abcdes";
        Tap(g, easy.chips[i]);
        Assert.Equal("to stand in for a real verb", Card(g).glossText!.text);
        Assert.Contains("\u201cabcde\u201d", Card(g).formText!.text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_definitions_are_read_off_the_main_thread_while_the_game_plays()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        using var gate = new ManualResetEventSlim(false);
        var readerThread = -1;
        using var g = Game(() =>
        {
            readerThread = Environment.CurrentManagedThreadId;
            gate.Wait(TimeSpan.FromSeconds(30));
            return Definitions.Parse(System.Text.Encoding.UTF8.GetBytes(Glosses));
        });
        // The read is held back; the scene still runs, takes words and puts them on the board.
        g.Submit("abcdeeeeeeee");
        Assert.Contains("abcdeeeeeeee", ReferencesMaster.listOfAllValidWords);
        Tap(g, BoardWord(g, "abcdeeeeeeee"));
        Assert.Equal(DefinitionCard.LookingUpText, Card(g).glossText!.text);
        g.host.StepSeconds(0.5f);
        Assert.Equal(DefinitionCard.LookingUpText, Card(g).glossText!.text);

        gate.Set();
        Assert.True(g.host.StepUntilDone(() => Card(g).glossText!.text != DefinitionCard.LookingUpText, 30), "the card was never filled");
        Assert.Equal("a word made up for the tests", Card(g).glossText!.text);
        Assert.NotEqual(mainThread, readerThread);
        Assert.NotEqual(mainThread, Card(g).definitions!.readOnThread);
    }
}
