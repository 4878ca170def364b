using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.UI;
using Store = Quorvel.Online.Firebase_LeaderboardDatabaseService;
using Quorvel.Rules;

namespace Quorvel.Online;

/// <summary>The parts of a board panel beyond its cards: what is shown when a read failed, when the board is
/// empty and at the end of the list, and the button that asks for the next page.</summary>
public sealed class LeaderboardPanelParts
{
    public GameObject? problem;
    /// <summary>What <see cref="problem"/> says: that the board could not be read, or that the cloud is out of reach.</summary>
    public Label? problemText;
    public GameObject? emptyState;
    public GameObject? endOfList;
    /// <summary>Stands where the player's card would be while the player has no name.</summary>
    public GameObject? noName;
    /// <summary>
    /// Visible only while the board has rows and Ended is false; while a page loads it stays in
    /// place but cannot be pressed.
    /// </summary>
    public Button? next;
}

/// <summary>
/// The three board panels: the player's own card above a column of cards that slide in one after another.
/// Reads the store's lists; asks the store for a page only when nothing fresh is held.
/// </summary>
public sealed class Firebase_ViewLeaderboard : Component
{
    public const string LoadFailedText = "Couldn't load this board";
    public const string UnreachableText = "Can't reach the game server.\nYour runs are kept and will be sent.";
    public const string StoreClosedText = "The boards on this computer can't be opened now.";
    /// <summary>What a board says while the cloud cannot be used: the scene sets the words for its kind of cloud.</summary>
    public string unreachableText = UnreachableText;
    /// <summary>
    /// Sideways distance from which a card starts; even rows start at +1000 and odd rows at -1000.
    /// </summary>
    public const float SlideOffset = 1000;

    public GameObject? leaderboardHighScore, leaderboardHighWords, leaderboardLongestWord;
    public GameObject? leaderboardCardsParentHighScore, leaderboardCardsParentHighWords, leaderboardCardsParentLongestWords;
    public GameObject? playerleaderboardCardsParentHighScore, playerleaderboardCardsParentHighWords, playerleaderboardCardsParentLongestWords;
    /// <summary>
    /// Template copied for list cards and the player's card alike; with none set, no card is built.
    /// </summary>
    public GameObject? leaderboardCard;
    public Image? loader;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 270;
    /// <summary>
    /// Seconds one slide takes. At 0.35 against a start delay of 0.125, about three cards are
    /// moving at once.
    /// </summary>
    public float moveDuration = 0.35f;
    /// <summary>
    /// Its startPos is overwritten for each card with the place where that card comes to rest, not
    /// where it starts.
    /// </summary>
    public Panels cardPanel = new();
    public LeaderboardPanelParts highScoreParts = new(), highWordsParts = new(), longestWordParts = new();
    /// <summary>The day's board, opened from the daily card; its title carries the day.</summary>
    public GameObject? leaderboardDaily, leaderboardCardsParentDaily, playerleaderboardCardsParentDaily;
    public LeaderboardPanelParts dailyParts = new();
    public Label? dailyTitle;
    /// <summary>The day's board has its own spinner: it sits over the daily card, above the other boards' spinner.</summary>
    public Image? dailyLoader;
    /// <summary>
    /// Selects the list that the daily board's delegates read, so it must be set before that board
    /// is shown.
    /// </summary>
    public DateOnly dailyDay { get; private set; }

    public SDKMaster? sdkMaster;
    /// <summary>Every card made and not yet destroyed, player cards included.</summary>
    public readonly List<GameObject> garbageCollection = new();
    /// <summary>
    /// Row height, taken from the newest card by NewCard; a value set beforehand is lost once a
    /// card is made.
    /// </summary>
    public float ySize;
    /// <summary>
    /// Seconds between one card and the next; 25 cards take 25 × 0.125 = 3.125 seconds to be dealt
    /// out.
    /// </summary>
    public float animationStartDelay = 0.125f;
    public bool startLoader;

    /// <summary>
    /// Built on first use and then kept, so that flags such as pageLoading stay with the same Board
    /// objects.
    /// </summary>
    private Board[]? _boards;
    private Coroutine? _sequence;
    /// <summary>
    /// The board whose cards are being dealt out, null when none are. Close and Next25 use it to
    /// tell whether the running sequence is theirs.
    /// </summary>
    private Board? _sequenceBoard;
    // Raised by every show and close: a read that completes after a later show or a close builds nothing.
    private int _ticket;

    private static BoardLists Lists => GameProcess.current.boards;

