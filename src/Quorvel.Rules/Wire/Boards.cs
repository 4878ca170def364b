using System.Text.Json.Serialization;

namespace Quorvel.Rules.Wire;

public sealed record NameBody(string? userName);
public sealed record NameAnswer(string? claim, string? userName);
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
