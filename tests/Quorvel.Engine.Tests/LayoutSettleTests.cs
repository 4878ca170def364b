using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Engine.Tests;

/// <summary>Layout settles in the frame of the change (widths, then heights at those widths) and only where a real change asks.</summary>
public class LayoutSettleTests : EngineTest
{
    // With the headless measurer at size 40, "abcd" is 88 px wide, a space 22 px and a line 50 px high:
    // a line holds k words when 110k - 22 fits, so 5 words at 600 px and 2 at 300 px.
    private const float FontSize = 40, LineHeight = 50;
    private static readonly string Text = string.Join(' ', Enumerable.Repeat("abcd", 20));

    private RectTransform _panel = null!;

    private Label WrappedLabel(GameObject parent, string name)
    {
        var g = new GameObject(name, parent);
        g.transform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 10));
        var label = g.AddComponent<Label>();
        label.fontSize = FontSize;
        label.enableWordWrapping = true;
        label.text = Text;
        g.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return label;
    }

    /// <summary>A panel 600 wide holding either a fitted wrapped label, or a fitted column of two of them.</summary>
    private RectTransform Build(bool inColumn)
    {
        RectTransform measured = null!;
        Scene("S", s =>
        {
            var panel = new GameObject("panel", Canvas());
            _panel = panel.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 1000));
            if (!inColumn) { measured = WrappedLabel(panel, "label").transform; return; }
            var column = new GameObject("column", panel);
            column.transform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 10));
            var v = column.AddComponent<VerticalLayoutGroup>();
            v.childControlWidth = v.childControlHeight = true;
            v.childForceExpandWidth = true;
            column.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            WrappedLabel(column, "first");
            WrappedLabel(column, "second");
            measured = column.transform;
        });
        host.LoadScene("S", stepOnce: false);
        return measured;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_fitted_wrapped_label_is_as_tall_as_its_text_in_the_frame_it_appears_and_after_a_width_change(bool inColumn, int labels)
    {
        var measured = Build(inColumn);
        // Read before any frame has run: the read settles the layout.
        Assert.Equal(labels * 4 * LineHeight, measured.rect.height);
        host.Step();
        Assert.Equal(labels * 4 * LineHeight, measured.rect.height);
        Assert.Equal(600, measured.rect.width);

        _panel.sizeDelta = new Vector2(300, 1000);
        Assert.Equal(labels * 10 * LineHeight, measured.rect.height);
        host.Step();
        Assert.Equal(labels * 10 * LineHeight, measured.rect.height);

        _panel.sizeDelta = new Vector2(600, 1000);
        host.Step();
        Assert.Equal(labels * 4 * LineHeight, measured.rect.height);
        foreach (var label in measured.gameObject.GetComponentsInChildren<Label>())
            Assert.Equal(label.transform.rect.height, label.laidOutRuns.Select(r => r.y).Distinct().Count() * LineHeight);
    }

    [Fact]
    public void A_group_leaves_a_moved_child_alone_until_a_real_change_lays_it_out_again()
    {
        GameObject row = null!;
        Scene("S", s =>
        {
            row = new GameObject("row", Canvas());
            row.transform.sizeDelta = new Vector2(710, 100); // cells of 230 with gaps of 10
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.spacing = 10; h.childControlWidth = h.childControlHeight = h.childForceExpandWidth = h.childForceExpandHeight = true;
            for (var i = 0; i < 3; i++) new GameObject("cell" + i, row).AddComponent<Image>();
        });
        host.LoadScene("S");
        var cell = row.transform.GetChildTransform(1);
        var placed = cell.anchoredPosition;
        Assert.Equal(new Vector2(240, 0), placed);

        // As a shake does: the child moves and stays where it was put, frame after frame.
        cell.anchoredPosition = placed + new Vector2(3, -2);
        host.Step(5);
        Assert.Equal(placed + new Vector2(3, -2), cell.anchoredPosition);

        // A new sibling is a real change: the row is laid out again, in the same frame.
        new GameObject("cell3", row).AddComponent<Image>();
        host.Step();
        Assert.Equal(new Vector2(180, 0), cell.anchoredPosition);
        Assert.Equal(170, cell.rect.width);
    }
}

internal static class RectTransformTestExtensions
{
    public static RectTransform GetChildTransform(this RectTransform rt, int i) => rt.gameObject.children[i].transform;
}
