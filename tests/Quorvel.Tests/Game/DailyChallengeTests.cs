/*
 * Plays the daily challenge from the menu card to the end of the run and checks its letters, its
 * day, its single record try and its copied text. Game starts a host with a test clock and an
 * embedded store, Menu waits for the cloud, OpenDaily waits for the day's record, and PlayDaily
 * goes through the three modes; they are meant to be called in that order. Score, words and
 * starting word live in static fields that a later run overwrites, so the tests copy them first.
 * Stored results are read back through a second store opened on the same folder.
 */
using System.Reflection;
using Quorvel.Core;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Online;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Tests.Game;

/// <summary>The daily challenge through the real menu and game scenes, on the shipped word list and the embedded store.</summary>
public class DailyChallengeTests
{
    /// <summary>
    /// Half past nine in the morning UTC, so tests can add up to fourteen hours and stay on the
    /// same day. The late-name tests use the same moment.
    /// </summary>
    internal static readonly DateTimeOffset ChristmasEve = new(2026, 12, 24, 9, 30, 0, TimeSpan.Zero);

    /// <summary>
    /// The platform is replaced in the callback handed to the host, before a test loads any scene.
    /// Without a clipboard argument the platform keeps the one it has.
    /// </summary>
    internal static GameHost Game(int seed, TestClock clock, MemoryClipboard? clipboard = null) =>
        new(seed, null, rt =>
        {
            var p = rt.State<GameProcess>().platform;
            p.cloud = EmbeddedCloudStore.InFolder(Quorvel.Engine.Application.persistentDataPath);
            p.clock = clock;
            if (clipboard != null) p.clipboard = clipboard;
        });

