using System.Collections.Concurrent;

namespace Quorvel.Engine;

/// <summary>
/// Installed during every frame and pumped once per frame, so each await in game code resumes on
/// the main thread, whichever thread completed the awaited work.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _queue = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId) d(state);
        else
        {
            using var done = new ManualResetEventSlim();
            Post(s => { try { d(s); } finally { done.Set(); } }, state);
            done.Wait();
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    public int pending => _queue.Count;

    /// <summary>Runs what was queued before this call; work queued by it waits for the next pump.</summary>
    public void Pump()
    {
        var n = _queue.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
            {
                try { item.cb(item.state); }
                catch (Exception e) { Log.Exception(e, "main-thread continuation"); }
            }
        }
        finally { SetSynchronizationContext(previous); }
    }
}
