using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Tests.Game;
using Quorvel.Tests.Support;
using Quorvel.UI;

namespace Quorvel.Tests.Look;

/// <summary>
/// Every screen the contrast walk visits, at every text size and in both shapes: no text out of its box, no two
/// texts or controls on top of each other, nothing cut by the canvas edge.
/// </summary>
public class TextFitTests
{
    /// <summary>A wide window, as a laptop full screen gives.</summary>
    private const int WideWidth = 1366, WideHeight = 768;

    public static TheoryData<string> ScreenNames => new(ReadableTextTests.Screens.Keys);

    private static List<string> Walk(string screenName, int textSize, bool wide)
    {
        var screen = ReadableTextTests.Screens[screenName];
        using var g = GameFixtures.OfflineFixtureGame();
        AccessibilitySettings.current.Change(s => s.textSize = textSize);
        if (wide) g.host.SetWindow(WideWidth, WideHeight);
        g.host.LoadScene(MainMenuSceneBuilder.SceneName);
        screen.open(g);
        g.host.Step();
        screen.afterFrame?.Invoke(g);
        // A scene without a landscape arrangement is shown on the portrait canvas; walking it again tells nothing.
        if (wide && g.rt.ui.canvas.shape != CanvasShape.Landscape) return new();
        var shape = wide ? "landscape" : "portrait";
        return LayoutWalk.Walk(g.rt).Select(f => $"{TextSize.ScaleNames[textSize]} / {shape}: {f}").ToList();
    }

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Nothing_runs_into_its_edges_or_a_neighbour_at_any_text_size_in_either_shape(string screenName)
    {
        var findings = new List<string>();
        for (var size = 0; size < TextSize.Scales.Length; size++)
            foreach (var wide in new[] { false, true })
                findings.AddRange(Walk(screenName, size, wide));
        Assert.True(findings.Count == 0, $"{findings.Count} findings on \"{screenName}\":\n" + string.Join("\n", findings));
    }
}
