/*
 * Checks that loading the save or settings file neither blocks on a named pipe nor reads an
 * endless device, and that the settings reader skips an oversized file. MakeSpecial plants the
 * pipe or link at the path under test, then the ordinary load runs against it. The settings tests
 * redirect the static DeploymentSettings.folder, so each must put it back and reload in its
 * finally block.
 */
namespace Quorvel.Tests.Player;

using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Platform;

/// <summary>The save and settings files are opened only when they are regular files, and read only up to their bound.</summary>
public class SpecialFileTests : PlayerStateTestBase
{
    private static void Mkfifo(string path)
    {
        // The argument list passes the path whole, spaces included. Waiting for exit ensures the
        // pipe exists before the load under test.
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static void MakeSpecial(string kind, string path)
    {
        // A kind without a case creates nothing, so new entries in Kinds need one here.
        switch (kind)
        {
            case "fifo": Mkfifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
    }

    public static TheoryData<string> Kinds => new() { "fifo", "link to /dev/zero" };

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void Special_save_file_is_moved_aside_without_blocking_and_the_game_starts(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices at file paths are a Unix matter");
        // Neither mkfifo nor a symbolic link creates a missing parent folder.
        Directory.CreateDirectory(dataDir);
        MakeSpecial(kind, SavePath);

        // A hanging open would hang the test run here; the bounded read keeps /dev/zero from filling memory.
        Assert.Equal(LoadResult.Unreadable, LoadPlayerData.Load());

        AssertFirstStartValues(LoadPlayerData.Capture());
        Assert.Single(FilesAside());
        Assert.Equal(LoadResult.Loaded, LoadPlayerData.Load());
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void Special_settings_file_is_ignored(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices at file paths are a Unix matter");
        var folder = DeploymentSettings.folder;
        try
        {
            DeploymentSettings.folder = Directory.CreateDirectory(dataDir).FullName;
            MakeSpecial(kind, Path.Combine(dataDir, DeploymentSettings.FileName));
            DeploymentSettings.Reload();

            Assert.Equal(DeploymentSettings.DefaultPrivacyPolicyUrl, DeploymentSettings.privacyPolicyURL);
        }
        finally
        {
            DeploymentSettings.folder = folder;
            DeploymentSettings.Reload();
        }
    }

    [Fact]
    public void Settings_file_over_its_bound_is_ignored_and_one_within_is_read()
    {
        var folder = DeploymentSettings.folder;
        try
        {
            DeploymentSettings.folder = Directory.CreateDirectory(dataDir).FullName;
            var path = Path.Combine(dataDir, DeploymentSettings.FileName);
            var entry = "{\"privacyPolicyURL\": \"https://example.org/p\", \"pad\": \"";
            // The text is all ASCII, so characters equal bytes: entry, then the bound minus entry
            // minus 3 spaces, then 2 closing characters, making one byte under the bound.
            File.WriteAllText(path, entry + new string(' ', DeploymentSettings.MaxFileBytes - entry.Length - 3) + "\"}");
            Assert.Equal(DeploymentSettings.MaxFileBytes - 1, new FileInfo(path).Length);
            DeploymentSettings.Reload();
            Assert.Equal("https://example.org/p", DeploymentSettings.privacyPolicyURL);

            File.WriteAllText(path, entry + new string(' ', 100 << 20) + "\"}");
            DeploymentSettings.Reload();
            // Starts counting after the 100 MiB text was built, so the 1 MiB limit covers just
            // this thread's property read and assertion.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Equal(DeploymentSettings.DefaultPrivacyPolicyUrl, DeploymentSettings.privacyPolicyURL);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        }
        finally
        {
            DeploymentSettings.folder = folder;
            DeploymentSettings.Reload();
        }
    }
}
