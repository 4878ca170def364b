using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Scenes;
using Quorvel.Tests.Game;
using Quorvel.UI;

namespace Quorvel.Tests.Look;

/// <summary>What a player reads during a round is large enough at the default window, and grows with the text size.</summary>
public class RunTextSizeTests
{
    private static readonly string[] RunGroups = { "GamePanelTop", "GamePanelBottom" };

    /// <summary>Each drawn text of the round (the HUD, the chalkboard, the boosters, the keys) with its drawn size.</summary>
    private static List<(string path, string text, float size)> RoundTexts(int textSize)
    {
        using var g = GameFixtures.OfflineFixtureGame();
        AccessibilitySettings.current.Change(s => s.textSize = textSize);
        g.host.LoadScene(MainMenuSceneBuilder.SceneName);
        ReadableTextTests.Screens["a round"].open(g);
        g.host.Step();
        g.rt.ui.Layout();
        var found = new List<(string, string, float)>();
        foreach (var d in g.rt.ui.drawList)
        {
            if (d.kind != DrawKind.Text || d.source is not { } o || string.IsNullOrWhiteSpace(d.run.text) || d.color.a <= 0.01f) continue;
            var path = Support.LayoutWalk.PathOf(o);
            if (RunGroups.Any(r => path.Contains("/" + r + "/", StringComparison.Ordinal))) found.Add((path, d.run.text, d.run.size));
        }
        Assert.Contains(found, t => t.Item1.Contains("OddColumn", StringComparison.Ordinal));
        return found;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void No_text_of_a_round_is_under_the_least_readable_size(int textSize)
    {
        var small = RoundTexts(textSize).Where(t => t.size < TextSize.Least - 0.5f).ToList();
        Assert.True(small.Count == 0, string.Join("\n", small.Select(t => $"\"{t.text}\" at {t.size:0} px: {t.path}")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_chalkboard_grows_with_the_text_size(int textSize)
    {
        static float Words(List<(string path, string text, float size)> t) =>
            t.Where(x => x.path.Contains("Column", StringComparison.Ordinal)).Min(x => x.size);
        var standard = Words(RoundTexts(0));
        var grown = Words(RoundTexts(textSize));
        // Whole pixels: the autosize floors its size.
        Assert.True(grown >= MathF.Floor(standard * TextSize.Scales[textSize]) - 1, $"{grown} at {TextSize.ScaleNames[textSize]} against {standard} at Standard");
    }
}
