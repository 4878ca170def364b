/*
 * Checks the command line at two levels. The shape and canvas tests call the parser and the canvas
 * calculation inside the test process, while the others start the built dll through the dotnet
 * host and judge it by its exit code and output. A refused option or scene must give code 2 with
 * the reason on stderr; help must give code 0 and print to stdout.
 */
using Quorvel.Desktop;
namespace Quorvel.Tests.Desktop;

/// <summary>The executable's command line: bad options are refused before any window opens.</summary>
// Starts the real executable: seconds of several cores, and xvfb-run's pick of a free display races.
[Collection(WholeProcess.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Names match whatever their case, and a size in numbers is taken as it stands.
    /// </summary>
    [Theory]
    [InlineData("portrait", 1080, 1920)]
    [InlineData("landscape", 1920, 1080)]
    [InlineData("1366x768", 1366, 768)]
    [InlineData("LANDSCAPE", 1920, 1080)]
    public void The_shape_option_names_the_window_shape_screens_are_laid_out_for(string value, int w, int h) =>
        Assert.Equal(new WindowSize(w, h), DesktopOptions.Parse(["--shape", value]).shape);

    /// <summary>
    /// 10x10 is well formed but still refused, so a size has to pass a lower limit as well as
    /// parse.
    /// </summary>
    [Theory]
    [InlineData("square")]
    [InlineData("10x10")]
    [InlineData("1366x")]
    public void A_shape_that_is_not_one_is_refused_with_a_message(string value) =>
        Assert.Contains("--shape needs", Assert.Throws<OptionsException>(() => DesktopOptions.Parse(["--shape", value])).Message);

    /// <summary>
    /// An arranged wide window gets a height of 1080 and a width of 1080 times its ratio, rounded:
    /// 1366 / 768 gives 1920.9, so 1921. The width is held between 1350 and 2592: 800 / 720 would
    /// give 1200 and is raised, 3440 / 1000 would give 3715 and is cut. A square window counts as
    /// tall.
    /// </summary>
    [Theory]
    // Tall windows keep the portrait canvas; wide ones follow their shape, clamped, for an arranged scene only.
    [InlineData(405, 720, true, 1080, 1920)]
    [InlineData(720, 720, true, 1080, 1920)]
    [InlineData(1280, 720, true, 1920, 1080)]
    [InlineData(1366, 768, true, 1921, 1080)]
    [InlineData(800, 720, true, 1350, 1080)]
    [InlineData(3440, 1000, true, 2592, 1080)]
    [InlineData(1366, 768, false, 1080, 1920)]
    public void The_canvas_takes_the_window_shape_within_its_range(int w, int h, bool arranged, float cw, float ch)
    {
        var c = Quorvel.Engine.CanvasShapes.For(w, h, arranged);
        Assert.Equal((cw, ch), (c.width, c.height));
        Assert.Equal(cw > ch, c.landscape);
    }

    /// <summary>
    /// The first string is the expected message; the rest become the arguments. In the --data-dir
    /// row the following option must not be swallowed as the missing value.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--bogus'", "--bogus")]
    [InlineData("--exit-after needs a value", "--exit-after")]
    [InlineData("--exit-after needs a number", "--exit-after", "soon")]
    [InlineData("--exit-after needs a number", "--exit-after", "-1")]
    [InlineData("--window needs a size like 540x960", "--window", "10x10")]
    [InlineData("--window needs a size like 540x960", "--window", "wide")]
    [InlineData("--screenshot needs --exit-after", "--screenshot", "x.png")]
    [InlineData("--data-dir needs a value", "--data-dir", "--scene", "MainMenu")]
    [InlineData("Script step not understood: \"jump 3\"", "--script", "wait 1; jump 3")]
    [InlineData("--speed needs a whole number from 1 to 20", "--speed", "50")]
    public void Bad_options_exit_with_code_2_and_say_why(string message, params string[] args)
    {
        var r = DesktopProcess.Run(DesktopProcess.DotnetHost(), [DesktopProcess.DllPath(), .. args], TimeSpan.FromSeconds(60));
        Assert.Equal(2, r.exitCode);
        Assert.Contains(message, r.stderr);
        Assert.Contains("--help", r.stderr);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_list_of_scenes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = DesktopProcess.Run(DesktopProcess.DotnetHost(), [DesktopProcess.DllPath(), "--data-dir", dir, "--scene", "NoSuchScene"], TimeSpan.FromSeconds(60));
            Assert.Equal(2, r.exitCode);
            Assert.Contains("no scene 'NoSuchScene'", r.stderr);
            Assert.Contains("GameScene", r.stderr);
        }
        finally
        {
            // The test does not create this folder itself. If the run did not either, Delete
            // throws DirectoryNotFoundException, which is an IOException and is ignored here.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Help_lists_the_options_and_exits_cleanly()
    {
        var r = DesktopProcess.Run(DesktopProcess.DotnetHost(), [DesktopProcess.DllPath(), "--help"], TimeSpan.FromSeconds(60));
        Assert.Equal(0, r.exitCode);
        foreach (var option in new[] { "--data-dir", "--scene", "--screenshot", "--exit-after", "--window", "--no-pause-unfocused" })
            Assert.Contains(option, r.stdout);
    }
}
