/*
 * Turns shared game and player state into what is seen: labels, fill bars, highlights, blackboard
 * rows, shop rows and design pictures. UIMaster attaches its handlers to the game manager's events
 * in OnEnable and detaches them in OnDisable, while Update polls the timer bar and counts down the
 * hint. RefreshUI leads to UpdateAll, which picks the game half or the shop half by isGameScene
 * and then redraws the coins and the chosen designs. The small serializable classes hold the
 * widget references, and widgets left null are skipped. Figures are read afresh from
 * ReferencesMaster, LoadPlayerData and CompletedWordsStore on each refresh, so state must be
 * changed before the event is raised.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Shop;
using Quorvel.Words;

namespace Quorvel.UI;

[Serializable] public sealed class PlayerTimer { public Label? timerText, secondsText; public GameObject? secondsBadge; public Image? timerImage; public float fillAmount; }
[Serializable] public sealed class PlayerCoinGemsText { public Label? coinsText; public Label? gemsText; }
/// <summary>
/// hintTimer counts the seconds a hint has been on show and moves only while startHintTimer is set;
/// once it passes showHintTime the text is cleared.
/// </summary>
[Serializable] public sealed class PlayerHintText { public Label? hintText; public float hintTimer; public bool startHintTimer; public float showHintTime = 4; }
/// <summary>
/// All lists the images by word-length bucket, 0 for four letters or fewer up to 6 for ten or more.
/// The order must match the store's Fills, because the two are paired by index. Each read builds a
/// new array, so callers keep it in a local, and its slots may be null.
/// </summary>
[Serializable] public sealed class PlayerFillBuckets { public Image? fillLength4Under, fillLength5, fillLength6, fillLength7, fillLength8, fillLength9, fillLength10Plus; public Image?[] All => new[] { fillLength4Under, fillLength5, fillLength6, fillLength7, fillLength8, fillLength9, fillLength10Plus }; }
/// <summary>
/// Same bucket order as PlayerFillBuckets.All, here paired by index with the store's Buckets.
/// </summary>
[Serializable] public sealed class PlayerWordBuckets { public Label? wordsLength4Under, wordsLength5, wordsLength6, wordsLength7, wordsLength8, wordsLength9, wordsLength10Plus; public Label?[] All => new[] { wordsLength4Under, wordsLength5, wordsLength6, wordsLength7, wordsLength8, wordsLength9, wordsLength10Plus }; }
[Serializable] public sealed class PlayerRoundScoring { public string scoreText = ""; public string wordText = ""; public Label? totalScore; public Label? totalWords; }
[Serializable]
public sealed class PlayerGameCompleteScoring
{
    /// <summary>
    /// Prefixes joined straight to the number, so any space or colon between them has to be part of
    /// the text itself.
    /// </summary>
    public string scoreText = "", wordText = "", longestWordText = "", highScoreText = "", highWordText = "", highLongestWordText = "";
    /// <summary>Written after the longest word's length (" letters"), so the number reads as a length.</summary>
    public string longestWordSuffix = "";
    public Label? totalScore, totalWords, totalLongestWord, highScore, highWords, highLongestWord, coinsText;
    /// <summary>What a server that deals runs made of this one: checked, refused, waiting, or played offline.</summary>
    public Label? verdictText;
}
/// <summary>
/// Same seven-slot order again; HighlightBucket works out the index into it from the length of the
/// typed text.
/// </summary>
[Serializable] public sealed class PlayerHighlightBucket { public Image? highlight4Under, highlight5, highlight6, highlight7, highlight8, highlight9, highlight10Plus; public Image?[] All => new[] { highlight4Under, highlight5, highlight6, highlight7, highlight8, highlight9, highlight10Plus }; }
[Serializable] public sealed class BoostersGameScene { public Label? quantityOwnedText; }
[Serializable] public sealed class GameShop { public Label? boosterFTQuantity, boosterGWQuantity, boosterGHQuantity, boosterGLQuantity; }
[Serializable] public sealed class GameShopContentBoosters { public Image? icon; public Label? titleText, descriptionText, costCoinsText, quantityOwnedText; }
[Serializable] public sealed class CustomisableUI { public Image? background; public List<Image> keyboard = new(); }

/// <summary>Writes the HUD's numbers and texts from the shared state whenever an event says something changed.</summary>
public partial class UIMaster : Component
{
    /// <summary>
    /// The manager whose events were subscribed to, kept so that OnDisable detaches from that same
    /// object.
    /// </summary>
    public GameManagerMaster? gameManagerMaster;
    /// <summary>
    /// Decides which half UpdateAll refreshes and whether the timer is drawn every frame.
    /// </summary>
    public bool isGameScene;
    public PlayerTimer playerTimer = new();
    public PlayerCoinGemsText playerCoinGemsText = new();
    public PlayerHintText playerHintText = new();
    public PlayerFillBuckets playerFillBuckets = new();
    public PlayerWordBuckets playerWordBuckets = new();
    public PlayerRoundScoring playerEasyModeScoring = new(), playerMediumModeScoring = new(), playerHardModeScoring = new();
    public PlayerGameCompleteScoring playerGameCompleteScoring = new();
    public RectTransform? oddWordPrefab, evenWordPrefab;
    public RectTransform? oddWordParent, evenWordParent;
    /// <summary>
    /// The rows now on the blackboard, in the order they were added. The list is what the reset
    /// uses to find and destroy them, and its length numbers new words when there is no store.
    /// </summary>
    public List<RectTransform> listOfWordsOnBlackboard = new();
    public PlayerHighlightBucket playerHighlightBuckets = new();
    public BoostersGameScene freezeTimeQuantity = new(), giveWordQuantity = new(), giveHintQuantity = new();
    public GameShop gameShop = new();
    public GameShopContentBoosters gameShopContentBoosters1 = new(), gameShopContentBoosters2 = new(), gameShopContentBoosters3 = new();
    public CustomisableUI customisableUI = new();

    public static readonly Color TimerGreen = new(0, 1, 0, 1);
    public static readonly Color TimerYellow = new(1, 235f / 255f, 4f / 255f, 1);
    public static readonly Color TimerRed = new(1, 0, 0, 1);
    /// <summary>The high-contrast keyboard: black keys with white letters (21:1), the return key the other way round.</summary>
    public static readonly Color HighContrastKey = Color.black, HighContrastLabel = Color.white;
    /// <summary>The colour-blind-safe timer steps: blue, orange, then white. Blue and orange sit on the one colour axis
    /// every common deficiency keeps; white differs from both in lightness; all three stand out from the dark track.</summary>
    public static readonly Color TimerSafePlenty = Color.Hex("#3D8BFF"), TimerSafeHalf = Color.Hex("#FF9F1C"), TimerSafeLast = Color.white;

    /// <summary>
    /// Invariant culture keeps a number's text the same whatever the device's regional settings.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        gameManagerMaster = ReferencesMaster.gameManagerMaster;
        // With no manager at this moment nothing is subscribed; the lookup is made again at the
        // next enable.
        if (gameManagerMaster == null) return;
        gameManagerMaster.RefreshUI += UpdateAll;
        gameManagerMaster.ShowHintWord += ShowHintWord;
        gameManagerMaster.UpdateBlackboard += UpdatePlayerCompletedWordsBlackboard;
        gameManagerMaster.InputKeyPressed += HighlightBucket;
        gameManagerMaster.ResetBlackboard += ResetPlayerCompletedWordsBlackboard;
        gameManagerMaster.BuildGameShop += BuildGameShop;
    }

    protected override void OnDisable()
    {
        // Each handler attached in OnEnable needs its matching removal here, or disabling and
        // enabling again would run it twice for one event.
        if (gameManagerMaster == null) return;
        gameManagerMaster.RefreshUI -= UpdateAll;
        gameManagerMaster.ShowHintWord -= ShowHintWord;
        gameManagerMaster.UpdateBlackboard -= UpdatePlayerCompletedWordsBlackboard;
        gameManagerMaster.InputKeyPressed -= HighlightBucket;
        gameManagerMaster.ResetBlackboard -= ResetPlayerCompletedWordsBlackboard;
        gameManagerMaster.BuildGameShop -= BuildGameShop;
    }

    protected override void Start()
    {
        // No key has been pressed yet, so the highlight is set once by hand; an empty entry lights
        // the first bucket.
        if (isGameScene) HighlightBucket();
        UpdateAll();
    }

    protected override void Update()
    {
        // Game time moves on without raising an event, so the bar is polled each frame and is not
        // part of UpdateAll.
        if (isGameScene) TimerUI();
        HintTimerStep();
    }

    public void UpdateAll()
    {
        if (isGameScene)
        {
            UpdateWordBucketsFill();
            UpdateWordBucketsText();
            UpdateBoostersText();
            UpdateRoundScores();
            UpdateFinalScore();
        }
        else
        {
            UpdateGameShop();
            ShowBoostersQuantityGameShop();
        }
        // Coins and designs appear in both kinds of scene, so they are refreshed whichever half
        // ran.
        UpdateCoinsGemsText();
        UpdateCustomisableUI();
    }

    public void TimerUI()
    {
        var d = ReferencesMaster.gameControllerData;
        // The bar covers the whole game and not one round: 3 rounds of 60 seconds give 180, and 45
        // seconds played fill a quarter of it.
        var total = d.timePerRound * d.noRounds;
        var elapsed = d.gameTimer;
        var remaining = total - elapsed;
        // Guards the division when no time has been set up. The share is stored before the image
        // check, so it stays current even without an image.
        playerTimer.fillAmount = total <= 0 ? 0 : elapsed / total;
        var img = playerTimer.timerImage;
        if (img == null) return;
        img.fillAmount = playerTimer.fillAmount;
        var safe = AccessibilitySettings.current.colourBlindTimer;
        var (plenty, half, last) = safe ? (TimerSafePlenty, TimerSafeHalf, TimerSafeLast) : (TimerGreen, TimerYellow, TimerRed);
        // With a total of 180, 90 or more seconds left is plenty, 45 up to 90 is half, and 0 up to
        // 45 is last. Past the end the target is null and the bar keeps the colour it has. A total
        // of zero is tested first, so it gives plenty whatever the elapsed time.
        Color? target = total <= 0 ? plenty
            : remaining >= 0.5f * total ? plenty
            : remaining >= 0.25f * total ? half
            : remaining >= 0 ? last
            : null;
        if (playerTimer.secondsText is { } seconds)
        {
            // Not by colour alone: the seconds left are written on the bar too.
            playerTimer.secondsBadge?.SetActive(safe);
            // Rounded up, so 0.2 seconds left still reads "1 s" and 0 appears only when time is
            // up; Math.Max stops an overrun from showing a negative number.
            if (safe) seconds.text = $"{Math.Max(0, (int)MathF.Ceiling(remaining))} s";
        }
        if (target is { } t)
        {
            var c = img.color;
            // Moves each channel a tenth of the remaining way per call, so the colour fades
            // instead of jumping: a channel going from 0 to 1 reads 0.1, then 0.19, then 0.271.
            img.color = new Color(c.r + (t.r - c.r) * 0.1f, c.g + (t.g - c.g) * 0.1f, c.b + (t.b - c.b) * 0.1f, c.a + (t.a - c.a) * 0.1f);
        }
    }

    public void ShowHintWord(string? text)
    {
        var label = playerHintText.hintText;
        // Null is the signal that no hint is left; this branch returns before the countdown is
        // touched.
        if (text == null)
        {
            if (label != null) label.text = "No more hints";
            return;
        }
        if (label != null) label.text = "Try this word... " + text;
        playerHintText.startHintTimer = true;
        // Back to zero so that a hint arriving while another is on show gets its full time.
        playerHintText.hintTimer = 0;
    }

    private void HintTimerStep()
    {
        if (!playerHintText.startHintTimer) return;
        playerHintText.hintTimer += Time.deltaTime;
        if (playerHintText.hintTimer > playerHintText.showHintTime) RemoveHintWord();
    }

    public void RemoveHintWord()
    {
        playerHintText.startHintTimer = false;
        playerHintText.hintTimer = 0;
        if (playerHintText.hintText != null) playerHintText.hintText.text = "";
    }

    public void HighlightBucket()
    {
        // A missing input text counts as length 0.
        var n = ReferencesMaster.inputText.Live()?.text.Length ?? 0;
        var all = playerHighlightBuckets.All;
        // All are switched off first, so at most one stays lit however the length changed,
        // including after a deletion or a cleared entry.
        foreach (var h in all) if (h != null) h.enabled = false;
        // Lengths 0 to 4 give 0, 5 gives 1, 9 gives 5, and 10 or more give 6, so the index stays
        // within the seven slots.
        var idx = n <= 4 ? 0 : n >= 10 ? 6 : n - 4;
        if (all[idx] != null) all[idx]!.enabled = true;
    }

    public void UpdateWordBucketsFill()
    {
        var store = CompletedWordsStore.instance;
        if (store == null) return;
        var fills = store.Fills;
        var imgs = playerFillBuckets.All;
        // Index i means the same length bucket on both sides; the store must supply at least seven
        // fills.
        for (var i = 0; i < 7; i++) if (imgs[i] != null) imgs[i]!.fillAmount = fills[i];
    }

    public void UpdateWordBucketsText()
    {
        var store = CompletedWordsStore.instance;
        if (store == null) return;
        var buckets = store.Buckets;
        var labels = playerWordBuckets.All;
        // The label shows how many words the bucket holds, not their points.
        for (var i = 0; i < 7; i++) if (labels[i] != null) labels[i]!.text = N(buckets[i].Count);
    }

    public void UpdateBoostersText()
    {
        if (freezeTimeQuantity.quantityOwnedText != null) freezeTimeQuantity.quantityOwnedText.text = N(LoadPlayerData.boosterFT);
        if (giveWordQuantity.quantityOwnedText != null) giveWordQuantity.quantityOwnedText.text = N(LoadPlayerData.boosterGW);
        if (giveHintQuantity.quantityOwnedText != null) giveHintQuantity.quantityOwnedText.text = N(LoadPlayerData.boosterGH);
    }

    public void UpdateRoundScores()
    {
        var d = ReferencesMaster.gameControllerData;
        SetRound(playerEasyModeScoring, d.scoreForEasyMode, d.wordsEasyMode);
        SetRound(playerMediumModeScoring, d.scoreForMediumMode, d.wordsMediumMode);
        SetRound(playerHardModeScoring, d.scoreForHardMode, d.wordsHardMode);
    }

    private static void SetRound(PlayerRoundScoring p, int score, int words)
    {
        if (p.totalScore != null) p.totalScore.text = p.scoreText + N(score);
        if (p.totalWords != null) p.totalWords.text = p.wordText + N(words);
    }

    public void UpdateFinalScore()
    {
        var p = playerGameCompleteScoring;
        // Once the server verified the run, the card shows its figures: they are the ones on the shared boards.
        var (score, words, longest) = Online.DealtRuns.Shown(ReferencesMaster.score, ReferencesMaster.words, ReferencesMaster.longestWord);
        if (p.totalScore != null) p.totalScore.text = p.scoreText + N(score);
        if (p.totalWords != null) p.totalWords.text = p.wordText + N(words);
        if (p.totalLongestWord != null) p.totalLongestWord.text = p.longestWordText + N(longest) + p.longestWordSuffix;
        if (p.verdictText != null)
        {
            var line = Online.DealtRuns.Line();
            p.verdictText.text = line;
            // An empty verdict hides the whole object, so nothing attached to it is left showing
            // without text.
            p.verdictText.gameObject.SetActive(line.Length > 0);
        }
        // The records come straight from the loaded player data; only the three figures of this
        // run pass through DealtRuns.Shown.
        if (p.highScore != null) p.highScore.text = p.highScoreText + N(LoadPlayerData.highScore);
        if (p.highWords != null) p.highWords.text = p.highWordText + N(LoadPlayerData.highWords);
        if (p.highLongestWord != null) p.highLongestWord.text = p.highLongestWordText + N(LoadPlayerData.highLongestWord);
    }

    /// <summary>
    /// Pays out as well as drawing: every call adds the coins again and saves, so it must run once
    /// per finished game and must not be part of a refresh such as UpdateAll.
    /// </summary>
    public void UpdateCoinsFinalMode()
    {
        // One coin for each full 50 points, with the rest dropped: 149 points earn 2 and 49 earn
        // none.
        var earned = (int)(ReferencesMaster.score / 50f);
        if (playerGameCompleteScoring.coinsText != null) playerGameCompleteScoring.coinsText.text = "Coins: " + N(earned);
        // The balance is updated before the save and the redraw, since UpdateCoinsGemsText reads
        // it back from LoadPlayerData.
        LoadPlayerData.coins = LoadPlayerData.AddCount(LoadPlayerData.coins, earned);
        SavePlayerData.instance.Live()?.SaveData();
        UpdateCoinsGemsText();
    }

    public void UpdateCoinsGemsText()
    {
        if (playerCoinGemsText.coinsText != null) playerCoinGemsText.coinsText.text = N(LoadPlayerData.coins);
    }

    public void UpdatePlayerCompletedWordsBlackboard(string text)
    {
        // The store's total is used as the new word's number, so the word must be counted there
        // before UpdateBlackboard is raised. Without a store the number is one more than the rows
        // already on the board.
        var n = CompletedWordsStore.instance?.countTotalWords ?? listOfWordsOnBlackboard.Count + 1;
        // Words 1, 3 and 5 go to the odd column and 2, 4 and 6 to the even one, each with its own
        // template.
        var odd = n % 2 == 1;
        var template = odd ? oddWordPrefab : evenWordPrefab;
        var column = odd ? oddWordParent : evenWordParent;
        if (template == null || column == null) return;
        var copy = Instantiate(template, column.gameObject);
        // Activated explicitly, so the template itself can stay inactive in the scene and still
        // give visible rows.
        copy.gameObject.SetActive(true);
        copy.localScale = Vector3.One;
        var label = copy.GetComponent<Label>() ?? copy.GetComponentInChildren<Label>();
        if (label != null)
        {
            label.text = N(n) + ". " + text;
            label.alignment = TextAnchor.MiddleLeft;
        }
        // Recorded even when no label was found, so the reset still destroys the copy.
        listOfWordsOnBlackboard.Add(copy);
    }

    public void ResetPlayerCompletedWordsBlackboard()
    {
        foreach (var e in listOfWordsOnBlackboard) Destroy(e.gameObject);
        // Destroying the objects does not empty the list; without this the next reset would go
        // over dead rows and the fallback numbering would not restart at 1.
        listOfWordsOnBlackboard.Clear();
    }

    public void UpdateGameShop()
    {
        SetBoosterRow(gameShopContentBoosters1, ContentManagementSystemMaster._iconBooster1, ContentManagementSystemMaster._titleBooster1,
            ContentManagementSystemMaster._descriptionBooster1, ContentManagementSystemMaster._costCoinsBooster1, LoadPlayerData.boosterFT);
        SetBoosterRow(gameShopContentBoosters2, ContentManagementSystemMaster._iconBooster2, ContentManagementSystemMaster._titleBooster2,
            ContentManagementSystemMaster._descriptionBooster2, ContentManagementSystemMaster._costCoinsBooster2, LoadPlayerData.boosterGW);
        SetBoosterRow(gameShopContentBoosters3, ContentManagementSystemMaster._iconBooster3, ContentManagementSystemMaster._titleBooster3,
            ContentManagementSystemMaster._descriptionBooster3, ContentManagementSystemMaster._costCoinsBooster3, LoadPlayerData.boosterGH);
    }

    private static void SetBoosterRow(GameShopContentBoosters row, Sprite? icon, string title, string description, int cost, int owned)
    {
        // A null icon is assigned as well, so a row does not keep the picture of an earlier
        // refresh.
        if (row.icon != null) row.icon.sprite = icon;
        if (row.titleText != null) row.titleText.text = title;
        if (row.descriptionText != null) row.descriptionText.text = description;
        if (row.costCoinsText != null) row.costCoinsText.text = N(cost);
        if (row.quantityOwnedText != null) row.quantityOwnedText.text = N(owned);
    }

    public void ShowBoostersQuantityGameShop()
    {
        if (gameShop.boosterFTQuantity != null) gameShop.boosterFTQuantity.text = N(LoadPlayerData.boosterFT);
        if (gameShop.boosterGWQuantity != null) gameShop.boosterGWQuantity.text = N(LoadPlayerData.boosterGW);
        if (gameShop.boosterGHQuantity != null) gameShop.boosterGHQuantity.text = N(LoadPlayerData.boosterGH);
        if (gameShop.boosterGLQuantity != null) gameShop.boosterGLQuantity.text = N(LoadPlayerData.boosterGL);
    }

    public void BuildGameShop(List<GameShopDesignInventory> gameShopInventory)
    {
        // Null when there is no content manager; the item marks are then skipped, but the designs
        // below are still applied.
        var items = ContentManagementSystemMaster.instance?.gameShopBackgroundsGameObjectReferences.gameObject;
        if (gameShopInventory != null && items != null)
        {
            // Entries and shop items are paired by name, and every live item with that name is
            // updated. The price shows until the design is bought; the second loop sets the
            // selected mark on the active one.
            foreach (var entry in gameShopInventory)
                foreach (var item in items.Where(i => i.IsAlive && i.name == entry.name))
                    item.GetComponent<GameShopItemConfiguration>()?.priceGameObject?.SetActive(!entry.hasBeenPurchased);
            foreach (var entry in gameShopInventory)
                foreach (var item in items.Where(i => i.IsAlive && i.name == entry.name))
                    item.GetComponent<GameShopItemConfiguration>()?.selected?.SetActive(entry.isCurrentlyActive);
        }
        UpdateCustomisableUI();
    }

    public void UpdateCustomisableUI()
    {
        var cms = ContentManagementSystemMaster.instance;
        if (cms == null) return;
        var designs = cms.gameShopBackgroundsGameObjectReferences.design;
        // A missing inventory counts as empty. Should several entries be active, the last one with
        // a matching design wins, because each overwrites the one before.
        foreach (var entry in LoadPlayerData.gameShopDesignInventoryBackgrounds ?? new())
        {
            if (!entry.isCurrentlyActive) continue;
            var pic = designs.FirstOrDefault(d => d.IsAlive && d.name == entry.name);
            if (pic != null && customisableUI.background != null) ApplyDesign(customisableUI.background, pic);
        }
        // Keys are styled only in the scene with this name; renaming the scene would leave them
        // without their design.
        if (SceneManager.GetActiveScene().name != "GameScene") return;
        foreach (var entry in LoadPlayerData.gameShopDesignInventoryKeyboards ?? new())
        {
            if (!entry.isCurrentlyActive) continue;
            var pic = designs.FirstOrDefault(d => d.IsAlive && d.name == entry.name);
            if (pic == null) continue;
            foreach (var key in customisableUI.keyboard) if (key.IsAlive) ApplyDesign(key, pic);
        }
        // Has to follow the designs, since ApplyDesign also sets the colour and would undo the
        // black. Only the colour is replaced; the key keeps the design's picture.
        if (AccessibilitySettings.current.highContrastKeyboard)
            foreach (var key in customisableUI.keyboard) if (key.IsAlive) key.color = HighContrastKey;
        // Restyle is called last, when each key already has its final picture and colour, and it
        // runs whether or not high contrast is on.
        foreach (var key in customisableUI.keyboard) if (key.IsAlive) key.GetComponent<InputKeyboard>()?.Restyle();
    }

    /// <summary>A design is a picture and the colour it is drawn in: both go to the target.</summary>
    private static void ApplyDesign(Image target, Image design)
    {
        target.sprite = design.sprite;
        target.color = design.color;
    }
}
