/*
 * Pins down how SDKMaster raises its events when a subscriber fails. Handlers are added in a
 * chosen order, the matching CallEvent method is called, and the outcome is read from a local
 * list, from Log.recent or from the returned task. A failure is logged and the next handler still
 * runs; for events that return a Task, the last handler's outcome becomes the raiser's.
 */
using Quorvel.Core;
using Quorvel.Engine;

namespace Quorvel.Tests.Core;

/// <summary>A failing service must not end the raiser's steps, nor keep the services after it from their turn.</summary>
public sealed class ServiceHubFailureTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_throwing_handler_is_logged_and_the_raiser_and_the_next_handlers_go_on()
    {
        var sdk = new GameObject("sdk").AddComponent<SDKMaster>();
        var reached = new List<string>();
        // Invoking a multicast delegate directly stops at the first exception, so "second" is
        // reached only if the hub calls the handlers one by one.
        sdk.PostToLeaderboardHighScore += () => throw new InvalidOperationException("board down");
        sdk.PostToLeaderboardHighScore += () => reached.Add("second");
        sdk.AchievementUnlocked += _ => throw new InvalidOperationException("services away");
        sdk.AchievementUnlocked += id => reached.Add($"achievement {id}");

        sdk.CallEventPostToLeaderboardHighScore();
        sdk.CallEventAchievementUnlocked(3);

        Assert.Equal(["second", "achievement 3"], reached);
        Assert.Contains(Log.recent, l => l.level == LogLevel.Error && l.message.Contains("PostToLeaderboardHighScore", StringComparison.Ordinal) && l.message.Contains("board down", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_earlier_handler_s_failed_operation_is_logged_and_the_raise_ends_as_the_last_one_does()
    {
        var sdk = new GameObject("sdk").AddComponent<SDKMaster>();
        sdk.SaveToFirebaseFirestore += () => Task.FromException(new InvalidOperationException("disk full"));
        // Throws before any Task exists. It must be logged as a warning, like the failed task
        // before it, whereas a handler of a void event is logged as an error.
        sdk.SaveToFirebaseFirestore += () => throw new InvalidOperationException("thrown, not returned");
        sdk.SaveToFirebaseFirestore += () => Task.CompletedTask;

        await sdk.CallEventSaveToFirebaseFirestore();

        var warnings = Log.recent.Where(l => l.level == LogLevel.Warning && l.message.Contains("SaveToFirebaseFirestore", StringComparison.Ordinal)).Select(l => l.message).ToList();
        Assert.Contains(warnings, m => m.Contains("disk full", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("thrown, not returned", StringComparison.Ordinal));

        var error = new InvalidOperationException("last failed");
        sdk.QueryLastTenDocumentsFirestore += () => Task.CompletedTask;
        sdk.QueryLastTenDocumentsFirestore += () => Task.FromException(error);
        // The failure comes last, so it reaches the caller, as the same exception object and not
        // wrapped in another.
        var raised = await Assert.ThrowsAsync<InvalidOperationException>(sdk.CallEventQueryLastTenDocumentsFirestore);
        Assert.Same(error, raised);
    }
}
