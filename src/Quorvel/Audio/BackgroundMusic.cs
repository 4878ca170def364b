using Quorvel.Engine;

namespace Quorvel.Audio;

// Placeholder for the registry's lookups (Part 1.2); its behaviour (Part 8.1) comes with the game-scene work.
public partial class BackgroundMusic : Component { }
