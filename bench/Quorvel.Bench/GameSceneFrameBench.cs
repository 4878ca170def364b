using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Bench;

/// <summary>One frame of the game scene mid-run: update, layout and the draw list the window submits.</summary>
[MemoryDiagnoser]
public class GameSceneFrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        RandomSource.Seed(5);
        GameSetup.Configure(_host.runtime);
        _host.LoadScene("GameScene");
        _host.StepSeconds(3);
        // Twenty words on the blackboard and a hint on screen, as in the middle of a good run.
        LoadPlayerData.boosterGW = 100;
        for (var i = 0; i < 20; i++) { ReferencesMaster.boosterMaster!.CallEventGiveWords(1); _host.Step(); }
        ReferencesMaster.gameManagerMaster!.CallEventGetHintWord();
        LoadPlayerData.timePerRound = 1e6f;
        _host.Step(10);
    }

    [Benchmark]
    public int Frame()
    {
        _host.runtime.Tick(1f / 60f);
        return _host.runtime.ui.drawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
