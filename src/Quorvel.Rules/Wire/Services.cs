using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Rules.Wire;

public sealed record AchievementBody(DateTime unlockedUtc);
public sealed record AchievementAnswer(string? achievementId, DateTime unlockedUtc);
public sealed record AchievementsAnswer<TAchievement>(IReadOnlyList<TAchievement>? achievements);
public sealed record FeedbackBody(string? from, string? message);
/// <summary>One usage event; the game writes its time to the millisecond, in UTC.</summary>
public sealed record AnalyticsEventBody([property: JsonConverter(typeof(MillisecondTime))] DateTime time, string? name, string? session, string? version,
    Dictionary<string, string>? fields);
public sealed record AnalyticsBody(List<AnalyticsEventBody>? events);

/// <summary>Reads a time as any other; writes a UTC time to the millisecond ("2024-03-31T00:30:00.123Z").</summary>
public sealed class MillisecondTime : JsonConverter<DateTime>
{
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetDateTime();

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
}
