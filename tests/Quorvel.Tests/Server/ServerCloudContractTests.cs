using Quorvel.Platform;
using Quorvel.Tests.Online;

namespace Quorvel.Tests.Server;

/// <summary>The cloud contract through the game's server client, over real HTTP to a real server on loopback.</summary>
public abstract class ServerCloudContractTests : CloudContractTests, IAsyncLifetime
{
    private ServerRig? _rig;
    private readonly List<ServerCloudClient> _clients = [];

    private protected abstract Task<ServerRig> StartServer();

    public async Task InitializeAsync()
    {
        // A skipped test starts no server, so the field stays null and DisposeAsync has to allow
        // for that.
        if (skipReason == null) _rig = await StartServer();
    }

    public async Task DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        if (_rig != null) await _rig.DisposeAsync();
    }

    protected override ICloudService Create(string dataFolder)
    {
        var client = new ServerCloudClient(_rig!.uri, dataFolder);
        // Remembered because a test may create several clients; they are disposed before their
        // server.
        _clients.Add(client);
        return client;
    }

    /// <summary>
    /// Writes straight to the store, so the client under test only ever reads the setting.
    /// </summary>
    protected override Task SetSetting(ICloudService cloud, string key, string value) => _rig!.store.PutSettingAsync(key, value, default);

    /// <summary>
    /// A server takes no direct posts: a value reaches its boards as a verified run's does, through the server's own
    /// keeping of the best (the runs' own tests show the refused post and the runs that reach the boards). The player
    /// is the server's id for the game's, as the client's sign-ins in the folder hold it; one never signed in has no name there.
    /// </summary>
    protected override async Task<BoardPost> Post(ICloudService cloud, string userId, string board, long value)
    {
        var client = (ServerCloudClient)cloud;
        var signedIn = new ServerTokenFile(Path.Combine(folder, ServerCloudClient.TokenFileName), client.server.AbsoluteUri).Read().ServerIdOf(userId);
        return signedIn != null && await _rig!.store.PostToBoardAsync(board, signedIn, value, default) is { } kept
            ? BoardPost.Kept(kept) : BoardPost.NoName("no name is claimed");
    }
}

public sealed class SqliteServerCloudContractTests : ServerCloudContractTests
{
    private protected override Task<ServerRig> StartServer() => ServerRig.Sqlite(Path.Combine(folder, "server"));
}

public sealed class PostgresServerCloudContractTests : ServerCloudContractTests
{
    protected override string? skipReason => ServerRig.postgres == null ? ServerRig.PostgresMissing : null;

    private protected override Task<ServerRig> StartServer() => ServerRig.Postgres();
}
