/*
 * Races sixteen results for one dealt run against each other and checks that a single body settles
 * it. The abstract class holds the scenario, and the two sealed classes run it on SQLite and on
 * PostgreSQL by overriding StartServer. The test has the server deal a run, rebuilds that deal
 * locally and scores two honest plays with RunReferee, so it knows what either winner must leave
 * behind. Server and test share one manual clock, which has to move past the run's length before
 * the results go out.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Quorvel.LoadRun;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Tests.Server;

/// <summary>Results of one run sent at once, over real HTTP: one body settles the run, once, and no other reaches a board.</summary>
public abstract class ServerRunRaceTests : ServerHttpTests
{
    private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);
    private protected readonly ServerRig.ManualClock clock = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    private protected void Clock(IServiceCollection s) => s.AddSingleton<TimeProvider>(clock);

    [SkippableFact]
    public async Task Two_results_sent_at_once_settle_the_run_once_with_one_of_them_and_the_other_is_refused_everywhere()
    {
        var (id, token) = await SignIn();
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Put, $"v1/players/{id}/name", token, """{"userName":"Racer"}""")).status);
        var (dealt, dealBody) = await Send(HttpMethod.Post, $"v1/players/{id}/runs", token, """{"day":null}""");
        Assert.True(dealt == HttpStatusCode.Created, Reason(dealBody));
        var answer = dealBody!.Deserialize<RunDealAnswer>(Web)!;
        Assert.True(RunShape.TryParseSeed(answer.seed, out var seed));
        // The clock has not moved since the deal, so the rebuilt deal carries the server's own
        // dealing time; the null day and false record try follow from the request's null day.
        var deal = new RunDeal(answer.runId!, seed, null, false, answer.timePerRound, clock.now.UtcDateTime);
        clock.now += TimeSpan.FromSeconds(HonestRun.Lasts(answer.timePerRound) + 1);

        // Two honest results of the same deal that differ in every value the boards take.
        RunPlayBody[] bodies = [HonestRun.Play(WordDictionary.Shipped, deal, 30), HonestRun.Play(WordDictionary.Shipped, deal, 6)];
        var expected = bodies.Select(b => RunReferee.Score(WordDictionary.Shipped, deal, b, clock.now.UtcDateTime).verified!).ToArray();
        // The word counts have to differ because the winner is recognised by its count further
        // down.
        Assert.NotEqual(expected[0].words, expected[1].words);
        Assert.NotEqual(expected[0].score, expected[1].score);

        var texts = bodies.Select(b => JsonSerializer.Serialize(b, Web)).ToArray();
        // Even indexes send the first body and odd ones the second, eight sends of each.
        var sends = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            Send(HttpMethod.Put, $"v1/players/{id}/runs/{deal.runId}", token, texts[i % 2])));

        var taken = sends.Where(s => s.status == HttpStatusCode.OK).ToArray();
        Assert.NotEmpty(taken);
        Assert.All(sends, s => Assert.True(s.status is HttpStatusCode.OK or HttpStatusCode.Conflict, $"{s.status}: {Reason(s.body)}"));
        // Every send of the body that settled it gets the same answer; every send of the other is refused.
        Assert.Single(taken.Select(s => s.body!.ToJsonString()).Distinct());
        // Either body may get there first, so the winner is read from the answer: with won at 0,
        // sends 0, 2 up to 14 must be OK and the odd ones Conflict.
        var won = expected[0].words == taken[0].body!["words"]!.GetValue<long>() ? 0 : 1;
        Assert.Equal(expected[won].score, taken[0].body!["score"]!.GetValue<long>());
        for (var i = 0; i < sends.Length; i++)
            Assert.Equal(i % 2 == won ? HttpStatusCode.OK : HttpStatusCode.Conflict, sends[i].status);

        // All three boards must hold the winner's values; a loser's value on any of them would
        // mean a refused result was partly written.
        Assert.Equal(expected[won].score, (await Rig.store.OwnEntryAsync(BoardLimits.Score, id, default))?.value);
        Assert.Equal(expected[won].words, (await Rig.store.OwnEntryAsync(BoardLimits.WordsEntered, id, default))?.value);
        Assert.Equal(expected[won].longestWord, (await Rig.store.OwnEntryAsync(BoardLimits.WordsLength, id, default))?.value);
    }
}

public sealed class SqliteServerRunRaceTests : ServerRunRaceTests
{
    private protected override Task<ServerRig> StartServer() => ServerRig.Sqlite(Path.Combine(folder, "server"), services: Clock);
}

public sealed class PostgresServerRunRaceTests : ServerRunRaceTests
{
    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override Task<ServerRig> StartServer() => ServerRig.Postgres(services: Clock);
}
