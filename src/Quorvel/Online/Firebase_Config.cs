using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Platform;
using Quorvel.Player;

namespace Quorvel.Online;

/// <summary>
/// Opens the cloud and signs the player in, once per game process whichever scene comes first. Nothing waits for it:
/// every cloud operation does nothing until <see cref="firebaseCanBeUsed"/> is true and a user id exists.
/// </summary>
public class Firebase_Config : Component
{
    private static CloudState C => GameProcess.current.cloud;

    public static ICloudService? dbInstance { get => C.dbInstance; set => C.dbInstance = value; }
    public static ICloudService? auth { get => C.auth; set => C.auth = value; }
    public static CloudUser? user { get => C.user; set => C.user = value; }
    public static bool firebaseCanBeUsed { get => C.firebaseCanBeUsed; set => C.firebaseCanBeUsed = value; }

    /// <summary>The process's start-up, for whoever wants to know when it has ended.</summary>
    public static Task startup => C.startup;

    /// <summary>Copy of the signed-in id; nothing reads it.</summary>
    public string userId = "";

    protected override void Start()
    {
        if (C.startupStarted) return;
        C.startupStarted = true;
        C.startup = StartUp();
    }

    // A cloud that was away is asked again while the game runs, and the latest save goes to a server.
    protected override void Update()
    {
        CloudRetry.Tick(Time.unscaledTimeAsDouble);
        PlayerMove.Tick(Time.unscaledTimeAsDouble);
    }

    private async Task StartUp()
    {
        try
        {
            await FirebaseDepedencies();
        }
        catch (Exception e)
        {
            Log.Warning($"The cloud check failed ({e.Message}); the game goes on offline.");
            return;
        }
        await Auth();
    }

    public async Task FirebaseDepedencies()
    {
        var cloud = PlatformServices.cloud;
        var status = await cloud.CheckAvailabilityAsync();
        if (status != CloudStatus.Available) return;
        dbInstance = cloud;
        firebaseCanBeUsed = true;
    }

    /// <summary>Signs in, keeps the id, then sends what earlier runs could not.</summary>
    public async Task Auth()
    {
        await SignInAndCatchUp();
        if (user != null) userId = user.userId;
    }

    /// <summary>The sign-in and what follows it: at the start, and again when a cloud that was away answers.</summary>
    internal static async Task SignInAndCatchUp()
    {
        var cloud = PlatformServices.cloud;
        auth = cloud;
        string id;
        try
        {
            id = await cloud.SignInAnonymouslyAsync(LoadPlayerData.userId);
        }
        catch (Exception e)
        {
            Log.Warning($"Signing in to the cloud failed ({e.Message}); it is tried again while the game runs.");
            return;
        }
        if (string.IsNullOrEmpty(id)) return;
        user = new CloudUser(id);
        // The save file's id changes only on the first sign-in of a player who had none: a cloud that knows the
        // player by another id keeps that beside its own sign-in, and every call names the player by the save's id.
        var known = LoadPlayerData.userId;
        if (string.IsNullOrEmpty(known))
        {
            LoadPlayerData.userId = id;
            SavePlayerData.instance.Live()?.SaveData();
        }
        else if (known != id)
        {
            // A cloud that did not know the player: its records are not written yet.
            Log.Warning($"The cloud answered the sign-in of player {known} as {id}; the save file keeps its id and the user record is written again.");
            LoadPlayerData.hasSavedToFirebaseFirestore = false;
            SavePlayerData.instance.Live()?.SaveData();
        }
        try
        {
            await Firebase_DatabaseService.SendWaitingResults();
        }
        catch (Exception e)
        {
            Firebase_DatabaseService.LogWaiting($"What earlier runs left could not be sent yet ({e.Message})");
        }
        try
        {
            await RecordCarryOver.Run();
        }
        catch (Exception e)
        {
            Log.Warning($"The name and bests could not be brought to the cloud yet ({e.Message}); they are tried at the next start.");
        }
        await Services.LeaderboardAchievements.ReportAtStart();
    }
}

/// <summary>Sign-in is done by <see cref="Firebase_Config"/>; this one has nothing to do.</summary>
public class Firebase_Authentication : Component
{
}
