/*
 * Checks how the hubs raise their events, first through reflection over the rows of HubEventLists
 * and then with typed calls on single hubs. In the table tests Handler compiles a recording
 * delegate for whatever signature an event has, SampleArguments builds matching values, Raise
 * calls the operation, and a Journal shows who ran, in which order and with what. Awaitable events
 * get their own rows from AsyncEvents and use AsyncProbe, whose task the test completes or fails
 * by hand. The remaining tests use Subscriber, which can act on the hub while a raise is running.
 */
using System.Linq.Expressions;
using System.Reflection;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Tests.Core;

/// <summary>
/// The hub mechanism of the game and service hubs, checked as tables over every event of every hub:
/// call order, duplicate entries, last-entry removal, last handler's result, no-handler raises,
/// asynchronous success and failure; plus the cases that need a real subscriber.
/// </summary>
public sealed class HubMechanismTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row gets its
    /// own host, and Dispose ends it before the next case of this class starts.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // ---------------------------------------------------------------- helpers

    private sealed class Journal
    {
        /// <summary>
        /// Keeps the arguments next to the id, so that one list answers both the order check and
        /// the argument check. Tests clear it between raises to look at one raise at a time.
        /// </summary>
        public readonly List<(string id, object?[] args)> calls = new();
        /// <summary>
        /// Must stay public: Handler finds it with GetMethod by name, which sees public methods by
        /// default.
        /// </summary>
        public void Record(string id, object?[] args) => calls.Add((id, args));
        /// <summary>
        /// Builds a new array from the current calls on each read, so an array taken earlier does
        /// not change with later raises.
        /// </summary>
        public string[] ids => calls.Select(c => c.id).ToArray();
    }

    /// <summary>A handler of the event's delegate type that records its call and returns its id (or a completed task).</summary>
    private static Delegate Handler(EventInfo e, Journal journal, string id)
    {
        // The events use different delegate types, so one lambda cannot fit them all. The handler
        // is put together as an expression tree from the signature that Invoke reports.
        var invoke = HubEventLists.Invoke(e);
        // These same parameter objects must be used in the body and in the final lambda;
        // equal-looking new ones would be unbound when the tree is compiled.
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        // The conversion to object boxes int and float parameters, since an object array cannot
        // hold them directly.
        var args = Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
        // The journal and the id are baked in as constants, so each compiled handler knows where
        // to record and under which name.
        Expression body = Expression.Call(Expression.Constant(journal), typeof(Journal).GetMethod(nameof(Journal.Record))!,
            Expression.Constant(id), args);
        // A block's value is its last expression, so the call is recorded first and the id or a
        // completed task is then returned. Returning the id lets a test tell whose result the
        // raise handed back. A return type other than string, Task or void fails the assertion
        // below and needs a branch of its own.
        if (invoke.ReturnType == typeof(string)) body = Expression.Block(body, Expression.Constant(id, typeof(string)));
        else if (invoke.ReturnType == typeof(Task)) body = Expression.Block(body, Expression.Constant(Task.CompletedTask));
        else Assert.Equal(typeof(void), invoke.ReturnType);
        // Each call compiles a separate delegate, so the handlers A, B and C are unequal, while
        // adding the same variable twice gives two equal entries.
        return Expression.Lambda(e.EventHandlerType!, body, ps).Compile();
    }

    /// <summary>
    /// Makes one value per parameter, chosen by type: an operation taking a string and an int gets
    /// "quorvel" and 7. The values differ from the type defaults, so an argument that was dropped
    /// on the way would show in the journal. A new parameter type throws until it gets an arm here.
    /// </summary>
    private static object?[] SampleArguments(MethodInfo raise) =>
        raise.GetParameters().Select(p => p.ParameterType switch
        {
            var t when t == typeof(int) => (object?)7,
            var t when t == typeof(float) => 2.5f,
            var t when t == typeof(string) => "quorvel",
            var t when t == typeof(List<GameShopDesignInventory>) => new List<GameShopDesignInventory> { new("X", false, false) },
            var t => throw new NotSupportedException(t.Name),
        }).ToArray();

    /// <summary>Raises through the raise operation; awaits asynchronous ones (which must complete here).</summary>
    private static object? Raise(object hub, MethodInfo raise, object?[] args)
    {
        // A reflected call to a void operation returns null, so void raises and string raises
        // without a result look alike to the caller. An exception thrown inside the operation
        // would arrive wrapped in TargetInvocationException.
        var result = raise.Invoke(hub, args);
        if (result is Task t)
        {
            // Handler returns completed tasks, so nothing is left to wait for. Returning null
            // below then lets awaitable raises share the Assert.Null checks with the others.
            Assert.True(t.IsCompletedSuccessfully, "a raise over completed handler tasks completes at once");
            return null;
        }
        return result;
    }

    /// <summary>
    /// Creates the hub on an object of its own, so that no handler from another case is subscribed
    /// to it.
    /// </summary>
    private static Component NewHub(Type hubType) => new GameObject(hubType.Name).AddComponent(hubType);

    // ---------------------------------------------------------------- the table over all events

    [Theory]
    [MemberData(nameof(HubEventLists.RaisableEvents), MemberType = typeof(HubEventLists))]
    public void Raise_follows_the_list_order_duplicates_removal_and_last_result(string hubName, string ev)
    {
        // The row holds two strings, and the hub type, event and raise operation are looked up
        // from them here. A name in the tables that the hub does not have makes the case fail at
        // this stage.
        var hubType = HubEventLists.HubType(hubName);
        var hub = NewHub(hubType);
        var e = hubType.GetEvent(ev)!;
        var raise = HubEventLists.RaiseMethod(hubType, ev);
        // The same array serves each raise in the test, so the recorded arguments can be compared
        // with it directly.
        var args = SampleArguments(raise);
        // Only string events hand a value back to the caller, so the checks on the last result are
        // skipped for the others.
        var hasResult = HubEventLists.Invoke(e).ReturnType == typeof(string);
        var journal = new Journal();
        Delegate a = Handler(e, journal, "A"), b = Handler(e, journal, "B"), c = Handler(e, journal, "C");

        // No handler: nothing happens, no result (null), an asynchronous raise is complete at once.
        Assert.Null(Raise(hub, raise, args));
        // The handlers exist by now but are not subscribed, so an entry here would mean that
        // creating them had called them.
        Assert.Empty(journal.calls);

        // A, B, A: every entry in subscription order, each with the raise's arguments; the last result wins.
        e.AddEventHandler(hub, a);
        e.AddEventHandler(hub, b);
        // The second A must become an entry of its own and not be merged with the first. It also
        // makes A the last handler, so a string raise returns "A" although B ran after the first
        // A.
        e.AddEventHandler(hub, a);
        var result = Raise(hub, raise, args);
        Assert.Equal(["A", "B", "A"], journal.ids);
        Assert.All(journal.calls, call => Assert.Equal(args, call.args));
        if (hasResult) Assert.Equal("A", result);

        // Removing a handler that is not subscribed changes nothing.
        journal.calls.Clear();
        // C was compiled but never added, so the list must stay A, B, A.
        e.RemoveEventHandler(hub, c);
        result = Raise(hub, raise, args);
        Assert.Equal(["A", "B", "A"], journal.ids);

        // Removing A drops its last entry only: A, B remain, and B is now the last result.
        journal.calls.Clear();
        // Removal searches from the end: A, B, A becomes A, B. Had the first entry been taken, the
        // journal would read B, A and the result would still be "A".
        e.RemoveEventHandler(hub, a);
        result = Raise(hub, raise, args);
        Assert.Equal(["A", "B"], journal.ids);
        if (hasResult) Assert.Equal("B", result);

        // Removing everything brings back the no-handler case.
        journal.calls.Clear();
        // One removal each is enough now, because the step before left a single entry for A and
        // one for B.
        e.RemoveEventHandler(hub, a);
        e.RemoveEventHandler(hub, b);
        Assert.Null(Raise(hub, raise, args));
        Assert.Empty(journal.calls);
    }

    // ---------------------------------------------------------------- asynchronous raises

    public static IEnumerable<object[]> AsyncEvents() =>
        from row in HubEventLists.RaisableEvents()
        let hub = HubEventLists.HubType((string)row[0])
        where HubEventLists.Invoke(hub.GetEvent((string)row[1])!).ReturnType == typeof(Task)
        select row;

    /// <summary>
    /// A handler whose outcome the test decides through next and whose starts it counts through
    /// calls, so that being started and being completed can be checked apart.
    /// </summary>
    private sealed class AsyncProbe
    {
        /// <summary>
        /// Read anew at each call, so a test may swap it after subscribing. The default completes
        /// at once.
        /// </summary>
        public Func<Task> next = () => Task.CompletedTask;
        public int calls;
        /// <summary>
        /// Counts before calling next, so a start is counted even when next throws.
        /// </summary>
        public Task Run() { calls++; return next(); }
    }

    /// <summary>
    /// Passes no arguments, so it suits raise operations without parameters, which the awaitable
    /// events in the tables must have. The raise is not awaited, and the caller can inspect the
    /// task while it is still pending.
    /// </summary>
    private static Task RaiseAsync(object hub, MethodInfo raise) => (Task)raise.Invoke(hub, [])!;

    /// <summary>
    /// Binds Run to the probe by name under the event's own delegate type. Delegates made
    /// separately for the same probe and method are equal, which is why a test can later
    /// unsubscribe with a newly created one.
    /// </summary>
    private static void Subscribe(object hub, EventInfo e, AsyncProbe probe) =>
        e.AddEventHandler(hub, Delegate.CreateDelegate(e.EventHandlerType!, probe, nameof(AsyncProbe.Run)));

    /// <summary>
    /// The theories below take their rows from AsyncEvents, so an event that stopped returning Task
    /// would just drop out of them unnoticed. The fixed count turns that into a failure.
    /// </summary>
    [Fact]
    public void Asynchronous_table_covers_the_twenty_awaitable_events()
    {
        Assert.Equal(20, AsyncEvents().Count()); // 2 on GameManagerMaster, 18 on SDKMaster
    }

    /// <summary>
    /// The raise must hand back a finished task and not null, since callers await the result
    /// directly.
    /// </summary>
    [Theory]
    [MemberData(nameof(AsyncEvents))]
    public void Asynchronous_raise_without_handler_is_complete_at_once(string hubName, string ev)
    {
        var hubType = HubEventLists.HubType(hubName);
        var task = RaiseAsync(NewHub(hubType), HubEventLists.RaiseMethod(hubType, ev));
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Two handlers are held open by separate sources so that they can end in a chosen order: the
    /// first fails, the raise stays pending, then the last succeeds and the raise succeeds.
    /// </summary>
    [Theory]
    [MemberData(nameof(AsyncEvents))]
    public void Asynchronous_raise_completes_when_the_last_handler_completes(string hubName, string ev)
    {
        var hubType = HubEventLists.HubType(hubName);
        var hub = NewHub(hubType);
        var e = hubType.GetEvent(ev)!;
        var first = new AsyncProbe();
        // A source left at its defaults runs continuations inside SetResult or SetException, so
        // the task can be checked on the very next line without waiting.
        var firstTcs = new TaskCompletionSource();
        first.next = () => firstTcs.Task;
        var last = new AsyncProbe();
        var lastTcs = new TaskCompletionSource();
        last.next = () => lastTcs.Task;
        Subscribe(hub, e, first);
        Subscribe(hub, e, last);

        var task = RaiseAsync(hub, HubEventLists.RaiseMethod(hubType, ev));
        // Both handlers must have been started before either is completed; a raise that waited for
        // the first would show zero calls on the last.
        Assert.Equal(1, first.calls);
        Assert.Equal(1, last.calls);
        Assert.False(task.IsCompleted);

        // An earlier handler's operation is started but not waited for: its failure does not count.
        firstTcs.SetException(new InvalidOperationException("earlier handler"));
        Assert.False(task.IsCompleted);

        // The earlier failure is already set, so success here shows that the last handler alone
        // decides the outcome.
        lastTcs.SetResult();
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Covers both ways a handler can fail: by returning a faulted task and by throwing before it
    /// returns one.
    /// </summary>
    [Theory]
    [MemberData(nameof(AsyncEvents))]
    public void Asynchronous_raise_fails_with_the_last_handlers_error(string hubName, string ev)
    {
        var hubType = HubEventLists.HubType(hubName);
        var hub = NewHub(hubType);
        var e = hubType.GetEvent(ev)!;
        // One exception object serves both halves. The checks use Assert.Same on the inner
        // exception, because Task.Exception wraps the error in an AggregateException.
        var error = new InvalidOperationException("cloud down");
        var probe = new AsyncProbe { next = () => Task.FromException(error) };
        Subscribe(hub, e, probe);

        var task = RaiseAsync(hub, HubEventLists.RaiseMethod(hubType, ev));
        Assert.True(task.IsFaulted);
        Assert.Same(error, task.Exception!.InnerException);

        // A handler that throws instead of returning a failed operation fails the operation the same way.
        e.RemoveEventHandler(hub, Delegate.CreateDelegate(e.EventHandlerType!, probe, nameof(AsyncProbe.Run)));
        // Throws inside Run, before there is a task. The raise must turn this into a faulted task;
        // if the exception escaped, RaiseAsync itself would throw and the assertions would not be
        // reached.
        probe.next = () => throw error;
        Subscribe(hub, e, probe);
        task = RaiseAsync(hub, HubEventLists.RaiseMethod(hubType, ev));
        Assert.True(task.IsFaulted);
        Assert.Same(error, task.Exception!.InnerException);
    }

    /// <summary>
    /// Completes the handler's task on a worker thread and shows that the raise finishes during
    /// host.Step on the test's thread, not on the worker.
    /// </summary>
    [Fact]
    public void Asynchronous_raise_resumes_on_the_main_thread()
    {
        var sdk = new GameObject("sdk").AddComponent<SDKMaster>();
        var cloud = new TaskCompletionSource(); // continuations run on the completing thread, as a cloud client's would
        var probe = new AsyncProbe { next = () => cloud.Task };
        sdk.SaveToFirebaseFirestore += probe.Run;

        Task task;
        // An await captures the context that is current when it suspends, so the main thread's
        // context has to be in place just while the raise starts. The finally block puts the
        // earlier one back even if the raise throws.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.runtime.mainThread);
        try { task = sdk.CallEventSaveToFirebaseFirestore(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }

        var worker = new Thread(() => cloud.SetResult());
        worker.Start();
        // After the join SetResult has returned and its continuation has been posted, so the raise
        // is pending because of the pump and not because of timing.
        worker.Join();
        Assert.False(task.IsCompleted); // the continuation waits for the main thread's next pump
        host.Step();
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Awaits one raise without handlers, awaits another, then makes a plain call, to show that a
    /// sequence of steps is neither stopped nor reordered when nobody is subscribed.
    /// </summary>
    [Fact]
    public async Task A_waiting_caller_of_an_unhandled_save_goes_straight_on()
    {
        var sdk = new GameObject("sdk").AddComponent<SDKMaster>();
        var steps = new List<string> { "before" };
        await sdk.CallEventSaveToFirebaseFirestore();
        steps.Add("after");
        await sdk.CallEventShowLeaderboardManagerPanel();
        sdk.CallEventCloseLeaderboardManager();
        steps.Add("end");
        Assert.Equal(["before", "after", "end"], steps);
    }

    // ---------------------------------------------------------------- cases with real subscribers

    private sealed class Subscriber(List<string> log, string id)
    {
        public int calls;
        /// <summary>
        /// An action run inside the handler, used to subscribe, unsubscribe or raise in the middle
        /// of a raise. Null makes it a plain recording handler.
        /// </summary>
        public Action? during;
        /// <summary>
        /// The count and the log come before during, so the action can already read calls as 1 on
        /// the first run, and whatever a nested raise logs comes after this entry.
        /// </summary>
        public void OnRefresh() { calls++; log.Add(id); during?.Invoke(); }
        /// <summary>
        /// Logs before throwing, so the log proves that the handler ran.
        /// </summary>
        public void Fail() { log.Add(id); throw new InvalidOperationException(id); }
    }

    /// <summary>
    /// Each use of s1.OnRefresh creates a new delegate, so -= must compare target and method. The
    /// list goes s1, s2, s1, then s1, s2 after the first removal, then s2 after the second.
    /// </summary>
    [Fact]
    public void Handlers_are_equal_when_bound_to_the_same_object_and_operation()
    {
        var hub = new GameObject("gm").AddComponent<GameManagerMaster>();
        var log = new List<string>();
        var s1 = new Subscriber(log, "s1");
        var s2 = new Subscriber(log, "s2");
        hub.RefreshUI += s1.OnRefresh;
        hub.RefreshUI += s2.OnRefresh;
        hub.RefreshUI += s1.OnRefresh;   // a second, equal method-group handler
        hub.RefreshUI -= s1.OnRefresh;   // removes the last equal entry
        hub.CallEventRefreshUI();
        Assert.Equal(["s1", "s2"], log);
        hub.RefreshUI -= s1.OnRefresh;
        log.Clear();
        hub.CallEventRefreshUI();
        Assert.Equal(["s2"], log); // s2's entry of the same operation is a different handler
    }

    /// <summary>
    /// Both handlers are the same method on different objects, so the logged ids are what tells
    /// them apart.
    /// </summary>
    [Fact]
    public void FinalScore_calls_its_two_handlers_in_subscription_order()
    {
        var hub = new GameObject("gm").AddComponent<GameManagerMaster>();
        var log = new List<string>();
        hub.FinalScore += new Subscriber(log, "CompletedWordsStore.FindLongestWord").OnRefresh;
        hub.FinalScore += new Subscriber(log, "ScoringSystemManager.FinalScore").OnRefresh;
        hub.CallEventFinalScore();
        Assert.Equal(["CompletedWordsStore.FindLongestWord", "ScoringSystemManager.FinalScore"], log);
    }

    /// <summary>
    /// A raise must work on the list as it stood at its start. The first raise sees early and the
    /// second sees early and late, which gives three log entries in all.
    /// </summary>
    [Fact]
    public void A_handler_subscribed_during_a_raise_is_not_called_by_that_raise()
    {
        var hub = new GameObject("gm").AddComponent<GameManagerMaster>();
        var log = new List<string>();
        var late = new Subscriber(log, "late");
        var early = new Subscriber(log, "early");
        // The test on calls limits the subscription to the first run; without it the second raise
        // would add late once more.
        early.during = () => { if (early.calls == 1) hub.RefreshUI += late.OnRefresh; };
        hub.RefreshUI += early.OnRefresh;

        hub.CallEventRefreshUI();
        Assert.Equal(["early"], log);
        hub.CallEventRefreshUI();
        Assert.Equal(["early", "early", "late"], log);
    }

    /// <summary>
    /// The counterpart for removal: second is taken off the list while first runs, yet the raise
    /// already under way still calls it.
    /// </summary>
    [Fact]
    public void A_handler_removed_during_a_raise_is_still_called_by_that_raise()
    {
        var hub = new GameObject("gm").AddComponent<GameManagerMaster>();
        var log = new List<string>();
        var second = new Subscriber(log, "second");
        var first = new Subscriber(log, "first") { during = () => hub.RefreshUI -= second.OnRefresh };
        hub.RefreshUI += first.OnRefresh;
        hub.RefreshUI += second.OnRefresh;

        hub.CallEventRefreshUI();
        Assert.Equal(["first", "second"], log);
        // By now second is off the list, so first runs alone and its repeated removal finds
        // nothing to remove.
        hub.CallEventRefreshUI();
        Assert.Equal(["first", "second", "first"], log);
    }

    /// <summary>
    /// The inner raise runs to its end within the outer handler, so the order is FinalScore, then
    /// RefreshUI.
    /// </summary>
    [Fact]
    public void A_handler_may_raise_another_event()
    {
        var hub = new GameObject("gm").AddComponent<GameManagerMaster>();
        var log = new List<string>();
        var inner = new Subscriber(log, "RefreshUI");
        var outer = new Subscriber(log, "FinalScore") { during = hub.CallEventRefreshUI };
        hub.RefreshUI += inner.OnRefresh;
        hub.FinalScore += outer.OnRefresh;
        hub.CallEventFinalScore();
        Assert.Equal(["FinalScore", "RefreshUI"], log);
    }

    [Fact]
    public void A_failing_service_handler_is_logged_and_neither_ends_the_raise_nor_keeps_the_next_from_running()
    {
        // A post with both handlers runs the cloud store first; its failure must not keep the platform's from running.
        var sdk = new GameObject("sdk").AddComponent<SDKMaster>();
        // Both subscribers write to one log, so it shows that the failing handler ran and that the
        // second ran after it.
        var log = new List<string>();
        var cloud = new Subscriber(log, "Firebase_LeaderboardDatabaseService");
        var platform = new Subscriber(log, "LeaderboardAchievements");
        sdk.PostToLeaderboardHighScore += cloud.Fail;
        sdk.PostToLeaderboardHighScore += platform.OnRefresh;

        sdk.CallEventPostToLeaderboardHighScore();
        Assert.Equal(["Firebase_LeaderboardDatabaseService", "LeaderboardAchievements"], log);
        // The error is swallowed for the caller but must leave a trace that names the event. The
        // search looks for a matching entry among the recent ones, so other log lines do not
        // disturb it.
        Assert.Contains(Log.recent, l => l.level == LogLevel.Error && l.message.Contains("PostToLeaderboardHighScore", StringComparison.Ordinal));
    }

    /// <summary>
    /// Callers must expect null, not an empty string, when nobody answers. These are typed calls,
    /// so they also fix the result type of each operation at compile time.
    /// </summary>
    [Fact]
    public void Value_returning_raises_without_handlers_return_null()
    {
        var hub = new GameObject("gm").AddComponent<GameManagerMaster>();
        Assert.Null(hub.CallEventCheckSubmittedWord("word"));
        Assert.Null(hub.CallEventGenerateStartingWord());
        Assert.Null(hub.CallEventGetHintWord());
        Assert.Null(hub.CallEventGetLastEnteredWord());
        Assert.Null(new GameObject("b").AddComponent<BoosterMaster>().CallEventGetWordToSubmit());
    }

    /// <summary>
    /// Repeats the awaitable rule through the typed operation and a lambda handler, without
    /// reflection. The same hub is raised twice, once before and once after the handler is added.
    /// </summary>
    [Fact]
    public void ShowVideoAd_without_handler_is_complete_and_with_a_failing_handler_fails()
    {
        var hub = new GameObject("gm").AddComponent<GameManagerMaster>();
        Assert.True(hub.CallEventShowVideoAd().IsCompletedSuccessfully);
        var error = new TimeoutException("no fill");
        hub.ShowVideoAd += () => Task.FromException(error);
        var task = hub.CallEventShowVideoAd();
        Assert.True(task.IsFaulted);
        Assert.Same(error, task.Exception!.InnerException);
    }

    /// <summary>
    /// Adds and removes handlers from parallel loops to show that no change is lost when two
    /// threads update the list together. A lost addition gives a total below 4000, and a lost
    /// removal leaves a total above zero.
    /// </summary>
    [Fact]
    public void Subscriptions_from_many_threads_all_land()
    {
        var hub = new GameObject("gm").AddComponent<GameManagerMaster>();
        var count = 0;
        const int threads = 8, each = 500;
        // The handlers share the captured count, so after one raise it equals the number of
        // entries called: 8 times 500, or 4000.
        var handlers = Enumerable.Range(0, threads * each)
            .Select(_ => new GameManagerMaster.CoreGameEventHandlerDelegate(() => Interlocked.Increment(ref count))).ToArray();
        Parallel.For(0, threads, t =>
        {
            // Each loop index owns a separate slice of the array: t = 2 covers 1000 to 1499, so i
            // = 5 picks handler 1005 and no handler is added twice.
            for (var i = 0; i < each; i++) hub.RefreshUI += handlers[t * each + i];
        });
        hub.CallEventRefreshUI();
        Assert.Equal(threads * each, count);

        Parallel.For(0, threads, t =>
        {
            for (var i = 0; i < each; i++) hub.RefreshUI -= handlers[t * each + i];
        });
        // Reset after the removals, so the final figure counts just the last raise and not the
        // 4000 calls before it.
        count = 0;
        hub.CallEventRefreshUI();
        Assert.Equal(0, count);
    }
}
