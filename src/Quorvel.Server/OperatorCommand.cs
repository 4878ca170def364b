using System.Text.RegularExpressions;

namespace Quorvel.Server;

/// <summary>
/// <c>--remove-player ID</c>: removes the player's board entries and frees their name. <c>--reset-name ID</c>: frees the
/// name only; the entries stay, out of sight and out of the rank counts until the player claims another name. Either
/// way the player may not claim that name back. Run against the server's storage, then exits without serving. The
/// name itself is never printed: it may be why the command was run.
/// </summary>
public static partial class OperatorCommand
{
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PlayerId();

    /// <summary>Null when the command line asks for neither; otherwise the command's exit code.</summary>
    public static async Task<int?> RunIfAskedAsync(WebApplication app, TextWriter? output = null, TextWriter? errors = null)
    {
        var (remove, reset) = (app.Configuration["remove-player"], app.Configuration["reset-name"]);
        if (remove == null && reset == null) return null;
        output ??= Console.Out;
        errors ??= Console.Error;
        if (remove != null && reset != null)
        {
            await errors.WriteLineAsync("give --remove-player or --reset-name, not both");
            return 2;
        }
        var (option, id) = remove != null ? ("--remove-player", remove) : ("--reset-name", reset!);
        if (!PlayerId().IsMatch(id))
        {
            await errors.WriteLineAsync($"{option} takes a player id (1 to 64 letters, digits, '-' or '_')");
            return 2;
        }
        var store = app.Services.GetRequiredService<IServerStore>();
        await store.MigrateAsync(CancellationToken.None);
        if (store is not SqlServerStore sql)
        {
            await errors.WriteLineAsync("this storage has no such command");
            return 1;
        }
        if (!await sql.PlayerExistsAsync(id, CancellationToken.None))
        {
            await errors.WriteLineAsync($"there is no player {id}");
            return 1;
        }
        var now = app.Services.GetRequiredService<TimeProvider>().GetUtcNow().UtcTicks;
        if (remove != null)
        {
            var (removed, named) = await sql.RemovePlayerEntriesAsync(id, now, CancellationToken.None);
            await output.WriteLineAsync($"player {id}: {removed} board {(removed == 1 ? "entry" : "entries")} removed"
                + (named ? " and the name freed" : " (the player held no name)") + " (rank counts kept).");
        }
        else
        {
            var freed = await sql.ResetNameAsync(id, now, CancellationToken.None);
            await output.WriteLineAsync(freed
                ? $"player {id}: the name is freed; the entries stay, unshown until the player claims another name (rank counts kept)."
                : $"player {id} holds no name; nothing changed.");
        }
        return 0;
    }
}
