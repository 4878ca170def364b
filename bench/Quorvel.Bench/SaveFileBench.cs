/*
 * Measures saving and loading player state against files in a fresh temporary directory. Setup
 * creates the host, fills the static state and saves it once before anything is measured; Cleanup
 * disposes the host before deleting the directory.
 */
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Bench;

/// <summary>One whole save (to a temporary file, flushed, renamed over the old one) and one load of a full player state.</summary>
[MemoryDiagnoser]
public class SaveFileBench
{
    private HeadlessHost _host = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(_dir);
        SetData.ApplyStartingValues(new SetData());
        LoadPlayerData.userId = "b1c7a0f3d2e94c55";
        LoadPlayerData.userName = "quill";
        // Index decides the flags: of the six backgrounds, 0 and 1 get true first and 0 alone gets
        // true second.
        LoadPlayerData.gameShopDesignInventoryBackgrounds = Enumerable.Range(0, 6)
            .Select(i => new GameShopDesignInventory($"PURCHASE_DESIGN_BACKGROUND_{i}", i < 2, i == 0)).ToList();
        LoadPlayerData.gameShopDesignInventoryKeyboards = Enumerable.Range(0, 7)
            .Select(i => new GameShopDesignInventory($"PURCHASE_DESIGN_KEYBOARD_{i}", i < 3, i == 1)).ToList();
        // Load has a file to read even when the Save benchmark has not run.
        if (!SavePlayerData.Save()) throw new InvalidOperationException("the first save failed");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public bool Save() => SavePlayerData.Save();

    [Benchmark]
    public int Load()
    {
        LoadPlayerData.Load();
        return LoadPlayerData.coins;
    }
}
