using System.Runtime.InteropServices;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Bench.Ratios;

/// <summary>The dictionary load against reading the same bytes with <see cref="JsonDocument"/>, which makes no strings at all.</summary>
[MemoryDiagnoser]
public class DictionaryLoadPair
{
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime();
        GameSetup.AddResources(runtime.resources);
        Runtime.SetCurrent(runtime);
        using var stream = typeof(WordDictionary).Assembly.GetManifestResourceStream("Quorvel.Rules.Resources.wordsIndexed.json")
            ?? throw new InvalidOperationException("dictionary resource not found");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        _bytes = copy.ToArray();
    }

    [Benchmark(Baseline = true)]
    public JsonValueKind JsonDocumentFloor()
    {
        using var doc = JsonDocument.Parse(_bytes);
        return doc.RootElement.ValueKind;
    }

    /// <summary>
    /// The least a reader that keeps the words can allocate: the document (its index is pooled, so it allocates
    /// next to nothing) and one string per word in an array of the exact length.
    /// </summary>
    [Benchmark]
    public int JsonDocumentAndWords()
    {
        using var doc = JsonDocument.Parse(_bytes);
        var entries = doc.RootElement.GetProperty("dictionaryEntries");
        var words = new string[entries.GetArrayLength()];
        var i = 0;
        foreach (var e in entries.EnumerateArray()) words[i++] = e.GetProperty("value").GetString()!;
        return words.Length;
    }

    /// <summary>The game's reader on the same bytes.</summary>
    [Benchmark]
    public int ReadBytes() => WordDictionary.Parse(_bytes).Count;

    /// <summary>The game's whole load: by name, through the resource store.</summary>
    [Benchmark]
    public int LoadResource() => WordListResource.Load().Count;
}

/// <summary>One word check as a submission makes it, against looking the word up by scanning the whole list.</summary>
[MemoryDiagnoser]
public class WordCheckPair
{
    private DictionaryState _state = null!;
    private string[] _words = null!;
    private string _word = null!;

    [Params("middle", "end")]
    public string Position = "middle";

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime();
        GameSetup.AddResources(runtime.resources);
        Runtime.SetCurrent(runtime);
        var dictionary = WordListResource.Load();
        _words = dictionary.words.ToArray();
        _state = new DictionaryState(dictionary);
        _word = _words[Position == "end" ? _words.Length - 1 : _words.Length / 2];
    }

    [Benchmark(Baseline = true)]
    public int ScanWholeList()
    {
        for (var i = 0; i < _words.Length; i++)
            if (string.Equals(_words[i], _word, StringComparison.Ordinal)) return i;
        return -1;
    }

    [Benchmark]
    public string Check() => _state.SearchDictionary(_word);
}

/// <summary>
/// The game's save against writing the same bytes the same way: a temporary file flushed to disk, renamed over
/// the old one, the folder synced.
/// </summary>
[MemoryDiagnoser]
public class SavePair
{
    private HeadlessHost _host = null!;
    private string _dir = null!;
    private byte[] _bytes = null!;
    private string _floorPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(_dir);
        SetData.ApplyStartingValues(new SetData());
        LoadPlayerData.userId = "b1c7a0f3d2e94c55";
        LoadPlayerData.userName = "quill";
        LoadPlayerData.gameShopDesignInventoryBackgrounds = Enumerable.Range(0, 6)
            .Select(i => new GameShopDesignInventory($"PURCHASE_DESIGN_BACKGROUND_{i}", i < 2, i == 0)).ToList();
        LoadPlayerData.gameShopDesignInventoryKeyboards = Enumerable.Range(0, 7)
            .Select(i => new GameShopDesignInventory($"PURCHASE_DESIGN_KEYBOARD_{i}", i < 3, i == 1)).ToList();
        if (!SavePlayerData.Save()) throw new InvalidOperationException("the first save failed");
        _bytes = File.ReadAllBytes(LoadPlayerData.FilePath);
        var floorDir = Path.Combine(_dir, "floor");
        Directory.CreateDirectory(floorDir);
        _floorPath = Path.Combine(floorDir, "PlayerData.dat");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public int WriteSameBytes()
    {
        var temp = _floorPath + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            fs.Write(_bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, _floorPath, overwrite: true);
        return FolderSync.Sync(Path.GetDirectoryName(_floorPath)!);
    }

    [Benchmark]
    public bool Save() => SavePlayerData.Save();
}

internal static partial class FolderSync
{
    public static int Sync(string directory)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var fd = open(directory, 0);
        if (fd < 0) return -1;
        try { return fsync(fd); }
        finally { _ = close(fd); }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int close(int fd);
}

/// <summary>One steady frame of the game scene mid-run (update, layout, draw list) with 0, 20 and 200 words found.</summary>
[MemoryDiagnoser]
public class GameSceneFoundWords
{
    private HeadlessHost _host = null!;

    [Params(0, 20, 200)]
    public int Found;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        RandomSource.Seed(5);
        GameSetup.Configure(_host.runtime);
        _host.LoadScene("GameScene");
        _host.StepSeconds(3);
        LoadPlayerData.timePerRound = 1e6f;
        var words = DictionaryManager.instance!.words;
        var entry = ReferencesMaster.inputText!;
        // Submitted as a player would (the entry, then return), spread over the whole list.
        for (var i = 0; ReferencesMaster.listOfAllValidWords.Count < Found && i < words.Count; i++)
        {
            entry.text = words.words[i * 257 % words.Count];
            ReferencesMaster.gameManagerMaster!.CallEventSubmitButtonPressed();
            _host.Step();
        }
        if (ReferencesMaster.listOfAllValidWords.Count != Found)
            throw new InvalidOperationException($"{ReferencesMaster.listOfAllValidWords.Count} words found, not {Found}");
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
