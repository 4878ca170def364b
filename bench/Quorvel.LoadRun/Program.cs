/*
 * Loads a game server over HTTP in two phases, seeding and then timed driving, and prints a table
 * of rates, latencies and errors for both. Main checks the options and the server's health, then
 * has Run seed the players before it drives them, because the timed phase picks from the ids and
 * tokens that seeding stored. Requests of both phases pass through Send, which times them and
 * counts failures in the caller's Tally. Tallies are filled without locks by one task at a time
 * and merged afterwards, and Report prints the merged one.
 */
using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.LoadRun;

/// <summary>
/// The values index the arrays in Tally, so they must run from 0 without gaps. A new kind must also
/// be added to the lists Main gives to Report, or it will not be printed.
/// </summary>
public enum Kind { SignIn, Claim, SeedPost, SeedResult, SeedDeal, SeedSettle, Post, Deal, Settle, TopPage, OwnEntry, OwnLast, ResultWrite, ResultRead }

/// <summary>One worker's counts: a histogram per kind and errors per kind and status (0: no answer).</summary>
public sealed class Tally
{
    public static readonly int Kinds = Enum.GetValues<Kind>().Length;
    public readonly LatencyHistogram[] latency = Enumerable.Range(0, Kinds).Select(_ => new LatencyHistogram()).ToArray();
    /// <summary>
    /// The column is the status code itself, 0 to 599; Send clamps codes into that range.
    /// </summary>
    public readonly long[,] errors = new long[Kinds, 600];
    /// <summary>Deals answered with success whose body held no run id or seed.</summary>
    public long unreadable;

    /// <summary>
    /// Takes no lock, so callers must keep other tasks off both tallies: Seed merges under its
    /// gate, Drive after its workers have ended.
    /// </summary>
    public void Add(Tally other)
    {
        for (var k = 0; k < Kinds; k++)
        {
            latency[k].Add(other.latency[k]);
            for (var s = 0; s < 600; s++) errors[k, s] += other.errors[k, s];
        }
        unreadable += other.unreadable;
    }
}

public static class Program
{
    /// <summary>
    /// A board is known by its place here, and BoardMax and TopPages use the same places, so keep
    /// them in step.
    /// </summary>
    private static readonly string[] Boards = ["Score", "WordsEntered", "WordsLength"];
    /// <summary>The highest value each board takes; seeded values stay inside.</summary>
    private static readonly long[] BoardMax = [600_000, 1000, 22];

