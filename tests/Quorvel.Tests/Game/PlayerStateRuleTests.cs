/*
 * Checks what the player file holds after lives, boosters, grants and records change, and at which
 * moment it is written. SaveRecorder puts itself in SaveFileStore.fileSystem, passes the calls on
 * to the file system it found there, and keeps a parsed copy of each finished save. A test sets
 * the static counts in LoadPlayerData, creates a recorder, acts through a button or an event, and
 * compares the live counts with the recorded ones. The recorder is created after the setup, so
 * saves made earlier are not counted, and it is disposed before the game because it is declared
 * later.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Scenes;
using Quorvel.Words;

namespace Quorvel.Tests.Game;

/// <summary>The real disk, with every completed save of the player file kept as it was written.</summary>
internal sealed class SaveRecorder : ISaveFileSystem, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the previous file system
    /// and not the recorder itself.
    /// </summary>
    private readonly ISaveFileSystem _disk = SaveFileStore.fileSystem;
    /// <summary>
    /// The bytes of the latest write, whatever its path; they count as a save only once Replace
    /// moves a file onto the player file.
    /// </summary>
    private byte[]? _written;
    public readonly List<PlayerData> saves = new();

    public SaveRecorder() => SaveFileStore.fileSystem = this;

    public bool FileExists(string path) => _disk.FileExists(path);
    public byte[] ReadAllBytes(string path, int maxBytes) => _disk.ReadAllBytes(path, maxBytes);
    public bool FlushDirectory(string directory) => _disk.FlushDirectory(directory);
    public IEnumerable<string> FilesStartingWith(string prefix) => _disk.FilesStartingWith(prefix);
    public void MoveAside(string source, string destination) => _disk.MoveAside(source, destination);
    public void Delete(string path) => _disk.Delete(path);

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // A span cannot be stored in a field, so the bytes are copied.
        _written = bytes.ToArray();
        _disk.WriteDurably(path, bytes);
    }

    public void Replace(string source, string destination)
    {
        // The disk goes first: if it throws, no save is recorded. Replacements of other files are
        // passed on but not kept, and parsing the bytes gives a snapshot that later play cannot
        // change.
        _disk.Replace(source, destination);
        if (destination == LoadPlayerData.FilePath && _written != null) saves.Add(PlayerDataReader.Read(new MemoryStream(_written)));
    }

    /// <summary>
    /// Puts back what the constructor found, so nested recorders would have to be disposed in
    /// reverse order.
    /// </summary>
    public void Dispose() => SaveFileStore.fileSystem = _disk;
}

/// <summary>Lives, boosters, grants and records, each checked in what it saves and when.</summary>
public class PlayerStateRuleTests
{
    private static GameHost Playing()
    {
        var g = GameFixtures.OfflineFixtureGame();
        g.StartGame();
        // Waits for the round timer to run, so that the test acts on a run in progress and not on
        // its opening.
        Assert.True(g.host.StepUntil(() => g.controller.startTimer, 5));
        return g;
    }

    private static void Click(GameHost g, string name) => Assert.True(g.host.Click(name), $"could not click {name}");

    /// <summary>
    /// The saved lives are listed in order. With one life and a refill of 3.9 the first save holds
    /// 0 and the second 3, hence "0,3"; with two lives a single save holds 1 and no advert is
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(2, 4.0f, "1", false)]
    [InlineData(1, 3.9f, "0,3", true)]      // the refill drops the fraction
    [InlineData(1, 4.0f, "0,4", true)]
    [InlineData(1, 1.5f, "0,1", true)]
    public void A_restart_takes_a_life_and_on_the_last_one_refills_and_saves_both_steps_before_the_advert(
        int lives, float refill, string savedLives, bool advert)
    {
        using var g = Playing();
        LoadPlayerData.playerLifes = lives;
        LoadPlayerData.numberRestartsToShowAd = refill;
        using var rec = new SaveRecorder();
        int? savesAtAdvert = null, savesAtReload = null;
        var gm = ReferencesMaster.gameManagerMaster!;
        // Both handlers note how many saves existed when they were called, which turns the order
        // of events into numbers. The advert's count stays null if it is never asked for.
        gm.ShowVideoAd += () => { savesAtAdvert = rec.saves.Count; return Task.CompletedTask; };
        // Keeps the count from the first reload only.
        gm.ReloadScene += () => savesAtReload ??= rec.saves.Count;
        // The old controller is kept for comparison, because a different one is the sign that the
        // scene was really reloaded.
        var before = ReferencesMaster.gameController;

        Click(g, "C_PA");
        Click(g, "C_RE_Restart");
        Assert.True(g.host.StepUntil(() => ReferencesMaster.gameController is { } c && c != before, 10));

        // Saves made after the reload are left out. Despite its name, storedPlayerDeaths is the
        // field that holds the lives.
        Assert.Equal(savedLives, string.Join(",", rec.saves.Take(savesAtReload!.Value).Select(s => s.storedPlayerDeaths)));
        // Equal counts mean that both saves were finished before the advert and that none came
        // between it and the reload.
        Assert.Equal(advert ? savesAtReload : null, savesAtAdvert);
        Assert.Equal(int.Parse(savedLives.Split(',')[^1], System.Globalization.CultureInfo.InvariantCulture), LoadPlayerData.playerLifes);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]                      // never below none
    public void Taking_a_life_clamps_at_zero_and_saves_nothing(int lives, int after)
    {
        using var g = Playing();
        LoadPlayerData.playerLifes = lives;
        using var rec = new SaveRecorder();
        // Raised directly and not through a restart, so the recorder sees only what taking a life
        // does by itself.
        ReferencesMaster.gameManagerMaster!.CallEventTakeLifeFromPlayer();
        Assert.Equal(after, LoadPlayerData.playerLifes);
        Assert.Empty(rec.saves);
    }

    [Fact]
    public void The_cheat_grants_add_a_life_or_ten_of_each_booster_and_save_each()
    {
        using var g = Playing();
        var cheats = g.controller.GetComponent<CheatCodes>()!;
        var (lives, ft, gw, gh, gl) = (LoadPlayerData.playerLifes, LoadPlayerData.boosterFT, LoadPlayerData.boosterGW, LoadPlayerData.boosterGH, LoadPlayerData.boosterGL);
        using var rec = new SaveRecorder();

        cheats.GivePlayerLifes();
        Assert.Equal(lives + 1, LoadPlayerData.playerLifes);
        Assert.Equal(lives + 1, Assert.Single(rec.saves).storedPlayerDeaths);

        cheats.GiveBoosters();
        // One save for the life and one for the boosters: the four kinds are written together, not
        // one at a time.
        Assert.Equal(2, rec.saves.Count);
        var s = rec.saves[1];
        Assert.Equal((ft + 10, gw + 10, gh + 10, gl + 10), (s.storedBoosterFT, s.storedBoosterGW, s.storedBoosterGH, s.storedBoosterGL));
        Assert.Equal((ft + 10, gw + 10, gh + 10, gl + 10), (LoadPlayerData.boosterFT, LoadPlayerData.boosterGW, LoadPlayerData.boosterGH, LoadPlayerData.boosterGL));
    }

    [Fact]
    public void Give_life_changes_no_count_plays_nothing_and_saves_nothing()
    {
        using var g = Playing();
        var before = (LoadPlayerData.playerLifes, LoadPlayerData.boosterFT, LoadPlayerData.boosterGW, LoadPlayerData.boosterGH, LoadPlayerData.boosterGL);
        var sounds = g.rt.audio.played.Count;
        using var rec = new SaveRecorder();
        // Sends the event without a button, then compares the counts, the number of sounds and the
        // saves with those from before.
        ReferencesMaster.boosterMaster!.CallEventGiveLives(1);   // what a B_GL button sends
        Assert.Equal(before, (LoadPlayerData.playerLifes, LoadPlayerData.boosterFT, LoadPlayerData.boosterGW, LoadPlayerData.boosterGH, LoadPlayerData.boosterGL));
        Assert.Equal(sounds, g.rt.audio.played.Count);
        Assert.Empty(rec.saves);
    }

    [Theory]
    [InlineData("B_GW")]
    [InlineData("B_GH")]
    [InlineData("B_FT")]
    public void A_booster_used_in_a_round_saves_what_it_spent(string button)
    {
        using var g = Playing();
        // The last arm of both switches stands for B_FT, so a row for another button needs its own
        // arm or it would be checked against the wrong count.
        int Count(string b) => b switch { "B_GW" => LoadPlayerData.boosterGW, "B_GH" => LoadPlayerData.boosterGH, _ => LoadPlayerData.boosterFT };
        int Saved(PlayerData d, string b) => b switch { "B_GW" => d.storedBoosterGW, "B_GH" => d.storedBoosterGH, _ => d.storedBoosterFT };
        var before = Count(button);
        using var rec = new SaveRecorder();
        Click(g, button);
        Assert.Equal(before - 1, Count(button));
        Assert.Equal(before - 1, Saved(Assert.Single(rec.saves), button));
    }

    [Fact]
    public void The_final_score_saves_the_new_records_itself()
    {
        using var g = GameFixtures.OfflineFixtureGame();
        g.StartGame();
        g.Submit("abcda");
        g.RunOutTheClock();
        g.Continue("C_MM_Next");
        g.RunOutTheClock();
        g.Continue("C_HM_Next");
        g.Submit("abcdoooo");
        using var rec = new SaveRecorder();
        PlayerData? savedByFinalScore = null;
        // Handlers run in the order they were added, so this one sees only the saves made by the
        // time its turn comes. With none it stores null and the test fails below.
        ReferencesMaster.gameManagerMaster!.FinalScore += () => savedByFinalScore = rec.saves.LastOrDefault();
        g.RunOutTheClock();

        Assert.True(ReferencesMaster.score > 0);
        Assert.NotNull(savedByFinalScore);
        // Two words were found, "abcda" and "abcdoooo", and the longer has 8 letters.
        Assert.Equal((ReferencesMaster.score, 2, 8), (savedByFinalScore.storedHighScore, savedByFinalScore.storedHighWords, savedByFinalScore.storedHighLongestWord));
        Assert.Equal((float)ReferencesMaster.score, savedByFinalScore.storedFirebaseTotalScore);
    }

    [Fact]
    public void The_app_opened_event_reaches_the_service_hub_once_per_process_not_on_every_scene_load()
    {
        using var g = new GameHost(configure: rt => rt.State<GameProcess>().platform.cloud = new Online.OfflineCloud());
        int Start()
        {
            // Without the first step the test can attach its handler before any frame runs;
            // otherwise the event could pass unheard.
            g.host.LoadScene(MainMenuSceneBuilder.SceneName, stepOnce: false);
            var heard = 0;
            ReferencesMaster.sdkMaster!.AnalyticsEventAppOpened += () => heard++;
            g.host.Step(2);
            return heard;
        }
        // No player file exists before the first start, so the check after it proves that starting
        // the app creates one.
        Assert.False(File.Exists(LoadPlayerData.FilePath));
        Assert.Equal(1, Start());
        Assert.True(File.Exists(LoadPlayerData.FilePath));
        // Loading a scene again is no new start of the app.
        Assert.Equal(0, Start());
    }
}
