/*
 * Plays a day's challenge for three players, and the day before's for a fourth, against a game
 * server on loopback, then reads the day's board off a headless game's menu. The server's clock
 * and the game's clock stand at the same Christmas Eve, so both mean the same day by today. The
 * rivals play through bare clients; Alice plays through the game's own client, which makes hers
 * the place the menu shows. The results must be in before the daily panel is opened.
 */
using Microsoft.Extensions.DependencyInjection;
using Quorvel.Engine;
using Quorvel.LoadRun;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Rules;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Server;

/// <summary>Today's board in the menu with a game server behind the game, over loopback.</summary>
public sealed class DailyBoardServerTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-dayboard-" + Guid.NewGuid().ToString("N"));
    private readonly List<ServerCloudClient> _clients = [];
    private ServerRig? _rig;

    // The server's day is the game's Christmas Eve; its deals are stamped an hour back, so a result goes at once.
    public async Task InitializeAsync() => _rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"),
        new Dictionary<string, string?> { ["Runs:DealtSecondsAgo"] = "3600" },
        s => s.AddSingleton<TimeProvider>(new ServerRig.ManualClock(DailyChallengeTests.ChristmasEve)));

    /// <summary>
    /// Clients go before the server they talk to, and the folder goes last, once both have let go
    /// of their files. A file still held is left behind in temp and doesn't fail the test.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        if (_rig != null) await _rig.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private ServerCloudClient Client(string name)
    {
        var c = new ServerCloudClient(_rig!.uri, Path.Combine(_folder, name));
        _clients.Add(c);
        return c;
    }

    /// <summary>
    /// Plays <paramref name="day"/>'s daily run as the server deals it, <paramref name="wordsPerMode"/> words a mode:
    /// every player of a day has the same letters, so more words score more. Its verified score.
    /// </summary>
    private static async Task<long> PlayDaily(ServerCloudClient c, string id, string day, int wordsPerMode)
    {
        var answer = await c.DealRunAsync(id, day);
        Assert.True(answer.recordTry);
        var deal = new RunDeal(answer.runId!, 0, DayKey.TryParse(day, out var d) ? d : null, true, answer.timePerRound, answer.expiresUtc);
        var verdict = await c.SubmitRunAsync(id, answer.runId!, HonestRun.Play(WordDictionary.Shipped, deal, wordsPerMode));
        Assert.True(verdict.passed, verdict.refusal);
        Assert.Equal(day, verdict.verified!.day);
        return verdict.verified.score;
    }

    /// <summary>
    /// The name is claimed before the run is played, so the entry has a name when the game reads
    /// the board.
    /// </summary>
    private async Task<long> Player(string name, string day, int wordsPerMode)
    {
        var c = Client(name);
        await c.CheckAvailabilityAsync();
        var id = await c.SignInAnonymouslyAsync(null);
        Assert.Equal(NameClaim.Claimed, await c.ClaimUserNameAsync(id, name));
        return await PlayDaily(c, id, day, wordsPerMode);
    }

    [Fact]
    public async Task The_days_board_is_read_from_the_server_with_the_players_place_and_not_another_days_entries()
    {
        // Sixty, twelve and three words put Alice between two rivals; Yolanda's ninety belong to
        // the day before and would take first place if the days were mixed.
        var bettina = await Player("Bettina", "2026-12-24", 60);
        var carl = await Player("Carl", "2026-12-24", 3);
        var yolanda = await Player("Yolanda", "2026-12-23", 90);

        ServerCloudClient? client = null;
        var dataDir = Path.Combine(_folder, "game");
        Directory.CreateDirectory(dataDir);
        using var g = new GameHost(5, dataDir, rt =>
        {
            var p = rt.State<Quorvel.Core.GameProcess>().platform;
            p.cloud = client = new ServerCloudClient(_rig!.uri, dataDir);
            p.clock = new TestClock(DailyChallengeTests.ChristmasEve);
        });
        DailyChallengeTests.Menu(g);
        // The list owns this client because g is disposed as the method ends, earlier than
        // DisposeAsync, so the game keeps its client while it still runs.
        _clients.Add(client!);
        var me = LoadPlayerData.userId!;
        var claim = client!.ClaimUserNameAsync(me, "Alice");
        // Stepping keeps the game's frames running while the request is out; the await after it
        // finds a finished task.
        Assert.True(g.host.StepUntilDone(() => claim.IsCompleted, 20), "the server did not answer");
        Assert.Equal(NameClaim.Claimed, await claim);
        var played = PlayDaily(client, me, "2026-12-24", 12);
        Assert.True(g.host.StepUntilDone(() => played.IsCompleted, 20), "the server did not answer");
        var alice = await played;
        Assert.True(bettina > alice && alice > carl && yolanda > bettina, $"{bettina}, {alice}, {carl}, {yolanda}");
        // The claim went straight to the client, past the menu's name form, so the game's own copy
        // of the name is set by hand.
        LoadPlayerData.userName = "Alice";

        DailyChallengeTests.OpenDaily(g);
        Assert.True(g.host.Click("DailyBoardButton"));
        var view = g.host.Get("DailyCanvas").GetComponent<DailyPanel>()!.board!;
        Assert.True(g.host.StepUntilDone(() => view.dailyShown && !view.startLoader, 20), "the day's board was not read");
        // Lets the three cards finish their staggered slide, with 0.3 s to spare, since they are
        // sorted by position below.
        g.host.StepSeconds(3 * view.animationStartDelay + view.moveDuration + 0.3f);

        var panel = g.host.Get("DailyBoardPanel");
        // Reads the cards from the top of the screen down, larger Y first, leaving out inactive
        // ones; a fourth card for Yolanda would break the match.
        var cards = panel.SelfAndDescendants().First(o => o.name == "Cards").SelfAndDescendants()
            .Select(o => o.GetComponent<LeaderboardCardValues>()).Where(v => v != null && v.gameObject.activeInHierarchy)
            .OrderByDescending(v => v!.transform.anchoredPosition.Y).Select(v => (v!.rankText!.text, v.userNameText!.text)).ToList();
        Assert.Equal(new[] { ("1.", "Bettina"), ("2.", "Alice"), ("3.", "Carl") }, cards);
        var mine = panel.SelfAndDescendants().First(o => o.name == "PlayerCard").SelfAndDescendants()
            .Select(o => o.GetComponent<LeaderboardCardValues>()).Single(v => v != null && v.gameObject.activeInHierarchy)!;
        Assert.Equal(("2.", "Alice"), (mine.rankText!.text, mine.userNameText!.text));
    }
}
