/*
 * Times a game scene tick right after the typed entry changed, with the board filled by the
 * give-words booster. Setup seeds the random source before the scene loads, then grants and uses
 * one booster per requested word.
 */
using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Bench;

/// <summary>A game scene frame in which a letter was typed (so layout and the draw list are rebuilt), with a full chalkboard.</summary>
[MemoryDiagnoser]
public class GameSceneBoardBench
{
    private HeadlessHost _host = null!;
    private bool _longer;

    [Params(20, 100)]
    public int Words;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        RandomSource.Seed(5);
        GameSetup.Configure(_host.runtime);
        _host.LoadScene("GameScene");
        _host.StepSeconds(3);
        LoadPlayerData.boosterGW = Words;
        // A very long round keeps the timer from ending the mode while frames are measured.
        LoadPlayerData.timePerRound = 1e6f;
        for (var i = 0; i < Words; i++) { ReferencesMaster.boosterMaster!.CallEventGiveWords(1); _host.Step(); }
        _host.Step(10);
    }

    [Benchmark]
    public int TypedFrame()
    {
        var entry = ReferencesMaster.inputText!;
        _longer = !_longer;
        // Adds a letter and takes it off in turn, so the entry changes every frame without
        // growing.
        entry.text = _longer ? entry.text + "x" : entry.text[..^1];
        _host.runtime.Tick(1f / 60f);
        return _host.runtime.ui.drawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
