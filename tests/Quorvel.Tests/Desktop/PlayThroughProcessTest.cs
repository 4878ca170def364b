using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quorvel.Engine;
using Quorvel.Outreach;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Player.SaveFile;
using Quorvel.Shop;
using Quorvel.Tests.Game;
using Quorvel.Tests.Menu;
using Quorvel.UI;
using StbImageSharp;
using Color = Quorvel.Engine.Color;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The Release build played as a player plays it, on a virtual X screen with real pointer clicks and key presses:
/// first start, the privacy notice, the tutorial, a design bought in the shop, a whole run typed on the keyboard
/// with words of the game's own dictionary, the results card and back to the menu, then LEAVE. Where to click
/// comes from the canvas layout (a headless copy of the same screens); what the game shows is read back from
/// screenshots, its log and its save file.
/// </summary>
// Builds and starts the real executable with an X server of its own: most of a minute of several cores.
[Collection(WholeProcess.Name)]
public sealed partial class PlayThroughProcessTest : IDisposable
{
    // Game frames per drawn frame: a 30 s round passes in 6 s.
    private const int Speed = 5;
    private static readonly TimeSpan s_screenWait = TimeSpan.FromSeconds(30);

    private readonly string _dir = Directory.CreateTempSubdirectory("quorvel-play-").FullName;
    private readonly List<string> _steps = [];
    private Process? _xserver, _game;
    private Dictionary<string, string> _env = [];
    private string _window = "";
    private (int x, int y, int w, int h) _geometry;
    private int _shots;
    private Dictionary<string, Vector2> _at = [];

