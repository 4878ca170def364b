namespace Quorvel.Core;

public static class GameInfo
{
    public const string Title = "Quorvel";
}
