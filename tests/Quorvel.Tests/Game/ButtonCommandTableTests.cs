/*
 * Clicks a single button in a headless scene and compares what the hubs raise and the audio plays
 * with one line of text per button name. ClickAndRecord does the work for all the tests: it builds
 * the scene, hooks a HubRecorder onto the six hubs, clicks, and joins the log with spaces. The
 * scene must be loaded before the recorder is made, because the hubs are read from static fields
 * of ReferencesMaster. Rows is both the test data and the reference that the name-matching tests
 * look up, so the order of its rows matters as much as their text.
 */
using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Shop;
using Quorvel.UI;

namespace Quorvel.Tests.Game;

/// <summary>
/// Every row of the command table, with every event of all six hubs and every sound watched, so a row that
/// raises something extra, leaves something out or changes the order fails.
/// </summary>
public class ButtonCommandTableTests
{
    /// <summary>
    /// The note sign is the prefix FlushSounds puts before a clip's name, so these tokens must
    /// equal "♪" plus the clip name exactly.
    /// </summary>
    private const string Open = "♪open", Select = "♪select", Start = "♪startGame";

    /// <summary>Button name → everything its click raises and plays, in order ("off": the button is left non-interactable).</summary>
    public static readonly TheoryData<string, string> Rows = new()
    {
        { "C_RE", $"GM.DestroyPauseNativeAd SDK.AnalyticsEventRestart {Open} GM.RestartGame" },
        { "C_GO", $"SDK.AnalyticsEventRestart {Open} GM.GameOver" },
        { "C_PL", $"GM.PauseGame {Select}" },
        { "C_PA", $"GM.PauseGame {Select}" },
        { "C_ME", $"GM.DestroyPauseNativeAd GM.GoToMainMenu {Select}" },
        { "LOAD_MAIN_MENU_PANEL_BUTTON", $"UA.LoadMainMenuPanel {Select}" },
        { "LOAD_STATS_PANEL_BUTTON", $"UA.LoadStatsPanel {Select}" },
        { "LOAD_HOME_PANEL_BUTTON", $"UA.LoadHomePanel {Select}" },
        { "LOAD_LEADERBOARD_PANEL_BUTTON", $"UA.LoadLeaderboardPanel {Select}" },
        { "LOAD_GAME_SHOP_PANEL_BUTTON", $"UA.LoadGameShopPanel {Select}" },
        { "LOAD_MAIN_MENU_CREDITS_PANEL", $"UA.LoadCreditsPanel {Open}" },
        { "LOAD_MAIN_MENU_SETTINGS_PANEL", $"UA.LoadSettingsPanel {Open}" },
        { "LOAD_MAIN_MENU_TUTORIAL_PANEL", $"UA.LoadTutorialPanelOne SDK.AnalyticsEventTutorialOpened {Select}" },
        { "CLOSE_MAIN_MENU_TUTORIAL_PANEL", "UA.TutorialCloseButtonLoadHome" },
        // The graphs slide in at once; the history query is still running (its task never completes here).
        { "LOAD_STATS_LAST_10_SESSIONS_BUTTON", $"{Start} SDK.QueryLastTenDocumentsFirestore UA.LoadInGraphs" },
        { "LOAD_MAIN_MENU_FEEDBACK_PANEL", $"{Start} GM.DisplayFeedback" },
        { "PLAY_BUTTON", $"{Start} GM.ReloadScene" },
        { "LOAD_GAME_SHOP_DESIGNS_PANEL", $"UA.LoadDesignPanel {Select}" },
        { "LOAD_GAME_SHOP_BOOSTERS_PANEL", $"UA.LoadBoostersPanel {Select}" },
        { "R_T1", $"UA.LoadTutorialPanelTwo {Open}" },
        { "L_T1", Open },
        { "R_T2", $"UA.LoadTutorialPanelThree {Open}" },
        { "L_T2", $"UA.LoadTutorialPanelOne {Open}" },
        { "R_T3", $"UA.LoadTutorialPanelFour {Open}" },
        { "L_T3", $"UA.LoadTutorialPanelTwo {Open}" },
        { "R_T4", $"UA.LoadTutorialPanelFive {Open}" },
        { "L_T4", $"UA.LoadTutorialPanelThree {Open}" },
        { "R_T5", $"UA.LoadTutorialPanelSix {Open} SDK.AchievementUnlocked(10) SDK.AnalyticsEventTutorialFinished" },
        { "L_T5", $"UA.LoadTutorialPanelFour {Open}" },
        { "R_T6", "" },
        { "L_T6", $"UA.LoadTutorialPanelFive {Open}" },
        { "C_MM", $"GM.ModeCompleteTurnOnKeyboard GM.StartMediumMode SDK.AnalyticsEventEasyModeCompleted UA.LoadGamePanelCloseAllLevelCompletePanels UA.LoadInBoosterAnimation {Open} GM.DestroyModeCompleteEasyNativeAd(2) off" },
        { "C_HM", $"GM.ModeCompleteTurnOnKeyboard GM.StarthardMode SDK.AnalyticsEventMediumModeCompleted UA.LoadGamePanelCloseAllLevelCompletePanels UA.LoadInBoosterAnimation {Open} GM.DestroyModeCompleteMediumNativeAd(2) off" },
        { "C_FM", $"UA.LoadFinalModeCompletePanel SDK.AnalyticsEventHardModeCompleted SDK.AnalyticsEventGameCompleted {Open} GM.DestroyModeCompleteHardNativeAd(2) GM.DecideWhatContentToShow off" },
        { "CMMU", $"GM.MuteOrUnmuteMusic {Open}" },
        { "CMFX", $"GM.MuteOrUnmuteFX {Open}" },
        { "A_AC", $"SDK.ShowAchievements SDK.AnalyticsEventShowAchievements {Select}" },
        { "A_LB", $"SDK.ShowLeaderboards SDK.AnalyticsEventShowLeaderboard {Select}" },
        { "R_GP", $"{Select} GM.RateGameGooglePlayStore" },
        { "R_AS", $"{Select} GM.RateGameAppStore" },
        { "SUFE", $"{Select} GM.SubmitFeedback" },
        { "CLPA", "GM.DestroyPauseNativeAd" },
        { "CLEM", "GM.DestroyModeCompleteEasyNativeAd(0)" },
        { "CLMM", "GM.DestroyModeCompleteMediumNativeAd(0)" },
        { "CLHM", "GM.DestroyModeCompleteHardNativeAd(0)" },
        { "B_FT", "BM.FreezeTime(10)" },
        { "B_GW", "BM.GiveWords(1)" },
        { "B_GH", "BM.GiveHints(1)" },
        { "B_GL", "BM.GiveLives(1)" },
        { "PURCHASE_DESIGN_BACKGROUND", "SHOP.PurchaseAnyDesign(PURCHASE_DESIGN_BACKGROUND,backgrounds)" },
        { "PURCHASE_DESIGN_KEYBOARD", "SHOP.PurchaseAnyDesign(PURCHASE_DESIGN_KEYBOARD,keyboards)" },
        { "P_FT", "SHOP.PurchaseFreezeTime" },
        { "P_GW", "SHOP.PurchaseGiveWords" },
        { "P_GH", "SHOP.PurchaseGiveHints" },
        { "Q_NO", "GM.BackButtonPressed" },
        { "Q_YE", "GM.Quit" },
        { "SHOW_FBFS_HIGH_WORDS_LENGTH_LEADERBOARD", "SDK.ShowLeaderboardLongestWord" },
        { "LEADERBOARD_MANAGER_CLOSE", "SDK.CloseLeaderboardManager" },
        { "HIGH_SCORE_LEADERBOARD_CLOSE", "SDK.CloseLeaderboardHighScore" },
        { "HIGH_WORDS_LEADERBOARD_CLOSE", "SDK.CloseLeaderboardHighWords" },
        { "SHOW_FBFS_HIGH_WORDS_LEADERBOARD", "SDK.ShowLeaderboardHighWords" },
        { "USERNAME_PANEL_CLOSE", "SDK.CloseUsernamePanel" },
        { "HIGH_WORDS_LENGTH_LEADERBOARD_CLOSE", "SDK.CloseLeaderboardHighWordsLength" },
        { "NEXT_25_LW", "SDK.QueryNext25WordsLengthLeaderboard" },
        { "SHOW_FBFS_HIGH_SCORE_LEADERBOARD", "SDK.ShowLeaderboardHighScore" },
        { "NEXT_25_HW", "SDK.QueryNext25HighWordsLeaderboard" },
        { "NEXT_25_HS", "SDK.QueryNext25HighScoresLeaderboard" },
        { "SHOW_FBFS_LEADERBOARD_MANAGER", "SDK.ShowLeaderboardManagerPanel" },
        { "____LOAD_SET_USERNAME", "SDK.ShowUsernamePanel" },
    };

