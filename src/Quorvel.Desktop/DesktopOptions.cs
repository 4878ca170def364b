/*
 * Turns the command line into one checked DesktopOptions object, or stops at the first problem
 * with an OptionsException. Parse walks the arguments once, left to right, and fills a fresh
 * instance; its local function Value fetches what belongs to an option, and the private helpers
 * check blank text, shapes and sizes. The one rule that ties two options together, --screenshot
 * with --exit-after, is checked after the loop, so their order does not matter. An option left out
 * keeps its property's initial value, and one given twice keeps the later value.
 */
using System.Globalization;

namespace Quorvel.Desktop;

/// <summary>A command line the window cannot run with; the message is shown to the user as it is.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>What the command line asked for.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// The usage text spells out 540x960 by hand, so a change here needs one there too.
    /// </summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public string? dataDir { get; set; }
    public string? scene { get; set; }
    public string? screenshotPath { get; set; }
    /// <summary>
    /// Null when not asked for; Parse lets in only finite values of 0 or more.
    /// </summary>
    public float? exitAfterSeconds { get; set; }
    public int windowWidth { get; set; } = DefaultWidth;
    public int windowHeight { get; set; } = DefaultHeight;
    /// <summary>True when --window set the size; otherwise the window fits the display or takes the remembered size.</summary>
    public bool windowSizeGiven { get; set; }
    /// <summary>The window shape the canvas is laid out for whatever the window (--shape); null to follow the window.</summary>
    public WindowSize? shape { get; set; }
    public bool pauseWhenUnfocused { get; set; } = true;
    public bool showHelp { get; set; }
    /// <summary>
    /// The steps as typed; GameHost.Run parses them again to get the script it plays.
    /// </summary>
    public string? script { get; set; }
    /// <summary>
    /// GameHost.Run also passes this as the number of zero-time frames FirstFrameAhead runs after
    /// the scene load.
    /// </summary>
    public int speed { get; set; } = 1;
    /// <summary>The game server to use instead of the embedded store (--server).</summary>
    public Uri? server { get; set; }

    public const string Usage =
        """
        Usage: Quorvel [options]

          --data-dir DIR          keep the save file, settings and quorvel.log in DIR
                                  (QUORVEL_DATA_DIR does the same)
          --scene NAME            start in the scene NAME instead of the default one
          --screenshot PATH       save the canvas as a PNG at PATH (1080x1920 portrait, or 1080 high landscape),
                                  then quit (needs --exit-after: the time to wait before saving)
          --shape SHAPE           lay the screens out for SHAPE whatever the window: portrait, landscape (16:9)
                                  or a window size WxH such as 1366x768 (for screenshots and checks)
          --exit-after SECONDS    quit after SECONDS of running
          --window WxH            open the window at W x H pixels (default: the size it had last time,
                                  or the largest portrait size up to 540x960 that fits the screen)
          --no-pause-unfocused    keep the game clock running while the window is in the background
          --script STEPS          play scripted input, steps separated by ';': "wait S", "click NAME",
                                  "key NAME", "type TEXT", "drag NAME DX DY" (for automated checks and screenshots)
          --speed N               run N game frames per drawn frame (1 to 20; for automated checks)
          --server URL            use the game server at URL (https; plain http only on this computer) instead of this
                                  computer for results, boards, names and more ("server" in quorvel-settings.json does
                                  the same)
          --help                  show this text

        F11 toggles full screen.
        """;

    /// <summary>Reads the arguments; throws <see cref="OptionsException"/> with a message for the user on anything wrong.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // "--name=value" reads as "--name value".
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". In "--=x" the
            // '=' sits at index 2, so nothing is split and the whole text ends up as an unknown
            // option.
            if (arg.StartsWith("--") && eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }

            // Call this once per option at most: without an inline value it moves the loop's own
            // index forward, so a second call would swallow the next argument.
            string Value()
            {
                // An inline value is returned unchecked: it may be empty, and it may start with
                // "--", which a separate argument may not.
                if (inline != null) return inline;
                // "--scene --help" is reported as a missing value instead of naming a scene
                // "--help". A single dash passes, so "--exit-after -5" reaches the range check
                // below.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--"))
                    throw new OptionsException($"{arg} needs a value.");
                return args[++i];
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    // Reading goes on, so a wrong option next to --help still throws.
                    o.showHelp = true;
                    break;
                case "--data-dir":
                    o.dataDir = NotBlank(arg, Value());
                    break;
                case "--scene":
                    o.scene = NotBlank(arg, Value());
                    break;
                case "--screenshot":
                    o.screenshotPath = NotBlank(arg, Value());
                    break;
                case "--exit-after":
                    {
                        var v = Value();
                        // The invariant culture keeps "1.5" meaning one and a half whatever the
                        // system's language. The finite check refuses "NaN" and infinity, which
                        // the parser accepts.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0)
                            throw new OptionsException($"--exit-after needs a number of seconds (0 or more), not '{v}'.");
                        o.exitAfterSeconds = s;
                        break;
                    }
                case "--window":
                    (o.windowWidth, o.windowHeight) = ParseSize(Value());
                    // Tells a typed 540x960 from the default of the same size; GameHost.Run then
                    // leaves the remembered size unread.
                    o.windowSizeGiven = true;
                    break;
                case "--shape":
                    o.shape = ParseShape(Value());
                    break;
                case "--no-pause-unfocused":
                    // Without this check "--no-pause-unfocused=false" would be accepted and still
                    // switch the pausing off.
                    if (inline != null) throw new OptionsException("--no-pause-unfocused takes no value.");
                    o.pauseWhenUnfocused = false;
                    break;
                case "--script":
                    o.script = Value();
                    // Parsed only to check it, with the result dropped, so a bad step is reported
                    // as a command line error before the game starts.
                    try { Engine.InputScript.Parse(o.script); }
                    catch (FormatException e) { throw new OptionsException(e.Message); }
                    break;
                case "--speed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var speed) || speed < 1 || speed > 20)
                        throw new OptionsException("--speed needs a whole number from 1 to 20.");
                    o.speed = speed;
                    break;
                case "--server":
                    // A null address means it was refused, and the reason then goes into the
                    // message.
                    o.server = Quorvel.Platform.ServerCloudClient.ParseAddress(Value(), out var why) ?? throw new OptionsException($"--server: {why}.");
                    break;
                default:
                    // Shows args[i], not arg, which may have lost its "=value". Value has not run
                    // on this path, so the index still points at the option.
                    throw new OptionsException($"Unknown option '{args[i]}'.");
            }
        }
        if (o.screenshotPath != null && o.exitAfterSeconds == null)
            throw new OptionsException("--screenshot needs --exit-after SECONDS: how long to run before the picture is taken.");
        return o;
    }

    /// <summary>
    /// Catches what Value lets through, such as "--scene=" or a quoted space; a good value is
    /// returned untrimmed.
    /// </summary>
    private static string NotBlank(string option, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new OptionsException($"{option} needs a value that is not empty.") : v;

    /// <summary>The 16:9 window a landscape canvas is taken for when no size is given.</summary>
    public static readonly WindowSize LandscapeShape = new(1920, 1080), PortraitShape = new(1080, 1920);

    /// <summary>
    /// Case does not matter: "Portrait" and "1366X768" both work.
    /// </summary>
    private static WindowSize ParseShape(string v)
    {
        switch (v.ToLowerInvariant())
        {
            case "portrait": return PortraitShape;
            case "landscape": return LandscapeShape;
        }
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 120 and <= 16384 && h is >= 120 and <= 16384)
            return new WindowSize(w, h);
        throw new OptionsException($"--shape needs portrait, landscape or a window size like 1366x768 (each side 120 to 16384), not '{v}'.");
    }

    /// <summary>
    /// Keeps the same limits as ParseShape and DesktopSettings.ReadWindowSize. Change them
    /// together, or a size accepted here could be refused when it is read back as the remembered
    /// one.
    /// </summary>
    private static (int, int) ParseSize(string v)
    {
        var parts = v.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 120 and <= 16384 && h is >= 120 and <= 16384)
            return (w, h);
        throw new OptionsException($"--window needs a size like 540x960 (each side 120 to 16384 pixels), not '{v}'.");
    }
}
