/*
 * Exercises reading and writing the remembered window size against real files in a temporary
 * folder. Tests put a good, damaged or unusual entry at the settings path, then check what a read
 * returns, what a write leaves behind and which warnings were logged. The log is shared beyond a
 * single test, so a test that looks for a warning notes the entry count first and searches only
 * what came after it.
 */
using System.Text;
using Quorvel.Desktop;
using Quorvel.Engine;
using Quorvel.Player.SaveFile;

namespace Quorvel.Tests.Desktop;

/// <summary>The window's settings file in the data folder: remembered sizes come back, anything odd is "nothing remembered".</summary>
public sealed class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each theory row its
    /// own folder and no row sees another's file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-settings-" + Guid.NewGuid().ToString("N"));

    public DesktopSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Clean-up is best effort: a folder that cannot be removed must not turn a passing test
        // into a failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string SettingsPath => DesktopSettings.PathIn(_dir);

    [Fact]
    public void A_written_size_is_read_back_and_no_temporary_file_is_left()
    {
        // With no file yet, a read gives null. The two writes that follow cover both creating the
        // file and replacing it, and the later size has to win.
        Assert.Null(DesktopSettings.ReadWindowSize(_dir));
        Assert.True(DesktopSettings.WriteWindowSize(_dir, new WindowSize(300, 560)));
        Assert.True(DesktopSettings.WriteWindowSize(_dir, new WindowSize(420, 760)));
        Assert.Equal(new WindowSize(420, 760), DesktopSettings.ReadWindowSize(_dir));
        // The settings file must be the only one in the folder, so a temporary file left by either
        // write would fail here.
        Assert.Equal([DesktopSettings.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void Writing_keeps_the_other_settings_in_the_file()
    {
        // The file starts with a size of 1 by 2 and an unrelated setting. The write has to replace
        // the first and carry the second over; the text check also pins the space after the colon.
        File.WriteAllText(SettingsPath, """{"volume": 3, "window": {"width": 1, "height": 2}}""");
        Assert.True(DesktopSettings.WriteWindowSize(_dir, new WindowSize(405, 720)));
        var text = File.ReadAllText(SettingsPath);
        Assert.Contains("\"volume\": 3", text);
        Assert.Equal(new WindowSize(405, 720), DesktopSettings.ReadWindowSize(_dir));
    }

    /// <summary>Each side of a remembered size is 120 to 16,384 pixels; a side outside that is no size remembered.</summary>
    [Theory]
    [InlineData(120, 120, true)]
    [InlineData(16384, 16384, true)]
    [InlineData(119, 720, false)]
    [InlineData(16385, 720, false)]
    [InlineData(405, 119, false)]
    [InlineData(405, 120, true)]
    [InlineData(405, 16384, true)]
    [InlineData(405, 16385, false)]
    [InlineData(405, 0, false)]
    [InlineData(405, -720, false)]
    public void A_remembered_side_is_taken_from_120_to_16384_pixels(int width, int height, bool kept)
    {
        // Doubled braces stand for single ones in an interpolated string, so 405 and 120 give
        // {"window": {"width": 405, "height": 120}}.
        File.WriteAllText(SettingsPath, $"{{\"window\": {{\"width\": {width}, \"height\": {height}}}}}");
        Assert.Equal(kept ? new WindowSize(width, height) : null, DesktopSettings.ReadWindowSize(_dir));
    }

    // Whether the bytes are kept aside: only a file that is no settings object at all; one with bad values is left to be rewritten.
    public static TheoryData<string, byte[], bool> Garbage => new()
    {
        { "not json", Encoding.UTF8.GetBytes("window=540x960"), true },
        { "cut short", Encoding.UTF8.GetBytes("""{"window": {"width": 405, "hei"""), true },
        { "not an object", Encoding.UTF8.GetBytes("[405, 720]"), true },
        { "text sizes", Encoding.UTF8.GetBytes("""{"window": {"width": "wide", "height": 720}}"""), false },
        { "fractions", Encoding.UTF8.GetBytes("""{"window": {"width": 405.5, "height": 720}}"""), false },
        { "too large", Encoding.UTF8.GetBytes("""{"window": {"width": 99999, "height": 720}}"""), false },
        { "negative", Encoding.UTF8.GetBytes("""{"window": {"width": -405, "height": 720}}"""), false },
        { "one side", Encoding.UTF8.GetBytes("""{"window": {"width": 405}}"""), false },
        { "window not an object", Encoding.UTF8.GetBytes("""{"window": [405, 720]}"""), false },
        { "binary", [0xFF, 0xFE, 0x00, 0x01, 0x80, 0x81, 0xC3], true },
        { "deeply nested", Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)), true },
        { "over 64 KB", Encoding.UTF8.GetBytes("""{"window": {"width": 405, "height": 720}}""" + new string(' ', 70_000)), false },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_damaged_file_means_nothing_remembered_with_a_warning_and_is_replaced_on_the_next_write(string what, byte[] content, bool keptAside)
    {
        // The bytes go in raw because some rows are not valid text. The last row holds a perfectly
        // good size followed by 70,000 spaces, so only its length can get it refused.
        File.WriteAllBytes(SettingsPath, content);
        var seen = Log.recent.Count;
        Assert.Null(DesktopSettings.ReadWindowSize(_dir));
        Assert.True(Log.recent.Skip(seen).Any(l => l.level == LogLevel.Warning && l.message.Contains(DesktopSettings.FileName)), $"no warning for {what}");
        // The trailing wildcard allows for whatever follows the marker in the name. Where a copy
        // is expected there must be exactly one, with the damaged bytes unchanged.
        var asides = Directory.GetFiles(_dir, DesktopSettings.FileName + SmallFile.AsideMarker + "*");
        if (keptAside) Assert.Equal(content, File.ReadAllBytes(Assert.Single(asides)));
        else Assert.Empty(asides);

        // Whether or not the bytes were set aside, the damaged file must not block the next write.
        Assert.True(DesktopSettings.WriteWindowSize(_dir, new WindowSize(405, 720)));
        Assert.Equal(new WindowSize(405, 720), DesktopSettings.ReadWindowSize(_dir));
    }

    [Fact]
    public void A_folder_in_the_file_s_place_is_neither_read_nor_fatal()
    {
        // A folder at this path makes both the read and the write fail. The write has to report
        // that by returning false, leave the folder alone and clear away its .tmp file.
        Directory.CreateDirectory(SettingsPath);
        var seen = Log.recent.Count;
        Assert.Null(DesktopSettings.ReadWindowSize(_dir));
        Assert.False(DesktopSettings.WriteWindowSize(_dir, new WindowSize(405, 720)));
        Assert.Contains(Log.recent.Skip(seen), l => l.level == LogLevel.Warning && l.message.Contains("Could not remember"));
        Assert.True(Directory.Exists(SettingsPath));
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [SkippableFact]
    public void A_pipe_in_the_file_s_place_is_refused_without_waiting_for_it()
    {
        Skip.If(OperatingSystem.IsWindows(), "named pipes live elsewhere on Windows");
        var mkfifo = DesktopProcess.FindOnPath("mkfifo");
        Skip.If(mkfifo == null, "mkfifo is not installed");
        // Opening a named pipe for reading normally blocks until something opens it for writing,
        // and nothing does here. A read that simply opened the path would hang the test instead of
        // returning null.
        Assert.Equal(0, DesktopProcess.Run(mkfifo!, [SettingsPath], TimeSpan.FromSeconds(10)).exitCode);
        var seen = Log.recent.Count;
        Assert.Null(DesktopSettings.ReadWindowSize(_dir));
        Assert.Contains(Log.recent.Skip(seen), l => l.level == LogLevel.Warning && l.message.Contains("cannot be read"));
    }
}
