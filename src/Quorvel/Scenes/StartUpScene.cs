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

    public const string PrivacyText =
        "Quorvel keeps your progress (coins, designs, records) in a save file on this device.\n\n" +
        "The game shows adverts now and then, and may send anonymous information about runs so we can improve it. " +
        "Personalised adverts are chosen with your device's advertising identifier; you can switch them off below.";

    public static void Build(Scene scene)
    {
        scene.activationOrder.Add(typeof(ReferencesMaster));
        SceneParts.AddPlayerState(scene);

        var registry = new GameObject("ReferencesMaster").AddComponent<ReferencesMaster>();
        registry.gameManagerMasterTag = MainMenuSceneBuilder.TagGameManager;
        registry.soundMasterTag = MainMenuSceneBuilder.TagSound;
        registry.backgroundSoundTag = MainMenuSceneBuilder.TagMusic;

        SceneParts.Hub<GameManagerMaster>(MainMenuSceneBuilder.TagGameManager);
        SceneAudio.EnsureSoundAndMusic(MainMenuSceneBuilder.TagSound, MainMenuSceneBuilder.TagMusic);

        var canvas = Ui.Canvas("Canvas");
        Ui.Image(Ui.Fill(canvas, "Background"), Theme.Backgrounds[0].color, "square");
        var fade = canvas.AddComponent<LogoFade>();
        fade.fadeInTime = fadeInTime;
        fade.fadeOutTime = fadeOutTime;
        var logo = Ui.At(canvas, "Logo", Ui.Centre, new Vector2(0, 40), new Vector2(1000, 240));
        fade.logo = Ui.Text(logo, "QUORVEL", 190, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        Ui.Text(Ui.Band(canvas, "Tagline", 1100, 70, 100), "Find words. Beat the clock.", 44, Theme.Chalk.WithAlpha(0.8f), TextAnchor.MiddleCenter, FontStyle.Italic);
        Ui.Text(Ui.At(canvas, "Maker", Ui.Bottom, new Vector2(0, 80), new Vector2(900, 50)), "a word game by the Quorvel team", 32, Theme.Muted);

        fade.privacyPolicy = BuildNotice(canvas, fade);
        BuildQuitQuestion(canvas);
    }

    private static GameObject BuildNotice(GameObject canvas, LogoFade fade)
    {
        var notice = Ui.Fill(canvas, "PrivacyNotice");
        Ui.Image(notice, Theme.Backgrounds[0].color, "square", raycast: true);
        Ui.Text(Ui.Band(notice, "Wordmark", 110, 120, 60), "QUORVEL", 90, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        var card = MenuUi.Card(notice, "PrivacyCard", 290, 1115);
        MenuUi.Title(card, "Title", "Your privacy", 50, 62, Theme.Ink, 56);
        MenuUi.Body(card, "Text", PrivacyText, 160, 520, 40, Theme.Ink, 56);

        // The switch: each state is a button that turns it the other way.
        var row = Ui.Band(card, "OptInRow", 745, 150, 40);
        Ui.Image(row, Theme.Ink.WithAlpha(0.05f), "rounded-28");
        Ui.Text(Ui.At(row, "Caption", Ui.Left, new Vector2(36, 14), new Vector2(600, 60)), "Personalised adverts", 44, Theme.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        Ui.Text(Ui.At(row, "Detail", Ui.Left, new Vector2(36, -38), new Vector2(600, 44)), "Off: adverts are not based on you", 30, Theme.Muted, TextAnchor.MiddleLeft);
        var privacy = row.AddComponent<PrivacyPolicy>();
        var on = Ui.At(row, "OptInTrue", Ui.Right, new Vector2(-30, 0), new Vector2(170, 86));
        MenuUi.Wired(on, "", Theme.Good, Color.white, privacy.OptInFalse);
        Ui.Image(Ui.At(on, "Knob", Ui.Right, new Vector2(-9, 0), new Vector2(68, 68)), Color.white, "circle");
        Ui.Text(Ui.At(on, "Text", Ui.Left, new Vector2(20, 0), new Vector2(76, 60)), "ON", 32, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        var off = Ui.At(row, "OptInFalse", Ui.Right, new Vector2(-30, 0), new Vector2(170, 86));
        MenuUi.Wired(off, "", Theme.Muted.WithAlpha(0.6f), Color.white, privacy.OptInTrue);
        Ui.Image(Ui.At(off, "Knob", Ui.Left, new Vector2(9, 0), new Vector2(68, 68)), Color.white, "circle");
        Ui.Text(Ui.At(off, "Text", Ui.Right, new Vector2(-16, 0), new Vector2(76, 60)), "OFF", 32, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        privacy.optInTrue = on;
        privacy.optInFalse = off;

        MenuUi.Wired(Ui.Band(card, "AcceptPrivacyButton", 925, 150, 56), "ACCEPT AND PLAY", Theme.Accent, Theme.Ink, fade.LoadLevelSelectPrivacyPolicy, 50);
        MenuUi.Wired(Ui.Band(notice, "ReadPrivacyButton", 1420, 120, 160), "READ THE PRIVACY POLICY", Color.white.WithAlpha(0.16f), Color.white, fade.LinkToPrivacyPolicy, 38);
        MenuUi.Wired(Ui.Band(notice, "LeavePrivacyButton", 1570, 110, 300), "LEAVE", Color.clear, Theme.Chalk.WithAlpha(0.8f), fade.QuitGame, 38);
        notice.SetActive(false);
        return notice;
    }

    private static void BuildQuitQuestion(GameObject canvas)
    {
        var quit = canvas.AddComponent<QuitMainMenu>();
        var panel = MenuUi.Overlay(canvas, "QuitPanel");
        var d = MenuUi.Dialog(panel, "QuitDialog", new Vector2(880, 480));
        Ui.Text(Ui.Band(d, "Title", 60, 80, 50), "Leave Quorvel?", 60, Theme.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        MenuUi.Wired(Ui.At(d, "StayButton", Ui.Bottom, new Vector2(-200, 60), new Vector2(360, 130)), "STAY", Theme.Accent, Theme.Ink, quit.ConfirmQuitPanel, 48);
        MenuUi.Wired(Ui.At(d, "LeaveButton", Ui.Bottom, new Vector2(200, 60), new Vector2(360, 130)), "LEAVE", Theme.Ink.WithAlpha(0.1f), Theme.Ink, quit.QuitGame, 48);
        panel.SetActive(false);
        quit.quitGameGUIPanel = panel;
    }
}
