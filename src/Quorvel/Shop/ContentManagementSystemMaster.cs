/*
 * Builds the shop's design items and publishes the booster values from content records held by one
 * component. Start claims the instance slot of the current game process, then, in scenes other
 * than GameScene, makes one copy of a template per design. Both create methods pass their copies
 * to Configure, which names each copy by its design key, fills in its parts and adds it to a
 * shared list. PurchaseDesign later searches that list by name to find an item's price.
 * SetBoosters copies the three booster records into ShopValues, which PurchaseBoosters reads
 * through the static properties here.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;

namespace Quorvel.Shop;

/// <summary>One booster's shop content.</summary>
[Serializable]
public sealed class BoostersGameShopContent
{
    public Sprite? iconBooster;
    public string titleBooster = "";
    public string descriptionBooster = "";
    /// <summary>
    /// Price in coins. SetBoosters copies it to the static cost that PurchaseBoosters charges, so a
    /// change made here after that copy has no effect until SetBoosters runs again.
    /// </summary>
    public int costCoinsBooster;
}

/// <summary>One design's shop content: its picture, the coin picture and its price.</summary>
[Serializable]
public sealed class DesignsBackgroundGameShopContentInfo
{
    public Sprite? background;
    public Sprite? coinsImage;
    /// <summary>
    /// A number despite its name: Configure uses it both as the price text and as the amount
    /// charged.
    /// </summary>
    public int costText;
}

/// <summary>
/// Scene references and content records for both design groups; each group has its own container
/// and template.
/// </summary>
[Serializable]
public sealed class DesignsBackgroundGameShopContent
{
    /// <summary>
    /// Parent of the background items, resized to fit them. If it or the template is null, the
    /// background group is not built.
    /// </summary>
    public RectTransform? contentController;
    public RectTransform? contentControllerKeyboard;
    public GameObject? templateBackground, templateKeyboard;
    /// <summary>
    /// Six background records and seven keyboard records; white exists only as a keyboard. The
    /// create methods pair each record with its key by hand, so a new record also needs a key and
    /// an entry there.
    /// </summary>
    public DesignsBackgroundGameShopContentInfo backgroundInfoBlue = new(), backgroundInfoRed = new(), backgroundInfoGold = new(),
        backgroundInfoPurple = new(), backgroundInfoBlack = new(), backgroundInfoGreen = new(),
        keyboardInfoBlue = new(), keyboardInfoRed = new(), keyboardInfoGold = new(), keyboardInfoPurple = new(),
        keyboardInfoBlack = new(), keyboardInfoGreen = new(), keyboardInfoWhite = new();
}

/// <summary>The shop items made here, and the design pictures (each object named by its design key).</summary>
[Serializable]
public sealed class GameShopBackgroundsGameObjectReferences
{
    /// <summary>
    /// Configure appends here, and PurchaseDesign looks items up here by name, skipping those no
    /// longer alive.
    /// </summary>
    public List<GameObject> gameObject = new();
    public List<Image> design = new();
}

/// <summary>Builds the shop's design items and the booster values from content records when its scene starts.</summary>
public partial class ContentManagementSystemMaster : Component
{
    /// <summary>
    /// A ref into the current process's instance table, so assigning to it writes the table's slot
    /// and no static copy is kept in this class.
    /// </summary>
    private static ref ContentManagementSystemMaster? s_instance => ref Core.GameProcess.current.instances.contentManagementSystemMaster;
    public static ContentManagementSystemMaster? instance { get => s_instance.Live(); private set => s_instance = value; }

    public GameManagerMaster? gameManagerMaster;
    public DesignsBackgroundGameShopContent gameShopBackgrounds = new();
    public GameShopBackgroundsGameObjectReferences gameShopBackgroundsGameObjectReferences = new();
    public BoostersGameShopContent boostersGameShopContent1 = new(), boostersGameShopContent2 = new(), boostersGameShopContent3 = new();

    /// <summary>
    /// Looked up on each access, so the static properties below follow whichever game process is
    /// current.
    /// </summary>
    private static ShopValues S => GameProcess.current.shop;
    public static Sprite? _iconBooster1 { get => S._iconBooster1; set => S._iconBooster1 = value; }
    public static Sprite? _iconBooster2 { get => S._iconBooster2; set => S._iconBooster2 = value; }
    public static Sprite? _iconBooster3 { get => S._iconBooster3; set => S._iconBooster3 = value; }
    public static string _titleBooster1 { get => S._titleBooster1; set => S._titleBooster1 = value; }
    public static string _titleBooster2 { get => S._titleBooster2; set => S._titleBooster2 = value; }
    public static string _titleBooster3 { get => S._titleBooster3; set => S._titleBooster3 = value; }
    public static string _descriptionBooster1 { get => S._descriptionBooster1; set => S._descriptionBooster1 = value; }
    public static string _descriptionBooster2 { get => S._descriptionBooster2; set => S._descriptionBooster2 = value; }
    public static string _descriptionBooster3 { get => S._descriptionBooster3; set => S._descriptionBooster3 = value; }
    public static int _costCoinsBooster1 { get => S._costCoinsBooster1; set => S._costCoinsBooster1 = value; }
    public static int _costCoinsBooster2 { get => S._costCoinsBooster2; set => S._costCoinsBooster2 = value; }
    public static int _costCoinsBooster3 { get => S._costCoinsBooster3; set => S._costCoinsBooster3 = value; }

    /// <summary>Width of one design item in its container.</summary>
    public const float ItemWidth = 740;

    /// <summary>
    /// Claims the instance, builds the items where needed, then publishes the booster values.
    /// </summary>
    protected override void Start()
    {
        // A second component removes its own object and returns before it can build duplicate
        // items or overwrite the booster values.
        if (instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        // GameScene gets no design items, but the booster values below are still set there.
        if (SceneManager.GetActiveScene().name != "GameScene")
        {
            CreateGameShopDesignsBackgroundsGameObjects();
            CreateGameShopDesignsKeyboardsGameObjects();
            // Raised once per inventory, and only after both groups are built, so that handlers
            // can find the finished items.
            gameManagerMaster.Live()?.CallEventBuildGameShop(LoadPlayerData.gameShopDesignInventoryBackgrounds!);
            gameManagerMaster.Live()?.CallEventBuildGameShop(LoadPlayerData.gameShopDesignInventoryKeyboards!);
        }
        SetBoosters();
    }

    /// <summary>
    /// Makes one item per key and record pair, in array order. It does not look for items from an
    /// earlier call, so each call adds another full set.
    /// </summary>
    public void CreateGameShopDesignsBackgroundsGameObjects()
    {
        var c = gameShopBackgrounds;
        if (c.contentController == null || c.templateBackground == null) return;
        c.contentController.anchoredPosition = new Vector2(10, 0);
        var designs = new (string key, DesignsBackgroundGameShopContentInfo info)[]
        {
            (GameShopConstants.BACKGROUND_PLAIN_BLUE, c.backgroundInfoBlue), (GameShopConstants.BACKGROUND_PLAIN_RED, c.backgroundInfoRed),
            (GameShopConstants.BACKGROUND_PLAIN_GOLD, c.backgroundInfoGold), (GameShopConstants.BACKGROUND_PLAIN_PURPLE, c.backgroundInfoPurple),
            (GameShopConstants.BACKGROUND_PLAIN_BLACK, c.backgroundInfoBlack), (GameShopConstants.BACKGROUND_PLAIN_GREEN, c.backgroundInfoGreen),
        };
        // ToList runs the Select at once, so copies[i] belongs to designs[i] and all copies exist
        // before Configure moves the first one.
        var copies = designs.Select(_ => Instantiate(c.templateBackground, c.templateBackground.parent)).ToList();
        for (var i = 0; i < designs.Length; i++)
            ConfigureBackground(copies[i], designs[i].key, designs[i].info.background, designs[i].info.coinsImage, designs[i].info.costText);
        // The width follows the inventory, not the array above: the six default entries give 740 *
        // 6 = 4440, and a null inventory gives 0. The inventory therefore has to be filled before
        // this runs.
        var n = LoadPlayerData.gameShopDesignInventoryBackgrounds?.Count ?? 0;
        c.contentController.sizeDelta = new Vector2(ItemWidth * n, 0);
    }

    /// <summary>
    /// The keyboard counterpart, with its own container, template and inventory. White comes first,
    /// as in the default keyboard inventory.
    /// </summary>
    public void CreateGameShopDesignsKeyboardsGameObjects()
    {
        var c = gameShopBackgrounds;
        if (c.contentControllerKeyboard == null || c.templateKeyboard == null) return;
        c.contentControllerKeyboard.anchoredPosition = new Vector2(10, 0);
        var designs = new (string key, DesignsBackgroundGameShopContentInfo info)[]
        {
            (GameShopConstants.KEYBOARD_PLAIN_WHITE, c.keyboardInfoWhite), (GameShopConstants.KEYBOARD_PLAIN_BLUE, c.keyboardInfoBlue),
            (GameShopConstants.KEYBOARD_PLAIN_RED, c.keyboardInfoRed), (GameShopConstants.KEYBOARD_PLAIN_GOLD, c.keyboardInfoGold),
            (GameShopConstants.KEYBOARD_PLAIN_PURPLE, c.keyboardInfoPurple), (GameShopConstants.KEYBOARD_PLAIN_BLACK, c.keyboardInfoBlack),
            (GameShopConstants.KEYBOARD_PLAIN_GREEN, c.keyboardInfoGreen),
        };
        var copies = designs.Select(_ => Instantiate(c.templateKeyboard, c.templateKeyboard.parent)).ToList();
        for (var i = 0; i < designs.Length; i++)
            ConfigureKeyboard(copies[i], designs[i].key, designs[i].info.background, designs[i].info.coinsImage, designs[i].info.costText);
        // Seven default entries give a width of 740 * 7 = 5180.
        var n = LoadPlayerData.gameShopDesignInventoryKeyboards?.Count ?? 0;
        c.contentControllerKeyboard.sizeDelta = new Vector2(ItemWidth * n, 0);
    }

    /// <summary>
    /// Differs from ConfigureKeyboard only in the container that receives the item.
    /// </summary>
    public void ConfigureBackground(GameObject item, string buttonName, Sprite? iconSprite, Sprite? coinsSprite, int coinsCost) =>
        Configure(item, buttonName, iconSprite, coinsSprite, coinsCost, gameShopBackgrounds.contentController);

    public void ConfigureKeyboard(GameObject item, string buttonName, Sprite? iconSprite, Sprite? coinsSprite, int coinsCost) =>
        Configure(item, buttonName, iconSprite, coinsSprite, coinsCost, gameShopBackgrounds.contentControllerKeyboard);

    /// <summary>
    /// Turns a template copy into a finished shop item. Parts missing from the item's configuration
    /// are skipped one by one, and an item with no configuration is still named, shown and listed.
    /// </summary>
    private void Configure(GameObject item, string buttonName, Sprite? iconSprite, Sprite? coinsSprite, int coinsCost, RectTransform? container)
    {
        var config = item.GetComponent<GameShopItemConfiguration>();
        // The name must equal the design key, because PurchaseAnyDesign matches items to inventory
        // entries by this string.
        item.name = buttonName;
        if (config != null)
        {
            if (config.iconSprite != null) config.iconSprite.sprite = iconSprite;
            if (config.coinsSprite != null) config.coinsSprite.sprite = coinsSprite;
            // The invariant culture keeps the number's format the same whatever the device's
            // language.
            if (config.coinsCostText != null) config.coinsCostText.text = coinsCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // This number is what a purchase deducts; the label above is only for display.
            config.priceString = coinsCost;
        }
        // Without a container the item stays under the template's parent.
        if (container != null) item.SetParent(container.gameObject);
        // Activated explicitly, so the copy shows even if its template is kept inactive.
        item.SetActive(true);
        gameShopBackgroundsGameObjectReferences.gameObject.Add(item);
    }

    /// <summary>
    /// The slot number decides the booster: PurchaseBoosters charges cost 1 for PurchaseFreezeTime,
    /// cost 2 for PurchaseGiveWords and cost 3 for PurchaseGiveHints. Swapping records here would
    /// swap their prices.
    /// </summary>
    public void SetBoosters()
    {
        _iconBooster1 = boostersGameShopContent1.iconBooster; _titleBooster1 = boostersGameShopContent1.titleBooster;
        _descriptionBooster1 = boostersGameShopContent1.descriptionBooster; _costCoinsBooster1 = boostersGameShopContent1.costCoinsBooster;
        _iconBooster2 = boostersGameShopContent2.iconBooster; _titleBooster2 = boostersGameShopContent2.titleBooster;
        _descriptionBooster2 = boostersGameShopContent2.descriptionBooster; _costCoinsBooster2 = boostersGameShopContent2.costCoinsBooster;
        _iconBooster3 = boostersGameShopContent3.iconBooster; _titleBooster3 = boostersGameShopContent3.titleBooster;
        _descriptionBooster3 = boostersGameShopContent3.descriptionBooster; _costCoinsBooster3 = boostersGameShopContent3.costCoinsBooster;
    }
}

/// <summary>The parts of one shop design item.</summary>
public sealed class GameShopItemConfiguration : Component
{
    /// <summary>
    /// Configure fills this and the next two parts, and each may be null.
    /// </summary>
    public Image? iconSprite;
    public Image? coinsSprite;
    public Label? coinsCostText;
    public GameObject? selected;
    public GameObject? priceGameObject;
    /// <summary>The design's price in coins.</summary>
    public int priceString;
}
