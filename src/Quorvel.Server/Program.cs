using Quorvel.Server;

var app = ServerApp.Build(args);
await ServerApp.StartAsync(app);
await app.WaitForShutdownAsync();
