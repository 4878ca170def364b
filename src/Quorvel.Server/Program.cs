/*
 * Exits with a seeding or operator command's code if one was asked for, otherwise serves until
 * shutdown.
 */
using Quorvel.Server;

var app = ServerApp.Build(args);
if (await SeedCommand.RunIfAskedAsync(app) is { } exit) return exit;
if (await OperatorCommand.RunIfAskedAsync(app) is { } done) return done;
await ServerApp.StartAsync(app);
await app.WaitForShutdownAsync();
return 0;
