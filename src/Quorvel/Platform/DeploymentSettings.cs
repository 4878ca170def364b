using System.Text.Json;
using Quorvel.Engine;

namespace Quorvel.Platform;

/// <summary>
/// Settings that differ per deployment (links to the maker's pages and stores). They come from
/// "quorvel.settings.json" beside the executable, each overridden by an environment variable; a
/// missing or unreadable file leaves the built-in defaults. Nothing secret has a default here.
/// </summary>
public static class DeploymentSettings
{
    public const string FileName = "quorvel.settings.json";
    public const string PrivacyPolicyUrlKey = "privacyPolicyURL";
    public const string PrivacyPolicyUrlVariable = "QUORVEL_PRIVACY_POLICY_URL";
    /// <summary>No link unless a deployment gives one: the game then shows the policy it carries.</summary>
    public const string DefaultPrivacyPolicyUrl = "";
    /// <summary>A few links fit in a few hundred bytes; a larger file is refused unread.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public const string StoreUrlKey = "storeURL", StoreUrlVariable = "QUORVEL_STORE_URL";
    public const string FeedbackSmtpHostKey = "feedbackSmtpHost", FeedbackSmtpHostVariable = "QUORVEL_FEEDBACK_SMTP_HOST";
    public const string FeedbackSmtpPortKey = "feedbackSmtpPort", FeedbackSmtpPortVariable = "QUORVEL_FEEDBACK_SMTP_PORT";
    public const string FeedbackFromKey = "feedbackFrom", FeedbackFromVariable = "QUORVEL_FEEDBACK_FROM";
    public const string FeedbackToKey = "feedbackTo", FeedbackToVariable = "QUORVEL_FEEDBACK_TO";
    /// <summary>The mail password: an environment variable only, never read from the file.</summary>
    public const string FeedbackSmtpPasswordVariable = "QUORVEL_FEEDBACK_SMTP_PASSWORD";

    private static PlatformState P => PlatformState.current;

    /// <summary>The folder searched for the settings file; the executable's folder unless a host or test says otherwise.</summary>
    public static string folder { get => P.settingsFolder; set => P.settingsFolder = value; }

    public static string privacyPolicyURL => Get(PrivacyPolicyUrlKey, PrivacyPolicyUrlVariable, DefaultPrivacyPolicyUrl);

    /// <summary>The store page of the game: an https link with a host, or "" when none is set or the one set is not such a link.</summary>
    public static string storeURL
    {
        get
        {
            var v = Get(StoreUrlKey, StoreUrlVariable, "");
            if (v.Length == 0) return "";
            if (Uri.TryCreate(v, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0) return v;
            Log.Warning($"The store link is not an https link and is ignored: {Log.Value(v, 120)}");
            return "";
        }
    }

    public static string feedbackSmtpHost => Get(FeedbackSmtpHostKey, FeedbackSmtpHostVariable, "");
    public static string feedbackFrom => Get(FeedbackFromKey, FeedbackFromVariable, "");
    public static string feedbackTo => Get(FeedbackToKey, FeedbackToVariable, "");

    /// <summary>The submission port (587 unless set); 0 when the value set is no port number.</summary>
    public static int feedbackSmtpPort
    {
        get
        {
            var v = Get(FeedbackSmtpPortKey, FeedbackSmtpPortVariable, "");
            if (v.Length == 0) return Platform.SmtpFeedbackSettings.DefaultPort;
            if (int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535) return port;
            Log.Warning($"The setting {FeedbackSmtpPortKey} is no port number: {Log.Value(v, 20)}");
            return 0;
        }
    }

    /// <summary>The mail password, from the environment only; a password written in the file is ignored (and said so, without it).</summary>
    public static string feedbackSmtpPassword
    {
        get
        {
            var file = P.settingsFile ??= ReadFile();
            if (file.ContainsKey("feedbackSmtpPassword")) Log.Warning($"{FileName} holds a mail password; it is ignored: set {FeedbackSmtpPasswordVariable} instead.");
            return Environment.GetEnvironmentVariable(FeedbackSmtpPasswordVariable) ?? "";
        }
    }

    /// <summary>The environment variable, else the file's entry, else the default; blank values count as missing.</summary>
    public static string Get(string key, string variable, string fallback)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        var file = P.settingsFile ??= ReadFile();
        return file.TryGetValue(key, out var v) && !string.IsNullOrWhiteSpace(v) ? v.Trim() : fallback;
    }

    /// <summary>Forgets the file read, so the next read sees a changed file or folder.</summary>
    public static void Reload() => P.settingsFile = null;

    private static Dictionary<string, string> ReadFile()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path)) return result;
            var bytes = RegularFile.ReadAll(path, MaxFileBytes);
            var text = bytes.AsMemory();
            if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = p.Value.GetString()!;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning($"Settings file {FileName} ignored: {Log.Value(e.Message)}");
        }
        return result;
    }
}
