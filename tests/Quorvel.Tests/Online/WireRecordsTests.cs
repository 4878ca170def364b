/*
 * Pins the JSON of the records that the game and the server exchange. Each case pairs a record
 * with the exact text expected, so property names, their order, nulls and date forms all count.
 * Both tests use the same web options, which write camelCase names. The second test also reads: it
 * writes a typed list, takes it back as raw elements and turns the element into a record again.
 */
using System.Text.Json;
using Quorvel.Rules.Wire;

namespace Quorvel.Tests.Online;

/// <summary>The shared records write the JSON the game and the server have always exchanged, names and forms alike.</summary>
public sealed class WireRecordsTests
{
    private static readonly JsonSerializerOptions Web = new(JsonSerializerDefaults.Web);
    private static readonly DateTime At = new(2024, 3, 31, 0, 30, 0, 123, DateTimeKind.Utc);

    /// <summary>
    /// A null playerId is written out rather than left off. Dates keep three decimals: the event at
    /// a whole second ends in .000Z, where the serializer's own form would drop the zeros.
    /// </summary>
    public static TheoryData<object, string> Cases => new()
    {
        { new PostBody(42), """{"value":42}""" },
        { new NameBody("Ada"), """{"userName":"Ada"}""" },
        { new SignInRequest(null), """{"playerId":null}""" },
        { new DailyResultBody(120, 9), """{"score":120,"words":9}""" },
        { new RunStatisticsBody("2024-03-31", 120, 9, [1, 2, 3, 3, 0, 0, 0]), """{"localDay":"2024-03-31","score":120,"words":9,"wordsByLength":[1,2,3,3,0,0,0]}""" },
        { new UserRecordBody("a", "b", "c", "d"), """{"name":"a","surname":"b","email":"c","userName":"d"}""" },
        { new RunResultBody(7, 200, 5, At), """{"totalWordsEntered":7,"totalScore":200,"longestWordInGame":5,"updateDate":"2024-03-31T00:30:00.123Z"}""" },
        { new AnalyticsBody([new AnalyticsEventBody(new DateTime(2024, 3, 31, 0, 30, 0, DateTimeKind.Utc), "run", "s", "1.0", [])]),
            """{"events":[{"time":"2024-03-31T00:30:00.000Z","name":"run","session":"s","version":"1.0","fields":{}}]}""" },
        { new FeedbackBody("a@b.c", "hi"), """{"from":"a@b.c","message":"hi"}""" },
        // A page's entries carry no rank, not even as null.
        { new PageAnswer<EntryAnswer>([new EntryAnswer("p", "Ada", 3)], null), """{"entries":[{"userId":"p","userName":"Ada","value":3}],"next":null}""" },
        { new OwnEntryAnswer("p", "Ada", 3, 1), """{"userId":"p","userName":"Ada","value":3,"rank":1}""" },
        { new ProblemAnswer("Forbidden", 403, "why", "why"), """{"title":"Forbidden","status":403,"detail":"why","error":"why"}""" },
    };

    /// <summary>
    /// The parameter is declared as object so that one theory serves different records; the runtime
    /// type is passed so that the record's own properties are written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_record_writes_the_json_of_the_wire(object record, string json) =>
        Assert.Equal(json, JsonSerializer.Serialize(record, record.GetType(), Web));

    [Fact]
    public void A_list_the_game_reads_item_by_item_reads_as_elements_of_the_same_shape()
    {
        var written = JsonSerializer.Serialize(new RunsAnswer<RunResultAnswer>([new RunResultAnswer(3, 7, 200, 5, At)], new RunsCursorAnswer(At, 3)), Web);
        var read = JsonSerializer.Deserialize<RunsAnswer<JsonElement>>(written, Web)!;
        // The element carries no options, so Web is given again here. Records compare by value,
        // which lets one Equal cover the fields together.
        Assert.Equal(new RunResultAnswer(3, 7, 200, 5, At), read.results!.Single().Deserialize<RunResultAnswer>(Web));
        Assert.Equal(new RunsCursorAnswer(At, 3), read.next);
    }
}
