using Quorvel.Engine;

namespace Quorvel.Player;

// Placeholder for the registry's lookups; its behaviour comes with the game-scene work.
public partial class StatsMaster : Component { }
