namespace Quorvel.Tests.Player;

using Quorvel.Player.SaveFile;
using Quorvel.Tests.Desktop;

/// <summary>One game per data folder.</summary>
// Starts the real executable: seconds of several cores, and xvfb-run's pick of a free display races.
[Collection(WholeProcess.Name)]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-lock-").FullName;

    [Fact]
    public void Second_lock_on_a_folder_is_refused_until_the_first_is_released()
    {
        var first = DataFolderLock.TryAcquire(_dir, out var held);
        Assert.NotNull(first);
        Assert.False(held);

        Assert.Null(DataFolderLock.TryAcquire(_dir, out held));
        Assert.True(held);

        first.Dispose();
        using var again = DataFolderLock.TryAcquire(_dir, out held);
        Assert.NotNull(again);
        Assert.False(held);
    }

    [Fact]
    public void Second_game_on_the_same_data_folder_says_so_and_exits()
    {
        using var running = DataFolderLock.TryAcquire(_dir, out _);
        Assert.NotNull(running);

        var result = DesktopProcess.Run(DesktopProcess.DotnetHost(), [DesktopProcess.DllPath(), "--data-dir", _dir, "--exit-after", "1"], TimeSpan.FromMinutes(1));

        Assert.Equal(3, result.exitCode);
        Assert.Contains("already running", result.stderr);
        Assert.False(File.Exists(Path.Combine(_dir, "quorvel.log"))); // it wrote nothing into the first game's folder
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
