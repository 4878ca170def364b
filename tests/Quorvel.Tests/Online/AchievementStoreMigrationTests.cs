/*
 * Plants a version 1 SQLite store by hand in a temporary folder, opens the same folder through
 * EmbeddedCloudStore, and checks that the old run survives and achievements can be kept. Raw SQL
 * goes through One, on a connection of its own, before the store is opened and again after it is
 * disposed. The two sides share only the database file at DbPath.
 */
using Microsoft.Data.Sqlite;
using Quorvel.Platform;

namespace Quorvel.Tests.Online;

/// <summary>A store written before achievements were kept is brought up to date without losing its runs.</summary>
public sealed class AchievementStoreMigrationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-migrate-" + Guid.NewGuid().ToString("N"));
    private string DbPath => Path.Combine(_folder, EmbeddedCloudStore.FileName);

    public AchievementStoreMigrationTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still held open raises IOException; swallowing it leaves a temporary folder
        // behind instead of failing a test that passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives the first column of the first row as invariant text, or "" when there is none, so one
    /// helper serves both the seeding script and the version query.
    /// </summary>
    private string One(string sql)
    {
        // With pooling off, disposing the connection really closes the file, so no idle handle is
        // left when the store opens it or the folder is deleted.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    [Fact]
    public async Task A_first_version_store_gains_the_achievements_and_keeps_its_runs()
    {
        // The first version's tables exactly, with one run in them.
        One("""
            PRAGMA journal_mode = WAL;
            CREATE TABLE Identity (slot INTEGER PRIMARY KEY CHECK (slot = 1), userId TEXT NOT NULL);
            CREATE TABLE UsersAndroid (userId TEXT PRIMARY KEY, name TEXT NOT NULL, surname TEXT NOT NULL, email TEXT NOT NULL, userName TEXT NOT NULL);
            CREATE TABLE FinalRoundResults (userId TEXT NOT NULL, id INTEGER NOT NULL, totalWordsEntered REAL, totalScore REAL, longestWordInGame REAL, updateDate INTEGER, PRIMARY KEY (userId, id));
            CREATE TABLE RemoteSettings (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            INSERT INTO FinalRoundResults VALUES ('u1', 0, 12, 3450, 9, 638474000000000000);
            PRAGMA user_version = 1;
            """);

        var store = EmbeddedCloudStore.InFolder(_folder);
        Assert.Equal(CloudStatus.Available, await store.CheckAvailabilityAsync());
        // The one run inserted by the script must still be readable for u1 after the upgrade.
        Assert.Single(await store.ReadLatestRunsAsync("u1", 7));
        var when = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
        await store.UnlockAchievementAsync("u1", "achievement_welcome", when);
        Assert.Equal(new AchievementRecord("achievement_welcome", when), Assert.Single(await store.ReadAchievementsAsync("u1")));
        store.Dispose();
        // Comparing with SchemaVersion instead of a literal keeps this check right when the schema
        // version is raised.
        Assert.Equal(EmbeddedCloudStore.SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), One("PRAGMA user_version;"));
    }
}
