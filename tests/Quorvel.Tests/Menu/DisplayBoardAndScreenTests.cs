/*
 * Checks four small behaviours in scenes built by hand: what the display board offers, how a safe
 * area shifts an element, how pinching changes the camera, and how a waypoint mover stops. Each
 * test registers a scene builder under a name, loads it, then raises an event or steps frames and
 * reads the result. The board tests go through the static hubs on ReferencesMaster, which loading
 * the scene fills, so handlers can be added only after the load. Every test disposes its GameHost,
 * either directly or through Board.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Quorvel.UI;

namespace Quorvel.Tests.Menu;

public class DisplayBoardAndScreenTests
{
    /// <summary>A scene with the hubs and the display board, and counters on what it asks for.</summary>
    private sealed class Board : IDisposable
    {
        public readonly GameHost game = new();
        public DisplayBoardContentMaster board = null!;
        /// <summary>
        /// Each offer has two counters, one for the hub that prepares the content and one for the
        /// animation hub that brings it in. They start at 0 for every Board, so a value of 1 means
        /// exactly one request.
        /// </summary>
        public int graphsOn, graphsIn, feedback, feedbackIn, rating, ratingIn, username;

        public Board()
        {
            game.host.Register("Board", scene =>
            {
                // The other hubs are found through ReferencesMaster, so its type is entered in the
                // activation order before any object is made.
                scene.activationOrder.Add(typeof(ReferencesMaster));
                var r = new GameObject("ReferencesMaster").AddComponent<ReferencesMaster>();
                // These four tags must match the tags given to the objects below, or the hub
                // references cannot be resolved.
                r.gameManagerMasterTag = "GM"; r.sdkMasterTag = "SDK"; r.graphMasterTag = "GR"; r.uiAnimationsMasterTag = "UA";
                new GameObject("GM") { tag = "GM" }.AddComponent<GameManagerMaster>();
                new GameObject("SDK") { tag = "SDK" }.AddComponent<SDKMaster>();
                new GameObject("GR") { tag = "GR" }.AddComponent<GraphMaster>();
                new GameObject("UA") { tag = "UA" }.AddComponent<UIAnimationsMaster>();
                board = new GameObject("Board").AddComponent<DisplayBoardContentMaster>();
            });
            game.host.LoadScene("Board");
            // The handlers only count. No panel exists in this scene, so the tests see what the
            // board asks for and not what a panel does with it.
            ReferencesMaster.graphMaster!.TurnOnGraphs += () => graphsOn++;
            ReferencesMaster.uiAnimationsMaster!.LoadInGraphs += () => graphsIn++;
            ReferencesMaster.gameManagerMaster!.DisplayFeedback += () => feedback++;
            ReferencesMaster.uiAnimationsMaster!.LoadInFeedback += () => feedbackIn++;
            ReferencesMaster.gameManagerMaster!.CheckToShowRatingsPanelDisplayBoard += () => rating++;
            ReferencesMaster.uiAnimationsMaster!.LoadInRateGame += () => ratingIn++;
            ReferencesMaster.sdkMaster!.ShowUsernamePanel += () => username++;
        }

        public void Dispose() => game.Dispose();
    }

    /// <summary>
    /// The values sit on both sides of the two borders: up to and including 0.96 gives graphs,
    /// above 0.96 and below 0.98 gives the rating, and 0.98 upwards gives feedback. Changing a
    /// comparison from inclusive to exclusive breaks the 0.96 or the 0.98 row.
    /// </summary>
    [Theory]
    [InlineData(0.0, "graphs")]
    [InlineData(0.96, "graphs")]
    [InlineData(0.9600001, "rating")]
    [InlineData(0.97, "rating")]
    [InlineData(0.9799999, "rating")]
    [InlineData(0.98, "feedback")]
    [InlineData(1.0, "feedback")]
    public void The_display_board_offers_one_thing_by_the_drawn_value(double v, string expected)
    {
        using var b = new Board();
        // Replacing the random source fixes the draw, so the outcome depends on the row alone.
        b.board.randomValue = () => v;
        ReferencesMaster.gameManagerMaster!.CallEventDecideWhatContentToShow();
        // Comparing pairs checks both hubs together, and the two offers that were not drawn must
        // stay at (0, 0).
        Assert.Equal(expected == "graphs" ? (1, 1) : (0, 0), (b.graphsOn, b.graphsIn));
        Assert.Equal(expected == "feedback" ? (1, 1) : (0, 0), (b.feedback, b.feedbackIn));
        Assert.Equal(expected == "rating" ? (1, 1) : (0, 0), (b.rating, b.ratingIn));
    }

    /// <summary>
    /// A count of exactly 1 triggers the question; 0 and anything from 2 upwards do not. The draw
    /// is held at 0.5, inside the graphs range, so the content choice is the same in all rows.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(7, 0)]
    public void Only_the_first_finished_run_asks_for_a_user_name(int completedGames, int asked)
    {
        using var b = new Board();
        LoadPlayerData.completedGames = completedGames;
        b.board.randomValue = () => 0.5;
        ReferencesMaster.gameManagerMaster!.CallEventDecideWhatContentToShow();
        Assert.Equal(asked, b.username);
    }

    /// <summary>
    /// Builds a top bar at (30, -100) under a canvas. The safe area is set before the scene loads,
    /// because SafeAreas acts on it when it becomes active; null keeps the screen's own value. The
    /// caller owns the returned game and must dispose it.
    /// </summary>
    private static (GameHost game, RectTransform element) SafeAreaScene(Rect? safeArea)
    {
        var game = new GameHost();
        if (safeArea is { } s) game.rt.screen.safeArea = s;
        RectTransform element = null!;
        game.host.Register("Safe", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var g = new GameObject("TopBar", canvas);
            g.transform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(30, -100), new Vector2(500, 100));
            g.AddComponent<SafeAreas>();
            element = g.transform;
        });
        game.host.LoadScene("Safe");
        return (game, element);
    }

    [Fact]
    public void A_notch_moves_the_element_down_once_however_often_it_becomes_active()
    {
        var (game, element) = SafeAreaScene(new Rect(0, 0, 1080, 1820));
        using (game)
        {
            Assert.Equal(new Vector2(30, -150), element.anchoredPosition);
            // The shift is 50 units, from -100 to -150. If each activation added it again, three
            // rounds would end at -300.
            for (var i = 0; i < 3; i++)
            {
                element.gameObject.SetActive(false);
                element.gameObject.SetActive(true);
                game.host.Step();
            }
            Assert.Equal(new Vector2(30, -150), element.anchoredPosition);
            // The unshifted position is kept in originalY, which must still be -100 after the
            // repeated activations.
            Assert.Equal(-100, element.GetComponent<SafeAreas>()!.originalY);
        }
    }

    [Fact]
    public void A_safe_area_of_the_whole_screen_leaves_the_element_in_place()
    {
        var (game, element) = SafeAreaScene(null);
        using (game) Assert.Equal(new Vector2(30, -100), element.anchoredPosition);
    }

    [Fact]
    public void Pinch_zoom_stays_within_its_limits_and_still_fingers_change_nothing()
    {
        using var game = new GameHost();
        Camera cam = null!;
        game.host.Register("Cam", _ =>
        {
            var g = new GameObject("Camera");
            cam = g.AddComponent<Camera>();
            cam.orthographic = false;
            cam.fieldOfView = 60;
            var z = g.AddComponent<PinchToZoom>();
            z.perspectiveZoomSpeed = 1;
        });
        game.host.LoadScene("Cam");
        // Feeds two touches and runs one frame. A finger's earlier position is its position minus
        // its delta, so each call describes a whole movement by itself.
        void Pinch(Vector2 a, Vector2 da, Vector2 b, Vector2 db)
        {
            game.host.input.AddTouch(new Touch(0, a, da, TouchPhase.Moved));
            game.host.input.AddTouch(new Touch(1, b, db, TouchPhase.Moved));
            game.host.Step();
        }
        Pinch(new(100, 500), Vector2.Zero, new(900, 500), Vector2.Zero);
        Assert.Equal(60, cam.fieldOfView);
        // The fingers were at 100 and 900 and are now at 480 and 520, so their distance falls from
        // 800 to 40. At speed 1 a change of 760 goes far beyond the limit, and the view stops at
        // 80.
        Pinch(new(480, 500), new(380, 0), new(520, 500), new(-380, 0)); // fingers together: zooms out
        Assert.Equal(80, cam.fieldOfView);
        // The reverse movement, from 40 apart to 800, pushes the view down from 80 until it is
        // held at the lower limit of 50.
        Pinch(new(100, 500), new(-380, 0), new(900, 500), new(380, 0)); // apart
        Assert.Equal(50, cam.fieldOfView);
    }

    [Fact]
    public void A_single_waypoint_is_reached_and_kept()
    {
        using var game = new GameHost();
        GameObject mover = null!;
        game.host.Register("Way", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            mover = new GameObject("Mover", canvas);
            var w = mover.AddComponent<Waypoint>();
            // With one point there is no second one to head for, so the mover must land exactly on
            // it and clear canMove instead of looking for a next index.
            w.waypoints = new[] { new Vector3(700, 900, 0) };
            w.moveSpeed = 600;
        });
        game.host.LoadScene("Way");
        game.host.StepSeconds(3);
        var w = mover.GetComponent<Waypoint>()!;
        Assert.Equal(new Vector3(700, 900, 0), mover.transform.position);
        Assert.False(w.canMove);
    }
}
