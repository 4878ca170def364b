/*
 * Starts the game again over one data folder with a different cloud behind it and checks that the
 * name and bests arrive there. PlayerOnFirstCloud prepares the folder, Menu starts a game on it
 * with the given cloud, and the start-up itself does the carrying over. LoadPlayerData and
 * Firebase_Config are reached statically, so one game is disposed before the next is started.
 * Checks on the boards read the store directly, past the game.
 */
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Rules;

namespace Quorvel.Tests.Online;

/// <summary>
/// A player who moves to another cloud (the embedded store, then a server) keeps their name and bests there.
/// Two embedded stores in two folders stand for the cloud before and after the move.
/// </summary>
public class RecordCarryOverTests
{
    /// <summary>
    /// The order counts: PlayerOnFirstCloud assigns these by index to score, words and longest
    /// word, and the carry-over is expected to post them in the same order.
    /// </summary>
    private static readonly (string board, int best)[] Bests =
        [(BoardLimits.Score, 4200), (BoardLimits.WordsEntered, 31), (BoardLimits.WordsLength, 9)];

    /// <summary>
    /// Only names a fresh path; nothing is created on disk here.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "quorvel-carry-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The cloud is put in place during set-up, before the menu scene loads and start-up uses it.
    /// The caller owns the returned host and disposes it.
    /// </summary>
    private static GameHost Menu(string dataDir, ICloudService cloud)
    {
        var g = new GameHost(7, dataDir, rt =>
        {
            rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(GameFixtures.FixtureWords));
            rt.State<GameProcess>().platform.cloud = cloud;
        });
        g.host.LoadScene("MainMenu");
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted && Firebase_Config.firebaseCanBeUsed), "the cloud did not start");
        return g;
    }

    /// <summary>
    /// Blocks the thread without stepping the host, so it suits store calls that finish by
    /// themselves. A task that needed the game's loop would use up the 20 seconds and fail.
    /// </summary>
    private static T Wait<T>(Task<T> t)
    {
        Assert.True(t.Wait(TimeSpan.FromSeconds(20)), "the cloud did not answer");
        return t.Result;
    }

    /// <summary>A player with a name and bests on the embedded store in its own folder; returns the game's data folder.</summary>
    private static string PlayerOnFirstCloud(string name)
    {
        var dataDir = NewDir();
        // The store gets a folder of its own whose path is not returned, so a later start with the
        // returned data folder meets a cloud that knows nothing of this player.
        using var g = Menu(dataDir, EmbeddedCloudStore.InFolder(NewDir()));
        // The bests are set before the name is submitted, because the claim is what sends them to
        // the boards.
        LoadPlayerData.completedGames = 1;
        LoadPlayerData.highScore = Bests[0].best;
        LoadPlayerData.highWords = Bests[1].best;
        LoadPlayerData.highLongestWord = Bests[2].best;
        Assert.Contains("set successfully", UserNameTests.Submit(g, name), StringComparison.Ordinal);
        var user = LoadPlayerData.userId!;
        var cloud = Firebase_Config.dbInstance!;
        // The entries may arrive after the success message. A missing entry reads as null, which
        // equals no best, so the host keeps stepping until all three are there.
        Assert.True(g.host.StepUntilDone(() => Bests.All(b => Wait(cloud.ReadOwnEntryAsync(b.board, user))?.value == b.best)), "the first cloud did not get the bests");
        return dataDir;
    }

    /// <summary>
    /// Rank 1 is expected because no other player has posted a best to these stores.
    /// </summary>
    private static void HoldsNameAndBests(ICloudService cloud, string user, string name)
    {
        foreach (var (board, best) in Bests)
        {
            var entry = Wait(cloud.ReadOwnEntryAsync(board, user));
            Assert.True(entry.HasValue, $"no entry on {board}");
            Assert.Equal((name, (long)best, 1), (entry.Value.userName, entry.Value.value, entry.Value.rank));
        }
    }

    [Fact]
    public void A_new_cloud_gets_the_players_name_and_three_bests_at_the_first_start_and_only_then()
    {
        var dataDir = PlayerOnFirstCloud("Ann Lee");
        var serverDir = NewDir();

        var after = new SwitchableCloud(EmbeddedCloudStore.InFolder(serverDir));
        using (var g = Menu(dataDir, after))
        {
            Assert.Equal("Ann Lee", LoadPlayerData.userName);
            HoldsNameAndBests(after, LoadPlayerData.userId!, "Ann Lee");
            // Zero posts and repeats are dropped, so this checks which bests were sent and in what
            // order, not how often.
            Assert.Equal(Bests.Select(b => (b.board, (long)b.best)), after.posts.Where(p => p.value > 0).Distinct());
        }

        // The next start finds them there and posts nothing.
        var again = new SwitchableCloud(EmbeddedCloudStore.InFolder(serverDir));
        // A new wrapper over the same server folder starts with an empty list of posts, so
        // anything in it would come from this start.
        using (var g = Menu(dataDir, again))
        {
            Assert.Empty(again.posts);
            Assert.Equal("Ann Lee", LoadPlayerData.userName);
            HoldsNameAndBests(again, LoadPlayerData.userId!, "Ann Lee");
        }
    }

    [Fact]
    public void A_name_taken_on_the_new_cloud_is_asked_again_by_the_panel_and_the_bests_follow_the_new_claim()
    {
        var dataDir = PlayerOnFirstCloud("Ann Lee");
        var server = EmbeddedCloudStore.InFolder(NewDir());
        Assert.Equal("other-player", Wait(server.SignInAnonymouslyAsync("other-player")));
        // The other player claims the name in capitals, so the clash also shows that claims ignore
        // case.
        Assert.Equal(NameClaim.Claimed, Wait(server.ClaimUserNameAsync("other-player", "ANN LEE")));

        var after = new SwitchableCloud(server);
        using var g = Menu(dataDir, after);
        var user = LoadPlayerData.userId!;
        // The refused claim clears the local name, and without a name no best is posted.
        Assert.True(string.IsNullOrEmpty(LoadPlayerData.userName));
        Assert.False(LoadPlayerData.hasSetUsername);
        Assert.All(Bests, b => Assert.Null(Wait(server.ReadOwnEntryAsync(b.board, user))));
        g.host.Step(2);
        Assert.True(g.host.Get("____LOAD_SET_USERNAME").activeSelf, "the menu does not offer to choose a name");
        Assert.True(g.host.Get("NotifHome").activeSelf);
        Assert.Equal(Firebase_SetLeaderboardUsername.NoNameText, g.host.Get<Label>("UsernameText").text);
        ReferencesMaster.sdkMaster!.CallEventShowUsernamePanel();
        g.host.Step();
        // The panel still knows which name was refused although userName is now empty.
        Assert.Equal(Firebase_SetLeaderboardUsername.NAME_TAKEN_HERE_FORMAT.Replace("{0}", "Ann Lee", StringComparison.Ordinal), g.host.Get<Label>("UsernameMessage").text);
        Assert.True(g.host.Get("UsernameSubmitButton").activeInHierarchy);
        // The other player keeps the name.
        Assert.Equal(NameClaim.Taken, Wait(server.ClaimUserNameAsync(user, "Ann Lee")));

        Assert.Contains("set successfully", UserNameTests.Submit(g, "Ann Lee Two"), StringComparison.Ordinal);
        // This waits only until the entries exist; their values, name and rank are checked on the
        // next line.
        Assert.True(g.host.StepUntilDone(() => Bests.All(b => Wait(server.ReadOwnEntryAsync(b.board, user)) != null)), "the bests did not follow the claim");
        HoldsNameAndBests(server, user, "Ann Lee Two");
    }
}
