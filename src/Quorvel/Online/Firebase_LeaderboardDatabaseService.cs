using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Rules;

namespace Quorvel.Online;

/// <summary>
/// The three cross-platform boards: posts the player's bests under the player's id (the cloud shows them with the
/// name the player claimed) and reads the boards page by page into the process's lists for the board screens.
/// Reading needs only a ready cloud; posting needs a name. Each board has one request in flight at a time.
/// </summary>
public sealed class Firebase_LeaderboardDatabaseService : Component
{
    public readonly string LEADERBOARD_COLLECTION = "CrossPlatformLeaderboard";
    public readonly string DOCUMENT_SCORE = BoardLimits.Score;
    public readonly string DOCUMENT_WORDSENTERED = BoardLimits.WordsEntered;
    public readonly string DOCUMENT_WORDSLENGTH = BoardLimits.WordsLength;
    public readonly string USERS_COLLECTION = "Users";
    public readonly string ANDROID_IOS_USERS_COLLECTION = "UsersAndroid";
    public readonly string FIELD_USERNAME = "userName";
    public readonly string FIELD_VALUE = "value";
    public readonly string FIELD_RANK = "rank";
    public readonly string FIELD_USERNAME_ANDROID_IOS = "userName";
    /// <summary>Entries per page.</summary>
    public int numberOfRecords = BoardList.PageSize;
    /// <summary>Kept for a cloud that words its refusals so; the clouds here answer a post with a <see cref="BoardPost"/>.</summary>
    public const string INSUFFICIENT_PERMISSIONS = "Missing or insufficient permissions.";
    /// <summary>Kept for a cloud that cannot rank; the boards here always can.</summary>
    public const string UPDATE_QUORVEL_TO_SEE_RANKS = "Please check back in a few hours to see your rankings";

    private SDKMaster? sdkMaster;

    private static BoardLists B => GameProcess.current.boards;
    private static CloudState C => GameProcess.current.cloud;
    private static ICloudService? Cloud => C.firebaseCanBeUsed ? C.dbInstance : null;
    private static string UserId => LoadPlayerData.userId ?? "";

    // ---- the process-wide lists, by the names the board screens read ----

    public static string playersUserName { get => B.playersUserName; set => B.playersUserName = value ?? ""; }
    public static List<long> highScores => B.highScore.values;
    public static List<string> userNamesHighScores => B.highScore.names;
    public static long playersHighScore => B.highScore.playersValue;
    public static int playersRankingHighScore => B.highScore.playersRank;
    public static BoardCursor? lastDocSnapshotHighScore => B.highScore.cursor;
    public static List<long> highWords => B.highWords.values;
    public static List<string> userNamesHighWords => B.highWords.names;
    public static long playersHighWords => B.highWords.playersValue;
    public static int playersRankingHighWords => B.highWords.playersRank;
    public static BoardCursor? lastDocSnapshotHighWords => B.highWords.cursor;
    public static List<long> highLongestWords => B.longestWord.values;
    public static List<string> userNamesLongestWords => B.longestWord.names;
    public static long playersLongestWord => B.longestWord.playersValue;
    public static int playersRankingLongestWords => B.longestWord.playersRank;
    public static BoardCursor? lastDocSnapshotLongestWord => B.longestWord.cursor;

    public static BoardQuery? highScoreDocumentsLeaderboardCollection => B.highScore.query;
    public static BoardQuery? highWordsDocumentsLeaderboardCollection => B.highWords.query;
    public static BoardQuery? longestWordsDocumentsLeaderboardCollection => B.longestWord.query;

    protected override void OnEnable()
    {
        SetInitialReferences();
        if (sdkMaster == null) return;
        sdkMaster.PostToLeaderboardHighScore += PostToLeaderboardHighScore;
        sdkMaster.PostToLeaderboardHighWords += PostToLeaderboardHighWords;
        sdkMaster.PostToLeaderboardLongestWord += PostToLeaderboardHighWordsLength;
        sdkMaster.UpdateAndroidIOSDBWithUsername += UpdateAndroidIOSDBWithUsername;
        sdkMaster.QueryHighScoresLeaderboard += QueryHighScoresLeaderboard;
        sdkMaster.QueryHighWordsLeaderboard += QueryHighWordsLeaderboard;
        sdkMaster.QueryWordsLengthLeaderboard += QueryWordsLengthLeaderboard;
        sdkMaster.QueryNext25HighScoresLeaderboard += QueryNext25HighScoreLeaderboard;
        sdkMaster.QueryNext25HighWordsLeaderboard += QueryNext25HighWordsLeaderboard;
        sdkMaster.QueryNext25WordsLengthLeaderboard += QueryNext25WordsLengthLeaderboard;
    }

