/*
 * Plays the game scene from start to final score and checks scores, records, entry keys, hints,
 * restarts and pauses. Most tests start a fixture game, submit words or press keys through the
 * host, step time on, and read the results from the game data, the stores and the saved player
 * values. Record lists the mode-end events in the order they fire, which is itself part of what is
 * checked. One test skips the play: it writes the mode results directly and calls the final
 * scoring through the accessor in RegistryReach.
 */
using System.Text;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>Whole runs of the game scene, played headless through the on-screen keys and the physical keyboard.</summary>
public class WordGameRunTests
{
    /// <summary>
    /// Events of the three modes share one label each, so a log shows the order of steps whichever
    /// mode has ended. Call it after StartGame, as it subscribes to the hub registered then; the
    /// list keeps growing until the test clears it.
    /// </summary>
    private static List<string> Record(GameHost g)
    {
        var log = new List<string>();
        var gm = ReferencesMaster.gameManagerMaster!;
        gm.ShowModeCompleteEasyNativeAd += () => log.Add("ad");
        gm.ShowModeCompleteMediumNativeAd += () => log.Add("ad");
        gm.ShowModeCompleteHardNativeAd += () => log.Add("ad");
        gm.ResetBlackboard += () => log.Add("blackboard");
        gm.ModeEasyComplete += () => log.Add("complete");
        gm.ModeMediumComplete += () => log.Add("complete");
        gm.ModeHardComplete += () => log.Add("complete");
        gm.ScoreForEasyMode += () => log.Add("score");
        gm.ScoreForMediumMode += () => log.Add("score");
        gm.ScoreForHardMode += () => log.Add("score");
        gm.FinalScore += () => log.Add("final");
        gm.DisableInputField += () => log.Add("inputOff");
        gm.ModeCompleteTurnOffKeyboard += () => log.Add("keysOff");
        return log;
    }

    private static string LastClip(GameHost g) => g.rt.audio.played[^1].clip.name;

    [Fact]
    public void A_whole_run_scores_each_mode_and_keeps_the_records()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        var log = Record(g);
        // Indexed by bucket: 1 is for five letters, 2 for six and 6 for ten or more. Reading the
        // factors from the game keeps the expected scores right when they are retuned.
        var factors = GameSceneBuilder.buckets.Select(b => b.scoreFactor).ToArray();

        // Easy: two letters, one round.
        Assert.Equal("EASY_MODE", g.data.CURRENT_MODE);
        Assert.Equal("ab", g.entry);
        // The entry shown at the start of each mode is the first two, three or four letters of
        // this word, hence ab, abc and abcd in the checks that follow.
        Assert.StartsWith("abcd", ReferencesMaster.startingWord);
        g.Submit("abcda");          // accepted, bucket 5
        Assert.Equal("validWord", LastClip(g));
        Assert.Equal("ab", g.entry);
        g.Submit("abcdaaaaaa");     // accepted, 10 letters: 10Plus
        g.Submit("abcda");          // already found: rejected, stored nowhere
        Assert.Equal("invalidWord", LastClip(g));
        g.Submit("abzz");           // not a word
        Assert.Equal("invalidWord", LastClip(g));
        var store = CompletedWordsStore.instance!;
        // Four submissions, two stored: the repeat and the unknown word add nothing to the count.
        Assert.Equal(2, store.countTotalWords);
        Assert.Equal(new[] { "abcda" }, store.validWordLength5);
        Assert.Equal(new[] { "abcdaaaaaa" }, store.validWordLength10Plus);

        g.RunOutTheClock();
        // Input is shut off before the mode is torn down, and the score comes last, after the
        // completion event.
        Assert.Equal(new[] { "inputOff", "keysOff", "ad", "blackboard", "complete", "score" }, log);
        Assert.Equal(factors[1] + factors[6], g.data.scoreForEasyMode);
        Assert.Equal(2, g.data.wordsEasyMode);
        // The mode's words have left the store while their count lives on in wordsEasyMode; left
        // behind, they would be counted again in the medium mode.
        Assert.Equal(0, CompletedWordsStore.instance!.countTotalWords);

        // Medium: three letters, then two in its second round; the starting word stays.
        log.Clear();
        g.Continue("C_MM_Next");
        Assert.Equal("abc", g.entry);
        // Kept for comparison after the round changes: fewer letters are given then, but from the
        // same word.
        var mediumWord = ReferencesMaster.startingWord;
        g.Submit("abcde");
        g.Submit("abcdee");
        g.Submit("abcda");           // found in the easy mode: still found in this run
        Assert.Equal("invalidWord", LastClip(g));
        // Rounds count from zero, so 1 is the second round.
        Assert.True(g.host.StepUntil(() => g.controller.currentRound == 1, 60));
        Assert.Equal(2, g.data.startingLettersMediumMode);
        Assert.Equal(mediumWord, ReferencesMaster.startingWord);
        // The second round gives two letters, so backspace may now go down to ab. The second press
        // has to stop there even though it is one more than needed.
        g.TapSpecial("DEL"); g.TapSpecial("DEL");
        Assert.Equal("ab", g.entry);
        g.RunOutTheClock();
        // The refused abcda earns nothing: only the five-letter and the six-letter word count.
        Assert.Equal(factors[1] + factors[2], g.data.scoreForMediumMode);
        Assert.Equal(2, g.data.wordsMediumMode);
        // Scoring the medium mode must leave the easy score as it was, since the final total adds
        // up all three.
        Assert.Equal(factors[1] + factors[6], g.data.scoreForEasyMode);

