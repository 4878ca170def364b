/*
 * Checks the rules of a round at their limits by stepping simulated time to just before and just
 * after an edge, or by submitting words on each side of one. Each test starts a fixture game,
 * subscribes to the hubs in ReferencesMaster where it needs events, acts through keys, and then
 * reads sounds, stores or labels. Subscriptions come after StartGame, because they go to the hub
 * registered at that moment. Tests of the hint wait also let the round timer start first, so that
 * their seconds are counted from a known point.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>Rules of a round that a player meets at their exact edges: timing, hints, buckets, gauges, entry.</summary>
public class RoundRuleTests
{
    /// <summary>
    /// Judges a submission by its sound: validWord or invalidWord. Read it straight after the
    /// action, since any later sound takes its place; with nothing played yet the index throws.
    /// </summary>
    private static string LastClip(GameHost g) => g.rt.audio.played[^1].clip.name;

    private static void WaitForRoundTimer(GameHost g) => Assert.True(g.host.StepUntil(() => g.controller.startTimer, 5));

    /// <summary>
    /// Returns a live list that goes on growing as the test steps. An entry can be null, which is
    /// how the event reports that no hint is left.
    /// </summary>
    private static List<string?> WatchHints()
    {
        var shown = new List<string?>();
        ReferencesMaster.gameManagerMaster!.ShowHintWord += w => shown.Add(w);
        return shown;
    }

    [Fact]
    public void A_second_run_in_the_same_process_checks_words_against_the_dictionary_again()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        g.Submit("abcda");
        // Starting again must keep the dictionary usable: the refusal of abzz and the acceptance
        // of abcde below show that words are still looked up, not all refused or all let through.
        g.StartGame();
        Assert.Equal("ab", g.entry);
        g.Submit("abzz");
        Assert.Equal("invalidWord", LastClip(g));
        Assert.DoesNotContain("abzz", ReferencesMaster.listOfAllValidWords);
        g.Submit("abcde");
        Assert.Equal("validWord", LastClip(g));

        // The surviving dictionary also answers the new scene's hint and give-word requests.
        var shown = WatchHints();
        WaitForRoundTimer(g);
        // Half a second past one wait is enough for a first hint and far too short for a second,
        // hence Single.
        g.host.StepSeconds(ReferencesMaster.timeForHint + 0.5f);
        Assert.Single(shown);
        Assert.NotNull(shown[0]);
        Assert.NotNull(ReferencesMaster.boosterMaster!.CallEventGetWordToSubmit());
    }

    [Fact]
    public void The_time_over_sound_plays_as_the_mode_ends_and_scoring_waits_for_the_delay()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        g.Submit("abcda");
        var log = new List<string>();
        var heard = g.rt.audio.played.Count;
        // Moves the time-over sounds played since the last call into the log. The captured index
        // heard only goes forward, so a sound is logged once, and calling this first in each
        // handler puts sounds and events in their true order.
        void Listen()
        {
            for (; heard < g.rt.audio.played.Count; heard++)
                if (g.rt.audio.played[heard].clip.name == "timeOver") log.Add("timeOver");
        }
        var gm = ReferencesMaster.gameManagerMaster!;
        gm.TotalCompletedWords += () => { Listen(); log.Add("tearDown"); };
        gm.ScoreForEasyMode += () => { Listen(); log.Add("score"); };

        Assert.True(g.host.StepUntil(() => !g.controller.isActive, 60));
        Listen();
        // The tearDown handler listened before logging itself and found no sound, so the sound
        // came after it.
        Assert.Equal(new[] { "tearDown", "timeOver" }, log);
        // Brackets the delay: 0.05 seconds before its end there is no score yet, and the 0.1
        // seconds stepped next lead to 0.05 seconds past it.
        g.host.StepSeconds(g.controller.roundCompleteDelay - 0.05f);
        Listen();
        Assert.Equal(new[] { "tearDown", "timeOver" }, log);
        g.host.StepSeconds(0.1f);
        Assert.Equal(new[] { "tearDown", "timeOver", "score" }, log);
        // The single word has five letters, so the score is the factor of bucket 1 alone.
        Assert.Equal(GameSceneBuilder.buckets[1].scoreFactor, g.data.scoreForEasyMode);
    }

    [Fact]
    public void A_hint_comes_fifteen_seconds_after_the_last_key_and_not_a_frame_sooner()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        WaitForRoundTimer(g);
        var shown = WatchHints();
        g.TapKeys("c");
        // The key starts the wait anew, so 14.9 seconds fall just short of fifteen and 0.2 more
        // make 15.1, just over.
        g.host.StepSeconds(14.9f);
        Assert.Empty(shown);
        g.host.StepSeconds(0.2f);
        Assert.Single(shown);
    }

    [Theory]
    [InlineData("letter", true)]
    [InlineData("return", true)]
    [InlineData("last word", true)]
    [InlineData("backspace", false)]
    public void Keys_that_restart_the_hint_wait(string key, bool restarts)
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        WaitForRoundTimer(g);
        var shown = WatchHints();
        // Uses up ten of the fifteen seconds before the key. The six seconds after it make sixteen
        // when the key leaves the wait alone, giving one hint, but only six when the key restarts
        // it, giving none.
        g.host.StepSeconds(10);
        switch (key)
        {
            case "letter": g.TapKeys("c"); break;
            case "return":
                // An empty entry is no submission, so only the key itself can restart the wait.
                ReferencesMaster.inputText!.text = "";
                g.TapSpecial("RET");
                break;
            case "last word": g.TapSpecial("LAW"); break;
            case "backspace": g.TapSpecial("DEL"); break;
        }
        Assert.Empty(shown);
        g.host.StepSeconds(6);
        Assert.Equal(restarts ? 0 : 1, shown.Count);
    }

    [Fact]
    public void With_no_hint_left_the_hint_event_carries_null_and_the_line_says_so()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        WaitForRoundTimer(g);
        // Empties the list the game itself draws hints from, not a copy, so the next hint due
        // finds nothing.
        DictionaryManager.instance!.listOfHintWords.Clear();
        var shown = WatchHints();
        g.host.StepSeconds(ReferencesMaster.timeForHint + 0.5f);
        Assert.Equal(new string?[] { null }, shown);
        Assert.Equal("No more hints", g.host.TextOf("HintLine"));
    }

    [Fact]
    public void A_submission_is_trimmed_and_lower_cased_before_it_is_checked()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        // Written straight into the field, because the padding and the capitals are the point
        // here. The stored word and the remembered last entry must both come out as abcda.
        ReferencesMaster.inputText!.text = "  ABcda\t ";
        g.TapSpecial("RET");
        Assert.Equal("validWord", LastClip(g));
        Assert.Equal(new[] { "abcda" }, ReferencesMaster.listOfAllValidWords);
        Assert.Equal("abcda", ReferencesMaster.gameManagerMaster!.CallEventGetLastEnteredWord());
    }

    [Fact]
    public void The_last_word_key_brings_back_the_latest_entry_and_forgets_it_when_the_mode_ends()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        g.Submit("abcda");
        g.Submit("abzz");                          // rejected, and still the latest entry
        g.TapSpecial("LAW");
        Assert.Equal("abzz", g.entry);
        g.RunOutTheClock();
        g.Continue("C_MM_Next");
        g.TapSpecial("LAW");
        Assert.Equal("abc", g.entry);              // nothing entered in this mode: the starting letters
    }

    /// <summary>The shared fixture with a two- and a three-letter word, so every bucket edge can be typed.</summary>
    private static GameHost BucketGame() =>
        new(7, null, rt => rt.resources.AddText("wordsIndexed",
            GameFixtures.FixtureJson(GameFixtures.FixtureWords.Concat(["ab", "abc"]).Order(StringComparer.Ordinal))));

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(9, 5)]
    [InlineData(10, 6)]
    [InlineData(12, 6)]
    public void A_word_goes_to_the_bucket_of_its_length(int length, int bucket)
    {
        // Lengths 2 and 3 need ab and abc as valid words, which BucketGame adds to the fixture's
        // list.
        using var g = BucketGame();
        g.StartGame();
        var reacted = new List<int>();
        var ua = ReferencesMaster.uiAnimationsMaster!;
        ua.WordSubmittedBucket4Under += () => reacted.Add(0);
        ua.WordSubmittedBucket5 += () => reacted.Add(1);
        ua.WordSubmittedBucket6 += () => reacted.Add(2);
        ua.WordSubmittedBucket7 += () => reacted.Add(3);
        ua.WordSubmittedBucket8 += () => reacted.Add(4);
        ua.WordSubmittedBucket9 += () => reacted.Add(5);
        ua.WordSubmittedBucket10Plus += () => reacted.Add(6);
        // Up to four letters the word is cut from abcd; beyond that it is padded with a. Length 3
        // gives abc, 5 gives abcda, and 12 gives abcd and eight more letters.
        var word = length <= 4 ? "abcd"[..length] : "abcd" + new string('a', length - 4);

        g.Submit(word);
        Assert.Equal("validWord", LastClip(g));
        var buckets = CompletedWordsStore.instance!.Buckets;
        // Going through all seven buckets also catches a word stored twice or in a neighbouring
        // bucket; the reaction list below does the same for the animations.
        for (var i = 0; i < 7; i++) Assert.Equal(i == bucket ? new[] { word } : [], buckets[i]);
        Assert.Equal(new[] { bucket }, reacted);
        Assert.Equal("1", g.host.Get("Bucket" + GameSceneBuilder.bucketLabels[bucket]).FindChild("Count")!.GetComponent<Label>()!.text);
    }

    [Fact]
    public void A_gauge_shows_a_third_at_three_words_two_thirds_at_six_and_full_from_nine()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        // Distinct words are needed, since a repeat would be refused and not counted. With fewer
        // than ten matches in the fixture, the loop would run past the end of the array.
        var sixLetterWords = GameFixtures.FixtureWords.Where(w => w.Length == 6 && w[4] != w[5]).Take(10).ToArray();
        var gauge = g.host.Get("Bucket6").FindChild("Gauge")!.FindChild("GaugeFill")!.GetComponent<Image>()!;
        // Index k holds the gauge after k + 1 words: the third word, index 2, brings 0.33, the
        // sixth 0.66 and the ninth 1, and a tenth leaves it full.
        float[] expected = [0, 0, 0.33f, 0.33f, 0.33f, 0.66f, 0.66f, 0.66f, 1, 1];
        for (var k = 0; k < 10; k++)
        {
            g.Submit(sixLetterWords[k]);
            Assert.Equal(expected[k], CompletedWordsStore.instance!.fillBucket6);
            Assert.Equal(expected[k], gauge.fillAmount);
        }
    }
}
