using Quorvel.Engine;

namespace Quorvel.Player;

// Placeholder for the registry's lookups (Part 1.2); its behaviour (Part 3.2) comes with the game-scene work.
public partial class StatsMaster : Component { }
