/*
 * Plays a fixture game through a simulated host and checks what the player is shown and hears
 * after each kind of event. The tests start from Playing, act through Submit, TapKeys, Click or a
 * run-out clock, and step the host so that animations and timed texts can move on before they are
 * read. Expected texts, colours and durations come largely from the game's own constants, so a
 * retuned value does not break them. The game keeps its state in statics such as ReferencesMaster
 * and LoadPlayerData, so a test must start its game before it reads or sets them.
 */
using System.Numerics;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>What the game screen tells the player: a word's verdict, a round change, a freeze, a long entry, the results card.</summary>
public class PlayerFeedbackTests
{
    /// <summary>
    /// The null-forgiving mark hides a missing component: it comes back as null and the test fails
    /// at its first use, not here.
    /// </summary>
    private static T On<T>(GameHost g, string obj) where T : Component => g.host.Get(obj).GetComponent<T>()!;
    /// <summary>
    /// Reads the end of the list of played clips, so it must be called before another sound starts,
    /// and it throws if nothing has been played.
    /// </summary>
    private static string LastClip(GameHost g) => g.rt.audio.played[^1].clip.name;

    private static GameHost Playing()
    {
        var g = GameFixtures.FixtureGame();
        g.StartGame();
        return g;
    }

    /// <summary>
    /// In the accepted rows the bucket index is the word's length less four: "abcd" has 4 letters
    /// and takes bucket 0, "abcda" has 5 and takes bucket 1, "abcdaaaaaa" has 10 and takes bucket
    /// 6.
    /// </summary>
    public static TheoryData<string[], string, string, bool> Verdicts => new()
    {
        // Earlier submissions, the one looked at, what the toast says, whether it is a refusal.
        { Array.Empty<string>(), "abcda", "+" + GameSceneBuilder.buckets[1].scoreFactor, false },
        { Array.Empty<string>(), "abcdaaaaaa", "+" + GameSceneBuilder.buckets[6].scoreFactor, false },
        { Array.Empty<string>(), "abcd", "+" + GameSceneBuilder.buckets[0].scoreFactor, false },
        { new[] { "abcda" }, "abcda", WordFeedback.AlreadyFoundText, true },
        { Array.Empty<string>(), "abzz", WordFeedback.NotAWordText, true },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void A_submission_says_under_the_entry_what_became_of_it(string[] before, string word, string expected, bool refused)
    {
        using var g = Playing();
        foreach (var w in before) g.Submit(w);
        // The wait comes before the card's position is read, because that position serves as the
        // resting place in both comparisons below.
        g.host.StepSeconds(2);
        var feedback = On<WordFeedback>(g, "Canvas");
        var card = g.host.Get("Entry").transform;
        var home = card.anchoredPosition;
        // Counted after the earlier submissions, so in the repeated-word row the first "abcda" is
        // already included and the count must not move again.
        var found = ReferencesMaster.listOfAllValidWords.Count;

        g.Submit(word);
        Assert.Equal(expected, feedback.shownText);
        Assert.Equal(refused ? Theme.Bad : Theme.Good, g.host.Get("WordFeedback").GetComponent<Image>()!.color);
        // The verdict is the submission's own: one refusal sound for both causes, nothing stored for a refusal.
        Assert.Equal(refused ? "invalidWord" : "validWord", LastClip(g));
        Assert.Equal(found + (refused ? 0 : 1), ReferencesMaster.listOfAllValidWords.Count);
        // Accepted or refused, the typed letters are gone and the two starting letters remain.
        Assert.Equal("ab", g.entry);

        g.host.Step(3);
        // Three frames in, a refused word must have moved the card and an accepted one must not
        // have.
        Assert.Equal(refused, card.anchoredPosition != home);
        g.host.StepSeconds(GameSceneLayout.wordFeedbackSeconds + 0.1f);
        Assert.Null(feedback.shownText);
        Assert.Equal(home, card.anchoredPosition);
    }

    [Fact]
    public void Refusals_in_quick_succession_leave_the_entry_card_where_it_was()
    {
        using var g = Playing();
        var card = g.host.Get("Entry").transform;
        var home = card.anchoredPosition;
        // Four frames apart, each new refusal arrives before the last one's movement has had a
        // second to settle. A shake that took the card's current position as its home would drift
        // a little further each time.
        for (var i = 0; i < 4; i++) { g.Submit("abzz"); g.host.Step(4); }
        g.host.StepSeconds(1);
        Assert.Equal(home, card.anchoredPosition);
    }

    [Fact]
    public void A_round_with_fewer_letters_is_announced_and_the_entry_kept()
    {
        using var g = Playing();
        var banner = On<RoundBanner>(g, "Canvas");
        g.host.Step(2);
        Assert.Null(banner.shownText);
        g.RunOutTheClock();
        g.Continue("C_MM_Next");
        g.host.Step(2);
        Assert.Null(banner.shownText);      // the start of a mode is no round change

        // Typed while the round still gives three letters, so the entry becomes "abcd". The check
        // after the round change shows that neither the typed letter nor the dropped starting
        // letter is removed.
        g.TapKeys("d");
        // currentRound counts from zero, so 1 is what the banner calls Round 2.
        Assert.True(g.host.StepUntil(() => g.controller.currentRound == 1, 60));
        g.host.Step(2);
        Assert.Equal("Round 2 of 2 \u2014 now 2 letters", banner.shownText);
        Assert.Equal("abcd", g.entry);
        g.host.StepSeconds(GameSceneLayout.roundBannerSeconds + 0.2f);
        Assert.Null(banner.shownText);

        g.RunOutTheClock();
        g.Continue("C_HM_Next");
        Assert.True(g.host.StepUntil(() => g.controller.currentRound == 1, 60));
        g.host.Step(2);
        Assert.Equal("Round 2 of 3 \u2014 now 3 letters", banner.shownText);
        Assert.True(g.host.StepUntil(() => g.controller.currentRound == 2, 60));
        g.host.Step(2);
        Assert.Equal("Round 3 of 3 \u2014 now 2 letters", banner.shownText);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_results_card_names_the_longest_word_and_celebrates_a_record(bool beaten)
    {
        using var g = Playing();
        // Puts all three records out of this run's reach; the longest word here has 12 letters
        // against a record of 40.
        if (!beaten) { LoadPlayerData.highScore = 1_000_000; LoadPlayerData.highWords = 1000; LoadPlayerData.highLongestWord = 40; }
        g.Submit("abcda");
        g.RunOutTheClock();
        g.Continue("C_MM_Next");
        g.Submit("abcdoooooooo");
        g.Submit("abcdeeeeeeee");   // as long, found later: the first stays the longest
        g.RunOutTheClock();
        g.Continue("C_HM_Next");
        g.RunOutTheClock();

        var results = On<ResultsHighlights>(g, "FinalModeCompletePanel");
        Assert.Equal("abcdoooooooo", results.longestWordText!.text);
        Assert.Equal("12 letters", g.host.Get("LongestTile").FindChild("Value")!.GetComponent<Label>()!.text);
        Assert.Equal(beaten, g.host.Get("RecordBadge").activeSelf);
        if (beaten) Assert.Equal("NEW RECORDS: SCORE, WORDS, LONGEST WORD", results.recordText!.text);

        g.host.StepSeconds(2);
        // Remembers how many clips were played before the click, so that a "modeComplete" heard
        // earlier in the run is not mistaken for the record fanfare.
        var played = g.rt.audio.played.Count;
        Assert.True(g.host.Click("C_FM_Results"));
        // The fanfare starts only after a delay, so the test steps a little past it; stopping
        // sooner would miss the sound when a record was beaten.
        g.host.StepSeconds(GameSceneLayout.recordFanfareDelay + 0.2f);
        var after = g.rt.audio.played.Skip(played).Select(p => p.clip.name).ToList();
        Assert.Equal(beaten, after.Contains("modeComplete"));
    }

    [Fact]
    public void A_freeze_is_heard_and_the_timer_looks_frozen_until_it_ends()
    {
        using var g = Playing();
        g.host.StepSeconds(3);
        var look = On<FrozenTimerLook>(g, "Canvas");
        var fill = g.host.Get("TimerFill").GetComponent<Image>()!;
        Assert.False(look.showing);

        Assert.True(g.host.Click("B_FT"));
        Assert.Equal("freeze", LastClip(g));
        g.host.Step(2);
        Assert.True(look.showing);
        // Two frames into the freeze the chip still shows the full number, and four seconds later
        // exactly four less, so a second that has only begun to run must still be shown whole.
        Assert.Equal("FROZEN " + GameSceneBuilder.freezeSeconds + "s", g.host.Get("FrozenChip").FindChild("Text")!.GetComponent<Label>()!.text);
        Assert.Equal(Theme.Freeze, fill.color);
        g.host.StepSeconds(4);
        Assert.Equal("FROZEN " + (GameSceneBuilder.freezeSeconds - 4) + "s", g.host.Get("FrozenChip").FindChild("Text")!.GetComponent<Label>()!.text);

        // Four seconds are already used, so this steps through the rest and half a second beyond.
        g.host.StepSeconds(GameSceneBuilder.freezeSeconds - 4 + 0.5f);
        Assert.False(look.showing);
        // The fill's colour gets a further second to leave the freeze colour, while the look
        // itself must already be off.
        g.host.StepSeconds(1);
        Assert.NotEqual(Theme.Freeze, fill.color);
    }

    [Fact]
    public void A_hint_booster_is_heard()
    {
        using var g = Playing();
        g.host.StepSeconds(3);
        Assert.True(g.host.Click("B_GH"));
        Assert.Equal("hint", LastClip(g));
    }

    /// <summary>
    /// The rows cover the three outcomes: 17 letters fit at full size, 40 fit once shrunk, and 90
    /// overflow even at the smallest size.
    /// </summary>
    [Theory]
    [InlineData(17, true, false)]
    [InlineData(40, false, false)]
    [InlineData(90, false, true)]
    public void A_long_entry_stays_inside_its_card(int letters, bool fullSize, bool tooLongForSmallest)
    {
        using var g = Playing();
        // The entry already holds the two starting letters, so 17 letters need only 15 taps.
        g.TapKeys(new string('e', letters - 2));
        g.host.Step(2);
        var label = ReferencesMaster.inputText!;
        var rect = label.transform.rect;
        // A single run means the text was neither wrapped nor split, so its start plus the
        // preferred width gives the right edge of the whole entry.
        var run = Assert.Single(label.laidOutRuns);
        Assert.Equal(letters, run.text.Length);
        var right = run.x + label.preferredWidth;
        Assert.Equal(fullSize, label.fontSizeInUse == TextSize.Entry);
        if (!tooLongForSmallest)
        {
            // Shrunk as far as needed and centred: every letter is drawn inside the card.
            Assert.InRange(run.x, rect.xMin - 0.5f, rect.xMax);
            Assert.InRange(right, rect.xMin, rect.xMax + 0.5f);
            Assert.Equal(TextAnchor.MiddleCenter, label.alignment);
        }
        else
        {
            // Too long even at the smallest size: the end, where typing happens, sits at the right edge and the card clips the start.
            Assert.Equal(label.fontSizeMin, label.fontSizeInUse);
            Assert.Equal(TextAnchor.MiddleRight, label.alignment);
            Assert.InRange(right, rect.xMax - 1, rect.xMax + 0.5f);
            Assert.NotNull(g.host.Get("Entry").GetComponent<RectMask>());
        }
    }
}
