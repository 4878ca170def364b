/*
 * Checks that components take their handlers off the event hubs when their scene goes. The hubs
 * are collected while the game scene is loaded and kept across the loading of an empty one, then
 * searched by reflection for handlers whose target is a destroyed component. What is left is
 * listed by event and method, so a failure names the forgotten unsubscription.
 */
using System.Reflection;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.Shop;
using Quorvel.UI;

namespace Quorvel.Tests.Game;

public class SubscriptionTests
{
    /// <summary>
    /// Non-public fields are included because the field behind a plain C# event is private. A
    /// multicast delegate is split into one entry per subscriber, and an event without subscribers
    /// yields none.
    /// </summary>
    private static IEnumerable<(string evt, Delegate handler)> Handlers(Component hub) =>
        hub.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
            .SelectMany(f => ((Delegate?)f.GetValue(hub))?.GetInvocationList().Select(d => (f.Name, d)) ?? []);

    [Fact]
    public void After_the_game_scene_is_unloaded_its_hubs_hold_no_handler_of_a_destroyed_component()
    {
        using var g = GameFixtures.FixtureGame();
        g.StartGame();
        g.Submit("abcda");
        Component[] hubs =
        [
            ReferencesMaster.gameManagerMaster!, ReferencesMaster.sdkMaster!, ReferencesMaster.uiAnimationsMaster!,
            ReferencesMaster.boosterMaster!, ReferencesMaster.gameShopMaster!, ReferencesMaster.graphMaster!,
        ];
        // Without this check, a search that found no handlers at all would let the final one pass.
        Assert.NotEmpty(hubs.SelectMany(Handlers));
        g.host.Register("Empty", _ => { });
        g.host.LoadScene("Empty");

        var left = hubs.SelectMany(Handlers)
            .Where(h => h.handler.Target is Component c && !c.IsAlive)
            .Select(h => $"{h.evt}: {h.handler.Target!.GetType().Name}.{h.handler.Method.Name}")
            .ToList();
        Assert.Empty(left);
    }
}
