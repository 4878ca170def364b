/*
 * Checks that the current runtime, with its state, log and random numbers, is separate for each
 * call flow. Creating the host makes its runtime current in the test's flow, and InOtherFlow runs
 * work on a thread that inherits none of it. The tests compare what the two sides see.
 */
namespace Quorvel.Engine.Tests;

/// <summary>The current runtime belongs to a call flow: tests (or anything else) in other flows have their own.</summary>
public sealed class RuntimeFlowTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Runs <paramref name="work"/> on a thread whose flow starts without a runtime (a task could run inline, in this flow).</summary>
    private static T InOtherFlow<T>(Func<T> work)
    {
        T result = default!;
        Exception? error = null;
        Thread thread;
        // Thread.Start captures the caller's execution context, so the suppression must still be
        // in force at that call. Leaving the block restores the flow for the caller.
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() =>
            {
                // An exception that escaped the thread would end the process, so it is kept and
                // rethrown in the caller, wrapped to preserve its own stack trace.
                try { result = work(); }
                catch (Exception e) { error = e; }
            });
            thread.Start();
        }
        thread.Join();
        if (error != null) throw new InvalidOperationException("the other flow failed", error);
        return result;
    }

    [Fact]
    public async Task A_runtime_made_current_in_another_flow_leaves_this_one_current_and_alive()
    {
        var theirs = InOtherFlow(() =>
        {
            var rt = new Runtime();
            Runtime.SetCurrent(rt);
            return Runtime.Current;
        });

        Assert.NotSame(_host.runtime, theirs);
        Assert.Same(_host.runtime, Runtime.Current);
        Assert.False(_host.runtime.isShutDown);
        Assert.Same(_host.runtime, await Task.Run(() => Runtime.Current)); // work started here carries it
    }

    [Fact]
    public void A_new_runtime_in_the_same_flow_shuts_the_previous_one_down()
    {
        var next = new Runtime();
        Runtime.SetCurrent(next);

        Assert.True(_host.runtime.isShutDown);
        Assert.Same(next, Runtime.Current);
    }

    private sealed class Layer { public int value; }

    [Fact]
    public void State_is_one_object_per_runtime()
    {
        _host.runtime.State<Layer>().value = 7;

        Assert.Same(_host.runtime.State<Layer>(), Runtime.Current.State<Layer>());
        // A runtime need not be current to hold state, and its state starts fresh.
        Assert.Equal(0, new Runtime().State<Layer>().value);
        // Nothing was made current in that flow, yet Runtime.Current still gives a runtime there.
        Assert.Equal(0, InOtherFlow(() => Runtime.Current.State<Layer>().value));
    }

    [Fact]
    public void Recent_log_lines_are_those_of_this_runtime()
    {
        // A unique marker keeps other log lines from matching.
        var marker = Guid.NewGuid().ToString("N");
        Log.Info($"mine {marker}");
        var theirs = InOtherFlow(() =>
        {
            Runtime.SetCurrent(new Runtime());
            Log.Info($"theirs {marker}");
            return Log.recent.Select(l => l.message).ToList();
        });

        Assert.Contains(Log.recent, l => l.message == $"mine {marker}");
        Assert.DoesNotContain(Log.recent, l => l.message == $"theirs {marker}");
        Assert.Equal([$"theirs {marker}"], theirs.Where(m => m.EndsWith(marker, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_seeded_random_source_repeats_whatever_another_flow_draws()
    {
        RandomSource.Seed(5);
        var theirs = InOtherFlow(() =>
        {
            // With a shared source, this seeding and the three draws would leave the first flow at
            // its fourth number, and the sequences would differ.
            RandomSource.Seed(5);
            return Enumerable.Range(0, 3).Select(_ => RandomSource.Range(0, 1000)).ToArray();
        });

        Assert.Equal(theirs, Enumerable.Range(0, 3).Select(_ => RandomSource.Range(0, 1000)).ToArray());
    }
}
