using Quorvel.Desktop;

namespace Quorvel.Tests.Desktop;

/// <summary>The record of what a start compiles: one file per start scene, in the cache folder, never a path of the player's making.</summary>
public sealed class StartProfileTests
{
    [Theory]
    [InlineData(null, "start-default.jitprofile")]
    [InlineData("GameScene", "start-GameScene.jitprofile")]
    [InlineData("../GameScene", null)]
    [InlineData("Game/Scene", null)]
    [InlineData("C:Scene", null)]
    [InlineData("", null)]
    [InlineData("Scène", null)]
    public void A_start_scene_names_its_record_only_when_it_is_plain_letters_and_digits(string? scene, string? expected) =>
        Assert.Equal(expected, StartProfile.FileFor(scene));
}

/// <summary>The record is a cache: a start with a garbled one runs as usual and leaves a good one behind.</summary>
// Starts the real executable under its own virtual X server.
[Collection(WholeProcess.Name)]
public sealed class StartProfileProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-start-record-" + Guid.NewGuid().ToString("N"));

    public StartProfileProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void A_garbled_start_record_is_made_again_and_the_game_starts_as_usual()
    {
        var cache = Path.Combine(_dir, "cache");
        var record = Path.Combine(cache, "quorvel", "start-default.jitprofile");
        Directory.CreateDirectory(Path.GetDirectoryName(record)!);
        var garbage = new byte[4096];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(record, garbage);

        var result = VirtualScreen.Run("1280x1024", ["--window", "540x960", "--exit-after", "1", "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache });

        Assert.True(result.exitCode == 0, $"Exit code {result.exitCode}.\n{result.stdout}\n{result.stderr}");
        Assert.Contains("First frame drawn", result.stdout, StringComparison.Ordinal);
        var written = File.ReadAllBytes(record);
        Assert.True(written.Length > 0 && !written.AsSpan().SequenceEqual(garbage), "The garbled record was left as it was.");
    }
}
