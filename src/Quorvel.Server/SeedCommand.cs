using System.Globalization;

namespace Quorvel.Server;

/// <summary>
/// <c>--seed-boards N [--seed-from F]</c>: adds N bulk players with entries on every board for a load run, then exits
/// without serving. Only the store's SQL is used, so the rank tables end as a stream of posts would leave them.
/// </summary>
public static class SeedCommand
{
    public const long MaxPlayers = 10_000_000;

    /// <summary>Null when the command line asks for no seeding; otherwise the exit code of the seeding.</summary>
    public static async Task<int?> RunIfAskedAsync(WebApplication app)
    {
        var asked = app.Configuration["seed-boards"];
        if (asked == null) return null;
        if (!long.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1 || count > MaxPlayers)
        {
            await Console.Error.WriteLineAsync($"--seed-boards takes a whole number from 1 to {MaxPlayers}, not '{asked}'");
            return 2;
        }
        var fromText = app.Configuration["seed-from"] ?? "1";
        if (!long.TryParse(fromText, NumberStyles.None, CultureInfo.InvariantCulture, out var first))
        {
            await Console.Error.WriteLineAsync($"--seed-from takes a whole number, not '{fromText}'");
            return 2;
        }
        var store = app.Services.GetRequiredService<IServerStore>();
        await store.MigrateAsync(CancellationToken.None);
        if (store is not SqlServerStore sql)
        {
            await Console.Error.WriteLineAsync("this storage cannot be seeded");
            return 1;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await sql.SeedBoardsAsync(first, count, done => Console.Write(string.Create(CultureInfo.InvariantCulture, $"\r{done} / {count} players")), CancellationToken.None);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"\r{count} players seeded from seed-{first} in {clock.Elapsed.TotalSeconds:0.0} s (rank counts rebuilt)."));
        return 0;
    }
}
