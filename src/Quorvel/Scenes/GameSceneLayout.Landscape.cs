using System.Numerics;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>
/// The run on a landscape canvas: the top panel (bar, timer, buckets, chalkboard) as the left column and the bottom
/// panel (entry, boosters, keyboard) as the right, each scaled as a whole; the cards centred, scaled to fit the height.
/// </summary>
public sealed partial class GameSceneLayout
{
    private static class LandscapeMetrics
    {
        /// <summary>Room around and between the two columns, and above and below a card.</summary>
        public const float Gap = 24, CardRoom = 60;
        /// <summary>A column never grows past this share of its portrait size.</summary>
        public const float MostColumnScale = 0.97f;
        /// <summary>How far past the canvas's right edge a card waits, as in portrait (1200 from the centre of 1080).</summary>
        public const float CardParkBeyondEdge = 660;
    }

    public ShapeArrangement arrangement = null!;

    /// <summary>Each column's scale on a landscape canvas: both side by side, within the height.</summary>
    public static float ColumnScale(CanvasSize c) => MathF.Min(LandscapeMetrics.MostColumnScale,
        MathF.Min((c.width - 3 * LandscapeMetrics.Gap) / (2 * Ui.CanvasWidth), (c.height - LandscapeMetrics.Gap) / Metrics.TopPanelHeight));

    private static float CardScale(CanvasSize c, Vector2 size, Vector2 shown) =>
        Placement.FitScale(size, new Vector2(c.width - 2 * LandscapeMetrics.CardRoom, c.height - 2 * (LandscapeMetrics.CardRoom + MathF.Abs(shown.Y))));

    private static float ParkedX(CanvasSize c) => c.width / 2 + LandscapeMetrics.CardParkBeyondEdge;

    private static Vector2 TopColumnAt(CanvasSize c)
    {
        var s = ColumnScale(c);
        return new Vector2(LandscapeMetrics.Gap, -(c.height - Metrics.TopPanelHeight * s) / 2);
    }

    private static Vector2 BottomColumnAt(CanvasSize c)
    {
        var s = ColumnScale(c);
        return new Vector2(-LandscapeMetrics.Gap, (c.height - Metrics.BottomPanelHeight * s) / 2);
    }

    private static Placement TopColumn(CanvasSize c) =>
        new(Ui.TopLeft, Ui.TopLeft, Ui.TopLeft, TopColumnAt(c), new Vector2(Ui.CanvasWidth, Metrics.TopPanelHeight), ColumnScale(c));

    private static (Vector2, Vector2) TopColumnSlide(CanvasSize c)
    {
        var at = TopColumnAt(c);
        return (at, at + new Vector2(0, c.height));
    }

    private static Placement BottomColumn(CanvasSize c) =>
        new(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), BottomColumnAt(c), new Vector2(Ui.CanvasWidth, Metrics.BottomPanelHeight), ColumnScale(c));

    private static (Vector2, Vector2) BottomColumnSlide(CanvasSize c)
    {
        var at = BottomColumnAt(c);
        return (at, at - new Vector2(0, c.height));
    }

    private static PlacementFor CentredCard(Vector2 size, Vector2 shown) =>
        c => Placement.At(Ui.Centre, shown, size, CardScale(c, size, shown));

    private static SlideFor CardSlide(Vector2 shown) => c => (shown, new Vector2(ParkedX(c), shown.Y));

    /// <summary>Registers the groups the landscape canvas places again; called once everything is built and wired.</summary>
    public void BuildLandscapeArrangement(ModeCompleteUIAnimations modes, GraphAnimations graphs)
    {
        canvas.GetComponent<Canvas>()!.landscapeArranged = true;
        var a = arrangement = canvas.AddComponent<ShapeArrangement>();
        a.Slide(modes.gamePanelTop, TopColumn, TopColumnSlide);
        a.Slide(modes.gamePanelBottom, BottomColumn, BottomColumnSlide);
        // A mode card's advert goes beside it rather than under it, the two centred together.
        var withBanner = new Vector2(Metrics.ModeCardSize.X + 2 * (AdMetrics.BannerGap + AdMetrics.BannerSize.X), Metrics.ModeCardSize.Y);
        foreach (var p in new[] { modes.easyModeCompletePanel, modes.mediumModeCompletePanel, modes.hardModeCompletePanel })
        {
            a.Slide(p, c => Placement.At(Ui.Centre, Vector2.Zero, Metrics.ModeCardSize, CardScale(c, withBanner, Vector2.Zero)),
                c => (new Vector2(-(AdMetrics.BannerGap + AdMetrics.BannerSize.X) / 2 * CardScale(c, withBanner, Vector2.Zero), 0), new Vector2(ParkedX(c) + AdMetrics.BannerSize.X, 0)));
            if (p.rectTransform?.gameObject.children.FirstOrDefault(ch => ch.name.EndsWith("NativeAdSlot", StringComparison.Ordinal)) is { } banner)
                a.Place(banner.transform, c => new Placement(Ui.Right, Ui.Right, Ui.Left, new Vector2(AdMetrics.BannerGap, 0), AdMetrics.BannerSize));
        }
        a.Slide(modes.finalModeCompletePanel, CentredCard(Metrics.FinalCardSize, ModePanelShown), CardSlide(ModePanelShown));
        // The pause card and its advert side by side.
        var pauseBoth = new Vector2(2 * Metrics.PauseCardSize.X + LandscapeMetrics.CardRoom, Metrics.PauseCardSize.Y);
        float PauseScale(CanvasSize c) => CardScale(c, pauseBoth, Vector2.Zero);
        a.Place(pausePanel.FindChild("Card")!.transform, c => Placement.At(Ui.Centre, new Vector2(-(Metrics.PauseCardSize.X + LandscapeMetrics.CardRoom) / 2 * PauseScale(c), 0), Metrics.PauseCardSize, PauseScale(c)));
        if (canvas.FindChild("PauseNativeAdSlot") is { } pauseAdSlot)
            a.Place(pauseAdSlot.transform, c => Placement.At(Ui.Centre, new Vector2((Metrics.PauseCardSize.X + LandscapeMetrics.CardRoom) / 2 * PauseScale(c), 0), AdMetrics.PauseSlotSize, PauseScale(c)));
        a.Place(definitionOverlay.FindChild("DefinitionCard")!.transform, CentredCard(MissedMetrics.CardSize, Vector2.Zero));

        // The end-of-run page is the screen's size, and the graphs peek in under it in both shapes.
        var page = finalPanel.parent!.transform;
        a.Place(page, c => Placement.At(Ui.Top, Vector2.Zero, new Vector2(c.width, c.height)));
        var content = page.gameObject.parent!.transform;
        a.Place(content, c => new Placement(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero,
            new Vector2(0, GraphsTop(c) + RunGraphsMetrics.BoardHeight), keepsPosition: true));
        a.Slide(graphs.graphs, c => Placement.At(Ui.Top, Vector2.Zero, new Vector2(Ui.CanvasWidth, RunGraphsMetrics.BoardHeight)),
            c => (new Vector2(0, -GraphsTop(c)), new Vector2(ParkedX(c), -GraphsTop(c))));
    }

    private static float GraphsTop(CanvasSize c) => c.height - (Ui.CanvasHeight - RunGraphsMetrics.BoardTop);
}
