using Quorvel.Desktop.Audio;
using Quorvel.Desktop.Platform;
using Quorvel.Desktop.Rendering;
using Quorvel.Engine;
using Quorvel.Player.SaveFile;

namespace Quorvel.Desktop;

/// <summary>
/// The composition root: makes the runtime, hands it the desktop's parts (fonts, audio, links, quitting, data folder),
/// registers the game's scenes and runs the window.
/// </summary>
public static class GameHost
{
    /// <summary>
    /// Registers every scene the game has and returns the one to start in. The game library owns its scene list;
    /// this is the one place that asks for it.
    /// </summary>
    public static string RegisterScenes(Runtime runtime)
    {
        GameSetup.Configure(runtime);
        return GameSetup.DefaultScene;
    }

    /// <summary>The game server to use: --server, else the settings file's; null keeps the embedded store.</summary>
    public static Uri? ServerFor(DesktopOptions options, string dataPath) => options.server ?? DesktopSettings.ReadServer(dataPath);

    public static int Run(DesktopOptions options)
    {
        var runtime = new Runtime();
        Runtime.SetCurrent(runtime);
        runtime.mainThread.BindToCurrentThread();
        var app = runtime.application;
        if (options.dataDir != null) app.dataPathOverride = Path.GetFullPath(options.dataDir);

        string dataPath;
        try { dataPath = app.persistentDataPath; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Quorvel: the data folder cannot be used ({e.Message}).");
            return Program.ExitBadUsage;
        }
        // Before the log: a second game must not write into the first one's log either.
        using var folderLock = DataFolderLock.TryAcquire(dataPath, out var heldByAnother);
        if (heldByAnother)
        {
            Console.Error.WriteLine($"Quorvel is already running with the data folder {dataPath}. Close it first, or start with --data-dir for another folder.");
            return Program.ExitAlreadyRunning;
        }
        Log.OpenFile(Path.Combine(dataPath, "quorvel.log"));
        Log.Info($"Quorvel starting; data folder {dataPath}");
        Quorvel.Audio.SoundSynth.PrepareInBackground();
        ShapeTextures.PrepareInBackground();

        var defaultScene = RegisterScenes(runtime);
        var startScene = options.scene ?? defaultScene;
        if (!runtime.scenes.IsRegistered(startScene))
        {
            var known = string.Join(", ", runtime.scenes.registeredScenes.Order(StringComparer.Ordinal));
            Console.Error.WriteLine($"Quorvel: there is no scene '{startScene}'. Scenes: {known}.");
            Log.CloseFile();
            return Program.ExitBadUsage;
        }

        GameSetup.PrepareInBackground(startScene);

        FontLibrary? fonts = null;
        try
        {
            app.openUrlHandler = SystemBrowser.Open;
            var script = options.script != null ? InputScript.Parse(options.script) : null;
            // The audio device is asked for at once, on a thread of its own; the scene waits for it before it is built.
            var audio = Task.Run(MonoGameAudioBackend.TryInitialize);
            // Nothing the worker does is needed to open the window, so it runs while the main thread opens the
            // window and its device. From here until then the runtime and the fonts belong to the worker.
            using var ahead = FirstFrameAhead.Start(runtime, startScene, options.speed, () =>
            {
                // Layout must measure with the same font the window draws with, before any scene is built.
                fonts = new FontLibrary(Path.Combine(AppContext.BaseDirectory, "Fonts"));
                runtime.ui.measurer = fonts;
                UsePlatformServices(options, dataPath);
                if (audio.GetAwaiter().GetResult()) runtime.audio.backend = new MonoGameAudioBackend();
            }, script == null ? null : script.BeforeFrame);
            var remembered = options.windowSizeGiven ? null : DesktopSettings.ReadWindowSize(dataPath);
            using var game = new QuorvelGame(runtime, options, () => fonts!, script, ahead, remembered);
            app.quitHandler = game.Exit;
            game.Run();
            if (game.resizedTo is { } size && DesktopSettings.WriteWindowSize(dataPath, size))
                Log.Info($"Window size {size} remembered for the next start.");
            Log.Info("Quorvel closed.");
            return game.failed ? Program.ExitFailed : Program.ExitOk;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "the window");
            Console.Error.WriteLine($"Quorvel could not run: {e.Message}");
            return Program.ExitFailed;
        }
        finally
        {
            fonts?.Dispose(); // the worker that made them has been joined by now
            Log.CloseFile();
        }
    }

    /// <summary>Analytics as the settings say, the clipboard, and the game server when one is named.</summary>
    private static void UsePlatformServices(DesktopOptions options, string dataPath)
    {
        if (!DesktopSettings.ReadAnalyticsEnabled(dataPath))
        {
            Quorvel.Platform.PlatformServices.analytics = new Quorvel.Platform.NoAnalyticsSink();
            Log.Info("Analytics are off (quorvel-settings.json).");
        }
        Quorvel.Platform.PlatformServices.clipboard = new SdlClipboard();
        Quorvel.Platform.PlatformServices.pictureClipboard = new CommandPictureClipboard();
        // Shared pictures go where the player keeps pictures; without such a folder, to the data folder.
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (pictures.Length > 0 && Directory.Exists(pictures)) Quorvel.Platform.PlatformServices.pictureFolder = pictures;
        if (ServerFor(options, dataPath) is { } server)
        {
            var client = new Quorvel.Platform.ServerCloudClient(server, dataPath);
            Quorvel.Platform.PlatformServices.cloud = client;
            Quorvel.Platform.ServerServices.Use(client);
            Log.Info($"Results, settings, achievements, feedback and usage events go to the game server {server}.");
        }
    }
}
