using System.Reflection;
using Quorvel.Engine;

namespace Quorvel.Tests.Player;

using Quorvel.Player;
using Quorvel.Player.SaveFile;

/// <summary>A private data folder per test and the player state back at its process-start values.</summary>
public abstract class PlayerStateTestBase : IDisposable
{
    /// <summary>The player state is process-wide, so these tests never run beside one another.</summary>
    public const string Collection = "Player state";

    protected readonly HeadlessHost host;
    protected readonly string dataDir;

    protected PlayerStateTestBase()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "quorvel-player-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(dataDir);
        ResetProcessState();
    }

    protected string SavePath => LoadPlayerData.FilePath;

    protected static FieldInfo[] StateFields =>
        typeof(LoadPlayerData).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => !f.IsLiteral).OrderBy(f => f.MetadataToken).ToArray();

    protected static FieldInfo[] RecordFields =>
        typeof(PlayerData).GetFields().OrderBy(f => f.MetadataToken).ToArray();

    protected static void ResetProcessState()
    {
        LoadPlayerData.ResetToProcessStart();
        SavePlayerData.instance = null;
        SetData.appOpened = null;
        SetData.lastActive = null;
        SaveFileStore.fileSystem = SaveFileSystem.Instance;
    }

    protected string[] FilesAside() => Directory.GetFiles(dataDir, LoadPlayerData.FileName + ".unreadable-*");

    /// <summary>The state's first-start values, as the defaults component fills them in.</summary>
    protected static void AssertFirstStartValues(PlayerData d)
    {
        Assert.Equal(500, d.storedCoins);
        Assert.Equal(4, d.storedPlayerDeaths);
        Assert.Equal([5, 5, 5, 5], new[] { d.storedBoosterFT, d.storedBoosterGW, d.storedBoosterGH, d.storedBoosterGL });
        Assert.Equal(30f, d.storeTimePerRound);
        Assert.Equal(4f, d.storedNumberRestartsToShowAd);
        Assert.Equal("", d.storedUserId);
        Assert.Equal("", d.storedUserName);
        Assert.False(d.storedPrivacyPolicyAccepted);
        Assert.True(d.storedOptInPerAds);
        Assert.True(d.storedCanPlayAds);
        Assert.Equal("not localised yet", d.storedLanguageSet);
        Assert.Null(d.storedGameShopDesignInventoryThemes);
        // Fields without first-start values stay at their process-start values.
        Assert.False(d.storedDataSet);
        Assert.Equal(0, d.storedCompletedGames);
        Assert.Equal(0, d.storedHighLongestWord);
        Assert.Equal(default, d.storedFirebaseUpdateDate);
    }

    public virtual void Dispose()
    {
        ResetProcessState();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
