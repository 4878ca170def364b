/*
 * Turns a click on a named button into calls on the game's masters, using one static table shared
 * by all instances. OnEnable copies the masters from ReferencesMaster, Start caches the first four
 * characters of the object's name and hooks TaskOnClick to the button, and a click then walks the
 * table from top to bottom. A matching row runs its actions on the clicked instance, and the walk
 * goes on to the later rows unless that row is exclusive. The statistics row also starts
 * QueryDatabaseLastTenSessions, which can still be reading after the click has returned and leaves
 * its task in lastQuery.
 */
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.Shop;

namespace Quorvel.UI;

/// <summary>
/// The one click handler of every named button: the button's object name is its command, looked up in a
/// fixed table by its first four characters, by the whole name, or by a part of the name.
/// </summary>
public sealed class ButtonsCallEvents : Component
{
    /// <summary>
    /// OnEnable overwrites this and the other master fields from ReferencesMaster, so a value
    /// assigned before then does not last.
    /// </summary>
    public UIAnimationsMaster? uiAnimationsMaster;
    public GameManagerMaster? gameManagerMaster;
    public BoosterMaster? boosterMaster;
    public GameShopMaster? gameShopMaster;
    public SDKMaster? sdkMaster;
    public SoundMaster? soundMaster;
    public GraphMaster? graphMaster;
    /// <summary>
    /// Set in Start from the same object. When there is no Button it stays null, no click is hooked
    /// and DisableButton does nothing.
    /// </summary>
    public Button? button;
    /// <summary>
    /// Key for the Short rows, cut from the name once in Start. Renaming the object later does not
    /// change it, whereas Full and Contains rows compare against the name as it is at the click.
    /// </summary>
    public string eventName = "";
    /// <summary>Seconds of freeze the freeze-time button asks for; the game scene may hand another length.</summary>
    public int freezeSeconds = 10;

    /// <summary>The last step started by the statistics button; awaited by tests and logged on failure.</summary>
    public Task? lastQuery { get; private set; }

    /// <summary>
    /// Short compares the cached four-character key, Full the whole current name, and Contains
    /// looks for the code anywhere in the current name. A Short code must therefore have exactly
    /// four characters, unless the object's whole name is shorter than that.
    /// </summary>
    private enum Match { Short, Full, Contains }

    /// <summary>
    /// The action receives the clicked instance as its argument, because the rows are static and
    /// belong to no button. With exclusive left at false, the rows after a hit are still tested and
    /// may run too.
    /// </summary>
    private sealed record Row(string code, Match match, Action<ButtonsCallEvents> actions, bool exclusive = false);

    /// <summary>
    /// Built once for the type, so a click allocates no rows. Row order is also the order in which
    /// actions run when one name matches several rows.
    /// </summary>
    private static readonly Row[] Table = BuildTable();

    /// <summary>
    /// The masters must already be registered in ReferencesMaster when this runs. One that is still
    /// null here is not looked up again at the click, and the steps that need it are skipped until
    /// the component is enabled again.
    /// </summary>
    protected override void OnEnable()
    {
        uiAnimationsMaster = ReferencesMaster.uiAnimationsMaster;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        boosterMaster = ReferencesMaster.boosterMaster;
        gameShopMaster = ReferencesMaster.gameShopMaster;
        sdkMaster = ReferencesMaster.sdkMaster;
        soundMaster = ReferencesMaster.soundMaster;
        graphMaster = ReferencesMaster.graphMaster;
    }

    protected override void Start()
    {
        button = GetComponent<Button>();
        // The length test keeps the range from throwing on a name shorter than four characters,
        // which is then used whole. For example "C_RESTART" gives "C_RE", while "OK" stays "OK".
        eventName = name.Length >= 4 ? name[..4] : name;
        // Hooked in Start rather than OnEnable, so that disabling and enabling the component does
        // not add a second listener and run every action twice.
        button?.onClick.AddListener(TaskOnClick);
    }

    /// <summary>
    /// These accessors check the stored reference at the moment of use. The table calls through
    /// them with ?., so a missing master drops its own step while the other steps of the row still
    /// run.
    /// </summary>
    private GameManagerMaster? GM => gameManagerMaster.Live();
    private UIAnimationsMaster? UA => uiAnimationsMaster.Live();
    private SDKMaster? SDK => sdkMaster.Live();
    private BoosterMaster? BM => boosterMaster.Live();
    private GameShopMaster? SHOP => gameShopMaster.Live();
    /// <summary>
    /// The three sound helpers do nothing when there is no sound master, so a silent scene still
    /// carries out the button's command.
    /// </summary>
    private void Open() => soundMaster.Live()?.PlayOpenButtonSound();
    private void Select() => soundMaster.Live()?.PlaySelectSound();
    private void StartSound() => soundMaster.Live()?.PlayStartGameSound();
    /// <summary>
    /// Used by the rows that move on from a finished mode, so a second press cannot start the next
    /// step twice. Nothing in this class makes the button interactable again.
    /// </summary>
    private void DisableButton() { if (button != null) button.interactable = false; }

