using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Player;
using Quorvel.Tests.Game;
using Store = Quorvel.Online.Firebase_LeaderboardDatabaseService;

namespace Quorvel.Tests.Menu;

public enum BoardKind { HighScore, HighWords, LongestWord }

/// <summary>
/// The board panels of the menu with the store's lists filled directly: the query events are answered here as a
/// completed (or failed, or pending) read would be.
/// </summary>
internal sealed class BoardRig : IDisposable
{
    public sealed record Card(string rank, string name, string value, string medal, float y);

    public readonly MenuHost m = new();
    public readonly BoardKind kind;
    public int queries, pages;
    /// <summary>What the next top-page read answers; null: a read that fails.</summary>
    public Func<Task>? onQuery;
    public Func<Task>? onNext;

    public BoardRig(BoardKind kind = BoardKind.HighScore)
    {
        this.kind = kind;
        m.OpenMenu();
        // A board opened while the cloud still starts waits for it; these tests open theirs on a started cloud.
        Assert.True(Quorvel.Tests.Online.CloudWait.StepUntilDone(m.host, () => Firebase_Config.startup.IsCompleted), "the cloud did not start");
        // A store of the scene would answer the reads itself; these tests answer them.
        foreach (var c in m.host.rt().scenes.activeScene.AllObjects().SelectMany(o => o.components).OfType<Store>()) c.enabled = false;
        var sdk = ReferencesMaster.sdkMaster!;
        switch (kind)
        {
            case BoardKind.HighScore: sdk.QueryHighScoresLeaderboard += Query; sdk.QueryNext25HighScoresLeaderboard += Next; break;
            case BoardKind.HighWords: sdk.QueryHighWordsLeaderboard += Query; sdk.QueryNext25HighWordsLeaderboard += Next; break;
            default: sdk.QueryWordsLengthLeaderboard += Query; sdk.QueryNext25WordsLengthLeaderboard += Next; break;
        }
    }

    // As the store leaves a list it read: fresh, and ended when its last page came back short.
    private async Task Query()
    {
        queries++;
        if (onQuery != null) await onQuery();
        list.listEnded = names.Count % BoardList.PageSize != 0;
        list.PageRead(BoardList.PageSize, BoardList.PageSize);
        list.Read(Time.unscaledTimeAsDouble);
    }

    private async Task Next()
    {
        pages++;
        var before = names.Count;
        if (onNext != null) await onNext();
        list.PageRead(BoardList.PageSize, names.Count - before);
    }

    /// <summary>The store's list of this board.</summary>
    public BoardList list
    {
        get
        {
            var boards = Quorvel.Core.GameProcess.current.boards;
            return kind switch { BoardKind.HighScore => boards.highScore, BoardKind.HighWords => boards.highWords, _ => boards.longestWord };
        }
    }

    public string panel => kind switch { BoardKind.HighScore => "LeaderboardHSPanel", BoardKind.HighWords => "LeaderboardHWPanel", _ => "LeaderboardLWPanel" };
    public string showButton => kind switch { BoardKind.HighScore => "SHOW_FBFS_HIGH_SCORE_LEADERBOARD", BoardKind.HighWords => "SHOW_FBFS_HIGH_WORDS_LEADERBOARD", _ => "SHOW_FBFS_HIGH_WORDS_LENGTH_LEADERBOARD" };
    public string nextButton => kind switch { BoardKind.HighScore => "Next25HighScore", BoardKind.HighWords => "Next25HighWords", _ => "Next25LongestWord" };

    public List<string> names => kind switch { BoardKind.HighScore => Store.userNamesHighScores, BoardKind.HighWords => Store.userNamesHighWords, _ => Store.userNamesLongestWords };

    public Firebase_ViewLeaderboard view =>
        m.host.rt().scenes.activeScene.AllObjects().Select(o => o.GetComponent<Firebase_ViewLeaderboard>()).First(v => v != null)!;

    /// <summary>Appends entries as a read does: names "P001"... and the given values.</summary>
    public void Add(params int[] values)
    {
        foreach (var v in values)
        {
            var name = "P" + (names.Count + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture);
            names.Add(name);
            switch (kind)
            {
                case BoardKind.HighScore: Store.highScores.Add(v); break;
                case BoardKind.HighWords: Store.highWords.Add(v); break;
                default: Store.highLongestWords.Add(v); break;
            }
        }
    }

    /// <summary>Entries going down from a value, one step apart.</summary>
    public void AddDescending(int count, int from = 9000)
    {
        var start = names.Count;
        Add(Enumerable.Range(start, count).Select(i => from - 10 * i).ToArray());
    }

    public void Player(string name, int value = 0, int rank = 0)
    {
        LoadPlayerData.userName = name;
        Store.playersUserName = name;
        list.playersValue = value;
        list.playersRank = rank;
    }

    /// <summary>Opens the leaderboards tab and then the board.</summary>
    public void Open()
    {
        m.Click("LOAD_LEADERBOARD_PANEL_BUTTON");
        m.Settle();
        m.Click(showButton);
    }

    /// <summary>Long enough for every card to have slid in.</summary>
    public void Settle() => m.host.StepSeconds(names.Count * view.animationStartDelay + view.moveDuration + 0.3f);

    private static Card Read(LeaderboardCardValues v)
    {
        var medal = v.topThreeIconGold!.activeSelf ? "gold" : v.topThreeIconSilver!.activeSelf ? "silver" : v.topThreeIconBronze!.activeSelf ? "bronze" : "";
        return new Card(v.rankText!.text, v.userNameText!.text, v.score!.text, medal, v.transform.anchoredPosition.Y);
    }

    private IEnumerable<LeaderboardCardValues> Under(string part) =>
        m.host.Get(panel).SelfAndDescendants().First(o => o.name == part).SelfAndDescendants()
            .Select(o => o.GetComponent<LeaderboardCardValues>()).Where(v => v != null && v.gameObject.activeInHierarchy)!;

    /// <summary>The column's cards, top to bottom.</summary>
    public List<Card> cards => Under("Cards").Select(Read).OrderByDescending(c => c.y).ToList();

    public Card? playerCard => Under("PlayerCard").Select(Read).SingleOrDefault();

    public bool Shown(string name) => m.host.Get(panel).SelfAndDescendants().First(o => o.name == name).activeInHierarchy;

    public void Dispose() => m.Dispose();
}
