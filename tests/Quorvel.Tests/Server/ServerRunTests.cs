/*
 * Plays runs against a real server over HTTP and checks what its answers, boards, statistics and
 * stored runs hold afterwards. Each scenario follows the same path: sign in, get a deal, build an
 * honest play for it with HonestRun, move the clock past the run and settle it, then read the
 * store directly through the rig. The manual clock is shared with the server, so moving it is what
 * makes results timely, too early or expired. The abstract class holds the scenarios, and the two
 * sealed classes run them on SQLite and on PostgreSQL.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Quorvel.LoadRun;
using Quorvel.Rules;
using Quorvel.Rules.Wire;
using Quorvel.Server;

namespace Quorvel.Tests.Server;

/// <summary>Runs dealt and scored by the server, over real HTTP: only a run that passes reaches a board, and a refusal changes nothing.</summary>
public abstract class ServerRunTests : ServerHttpTests
{
    private static readonly WordDictionary Words = WordDictionary.Shipped;
    private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);
    private protected readonly ServerRig.ManualClock clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private static readonly string[] Boards = [BoardLimits.Score, BoardLimits.WordsEntered, BoardLimits.WordsLength];

    /// <summary>
    /// Registers the test's clock as the server's TimeProvider, so changing clock.now moves the
    /// server's time too. The sealed classes pass this method to the rig when the server starts.
    /// </summary>
    private protected void Clock(IServiceCollection s) => s.AddSingleton<TimeProvider>(clock);

    /// <summary>Past the three modes of a run, so a result sent now is not too early.</summary>
    private void PlayTheRun() => clock.now += TimeSpan.FromSeconds(HonestRun.Lasts(RunShape.DefaultTimePerRound) + 1);

    /// <summary>
    /// Signs in and claims a name. Tests that expect board entries straight after settling start
    /// here, since a nameless player's verified run stays off the boards until a name is claimed.
    /// </summary>
    private async Task<(string id, string token)> Named(string name)
    {
        var (id, token) = await SignIn();
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Put, $"v1/players/{id}/name", token, $$"""{"userName":"{{name}}"}""")).status);
        return (id, token);
    }

    /// <summary>
    /// Asks the server for a run and rebuilds the deal from the answer, so a test can play and
    /// score it locally. Call it before moving the clock further: the dealing time is taken from
    /// clock.now, which matches the server's only while the clock stands still.
    /// </summary>
    private async Task<(RunDeal deal, JsonObject answer)> Deal((string id, string token) player, string? day = null)
    {
        var (status, body) = await Send(HttpMethod.Post, $"v1/players/{player.id}/runs", player.token, JsonSerializer.Serialize(new RunDealBody(day), Web));
        Assert.True(status == HttpStatusCode.Created, Reason(body));
        var answer = body!.Deserialize<RunDealAnswer>(Web)!;
        ulong seed = 0;
        // A daily answer carries no seed, so parsing is skipped and the seed stays 0; a run
        // without a day must bring one that parses.
        Assert.True(answer.day != null || RunShape.TryParseSeed(answer.seed, out seed));
        // No day in the answer gives null, a readable one gives its date, and an unreadable one
        // throws instead of passing as a run without a day.
        DateOnly? d = answer.day is { } text ? DayKey.TryParse(text, out var parsed) ? parsed : throw new FormatException(text) : null;
        return (new RunDeal(answer.runId!, seed, d, answer.recordTry, answer.timePerRound, clock.now.UtcDateTime), body!);
    }

    private Task<(HttpStatusCode status, JsonObject? body)> Settle((string id, string token) player, string runId, RunPlayBody body) =>
        SettleText(player, runId, JsonSerializer.Serialize(body, Web));

    /// <summary>
    /// Takes the body as raw text, so a test can also send JSON that a serialized RunPlayBody could
    /// not produce, such as a repeated key.
    /// </summary>
    private Task<(HttpStatusCode status, JsonObject? body)> SettleText((string id, string token) player, string runId, string body) =>
        Send(HttpMethod.Put, $"v1/players/{player.id}/runs/{runId}", player.token, body);

    /// <summary>
    /// Reads the player's own value on each board straight from the store, with null where there is
    /// no entry. Without board arguments it reads the three run boards.
    /// </summary>
    private async Task<Dictionary<string, long?>> Entries(string playerId, params string[] boards)
    {
        var held = new Dictionary<string, long?>();
        foreach (var b in boards.Length == 0 ? Boards : boards)
            held[b] = (await Rig.store.OwnEntryAsync(b, playerId, default))?.value;
        return held;
    }

    [SkippableFact]
    public async Task A_run_that_passes_lands_on_every_board_with_the_servers_values_and_counts_once_when_sent_again()
    {
        var player = await Named("Alice");
        var (deal, answer) = await Deal(player);
        Assert.Equal(RunShape.DefaultTimePerRound, deal.timePerRound);
        Assert.True(answer["expiresUtc"]!.GetValue<DateTime>() > clock.now.UtcDateTime.AddHours(23));
        var body = HonestRun.Play(Words, deal, 60);
        PlayTheRun();
        var (status, verified) = await Settle(player, deal.runId, body);
        Assert.True(status == HttpStatusCode.OK, Reason(verified));
        var v = verified!.Deserialize<VerifiedRunAnswer>(Web)!;
        // The same referee scores the same play in the test, at the same clock time, so the
        // server's answer is checked against a value it did not supply.
        var expected = RunReferee.Score(Words, deal, body, clock.now.UtcDateTime).verified!;
        Assert.Equal((expected.score, expected.words, expected.longestWord), (v.score, v.words, v.longestWord));
        Assert.True(v.score > 0);
        Assert.Equal(new Dictionary<string, long?> { [BoardLimits.Score] = v.score, [BoardLimits.WordsEntered] = v.words, [BoardLimits.WordsLength] = v.longestWord },
            await Entries(player.id));

        // The same result again is the same answer and changes nothing.
        var again = await Settle(player, deal.runId, body);
        Assert.Equal(HttpStatusCode.OK, again.status);
        // Comparing the whole JSON text catches a change in any field of the repeated answer, not
        // just in the score.
        Assert.Equal(verified!.ToJsonString(), again.body!.ToJsonString());
        Assert.Equal(v.score, (await Entries(player.id))[BoardLimits.Score]);
    }

    [SkippableFact]
    public async Task A_daily_run_is_dealt_from_its_day_its_first_deal_is_the_record_try_and_only_that_reaches_the_days_board()
    {
        var player = await Named("Dora");
        var day = DayKey.Of(DateOnly.FromDateTime(clock.now.UtcDateTime));
        var (first, answer) = await Deal(player, day);
        Assert.Null(answer["seed"]?.GetValue<string>());
        Assert.True(first.recordTry);
        // Same player and same day, so this second deal is practice although the first has not
        // been settled yet.
        var (practice, _) = await Deal(player, day);
        Assert.False(practice.recordTry);
        // The daily start endpoint sees the day begun.
        Assert.False((await Send(HttpMethod.Post, $"v1/players/{player.id}/daily/{day}/start", player.token)).body?["recordTry"]?.GetValue<bool>() ?? true);

        PlayTheRun();
        // The record try gets 9 words a mode and the practice run 60. The practice score is
        // therefore the higher one, and would show on the day's board if it were wrongly let
        // through.
        var short_ = HonestRun.Play(Words, first, 9);
        var (status, body) = await Settle(player, first.runId, short_);
        Assert.True(status == HttpStatusCode.OK, Reason(body));
        var score = body!["score"]!.GetValue<long>();
        var longer = HonestRun.Play(Words, practice, 60);
        Assert.Equal(HttpStatusCode.OK, (await Settle(player, practice.runId, longer)).status);
        var board = DayKey.DailyBoardPrefix + day;
        Assert.Equal(score, (await Entries(player.id, board))[board]);
        // The stored daily result must also keep the record try's score, although the better
        // practice run was settled after it.
        Assert.Equal(score, (await Rig.store.ReadDailyAsync(player.id, day, default)).result?.score);
        // The practice run still counts on the run boards.
        Assert.True((await Entries(player.id))[BoardLimits.Score] > score);

        // Three days ahead of the clock, 2026-03-04 when the run is played on 2026-03-01, is a
        // valid date but not one that can be dealt now.
        var far = DayKey.Of(DateOnly.FromDateTime(clock.now.UtcDateTime).AddDays(3));
        var refused = await Send(HttpMethod.Post, $"v1/players/{player.id}/runs", player.token, $$"""{"day":"{{far}}"}""");
        Assert.Equal(HttpStatusCode.BadRequest, refused.status);
        Assert.Contains("not being played today", Reason(refused.body), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_verified_run_of_a_player_without_a_name_reaches_the_boards_when_the_name_is_claimed()
    {
        // Signs in without claiming a name, unlike Named; the run below is accepted all the same,
        // but has no board entry yet.
        var player = await SignIn();
        var (deal, _) = await Deal(player);
        PlayTheRun();
        var (status, body) = await Settle(player, deal.runId, HonestRun.Play(Words, deal, 30));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Null((await Entries(player.id))[BoardLimits.Score]);
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Put, $"v1/players/{player.id}/name", player.token, """{"userName":"Late"}""")).status);
        Assert.Equal(body!["score"]!.GetValue<long>(), (await Entries(player.id))[BoardLimits.Score]);
    }

    [SkippableFact]
    public async Task A_nameless_players_best_outlives_its_runs_and_reaches_the_boards_with_a_late_name()
    {
        var player = await SignIn();
        var better = await PlayVerified(player, 9);
        var worse = await PlayVerified(player, 3);
        // Long after: the runs themselves are dropped by a later deal.
        clock.now += TimeSpan.FromDays(3);
        // Time passing does not remove the runs; this deal does. The null run below then shows
        // that the values posted with the name cannot come from the stored run.
        await Deal(player);
        Assert.Null(await Rig.store.RunAsync(better.runId!, default));
        Assert.Null((await Entries(player.id))[BoardLimits.Score]);

        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Put, $"v1/players/{player.id}/name", player.token, """{"userName":"Later"}""")).status);
        var entries = await Entries(player.id);
        // Each board's best on its own: the shorter run may hold the longer word.
        Assert.Equal(Math.Max(better.score, worse.score), entries[BoardLimits.Score]);
        // No maximum is needed here, because 9 words a mode gives a higher count than 3. Score and
        // longest word also depend on the letters dealt, so either run may lead there.
        Assert.Equal(better.words, entries[BoardLimits.WordsEntered]);
        Assert.Equal(Math.Max(better.longestWord, worse.longestWord), entries[BoardLimits.WordsLength]);
        // Brought once: a rename later does not post them again, and a removed player's are gone with their entries.
        var store = (SqlServerStore)Rig.store;
        // Three entries go, one for each run board. With the boards empty, a second posting by the
        // rename would be visible.
        Assert.Equal(3, (await store.RemovePlayerEntriesAsync(player.id, clock.now.UtcTicks, default)).entries);
        var (renamed, _) = await Send(HttpMethod.Put, $"v1/players/{player.id}/name", player.token, """{"userName":"Again"}""");
        Assert.Equal(HttpStatusCode.OK, renamed);
        Assert.Null((await Entries(player.id))[BoardLimits.Score]);
    }

    /// <summary>
    /// Deals, plays and settles one run and returns the server's verified values. Each call moves
    /// the clock on by a run's length plus a second, so later calls in a test happen at later
    /// times. A larger wordsPerMode gives a longer play.
    /// </summary>
    private async Task<VerifiedRunAnswer> PlayVerified((string id, string token) player, int wordsPerMode)
    {
        var (deal, _) = await Deal(player);
        PlayTheRun();
        var (status, body) = await Settle(player, deal.runId, HonestRun.Play(Words, deal, wordsPerMode));
        Assert.True(status == HttpStatusCode.OK, Reason(body));
        return body!.Deserialize<VerifiedRunAnswer>(Web)!;
    }

    [SkippableFact]
    public async Task A_better_run_raises_each_board_to_its_values_and_a_worse_one_keeps_the_best()
    {
        var player = await Named("Gus");
        var modest = await PlayVerified(player, 6);
        Assert.Equal(new Dictionary<string, long?> { [BoardLimits.Score] = modest.score, [BoardLimits.WordsEntered] = modest.words, [BoardLimits.WordsLength] = modest.longestWord },
            await Entries(player.id));
        var better = await PlayVerified(player, 60);
        // Guards the scenario itself: if the longer play did not beat the shorter one, the checks
        // below would prove nothing about raising a board.
        Assert.True(better.score > modest.score && better.words > modest.words, "the longer run was not the better one");
        // The longest word is taken from both runs because they have different letters, so the
        // modest run may hold the longer one even with fewer words.
        var best = new Dictionary<string, long?>
        {
            [BoardLimits.Score] = better.score, [BoardLimits.WordsEntered] = better.words,
            [BoardLimits.WordsLength] = Math.Max(better.longestWord, modest.longestWord),
        };
        Assert.Equal(best, await Entries(player.id));
        var worse = await PlayVerified(player, 3);
        Assert.True(worse.score < better.score);
        Assert.Equal(best, await Entries(player.id));
    }

    [SkippableFact]
    public async Task Verified_runs_of_several_players_settled_at_once_keep_each_players_best_and_the_ranks_counted()
    {
        var players = new List<(string id, string token)>();
        for (var p = 0; p < 4; p++) players.Add(await Named($"Racer{p}"));
        // Each player adds their index to these sizes: the first plays 3, 9, 20, 40 and 6 words a
        // mode, the fourth 6, 12, 23, 43 and 9. The largest play is neither first nor last, so
        // keeping the first or last run in the list would not pass for keeping the best.
        var sizes = new[] { 3, 9, 20, 40, 6 };
        var deals = new List<((string id, string token) player, RunDeal deal, RunPlayBody body)>();
        foreach (var (player, i) in players.Select((p, i) => (p, i)))
            foreach (var size in sizes)
            {
                var (deal, _) = await Deal(player);
                deals.Add((player, deal, HonestRun.Play(Words, deal, size + i)));
            }
        // All twenty runs were dealt before the clock moved, so one step makes every result
        // timely.
        PlayTheRun();
        // The settlements overlap, within a player and between players. WhenAll returns answers in
        // the order of its tasks, so settled[i] belongs to deals[i], which the next step relies
        // on.
        var settled = await Task.WhenAll(deals.Select(d => Task.Run(() => Settle(d.player, d.deal.runId, d.body))));
        Assert.All(settled, s => Assert.True(s.status == HttpStatusCode.OK, Reason(s.body)));
        var best = players.ToDictionary(p => p.id, p => deals.Select((d, i) => (d, s: settled[i]))
            .Where(x => x.d.player.id == p.id).Max(x => x.s.body!["score"]!.GetValue<long>()));
        foreach (var (id, score) in best)
        {
            var entry = (await Rig.store.OwnEntryAsync(BoardLimits.Score, id, default))!.Value;
            Assert.Equal(score, entry.value);
            // A rank is one more than the number of strictly better players, so equals share it:
            // bests of 50, 40, 40 and 30 rank 1, 2, 2 and 4.
            Assert.Equal(1 + best.Values.Count(v => v > score), entry.rank);
        }
        var page = await Rig.store.BoardPageAsync(BoardLimits.Score, null, 25, default);
        // Four players fit on a page of 25, so the page must hold each player's best once, highest
        // first, with no leftover entry from a weaker run.
        Assert.Equal(best.Values.OrderByDescending(v => v), page.Select(e => e.value));
        // Pairs are compared in id order, not page order, so the test does not depend on how the
        // page orders two players with equal values.
        Assert.Equal(best.OrderBy(p => p.Key, StringComparer.Ordinal), page.Select(e => KeyValuePair.Create(e.playerId, e.value)).OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [SkippableFact]
    public async Task Runs_expired_a_day_ago_are_dropped_by_a_later_deal_in_bounded_batches_and_the_boards_keep_their_values()
    {
        var player = await Named("Hal");
        var (unused, _) = await Deal(player);
        var kept = await PlayVerified(player, 9);
        clock.now += TimeSpan.FromHours(25);
        // A run expires more than 23 hours after its deal. At 47 hours old this one has been
        // expired for less than a day and must stay, while the first two are over 72 hours old by
        // then and must go.
        var (recent, _) = await Deal(player);
        // The first two expired more than a day ago; the recent one only just.
        clock.now = new DateTimeOffset(recent.dealtUtc, TimeSpan.Zero) + TimeSpan.FromHours(47);
        var (late, _) = await Deal(player);

        // One of these runs was never settled and the other was, so settling a run does not spare
        // it from being dropped.
        Assert.Null(await Rig.store.RunAsync(unused.runId, default));
        Assert.Null(await Rig.store.RunAsync(kept.runId!, default));
        Assert.NotNull(await Rig.store.RunAsync(recent.runId, default));
        Assert.NotNull(await Rig.store.RunAsync(late.runId, default));
        Assert.Equal(kept.score, (await Entries(player.id))[BoardLimits.Score]);
        // A dropped run's id is unknown now, and its result changes nothing.
        var (status, _) = await Settle(player, unused.runId, HonestRun.Play(Words, unused, 60));
        // An expired run that is still stored is answered with Gone; once dropped, its id is
        // simply not known.
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Equal(kept.score, (await Entries(player.id))[BoardLimits.Score]);

        // Each tidying drops at most its batch, oldest first.
        var store = (SqlServerStore)Rig.store;
        // The time is passed to the store directly, so the clock stays put. Three days on, both
        // remaining runs are long enough expired to be dropped.
        var at = clock.now + TimeSpan.FromDays(3);
        // With a batch of 1 the older run goes first, the second call takes the late one, and the
        // third finds nothing left and returns 0.
        Assert.Equal(1, await store.TidyRunsAsync(at.UtcTicks, 1, default));
        Assert.Null(await Rig.store.RunAsync(recent.runId, default));
        Assert.NotNull(await Rig.store.RunAsync(late.runId, default));
        Assert.Equal(1, await store.TidyRunsAsync(at.UtcTicks, 1, default));
        Assert.Equal(0, await store.TidyRunsAsync(at.UtcTicks, 1, default));
    }

    /// <summary>
    /// The ways a result can be spoiled. Most are built in the test's switch; TooEarly has no case
    /// there, because it works by leaving the clock where it was at the deal.
    /// </summary>
    public enum Spoil { WordChanged, WordRepeated, OtherSeed, WordTooSoon, TooEarly, Replayed, OtherPlayers, Unknown, Expired, Malformed, KeyTwice, NoModes }

    [SkippableTheory]
    [InlineData(Spoil.WordChanged, HttpStatusCode.BadRequest, "not in the word list")]
    [InlineData(Spoil.WordRepeated, HttpStatusCode.BadRequest, "already found")]
    [InlineData(Spoil.OtherSeed, HttpStatusCode.BadRequest, "round's letters")]
    [InlineData(Spoil.WordTooSoon, HttpStatusCode.BadRequest, "faster than")]
    [InlineData(Spoil.TooEarly, HttpStatusCode.BadRequest, "sooner than its modes last")]
    [InlineData(Spoil.Replayed, HttpStatusCode.Conflict, "already taken")]
    [InlineData(Spoil.OtherPlayers, HttpStatusCode.Forbidden, "another player")]
    [InlineData(Spoil.Unknown, HttpStatusCode.NotFound, "no run has that id")]
    [InlineData(Spoil.Expired, HttpStatusCode.Gone, "expired")]
    [InlineData(Spoil.Malformed, HttpStatusCode.BadRequest, "not the JSON")]
    [InlineData(Spoil.KeyTwice, HttpStatusCode.BadRequest, "not the JSON")]
    [InlineData(Spoil.NoModes, HttpStatusCode.BadRequest, "at least one mode")]
    public async Task A_spoiled_result_is_refused_with_the_reason_and_leaves_boards_results_and_statistics_as_they_were(Spoil spoil, HttpStatusCode expected, string reason)
    {
        var player = await Named("Bea");
        // A modest verified run first, so the boards hold something a spoiled, longer run would raise.
        var (modest, _) = await Deal(player);
        PlayTheRun();
        Assert.Equal(HttpStatusCode.OK, (await Settle(player, modest.runId, HonestRun.Play(Words, modest, 6))).status);
        // Entries and page are captured before the spoiled result, as the state that must still
        // stand after the refusal.
        var before = await Entries(player.id);
        var page = (await Rig.store.BoardPageAsync(BoardLimits.Score, null, 25, default)).ToList();

        var (deal, _) = await Deal(player);
        if (spoil != Spoil.TooEarly) PlayTheRun();
        var body = HonestRun.Play(Words, deal, 60);
        // Returns a copy of the honest body with one word changed, picked by zero-based mode and
        // word index. The original stays intact, so the cases can still read its other words and
        // times.
        RunPlayBody Word(int mode, int word, Func<PlayedWord, PlayedWord> change) =>
            new([.. body.modes!.Select((m, i) => i != mode ? m : m with { words = [.. m.words!.Select((w, j) => j == word ? change(w) : w)] })]);
        // These defaults send the honest play as its rightful owner. Each case replaces just the
        // part it spoils, and a non-null text is sent raw in place of the serialized body.
        var (runId, sender, text) = (deal.runId, player, (string?)null);
        RunPlayBody sent = body;
        switch (spoil)
        {
            case Spoil.WordChanged: sent = Word(1, 4, w => w with { word = w.word + "zq" }); break;
            // The third mode's fifth word becomes one from the first mode, so the refusal shows
            // that a word counts as found across the whole run and not just within its mode.
            case Spoil.WordRepeated: sent = Word(2, 4, w => w with { word = body.modes![0].words![2].word }); break;
            // An honest play for the next seed is sound in itself, but its words do not belong to
            // the letters this run was dealt.
            case Spoil.OtherSeed: sent = HonestRun.Play(Words, deal with { seed = deal.seed + 1 }, 60); break;
            // Puts the sixth word 0.01 after the fifth, keeping the order of times but leaving too
            // short a gap.
            case Spoil.WordTooSoon: sent = Word(0, 5, w => w with { t = body.modes![0].words![4].t + 0.01 }); break;
            case Spoil.Replayed:
                // A 3-word play settles the run first, so the 60-word body sent later is a
                // different result for a taken run; the same body again would be answered with OK.
                // The captured state is read anew because this settlement is legitimate and may
                // change it.
                Assert.Equal(HttpStatusCode.OK, (await Settle(player, runId, HonestRun.Play(Words, deal, 3))).status);
                before = await Entries(player.id);
                page = [.. await Rig.store.BoardPageAsync(BoardLimits.Score, null, 25, default)];
                break;
            case Spoil.OtherPlayers: sender = await Named("Cid"); break;
            case Spoil.Unknown: runId = "NoSuchRunIdAtAll"; break;
            // Twenty-five hours more puts the run past its expiry, but no later deal has dropped
            // it, so the answer is Gone and not NotFound.
            case Spoil.Expired: clock.now += TimeSpan.FromHours(25); break;
            case Spoil.Malformed: text = """{"modes":[{"mode":"EASY_MODE","words":[{"word":"ab","t":"soon"}]}]}"""; break;
            // Read as its last key, this is the whole honest run.
            case Spoil.KeyTwice: text = "{\"modes\":[]," + JsonSerializer.Serialize(body, Web)[1..]; break;
            case Spoil.NoModes: sent = new RunPlayBody([]); break;
        }
        // Counted after the switch, because the Replayed case settles a run of its own that must
        // be part of the starting state.
        var statsBefore = await Rig.store.StatisticsAsync(player.id, default);
        var runsBefore = await Rig.store.CountRunsAsync(player.id, default);
        var (status, answer) = text != null ? await SettleText(sender, runId, text) : await Settle(sender, runId, sent);
        Assert.True(status == expected, $"{spoil}: {status} {Reason(answer)}");
        Assert.Contains(reason, Reason(answer), StringComparison.Ordinal);

        Assert.Equal(before, await Entries(player.id));
        // The sender has a name, so an accepted run could have reached the boards under it; the
        // refusal must leave that player without entries too.
        if (spoil == Spoil.OtherPlayers) Assert.Equal(new Dictionary<string, long?> { [BoardLimits.Score] = null, [BoardLimits.WordsEntered] = null, [BoardLimits.WordsLength] = null }, await Entries(sender.id));
        Assert.Equal(page, await Rig.store.BoardPageAsync(BoardLimits.Score, null, 25, default));
        Assert.Equal(statsBefore.runs, (await Rig.store.StatisticsAsync(player.id, default)).runs);
        Assert.Equal(runsBefore, await Rig.store.CountRunsAsync(player.id, default));
    }

    [SkippableFact]
    public async Task A_direct_board_post_is_refused_as_gone_with_the_reason_and_the_board_is_as_it_was()
    {
        var player = await Named("Eve");
        // Covers two run boards and a day's board, since each could otherwise take a value by this
        // route.
        foreach (var board in new[] { BoardLimits.Score, BoardLimits.WordsLength, DayKey.DailyBoard(new DateOnly(2026, 3, 1)) })
        {
            var (status, body) = await Send(HttpMethod.Put, $"v1/boards/{board}/players/{player.id}", player.token, """{"value":5}""");
            Assert.Equal(HttpStatusCode.Gone, status);
            Assert.Contains("only runs the server dealt and scored", Reason(body), StringComparison.Ordinal);
            Assert.Null((await Rig.store.OwnEntryAsync(board, player.id, default))?.value);
        }
        // A daily result kept by the daily endpoint is the player's own state and reaches no board.
        Assert.Equal(HttpStatusCode.NoContent, (await Send(HttpMethod.Put, $"v1/players/{player.id}/daily/2026-03-01/result", player.token,
            """{"score":900,"words":5}""")).status);
        // The daily endpoint accepted the result with NoContent, yet the day's board must still
        // have no entry for this player.
        Assert.Null((await Rig.store.OwnEntryAsync(DayKey.DailyBoard(new DateOnly(2026, 3, 1)), player.id, default))?.value);
    }
}

public sealed class SqliteServerRunTests : ServerRunTests
{
    private protected override Task<ServerRig> StartServer() => ServerRig.Sqlite(Path.Combine(folder, "server"), services: Clock);
}

public sealed class PostgresServerRunTests : ServerRunTests
{
    /// <summary>
    /// Null lets the tests run; when ServerRig.postgres is null, the reason given here is used to
    /// skip them.
    /// </summary>
    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override Task<ServerRig> StartServer() => ServerRig.Postgres(services: Clock);
}
