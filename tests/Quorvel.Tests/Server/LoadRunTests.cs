/*
 * Checks the load generator's latency histogram and its option parser as plain calls, with no
 * server or network. The histogram is allowed a small error in its percentiles but none in its
 * count and maximum, and the parser returns either options and an empty error, or null and the
 * reason.
 */
using Quorvel.LoadRun;

namespace Quorvel.Tests.Server;

/// <summary>The load generator's own arithmetic and its guards, without a server.</summary>
public class LoadRunTests
{
    [Theory]
    [InlineData(0.50, 5_000)]
    [InlineData(0.90, 9_000)]
    [InlineData(0.99, 9_900)]
    [InlineData(1.00, 10_000)]
    public void Percentiles_of_evenly_spread_latencies_are_within_two_percent(double fraction, long expected)
    {
        var h = new LatencyHistogram();
        for (long us = 1; us <= 10_000; us++) h.RecordMicros(us);
        var got = h.PercentileMicros(fraction);
        // The percentile may be rounded up but not down: for 0.50 a result from 5,000 to 5,100
        // passes and 4,999 does not.
        Assert.InRange(got, expected, expected * 1.02);
        Assert.Equal((10_000L, 10_000L), (h.count, h.maxMicros));
    }

    [Fact]
    public void Merged_histograms_count_both_and_a_latency_past_the_last_bucket_is_kept_as_the_max()
    {
        var fast = new LatencyHistogram();
        var slow = new LatencyHistogram();
        for (var i = 0; i < 99; i++) fast.RecordMicros(200);
        slow.RecordMicros(long.MaxValue / 4);
        fast.Add(slow);
        Assert.Equal(100, fast.count);
        // With 99 samples of 200 and a single slow one, the 99th of 100 is still a fast one, so
        // 0.99 gives 200. Only 1.0 reaches the slow sample, reported exactly. An empty histogram
        // gives 0.
        Assert.Equal(200, fast.PercentileMicros(0.99));
        Assert.Equal(long.MaxValue / 4, fast.PercentileMicros(1.0));
        Assert.Equal(0, new LatencyHistogram().PercentileMicros(0.5));
    }

    [Theory]
    [InlineData(new[] { "--url", "http://10.0.0.5:5080" }, "not this machine")]
    [InlineData(new[] { "--url", "ftp://127.0.0.1" }, "http or https")]
    [InlineData(new[] { "--players", "0" }, "--players takes")]
    [InlineData(new[] { "--players", "99999999999" }, "--players takes")]
    [InlineData(new[] { "--duration", "601" }, "--duration takes")]
    [InlineData(new[] { "--concurrency" }, "needs a value")]
    [InlineData(new[] { "--mix", "0:0:0" }, "a share above 0")]
    [InlineData(new[] { "--mix", "1:2" }, "three whole numbers")]
    [InlineData(new[] { "--mode", "chaos" }, "boards or results")]
    [InlineData(new[] { "--writes", "chaos" }, "runs or posts")]
    [InlineData(new[] { "--run-words", "301" }, "--run-words takes")]
    [InlineData(new[] { "--frobnicate" }, "unknown option")]
    public void Options_out_of_bounds_or_off_this_machine_are_refused_with_the_reason(string[] args, string reason)
    {
        // The reason is matched by a fragment, so the wording around it can change.
        Assert.Null(Options.Parse(args, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", false)]
    [InlineData("http://localhost:5080", false)]
    [InlineData("http://[::1]:5080", false)]
    [InlineData("https://10.0.0.5", true)]
    public void A_loopback_server_needs_no_leave_and_another_machine_needs_allow_remote(string url, bool remote)
    {
        Assert.NotNull(Options.Parse(remote ? ["--url", url, "--allow-remote"] : ["--url", url], out var error));
        Assert.Equal("", error);
        // The same address without the flag must fail exactly when it is remote, which proves that
        // --allow-remote made the difference above.
        Assert.Equal(remote, Options.Parse(["--url", url], out _) == null);
    }
}
