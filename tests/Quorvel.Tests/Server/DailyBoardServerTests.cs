using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Server;

/// <summary>Today's board in the menu with a game server behind the game, over loopback.</summary>
public sealed class DailyBoardServerTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-dayboard-" + Guid.NewGuid().ToString("N"));
    private readonly List<ServerCloudClient> _clients = [];
    private ServerRig? _rig;

    public async Task InitializeAsync() => _rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"));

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

    private async Task Player(string name, string board, long value)
    {
        var c = Client(name);
        await c.CheckAvailabilityAsync();
        var id = await c.SignInAnonymouslyAsync(null);
        Assert.Equal(NameClaim.Claimed, await c.ClaimUserNameAsync(id, name));
        await c.PostToBoardAsync(id, board, value);
    }

    [Fact]
    public async Task The_days_board_is_read_from_the_server_with_the_players_place_and_not_another_days_entries()
    {
        await Player("Bettina", "Daily-2026-12-24", 4000);
        await Player("Carl", "Daily-2026-12-24", 100);
        await Player("Yolanda", "Daily-2026-12-23", 9000);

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
        _clients.Add(client!);
        var me = LoadPlayerData.userId!;
        var claim = client!.ClaimUserNameAsync(me, "Alice");
        Assert.True(g.host.StepUntilDone(() => claim.IsCompleted, 20), "the server did not answer");
        Assert.Equal(NameClaim.Claimed, await claim);
        var post = client.PostToBoardAsync(me, "Daily-2026-12-24", 2500);
        Assert.True(g.host.StepUntilDone(() => post.IsCompleted, 20), "the server did not answer");
        LoadPlayerData.userName = "Alice";

        DailyChallengeTests.OpenDaily(g);
        Assert.True(g.host.Click("DailyBoardButton"));
        var view = g.host.Get("DailyCanvas").GetComponent<DailyPanel>()!.board!;
        Assert.True(g.host.StepUntilDone(() => view.dailyShown && !view.startLoader, 20), "the day's board was not read");
        g.host.StepSeconds(3 * view.animationStartDelay + view.moveDuration + 0.3f);

        var panel = g.host.Get("DailyBoardPanel");
        var cards = panel.SelfAndDescendants().First(o => o.name == "Cards").SelfAndDescendants()
            .Select(o => o.GetComponent<LeaderboardCardValues>()).Where(v => v != null && v.gameObject.activeInHierarchy)
            .OrderByDescending(v => v!.transform.anchoredPosition.Y).Select(v => (v!.rankText!.text, v.userNameText!.text)).ToList();
        Assert.Equal(new[] { ("1.", "Bettina"), ("2.", "Alice"), ("3.", "Carl") }, cards);
        var mine = panel.SelfAndDescendants().First(o => o.name == "PlayerCard").SelfAndDescendants()
            .Select(o => o.GetComponent<LeaderboardCardValues>()).Single(v => v != null && v.gameObject.activeInHierarchy)!;
        Assert.Equal(("2.", "Alice"), (mine.rankText!.text, mine.userNameText!.text));
    }
}