    private sealed class Board
    {
        public required string key;
        public required Func<GameObject?> panel, list, playerList;
        public required Func<LeaderboardPanelParts> parts;
        /// <summary>The store's list of this board: its freshness and whether it has ended.</summary>
        public required Func<BoardList> board;
        public required Func<List<string>> names;
        public required Func<int> valueCount;
        public required Func<int, string> value;
        /// <summary>
        /// Compares row i with row i - 1, so it must not be called with 0; callers test i == 0
        /// first.
        /// </summary>
        public required Func<int, bool> sameAsAbove;
        public required Func<string> playerValue;
        public required Func<long> playerRank;
        public required Func<SDKMaster, Task> query, next;
        public bool pageLoading;
        /// <summary>
        /// True while Next25 awaits a page; it tells Manager to show the lists as they stand and
        /// not read from the top.
        /// </summary>
        public bool appending;
        /// <summary>
        /// The shorter of the two lists, so an index below it is valid in both even if one has more
        /// entries.
        /// </summary>
        public int count => Math.Min(names().Count, valueCount());
    }

    private static string Text<T>(T v) where T : IFormattable => v.ToString(null, CultureInfo.CurrentCulture);
    /// <summary>
    /// Brings ranks of any convertible type to long; a fraction rounds to the nearest whole, halves
    /// to the even one, and a value outside the range of long throws.
    /// </summary>
    private static long Whole<T>(T v) where T : IConvertible => Convert.ToInt64(v, CultureInfo.InvariantCulture);
    private BoardList DailyList => Store.DailyList(dailyDay);

    private Board[] Boards => _boards ??=
    [
        new Board
        {
            key = "HighScore", panel = () => leaderboardHighScore, list = () => leaderboardCardsParentHighScore,
            playerList = () => playerleaderboardCardsParentHighScore, parts = () => highScoreParts, board = () => Lists.highScore,
            names = () => Store.userNamesHighScores, valueCount = () => Store.highScores.Count,
            value = i => Text(Store.highScores[i]), sameAsAbove = i => Store.highScores[i].Equals(Store.highScores[i - 1]),
            playerValue = () => Text(Store.playersHighScore), playerRank = () => Whole(Store.playersRankingHighScore),
            query = s => s.CallEventQueryHighScoresLeaderboard(), next = s => s.CallEventQueryNext25HighScoresLeaderboard(),
        },
        new Board
        {
            key = "HighWords", panel = () => leaderboardHighWords, list = () => leaderboardCardsParentHighWords,
            playerList = () => playerleaderboardCardsParentHighWords, parts = () => highWordsParts, board = () => Lists.highWords,
            names = () => Store.userNamesHighWords, valueCount = () => Store.highWords.Count,
            value = i => Text(Store.highWords[i]), sameAsAbove = i => Store.highWords[i].Equals(Store.highWords[i - 1]),
            playerValue = () => Text(Store.playersHighWords), playerRank = () => Whole(Store.playersRankingHighWords),
            query = s => s.CallEventQueryHighWordsLeaderboard(), next = s => s.CallEventQueryNext25HighWordsLeaderboard(),
        },
        new Board
        {
            key = "LongestWord", panel = () => leaderboardLongestWord, list = () => leaderboardCardsParentLongestWords,
            playerList = () => playerleaderboardCardsParentLongestWords, parts = () => longestWordParts, board = () => Lists.longestWord,
            names = () => Store.userNamesLongestWords, valueCount = () => Store.highLongestWords.Count,
            value = i => Text(Store.highLongestWords[i]), sameAsAbove = i => Store.highLongestWords[i].Equals(Store.highLongestWords[i - 1]),
            playerValue = () => Text(Store.playersLongestWord), playerRank = () => Whole(Store.playersRankingLongestWords),
            query = s => s.CallEventQueryWordsLengthLeaderboard(), next = s => s.CallEventQueryNext25WordsLengthLeaderboard(),
        },
        new Board
        {
            // The key is the day's board name, set as the board opens.
            key = DayKey.DailyBoardPrefix, panel = () => leaderboardDaily, list = () => leaderboardCardsParentDaily,
            playerList = () => playerleaderboardCardsParentDaily, parts = () => dailyParts, board = () => DailyList,
            names = () => DailyList.names, valueCount = () => DailyList.values.Count,
            value = i => Text(DailyList.values[i]), sameAsAbove = i => DailyList.values[i] == DailyList.values[i - 1],
            playerValue = () => Text(DailyList.playersValue), playerRank = () => DailyList.playersRank,
            query = _ => Store.QueryDailyLeaderboard(dailyDay),
            next = _ => Store.QueryNext25DailyLeaderboard(dailyDay),
        },
    ];

