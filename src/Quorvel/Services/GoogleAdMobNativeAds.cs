using Quorvel.Engine;

namespace Quorvel.Services;

// The native-advert component the registry looks up; showing adverts comes with the advertising work.
public partial class GoogleAdMobNativeAds : Component { }
