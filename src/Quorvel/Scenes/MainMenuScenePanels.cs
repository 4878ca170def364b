/*
 * Builds the main menu's shop page and the overlays above it: quit dialog, online panels, coin
 * notice and loading screen. The methods here create game objects under a given parent or under
 * _overlay, then hand the finished objects to the components that drive them, such as the shop
 * content, _ui, _back, PurchaseDesign and SwitchScene. That wiring is the real output, since the
 * layout itself keeps little. _canvas, _overlay, _ui and _back must therefore exist before the
 * methods that use them run. Positions come from the two metrics classes, whose numbers depend on
 * one another within a card or dialog.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Shop;
using Quorvel.UI;
using static Quorvel.Scenes.MainMenuSceneBuilder;

namespace Quorvel.Scenes;

internal sealed partial class MainMenuLayout
{
    /// <summary>
    /// Corner anchors for Ui.At. Offsets from them are measured with y upward and x rightward, so
    /// an inset from the bottom right needs a negative x and a positive y, as StateOffset (-30, 58)
    /// has.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0);

    /// <summary>Sizes and places of the shop (canvas pixels, tops measured down from the parent's top).</summary>
    private static class ShopMetrics
    {
        /// <summary>
        /// The tab row ends at 40 + 110 = 150, so the PageInset of 180 leaves 30 free between tabs
        /// and page. Raising the top or the height by more than that makes the tabs run into the
        /// page.
        /// </summary>
        public const float TabsTop = 40, TabsHeight = 110, TabsMargin = 150, TabSpacing = 20;
        /// <summary>The pages' height: the tab panel less the shop's tab row.</summary>
        public const float PageInset = 180;
        /// <summary>
        /// The two sections stack by hand: a title at 10 ends at 70, its strip runs from 76 to 596,
        /// the next title starts at 626 and its strip at 692. A change to StripHeight or
        /// SectionTitleHeight has to be carried into each later top.
        /// </summary>
        public const float SectionTitleHeight = 60, BackgroundsTitleTop = 10, BackgroundStripTop = 76, KeyboardsTitleTop = 626, KeyboardStripTop = 692;
        public const float StripHeight = 520, StripLead = 10;

        // A design item.
        public const float ItemPadding = 16, PreviewTop = 24, PreviewHeight = 290, PreviewMargin = 24;
        /// <summary>
        /// The widest preview row takes 10 * 52 + 9 * 8 = 592. Three rows start at 30, 106 and 182,
        /// and the last ends at 244, inside the PreviewHeight of 290.
        /// </summary>
        public const float PreviewKeyWidth = 52, PreviewKeyHeight = 62, PreviewKeyGap = 8, PreviewRowGap = 14, PreviewKeysTop = 30;
        /// <summary>
        /// Keys per row from top to bottom, 26 in all. Both the row width and the number of key
        /// images are computed from this array.
        /// </summary>
        public static readonly int[] PreviewKeyRows = { 10, 9, 7 };
        /// <summary>
        /// The three mock bands share the 290-high preview without touching: title 30 to 70, board
        /// 96 to 206, entry 222 to 266.
        /// </summary>
        public const float MockTitleTop = 30, MockTitleHeight = 40, MockTitleMargin = 200;
        public const float MockBoardTop = 96, MockBoardHeight = 110, MockBoardMargin = 70;
        public const float MockEntryTop = 222, MockEntryHeight = 44, MockEntryMargin = 140;
        /// <summary>
        /// Measured up from the card's bottom edge, the title covers 96 to 166 and the kind line
        /// below it 50 to 94, so only 2 pixels part them.
        /// </summary>
        public static readonly Vector2 TitleOffset = new(36, 96), TitleSize = new(420, 70);
        public static readonly Vector2 KindOffset = new(36, 50), KindSize = new(420, 44);
        public static readonly Vector2 StateOffset = new(-30, 58), StateSize = new(220, 84);
        public static readonly Vector2 PriceCoinOffset = new(12, 0), PriceCoinSize = new(60, 60);
        public static readonly Vector2 PriceCostOffset = new(-22, 0), PriceCostSize = new(130, 70);

        // A booster card.
        public const float BoosterTop = 10, BoosterPitch = 330, BoosterHeight = 300;
        public static readonly Vector2 IconOffset = new(36, 0), IconSize = new(170, 170);
        public const float GlyphInset = 20;
        /// <summary>
        /// Left edge of the text column: the icon ends at 36 + 170 = 206, and 30 more keeps the
        /// text clear of it. The title, description and owned line share it so that they stay
        /// aligned.
        /// </summary>
        public const float TextLeft = 236;
        /// <summary>
        /// The title may be wider than the description because it ends 94 below the card's top,
        /// while the buy button, 110 high and centred in a 300-high card, starts at 95.
        /// </summary>
        public static readonly Vector2 BoosterTitleOffset = new(TextLeft, -30), BoosterTitleSize = new(470, 64);
        /// <summary>
        /// The description covers 96 to 216 from the top and the owned line starts at 300 - 26 - 50
        /// = 224, so a taller description needs a taller card.
        /// </summary>
        public static readonly Vector2 DescriptionOffset = new(TextLeft, -96), DescriptionSize = new(410, 120);
        public static readonly Vector2 OwnedLineOffset = new(TextLeft, 26), OwnedLineSize = new(340, 50);
        public static readonly Vector2 OwnedCaptionSize = new(170, 50), OwnedCountOffset = new(160, 0), OwnedCountSize = new(120, 50);
        public static readonly Vector2 BuyOffset = new(-30, 0), BuySize = new(230, 110);
        public static readonly Vector2 BuyCoinOffset = new(18, 0), BuyCostOffset = new(-26, 0), BuyCostSize = new(130, 80);
        public const float BuyCoinSize = 64;
        public const float NoteTop = 1010, NoteHeight = 100, NoteMargin = 90;
    }

    /// <summary>Sizes and places of the dialogs and screens laid over the menu.</summary>
    private static class OverlayMetrics
    {
        public const float DialogWidth = 880, QuitHeight = 520, RateHeight = 560;
        public const float TitleTop = 60, TitleHeight = 80, TitleMargin = 50;
        public const float TextTop = 160, TextMargin = 60, QuitTextHeight = 110, RateTextHeight = 120;
        public static readonly Vector2 QuestionButtonSize = new(360, 130);
        /// <summary>
        /// Used with both signs to mirror two buttons about the centre. With a width of 360 each
        /// spans 20 to 380 from the middle, which leaves a gap of 40 between them and 60 to the
        /// edge of an 880-wide dialog.
        /// </summary>
        public const float QuestionButtonX = 200, QuestionButtonY = 50;
        public const float RateButtonTop = 330, RateButtonHeight = 130, RateButtonMargin = 160;

        // The forms and boards.
        public const float FormWidth = 940, FormTitleTop = 50, FormTitleHeight = 80, FormMargin = 60;
        public const float FeedbackHeight = 920, BoardHeight = 1060;
        /// <summary>
        /// The field ends at 280 and the message at 610, ahead of the note at 630. The two heights
        /// must also stay on opposite sides of MultiLineFrom: 110 is a one-line field, 300 a
        /// multi-line one.
        /// </summary>
        public const float FieldTop = 170, FieldHeight = 110, MessageTop = 310, MessageHeight = 300, FieldPadding = 26;
        /// <summary>A field taller than this takes several lines.</summary>
        public const float MultiLineFrom = 150;
        public const float FeedbackNoteTop = 630, FeedbackNoteHeight = 90, SendTop = 730, SendHeight = 120, SendMargin = 220;
        /// <summary>
        /// The list ends at 860, which leaves 30 before the button at NextTop. The note's top of
        /// 260 counts from the list's top, not the dialog's, because the note is a child of the
        /// list.
        /// </summary>
        public const float EntriesTop = 160, EntriesHeight = 700, EntriesMargin = 50, EntriesNoteTop = 260, EntriesNoteHeight = 200;
        public const float NextTop = 890, NextHeight = 110, NextMargin = 280;

        // The short notice and the loading screen.
        public const float ToastLift = 40, ToastPadding = 24;
        public static readonly Vector2 ToastSize = new(820, 120);
        public const float ToastSeconds = 2f;
        public static readonly Vector2 LoadingTitleOffset = new(0, 120), LoadingTitleSize = new(900, 120);
        public static readonly Vector2 ProgressOffset = new(0, -40), ProgressSize = new(700, 40);
        public static readonly Vector2 ProgressTextOffset = new(0, -120), ProgressTextSize = new(700, 70);
    }

    // ---- shop ----

    private void BuildShop(GameObject p)
    {
        // The content of the scene being built: the registered one still belongs to the scene that is being left.
        var cms = _canvas.GetComponentInChildren<ContentManagementSystemMaster>(includeInactive: true)!;
        // Receives the tabs, pages, colours and timing below, so one component holds both sides of
        // the switch between the two pages.
        var shopTabs = p.AddComponent<GameShopAnimations>();
        shopTabs.activeColor = shopTabActiveColor;
        shopTabs.inactiveColor = shopTabInactiveColor;
        shopTabs.moveDuration = shopMoveDuration;

        // The layout group controls and expands both directions, so the two tabs share the row's
        // width and fill its height; their own sizes need not be set.
        var tabRow = Ui.Band(p, "ShopTabs", ShopMetrics.TabsTop, ShopMetrics.TabsHeight, ShopMetrics.TabsMargin);
        var rl = tabRow.AddComponent<HorizontalLayoutGroup>();
        rl.spacing = ShopMetrics.TabSpacing; rl.childControlWidth = rl.childControlHeight = rl.childForceExpandWidth = rl.childForceExpandHeight = true;
        // Counts a tab's scale in the width it takes up, so enlarging one tab makes room for it in
        // the row instead of covering its neighbour.
        rl.childScaleWidth = true;
        shopTabs.horizontalLayoutGroup = rl;
        shopTabs.designsButton = ShopTab(tabRow, "LOAD_GAME_SHOP_DESIGNS_PANEL", "DESIGNS");
        shopTabs.boostersButton = ShopTab(tabRow, "LOAD_GAME_SHOP_BOOSTERS_PANEL", "BOOSTERS");

        // Both pages use this one size, since each takes the other's place at ShopPageShown.
        var size = new Vector2(Ui.CanvasWidth, PanelHeight - ShopMetrics.PageInset);
        // Designs is the page open at the start: it is placed at the shown position and left
        // active, while boosters waits at the hidden position and is switched off at the end.
        var designs = Ui.At(p, "DesignsPanel", Ui.Top, ShopPageShown, size);
        var boosters = Ui.At(p, "BoostersPanel", Ui.Top, ShopPageHidden, size);
        // For both pages startPos is the hidden place and endPos the shown one, whichever page is
        // open at first. Swapping them for one page would reverse its movement.
        shopTabs.designsPanel = new Panels { rectTransform = designs.transform, startPos = ShopPageHidden, endPos = ShopPageShown };
        shopTabs.boostersPanel = new Panels { rectTransform = boosters.transform, startPos = ShopPageHidden, endPos = ShopPageShown };

        // The inactive parent keeps both item templates out of sight without switching off the
        // templates themselves, so their own active flags stay on.
        var templates = Ui.Node(p, "Templates");
        templates.SetActive(false);
        // Needs a ContentManagementSystemMaster already on the canvas or below it, with
        // gameShopBackgrounds set. Without them the assignments below throw a null reference
        // exception.
        var content = cms.gameShopBackgrounds;
        SectionTitle(designs, "BackgroundsTitle", "BACKGROUNDS", ShopMetrics.BackgroundsTitleTop);
        content.contentController = Strip(designs, "BackgroundStrip", ShopMetrics.BackgroundStripTop);
        SectionTitle(designs, "KeyboardsTitle", "KEYBOARDS", ShopMetrics.KeyboardsTitleTop);
        content.contentControllerKeyboard = Strip(designs, "KeyboardStrip", ShopMetrics.KeyboardStripTop);
        content.templateBackground = DesignTemplate(templates, "BackgroundTemplate", keyboard: false);
        content.templateKeyboard = DesignTemplate(templates, "KeyboardTemplate", keyboard: true);

        BuildBoosters(boosters);
        // Done after the page is filled and wired; the references handed out in BuildBoosters stay
        // valid while the page is inactive.
        boosters.SetActive(false);
    }

    private static void SectionTitle(GameObject page, string name, string text, float top) =>
        Ui.Text(Ui.Band(page, name, top, ShopMetrics.SectionTitleHeight, MenuUi.Metrics.CardMargin), text, TextSize.Small, Theme.ChalkSoft, TextAnchor.MiddleLeft, FontStyle.Bold);

    /// <summary>
    /// The command is passed on only as the node's name, so renaming the node changes what the tab
    /// asks for. The button gets an empty label because the visible text sits in a separate child,
    /// which CachedReferences exposes so that it can be moved apart from the pill.
    /// </summary>
    private static Button ShopTab(GameObject row, string command, string label)
    {
        var g = Ui.Node(row, command);
        var b = MenuUi.Command(g, "", shopTabInactiveColor, Theme.Ink, 0, "pill");
        var inner = Ui.Fill(g, "ImageText");
        g.AddComponent<CachedReferences>().ImageTextRectTransform = inner.transform;
        var t = Ui.TextFill(inner, "Label", label, TextSize.Body, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Keeps the label on one line even when the tab becomes narrower than its text.
        t.enableWordWrapping = false;
        return b;
    }

    /// <summary>A sideways-scrolling strip whose content receives the design items.</summary>
    private static RectTransform Strip(GameObject parent, string name, float top)
    {
        var strip = Ui.Band(parent, name, top, ShopMetrics.StripHeight);
        var scroll = strip.AddComponent<ScrollRect>();
        scroll.horizontal = true; scroll.vertical = false;
        // Invisible, but it catches the pointer, so a drag that begins in a gap between items
        // still scrolls the strip.
        Ui.Image(strip, Color.clear, "square", raycast: true);
        var content = Ui.Node(strip, "Content");
        // Anchored to the left edge over the full height, so the zero height means "as tall as the
        // strip". The width starts at a single item and nothing in this method grows it as items
        // are added.
        content.transform.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(ShopMetrics.StripLead, 0), new Vector2(ContentManagementSystemMaster.ItemWidth, 0));
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.childControlHeight = row.childForceExpandHeight = true;
        scroll.content = content.transform;
        scroll.viewport = strip.transform;
        return content.transform;
    }

    /// <summary>One design item: a preview in the design's colour, its name, and its price or state.</summary>
    private static GameObject DesignTemplate(GameObject parent, string name, bool keyboard)
    {
        // The item carries the button and the scripts, while the visible parts hang under the
        // padded card. GameShopItemConfiguration and DesignSwatch are filled side by side, and
        // some objects, such as the price and the selected mark, are given to both.
        var item = Ui.Node(parent, name);
        item.transform.sizeDelta = new Vector2(ContentManagementSystemMaster.ItemWidth, ShopMetrics.StripHeight);
        // The same width as sizeDelta, stated again for the layout group, so the item keeps its
        // width whether the row reads its size or its preferred width.
        item.AddComponent<LayoutElement>().preferredWidth = ContentManagementSystemMaster.ItemWidth;
        var card = Ui.Fill(item, "Card", ShopMetrics.ItemPadding);
        // The card takes the pointer and is the button's target graphic, so a press anywhere on it
        // counts as a press on the item.
        var cardImage = Ui.Image(card, Theme.Card, MenuUi.CardSprite, raycast: true);
        var button = item.AddComponent<Button>();
        button.targetGraphic = cardImage;
        item.AddComponent<ButtonsCallEvents>();
        var config = item.AddComponent<GameShopItemConfiguration>();
        var swatch = item.AddComponent<DesignSwatch>();

        var preview = Ui.Band(card, "Preview", ShopMetrics.PreviewTop, ShopMetrics.PreviewHeight, ShopMetrics.PreviewMargin);
        if (keyboard)
        {
            Ui.Image(preview, Theme.Ink, "rounded-28");
            const float kw = ShopMetrics.PreviewKeyWidth, kh = ShopMetrics.PreviewKeyHeight, gap = ShopMetrics.PreviewKeyGap;
            var rows = ShopMetrics.PreviewKeyRows;
            for (var r = 0; r < rows.Length; r++)
            {
                // Width of this row's keys with the gaps between them, used to centre it. For 9
                // keys it is 9 * 52 + 8 * 8 = 532.
                var w = rows[r] * kw + (rows[r] - 1) * gap;
                for (var k = 0; k < rows[r]; k++)
                {
                    // The x offset is the key's centre measured from the preview's middle. In the
                    // 10-key row the first key lies at -296 + 26 = -270 and the last at -270 + 9 *
                    // 60 = 270. Shorter rows start further in, at -240 and -180, which gives the
                    // staggered keyboard shape.
                    var key = Ui.At(preview, "Key", Ui.Top, new Vector2(-w / 2 + kw / 2 + k * (kw + gap), -ShopMetrics.PreviewKeysTop - r * (kh + ShopMetrics.PreviewRowGap)), new Vector2(kw, kh));
                    var img = Ui.Image(key, Theme.Keyboards[0].color, Theme.KeySprite);
                    swatch.swatches.Add(img);
                    // iconSprite holds a single image, so the top left key stands for the whole
                    // keyboard there, while swatches lists every key.
                    if (r == 0 && k == 0) config.iconSprite = img;
                }
            }
        }
        else
        {
            var screen = Ui.Image(preview, Theme.Backgrounds[0].color, "rounded-28");
            swatch.swatches.Add(screen);
            config.iconSprite = screen;
            Ui.Image(Ui.Band(preview, "MockTitle", ShopMetrics.MockTitleTop, ShopMetrics.MockTitleHeight, ShopMetrics.MockTitleMargin), Theme.Light.WithAlpha(0.85f), "pill");
            Ui.Image(Ui.Band(preview, "MockBoard", ShopMetrics.MockBoardTop, ShopMetrics.MockBoardHeight, ShopMetrics.MockBoardMargin), Theme.Chalkboard, "rounded-16");
            Ui.Image(Ui.Band(preview, "MockEntry", ShopMetrics.MockEntryTop, ShopMetrics.MockEntryHeight, ShopMetrics.MockEntryMargin), Theme.Paper, "pill");
        }

        var title = Ui.Text(Ui.At(card, "Title", BottomLeft, ShopMetrics.TitleOffset, ShopMetrics.TitleSize), "", TextSize.Label, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        swatch.title = title;
        Ui.Text(Ui.At(card, "Kind", BottomLeft, ShopMetrics.KindOffset, ShopMetrics.KindSize), keyboard ? "Keyboard" : "Background", TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleLeft);

        // Price, Selected and Owned occupy the same rectangle, so no more than one of them should
        // be active at a time. The template starts with the price showing and the other two off.
        var price = Ui.At(card, "Price", BottomRight, ShopMetrics.StateOffset, ShopMetrics.StateSize);
        Ui.Image(price, Theme.Ink, "pill");
        var coin = Ui.At(price, "CoinIcon", Ui.Left, ShopMetrics.PriceCoinOffset, ShopMetrics.PriceCoinSize);
        config.coinsSprite = Ui.Image(coin, Theme.Coin, "circle");
        config.coinsCostText = Ui.Text(Ui.At(price, "Cost", Ui.Right, ShopMetrics.PriceCostOffset, ShopMetrics.PriceCostSize), "0", TextSize.Body, Theme.Light, TextAnchor.MiddleRight, FontStyle.Bold);
        config.priceGameObject = price;

        var selected = Ui.At(card, "Selected", BottomRight, ShopMetrics.StateOffset, ShopMetrics.StateSize);
        Ui.Image(selected, Theme.Good, "pill");
        Ui.TextFill(selected, "Text", "IN USE", TextSize.Small, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        selected.SetActive(false);
        config.selected = selected;

        var owned = Ui.At(card, "Owned", BottomRight, ShopMetrics.StateOffset, ShopMetrics.StateSize);
        Ui.Image(owned, Theme.InkRule, "pill");
        Ui.TextFill(owned, "Text", "TAP TO USE", TextSize.Caption, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        owned.SetActive(false);
        // Owned is handed to the swatch alone; the configuration knows just the price and the
        // selected mark.
        swatch.price = price; swatch.selected = selected; swatch.ownedHint = owned;
        return item;
    }

    /// <summary>
    /// Fills the three booster rows held by _ui. Index i ties together the row, the command, the
    /// ShopContent entry and the price, so a reordering must be made in all four, and
    /// ShopContent.Boosters needs at least three entries. Each price is a delegate picked by i, so
    /// it is read when asked for, and no lambda captures the loop variable, which would have moved
    /// on by then.
    /// </summary>
    private void BuildBoosters(GameObject p)
    {
        var rows = new[] { _ui.gameShopContentBoosters1, _ui.gameShopContentBoosters2, _ui.gameShopContentBoosters3 };
        var commands = new[] { "P_FT", "P_GW", "P_GH" };
        for (var i = 0; i < 3; i++)
        {
            var b = ShopContent.Boosters[i];
            // Cards start at 10, 340 and 670, a pitch of 330 for a height of 300. The last ends at
            // 970, 40 above the note.
            var card = MenuUi.Card(p, "Booster" + (i + 1), ShopMetrics.BoosterTop + i * ShopMetrics.BoosterPitch, ShopMetrics.BoosterHeight);
            var icon = Ui.At(card, "Icon", Ui.Left, ShopMetrics.IconOffset, ShopMetrics.IconSize);
            rows[i].icon = Ui.Image(icon, b.color, ShopContent.BoosterIconSprite);
            var glyph = Ui.TextFill(icon, "Glyph", b.glyph, TextSize.Heading, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, ShopMetrics.GlyphInset);
            // Lets glyph texts of different lengths fit the same icon: they shrink or grow between
            // the two sizes, and with wrapping off a long one gets smaller instead of breaking
            // into two lines.
            glyph.enableAutoSizing = true; glyph.fontSizeMin = TextSize.Caption; glyph.fontSizeMax = TextSize.Title; glyph.enableWordWrapping = false;
            rows[i].titleText = Ui.Text(Ui.At(card, "Title", Ui.TopLeft, ShopMetrics.BoosterTitleOffset, ShopMetrics.BoosterTitleSize), "", TextSize.Label, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            var desc = Ui.Text(Ui.At(card, "Description", Ui.TopLeft, ShopMetrics.DescriptionOffset, ShopMetrics.DescriptionSize), "", TextSize.Caption, Theme.MutedDark, TextAnchor.UpperLeft);
            desc.enableWordWrapping = true;
            rows[i].descriptionText = desc;
            var ownedLine = Ui.At(card, "OwnedLine", BottomLeft, ShopMetrics.OwnedLineOffset, ShopMetrics.OwnedLineSize);
            Ui.Text(Ui.At(ownedLine, "Caption", Ui.Left, Vector2.Zero, ShopMetrics.OwnedCaptionSize), "You have", TextSize.Caption, Theme.Ink, TextAnchor.MiddleLeft);
            rows[i].quantityOwnedText = Ui.Text(Ui.At(ownedLine, "Owned", Ui.Left, ShopMetrics.OwnedCountOffset, ShopMetrics.OwnedCountSize), "0", TextSize.Small, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);

            // The command leads the object's name, as with the tabs; MenuUi.Command is not given
            // it separately.
            var buy = Ui.At(card, commands[i] + "_BuyButton", Ui.Right, ShopMetrics.BuyOffset, ShopMetrics.BuySize);
            MenuUi.Command(buy, "", Theme.Accent, Theme.Ink, 0, "pill");
            MenuUi.Coin(buy, "CoinIcon", Ui.Left, ShopMetrics.BuyCoinOffset, ShopMetrics.BuyCoinSize);
            rows[i].costCoinsText = Ui.Text(Ui.At(buy, "Cost", Ui.Right, ShopMetrics.BuyCostOffset, ShopMetrics.BuyCostSize), "0", TextSize.Label, Theme.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
            // Dimmed while the coins fall short; a press still goes to the shop, which buys nothing then.
            var look = buy.AddComponent<BuyPillAvailability>();
            // The price the row shows and the shop charges.
            look.price = i switch
            {
                0 => () => ContentManagementSystemMaster._costCoinsBooster1,
                1 => () => ContentManagementSystemMaster._costCoinsBooster2,
                _ => () => ContentManagementSystemMaster._costCoinsBooster3,
            };
            // Both values come from steps above: the pill image is looked up on the button after
            // MenuUi.Command has set it up, and the price text was stored in the row just before.
            look.pill = buy.GetComponent<Image>(); look.priceText = rows[i].costCoinsText;
            // Finds the coin by the name given to MenuUi.Coin above, so the two strings must match
            // and the coin must be built first. All images within the coin are collected, so that
            // they fade together.
            look.faded = buy.FindChild("CoinIcon")!.GetComponentsInChildren<Image>().ToArray<Graphic>();
            look.dimPillColor = Theme.InkButton; look.dimTextColor = Theme.MutedDark;
        }
        MenuUi.Body(p, "BoostersNote", "Boosters are used during a run, from the bar above the keyboard.", ShopMetrics.NoteTop, ShopMetrics.NoteHeight, TextSize.Note,
            Theme.ChalkDim, ShopMetrics.NoteMargin, TextAnchor.MiddleCenter);
    }

    // ---- overlays ----

    private void BuildQuitPanel()
    {
        // The panel is built while active, then hidden and handed to _back. The two answers are
        // told apart by the start of their button names, Q_NO and Q_YE, not by their labels.
        var panel = MenuUi.Overlay(_overlay, "QuitPanel");
        var d = MenuUi.Dialog(panel, "QuitDialog", new Vector2(OverlayMetrics.DialogWidth, OverlayMetrics.QuitHeight));
        DialogTitle(d, "Leave Quorvel?");
        MenuUi.Body(d, "Text", "Your coins, designs and records are saved.", OverlayMetrics.TextTop, OverlayMetrics.QuitTextHeight, TextSize.Paragraph, Theme.MutedDark, OverlayMetrics.TextMargin, TextAnchor.MiddleCenter);
        var stay = Ui.At(d, "Q_NO_StayButton", Ui.Bottom, new Vector2(-OverlayMetrics.QuestionButtonX, OverlayMetrics.QuestionButtonY), OverlayMetrics.QuestionButtonSize);
        MenuUi.Command(stay, "STAY", Theme.Accent, Theme.Ink, TextSize.Label);
        var leave = Ui.At(d, "Q_YE_LeaveButton", Ui.Bottom, new Vector2(OverlayMetrics.QuestionButtonX, OverlayMetrics.QuestionButtonY), OverlayMetrics.QuestionButtonSize);
        MenuUi.Command(leave, "LEAVE", Theme.InkButton, Theme.Ink, TextSize.Label);
        panel.SetActive(false);
        _back.quitPanel = panel;
    }

    /// <summary>
    /// Fills the panel references on _back. dailyPanel is only read here, so it must be set before
    /// this call if the daily board is wanted; when it is null that board is skipped.
    /// </summary>
    private void BuildOnlinePanels()
    {
        _back.setUserNamePanel = BuildUsernamePanel();
        // With null as the next command, BoardPanel leaves out the NEXT 25 button.
        _back.leaderboardManagerPanel = BoardPanel("LeaderboardManagerPanel", "All leaderboards", PanelSwitch.Kind.LeaderboardManager, "LEADERBOARD_MANAGER_CLOSE", null);
        // The three out arguments write straight into _back, which works only while those members
        // are fields. The returned boards object is needed by the daily board on the next step.
        var boards = LeaderboardPanelsLayout.Build(_overlay, _canvas, out _back.leaderboardHSPanel, out _back.leaderboardHWPanel, out _back.leaderboardLWPanel);
        if (_back.dailyPanel != null) LeaderboardPanelsLayout.BuildDaily(boards, _back.dailyPanel);

        var outreach = OutreachPanelsLayout.Build(_overlay, _canvas);
        _back.ratePanel = outreach.ratePanel;
        _back.feedbackPanel = outreach.feedbackPanel;
        _back.achievementsPanel = AchievementsLayout.Build(withPanel: true).panel;
    }

    private static void DialogTitle(GameObject dialog, string text) =>
        Ui.Text(Ui.Band(dialog, "Title", OverlayMetrics.TitleTop, OverlayMetrics.TitleHeight, OverlayMetrics.TitleMargin), text, TextSize.Title, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);

    /// <summary>
    /// Shared frame for a titled panel. The callback receives the dialog, not the full-screen
    /// overlay, so its positions count from the dialog's top, and it runs before the panel is
    /// hidden.
    /// </summary>
    private GameObject SimplePanel(string name, string title, PanelSwitch.Kind kind, Action<GameObject> content, float height, string closeCommand)
    {
        var panel = MenuUi.Overlay(_overlay, name);
        var d = MenuUi.Dialog(panel, name + "Dialog", new Vector2(OverlayMetrics.FormWidth, height));
        Ui.Text(Ui.Band(d, "Title", OverlayMetrics.FormTitleTop, OverlayMetrics.FormTitleHeight, OverlayMetrics.FormMargin), title, TextSize.Heading, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        MenuUi.CloseCross(d, closeCommand);
        content(d);
        panel.SetActive(false);
        // Added to the canvas rather than to the panel, because a component on the panel would go
        // inactive together with it and could not be relied on to open it again.
        var sw = _canvas.AddComponent<PanelSwitch>();
        sw.kind = kind;
        sw.panel = panel;
        return panel;
    }

    /// <summary>
    /// Supplies SimplePanel with the contents of a leaderboard: a list area holding the empty-state
    /// note and, when nextCommand is given, a paging button beneath it.
    /// </summary>
    private GameObject BoardPanel(string name, string title, PanelSwitch.Kind kind, string closeCommand, string? nextCommand) =>
        SimplePanel(name, title, kind, d =>
        {
            var list = Ui.Band(d, "Entries", OverlayMetrics.EntriesTop, OverlayMetrics.EntriesHeight, OverlayMetrics.EntriesMargin);
            Ui.Image(list, Theme.InkWash, "rounded-28");
            MenuUi.Body(list, "EmptyState", "No entries yet.\nScores show up here once Quorvel is online and players have finished runs.",
                OverlayMetrics.EntriesNoteTop, OverlayMetrics.EntriesNoteHeight, TextSize.Fine, Theme.MutedDark, OverlayMetrics.EntriesMargin, TextAnchor.MiddleCenter);
            if (nextCommand != null)
                MenuUi.CommandBand(d, nextCommand, "NEXT 25", OverlayMetrics.NextTop, OverlayMetrics.NextHeight, OverlayMetrics.NextMargin, Theme.InkRule, Theme.Ink, TextSize.Body);
        }, OverlayMetrics.BoardHeight, closeCommand);

    private void BuildNotEnoughCoins(PurchaseDesign purchaseDesign)
    {
        // Lifted by the tab bar's height plus 40, so the notice floats above the bar and does not
        // cover it.
        var toast = Ui.At(_overlay, "NotEnoughCoins", Ui.Bottom, new Vector2(0, TabBarHeight + OverlayMetrics.ToastLift), OverlayMetrics.ToastSize);
        Ui.Image(toast, Theme.Bad, "pill");
        Ui.TextFill(toast, "Text", "Not enough coins yet: finish a run to earn more.", TextSize.Small, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold, OverlayMetrics.ToastPadding);
        toast.AddComponent<AutoHide>().seconds = OverlayMetrics.ToastSeconds;
        // Starts hidden; whoever holds purchaseDesign.notEnoughCoins shows it by activating it.
        toast.SetActive(false);
        purchaseDesign.notEnoughCoins = toast;
    }

    private void BuildLoadingScreen(SwitchScene switchScene)
    {
        var screen = Ui.Fill(_overlay, "LoadingScreen");
        // Covers the whole overlay and takes the pointer, so the menu underneath cannot be pressed
        // while a scene loads.
        Ui.Image(screen, Theme.Ink, "square", raycast: true);
        Ui.Text(Ui.At(screen, "Title", Ui.Centre, OverlayMetrics.LoadingTitleOffset, OverlayMetrics.LoadingTitleSize), "QUORVEL", TextSize.Logo, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        var track = Ui.At(screen, "ProgressBar", Ui.Centre, OverlayMetrics.ProgressOffset, OverlayMetrics.ProgressSize);
        Ui.Image(track, Theme.Light.WithAlpha(0.15f), "pill");
        var fill = Ui.Node(track, "Fill");
        // Zero size with anchors on the left edge: the fill begins empty, and the slider widens it
        // by moving its anchors. Any size of its own would show as progress at 0%.
        fill.transform.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Ui.Image(fill, Theme.Accent, "pill");
        var slider = track.AddComponent<Slider>();
        slider.fillRect = fill.transform;
        // The slider serves purely as a display, so the player cannot drag the progress.
        slider.interactable = false;
        switchScene.slider = slider;
        switchScene.progressText = Ui.Text(Ui.At(screen, "ProgressText", Ui.Centre, OverlayMetrics.ProgressTextOffset, OverlayMetrics.ProgressTextSize), "Loading...0%", TextSize.Body, Theme.Chalk);
        // Hidden once everything is wired; SwitchScene gets the slider, the text and the screen,
        // which is all it needs to show and update it.
        screen.SetActive(false);
        switchScene.loadingScreen = screen;
    }
}