    private Board HighScore => Boards[0];
    private Board HighWords => Boards[1];
    private Board LongestWord => Boards[2];
    private Board Daily => Boards[3];

    protected override void OnEnable()
    {
        // Must come first, as the subscriptions below need the reference; with no SDKMaster
        // nothing is subscribed.
        SetInitialReferences();
        if (sdkMaster == null) return;
        sdkMaster.ShowLeaderboardHighScore += ShowLeaderboardHighScoreManager;
        sdkMaster.ShowLeaderboardHighWords += ShowLeaderboardHighWordsManager;
        sdkMaster.ShowLeaderboardLongestWord += ShowLeaderboardLongestWordManager;
        sdkMaster.CloseLeaderboardHighScore += CloseLeaderboardHighScore;
        sdkMaster.CloseLeaderboardHighWords += CloseLeaderboardHighWords;
        sdkMaster.CloseLeaderboardHighWordsLength += CloseLeaderboardHighWordsLength;
    }

    protected override void OnDisable()
    {
        // Uses the reference kept from OnEnable, so the handlers come off the same object they
        // were added to. Each subscription there needs its counterpart here, or a disabled panel
        // would still react.
        if (sdkMaster == null) return;
        sdkMaster.ShowLeaderboardHighScore -= ShowLeaderboardHighScoreManager;
        sdkMaster.ShowLeaderboardHighWords -= ShowLeaderboardHighWordsManager;
        sdkMaster.ShowLeaderboardLongestWord -= ShowLeaderboardLongestWordManager;
        sdkMaster.CloseLeaderboardHighScore -= CloseLeaderboardHighScore;
        sdkMaster.CloseLeaderboardHighWords -= CloseLeaderboardHighWords;
        sdkMaster.CloseLeaderboardHighWordsLength -= CloseLeaderboardHighWordsLength;
    }

    public void SetInitialReferences() => sdkMaster = ReferencesMaster.sdkMaster;

    public Task ShowLeaderboardHighScoreManager() => Manager(HighScore, forceQuery: false);
    public Task ShowLeaderboardHighWordsManager() => Manager(HighWords, forceQuery: false);
    public Task ShowLeaderboardLongestWordManager() => Manager(LongestWord, forceQuery: false);

    public void CloseLeaderboardHighScore() => Close(HighScore);
    public void CloseLeaderboardHighWords() => Close(HighWords);
    public void CloseLeaderboardHighWordsLength() => Close(LongestWord);

    /// <summary>The retry offered after a failed read: reads the board again from its top.</summary>
    public Task RetryHighScore() => Manager(HighScore, forceQuery: true);
    public Task RetryHighWords() => Manager(HighWords, forceQuery: true);
    public Task RetryLongestWord() => Manager(LongestWord, forceQuery: true);

    public Task Next25HighScore() => Next25(HighScore);
    public Task Next25HighWords() => Next25(HighWords);
    public Task Next25LongestWord() => Next25(LongestWord);

    /// <summary>
    /// False when the panel is missing, gone, or hidden by one of its parents.
    /// </summary>
    public bool dailyShown => leaderboardDaily.Live() is { activeInHierarchy: true };

    /// <summary>Opens the board of <paramref name="day"/> (the UTC day of the daily challenge).</summary>
    public Task ShowDaily(DateOnly day)
    {
        dailyDay = day;
        // Set before Manager runs, because freshness is looked up by key: a new day has no read
        // time yet and is therefore read.
        Daily.key = DayKey.DailyBoard(day);
        if (dailyTitle != null) dailyTitle.text = "Today's board · " + day.ToString("d MMM", CultureInfo.InvariantCulture);
        return Manager(Daily, forceQuery: false);
    }

    public void CloseDaily() => Close(Daily);
    public Task RetryDaily() => Manager(Daily, forceQuery: true);
    public Task Next25Daily() => Next25(Daily);

