/*
 * Opens the screens of a table through the real scenes and measures the contrast of their drawn
 * text on the designs in turn. An entry of Screens holds the actions that reach a screen and a
 * text that proves it was reached; the helpers are shared steps of those actions. The theory runs
 * once per table key. For a keyboard design it builds a fresh offline game, saves the design,
 * opens the screen, then changes backgrounds under it and measures after each. Saved state has to
 * be prepared before the scene that reads it loads.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Services;
using Quorvel.Scenes;
using Quorvel.Tests.Game;
using Xunit.Abstractions;
using Quorvel.UI;
using Quorvel.Shop;

namespace Quorvel.Tests.Look;

/// <summary>
/// Every text of every screen, as built and opened through the real scenes, against what is drawn behind it,
/// on every background design (and, in a round, every keyboard design): 4.5:1, or 3:1 for large text.
/// </summary>
public class ReadableTextTests
{
    /// <summary>
    /// Takes a line for each text measured, passing or not, so the ratios can be read even when the
    /// test succeeds.
    /// </summary>
    private readonly ITestOutputHelper _out;
    public ReadableTextTests(ITestOutputHelper output) => _out = output;

    /// <summary>How a screen is reached; the text that shows it was reached; what to change after every frame.</summary>
    internal sealed record Screen(Action<GameHost> open, string mustShow, Action<GameHost>? afterFrame = null, bool everyKeyboard = false);

    /// <summary>
    /// A tenth of a second past both fades, so that the splash is over and the notice behind it is
    /// what gets measured.
    /// </summary>
    private static float SplashSeconds => StartUpSceneBuilder.fadeInTime + StartUpSceneBuilder.fadeOutTime + 0.1f;

    /// <summary>
    /// Fails at once when the control cannot be clicked; otherwise the walk would go on and measure
    /// the screen before it.
    /// </summary>
    private static void Click(GameHost g, string name) => Assert.True(g.host.Click(name), $"could not click {name}");

    /// <summary>
    /// Brings up the menu and follows the clicks in order, each from the panel the one before it
    /// opened. With no clicks it leaves the home tab showing.
    /// </summary>
    private static void Menu(GameHost g, params string[] clicks)
    {
        // The menu scene is the one loaded to choose the designs; loading it a second time leaves the shop
        // without its design items, so it is used as it is.
        if (g.rt.scenes.activeScene.name != MainMenuSceneBuilder.SceneName) g.host.LoadScene(MainMenuSceneBuilder.SceneName);
        g.host.Step(2);
        foreach (var c in clicks)
        {
            Click(g, c);
            // A tenth of a second longer than the tabs take to move, so the next click finds its
            // control in its final place.
            g.host.StepSeconds(MainMenuSceneBuilder.tabMoveDuration + 0.1f);
        }
        // Let the message board finish writing itself out.
        g.host.StepSeconds(3);
    }

    /// <summary>The results card of a first run, settled.</summary>
    private static void FinalCard(GameHost g)
    {
        // The run has three modes, each ended by running out its clock. The three seconds let a
        // mode's card come in before its button is used, and the buttons have to be taken in this
        // order. No word is submitted here.
        g.StartGame();
        g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_MM_Next");
        g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_HM_Next");
        g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_FM_Results");
        g.host.StepSeconds(3);
    }

    /// <summary>The results card saying what a game server made of the run; a refusal with a long reason.</summary>
    private static void Verdict(GameHost g, Quorvel.Online.RunVerdictStatus status)
    {
        // Writes the outcome straight into the shared state, so no server is needed. The refusal
        // text is set whatever the status is.
        var state = Quorvel.Online.DealtRuns.state;
        state.status = status;
        state.refusal = "MEDIUM_MODE: \"halestness\" is not in the word list, and the run was finished sooner than its modes last";
        // The results card is already open, so the refresh event is raised to have the new state
        // shown, and two frames are stepped before anything is measured.
        ReferencesMaster.gameManagerMaster!.CallEventRefreshUI();
        g.host.Step(2);
    }

    /// <summary>The menu again after <paramref name="runs"/> finished runs (it decides its reminders as it starts).</summary>
    private static void FinishedRuns(GameHost g, int runs)
    {
        // The count is saved before the scene loads because a scene reads the save file again as
        // it starts; a value only set in memory would be replaced.
        LoadPlayerData.completedGames = runs;
        SavePlayerData.instance?.SaveData();
        // Leaves the menu as the active scene, so a call to Menu after this one does not load it
        // again.
        g.host.LoadScene(MainMenuSceneBuilder.SceneName);
    }

    /// <summary>The name panel open with the message of <paramref name="code"/> (the name, for the codes that show it).</summary>
    private static void NameMessage(GameHost g, string code, string name = "")
    {
        // Single throws when the scene holds no such component or more than one, so the message
        // cannot land on the wrong panel.
        var panel = g.rt.scenes.activeScene.AllObjects().Select(o => o.GetComponent<Quorvel.Online.Firebase_SetLeaderboardUsername>()).Single(c => c != null)!;
        Show(g, "UsernamePanel");
        // Both texts are filled before the handler runs, as it chooses between them by code. With
        // the name Wordsmith, the {0} in the format becomes Wordsmith.
        panel.USERNAME_ALREADY_EXISTS_TEXT = Quorvel.Online.Firebase_SetLeaderboardUsername.USERNAME_ALREADY_EXISTS_FORMAT.Replace("{0}", name, StringComparison.Ordinal);
        panel.USERNAME_SUCCESS_TEXT = Quorvel.Online.Firebase_SetLeaderboardUsername.USERNAME_SUCCESS_FORMAT.Replace("{0}", name, StringComparison.Ordinal);
        // Only success makes the name the player's own; a refused or taken name leaves the saved
        // one as it was.
        if (code == Quorvel.Online.Firebase_SetLeaderboardUsername.USERNAME_SUCCESS) LoadPlayerData.userName = name;
        // A code the panel does not know, such as the empty one used for the failed form, is
        // expected to give the general failure message.
        panel.UserMessageHandler(code);
        g.host.Step();
    }

    private static void AllRuns(GameHost g)
    {
        // Hands fixed figures straight to the view, so the bars have something to draw without any
        // run being played or read. The counts by length range from 50 down to 1, giving both long
        // and short bars.
        g.host.Get("PlayTotalsCard").GetComponent<Quorvel.Online.StatisticsView>()!.Show(
            new PlayerStatistics(12, 4321, 23.5, 9000, 41, new long[] { 30, 50, 40, 20, 9, 3, 1 }, ["2026-12-23", "2026-12-24"]));
        g.host.Step();
    }

    private static void Show(GameHost g, string name)
    {
        // Switches the object on directly instead of going through the control that opens it, for
        // screens that are awkward to reach by play. Anything the usual route would prepare is not
        // done here.
        g.host.Get(name).SetActive(true);
        g.host.Step();
    }

    /// <summary>Clicks what opens the graphs, with the store answering with seven runs.</summary>
    private static void SevenRuns(GameHost g, string button)
    {
        // Filled now for a read that has completed already (the end of a run), and again by the store for one still to come.
        Quorvel.Tests.Online.GraphRig.History(new[] { 41f, 18, 33, 7, 25, 52, 12 });
        ReferencesMaster.sdkMaster!.QueryLastTenDocumentsFirestore += () =>
        {
            Quorvel.Tests.Online.GraphRig.History(new[] { 41f, 18, 33, 7, 25, 52, 12 });
            return Task.CompletedTask;
        };
        // The handler has to be attached before this click, because the click is what starts the
        // query it answers.
        Click(g, button);
        g.host.StepSeconds(1);
    }

    private static void ScrollDown(GameHost g, string view)
    {
        var scroll = g.host.Get<ScrollRect>(view);
        // A vertical position of 0 is the bottom of the scrolled content, and 1 would be the top.
        scroll.verticalNormalizedPosition = 0;
        g.host.Step();
    }

    /// <summary>Scrolls the statistics past the totals of every run, to where the first graph shows whole.</summary>
    private static void ScrollToGraphs(GameHost g)
    {
        var scroll = g.host.Get<ScrollRect>("StatsView");
        // Moves the content up by 950 units, which brings lower parts into view. The figure
        // depends on the height of what stands above the graphs, so a change to that layout calls
        // for a new one.
        scroll.content!.anchoredPosition = new System.Numerics.Vector2(0, 950);
        g.host.Step();
    }

    /// <summary>
    /// A round in progress with something in its changing places: submitted words, a letter being
    /// typed and the hint line. It covers a little over 18 seconds, so screens built on it are
    /// still in the easy round.
    /// </summary>
    private static void Play(GameHost g)
    {
        g.StartGame();
        g.host.StepSeconds(2);
        g.Submit("abcda");
        g.Submit("abcdeeeee");
        // Typed but not submitted, so the entry line holds text to measure.
        g.TapKeys("c");
        // Long enough without a word for the hint line to show.
        g.host.StepSeconds(16);
    }

    /// <summary>A restart that takes the last life, up to the break card.</summary>
    private static void LastLifeRestart(GameHost g)
    {
        // One life, saved before the game starts because the scene reads the file as it loads. The
        // restart below then takes the last one and brings up the break.
        LoadPlayerData.playerLifes = 1;
        SavePlayerData.instance!.SaveData();
        g.StartGame();
        Click(g, "C_PA");
        Click(g, "C_RE_Restart");
        // Waits for both the break and a live HUD master, since the restart replaces the scene and
        // the break alone could be seen before the new HUD is there. Gives up after 5 seconds.
        Assert.True(g.host.StepUntil(() => AdvertBreak.showing != null && ReferencesMaster.uiMaster.Live() != null, 5));
    }

    private static void FillBuckets(GameHost g)
    {
        // A fill of 1 is a full gauge, so the text over it is measured against the gauge's colour
        // and not the empty track. Every object of that name in the scene is filled.
        foreach (var name in new[] { "GaugeFill" })
            foreach (var o in g.rt.scenes.activeScene.AllObjects().Where(o => o.name == name))
                o.GetComponent<Image>()!.fillAmount = 1;
        // The fill was changed outside a frame, so the interface is marked for drawing again
        // before it is measured. The theory calls this after each background's frame, in case the
        // frame set the gauges back.
        g.rt.ui.MarkDirty();
    }

    /// <summary>Opens the definition card once the definitions are read: for a word, or by tapping the first missed word.</summary>
    private static void DefinitionOf(GameHost g, string? word)
    {
        var card = g.host.Get<Quorvel.UI.DefinitionCard>("Canvas");
        // The definitions are read in the background and stay null until they are there, so the
        // card is not used before that. Fails after 10 seconds.
        Assert.True(g.host.StepUntil(() => card.definitions != null, 10));
        if (word != null) card.Show(word);
        else Click(g, "MissedWord1");
        g.host.Step();
    }

    /// <summary>Every screen the walks visit; the text-fit walk reads the same list, so a screen added here is walked by both.</summary>
    internal static readonly Dictionary<string, Screen> Screens = new()
    {
        ["splash"] = new(g => { g.host.LoadScene(StartUpSceneBuilder.SceneName); g.host.StepSeconds(StartUpSceneBuilder.fadeInTime); }, "QUORVEL"),
        ["privacy notice, adverts off"] = new(g => { g.host.LoadScene(StartUpSceneBuilder.SceneName); g.host.StepSeconds(SplashSeconds); }, "OFF"),
        ["privacy notice, adverts on"] = new(g => { g.host.LoadScene(StartUpSceneBuilder.SceneName); g.host.StepSeconds(SplashSeconds); Click(g, "OptInFalse"); }, "ON"),
        ["privacy policy copy"] = new(g => { g.host.LoadScene(StartUpSceneBuilder.SceneName); g.host.StepSeconds(SplashSeconds); Click(g, "ReadPrivacyButton"); g.host.StepSeconds(0.5f); }, "Privacy policy"),
        ["start-up quit question"] = new(g => { g.host.LoadScene(StartUpSceneBuilder.SceneName); g.host.StepSeconds(SplashSeconds); Show(g, "QuitPanel"); }, "Leave Quorvel?"),
        ["home"] = new(g => Menu(g), "HOW TO PLAY"),
        ["settings"] = new(g => Menu(g, "LOAD_MAIN_MENU_PANEL_BUTTON"), "Sound effects"),
        ["settings, switches off"] = new(g => Menu(g, "LOAD_MAIN_MENU_PANEL_BUTTON", "CMMU_MusicButton", "CMFX_EffectsButton"), "OFF"),
        ["credits"] = new(g => Menu(g, "LOAD_MAIN_MENU_PANEL_BUTTON", "LOAD_MAIN_MENU_CREDITS_PANEL"), "BACK TO SETTINGS"),
        ["statistics"] = new(g => Menu(g, "LOAD_STATS_PANEL_BUTTON"), "YOUR RECORDS"),
        ["statistics, all runs with the length bars"] = new(g => { Menu(g, "LOAD_STATS_PANEL_BUTTON"); AllRuns(g); }, "WORDS FOUND BY LENGTH"),
        ["daily challenge card"] = new(g => { Menu(g); Click(g, "DailyChallengeButton"); g.host.Step(); }, "PLAY TODAY'S RUN"),
        ["daily challenge card, nothing to copy"] = new(g => { Menu(g); Click(g, "DailyChallengeButton"); Click(g, "DailyCopyButton"); g.host.Step(); }, "Finish today's run first."),
        // The choose-a-name button shows from the first finished run on.
        ["leaderboards"] = new(g => { FinishedRuns(g, 1); Menu(g, "LOAD_LEADERBOARD_PANEL_BUTTON"); }, "CHOOSE A NAME"),
        ["leaderboards, name set"] = new(g => { LoadPlayerData.userName = "Wordsmith"; FinishedRuns(g, 1); Menu(g, "LOAD_LEADERBOARD_PANEL_BUTTON"); }, "Your name: Wordsmith"),
        ["shop designs"] = new(g => Menu(g, "LOAD_GAME_SHOP_PANEL_BUTTON"), "IN USE"),
        ["shop boosters"] = new(g => Menu(g, "LOAD_GAME_SHOP_PANEL_BUTTON", "LOAD_GAME_SHOP_BOOSTERS_PANEL"), "Freeze Time"),
        ["not enough coins"] = new(g => { Menu(g, "LOAD_GAME_SHOP_PANEL_BUTTON"); Show(g, "NotEnoughCoins"); }, "Not enough coins yet"),
        ["tutorial page 1"] = new(g => Menu(g, "LOAD_MAIN_MENU_TUTORIAL_PANEL"), "Welcome to Quorvel"),
        ["tutorial page 2"] = new(g => Menu(g, "LOAD_MAIN_MENU_TUTORIAL_PANEL", "R_T1"), "Starting letters"),
        ["tutorial page 3"] = new(g => Menu(g, "LOAD_MAIN_MENU_TUTORIAL_PANEL", "R_T1", "R_T2"), "Longer words score more"),
        ["tutorial page 4"] = new(g => Menu(g, "LOAD_MAIN_MENU_TUTORIAL_PANEL", "R_T1", "R_T2", "R_T3"), "Stuck? Take a hint"),
        ["tutorial page 5"] = new(g => Menu(g, "LOAD_MAIN_MENU_TUTORIAL_PANEL", "R_T1", "R_T2", "R_T3", "R_T4"), "Coins and the shop"),
        ["tutorial page 6"] = new(g => Menu(g, "LOAD_MAIN_MENU_TUTORIAL_PANEL", "R_T1", "R_T2", "R_T3", "R_T4", "R_T5"), "Lives, and off you go"),
        ["menu quit question"] = new(g => { Menu(g); g.host.Back(); g.host.Step(); }, "STAY"),
        ["feedback form"] = new(g => { OutreachScreens.UseMail(OutreachScreens.Send.Works); Menu(g, "LOAD_MAIN_MENU_PANEL_BUTTON", "LOAD_MAIN_MENU_FEEDBACK_PANEL"); }, "SEND"),
        ["feedback form, bad address"] = new(g => { OutreachScreens.UseMail(OutreachScreens.Send.Works); Menu(g); OutreachScreens.ShowFeedback(g); OutreachScreens.Submit(g, "player", "Hello"); }, "address doesn't look"),
        ["feedback form, sending"] = new(g => { OutreachScreens.UseMail(OutreachScreens.Send.Hangs); Menu(g); OutreachScreens.ShowFeedback(g); OutreachScreens.Submit(g, "player@example.org", "Hello"); }, "Sending"),
        ["feedback form, sent"] = new(g => { OutreachScreens.UseMail(OutreachScreens.Send.Works); Menu(g); OutreachScreens.ShowFeedback(g); OutreachScreens.Submit(g, "player@example.org", "Hello"); }, "Sent — thank you"),
        ["feedback form, could not send"] = new(g => { OutreachScreens.UseMail(OutreachScreens.Send.Fails); Menu(g); OutreachScreens.ShowFeedback(g); OutreachScreens.Submit(g, "player@example.org", "Hello"); }, "Couldn't send"),
        ["feedback form, not set up"] = new(g => { OutreachScreens.UseNoMail(); Menu(g); OutreachScreens.ShowFeedback(g); }, "WRITE AN E-MAIL"),
        ["rating question, store page did not open"] = new(g => { Menu(g); OutreachScreens.ShowRating(g, storeOpens: false); Click(g, "R_GP_RateButton"); }, "could not be opened"),
        ["game screen rating question"] = new(g => { g.StartGame(); OutreachScreens.ShowRating(g); }, "RATE QUORVEL"),
        ["game screen feedback form"] = new(g => { OutreachScreens.UseMail(OutreachScreens.Send.Fails); g.StartGame(); OutreachScreens.ShowFeedback(g); OutreachScreens.Submit(g, "player@example.org", "Hello"); }, "Couldn't send"),
        ["user name form"] = new(g => { Menu(g); Show(g, "UsernamePanel"); }, "Choose a user name"),
        ["user name form, refused"] = new(g => { Menu(g); NameMessage(g, Quorvel.Online.Firebase_SetLeaderboardUsername.FAILED_SPACES); }, "Only single spaces"),
        ["user name form, taken"] = new(g => { Menu(g); NameMessage(g, Quorvel.Online.Firebase_SetLeaderboardUsername.USERNAME_ALREADY_EXISTS, "Wordsmith"); }, "already"),
        ["user name form, set"] = new(g => { Menu(g); NameMessage(g, Quorvel.Online.Firebase_SetLeaderboardUsername.USERNAME_SUCCESS, "Wordsmith"); }, "successfully"),
        ["user name form, failed"] = new(g => { Menu(g); NameMessage(g, ""); }, "Something went wrong"),
        ["best score board, empty"] = new(g => { Menu(g); BoardScreens.Open(g, BoardScreens.Board.HighScore, 0); }, "Choose a name to see"),
        ["best score board, 3 entries"] = new(g => { Menu(g); BoardScreens.Open(g, BoardScreens.Board.HighScore, 3); }, "End of the board"),
        ["best score board, 60 entries"] = new(g => { Menu(g); BoardScreens.Open(g, BoardScreens.Board.HighScore, 60); }, "End of the board"),
        ["most words board, 3 entries"] = new(g => { Menu(g); BoardScreens.Open(g, BoardScreens.Board.HighWords, 3); }, "Boards on this computer"),
        ["longest word board, 60 entries"] = new(g => { Menu(g); BoardScreens.Open(g, BoardScreens.Board.LongestWord, 60); }, "Player 1"),
        ["a board that could not be read"] = new(g => { Menu(g); BoardScreens.Open(g, BoardScreens.Board.HighWords, 0, failing: true); }, "Couldn't load this board"),
        ["today's board, empty"] = new(g => { Menu(g); DailyBoardScreen.Open(g, 0); }, "Today's board"),
        ["today's board, 8 entries"] = new(g => { Menu(g); DailyBoardScreen.Open(g, 8); }, "Wordsmith Extraordinaire"),
        ["rating question"] = new(g => { Menu(g); Show(g, "RatePanel"); }, "RATE QUORVEL"),
        ["achievements panel, all locked"] = new(g => { Menu(g); Click(g, "A_AC_AchievementsButton"); g.host.Step(); }, "Quorvel demigod"),
        ["achievements panel, two unlocked, with the toast"] = new(g =>
        {
            Menu(g);
            // Both unlocks are raised before the panel opens, and only one frame follows the
            // click, so the panel shows them as unlocked while the toast is still up.
            ReferencesMaster.sdkMaster!.CallEventAchievementUnlocked(1);
            ReferencesMaster.sdkMaster!.CallEventAchievementUnlocked(10);
            Click(g, "A_AC_AchievementsButton");
            g.host.Step();
        }, "Achievement unlocked: Welcome"),
        ["menu loading screen"] = new(g => { Menu(g); Show(g, "LoadingScreen"); }, "Loading...0%"),
        ["a round"] = new(Play, "FOUND WORDS", everyKeyboard: true),
        ["a round, full buckets"] = new(Play, "FOUND WORDS", FillBuckets),
        ["a round of medium mode"] = new(g =>
        {
            g.StartGame();
            // Ends the easy round and goes on from its card; the three seconds after that let the
            // medium round come in.
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_MM_Next");
            g.host.StepSeconds(3);
        }, "MEDIUM MODE"),
        ["a round of hard mode"] = new(g =>
        {
            g.StartGame();
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_MM_Next");
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_HM_Next");
            g.host.StepSeconds(3);
        }, "HARD MODE"),
        // The reminder comes after 45 idle seconds, longer than an easy round: it is shown as it would be.
        ["a round, still there?"] = new(Play, "Still there?", g => { g.host.Get("IdleOverlay").SetActive(true); g.rt.ui.MarkDirty(); }),
        ["pause card"] = new(g => { Play(g); Click(g, "C_PA"); g.host.Step(); }, "PAUSED"),
        ["pause card, switches off"] = new(g => { Play(g); Click(g, "C_PA"); Click(g, "CMMU_Music"); Click(g, "CMFX_Effects"); }, "OFF"),
        ["easy mode card"] = new(g => { g.StartGame(); g.RunOutTheClock(); g.host.StepSeconds(3); }, "NEXT: MEDIUM MODE"),
        ["medium mode card"] = new(g =>
        {
            g.StartGame();
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_MM_Next");
            // The card is left up, with no Continue, because the card itself is the screen to
            // measure.
            g.RunOutTheClock(); g.host.StepSeconds(3);
        }, "NEXT: HARD MODE"),
        ["hard mode card"] = new(g =>
        {
            g.StartGame();
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_MM_Next");
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_HM_Next");
            // Three clocks run out but only two cards are passed, so the third mode's card is what
            // remains on the screen.
            g.RunOutTheClock(); g.host.StepSeconds(3);
        }, "SEE YOUR RESULTS"),
        ["final card"] = new(g =>
        {
            g.StartGame();
            // One word is submitted before the clock runs out, so this results card follows a run
            // with a word in it, unlike the one from FinalCard.
            g.Submit("abcdeeeee");
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_MM_Next");
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_HM_Next");
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_FM_Results");
            g.host.StepSeconds(3);
        }, "PLAY AGAIN"),
        ["final card, a name offered"] = new(FinalCard, "CHOOSE A NAME FOR THE BOARDS"),
        ["final card, played offline"] = new(g => { FinalCard(g); Verdict(g, Quorvel.Online.RunVerdictStatus.Offline); }, "Played offline:"),
        ["final card, checked by the server"] = new(g => { FinalCard(g); Verdict(g, Quorvel.Online.RunVerdictStatus.Verified); }, "Checked by the server"),
        ["final card, refused by the server"] = new(g => { FinalCard(g); Verdict(g, Quorvel.Online.RunVerdictStatus.Refused); }, "Not on the shared boards"),
        ["final card, waiting to be sent"] = new(g => { FinalCard(g); Verdict(g, Quorvel.Online.RunVerdictStatus.Waiting); }, "Not sent yet"),
        ["final card, the name panel over it"] = new(g => { FinalCard(g); Click(g, Quorvel.Scenes.GameSceneLayout.NameOfferButton); g.host.Step(); }, "Choose a name to put"),
        ["statistics graphs, seven runs"] = new(g => { Menu(g); SevenRuns(g, "LOAD_STATS_PANEL_BUTTON"); ScrollToGraphs(g); }, "Mar 20"),
        ["statistics graphs, seven runs, scrolled down"] = new(g => { Menu(g); SevenRuns(g, "LOAD_STATS_PANEL_BUTTON"); ScrollDown(g, "StatsView"); }, "Longest Word Made"),
        ["end-of-run graphs"] = new(g =>
        {
            g.StartGame();
            // A fixed value in place of chance, so the board picks the same content each time and
            // the test does not vary between runs.
            g.controller.GetComponent<Quorvel.UI.DisplayBoardContentMaster>()!.randomValue = () => 0.5;
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_MM_Next");
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_HM_Next");
            g.RunOutTheClock(); g.host.StepSeconds(3);
            // Clicks the results button itself instead of using Continue, so that the seven runs
            // are in place before the card asks for them.
            SevenRuns(g, "C_FM_Results");
            ScrollDown(g, "EndOfRunView");
        }, "Mar 14"),
        ["pause card, no adverts"] = new(g => { AdvertSources.source = new RecordingAdvertSource(null); Play(g); Click(g, "C_PA"); g.host.Step(); }, "No offers right now"),
        ["break card, counting down"] = new(g => { LastLifeRestart(g); g.host.StepSeconds(1); }, "You can close this in"),
        ["break card, ready to close"] = new(g => { LastLifeRestart(g); g.host.StepSeconds(AdvertBreak.showing!.remaining + 0.1f); }, "Thanks for waiting"),
        ["definition card"] = new(g => { g.StartGame(); DefinitionOf(g, "dogs"); }, "the gloss is for"),
        ["definition card, no definition"] = new(g => { g.StartGame(); g.RunOutTheClock(); g.host.StepSeconds(3); DefinitionOf(g, null); }, "No definition for this word"),
        ["game loading screen"] = new(g => { g.StartGame(); Show(g, "LoadingScreen"); }, "QUORVEL"),
        ["accessibility card"] = new(g => { Menu(g, "LOAD_MAIN_MENU_PANEL_BUTTON", "AccessibilityRow"); }, "High-contrast keyboard"),
        ["accessibility card, all on, larger text"] = new(g => { Access(2, all: true); Menu(g, "LOAD_MAIN_MENU_PANEL_BUTTON", "AccessibilityRow"); }, "ON"),
        ["settings, larger text"] = new(g => { Access(2); Menu(g, "LOAD_MAIN_MENU_PANEL_BUTTON"); }, "Accessibility"),
        ["a round, large text"] = new(g => { Access(1); Play(g); }, "FOUND WORDS"),
        ["a round, larger text, colour-blind palette, high-contrast keyboard"] = new(g => { Access(2, all: true); Play(g); }, " s", everyKeyboard: true),
        ["a round, colour-blind palette"] = new(g => { AccessibilitySettings.current.Change(s => s.colourBlindTimer = true); Play(g); }, " s"),
        ["pause card, larger text"] = new(g => { Access(2); Play(g); Click(g, "C_PA"); g.host.Step(); }, "PAUSED"),
        ["final card, larger text"] = new(g =>
        {
            // Set before the game starts, so the whole run is built and laid out with the larger
            // text.
            Access(2);
            g.StartGame();
            g.Submit("abcdeeeee");
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_MM_Next");
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_HM_Next");
            g.RunOutTheClock(); g.host.StepSeconds(3); g.Continue("C_FM_Results");
            g.host.StepSeconds(3);
        }, "PLAY AGAIN"),
    };

    /// <summary>A text size, and with <paramref name="all"/> every other accessibility setting on too.</summary>
    private static void Access(int textSize, bool all = false) =>
        AccessibilitySettings.current.Change(s =>
        {
            s.textSize = textSize;
            // Without the flag the other settings keep their values; they are not switched off.
            if (all) s.colourBlindTimer = s.reducedMotion = s.highContrastKeyboard = true;
        });

    /// <summary>
    /// Only the names go to the theory, which looks the screen up again by key. Names are plain
    /// strings that a test runner can list and report one by one, which delegates are not.
    /// </summary>
    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    /// <summary>
    /// Makes the design with this key the one in use and turns the others in the list off. A null
    /// list is left alone, and a key that matches nothing leaves no design in use.
    /// </summary>
    private static void UseDesign(List<GameShopDesignInventory>? inventory, string key)
    {
        foreach (var d in inventory ?? new())
        {
            d.isCurrentlyActive = d.name == key;
            // A design in use has to be owned too, so it is marked as bought; earlier purchases
            // are not taken back.
            if (d.isCurrentlyActive) d.hasBeenPurchased = true;
        }
    }

    /// <summary>
    /// Tries one screen on its keyboards and backgrounds and reports all faint texts together. With
    /// 3 keyboards and 4 backgrounds, a screen that asks for every keyboard would be measured 12
    /// times and any other 4 times.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Every_text_is_readable_on_every_design(string screenName)
    {
        var screen = Screens[screenName];
        var failures = new List<string>();
        // Collects texts over all designs, passing or not, for the check at the end that the
        // screen was really reached.
        var seen = new List<string>();
        // Screens without everyKeyboard are tried with the first keyboard design only, which saves
        // opening them again for each of the others.
        var keyboards = screen.everyKeyboard ? Theme.Keyboards.Select(k => k.key).ToArray() : new[] { Theme.Keyboards[0].key };
        foreach (var keyboard in keyboards)
        {
            // A fresh game for each keyboard, disposed at the end of the turn, so nothing one
            // opening did to the save or the scene carries over to the next.
            using var g = GameFixtures.OfflineFixtureGame();
            // The keys' label colour is chosen as the round starts, from the design in use then.
            g.host.LoadScene(MainMenuSceneBuilder.SceneName);
            UseDesign(LoadPlayerData.gameShopDesignInventoryKeyboards, keyboard);
            // Each scene reads the save file again as it starts.
            SavePlayerData.instance!.SaveData();
            screen.open(g);
            // The start-up screens have no HUD master and always show the first background.
            var backgrounds = ReferencesMaster.uiMaster.Live() == null ? Theme.Backgrounds[..1] : Theme.Backgrounds;
            foreach (var background in backgrounds)
            {
                // Only the background changes here. The screen stays open, so its opening steps
                // are not repeated for each one.
                UseDesign(LoadPlayerData.gameShopDesignInventoryBackgrounds, background.key);
                // As a scene does when it starts, or the shop when a design is chosen.
                ReferencesMaster.uiMaster.Live()?.UpdateCustomisableUI();
                g.host.Step();
                // Proves the design reached the screen. If the change did not take, the loop would
                // measure one background over and over and still pass.
                Assert.Equal(background.color, g.host.Get<Image>("Background").color);
                // Runs after the frame, which could undo such a change, and before the measuring,
                // with no step in between.
                screen.afterFrame?.Invoke(g);
                foreach (var t in ContrastWalk.Measure(g.rt))
                {
                    seen.Add(t.text);
                    var line = $"{background.title} / {ShopContent.TitleOf(keyboard)}: {t}";
                    _out.WriteLine(line);
                    // Failures are gathered instead of asserted on the spot, so one run names all
                    // the faint texts on all the designs.
                    if (!t.passes) failures.Add(line);
                }
            }
        }
        // Guards against an empty pass: a screen that never opened could have perfectly readable
        // text. One text containing the phrase, in the same letter case, on any of the designs is
        // enough. It comes before the contrast check so that a wrong screen is reported as such.
        Assert.True(seen.Any(t => t.Contains(screen.mustShow, StringComparison.Ordinal)), $"\"{screen.mustShow}\" was not on the screen");
        Assert.True(failures.Count == 0, $"{failures.Count} texts too faint on \"{screenName}\":\n" + string.Join("\n", failures));
    }
}
