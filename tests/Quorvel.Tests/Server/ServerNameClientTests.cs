/*
 * Drives the game's cloud client against a server started for the test, with the same two tests
 * run on SQLite and on Postgres through the subclasses. xUnit builds a new instance for a test and
 * awaits InitializeAsync first, so StartServer has filled _rig before the body reads Rig. The
 * client and the game host share a data folder, where the client keeps its tokens in a JSON file
 * that TokenIn reads back. DisposeAsync stops the server before the folder is deleted.
 */
using System.Net;
using System.Net.Http.Headers;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Server;

/// <summary>The game's side of names and tokens on a real server: the name panel says why a claim was refused, and a game ends its own token.</summary>
public abstract class ServerNameClientTests : IAsyncLifetime
{
    /// <summary>
    /// The Guid gives a test instance its own folder, so no token file or database is carried over
    /// from another run.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-names-" + Guid.NewGuid().ToString("N"));
    private ServerRig? _rig;

    protected virtual string? skipReason => null;

    private protected abstract Task<ServerRig> StartServer(string folder, IDictionary<string, string?> settings);

    private ServerRig Rig
    {
        // _rig is null when there is a skip reason, so the skip has to come before the
        // null-forgiving return.
        get
        {
            Skip.If(skipReason != null, skipReason);
            return _rig!;
        }
    }

    public async Task InitializeAsync()
    {
        if (skipReason == null) _rig = await StartServer(Path.Combine(_folder, "server"), new Dictionary<string, string?> { ["Limits:HoursBetweenRenames"] = "24" });
    }

    public async Task DisposeAsync()
    {
        if (_rig != null) await _rig.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the server stops, which can
        // block the delete on Windows, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Blocks the calling thread, as the test using it is synchronous. A timeout fails the
    /// assertion, while a failed task throws its AggregateException out of t.Wait.
    /// </summary>
    private static T Wait<T>(Task<T> t)
    {
        Assert.True(t.Wait(TimeSpan.FromSeconds(30)), "the server did not answer");
        return t.Result;
    }

    [SkippableFact]
    public void The_name_panel_says_from_when_a_rename_is_allowed_when_the_server_refuses_one_as_too_soon()
    {
        var data = Path.Combine(_folder, "game");
        Directory.CreateDirectory(data);
        using var client = new ServerCloudClient(Rig.uri, data);
        // The client is put in place before MainMenu loads, so the game's startup signs in through
        // it and the user id read below is one this server knows.
        using var g = new GameHost(7, data, rt => rt.State<GameProcess>().platform.cloud = client);
        g.host.LoadScene("MainMenu");
        Assert.True(g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted && Firebase_Config.firebaseCanBeUsed, 30), "the cloud did not start");
        var user = LoadPlayerData.userId!;

        Assert.Equal(NameClaim.Claimed, Wait(client.ClaimUserNameAsync(user, "First Name")));
        // The server's own time of the rename is not visible here, so two readings bracket it.
        var before = DateTime.UtcNow;
        Assert.Equal(NameClaim.Claimed, Wait(client.ClaimUserNameAsync(user, "Second Name")));
        var after = DateTime.UtcNow;
        // The game lost its name (a restored folder, say) while the server still holds one: a new claim is a rename.
        LoadPlayerData.userName = "";
        LoadPlayerData.hasSetUsername = false;
        var said = UserNameTests.Submit(g, "Third Name");

        Assert.StartsWith("<color=#B3261E>NOT YET</color>", said, StringComparison.Ordinal);
        // The panel shows whole minutes: a rename between 10:59:59 and 11:00:01 may end in 10:59
        // or 11:00, so either text is accepted.
        var allowed = new[] { before, after }.Select(t => t.AddHours(24).ToLocalTime().ToString("d MMM yyyy HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Contains(allowed, a => said.EndsWith(a, StringComparison.Ordinal));
        Assert.True(string.IsNullOrEmpty(LoadPlayerData.userName));
        // Nothing was renamed: the name held is still taken, the one asked for still free.
        Assert.Equal(NameClaim.Taken, Wait(client.ClaimUserNameAsync("another-game-player", "Second Name")));
        // The refused claim left this player nameless, so this is a first name and the rename
        // limit does not apply.
        Assert.Equal(NameClaim.Claimed, Wait(client.ClaimUserNameAsync("another-game-player", "Third Name")));
    }

    [SkippableFact]
    public async Task A_game_ends_its_token_on_the_server_and_its_next_call_signs_in_anew()
    {
        var data = Path.Combine(_folder, "game");
        Directory.CreateDirectory(data);
        using var client = new ServerCloudClient(Rig.uri, data);
        var user = await client.SignInAnonymouslyAsync(null);
        Assert.Equal(NameClaim.Claimed, await client.ClaimUserNameAsync(user, "Short Stay"));
        // Read before the session ends, because ending it takes the token out of the file.
        var token = TokenIn(data, user);

        Assert.True(await client.EndSessionAsync(user));
        // A plain HttpClient sends the old token itself; the game's client would sign in anew
        // instead of showing the refusal.
        using var http = new HttpClient { BaseAddress = Rig.uri };
        using (var check = new HttpRequestMessage(HttpMethod.Get, "v1/session"))
        {
            check.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var answer = await http.SendAsync(check);
            Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        }
        Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(data, ServerCloudClient.TokenFileName)), StringComparison.Ordinal);
        // Nothing left to end; the next call for the player signs in as a new player of the server's, to whom the old
        // player's name is someone else's.
        Assert.False(await client.EndSessionAsync(user));
        Assert.Equal(NameClaim.Taken, await client.ClaimUserNameAsync(user, "Short Stay"));
        Assert.NotEqual(token, TokenIn(data, user));
    }

    /// <summary>
    /// The server's id for a player can differ from the game's: with players {"p1":"p9"} the token
    /// is under "p9", and with no such entry it is under "p1" itself. Single throws unless the file
    /// holds exactly one server.
    /// </summary>
    private static string TokenIn(string data, string userId)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(data, ServerCloudClient.TokenFileName)))!;
        var server = root["servers"]!.AsObject().Single().Value!;
        var id = server["players"]?[userId]?.GetValue<string>() ?? userId;
        return server["tokens"]![id]!.GetValue<string>();
    }
}

public sealed class SqliteServerNameClientTests : ServerNameClientTests
{
    private protected override Task<ServerRig> StartServer(string folder, IDictionary<string, string?> settings) => ServerRig.Sqlite(folder, settings);
}

public sealed class PostgresServerNameClientTests : ServerNameClientTests
{
    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override Task<ServerRig> StartServer(string folder, IDictionary<string, string?> settings) => ServerRig.Postgres(settings);
}