    private async Task Manager(Board b, bool forceQuery)
    {
        var ticket = ++_ticket;
        StopSequence();
        DestroyCards();
        b.panel()?.SetActive(true);
        var parts = b.parts();
        parts.problem?.SetActive(false);
        parts.emptyState?.SetActive(false);
        parts.endOfList?.SetActive(false);
        parts.next?.gameObject.SetActive(false);

        // A page the player asked for has just been added to the lists: show them as they are.
        var query = !b.appending && (forceQuery || b.names().Count <= 1 || !b.board().Fresh(Time.unscaledTimeAsDouble));
        if (query && sdkMaster.Live() is { } sdk)
        {
            SpinLoader(true);
            // A board opened while the cloud starts waits for it; one opened while the cloud is away, or TRY AGAIN,
            // asks the cloud again first. Neither waits longer than the cloud's own deadline.
            if (!Firebase_Config.startup.IsCompleted) await Firebase_Config.startup;
            if (CloudPresence.offline) await CloudRetry.Now();
            if (ticket != _ticket) return;
            if (CloudPresence.offline)
            {
                Log.Info($"The {b.key} board is not read: the cloud cannot be used now.");
                ShowProblem(b, offline: true);
                return;
            }
            try
            {
                await b.query(sdk);
            }
            catch (Exception e)
            {
                Log.Warning($"The {b.key} board could not be read ({e.Message}).");
                if (ticket == _ticket) ShowProblem(b, CloudPresence.offline);
                return;
            }
            if (ticket != _ticket) return;
        }
        DestroyCards();
        _sequenceBoard = b;
        _sequence = StartCoroutine(CardSequence(b));
    }

    private async Task Next25(Board b)
    {
        // One page at a time: a second press while one loads would read the same page again.
        if (b.pageLoading || sdkMaster.Live() is not { } sdk) return;
        b.pageLoading = true;
        var parts = b.parts();
        if (parts.next != null) parts.next.interactable = false;
        var before = b.count;
        var endedBefore = b.board().ended;
        SpinLoader(true);
        b.appending = true;
        try
        {
            await b.next(sdk);
            // The page is in the store's lists: the longer list is drawn again, as the page came back.
            if (b.count != before || (b.board().ended && !endedBefore)) await Manager(b, forceQuery: false);
        }
        catch (Exception e)
        {
            Log.Warning($"The next page of the {b.key} board could not be read ({e.Message}).");
            ++_ticket;
            StopSequence();
            ShowProblem(b, CloudPresence.offline);
            return;
        }
        finally
        {
            b.appending = false;
            b.pageLoading = false;
            if (parts.next != null) parts.next.interactable = true;
        }
        if (_sequenceBoard != b) SpinLoader(false);
        ShowFooter(b);
    }

    private void ShowProblem(Board b, bool offline)
    {
        SpinLoader(false);
        DestroyCards();
        var parts = b.parts();
        if (parts.problemText != null) parts.problemText.text = offline ? unreachableText : LoadFailedText;
        parts.emptyState?.SetActive(false);
        parts.endOfList?.SetActive(false);
        parts.next?.gameObject.SetActive(false);
        parts.problem?.SetActive(true);
    }

    private void ShowFooter(Board b)
    {
        var parts = b.parts();
        var n = b.count;
        parts.emptyState?.SetActive(n == 0);
        var ended = b.board().ended;
        parts.endOfList?.SetActive(n > 0 && ended);
        parts.next?.gameObject.SetActive(n > 0 && !ended);
    }

    /// <summary>
    /// Deals the cards out one at a time, pausing between them; the player's card and the footer
    /// appear at once, before the first pause.
    /// </summary>
    private IEnumerator CardSequence(Board b)
    {
        b.panel()?.SetActive(true);
        SpinLoader(false);
        ShowPlayersCard(b);
        ShowFooter(b);
        var names = b.names();
        var list = b.list();
        long rank = 0;
        for (var i = 0; i < b.count; i++)
        {
            // Equal values share a rank and the next lower one skips ahead: 90, 80, 80, 70 give 1,
            // 2, 2, 4.
            if (i == 0 || !b.sameAsAbove(i)) rank = i + 1;
            var card = NewCard(list);
            if (card == null) break;
            var values = card.GetComponent<LeaderboardCardValues>();
            if (values != null)
            {
                if (values.rankText != null) values.rankText.text = rank.ToString(CultureInfo.CurrentCulture) + ".";
                if (values.userNameText != null) values.userNameText.text = names[i];
                if (values.score != null) values.score.text = b.value(i);
                values.ShowMedal(rank);
            }
            card.SetActive(true);
            CardsAnimation(i % 2 == 1 ? -SlideOffset : SlideOffset, card, i);
            // Done after NewCard, which supplies ySize. Height covers all rows from the first card
            // on, so 25 rows of 40 units make 1000; the width is kept.
            if (list != null) list.transform.sizeDelta = new Vector2(list.transform.sizeDelta.X, ySize * b.count);
            yield return new WaitForSeconds(animationStartDelay);
        }
        _sequence = null;
        _sequenceBoard = null;
    }

