/*
 * Sets out what a cloud must do for run results, sign-in, the user record, settings and
 * achievements, and gives the other contract tests their setup. The tests stand in an abstract
 * class, so they run once for each subclass, which supplies Create and SetSetting. Opened makes a
 * cloud on the test's own folder after the skip checks, and a second Create on that folder gives
 * another instance over the same data. Run results and achievements are keyed by user and id, so
 * sending one again must not add another. EmbeddedCloudStoreContractTests puts the embedded store
 * through it all and adds the bounds of direct posts.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Rules;

namespace Quorvel.Tests.Online;

/// <summary>
/// What every cloud implementation must do. A subclass says how to make one; two made on the same folder must
/// share one database (as two games on one machine, or two instances of a server, do).
/// </summary>
public abstract partial class CloudContractTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets an empty folder of its
    /// own and tests cannot see each other's data.
    /// </summary>
    protected readonly string folder = Path.Combine(Path.GetTempPath(), "quorvel-cloud-" + Guid.NewGuid().ToString("N"));

    /// <summary>A cloud over <paramref name="dataFolder"/>.</summary>
    protected abstract ICloudService Create(string dataFolder);

    /// <summary>Sets a remote setting the way whoever runs this cloud does.</summary>
    protected abstract Task SetSetting(ICloudService cloud, string key, string value);

    /// <summary>
    /// Cleaning up must not fail a test: the folder may never have been made, or a file in it may
    /// still be open, and both exceptions are swallowed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }

    private static readonly DateTime T0 = new(2024, 3, 31, 0, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// The three numbers differ from one another, for example 2, 200 and 5 for words = 2.
    /// </summary>
    private static RunResult Result(long id, DateTime when, float words = 1) => new(id, words, words * 100, words + 3, when);

    /// <summary>Why this cloud cannot be tested here (a database that is not set up), or null.</summary>
    protected virtual string? skipReason => null;

    /// <summary>Why this implementation cannot run the daily-challenge and statistics operations yet, or null.</summary>
    protected virtual string? dailySkipReason => null;

    protected Task<ICloudService> OpenedWithDaily()
    {
        // Skip.If works by throwing, and a test is reported as skipped just when it carries
        // SkippableFact or SkippableTheory. Under a plain Fact the same call would count as a
        // failure.
        Skip.If(dailySkipReason != null, dailySkipReason);
        return Opened();
    }

    protected async Task<ICloudService> Opened()
    {
        Skip.If(skipReason != null, skipReason);
        var c = Create(folder);
        // A cloud that cannot be reached fails here with its status, before a test reads anything
        // into missing data.
        Assert.Equal(CloudStatus.Available, await c.CheckAvailabilityAsync());
        return c;
    }

    [SkippableFact]
    public async Task Latest_results_come_newest_first_by_time_then_id_and_are_limited()
    {
        var c = await Opened();
        // Written out of order; ids 3 and 4 share a time, id 9 is oldest though its id is highest.
        foreach (var r in new[] { Result(2, T0.AddMinutes(2)), Result(9, T0), Result(4, T0.AddMinutes(3)), Result(3, T0.AddMinutes(3)), Result(5, T0.AddMinutes(5)), Result(1, T0.AddMinutes(1)) })
            await c.WriteRunResultAsync("u1", r);

        var latest = await c.ReadLatestRunsAsync("u1", 4);
        // Id 5 is newest, 4 and 3 share a time so the higher id goes first, and 2 fills the last
        // of the four places. Id 9 is highest but oldest, so it is left out.
        Assert.Equal(new long[] { 5, 4, 3, 2 }, latest.Select(r => r.id));
        // Comparing two DateTime values ignores their Kind, so the equality below would not notice
        // a time that came back as local or unspecified.
        Assert.All(latest, r => Assert.Equal(DateTimeKind.Utc, r.updateDate.Kind));
        Assert.Equal(T0.AddMinutes(5), latest[0].updateDate);
        Assert.Equal(6, (await c.ReadLatestRunsAsync("u1", 7)).Count);
        Assert.Empty(await c.ReadLatestRunsAsync("u1", 0));
    }

    [SkippableFact]
    public async Task A_result_keeps_its_values_and_is_the_players_own()
    {
        var c = await Opened();
        // Both players write id 0, so a store that keyed results by id alone would lose one of
        // them.
        await c.WriteRunResultAsync("u1", new RunResult(0, 12, 3450, 9, T0));
        await c.WriteRunResultAsync("u2", new RunResult(0, 1, 2, 3, T0));
        var mine = Assert.Single(await c.ReadLatestRunsAsync("u1", 7));
        Assert.Equal(new RunResult(0, 12, 3450, 9, T0), mine);
        Assert.Empty(await c.ReadLatestRunsAsync("nobody", 7));
    }

    [SkippableFact]
    public async Task Writing_a_result_id_again_replaces_it_so_a_resend_does_not_duplicate()
    {
        var c = await Opened();
        await c.WriteRunResultAsync("u1", Result(0, T0, words: 2));
        await c.WriteRunResultAsync("u1", Result(0, T0, words: 2));
        await c.WriteRunResultAsync("u1", Result(1, T0.AddMinutes(1), words: 5));
        Assert.Equal(new long[] { 1, 0 }, (await c.ReadLatestRunsAsync("u1", 7)).Select(r => r.id));
    }

    [SkippableTheory]
    [InlineData(7, new long[] { 3, 2, 1 })]
    [InlineData(30, new long[] { 3, 2, 1, 0 })]
    [InlineData(1, new long[] { 3 })]
    public async Task A_since_read_holds_the_results_at_or_after_the_time(int days, long[] expected)
    {
        var c = await Opened();
        // The time is taken once and used for both the writes and the bound. With days = 7, run 1
        // therefore lies exactly on the bound and must be included; a second reading of the clock
        // would put it just outside.
        var now = DateTime.UtcNow;
        await c.WriteRunResultAsync("u1", Result(0, now.AddDays(-20)));
        await c.WriteRunResultAsync("u1", Result(1, now.AddDays(-7)));       // exactly on a week's bound
        await c.WriteRunResultAsync("u1", Result(2, now.AddDays(-3)));
        await c.WriteRunResultAsync("u1", Result(3, now.AddHours(-1)));
        await c.WriteRunResultAsync("u1", Result(4, now.AddDays(-40)));
        var since = await c.ReadRunsSinceAsync("u1", now.AddDays(-days));
        Assert.Equal(expected, since.Select(r => r.id));
    }

    [SkippableFact]
    public async Task Sign_in_gives_one_stable_id_and_keeps_a_known_one()
    {
        var first = await (await Opened()).SignInAnonymouslyAsync(null);
        Assert.False(string.IsNullOrEmpty(first));
        // Null and an empty string both mean that the caller knows no id yet. The second call goes
        // to a new instance, so the id has to be kept in the shared data and not in the object.
        var again = await Create(folder).SignInAnonymouslyAsync("");
        Assert.Equal(first, again);
        Assert.Equal("known-id", await Create(folder).SignInAnonymouslyAsync("known-id"));
    }

    [SkippableFact]
    public async Task The_user_record_is_written_and_rewritten_whole()
    {
        var c = await Opened();
        await c.WriteUserRecordAsync("u1", new UserRecord("", "", "", ""));
        await c.WriteUserRecordAsync("u1", new UserRecord("", "", "", "Wordsmith"));
        // Empty fields in the record are accepted, but an empty user id is not.
        await Assert.ThrowsAnyAsync<ArgumentException>(() => c.WriteUserRecordAsync("", new UserRecord("", "", "", "x")));
    }

    [SkippableFact]
    public async Task Settings_come_with_their_origin()
    {
        var c = await Opened();
        var none = await c.FetchSettingsAsync();
        // Before anything is set, the origin may be whatever the cloud uses for settings that are
        // not remote, so the test rules out just Remote.
        Assert.NotEqual(SettingsOrigin.Remote, none.origin);
        await SetSetting(c, "TIME_PER_ROUND", "45");
        var set = await c.FetchSettingsAsync();
        Assert.Equal(SettingsOrigin.Remote, set.origin);
        Assert.Equal("45", set.values["TIME_PER_ROUND"]);
    }

    [SkippableFact]
    public async Task Two_clouds_on_one_database_see_each_others_writes_and_write_at_the_same_time()
    {
        var a = await Opened();
        var b = Create(folder);
        // Even ids go through one instance and odd ids through the other, all started before any
        // is awaited. Each instance is then asked for rows the other wrote: a must return all 40,
        // and b must find 39, which a did not write but b did, as the newest.
        var writes = Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? a : b).WriteRunResultAsync("u1", Result(i, T0.AddSeconds(i)))).ToArray();
        await Task.WhenAll(writes);
        Assert.Equal(40, (await a.ReadLatestRunsAsync("u1", 100)).Count);
        Assert.Equal(39, (await b.ReadLatestRunsAsync("u1", 1))[0].id);
    }

    [SkippableFact]
    public async Task A_result_that_could_not_be_written_waits_in_the_outbox_and_is_sent_later()
    {
        using var host = new HeadlessHost(folder);
        // The wrapper starts with writes failing while reads still work, and it is set both as the
        // platform's cloud and as the process's dbInstance, so the game meets the same cloud by
        // either way.
        var cloud = new SwitchableCloud(await Opened()) { failWrites = true };
        PlatformServices.cloud = cloud;
        GameProcess.current.cloud.firebaseCanBeUsed = true;
        GameProcess.current.cloud.dbInstance = cloud;
        LoadPlayerData.userId = "u1";
        LoadPlayerData.hasSavedToFirebaseFirestore = true;
        LoadPlayerData.firebaseTotalWordsEntered = 6;
        var first = Firebase_DatabaseService.QueueFinishedRun();
        // The count of finished games rises between the two queued runs, and the second id must be
        // one higher. With equal ids the second result would replace the first in the cloud.
        LoadPlayerData.completedGames++;

        // The failure must reach the caller and still leave the result waiting; taking it out of
        // the outbox before the write had succeeded would lose the run.
        await Assert.ThrowsAnyAsync<Exception>(Firebase_DatabaseService.SendWaitingResults);
        Assert.Equal(first, Assert.Single(Firebase_DatabaseService.waitingResults));
        var second = Firebase_DatabaseService.QueueFinishedRun();
        Assert.Equal(first.id + 1, second.id);

        // The next start: the outbox is read back from the data folder and sent.
        GameProcess.current.cloud.outbox = null;
        cloud.failWrites = false;
        await Firebase_DatabaseService.SendWaitingResults();
        Assert.Empty(Firebase_DatabaseService.waitingResults);
        // Both runs arrive and are read newest first, so index 1 below is the first run, with the
        // 6 words it had when it was queued.
        Assert.Equal(new[] { second.id, first.id }, (await cloud.ReadLatestRunsAsync("u1", 7)).Select(r => r.id));
        Assert.Equal(6, (await cloud.ReadLatestRunsAsync("u1", 7))[1].totalWordsEntered);
    }

    #region Achievements
    [SkippableFact]
    public async Task An_achievement_is_kept_once_with_its_first_date_and_is_the_players_own()
    {
        var c = await Opened();
        await c.UnlockAchievementAsync("u1", "achievement_quorvel_rookie", T0.AddMinutes(5));
        await c.UnlockAchievementAsync("u1", "achievement_welcome", T0);
        await c.UnlockAchievementAsync("u1", "achievement_welcome", T0.AddDays(1));    // a resend keeps the first date
        await c.UnlockAchievementAsync("u2", "achievement_keen", T0);

        var mine = await c.ReadAchievementsAsync("u1");
        // The list is ordered by unlock time, so the one at T0 comes first although it was written
        // second. Its date is still T0 after the resend a day later.
        Assert.Equal(new[] { new AchievementRecord("achievement_welcome", T0), new AchievementRecord("achievement_quorvel_rookie", T0.AddMinutes(5)) }, mine);
        Assert.All(mine, r => Assert.Equal(DateTimeKind.Utc, r.unlockedUtc.Kind));
        Assert.Empty(await c.ReadAchievementsAsync("nobody"));
        // A new instance on the same folder finds the unlock, so it was stored and not just
        // remembered by the first one.
        Assert.Single(await Create(folder).ReadAchievementsAsync("u2"));
    }

    [SkippableTheory]
    [InlineData("", "achievement_welcome")]
    [InlineData("u1", "")]
    public async Task An_unlock_without_a_user_or_an_id_is_refused_and_keeps_nothing(string user, string id)
    {
        var c = await Opened();
        await Assert.ThrowsAnyAsync<ArgumentException>(() => c.UnlockAchievementAsync(user, id, T0));
        Assert.Empty(await c.ReadAchievementsAsync("u1"));
    }
    #endregion
}

/// <summary>The embedded store through the contract.</summary>
public sealed class EmbeddedCloudStoreContractTests : CloudContractTests
{
    /// <summary>
    /// InFolder opens the store over the given folder, so instances made with one folder share
    /// their data as the contract asks.
    /// </summary>
    protected override ICloudService Create(string dataFolder) => EmbeddedCloudStore.InFolder(dataFolder);

    /// <summary>
    /// The cast holds because the clouds passed in come from Create.
    /// </summary>
    protected override Task SetSetting(ICloudService cloud, string key, string value) => ((EmbeddedCloudStore)cloud).PutSettingAsync(key, value);

    // A direct post's own bounds: only the embedded store takes direct posts (a server refuses them whatever the value,
    // and its referee bounds what a run gives).
    [SkippableTheory]
    [InlineData(W, -1, false)]
    [InlineData(W, 1000, true)]
    [InlineData(W, 1001, false)]
    [InlineData(L, 0, true)]
    [InlineData(L, BoardLimits.LongestShippedWord, true)]
    [InlineData(L, BoardLimits.LongestShippedWord + 1, false)]
    [InlineData(S, BoardLimits.MaxScore, true)]
    [InlineData(S, BoardLimits.MaxScore + 1, false)]
    [InlineData(S, long.MinValue, false)]
    [InlineData("Daily-2026-12-24", BoardLimits.MaxScore, true)]
    [InlineData("Daily-2026-12-24", BoardLimits.MaxScore + 1, false)]
    public async Task A_value_no_run_can_give_is_refused_and_the_entry_kept(string board, long value, bool allowed)
    {
        var c = await Opened();
        await Named(c, "u1", "Alice");
        if (allowed)
        {
            // On a board with no entry yet, an allowed value is answered as kept, and this
            // includes 0 and the limit itself, such as 1000 words.
            Assert.Equal(BoardPost.Kept(value), await c.PostToBoardAsync("u1", board, value));
            return;
        }
        // An entry of 0 goes in first, so there is something a refused post could spoil. A post of
        // 1001 words, for example, must then be answered with Refused and a reason naming the
        // board, and the entry must still read 0.
        await c.PostToBoardAsync("u1", board, 0);
        var refused = await c.PostToBoardAsync("u1", board, value);
        Assert.Equal((BoardPostOutcome.Refused, 0L), (refused.outcome, refused.value));
        Assert.Contains(board, refused.reason, StringComparison.Ordinal);
        Assert.Equal(0, (await c.ReadOwnEntryAsync(board, "u1"))!.Value.value);
    }
}
