using Quorvel.Engine;

namespace Quorvel.Words;

// Placeholder for the registry's lookups (Part 1.2); its behaviour (Part 2.2) comes with the game-scene work.
public partial class KeyboardInputMaster : Component { }
