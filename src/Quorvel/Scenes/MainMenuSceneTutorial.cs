/*
 * Builds the menu's how-to-play dialog, with its pages created up front and hidden. BuildTutorial
 * adds the overlay and card, then lays out a caption, title, picture, text, dots and buttons for
 * each entry of TutorialPages, passing the page index to TutorialPicture and Dots. Paging is not
 * handled here: the pages go to a TutorialAnimations component, and the buttons carry command
 * names as their object names. The overlay, the canvas and _back must exist before BuildTutorial
 * runs.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.UI;

namespace Quorvel.Scenes;

internal sealed partial class MainMenuLayout
{
    /// <summary>The six tutorial pages: title and text; each page also gets a small picture.</summary>
    public static readonly (string title, string text)[] TutorialPages =
    {
        ("Welcome to Quorvel",
            "A run is three modes played in a row: <b>Easy,</b> <b>Medium</b> and <b>Hard.</b> " +
            "Each mode gives you a few starting letters and a clock. Find as many words as you can that begin with those letters before time runs out."),
        ("Starting letters",
            "The letters are already in the entry. Tap the rest of a word on the keyboard and press <b>ENTER.</b>\n\n" +
            "Easy gives you 2 letters. Medium gives 3, then 2. Hard gives 4, then 3, then 2: a new round each time."),
        ("Longer words score more",
            "Every word you find drops into a bucket by its length: 4 letters or fewer, 5, 6, 7, 8, 9 and 10 or more.\n\n" +
            "A 10-letter word is worth ten times a short one. A word you have already found does not count again."),
        ("Stuck? Take a hint",
            "After 15 seconds without a word, a hint appears above the buckets.\n\n" +
            "Boosters help too: <b>Freeze</b> stops the clock for 10 seconds, <b>Word</b> finds and scores a word, <b>Hint</b> shows a word at once."),
        ("Coins and the shop",
            "Every finished run earns coins: your score divided by 50.\n\n" +
            "Spend them in the <b>Shop</b> on boosters and on new colours for the background and the keyboard."),
        ("Lives, and off you go",
            "Restarting a run costs a life; when none are left, a short advert fills them up again.\n\n" +
            "That's all. Press <b>PLAY</b> on the home screen and find your first word!"),
    };

    public const string CloseTutorialLabel = "GOT IT";

    /// <summary>Sizes and places of the tutorial card (canvas pixels, tops measured down from the card's top).</summary>
    private static class TutorialMetrics
    {
        /// <summary>
        /// Blocks stack down the 1480 high card: the picture ends at 230 + 380 = 610, the text runs
        /// from 650 to 1210, and 270 remain at the foot for dots and buttons. Changing one top or
        /// height means checking the next block.
        /// </summary>
        public static readonly Vector2 CardSize = new(960, 1480);
        public const float CardLift = 40, Margin = 60;
        public const float StepTop = 50, StepHeight = 50, TitleTop = 110;
        public const float PictureTop = 230, PictureHeight = 380, TextTop = 650, TextHeight = 560;
        public const float ButtonLift = 50, ButtonX = 220;
        public static readonly Vector2 ButtonSize = new(380, 130), LoneButtonSize = new(600, 130);
        public const float DotLift = 206, DotPitch = 34, DotSize = 18;
        /// <summary>A letter tile's letter, as a share of the tile.</summary>
        public const float TileLetterScale = 0.6f;
    }

    /// <summary>
    /// Leaves the panel and its pages inactive. Activating the panel alone would show the card and
    /// its cross without content, so one page has to be activated as well.
    /// </summary>
    private void BuildTutorial()
    {
        var main = MenuUi.Overlay(_overlay, "TutorialPanel");
        var card = MenuUi.Dialog(main, "TutorialCard", TutorialMetrics.CardSize, TutorialMetrics.CardLift);
        MenuUi.CloseCross(card, "CLOSE_MAIN_MENU_TUTORIAL_PANEL");
        // The component sits on the canvas rather than on the panel, so hiding the panel does not
        // disable it.
        var anim = _canvas.AddComponent<TutorialAnimations>();
        anim.tutorialMain = main;
        _back.tutorialPanel = main.transform;

        // The count of six is fixed in several places: this loop and the one in Dots, the caption,
        // the tests against 5, the 2.5 in Dots and the six fields of anim. Adding a page means
        // changing them together with TutorialPages and TutorialPicture.
        var pages = new GameObject[6];
        for (var i = 0; i < 6; i++)
        {
            var page = Ui.Fill(card, "TutorialPage" + (i + 1));
            Ui.Text(Ui.Band(page, "Step", TutorialMetrics.StepTop, TutorialMetrics.StepHeight, TutorialMetrics.Margin), $"HOW TO PLAY  ·  {i + 1} OF 6", TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleLeft, FontStyle.Bold);
            MenuUi.Title(page, "Title", TutorialPages[i].title, TutorialMetrics.TitleTop, TextSize.Title, Theme.Ink);
            var picture = Ui.Band(page, "Picture", TutorialMetrics.PictureTop, TutorialMetrics.PictureHeight, TutorialMetrics.Margin);
            Ui.Image(picture, Theme.Chalkboard, "rounded-30");
            TutorialPicture(picture, i);
            MenuUi.Body(page, "Text", TutorialPages[i].text, TutorialMetrics.TextTop, TutorialMetrics.TextHeight, TextSize.Body, Theme.Ink, TutorialMetrics.Margin);

            Dots(page, i);
            if (i > 0)
            {
                // The object name is the command the button runs, so renaming the object changes
                // what a click does. Page 2 (i = 1) gets L_T2.
                var back = Ui.At(page, $"L_T{i + 1}", Ui.Bottom, new Vector2(-TutorialMetrics.ButtonX, TutorialMetrics.ButtonLift), TutorialMetrics.ButtonSize);
                MenuUi.Command(back, "BACK", Theme.InkRule, Theme.Ink, TextSize.Label);
            }
            // Pages 1 to 5 get R_T1 to R_T5; page 6 reuses the close cross's command name, so both
            // close the same way. With no back button beside it, the first page's button is
            // centred and 600 wide; later ones sit at 220 and are 380 wide.
            var nextName = i < 5 ? $"R_T{i + 1}" : "CLOSE_MAIN_MENU_TUTORIAL_PANEL";
            var next = Ui.At(page, nextName, Ui.Bottom, new Vector2(i > 0 ? TutorialMetrics.ButtonX : 0, TutorialMetrics.ButtonLift),
                i > 0 ? TutorialMetrics.ButtonSize : TutorialMetrics.LoneButtonSize);
            // The last page's button only closes the tutorial, and says so.
            MenuUi.Command(next, i < 5 ? "NEXT" : CloseTutorialLabel, Theme.Accent, Theme.Ink, TextSize.Label);
            page.SetActive(false);
            pages[i] = page;
        }
        (anim.tutorial1, anim.tutorial2, anim.tutorial3, anim.tutorial4, anim.tutorial5, anim.tutorial6) = (pages[0], pages[1], pages[2], pages[3], pages[4], pages[5]);
        main.SetActive(false);
    }

    /// <summary>
    /// Subtracting 2.5, the middle of 0 to 5, centres the row: the dots lie at -85, -51, -17, 17,
    /// 51 and 85.
    /// </summary>
    private static void Dots(GameObject page, int current)
    {
        for (var i = 0; i < 6; i++)
        {
            var d = Ui.At(page, "Dot", Ui.Bottom, new Vector2((i - 2.5f) * TutorialMetrics.DotPitch, TutorialMetrics.DotLift), new Vector2(TutorialMetrics.DotSize, TutorialMetrics.DotSize));
            Ui.Image(d, i == current ? Theme.AccentDark : Theme.Ink.WithAlpha(0.15f), "circle");
        }
    }

    private static void Tile(GameObject parent, string letter, Vector2 pos, float size, Color color)
    {
        var t = Ui.At(parent, "Tile", Ui.Centre, pos, new Vector2(size, size));
        Ui.Image(t, color, "rounded-18");
        Ui.TextFill(t, "Letter", letter, size * TutorialMetrics.TileLetterScale, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
    }

    /// <summary>
    /// Draws into a band 380 high and 840 wide (the card's 960 less 60 on each side). The offsets
    /// below are fixed numbers that fit this space and do not follow a change in TutorialMetrics.
    /// The cases must keep the order of TutorialPages.
    /// </summary>
    private static void TutorialPicture(GameObject pic, int page)
    {
        switch (page)
        {
            case 0:
                var modes = new[] { ("EASY", Theme.Easy), ("MEDIUM", Theme.Medium), ("HARD", Theme.Hard) };
                for (var i = 0; i < 3; i++)
                {
                    var m = Ui.At(pic, "Mode", Ui.Centre, new Vector2((i - 1) * 270, 0), new Vector2(240, 140));
                    Ui.Image(m, modes[i].Item2, "rounded-24");
                    Ui.TextFill(m, "Text", modes[i].Item1, TextSize.Body, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
                }
                break;
            case 1:
                var entry = Ui.At(pic, "Entry", Ui.Centre, new Vector2(0, 90), new Vector2(560, 110));
                Ui.Image(entry, Theme.Paper, "rounded-24");
                // The first two letters keep the label's ink and the tag mutes the rest, which
                // tells the given letters from those still to type. The keys below hold the
                // missing A, N, E and T plus a spare R.
                Ui.TextFill(entry, "Text", $"PL<color={Theme.MutedDark.ToHex()}>ANET</color>", TextSize.Headline, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
                var keys = "ANETR";
                for (var i = 0; i < keys.Length; i++) Tile(pic, keys[i].ToString(), new Vector2((i - 2) * 110, -70), 92, Theme.Keyboards[0].color);
                break;
            case 2:
                for (var i = 0; i < 7; i++)
                {
                    // Heights grow by 36 a bucket, from 60 to 276, to picture longer words scoring
                    // more. Colour and label come from the game scene's code, which must accept
                    // indexes 0 to 6.
                    var b = Ui.At(pic, "Bucket", Ui.Bottom, new Vector2((i - 3) * 110, 50), new Vector2(84, 60 + i * 36));
                    Ui.Image(b, GameSceneLayout.BucketColour(i), "rounded-16");
                    Ui.Text(Ui.At(pic, "Label", Ui.Bottom, new Vector2((i - 3) * 110, 10), new Vector2(100, 40)), GameSceneBuilder.bucketLabels[i], TextSize.Caption, Theme.Chalk);
                }
                break;
            case 3:
                var chips = new[] { ("FREEZE", Theme.Freeze), ("WORD", Theme.GiveWord), ("HINT", Theme.GiveHint) };
                Ui.Text(Ui.At(pic, "Hint", Ui.Centre, new Vector2(0, 90), new Vector2(800, 70)), "<i>Try this word... PLANET</i>", TextSize.Body, Theme.Accent);
                for (var i = 0; i < 3; i++)
                {
                    var c = Ui.At(pic, "Chip", Ui.Centre, new Vector2((i - 1) * 260, -70), new Vector2(230, 100));
                    Ui.Image(c, chips[i].Item2, "pill");
                    Ui.TextFill(c, "Text", chips[i].Item1, TextSize.Small, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
                }
                break;
            case 4:
                MenuUi.Coin(pic, "Coin", Ui.Centre, new Vector2(-250, 0), 170);
                for (var i = 0; i < 4; i++)
                {
                    var s = Ui.At(pic, "Swatch", Ui.Centre, new Vector2(-30 + i * 110, 0), new Vector2(90, 150));
                    // Using i + 1 skips the first colour, and the remainder wraps the index when a
                    // list has fewer than five entries: with four, the swatches take entries 1, 2,
                    // 3 and 0.
                    Ui.Image(s, Theme.Backgrounds[(i + 1) % Theme.Backgrounds.Length].color, "rounded-18");
                    Ui.Image(Ui.At(s, "Key", Ui.Centre, new Vector2(0, -30), new Vector2(50, 40)), Theme.Keyboards[(i + 1) % Theme.Keyboards.Length].color, "rounded-8");
                }
                break;
            default:
                // An even count has no middle item, so subtracting 1.5 centres the four circles at
                // -225, -75, 75 and 225.
                for (var i = 0; i < 4; i++)
                {
                    var h = Ui.At(pic, "Life", Ui.Centre, new Vector2((i - 1.5f) * 150, 20), new Vector2(110, 110));
                    Ui.Image(h, Theme.Hard, "circle");
                    Ui.Image(Ui.At(h, "Shine", Ui.Centre, new Vector2(-18, 20), new Vector2(30, 30)), Theme.Light.WithAlpha(0.5f), "circle");
                }
                Ui.Text(Ui.At(pic, "Go", Ui.Bottom, new Vector2(0, 30), new Vector2(700, 80)), "PLAY", TextSize.Title, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
                break;
        }
    }
}
