/*
 * Brings about one failure at a time and checks the status, the reason, the Retry-After header and
 * the log. The server tests each start a server on a SQLite file in _folder, and some open a
 * second connection with Beside to drop a table, hold a lock or free space while it runs. Moving
 * _clock on by FaultLog.interval is what lets a repeated fault be logged again without a real
 * wait. The last theory needs no server: Provoke makes a real SQLite or PostgreSQL exception and
 * StoreTrouble is asked how it classes it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Quorvel.Rules.Wire;
using Quorvel.Server;

namespace Quorvel.Tests.Server;

/// <summary>
/// How the server answers when something goes wrong behind a request: a fault of its own, a database that cannot be
/// used now, a disk that is full, a body that trickles in. Real SQLite files, real sockets, a clock moved by hand.
/// </summary>
public sealed class ServerFaultTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-faults-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Server registers this same object as the TimeProvider, so adding to its now moves time for a
    /// server that is already running.
    /// </summary>
    private readonly ServerRig.ManualClock _clock = new(DateTimeOffset.UtcNow);
    private string Db => Path.Combine(_folder, SqliteServerStore.FileName);

    /// <summary>
    /// A valid result, answered with 204 when the database is usable, so a refusal in these tests
    /// comes from the failure and not from the input.
    /// </summary>
    private const string GoodResult = """{"totalWordsEntered":5,"totalScore":500,"longestWordInGame":7,"updateDate":"2024-03-31T00:30:00Z"}""";

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private Task<ServerRig> Server(Dictionary<string, string?>? settings = null) =>
        ServerRig.Sqlite(_folder, settings, s => s.AddSingleton<TimeProvider>(_clock));

    /// <summary>A connection of the test's own to the server's file, beside the server's.</summary>
    private SqliteConnection Beside()
    {
        // Without pooling, disposing the connection closes the file and gives up its locks at
        // once. The server must have been started before, since SQLite would otherwise create an
        // empty file here.
        var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        return c;
    }

    private static void Sql(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Leaves the token in the client's default headers, so later calls through the same client are
    /// made as this player.
    /// </summary>
    private static async Task<string> SignIn(HttpClient http)
    {
        using var answer = await http.PostAsync(new Uri("v1/sessions", UriKind.Relative), null);
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        var body = (await answer.Content.ReadFromJsonAsync<SignInAnswer>())!;
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", body.token);
        return body.playerId;
    }

    private static async Task<(HttpStatusCode status, string? reason, TimeSpan? retryAfter)> Put(HttpClient http, string path, string body)
    {
        using var answer = await http.PutAsync(new Uri(path, UriKind.Relative), new StringContent(body, Encoding.UTF8, "application/json"));
        var text = await answer.Content.ReadAsStringAsync();
        var reason = text.Length > 0 ? (JsonNode.Parse(text) as JsonObject)?["error"]?.GetValue<string>() : null;
        // Delta is set only when the header gives a number of seconds; a missing header or one
        // holding a date gives null.
        return (answer.StatusCode, reason, answer.Headers.RetryAfter?.Delta);
    }

    /// <summary>Log entries that carry a stack trace and mention <paramref name="text"/>.</summary>
    private static int StackTraces(ServerRig rig, string text) =>
        rig.logged.Count(l => l.Contains(text, StringComparison.Ordinal) && l.Contains("\n   at ", StringComparison.Ordinal));

    [Fact]
    public async Task A_fault_of_the_servers_own_is_a_500_not_to_retry_logged_with_one_stack_trace_then_a_counted_line()
    {
        await using var rig = await Server();
        using var http = new HttpClient { BaseAddress = rig.uri };
        var player = await SignIn(http);
        // A table gone from under the server: every write of a result fails, and trying again changes nothing.
        using (var c = Beside()) Sql(c, "DROP TABLE run_results;");

        for (var i = 0; i < 20; i++)
        {
            var (status, reason, retryAfter) = await Put(http, $"v1/players/{player}/results/{i}", GoodResult);
            // The null is part of the check: a fault that trying again can't mend must not carry a
            // Retry-After header.
            Assert.Equal((HttpStatusCode.InternalServerError, Endpoints.FaultReason, (TimeSpan?)null), (status, reason, retryAfter));
        }
        Assert.Equal(1, StackTraces(rig, "no such table"));
        // The clock has not moved during the loop, so the 19 repeats must not have produced a
        // counted line yet.
        Assert.DoesNotContain(rig.logged, l => l.Contains("again", StringComparison.Ordinal) && l.Contains("no such table", StringComparison.Ordinal));

        // A minute on, the next one logs one line with the count of those since, and still no second stack trace.
        _clock.now += FaultLog.interval;
        // The count of 20 is the 19 silent repeats from the loop plus this request; the first
        // failure isn't in it, having had the stack trace.
        Assert.Equal(HttpStatusCode.InternalServerError, (await Put(http, $"v1/players/{player}/results/20", GoodResult)).status);
        Assert.Single(rig.logged, l => l.Contains("again, 20 times", StringComparison.Ordinal) && l.Contains("no such table", StringComparison.Ordinal));
        Assert.Equal(1, StackTraces(rig, "no such table"));
    }

    [Fact]
    public async Task A_database_locked_by_another_writer_is_a_503_with_retry_after_and_the_write_lands_once_it_is_free()
    {
        await using var rig = await Server();
        using var http = new HttpClient { BaseAddress = rig.uri };
        var player = await SignIn(http);
        // Declared after the rig, so it is disposed before it: if an assertion fails, the lock is
        // gone by the time the server shuts down.
        using var blocker = Beside();
        // BEGIN IMMEDIATE takes SQLite's one write lock at once, without a write of its own. The
        // player signed in earlier, so only the put meets the lock.
        Sql(blocker, "BEGIN IMMEDIATE;");

        // The server waits out its busy timeout, then says the database is unavailable now.
        var (status, reason, retryAfter) = await Put(http, $"v1/players/{player}/results/1", GoodResult);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, Endpoints.UnavailableReason), (status, reason));
        Assert.Equal(TimeSpan.FromSeconds(Endpoints.RetryAfterSeconds), retryAfter);

        Sql(blocker, "ROLLBACK;");
        Assert.Equal(HttpStatusCode.NoContent, (await Put(http, $"v1/players/{player}/results/1", GoodResult)).status);
        // The same result id was sent twice, and one row shows that the refused attempt left
        // nothing behind.
        Assert.Equal(1, await rig.store.CountRunsAsync(player, default));
    }

    [Fact]
    public async Task A_body_that_trickles_in_too_slowly_is_a_408()
    {
        await using var rig = await Server();
        // HttpClient is used only to sign in. The slow request goes over a bare socket, because
        // the test has to send the headers and then stop in the middle of the body.
        string player, token;
        using (var http = new HttpClient { BaseAddress = rig.uri })
        {
            player = await SignIn(http);
            token = http.DefaultRequestHeaders.Authorization!.Parameter!;
        }
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(rig.uri.Host, rig.uri.Port);
        var stream = tcp.GetStream();
        // The headers promise 4,000 bytes; one comes, then nothing: far under the least rate Kestrel accepts once its grace is over.
        var head = $"PUT /v1/players/{player}/results/1 HTTP/1.1\r\nHost: {rig.uri.Authority}\r\nAuthorization: Bearer {token}\r\n"
            + "Content-Type: application/json\r\nContent-Length: 4000\r\n\r\n{";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));

        // This limit runs on real time, not on _clock. If the server never answers, the read is
        // cancelled and the test fails instead of hanging.
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var answer = new StringBuilder();
        var buffer = new byte[4096];
        // An answer may arrive in several pieces, so reading goes on until the blank line that
        // ends the headers. If the server closes the connection first, the loop ends too and the
        // check below judges what came.
        while (!answer.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer, patience.Token);
            if (n == 0) break;
            answer.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        Assert.StartsWith("HTTP/1.1 408", answer.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, await rig.store.CountRunsAsync(player, default));
    }

    [Fact]
    public async Task A_full_disk_makes_health_say_the_store_cannot_write_logs_one_stack_trace_and_clears_when_writes_go_through_again()
    {
        // The server's own connections cap the file, as a full disk would stop it, without needing a disk to fill.
        await using var rig = await Server(new() { ["Storage:MaxSizeKilobytes"] = "640" });
        using var http = new HttpClient { BaseAddress = rig.uri };
        var player = await SignIn(http);
        // The number of dollar signs sets how many braces open a hole, so the single braces are
        // plain JSON. Each event carries 300 characters of padding: a batch of 40 adds at least
        // 12,000, and some fifty batches are enough to reach the 640 KB cap.
        string Batch(int count) => $$"""{"events":[{{string.Join(",", Enumerable.Range(0, count).Select(i =>
            $$$"""{"time":"2026-12-24T10:00:00Z","name":"{{{new string('n', 150)}}}","session":"{{{new string('s', 150)}}}","version":"{{{i}}}"}"""))}}]}""";
        async Task<HttpStatusCode> Send(int count)
        {
            using var answer = await http.PostAsync(new Uri("v1/analytics", UriKind.Relative), new StringContent(Batch(count), Encoding.UTF8, "application/json"));
            return answer.StatusCode;
        }
        // Big batches until one does not fit, then single events until not even one does.
        var refused = 0;
        // A refused batch of 40 can leave room for a few single events, and a later write could
        // still succeed. The second round uses up that room.
        foreach (var size in new[] { 40, 1 })
        {
            var sent = 0;
            // The status starts as Accepted only to enter the loop, which ends at the first
            // refusal.
            for (var status = HttpStatusCode.Accepted; status == HttpStatusCode.Accepted; sent++)
            {
                // Stops the test if the cap has no effect and writes go on being accepted.
                Assert.InRange(sent, 0, 2000);
                status = await Send(size);
                if (status != HttpStatusCode.Accepted) Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            }
            // Each round ends in just one refusal, so this is 2 after both and 52 after the fifty
            // below.
            refused++;
        }
        // Every write fails alike now, each a 503 the game may retry later; the log does not grow with them.
        for (var i = 0; i < 50; i++, refused++) Assert.Equal(HttpStatusCode.ServiceUnavailable, await Send(1));
        using (var health = await http.GetAsync(new Uri("health", UriKind.Relative)))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Equal("store cannot write", (await health.Content.ReadFromJsonAsync<JsonObject>())!["status"]!.GetValue<string>());
        }
        const string full = "full";
        Assert.Equal(1, StackTraces(rig, full));
        // SQLite's message for this error contains "full". All the entries with it, stack trace
        // included, must stay within 16 KB after 52 refusals.
        Assert.InRange(rig.logged.Where(l => l.Contains(full, StringComparison.Ordinal)).Sum(l => l.Length), 1, 16 * 1024);
        _clock.now += FaultLog.interval;
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await Send(1));
        // There have been 53 refusals by now. Leaving out the first, which was logged with its
        // stack trace, gives 52, the value of refused. Single events accepted between the first
        // two refusals must not restart the count.
        Assert.Single(rig.logged, l => l.Contains($"again, {refused} times", StringComparison.Ordinal));
        Assert.Equal(1, StackTraces(rig, full));

        // Space is freed beside the server: its next write goes through and health is well again.
        using (var c = Beside()) Sql(c, "DELETE FROM analytics_events;");
        Assert.Equal(HttpStatusCode.Accepted, await Send(40));
        using (var health = await http.GetAsync(new Uri("health", UriKind.Relative)))
            Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await Put(http, $"v1/players/{player}/results/1", GoodResult)).status);
    }

    public enum Failure { SqliteBusy, SqliteFull, SqliteNoSuchTable, SqliteUnique, PostgresRefused, PostgresTerminated, PostgresNul, PostgresUnique, PostgresSyntax }

    /// <summary>The failure, made for real on a real database.</summary>
    private async Task<Exception> Provoke(Failure failure)
    {
        // No server runs in this theory, so nothing else has made the folder.
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "probe.db");
        SqliteConnection Open(string extra = "")
        {
            var c = new SqliteConnection($"Data Source={file};Pooling=False");
            c.Open();
            // A busy timeout of 0 turns off SQLite's own wait for a lock. The extra SQL runs last,
            // on a database already in WAL mode.
            Sql(c, "PRAGMA journal_mode = WAL; PRAGMA busy_timeout = 0;" + extra);
            return c;
        }
        switch (failure)
        {
            case Failure.SqliteBusy:
                {
                    // The holder creates the table and switches the file to WAL before it takes
                    // the lock. The second connection then finds both in place and fails at its
                    // insert, not while opening.
                    using var holder = Open("CREATE TABLE IF NOT EXISTS t (x INTEGER);");
                    Sql(holder, "BEGIN IMMEDIATE;");
                    using var other = Open();
                    return Assert.ThrowsAny<SqliteException>(() => Sql(other, "INSERT INTO t VALUES (1);"));
                }
            case Failure.SqliteFull:
                {
                    using var c = Open("CREATE TABLE IF NOT EXISTS t (x BLOB);");
                    // With SQLite's default page of 4,096 bytes, eight pages make 32,768 bytes, so
                    // a blob of 200,000 can't fit. The table is created before the limit is set.
                    Sql(c, "PRAGMA max_page_count = 8;");
                    return Assert.ThrowsAny<SqliteException>(() => Sql(c, "INSERT INTO t VALUES (randomblob(200000));"));
                }
            case Failure.SqliteNoSuchTable:
                {
                    using var c = Open();
                    return Assert.ThrowsAny<SqliteException>(() => Sql(c, "SELECT * FROM nowhere;"));
                }
            case Failure.SqliteUnique:
                {
                    using var c = Open("CREATE TABLE IF NOT EXISTS u (x INTEGER PRIMARY KEY); INSERT INTO u VALUES (1);");
                    return Assert.ThrowsAny<SqliteException>(() => Sql(c, "INSERT INTO u VALUES (1);"));
                }
        }
        // The SQLite cases have returned by now, so a machine without PostgreSQL skips only the
        // others. The skip is an exception, which SkippableTheory reports as skipped rather than
        // failed.
        Skip.If(ServerRig.postgres == null, ServerRig.PostgresMissing);
        switch (failure)
        {
            case Failure.PostgresRefused:
                {
                    // Port 0 makes the system pick a free port. Once the listener has stopped,
                    // nothing listens there and the connection is refused.
                    var listener = new TcpListener(IPAddress.Loopback, 0);
                    listener.Start();
                    var port = ((IPEndPoint)listener.LocalEndpoint).Port;
                    listener.Stop();
                    var cs = new NpgsqlConnectionStringBuilder(ServerRig.postgres) { Port = port, Timeout = 5 }.ConnectionString;
                    await using var c = new NpgsqlConnection(cs);
                    return await Assert.ThrowsAnyAsync<NpgsqlException>(() => c.OpenAsync());
                }
            case Failure.PostgresTerminated:
                {
                    var cs = new NpgsqlConnectionStringBuilder(ServerRig.postgres) { Pooling = false }.ConnectionString;
                    await using var victim = new NpgsqlConnection(cs);
                    await victim.OpenAsync();
                    // The backend is ended from a second connection, named by the process id of
                    // the first. The victim still looks open on the client's side and finds out
                    // only at its next command.
                    await using (var killer = new NpgsqlConnection(cs))
                    {
                        await killer.OpenAsync();
                        await using var kill = new NpgsqlCommand($"SELECT pg_terminate_backend({victim.ProcessID});", killer);
                        await kill.ExecuteNonQueryAsync();
                    }
                    await using var cmd = new NpgsqlCommand("SELECT 1;", victim);
                    return await Assert.ThrowsAnyAsync<NpgsqlException>(() => cmd.ExecuteScalarAsync());
                }
            default:
                {
                    await using var source = NpgsqlDataSource.Create(ServerRig.postgres!);
                    // PostgreSQL text can't hold a NUL character, so the first statement fails on
                    // its parameter, the only one of the three to use it. The temporary table
                    // lasts no longer than its connection, so runs don't collide over its name.
                    var sql = failure switch
                    {
                        Failure.PostgresNul => "SELECT @p::text;",
                        Failure.PostgresUnique => "CREATE TEMP TABLE u (x int PRIMARY KEY); INSERT INTO u VALUES (1), (1);",
                        _ => "SELEC 1;",
                    };
                    await using var cmd = source.CreateCommand(sql);
                    cmd.Parameters.AddWithValue("p", "a\0b");
                    // Asks for PostgresException, an error reported by the server itself, and not
                    // the wider NpgsqlException, which also covers a lost connection.
                    return await Assert.ThrowsAnyAsync<PostgresException>(() => cmd.ExecuteNonQueryAsync());
                }
        }
    }

    /// <summary>
    /// The two flags are separate questions. A locked file is unavailable but not unwritable, a
    /// full one is both, and a missing table, a duplicate key or bad SQL is neither, as the same
    /// command would fail again.
    /// </summary>
    [SkippableTheory]
    [InlineData(Failure.SqliteBusy, true, false)]
    [InlineData(Failure.SqliteFull, true, true)]
    [InlineData(Failure.SqliteNoSuchTable, false, false)]
    [InlineData(Failure.SqliteUnique, false, false)]
    [InlineData(Failure.PostgresRefused, true, false)]
    [InlineData(Failure.PostgresTerminated, true, false)]
    [InlineData(Failure.PostgresNul, false, false)]
    [InlineData(Failure.PostgresUnique, false, false)]
    [InlineData(Failure.PostgresSyntax, false, false)]
    public async Task Only_a_database_that_cannot_be_used_now_counts_as_unavailable_and_only_a_full_or_failing_disk_as_unwritable(
        Failure failure, bool unavailable, bool cannotWrite)
    {
        var e = await Provoke(failure);
        Assert.Equal((unavailable, cannotWrite), (StoreTrouble.IsUnavailable(e), StoreTrouble.CannotWrite(e)));
    }
}
