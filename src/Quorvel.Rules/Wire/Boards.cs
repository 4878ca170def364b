using System.Text.Json.Serialization;

namespace Quorvel.Rules.Wire;

public sealed record NameBody(string? userName);
public sealed record NameAnswer(string? claim, string? userName);
/// <summary>
/// A refused name claim, as problem details with two members of its own: <paramref name="code"/> says which refusal
/// (one of the constants here) and, for a rename too soon, <paramref name="nextRenameAt"/> when one is allowed (UTC).
/// </summary>
public sealed record NameRefusal(string? title, int status, string? detail, string? error, string? code,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] DateTime? nextRenameAt = null)
{
    public const string Rule = "rule", Offensive = "offensive", Taken = "taken", TooSoon = "too-soon", TakenBack = "taken-back";
}
public sealed record RecordAnswer(string? name, string? surname, string? email, string? userName);
public sealed record PostBody(long? value);
public sealed record PostAnswer(long value);
/// <summary>An entry on a page; a page's entries carry no rank, so none is written.</summary>
public sealed record EntryAnswer(string? userId, string? userName, long value,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] long? rank = null);
public sealed record BoardCursorAnswer(long afterValue, long afterReached);
/// <summary>A page of a board; <paramref name="next"/> is the cursor of the page after it when this one is full, else null.</summary>
public sealed record PageAnswer<TEntry>(IReadOnlyList<TEntry>? entries, BoardCursorAnswer? next);
public sealed record OwnEntryAnswer(string? userId, string? userName, long value, long rank);
