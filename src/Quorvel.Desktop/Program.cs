/*
 * Parses the command line, answers bad usage or a help request at once, and otherwise runs the
 * game host, whose result becomes the exit code.
 */
namespace Quorvel.Desktop;

public static class Program
{
    public const int ExitOk = 0, ExitFailed = 1, ExitBadUsage = 2, ExitAlreadyRunning = 3;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"Quorvel: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return ExitBadUsage;
        }
        if (options.showHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }
        // Stays open until QuorvelGame.Draw ends it after the first drawn frame.
        StartProfile.Begin(options.scene);
        Platform.RasterizerThreads.Apply();
        return GameHost.Run(options);
    }
}
