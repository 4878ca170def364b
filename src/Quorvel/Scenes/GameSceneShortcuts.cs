using System.Numerics;
using Quorvel.Engine;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>
/// Keys for the game screen's buttons that letters cannot be used for: F1 to F3 for the boosters, Tab or the up
/// arrow for LAST WORD, and Enter for the button of a mode card and for PLAY AGAIN on the results card. Each
/// button shows its key.
/// </summary>
public static class GameSceneShortcuts
{
    public static readonly KeyCode[] FreezeKeys = { KeyCode.F1 }, WordKeys = { KeyCode.F2 }, HintKeys = { KeyCode.F3 };
    public static readonly KeyCode[] LastWordKeys = { KeyCode.Tab, KeyCode.UpArrow };
    public static readonly KeyCode[] CardKeys = { KeyCode.Return };
    public const string LastWordLegend = "TAB / UP", CardLegend = "PRESS ENTER";

    private static class Metrics
    {
        /// <summary>A booster's title moves up to make room for its key under it.</summary>
        public const float BoosterTitleLift = 26;
        public static readonly Vector2 BoosterKeyOffset = new(58, -30), BoosterKeySize = new(120, 52);
        /// <summary>LAST WORD's legend along its foot; the label keeps to the part above it.</summary>
        public const float KeyLegendHeight = 46, KeyLegendFoot = 2, LabelAboveLegend = 50, LabelInset = 4;
        public const float CardLegendGap = 6, CardLegendHeight = 40;
    }

    public static void Add(GameSceneLayout l)
    {
        Booster(l.boosterBar, "B_FT", "F1", FreezeKeys);
        Booster(l.boosterBar, "B_GW", "F2", WordKeys);
        Booster(l.boosterBar, "B_GH", "F3", HintKeys);
        LastWord(l.gamePanelBottom.FindChild("Keyboard")!.FindChild("LAW_LastWord")!);
        Card(l.easyPanel.FindChild("C_MM_Next")!);
        Card(l.mediumPanel.FindChild("C_HM_Next")!);
        Card(l.hardPanel.FindChild("C_FM_Results")!);
        Card(l.finalPanel.FindChild("C_GO_PlayAgain")!);
    }

    private static void Booster(GameObject bar, string name, string key, KeyCode[] keys)
    {
        var g = bar.FindChild(name)!;
        var title = g.FindChild("Title")!.transform;
        title.anchoredPosition += new Vector2(0, Metrics.BoosterTitleLift);
        var legend = Ui.Text(Ui.At(g, "Key", Ui.Left, Metrics.BoosterKeyOffset, Metrics.BoosterKeySize), key, TextSize.Least, Theme.ChalkDim, TextAnchor.MiddleLeft, FontStyle.Bold);
        var s = g.AddComponent<KeyShortcut>();
        s.keys = keys;
        s.legend = legend;
    }

    private static void LastWord(GameObject key)
    {
        var legend = Ui.Text(Ui.Band(key, "KeyLegend", 0, Metrics.KeyLegendHeight), LastWordLegend, TextSize.Least, Theme.Light, TextAnchor.MiddleCenter);
        // Along the key's foot, in the colour its label takes for the chosen keyboard design.
        legend.transform.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, Metrics.KeyLegendFoot), new Vector2(0, Metrics.KeyLegendHeight));
        const float inset = Metrics.LabelInset, below = Metrics.LabelAboveLegend;
        key.FindChild("Text")!.transform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, (below - inset) / 2), new Vector2(-2 * inset, -(below + inset)));
        var s = key.AddComponent<KeyShortcut>();
        s.keys = LastWordKeys;
        s.legend = legend;
        s.legendFollows = key.FindChild("Text")!.GetComponent<Label>();
    }

    private static void Card(GameObject button)
    {
        var r = button.transform;
        var legend = Ui.At(button.parent!, button.name + "Key", Ui.Bottom, new Vector2(r.anchoredPosition.X, r.anchoredPosition.Y - Metrics.CardLegendGap - Metrics.CardLegendHeight), new Vector2(r.sizeDelta.X, Metrics.CardLegendHeight));
        Ui.Text(legend, CardLegend, TextSize.Tiny, Theme.MutedDark, TextAnchor.MiddleCenter, FontStyle.Bold);
        button.AddComponent<KeyShortcut>().keys = CardKeys;
    }
}