    protected override void OnDisable()
    {
        if (sdkMaster == null) return;
        sdkMaster.PostToLeaderboardHighScore -= PostToLeaderboardHighScore;
        sdkMaster.PostToLeaderboardHighWords -= PostToLeaderboardHighWords;
        sdkMaster.PostToLeaderboardLongestWord -= PostToLeaderboardHighWordsLength;
        sdkMaster.UpdateAndroidIOSDBWithUsername -= UpdateAndroidIOSDBWithUsername;
        sdkMaster.QueryHighScoresLeaderboard -= QueryHighScoresLeaderboard;
        sdkMaster.QueryHighWordsLeaderboard -= QueryHighWordsLeaderboard;
        sdkMaster.QueryWordsLengthLeaderboard -= QueryWordsLengthLeaderboard;
        sdkMaster.QueryNext25HighScoresLeaderboard -= QueryNext25HighScoreLeaderboard;
        sdkMaster.QueryNext25HighWordsLeaderboard -= QueryNext25HighWordsLeaderboard;
        sdkMaster.QueryNext25WordsLengthLeaderboard -= QueryNext25WordsLengthLeaderboard;
    }

    private void SetInitialReferences() => sdkMaster = ReferencesMaster.sdkMaster;

    // ---- posts ----

    public void PostToLeaderboardHighScore() => _ = Post(BoardLimits.Score, () => LoadPlayerData.highScore);
    public void PostToLeaderboardHighWords() => _ = Post(BoardLimits.WordsEntered, () => LoadPlayerData.highWords);
    public void PostToLeaderboardHighWordsLength() => _ = Post(BoardLimits.WordsLength, () => LoadPlayerData.highLongestWord);

    // The run's cloud save waits for every post its run raised.
    private static Task Post(string board, Func<long> best)
    {
        var post = PostNow(board, best);
        B.lastPost = B.lastPost.IsCompleted ? post : Task.WhenAll(B.lastPost, post);
        return post;
    }

    /// <summary>Posts the board's best; never fails, a failure is only logged (the next best carries the then-best value).</summary>
    internal static async Task PostNow(string board, Func<long> best)
    {
        try
        {
            if (Cloud == null || UserId.Length == 0) return;
            // A server puts only the runs it verified on its boards, by itself; it takes no posts.
            if (Cloud is IRunReferee) return;
            if (string.IsNullOrEmpty(LoadPlayerData.userName))
            {
                if (!LoadPlayerData.hasSetUsername) return;
                // The name is known to the cloud but lost here: once it is back, this post goes on.
                if (!await QueryUsernameFromAndroidIosDatabase()) return;
            }
            var cloud = Cloud;
            if (cloud == null) return;
            var post = await cloud.PostToBoardAsync(UserId, board, best());
            if (post.outcome == BoardPostOutcome.NoName)
            {
                // The cloud does not know this player's name (a new store): claim it again, then post.
                var claim = await cloud.ClaimUserNameAsync(UserId, LoadPlayerData.userName ?? "");
                if (claim != NameClaim.Claimed)
                {
                    Log.Warning($"The best on the board {board} was not posted: the cloud holds no name for this player ({post.reason}), and claiming {LoadPlayerData.userName} again gave {claim}.");
                    return;
                }
                post = await cloud.PostToBoardAsync(UserId, board, best());
            }
            if (post.outcome == BoardPostOutcome.Refused) Log.Warning($"The best on the board {board} was refused: {post.reason}");
            else if (post.outcome == BoardPostOutcome.NoName) Log.Warning($"The best on the board {board} was not posted: the cloud still holds no name for this player ({post.reason}).");
        }
        catch (Exception e)
        {
            // Nothing waits: the bests a board lacks are posted when the cloud answers again, and at the next start.
            Log.Warning($"The best on the board {board} could not be posted ({e.Message}); the boards get it when the cloud comes back, or at the next start.");
        }
    }

    // ---- pages ----

    public Task QueryHighScoresLeaderboard() => TopPage(B.highScore);
    public Task QueryHighWordsLeaderboard() => TopPage(B.highWords);
    public Task QueryWordsLengthLeaderboard() => TopPage(B.longestWord);
    public Task QueryNext25HighScoreLeaderboard() => NextPage(B.highScore, PageSize);
    public Task QueryNext25HighWordsLeaderboard() => NextPage(B.highWords, PageSize);
    public Task QueryNext25WordsLengthLeaderboard() => NextPage(B.longestWord, PageSize);
    /// <summary>A day's board, as last read in this process.</summary>
    public static BoardList DailyList(DateOnly day) => B.Daily(day);
    /// <summary>The first page of a day's board, into that day's lists.</summary>
    public static Task QueryDailyLeaderboard(DateOnly day) => TopPage(B.Daily(day), BoardList.PageSize);
    /// <summary>The next page of a day's board, into that day's lists.</summary>
    public static Task QueryNext25DailyLeaderboard(DateOnly day) => NextPage(B.Daily(day), BoardList.PageSize);
    public Task QueryPlayersHighScoreLeaderboard() => OwnEntry(B.highScore);
    public Task QueryPlayersHighWordsLeaderboard() => OwnEntry(B.highWords);
    public Task QueryPlayersLongestWordLeaderboard() => OwnEntry(B.longestWord);

