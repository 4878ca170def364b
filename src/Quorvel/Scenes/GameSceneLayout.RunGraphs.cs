using System.Numerics;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The end-of-run view: the final card on a page the size of the screen, and the board of the last runs' graphs under it.</summary>
public sealed partial class GameSceneLayout
{
    /// <summary>Sizes of the graph board (canvas pixels, tops measured down from the top of the view's content).</summary>
    private static class RunGraphsMetrics
    {
        /// <summary>The board's heading peeks in under the final card, so the player sees there is more below.</summary>
        public const float BoardTop = 1830, HeadingHeight = 80, CardsTop = 110, BoardFoot = 60;
        public const float BoardHeight = CardsTop + GraphCards.Metrics.Total + BoardFoot;
        public const float ContentHeight = BoardTop + BoardHeight;
        public const float WheelStep = 160;
    }

    public static readonly Vector2 RunGraphsShown = new(0, -RunGraphsMetrics.BoardTop), RunGraphsHidden = new(1200, -RunGraphsMetrics.BoardTop);

    public GameObject runGraphsBoard = null!;
    public ScrollRect endOfRunView = null!;
    public GraphController runGraphs = null!;

    /// <summary>Builds the view and returns the page the final card goes on.</summary>
    private GameObject EndOfRunPage()
    {
        var view = Ui.Fill(canvas, "EndOfRunView");
        var content = Ui.Node(view, "EndOfRunContent");
        content.transform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, RunGraphsMetrics.ContentHeight));
        var page = Ui.At(content, "ResultsPage", Ui.Top, Vector2.Zero, new Vector2(Ui.CanvasWidth, Ui.CanvasHeight));

        var board = runGraphsBoard = Ui.At(content, "RunGraphsBoard", Ui.Top, RunGraphsHidden, new Vector2(Ui.CanvasWidth, RunGraphsMetrics.BoardHeight));
        Ui.Image(board, Color.clear, "square", raycast: true);
        var heading = Ui.Text(Ui.Band(board, "Heading", 0, RunGraphsMetrics.HeadingHeight, MenuUi.Metrics.CardMargin),
            "YOUR LAST 7 RUNS", TextSize.Body, Theme.Light, TextAnchor.MiddleCenter, FontStyle.Bold);
        heading.enableWordWrapping = false;
        runGraphs = GraphCards.Build(board, RunGraphsMetrics.CardsTop, board);
        runGraphs.heading = heading;
        runGraphs.headingText = heading.text;

        // It scrolls only once the graphs have come in (the graph animation switches it on).
        var scroll = endOfRunView = view.AddComponent<ScrollRect>();
        scroll.viewport = view.transform;
        scroll.content = content.transform;
        scroll.vertical = true; scroll.horizontal = false;
        scroll.scrollSensitivity = RunGraphsMetrics.WheelStep;
        scroll.enabled = false;
        return page;
    }
}
