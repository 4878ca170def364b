using Quorvel.Core;
using Quorvel.Platform;

namespace Quorvel.Services;

/// <summary>The advert source of the game process; the house adverts unless the composition root or a test sets another.</summary>
public static class AdvertSources
{
    public static IAdvertSource source
    {
        get => GameProcess.current.services.advertSource ??= new HouseAdvertSource(HouseAdvertCatalogue.FromShop);
        set => GameProcess.current.services.advertSource = value;
    }
}
