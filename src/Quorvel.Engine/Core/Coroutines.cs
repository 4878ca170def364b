/*
 * Runs step sequences: iterators that yield a wait and are resumed once it is over. Start runs the
 * first step at once through Advance, which keeps calling MoveNext until an iterator yields a
 * wait, and stores that wait as waitCondition. Step polls these conditions in the order the
 * sequences were started and advances those whose wait has ended. Stopping only sets done; the
 * entry leaves the shared list at the end of a Step, so no index shifts while sequences run.
 */
using System.Collections;

namespace Quorvel.Engine;

/// <summary>Waits this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>Waits this many seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>A running step sequence.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    /// <summary>
    /// The top iterator is the one being stepped; when it ends, it is popped and the one that
    /// yielded it goes on.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Func<bool>? waitCondition;
    internal bool done;
    internal int startedFrame;

    internal Coroutine(Component owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }
    public bool isDone => done;
}

public sealed class CoroutineRunner
{
    private readonly Runtime _rt;
    private readonly List<Coroutine> _running = new();
    // Absorbs rounding in the clock's sum only; far below any frame time.
    private const double WaitTolerance = 1e-6;

    internal CoroutineRunner(Runtime rt) { _rt = rt; }

    public int count => _running.Count(c => !c.done);

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine) { startedFrame = _rt.time.frameCount };
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.done = true;

    internal void StopAllOf(Component owner)
    {
        foreach (var c in _running) if (c.owner == owner) c.done = true;
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var c in _running) if (c.owner.gameObject == go) c.done = true;
    }

    internal void Step()
    {
        // Taken before the loop, so a sequence started by a step is appended past it and first
        // polled in the next Step.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.done) continue;
            // A sequence started in this frame already ran its first step.
            if (co.startedFrame == _rt.time.frameCount && co.waitCondition == null) continue;
            if (co.waitCondition != null && !co.waitCondition()) continue;
            co.waitCondition = null;
            Advance(co);
        }
        _running.RemoveAll(c => c.done);
    }

    private void Advance(Coroutine co)
    {
        while (!co.done)
        {
            // Checked before each MoveNext, since the previous one may have destroyed the owner.
            if (!co.owner.IsAlive) { co.done = true; return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"step sequence of {co.owner.GetType().Name} on '{co.owner.gameObject.name}'");
                // An exception ends the whole stack, outer iterators included.
                co.done = true;
                return;
            }
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { co.done = true; return; }
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                    co.waitCondition = NextFrame();
                    return;
                case WaitForSeconds w:
                    {
                        // A wait of 0.5 begun at 2.0 ends at the first Step whose time is at least
                        // 2.499999; zero or less is met at the next poll.
                        var until = _rt.time.timeAsDouble + w.seconds;
                        co.waitCondition = () => _rt.time.timeAsDouble >= until - WaitTolerance;
                        return;
                    }
                case WaitForSecondsRealtime w:
                    {
                        var until = _rt.time.unscaledTimeAsDouble + w.seconds;
                        co.waitCondition = () => _rt.time.unscaledTimeAsDouble >= until - WaitTolerance;
                        return;
                    }
                // A stop or an exception also sets done, so the waiting sequence goes on in those
                // cases too.
                case Coroutine other: co.waitCondition = () => other.done; return;
                case Task t: co.waitCondition = () => t.IsCompleted; return;
                // The loop goes round, so the nested iterator takes its first step within this
                // same call.
                case IEnumerator nested: co.stack.Push(nested); continue;
                default:
                    co.waitCondition = NextFrame();
                    return;
            }
        }
    }

    private Func<bool> NextFrame()
    {
        // Captured now: a yield in frame 10 is met from frame 11 on.
        var frame = _rt.time.frameCount;
        return () => _rt.time.frameCount > frame;
    }
}
