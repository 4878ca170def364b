using Quorvel.Engine;

namespace Quorvel.UI;

// Placeholder for the registry's lookups (Part 1.2); its behaviour (Part 5.1) comes with the game-scene work.
public partial class UIMaster : Component { }
