using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Quorvel.Server;

namespace Quorvel.Tests.Server;

/// <summary>The real server, started in-process on 127.0.0.1 on a free port, on SQLite or on a PostgreSQL schema of its own.</summary>
internal sealed class ServerRig : IAsyncDisposable
{
    /// <summary>The connection string of a throwaway PostgreSQL database; .ci/run sets it.</summary>
    public const string PostgresVariable = "QUORVEL_TEST_POSTGRES";

    public static string? postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } cs ? cs : null;

    public static string PostgresMissing => $"PostgreSQL is not set up here: {PostgresVariable} holds no connection string (.ci/run sets one).";

    private readonly WebApplication _app;
    private readonly string? _schema;

    public Uri uri { get; }
    public IServerStore store => _app.Services.GetRequiredService<IServerStore>();
    /// <summary>Every endpoint the server maps, as its route table holds them.</summary>
    public IReadOnlyList<RouteEndpoint> endpoints =>
        ((IEndpointRouteBuilder)_app).DataSources.SelectMany(d => d.Endpoints).OfType<RouteEndpoint>().ToList();
    /// <summary>Every message the server logged, at every level.</summary>
    public ConcurrentQueue<string> logged { get; }

    private ServerRig(WebApplication app, Uri uri, string? schema, ConcurrentQueue<string> logged)
    {
        _app = app;
        this.uri = uri;
        _schema = schema;
        this.logged = logged;
    }

    public static async Task<ServerRig> Sqlite(string dataFolder, IDictionary<string, string?>? settings = null, Action<IServiceCollection>? services = null) =>
        await Start(new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>())
        {
            ["Storage:Provider"] = "sqlite",
            ["Storage:DataFolder"] = dataFolder,
        }, null, services);

    /// <summary>
    /// A server on a PostgreSQL schema of its own, made here and dropped when the rig goes; or on <paramref name="schema"/>,
    /// which the caller made (<see cref="NewPostgresSchema"/>) and drops, so two servers in turn can share it.
    /// </summary>
    public static async Task<ServerRig> Postgres(IDictionary<string, string?>? settings = null, string? schema = null,
        Action<IServiceCollection>? services = null)
    {
        var owned = schema == null;
        schema ??= await NewPostgresSchema();
        return await Start(new Dictionary<string, string?>(settings ?? new Dictionary<string, string?>())
        {
            ["Storage:Provider"] = "postgres",
            ["ConnectionStrings:Postgres"] = PostgresIn(schema),
        }, owned ? schema : null, services);
    }

    /// <summary>The test database's connection string with <paramref name="schema"/> as its search path.</summary>
    public static string PostgresIn(string schema) => new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;

    public static async Task<string> NewPostgresSchema()
    {
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await PostgresSql($"CREATE SCHEMA {schema};");
        return schema;
    }

    public static Task DropPostgresSchema(string schema) => PostgresSql($"DROP SCHEMA IF EXISTS {schema} CASCADE;");

    private static async Task PostgresSql(string sql)
    {
        await using var source = NpgsqlDataSource.Create(postgres!);
        await using var cmd = source.CreateCommand(sql);
        await cmd.ExecuteNonQueryAsync();
    }

    private static async Task<ServerRig> Start(Dictionary<string, string?> settings, string? schema, Action<IServiceCollection>? services = null)
    {
        settings["Urls"] = "http://127.0.0.1:0";
        settings.TryAdd("Limits:PerTokenPerMinute", "100000");
        settings.TryAdd("Limits:PerAddressPerMinute", "100000");
        // Every test's requests come from loopback; a test of these limits sets its own.
        settings.TryAdd("Limits:SignInsPerAddressPerHour", "100000");
        settings.TryAdd("Limits:NameClaimsPerAddressPerHour", "100000");
        settings.TryAdd("Limits:AnalyticsEventsPerAddressPerMinute", "1000000");
        settings.TryAdd("Limits:FeedbackPerAddressPerHour", "100000");
        // The shared contract renames as often as the embedded store allows; a test of the rename limit sets its own.
        settings.TryAdd("Limits:HoursBetweenRenames", "0");
        var logged = new ConcurrentQueue<string>();
        var app = ServerApp.Build([], b =>
        {
            b.Configuration.AddInMemoryCollection(settings);
            b.Logging.ClearProviders();
            b.Logging.SetMinimumLevel(LogLevel.Trace);
            b.Logging.AddProvider(new QueueLogger(logged));
            services?.Invoke(b.Services);
        });
        try
        {
            await ServerApp.StartAsync(app);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new ServerRig(app, new Uri(address), schema, logged);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_schema != null) await DropPostgresSchema(_schema);
    }

    /// <summary>A clock the test moves by hand: the server's now and its timestamps both come from <see cref="now"/>.</summary>
    public sealed class ManualClock(DateTimeOffset start) : TimeProvider
    {
        private long _ticks = start.UtcTicks;

        public DateTimeOffset now
        {
            get => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);
            set => Interlocked.Exchange(ref _ticks, value.UtcTicks);
        }

        public override DateTimeOffset GetUtcNow() => now;
        public override long GetTimestamp() => Interlocked.Read(ref _ticks);
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    }

    private sealed class QueueLogger(ConcurrentQueue<string> into) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            into.Enqueue(formatter(state, exception) + " " + exception);
            // Structured values too, as a JSON log would write them.
            if (state is IEnumerable<KeyValuePair<string, object?>> values)
                foreach (var (key, value) in values) into.Enqueue($"{key}={value}");
        }

        public void Dispose() { }
    }
}
