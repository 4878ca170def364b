using BenchmarkDotNet.Attributes;
using Quorvel.LoadRun;
using Quorvel.Rules;
using Quorvel.Rules.Wire;

namespace Quorvel.Bench;

/// <summary>
/// The server's scoring of one run of 300 words (budget 1 ms): the three starting words drawn from the seed, every
/// word checked against the list, its round's letters, the repeats and the typing bound, and the buckets summed.
/// </summary>
[MemoryDiagnoser]
public class RunRefereeBench
{
    private RunDeal _deal = null!;
    private RunPlayBody _run = null!;
    private DateTime _received;

    [GlobalSetup]
    public void Setup()
    {
        var words = WordDictionary.Shipped;
        // A seed whose letters give 300 words at the honest pace, so every check runs on every word.
        for (ulong seed = 1; ; seed++)
        {
            _deal = new RunDeal("bench", seed, null, false, RunShape.DefaultTimePerRound, new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc));
            _run = HonestRun.Play(words, _deal, 102);
            if (_run.modes!.Sum(m => m.words!.Count) >= 300 || seed > 10_000) break;
        }
        _received = _deal.dealtUtc.AddHours(1);
        if (!RunReferee.Score(words, _deal, _run, _received).passed) throw new InvalidOperationException("the bench's run does not pass");
    }

    [Benchmark]
    public long ScoreRun() => RunReferee.Score(WordDictionary.Shipped, _deal, _run, _received).verified!.score;
}