        // Hard: four, three, then two letters.
        g.Continue("C_HM_Next");
        Assert.Equal("abcd", g.entry);
        g.Submit("abcdo");
        g.Submit("abcdoooooooo");    // 12 letters: the run's longest word
        Assert.True(g.host.StepUntil(() => g.controller.currentRound == 1, 60));
        Assert.Equal(3, g.data.startingLettersHardMode);
        Assert.True(g.host.StepUntil(() => g.controller.currentRound == 2, 60));
        Assert.Equal(2, g.data.startingLettersHardMode);
        // Read before the last clock runs out, because the final scoring that follows pays the
        // coins.
        var coinsBefore = LoadPlayerData.coins;
        g.RunOutTheClock();

        // The twelve-letter word falls into the open-ended last bucket and earns the same factor
        // as one of ten letters.
        var hard = factors[1] + factors[6];
        Assert.Equal(hard, g.data.scoreForHardMode);
        var total = g.data.scoreForEasyMode + g.data.scoreForMediumMode + hard;
        Assert.Equal(total, g.data.totalScore);
        Assert.Equal(6, g.data.totalWords);
        Assert.Equal(total, ReferencesMaster.score);
        Assert.Equal(12, ReferencesMaster.longestWord);
        // A first run beats every stored record, so all three take its values: score, word count
        // and longest word.
        Assert.Equal((total, 6, 12), (LoadPlayerData.highScore, LoadPlayerData.highWords, LoadPlayerData.highLongestWord));
        // One coin for each full 50 points; integer division drops the rest, so a total of 149
        // would pay 2.
        Assert.Equal(coinsBefore + total / 50, LoadPlayerData.coins);
        Assert.Contains("final", log);
        // The cloud work runs on a worker thread now; the run is counted before it.
        Assert.True(Quorvel.Tests.Online.CloudWait.StepUntilDone(g.host, () => g.controller.cloudSave!.IsCompleted));
        Assert.Equal(1, LoadPlayerData.completedGames);
    }

    [Fact]
    public void Records_move_only_when_strictly_beaten_and_post_only_then()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        var posts = new List<string>();
        var sdk = ReferencesMaster.sdkMaster!;
        sdk.PostToLeaderboardHighScore += () => posts.Add("score");
        sdk.PostToLeaderboardHighWords += () => posts.Add("words");
        sdk.PostToLeaderboardLongestWord += () => posts.Add("longest");
        var d = g.data;
        // The modes add up to 600 points and 6 words. Set against stored records of 600, 5 and a
        // longest word of 9, the score and the longest word only tie and the word count alone
        // wins, so a single post is expected.
        d.scoreForEasyMode = 100; d.scoreForMediumMode = 200; d.scoreForHardMode = 300;
        d.wordsEasyMode = 1; d.wordsMediumMode = 2; d.wordsHardMode = 3;
        ReferencesMaster.longestWord = 9;
        LoadPlayerData.highScore = 600; LoadPlayerData.highWords = 5; LoadPlayerData.highLongestWord = 9;
        // Called directly, without running out a clock, so that nothing recomputes the values just
        // written.
        ReferencesMaster.scoringSystem().FinalScore();
        Assert.Equal(new[] { "words" }, posts);
        Assert.Equal((600, 6, 9), (LoadPlayerData.highScore, LoadPlayerData.highWords, LoadPlayerData.highLongestWord));
    }

    [Fact]
    public void Entry_keys_backspace_last_word_and_the_physical_keyboard()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        Assert.Equal("ab", g.entry);
        g.TapSpecial("LAW");                         // nothing submitted yet: the starting letters
        Assert.Equal("ab", g.entry);
        g.TapSpecial("DEL");                         // never below the starting letters
        Assert.Equal("ab", g.entry);

        // Two letters in one frame keep their order; the space bar is skipped, not a stop.
        g.host.PressKeys(KeyCode.C, KeyCode.Space, KeyCode.D, KeyCode.LeftShift);
        Assert.Equal("abcd", g.entry);
        g.host.PressKeys(KeyCode.E);
        g.host.PressKeys(KeyCode.Backspace);
        Assert.Equal("abcd", g.entry);
        // Both keys arrive in one frame, and the letter has to be applied before the submission:
        // abcde is what gets stored, and the entry falls back to the starting letters.
        g.host.PressKeys(KeyCode.E, KeyCode.Return);
        Assert.Equal("ab", g.entry);
        Assert.Contains("abcde", ReferencesMaster.listOfAllValidWords);
        g.TapSpecial("LAW");
        Assert.Equal("abcde", g.entry);

        // An empty entry is no submission at all.
        ReferencesMaster.inputText!.text = "";
        var played = g.rt.audio.played.Count;
        // Remembered so that an empty submission overwriting the last entry would show up below.
        var stored = ReferencesMaster.gameManagerMaster!.CallEventGetLastEnteredWord();
        g.host.PressKeys(KeyCode.Return);
        Assert.Equal(played + 1, g.rt.audio.played.Count); // only the key click
        Assert.Equal(stored, ReferencesMaster.gameManagerMaster!.CallEventGetLastEnteredWord());
    }

    [Fact]
    public void Key_input_is_dropped_between_modes()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        g.RunOutTheClock();
        var before = g.entry;
        g.host.PressKeys(KeyCode.Z);
        Assert.Equal(before, g.entry);
        // The on-screen key may or may not take the click at this point; the only failure is a
        // click that lands and changes the entry.
        Assert.False(g.host.Click("Q") && g.entry != before);
    }

    [Fact]
    public void Hints_come_after_fifteen_idle_seconds_shortest_first_and_typing_resets_the_wait()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        var shown = new List<string?>();
        ReferencesMaster.gameManagerMaster!.ShowHintWord += w => shown.Add(w);
        LoadPlayerData.timePerRound = 120;          // room for two hints in one round
        // A copy, so that the expected order stays fixed whatever the game does with its own list
        // while showing hints.
        var hints = DictionaryManager.instance!.listOfHintWords.ToList();
        // Shortest first, with words of equal length in ordinal order, so the sequence does not
        // depend on the machine's culture.
        Assert.Equal(hints.OrderBy(w => w.Length).ThenBy(w => w, StringComparer.Ordinal), hints);

        // The start delay passes first, then ten idle seconds, five short of a hint.
        g.host.StepSeconds(g.controller.timeToDelay + 10);
        g.TapKeys("c");                              // activity: the wait starts again
        // Twenty seconds of the round have gone by, but only ten since the key; the six stepped
        // next make sixteen and bring the first hint.
        g.host.StepSeconds(10);
        Assert.Empty(shown);
        g.host.StepSeconds(6);
        Assert.Equal(new[] { hints[0] }, shown);
        Assert.Equal("Try this word... " + hints[0], g.host.TextOf("HintLine"));
        // The hint leaves the line after showHintTime, while the list of shown words keeps it.
        g.host.StepSeconds(GameSceneBuilder.showHintTime + 0.5f);
        Assert.Equal("", g.host.TextOf("HintLine"));
        // Enough idle time for exactly one more hint, which must be the next in the list and not
        // the first again.
        g.host.StepSeconds(15.5f);
        Assert.Equal(new[] { hints[0], hints[1] }, shown);
    }

    [Fact]
    public void A_second_run_in_the_same_process_starts_fresh()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        g.Submit("abcda");
        // Imitates what later rounds leave behind, as both modes go down to two letters; the next
        // start has to put back three and four.
        g.data.startingLettersMediumMode = 2;
        g.data.startingLettersHardMode = 2;
        g.StartGame();
        Assert.Empty(ReferencesMaster.listOfAllValidWords);
        Assert.Equal((2, 3, 4), (g.data.startingLettersEasyMode, g.data.startingLettersMediumMode, g.data.startingLettersHardMode));
        g.Submit("abcda");                           // not "already found"
        Assert.Equal("validWord", LastClip(g));
        Assert.Equal(0, ReferencesMaster.score);
    }

    [Fact]
    public void Pausing_stops_rounds_and_hints()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        // Goes beyond the start delay, so that the clock is running when the pause comes; pausing
        // earlier would prove nothing about it.
        g.host.StepSeconds(g.controller.timeToDelay + 1);
        Assert.True(g.controller.startTimer);
        var shown = new List<string?>();
        ReferencesMaster.gameManagerMaster!.ShowHintWord += w => shown.Add(w);
        Assert.True(g.host.Click("C_PA"));
        var t = g.controller.timer;
        // Longer than a round and a hint wait together, so if either were still running, the
        // timer, the round number or the list of hints would change.
        g.host.StepSeconds(LoadPlayerData.timePerRound + ReferencesMaster.timeForHint + 5);
        Assert.Equal(t, g.controller.timer);
        Assert.True(g.controller.isActive);
        Assert.Equal(0, g.controller.currentRound);
        Assert.Empty(shown);
    }
}

/// <summary>
/// Adds a static accessor to ReferencesMaster for these tests through an extension block, so a call
/// reads as if the class itself offered it. It looks the component up on the current game
/// controller at each call and keeps nothing, so a game must have been started first, and after a
/// restart it finds the new scene's component.
/// </summary>
internal static class RegistryReach
{
    extension(ReferencesMaster)
    {
        public static ScoringSystemManager scoringSystem() =>
            ReferencesMaster.gameController!.GetComponent<ScoringSystemManager>()!;
    }
}
