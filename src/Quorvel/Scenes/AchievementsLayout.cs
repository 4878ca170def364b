/*
 * Creates the achievement objects of a scene and connects them. Build puts the two working
 * components on one host object, then gives LeaderboardAchievements the toast and, when asked, the
 * panel. Toast and panel each get their own canvas, which carries the view component, while the
 * part the player sees is a child that starts hidden. The panel has one row per catalogue entry,
 * and its status and badge arrays follow the catalogue's order, so an index means the same
 * achievement in all three.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Services;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The achievements of a scene: the deciding and answering components, the unlock toast and, in the menu, the panel.</summary>
public static class AchievementsLayout
{
    /// <summary>Sizes of the toast and the panel (canvas pixels, tops measured down from the dialog's top).</summary>
    public static class Metrics
    {
        public static readonly Vector2 ToastOffset = new(0, -36), ToastSize = new(940, 120);
        public const float ToastPadding = 30;
        public const float DialogWidth = 980, TitleTop = 40, TitleHeight = 80, Margin = 48;
        public const float RowsTop = 150, RowHeight = 128;
        /// <summary>
        /// Grows with the catalogue: ten achievements, for example, give 150 + 10 * 128 + 30 =
        /// 1460.
        /// </summary>
        public static float DialogHeight => RowsTop + AchievementCatalogue.all.Count * RowHeight + 30;
        public const float BadgeSize = 64, BadgeX = 24, TextX = 112;
        /// <summary>
        /// Within a row of 128 the name ends at 14 + 54 = 68, just above the description at 70,
        /// which ends at 116.
        /// </summary>
        public const float NameTop = 14, NameHeight = 54, NameWidth = 470;
        public const float StatusWidth = 330, DescriptionTop = 70, DescriptionHeight = 46;
    }

    /// <summary>Sorted above every other canvas of either scene.</summary>
    public const int PanelCanvasOrder = 40, ToastCanvasOrder = 50;

    /// <summary>
    /// The panel is null when Build was called without one.
    /// </summary>
    public sealed record Parts(LeaderboardAchievements answers, AchievementToast toast, AchievementsPanel? panel);

    public static Parts Build(bool withPanel)
    {
        var host = new GameObject("Achievements");
        host.AddComponent<UnlockAchievemenets>();
        var answers = host.AddComponent<LeaderboardAchievements>();
        answers.toast = BuildToast();
        if (withPanel) answers.panel = BuildPanel();
        return new Parts(answers, answers.toast, answers.panel);
    }

    private static AchievementToast BuildToast()
    {
        // The toast's order of 50 is above the panel's 40, so an unlock is visible even while the
        // panel is open.
        var canvas = Ui.Canvas("AchievementToastCanvas", ToastCanvasOrder);
        var toast = canvas.AddComponent<AchievementToast>();
        var g = Ui.At(canvas, "AchievementToast", Ui.Top, Metrics.ToastOffset, Metrics.ToastSize);
        Ui.Image(g, Theme.Ink, "pill");
        toast.text = Ui.TextFill(g, "Text", "", TextSize.Body, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold, Metrics.ToastPadding);
        // A long text shrinks from the body size towards the small one to stay inside the pill.
        toast.text.enableAutoSizing = true;
        toast.text.fontSizeMax = TextSize.Body;
        toast.text.fontSizeMin = TextSize.Small;
        // The component is on the canvas and only this child is switched off, so hiding the toast
        // does not disable the component that shows it.
        toast.toast = g;
        g.SetActive(false);
        return toast;
    }

    private static AchievementsPanel BuildPanel()
    {
        var canvas = Ui.Canvas("AchievementsCanvas", PanelCanvasOrder);
        var view = canvas.AddComponent<AchievementsPanel>();
        var panel = MenuUi.Overlay(canvas, "AchievementsPanel");
        var d = MenuUi.Dialog(panel, "AchievementsDialog", new Vector2(Metrics.DialogWidth, Metrics.DialogHeight));
        Ui.Text(Ui.Band(d, "Title", Metrics.TitleTop, Metrics.TitleHeight, Metrics.Margin), "Achievements", TextSize.Heading, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        MenuUi.CloseCross(d, "CloseAchievementsButton").onClick.AddListener(view.Close);

        var all = AchievementCatalogue.all;
        // Both arrays are filled by the loop below, one slot for each catalogue entry.
        view.status = new Label[all.Count];
        view.badges = new Image[all.Count];
        // The view gets both sets of colours so that it can restyle a row later; the rows
        // themselves are built as locked.
        view.unlockedBadge = Theme.Accent;
        view.lockedBadge = Theme.InkRule;
        view.unlockedText = Theme.Ink;
        view.lockedText = Theme.MutedDark;
        for (var i = 0; i < all.Count; i++)
        {
            var a = all[i];
            var row = Ui.Band(d, "Achievement" + a.number, Metrics.RowsTop + i * Metrics.RowHeight, Metrics.RowHeight, Metrics.Margin / 2);
            // The rule separates a row from the one above, so the first row has none.
            if (i > 0) Ui.Image(Ui.Band(row, "Rule", 0, 3, Metrics.BadgeX), Theme.InkRule, "square");
            var badge = Ui.At(row, "Badge", Ui.Left, new Vector2(Metrics.BadgeX, 0), new Vector2(Metrics.BadgeSize, Metrics.BadgeSize));
            view.badges[i] = Ui.Image(badge, view.lockedBadge, "circle");
            var name = Ui.Text(Ui.At(row, "Name", Ui.TopLeft, new Vector2(Metrics.TextX, -Metrics.NameTop), new Vector2(Metrics.NameWidth, Metrics.NameHeight)),
                a.title, TextSize.Small, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            name.enableWordWrapping = false;
            view.status[i] = Ui.Text(Ui.At(row, "Status", Ui.TopRight, new Vector2(-Metrics.BadgeX, -Metrics.NameTop), new Vector2(Metrics.StatusWidth, Metrics.NameHeight)),
                "Locked", TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleRight, FontStyle.Bold);
            // The description is asked for once, here, and the view is given no label to update it
            // through.
            var description = Ui.Text(Ui.Band(row, "Description", Metrics.DescriptionTop, Metrics.DescriptionHeight, 0), a.description(), TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleLeft);
            // Replaces the band's full-width placement: the text starts at 112, right of the
            // badge, and is 112 + 24 = 136 narrower than the row, which keeps 24 free at the
            // right.
            description.transform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(Metrics.TextX, -Metrics.DescriptionTop), new Vector2(-Metrics.TextX - Metrics.BadgeX, Metrics.DescriptionHeight));
            description.enableWordWrapping = false;
        }
        view.panel = panel;
        panel.SetActive(false);
        return view;
    }
}