    /// <summary>
    /// Makes a card and registers it for DestroyCards, so cards should be created only through
    /// here. Returns null without a template or parent, and callers then stop.
    /// </summary>
    private GameObject? NewCard(GameObject? parent)
    {
        if (leaderboardCard == null || parent == null) return null;
        var card = Instantiate(leaderboardCard, parent);
        garbageCollection.Add(card);
        ySize = card.transform.rect.height;
        card.transform.localScale = Vector3.One;
        return card;
    }

    /// <summary>Places one card beside the column at its row and slides it in.</summary>
    public void CardsAnimation(float xOffset, GameObject _card, float index)
    {
        // Rows run downwards from zero: with a height of 40, index 3 rests at -120.
        var y = -ySize * index;
        _card.transform.anchoredPosition = new Vector2(xOffset, y);
        cardPanel.startPos = new Vector2(0, y);
        _card.transform.TweenAnchorPos(cardPanel.startPos, moveDuration, snapping: false);
    }

    /// <summary>
    /// Uses the player's row among the loaded rows if there is one, ranked with ties as in the
    /// list, and otherwise the rank and value the store holds for the player.
    /// </summary>
    private void ShowPlayersCard(Board b)
    {
        var user = LoadPlayerData.userName;
        b.parts().noName?.SetActive(string.IsNullOrEmpty(user));
        if (string.IsNullOrEmpty(user)) return;
        var names = b.names();
        var index = -1;
        long rank = 0;
        for (var i = 0; i < b.count; i++)
        {
            if (i == 0 || !b.sameAsAbove(i)) rank = i + 1;
            // An exact, case-sensitive match; the search stops at the first hit so that rank stays
            // that row's.
            if (names[i] == user) { index = i; break; }
        }
        if (index < 0) rank = b.playerRank();

        var card = NewCard(b.playerList());
        if (card == null) return;
        card.transform.anchoredPosition = Vector2.Zero;
        var values = card.GetComponent<LeaderboardCardValues>();
        if (values != null)
        {
            // Rank 0 is the store's "no entry on this board": a dash, never "0.".
            if (values.rankText != null) values.rankText.text = rank > 0 ? rank.ToString(CultureInfo.CurrentCulture) + "." : "–";
            var shownName = index >= 0 || string.IsNullOrEmpty(Store.playersUserName) ? user : Store.playersUserName;
            if (values.userNameText != null) values.userNameText.text = shownName;
            if (values.score != null) values.score.text = index >= 0 ? b.value(index) : b.playerValue();
            values.ShowMedal(rank);
        }
        card.SetActive(true);
    }

    private void Close(Board b)
    {
        // Keeps a read still under way from building cards in the closed panel.
        ++_ticket;
        if (_sequenceBoard == b) StopSequence();
        b.panel()?.SetActive(false);
        SpinLoader(false);
        DestroyCards();
    }

    /// <summary>
    /// Leaves the cards already dealt in place; callers that want them gone call DestroyCards as
    /// well.
    /// </summary>
    private void StopSequence()
    {
        if (_sequence != null) StopCoroutine(_sequence);
        _sequence = null;
        _sequenceBoard = null;
    }

    /// <summary>
    /// Clears the cards of whichever board made them, since all share one list; emptying it keeps a
    /// card from being destroyed twice.
    /// </summary>
    private void DestroyCards()
    {
        foreach (var card in garbageCollection) Destroy(card);
        garbageCollection.Clear();
    }

    /// <summary>
    /// Switches both spinners together, so callers need not know which board is open; Update turns
    /// them only while startLoader is set.
    /// </summary>
    private void SpinLoader(bool on)
    {
        startLoader = on;
        if (loader != null) loader.gameObject.SetActive(on);
        if (dailyLoader != null) dailyLoader.gameObject.SetActive(on);
    }

    protected override void Update()
    {
        if (!startLoader) return;
        Spin(loader);
        Spin(dailyLoader);
    }

    private void Spin(Image? spinner)
    {
        if (spinner == null) return;
        var t = spinner.transform;
        // Unscaled time keeps it turning while the game is paused. At 270 degrees per second and
        // 60 frames, each frame takes off 4.5; the remainder keeps the angle between -360 and 360.
        var z = (t.localEulerAngles.Z - rotationSpeed * Time.unscaledDeltaTime) % 360f;
        t.localEulerAngles = new Vector3(t.localEulerAngles.X, t.localEulerAngles.Y, z);
    }
}