    public void TaskOnClick()
    {
        // Read once before the loop, so every row is tested against the same name even if an
        // action renames the object.
        var full = name;
        foreach (var row in Table)
        {
            // A button named "PURCHASE_DESIGN_KEYBOARD_2" has the key "PURC", which no Short row
            // uses, and it equals no Full code, so it is caught by the Contains row for keyboards.
            // That row passes the full name on to the shop, which is why the suffix must be kept.
            // All comparisons are case-sensitive.
            var hit = row.match switch
            {
                Match.Short => eventName == row.code,
                Match.Full => full == row.code,
                _ => full.Contains(row.code, StringComparison.Ordinal),
            };
            if (!hit) continue;
            // Runs on the caller's stack. An exception thrown by an action leaves the loop, and
            // the later rows are not tested.
            row.actions(this);
            // Exclusive rows are matched by full name and end the walk at once, so a row placed
            // below one of them cannot also react to that name.
            if (row.exclusive) return;
        }
    }

    /// <summary>Clears the history lists, reads the last ten runs, then turns the graphs on; a failure shows nothing.</summary>
    public async Task QueryDatabaseLastTenSessions()
    {
        // The clear, the read and the drawing share one try block, because the click handler
        // stores the task without awaiting it and a failure would otherwise go unlogged.
        try
        {
            // Must come before the read, so that the new runs are not added to those of an earlier
            // press. After a failed read the lists have already been cleared.
            Firebase_DatabaseService.ClearLastTenLists();
            // Taken once, so the null test and the call use the same master.
            var sdk = SDK;
            // Control returns to the click handler at the first unfinished await, so the
            // statistics row goes on to slide the graphs in while the read is running. Without an
            // SDK master the read is skipped and the graphs are still turned on.
            if (sdk != null) await sdk.CallEventQueryLastTenDocumentsFirestore();
            // Placed after the await so that drawing starts when the read is in. An exception
            // above jumps past it.
            graphMaster.Live()?.CallEventTurnOnGraphs();
        }
        catch (Exception e)
        {
            Log.Warning($"Reading the last runs failed: {e.Message}");
        }
    }

