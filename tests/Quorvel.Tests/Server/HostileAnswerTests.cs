/*
 * Points a real ServerCloudClient at a HostileServer that each test scripts with an answer, keyed
 * by HTTP method and path, and checks how much of it the client hands on. The answer has to be set
 * before the client makes the request, and the tests that read player data sign in first, so that
 * the paths carry the id the server gave out. Two outcomes are told apart: a bad item inside a
 * sound answer is dropped and the rest is used, while an answer that is too big or cannot be
 * trusted as a whole ends in a CloudUnavailableException. One test goes further and runs the game
 * itself, to see what the board screen shows.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;
using Quorvel.Rules;

namespace Quorvel.Tests.Server;

/// <summary>
/// The game's server client against a server that answers what no real one would: an answer of 100 MB, names no
/// rule allows, values no run gives, ranks from 0 and out of order. Nothing of it reaches the game.
/// </summary>
public sealed class HostileAnswerTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a GUID in the name keeps a token
    /// saved by one case from being found by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-hostile-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null only until InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private HostileServer _server = null!;
    /// <summary>
    /// The id the server gives at sign-in. The scripted paths and the reads both use it, which is
    /// why the tests assert that sign-in returns exactly this id before they go on.
    /// </summary>
    private const string Me = HostileServer.PlayerId;

    public async Task InitializeAsync() => _server = await HostileServer.Start();

    /// <summary>
    /// Stops the server first, then clears the folder. A case that wrote nothing has no folder to
    /// delete; the DirectoryNotFoundException that follows is an IOException, so it is swallowed
    /// too.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Scripted answers are looked up by "GET " plus the path, so tests and tables build paths
    /// through these two helpers to keep the spelling identical.
    /// </summary>
    private static string Board(string path) => "/v1/boards/" + path;
    private static string Mine(string path) => $"/v1/players/{Me}/{path}";

    // ---- size

    public static TheoryData<string, bool> HugeAnswers()
    {
        // Five paths, each with and without a declared length, make ten cases. Both are needed
        // because the client refuses them at different moments: from the header alone, or while
        // reading the body.
        var data = new TheoryData<string, bool>();
        foreach (var path in new[] { "/v1/settings", Board("Score"), Board($"Score/players/{Me}"), Mine("statistics"), Mine("results") })
        {
            data.Add(path, false);
            data.Add(path, true);
        }
        return data;
    }

    /// <summary>
    /// Turns a path from the table back into the client call that requests it. The composed paths
    /// are not compile-time constants, so they need "when" guards instead of plain patterns. The
    /// last arm takes whatever is left: a path added to HugeAnswers without an arm here would call
    /// ReadLatestRunsAsync and request the wrong address.
    /// </summary>
    private static Task Read(ServerCloudClient client, string path) => path switch
    {
        "/v1/settings" => client.FetchSettingsAsync(),
        _ when path == Board("Score") => client.ReadBoardPageAsync(BoardLimits.Score, null, 25),
        _ when path == Board($"Score/players/{Me}") => client.ReadOwnEntryAsync(BoardLimits.Score, Me),
        _ when path == Mine("statistics") => client.ReadStatisticsAsync(Me),
        _ => client.ReadLatestRunsAsync(Me, 7),
    };

    [Theory]
    [MemberData(nameof(HugeAnswers))]
    public async Task An_answer_of_a_hundred_megabytes_is_refused_once_it_passes_the_bound_and_the_rest_is_never_read(string path, bool lengthDeclared)
    {
        // Only this one request gets the huge answer, so the sign-in below still gets an ordinary
        // one.
        _server.huge["GET " + path] = true;
        _server.declareLength = lengthDeclared;
        // Sits in the client's HTTP pipeline and counts the body bytes the client really takes,
        // which the exception alone would not show.
        using var counting = new CountingHandler();
        using var client = new ServerCloudClient(_server.uri, _folder, counting);
        Assert.Equal(Me, await client.SignInAnonymouslyAsync(null));
        // Taken after the sign-in, so that the bytes of its answer are not counted against the
        // huge one.
        var before = counting.read;

        var refused = await Assert.ThrowsAsync<CloudUnavailableException>(() => Read(client, path));
        Assert.Contains("larger than", refused.Message, StringComparison.Ordinal);
        var read = counting.read - before;
        // A length said up front is refused unread; otherwise reading stops one byte past the bound.
        if (lengthDeclared) Assert.Equal(0, read);
        else Assert.InRange(read, CloudAnswers.MaxBytes + 1, CloudAnswers.MaxBytes + 1);
        // The client let go of the connection rather than holding it unread: the server's sending ends.
        Assert.Same(_server.hugeEnded, await Task.WhenAny(_server.hugeEnded, Task.Delay(TimeSpan.FromMinutes(2))));
    }

    // ---- values on the board screen

    private static string Entry(string userId, string userName, string value, string rank) =>
        $$"""{"userId":{{System.Text.Json.JsonSerializer.Serialize(userId)}},"userName":{{System.Text.Json.JsonSerializer.Serialize(userName)}},"value":{{value}},"rank":{{rank}}}""";

    /// <summary>A page of twelve entries of which three keep every rule: "Top Player", "Second" and "Third".</summary>
    private static readonly string HostilePage = "{\"entries\":[" + string.Join(",",
        Entry("a1", "Top Player", "5000", "1"),
        Entry("a2", new string('W', 10_000), "4900", "2"),
        Entry("a3", "Four\nLine\nName\nHere", "4800", "3"),
        Entry("a4", "Bell\u0007Ring", "4700", "4"),
        Entry("a5", "Huge", "9200000000000000000", "5"),
        Entry("a6", "Sunk", "-9200000000000000000", "5"),
        Entry("a7", "Minus", "-1", "5"),
        Entry("a8", "Zero Rank", "4000", "0"),
        Entry("a9", "Second", "3000", "2"),
        Entry("b1", "Backwards", "2000", "1"),
        Entry("b2", "Climber", "3500", "4"),
        Entry("b3", "Third", "1000", "3")) + "]}";

    /// <summary>
    /// Of the twelve entries, a2 to a4 fail on the name, a5 to a7 on the value and a8 on rank 0.
    /// Order removes two more: Backwards has rank 1 after Second's rank 2, and Climber has 3500
    /// below Second's 3000. Third, with rank 3 and 1000, is still kept, which shows that a dropped
    /// entry does not count for the ones after it: measured against Climber's rank 4 it would be
    /// going backwards.
    /// </summary>
    [Fact]
    public void Names_values_and_ranks_that_break_the_rules_are_left_out_of_the_board_screen_in_one_log_line()
    {
        _server.answers["GET " + Board("Score")] = HostilePage;
        // The own entry comes from a separate request, so it needs its own bad answer: rank 0 and
        // a value of 9.2e18.
        _server.answers["GET " + Board($"Score/players/{Me}")] = Entry(Me, "Myself", "9200000000000000000", "0");
        // The callback swaps the game's cloud for a client of the hostile server and loads the
        // fixture word list, so the screen is filled through the same client the other tests call
        // directly.
        using var g = new GameHost(7, _folder, rt =>
        {
            rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(GameFixtures.FixtureWords));
            rt.State<GameProcess>().platform.cloud = new ServerCloudClient(_server.uri, _folder);
        });
        BoardScreen.OpenScoreBoard(g, 3, () => LoadPlayerData.userName = "Myself");

        var cards = BoardScreen.Cards(g, "Cards");
        // Compares order as well as content: the three survivors must appear by rank, with no gap
        // or blank card where the nine were dropped.
        Assert.Equal(new[] { ("1.", "Top Player", "5000"), ("2.", "Second", "3000"), ("3.", "Third", "1000") }, cards.Select(c => (c.rank, c.name, c.value)));
        // The player's own entry came back with rank 0 and a value no run gives: the card says there is none.
        var own = Assert.Single(BoardScreen.Cards(g, "PlayerCard"));
        Assert.Equal(("–", "Myself"), (own.rank, own.name));
        // Looks at the text of the whole screen, not just the cards, for a fragment of each
        // dropped entry. The huge value is searched for as "9200" and "9,200", so that digit
        // grouping cannot hide it, and "WWWW" finds the long name even if it was cut short.
        var shown = BoardScreen.Texts(g);
        foreach (var hostile in new[] { "WWWW", "Line", "Bell", "Huge", "Sunk", "Minus", "Zero Rank", "Backwards", "Climber", "9200", "9,200", "-1" })
            Assert.DoesNotContain(shown, t => t.Contains(hostile, StringComparison.Ordinal));
        Assert.All(shown, t => Assert.InRange(t.Length, 0, 200));

        // Nine broken entries must give one line, not nine. The count is 12 minus the 3 kept, and
        // the reason in brackets fits the first entry dropped, a2, whose name has 10,000 letters.
        var lines = Log.recent.Where(l => l.message.Contains("read the board Score", StringComparison.Ordinal)).ToList();
        Assert.Equal("The game server's answer to read the board Score: 9 of 12 entries of the board Score broke the game's rules (a name) and were left out.",
            Assert.Single(lines).message);
        // The own entry is a request of its own and is reported in its own single line.
        Assert.Single(Log.recent, l => l.message.Contains("own entries of the board Score", StringComparison.Ordinal));
    }

    // ---- every other answer

    public static TheoryData<string, string, string, Func<ServerCloudClient, Task<string>>, string> Answers() => new()
    {
        {
            "results", "GET " + Mine("results"), """
            {"results":[
              {"id":5,"totalWordsEntered":9,"totalScore":900,"longestWordInGame":8,"updateDate":"2024-03-31T10:00:00Z"},
              {"id":-1,"totalWordsEntered":1,"totalScore":10,"longestWordInGame":4,"updateDate":"2024-03-31T09:00:00Z"},
              {"id":4,"totalWordsEntered":1,"totalScore":1e9,"longestWordInGame":4,"updateDate":"2024-03-31T09:00:00Z"},
              {"id":3,"totalWordsEntered":-1,"totalScore":10,"longestWordInGame":4,"updateDate":"2024-03-31T09:00:00Z"},
              {"id":2,"totalWordsEntered":1,"totalScore":10,"longestWordInGame":23,"updateDate":"2024-03-31T09:00:00Z"},
              {"id":7,"totalWordsEntered":1,"totalScore":10,"longestWordInGame":4,"updateDate":"0001-01-01T00:00:00Z"},
              {"id":8,"totalWordsEntered":1,"totalScore":10,"longestWordInGame":4,"updateDate":"2999-01-01T00:00:00Z"},
              {"id":"nine","totalWordsEntered":1},
              {"id":1,"totalWordsEntered":2,"totalScore":200,"longestWordInGame":5,"updateDate":"2024-03-30T10:00:00Z"},
              {"id":6,"totalWordsEntered":2,"totalScore":200,"longestWordInGame":5,"updateDate":"2024-03-31T11:00:00Z"}
            ]}
            """, async c => string.Join(",", (await c.ReadLatestRunsAsync(Me, 7)).Select(r => r.id)), "5,1"
        },
        {
            "a day's result no run gives", "GET " + Mine("daily/2024-03-31"), """{"started":true,"result":{"score":-1,"words":3}}""",
            async c => (await c.ReadDailyAsync(Me, "2024-03-31")).ToString(), "(True, )"
        },
        {
            "an own entry of rank 0", "GET " + Board($"WordsEntered/players/{Me}"), $$"""{"userId":"{{Me}}","userName":"Myself","value":12,"rank":0}""",
            async c => (await c.ReadOwnEntryAsync(BoardLimits.WordsEntered, Me))?.ToString() ?? "none", "none"
        },
        {
            "an own entry of a name in four lines", "GET " + Board($"WordsEntered/players/{Me}"), $$"""{"userId":"{{Me}}","userName":"My\nself\nin\nlines","value":12,"rank":3}""",
            async c => (await c.ReadOwnEntryAsync(BoardLimits.WordsEntered, Me))?.ToString() ?? "none", "none"
        },
        {
            "another player's entry as the own", "GET " + Board($"WordsEntered/players/{Me}"), """{"userId":"someone-else","userName":"Other","value":12,"rank":3}""",
            async c => (await c.ReadOwnEntryAsync(BoardLimits.WordsEntered, Me))?.ToString() ?? "none", "none"
        },
        {
            "an own entry that keeps the rules", "GET " + Board($"WordsEntered/players/{Me}"), $$"""{"userId":"{{Me}}","userName":"Myself","value":12,"rank":3}""",
            async c => (await c.ReadOwnEntryAsync(BoardLimits.WordsEntered, Me))?.ToString() ?? "none",
            $"BoardEntry {{ userId = {Me}, userName = Myself, value = 12, rank = 3 }}"
        },
        {
            "a user record of a long name and a NUL", "GET " + Mine("record"), $$"""{"name":"a\u0000b","surname":"","email":"x@example.org","userName":"{{new string('n', 10_000)}}"}""",
            async c => (await c.ReadUserRecordAsync(Me)).ToString()!, "UserRecord { name = , surname = , email = x@example.org, userName =  }"
        },
        {
            "settings", "GET /v1/settings", """{"values":{"TIME_PER_ROUND":"45","HOME_SCREEN_TEXT_OPTION":"2\n3","NUMBER_OF_RESTARTS_TO_SHOW_AD":5,"":"x"}}""",
            async c => string.Join(",", (await c.FetchSettingsAsync()).values.Select(p => p.Key + "=" + p.Value)), "TIME_PER_ROUND=45"
        },
        {
            "achievements", "GET " + Mine("achievements"), $$"""
            {"achievements":[
              {"achievementId":"achievement_welcome","unlockedUtc":"2024-03-31T10:00:00Z"},
              {"achievementId":"bad\nid","unlockedUtc":"2024-03-31T10:00:00Z"},
              {"achievementId":"{{new string('a', 200)}}","unlockedUtc":"2024-03-31T10:00:00Z"},
              {"achievementId":"achievement_late","unlockedUtc":"2999-01-01T00:00:00Z"},
              {"achievementId":"achievement_welcome","unlockedUtc":"2024-04-01T10:00:00Z"},
              7
            ]}
            """, async c => string.Join(",", (await c.ReadAchievementsAsync(Me)).Select(a => a.achievementId)), "achievement_welcome"
        },
        {
            "statistics with days no calendar has", "GET " + Mine("statistics"), """
            {"runs":3,"averageScore":100,"averageWords":2,"bestScore":200,"bestScoreWords":3,"wordsByLength":[1,1,1,1,1,1,0],
             "daysPlayed":["2024-03-30","yesterday",5,"2024-02-30","9999-01-01","2024-03-31"]}
            """, async c => string.Join(",", (await c.ReadStatisticsAsync(Me)).daysPlayed), "2024-03-30,2024-03-31"
        },
    };

    /// <summary>
    /// Each row of Answers gives a label, the request to script, the JSON, a reader that turns what
    /// survived into a string, and the string expected. In the statistics row, for instance,
    /// "yesterday", the number 5, 30 February and the year 9999 are dropped from daysPlayed, and
    /// the two real days remain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public async Task What_an_answer_holds_that_breaks_the_games_rules_is_left_out(string what, string path, string json, Func<ServerCloudClient, Task<string>> read, string expected)
    {
        // The path in the table already includes the method, as in "GET /v1/settings", because
        // that is the server's key.
        _server.answers[path] = json;
        using var client = new ServerCloudClient(_server.uri, _folder);
        Assert.Equal(Me, await client.SignInAnonymouslyAsync(null));
        // In the "results" row ten runs go in and "5,1" comes out. Seven have a value, date or id
        // that breaks a rule. Run 6 looks sound, but is dated 11:00 on 31 March and comes after
        // run 5 of 10:00 the same day, so it breaks the newest-first order. Comparing by hand, not
        // with Assert.Equal, lets a failure name its case.
        Assert.True(expected == await read(client), what);
    }

    /// <summary>
    /// Unlike the rows of Answers, these leave no part that could be used alone: a total out of
    /// range or a missing bucket makes the other figures doubtful, and a repeated field leaves open
    /// which of the two counts. Six buckets are refused, for example, where the accepted statistics
    /// above have seven.
    /// </summary>
    public static TheoryData<string, string, string> Refused() => new()
    {
        { "runs below zero", "GET " + Mine("statistics"), """{"runs":-1,"averageScore":0,"averageWords":0,"bestScore":0,"bestScoreWords":0,"wordsByLength":[0,0,0,0,0,0,0],"daysPlayed":[]}""" },
        { "a best run of 9.2e18", "GET " + Mine("statistics"), """{"runs":2,"averageScore":10,"averageWords":1,"bestScore":9200000000000000000,"bestScoreWords":1,"wordsByLength":[1,1,0,0,0,0,0],"daysPlayed":[]}""" },
        { "a best run of -9.2e18 words", "GET " + Mine("statistics"), """{"runs":2,"averageScore":10,"averageWords":1,"bestScore":20,"bestScoreWords":-9200000000000000000,"wordsByLength":[1,1,0,0,0,0,0],"daysPlayed":[]}""" },
        { "six buckets", "GET " + Mine("statistics"), """{"runs":2,"averageScore":10,"averageWords":1,"bestScore":20,"bestScoreWords":1,"wordsByLength":[1,1,0,0,0,0],"daysPlayed":[]}""" },
        { "a field named twice", "GET /v1/settings", """{"values":{"TIME_PER_ROUND":"45"},"values":{"TIME_PER_ROUND":"10"}}""" },
        { "no JSON at all", "GET /v1/settings", "<html>maintenance</html>" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task An_answer_that_cannot_be_whole_is_refused_as_the_server_being_unusable(string what, string path, string json)
    {
        _server.answers[path] = json;
        using var client = new ServerCloudClient(_server.uri, _folder);
        Assert.Equal(Me, await client.SignInAnonymouslyAsync(null));
        // The table holds just two kinds of path, and whatever does not end in "statistics" is
        // read as settings. A row for another endpoint needs a branch here, or its answer would
        // never be requested.
        Task read = path.EndsWith("statistics", StringComparison.Ordinal) ? client.ReadStatisticsAsync(Me) : client.FetchSettingsAsync();
        // Records the exception without demanding a type, so that the message below can name the
        // case and say what came instead, or "taken" when the answer was accepted.
        var refused = await Record.ExceptionAsync(() => read);
        Assert.True(refused is CloudUnavailableException, $"{what}: {refused?.GetType().Name ?? "taken"}");
    }

    /// <summary>
    /// In order: an id with a line break, an empty id, a token with a space, and no token at all.
    /// </summary>
    [Theory]
    [InlineData("""{"playerId":"line\nbreak","token":"t"}""")]
    [InlineData("""{"playerId":"","token":"t"}""")]
    [InlineData("""{"playerId":"ok-id","token":"with space"}""")]
    [InlineData("""{"playerId":"ok-id"}""")]
    public async Task A_sign_in_answer_without_a_usable_id_and_token_keeps_nothing(string json)
    {
        // Replaces the server's normal sign-in answer, so here the sign-in is itself the call
        // under test.
        _server.answers["POST /v1/sessions"] = json;
        using var client = new ServerCloudClient(_server.uri, _folder);
        await Assert.ThrowsAsync<CloudUnavailableException>(() => client.SignInAnonymouslyAsync(null));
        // Throwing is not enough: nothing may have been written before the answer was checked. As
        // the folder belongs to this case alone, a token file found here could only come from this
        // sign-in.
        Assert.False(File.Exists(Path.Combine(_folder, ServerCloudClient.TokenFileName)));
    }
}
