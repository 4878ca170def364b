/*
 * Plays whole runs of the game scene inside a test host and judges them by what a player would
 * meet: panel positions, label texts, the last sound played, and the player's stored counts. A
 * test takes a GameHost from GameFixtures, starts a game, steps time until the panels rest, then
 * clicks objects by name and asserts. Lives, coins, boosters and the current controller sit in
 * static classes, so tests often read a value just before an action and compare against it
 * afterwards. The advert tests at the end load a scene with an extra component that adds to a
 * static counter, which has to be zeroed before the load being measured.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.UI;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>The game screen played through its buttons by object name: panels, pause, lives, boosters, the HUD.</summary>
public class GameScreenTests
{
    /// <summary>
    /// Callers compare this exactly with the layout constants, so a panel must have finished its
    /// slide before it is read.
    /// </summary>
    private static Vector2 Pos(GameHost g, string name) => g.host.Get(name).transform.anchoredPosition;

    /// <summary>
    /// Only the latest clip is looked at, so read it before another action can play a sound; with
    /// nothing played yet the index throws.
    /// </summary>
    private static string Clip(GameHost g) => g.rt.audio.played[^1].clip.name;

    /// <summary>
    /// Failing here keeps a click that did not land from showing up later as a puzzling wrong
    /// position or count.
    /// </summary>
    private static void Click(GameHost g, string name) => Assert.True(g.host.Click(name), $"could not click {name}");

    /// <summary>
    /// Three seconds outlast the panel slides. After StartGame they also carry the run past its
    /// start delay, so the booster tests find the round's clock already running.
    /// </summary>
    private static void Settle(GameHost g) => g.host.StepSeconds(3);

    /// <summary>The play panels slide in when the scene starts; a press lands once they rest.</summary>
    private static void StartAndWaitForPanels(GameHost g)
    {
        // Unlike Settle, this stops while the start delay is still pending, which the pause test
        // relies on.
        g.StartGame();
        g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.05f);
    }

    /// <summary>
    /// The bar's colour closes a tenth of the remaining gap each frame and so only nears its
    /// target. After 45 frames about 0.009 of the gap is left (0.9 to the power 45), which is
    /// inside the 0.01 allowed per channel. Alpha is not compared.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        Assert.InRange(actual.r, expected.r - 0.01f, expected.r + 0.01f);
        Assert.InRange(actual.g, expected.g - 0.01f, expected.g + 0.01f);
        Assert.InRange(actual.b, expected.b - 0.01f, expected.b + 0.01f);
    }

    [Fact]
    public void A_run_from_start_to_the_final_card_moves_the_panels_and_credits_coins_once()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        Settle(g);
        Assert.Equal(GameSceneLayout.TopShown, Pos(g, "GamePanelTop"));
        Assert.Equal(GameSceneLayout.BottomShown, Pos(g, "GamePanelBottom"));
        Assert.Equal(GameSceneLayout.BoostersShown, Pos(g, "BoosterBar"));
        Assert.Equal(GameSceneLayout.ModeCardHidden, Pos(g, "EasyModeCompletePanel"));

        // This is the only word of the easy mode, so the score on its card must equal the factor
        // of a single bucket.
        g.Submit("abcda");
        g.RunOutTheClock();
        Settle(g);
        Assert.Equal(GameSceneLayout.ModeCardShown, Pos(g, "EasyModeCompletePanel"));
        Assert.Equal(GameSceneLayout.TopHidden, Pos(g, "GamePanelTop"));
        Assert.Equal(GameSceneLayout.BottomHidden, Pos(g, "GamePanelBottom"));
        Assert.Equal(GameSceneLayout.BoostersHidden, Pos(g, "BoosterBar"));
        Assert.Equal("modeComplete", Clip(g));
        Assert.Equal(GameSceneBuilder.buckets[1].scoreFactor.ToString(System.Globalization.CultureInfo.InvariantCulture), g.host.Get("EasyModeCompletePanel").FindChild("Score")!.GetComponent<Label>()!.text);

        Click(g, "C_MM_Next");
        Settle(g);
        // The button goes dead after its press, so the same card cannot move the run on a second
        // time.
        Assert.False(g.host.Get<Button>("C_MM_Next").interactable);
        Assert.Equal("MEDIUM_MODE", g.data.CURRENT_MODE);
        Assert.Equal(GameSceneLayout.ModeCardHidden, Pos(g, "EasyModeCompletePanel"));
        Assert.Equal(GameSceneLayout.TopShown, Pos(g, "GamePanelTop"));
        Assert.Equal(GameSceneLayout.BoostersShown, Pos(g, "BoosterBar"));
        Assert.True(g.host.Click("Q"));             // keys react again
        // Medium gives three letters, "abc", and the Q just clicked is added to them.
        Assert.Equal("abcq", g.entry);

        g.RunOutTheClock();
        Settle(g);
        Assert.Equal(GameSceneLayout.ModeCardShown, Pos(g, "MediumModeCompletePanel"));
        Click(g, "C_HM_Next");
        Settle(g);
        g.Submit("abcdo");
        // Read before the last clock runs out, because the coins are credited when the hard mode
        // ends.
        var coinsBefore = LoadPlayerData.coins;
        g.RunOutTheClock();
        Settle(g);
        Assert.Equal(GameSceneLayout.ModeCardShown, Pos(g, "HardModeCompletePanel"));
        // One coin for each 50 points of the whole run's score, not of the last mode alone: 500
        // points would give 10.
        var earned = ReferencesMaster.score / 50;
        Assert.Equal(coinsBefore + earned, LoadPlayerData.coins);
        Assert.Equal("Coins: " + earned, g.host.TextOf("CoinsEarned"));

        Click(g, "C_FM_Results");
        Settle(g);
        Assert.Equal(GameSceneLayout.ModePanelShown, Pos(g, "FinalModeCompletePanel"));
        Assert.Equal(GameSceneLayout.ModeCardHidden, Pos(g, "HardModeCompletePanel"));
        Assert.Equal(GameSceneLayout.TopHidden, Pos(g, "GamePanelTop"));
        Assert.Equal(ReferencesMaster.score.ToString(System.Globalization.CultureInfo.InvariantCulture), g.host.TextOf("TotalScore"));
        // The same sum is checked again after the results card has opened, to prove that showing
        // the results does not pay a second time.
        Assert.Equal(coinsBefore + earned, LoadPlayerData.coins);
    }

    [Fact]
    public void Pause_in_the_start_delay_resumes_the_delay_and_in_a_round_resumes_the_round()
    {
        using var g = GameFixtures.FixtureGame();
        StartAndWaitForPanels(g);
        Click(g, "C_PA");
        Assert.True(g.host.Get("PausePanel").activeSelf);
        // Pausing switches the delay off, so the five seconds that follow must not bring the
        // round's start any closer.
        Assert.False(g.controller.startDelayTimer);
        g.host.StepSeconds(5);
        Assert.False(g.controller.startTimer);
        Click(g, "C_PL_Resume");
        Assert.False(g.host.Get("PausePanel").activeSelf);
        // The resume goes back to the delay and not straight into the round.
        Assert.True(g.controller.startDelayTimer);

        // The whole delay plus two seconds is enough even if the delay counts from its beginning
        // again.
        g.host.StepSeconds(g.controller.timeToDelay + 2);
        Assert.True(g.controller.startTimer);
        Click(g, "C_PA");
        // Taken once the pause is on, so the comparison 40 seconds later can ask for exactly the
        // same value.
        var t = g.controller.timer;
        g.host.StepSeconds(40);
        Assert.Equal(t, g.controller.timer);
        Click(g, "C_PL_Resume");
        Assert.True(g.controller.startTimer);
        // A pause inside the round must not send the player through the start delay again.
        Assert.False(g.controller.startDelayTimer);
    }

    /// <summary>
    /// The C key serves as the probe: under the panel the entry stays at the two given letters, and
    /// after the second Back the same key makes it "abc".
    /// </summary>
    [Fact]
    public void The_back_key_pauses_and_resumes_a_run()
    {
        using var g = GameFixtures.FixtureGame();
        StartAndWaitForPanels(g);
        g.host.Back();
        Assert.True(g.host.Get("PausePanel").activeSelf);
        g.host.PressKeys(KeyCode.C);
        Assert.Equal("ab", g.entry);                // no typing while the clock is stopped
        g.host.Back();
        Assert.False(g.host.Get("PausePanel").activeSelf);
        g.host.PressKeys(KeyCode.C);
        Assert.Equal("abc", g.entry);
    }

    [Fact]
    public void Restarts_cost_a_life_and_the_fourth_refills_while_a_new_game_costs_nothing()
    {
        using var g = GameFixtures.FixtureGame();
        StartAndWaitForPanels(g);
        // Goes through pause and restart, then waits for the reloaded scene to be playable, so
        // that calls can follow each other directly.
        void Restart()
        {
            Click(g, "C_PA");
            // The reload brings a new controller. Without this reference the wait below could be
            // satisfied by the old one, which is still registered when the click is made.
            var before = ReferencesMaster.gameController;
            Click(g, "C_RE_Restart");
            // The restart that takes the last life comes with a short break first.
            if (LoadPlayerData.playerLifes == 4) g.SitOutTheBreak();
            Assert.True(g.host.StepUntil(() => ReferencesMaster.gameController is { isActive: true } c && c != before, 10));
            // The new scene's panels slide in as well, and the next pause click needs them at
            // rest.
            g.host.StepSeconds(GameSceneBuilder.panelMoveDuration + 0.05f);
        }
        var seen = new List<int> { LoadPlayerData.playerLifes };
        for (var i = 0; i < 4; i++) { Restart(); seen.Add(LoadPlayerData.playerLifes); }
        // Three restarts take one life each, from 4 down to 1. The fourth would leave none, so the
        // count goes back to 4.
        Assert.Equal(new[] { 4, 3, 2, 1, 4 }, seen);

        // From here the run is played to its end: a new game from the results card must leave this
        // count alone.
        var lives = LoadPlayerData.playerLifes;
        g.RunOutTheClock();
        Click(g, "C_MM_Next");
        g.RunOutTheClock();
        Click(g, "C_HM_Next");
        g.RunOutTheClock();
        Click(g, "C_FM_Results");
        Settle(g);
        Click(g, "C_GO_PlayAgain");
        Assert.True(g.host.StepUntil(() => ReferencesMaster.gameController is { isActive: true }, 10));
        Assert.Equal(lives, LoadPlayerData.playerLifes);
    }

    [Fact]
    public void A_restart_whose_advert_fails_still_reloads_and_keeps_the_refill()
    {
        using var g = GameFixtures.FixtureGame();
        StartAndWaitForPanels(g);
        // With one life left the next restart is the one that refills and asks for the advert.
        LoadPlayerData.playerLifes = 1;
        // The handler returns a failed task instead of throwing, so the error reaches whoever
        // awaits the advert and not the code that raises the event.
        ReferencesMaster.gameManagerMaster!.ShowVideoAd += () => Task.FromException(new InvalidOperationException("no advert loaded"));
        var before = ReferencesMaster.gameController;
        Click(g, "C_PA");
        Click(g, "C_RE_Restart");
        Assert.True(g.host.StepUntil(() => ReferencesMaster.gameController is { } c && c != before, 10));
        Assert.Equal(4, LoadPlayerData.playerLifes);
    }

    /// <summary>
    /// Each row carries a reader and a writer for its own static count, so one test body can serve
    /// the three boosters.
    /// </summary>
    public static TheoryData<string, Func<int>, Action<int>> BoosterCounts => new()
    {
        { "B_FT", () => LoadPlayerData.boosterFT, v => LoadPlayerData.boosterFT = v },
        { "B_GW", () => LoadPlayerData.boosterGW, v => LoadPlayerData.boosterGW = v },
        { "B_GH", () => LoadPlayerData.boosterGH, v => LoadPlayerData.boosterGH = v },
    };

    [Theory]
    [MemberData(nameof(BoosterCounts))]
    public void A_booster_with_none_left_only_plays_the_not_enough_sound(string button, Func<int> count, Action<int> set)
    {
        using var g = GameFixtures.OfflineFixtureGame();
        g.StartGame();
        Settle(g);
        set(0);
        // The file is compared byte for byte after the press, so a refused booster that still
        // saved a change would be caught.
        var file = LoadPlayerData.FilePath;
        var bytes = File.ReadAllBytes(file);
        var words = ReferencesMaster.listOfAllValidWords.Count;
        Click(g, button);
        Assert.Equal("notEnough", Clip(g));
        Assert.Equal(0, count());
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Equal(words, ReferencesMaster.listOfAllValidWords.Count);
        // This matters for the freeze booster: a refused press must not stop the clock.
        Assert.True(g.controller.startTimer);
    }

    [Fact]
    public void Boosters_with_stock_freeze_give_a_word_and_give_a_hint()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        Settle(g);
        var (ft, gw, gh) = (LoadPlayerData.boosterFT, LoadPlayerData.boosterGW, LoadPlayerData.boosterGH);

        Click(g, "B_FT");
        // Read after the press, when the clock is already held, so it should still match 9.5
        // seconds later.
        var timer = g.controller.timer;
        Assert.Equal(ft - 1, LoadPlayerData.boosterFT);
        Assert.Equal((ft - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), g.host.Get("B_FT").FindChild("Badge")!.GetComponent<Label>()!.text);
        g.host.StepSeconds(9.5f);
        Assert.Equal(timer, g.controller.timer, 2);
        // While the freeze lasts its button is off, so a second one cannot be spent on top of it.
        Assert.False(g.host.Get<Button>("B_FT").interactable);
        // This brings the wait to 10.5 seconds. The freeze must therefore end between 9.5 and 10.5
        // seconds after the press.
        g.host.StepSeconds(1);
        Assert.True(g.controller.startTimer);
        Assert.True(g.host.Get<Button>("B_FT").interactable);

        // Noted before the click, since the booster gives the word at the head of the hint list.
        // No word has been found yet, so it becomes number 1 on the blackboard.
        var next = DictionaryManager.instance!.listOfHintWords[0];
        Click(g, "B_GW");
        Assert.Equal(gw - 1, LoadPlayerData.boosterGW);
        Assert.Contains(next, ReferencesMaster.listOfAllValidWords);
        Assert.Equal("1. " + next, ((UIMaster)ReferencesMaster.uiMaster!).listOfWordsOnBlackboard[0].GetComponent<Label>()!.text);

        // The head is read afresh, because giving a word may have changed the list.
        var hint = DictionaryManager.instance!.listOfHintWords[0];
        Click(g, "B_GH");
        Assert.Equal(gh - 1, LoadPlayerData.boosterGH);
        Assert.Equal("Try this word... " + hint, g.host.TextOf("HintLine"));
    }

    [Fact]
    public void Give_word_with_no_word_left_keeps_the_booster()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        Settle(g);
        // The booster is in stock but there is nothing to give, so the press must be refused with
        // the same sound as an empty stock and cost nothing.
        DictionaryManager.instance!.listOfHintWords.Clear();
        var gw = LoadPlayerData.boosterGW;
        Click(g, "B_GW");
        Assert.Equal(gw, LoadPlayerData.boosterGW);
        Assert.Equal("notEnough", Clip(g));
    }

    [Fact]
    public void A_freeze_under_the_pause_panel_leaves_the_clock_stopped_until_the_freeze_ends_after_the_resume()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        Settle(g);
        Click(g, "B_FT");
        Click(g, "C_PA");
        // Longer than the freeze itself, so a freeze that ran on under the panel would be over by
        // now.
        g.host.StepSeconds(12);
        Assert.False(g.controller.startTimer);
        Click(g, "C_PL_Resume");
        // The pause held the freeze too: it ends its own length after the resume, and only then does the clock run.
        Assert.False(g.controller.startTimer);
        g.host.StepSeconds(GameSceneBuilder.freezeSeconds + 0.5f);
        Assert.True(g.controller.startTimer);
    }

    [Fact]
    public void Blackboard_numbers_from_one_in_every_mode_alternating_columns()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        g.Submit("abcda"); g.Submit("abcde"); g.Submit("abcdi");
        // Only living children count, as a column may still list objects that have been destroyed.
        var odd = g.host.Get("OddColumn").children.Where(c => c.IsAlive).Select(c => c.GetComponent<Label>()!.text).ToArray();
        var even = g.host.Get("EvenColumn").children.Where(c => c.IsAlive).Select(c => c.GetComponent<Label>()!.text).ToArray();
        Assert.Equal(new[] { "1. abcda", "3. abcdi" }, odd);
        Assert.Equal(new[] { "2. abcde" }, even);
        g.RunOutTheClock();
        // The end of a mode empties the board, which is why the next mode's first word is numbered
        // 1 again.
        Assert.DoesNotContain(g.host.Get("OddColumn").children, c => c.IsAlive);
        g.Continue("C_MM_Next");
        g.Submit("abcdo");
        Assert.Equal("1. abcdo", g.host.Get("OddColumn").children.Single(c => c.IsAlive).GetComponent<Label>()!.text);
    }

    [Fact]
    public void Timer_bar_fills_over_the_mode_and_eases_towards_green_yellow_red()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        var bar = g.host.Get<Image>("TimerFill");
        // Steps to the given share of the mode, then lets the colour settle. Time only moves
        // forward, so calls must come with rising shares.
        Color After(float mode)
        {
            g.host.StepUntil(() => g.data.gameTimer >= mode * LoadPlayerData.timePerRound, 60);
            g.host.StepSeconds(1.5f);                 // the colour eases a tenth of the way each frame
            return bar.color;
        }
        AssertClose(TimerBarColours.Green, After(0.3f));
        // The upper bound leaves room for the extra 1.5 seconds played after the 30 percent mark.
        Assert.InRange(bar.fillAmount, 0.3f, 0.4f);
        AssertClose(TimerBarColours.Yellow, After(0.55f));
        AssertClose(TimerBarColours.Red, After(0.8f));
    }

    [Fact]
    public void Sound_switches_pause_effects_stop_music_and_save()
    {
        using var g = GameFixtures.FixtureGame();
        StartAndWaitForPanels(g);
        Click(g, "C_PA");
        var file = LoadPlayerData.FilePath;
        Click(g, "CMFX_Effects");
        Assert.True(LoadPlayerData.muteFX);
        Assert.True(AudioListener.pause);
        Assert.True(g.host.Get("CMFX_Effects").FindChild("Off")!.activeSelf);
        Click(g, "CMMU_Music");
        Assert.True(LoadPlayerData.muteMusic);
        Assert.False(Quorvel.Audio.BackgroundMusic.instance!.theAudioSource!.isPlaying);
        // Read back from disk while both switches are off, to show that they were saved and not
        // only changed in memory.
        Quorvel.Player.SaveFile.SaveFileStore.Read(file, out var saved);
        Assert.True(saved!.storedMuteFX && saved.storedMuteMusic);
        Click(g, "CMMU_Music");
        Click(g, "CMFX_Effects");
        Assert.False(AudioListener.pause);
        Assert.True(Quorvel.Audio.BackgroundMusic.instance!.theAudioSource!.isPlaying);
    }
}

/// <summary>Counts video-advert requests from the moment the scene starts.</summary>
public sealed class VideoRequestProbe : Component
{
    /// <summary>
    /// Static because the probe is created inside the scene builder, where the test holds no
    /// reference to it. The probe never clears it, so the test has to.
    /// </summary>
    public static int requests;

    protected override void OnEnable()
    {
        // With no game manager registered yet, nothing is subscribed and the count stays at zero
        // without any error.
        if (ReferencesMaster.gameManagerMaster is { } gm) gm.RequestVideoAd += Count;
    }

    protected override void OnDisable()
    {
        if (ReferencesMaster.gameManagerMaster is { } gm) gm.RequestVideoAd -= Count;
    }

    private void Count() => requests++;
}

public class VideoRequestTests
{
    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 1)]   // the last life: the advert starts loading before the restart that needs it
    public void The_video_advert_is_requested_when_a_run_starts_on_the_last_life(int lives, int expected)
    {
        using var g = GameFixtures.FixtureGame();
        g.rt.scenes.Register("ProbedGame", s =>
        {
            GameSceneBuilder.Build(s);
            // Second place in the activation order puts the probe after the first type and ahead
            // of the rest. Enabled before the manager exists it would not subscribe, and enabled
            // after the request it would miss it.
            s.activationOrder.Insert(1, typeof(VideoRequestProbe));
            new GameObject("Probe").AddComponent<VideoRequestProbe>();
        });
        VideoRequestProbe.requests = 0;
        g.host.LoadScene("ProbedGame");
        // The first start has just written 4 lives; set the count and start the run again.
        LoadPlayerData.playerLifes = lives;
        // The count is saved as well, so a start that reads the player's file finds the same
        // number of lives.
        SavePlayerData.instance!.SaveData();
        // Clears whatever the first load counted, so the result belongs to the second start alone.
        VideoRequestProbe.requests = 0;
        g.host.LoadScene("ProbedGame");
        Assert.Equal(expected, VideoRequestProbe.requests);
    }
}
