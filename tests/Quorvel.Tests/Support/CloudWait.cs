using System.Diagnostics;
using Quorvel.Engine;

namespace Quorvel.Tests.Online;

internal static class CloudWait
{
    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. Cloud work runs on worker threads, which headless
    /// frames can outrun, so this also gives them real time (up to a generous limit) rather than a frame count.
    /// </summary>
    public static bool StepUntilDone(this HeadlessHost host, Func<bool> condition, double maxSeconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > maxSeconds) return false;
            host.Step();
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }
}
