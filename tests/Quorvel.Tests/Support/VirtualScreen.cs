namespace Quorvel.Tests.Desktop;

/// <summary>Runs the real window on a virtual X screen of a chosen size, optionally with a shell script acting on it meanwhile.</summary>
internal static class VirtualScreen
{
    /// <summary>
    /// Runs the game with <paramref name="args"/> on a screen of <paramref name="screen"/> ("1366x768"). The script,
    /// if any, runs while the game does, with $WINDOW set to the game's window once it is shown.
    /// Skips the calling test where no virtual X server (or, for a script, no xdotool) is installed.
    /// </summary>
    public static DesktopProcess.Result Run(string screen, string[] args, IDictionary<string, string>? env = null, string? script = null)
    {
        var xvfb = DesktopProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed: a screen of a known size cannot be made here.");
        var game = new List<string> { DesktopProcess.DotnetHost(), DesktopProcess.DllPath() };
        game.AddRange(args);
        if (script == null)
            return DesktopProcess.Run(xvfb!, ["-a", "-s", $"-screen 0 {screen}x24", .. game], TimeSpan.FromSeconds(90), env);

        Skip.If(DesktopProcess.FindOnPath("xdotool") == null, "xdotool is not installed: the window cannot be acted on.");
        const string wrapper = """
            "$@" & game=$!
            # A window is taken only once its geometry can be read: one found while it is being made can be gone a moment later.
            for i in $(seq 300); do WINDOW=$(xdotool search --name '^Quorvel$' 2>/dev/null | head -1); [ -n "$WINDOW" ] && xdotool getwindowgeometry "$WINDOW" >/dev/null 2>&1 && break; WINDOW=; sleep 0.1; done
            export WINDOW
            if [ -n "$WINDOW" ]; then bash -c "$SCRIPT"; fi
            wait $game
            """;
        var all = new Dictionary<string, string>(env ?? new Dictionary<string, string>()) { ["SCRIPT"] = script };
        return DesktopProcess.Run(xvfb!, ["-a", "-s", $"-screen 0 {screen}x24", "bash", "-c", wrapper, "bash", .. game], TimeSpan.FromSeconds(90), all);
    }
}
