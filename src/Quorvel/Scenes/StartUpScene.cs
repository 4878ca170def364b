/*
 * Builds the first scene: a logo that fades in and out, a privacy notice, the policy panel and a
 * question before leaving. Build first sets up the services, in the order in which they have to
 * become active, and then the canvas from back to front. LogoFade is the centre of the screen
 * part: it holds the logo, the notice and the policy panel, and the notice's accept, read and
 * leave buttons call its methods. The advert switch belongs to a PrivacyPolicy component and the
 * quit question to QuitMainMenu. Notice, policy and question start hidden.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Outreach;
using Quorvel.Player;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The start-up scene: the logo splash and, until it has been accepted once, the privacy notice.</summary>
public static class StartUpSceneBuilder
{
    public const string SceneName = "StartUp";

    // ---- tunable values of the scene ----

    /// <summary>Seconds the logo takes to appear and to fade away.</summary>
    public const float fadeInTime = 0.7f, fadeOutTime = 0.5f;

    /// <summary>
    /// Shown in a band of fixed height (TextHeight, 520), so a longer text needs that band enlarged
    /// and the pieces below it moved. The closing words "switch them on below" rely on the switch
    /// row standing under the text.
    /// </summary>
    public const string PrivacyText =
        "Quorvel keeps your progress (coins, designs, records) on this computer. Nothing leaves it unless you name a game server.\n\n" +
        "Between rounds it shows offers from its own shop. Personalised offers, chosen from how you play, stay off unless you switch them on below.";

    /// <summary>What the switch's second line says in each state.</summary>
    public const string OptedInDetail = "On: offers may follow how you play", OptedOutDetail = "Off: offers are not based on how you play";

    /// <summary>Where things sit on the 1080 x 1920 canvas (pixels from the top unless said otherwise).</summary>
    private static class Metrics
    {
        public static readonly Vector2 LogoOffset = new(0, 40), LogoSize = new(1000, 240);
        public const float TaglineTop = 1100, TaglineHeight = 70, TaglineMargin = 100;
        public static readonly Vector2 MakerOffset = new(0, 80), MakerSize = new(900, 50);

        // The privacy notice.
        public const float WordmarkTop = 110, WordmarkHeight = 120, WordmarkMargin = 60;
        /// <summary>
        /// Inside the card the text ends at 160 + 520 = 680, the switch row runs from 745 to 895
        /// and the accept button from 925 to 1075, which leaves 40 at the foot. The card itself
        /// ends at 290 + 1115 = 1405, 15 above the read button at 1420.
        /// </summary>
        public const float CardTop = 290, CardHeight = 1115, CardPadding = 56;
        public const float TitleTop = 50, TextTop = 160, TextHeight = 520;
        public const float SwitchRowTop = 745, SwitchRowHeight = 150, SwitchRowMargin = 40;
        public static readonly Vector2 CaptionOffset = new(36, 14), CaptionSize = new(600, 60);
        public static readonly Vector2 DetailOffset = new(36, -38), DetailSize = new(600, 44);
        /// <summary>The switch is at least 96 high: 48 pixels at the 540 x 960 window, a comfortable target.</summary>
        public static readonly Vector2 SwitchOffset = new(-30, 0), SwitchSize = new(190, 100), KnobSize = new(80, 80);
        /// <summary>
        /// Equal to the space above and below the knob, (100 - 80) / 2 = 10, so the gap is the same
        /// on three sides. Knob and inset take 90 of the switch's 190, and the 76-wide state text
        /// stands in the remaining 100.
        /// </summary>
        public const float KnobInset = 10;
        public static readonly Vector2 OnTextOffset = new(20, 0), OffTextOffset = new(-16, 0), SwitchTextSize = new(76, 60);
        public const float AcceptTop = 925, AcceptHeight = 150, AcceptMargin = 56;
        public const float ReadTop = 1420, ReadHeight = 120, ReadMargin = 160;
        public const float LeaveTop = 1570, LeaveHeight = 110, LeaveMargin = 300;

        // The quit question.
        public static readonly Vector2 QuitDialogSize = new(880, 480);
        public const float QuitTitleTop = 60, QuitTitleHeight = 80, QuitTitleMargin = 50;
        public static readonly Vector2 QuitButtonSize = new(360, 130);
        /// <summary>
        /// The offset is to each button's middle: at 200 with a width of 360 a button covers 20 to
        /// 380 from the dialog's centre line. That leaves 40 between the two and 60 to each edge of
        /// the 880-wide dialog.
        /// </summary>
        public const float QuitButtonX = 200, QuitButtonY = 60;
    }

    /// <summary>
    /// Expects a scene whose activation order has not been filled with the player state yet, since
    /// this adds the registry's type and then those of the player state.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Must come before AddPlayerState, which appends its own types to the same list: the
        // registry has to be active before the player state is.
        scene.activationOrder.Add(typeof(ReferencesMaster));
        SceneParts.AddPlayerState(scene);

        // The registry finds the hubs by tag, so the tags given here must be the ones the hub
        // objects and the audio objects are created with below. Both sides use the constants of
        // MainMenuSceneBuilder; changing one side alone breaks the lookup.
        var registry = new GameObject("ReferencesMaster").AddComponent<ReferencesMaster>();
        registry.gameManagerMasterTag = MainMenuSceneBuilder.TagGameManager;
        registry.soundMasterTag = MainMenuSceneBuilder.TagSound;
        registry.backgroundSoundTag = MainMenuSceneBuilder.TagMusic;
        // The app opens here: the service hub carries that to the analytics.
        registry.sdkMasterTag = MainMenuSceneBuilder.TagSDK;

        SceneParts.Hub<GameManagerMaster>(MainMenuSceneBuilder.TagGameManager);
        SceneParts.Hub<SDKMaster>(MainMenuSceneBuilder.TagSDK);
        SceneAudio.EnsureSoundAndMusic(MainMenuSceneBuilder.TagSound, MainMenuSceneBuilder.TagMusic);
        // Without the history store the two database components are left out; configuration,
        // sign-in, remote values and the Facebook setup are still added.
        SceneOnline.Add(historyStore: false);

        // From here on the order of creation matters: the background comes first to lie behind the
        // rest, and the notice, the policy panel and the quit question follow so that each can
        // cover what was made before it.
        var canvas = Ui.Canvas("Canvas");
        Ui.Image(Ui.Fill(canvas, "Background"), Theme.Backgrounds[0].color, "square");
        var fade = canvas.AddComponent<LogoFade>();
        fade.fadeInTime = fadeInTime;
        fade.fadeOutTime = fadeOutTime;
        var logo = Ui.At(canvas, "Logo", Ui.Centre, Metrics.LogoOffset, Metrics.LogoSize);
        fade.logo = Ui.Text(logo, "QUORVEL", TextSize.Splash, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Text(Ui.Band(canvas, "Tagline", Metrics.TaglineTop, Metrics.TaglineHeight, Metrics.TaglineMargin), "Find words. Beat the clock.", TextSize.Body, Theme.ChalkSoft, TextAnchor.MiddleCenter, FontStyle.Italic);
        Ui.Text(Ui.At(canvas, "Maker", Ui.Bottom, Metrics.MakerOffset, Metrics.MakerSize), "a word game by the Quorvel team", TextSize.Caption, Theme.ChalkSoft);

        // BuildNotice needs the finished LogoFade because it wires buttons to its methods. The
        // policy panel has to exist before the last line, which reads its panel object and gives
        // it to the quit question as the thing that closes first.
        fade.privacyPolicy = BuildNotice(canvas, fade);
        fade.policyPanel = PrivacyPolicyPanelLayout.Build(canvas);
        BuildQuitQuestion(canvas).closesFirst = fade.policyPanel.panel;
    }

    private static GameObject BuildNotice(GameObject canvas, LogoFade fade)
    {
        // Fills the canvas in the background's colour and takes raycasts, so clicks that miss the
        // buttons do not go through to the splash.
        var notice = Ui.Fill(canvas, "PrivacyNotice");
        Ui.Image(notice, Theme.Backgrounds[0].color, "square", raycast: true);
        Ui.Text(Ui.Band(notice, "Wordmark", Metrics.WordmarkTop, Metrics.WordmarkHeight, Metrics.WordmarkMargin), "QUORVEL", TextSize.Display, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        var card = MenuUi.Card(notice, "PrivacyCard", Metrics.CardTop, Metrics.CardHeight);
        MenuUi.Title(card, "Title", "Your privacy", Metrics.TitleTop, TextSize.Title, Theme.Ink, Metrics.CardPadding);
        MenuUi.Body(card, "Text", PrivacyText, Metrics.TextTop, Metrics.TextHeight, TextSize.Paragraph, Theme.Ink, Metrics.CardPadding);

        // The switch: each state is a button that turns it the other way.
        var row = Ui.Band(card, "OptInRow", Metrics.SwitchRowTop, Metrics.SwitchRowHeight, Metrics.SwitchRowMargin);
        Ui.Image(row, Theme.InkWash, "rounded-28");
        Ui.Text(Ui.At(row, "Caption", Ui.Left, Metrics.CaptionOffset, Metrics.CaptionSize), "Personalised adverts", TextSize.Body, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        // Starts with the wording for "off", in line with adverts that are not personalised until
        // the player switches them on. The component gets the label and both wordings, so it can
        // change the line with the switch.
        var detail = Ui.Text(Ui.At(row, "Detail", Ui.Left, Metrics.DetailOffset, Metrics.DetailSize), OptedOutDetail, TextSize.Caption, Theme.MutedDark, TextAnchor.MiddleLeft);
        var privacy = row.AddComponent<PrivacyPolicy>();
        privacy.detail = detail;
        privacy.optedInDetail = OptedInDetail;
        privacy.optedOutDetail = OptedOutDetail;
        // The ON and OFF faces have the same place and size, so they are meant to be shown one at
        // a time. Neither is hidden here; both are handed to the PrivacyPolicy component below.
        var on = Ui.At(row, "OptInTrue", Ui.Right, Metrics.SwitchOffset, Metrics.SwitchSize);
        MenuUi.Wired(on, "", Theme.Good, Theme.Light, privacy.OptInFalse);
        Ui.Image(Ui.At(on, "Knob", Ui.Right, new Vector2(-Metrics.KnobInset, 0), Metrics.KnobSize), Theme.Light, "circle");
        Ui.Text(Ui.At(on, "Text", Ui.Left, Metrics.OnTextOffset, Metrics.SwitchTextSize), "ON", TextSize.Caption, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold);
        var off = Ui.At(row, "OptInFalse", Ui.Right, Metrics.SwitchOffset, Metrics.SwitchSize);
        MenuUi.Wired(off, "", Theme.Muted.WithAlpha(0.6f), Theme.Light, privacy.OptInTrue);
        Ui.Image(Ui.At(off, "Knob", Ui.Left, new Vector2(Metrics.KnobInset, 0), Metrics.KnobSize), Theme.Light, "circle");
        Ui.Text(Ui.At(off, "Text", Ui.Right, Metrics.OffTextOffset, Metrics.SwitchTextSize), "OFF", TextSize.Caption, Theme.OnBright, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The fields are paired by the state a face shows and not by what its click does:
        // optInTrue holds the ON face, whose click calls OptInFalse. Swapping them to match the
        // handlers would show the wrong face.
        privacy.optInTrue = on;
        privacy.optInFalse = off;

        // Accepting sits inside the card, while reading the policy and leaving are placed on the
        // notice below it, so their tops are measured from the screen's top and not from the
        // card's.
        MenuUi.Wired(Ui.Band(card, "AcceptPrivacyButton", Metrics.AcceptTop, Metrics.AcceptHeight, Metrics.AcceptMargin), "ACCEPT AND PLAY", Theme.Accent, Theme.Ink, fade.LoadLevelSelectPrivacyPolicy, TextSize.Label);
        MenuUi.Wired(Ui.Band(notice, "ReadPrivacyButton", Metrics.ReadTop, Metrics.ReadHeight, Metrics.ReadMargin), "READ THE PRIVACY POLICY", Theme.Ghost, Theme.Light, fade.LinkToPrivacyPolicy, TextSize.Small);
        MenuUi.Wired(Ui.Band(notice, "LeavePrivacyButton", Metrics.LeaveTop, Metrics.LeaveHeight, Metrics.LeaveMargin), "LEAVE", Color.clear, Theme.ChalkSoft, fade.QuitGame, TextSize.Small);
        notice.SetActive(false);
        return notice;
    }

    /// <summary>
    /// The component goes on the canvas and not on the panel, so its own object stays active while
    /// the question is hidden. It is created first because both buttons call its methods, and it is
    /// returned so that Build can set closesFirst.
    /// </summary>
    private static QuitMainMenu BuildQuitQuestion(GameObject canvas)
    {
        var quit = canvas.AddComponent<QuitMainMenu>();
        var panel = MenuUi.Overlay(canvas, "QuitPanel");
        var d = MenuUi.Dialog(panel, "QuitDialog", Metrics.QuitDialogSize);
        Ui.Text(Ui.Band(d, "Title", Metrics.QuitTitleTop, Metrics.QuitTitleHeight, Metrics.QuitTitleMargin), "Leave Quorvel?", TextSize.Title, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        MenuUi.Wired(Ui.At(d, "StayButton", Ui.Bottom, new Vector2(-Metrics.QuitButtonX, Metrics.QuitButtonY), Metrics.QuitButtonSize), "STAY", Theme.Accent, Theme.Ink, quit.ConfirmQuitPanel, TextSize.Label);
        MenuUi.Wired(Ui.At(d, "LeaveButton", Ui.Bottom, new Vector2(Metrics.QuitButtonX, Metrics.QuitButtonY), Metrics.QuitButtonSize), "LEAVE", Theme.InkButton, Theme.Ink, quit.QuitGame, TextSize.Label);
        panel.SetActive(false);
        quit.quitGameGUIPanel = panel;
        return quit;
    }
}