    /// <summary>
    /// The whole log is compared as one string, so a missing, extra or swapped token fails. An
    /// empty expected text, as for R_T6, asserts that the click is accepted but nothing is raised
    /// or played.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_raises_exactly_its_events_and_sounds_in_order(string name, string expected) =>
        Assert.Equal(expected, ClickAndRecord(name));

    [Theory]
    [InlineData("C_MMX", "C_MM")]                                   // the first four characters are the code
    [InlineData("R_T6_Done", "R_T6")]
    [InlineData("MY_PURCHASE_DESIGN_BACKGROUND_RED", null)]          // contained anywhere; the whole name is passed
    [InlineData("HIGH_SCORE_LEADERBOARD_CLOSE_X", "")]              // full-name rows need the whole name
    [InlineData("PLAY_BUTTON_2", "")]
    [InlineData("C_M", "")]
    public void Names_match_by_their_first_four_characters_by_containing_or_whole(string name, string? sameAs)
    {
        // The second argument has three meanings: null expects the backgrounds purchase carrying
        // the full button name, an empty string expects silence, and anything else names the row
        // whose text is borrowed. So "C_MMX" is held to the whole C_MM line, "off" included, while
        // "C_M", shorter than a code, must do nothing and not fail.
        var expected = sameAs switch
        {
            null => $"SHOP.PurchaseAnyDesign({name},backgrounds)",
            "" => "",
            _ => Rows.Single(r => (string)r[0] == sameAs)[1],
        };
        Assert.Equal(expected, ClickAndRecord(name));
    }

