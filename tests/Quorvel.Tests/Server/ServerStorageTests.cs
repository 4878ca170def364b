/*
 * Starts servers one after another, or side by side, on one SQLite folder and checks what the
 * database file holds between and after the starts. Starting a rig is what creates or checks the
 * schema, so several tests start one merely to get a database. They then look at or alter the file
 * through separate unpooled connections, outside the server's own code. Two further tests need no
 * server: one checks the migration scripts of both dialects, the other the refusal of unusable
 * storage settings.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Quorvel.Server;

namespace Quorvel.Tests.Server;

/// <summary>The server's storage across starts: the schema made and versioned at start, data kept, a newer schema left alone.</summary>
public sealed class ServerStorageTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-server-store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The server is given the folder, while the tests' own connections need the file inside it.
    /// </summary>
    private string Db => Path.Combine(_folder, SqliteServerStore.FileName);

    public void Dispose()
    {
        // Idle pooled connections would still hold the file, so they are closed before the folder
        // is deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the version without the server. Pooling is off so that closing the connection lets go
    /// of the file at once, and SQLite integers arrive as long, hence the cast.
    /// </summary>
    private long SchemaVersion()
    {
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT version FROM schema_version;";
        return (long)cmd.ExecuteScalar()!;
    }

    [Theory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public void Each_dialect_holds_one_migration_per_schema_version_the_first_making_the_players(string dialect)
    {
        // Scripts are embedded resources found by their name prefix. A new schema version
        // therefore needs a script in both dialects as well as a higher SchemaVersion, or the
        // count below is off.
        var scripts = Quorvel.Rules.NumberedSqlScripts.Load(typeof(SqlServerStore).Assembly, $"Quorvel.Server.Migrations.{dialect}.");
        Assert.Equal(SqlServerStore.SchemaVersion, scripts.Count);
        Assert.Contains("CREATE TABLE players (", scripts[0], StringComparison.Ordinal);
        // Scripts must have bare line feeds, so their text is the same whichever system they were
        // checked out on.
        Assert.All(scripts, s => Assert.DoesNotContain("\r", s, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_restarted_server_finds_its_data_and_schema_version()
    {
        await using (var first = await ServerRig.Sqlite(_folder))
        {
            Assert.True(await first.store.CreatePlayerAsync("p1", ServerApp.HashToken("t"), default));
            await first.store.PutRunAsync("p1", new StoredRun(3, 1, 2, 3, DateTime.UtcNow.Ticks), default);
        }
        // Checked before and after the second start: the first must record the version, and the
        // second must leave it unchanged.
        Assert.Equal(SqlServerStore.SchemaVersion, SchemaVersion());
        await using var second = await ServerRig.Sqlite(_folder);
        Assert.Equal(1, await second.store.CountRunsAsync("p1", default));
        Assert.Equal("p1", await second.store.PlayerOfTokenAsync(ServerApp.HashToken("t"), default));
        Assert.Equal(SqlServerStore.SchemaVersion, SchemaVersion());
    }

    [SkippableFact]
    public async Task The_database_and_its_wal_and_shm_files_are_the_owners_only_and_an_older_wider_file_is_narrowed()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        // Skip.If has already thrown on Windows, but the platform analyzer cannot tell; this plain
        // check shows it that the Unix-only calls below are not reached there.
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        string[] files = [Db, Db + "-wal", Db + "-shm"];
        await using (var first = await ServerRig.Sqlite(_folder))
        {
            Assert.True(await first.store.CreatePlayerAsync("p1", ServerApp.HashToken("t"), default));
            // While the file is open in WAL mode all three are there. The test holds a connection of its own, since
            // another test clearing the pools would close the server's idle ones and let SQLite drop the -wal and -shm.
            using var held = new SqliteConnection($"Data Source={Db};Pooling=False");
            held.Open();
            using (var read = held.CreateCommand())
            {
                // SQLite opens its files lazily, so Open alone is not enough: a real read is what
                // ties this connection to the -wal and -shm files.
                read.CommandText = "SELECT COUNT(*) FROM players;";
                read.ExecuteScalar();
            }
            // The file name is compared along with the mode so that a failure shows which file was
            // wrong.
            foreach (var f in files) Assert.Equal((f, ownerOnly), (f, File.GetUnixFileMode(f)));
        }
        // A file an older build left readable by everyone.
        foreach (var f in files.Where(File.Exists)) File.SetUnixFileMode(f, ownerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // SQLite may remove -wal and -shm when the last connection closes, so the loops take only
        // files that exist. This makes sure they cover at least the database itself.
        Assert.True(File.Exists(Db));
        await using var second = await ServerRig.Sqlite(_folder);
        Assert.Equal("p1", await second.store.PlayerOfTokenAsync(ServerApp.HashToken("t"), default));
        foreach (var f in files.Where(File.Exists)) Assert.Equal((f, ownerOnly), (f, File.GetUnixFileMode(f)));
    }

    [Fact]
    public async Task Two_servers_on_one_database_serve_one_player_alike()
    {
        // Both servers run at the same time on the same folder, each with its own address.
        await using var a = await ServerRig.Sqlite(_folder);
        await using var b = await ServerRig.Sqlite(_folder);
        var game = Path.Combine(_folder, "game");
        using var viaA = new Quorvel.Platform.ServerCloudClient(a.uri, game);
        var id = await viaA.SignInAnonymouslyAsync(null);
        // The client keeps its tokens in a JSON file under the server's address and then the
        // player's id; the raw token is needed to call b by hand.
        var token = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(game, Quorvel.Platform.ServerCloudClient.TokenFileName)))!
            ["servers"]![a.uri.AbsoluteUri]!["tokens"]![id]!.GetValue<string>();

        // The token a gave is good at b: nothing of the sign-in stays in a.
        using var http = new HttpClient { BaseAddress = b.uri };
        using var write = new HttpRequestMessage(HttpMethod.Put, $"v1/players/{id}/results/4")
        {
            Content = new StringContent("""{"totalWordsEntered":3,"totalScore":300,"longestWordInGame":6,"updateDate":"2024-03-31T00:30:00Z"}""",
                System.Text.Encoding.UTF8, "application/json"),
        };
        write.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var answer = await http.SendAsync(write);
        Assert.Equal(System.Net.HttpStatusCode.NoContent, answer.StatusCode);
        // Result 4 was written through b and is read back through a, so a must look in the shared
        // database rather than in memory of its own.
        Assert.Equal(4, Assert.Single(await viaA.ReadLatestRunsAsync(id, 5)).id);
    }

    [Fact]
    public async Task A_database_of_a_newer_server_is_refused_at_start_and_left_as_it_was()
    {
        // Started and stopped only to leave a database at the current schema version.
        await (await ServerRig.Sqlite(_folder)).DisposeAsync();
        using (var c = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // One above what this server knows is the smallest version that counts as newer.
            cmd.CommandText = $"UPDATE schema_version SET version = {SqlServerStore.SchemaVersion + 1};";
            cmd.ExecuteNonQuery();
        }
        // The refusal comes out of the start itself, so no rig is returned and there is none to
        // dispose.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => ServerRig.Sqlite(_folder));
        Assert.Contains("newer", e.Message, StringComparison.Ordinal);
        // Still one higher: a refused start must not write its own version over the newer one.
        Assert.Equal(SqlServerStore.SchemaVersion + 1, SchemaVersion());
    }

    /// <summary>
    /// A known provider lacking its connection string must be refused by naming the missing
    /// setting, and an unrecognised provider by saying it is unknown.
    /// </summary>
    [Theory]
    [InlineData("postgres", null, "ConnectionStrings:Postgres")]
    [InlineData("oracle", null, "unknown")]
    public void A_storage_the_configuration_cannot_make_is_refused_with_the_reason(string provider, string? connection, string said)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Storage:Provider"] = provider,
            ["ConnectionStrings:Postgres"] = connection,
        }).Build();
        var e = Assert.Throws<InvalidOperationException>(() => ServerApp.CreateStore(config, _folder));
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }
}
