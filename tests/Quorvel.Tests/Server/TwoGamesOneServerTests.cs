using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.ExceptionServices;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;
using Quorvel.Rules;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Server;

/// <summary>
/// Two headless games, each with its own data folder and player, on one real server over loopback: each claims a
/// name through the name panel, plays a whole run the server deals and verifies, and reads the boards through the
/// board screen.
/// </summary>
public abstract class TwoGamesOneServerTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-e2e-" + Guid.NewGuid().ToString("N"));
    private ServerRig? _rig;

    protected virtual string? skipReason => null;
    private protected abstract Task<ServerRig> StartServer(string folder, IDictionary<string, string?> settings);

    public async Task InitializeAsync()
    {
        // Deals stamped an hour back: a headless run takes a moment of real time, not its modes' minutes.
        if (skipReason == null) _rig = await StartServer(Path.Combine(_folder, "server"), new Dictionary<string, string?> { ["Runs:DealtSecondsAgo"] = "3600" });
    }

    public async Task DisposeAsync()
    {
        if (_rig != null) await _rig.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // The shipped word list, which the server scores every word against; the deal over loopback comes in
    // milliseconds, and a busy machine must not make the run offline.
    private ThreadedGame Game(string dataDir) => new(_rig!.uri, dataDir, rt => rt.State<GameProcess>().dealtRun.waitSeconds = 600);

    /// <summary>
    /// Blocks because the test and the games' steps are synchronous. A failed task throws an
    /// AggregateException with the real cause inside, which the refusal checks at the end rely on.
    /// </summary>
    private static T Wait<T>(Task<T> t)
    {
        Assert.True(t.Wait(TimeSpan.FromSeconds(20)), "the server did not answer");
        return t.Result;
    }

    private static void ClaimName(GameHost g, string name)
    {
        ReferencesMaster.sdkMaster!.CallEventShowUsernamePanel();
        g.host.Step();
        // The name goes on the server's shared boards, and the panel says so rather than speaking of this computer.
        Assert.Equal(Firebase_SetLeaderboardUsername.DescriptionOnServer, g.host.Get<Label>("UsernameMessage").text);
        g.host.Get<InputField>("UsernameField").text = name;
        Assert.True(g.host.Click("UsernameSubmitButton"), "the submit button could not be clicked");
        var panel = g.host.runtime.scenes.activeScene.AllObjects().Select(o => o.GetComponent<Firebase_SetLeaderboardUsername>()).Single(c => c != null)!;
        Assert.True(g.host.StepUntilDone(() => panel.registration.IsCompleted && !panel.startLoader), "the registration did not end");
        g.host.Step();
        Assert.Equal(Firebase_SetLeaderboardUsername.USERNAME_SUCCESS_FORMAT.Replace("{0}", name, StringComparison.Ordinal), g.host.Get<Label>("UsernameMessage").text);
        ReferencesMaster.sdkMaster!.CallEventCloseUsernamePanel();
        g.host.Step();
    }

    /// <summary>
    /// A whole dealt run: in its first mode <paramref name="pick"/> chooses the words typed from the shipped words
    /// that start with the dealt letters, a second apart. The server's verified (score, words, longest word).
    /// </summary>
    private static (long score, long words, long longest) PlayRun(GameHost g, Func<IEnumerable<string>, IEnumerable<string>> pick)
    {
        g.StartGame();
        Assert.True(g.host.StepUntilDone(() => g.controller.isActive), "the easy mode did not start");
        Assert.NotNull(DealtRuns.state.deal);
        var letters = g.entry;
        var words = pick(WordDictionary.Shipped.words.Where(w => w.Length > letters.Length && w.StartsWith(letters, StringComparison.Ordinal))).ToList();
        foreach (var (mode, next) in new[] { ("easy", "C_MM_Next"), ("medium", "C_HM_Next"), ("hard", "") })
        {
            if (mode == "easy")
            {
                foreach (var w in words)
                {
                    g.host.StepSeconds(1);
                    g.Submit(w);
                }
            }
            g.RunOutTheClock();
            if (next.Length > 0) g.Continue(next);
        }
        Assert.True(g.host.StepUntilDone(() => g.controller.cloudSave!.IsCompleted && DealtRuns.state.status != RunVerdictStatus.Checking),
            "the run's cloud work did not end");
        Assert.Equal(1, LoadPlayerData.completedGames);
        Assert.Equal(RunVerdictStatus.Verified, DealtRuns.state.status);
        var v = DealtRuns.state.verified!;
        // Played honestly, the server's values are the game's own.
        Assert.Equal((g.data.totalScore, (long)g.data.totalWords, (long)ReferencesMaster.longestWord), (v.score, v.words, v.longestWord));
        Assert.Equal(words.Count, v.words);
        return (v.score, v.words, v.longestWord);
    }

    private static readonly string[] RunBoards = [BoardLimits.Score, BoardLimits.WordsEntered, BoardLimits.WordsLength];

    /// <summary>
    /// What one card shows, as text, and its height on the panel, from which the order is taken.
    /// </summary>
    private sealed record Card(string rank, string name, string value, float y);

    /// <summary>
    /// Ties each board to its panel and to the buttons that open and close it; a wrong pairing
    /// would compare one board's cards with another's results.
    /// </summary>
    private static readonly (string board, string panel, string show, string close)[] Screens =
    [
        (BoardLimits.Score, "LeaderboardHSPanel", "SHOW_FBFS_HIGH_SCORE_LEADERBOARD", "HIGH_SCORE_LEADERBOARD_CLOSE"),
        (BoardLimits.WordsEntered, "LeaderboardHWPanel", "SHOW_FBFS_HIGH_WORDS_LEADERBOARD", "HIGH_WORDS_LEADERBOARD_CLOSE"),
        (BoardLimits.WordsLength, "LeaderboardLWPanel", "SHOW_FBFS_HIGH_WORDS_LENGTH_LEADERBOARD", "HIGH_WORDS_LENGTH_LEADERBOARD_CLOSE"),
    ];

    /// <summary>
    /// Cards that are not active in the scene are left out. Sorting by height, highest first, gives
    /// the order a player sees, which need not be the order in the object tree.
    /// </summary>
    private static List<Card> CardsUnder(GameHost g, string panel, string part) =>
        g.host.Get(panel).SelfAndDescendants().First(o => o.name == part).SelfAndDescendants()
            .Select(o => o.GetComponent<LeaderboardCardValues>()).Where(v => v != null && v.gameObject.activeInHierarchy)
            .Select(v => new Card(v!.rankText!.text, v.userNameText!.text, v.score!.text, v.transform.anchoredPosition.Y))
            .OrderByDescending(c => c.y).ToList();

    /// <summary>Opens each board on the board screen; its column of cards and the player's own card.</summary>
    private static Dictionary<string, (List<Card> cards, Card? own)> ReadBoardScreens(GameHost g)
    {
        g.host.LoadScene("MainMenu");
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted && Firebase_Config.firebaseCanBeUsed, 20), "the cloud did not start");
        g.host.Step(2);
        Assert.True(g.host.Click("LOAD_LEADERBOARD_PANEL_BUTTON"), "the boards tab could not be opened");
        // Lets the tab finish sliding in, with a small margin, before anything on it is clicked.
        g.host.StepSeconds(Quorvel.Scenes.MainMenuSceneBuilder.tabMoveDuration + 0.1f);
        var view = g.host.runtime.scenes.activeScene.AllObjects().Select(o => o.GetComponent<Firebase_ViewLeaderboard>()).First(v => v != null)!;
        var seen = new Dictionary<string, (List<Card>, Card?)>();
        foreach (var (board, panel, show, close) in Screens)
        {
            Assert.True(g.host.Click(show), $"{show} could not be clicked");
            // The cards come from the server, so frames are stepped until both players and the one
            // own card are there.
            Assert.True(g.host.StepUntilDone(() => CardsUnder(g, panel, "Cards").Count == 2 && CardsUnder(g, panel, "PlayerCard").Count == 1), $"the {board} board did not show both players");
            // Two cards mean up to two start delays and then one move. The heights give the order,
            // so they are read only when the cards have come to rest.
            g.host.StepSeconds(2 * view.animationStartDelay + view.moveDuration + 0.3f);
            seen[board] = (CardsUnder(g, panel, "Cards"), CardsUnder(g, panel, "PlayerCard").SingleOrDefault());
            // Shared boards say so, rather than claiming to be this computer's.
            Assert.Equal(Quorvel.Scenes.LeaderboardPanelsLayout.OnTheServer, g.host.Get(panel).SelfAndDescendants().First(o => o.name == "Where").GetComponent<Quorvel.Engine.Label>()!.text);
            Assert.True(g.host.Click(close), $"{close} could not be clicked");
            // The closing panel gets time to move away before the next board's button is clicked.
            g.host.StepSeconds(view.moveDuration + 0.1f);
        }
        return seen;
    }

    /// <summary>The bearer token the game's client keeps for its own player.</summary>
    private static string TokenOf(ThreadedGame game, string userId)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(game.dataDir, ServerCloudClient.TokenFileName)))!;
        return root["servers"]!.AsObject().Select(s => s.Value?["tokens"]?[userId]?.GetValue<string>()).Single(t => t != null)!;
    }

    [SkippableFact]
    public void Two_players_on_two_games_each_finish_a_run_share_every_board_in_rank_order_see_their_own_rank_and_cannot_post_as_each_other()
    {
        Skip.If(skipReason != null, skipReason);
        using var a = Game(Path.Combine(_folder, "a"));
        using var b = Game(Path.Combine(_folder, "b"));
        // Alpha types the longest word of its letters and one more; Bravo four of the shortest.
        var players = new[]
        {
            (game: a, name: "Alpha Words", words: (Func<IEnumerable<string>, IEnumerable<string>>)(ws => ws.OrderByDescending(w => w.Length).Take(2))),
            (game: b, name: "Bravo", words: ws => ws.OrderBy(w => w.Length).Take(4)),
        };

        var ids = new Dictionary<string, string>();
        var results = new Dictionary<string, long[]>();
        foreach (var (game, name, words) in players)
        {
            ids[name] = game.Do(g => { ThreadedGame.StartMenu(g); ClaimName(g, name); return LoadPlayerData.userId!; });
            var (score, count, longest) = game.Do(g => PlayRun(g, words));
            results[name] = [score, count, longest];
            // The server put its verified values on the three run boards itself.
            var id = ids[name];
            Assert.Equal(results[name].Select(v => (long?)v), RunBoards.Select(board => Wait(game.client!.ReadOwnEntryAsync(board, id))?.value));
        }
        Assert.NotEqual(ids["Alpha Words"], ids["Bravo"]);
        // The runs differ on every board, and not in the same direction on all of them.
        Assert.All(Enumerable.Range(0, 3), i => Assert.NotEqual(results["Alpha Words"][i], results["Bravo"][i]));
        Assert.True(results["Alpha Words"][2] > results["Bravo"][2] && results["Alpha Words"][1] < results["Bravo"][1]);

        var boards = new[] { BoardLimits.Score, BoardLimits.WordsEntered, BoardLimits.WordsLength };
        foreach (var (game, name, _) in players)
        {
            var seen = game.Do(ReadBoardScreens);
            for (var i = 0; i < boards.Length; i++)
            {
                var order = results.OrderByDescending(r => r.Value[i]).Select(r => r.Key).ToList();
                var (cards, own) = seen[boards[i]];
                Assert.Equal(order, cards.Select(c => c.name));
                Assert.Equal(new[] { "1.", "2." }, cards.Select(c => c.rank));
                Assert.Equal(order.Select(n => results[n][i].ToString(CultureInfo.InvariantCulture)), cards.Select(c => c.value));
                Assert.NotNull(own);
                Assert.Equal(name, own!.name);
                Assert.Equal((order.IndexOf(name) + 1).ToString(CultureInfo.InvariantCulture) + ".", own.rank);
                Assert.Equal(results[name][i].ToString(CultureInfo.InvariantCulture), own.value);
            }
        }

        // Neither game can post as the other: asked to act for the other's id, its client can only sign in a new player
        // of its own (the server makes every id), whose direct post is refused; its own token, sent straight to the
        // other's entries or the other's run, is forbidden. Nothing of the other's changes.
        using var http = new HttpClient { BaseAddress = _rig!.uri };
        foreach (var (game, name, _) in players)
        {
            var other = players.Single(p => p.name != name);
            var otherId = ids[other.name];
            var before = BoardLimits.Boards.Select(board => Wait(other.game.client!.ReadOwnEntryAsync(board, otherId))).ToArray();
            foreach (var board in BoardLimits.Boards)
            {
                // A value the board takes, so what refuses it is whose entry it is.
                var higher = Math.Min(results[other.name].Max() + 1000, BoardLimits.Game.MaxValue(board)!.Value);
                // The other's id signs in a new player of this game's own, who holds no name: nothing is kept.
                BoardPost? post = null;
                var failed = Record.Exception(() => post = Wait(game.client!.PostToBoardAsync(otherId, board, higher)));
                Assert.True(failed?.InnerException is CloudUnavailableException || post?.outcome == BoardPostOutcome.NoName, failed?.ToString() ?? post.ToString());
                using var put = new HttpRequestMessage(HttpMethod.Put, $"v1/boards/{Uri.EscapeDataString(board)}/players/{Uri.EscapeDataString(otherId)}")
                {
                    Content = new StringContent($"{{\"value\":{higher}}}", System.Text.Encoding.UTF8, "application/json"),
                };
                put.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", TokenOf(game, ids[name]));
                using var answer = http.Send(put);
                Assert.Equal(System.Net.HttpStatusCode.Forbidden, answer.StatusCode);
            }
            // A run dealt to the other cannot be settled by this player, under its own id or the other's.
            var othersRun = Wait(other.game.client!.DealRunAsync(otherId, null));
            var settled = Wait(game.client!.SubmitRunAsync(ids[name], othersRun.runId!, new Quorvel.Rules.Wire.RunPlayBody([])));
            Assert.False(settled.passed);
            Assert.Contains("another player", settled.refusal, StringComparison.Ordinal);
            using var settle = new HttpRequestMessage(HttpMethod.Put, $"v1/players/{Uri.EscapeDataString(otherId)}/runs/{Uri.EscapeDataString(othersRun.runId!)}")
            {
                Content = new StringContent("{\"modes\":[]}", System.Text.Encoding.UTF8, "application/json"),
            };
            settle.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", TokenOf(game, ids[name]));
            using (var answer = http.Send(settle)) Assert.Equal(System.Net.HttpStatusCode.Forbidden, answer.StatusCode);
            // A claim made for the other's id names a new player of this game's own, never the other.
            Assert.Equal(NameClaim.Claimed, Wait(game.client!.ClaimUserNameAsync(otherId, "Impostor" + name[0])));
            var after = BoardLimits.Boards.Select(board => Wait(other.game.client!.ReadOwnEntryAsync(board, otherId))).ToArray();
            Assert.Equal(before, after);
            Assert.Equal(other.name, after[0]!.Value.userName);
        }
    }
}

public sealed class SqliteTwoGamesOneServerTests : TwoGamesOneServerTests
{
    private protected override Task<ServerRig> StartServer(string folder, IDictionary<string, string?> settings) => ServerRig.Sqlite(folder, settings);
}

public sealed class PostgresTwoGamesOneServerTests : TwoGamesOneServerTests
{
    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override Task<ServerRig> StartServer(string folder, IDictionary<string, string?> settings) => ServerRig.Postgres(settings);
}
