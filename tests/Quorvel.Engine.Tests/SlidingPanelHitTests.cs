using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

/// <summary>
/// A panel slid by a move tween takes no clicks on what it carries and lets none through to what lies beneath it,
/// only while it moves. Feedback tweens (shake, punch) and a move to where the panel already is change nothing.
/// </summary>
public class SlidingPanelHitTests : EngineTest
{
    private RectTransform _panel = null!;
    private readonly Dictionary<string, int> _clicks = new();

    // Under: a button beneath the panel's resting place. Carried: a button on the panel (a container with no
    // picture of its own). Above: a button drawn over the panel.
    private void Build(Vector2 panelStart)
    {
        Scene("Slide", s =>
        {
            var c = Canvas();
            Button("Under", c, new Vector2(0, -150));
            var panel = new GameObject("Panel", c);
            _panel = panel.transform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), panelStart, new Vector2(600, 600));
            Button("Carried", panel, new Vector2(0, 150));
            Button("Above", c, new Vector2(0, -280));
        });
        host.LoadScene("Slide");
    }

    private void Button(string name, GameObject parent, Vector2 pos)
    {
        var g = new GameObject(name, parent);
        g.transform.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), pos, new Vector2(200, 100));
        g.AddComponent<Image>();
        _clicks[name] = 0;
        g.AddComponent<Button>().onClick.AddListener(() => _clicks[name]++);
    }

    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>Clicks each button's place (as when the panel rests at the centre); the clicks each button took.</summary>
    private (int under, int carried, int above) ClickAll()
    {
        var before = (_clicks["Under"], _clicks["Carried"], _clicks["Above"]);
        foreach (var n in new[] { "Under", "Carried", "Above" })
        {
            var p = Centre + n switch { "Under" => new Vector2(0, -150), "Carried" => new Vector2(0, 150), _ => new Vector2(0, -280) };
            host.ClickAt(p);
        }
        return (_clicks["Under"] - before.Item1, _clicks["Carried"] - before.Item2, _clicks["Above"] - before.Item3);
    }

    [Fact]
    public void An_arriving_panel_takes_no_clicks_and_lets_none_through_until_it_rests()
    {
        Build(new Vector2(1000, 0));
        Assert.Equal((1, 0, 1), ClickAll());        // parked off to the side: what is beneath works

        _panel.TweenAnchorPos(Vector2.Zero, 1f);
        host.StepSeconds(0.8f);                      // nearly there, covering Under, Carried under the pointer
        Assert.Equal((0, 0, 1), ClickAll());        // Above is drawn over the panel and still works

        host.StepSeconds(0.3f);
        Assert.Equal((1, 1, 1), ClickAll());        // at rest: a container with no picture blocks nothing
    }

    [Fact]
    public void A_leaving_panel_blocks_only_while_it_moves()
    {
        Build(Vector2.Zero);
        _panel.TweenAnchorPos(new Vector2(1000, 0), 1f);
        host.Step();
        Assert.Equal((0, 0, 1), ClickAll());

        host.StepSeconds(1f);
        Assert.Equal((1, 0, 1), ClickAll());        // gone: Carried's place is empty, Under works again
    }

    public static TheoryData<string> StillTweens => new() { "shake", "punch", "move in place" };

    [Theory]
    [MemberData(nameof(StillTweens))]
    public void Shakes_punches_and_a_move_to_where_it_rests_leave_clicks_alone(string tween)
    {
        Build(Vector2.Zero);
        var carried = host.Get("Carried").transform;
        switch (tween)
        {
            case "shake": carried.TweenShakePosition(1f, 3, 10, 90, snapping: true); _panel.TweenShakePosition(1f, 3, 10, 90, snapping: true); break;
            case "punch": carried.TweenPunchRotation(new Vector3(0, 0, 6), 1f); break;
            default: _panel.TweenAnchorPos(Vector2.Zero, 1f); break;
        }
        host.Step();
        Assert.True(host.runtime.tweens.activeCount > 0);
        Assert.Equal((1, 1, 1), ClickAll());
    }
}
