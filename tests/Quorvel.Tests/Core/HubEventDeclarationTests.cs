/*
 * Checks by reflection that the hub classes declare the events listed in HubEventLists, in that
 * order, and that the raise methods match them. HubEventLists supplies the expected names, the
 * events as declared and the lookup from an event to its raise method. GameManagerMaster gets
 * exact counts on top, and for two hubs the events returning a Task are pinned by name. Adding,
 * moving or renaming an event therefore means changing the lists along with the hub.
 */
using System.Reflection;
using Quorvel.Core;

namespace Quorvel.Tests.Core;

/// <summary>The hubs declare their events: in order, with their delegate types and raise operations.</summary>
public class HubEventDeclarationTests
{
    /// <summary>
    /// Passes names, not types, so a test case is shown by its hub; the test turns the name back
    /// with HubType.
    /// </summary>
    public static IEnumerable<object[]> Hubs() => HubEventLists.hubs.Select(h => new object[] { h.Name });

    [Fact]
    public void GameManagerMaster_declares_its_80_events_in_a_fixed_order()
    {
        var events = HubEventLists.EventsInOrder(typeof(GameManagerMaster)).Select(e => e.Name).ToArray();
        Assert.Equal(80, events.Length);
        Assert.Equal(HubEventLists.gameManagerMasterEvents, events);
    }

    [Fact]
    public void GameManagerMaster_has_the_25_delegate_types()
    {
        // GetNestedTypes without flags returns public types only, so a private delegate is not
        // counted.
        var delegates = typeof(GameManagerMaster).GetNestedTypes()
            .Where(t => typeof(Delegate).IsAssignableFrom(t)).Select(t => t.Name).ToHashSet();
        Assert.Equal(25, delegates.Count);
        var used = HubEventLists.EventsInOrder(typeof(GameManagerMaster)).Select(e => e.EventHandlerType!.Name).ToHashSet();
        // Compared as whole sets, so a delegate type no event uses fails, and so does an event
        // whose type is declared outside the hub.
        Assert.Equal(delegates.OrderBy(n => n), used.OrderBy(n => n));
    }

    [Fact]
    public void Every_GameManagerMaster_event_has_its_raise_operation_with_the_named_exceptions()
    {
        var hub = typeof(GameManagerMaster);
        // DeclaredOnly leaves out inherited methods, which would upset the count below.
        var raises = hub.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.Name.StartsWith("CallEvent", StringComparison.Ordinal)).Select(m => m.Name).ToList();
        foreach (var e in HubEventLists.EventsInOrder(hub))
        {
            var name = HubEventLists.RaiseName(hub, e.Name);
            // A null name means the event has no raise method, and only CheckHighScoreA may be in
            // that position.
            if (name == null) { Assert.Equal("CheckHighScoreA", e.Name); continue; }
            Assert.Contains(name, raises);
        }
        // 79 raise operations, one per event except CheckHighScoreA; and nothing else named CallEvent...
        Assert.Equal(79, raises.Count);
        // The count already rules out extras; these names make a failure point at the method
        // concerned.
        Assert.DoesNotContain("CallEventCheckHighScoreA", raises);
        Assert.DoesNotContain("CallEventAddValidWordToList", raises);
        Assert.DoesNotContain("CallEventResetLastEnteredWord", raises);
        Assert.DoesNotContain("CallEventStarthardMode", raises);
        Assert.DoesNotContain("CallEventCompletedGames", raises);
    }

    [Theory]
    [MemberData(nameof(Hubs))]
    public void Each_hub_declares_its_events_in_order(string hubName)
    {
        var hub = HubEventLists.HubType(hubName);
        // Checked first, so a hub that is not a component fails with that message before its
        // events are compared.
        Assert.True(typeof(Quorvel.Engine.Component).IsAssignableFrom(hub), "hubs are components");
        Assert.Equal(HubEventLists.ExpectedEvents(hub), HubEventLists.EventsInOrder(hub).Select(e => e.Name).ToArray());
    }

    [Theory]
    [MemberData(nameof(HubEventLists.RaisableEvents), MemberType = typeof(HubEventLists))]
    public void Raise_operation_matches_the_event_signature(string hubName, string ev)
    {
        var hub = HubEventLists.HubType(hubName);
        var e = hub.GetEvent(ev)!;
        var invoke = HubEventLists.Invoke(e);
        var raise = HubEventLists.RaiseMethod(hub, ev);
        // The types are compared in sequence, so two swapped parameters fail unless they have the
        // same type.
        Assert.Equal(invoke.GetParameters().Select(p => p.ParameterType), raise.GetParameters().Select(p => p.ParameterType));
        Assert.Equal(invoke.ReturnType, raise.ReturnType);
        Assert.True(raise.IsPublic);
    }

    [Fact]
    public void SDKMaster_events_that_return_a_task_are_exactly_the_board_and_cloud_document_operations()
    {
        string[] expected =
        [
            "ShowLeaderboardManagerPanel", "ShowLeaderboardHighScore", "ShowLeaderboardHighWords", "ShowLeaderboardLongestWord",
            "QueryHighScoresLeaderboard", "QueryNext25HighScoresLeaderboard", "QueryHighWordsLeaderboard",
            "QueryNext25HighWordsLeaderboard", "QueryWordsLengthLeaderboard", "QueryNext25WordsLengthLeaderboard",
            "SaveToFirebaseFirestore", "UpdateFirebaseFirestore", "ReadFirebaseFirestore", "DescribeFirebaseFirestore",
            "QueryAllDocumentsFirestore", "QueryLastWeekDocumentsFirestore", "QueryLastMonthDocumentsFirestore", "QueryLastTenDocumentsFirestore",
        ];
        // Only a return type of exactly Task counts; a Task with a result would not. The names
        // come in declaration order, so the expected list must keep that order too.
        var asyncEvents = HubEventLists.EventsInOrder(typeof(SDKMaster))
            .Where(e => HubEventLists.Invoke(e).ReturnType == typeof(Task)).Select(e => e.Name);
        Assert.Equal(expected, asyncEvents);
    }

    [Fact]
    public void GameManagerMaster_asynchronous_events_are_the_two_video_adverts()
    {
        var asyncEvents = HubEventLists.EventsInOrder(typeof(GameManagerMaster))
            .Where(e => HubEventLists.Invoke(e).ReturnType == typeof(Task)).Select(e => e.Name);
        // Fails if a third event starts returning a Task, or if one of these two stops.
        Assert.Equal(["ShowVideoAd", "ShowRewardedAd"], asyncEvents);
    }
}