    /// <summary>Every short-code row before the last group, and whether it stands after the keyboard-design row.</summary>
    public static TheoryData<string, bool> ShortCodesBeforeTheLastGroup()
    {
        var data = new TheoryData<string, bool>();
        // Turns true at the keyboard-design row and stays true, so P_FT, P_GW, P_GH, Q_NO and Q_YE
        // are the codes reported as standing after it.
        var afterDesignRow = false;
        foreach (var row in Rows)
        {
            var code = (string)row[0];
            // The scan ends at the first row of the last group, so moving or renaming that row
            // changes which codes are tested.
            if (code == "SHOW_FBFS_HIGH_WORDS_LENGTH_LEADERBOARD") break;
            if (code == "PURCHASE_DESIGN_KEYBOARD") afterDesignRow = true;
            // Only four-character names are taken: they match by prefix and still match once a
            // suffix is added, which a full-name row would not.
            if (code.Length == 4) data.Add(code, afterDesignRow);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShortCodesBeforeTheLastGroup))]
    public void A_matched_row_before_the_last_group_lets_other_rows_match_too(string code, bool afterDesignRow)
    {
        // Builds a name that fits two rows, one by its first four characters and one by
        // containment. "P_FT_PURCHASE_DESIGN_KEYBOARD" must give the keyboards purchase first and
        // SHOP.PurchaseFreezeTime second, since P_FT stands later in the table.
        var name = code + "_PURCHASE_DESIGN_KEYBOARD";
        var own = (string)Rows.Single(r => (string)r[0] == code)[1];
        var design = $"SHOP.PurchaseAnyDesign({name},keyboards)";
        var off = own.EndsWith(" off", StringComparison.Ordinal);
        // Cuts the four characters of " off" so that the design event can be joined before it; the
        // token goes back on at the very end.
        if (off) own = own[..^4];
        // Row order, not the order within the name, decides what runs first; "off" is read after the click.
        var expected = string.Join(" ", (afterDesignRow ? new[] { design, own } : new[] { own, design }).Where(x => x != ""));
        // R_T6 has an empty text of its own, and without the filter in the join it would leave a
        // leading space that the recorded log does not have.
        Assert.Equal(off ? expected + " off" : expected, ClickAndRecord(name));
    }

    [Fact]
    public void Rows_run_in_table_order_whatever_the_order_in_the_name()
    {
        // Keyboard comes before background in this name but after it in the table, so the expected
        // text has the two purchases the other way round from the name.
        const string name = "B_GW_PURCHASE_DESIGN_KEYBOARD_PURCHASE_DESIGN_BACKGROUND";
        Assert.Equal($"BM.GiveWords(1) SHOP.PurchaseAnyDesign({name},backgrounds) SHOP.PurchaseAnyDesign({name},keyboards)", ClickAndRecord(name));
    }

    // ---- the watched scene ----

    private static string ClickAndRecord(string buttonName)
    {
        var host = new HeadlessHost();
        using (host)
        {
            host.Register("Buttons", s => BuildScene(s, buttonName));
            host.LoadScene("Buttons");
            // Made after the load, so clips played while the scene was starting are already
            // counted and stay out of the log.
            var recorder = new HubRecorder(host.runtime);
            recorder.WatchAll();
            // Without this check a button that could not be reached would look the same as one
            // whose row is empty.
            Assert.True(host.Click(buttonName), $"{buttonName} could not be clicked");
            var log = recorder.Finish();
            // Read once the log is finished, which is why "off" is the last token of a row.
            if (!host.Get<Button>(buttonName).interactable) log.Add("off");
            return string.Join(" ", log);
        }
    }

    private static void BuildScene(Scene s, string buttonName)
    {
        s.activationOrder.Add(typeof(ReferencesMaster));
        var reg = new GameObject("Registry").AddComponent<ReferencesMaster>();
        // These tags pair with the names given to the hub and sound objects below; change both
        // sides together, since WatchAll takes the hubs from the registry's static fields.
        reg.gameManagerMasterTag = "GM"; reg.uiAnimationsMasterTag = "UA"; reg.gameShopMasterTag = "SHOP"; reg.sdkMasterTag = "SDK";
        reg.boosterMasterTag = "BM"; reg.graphMasterTag = "GRAPH"; reg.soundMasterTag = "SOUND"; reg.backgroundSoundTag = "MUSIC";
        SceneParts.Hub<GameManagerMaster>("GM");
        SceneParts.Hub<UIAnimationsMaster>("UA");
        SceneParts.Hub<GameShopMaster>("SHOP");
        SceneParts.Hub<SDKMaster>("SDK");
        SceneParts.Hub<BoosterMaster>("BM");
        SceneParts.Hub<GraphMaster>("GRAPH");
        SceneAudio.EnsureSoundAndMusic("SOUND", "MUSIC");
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The object's name is the command being tested and the only thing that differs between
        // the scenes built here.
        var b = new GameObject(buttonName, canvas);
        b.transform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(300, 120));
        b.AddComponent<Image>();
        b.AddComponent<Button>();
        b.AddComponent<ButtonsCallEvents>();
    }

    /// <summary>A handler on every event of the six hubs, and the clips played, in one ordered log.</summary>
    private sealed class HubRecorder(Runtime rt)
    {
        private readonly List<string> _log = new();
        /// <summary>
        /// Index of the first clip not yet logged. It starts at the current count and only moves
        /// forward, so a clip is logged once.
        /// </summary>
        private int _soundsSeen = rt.audio.played.Count;
        // Cloud operations stay pending, so a click shows what it does without waiting for them.
        private readonly Task _pending = new TaskCompletionSource().Task;

        /// <summary>
        /// Needs a loaded scene, as it reads the static hub fields. The prefixes given here are the
        /// ones used in Rows.
        /// </summary>
        public void WatchAll()
        {
            Watch("GM", ReferencesMaster.gameManagerMaster!);
            Watch("UA", ReferencesMaster.uiAnimationsMaster!);
            Watch("SHOP", ReferencesMaster.gameShopMaster!);
            Watch("SDK", ReferencesMaster.sdkMaster!);
            Watch("BM", ReferencesMaster.boosterMaster!);
            Watch("GRAPH", ReferencesMaster.graphMaster!);
        }

        public List<string> Finish()
        {
            // Picks up clips played after the last event. In "GM.PauseGame ♪select" no later event
            // follows that would bring the sound into the log.
            FlushSounds();
            return _log;
        }

        private void FlushSounds()
        {
            var played = rt.audio.played;
            for (; _soundsSeen < played.Count; _soundsSeen++) _log.Add("♪" + played[_soundsSeen].clip.name);
        }

        /// <summary>
        /// Called by the compiled handlers. It has to stay public, because Watch finds it with
        /// GetMethod and no binding flags, which sees public methods only.
        /// </summary>
        public void Hit(string name, object?[] args)
        {
            // Sounds raise no event here, so those played since the last hit are written first.
            // For C_RE this puts "♪open" after the analytics event and before GM.RestartGame,
            // where it was played.
            FlushSounds();
            _log.Add(args.Length == 0 ? name : $"{name}({string.Join(",", args.Select(Format))})");
        }

        /// <summary>
        /// Numbers use the invariant culture, so the float 10 prints as "10" on any machine. The
        /// two inventories are told apart by reference, so a copy with equal contents would not
        /// print as "backgrounds" or "keyboards".
        /// </summary>
        private static string Format(object? a) => a switch
        {
            null => "null",
            float f => f.ToString(CultureInfo.InvariantCulture),
            int i => i.ToString(CultureInfo.InvariantCulture),
            _ when ReferenceEquals(a, LoadPlayerData.gameShopDesignInventoryBackgrounds) => "backgrounds",
            _ when ReferenceEquals(a, LoadPlayerData.gameShopDesignInventoryKeyboards) => "keyboards",
            _ => a.ToString() ?? "",
        };

        /// <summary>
        /// The events have different delegate types, so a handler with the matching signature is
        /// compiled for each one; it forwards the event's name and arguments to Hit.
        /// </summary>
        private void Watch(string prefix, object hub)
        {
            var hit = typeof(HubRecorder).GetMethod(nameof(Hit))!;
            foreach (var e in Core.HubEventLists.EventsInOrder(hub.GetType()))
            {
                var invoke = Core.HubEventLists.Invoke(e);
                var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
                // The Convert boxes value types such as int and float, which an object array built
                // by an expression tree does not do by itself.
                Expression call = Expression.Call(Expression.Constant(this), hit, Expression.Constant(prefix + "." + e.Name),
                    Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object)))));
                var ret = invoke.ReturnType;
                // A block's value is its last expression, so the handler logs first and then
                // returns the pending task or the type's default. Expression.Constant demands that
                // the value fit the type, so the plain Task held here serves events that return
                // Task, not Task<T>.
                Expression body = ret == typeof(void) ? call
                    : Expression.Block(call, typeof(Task).IsAssignableFrom(ret) ? Expression.Constant(_pending, ret) : Expression.Default(ret));
                e.AddEventHandler(hub, Expression.Lambda(e.EventHandlerType!, body, ps).Compile());
            }
        }
    }
}