    /// <summary>Reads the first page into the board's lists, then the player's entry. A request asked for while the
    /// board's request runs gets that one. A failed read fails the task and leaves the lists as they were.</summary>
    internal Task TopPage(BoardList board) => TopPage(board, PageSize);

    private static Task TopPage(BoardList board, int size)
    {
        if (board.loading) return board.request!;
        if (Cloud == null) return Task.CompletedTask;
        return board.request = ReadTop(board, size);
    }

    private static async Task ReadTop(BoardList board, int size)
    {
        var cloud = Cloud!;
        board.query = new BoardQuery(board.document, null, size);
        var page = await cloud.ReadBoardPageAsync(board.document, null, size);
        // Back on the main thread: the lists change in one step between frames.
        board.values.Clear();
        board.names.Clear();
        board.cursor = null;
        board.listEnded = false;
        Append(board, page, size);
        await ReadOwn(board, cloud);
        board.Read(Time.unscaledTimeAsDouble);
    }

    /// <summary>Appends the page after the board's cursor (the top page when there is no cursor yet); the task ends
    /// once the page is in the lists. Does nothing while a request runs or once the list has ended.</summary>
    private static Task NextPage(BoardList board, int pageSize)
    {
        if (board.loading) return board.request!;
        if (Cloud == null || board.listEnded) return Task.CompletedTask;
        if (board.cursor == null) return board.request = ReadTop(board, pageSize);
        return board.request = ReadNext(board, pageSize);
    }

    private static async Task ReadNext(BoardList board, int pageSize)
    {
        var size = Math.Min(pageSize, BoardList.MaxRows - board.names.Count);
        var page = await Cloud!.ReadBoardPageAsync(board.document, board.cursor, size);
        Append(board, page, size);
    }

    private int PageSize => Math.Clamp(numberOfRecords, 1, BoardLimits.MaxPage);

    private static void Append(BoardList board, IReadOnlyList<BoardEntry> page, int asked)
    {
        foreach (var e in page)
        {
            if (board.names.Count >= BoardList.MaxRows) break;
            board.names.Add(e.userName);
            board.values.Add(e.value);
            board.cursor = BoardCursor.After(e);
        }
        board.PageRead(asked, page.Count);
    }

    private Task OwnEntry(BoardList board)
    {
        var cloud = Cloud;
        return cloud == null ? Task.CompletedTask : ReadOwn(board, cloud);
    }

    private static async Task ReadOwn(BoardList board, ICloudService cloud)
    {
        if (UserId.Length == 0) return;
        board.query = new BoardQuery(board.document, null, 1, UserId);
        if (await cloud.ReadOwnEntryAsync(board.document, UserId) is not { } mine) return;
        playersUserName = mine.userName;
        board.playersValue = mine.value;
        board.playersRank = mine.rank;
    }

    // ---- the user record ----

    public void UpdateAndroidIOSDBWithUsername() => _ = WriteUserRecord();

    private static async Task WriteUserRecord()
    {
        var cloud = Cloud;
        if (cloud == null || UserId.Length == 0) return;
        try
        {
            await cloud.WriteUserRecordAsync(UserId, new UserRecord("", "", "", LoadPlayerData.userName ?? ""));
        }
        catch (Exception e)
        {
            Log.Warning($"The user record could not be written: {e.Message}");
        }
    }

    public static Dictionary<string, object> PersonalInformation() => new()
    {
        ["name"] = "",
        ["surname"] = "",
        ["email"] = "",
        ["userName"] = LoadPlayerData.userName ?? "",
    };

    /// <summary>Brings back the name kept in the user record; true when a name that keeps the name rule came back.</summary>
    public static async Task<bool> QueryUsernameFromAndroidIosDatabase()
    {
        var cloud = Cloud;
        if (cloud == null || !LoadPlayerData.hasSavedToFirebaseFirestore || UserId.Length == 0) return false;
        var record = await cloud.ReadUserRecordAsync(UserId);
        if (record is not { } r || !UserNameRule.IsValid(r.userName))
        {
            Log.Info("The cloud's user record holds no name that keeps the name rule; there is no name to bring back.");
            return false;
        }
        LoadPlayerData.userName = r.userName;
        SavePlayerData.instance.Live()?.SaveData();
        return true;
    }
}
