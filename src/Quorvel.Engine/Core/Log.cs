namespace Quorvel.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The platform log: a file in the data folder and the console. Never shown to the player.</summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static StreamWriter? s_file;

    public static bool toConsole = true;

    /// <summary>Everything logged, for tests and diagnostics; capped so a long session cannot grow it without bound.</summary>
    public static readonly List<(LogLevel level, string message)> recent = new();
    private const int RecentCap = 2000;

    public static string? filePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (s_gate)
        {
            try
            {
                s_file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e)
            {
                s_file = null;
                Console.Error.WriteLine($"Log file unavailable ({e.Message}); logging to the console only.");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_gate) { s_file?.Dispose(); s_file = null; filePath = null; }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e}");

    public static void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
        lock (s_gate)
        {
            recent.Add((level, message));
            if (recent.Count > RecentCap) recent.RemoveRange(0, recent.Count - RecentCap);
            try { s_file?.WriteLine(line); } catch { /* a failing log must not stop the game */ }
        }
        if (toConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
        }
    }
}
