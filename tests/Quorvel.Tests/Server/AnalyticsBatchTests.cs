/*
 * Follows usage events from the game through ServerAnalyticsSink and ServerCloudClient into a test
 * server's store, and compares them with the lines in the local file. Delegating handlers placed
 * under the client observe or hold the analytics requests, while other requests pass straight
 * through. Sending runs in the background, so tests wait until sink.sending has completed and
 * sink.waiting is false before they compare results. Tests with a game host step it while waiting;
 * those that build the sink directly await or poll. The last test posts raw HTTP instead, to reach
 * batch sizes at and beyond the server's limits.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Scenes;
using Quorvel.Rules.Wire;
using Quorvel.Server;
using Quorvel.Services;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Server;

/// <summary>Usage events sent on to the game server in batches, as well as kept in the local file.</summary>
public sealed class AnalyticsBatchTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvel-batches-").FullName;

    public void Dispose()
    {
        // A folder that can't be deleted must not turn a passed test into a failure.
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Names match the JSON keys exactly, since the default serializer is case-sensitive; keys
    /// without a property here, if any, are ignored.
    /// </summary>
    private sealed record Line(string time, string @event, string session, string version);

    private static List<Line> Lines(string folder)
    {
        var path = Path.Combine(folder, JsonLinesAnalyticsSink.FileName);
        // No file counts as no lines, which lets the analytics-off test use the same helper.
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonSerializer.Deserialize<Line>(l)!).ToList() : [];
    }

    /// <summary>Counts the analytics sends, how many overlap and how many events each carries.</summary>
    private sealed class Watch() : DelegatingHandler(new SocketsHttpHandler())
    {
        private int _inFlight;
        public int mostInFlight;
        public readonly ConcurrentQueue<int> batchSizes = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Sign-in and other calls are left out, so they affect neither the overlap nor the
            // batch sizes.
            if (!request.RequestUri!.AbsolutePath.EndsWith("/v1/analytics", StringComparison.Ordinal)) return await base.SendAsync(request, cancellationToken);
            var now = Interlocked.Increment(ref _inFlight);
            // Comparing and storing the maximum are two steps, so overlapping sends need the lock
            // to avoid losing a higher value.
            lock (batchSizes) mostInFlight = Math.Max(mostInFlight, now);
            try
            {
                // Reading the content buffers it, so the base handler can still send the same body
                // afterwards.
                var body = JsonNode.Parse(await request.Content!.ReadAsStringAsync(cancellationToken))!;
                batchSizes.Enqueue(body["events"]!.AsArray().Count);
                await Task.Delay(20, cancellationToken);    // widens the window in which a second send could start
                return await base.SendAsync(request, cancellationToken);
            }
            finally
            {
                // Runs on failure and cancellation too; otherwise one failed send would make every
                // later one look like an overlap.
                Interlocked.Decrement(ref _inFlight);
            }
        }
    }

    /// <summary>
    /// The three explicit calls give three events; with the first-open event, a fresh game records
    /// four, the number the callers expect. The scenes are loaded before sdkMaster is read.
    /// </summary>
    private static void PlayAFewScreens(GameHost g)
    {
        g.host.LoadScene(StartUpSceneBuilder.SceneName);
        g.host.Step(2);
        g.host.LoadScene(MainMenuSceneBuilder.SceneName);
        g.host.Step(2);
        var sdk = ReferencesMaster.sdkMaster!;
        sdk.CallEventAnalyticsShowAchievements();
        sdk.CallEventAnalyticsShowLeaderboard();
        sdk.CallEventAnalyticsEventQuit();
    }

    [Fact]
    public async Task Events_a_headless_game_writes_reach_the_server_and_stay_in_the_local_file()
    {
        await using var rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"));
        using var g = GameFixtures.FixtureGame();
        var data = Application.persistentDataPath;
        using var client = new ServerCloudClient(rig.uri, data);
        // Signing in first gives the player id under which the store is queried below.
        var player = await client.SignInAnonymouslyAsync(null);
        ServerServices.Use(client);
        var sink = Assert.IsType<ServerAnalyticsSink>(PlatformServices.analytics);

        PlayAFewScreens(g);
        // Both conditions matter: a completed send alone doesn't show that the queue behind it is
        // empty.
        Assert.True(g.host.StepUntilDone(() => sink.sending.IsCompleted && !sink.waiting), "the batches were not sent");

        var local = Lines(data);
        Assert.Equal([AnalyticsReporter.FirstOpen, AnalyticsReporter.ViewedAchievements, AnalyticsReporter.ViewedLeaderboards, AnalyticsReporter.Quit],
            local.Select(l => l.@event));
        var kept = await rig.store.AnalyticsAsync(player, default);
        // Stored ticks are formatted as UTC text with milliseconds, the form of the local lines,
        // so that times compare as strings and order is checked as well.
        Assert.Equal(local.Select(l => (l.@event, l.session, l.version, l.time)),
            kept.Select(e => (e.name, e.session, e.version, new DateTime(e.timeTicks, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture))));
        Assert.All(kept, e => Assert.Equal(GameProcess.current.platform.analyticsSession, e.session));
    }

    [Fact]
    public async Task Many_events_go_in_batches_of_at_most_a_hundred_one_send_at_a_time()
    {
        await using var rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"));
        using var watch = new Watch();
        using var client = new ServerCloudClient(rig.uri, Path.Combine(_folder, "game"), watch);
        var player = await client.SignInAnonymouslyAsync(null);
        var sink = new ServerAnalyticsSink(new JsonLinesAnalyticsSink(Path.Combine(_folder, "game")), client);

        for (var i = 0; i < 250; i++) sink.Record(new AnalyticsRecord(DateTime.UtcNow, "e" + i, "s", "1.0"));
        // No game host runs here, so the test polls: 3000 waits of 10 ms, at least 30 seconds,
        // before the checks below fail on missing events.
        for (var waited = 0; (!sink.sending.IsCompleted || sink.waiting) && waited < 3000; waited++) await Task.Delay(10);

        Assert.Equal(Enumerable.Range(0, 250).Select(i => "e" + i), (await rig.store.AnalyticsAsync(player, default)).Select(e => e.name));
        Assert.All(watch.batchSizes, n => Assert.InRange(n, 1, ServerCloudClient.MaxEventsPerBatch));
        // 250 events at no more than 100 a batch need at least three sends; more are allowed, as
        // the first may leave with few events.
        Assert.True(watch.batchSizes.Count >= 3, $"{watch.batchSizes.Count} sends for 250 events");
        Assert.Equal(1, watch.mostInFlight);
        Assert.Equal(250, Lines(Path.Combine(_folder, "game")).Count);
    }

    /// <summary>Holds the first analytics send until released, and keeps the names of the events in every send.</summary>
    private sealed class HeldFirstSend() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Asynchronous continuations keep the waiting test from running inside the handler's
        /// TrySetResult call.
        /// </summary>
        public readonly TaskCompletionSource firstSeen = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly ConcurrentQueue<string> sent = new();
        private int _sends;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (!request.RequestUri!.AbsolutePath.EndsWith("/v1/analytics", StringComparison.Ordinal)) return await base.SendAsync(request, cancellationToken);
            var body = JsonNode.Parse(await request.Content!.ReadAsStringAsync(cancellationToken))!;
            // Names are queued before the hold, so the held event comes first in the recorded
            // order.
            foreach (var e in body["events"]!.AsArray()) sent.Enqueue((string)e!["name"]!);
            // The increment returns 1 for a single request, so later sends are recorded but never
            // held.
            if (Interlocked.Increment(ref _sends) == 1)
            {
                firstSeen.TrySetResult();
                await release.Task.WaitAsync(cancellationToken);
            }
            return await base.SendAsync(request, cancellationToken);
        }
    }

    [Fact]
    public async Task While_a_send_hangs_a_thousand_events_wait_for_the_server_and_the_rest_are_kept_in_the_local_file_only()
    {
        await using var rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"));
        using var held = new HeldFirstSend();
        var game = Path.Combine(_folder, "game");
        using var client = new ServerCloudClient(rig.uri, game, held);
        await client.SignInAnonymouslyAsync(null);
        var sink = new ServerAnalyticsSink(new JsonLinesAnalyticsSink(game), client);

        sink.Record(new AnalyticsRecord(DateTime.UtcNow, "first", "s", "1.0"));
        // The first event must be in flight before the others are recorded; otherwise it could
        // share their queue and shift which ones fit.
        await held.firstSeen.Task.WaitAsync(TimeSpan.FromMinutes(1));
        // With MaxWaiting at 1000 this makes 1500 events: e0 to e999 are sent, e1000 to e1499 stay
        // local, and the file ends with 1501 lines.
        var more = ServerAnalyticsSink.MaxWaiting + 500;
        for (var i = 0; i < more; i++) sink.Record(new AnalyticsRecord(DateTime.UtcNow, "e" + i, "s", "1.0"));
        held.release.SetResult();
        await sink.sending.WaitAsync(TimeSpan.FromMinutes(1));
        Assert.False(sink.waiting, "events were left waiting");

        // What was sent: the event in flight, then the first thousand that waited behind it, in order.
        Assert.Equal(["first", .. Enumerable.Range(0, ServerAnalyticsSink.MaxWaiting).Select(i => "e" + i)], held.sent);
        Assert.Equal(1 + more, Lines(game).Count);
    }

    [Fact]
    public async Task A_server_that_is_gone_loses_no_local_line_and_the_failure_is_logged()
    {
        var rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"));
        var address = rig.uri;
        // Starting and then disposing the server yields a well-formed address where it no longer
        // answers.
        await rig.DisposeAsync();
        using var g = GameFixtures.FixtureGame();
        var data = Application.persistentDataPath;
        using var client = new ServerCloudClient(address, data);
        ServerServices.Use(client);
        var sink = Assert.IsType<ServerAnalyticsSink>(PlatformServices.analytics);

        PlayAFewScreens(g);
        Assert.True(g.host.StepUntilDone(() => sink.sending.IsCompleted && !sink.waiting), "the sends did not end");

        Assert.Equal(4, Lines(data).Count);
        Assert.Contains(Log.recent, l => l.level == LogLevel.Warning && l.message.Contains("usage events not sent to the game server", StringComparison.Ordinal));
        // The failed sends must not have moved the game off the main menu.
        Assert.Equal(MainMenuSceneBuilder.SceneName, g.rt.scenes.activeScene.name);
    }

    [Fact]
    public async Task With_analytics_off_nothing_is_written_or_sent()
    {
        await using var rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"));
        using var g = GameFixtures.FixtureGame();
        var data = Application.persistentDataPath;
        using var client = new ServerCloudClient(rig.uri, data);
        var player = await client.SignInAnonymouslyAsync(null);
        // Set before ServerServices.Use, which must leave this sink in place rather than install
        // the sending one.
        PlatformServices.analytics = new NoAnalyticsSink();
        ServerServices.Use(client);

        PlayAFewScreens(g);

        Assert.IsType<NoAnalyticsSink>(PlatformServices.analytics);
        Assert.Empty(Lines(data));
        Assert.Empty(await rig.store.AnalyticsAsync(player, default));
    }

    [Theory]
    [InlineData(0, HttpStatusCode.BadRequest)]
    [InlineData(1, HttpStatusCode.Accepted)]
    [InlineData(100, HttpStatusCode.Accepted)]
    [InlineData(101, HttpStatusCode.BadRequest)]
    public async Task The_server_takes_one_to_a_hundred_events_a_batch(int count, HttpStatusCode expected)
    {
        await using var rig = await ServerRig.Sqlite(Path.Combine(_folder, "server"));
        using var http = new HttpClient { BaseAddress = rig.uri };
        // Signs in over plain HTTP, because the batches of 0 and 101 must reach the server without
        // the client's own splitting.
        using var signIn = await http.PostAsync("v1/sessions", null);
        var answer = (await signIn.Content.ReadFromJsonAsync<SignInAnswer>())!;
        var events = Enumerable.Range(0, count).Select(i => new { time = "2026-12-24T10:00:00.000Z", name = "e" + i, session = "s", version = "1.0", fields = new { mode = "hard" } });

        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/analytics") { Content = JsonContent.Create(new { events }) };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", answer.token);
        using var sent = await http.SendAsync(request);

        Assert.Equal(expected, sent.StatusCode);
        var kept = await rig.store.AnalyticsAsync(answer.playerId, default);
        // A refused batch stores nothing, not even its first hundred events.
        Assert.Equal(expected == HttpStatusCode.Accepted ? count : 0, kept.Count);
        // Fields are kept as compact JSON text. For refused batches the list is empty and this
        // check passes trivially.
        Assert.All(kept, e => Assert.Equal("""{"mode":"hard"}""", e.fields));
    }
}