    /// <summary>
    /// Returns 0 after a full run or --help, 2 for bad options, and 1 when /health answers with a
    /// failure or no player could be seeded. Failed requests show in the report but do not change
    /// the exit code.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        var o = Options.Parse(args, out var error);
        if (o == null)
        {
            if (error.Length > 0) await Console.Error.WriteLineAsync(error);
            Console.WriteLine(Options.Usage);
            return error.Length > 0 ? 2 : 0;
        }
        // Connections are allowed for the busier phase, so that requests need not queue in the
        // client and have that wait timed as the server's.
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = Math.Max(o.concurrency, o.seedConcurrency),
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
        };
        // Send asks for the headers first, so these ten seconds cover the wait for them and not
        // the reading of the body. A timeout is counted as "no answer".
        using var client = new HttpClient(handler) { BaseAddress = o.url, Timeout = TimeSpan.FromSeconds(10) };
        client.DefaultRequestHeaders.ConnectionClose = false;

        using (var health = await client.GetAsync(new Uri("/health", UriKind.Relative)))
        {
            if (!health.IsSuccessStatusCode)
            {
                await Console.Error.WriteLineAsync($"{o.url} answered /health with {(int)health.StatusCode}");
                return 1;
            }
        }

        if (o.mode == Mode.Runs || (o.mode == Mode.Boards && o.writes == Writes.Runs))
            // The word list and the honest player's index of it, made before any request is timed.
            HonestRun.Play(WordDictionary.Shipped, new RunDeal("warm-up", 1, null, false, RunShape.DefaultTimePerRound, DateTime.UtcNow), o.runWords);
        var run = new Run(o, client);
        Console.WriteLine($"Seeding {o.players} players ({o.mode}) on {o.url} with {o.seedConcurrency} in flight...");
        var seedClock = Stopwatch.StartNew();
        var seedTally = await run.Seed();
        // The kinds of all modes can be listed together, since Report leaves out rows without
        // requests.
        Report("Seed", seedTally, seedClock.Elapsed, [Kind.SignIn, Kind.Claim, Kind.SeedPost, Kind.SeedResult, Kind.SeedDeal, Kind.SeedSettle]);
        run.ReportRefusal();
        // Drive draws from the seeded players, and an empty list would give it nothing to index.
        if (run.seeded == 0)
        {
            await Console.Error.WriteLineAsync("no player could be seeded; nothing to drive");
            return 1;
        }
        Console.WriteLine($"Driving for {o.duration.TotalSeconds:0} s with {o.concurrency} in flight...");
        var (tally, elapsed) = await run.Drive();
        Report("Timed", tally, elapsed, o.mode switch
        {
            Mode.Boards => [Kind.Post, Kind.Deal, Kind.Settle, Kind.TopPage, Kind.OwnEntry, Kind.OwnLast],
            Mode.Runs => [Kind.Deal, Kind.Settle],
            _ => [Kind.ResultWrite, Kind.ResultRead],
        });
        run.ReportRefusal();
        return 0;
    }

    /// <summary>
    /// Prints one row per kind that had requests and a last row for all of them. Failed requests
    /// were timed too, so they are part of the counts and percentiles.
    /// </summary>
    private static void Report(string phase, Tally t, TimeSpan elapsed, Kind[] kinds)
    {
        // Keeps the divisions below from dividing by zero.
        var seconds = Math.Max(elapsed.TotalSeconds, 1e-9);
        // The percentiles of the last row need the merged buckets; they cannot be worked out from
        // the percentiles of the kinds.
        var all = new LatencyHistogram();
        foreach (var k in kinds) all.Add(t.latency[(int)k]);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"## {phase}: {all.count} requests in {seconds:0.0} s, {all.count / seconds:0} per second"));
        Console.WriteLine();
        Console.WriteLine("| kind | requests | per second | p50 ms | p90 ms | p99 ms | max ms | errors |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---|");
        // The value -1 stands for the "all" row. It is no valid index, so each use below tests for
        // it before touching an array.
        foreach (var k in kinds.Append((Kind)(-1)))
        {
            var h = k == (Kind)(-1) ? all : t.latency[(int)k];
            if (h.count == 0 && k != (Kind)(-1)) continue;
            var errors = new StringBuilder();
            for (var s = 0; s < 600; s++)
            {
                long n = 0;
                // The "all" row sums the status over the listed kinds, the others read their own
                // column.
                foreach (var e in k == (Kind)(-1) ? kinds : [k]) n += t.errors[(int)e, s];
                if (n > 0) errors.Append(CultureInfo.InvariantCulture, $"{(s == 0 ? "no answer" : s.ToString(CultureInfo.InvariantCulture))}: {n} ");
            }
            static string Ms(long micros) => (micros / 1000.0).ToString("0.00", CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {(k == (Kind)(-1) ? "all" : k.ToString())} | {h.count} | {h.count / seconds:0} | {Ms(h.PercentileMicros(0.50))} | {Ms(h.PercentileMicros(0.90))} | {Ms(h.PercentileMicros(0.99))} | {Ms(h.maxMicros)} | {(errors.Length == 0 ? "none" : errors.ToString().Trim())} |"));
        }
        // A settle that did not fail counts as a verified run: 1000 sent with 30 errors in 10 s
        // gives 970, or 97 per second.
        foreach (var settle in kinds.Where(k => k is Kind.Settle or Kind.SeedSettle))
        {
            long refused = 0;
            for (var s = 0; s < 600; s++) refused += t.errors[(int)settle, s];
            var verified = t.latency[(int)settle].count - refused;
            if (t.latency[(int)settle].count > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"\nVerified runs: {verified}, {verified / seconds:0} per second."));
        }
        // These deals had a success status, so the errors column does not show them.
        if (t.unreadable > 0) Console.WriteLine($"\n{t.unreadable} deals answered without a run id or seed.");
        var limited = kinds.Sum(k => t.errors[(int)k, 429]);
        if (limited > 0)
            Console.WriteLine("\nThe server refused requests with 429: raise its limits for a load run (Limits__PerTokenPerMinute, Limits__PerAddressPerMinute).");
    }

    /// <summary>The players made by the seed and the two phases that use them.</summary>
    private sealed class Run(Options o, HttpClient client)
    {
        /// <summary>
        /// Indexed by player number like _auth. A slot is written by that player's seeding task
        /// alone and stays null when the sign-in failed; Drive reads it only after Seed has ended.
        /// </summary>
        private readonly string?[] _ids = new string?[o.players];
        /// <summary>
        /// The whole Authorization header value, ready to send.
        /// </summary>
        private readonly string?[] _auth = new string?[o.players];
        private readonly string _runTag = RunTag(o.seed);
        public int seeded;
        private long _done;

        private static string RunTag(int seed)
        {
            // Names must be new on a server that kept an earlier run's players.
            var r = new Random(HashCode.Combine(seed, Environment.TickCount64));
            // Three letters from a to z. The tick count in the seed above lets two runs with the
            // same options get different tags.
            return string.Create(3, r, (span, rnd) => { for (var i = 0; i < span.Length; i++) span[i] = (char)('a' + rnd.Next(26)); });
        }

        /// <summary>Player 0 holds the lowest value on every board, so it is the last-ranked entry.</summary>
        private static long SeedValue(int player, int board) => player == 0 ? 0 : 1 + (long)((uint)HashCode.Combine(player, board) % (ulong)BoardMax[board]);

        public async Task<Tally> Seed()
        {
            var total = new Tally();
            var gate = new object();
            using var progress = new CancellationTokenSource();
            var reporter = Progress(progress.Token);
            // Every player gets a fresh Tally, so Send can count without a lock; only the merge
            // needs the gate.
            await Parallel.ForEachAsync(Enumerable.Range(0, o.players), new ParallelOptions { MaxDegreeOfParallelism = o.seedConcurrency },
                async (i, ct) =>
                {
                    var t = new Tally();
                    await SeedOne(i, t, ct);
                    // Counts players dealt with, failed ones too, so progress reaches the total
                    // either way.
                    Interlocked.Increment(ref _done);
                    lock (gate) total.Add(t);
                });
            // The reporter is stopped and awaited before the last line is written, so a late
            // progress line cannot land on top of it.
            await progress.CancelAsync();
            await reporter;
            // A player counts as seeded once signed in, even if its name claim or board writes
            // failed afterwards, and Drive will use it.
            seeded = _ids.Count(id => id != null);
            Console.WriteLine($"\r{seeded} of {o.players} players seeded.            ");
            return total;
        }

        /// <summary>
        /// Rewrites one console line every second until cancelled; the cancelled delay throws, and
        /// that ends the loop.
        /// </summary>
        private async Task Progress(CancellationToken ct)
        {
            var clock = Stopwatch.StartNew();
            try
            {
                while (true)
                {
                    await Task.Delay(1000, ct);
                    var done = Interlocked.Read(ref _done);
                    Console.Write(string.Create(CultureInfo.InvariantCulture, $"\r  {done} / {o.players} players, {done / clock.Elapsed.TotalSeconds:0} per second   "));
                }
            }
            catch (OperationCanceledException) { }
        }

        /// <summary>
        /// Signs one player in, then prepares what the mode needs. The sign-in comes first because
        /// the later requests carry its id and token, and a failed sign-in or claim ends the
        /// player's seeding.
        /// </summary>
        private async Task SeedOne(int i, Tally t, CancellationToken ct)
        {
            // Serves the answers and the small request bodies. Send fills at most 256 - 64 = 192
            // bytes, so the sign-in answer must fit in that to be parsed.
            var body = new byte[256];
            using (var signIn = new HttpRequestMessage(HttpMethod.Post, new Uri("/v1/sessions", UriKind.Relative)))
            {
                var answer = await Send(signIn, Kind.SignIn, t, body, keepBody: true, ct);
                if (answer == null) return;
                using var doc = JsonDocument.Parse(answer);
                _ids[i] = doc.RootElement.GetProperty("playerId").GetString();
                _auth[i] = "Bearer " + doc.RootElement.GetProperty("token").GetString();
            }
            var id = _ids[i]!;
            if (o.mode == Mode.Results)
            {
                // Uses result id 0; the timed phase starts at 1, so it does not write over this
                // one.
                await Send(ResultWrite(i, 0, body), Kind.SeedResult, t, body, keepBody: false, ct);
                return;
            }
            var name = string.Create(CultureInfo.InvariantCulture, $"Load {_runTag} {i}");
            using (var claim = Json(HttpMethod.Put, $"/v1/players/{id}/name", i, Encoding.UTF8.GetBytes($$"""{"userName":"{{name}}"}""")))
                if (await Send(claim, Kind.Claim, t, body, keepBody: false, ct) == null) return;
            // The timed phase makes the runs itself, so a named player is enough.
            if (o.mode == Mode.Runs) return;
            if (o.writes == Writes.Posts)
            {
                // Posts go one after another because they share the buffer for their bodies.
                for (var b = 0; b < Boards.Length; b++)
                    await Send(BoardPost(i, b, SeedValue(i, b), body), Kind.SeedPost, t, body, keepBody: false, ct);
                return;
            }
            // Player 0 plays a run without a word: its 0 on every board is the last-ranked entry.
            await PlayRun(i, i == 0, Kind.SeedDeal, Kind.SeedSettle, t, new byte[16 * 1024], ct);
        }

        private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);
        private static readonly byte[] NoDay = "{\"day\":null}"u8.ToArray();
        /// <summary>
        /// The first refusal text of a phase, shared by all workers, so it is set and cleared only
        /// by Interlocked calls.
        /// </summary>
        private string? _refusal;

        /// <summary>
        /// A run dealt to the player, played honestly from its seed (or without a word) and its result sent; false when
        /// either step failed (counted by status).
        /// </summary>
        private async Task<bool> PlayRun(int player, bool empty, Kind dealKind, Kind settleKind, Tally t, byte[] buffer, CancellationToken ct)
        {
            var id = _ids[player];
            // Send returns the kept answer as a copy, so the buffer is free again for the answer
            // to the result below.
            var answer = await Send(Json(HttpMethod.Post, $"/v1/players/{id}/runs", player, NoDay), dealKind, t, buffer, keepBody: true, ct);
            if (answer == null) return false;
            RunDealAnswer? dealt;
            try { dealt = JsonSerializer.Deserialize<RunDealAnswer>(answer, Web); }
            catch (JsonException) { dealt = null; }
            // The id goes into the next path, and the seed and round time into the play, so a deal
            // lacking a usable one is dropped before any result is sent.
            if (dealt?.runId is not { } runId || !RunShape.TryParseSeed(dealt.seed, out var seed) || !double.IsFinite(dealt.timePerRound) || dealt.timePerRound <= 0)
            {
                t.unreadable++;
                return false;
            }
            // The empty run still lists every mode, with nothing played in it.
            var played = empty
                ? new RunPlayBody([.. RunShape.Modes.Select(m => new PlayedMode(m, [], []))])
                : HonestRun.Play(WordDictionary.Shipped, new RunDeal(runId, seed, null, false, dealt.timePerRound, DateTime.UtcNow), o.runWords);
            var body = JsonSerializer.SerializeToUtf8Bytes(played, Web);
            // The body is kept although nobody parses it, because Send takes the refusal reason
            // from it; without keepBody that text would be empty.
            return await Send(Json(HttpMethod.Put, $"/v1/players/{id}/runs/{Uri.EscapeDataString(runId)}", player, body), settleKind, t, buffer,
                keepBody: true, ct) != null;
        }

        /// <summary>Says the first reason a result was refused with, and how to mend the commonest.</summary>
        public void ReportRefusal()
        {
            // Takes the text and clears it in one step, so the timed phase can report a first
            // refusal of its own.
            if (Interlocked.Exchange(ref _refusal, null) is not { } why) return;
            Console.WriteLine($"\nA result was refused: {why}");
            // Rests on the wording of the server's answer; if that changes, the reason is still
            // printed but this advice is not.
            if (why.Contains("sooner than its modes last", StringComparison.Ordinal))
                Console.WriteLine("Start the server with its deals stamped in the past for a load run: Runs__DealtSecondsAgo=600.");
        }

        /// <summary>
        /// Runs the timed phase with a fixed number of workers. A worker waits for its answer
        /// before sending again, so the concurrency is the number of requests in flight and a
        /// slower server is sent fewer.
        /// </summary>
        public async Task<(Tally, TimeSpan)> Drive()
        {
            // In ascending order, so live[0] is 0 exactly when player 0 signed in. The last-entry
            // reads below rely on that.
            var live = Enumerable.Range(0, o.players).Where(i => _ids[i] != null).ToArray();
            var clock = Stopwatch.StartNew();
            using var stop = new CancellationTokenSource(o.duration);
            long started = 0;
            var workers = Enumerable.Range(0, o.concurrency).Select(w => Task.Run(async () =>
            {
                // The tally, random source and buffer belong to one worker, so the loop shares
                // only the turn counter and the refusal text.
                var t = new Tally();
                var rnd = new Random(HashCode.Combine(o.seed, w));
                var buffer = new byte[16 * 1024];
                // Result ids unique across workers: worker w writes w + 1, then on in steps of the worker count.
                long written = 0;
                // The stop test comes first so that no turn is claimed after time is up. With a
                // limit of 10, the worker that draws 11 ends without sending. A played run is one
                // turn, though it sends a deal and a result.
                while (!stop.IsCancellationRequested && Interlocked.Increment(ref started) <= o.maxRequests)
                {
                    var p = live[rnd.Next(live.Length)];
                    try
                    {
                        if (o.mode == Mode.Runs)
                        {
                            // Requests get no stop token: cutting them off at the end would count
                            // them as unanswered.
                            await PlayRun(p, false, Kind.Deal, Kind.Settle, t, buffer, CancellationToken.None);
                            continue;
                        }
                        if (o.mode == Mode.Results)
                        {
                            // An even chance of writing or reading. With 64 workers, worker 0
                            // writes ids 1, 65, 129 and worker 1 writes 2, 66, 130.
                            if (rnd.Next(2) == 0)
                                await Send(ResultWrite(p, 1 + w + o.concurrency * written++, buffer), Kind.ResultWrite, t, buffer, false, CancellationToken.None);
                            else
                                await Send(Get($"/v1/players/{_ids[p]}/results?limit=7", p), Kind.ResultRead, t, buffer, false, CancellationToken.None);
                            continue;
                        }
                        var board = rnd.Next(Boards.Length);
                        // With shares 20:40:40 the draw is 0 to 99: 0 to 19 writes, 20 to 59 reads
                        // a top page and 60 to 99 reads an entry.
                        var pick = rnd.Next(o.postShare + o.topShare + o.ownShare);
                        if (pick < o.postShare)
                        {
                            // Player 0 stays last: its entry is never raised.
                            if (p == 0 && live.Length > 1) p = live[1];
                            if (o.writes == Writes.Runs)
                                await PlayRun(p, false, Kind.Deal, Kind.Settle, t, buffer, CancellationToken.None);
                            else
                                await Send(BoardPost(p, board, 1 + rnd.NextInt64(BoardMax[board]), buffer), Kind.Post, t, buffer, false, CancellationToken.None);
                        }
                        else if (pick < o.postShare + o.topShare)
                            await Send(Get(TopPages[board], p), Kind.TopPage, t, buffer, false, CancellationToken.None);
                        else
                        {
                            // Without player 0 there is no known last entry, so these reads then
                            // all count as ordinary ones. At 10 percent, draws 0 to 9 of 100 pick
                            // it.
                            var last = live[0] == 0 && rnd.Next(100) < o.lastPercent;
                            var whose = last ? 0 : p;
                            // The request is sent with p's token even when it reads player 0's
                            // entry. The two kinds are timed apart so their latencies can be
                            // compared.
                            await Send(Get($"/v1/boards/{Boards[board]}/players/{_ids[whose]}", p), last ? Kind.OwnLast : Kind.OwnEntry, t, buffer, false, CancellationToken.None);
                        }
                    }
                    catch (InvalidOperationException) { /* counted by Send */ }
                }
                return t;
            })).ToArray();
            var tallies = await Task.WhenAll(workers);
            // Read after the last worker has ended, so the rate also covers the time spent on
            // requests still in flight at the stop.
            var elapsed = clock.Elapsed;
            var total = new Tally();
            foreach (var t in tallies) total.Add(t);
            return (total, elapsed);
        }

        private static readonly string[] TopPages = Boards.Select(b => $"/v1/boards/{b}?limit=25").ToArray();

        private HttpRequestMessage Get(string path, int asPlayer)
        {
            var r = new HttpRequestMessage(HttpMethod.Get, new Uri(path, UriKind.Relative));
            r.Headers.TryAddWithoutValidation("Authorization", _auth[asPlayer]);
            return r;
        }

        /// <summary>
        /// The content wraps the given memory without copying it, so a body lying in the worker's
        /// buffer must stay unchanged until the request is sent.
        /// </summary>
        private HttpRequestMessage Json(HttpMethod method, string path, int asPlayer, ReadOnlyMemory<byte> body)
        {
            var r = new HttpRequestMessage(method, new Uri(path, UriKind.Relative)) { Content = new ReadOnlyMemoryContent(body) };
            r.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
            r.Headers.TryAddWithoutValidation("Authorization", _auth[asPlayer]);
            return r;
        }

        private static readonly byte[] ValueStart = "{\"value\":"u8.ToArray();

        /// <summary>A board post whose body is written into the end of the worker's buffer (answers use its start).</summary>
        private HttpRequestMessage BoardPost(int player, int board, long value, byte[] buffer)
        {
            // These last 64 bytes are the ones Send leaves out when it reads an answer. The
            // longest body here, for 600000, takes 9 + 6 + 1 = 16 of them.
            var at = buffer.Length - 64;
            ValueStart.CopyTo(buffer, at);
            Utf8Formatter.TryFormat(value, buffer.AsSpan(at + ValueStart.Length), out var n);
            buffer[at + ValueStart.Length + n] = (byte)'}';
            return Json(HttpMethod.Put, $"/v1/boards/{Boards[board]}/players/{_ids[player]}", player, buffer.AsMemory(at, ValueStart.Length + n + 1));
        }

        private HttpRequestMessage ResultWrite(int player, long resultId, byte[] buffer)
        {
            // The text below is at most 101 bytes long, so it fits in these 192.
            var at = buffer.Length - 192;
            // The figures follow from the id and stay small: id 65 gives 25 words, score 2500 and
            // longest word 8.
            var text = string.Create(CultureInfo.InvariantCulture,
                $$"""{"totalWordsEntered":{{resultId % 40}},"totalScore":{{resultId % 40 * 100}},"longestWordInGame":{{3 + resultId % 10}},"updateDate":"2026-01-01T00:00:00Z"}""");
            var n = Encoding.UTF8.GetBytes(text, buffer.AsSpan(at));
            return Json(HttpMethod.Put, $"/v1/players/{_ids[player]}/results/{resultId}", player, buffer.AsMemory(at, n));
        }

        /// <summary>Sends, reads the answer whole and times it; null when it failed (counted by status).</summary>
        private async Task<byte[]?> Send(HttpRequestMessage request, Kind kind, Tally t, byte[] buffer, bool keepBody, CancellationToken ct)
        {
            // Disposes the request on every way out, so callers can pass a new one without a using
            // of their own.
            using var _ = request;
            var begin = Stopwatch.GetTimestamp();
            try
            {
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct);
                await using var stream = await response.Content.ReadAsStreamAsync(ct);
                var length = 0;
                int read;
                // A body that is not kept is read over the same space again and again, so its size
                // does not matter. A kept one stops when only the last 64 bytes are left: the
                // slice is then empty and the read returns 0.
                while ((read = await stream.ReadAsync(buffer.AsMemory(length, buffer.Length - 64 - length), ct)) > 0)
                    length = keepBody ? length + read : 0;
                // Taken after the whole body and before the status test, so refused requests are
                // timed as well.
                t.latency[(int)kind].RecordTicks(Stopwatch.GetTimestamp() - begin);
                if (!response.IsSuccessStatusCode)
                {
                    // The null test saves decoding later refusals; the exchange lets just one of
                    // several racing workers set the text.
                    if (kind is Kind.Settle or Kind.SeedSettle && response.StatusCode == HttpStatusCode.BadRequest && _refusal == null)
                        Interlocked.CompareExchange(ref _refusal, Encoding.UTF8.GetString(buffer, 0, length), null);
                    t.errors[(int)kind, Math.Clamp((int)response.StatusCode, 0, 599)]++;
                    return null;
                }
                // The copy lets the caller reuse the buffer. Success without a kept body gives an
                // empty array, since null means failure.
                return keepBody ? buffer[..length] : [];
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                // Requests without an answer stay in the latencies, so a timeout shows up as about
                // ten seconds instead of vanishing from the percentiles.
                t.latency[(int)kind].RecordTicks(Stopwatch.GetTimestamp() - begin);
                t.errors[(int)kind, 0]++;
                return null;
            }
        }
    }
}
