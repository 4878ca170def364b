using System.Net;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Rules;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Server;

/// <summary>
/// A headless game on the shipped word list playing whole runs dealt by a real server over loopback: the run is
/// drawn from the deal, scored by the server, and its verdict shown on the results card.
/// </summary>
public abstract class DealtRunGameTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-dealt-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> _owned = [];
    private ServerRig? _rig;

    protected virtual string? skipReason => null;
    private protected abstract Task<ServerRig> StartServer(string folder, IDictionary<string, string?> settings);

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>A server whose deals are stamped an hour back, so a run played in a test's second is not too early;
    /// or, with <paramref name="honestClock"/>, one that holds a run to its real length.</summary>
    private async Task<ServerRig> Server(bool honestClock = false)
    {
        _rig = await StartServer(Path.Combine(_folder, "server"), new Dictionary<string, string?>
        {
            ["Runs:DealtSecondsAgo"] = honestClock ? "0" : "3600",
        });
        return _rig;
    }

    public async Task DisposeAsync()
    {
        foreach (var d in _owned) d.Dispose();
        _owned.Clear();
        if (_rig != null) await _rig.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Fails every result sent to be scored while <see cref="failing"/> is set, as a connection that breaks does.</summary>
    private sealed class BreakingResults : DelegatingHandler
    {
        public volatile bool failing;
        public int refusedSends;

        public BreakingResults() : base(new SocketsHttpHandler()) { }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (failing && request.Method == HttpMethod.Put && request.RequestUri!.AbsolutePath.Contains("/runs/", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref refusedSends);
                throw new HttpRequestException("the connection broke");
            }
            return base.SendAsync(request, cancellationToken);
        }
    }

    private (GameHost game, ServerCloudClient client) Game(Uri server, HttpMessageHandler? handler = null)
    {
        var dataDir = Path.Combine(_folder, "game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        ServerCloudClient? client = null;
        var g = new GameHost(11, dataDir, rt =>
        {
            client = new ServerCloudClient(server, dataDir, handler);
            rt.State<GameProcess>().platform.cloud = client;
            // The deal over loopback comes in milliseconds; a busy machine must not make the run offline.
            rt.State<GameProcess>().dealtRun.waitSeconds = 600;
        });
        _owned.Add(g);
        _owned.Add(client!);
        if (handler != null) _owned.Add(handler);
        return (g, client!);
    }

    private static void Menu(GameHost g, string? name)
    {
        g.host.LoadScene("MainMenu");
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted, 60), "the cloud start-up did not end");
        g.host.Step(2);
        if (name == null) return;
        ReferencesMaster.sdkMaster!.CallEventShowUsernamePanel();
        g.host.Step();
        g.host.Get<InputField>("UsernameField").text = name;
        Assert.True(g.host.Click("UsernameSubmitButton"), "the submit button could not be clicked");
        var panel = g.host.runtime.scenes.activeScene.AllObjects().Select(o => o.GetComponent<Firebase_SetLeaderboardUsername>()).Single(c => c != null)!;
        Assert.True(g.host.StepUntilDone(() => panel.registration.IsCompleted && !panel.startLoader), "the registration did not end");
        Assert.Equal(name, LoadPlayerData.userName);
        ReferencesMaster.sdkMaster!.CallEventCloseUsernamePanel();
        g.host.Step();
    }

    /// <summary>Words of the shipped list that start with <paramref name="letters"/>, none found yet in the run.</summary>
    private static IEnumerable<string> WordsFor(string letters) =>
        WordDictionary.Shipped.words.Where(w => w.Length > letters.Length && w.StartsWith(letters, StringComparison.Ordinal)
            && !ReferencesMaster.listOfAllValidWords.Contains(w));

    /// <summary>A whole run, typing <paramref name="perMode"/> words at the start of each mode, a second apart
    /// (well within any typing bound); the texts the results card shows once the run's cloud work is over.</summary>
    private static (string verdict, string score) PlayRun(GameHost g, int perMode)
    {
        g.StartGame();
        Assert.True(g.host.StepUntilDone(() => g.controller.isActive), "the easy mode did not start");
        foreach (var next in new[] { "C_MM_Next", "C_HM_Next", "" })
        {
            var letters = g.entry;
            foreach (var w in WordsFor(letters).Take(perMode).ToList())
            {
                g.host.StepSeconds(1);
                g.Submit(w);
            }
            g.RunOutTheClock();
            if (next.Length > 0) g.Continue(next);
        }
        Assert.True(g.host.StepUntilDone(() => g.controller.cloudSave!.IsCompleted), "the run's cloud work did not end");
        g.host.Step(2);
        var card = g.host.Get("FinalModeCompletePanel");
        string Text(string name) => card.SelfAndDescendants().First(o => o.name == name).GetComponent<Label>()!.text;
        var verdict = card.SelfAndDescendants().First(o => o.name == "RunVerdict");
        return (verdict.activeInHierarchy ? verdict.GetComponent<Label>()!.text : "", Text("TotalScore"));
    }

    private static T Wait<T>(Task<T> t)
    {
        Assert.True(t.Wait(TimeSpan.FromSeconds(30)), "the server did not answer");
        return t.Result;
    }

    private static long?[] Entries(ServerCloudClient client, string userId) =>
        BoardLimits.Boards.Where(b => b is BoardLimits.Score or BoardLimits.WordsEntered or BoardLimits.WordsLength)
            .Select(b => Wait(client.ReadOwnEntryAsync(b, userId))?.value).ToArray();

    [SkippableFact]
    public async Task A_whole_dealt_run_is_drawn_from_the_deal_verified_by_the_server_and_lands_on_every_board_with_its_values()
    {
        Skip.If(skipReason != null, skipReason);
        var rig = await Server();
        var (g, client) = Game(rig.uri);
        Menu(g, "Dealer");
        var (verdict, score) = PlayRun(g, 3);

        var s = DealtRuns.state;
        Assert.Equal(RunVerdictStatus.Verified, s.status);
        var v = s.verified!;
        Assert.True(v.words >= 6, $"the run found {v.words} words");
        // Played honestly, the game's own figures are the server's.
        Assert.Equal(g.data.totalScore, v.score);
        Assert.Equal(g.data.totalWords, v.words);
        Assert.Equal(ReferencesMaster.longestWord, v.longestWord);
        Assert.Equal(DealtRuns.VerifiedText, verdict);
        Assert.Equal(v.score.ToString(System.Globalization.CultureInfo.InvariantCulture), score);
        Assert.Equal(new long?[] { v.score, v.words, v.longestWord }, Entries(client, LoadPlayerData.userId!));
        Assert.Empty(Firebase_DatabaseService.Outbox.runs);
    }

    [SkippableFact]
    public async Task The_deal_is_asked_for_as_PLAY_is_pressed_before_the_game_scene_loads_and_that_deal_is_played()
    {
        Skip.If(skipReason != null, skipReason);
        var rig = await Server();
        var (g, _) = Game(rig.uri);
        Menu(g, null);
        Assert.True(g.host.Click("PLAY_BUTTON"), "no PLAY on the menu");
        // The scene is built over the next frames; the deal is on its way already.
        Assert.Equal("MainMenu", g.host.rt().scenes.activeScene.name);
        var asked = DealtRuns.state.asked;
        Assert.NotNull(asked);
        Assert.True(g.host.StepUntilDone(() => g.host.rt().scenes.activeScene.name == "GameScene" && g.controller.isActive), "the easy mode did not start");
        Assert.True(asked!.IsCompletedSuccessfully);
        Assert.NotNull(asked.Result);
        Assert.Same(asked.Result, DealtRuns.state.deal);
        Assert.Equal(RunVerdictStatus.Checking, DealtRuns.state.status);
    }

    [SkippableFact]
    public async Task A_run_the_server_refuses_shows_its_reason_on_the_card_and_changes_no_board()
    {
        Skip.If(skipReason != null, skipReason);
        // This server holds a run to its real length, which a test's run of a second cannot have.
        var rig = await Server(honestClock: true);
        var (g, client) = Game(rig.uri);
        Menu(g, "Hasty");
        var (verdict, score) = PlayRun(g, 2);

        Assert.Equal(RunVerdictStatus.Refused, DealtRuns.state.status);
        Assert.Contains("sooner than its modes last", DealtRuns.state.refusal, StringComparison.Ordinal);
        Assert.Equal(DealtRuns.RefusedFormat.Replace("{0}", DealtRuns.Shortened(DealtRuns.state.refusal), StringComparison.Ordinal), verdict);
        Assert.StartsWith("Not on the shared boards", verdict, StringComparison.Ordinal);
        // The card keeps the run's own figures, and the records stay the game's.
        Assert.Equal(g.data.totalScore.ToString(System.Globalization.CultureInfo.InvariantCulture), score);
        Assert.Equal(g.data.totalScore, LoadPlayerData.highScore);
        Assert.Equal(new long?[] { null, null, null }, Entries(client, LoadPlayerData.userId!));
        Assert.Empty(Firebase_DatabaseService.Outbox.runs);
    }

    [SkippableFact]
    public void A_server_out_of_reach_gives_an_offline_run_marked_on_the_card_with_nothing_left_to_send()
    {
        Skip.If(skipReason != null, skipReason);
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var (g, _) = Game(new Uri($"http://127.0.0.1:{port}/"));
        Menu(g, null);
        var (verdict, score) = PlayRun(g, 2);

        Assert.Equal(RunVerdictStatus.Offline, DealtRuns.state.status);
        Assert.Equal("Played offline: this run is kept on this computer", verdict);
        Assert.Equal(g.data.totalScore.ToString(System.Globalization.CultureInfo.InvariantCulture), score);
        Assert.True(g.data.totalWords >= 4);
        // Kept here as always (history, records), and no dealt run waits to go later.
        Assert.Equal(1, LoadPlayerData.completedGames);
        Assert.Equal(g.data.totalScore, LoadPlayerData.highScore);
        Assert.Empty(Firebase_DatabaseService.Outbox.runs);
        Assert.NotEmpty(Firebase_DatabaseService.Outbox.entries);
    }

    [SkippableFact]
    public async Task A_result_whose_send_failed_waits_in_the_outbox_goes_when_the_server_answers_and_counts_once()
    {
        Skip.If(skipReason != null, skipReason);
        var rig = await Server();
        var breaking = new BreakingResults { failing = true };
        var (g, client) = Game(rig.uri, breaking);
        Menu(g, "Patient");
        var (verdict, _) = PlayRun(g, 2);

        Assert.True(breaking.refusedSends > 0);
        Assert.Equal(RunVerdictStatus.Waiting, DealtRuns.state.status);
        Assert.Equal(DealtRuns.WaitingText, verdict);
        var waiting = Assert.Single(Firebase_DatabaseService.Outbox.runs);

        // The outbox is a file: a new start of the game would send it too.
        Assert.Single(CloudOutbox.Load(Application.persistentDataPath).runs);
        breaking.failing = false;
        var retry = CloudRetry.Now();
        Assert.True(g.host.StepUntilDone(() => retry.IsCompleted), "the retry did not end");
        Assert.Equal(RunVerdictStatus.Verified, DealtRuns.state.status);
        Assert.Empty(Firebase_DatabaseService.Outbox.runs);
        var v = DealtRuns.state.verified!;
        Assert.Equal(g.data.totalScore, v.score);
        var held = Entries(client, LoadPlayerData.userId!);
        Assert.Equal(new long?[] { v.score, v.words, v.longestWord }, held);

        // Sent once more, the same result gets the same answer and changes nothing.
        var again = Wait(client.SubmitRunAsync(LoadPlayerData.userId!, waiting.runId, waiting.played));
        Assert.True(again.passed, again.refusal);
        Assert.Equal(v.score, again.verified!.score);
        Assert.Equal(held, Entries(client, LoadPlayerData.userId!));
    }
}

public sealed class SqliteDealtRunGameTests : DealtRunGameTests
{
    private protected override Task<ServerRig> StartServer(string folder, IDictionary<string, string?> settings) => ServerRig.Sqlite(folder, settings);
}

public sealed class PostgresDealtRunGameTests : DealtRunGameTests
{
    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override Task<ServerRig> StartServer(string folder, IDictionary<string, string?> settings) => ServerRig.Postgres(settings);
}
