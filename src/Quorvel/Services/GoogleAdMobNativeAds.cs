using Quorvel.Engine;

namespace Quorvel.Services;

// Placeholder for the registry's lookups (Part 1.2); its behaviour (Part 7.1) comes with the game-scene work.
public partial class GoogleAdMobNativeAds : Component { }