    internal static void Menu(GameHost g)
    {
        g.host.LoadScene("MainMenu");
        // Both conditions are needed: a startup that ends without a usable cloud must fail here
        // and not later in some unrelated assertion.
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted && Firebase_Config.firebaseCanBeUsed, 20), "the cloud did not start");
    }

    internal static DailyPanel OpenDaily(GameHost g)
    {
        Assert.True(g.host.Click("DailyChallengeButton"));
        var panel = g.host.Get("DailyCanvas").GetComponent<DailyPanel>()!;
        // started stays null until the day's record has been read; true and false are both
        // answers, so only null is waited on.
        Assert.True(g.host.StepUntilDone(() => panel.started != null), "the day's record was not read");
        return panel;
    }

    private static string Text(GameHost g, string name) => g.host.Get(name).GetComponentInChildren<Quorvel.Engine.Label>()!.text;

    /// <summary>Starts the day's run from the menu's card, plays it with <paramref name="words"/> hint words in the easy
    /// mode, and gives the three modes' starting words.</summary>
    internal static string[] PlayDaily(GameHost g, int words)
    {
        // Opens the card itself, so a caller that has already opened it must close it first.
        OpenDaily(g);
        // Set before the play click, so the value is in place when the game scene loads.
        LoadPlayerData.timePerRound = 1;
        Assert.True(g.host.Click("DailyPlayButton"));
        Assert.True(g.host.StepUntilDone(() => g.rt.scenes.activeScene.name == "GameScene"), "the daily run did not start");
        // Lets the panel's slide finish, with a small margin, before the run is used.
        g.host.StepSeconds(Quorvel.Scenes.GameSceneBuilder.panelMoveDuration + 0.05f);
        Assert.True(g.host.StepUntilDone(() => g.controller.isActive));
        // The heading follows forRecord, which lets the same helper play a record try and a
        // practice run.
        Assert.StartsWith(DailyChallenge.state.forRecord ? "Daily challenge · Round 1" : "Daily practice · Round 1", Text(g, "RoundLine"), StringComparison.Ordinal);
        // Each mode's word is read while that mode is current, because the next mode replaces the
        // static value.
        var starts = new List<string> { ReferencesMaster.startingWord! };
        // Takes the first hint word that begins with what is already in the entry; First throws if
        // there is none. With words at 0 nothing is submitted and only the starting letters are of
        // interest.
        for (var i = 0; i < words; i++) g.Submit(DictionaryManager.instance!.listOfHintWords.First(w => w.StartsWith(g.entry, StringComparison.Ordinal)));
        g.RunOutTheClock();
        // The button's first four characters are its command: C_MM starts the medium mode and C_HM
        // below starts the hard one, so the word read after each click belongs to the new mode.
        g.Continue("C_MM_Next");
        starts.Add(ReferencesMaster.startingWord!);
        g.RunOutTheClock();
        g.Continue("C_HM_Next");
        starts.Add(ReferencesMaster.startingWord!);
        // No call here ends the hard mode, so the frames stepped by this wait have to carry the
        // run to its end. A null cloudSave does not match the pattern, so the wait covers both the
        // save's start and its completion.
        Assert.True(g.host.StepUntilDone(() => g.controller.cloudSave is { IsCompleted: true }, 60), "the run's cloud steps did not end");
        return starts.ToArray();
    }

    /// <summary>The starting words the daily letters tool prints for <paramref name="day"/>, run as a process of its own.</summary>
    private static string[] DailyLettersProcess(DateOnly day)
    {
        var r = Desktop.DesktopProcess.Run(Desktop.DesktopProcess.DotnetHost(), [ToolPath(), DayKey.Of(day)], TimeSpan.FromMinutes(2));
        Assert.True(r.exitCode == 0, $"the daily letters tool failed ({r.exitCode}): {r.stdout}{r.stderr}");
        // Splitting on '\n' leaves a '\r' on Windows, which TrimEntries removes; the empty piece
        // after the last line is dropped.
        var lines = r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A line is a mode, a space and its word. Checking the modes first makes sure the words
        // returned are in easy, medium, hard order, the order PlayDaily returns.
        Assert.Equal([HintWindow.EasyMode, HintWindow.MediumMode, HintWindow.HardMode], lines.Select(l => l.Split(' ')[0]));
        return lines.Select(l => l.Split(' ', 2)[1]).ToArray();
    }

    private static string ToolPath()
    {
        // Uses the configuration the tests were built with, so a Release test run looks for the
        // Release tool.
        var config = typeof(DailyChallengeTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        // Climbs from the test output folder to the one holding the solution file; at the drive's
        // root Parent is null and the assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // The target framework is part of this path, so it must change along with the tool's
        // project.
        var dll = Path.Combine(dir.FullName, "tests", "Quorvel.DailyLetters", "bin", config, "net10.0", "Quorvel.DailyLetters.dll");
        Assert.True(File.Exists(dll), "the daily letters tool was not built: " + dll);
        return dll;
    }

    [Fact]
    public void The_daily_letters_are_the_same_for_two_processes_on_a_day_and_change_the_next_day()
    {
        var day = DateOnly.FromDateTime(ChristmasEve.UtcDateTime);
        // Two processes of their own: a seed made with a hash that changes from one process to the next would
        // deal each of them other letters.
        var first = DailyLettersProcess(day);
        var second = DailyLettersProcess(day);
        var nextDay = DailyLettersProcess(day.AddDays(1));
        Assert.Equal(first, second);
        // The arrays are compared element by element, so one differing word among the three is
        // enough.
        Assert.NotEqual(first, nextDay);

        // What they print is what the game's scenes deal, here in a third process, later the same UTC day and
        // with another random seed.
        string[] played;
        // Fourteen hours after 09:30 is 23:30, still the 24th in UTC. No words are submitted,
        // since only the dealt words are compared.
        using (var g = Game(seed: 987, new TestClock(ChristmasEve.AddHours(14)))) { Menu(g); played = PlayDaily(g, 0); }
        Assert.Equal(first, played);
        // Each mode gets a word drawn for it, not one word for the whole run.
        Assert.Equal(3, first.Distinct().Count());
    }

    [Fact]
    public void Each_mode_of_a_day_has_a_seed_of_its_own_and_each_day_its_own_seeds()
    {
        using var g = Game(seed: 1, new TestClock(ChristmasEve));
        var words = WordListResource.LoadCached();
        Assert.True(words.Count > 0);
        var seeds = new List<ulong>();
        // Both ends are included: twelve days of three modes give 36 seeds.
        for (var day = new DateOnly(2026, 12, 20); day <= new DateOnly(2026, 12, 31); day = day.AddDays(1))
            foreach (var mode in new[] { HintWindow.EasyMode, HintWindow.MediumMode, HintWindow.HardMode })
            {
                var seed = DailySeed.For(day, mode, words);
                Assert.Equal(seed, DailySeed.For(day, mode, words));
                seeds.Add(seed);
            }
        // Total minus distinct is the number of repeats, so the message tells how many seeds
        // collide.
        Assert.True(seeds.Count == seeds.Distinct().Count(), $"{seeds.Count - seeds.Distinct().Count()} of the seeds of twelve days' modes are shared");
    }

    /// <summary>Around midnight UTC, players far east and far west of it: the day is the UTC day for all of them.</summary>
    [Theory]
    [InlineData("2026-12-24T23:59:30Z", 14, "2026-12-24")]   // already the 25th where the player is
    [InlineData("2026-12-24T23:59:30Z", -12, "2026-12-24")]
    [InlineData("2026-12-25T00:00:30Z", -12, "2026-12-25")]  // still the 24th where the player is
    [InlineData("2026-12-25T00:00:30Z", 14, "2026-12-25")]
    public async Task The_daily_day_is_the_UTC_day_in_any_time_zone(string utc, int offsetHours, string expected)
    {
        var now = DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture);
        // The clock gets the moment and the player's offset apart. At 23:59:30 UTC with +14 the
        // local time is 13:59:30 on the 25th, yet the day must remain the 24th.
        using var g = Game(seed: 3, new TestClock(now, TimeSpan.FromHours(offsetHours)));
        Menu(g);
        var panel = OpenDaily(g);
        Assert.Equal(expected, DayKey.Of(panel.day));
        Assert.True(DayKey.TryParse(expected, out var day));
        // For the 24th the card must read "Thursday 24 December 2026", whatever the machine's
        // culture.
        Assert.Equal(day.ToString("dddd d MMMM yyyy", System.Globalization.CultureInfo.InvariantCulture), Text(g, "DailyDate"));

        // The record try is marked on that day as the run starts, and the run is that day's.
        Assert.True(g.host.Click("DailyPlayButton"), "the card's play button could not be pressed");
        Assert.True(g.host.StepUntilDone(() => g.rt.scenes.activeScene.name == "GameScene" && ReferencesMaster.gameController is { isActive: true }), "the daily run did not start");
        Assert.True(DailyChallenge.state is { running: true, forRecord: true });
        Assert.Equal(day, DailyChallenge.state.day);
        // Read from the folder and not from the game's memory, which shows that the mark was
        // really stored.
        var (started, _) = await EmbeddedCloudStore.InFolder(g.host.dataDir).ReadDailyAsync(LoadPlayerData.userId!, expected);
        Assert.True(started, $"the try was not marked on {expected}");
    }

    [Fact]
    public async Task A_second_try_the_same_day_is_practice_and_the_first_result_stays_on_the_days_board()
    {
        var clipboard = new MemoryClipboard();
        using var g = Game(seed: 5, new TestClock(ChristmasEve), clipboard);
        Menu(g);
        var store = EmbeddedCloudStore.InFolder(g.host.dataDir);
        // The board entry checked at the end needs a player name; a nameless try is kept off the
        // board.
        Assert.Equal(NameClaim.Claimed, await store.ClaimUserNameAsync(LoadPlayerData.userId!, "Alice"));

        OpenDaily(g);
        Assert.Equal("PLAY TODAY'S RUN", Text(g, "DailyPlayButton"));
        Assert.True(g.host.Click("CloseDailyButton"));
        var letters = PlayDaily(g, 1);
        Assert.False(DailyChallenge.state.running);
        // Copied now because the practice run below writes its own score and words into the same
        // static fields.
        var (recordScore, recordWords) = (ReferencesMaster.score, ReferencesMaster.words);
        Assert.True(recordScore > 0);

        Menu(g);
        var panel = OpenDaily(g);
        Assert.Equal(new DailyResult("2026-12-24", recordScore, recordWords), panel.recorded);
        Assert.Equal("PRACTICE", Text(g, "DailyPlayButton"));
        Assert.Contains("practice", Text(g, "DailyStatus"), StringComparison.Ordinal);
        Assert.True(g.host.Click("CloseDailyButton"));

        // Two words this time against one in the record try, so a practice result that replaced
        // the record would show up in the word count.
        var again = PlayDaily(g, 2);
        Assert.Equal(letters, again);
        Assert.True(DailyChallenge.state.lastFinishedWasPractice);
        // The cast gives the tuple the same nullable element type that the store returns.
        Assert.Equal((true, (DailyResult?)new DailyResult("2026-12-24", recordScore, recordWords)), await store.ReadDailyAsync(LoadPlayerData.userId!, "2026-12-24"));
        var own = await store.ReadOwnEntryAsync("Daily-2026-12-24", LoadPlayerData.userId!);
        Assert.Equal(recordScore, own!.Value.value);
    }

    [Fact]
    public void The_copied_result_gives_the_day_the_score_and_the_words_and_no_letters()
    {
        var clipboard = new MemoryClipboard();
        using var g = Game(seed: 5, new TestClock(ChristmasEve), clipboard);
        Menu(g);
        OpenDaily(g);
        Assert.True(g.host.Click("DailyCopyButton"));
        // With no finished run the click must leave the clipboard untouched and explain itself in
        // the note.
        Assert.Null(clipboard.text);
        Assert.Equal("Finish today's run first.", Text(g, "DailyNote"));
        Assert.True(g.host.Click("CloseDailyButton"));

        PlayDaily(g, 1);
        // Taken before the menu is loaded again, while the static list still belongs to this run.
        var found = ReferencesMaster.listOfAllValidWords.ToArray();
        var score = ReferencesMaster.score;
        Menu(g);
        OpenDaily(g);
        Assert.True(g.host.Click("DailyCopyButton"));
        Assert.Equal($"Quorvel daily 2026-12-24\n{score:N0} points · 1 word", clipboard.text);
        Assert.All(found, w => Assert.DoesNotContain(w, clipboard.text!, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task A_restarted_record_try_goes_on_as_practice_with_the_same_letters()
    {
        using var g = Game(seed: 5, new TestClock(ChristmasEve));
        Menu(g);
        OpenDaily(g);
        Assert.True(g.host.Click("DailyPlayButton"));
        Assert.True(g.host.StepUntilDone(() => g.rt.scenes.activeScene.name == "GameScene" && ReferencesMaster.gameController is { isActive: true }), "the daily run did not start");
        g.host.StepSeconds(Quorvel.Scenes.GameSceneBuilder.panelMoveDuration + 0.05f);
        Assert.True(DailyChallenge.state.forRecord);
        var easy = ReferencesMaster.startingWord;

        // Kept so the wait below can tell the restarted run's controller from the old one, which
        // is also active and would end the wait at once.
        var before = ReferencesMaster.gameController;
        Assert.True(g.host.Click("C_PA"));
        Assert.True(g.host.Click("C_RE_Restart"));
        Assert.True(g.host.StepUntilDone(() => ReferencesMaster.gameController is { isActive: true } c && c != before), "the run did not restart");
        Assert.Equal(easy, ReferencesMaster.startingWord);
        Assert.True(DailyChallenge.state is { running: true, forRecord: false });
        // One more frame lets the round line be redrawn before it is read.
        g.host.Step();
        Assert.StartsWith("Daily practice", Text(g, "RoundLine"), StringComparison.Ordinal);

        // The day's try was used; the practice run's result is not kept for the record.
        Assert.Equal((true, (DailyResult?)null), await EmbeddedCloudStore.InFolder(g.host.dataDir).ReadDailyAsync(LoadPlayerData.userId!, "2026-12-24"));
    }
}
