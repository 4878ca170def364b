namespace Quorvel.Rules.Wire;

/// <summary>A new one-time code for the player's other computer, and when it stops working (UTC).</summary>
public sealed record MoveCodeAnswer(string code, DateTime expiresAt);

/// <summary>A code shown by another computer, to sign in as its player.</summary>
public sealed record MoveBody(string? code);

/// <summary>When the server kept the player's save (its own clock, UTC).</summary>
public sealed record SaveKeptAnswer(DateTime savedAt);
