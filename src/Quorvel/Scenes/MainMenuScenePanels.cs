using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Shop;
using Quorvel.UI;
using static Quorvel.Scenes.MainMenuSceneBuilder;

namespace Quorvel.Scenes;

internal sealed partial class MainMenuLayout
{
    private const float StripHeight = 520;
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0);

    // ---- shop ----

    private void BuildShop(GameObject p)
    {
        var cms = ContentManagementSystemMaster.instance ?? _canvas.GetComponentInChildren<ContentManagementSystemMaster>(includeInactive: true)!;
        var shopTabs = p.AddComponent<GameShopAnimations>();
        shopTabs.activeColor = shopTabActiveColor;
        shopTabs.inactiveColor = shopTabInactiveColor;
        shopTabs.moveDuration = shopMoveDuration;

        var tabRow = Ui.Band(p, "ShopTabs", 40, 110, 150);
        var rl = tabRow.AddComponent<HorizontalLayoutGroup>();
        rl.spacing = 20; rl.childControlWidth = rl.childControlHeight = rl.childForceExpandWidth = rl.childForceExpandHeight = true;
        rl.childScaleWidth = true;
        shopTabs.horizontalLayoutGroup = rl;
        shopTabs.designsButton = ShopTab(tabRow, "LOAD_GAME_SHOP_DESIGNS_PANEL", "DESIGNS");
        shopTabs.boostersButton = ShopTab(tabRow, "LOAD_GAME_SHOP_BOOSTERS_PANEL", "BOOSTERS");

        var size = new Vector2(1080, PanelHeight - 180);
        var designs = Ui.At(p, "DesignsPanel", Ui.Top, ShopPageShown, size);
        var boosters = Ui.At(p, "BoostersPanel", Ui.Top, ShopPageHidden, size);
        shopTabs.designsPanel = new Panels { rectTransform = designs.transform, startPos = ShopPageHidden, endPos = ShopPageShown };
        shopTabs.boostersPanel = new Panels { rectTransform = boosters.transform, startPos = ShopPageHidden, endPos = ShopPageShown };

        var templates = Ui.Node(p, "Templates");
        templates.SetActive(false);
        var content = cms.gameShopBackgrounds;
        Ui.Text(Ui.Band(designs, "BackgroundsTitle", 10, 60, 60), "BACKGROUNDS", 34, Theme.Chalk.WithAlpha(0.8f), TextAnchor.MiddleLeft, FontStyle.Bold);
        content.contentController = Strip(designs, "BackgroundStrip", 76);
        Ui.Text(Ui.Band(designs, "KeyboardsTitle", 626, 60, 60), "KEYBOARDS", 34, Theme.Chalk.WithAlpha(0.8f), TextAnchor.MiddleLeft, FontStyle.Bold);
        content.contentControllerKeyboard = Strip(designs, "KeyboardStrip", 692);
        content.templateBackground = DesignTemplate(templates, "BackgroundTemplate", keyboard: false);
        content.templateKeyboard = DesignTemplate(templates, "KeyboardTemplate", keyboard: true);

        BuildBoosters(boosters);
        boosters.SetActive(false);
    }

    private static Button ShopTab(GameObject row, string command, string label)
    {
        var g = Ui.Node(row, command);
        var b = MenuUi.Command(g, "", shopTabInactiveColor, Theme.Ink, 0, "pill");
        var inner = Ui.Fill(g, "ImageText");
        g.AddComponent<CachedReferences>().ImageTextRectTransform = inner.transform;
        var t = Ui.TextFill(inner, "Label", label, 40, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.enableWordWrapping = false;
        return b;
    }

    /// <summary>A sideways-scrolling strip whose content receives the design items.</summary>
    private static RectTransform Strip(GameObject parent, string name, float top)
    {
        var strip = Ui.Band(parent, name, top, StripHeight);
        var scroll = strip.AddComponent<ScrollRect>();
        scroll.horizontal = true; scroll.vertical = false;
        Ui.Image(strip, Color.clear, "square", raycast: true);
        var content = Ui.Node(strip, "Content");
        content.transform.Place(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(ContentManagementSystemMaster.ItemWidth, 0));
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.childControlHeight = row.childForceExpandHeight = true;
        scroll.content = content.transform;
        scroll.viewport = strip.transform;
        return content.transform;
    }

    /// <summary>One design item: a preview in the design's colour, its name, and its price or state.</summary>
    private static GameObject DesignTemplate(GameObject parent, string name, bool keyboard)
    {
        var item = Ui.Node(parent, name);
        item.transform.sizeDelta = new Vector2(ContentManagementSystemMaster.ItemWidth, StripHeight);
        item.AddComponent<LayoutElement>().preferredWidth = ContentManagementSystemMaster.ItemWidth;
        var card = Ui.Fill(item, "Card", 16);
        var cardImage = Ui.Image(card, Theme.Card, MenuUi.CardSprite, raycast: true);
        var button = item.AddComponent<Button>();
        button.targetGraphic = cardImage;
        item.AddComponent<ButtonsCallEvents>();
        var config = item.AddComponent<GameShopItemConfiguration>();
        var swatch = item.AddComponent<DesignSwatch>();

        var preview = Ui.Band(card, "Preview", 24, 290, 24);
        if (keyboard)
        {
            Ui.Image(preview, Theme.Ink, "rounded-28");
            const float kw = 52, kh = 62, gap = 8;
            var rows = new[] { 10, 9, 7 };
            for (var r = 0; r < rows.Length; r++)
            {
                var w = rows[r] * kw + (rows[r] - 1) * gap;
                for (var k = 0; k < rows[r]; k++)
                {
                    var key = Ui.At(preview, "Key", Ui.Top, new Vector2(-w / 2 + kw / 2 + k * (kw + gap), -30 - r * (kh + 14)), new Vector2(kw, kh));
                    var img = Ui.Image(key, Theme.Keyboards[0].color, Theme.KeySprite);
                    swatch.swatches.Add(img);
                    if (r == 0 && k == 0) config.iconSprite = img;
                }
            }
        }
        else
        {
            var screen = Ui.Image(preview, Theme.Backgrounds[0].color, "rounded-28");
            swatch.swatches.Add(screen);
            config.iconSprite = screen;
            Ui.Image(Ui.Band(preview, "MockTitle", 30, 40, 200), Color.white.WithAlpha(0.85f), "pill");
            Ui.Image(Ui.Band(preview, "MockBoard", 96, 110, 70), Theme.Chalkboard, "rounded-16");
            Ui.Image(Ui.Band(preview, "MockEntry", 222, 44, 140), Theme.Paper, "pill");
        }

        var title = Ui.Text(Ui.At(card, "Title", BottomLeft, new Vector2(36, 96), new Vector2(420, 70)), "", 48, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        swatch.title = title;
        Ui.Text(Ui.At(card, "Kind", BottomLeft, new Vector2(36, 50), new Vector2(420, 44)), keyboard ? "Keyboard" : "Background", 32, Theme.Muted, TextAnchor.MiddleLeft);

        var price = Ui.At(card, "Price", BottomRight, new Vector2(-30, 58), new Vector2(220, 84));
        Ui.Image(price, Theme.Ink, "pill");
        var coin = Ui.At(price, "CoinIcon", Ui.Left, new Vector2(12, 0), new Vector2(60, 60));
        config.coinsSprite = Ui.Image(coin, Theme.Coin, "circle");
        config.coinsCostText = Ui.Text(Ui.At(price, "Cost", Ui.Right, new Vector2(-22, 0), new Vector2(130, 70)), "0", 42, Color.white, TextAnchor.MiddleRight, FontStyle.Bold);
        config.priceGameObject = price;

        var selected = Ui.At(card, "Selected", BottomRight, new Vector2(-30, 58), new Vector2(220, 84));
        Ui.Image(selected, Theme.Good, "pill");
        Ui.TextFill(selected, "Text", "IN USE", 36, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        selected.SetActive(false);
        config.selected = selected;

        var owned = Ui.At(card, "Owned", BottomRight, new Vector2(-30, 58), new Vector2(220, 84));
        Ui.Image(owned, Theme.Ink.WithAlpha(0.08f), "pill");
        Ui.TextFill(owned, "Text", "TAP TO USE", 30, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        owned.SetActive(false);
        swatch.price = price; swatch.selected = selected; swatch.ownedHint = owned;
        return item;
    }

    private void BuildBoosters(GameObject p)
    {
        var rows = new[] { _ui.gameShopContentBoosters1, _ui.gameShopContentBoosters2, _ui.gameShopContentBoosters3 };
        var commands = new[] { "P_FT", "P_GW", "P_GH" };
        for (var i = 0; i < 3; i++)
        {
            var b = ShopContent.Boosters[i];
            var card = MenuUi.Card(p, "Booster" + (i + 1), 10 + i * 330, 300);
            var icon = Ui.At(card, "Icon", Ui.Left, new Vector2(36, 0), new Vector2(170, 170));
            rows[i].icon = Ui.Image(icon, b.color, ShopContent.BoosterIconSprite);
            var glyph = Ui.TextFill(icon, "Glyph", b.glyph, 56, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold, 20);
            glyph.enableAutoSizing = true; glyph.fontSizeMin = 30; glyph.fontSizeMax = 60; glyph.enableWordWrapping = false;
            rows[i].titleText = Ui.Text(Ui.At(card, "Title", Ui.TopLeft, new Vector2(236, -30), new Vector2(470, 64)), "", 48, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            var desc = Ui.Text(Ui.At(card, "Description", Ui.TopLeft, new Vector2(236, -96), new Vector2(410, 120)), "", 32, Theme.Muted, TextAnchor.UpperLeft);
            desc.enableWordWrapping = true;
            rows[i].descriptionText = desc;
            var ownedLine = Ui.At(card, "OwnedLine", BottomLeft, new Vector2(236, 26), new Vector2(340, 50));
            Ui.Text(Ui.At(ownedLine, "Caption", Ui.Left, Vector2.Zero, new Vector2(170, 50)), "You have", 32, Theme.Ink, TextAnchor.MiddleLeft);
            rows[i].quantityOwnedText = Ui.Text(Ui.At(ownedLine, "Owned", Ui.Left, new Vector2(160, 0), new Vector2(120, 50)), "0", 36, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);

            var buy = Ui.At(card, commands[i] + "_BuyButton", Ui.Right, new Vector2(-30, 0), new Vector2(230, 110));
            MenuUi.Command(buy, "", Theme.Accent, Theme.Ink, 0, "pill");
            MenuUi.Coin(buy, "CoinIcon", Ui.Left, new Vector2(18, 0), 64);
            rows[i].costCoinsText = Ui.Text(Ui.At(buy, "Cost", Ui.Right, new Vector2(-26, 0), new Vector2(130, 80)), "0", 46, Theme.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        }
        MenuUi.Body(p, "BoostersNote", "Boosters are used during a run, from the bar above the keyboard.", 1010, 100, 34,
            Theme.Chalk.WithAlpha(0.75f), 90, TextAnchor.MiddleCenter);
    }

    // ---- overlays ----

    private void BuildQuitPanel()
    {
        var panel = MenuUi.Overlay(_overlay, "QuitPanel");
        var d = MenuUi.Dialog(panel, "QuitDialog", new Vector2(880, 520));
        Ui.Text(Ui.Band(d, "Title", 60, 80, 50), "Leave Quorvel?", 60, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        MenuUi.Body(d, "Text", "Your coins, designs and records are saved.", 160, 110, 40, Theme.Muted, 60, TextAnchor.MiddleCenter);
        var stay = Ui.At(d, "Q_NO_StayButton", Ui.Bottom, new Vector2(-200, 50), new Vector2(360, 130));
        MenuUi.Command(stay, "STAY", Theme.Accent, Theme.Ink, 48);
        var leave = Ui.At(d, "Q_YE_LeaveButton", Ui.Bottom, new Vector2(200, 50), new Vector2(360, 130));
        MenuUi.Command(leave, "LEAVE", Theme.Ink.WithAlpha(0.1f), Theme.Ink, 48);
        panel.SetActive(false);
        _back.quitPanel = panel;
    }

    private void BuildOnlinePanels()
    {
        _back.feedbackPanel = SimplePanel("FeedbackPanel", "Send feedback", PanelSwitch.Kind.Feedback, d =>
        {
            Field(d, "FeedbackEmail", "Your e-mail address", 170, 110);
            Field(d, "FeedbackMessage", "Your message", 310, 300);
            MenuUi.Body(d, "EmptyState", "Feedback mail is not set up on this copy of Quorvel yet.", 630, 90, 34, Theme.Muted, 60, TextAnchor.MiddleCenter);
            MenuUi.CommandBand(d, "SUFE_SendButton", "SEND", 730, 120, 220, Theme.Accent, Theme.Ink, 46);
        }, 920, closeCommand: "CloseFeedbackButton");
        // The form has no close command of its own: its cross asks the hub, as the back key does.
        _back.feedbackPanel.GetComponentsInChildren<Button>(true).First(b => b.name == "CloseFeedbackButton")
            .onClick.AddListener(static () => Core.ReferencesMaster.gameManagerMaster?.CallEventCloseFeedback());
        _back.setUserNamePanel = SimplePanel("UsernamePanel", "Choose a user name", PanelSwitch.Kind.Username, d =>
        {
            Field(d, "UsernameField", "Letters and digits", 170, 110);
            MenuUi.Body(d, "EmptyState", "User names are kept online; they can be chosen once Quorvel is connected.", 310, 130, 36, Theme.Muted, 60, TextAnchor.MiddleCenter);
        }, 560, closeCommand: "USERNAME_PANEL_CLOSE");
        _back.leaderboardManagerPanel = BoardPanel("LeaderboardManagerPanel", "All leaderboards", PanelSwitch.Kind.LeaderboardManager, "LEADERBOARD_MANAGER_CLOSE", null);
        _back.leaderboardHSPanel = BoardPanel("LeaderboardHSPanel", "Best score", PanelSwitch.Kind.LeaderboardHighScore, "HIGH_SCORE_LEADERBOARD_CLOSE", "NEXT_25_HS");
        _back.leaderboardHWPanel = BoardPanel("LeaderboardHWPanel", "Most words", PanelSwitch.Kind.LeaderboardHighWords, "HIGH_WORDS_LEADERBOARD_CLOSE", "NEXT_25_HW");
        _back.leaderboardLWPanel = BoardPanel("LeaderboardLWPanel", "Longest word", PanelSwitch.Kind.LeaderboardLongestWord, "HIGH_WORDS_LENGTH_LEADERBOARD_CLOSE", "NEXT_25_LW");

        var rate = MenuUi.Overlay(_overlay, "RatePanel");
        var d = MenuUi.Dialog(rate, "RateDialog", new Vector2(880, 560));
        Ui.Text(Ui.Band(d, "Title", 60, 80, 50), "Enjoying Quorvel?", 58, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        MenuUi.Body(d, "RatingsText", "Help us out by leaving a review. Thanks!", 160, 120, 40, Theme.Muted, 60, TextAnchor.MiddleCenter);
        MenuUi.CommandBand(d, "R_GP_RateButton", "RATE QUORVEL", 330, 130, 160, Theme.Accent, Theme.Ink, 46);
        rate.SetActive(false);
        _back.ratePanel = rate;
    }

    private GameObject SimplePanel(string name, string title, PanelSwitch.Kind kind, Action<GameObject> content, float height, string closeCommand)
    {
        var panel = MenuUi.Overlay(_overlay, name);
        var d = MenuUi.Dialog(panel, name + "Dialog", new Vector2(940, height));
        Ui.Text(Ui.Band(d, "Title", 50, 80, 60), title, 54, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        MenuUi.CloseCross(d, closeCommand);
        content(d);
        panel.SetActive(false);
        var sw = _canvas.AddComponent<PanelSwitch>();
        sw.kind = kind;
        sw.panel = panel;
        return panel;
    }

    private GameObject BoardPanel(string name, string title, PanelSwitch.Kind kind, string closeCommand, string? nextCommand) =>
        SimplePanel(name, title, kind, d =>
        {
            var list = Ui.Band(d, "Entries", 160, 700, 50);
            Ui.Image(list, Theme.Ink.WithAlpha(0.05f), "rounded-28");
            MenuUi.Body(list, "EmptyState", "No entries yet.\nScores show up here once Quorvel is online and players have finished runs.",
                260, 200, 38, Theme.Muted, 50, TextAnchor.MiddleCenter);
            if (nextCommand != null) MenuUi.CommandBand(d, nextCommand, "NEXT 25", 890, 110, 280, Theme.Ink.WithAlpha(0.08f), Theme.Ink, 40);
        }, 1060, closeCommand);

    private static void Field(GameObject d, string name, string placeholder, float top, float height)
    {
        var g = Ui.Band(d, name, top, height, 60);
        var bg = Ui.Image(g, Theme.Ink.WithAlpha(0.06f), "rounded-24", raycast: true);
        var field = g.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.multiLine = height > 150;
        field.textComponent = Ui.TextFill(g, "Text", "", 38, Theme.Ink, TextAnchor.UpperLeft, FontStyle.Normal, 26);
        field.textComponent.enableWordWrapping = true;
        field.placeholder = Ui.TextFill(g, "Placeholder", placeholder, 38, Theme.Muted, TextAnchor.UpperLeft, FontStyle.Italic, 26);
    }

    private void BuildNotEnoughCoins(PurchaseDesign purchaseDesign)
    {
        var toast = Ui.At(_overlay, "NotEnoughCoins", Ui.Bottom, new Vector2(0, TabBarHeight + 40), new Vector2(820, 120));
        Ui.Image(toast, Theme.Bad, "pill");
        Ui.TextFill(toast, "Text", "Not enough coins yet: finish a run to earn more.", 36, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold, 24);
        toast.AddComponent<AutoHide>().seconds = 2f;
        toast.SetActive(false);
        purchaseDesign.notEnoughCoins = toast;
    }

    private void BuildLoadingScreen(SwitchScene switchScene)
    {
        var screen = Ui.Fill(_overlay, "LoadingScreen");
        Ui.Image(screen, Theme.Ink, "square", raycast: true);
        Ui.Text(Ui.At(screen, "Title", Ui.Centre, new Vector2(0, 120), new Vector2(900, 120)), "QUORVEL", 100, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        var track = Ui.At(screen, "ProgressBar", Ui.Centre, new Vector2(0, -40), new Vector2(700, 40));
        Ui.Image(track, Color.white.WithAlpha(0.15f), "pill");
        var fill = Ui.Node(track, "Fill");
        fill.transform.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Ui.Image(fill, Theme.Accent, "pill");
        var slider = track.AddComponent<Slider>();
        slider.fillRect = fill.transform;
        slider.interactable = false;
        switchScene.slider = slider;
        switchScene.progressText = Ui.Text(Ui.At(screen, "ProgressText", Ui.Centre, new Vector2(0, -120), new Vector2(700, 70)), "Loading...0%", 42, Theme.Chalk);
        screen.SetActive(false);
        switchScene.loadingScreen = screen;
    }
}
