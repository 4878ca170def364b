/*
 * Checks coroutine waits, their end by stop, deactivation, destruction or exception, the resuming
 * of awaits, and the clamp on frame time. MakeRunner loads a scene with one component to own the
 * coroutines, and host.Step then advances the frames. Expected values are frame numbers or tick
 * counts, so they depend on what StartCoroutine runs at once and what waits for a step.
 */
using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

public class TimeAndSequenceTests : EngineTest
{
    private sealed class Runner : Component { }

    private Runner MakeRunner()
    {
        Runner r = null!;
        Scene("S", s => r = new GameObject("r").AddComponent<Runner>());
        host.LoadScene("S");
        return r;
    }

    [Theory]
    [InlineData(1f, 0.5f, false, 60)]   // game time at scale 1
    [InlineData(0.5f, 0.5f, false, 120)] // game time is slowed by the scale
    [InlineData(0.5f, 0.5f, true, 60)]   // real time ignores the scale
    public void Waits_resume_after_the_right_number_of_frames(float scale, float seconds, bool realtime, int expectedFrames)
    {
        var r = MakeRunner();
        // At 1/120 s a frame, 0.5 s takes 60 frames. At scale 0.5 each frame adds only 1/240 s of
        // game time, so the same wait takes 120.
        host.frameTime = 1f / 120f;
        Time.timeScale = scale;
        // Stays at -1 if the sequence never resumes; the 200 steps leave room beyond the longest
        // wait of 120.
        var resumedAt = -1;
        var start = Time.frameCount;
        IEnumerator Seq()
        {
            yield return realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            resumedAt = Time.frameCount - start;
        }
        r.StartCoroutine(Seq());
        host.Step(200);
        Assert.Equal(expectedFrames, resumedAt);
    }

    [Fact]
    public void First_step_runs_at_once_and_null_waits_exactly_one_frame()
    {
        var r = MakeRunner();
        var log = new List<int>();
        IEnumerator Seq()
        {
            // Runs inside StartCoroutine, before any step, and so logs f0.
            log.Add(Time.frameCount);
            yield return null;
            log.Add(Time.frameCount);
            // The nested sequence starts in the frame that yields it, and the outer one resumes in
            // the frame where it ends. The nesting therefore costs one frame, giving f0 + 2.
            yield return Nested();
            log.Add(Time.frameCount);
        }
        IEnumerator Nested() { yield return null; }
        var f0 = Time.frameCount;
        r.StartCoroutine(Seq());
        host.Step(5);
        Assert.Equal(new[] { f0, f0 + 1, f0 + 2 }, log);
    }

    [Fact]
    public void Sequences_stop_when_stopped_deactivated_or_destroyed()
    {
        var r = MakeRunner();
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var c = r.StartCoroutine(Forever());
        host.Step(3);
        r.StopCoroutine(c);
        var t1 = ticks; host.Step(3);
        Assert.Equal(t1, ticks);

        r.StartCoroutine(Forever());
        // Deactivating the object ends the sequence with no call to StopCoroutine.
        r.gameObject.SetActive(false);
        var t2 = ticks; host.Step(3);
        Assert.Equal(t2, ticks);

        r.gameObject.SetActive(true);
        r.StartCoroutine(Forever());
        Component.Destroy(r.gameObject);
        // Destruction waits for the end of the frame, so one step must pass before the count is
        // taken.
        host.Step(1);
        var t3 = ticks; host.Step(3);
        Assert.Equal(t3, ticks);
    }

    [Fact]
    public void Exception_in_a_sequence_is_logged_and_ends_only_that_sequence()
    {
        var r = MakeRunner();
        var other = 0;
        // The first part runs at once, so the exception comes during a step and not inside
        // StartCoroutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("seq-fail"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        r.StartCoroutine(Bad());
        r.StartCoroutine(Good());
        host.Step(4);
        Assert.True(other >= 4);
        Assert.Contains(Log.recent, l => l.message.Contains("seq-fail"));
    }

    [Fact]
    public void Awaits_resume_on_the_main_thread_during_a_frame()
    {
        var r = MakeRunner();
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var gate = new TaskCompletionSource();
        async void Flow()
        {
            await gate.Task.ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
        }
        // Flow is started from a coroutine so that its await begins during a frame and captures
        // the context in force there.
        r.StartCoroutine(Kick());
        IEnumerator Kick() { yield return null; Flow(); }
        host.Step();
        // The gate opens on another thread, which has ended before the check; a continuation run
        // there would already have set resumedOn.
        var completer = new Thread(() => gate.SetResult());
        completer.Start(); completer.Join();
        Assert.Null(resumedOn);
        host.Step();
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void Frame_time_is_clamped_so_a_stall_does_not_skip_a_round()
    {
        MakeRunner();
        var before = Time.time;
        // Asks for a frame of 5 s, of which game time takes only 0.1 s.
        host.runtime.Tick(5f);
        Assert.Equal(0.1f, Time.time - before, 3);
    }
}
