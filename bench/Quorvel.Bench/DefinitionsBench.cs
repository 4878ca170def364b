using BenchmarkDotNet.Attributes;
using Quorvel.Engine;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Bench;

/// <summary>
/// The definitions' costs: one look-up when a word is tapped (budget 50 µs), also through a base form,
/// reading the resource (on a worker thread, so no frame pays it), and the missed-word scan a card does
/// once when a mode ends.
/// </summary>
[MemoryDiagnoser]
public class DefinitionsBench
{
    private Definitions _definitions = null!;
    private WordDictionary _dictionary = null!;
    private string[] _words = null!;
    private int _next;
    private static readonly string[] s_prefix = { "re" };

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime();
        GameSetup.AddResources(runtime.resources);
        Runtime.SetCurrent(runtime);
        _dictionary = WordListResource.Load();
        _definitions = runtime.resources.ReadUtf8(Definitions.ResourceName, Definitions.Parse)
            ?? throw new InvalidOperationException("definitions resource not found");
        _words = Enumerable.Range(0, 1024).Select(i => _dictionary.words[i * 61 % _dictionary.Count]).ToArray();
    }

    [Benchmark]
    public Definition? LookUp() => _definitions.Lookup(_words[_next++ & 1023]);

    [Benchmark]
    public Definition? LookUpThroughBaseForm() => _definitions.Lookup("stopped");

    [Benchmark]
    public int ReadResource() => Runtime.Current.resources.ReadUtf8(Definitions.ResourceName, Definitions.Parse)!.Count;

    [Benchmark]
    public int MissedWordsOfAMode() => MissedWords.Find(_dictionary, null, s_prefix, Array.Empty<string>()).Count;
}
