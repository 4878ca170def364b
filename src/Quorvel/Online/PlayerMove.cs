using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;
using Quorvel.Player.SaveFile;

namespace Quorvel.Online;

/// <summary>
/// Sends the save file's latest bytes to the server, at most once every <see cref="intervalSeconds"/>: saves that come
/// faster are coalesced (the latest bytes win), and the send runs beside the frame loop, which only hands over bytes and
/// asks whether one is due. The time is given by the caller, so a test steps it by hand.
/// </summary>
internal sealed class SaveUpload(double intervalSeconds = SaveUpload.IntervalSeconds)
{
    public const double IntervalSeconds = 5, AfterFailureSeconds = 60;

    private byte[]? _pending;
    private double _nextAt = double.NegativeInfinity;
    private Task? _inFlight;

    public bool waiting => Volatile.Read(ref _pending) != null;

    /// <summary>No send is under way.</summary>
    public bool idle => _inFlight is null or { IsCompleted: true };

    /// <summary>The bytes of a save just written; they replace any that have not gone yet.</summary>
    public void Offer(byte[] bytes) => Volatile.Write(ref _pending, bytes);

    /// <summary>Starts a send when one waits, none is under way and the pause since the last has passed; the send, or null.</summary>
    public Task? Tick(double now, Func<byte[], Task> send)
    {
        if (now < _nextAt || _inFlight is { IsCompleted: false }) return null;
        var bytes = Interlocked.Exchange(ref _pending, null);
        if (bytes == null) return null;
        _nextAt = now + intervalSeconds;
        return _inFlight = Send(bytes, now, send);
    }

    private async Task Send(byte[] bytes, double startedAt, Func<byte[], Task> send)
    {
        try
        {
            await send(bytes);
        }
        catch (Exception e)
        {
            // Kept for a later try unless a newer save has come meanwhile; a server that refuses is not asked every few seconds.
            Interlocked.CompareExchange(ref _pending, bytes, null);
            _nextAt = startedAt + AfterFailureSeconds;
            Log.Warning($"The save could not be kept on the game server ({Log.Value(e.Message, 200)}); it is sent again later.");
        }
    }
}

/// <summary>What a move to this computer did, in the player's words.</summary>
public sealed record MoveOutcome(bool moved, string message);

/// <summary>
/// The player on another computer: the save goes to the server as the game saves, a code is made for the other computer,
/// and a code from another computer brings its player here.
/// </summary>
public static class PlayerMove
{
    private static CloudState C => GameProcess.current.cloud;

    /// <summary>The cloud when it can move a player (a game server; the embedded store keeps everything on this computer).</summary>
    public static IPlayerMoves? moves => PlatformServices.cloud as IPlayerMoves;

    /// <summary>Called after each save that reached the disk: its bytes wait for the next send, on a server only.</summary>
    internal static void Saved(byte[] bytes)
    {
        if (moves == null) return;
        C.saveUpload.Offer(bytes);
    }

    /// <summary>Called every frame with the unscaled time; sends the waiting save when one is due and the player is signed in.</summary>
    internal static void Tick(double now)
    {
        // Nothing is made in a frame with nothing to send: the send is a method group, made only when one is due.
        if (moves == null || C.user == null || string.IsNullOrEmpty(LoadPlayerData.userId) || !C.saveUpload.waiting) return;
        C.saveUpload.Tick(now, SendSave);
    }

    private static Task SendSave(byte[] bytes) =>
        moves is { } m && LoadPlayerData.userId is { Length: > 0 } id ? m.KeepSaveAsync(id, bytes) : Task.CompletedTask;

    /// <summary>A code for the other computer (the one before stops working) and when it expires (UTC). The save goes first, so the other computer finds the latest.</summary>
    public static async Task<(string code, DateTime expiresUtc)> MakeCodeAsync()
    {
        var m = moves ?? throw new CloudUnavailableException("moving needs a game server; this game keeps its data on this computer only");
        var id = LoadPlayerData.userId;
        if (C.user == null || string.IsNullOrEmpty(id)) throw new CloudUnavailableException("the game is not signed in to the game server yet");
        if (SavePlayerData.Save() && SaveFileStore.lastWritten is { } bytes)
        {
            await m.KeepSaveAsync(id, bytes);
            // Sent now; what waited is older.
            Interlocked.Exchange(ref C.saveUpload, new SaveUpload());
        }
        return await m.MakeMoveCodeAsync(id);
    }

    /// <summary>
    /// Signs in as the player whose code another computer shows and takes the newer of the two saves: the server's, kept
    /// when the other computer last saved, against this computer's, by its file's last write; a save here that has never
    /// played a game counts as older. The older is kept beside the save file (PlayerData.dat.older-TIME) and the game
    /// goes on as the moved player without a restart.
    /// </summary>
    public static async Task<MoveOutcome> MoveHereAsync(string code)
    {
        var m = moves ?? throw new CloudUnavailableException("moving needs a game server; this game keeps its data on this computer only");
        // This computer's state is on disk before it is weighed.
        SavePlayerData.Save();
        var moved = await m.MoveHereAsync(code);
        var path = LoadPlayerData.FilePath;
        var fs = SaveFileStore.fileSystem;
        var localTime = fs.FileExists(path) ? File.GetLastWriteTimeUtc(path) : (DateTime?)null;
        var serverWins = moved.save != null
            && (localTime == null || !LoadPlayerData.playedOneGame || (moved.savedAtUtc ?? DateTime.MinValue) >= localTime);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.older-{stamp}";
        string kept;
        if (serverWins)
        {
            if (localTime != null) fs.WriteDurably(aside, fs.ReadAllBytes(path, SaveFileStore.MaxFileBytes));
            var temp = SaveFileStore.TemporaryPath(path);
            fs.WriteDurably(temp, moved.save!);
            fs.Replace(temp, path);
            var loaded = LoadPlayerData.Load();
            if (loaded != LoadResult.Loaded) Log.Warning($"The save brought from the server did not load ({loaded}).");
            kept = localTime != null ? $"This computer's older progress is kept in {Path.GetFileName(aside)}." : "";
        }
        else
        {
            var (name, hasName, seenName) = moved.save != null && ReadSave(moved.save) is { } theirs
                ? (theirs.storedUserName, theirs.storedHasSetUsername, theirs.storedHasSeenUsernamePanel) : (null, false, false);
            if (moved.save != null) fs.WriteDurably(aside, moved.save);
            // This computer's progress carries on as the moved player, under their name.
            LoadPlayerData.userName = name;
            LoadPlayerData.hasSetUsername = hasName;
            LoadPlayerData.hasSeenUsernamePanel = seenName;
            kept = moved.save != null ? $"This computer's progress is newer and stays; the other computer's is kept in {Path.GetFileName(aside)}." : "";
        }
        LoadPlayerData.userId = moved.userId;
        C.user = new CloudUser(moved.userId);
        SavePlayerData.Save();
        if (SaveFileStore.lastWritten is { } now) C.saveUpload.Offer(now);
        Log.Info($"This computer now plays as player {moved.userId}, brought from another computer ({(serverWins ? "the server's save" : "this computer's save")} won).");
        return new MoveOutcome(true, $"You are playing as the player from the other computer now. {kept}".Trim());
    }

    private static PlayerData? ReadSave(byte[] bytes)
    {
        try
        {
            return PlayerDataReader.Read(new MemoryStream(bytes, writable: false));
        }
        catch (Exception e)
        {
            Log.Warning($"The other computer's save could not be read here ({Log.Value(e.Message, 200)}).");
            return null;
        }
    }
}
