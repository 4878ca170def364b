using System.Numerics;
using Quorvel.Engine;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The chalkboard of found words: odd numbers on the left, even on the right, scrolling when it fills.</summary>
public static class GameSceneBoard
{
    /// <summary>Sizes of the board (canvas pixels, tops measured down from the parent's top).</summary>
    private static class Metrics
    {
        public const float FrameWidth = 14;
        public const float TitleTop = 8, TitleHeight = 56, Padding = 24;
        /// <summary>The word columns start under the board's title and keep clear of its foot.</summary>
        public const float ColumnsTop = 68, ColumnsFoot = 10, ColumnGap = 12, WordSpacing = 2;
        public static readonly Vector2 WordSize = new(440, 52);
        /// <summary>The words' size at the standard text size; their rows grow with the player's text size.</summary>
        public const float WordText = 40;
        /// <summary>The scroll bar: a thin chalk line in the right margin.</summary>
        public const float BarWidth = 6, BarInset = 9;
        /// <summary>Canvas pixels the board moves per wheel notch: two rows.</summary>
        public const float WheelStep = 108;
    }

    /// <summary>A long word shrinks to fit its column, never below what reads in a run.</summary>
    private const float SmallestText = TextSize.Least;

    public static BlackboardScroll Build(GameObject top, UIMaster ui, float boardTop, float boardHeight, float boardMargin)
    {
        var frame = Ui.Band(top, "Blackboard", boardTop, boardHeight, boardMargin);
        Ui.Image(frame, Theme.ChalkFrame, "rounded-28");
        var board = Ui.Fill(frame, "Board", Metrics.FrameWidth);
        Ui.Image(board, Theme.Chalkboard, "rounded-20");
        var title = Ui.Text(Ui.Band(board, "BoardTitle", Metrics.TitleTop, Metrics.TitleHeight, Metrics.Padding), "FOUND WORDS", TextSize.Least, Theme.ChalkFaint, TextAnchor.MiddleLeft, FontStyle.Bold);

        // The view clips the content; a clear image under the words catches the wheel and drags.
        const float pad = Metrics.Padding, gap = Metrics.ColumnGap;
        var view = Ui.Node(board, "BoardView");
        view.transform.Place(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 1), new Vector2(pad, -Metrics.ColumnsTop), new Vector2(-2 * pad, -(Metrics.ColumnsTop + Metrics.ColumnsFoot)));
        Ui.Image(view, Color.clear, "square", raycast: true);
        view.AddComponent<RectMask>();
        var content = Ui.Node(view, "BoardContent");
        content.transform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);

        var odd = Ui.Node(content, "OddColumn");
        odd.transform.Place(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var even = Ui.Node(content, "EvenColumn");
        even.transform.Place(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(0, 1), new Vector2(gap, 0), new Vector2(-gap, 0));
        foreach (var col in new[] { odd, even })
        {
            var v = col.AddComponent<VerticalLayoutGroup>();
            v.spacing = Metrics.WordSpacing; v.childControlWidth = true; v.childForceExpandWidth = true;
        }
        ui.oddWordParent = odd.transform;
        ui.evenWordParent = even.transform;
        ui.oddWordPrefab = WordTemplate(board, "OddWordTemplate");
        ui.evenWordPrefab = WordTemplate(board, "EvenWordTemplate");

        var track = Ui.Node(board, "BoardScrollBar");
        track.transform.Place(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-Metrics.BarInset, -Metrics.ColumnsTop), new Vector2(Metrics.BarWidth, -(Metrics.ColumnsTop + Metrics.ColumnsFoot)));
        Ui.Image(track, Theme.Chalk.WithAlpha(0.08f), "pill");
        var handle = Ui.Node(track, "Handle");
        Ui.Image(handle, Theme.Chalk.WithAlpha(0.45f), "pill");
        var bar = track.AddComponent<Scrollbar>();
        bar.handleRect = handle.transform;
        bar.direction = ScrollbarDirection.BottomToTop;
        bar.interactable = false;
        track.SetActive(false);

        var scroll = view.AddComponent<ScrollRect>();
        scroll.viewport = view.transform;
        scroll.content = content.transform;
        scroll.vertical = true; scroll.horizontal = false;
        scroll.scrollSensitivity = Metrics.WheelStep;
        scroll.verticalScrollbar = bar;

        var keeper = view.AddComponent<BlackboardScroll>();
        keeper.uiMaster = ui;
        keeper.scroll = scroll;
        keeper.content = content.transform;
        keeper.title = title;
        keeper.rowHeight = Metrics.WordSize.Y;
        keeper.rowSpacing = Metrics.WordSpacing;
        return keeper;
    }

    private static RectTransform WordTemplate(GameObject parent, string name)
    {
        var t = Ui.Node(parent, name);
        t.transform.sizeDelta = Metrics.WordSize;
        var label = Ui.Text(t, "", Metrics.WordText, Theme.Chalk, TextAnchor.MiddleLeft);
        label.enableAutoSizing = true; label.fontSizeMin = SmallestText; label.fontSizeMax = Metrics.WordText; label.enableWordWrapping = false;
        t.SetActive(false);
        return t.transform;
    }
}
