using System.Text;

namespace Quorvel.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The platform log: a file in the data folder and the console. Never shown to the player, and never throws:
/// a full disk or a closed console only loses lines. Each entry is one line: control characters in a message
/// are escaped and a message is cut at <see cref="MaxMessageChars"/>. The file is rotated at
/// <see cref="MaxFileBytes"/>, keeping one older file beside it (".1").
/// </summary>
public static class Log
{
    public const long MaxFileBytes = 1 << 20;
    public const int MaxMessageChars = 8000;
    /// <summary>What <see cref="Value"/> keeps of one value (a path, a link, an answer from a server).</summary>
    public const int MaxValueChars = 300;

    private static readonly object s_gate = new();
    private static FileStream? s_file;
    private static long s_fileBytes;
    private static readonly UTF8Encoding s_utf8 = new(false);

    public static bool toConsole = true;

    /// <summary>
    /// Everything logged while the current runtime was current (a copy), for tests and diagnostics; capped so a
    /// long session cannot grow it without bound. Per runtime, so tests side by side see only their own lines.
    /// </summary>
    public static IReadOnlyList<(LogLevel level, string message)> recent => Runtime.Current.recentLog.Snapshot();

    public static string? filePath { get; private set; }

    public static void OpenFile(string path)
    {
        lock (s_gate)
        {
            CloseQuietly();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                filePath = path;
                Open();
            }
            catch (Exception e)
            {
                CloseQuietly();
                filePath = null;
                ConsoleLine(true, $"Log file unavailable ({e.Message}); logging to the console only.");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_gate)
        {
            CloseQuietly();
            filePath = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e}");

    /// <summary>A value to put into a message, cut to <paramref name="max"/> characters so one long value cannot fill the log.</summary>
    public static string Value(string? value, int max = MaxValueChars) => value == null ? "(none)" : Cut(value, max);

    public static void Write(LogLevel level, string message)
    {
        try
        {
            message = Clean(message ?? "");
            var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}";
            Runtime.CurrentOrNull?.recentLog.Add(level, message);
            lock (s_gate) ToFile(line);
            if (toConsole) ConsoleLine(level == LogLevel.Error, line);
        }
        catch (Exception)
        {
            // A log that fails (out of memory for a line, a broken console) must not stop the game.
        }
    }

    /// <summary>One line: control characters escaped, the whole cut to <see cref="MaxMessageChars"/>.</summary>
    internal static string Clean(string message)
    {
        message = Cut(message, MaxMessageChars);
        var needs = false;
        foreach (var c in message)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029') { needs = true; break; }
        }
        if (!needs) return message;
        var sb = new StringBuilder(message.Length + 16);
        foreach (var c in message)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    private static string Cut(string s, int max)
    {
        if (s.Length <= max) return s;
        var keep = max;
        if (keep > 0 && char.IsHighSurrogate(s[keep - 1])) keep--; // never half a character
        return $"{s[..keep]}… ({s.Length - keep} more characters)";
    }

    private static void Open()
    {
        s_file = new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        s_fileBytes = s_file.Length;
        if (s_fileBytes >= MaxFileBytes) Rotate();
    }

    private static void ToFile(string line)
    {
        if (s_file == null) return;
        var bytes = s_utf8.GetBytes(line + Environment.NewLine);
        try
        {
            if (s_fileBytes + bytes.Length > MaxFileBytes && s_fileBytes > 0) Rotate();
            if (s_file == null) return;
            s_file.Write(bytes);
            s_fileBytes += bytes.Length;
        }
        catch (Exception)
        {
            // Full disk, removed drive: the line is lost, the game goes on. The next line tries again.
        }
    }

    private static void Rotate()
    {
        CloseQuietly();
        var path = filePath!;
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception)
        {
            // Cannot keep the old file: start it again rather than let it grow.
            try { File.WriteAllBytes(path, []); } catch (Exception) { }
        }
        try
        {
            s_file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
            s_fileBytes = s_file.Length;
        }
        catch (Exception)
        {
            s_file = null;
        }
    }

    private static void CloseQuietly()
    {
        try { s_file?.Dispose(); } catch (Exception) { /* nothing is buffered; a failing close loses nothing */ }
        s_file = null;
        s_fileBytes = 0;
    }

    private static void ConsoleLine(bool error, string line)
    {
        try
        {
            if (error) Console.Error.WriteLine(line); else Console.WriteLine(line);
        }
        catch (Exception) { }
    }
}

/// <summary>The last lines logged under one runtime.</summary>
internal sealed class RecentLog
{
    private const int Cap = 2000;
    private readonly List<(LogLevel level, string message)> _lines = new();

    public void Add(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((level, message));
            if (_lines.Count > Cap) _lines.RemoveRange(0, _lines.Count - Cap);
        }
    }

    public (LogLevel level, string message)[] Snapshot()
    {
        lock (_lines) return _lines.ToArray();
    }
}
