namespace Quorvel.Tests.Player;

using Quorvel.Player;
using Quorvel.Player.SaveFile;

/// <summary>Each process writes its own temporary file, and a save never removes one that another running process may be writing.</summary>
public class SaveTemporaryFileTests : PlayerStateTestBase
{
    [Fact]
    public void Temporary_name_belongs_to_this_process()
    {
        var temp = SaveFileStore.TemporaryPath(SavePath);
        Assert.NotEqual(SavePath + ".tmp", temp);
        Assert.EndsWith(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), temp);
    }

    [Fact]
    public void Failed_save_leaves_another_running_process_s_temporary_file_alone()
    {
        using var other = System.Diagnostics.Process.GetCurrentProcess().Parent();
        var theirs = $"{SavePath}.tmp-{other.Id}";
        File.WriteAllBytes(theirs, [1, 2, 3]);
        SaveFileStore.fileSystem = new FaultyFileSystem(SaveStep.BeforeRename);

        Assert.False(SavePlayerData.Save());
        SaveFileStore.fileSystem = SaveFileSystem.Instance;
        Assert.True(SavePlayerData.Save());

        Assert.Equal([1, 2, 3], File.ReadAllBytes(theirs));
        Assert.False(File.Exists(SaveFileStore.TemporaryPath(SavePath)));
    }

    [Fact]
    public void Temporary_file_of_a_process_that_no_longer_runs_is_removed_by_the_next_save()
    {
        using var gone = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet", "--version") { RedirectStandardOutput = true })!;
        gone.WaitForExit();
        var stale = $"{SavePath}.tmp-{gone.Id}";
        File.WriteAllBytes(stale, [1, 2, 3]);

        Assert.True(SavePlayerData.Save());

        Assert.False(File.Exists(stale));
    }
}

internal static class ProcessParent
{
    /// <summary>A process that certainly runs while the test does: the one that started the test host.</summary>
    public static System.Diagnostics.Process Parent(this System.Diagnostics.Process p)
    {
        if (OperatingSystem.IsLinux())
        {
            var stat = File.ReadAllText($"/proc/{p.Id}/stat");
            var ppid = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
            return System.Diagnostics.Process.GetProcessById(ppid);
        }
        return p; // elsewhere this process stands in: its own id is left alone too
    }
}
