/*
 * Plays a fixed script of clicks and raised events through the real scenes and checks the lines it
 * leaves in the analytics file against one expected order. PlayEverything and Expected belong
 * together: a step added to one needs its event in the other, as the tests compare the sequence
 * and its length. The same script is run again with a sink that throws and with a file that cannot
 * be written, to show that play goes on. The last two tests need no game and use the file sink and
 * the desktop settings reader directly on folders of their own.
 */
using System.Text.Json;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Scenes;
using Quorvel.Services;
using Quorvel.Tests.Game;

namespace Quorvel.Tests.Services;

/// <summary>Usage events through the real scenes into "analytics.jsonl", its rotation, a failing sink, and the off switch.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// The parameter names must match the JSON keys letter for letter, because System.Text.Json
    /// compares case by default; that is why they are lower case and event carries an @.
    /// </summary>
    private sealed record Line(string time, string @event, string session, string version);

    /// <summary>
    /// A file that does not exist counts as no events, while a line that is not valid JSON throws
    /// and fails the test.
    /// </summary>
    private static List<Line> Lines(string folder)
    {
        var path = Path.Combine(folder, JsonLinesAnalyticsSink.FileName);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonSerializer.Deserialize<Line>(l)!).ToList() : new();
    }

    private static void Click(GameHost g, string name) => Assert.True(g.host.Click(name), $"could not click {name}");

    /// <summary>The menu's tutorial, a whole run, a restart from the pause card, and the events no button raises.</summary>
    private static void PlayEverything(GameHost g)
    {
        g.host.LoadScene(StartUpSceneBuilder.SceneName);
        g.host.Step(2);
        g.host.LoadScene(MainMenuSceneBuilder.SceneName);
        g.host.Step(2);
        Click(g, "LOAD_MAIN_MENU_TUTORIAL_PANEL");
        foreach (var page in new[] { "R_T1", "R_T2", "R_T3", "R_T4", "R_T5" }) { g.host.StepSeconds(0.2f); Click(g, page); }
        // These four are raised on the event hub by hand, in the order in which Expected lists
        // them.
        var sdk = ReferencesMaster.sdkMaster!;
        sdk.CallEventAnalyticsShowAchievements();
        sdk.CallEventAnalyticsShowLeaderboard();
        sdk.CallEventAnalyticsEventQuit();
        sdk.CallEventAnalyticsAd();

        g.StartGame();
        g.RunOutTheClock(); g.host.StepSeconds(1); g.Continue("C_MM_Next");
        g.RunOutTheClock(); g.host.StepSeconds(1); g.Continue("C_HM_Next");
        g.RunOutTheClock(); g.host.StepSeconds(1); g.Continue("C_FM_Results");
        g.host.StepSeconds(1);
        // Play again and the pause card's restart each record a Restarted event, which makes the
        // two at the end of Expected.
        Click(g, "C_GO_PlayAgain");
        g.host.StepSeconds(3);
        Click(g, "C_PA");
        g.host.Step();
        Click(g, "C_RE_Restart");
        g.host.StepSeconds(3);
    }

    /// <summary>
    /// In the order of the script, with FirstOpen at the head because the script starts on a folder
    /// without a save file.
    /// </summary>
    private static readonly string[] Expected =
    {
        AnalyticsReporter.FirstOpen, AnalyticsReporter.TutorialBegin, AnalyticsReporter.TutorialComplete,
        AnalyticsReporter.ViewedAchievements, AnalyticsReporter.ViewedLeaderboards, AnalyticsReporter.Quit, AnalyticsReporter.WatchedAd,
        AnalyticsReporter.EasyModeComplete, AnalyticsReporter.MediumModeComplete, AnalyticsReporter.HardModeComplete, AnalyticsReporter.GameComplete,
        AnalyticsReporter.Restarted, AnalyticsReporter.Restarted,
    };

    [Fact]
    public void Each_event_is_written_once_with_its_time_name_session_and_version_and_the_app_opens_once_per_process()
    {
        using var g = GameFixtures.FixtureGame();
        // Read while this game is the current one; the path is used later to open the second game
        // on the same folder.
        var folder = Application.persistentDataPath;
        // A second of slack on either side, since the written time is cut to milliseconds and may
        // lie just before the moment of the call.
        var before = DateTime.UtcNow.AddSeconds(-1);

        PlayEverything(g);

        var lines = Lines(folder);
        Assert.Equal(Expected, lines.Select(l => l.@event));
        var session = GameProcess.current.platform.analyticsSession;
        Assert.All(lines, l =>
        {
            Assert.Equal(session, l.session);
            Assert.Equal(GameInfo.Version, l.version);
            Assert.EndsWith("Z", l.time, StringComparison.Ordinal);
            var t = DateTime.Parse(l.time, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
            Assert.InRange(t, before, DateTime.UtcNow.AddSeconds(1));
        });
        Assert.Matches("^[0-9]+(\\.[0-9]+)+", GameInfo.Version);

        // The next start of the app, with the save file there: an ordinary open, in a session of its own.
        using var next = GameFixtures.FixtureGame(dataDir: folder);
        next.host.LoadScene(StartUpSceneBuilder.SceneName);
        next.host.Step(2);
        next.host.LoadScene(MainMenuSceneBuilder.SceneName);
        next.host.Step(2);
        // The second start appends to the same file, so the lines already read are skipped.
        // Passing through both the start-up scene and the menu must leave one AppOpen, not two.
        var last = Lines(folder).Skip(lines.Count).ToList();
        Assert.Equal([AnalyticsReporter.AppOpen], last.Select(l => l.@event));
        Assert.NotEqual(session, last[0].session);
    }

    /// <summary>
    /// Counts before it throws, so calls holds the attempts even though none succeeds.
    /// </summary>
    private sealed class BrokenSink : IAnalyticsSink
    {
        public int calls;
        public void Record(AnalyticsRecord record) { calls++; throw new IOException("disk gone"); }
    }

    /// <summary>What a player sees and keeps after <see cref="PlayEverything"/>.</summary>
    private static object Outcome(GameHost g) => (
        g.rt.scenes.activeScene.name, Quorvel.Player.LoadPlayerData.completedGames, Quorvel.Player.LoadPlayerData.coins,
        Quorvel.Player.LoadPlayerData.playerLifes, ReferencesMaster.gameControllerData.CURRENT_MODE, g.controller.isActive);

    [Fact]
    public void A_failing_sink_is_logged_and_changes_nothing_else()
    {
        // The outcomes are value tuples boxed as objects, so the final Assert.Equal compares them
        // field by field and not by reference.
        object working, broken;
        using (var g = GameFixtures.FixtureGame())
        {
            PlayEverything(g);
            working = Outcome(g);
        }
        using (var g = GameFixtures.FixtureGame())
        {
            var sink = new BrokenSink();
            // Swapped in after the game is set up and before its first scene loads, so the opening
            // event reaches it too.
            PlatformServices.analytics = sink;
            PlayEverything(g);
            broken = Outcome(g);
            // Every event was still tried: one failure does not switch the sink off for those that
            // follow.
            Assert.Equal(Expected.Length, sink.calls);
            Assert.Equal(Expected.Length, Log.recent.Count(l => l.level == LogLevel.Warning && l.message.Contains("not recorded: IOException: disk gone", StringComparison.Ordinal)));
        }
        Assert.Equal(working, broken);
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_file_loses_only_the_events()
    {
        using var g = GameFixtures.FixtureGame();
        // A folder with the file's name makes each write fail without any change of permissions.
        Directory.CreateDirectory(Path.Combine(Application.persistentDataPath, JsonLinesAnalyticsSink.FileName));

        PlayEverything(g);

        // One, because the script finishes a single run and only begins the two restarted ones.
        Assert.Equal(1, Quorvel.Player.LoadPlayerData.completedGames);
        Assert.Contains(Log.recent, l => l.message.StartsWith($"Analytics event {AnalyticsReporter.Restarted} not recorded", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_is_moved_aside_before_it_would_pass_one_mebibyte_keeping_one_old_file()
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-analytics-").FullName;
        try
        {
            var sink = new JsonLinesAnalyticsSink(folder);
            var record = new AnalyticsRecord(new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc), "Restarted", "s", "1.0.0");
            var line = record.ToJsonLine() + "\n";
            Assert.Equal("""{"time":"2030-01-02T03:04:05.000Z","event":"Restarted","session":"s","version":"1.0.0"}""" + "\n", line);
            // One byte too full to take the line.
            File.WriteAllText(sink.path, new string('x', (int)JsonLinesAnalyticsSink.MaxFileBytes - line.Length) + "\n");
            // The line is 88 bytes with its newline. With a limit of 1,048,576, the filler is
            // 1,048,488 characters plus a newline, 1,048,489 in all, and the line would bring it
            // to 1,048,577. The text is plain ASCII, so lengths in characters are lengths in
            // bytes.
            var first = File.ReadAllText(sink.path);
            Assert.True(first.Length + line.Length > JsonLinesAnalyticsSink.MaxFileBytes);

            sink.Record(record);
            Assert.Equal(first, File.ReadAllText(sink.oldPath));
            Assert.Equal(line, File.ReadAllText(sink.path));

            // A file that still has room takes the line.
            File.WriteAllText(sink.path, new string('y', (int)JsonLinesAnalyticsSink.MaxFileBytes - line.Length - 1) + "\n");
            sink.Record(record);
            // One filler character fewer gives 1,048,488 + 88 = 1,048,576: a file may reach the
            // limit exactly, and the old file stays as it was.
            Assert.Equal(JsonLinesAnalyticsSink.MaxFileBytes, new FileInfo(sink.path).Length);
            Assert.Equal(first, File.ReadAllText(sink.oldPath));

            // The next rotation replaces the old file: only one is kept.
            var second = File.ReadAllText(sink.path);
            // The file is now exactly full, so this record must move it aside, over the earlier
            // old file.
            sink.Record(record);
            Assert.Equal(second, File.ReadAllText(sink.oldPath));
            Assert.Equal(line, File.ReadAllText(sink.path));
            Assert.Equal(2, Directory.GetFiles(folder).Length);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Analytics stays on when there is no file, no such key or no readable JSON. Once the key is
    /// there, only true keeps it on: the text "no" turns it off just as false does.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("""{ "window": { "width": 540, "height": 960 } }""", true)]
    [InlineData("""{ "analytics": true }""", true)]
    [InlineData("""{ "analytics": false }""", false)]
    [InlineData("""{ "analytics": "no" }""", false)]
    [InlineData("not json", true)]
    public void The_desktop_settings_file_turns_analytics_off(string? file, bool on)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-analytics-").FullName;
        try
        {
            // The null row writes nothing and so tests a folder without a settings file.
            if (file != null) File.WriteAllText(Quorvel.Desktop.DesktopSettings.PathIn(folder), file);
            Assert.Equal(on, Quorvel.Desktop.DesktopSettings.ReadAnalyticsEnabled(folder));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
