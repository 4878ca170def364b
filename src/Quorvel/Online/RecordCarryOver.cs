using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Rules;

namespace Quorvel.Online;

/// <summary>
/// At start-up, brings the player's name and bests to a cloud that does not hold them yet (a move from the embedded
/// store to a server): the name is claimed and each best the cloud lacks is posted. A cloud that already holds them
/// is only read, so this happens once. When the name is taken there, the name is let go here so the name panel
/// offers a new one; its claim posts the bests.
/// </summary>
internal static class RecordCarryOver
{
    private static CloudState C => GameProcess.current.cloud;

    public static async Task Run()
    {
        var cloud = C.firebaseCanBeUsed ? C.dbInstance : null;
        var user = LoadPlayerData.userId ?? "";
        var name = LoadPlayerData.userName ?? "";
        if (cloud == null || user.Length == 0 || name.Length == 0) return;
        if (cloud is IRunReferee)
        {
            await CarryNameOnly(cloud, user, name);
            return;
        }
        (string board, long best)[] bests =
        [
            (BoardLimits.Score, LoadPlayerData.highScore),
            (BoardLimits.WordsEntered, LoadPlayerData.highWords),
            (BoardLimits.WordsLength, LoadPlayerData.highLongestWord),
        ];
        var claimed = false;
        foreach (var (board, best) in bests)
        {
            if (best <= 0) continue;
            if (await cloud.ReadOwnEntryAsync(board, user) is { } held && held.value >= best) continue;
            var post = await cloud.PostToBoardAsync(user, board, best);
            if (post.outcome == BoardPostOutcome.NoName && !claimed)
            {
                // The cloud does not know the name yet.
                if (await cloud.ClaimUserNameAsync(user, name) != NameClaim.Claimed)
                {
                    LetNameGo(name);
                    return;
                }
                claimed = true;
                await cloud.WriteUserRecordAsync(user, new UserRecord("", "", "", name));
                post = await cloud.PostToBoardAsync(user, board, best);
            }
            if (post.outcome == BoardPostOutcome.Refused) Log.Warning($"The best on the board {board} was refused: {post.reason}");
            else if (post.outcome == BoardPostOutcome.NoName) Log.Warning($"The best on the board {board} was not posted: the cloud still holds no name for this player ({post.reason}).");
        }
    }

    /// <summary>
    /// A server keeps its boards from the runs it verified, so no best goes there; only the name does, where the
    /// server's record of the player lacks it (the name flow writes the record after each claim), so the runs it
    /// verifies go on its boards under that name.
    /// </summary>
    private static async Task CarryNameOnly(ICloudService cloud, string user, string name)
    {
        if (await cloud.ReadUserRecordAsync(user) is { } record && record.userName == name) return;
        if (await cloud.ClaimUserNameAsync(user, name) != NameClaim.Claimed)
        {
            LetNameGo(name);
            return;
        }
        await cloud.WriteUserRecordAsync(user, new UserRecord("", "", "", name));
    }

    private static void LetNameGo(string name)
    {
        Log.Warning($"The name {name} is taken on this cloud; the name panel asks for another.");
        LoadPlayerData.userName = "";
        LoadPlayerData.hasSetUsername = false;
        SavePlayerData.instance.Live()?.SaveData();
    }
}
