using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Server;

/// <summary>
/// A headless game whose server stops behaving (hangs, answers 500, sends bytes that are not HTTP, trickles its
/// answer) and then comes back, while the game keeps running: what the game played meanwhile waits, and reaches the
/// real server exactly once.
/// </summary>
public sealed class ServerOutageTests : IAsyncLifetime, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-outage-" + Guid.NewGuid().ToString("N"));
    private ServerRig? _rig;
    private MisbehavingServer? _bad;
    private ServerCloudClient? _client;

    public async Task InitializeAsync()
    {
        _rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"));
        _bad = new MisbehavingServer(_rig.uri);
    }

    public void Dispose() => _client?.Dispose();

    public async Task DisposeAsync()
    {
        Dispose();
        if (_bad != null) await _bad.DisposeAsync();
        if (_rig != null) await _rig.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A game on the misbehaving server, with a deadline shorter than the game's own so a hung server costs
    /// the test less; each try still has seconds for the real server behind it.</summary>
    private GameHost Game()
    {
        var dataDir = Path.Combine(_folder, "game");
        Directory.CreateDirectory(dataDir);
        return new GameHost(5, dataDir, rt =>
        {
            var p = rt.State<GameProcess>().platform;
            p.cloud = _client = new ServerCloudClient(_bad!.uri, dataDir) { operationDeadline = TimeSpan.FromSeconds(6), attemptTimeout = TimeSpan.FromSeconds(5) };
            p.clock = new TestClock(DailyChallengeTests.ChristmasEve);
        });
    }

    private static bool Idle() => GameProcess.current.cloud is { retry: null or { IsCompleted: true }, sendTail.IsCompleted: true };

    [Theory]
    [InlineData(ServerBehaviour.Hang, false)]
    [InlineData(ServerBehaviour.Fail500, false)]
    [InlineData(ServerBehaviour.Garbage, false)]
    [InlineData(ServerBehaviour.Trickle, false)]
    [InlineData(ServerBehaviour.Garbage, true)]
    public async Task A_daily_run_played_while_the_server_misbehaves_waits_whole_and_reaches_it_once_when_it_answers_again(ServerBehaviour mode, bool fromTheStart)
    {
        var bad = _bad!;
        using var g = Game();
        if (fromTheStart) bad.mode = mode;
        g.host.LoadScene("MainMenu");
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted, 60), "the cloud start-up did not end");
        Assert.Equal(!fromTheStart, Firebase_Config.firebaseCanBeUsed);
        if (!fromTheStart)
        {
            var claim = _client!.ClaimUserNameAsync(LoadPlayerData.userId!, "Outage");
            Assert.True(g.host.StepUntilDone(() => claim.IsCompleted, 30), "the name was not claimed");
            Assert.Equal(NameClaim.Claimed, await claim);
            LoadPlayerData.userName = "Outage";
            // The save the game sends as it saves goes through first, so only what comes after meets the outage.
            Assert.True(g.host.StepUntilDone(() => GameProcess.current.cloud.saveUpload.idle, 30), "the save was not sent");
            bad.mode = mode;
        }
        var passedBefore = bad.passed.Count;

        DailyChallengeTests.PlayDaily(g, 1);
        var (score, words) = ((long)ReferencesMaster.score, (long)ReferencesMaster.words);
        Assert.True(score > 0);
        Assert.False(DailyChallenge.state.lastFinishedWasPractice);

        // Nothing reached the server: the result, its statistics and the daily result all wait, and the log says so.
        Assert.Equal(passedBefore, bad.passed.Count);
        var box = Firebase_DatabaseService.Outbox;
        var result = Assert.Single(box.entries);
        Assert.Equal((result.id, score, words), (Assert.Single(box.statistics).id, box.statistics[0].score, box.statistics[0].words));
        Assert.Equal(new DailyResult("2026-12-24", score, words), Assert.Single(box.daily).result);
        Assert.Contains(Log.recent, l => l.level == LogLevel.Warning && l.message.Contains("1 run result, 1 run's statistics and 1 daily try wait in the outbox", StringComparison.Ordinal));

        // The server answers again; the game, still running, sends what waits without a restart.
        bad.mode = ServerBehaviour.Pass;
        Assert.True(g.host.StepUntilDone(() => box.count == 0 && Idle(), 120), "what waited was not sent");
        var me = LoadPlayerData.userId!;
        Assert.False(string.IsNullOrEmpty(me));
        // A few retry periods later nothing more has gone: each piece reached the server once.
        g.host.StepSeconds((float)(3 * CloudRetry.LongestPauseSeconds));
        Assert.True(g.host.StepUntilDone(Idle, 60));

        var store = _rig!.store;
        Assert.Equal(1, await store.CountRunsAsync(me, default));
        var statistics = await store.StatisticsAsync(me, default);
        Assert.Equal((1L, score), (statistics.runs, statistics.bestScore));
        Assert.Equal((true, ((long, long)?)(score, words)), await store.ReadDailyAsync(me, "2026-12-24", default));
        var player = "/v1/players/" + Uri.EscapeDataString(me);
        Assert.Equal(1, bad.Passed($"PUT {player}/results/"));
        Assert.Equal(1, bad.Passed($"PUT {player}/statistics/"));
        Assert.Equal(1, bad.Passed($"PUT {player}/daily/2026-12-24/result"));
        // A run the server could not deal is the player's own, even with a name: nothing reaches the day's board.
        Assert.Null(await store.OwnEntryAsync("Daily-2026-12-24", me, default));
        Assert.Equal(0, bad.Passed("PUT /v1/boards/"));
        Assert.Contains(Log.recent, l => l.message.Contains("sent from the outbox", StringComparison.Ordinal) || l.message.Contains("Signed in to the game server", StringComparison.Ordinal));
    }
}
