using System.Numerics;
using Quorvel.Audio;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.Shop;
using Quorvel.UI;

namespace Quorvel.Scenes;

/// <summary>The menu scene: five tabs (menu, statistics, home, leaderboards, shop), the tutorial and the quit question.</summary>
public static partial class MainMenuSceneBuilder
{
    public const string SceneName = "MainMenu";

    // ---- tunable values of the scene, together so a designer finds them ----

    /// <summary>Seconds of every tab and sub-panel slide.</summary>
    public const float tabMoveDuration = 0.3f, shopMoveDuration = 0.3f;
    public static readonly Color tabActiveColor = Theme.Accent, tabInactiveColor = Theme.Paper;
    public static readonly Color shopTabActiveColor = Theme.Accent, shopTabInactiveColor = Theme.GlassBright;
    /// <summary>Font size of the tab labels (canvas pixels).</summary>
    public const float tabLabelSize = TextSize.Caption;

    public const float TopBarHeight = 150, TabBarHeight = 196, PanelHeight = Ui.CanvasHeight - TopBarHeight - TabBarHeight;
    /// <summary>How far a hidden panel waits beside the screen.</summary>
    public const float OffScreen = 1100;
    /// <summary>Tab panels: shown under the top bar, hidden off the right edge.</summary>
    public static readonly Vector2 TabShown = new(0, -TopBarHeight), TabHidden = new(OffScreen, -TopBarHeight);
    /// <summary>Settings rests at the centre of the menu tab; credits waits to its right, settings leaves to the left.</summary>
    public static readonly Vector2 SubShown = Vector2.Zero, SettingsHidden = new(-OffScreen, 0), CreditsHidden = new(OffScreen, 0);
    /// <summary>The shop's pages sit under its DESIGNS / BOOSTERS tabs.</summary>
    public const float ShopPageTop = 170;
    public static readonly Vector2 ShopPageShown = new(0, -ShopPageTop), ShopPageHidden = new(OffScreen, -ShopPageTop);

    /// <summary>What the home screen's message board says: the remote setting "HOME_SCREEN_TEXT_OPTION" picks one of
    /// the five by its number (0 to 4); any other value shows the first.</summary>
    public static readonly string[] messageBoard =
    {
        "Welcome! Each run is three modes against the clock. Long words score far more than short ones, so reach for them.",
        "Tip: after 15 seconds without a word a hint appears. Boosters from the shop can freeze the clock or find a word for you.",
        "New designs are in the shop: give your board and keyboard a fresh colour with the coins you earn each run.",
        "Stuck on the letters? Try adding endings: -ing, -ness and -able turn a short word into a long one.",
        "How many words will you make today ?",
    };
    /// <summary>The board's small title: dark enough to read on the white card (5.7:1).</summary>
    public static readonly Color messageBoardTitleColor = Theme.MutedDark;
    /// <summary>Seconds between two reveals of the message board's text.</summary>
    public const float messageBoardRepeatSeconds = 20f;

    // Tags the registry looks up (the same names as in the game scene).
    public const string TagGameManager = "GameManagerMaster", TagGameShopMaster = "GameShopMaster", TagSound = "SoundMaster",
        TagUIAnimations = "UIAnimationsMaster", TagSDK = "SDKMaster", TagBooster = "BoosterMaster", TagMusic = "BackgroundMusic",
        TagGraph = "GraphMaster", TagUI = "UIMaster";

    public static void Build(Scene scene)
    {
        scene.activationOrder.Add(typeof(ReferencesMaster));
        SceneParts.AddPlayerState(scene);
        scene.activationOrder.Add(typeof(GameShopMaster));
        // The shop content fills the booster values before the HUD master writes them into the shop.
        scene.activationOrder.Add(typeof(ContentManagementSystemMaster));
        scene.activationOrder.Add(typeof(UIMaster));

        var registry = new GameObject("ReferencesMaster").AddComponent<ReferencesMaster>();
        registry.gameManagerMasterTag = TagGameManager;
        registry.gameShopMasterTag = TagGameShopMaster;
        registry.soundMasterTag = TagSound;
        registry.uiAnimationsMasterTag = TagUIAnimations;
        registry.sdkMasterTag = TagSDK;
        registry.boosterMasterTag = TagBooster;
        registry.backgroundSoundTag = TagMusic;
        registry.graphMasterTag = TagGraph;
        registry.uiMasterTag = TagUI;


        SceneParts.Hub<GameManagerMaster>(TagGameManager);
        SceneParts.Hub<SDKMaster>(TagSDK);
        SceneParts.Hub<UIAnimationsMaster>(TagUIAnimations);
        SceneParts.Hub<BoosterMaster>(TagBooster);
        var shopHub = new GameObject("GameShopMaster") { tag = TagGameShopMaster };
        shopHub.AddComponent<GameShopMaster>();
        shopHub.AddComponent<PurchaseBoosters>();
        var purchaseDesign = shopHub.AddComponent<PurchaseDesign>();
        new GameObject("GraphMaster") { tag = TagGraph }.AddComponent<GraphMaster>();
        SceneAudio.EnsureSoundAndMusic(TagSound, TagMusic);
        SceneOnline.Add(historyStore: true);

        new MainMenuLayout().Build(purchaseDesign);
        // An advert's "see in shop" from the game lands on the shop tab.
        new GameObject("OpenShopFromAdvert").AddComponent<Quorvel.Services.OpenShopFromAdvert>();
    }
}
