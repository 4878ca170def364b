/*
 * Plays the game in a GameHost, clicks through its screens and reads their labels while the cloud
 * client has no usable server. The server is either a dead loopback address, where it is down from
 * the start, or a MisbehavingServer in front of a real SQLite-backed one, whose mode a test
 * switches midway to go from working to failing. Tests go through Menu first, because the screens
 * depend on the cloud start-up having ended, with or without success. What was played offline is
 * checked on screen and in the outbox that holds daily tries.
 */
using System.Net;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;
using Quorvel.UI;
using Quorvel.Rules;

namespace Quorvel.Tests.Server;

/// <summary>
/// What the screens say while the game server is down, hangs or sends nonsense: one offline line, what this computer
/// knows instead of zeros, boards that say they cannot reach the server, and a daily card that remembers its try.
/// </summary>
public sealed class OfflineScreensTests : IAsyncLifetime, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-offline-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The clients are made inside the GameHost callback, so they are collected here to be disposed
    /// when the test ends.
    /// </summary>
    private readonly List<ServerCloudClient> _clients = [];
    private ServerRig? _rig;
    private MisbehavingServer? _bad;

    public async Task InitializeAsync()
    {
        // The real server has to be up first, because the misbehaving one is built around its
        // address.
        _rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"));
        _bad = new MisbehavingServer(_rig.uri);
    }

    /// <summary>
    /// Runs from DisposeAsync and again when the class is disposed through IDisposable. Emptying
    /// the list makes the second run do nothing.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _clients.Clear();
    }

    public async Task DisposeAsync()
    {
        // Clients go first, then the server in front, then the real one, and last the folder,
        // which holds the server's data. The null checks cover a start-up that failed halfway.
        Dispose();
        if (_bad != null) await _bad.DisposeAsync();
        if (_rig != null) await _rig.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A loopback address where nothing listens.</summary>
    private static Uri DeadAddress()
    {
        // Port 0 asks the system for a free port. Once the listener is stopped, that port is known
        // to have been free, and connecting to it is refused instead of hanging.
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    /// <summary>
    /// Builds a game with a data folder of its own. The fixture words are used unless shippedWords
    /// is set, as the daily tests do. A deadline is applied to the whole operation and to a single
    /// attempt alike, so one hanging attempt can use up all of it; without one the client keeps its
    /// own limits.
    /// </summary>
    private GameHost Game(Uri server, bool shippedWords = false, TimeSpan? deadline = null)
    {
        var dataDir = Path.Combine(_folder, "game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        return new GameHost(5, dataDir, rt =>
        {
            if (!shippedWords) rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(GameFixtures.FixtureWords));
            var p = rt.State<GameProcess>().platform;
            var client = deadline is { } d
                ? new ServerCloudClient(server, dataDir) { operationDeadline = d, attemptTimeout = d }
                : new ServerCloudClient(server, dataDir);
            _clients.Add(client);
            p.cloud = client;
            // A fixed day makes the daily date predictable: the tests below expect "2026-12-24".
            p.clock = new TestClock(DailyChallengeTests.ChristmasEve);
        });
    }

    private static void Menu(GameHost g)
    {
        g.host.LoadScene("MainMenu");
        // CloudPresence and the screens are only worth reading once the start-up has ended, so a
        // start-up that never ends fails here with a clear message.
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted, 60), "the cloud start-up did not end");
        g.host.Step(2);
    }

    private static string Text(GameHost g, string name) => g.host.Get(name).GetComponentInChildren<Label>()!.text;

    /// <summary>
    /// Some names, such as "EmptyState", are looked up under more than one panel, so the search is
    /// limited to the given parent. A missing name throws instead of returning null.
    /// </summary>
    private static string TextIn(GameHost g, string parent, string name) =>
        g.host.Get(parent).SelfAndDescendants().First(o => o.name == name).GetComponentInChildren<Label>()!.text;

    /// <summary>
    /// Asks for activeInHierarchy, so an object that is itself on but sits under a hidden parent
    /// counts as not shown.
    /// </summary>
    private static bool ShownIn(GameHost g, string parent, string name) =>
        g.host.Get(parent).SelfAndDescendants().First(o => o.name == name).activeInHierarchy;

    /// <summary>
    /// Loads the menu scene again each time, so a view from an earlier call is out of date and
    /// callers take the one returned here.
    /// </summary>
    private static StatisticsView OpenStatistics(GameHost g)
    {
        Menu(g);
        Assert.True(g.host.Click("LOAD_STATS_PANEL_BUTTON"));
        return g.host.Get("PlayTotalsCard").GetComponent<StatisticsView>()!;
    }

    /// <summary>
    /// The labels that need the server's statistics. With none ever read they must show "-", since
    /// a 0 would pass for a real figure.
    /// </summary>
    private static readonly string[] Figures = ["StatRunsPlayed", "StatStreak", "StatBestStreak", "StatAverageScore", "StatAverageWords", "StatBestRun"];

    [Fact]
    public void With_the_server_down_the_statistics_tab_says_it_is_offline_and_shows_no_figure_it_does_not_know()
    {
        using var g = Game(DeadAddress());
        Menu(g);
        Assert.True(CloudPresence.offline);
        var next = 0;
        RunHistoryTests.PlayRun(g, 2, ref next);
        RunHistoryTests.PlayRun(g, 1, ref next);

        var view = OpenStatistics(g);
        Assert.True(g.host.StepUntilDone(() => view.shownOffline), "the card did not say it is offline");
        // The number of finished games is known on this computer, so it stays visible beside the
        // unknown figures.
        Assert.Equal("2", Text(g, "GamesFinished"));
        Assert.Equal(CloudPresence.OfflineText, view.title!.text);
        Assert.All(Figures, f => Assert.Equal("-", Text(g, f)));
        Assert.All(Enumerable.Range(0, LengthBuckets.Count), i => Assert.False(g.host.Get("Length" + i).FindChild("Bar")!.activeSelf));

        // The tab's graphs draw the two runs kept here and say why it is only those.
        Assert.True(g.host.StepUntilDone(() => TextIn(g, "StatsContent", "EmptyState") == CloudPresence.OfflineText), "the graphs did not say they are offline");
        Assert.True(ShownIn(g, "StatsContent", "EmptyState"));
        Assert.Equal("2 runs kept here", g.host.Get(CreateLineGraph.WordsGraphName).GetComponent<CreateLineGraph>()!.runsCaption!.text);
        // Newest first: the run of 1 word was played after the run of 2.
        Assert.Equal(new[] { 1f, 2f }, Firebase_DatabaseService.lastTenTotalWords);
    }

    [Fact]
    public void A_run_played_while_the_server_is_out_is_added_to_what_was_last_read_and_the_card_says_it_is_offline()
    {
        using var g = Game(_bad!.uri);
        Menu(g);
        var next = 0;
        RunHistoryTests.PlayRun(g, 2, ref next);
        var view = OpenStatistics(g);
        Assert.True(g.host.StepUntilDone(() => view.shownStatistics != null), "the statistics were not read");
        // The first run went through to the server while it still worked, so this 1 is what was
        // last read and the base for the sums below.
        Assert.Equal("1", Text(g, "StatRunsPlayed"));

        // From here on answers are unusable, so the second run can only be added locally.
        _bad.mode = ServerBehaviour.Garbage;
        RunHistoryTests.PlayRun(g, 3, ref next);
        view = OpenStatistics(g);
        Assert.True(g.host.StepUntilDone(() => view.shownOffline), "the card did not say it is offline");
        Assert.Equal(CloudPresence.OfflineText, view.title!.text);
        Assert.Equal("2", Text(g, "StatRunsPlayed"));
        // The read run had 2 words and the offline one 3, which makes 5 over 2 runs, or 2.5. The
        // streak stays at 1 day because the clock gives both runs the same date.
        Assert.Equal("2.5", Text(g, "StatAverageWords"));
        Assert.Equal("1 day", Text(g, "StatStreak"));
        Assert.Equal(5, view.shownStatistics!.wordsByLength.Sum());
    }

    [Fact]
    public void With_the_server_down_the_results_card_draws_the_runs_kept_here_and_says_it_is_offline_not_no_runs_yet()
    {
        using var g = Game(DeadAddress());
        Menu(g);
        var next = 0;
        RunHistoryTests.PlayRun(g, 4, ref next);
        RunHistoryTests.PlayRun(g, 2, ref next);
        // Fixes the random draw, so that the board behaves the same each time the test runs.
        g.controller.GetComponent<DisplayBoardContentMaster>()!.randomValue = () => 0.5;
        g.host.StepSeconds(3);
        Assert.True(g.host.Click("C_FM_Results"));
        g.host.StepSeconds(2);

        Assert.Equal(CloudPresence.OfflineText, g.host.Get("RunGraphsBoard").FindChild("Heading")!.GetComponent<Label>()!.text);
        foreach (var graph in new[] { CreateLineGraph.WordsGraphName, CreateLineGraph.ScoreGraphName, CreateLineGraph.LengthGraphName })
            Assert.Equal("2 runs kept here", g.host.Get(graph).GetComponent<CreateLineGraph>()!.runsCaption!.text);
        // Three graphs with one dot for each of the two runs. Dead or hidden dots are left out, as
        // they would raise the count without being seen.
        Assert.Equal(3 * 2, g.rt.scenes.activeScene.AllObjects().Count(o => o.IsAlive && o.activeInHierarchy && o.name.StartsWith("dot_", StringComparison.Ordinal)));
        Assert.Equal(new[] { 2f, 4f }, Firebase_DatabaseService.lastTenTotalWords);
    }

    [Fact]
    public void With_the_server_down_the_daily_card_plays_the_record_try_remembers_it_and_then_offers_practice()
    {
        using var g = Game(DeadAddress(), shippedWords: true);
        Menu(g);
        var panel = DailyChallengeTests.OpenDaily(g);
        Assert.True(panel.offline);
        Assert.Equal(CloudPresence.OfflineText, Text(g, "DailyNote"));
        Assert.Equal("PLAY TODAY'S RUN", Text(g, "DailyPlayButton"));
        Assert.True(g.host.Click("CloseDailyButton"));

        DailyChallengeTests.PlayDaily(g, 1);
        // Taken from the run just finished and kept, because the practice run below will change
        // the score and words it is read from.
        var result = new DailyResult("2026-12-24", ReferencesMaster.score, ReferencesMaster.words);
        Assert.False(DailyChallenge.state.lastFinishedWasPractice);
        // With no server to take it, the result waits in the outbox.
        Assert.Equal(result, Assert.Single(Firebase_DatabaseService.Outbox.daily).result);

        // Going back through the menu shows that the try is remembered beyond the panel that
        // started it.
        Menu(g);
        panel = DailyChallengeTests.OpenDaily(g);
        Assert.Equal(result, panel.recorded);
        Assert.Equal("PRACTICE", Text(g, "DailyPlayButton"));
        Assert.Contains("practice", Text(g, "DailyStatus"), StringComparison.Ordinal);
        Assert.Equal(CloudPresence.OfflineText, Text(g, "DailyNote"));
        Assert.True(g.host.Click("CloseDailyButton"));

        DailyChallengeTests.PlayDaily(g, 2);
        Assert.True(DailyChallenge.state.lastFinishedWasPractice);
        // The practice run had 2 words, yet the outbox still holds one entry with the first
        // result: practice neither replaces nor adds to it.
        Assert.Equal(result, Assert.Single(Firebase_DatabaseService.Outbox.daily).result);
    }

    [Fact]
    public void Play_on_the_daily_card_while_the_server_hangs_keeps_the_card_open_saying_so_and_then_starts_the_run()
    {
        // A deadline of 3 seconds keeps the wait for the hanging server short.
        using var g = Game(_bad!.uri, shippedWords: true, deadline: TimeSpan.FromSeconds(3));
        Menu(g);
        var panel = DailyChallengeTests.OpenDaily(g);
        Assert.False(panel.offline);
        // Switched only after the card was opened online, so it is the press on Play that meets
        // the hanging server.
        _bad.mode = ServerBehaviour.Hang;

        LoadPlayerData.timePerRound = 1;
        Assert.True(g.host.Click("DailyPlayButton"));
        // One step is enough to send the question but far from the deadline, so the card is seen
        // while it waits.
        g.host.Step();
        Assert.True(panel.shown);
        Assert.True(panel.starting);
        Assert.Equal(DailyPanel.AskingText, Text(g, "DailyNote"));
        Assert.Equal("STARTING...", Text(g, "DailyPlayButton"));
        // A second press while it asks starts nothing more.
        Assert.True(g.host.Click("DailyPlayButton"));

        Assert.True(g.host.StepUntilDone(() => g.rt.scenes.activeScene.name == "GameScene", 60), "the daily run did not start");
        Assert.True(DailyChallenge.state is { running: true, forRecord: true });
        // A null result marks a try that was started but not finished. That there is just one
        // entry also shows the second press added nothing.
        Assert.Equal(new DailyEntry("2026-12-24", null), Assert.Single(Firebase_DatabaseService.Outbox.daily));
    }

    private static readonly (string panel, string show) HighScore = ("LeaderboardHSPanel", "SHOW_FBFS_HIGH_SCORE_LEADERBOARD");

    /// <summary>
    /// Waits for the tab to finish moving before it clicks the board's button. The view is returned
    /// so that the caller can follow its startLoader flag, which is true while the board loads.
    /// </summary>
    private static Firebase_ViewLeaderboard OpenBoard(GameHost g)
    {
        Assert.True(g.host.Click("LOAD_LEADERBOARD_PANEL_BUTTON"));
        g.host.StepSeconds(MainMenuSceneBuilder.tabMoveDuration + 0.1f);
        var view = g.rt.scenes.activeScene.AllObjects().Select(o => o.GetComponent<Firebase_ViewLeaderboard>()).First(v => v != null)!;
        Assert.True(g.host.Click(HighScore.show));
        return view;
    }

    [Fact]
    public void A_board_on_a_server_that_never_answers_gives_up_within_the_deadline_says_so_and_try_again_reads_it()
    {
        // The game's own deadline: the spinner once turned for 88 s here.
        using var g = Game(_bad!.uri);
        Menu(g);
        _bad.mode = ServerBehaviour.Hang;
        var view = OpenBoard(g);
        // One step lets the load begin. Without it, the wait below could end at once on a spinner
        // that had not started.
        g.host.Step();
        Assert.True(view.startLoader);
        // Well short of three tries of the old 10 s timeout each, with room for a loaded machine.
        Assert.True(g.host.StepUntilDone(() => !view.startLoader, ServerCloudClient.OperationDeadline.TotalSeconds + 15), "the spinner did not give up");
        Assert.True(ShownIn(g, HighScore.panel, "LoadProblem"));
        Assert.Equal(Firebase_ViewLeaderboard.UnreachableText, TextIn(g, HighScore.panel, "ProblemText"));
        Assert.False(ShownIn(g, HighScore.panel, "EmptyState"));

        _bad.mode = ServerBehaviour.Pass;
        Assert.True(g.host.Click(HighScore.panel + "Retry"));
        // Waits for the empty text as well as for the spinner, since a spinner that stopped could
        // also mean a second failure. The board is empty because nobody has posted a score to this
        // fresh server.
        Assert.True(g.host.StepUntilDone(() => !view.startLoader && ShownIn(g, HighScore.panel, "EmptyState"), 60), "the board was not read again");
        Assert.False(ShownIn(g, HighScore.panel, "LoadProblem"));
        Assert.Equal(LeaderboardPanelsLayout.EmptyOnTheServer, TextIn(g, HighScore.panel, "EmptyState"));
    }

    [Fact]
    public void A_board_on_a_server_that_is_down_says_it_cannot_reach_it_rather_than_that_it_has_no_entries()
    {
        using var g = Game(DeadAddress());
        Menu(g);
        var view = OpenBoard(g);
        Assert.True(g.host.StepUntilDone(() => !view.startLoader && ShownIn(g, HighScore.panel, "LoadProblem"), 60), "the board did not say it cannot be read");
        Assert.Equal(Firebase_ViewLeaderboard.UnreachableText, TextIn(g, HighScore.panel, "ProblemText"));
        // "No entries" would be a claim about a board that was never read, so the two messages
        // must not appear together.
        Assert.False(ShownIn(g, HighScore.panel, "EmptyState"));
        Assert.True(ShownIn(g, HighScore.panel, HighScore.panel + "Retry"));
    }
}
