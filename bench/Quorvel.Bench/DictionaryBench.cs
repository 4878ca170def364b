using BenchmarkDotNet.Attributes;
using Quorvel.Engine;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Bench;

/// <summary>
/// The dictionary's costs as the game pays them: loading the resource at activation
/// (budget 150 ms), one word check per submission (5 µs) and one starting-word draw
/// with its hint list per mode (5 ms).
/// </summary>
[MemoryDiagnoser]
public class DictionaryBench
{
    private DictionaryState _state = null!;
    private string[] _submissions = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime();
        GameSetup.AddResources(runtime.resources);
        Runtime.SetCurrent(runtime);
        var dictionary = WordListResource.Load();
        if (dictionary.Count == 0) throw new InvalidOperationException("dictionary resource not found");
        _state = new DictionaryState(dictionary);
        RandomSource.Seed(12345);
        // Half found, half not, as a player's attempts go.
        _submissions = Enumerable.Range(0, 1024)
            .Select(i => dictionary.words[i * 61 % dictionary.Count] + (i % 2 == 0 ? "" : "q"))
            .ToArray();
    }

    [Benchmark]
    public int LoadDictionary() => WordListResource.Load().Count;

    [Benchmark]
    public string CheckWord() => _state.SearchDictionary(_submissions[_next++ & 1023]);

    [Benchmark]
    public string? DrawEasy() => _state.DrawStartingWord(new HintWindow(2, 60));

    [Benchmark]
    public string? DrawMedium() => _state.DrawStartingWord(new HintWindow(3, 50));

    [Benchmark]
    public string? DrawHard() => _state.DrawStartingWord(new HintWindow(4, 40));
}
