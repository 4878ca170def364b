using Quorvel.Player;
using Quorvel.Player.SaveFile;

namespace Quorvel.Tests.Desktop;

/// <summary>The sound switches across two runs of the real game on one data folder, under a virtual X server where there is no display.</summary>
// Starts the real executable: seconds of several cores, and xvfb-run's pick of a free display races.
[Collection(WholeProcess.Name)]
public sealed class SavedSoundSwitchesProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-sound-process-" + Guid.NewGuid().ToString("N"));

    public SavedSoundSwitchesProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void Switches_turned_off_in_one_run_are_off_from_the_start_of_the_next_and_one_press_turns_one_back_on()
    {
        // First run: both switches off in the menu tab's settings.
        var first = Run("wait 1; click LOAD_MAIN_MENU_PANEL_BUTTON; wait 1; click CMFX_EffectsButton; wait 0.3; click CMMU_MusicButton; wait 0.5", 4);
        var saved = Saved();
        Assert.True(saved.storedMuteFX && saved.storedMuteMusic, "the first run did not save both switches off.\n" + first);

        // Second run: straight from the home tab into a game, pause, and press SOUNDS once.
        var second = Run("wait 1; click PLAY_BUTTON; wait 3; click C_PA; wait 1; click CMFX_Effects; wait 0.5", 7);
        var log = File.ReadAllText(Path.Combine(_dir, "quorvel.log"));
        var run = log[log.LastIndexOf("Quorvel starting", StringComparison.Ordinal)..];
        var sound = run.Split('\n').Where(l => l.Contains("[Info] Sound: ")).Select(l => l[(l.IndexOf("Sound: ", StringComparison.Ordinal) + 7)..].TrimEnd()).ToList();
        Assert.True(sound.SequenceEqual(new[]
        {
            "effects off, music off (saved switches applied)",
            "effects on, music off (switch pressed)",
        }), "what the second run heard:\n" + string.Join("\n", sound) + "\n" + second);
        saved = Saved();
        Assert.False(saved.storedMuteFX);
        Assert.True(saved.storedMuteMusic);
    }

    private PlayerData Saved()
    {
        Assert.Equal(LoadResult.Loaded, SaveFileStore.Read(Path.Combine(_dir, LoadPlayerData.FileName), out var data));
        return data!;
    }

    /// <summary>Runs the game from the menu with a script; fails the test when it does not end by itself with code 0.</summary>
    private string Run(string script, int seconds)
    {
        string[] args = [DesktopProcess.DllPath(), "--data-dir", _dir, "--scene", "MainMenu", "--script", script, "--exit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        var dotnet = DesktopProcess.DotnetHost();
        DesktopProcess.Result result;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            result = DesktopProcess.Run(dotnet, args, TimeSpan.FromSeconds(90));
        else
        {
            var xvfb = DesktopProcess.FindOnPath("xvfb-run");
            Skip.If(xvfb == null, "No X server: DISPLAY is not set and xvfb-run is not installed, so the game's window cannot be opened here.");
            result = DesktopProcess.Run(xvfb!, ["-a", "-s", "-screen 0 1280x1024x24", dotnet, .. args], TimeSpan.FromSeconds(90));
        }
        var output = result.stdout + result.stderr;
        Assert.False(result.timedOut, "The game did not close by itself.\n" + output);
        Assert.True(result.exitCode == 0, $"Exit code {result.exitCode}.\n{output}");
        return output;
    }
}
