/*
 * Builds the server, then either seeds and exits or serves until shutdown.
 */
using Quorvel.Server;

var app = ServerApp.Build(args);
if (await SeedCommand.RunIfAskedAsync(app) is { } exit) return exit;
await ServerApp.StartAsync(app);
await app.WaitForShutdownAsync();
return 0;