    public void Dispose()
    {
        foreach (var p in new[] { _game, _xserver })
        {
            try { if (p is { HasExited: false }) p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p?.Dispose();
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void A_first_start_through_the_notice_tutorial_shop_and_a_typed_run_ends_with_the_run_saved()
    {
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: no X server can be started here.");
        Assert.True(DesktopProcess.FindOnPath("xdotool") != null, "xdotool is not installed (.ci/run installs it): the window cannot be driven");
        Assert.True(DesktopProcess.FindOnPath("import") != null, "ImageMagick's import is not installed: the window cannot be photographed");

        _at = Layout();
        var dll = BuildRelease();
        StartXServer(xvfb!);
        var data = Path.Combine(_dir, "data");
        StartGame(dll, data);

        // First start: the splash, then the notice; accepting opens the menu.
        AwaitScreen("the privacy notice", ("AcceptPrivacyButton", Theme.Accent));
        Click("AcceptPrivacyButton");
        var blue = Theme.Backgrounds[0].color;
        AwaitScreen("the menu", ("PLAY_BUTTON", Theme.Accent), ("background", blue));

        // HOW TO PLAY, page by page to its last button.
        Click("LOAD_MAIN_MENU_TUTORIAL_PANEL");
        for (var page = 1; page <= 5; page++)
        {
            AwaitScreen($"tutorial page {page}", ("TutorialPicture", Theme.Chalkboard), ($"R_T{page}", Theme.Accent));
            Click($"R_T{page}");
        }
        AwaitScreen("tutorial page 6", ("TutorialPicture", Theme.Chalkboard), ("TutorialLast", Theme.Accent));
        Click("TutorialLast");
        AwaitScreen("the menu after the tutorial", ("PLAY_BUTTON", Theme.Accent));

        // The shop: a background bought with the starting coins is put to use at once.
        var ruby = Theme.Backgrounds.Single(d => d.key == GameShopConstants.BACKGROUND_PLAIN_RED);
        Click("LOAD_GAME_SHOP_PANEL_BUTTON");
        Thread.Sleep(1000);
        Click("ruby");
        // The shop asks before it spends.
        AwaitScreen("the purchase question", ("BuyPurchaseButton", Theme.Accent));
        Click("BuyPurchaseButton");
        AwaitScreen("the shop in the bought design", ("background", ruby.color));
        Click("LOAD_HOME_PANEL_BUTTON");
        AwaitScreen("the home tab", ("PLAY_BUTTON", Theme.Accent));

        // A whole run, typed on the keyboard: words of the dictionary for the letters the log says were given.
        Click("PLAY_BUTTON");
        var typed = TypeARun(3);
        DismissWhatComesWithTheResults();
        AwaitScreen("the results card", ("C_ME_Final", Theme.Ink), ("C_GO_PlayAgain", Theme.Easy), ("FinalBand", Theme.Accent));
        Click("C_ME_Final");
        AwaitScreen("the menu after the run, in the bought design", ("PLAY_BUTTON", Theme.Accent), ("background", ruby.color));

        // The back key asks, LEAVE quits.
        Run("xdotool", "key", "Escape");
        AwaitScreen("the question to leave", ("Q_YE_LeaveButton", Over(Theme.InkButton, Theme.Card)));
        Click("Q_YE_LeaveButton");
        Assert.True(_game!.WaitForExit(30_000), Steps("the game did not quit after LEAVE"));
        Assert.True(_game.ExitCode == 0, Steps($"exit code {_game.ExitCode}"));

        // What the player keeps.
        Assert.Equal(LoadResult.Loaded, SaveFileStore.Read(Path.Combine(data, LoadPlayerData.FileName), out var saved));
        var s = saved!;
        Assert.True(s.storedPrivacyPolicyAccepted);
        Assert.Equal(1, s.storedCompletedGames);
        Assert.True(s.storedHighWords is >= 1 and var n && n <= typed.Count, Steps($"{s.storedHighWords} words kept of {typed.Count} typed"));
        Assert.True(s.storedHighScore > 0, Steps("no score kept"));
        Assert.InRange(s.storedHighLongestWord, 3, typed.Max(w => w.Length));
        // 500 to start, the design's price spent, a fiftieth of the score earned.
        Assert.Equal(500 - ruby.price + s.storedHighScore / 50, s.storedCoins);
        var inUse = Assert.Single(s.storedGameShopDesignInventoryBackgrounds!, e => e.isCurrentlyActive);
        Assert.Equal(ruby.key, inUse.name);
        Assert.True(inUse.hasBeenPurchased);

        var log = File.ReadAllText(Path.Combine(data, "quorvel.log"));
        foreach (var mode in RunModes) Assert.Contains($"Mode {mode} starts with letters '", log);
        Assert.Contains("Quorvel closed.", log);
        Assert.DoesNotContain("[Error]", log);
        Console.WriteLine(Steps("the play-through, step by step", withLog: false));
    }

    /// <summary>Where each control lies on the canvas, and points of plain fills, from headless copies of the screens.</summary>
    private static Dictionary<string, Vector2> Layout()
    {
        var at = new Dictionary<string, Vector2>();
        // A point inside a fill: to the left of a label, clear of rounded corners.
        static Vector2 Fill(GameObject g, float inset = 16) { var r = g.transform.worldRect; return new Vector2(r.xMin + Math.Min(inset, r.width / 4), r.center.Y); }
        static Vector2 Centre(GameObject g) => g.transform.worldRect.center;

        using (var m = new MenuHost())
        {
            m.host.LoadScene(GameSetup.DefaultScene);
            Assert.True(m.host.StepUntil(() => m.host.Find("AcceptPrivacyButton") is { activeInHierarchy: true }, 20));
            m.host.runtime.ui.Layout();
            at["AcceptPrivacyButton"] = Fill(m.host.Get("AcceptPrivacyButton"));
            at["AcceptPrivacyButton.click"] = Centre(m.host.Get("AcceptPrivacyButton"));
        }
        using (var m = new MenuHost())
        {
            m.OpenMenu();
            m.host.runtime.ui.Layout();
            at["PLAY_BUTTON"] = Fill(m.host.Get("PLAY_BUTTON"));
            at["PLAY_BUTTON.click"] = Centre(m.host.Get("PLAY_BUTTON"));
            // Just above the tab bar, beside no control: nothing but the background.
            at["background"] = new Vector2(12, m.host.Get("LOAD_HOME_PANEL_BUTTON").transform.worldRect.yMax + 60);
            at["LOAD_MAIN_MENU_TUTORIAL_PANEL.click"] = Centre(m.host.Get("LOAD_MAIN_MENU_TUTORIAL_PANEL"));
            at["LOAD_HOME_PANEL_BUTTON.click"] = Centre(m.host.Get("LOAD_HOME_PANEL_BUTTON"));
            at["LOAD_GAME_SHOP_PANEL_BUTTON.click"] = Centre(m.host.Get("LOAD_GAME_SHOP_PANEL_BUTTON"));
            m.Click("LOAD_MAIN_MENU_TUTORIAL_PANEL");
            m.Settle();
            m.host.runtime.ui.Layout();
            // The chalkboard picture's top left, clear of its rounded corner and of what it shows.
            var picture = m.host.Get("TutorialPage1").FindChild("Picture")!.transform.worldRect;
            at["TutorialPicture"] = new Vector2(picture.xMin + 40, picture.yMax - 14);
            for (var i = 1; i <= 5; i++)
            {
                at[$"R_T{i}"] = Fill(m.host.Get($"R_T{i}"));
                at[$"R_T{i}.click"] = Centre(m.host.Get($"R_T{i}"));
                m.Click($"R_T{i}");
                m.host.runtime.ui.Layout();
            }
            var last = m.host.Get("TutorialPage6").FindChild("CLOSE_MAIN_MENU_TUTORIAL_PANEL")!;
            at["TutorialLast"] = Fill(last);
            at["TutorialLast.click"] = Centre(last);
            m.host.ClickAt(Centre(last));
            m.Settle();

            // The design must lie in view as the shop opens: a pointer cannot scroll the strip by code.
            m.Click("LOAD_GAME_SHOP_PANEL_BUTTON");
            m.Settle();
            m.host.runtime.ui.Layout();
            var ruby = m.Item(GameShopConstants.BACKGROUND_PLAIN_RED);
            // The strip shows the start of the second design: its part in view.
            var r = ruby.transform.worldRect;
            var centre = new Vector2((Math.Max(r.xMin, 0) + Math.Min(r.xMax, Canvas.ReferenceWidth)) / 2, r.center.Y);
            Assert.True(ReferenceEquals(ruby, m.host.runtime.ui.ControlAt(centre)?.gameObject),
                $"the design at {ruby.transform.worldRect} is not in reach: {m.host.runtime.ui.ControlAt(centre)?.gameObject.name}; designs tab shown {m.Shown("LOAD_GAME_SHOP_DESIGNS_PANEL")}");
            at["ruby.click"] = centre;
            m.host.ClickAt(centre);
            m.host.Step();
            m.host.runtime.ui.Layout();
            at["BuyPurchaseButton"] = Fill(m.host.Get("BuyPurchaseButton"));
            at["BuyPurchaseButton.click"] = Centre(m.host.Get("BuyPurchaseButton"));
            m.Click("CancelPurchaseButton");

            m.Click("LOAD_HOME_PANEL_BUTTON");
            m.Settle();
            m.host.Back();
            m.Settle();
            m.host.runtime.ui.Layout();
            at["Q_YE_LeaveButton"] = Fill(m.host.Get("Q_YE_LeaveButton"));
            at["Q_YE_LeaveButton.click"] = Centre(m.host.Get("Q_YE_LeaveButton"));
        }
        using (var g = GameFixtures.FixtureGame())
        {
            g.StartGame();
            foreach (var card in new[] { "C_MM_Next", "C_HM_Next", "C_FM_Results" })
            {
                g.RunOutTheClock();
                g.rt.ui.Layout();
                at[card] = Fill(g.host.Get(card));
                at[card + ".click"] = Centre(g.host.Get(card));
                g.Continue(card);
            }
            g.rt.ui.Layout();
            foreach (var b in new[] { "C_ME_Final", "C_GO_PlayAgain" })
            {
                at[b] = Fill(g.host.Get(b));
                at[b + ".click"] = Centre(g.host.Get(b));
            }
            at["FinalBand"] = Fill(g.host.Get("FinalModeCompletePanel").FindChild("Band")!, 60);
        }
        return at;
    }

    private string BuildRelease()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Quorvel.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var project = Path.Combine(root.FullName, "src", "Quorvel.Desktop", "Quorvel.Desktop.csproj");
        var r = DesktopProcess.Run(DesktopProcess.DotnetHost(), ["build", "-c", "Release", "--nologo", "-v", "q", project], TimeSpan.FromMinutes(5));
        Assert.True(r.exitCode == 0, "the Release build failed:\n" + r.stdout + r.stderr);
        var dll = Path.Combine(root.FullName, "src", "Quorvel.Desktop", "bin", "Release", "net10.0", "Quorvel.Desktop.dll");
        Assert.True(File.Exists(dll), "no Release executable at " + dll);
        return dll;
    }

    /// <summary>An X server of this test's own; its display and authority go to every X program the test runs.</summary>
    private void StartXServer(string xvfb)
    {
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", "echo \"$DISPLAY $XAUTHORITY\"; exec sleep 900" }) psi.ArgumentList.Add(a);
        _xserver = Process.Start(psi)!;
        var line = _xserver.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(line)) Skip.If(true, "the virtual X server did not start: " + _xserver.StandardError.ReadToEnd());
        var parts = line!.Split(' ', 2);
        _env = new() { ["DISPLAY"] = parts[0], ["XAUTHORITY"] = parts.Length > 1 ? parts[1] : "" };
    }

    private void StartGame(string dll, string data, params string[] more)
    {
        var psi = new ProcessStartInfo(DesktopProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The clock keeps running without a window manager to give the window focus.
        foreach (var a in new[] { dll, "--data-dir", data, "--window", "540x960", "--speed", Speed.ToString(CultureInfo.InvariantCulture), "--no-pause-unfocused" }.Concat(more))
            psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove("QUORVEL_DATA_DIR");
        // A deployment without a store page: nothing to rate, so no rating prompt after the run.
        psi.Environment.Remove(DeploymentSettings.StoreUrlVariable);
        foreach (var (k, v) in _env) psi.Environment[k] = v;
        _game = Process.Start(psi)!;
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();

        // A window found as it is being made can be gone a moment later: take one whose geometry can be read.
        var clock = Stopwatch.StartNew();
        Dictionary<string, int>? shell = null;
        while (clock.Elapsed < s_screenWait && shell == null)
        {
            Assert.False(_game.HasExited, Steps("the game ended before its window opened"));
            _window = Run("xdotool", ["search", "--name", "^Quorvel$"], check: false).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (_window.Length > 0)
            {
                var read = Run("xdotool", ["getwindowgeometry", "--shell", _window], check: false).Split('\n')
                    .Select(l => l.Split('=')).Where(p => p.Length == 2 && int.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
                // Until it is resized the new window can still show the backend's default size.
                if (read.ContainsKey("X") && read.ContainsKey("Y") && read.GetValueOrDefault("WIDTH") == 540 && read.GetValueOrDefault("HEIGHT") == 960) shell = read;
            }
            if (shell == null) Thread.Sleep(200);
        }
        Assert.True(shell != null, Steps("no window named Quorvel whose geometry could be read"));
        _geometry = (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
        Step($"window {_window} at {_geometry}");
    }

    /// <summary>The canvas as the window shows it: scaled to fit, centred. Canvas points count up from its bottom edge, window pixels down from the top.</summary>
    private (float scale, float x, float y) Box(int width, int height)
    {
        var scale = Math.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);
        return (scale, (width - Canvas.ReferenceWidth * scale) / 2, (height - Canvas.ReferenceHeight * scale) / 2);
    }

    /// <summary>A real click on the centre of the named control.</summary>
    private void Click(string name)
    {
        var canvasPoint = _at[name + ".click"];
        var (scale, ox, oy) = Box(_geometry.w, _geometry.h);
        var x = (int)MathF.Round(_geometry.x + ox + canvasPoint.X * scale);
        var y = (int)MathF.Round(_geometry.y + oy + (Canvas.ReferenceHeight - canvasPoint.Y) * scale);
        // No --sync: it waits for the pointer to move, forever when it is there already (one NEXT after another).
        Run("xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(60);
        Run("xdotool", "click", "1");
        Step($"clicked {name} at ({x}, {y})");
        Thread.Sleep(400);
    }

    /// <summary>Photographs the window until every point shows its colour; fails, keeping the last picture's colours in the message, after a while.</summary>
    private void AwaitScreen(string screen, params (string place, Color colour)[] expected)
    {
        var clock = Stopwatch.StartNew();
        var seen = "";
        while (true)
        {
            Assert.False(_game!.HasExited, Steps($"the game ended while waiting for {screen}"));
            var shot = Path.Combine(_dir, $"shot-{_shots++}.png");
            Run("import", ["-window", _window, "png:" + shot], check: false);
            if (File.Exists(shot))
            {
                var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
                var keep = Environment.GetEnvironmentVariable("QUORVEL_PLAY_SHOTS");
                if (!string.IsNullOrEmpty(keep))
                {
                    File.Copy(shot, Path.Combine(keep, "last.png"), true);
                    // The picture a failed wait ends on stays when the next test's pictures come.
                    if (clock.Elapsed >= s_screenWait) File.Copy(shot, Path.Combine(keep, $"failed-{_clock.ElapsedTicks}.png"), true);
                }
                File.Delete(shot);
                var (scale, ox, oy) = Box(image.Width, image.Height);
                var all = true;
                seen = "";
                foreach (var (place, colour) in expected)
                {
                    var at = _at[place];
                    var x = (int)(ox + at.X * scale);
                    var y = (int)(oy + (Canvas.ReferenceHeight - at.Y) * scale);
                    var i = (y * image.Width + x) * 3;
                    var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
                    var want = Bytes(colour);
                    var ok = Math.Abs(r - want.r) <= 10 && Math.Abs(g - want.g) <= 10 && Math.Abs(b - want.b) <= 10;
                    all &= ok;
                    seen += $" {place} ({at.X:F0},{at.Y:F0}) shows #{r:X2}{g:X2}{b:X2}, wants #{want.r:X2}{want.g:X2}{want.b:X2};";
                }
                if (all) { Step($"saw {screen}"); return; }
            }
            Assert.True(clock.Elapsed < s_screenWait, Steps($"{screen} did not appear:{seen}"));
            Thread.Sleep(250);
        }
    }

    /// <summary>A translucent colour as drawn over an opaque one.</summary>
    private static Color Over(Color c, Color ground) =>
        new(c.r * c.a + ground.r * (1 - c.a), c.g * c.a + ground.g * (1 - c.a), c.b * c.a + ground.b * (1 - c.a));

    private static (int r, int g, int b) Bytes(Color c) =>
        ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255));

    private string AwaitStartingLetters(string mode)
    {
        var letters = AwaitLogLine($"Mode {mode} starts with letters '", $"which letters {mode} starts with");
        var end = letters.IndexOf('\'', StringComparison.Ordinal);
        Assert.True(end > 0, Steps($"no letters for {mode} in the log: {letters}"));
        Step($"{mode}: letters '{letters[..end]}'");
        return letters[..end];
    }

    /// <summary>
    /// After SEE YOUR RESULTS the game brings the graphs along, or now and then the feedback form over the results
    /// card (the rating prompt too, where the deployment has a store page; this one has none). The form is closed
    /// with the back key, as a player closes it, so every run goes on from the results card.
    /// </summary>
    private void DismissWhatComesWithTheResults()
    {
        var pick = AwaitLogLine(DisplayBoardContentMaster.PickedLine, "what comes with the results card");
        Step($"the results card comes with {pick}");
        switch (pick)
        {
            case "the graphs": return;
            case "the rating prompt":
                // Nothing to rate without a store page: the prompt stays away, and the game says so.
                AwaitLogLine(RateGame.NoStoreLinkLine, "that the rating prompt stays away");
                return;
            case "the feedback form":
                Run("xdotool", "key", "Escape");
                Step("closed the feedback form with the back key");
                return;
            default:
                Assert.Fail(Steps($"the results card came with {pick}, which this test does not know"));
                return;
        }
    }

    /// <summary>The rest of the line of the game's log that starts with <paramref name="marker"/>, once the game has written it.</summary>
    private string AwaitLogLine(string marker, string what)
    {
        var log = Path.Combine(_dir, "data", "quorvel.log");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < s_screenWait)
        {
            string text;
            using (var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            using (var reader = new StreamReader(f))
                text = reader.ReadToEnd();
            var at = text.LastIndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                var start = at + marker.Length;
                var end = text.IndexOf('\n', start);
                // A line is read only once it is whole.
                if (end >= start) return text[start..end].TrimEnd('\r');
            }
            Thread.Sleep(100);
        }
        Assert.Fail(Steps($"the log never said {what}"));
        return "";
    }

    private static string[] DictionaryWords()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Quorvel.slnx"))) root = root.Parent;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(root!.FullName, "src", "Quorvel.Rules", "Resources", "wordsIndexed.json")));
        return doc.RootElement.GetProperty("dictionaryEntries").EnumerateArray().Select(e => e.GetProperty("value").GetString()!).ToArray();
    }

    /// <summary>A few words of the dictionary that begin with the letters, of different lengths, plain letters only.</summary>
    private static List<string> WordsFor(string[] dictionary, string letters, int count)
    {
        var fits = dictionary.Where(w => w.Length > letters.Length + 1 && w.Length <= 9 && w.StartsWith(letters, StringComparison.OrdinalIgnoreCase) && w.All(char.IsAsciiLetterLower))
            .GroupBy(w => w.Length).OrderBy(l => l.Key).Select(l => l.First()).Take(count).ToList();
        Assert.True(fits.Count > 0, $"the dictionary has no word for '{letters}'");
        return fits;
    }

    private string Run(string program, params string[] args) => Run(program, args, check: true);

    private string Run(string program, string[] args, bool check)
    {
        var r = DesktopProcess.Run(program, args, TimeSpan.FromSeconds(20), _env);
        if (check) Assert.True(r.exitCode == 0, Steps($"{program} {string.Join(' ', args)} failed: {r.stderr}"));
        return r.stdout.Trim();
    }

    private readonly Stopwatch _clock = Stopwatch.StartNew();

    private void Step(string what) => _steps.Add($"{_clock.Elapsed.TotalSeconds,6:F1} s  {what}");

    private string Steps(string failure, bool withLog = true) => failure + "\nsteps:\n" + string.Join("\n", _steps) + (withLog ? LogTail() : "");

    /// <summary>The game's own last log lines: what it showed or refused is often said there.</summary>
    private string LogTail()
    {
        var log = Path.Combine(_dir, "data", "quorvel.log");
        if (!File.Exists(log)) return "";
        try
        {
            using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(f);
            var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return "\nthe game's log, last lines:\n" + string.Join("\n", lines.TakeLast(40));
        }
        catch (IOException e) { return "\nthe game's log could not be read: " + e.Message; }
    }

    private static readonly string[] RunModes = ["EASY_MODE", "MEDIUM_MODE", "HARD_MODE"];

    /// <summary>Types a whole run on the keyboard, <paramref name="wordsPerMode"/> words of the list for the letters the
    /// log says each mode gave, and presses each mode card's button; the words typed.</summary>
    private List<string> TypeARun(int wordsPerMode)
    {
        var dictionary = DictionaryWords();
        var typed = new List<string>();
        var modes = RunModes;
        string[] cards = ["C_MM_Next", "C_HM_Next", "C_FM_Results"];
        Color[] cardColours = [Theme.Easy, Theme.Medium, Theme.Hard];
        for (var m = 0; m < 3; m++)
        {
            var letters = AwaitStartingLetters(modes[m]);
            foreach (var word in WordsFor(dictionary, letters, wordsPerMode))
            {
                Run("xdotool", "type", "--delay", "25", word[letters.Length..]);
                Run("xdotool", "key", "Return");
                typed.Add(word);
                Step($"typed {word} in {modes[m]}");
            }
            AwaitScreen($"the {modes[m]} card", (cards[m], cardColours[m]));
            Click(cards[m]);
        }
        return typed;
    }
}
