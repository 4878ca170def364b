/*
 * Plays one run in the real Release window while the game is connected to a server the test hosts
 * itself, and checks that both sides end up with the same result. Screens are awaited by pixel
 * colour, while sign-in, the dealt run's id and the server's verdict are read from the game's log.
 * That id links the steps: it picks out the verdict line and later looks up the run in the
 * server's store. The save file and the whole log are read only after the game has exited.
 */
using System.Globalization;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Tests.Server;
using Quorvel.UI;

namespace Quorvel.Tests.Desktop;

/// <summary>The window played against a real game server: the run is dealt, typed, and verified by the server.</summary>
public sealed partial class PlayThroughProcessTest
{
    [SkippableFact]
    public async Task A_typed_run_in_the_window_against_a_game_server_is_dealt_and_verified_by_it()
    {
        // Without xvfb-run the test is skipped, but once that is present a missing xdotool or
        // import fails it.
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: no X server can be started here.");
        Assert.True(DesktopProcess.FindOnPath("xdotool") != null, "xdotool is not installed (.ci/run installs it): the window cannot be driven");
        Assert.True(DesktopProcess.FindOnPath("import") != null, "ImageMagick's import is not installed: the window cannot be photographed");

        // The window plays several game seconds per second: deals stamped an hour back let a sped-up run be taken.
        await using var rig = await ServerRig.Sqlite(Path.Combine(_dir, "server"), new Dictionary<string, string?> { ["Runs:DealtSecondsAgo"] = "3600" });
        // Click and AwaitScreen look their points up in this map, so it is filled before either is
        // called.
        _at = Layout();
        var dll = BuildRelease();
        StartXServer(xvfb!);
        // AwaitLogLine and LogTail read the log from "data" under _dir, so the game has to be
        // given this same folder.
        var data = Path.Combine(_dir, "data");
        StartGame(dll, data, "--server", rig.uri.ToString());

        AwaitScreen("the privacy notice", ("AcceptPrivacyButton", Theme.Accent));
        Click("AcceptPrivacyButton");
        AwaitScreen("the menu", ("PLAY_BUTTON", Theme.Accent));
        // PLAY waits for the sign-in line, as the menu can be on screen before the server has
        // answered.
        AwaitLogLine("Signed in to the game server ", "that it signed in to the server");
        Click("PLAY_BUTTON");
        // The id is the text after the marker up to the first space.
        var runId = AwaitLogLine("Playing the dealt run ", "that the run was dealt").Split(' ')[0];
        Step($"playing the dealt run {runId}");

        var typed = TypeARun(2);
        var verdict = AwaitLogLine($"The game server verified run {runId}: ", "the server's verdict on the run");
        Step($"verified: {verdict}");
        DismissWhatComesWithTheResults();
        AwaitScreen("the results card", ("C_ME_Final", Theme.Ink), ("FinalBand", Theme.Accent));
        // Where pictures are kept, the verified card is kept to be looked at.
        if (Environment.GetEnvironmentVariable("QUORVEL_PLAY_SHOTS") is { Length: > 0 } keep && File.Exists(Path.Combine(keep, "last.png")))
            File.Copy(Path.Combine(keep, "last.png"), Path.Combine(keep, "results-verified.png"), true);
        Click("C_ME_Final");
        AwaitScreen("the menu after the run", ("PLAY_BUTTON", Theme.Accent));
        Run("xdotool", "key", "Escape");
        AwaitScreen("the question to leave", ("Q_YE_LeaveButton", Over(Theme.InkButton, Theme.Card)));
        Click("Q_YE_LeaveButton");
        Assert.True(_game!.WaitForExit(30_000), Steps("the game did not quit after LEAVE"));
        Assert.True(_game.ExitCode == 0, Steps($"exit code {_game.ExitCode}"));

        // The server took the run once, and its values are the ones the game kept as its records.
        var held = await rig.store.RunAsync(runId, default);
        Assert.True(held is { used: true }, Steps($"the server holds no result of {runId}"));
        // The verdict has to start with the points and a space: "120 points" would give 120, and a
        // line with no space would throw here.
        var points = long.Parse(verdict[..verdict.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
        Assert.Equal(LoadResult.Loaded, SaveFileStore.Read(Path.Combine(data, LoadPlayerData.FileName), out var saved));
        // The data folder began empty and one run was played, so the high score kept is that run's
        // score.
        Assert.Equal(points, saved!.storedHighScore);
        Assert.True(points > 0 && typed.Count > 0, Steps($"{points} points for {typed.Count} words"));
        var log = File.ReadAllText(Path.Combine(data, "quorvel.log"));
        Assert.DoesNotContain("played offline", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", log);
        Console.WriteLine(Steps("the play-through against a game server, step by step", withLog: false));
    }
}
