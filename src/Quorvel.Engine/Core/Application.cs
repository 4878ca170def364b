namespace Quorvel.Engine;

/// <summary>Data folder, links and quitting. The composition root fills in the platform parts.</summary>
public sealed class ApplicationState
{
    private string? _dataPath;

    /// <summary>Overrides the data folder (command-line option, environment variable, tests).</summary>
    public string? dataPathOverride;

    /// <summary>Opens a link on the platform; false (or an exception) when it could not.</summary>
    public Func<string, bool>? openUrlHandler;
    public Action? quitHandler;
    public bool quitRequested { get; private set; }
    public readonly List<string> openedUrls = new();

    public string persistentDataPath
    {
        get
        {
            if (_dataPath != null) return _dataPath;
            var p = dataPathOverride ?? Environment.GetEnvironmentVariable("QUORVEL_DATA_DIR");
            if (string.IsNullOrWhiteSpace(p))
            {
                // A user without a home folder still gets a data folder, beside the executable.
                var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
                p = string.IsNullOrWhiteSpace(appData) ? Path.Combine(AppContext.BaseDirectory, "data") : Path.Combine(appData, "Quorvel");
            }
            Directory.CreateDirectory(p);
            return _dataPath = p;
        }
    }

    /// <summary>Asks the platform to open a link; true when it said it did, so a caller can offer another way.</summary>
    public bool OpenURL(string url)
    {
        // Only web and mail links leave the app; anything else (file:, scripts) could run local programs.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http" or "mailto" or "market" or "itms-apps"))
        {
            Log.Warning($"Refused to open a link that is not a web link: {Log.Value(url)}");
            return false;
        }
        openedUrls.Add(url);
        try { return openUrlHandler?.Invoke(url) ?? false; }
        catch (Exception e) { Log.Exception(e, "opening a link"); return false; }
    }

    public void Quit()
    {
        quitRequested = true;
        try { quitHandler?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "quitting"); }
    }
}

public static class Application
{
    public static string persistentDataPath => Runtime.Current.application.persistentDataPath;
    public static bool OpenURL(string url) => Runtime.Current.application.OpenURL(url);
    public static void Quit() => Runtime.Current.application.Quit();
}
