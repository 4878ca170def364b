using Quorvel.Engine;

namespace Quorvel.Services;

// Placeholder for the registry's lookups; its behaviour comes with the game-scene work.
public partial class GoogleAdMobNativeAds : Component { }
