namespace Quorvel.Rules.Wire;

// What the game and the server say to each other, one record per body and answer, named in camelCase as on the
// wire. A text the game reads is nullable: it trusts no answer to hold it. A list the game reads one item at a time
// (so one broken item costs only itself) takes its item type as a parameter: the server writes the records, the
// game reads JsonElement and then each item.

/// <summary>POST /v1/sessions; an older game names a player id, which the server ignores.</summary>
public sealed record SignInRequest(string? playerId);
/// <summary>A new player's id and token. Declared as the server writes them; the game still checks both, as any reply.</summary>
public sealed record SignInAnswer(string playerId, string token);
public sealed record SessionAnswer(string? playerId);
public sealed record SettingsAnswer<TValue>(IReadOnlyDictionary<string, TValue>? values);
