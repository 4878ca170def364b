using BenchmarkDotNet.Attributes;
using Quorvel.Platform;

namespace Quorvel.Bench;

/// <summary>The embedded cloud store holding 10,000 runs: writing one result, reading the last seven, and opening it at start.</summary>
[MemoryDiagnoser]
public class CloudStoreBench
{
    private const string User = "bench-user";
    private string _dir = null!;
    private EmbeddedCloudStore _store = null!;
    private long _nextId;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quorvel-cloud-bench-" + Guid.NewGuid().ToString("N"));
        _store = EmbeddedCloudStore.InFolder(_dir);
        var start = DateTime.UtcNow.AddDays(-400);
        var writes = new List<Task>();
        for (var i = 0; i < 10_000; i++)
            writes.Add(_store.WriteRunResultAsync(User, new RunResult(i, i % 90, i * 37 % 20000, i % 14, start.AddMinutes(i * 50))));
        Task.WaitAll(writes.ToArray());
        _nextId = 10_000;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void WriteResult() =>
        _store.WriteRunResultAsync(User, new RunResult(_nextId++, 40, 9000, 11, DateTime.UtcNow)).GetAwaiter().GetResult();

    [Benchmark]
    public int ReadLastSeven() => _store.ReadLatestRunsAsync(User, 7).GetAwaiter().GetResult().Count;

    /// <summary>What the first start-up of a process does with the store: open it and check its schema.</summary>
    [Benchmark]
    public CloudStatus OpenAtStart()
    {
        using var store = EmbeddedCloudStore.InFolder(_dir);
        return store.CheckAvailabilityAsync().GetAwaiter().GetResult();
    }
}
