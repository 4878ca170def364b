using System.Numerics;
using Quorvel.Audio;
using Quorvel.Online;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Shop;
using Quorvel.UI;
using Quorvel.Words;
using Quorvel.Rules;

namespace Quorvel.Scenes;

/// <summary>The game scene: one run of three modes.</summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    // ---- tunable values of the scene, together so a designer finds them ----

    /// <summary>Seconds of start delay before each mode's timer runs (the player can already type).</summary>
    public const float timeToDelay = RunShape.StartDelaySeconds;
    /// <summary>Seconds between a mode's time running out and its mode-complete panel.</summary>
    public const float roundCompleteDelay = 1.2f;

    /// <summary>Length buckets: label and points per word (the points are the rules' own, which a server scores by too).</summary>
    public static readonly (string name, int scoreFactor)[] buckets =
        new[] { "4 or less", "5", "6", "7", "8", "9", "10+" }.Select((name, i) => (name, LengthBuckets.Factors[i])).ToArray();

    /// <summary>Short labels over the seven gauges.</summary>
    public static readonly string[] bucketLabels = { "2-4", "5", "6", "7", "8", "9", "10+" };

    /// <summary>Seconds a hint stays on screen.</summary>
    public const float showHintTime = 6f;
    /// <summary>Seconds a booster freeze lasts (the button sends this).</summary>
    public const int freezeSeconds = RunShape.FreezeSeconds;
    /// <summary>Seconds of every panel slide, and the pause before the fanfare.</summary>
    public const float panelMoveDuration = 0.6f, modeCompleteSoundDelay = 0.35f, boosterMoveDuration = 0.8f;
    /// <summary>How far (canvas pixels) and how long (seconds) a bucket shakes when a word drops into it.</summary>
    public const float bucketShakeStrength = 9, bucketShakeDuration = 0.45f;

    public static readonly string[] keyboardRows = { "QWERTYUIOP", "ASDFGHJKL", "ZXCVBNM" };

    // Tags the registry looks up.
    public const string TagGameManager = "GameManagerMaster", TagGameShopMaster = "GameShopMaster", TagGameController = "GameController",
        TagSound = "SoundMaster", TagKeyboard = "KeyboardInputMaster", TagInputText = "InputText", TagUIAnimations = "UIAnimationsMaster",
        TagSDK = "SDKMaster", TagBooster = "BoosterMaster", TagMusic = "BackgroundMusic", TagGraph = "GraphMaster", TagUI = "UIMaster";

    /// <summary>Objects the tests and other scenes reach by name.</summary>
    public const string InputTextName = "InputText";

    public static void Build(Scene scene)
    {
        scene.activationOrder.Add(typeof(ReferencesMaster));
        // The word store must see FinalScore before scoring reads the longest word.
        scene.activationOrder.Add(typeof(CompletedWordsStore));

        var registry = new GameObject("ReferencesMaster").AddComponent<ReferencesMaster>();
        registry.gameManagerMasterTag = TagGameManager;
        registry.gameShopMasterTag = TagGameShopMaster;
        registry.gameControllerTag = TagGameController;
        registry.soundMasterTag = TagSound;
        registry.keyboardInputMasterTag = TagKeyboard;
        registry.inputTextTag = TagInputText;
        registry.uiAnimationsMasterTag = TagUIAnimations;
        registry.sdkMasterTag = TagSDK;
        registry.boosterMasterTag = TagBooster;
        registry.backgroundSoundTag = TagMusic;
        registry.graphMasterTag = TagGraph;
        registry.uiMasterTag = TagUI;
        registry.fsw_booster_FREEZE_TIME = true;
        registry.fsw_booster_GIVE_WORDS = true;
        registry.fsw_booster_GIVE_HINT = true;

        SceneParts.AddPlayerState(scene);
        SceneParts.Hub<GameManagerMaster>(TagGameManager);
        SceneParts.Hub<SDKMaster>(TagSDK);
        SceneParts.Hub<UIAnimationsMaster>(TagUIAnimations);
        SceneParts.Hub<BoosterMaster>(TagBooster);
        SceneParts.Hub<GameShopMaster>(TagGameShopMaster);
        SceneParts.Hub<GraphMaster>(TagGraph);

        new GameObject("DictionaryManager").AddComponent<DictionaryManager>();
        SceneAudio.EnsureSoundAndMusic(TagSound, TagMusic);
        SceneOnline.Add(historyStore: true);
        AchievementsLayout.Build(withPanel: false);

        var controller = new GameObject("GameController") { tag = TagGameController };
        var gc = controller.AddComponent<GameController>();
        gc.timeToDelay = timeToDelay;
        gc.roundCompleteDelay = roundCompleteDelay;
        var startLevel = controller.AddComponent<StartLevel>();
        controller.AddComponent<DeleteCharacterController>();
        controller.AddComponent<ResetInputField>();
        controller.AddComponent<SubmitText>();
        controller.AddComponent<CompletedWordsStore>();
        controller.AddComponent<LastEnteredWordStore>();
        var scoring = controller.AddComponent<ScoringSystemManager>();
        scoring.scoreData = buckets.Select(b => new scoreData(b.name, b.scoreFactor)).ToArray();
        new GameObject("KeyboardInputMaster") { tag = TagKeyboard }.AddComponent<KeyboardInputMaster>();

        var layout = GameSceneLayout.Build(startLevel);
        layout.uiMaster.gameObject.tag = TagUI;
        layout.uiMaster.playerHintText.showHintTime = showHintTime;
        Wire(controller, layout);
        GameSceneLayout.AddAdverts(scene, registry, controller, layout);
        GameSceneShortcuts.Add(layout);
        // The design pictures, so the background and keys take the designs chosen in the shop.
        ShopContent.AddToGameScene(scene);
    }

    /// <summary>The components that move the screen, play the music and run lives, pause and boosters.</summary>
    private static void Wire(GameObject controller, GameSceneLayout l)
    {
        var switcher = new GameObject("SceneSwitcher").AddComponent<SwitchScene>();
        switcher.loadingScreen = l.loadingScreen;
        switcher.slider = l.loadingSlider;
        switcher.progressText = l.loadingText;

        var pause = controller.AddComponent<PauseRestart>();
        pause.pauseGamePanel = l.pausePanel;
        // In a run and on the cards between the modes the back key pauses and resumes; on the results card it leaves.
        var back = controller.AddComponent<BackButton>();
        back.pausePanel = l.pausePanel;
        back.resultsPanel = l.finalPanel.transform;
        back.resultsPanelShown = GameSceneLayout.ModePanelShown;
        back.resultsPanelHidden = GameSceneLayout.ModePanelHidden;
        back.resultsMenuButton = l.finalPanel.FindChild("C_ME_Final")!.GetComponent<Button>();
        // After the last card: statistics, the rating prompt or the feedback form, chosen at random.
        // The name is offered on the results card, and its panel opens over the card only when asked for.
        l.BuildNameOffer(controller);
        back.setUserNamePanel = l.namePanel;
        controller.AddComponent<DisplayBoardContentMaster>().nameOffer = l.nameOffer;
        var graphs = l.runGraphsBoard.AddComponent<GraphAnimations>();
        graphs.graphs = new Panels { rectTransform = l.runGraphsBoard.transform, startPos = GameSceneLayout.RunGraphsShown, endPos = GameSceneLayout.RunGraphsHidden };
        graphs.moveDuration = panelMoveDuration;
        graphs.scrollView = l.endOfRunView;
        var outreach = OutreachPanelsLayout.Build(Ui.Canvas("OutreachCanvas", 5), controller);
        back.ratePanel = outreach.ratePanel;
        back.feedbackPanel = outreach.feedbackPanel;
        controller.AddComponent<PlayerLives>();
        controller.AddComponent<CompletedGames>();
        controller.AddComponent<CheatCodes>();
        var boosters = new GameObject("Boosters");
        var freeze = boosters.AddComponent<FreezeTime>();
        freeze.freezeTimeButton = l.boosterBar.FindChild("B_FT")!.GetComponent<Button>();
        freeze.pauseRestart = pause;
        pause.freeze = freeze;
        controller.GetComponent<GameController>()!.pauseRestart = pause;
        l.boosterBar.FindChild("B_FT")!.GetComponent<ButtonsCallEvents>()!.freezeSeconds = freezeSeconds;
        l.WireFeedback(controller.GetComponent<ScoringSystemManager>()!, freeze);
        boosters.AddComponent<GiveWords>();
        boosters.AddComponent<GiveHints>();
        boosters.AddComponent<GiveLives>();
        l.restartsLeft.gameObject.AddComponent<LivesLine>().label = l.restartsLeft;

        var anim = l.canvas.AddComponent<UIGameAnimations>();
        anim.wordBucket4Under = new() { bucket4Under = l.bucketRects[0], FX = l.bucketFx[0] };
        anim.wordBuckets5 = new() { bucket5 = l.bucketRects[1], FX = l.bucketFx[1] };
        anim.wordBuckets6 = new() { bucket6 = l.bucketRects[2], FX = l.bucketFx[2] };
        anim.wordBuckets7 = new() { bucket7 = l.bucketRects[3], FX = l.bucketFx[3] };
        anim.wordBuckets8 = new() { bucket8 = l.bucketRects[4], FX = l.bucketFx[4] };
        anim.wordBuckets9 = new() { bucket9 = l.bucketRects[5], FX = l.bucketFx[5] };
        anim.wordBuckets10Plus = new() { bucket10Plus = l.bucketRects[6], FX = l.bucketFx[6] };
        anim.strength = bucketShakeStrength;
        anim.duration = bucketShakeDuration;

        var bar = l.boosterBar.AddComponent<BoostersAnimations>();
        bar.boostersPanel = new Panels { rectTransform = l.boosterBar.transform, startPos = GameSceneLayout.BoostersHidden, endPos = GameSceneLayout.BoostersShown };
        bar.moveDuration = boosterMoveDuration;

        var modes = l.canvas.AddComponent<ModeCompleteUIAnimations>();
        modes.moveDuration = panelMoveDuration;
        modes.soundDelay = modeCompleteSoundDelay;
        modes.gamePanelTop = Shown(l.gamePanelTop, GameSceneLayout.TopShown, GameSceneLayout.TopHidden);
        modes.gamePanelBottom = Shown(l.gamePanelBottom, GameSceneLayout.BottomShown, GameSceneLayout.BottomHidden);
        modes.easyModeCompletePanel = Shown(l.easyPanel, GameSceneLayout.ModeCardShown, GameSceneLayout.ModeCardHidden);
        modes.mediumModeCompletePanel = Shown(l.mediumPanel, GameSceneLayout.ModeCardShown, GameSceneLayout.ModeCardHidden);
        modes.hardModeCompletePanel = Shown(l.hardPanel, GameSceneLayout.ModeCardShown, GameSceneLayout.ModeCardHidden);
        modes.finalModeCompletePanel = Shown(l.finalPanel, GameSceneLayout.ModePanelShown, GameSceneLayout.ModePanelHidden);

        l.timerTrack.gameObject.AddComponent<TimerAnimation>();
        l.BuildLandscapeArrangement(modes, graphs);

        var idle = l.canvas.AddComponent<UIOverlayNotPlaying>();
        idle.overlayUI = l.idleOverlay;
        idle.pause = l.pausePanel;
        var marker = new GameObject("ModeCompleteMarker");
        marker.SetActive(false);
        idle.levelComplete = marker;
        controller.AddComponent<ModeCompleteMarker>().marker = marker;
        back.modeCardMarker = marker;
        back.definitionCard = l.definitionCard;
        back.missedWordsPanel = l.missedWordsPanel;
        idle.timeTillShowUI = idleOverlaySeconds;

        var fx = l.fxOn.parent!.AddComponent<MuteFX>();
        fx.isGameScene = true; fx.soundFXOn = l.fxOn; fx.soundFXOff = l.fxOff;
        var music = l.musicOn.parent!.AddComponent<MuteMusic>();
        music.isGameScene = true; music.soundMusicOn = l.musicOn; music.soundMusicOff = l.musicOff;
    }

    private static Panels Shown(GameObject panel, Vector2 shown, Vector2 hidden) =>
        new() { rectTransform = panel.transform, startPos = shown, endPos = hidden };

    /// <summary>Seconds without a touch or a key before the idle reminder shows.</summary>
    public const float idleOverlaySeconds = 45f;


}