    private static Row[] BuildTable() => new Row[]
    {
        new("C_RE", Match.Short, b => { b.GM?.CallEventDestroyPauseNativeAd(); b.SDK?.CallEventAnalyticsEventRestart(); b.Open(); b.GM?.CallEventRestartGame(); }),
        new("C_GO", Match.Short, b => { b.SDK?.CallEventAnalyticsEventRestart(); b.Open(); b.GM?.CallEventGameOver(); }),
        new("C_PL", Match.Short, b => { b.GM?.CallEventPauseGame(); b.Select(); }),
        new("C_PA", Match.Short, b => { b.GM?.CallEventPauseGame(); b.Select(); }),
        new("C_ME", Match.Short, b => { b.GM?.CallEventDestroyPauseNativeAd(); b.GM?.CallEventGoToMainMenu(); b.Select(); }),
        new("LOAD_MAIN_MENU_PANEL_BUTTON", Match.Full, b => { b.UA?.CallEventLoadMainMenuPanel(); b.Select(); }),
        new("LOAD_STATS_PANEL_BUTTON", Match.Full, b => { b.UA?.CallEventLoadStatsPanel(); b.Select(); }),
        new("LOAD_HOME_PANEL_BUTTON", Match.Full, b => { b.UA?.CallEventLoadHomePanel(); b.Select(); }),
        new("LOAD_LEADERBOARD_PANEL_BUTTON", Match.Full, b => { b.UA?.CallEventLoadLeaderboardPanel(); b.Select(); }),
        new("LOAD_GAME_SHOP_PANEL_BUTTON", Match.Full, b => { b.UA?.CallEventLoadGameShopPanel(); b.Select(); }),
        new("LOAD_MAIN_MENU_CREDITS_PANEL", Match.Full, b => { b.UA?.CallEventLoadCreditsPanel(); b.Open(); }),
        new("LOAD_MAIN_MENU_SETTINGS_PANEL", Match.Full, b => { b.UA?.CallEventLoadSettingsPanel(); b.Open(); }),
        new("LOAD_MAIN_MENU_TUTORIAL_PANEL", Match.Full, b => { b.UA?.CallEventLoadTutorialPanelOne(); b.SDK?.CallEventAnalyticsEventTutorialOpened(); b.Select(); }),
        new("CLOSE_MAIN_MENU_TUTORIAL_PANEL", Match.Full, b => b.UA?.CallEventTutorialCloseButtonLoadHome()),
        new("LOAD_STATS_LAST_10_SESSIONS_BUTTON", Match.Full, b => { b.StartSound(); b.lastQuery = b.QueryDatabaseLastTenSessions(); b.UA?.CallEventLoadInGraphs(); }),
        new("LOAD_MAIN_MENU_FEEDBACK_PANEL", Match.Full, b => { b.StartSound(); b.GM?.CallEventDisplayFeedback(); }),
        new("PLAY_BUTTON", Match.Full, b => { b.StartSound(); b.GM?.CallEventReloadScene(); }),
        new("LOAD_GAME_SHOP_DESIGNS_PANEL", Match.Full, b => { b.UA?.CallEventLoadDesignPanel(); b.Select(); }),
        new("LOAD_GAME_SHOP_BOOSTERS_PANEL", Match.Full, b => { b.UA?.CallEventLoadBoostersPanel(); b.Select(); }),
        new("R_T1", Match.Short, b => { b.UA?.CallEventLoadTutorialPanelTwo(); b.Open(); }),
        new("L_T1", Match.Short, b => b.Open()),
        new("R_T2", Match.Short, b => { b.UA?.CallEventLoadTutorialPanelThree(); b.Open(); }),
        new("L_T2", Match.Short, b => { b.UA?.CallEventLoadTutorialPanelOne(); b.Open(); }),
        new("R_T3", Match.Short, b => { b.UA?.CallEventLoadTutorialPanelFour(); b.Open(); }),
        new("L_T3", Match.Short, b => { b.UA?.CallEventLoadTutorialPanelTwo(); b.Open(); }),
        new("R_T4", Match.Short, b => { b.UA?.CallEventLoadTutorialPanelFive(); b.Open(); }),
        new("L_T4", Match.Short, b => { b.UA?.CallEventLoadTutorialPanelThree(); b.Open(); }),
        new("R_T5", Match.Short, b => { b.UA?.CallEventLoadTutorialPanelSix(); b.Open(); b.SDK?.CallEventAchievementUnlocked(10); b.SDK?.CallEventAnalyticsEventTutorialFinished(); }),
        new("L_T5", Match.Short, b => { b.UA?.CallEventLoadTutorialPanelFour(); b.Open(); }),
        new("R_T6", Match.Short, _ => { }),
        new("L_T6", Match.Short, b => { b.UA?.CallEventLoadTutorialPanelFive(); b.Open(); }),
        new("C_MM", Match.Short, b =>
        {
            // The press that starts medium mode is also the one that reports easy mode as
            // completed, so the analytics name is one mode behind the mode being started.
            b.GM?.CallEventModeCompleteTurnOnKeyboard(); b.GM?.CallEventStartMediumMode(); b.SDK?.CallEventAnalyticsEventEasyModeCompleted();
            // The panels change over and the booster bar is asked back in before the button is
            // disabled. The row below repeats this sequence for hard mode.
            b.UA?.CallEventLoadGamePanelCloseLevelCompletePanels(); b.UA?.CallEventLoadInBoosterAnimation(); b.DisableButton(); b.Open();
            // The same call is made by the CLEM row with 0.0f. Here 2.0f is passed, as the row is
            // leaving the panel through its main button.
            b.GM?.CallEventDestroyModeCompleteEasyNativeAd(2.0f);
        }),
        new("C_HM", Match.Short, b =>
        {
            b.GM?.CallEventModeCompleteTurnOnKeyboard(); b.GM?.CallEventStartHardMode(); b.SDK?.CallEventAnalyticsEventMediumModeCompleted();
            b.UA?.CallEventLoadGamePanelCloseLevelCompletePanels(); b.UA?.CallEventLoadInBoosterAnimation(); b.DisableButton(); b.Open();
            b.GM?.CallEventDestroyModeCompleteMediumNativeAd(2.0f);
        }),
        new("C_FM", Match.Short, b =>
        {
            // No mode follows hard mode, so this row opens the final panel instead of starting
            // one, and reports both the finished mode and the finished game.
            b.UA?.CallEventLoadFinalModeCompletePanel(); b.SDK?.CallEventAnalyticsEventHardModeCompleted(); b.SDK?.CallEventAnalyticsEventGameCompleted();
            // The last call asks for the end-of-run content. DisplayBoardContentMaster subscribes
            // to the DecideWhatContentToShow event of the same master and picks graphs, feedback
            // or rating.
            b.DisableButton(); b.Open(); b.GM?.CallEventDestroyModeCompleteHardNativeAd(2.0f); b.GM?.CallEventDecideWhatContentToShow();
        }),
        new("CMMU", Match.Short, b => { b.GM?.CallEventMuteOrUnmuteMusic(); b.Open(); }),
        new("CMFX", Match.Short, b => { b.GM?.CallEventMuteOrUnmuteFX(); b.Open(); }),
        new("A_AC", Match.Short, b => { b.SDK?.CallEventShowAchievements(); b.SDK?.CallEventAnalyticsShowAchievements(); b.Select(); }),
        new("A_LB", Match.Short, b => { b.SDK?.CallEventShowLeaderboard(); b.SDK?.CallEventAnalyticsShowLeaderboard(); b.Select(); }),
        new("R_GP", Match.Short, b => { b.Select(); b.GM?.CallEventRateGameGooglePlayStore(); }),
        new("R_AS", Match.Short, b => { b.Select(); b.GM?.CallEventRateGameAppStore(); }),
        new("SUFE", Match.Short, b => { b.Select(); b.GM?.CallEventSubmitFeedback(); }),
        new("CLPA", Match.Short, b => b.GM?.CallEventDestroyPauseNativeAd()),
        new("CLEM", Match.Short, b => b.GM?.CallEventDestroyModeCompleteEasyNativeAd(0.0f)),
        new("CLMM", Match.Short, b => b.GM?.CallEventDestroyModeCompleteMediumNativeAd(0.0f)),
        new("CLHM", Match.Short, b => b.GM?.CallEventDestroyModeCompleteHardNativeAd(0.0f)),
        new("B_FT", Match.Short, b => b.BM?.CallEventFreezeTime(b.freezeSeconds)),
        new("B_GW", Match.Short, b => b.BM?.CallEventGiveWords(1)),
        new("B_GH", Match.Short, b => b.BM?.CallEventGiveHints(1)),
        new("B_GL", Match.Short, b => b.BM?.CallEventGiveLives(1)),
        new("PURCHASE_DESIGN_BACKGROUND", Match.Contains, b => b.SHOP?.CallEventPurchaseDesignBackground(b.name, LoadPlayerData.gameShopDesignInventoryBackgrounds!)),
        new("PURCHASE_DESIGN_KEYBOARD", Match.Contains, b => b.SHOP?.CallEventPurchaseDesignBackground(b.name, LoadPlayerData.gameShopDesignInventoryKeyboards!)),
        new("P_FT", Match.Short, b => b.SHOP?.CallEventPurchaseFreezeTime()),
        new("P_GW", Match.Short, b => b.SHOP?.CallEventPurchaseGiveWords()),
        new("P_GH", Match.Short, b => b.SHOP?.CallEventPurchaseGiveHints()),
        new("Q_NO", Match.Short, b => b.GM?.CallEventBackButtonPressed()),
        new("Q_YE", Match.Short, b => b.GM?.CallEventQuit()),
        new("SHOW_FBFS_HIGH_WORDS_LENGTH_LEADERBOARD", Match.Full, b => _ = b.SDK?.CallEventShowLeaderboardLongestWord(), true),
        new("LEADERBOARD_MANAGER_CLOSE", Match.Full, b => b.SDK?.CallEventCloseLeaderboardManager(), true),
        new("HIGH_SCORE_LEADERBOARD_CLOSE", Match.Full, b => b.SDK?.CallEventCloseLeaderboardHighScore(), true),
        new("HIGH_WORDS_LEADERBOARD_CLOSE", Match.Full, b => b.SDK?.CallEventCloseLeaderboardHighWords(), true),
        new("SHOW_FBFS_HIGH_WORDS_LEADERBOARD", Match.Full, b => _ = b.SDK?.CallEventShowLeaderboardHighWords(), true),
        new("USERNAME_PANEL_CLOSE", Match.Full, b => b.SDK?.CallEventCloseUsernamePanel(), true),
        new("HIGH_WORDS_LENGTH_LEADERBOARD_CLOSE", Match.Full, b => b.SDK?.CallEventCloseLeaderboardHighWordsLength(), true),
        new("NEXT_25_LW", Match.Full, b => _ = b.SDK?.CallEventQueryNext25WordsLengthLeaderboard(), true),
        new("SHOW_FBFS_HIGH_SCORE_LEADERBOARD", Match.Full, b => _ = b.SDK?.CallEventShowLeaderboardHighScore(), true),
        new("NEXT_25_HW", Match.Full, b => _ = b.SDK?.CallEventQueryNext25HighWordsLeaderboard(), true),
        new("NEXT_25_HS", Match.Full, b => _ = b.SDK?.CallEventQueryNext25HighScoresLeaderboard(), true),
        new("SHOW_FBFS_LEADERBOARD_MANAGER", Match.Full, b => _ = b.SDK?.CallEventShowLeaderboardManagerPanel(), true),
        new("____LOAD_SET_USERNAME", Match.Full, b => b.SDK?.CallEventShowUsernamePanel(), true),
    };
}
