using System.Collections;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

/// <summary>The clock over long sessions: stepped frame by frame, it must not fall behind the frame count.</summary>
public class ClockTests : EngineTest
{
    private const float Dt = 1f / 60f;

    private sealed class Runner : Component { }

    /// <summary>Moves the clock on as frames would, without running them (hours of frames in a moment).</summary>
    private void AdvanceClock(int frames)
    {
        for (var i = 0; i < frames; i++) host.runtime.time.Advance(Dt);
    }

    [Theory]
    [InlineData(60 * 60 * 10)]        // 10 minutes
    [InlineData(60 * 60 * 60 * 4)]    // 4 hours
    public void Time_since_start_stays_equal_to_frames_times_frame_time(int frames)
    {
        var start = host.runtime.time.frameCount;
        AdvanceClock(frames);
        var expected = (double)(host.runtime.time.frameCount - start) * Dt;
        Assert.Equal(expected, host.runtime.time.timeAsDouble, 6);
        Assert.Equal(expected, host.runtime.time.unscaledTimeAsDouble, 6);
        // The float views are the master clock rounded once, not a float sum.
        Assert.Equal((float)host.runtime.time.timeAsDouble, Time.time);
        Assert.Equal((float)host.runtime.time.unscaledTimeAsDouble, Time.unscaledTime);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(60 * 60, false)]            // after the first minute
    [InlineData(60 * 60 * 10, false)]       // after 10 minutes
    [InlineData(60 * 60 * 60 * 4, false)]   // after 4 hours
    [InlineData(60 * 60 * 60 * 4, true)]    // real time too
    public void A_wait_of_one_and_a_half_seconds_takes_ninety_frames_at_any_hour(int framesBefore, bool realtime)
    {
        Runner r = null!;
        Scene("S", s => r = new GameObject("r").AddComponent<Runner>());
        host.LoadScene("S");
        host.frameTime = Dt;
        AdvanceClock(framesBefore);
        var took = new List<int>();
        IEnumerator Waits()
        {
            for (var i = 0; i < 3; i++)
            {
                var from = Time.frameCount;
                yield return realtime ? new WaitForSecondsRealtime(1.5f) : new WaitForSeconds(1.5f);
                took.Add(Time.frameCount - from);
            }
        }
        r.StartCoroutine(Waits());
        host.Step(300);
        Assert.Equal(new[] { 90, 90, 90 }, took);
    }
}
