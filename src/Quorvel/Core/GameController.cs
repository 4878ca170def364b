using Quorvel.Engine;

namespace Quorvel.Core;

// Placeholder for the registry's lookups (Part 1.2); its behaviour (Part 1.3) comes with the game-scene work.
public partial class GameController : Component { }
