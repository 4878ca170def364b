/*
 * Drives ServerCloudClient against a real server on a SQLite store, and checks both what the
 * client reports and what the store then holds. The rig and the game folders are new for each
 * test, and a second client or game on the same folder stands for a restart. Failures come from a
 * closed port, from a MisbehavingServer put in front of the rig, or from the FlakyHandler inside
 * the client's own HTTP pipeline. Tests of failed writes sign in while the server still answers
 * and switch the failure on afterwards, so that it strikes the write and not the sign-in.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Quorvel.Engine;
using Quorvel.Platform;

namespace Quorvel.Tests.Server;

/// <summary>The game's server client's own ways: its token file, an unreachable server, and transient failures.</summary>
public sealed class ServerCloudClientTests : IAsyncLifetime
{
    /// <summary>
    /// The server's data and the games' folders lie side by side in here, so a listing of a game's
    /// folder shows nothing of the server's.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-client-" + Guid.NewGuid().ToString("N"));
    private string Game => Path.Combine(_folder, "game");
    private ServerRig _rig = null!;

    public async Task InitializeAsync() => _rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"));

    public async Task DisposeAsync()
    {
        // The server stops first and the pools are cleared next, since either could still hold the
        // database file open when the folder is deleted.
        await _rig.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_sign_in_is_kept_in_an_owner_only_file_of_its_own_and_resumed()
    {
        // The runtime (and its recent log) of this test's flow, made before the client's awaits would each make one.
        _ = Runtime.Current;
        // Declared outside the block so that it outlives the first client. The second client
        // shares nothing with the first but the folder, so a matching id must come from the token
        // file.
        string id;
        using (var client = new ServerCloudClient(_rig.uri, Game))
            id = await client.SignInAnonymouslyAsync(null);
        var path = Path.Combine(Game, ServerCloudClient.TokenFileName);
        Assert.True(File.Exists(path));
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the mode must match exactly,
        // so one extra bit for the group or for others fails the test.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // The token file must be alone in the folder: a temporary file left over from writing it
        // would fail here.
        Assert.Equal([ServerCloudClient.TokenFileName], Directory.GetFiles(Game).Select(Path.GetFileName));
        // The file keeps its tokens under the server's full address and then under the player's
        // id. The test reads the plain token this way, as the store is asked for its hash.
        var token = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!["servers"]![_rig.uri.AbsoluteUri]!["tokens"]![id]!.GetValue<string>();
        Assert.Equal(id, await _rig.store.PlayerOfTokenAsync(Quorvel.Server.ServerApp.HashToken(token), default));
        // Finding the id in the log shows that the log did catch the sign-in; without that, the
        // missing token on the next check would prove nothing.
        Assert.Contains(Log.recent, l => l.message.Contains(id, StringComparison.Ordinal));
        Assert.DoesNotContain(Log.recent, l => l.message.Contains(token, StringComparison.Ordinal));

        using var again = new ServerCloudClient(_rig.uri, Game);
        // Null names no player, so the client answers with the one its file holds.
        Assert.Equal(id, await again.SignInAnonymouslyAsync(null));
        await again.WriteRunResultAsync(id, new RunResult(1, 2, 200, 5, DateTime.UtcNow));
        Assert.Equal(1, await _rig.store.CountRunsAsync(id, default));
    }

    /// <summary>The server's id this folder's token file keeps for the game's player <paramref name="gameId"/>.</summary>
    private string ServerIdOf(string folder, string gameId) =>
        System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(folder, ServerCloudClient.TokenFileName)))!
            ["servers"]![_rig.uri.AbsoluteUri]!["players"]![gameId]!.GetValue<string>();

    [Fact]
    public async Task Two_games_that_name_their_players_alike_keep_their_ids_and_the_server_knows_them_apart()
    {
        // The token file lives in the folder, so two folders are two games that know nothing of
        // each other.
        var firstFolder = Path.Combine(_folder, "first");
        var secondFolder = Path.Combine(_folder, "second");
        using var first = new ServerCloudClient(_rig.uri, firstFolder);
        Assert.Equal("p1", await first.SignInAnonymouslyAsync("p1"));
        using var second = new ServerCloudClient(_rig.uri, secondFolder);
        Assert.Equal("p1", await second.SignInAnonymouslyAsync("p1"));
        Assert.Equal("p1", await second.SignInAnonymouslyAsync(null));
        // The server makes every id; neither game's p1 is the server's p1 or the other's.
        var mine = ServerIdOf(firstFolder, "p1");
        var theirs = ServerIdOf(secondFolder, "p1");
        Assert.NotEqual(mine, theirs);
        Assert.DoesNotContain("p1", new[] { mine, theirs });

        await second.WriteRunResultAsync("p1", new RunResult(1, 2, 200, 5, DateTime.UtcNow));
        // Both games say p1, but the run was written through the second client, so it counts under
        // the second game's server id (1) and not under the first's (0).
        Assert.Equal(1, await _rig.store.CountRunsAsync(theirs, default));
        Assert.Equal(0, await _rig.store.CountRunsAsync(mine, default));
        // Reads go through the same translation of ids as writes: the same p1 gives no runs to one
        // client and one run to the other.
        Assert.Empty(await first.ReadLatestRunsAsync("p1", 7));
        Assert.Single(await second.ReadLatestRunsAsync("p1", 7));
        // A player a game has not signed in yet is a new player of that game's own, whatever the other game calls its own.
        await first.WriteRunResultAsync("p2", new RunResult(1, 2, 200, 5, DateTime.UtcNow));
        await second.WriteRunResultAsync("p2", new RunResult(2, 2, 200, 5, DateTime.UtcNow));
        // Nobody called a sign-in for p2. The write itself must have led to one, or the token file
        // would have no entry for p2 to read here.
        Assert.NotEqual(ServerIdOf(firstFolder, "p2"), ServerIdOf(secondFolder, "p2"));
        Assert.Equal(1, await _rig.store.CountRunsAsync(ServerIdOf(firstFolder, "p2"), default));
        Assert.Equal(1, await _rig.store.CountRunsAsync(ServerIdOf(secondFolder, "p2"), default));
    }

    /// <summary>
    /// Starts a game whose token file lies in the given folder. The callback swaps in the server
    /// client, and the tests load the StartUp scene after this returns, so the start-up already
    /// meets that client.
    /// </summary>
    private Quorvel.Tests.Game.GameHost GameOn(string folder) => new(7, folder, rt =>
    {
        rt.resources.AddText("wordsIndexed", Quorvel.Tests.Game.GameFixtures.FixtureJson(Quorvel.Tests.Game.GameFixtures.FixtureWords));
        rt.State<Quorvel.Core.GameProcess>().platform.cloud = new ServerCloudClient(_rig.uri, folder);
    });

    /// <summary>
    /// Steps the host until the start-up's task has ended. A task that failed has also ended, so
    /// this shows that the start-up finished, not that it went well.
    /// </summary>
    private static void StartedUp(Quorvel.Tests.Game.GameHost g) =>
        Assert.True(Quorvel.Tests.Online.CloudWait.StepUntilDone(g.host, () => Quorvel.Online.Firebase_Config.startup.IsCompleted), "the start-up did not end");

    /// <summary>
    /// With an id already saved (true), player-1 stays in the save file and the token file maps it
    /// to the server's id. Without one (false), the server's id becomes the saved id, so both are
    /// the same text. Either way the run sent must count under the server's id and none under
    /// player-1.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_save_files_player_id_is_never_replaced_by_an_id_the_server_chose_and_a_player_without_one_takes_it_once(bool hadOne)
    {
        // Another folder holds player-1 on the server, so this game's player-1 is known there by an id of the server's.
        using (var other = new ServerCloudClient(_rig.uri, Path.Combine(_folder, "other")))
            Assert.Equal("player-1", Quorvel.Tests.Online.BoardStoreTests.Wait(other.SignInAnonymouslyAsync("player-1")));
        string saved, serverId;
        using (var g = GameOn(Game))
        {
            g.host.LoadScene("StartUp");
            if (hadOne)
            {
                // A player of the embedded store, say, who now points the game at a server.
                Quorvel.Player.LoadPlayerData.userId = "player-1";
                // The id is saved before the start-up is stepped to its end, so the start-up finds
                // a player who already has one.
                Quorvel.Player.SavePlayerData.instance!.SaveData();
            }
            StartedUp(g);
            saved = Quorvel.Tests.Online.CloudStartUpTests.SavedUserId()!;
            // This works in both cases: player-1 leads to the server's id, and an id taken from
            // the server is listed under itself.
            serverId = ServerIdOf(Game, saved);
            if (hadOne) Assert.Equal("player-1", saved);
            else Assert.Equal(serverId, saved);
            Assert.Equal(saved, Quorvel.Player.LoadPlayerData.userId);
            Assert.NotEqual("player-1", serverId);

            // The game's calls name its own player; they reach the server under the server's id.
            Quorvel.Player.LoadPlayerData.hasSavedToFirebaseFirestore = true;
            Quorvel.Online.Firebase_DatabaseService.QueueFinishedRun();
            var send = Quorvel.Online.Firebase_DatabaseService.SendWaitingResults();
            Assert.True(Quorvel.Tests.Online.CloudWait.StepUntilDone(g.host, () => send.IsCompleted), "the result was not sent");
            // The wait above ends for a failed send as well, so success is asked for separately.
            Assert.True(send.IsCompletedSuccessfully);
        }
        Assert.Equal(1, Quorvel.Tests.Online.BoardStoreTests.Wait(_rig.store.CountRunsAsync(serverId, default)));
        Assert.Equal(0, Quorvel.Tests.Online.BoardStoreTests.Wait(_rig.store.CountRunsAsync("player-1", default)));

        // The next start resumes the same sign-in and changes neither id.
        var tokens = File.ReadAllText(Path.Combine(Game, ServerCloudClient.TokenFileName));
        using (var g = GameOn(Game))
        {
            g.host.LoadScene("StartUp");
            StartedUp(g);
            Assert.Equal(saved, Quorvel.Tests.Online.CloudStartUpTests.SavedUserId());
            Assert.Equal(saved, Quorvel.Player.LoadPlayerData.userId);
        }
        // The whole text is compared, so a new token, another player or a changed mapping at the
        // second start would show.
        Assert.Equal(tokens, File.ReadAllText(Path.Combine(Game, ServerCloudClient.TokenFileName)));
    }

    [Fact]
    public async Task A_server_that_does_not_answer_leaves_the_cloud_unavailable_and_its_operations_fail_clearly()
    {
        // A port that was just free: nothing listens there.
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which has to be read before the listener is
        // stopped.
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var client = new ServerCloudClient(new Uri($"http://127.0.0.1:{port}/"), Game);
        Assert.Equal(CloudStatus.Unavailable, await client.CheckAvailabilityAsync());
        Assert.NotEqual("", client.problem);
        await Assert.ThrowsAsync<CloudUnavailableException>(() => client.WriteRunResultAsync("u1", new RunResult(1, 2, 3, 4, DateTime.UtcNow)));
        await Assert.ThrowsAsync<CloudUnavailableException>(client.FetchSettingsAsync);
    }

    /// <summary>
    /// The flag is what the client must report as reachable afterwards: false where no whole,
    /// usable answer came, true for the 500, which is an answer.
    /// </summary>
    [Theory]
    [InlineData(ServerBehaviour.Hang, false)]
    [InlineData(ServerBehaviour.Trickle, false)]
    [InlineData(ServerBehaviour.Garbage, false)]
    [InlineData(ServerBehaviour.Fail500, true)]
    public async Task A_write_to_a_misbehaving_server_fails_clearly_at_the_deadline_whatever_each_try_may_wait(ServerBehaviour behaviour, bool stillReachable)
    {
        await using var bad = new MisbehavingServer(_rig.uri);
        // Each try could wait a minute: only the operation's deadline ends the wait.
        using var client = new ServerCloudClient(bad.uri, Game) { operationDeadline = TimeSpan.FromSeconds(3), attemptTimeout = TimeSpan.FromMinutes(1) };
        // This has to succeed, so the server is still passing requests on; the fault is set just
        // after it.
        var id = await client.SignInAnonymouslyAsync(null);
        bad.mode = behaviour;
        var write = client.WriteRunResultAsync(id, new RunResult(7, 2, 200, 5, DateTime.UtcNow));
        // The deadline is 3 seconds and each try may take 60. The 25 seconds lie between them: a
        // client that held to the try's limit alone would lose this race and fail the test instead
        // of stalling it.
        Assert.Same(write, await Task.WhenAny(write, Task.Delay(TimeSpan.FromSeconds(25))));
        await Assert.ThrowsAsync<CloudUnavailableException>(() => write);
        // A fault is the server's answer; no answer at all makes it out of reach.
        Assert.Equal(stillReachable, client.reachable);
        Assert.Equal(0, await _rig.store.CountRunsAsync(id, default));
    }

    [Fact]
    public async Task A_server_out_of_reach_fails_operations_at_once_until_it_is_asked_again_and_answers()
    {
        await using var hung = new MisbehavingServer(_rig.uri, ServerBehaviour.Hang);
        using var client = new ServerCloudClient(hung.uri, Game) { operationDeadline = TimeSpan.FromSeconds(2), attemptTimeout = TimeSpan.FromMinutes(1) };
        var check = client.CheckAvailabilityAsync();
        Assert.Same(check, await Task.WhenAny(check, Task.Delay(TimeSpan.FromSeconds(25))));
        Assert.Equal(CloudStatus.Unavailable, await check);
        Assert.False(client.reachable);
        Assert.Contains("no whole answer", client.problem, StringComparison.Ordinal);
        // No time was left for a second try.
        Assert.Equal(1, hung.connections);

        // The client already counts the server as out of reach, so this write fails without a
        // connection: the count stays at 1.
        await Assert.ThrowsAsync<CloudUnavailableException>(() => client.WriteRunResultAsync("u1", new RunResult(1, 2, 3, 4, DateTime.UtcNow)));
        Assert.Equal(1, hung.connections);

        // The server's recovery alone changes nothing in the client. The availability check asks
        // it again, and a good answer sets reachable and clears the problem text.
        hung.mode = ServerBehaviour.Pass;
        Assert.Equal(CloudStatus.Available, await client.CheckAvailabilityAsync());
        Assert.True(client.reachable);
        Assert.Equal("", client.problem);
        var id = await client.SignInAnonymouslyAsync(null);
        await client.WriteRunResultAsync(id, new RunResult(1, 2, 200, 5, DateTime.UtcNow));
        Assert.Equal(1, await _rig.store.CountRunsAsync(id, default));
    }

    /// <summary>
    /// One 503 or two 502s are outlasted by a later try. As many failures as there are attempts
    /// leave no try to succeed. A 500 is not tried again: a single one fails the write, though the
    /// next request would have got through.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.ServiceUnavailable, 1, true)]
    [InlineData(HttpStatusCode.BadGateway, 2, true)]
    [InlineData(HttpStatusCode.ServiceUnavailable, ServerCloudClient.Attempts, false)]
    [InlineData(HttpStatusCode.InternalServerError, 1, false)]
    public async Task A_write_is_tried_again_after_a_transient_failure_and_fails_after_the_last_try(HttpStatusCode failure, int failures, bool lands)
    {
        using var flaky = new FlakyHandler(failure, failures) { InnerHandler = new SocketsHttpHandler() };
        using var client = new ServerCloudClient(_rig.uri, Game, flaky);
        var id = await client.SignInAnonymouslyAsync(null);
        // Armed after the sign-in, which would otherwise use up the failures meant for the write.
        flaky.armed = true;
        var write = client.WriteRunResultAsync(id, new RunResult(7, 2, 200, 5, DateTime.UtcNow));
        if (lands) await write;
        else await Assert.ThrowsAsync<CloudUnavailableException>(() => write);
        // A write that lands after several tries must count once, not once for each try.
        Assert.Equal(lands ? 1 : 0, await _rig.store.CountRunsAsync(id, default));
    }

    /// <summary>
    /// The detail is preferred when both are there, and the older error is used when there is no
    /// detail. A detail that is not text (7) gives no reason at all: the client does not fall back
    /// to the error, and its message ends in a bare (403).
    /// </summary>
    [Theory]
    [InlineData("""{"title":"Forbidden","status":403,"detail":"the new reason","error":"the old reason"}""", "the new reason")]
    [InlineData("""{"error":"the old reason"}""", "the old reason")]
    [InlineData("""{"detail":7,"error":"the old reason"}""", "")]
    public async Task A_refusal_shows_the_problem_detail_or_else_the_older_error(string body, string reason)
    {
        using var refusing = new FlakyHandler(HttpStatusCode.Forbidden, 1, body) { InnerHandler = new SocketsHttpHandler() };
        using var client = new ServerCloudClient(_rig.uri, Game, refusing);
        var id = await client.SignInAnonymouslyAsync(null);
        refusing.armed = true;
        var refused = await Assert.ThrowsAsync<CloudUnavailableException>(() => client.WriteRunResultAsync(id, new RunResult(7, 2, 200, 5, DateTime.UtcNow)));
        Assert.EndsWith(reason.Length > 0 ? "(403: " + reason + ")" : "(403)", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>Answers the first few armed requests with a failure itself; the rest reach the real server.</summary>
    private sealed class FlakyHandler(HttpStatusCode failure, int failures, string body = """{"error":"busy"}""") : DelegatingHandler
    {
        public bool armed;
        /// <summary>
        /// Counts the failures given while armed. With failures at 2, the first two armed requests
        /// are refused and the third goes through.
        /// </summary>
        private int _failed;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (armed && _failed < failures)
            {
                // The request is answered here and never passed on, so a refused write cannot have
                // reached the store. Each refusal gets a new response, as the caller may dispose
                // of the one it was given.
                _failed++;
                return Task.FromResult(new HttpResponseMessage(failure) { Content = new StringContent(body) });
            }
            return base.SendAsync(request, cancellationToken);
        }
    }
}
