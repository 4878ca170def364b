using System.Text.Json.Serialization;

namespace Quorvel.Rules.Wire;

/// <summary>
/// A refusal or failure as problem details (application/problem+json): the status, its standard title, and the
/// reason in <paramref name="detail"/>. <paramref name="error"/> repeats the reason for older games, which read only it.
/// </summary>
public sealed record ProblemAnswer(string? title, int status, string? detail, string? error)
{
    public const string ContentType = "application/problem+json";

    /// <summary>The reason a game shows or logs: <c>detail</c>, else the older <c>error</c>.</summary>
    [JsonIgnore]
    public string? reason => detail ?? error;
}
