using System.Reflection;
using Quorvel.Engine;

namespace Quorvel.Tests.Player;

using Quorvel.Player;
using Quorvel.Player.SaveFile;

/// <summary>A private data folder per test, and a runtime of its own, so the player state starts at its process-start values.</summary>
public abstract class PlayerStateTestBase : IDisposable
{
    protected HeadlessHost host;
    protected readonly string dataDir;

    protected PlayerStateTestBase()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "quorvel-player-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(dataDir);
    }

    /// <summary>A new process on the same data folder: a new runtime, so a fresh game state.</summary>
    protected void NewProcess() => host = new HeadlessHost(dataDir);

    /// <summary>Runs <paramref name="work"/> in a process of its own (a fresh runtime in a flow of its own), leaving this one as it is.</summary>
    protected static T InAnotherProcess<T>(Func<T> work) => OtherFlow.Run(work);

    protected string SavePath => LoadPlayerData.FilePath;

    protected static PropertyInfo[] StateFields =>
        typeof(LoadPlayerData).GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(p => p.SetMethod is { IsPublic: true }).OrderBy(p => p.MetadataToken).ToArray();

    protected static FieldInfo[] RecordFields =>
        typeof(PlayerData).GetFields().OrderBy(f => f.MetadataToken).ToArray();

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
        Assert.False(d.storedOptInPerAds); // asked on the privacy notice, never assumed
        Assert.True(d.storedCanPlayAds);
        Assert.Equal("not localised yet", d.storedLanguageSet);
        Assert.Null(d.storedGameShopDesignInventoryThemes);
        // Fields without first-start values stay at their process-start values.
        Assert.False(d.storedDataSet);
        Assert.Equal(0, d.storedCompletedGames);
        Assert.Equal(0, d.storedHighLongestWord);
        Assert.Equal(default, d.storedFirebaseUpdateDate);
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
