using Quorvel.Engine;

namespace Quorvel.Audio;

// Placeholder for the registry's lookups; its behaviour comes with the game-scene work.
public partial class BackgroundMusic : Component { }
