/*
 * Plays from the first start to leaving in a real window under a virtual X server, sending only
 * key presses through xdotool. The number of Tabs to each control is worked out beforehand from
 * headless copies of the same screens. Each step waits for the expected screen before it presses
 * anything, because a key sent early would reach the wrong one. Once the game has exited, the save
 * file is read to confirm that the run was recorded.
 */
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Tests.Game;
using Quorvel.Tests.Keys;
using Quorvel.Tests.Menu;
using Quorvel.UI;

namespace Quorvel.Tests.Desktop;

/// <summary>The same window driven by key presses alone: the notice, the menu, a typed run, the results and LEAVE.</summary>
public sealed partial class PlayThroughProcessTest
{
    [SkippableFact]
    public void A_first_start_through_a_typed_run_to_leaving_needs_no_pointer_at_all()
    {
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        // A missing X server skips the test, but with one present a missing xdotool or import is a
        // failure, so an incomplete set-up does not pass unnoticed.
        Skip.If(xvfb == null, "xvfb-run is not installed: no X server can be started here.");
        Assert.True(DesktopProcess.FindOnPath("xdotool") != null, "xdotool is not installed (.ci/run installs it): the window cannot be driven");
        Assert.True(DesktopProcess.FindOnPath("import") != null, "ImageMagick's import is not installed: the window cannot be photographed");

        _at = Layout();
        var tabs = TabCounts();
        var dll = BuildRelease();
        StartXServer(xvfb!);
        var data = Path.Combine(_dir, "data");
        StartGame(dll, data);

        AwaitScreen("the privacy notice", ("AcceptPrivacyButton", Theme.Accent));
        KeyPress(tabs, "AcceptPrivacyButton");
        AwaitScreen("the menu", ("PLAY_BUTTON", Theme.Accent));
        KeyPress(tabs, "PLAY_BUTTON");

        var dictionary = DictionaryWords();
        string[] modes = ["EASY_MODE", "MEDIUM_MODE", "HARD_MODE"];
        // These arrays run in step with modes: index m gives the card that follows that mode and
        // the colour expected on it.
        string[] cards = ["C_MM_Next", "C_HM_Next", "C_FM_Results"];
        Color[] cardColours = [Theme.Easy, Theme.Medium, Theme.Hard];
        for (var m = 0; m < 3; m++)
        {
            var letters = AwaitStartingLetters(modes[m]);
            var word = WordsFor(dictionary, letters, 1)[0];
            // The starting letters are already in place, so only the rest is typed: for "st" and
            // "stone" that would be "one".
            Run("xdotool", "type", "--delay", "25", word[letters.Length..]);
            Run("xdotool", "key", "Return");
            Step($"typed {word} in {modes[m]}");
            AwaitScreen($"the {modes[m]} card", (cards[m], cardColours[m]));
            KeyPress(tabs, cards[m]);
        }
        DismissWhatComesWithTheResults();
        AwaitScreen("the results card", ("C_ME_Final", Theme.Ink), ("FinalBand", Theme.Accent));
        KeyPress(tabs, "C_ME_Final");
        AwaitScreen("the menu after the run", ("PLAY_BUTTON", Theme.Accent));
        Run("xdotool", "key", "Escape");
        AwaitScreen("the question to leave", ("Q_YE_LeaveButton", Over(Theme.InkButton, Theme.Card)));
        KeyPress(tabs, "Q_YE_LeaveButton");
        // The exit has to come first: ExitCode throws while the process is still running, and the
        // save file is read only once the game is done with it.
        Assert.True(_game!.WaitForExit(30_000), Steps("the game did not quit after LEAVE"));
        Assert.True(_game.ExitCode == 0, Steps($"exit code {_game.ExitCode}"));

        Assert.Equal(LoadResult.Loaded, SaveFileStore.Read(Path.Combine(data, LoadPlayerData.FileName), out var saved));
        Assert.True(saved!.storedPrivacyPolicyAccepted);
        Assert.Equal(1, saved.storedCompletedGames);
        Assert.True(saved.storedHighWords >= 1, Steps("no typed word was kept"));
        Console.WriteLine(Steps("the keys-only play-through, step by step", withLog: false));
    }

    /// <summary>Tab presses from a fresh screen (nothing under the ring) to each control, from headless copies of the screens.</summary>
    private static Dictionary<string, int> TabCounts()
    {
        var n = new Dictionary<string, int>();
        static int Count(HeadlessHost h, string name)
        {
            // IndexOf counts from 0 and the first Tab lands on the first target, so index 0 means
            // one press. A missing name gives -1 and fails here rather than becoming zero presses.
            var i = h.TargetNames().ToList().IndexOf(name);
            Assert.True(i >= 0, $"{name} is not in reach of the keys: {string.Join(", ", h.TargetNames())}");
            return i + 1;
        }
        using (var m = new MenuHost())
        {
            m.host.LoadScene(GameSetup.DefaultScene);
            // The notice takes time to appear, so the host steps until its button is active, then
            // one second more before the targets are counted.
            Assert.True(m.host.StepUntil(() => m.host.Find("AcceptPrivacyButton") is { activeInHierarchy: true }, 20));
            m.host.StepSeconds(1);
            n["AcceptPrivacyButton"] = Count(m.host, "AcceptPrivacyButton");
        }
        using (var m = new MenuHost())
        {
            m.OpenMenu();
            m.Settle();
            n["PLAY_BUTTON"] = Count(m.host, "PLAY_BUTTON");
            // Back raises the question to leave, as Escape does in the real window. The
            // PLAY_BUTTON count has to be taken before it, while the menu is on top.
            m.host.Back();
            m.Settle();
            n["Q_YE_LeaveButton"] = Count(m.host, "Q_YE_LeaveButton");
        }
        using (var g = GameFixtures.FixtureGame())
        {
            g.StartGame();
            foreach (var card in new[] { "C_MM_Next", "C_HM_Next", "C_FM_Results" })
            {
                // Letting the clock run out reaches each card without typing a word. The count is
                // taken before Continue moves on, and after the third card the final one is
                // showing.
                g.RunOutTheClock();
                n[card] = Count(g.host, card);
                g.Continue(card);
            }
            n["C_ME_Final"] = Count(g.host, "C_ME_Final");
        }
        return n;
    }

    /// <summary>Tab as often as the control lies down the screen's order, then Enter: one key at a time, as a player presses them.</summary>
    private void KeyPress(Dictionary<string, int> tabs, string name)
    {
        for (var i = 0; i < tabs[name]; i++)
        {
            Run("xdotool", "key", "Tab");
            // The pause gives the game time to handle each Tab before the next arrives; a lost
            // press would leave Enter on the wrong control.
            Thread.Sleep(150);
        }
        Run("xdotool", "key", "Return");
        Step($"tabbed {tabs[name]} times to {name} and pressed Enter");
        Thread.Sleep(400);
    }
}
