/*
 * Runs headless games against a live server and moves a player from one to the other with a
 * one-time code typed into the move card. The abstract class holds the tests, and the two sealed
 * classes at the end choose which store the server runs on. xUnit makes a new instance for each
 * case and calls InitializeAsync before it and DisposeAsync after it, so no two cases share a
 * server or a folder. The two-game test works on the static game state inside Do callbacks, then
 * checks the outcome through the token file, the server's store and raw HTTP.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Runtime.ExceptionServices;
using System.Text.Json.Nodes;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.Tests.Online;
using Quorvel.Tests.Support;

namespace Quorvel.Tests.Server;

/// <summary>
/// Two headless games on one real server as two computers: the first sends its save as it saves and shows a code on the
/// MOVE TO ANOTHER COMPUTER card; the second types the code there and goes on as the same player, the newer save winning
/// and the older put aside.
/// </summary>
public abstract class PlayerMoveGameTests : IAsyncLifetime
{
    /// <summary>
    /// The GUID gives each test instance a folder of its own, so saves and token files from one
    /// case cannot show up in another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-move-game-" + Guid.NewGuid().ToString("N"));
    private ServerRig? _rig;

    protected virtual string? skipReason => null;
    private protected abstract Task<ServerRig> StartServer(string folder);

    public async Task InitializeAsync()
    {
        // With a skip reason _rig stays null, so a test has to skip before it touches the server.
        if (skipReason == null) _rig = await StartServer(Path.Combine(_folder, "server"));
    }

    public async Task DisposeAsync()
    {
        if (_rig != null) await _rig.DisposeAsync();
        // The server goes first because its files may lie in this folder. Deleting is best effort:
        // a folder that was never made raises DirectoryNotFoundException, which is an IOException
        // and is swallowed too.
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>This folder's current player on the server, and its token.</summary>
    private static (string current, string serverId, string token) SignIn(ThreadedGame computer)
    {
        // Single throws unless the token file lists exactly one server. From there the lookup goes
        // in three steps: "current" names the local player, "players" maps that to the server's
        // id, and "tokens" maps the server's id to the token.
        var server = JsonNode.Parse(File.ReadAllText(Path.Combine(computer.dataDir, ServerCloudClient.TokenFileName)))!["servers"]!.AsObject().Single().Value!;
        var current = server["current"]!.GetValue<string>();
        var id = server["players"]![current]!.GetValue<string>();
        return (current, id, server["tokens"]![id]!.GetValue<string>());
    }

    /// <summary>
    /// Needs a running server, so call it only after the skip check.
    /// </summary>
    private ThreadedGame Computer(string dataDir) =>
        new(_rig!.uri, dataDir, rt => rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(GameFixtures.FixtureWords)));

    private static MovePanel OpenMoveCard(GameHost g)
    {
        Assert.True(g.host.Click("LOAD_MAIN_MENU_PANEL_BUTTON"), "the settings tab could not be opened");
        // Steps 0.1 s past the tab's move time, so the next click comes after the slide has ended.
        g.host.StepSeconds(Quorvel.Scenes.MainMenuSceneBuilder.tabMoveDuration + 0.1f);
        Assert.True(g.host.Click("MoveRow"), "the move row could not be clicked");
        g.host.Step();
        var view = g.host.Get<MovePanel>("MovePanel");
        Assert.True(view.panel!.activeInHierarchy);
        return view;
    }

    /// <summary>
    /// Sets static fields, so it has to run inside the Do callback of the game it is meant for.
    /// Save must return true, or the later waits would look for a save that was not written.
    /// </summary>
    private static void Progress(GameHost g, int coins, bool played, string name)
    {
        LoadPlayerData.coins = coins;
        LoadPlayerData.playedOneGame = played;
        LoadPlayerData.userName = name;
        LoadPlayerData.hasSetUsername = true;
        Assert.True(SavePlayerData.Save());
    }

    /// <summary>
    /// Uses a client of its own for each call, so the answer depends on the token passed in and on
    /// no header left from before.
    /// </summary>
    private async Task<HttpStatusCode> SessionStatus(string token)
    {
        using var http = new HttpClient { BaseAddress = _rig!.uri };
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/session");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(request);
        return answer.StatusCode;
    }

    /// <summary>Whether this server ends a token on DELETE /v1/session; one that does not cannot show the old token refused.</summary>
    private async Task<bool> EndsTokens()
    {
        // The DELETE carries no token, so asking ends nobody's session. Only 405 counts as missing
        // support; a 401 for the absent token still shows that the method exists.
        using var http = new HttpClient { BaseAddress = _rig!.uri };
        using var answer = await http.DeleteAsync(new Uri("v1/session", UriKind.Relative));
        return answer.StatusCode != HttpStatusCode.MethodNotAllowed;
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_code_from_one_game_moves_its_player_to_another_the_newer_save_winning_and_the_older_kept_aside(bool hereIsNewer)
    {
        Skip.If(skipReason != null, skipReason);
        using var first = Computer(Path.Combine(_folder, "first"));
        using var second = Computer(Path.Combine(_folder, "second"));

        // The first computer plays and saves; its save reaches the server within a few seconds of game time.
        var (playerId, serverId) = first.Do(g =>
        {
            ThreadedGame.StartMenu(g);
            Progress(g, coins: 4321, played: true, name: "Traveller");
            return (LoadPlayerData.userId!, "");
        });
        // The store knows the player by the server's id, which the token file keeps apart from the
        // local userId.
        serverId = SignIn(first).serverId;
        var firstToken = SignIn(first).token;
        // Stepping the game gives its upload time to run. Looking for the name's UTF-8 bytes means
        // that neither a missing save nor one written before Progress ends the wait.
        first.Do(g => g.host.StepUntilDone(() => _rig!.store.SaveAsync(serverId, default).GetAwaiter().GetResult() is { } s
            && s.bytes.AsSpan().IndexOf("Traveller"u8) >= 0));
        var code = first.Do(g =>
        {
            var view = OpenMoveCard(g);
            Assert.True(g.host.Click("MoveNewCode"), "NEW CODE could not be clicked");
            Assert.True(g.host.StepUntilDone(() => view.lastCall is { IsCompleted: true }), "no code came");
            // The call has ended, but the card needs one more step to show its result before the
            // texts are read.
            g.host.Step();
            Assert.Contains("Works once", view.expiryText!.text, StringComparison.Ordinal);
            return view.codeText!.text;
        });
        // The pattern allows 2 to 9 and the capitals without I, L and O, in two groups of four.
        Assert.Matches("^[2-9A-HJKMNP-Z]{4}-[2-9A-HJKMNP-Z]{4}$", code);

        // The second computer is a player of its own until the code is typed.
        second.Do(g =>
        {
            ThreadedGame.StartMenu(g);
            // The coins tell the saves apart later: 999 or 5 from here against 4321 from the first
            // computer.
            Progress(g, coins: hereIsNewer ? 999 : 5, played: hereIsNewer, name: "Somebody Else");
            return 0;
        });
        var before = SignIn(second);
        Assert.NotEqual(serverId, before.serverId);
        if (hereIsNewer)
        {
            // This computer saved after the server kept the first one's save.
            var keptAt = new DateTime((await _rig!.store.SaveAsync(serverId, default))!.Value.savedTicks, DateTimeKind.Utc);
            // One minute past savedTicks makes this file clearly the later one. The other case
            // leaves the write time alone; there the local save has 5 coins and playedOneGame
            // false.
            File.SetLastWriteTimeUtc(Path.Combine(second.dataDir, LoadPlayerData.FileName), keptAt.AddMinutes(1));
        }

        var (status, coins, userId, userName) = second.Do(g =>
        {
            var view = OpenMoveCard(g);
            // Lower case with the hyphen left in, to show that the card takes the code however it
            // is typed.
            view.codeField!.text = code.ToLowerInvariant();
            Assert.True(g.host.Click("MoveUseCode"), "USE CODE could not be clicked");
            Assert.True(g.host.StepUntilDone(() => view.lastCall is { IsCompleted: true }), "the move did not end");
            g.host.Step();
            return (view.statusText!.text, LoadPlayerData.coins, LoadPlayerData.userId, LoadPlayerData.userName);
        });

        Assert.Contains("playing as the player from the other computer", status, StringComparison.Ordinal);
        Assert.Equal(playerId, userId);
        // The name is the first computer's in both cases, even when the local save wins; only the
        // coins follow the winning save.
        Assert.Equal("Traveller", userName);
        Assert.Equal(hereIsNewer ? 999 : 4321, coins);
        var after = SignIn(second);
        Assert.Equal((playerId, serverId), (after.current, after.serverId));
        Assert.NotEqual(firstToken, after.token);
        Assert.Equal(HttpStatusCode.OK, await SessionStatus(after.token));
        // Moving gives the second computer a new token and leaves the first one's working, so both
        // stay signed in.
        Assert.Equal(HttpStatusCode.OK, await SessionStatus(firstToken));
        // The older of the two saves is kept beside the save file, readable.
        var aside = Assert.Single(Directory.GetFiles(second.dataDir, LoadPlayerData.FileName + ".older-*"));
        var older = Quorvel.Player.SaveFile.PlayerDataReader.Read(new MemoryStream(File.ReadAllBytes(aside)));
        // This is the losing side of the coins check above: 4321 is put aside when 999 wins, and 5
        // when 4321 wins.
        Assert.Equal(hereIsNewer ? 4321 : 5, older.storedCoins);
        // The code is used up.
        using (var http = new HttpClient { BaseAddress = _rig!.uri })
        using (var again = await http.PostAsync(new Uri("v1/move", UriKind.Relative), new StringContent($$"""{"code":"{{code}}"}""", System.Text.Encoding.UTF8, "application/json")))
            Assert.Equal(HttpStatusCode.Forbidden, again.StatusCode);

        // What the second computer saves now is that player's latest on the server.
        second.Do(g =>
        {
            // 777 matches none of the earlier amounts (4321, 999, 5), so finding it in the store
            // can only mean that this save arrived.
            LoadPlayerData.coins = 777;
            Assert.True(SavePlayerData.Save());
            return g.host.StepUntilDone(() => _rig.store.SaveAsync(serverId, default).GetAwaiter().GetResult() is { } s
                && Quorvel.Player.SaveFile.PlayerDataReader.Read(new MemoryStream(s.bytes)).storedCoins == 777);
        });

        // The token the second computer had before is ended where the server can end tokens.
        Skip.IfNot(await EndsTokens(), "this server does not end tokens (DELETE /v1/session) yet; the rest of the move held");
        // Comes last because the skip above would otherwise hide checks that hold on every server.
        // The token is the one read before the move, belonging to the second computer's former
        // player.
        Assert.Equal(HttpStatusCode.Unauthorized, await SessionStatus(before.token));
    }

    [SkippableFact]
    public void The_move_card_on_the_embedded_store_says_moving_needs_a_server_and_sends_nothing()
    {
        Skip.If(skipReason != null, skipReason);
        var dir = Path.Combine(_folder, "alone");
        Directory.CreateDirectory(dir);
        var g = new GameHost(7, dir, rt => rt.resources.AddText("wordsIndexed", GameFixtures.FixtureJson(GameFixtures.FixtureWords)));
        try
        {
            g.host.LoadScene("MainMenu");
            // Startup has to finish before the save, so that the game has settled on its store by
            // the time the upload queue is checked.
            g.host.StepUntilDone(() => Firebase_Config.startup.IsCompleted);
            Assert.True(SavePlayerData.Save());
            var view = OpenMoveCard(g);
            Assert.Equal(MovePanel.NoServerText, view.statusText!.text);
            Assert.False(view.newCodeButton!.interactable);
            Assert.False(view.useCodeButton!.interactable);
            // Save has just succeeded, so a game with a server to send to would have something to
            // queue; here nothing may be waiting.
            Assert.False(GameProcess.current.cloud.saveUpload.waiting);
        }
        finally
        {
            // In a finally block so that a failed assertion still closes the game before
            // DisposeAsync deletes its folder.
            g.Dispose();
        }
    }
}

public sealed class SqlitePlayerMoveGameTests : PlayerMoveGameTests
{
    /// <summary>
    /// The store lies under the test's folder and is deleted with it.
    /// </summary>
    private protected override Task<ServerRig> StartServer(string folder) => ServerRig.Sqlite(folder);
}

public sealed class PostgresPlayerMoveGameTests : PlayerMoveGameTests
{
    /// <summary>
    /// One value does two jobs: it keeps InitializeAsync from starting a server and gives the tests
    /// their skip text.
    /// </summary>
    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;
    private protected override Task<ServerRig> StartServer(string folder) => ServerRig.Postgres();
}
