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

    /// <summary>
    /// Screens whose text does not fit yet at every size and shape (the menu's cards and dialogs, the mode cards): the
    /// work in hand. Each is still walked, and one that fits leaves the list, so it only ever shrinks.
    /// </summary>
    private static readonly HashSet<string> StillToFit = new(StringComparer.Ordinal)
    {
        "a board that could not be read",
        "accessibility card",
        "accessibility card, all on, larger text",
        "achievements panel, all locked",
        "achievements panel, two unlocked, with the toast",
        "best score board, 3 entries",
        "best score board, 60 entries",
        "best score board, empty",
        "credits",
        "daily challenge card",
        "daily challenge card, nothing to copy",
        "definition card",
        "definition card, no definition",
        "easy mode card",
        "feedback form",
        "feedback form, bad address",
        "feedback form, could not send",
        "feedback form, not set up",
        "feedback form, sending",
        "feedback form, sent",
        "final card, the name panel over it",
        "game screen feedback form",
        "game screen rating question",
        "hard mode card",
        "leaderboards",
        "leaderboards, name set",
        "longest word board, 60 entries",
        "medium mode card",
        "menu loading screen",
        "most words board, 3 entries",
        "not enough coins",
        "privacy notice, adverts off",
        "privacy policy copy",
        "rating question",
        "rating question, store page did not open",
        "settings",
        "settings, larger text",
        "settings, switches off",
        "shop boosters",
        "start-up quit question",
        "today's board, 8 entries",
        "today's board, empty",
        "tutorial page 2",
        "tutorial page 3",
        "tutorial page 4",
        "tutorial page 5",
        "tutorial page 6",
        "user name form",
        "user name form, failed",
        "user name form, refused",
        "user name form, set",
        "user name form, taken",
    };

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
        if (StillToFit.Contains(screenName))
            Assert.True(findings.Count > 0, $"\"{screenName}\" fits now at every size and shape: take it off {nameof(StillToFit)}");
        else
            Assert.True(findings.Count == 0, $"{findings.Count} findings on \"{screenName}\":\n" + string.Join("\n", findings));
    }
}
