using System.Text;
using System.Text.Json;

namespace Quorvel.Platform;

/// <summary>One usage event: when (UTC), which, the app process it came from and the game's version.</summary>
public readonly record struct AnalyticsRecord(DateTime timeUtc, string name, string session, string version)
{
    /// <summary>The record as one line of JSON, without the line break.</summary>
    public string ToJsonLine()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", timeUtc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteString(nameof(session), session);
            w.WriteString(nameof(version), version);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

/// <summary>
/// Where usage events go. The desktop sink keeps them in a file of the data folder; a client of the game server
/// implements the same method and sends them on in batches.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>Takes one event. It may fail; the reporter swallows and logs the failure.</summary>
    void Record(AnalyticsRecord record);
}

/// <summary>Analytics turned off: every event is dropped.</summary>
public sealed class NoAnalyticsSink : IAnalyticsSink
{
    public void Record(AnalyticsRecord record) { }
}

/// <summary>
/// Appends one JSON line per event to "analytics.jsonl" in a folder. A file that would pass 1 MiB is first moved
/// aside to "analytics.1.jsonl" (replacing an older one), so the two never hold more than about 2 MiB. Events are a
/// handful per run, so each is written at once on the caller's thread: an append of a short line.
/// </summary>
public sealed class JsonLinesAnalyticsSink(string folder) : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl", OldFileName = "analytics.1.jsonl";
    public const long MaxFileBytes = 1 << 20;

    private readonly object _gate = new();
    public string folder { get; } = folder;
    public string path => Path.Combine(folder, FileName);
    public string oldPath => Path.Combine(folder, OldFileName);

    public void Record(AnalyticsRecord record)
    {
        var bytes = Encoding.UTF8.GetBytes(record.ToJsonLine() + "\n");
        lock (_gate)
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length + bytes.Length > MaxFileBytes) File.Move(path, oldPath, overwrite: true);
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            f.Write(bytes);
        }
    }
}
