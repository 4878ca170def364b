using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Shop;
using Quorvel.Tests.Game;

namespace Quorvel.Tests.Desktop;

/// <summary>What a normal start writes to the console and the log: nothing repeated per key, no sound-library noise.</summary>
public sealed class QuietLogTests
{
    [Fact]
    public void Loading_the_game_scene_with_the_white_keyboard_logs_nothing_per_key()
    {
        using var game = new GameHost();
        var seen = Log.recent.Count;
        game.StartGame();
        Assert.Contains(LoadPlayerData.gameShopDesignInventoryKeyboards!,
            d => d.isCurrentlyActive && d.name == GameShopConstants.KEYBOARD_PLAIN_WHITE);
        var perKey = Log.recent.Skip(seen).Count(l => l.message.Contains("keyboard", StringComparison.OrdinalIgnoreCase));
        Assert.True(perKey <= 1, $"{perKey} keyboard lines logged by one scene load");
    }
}
