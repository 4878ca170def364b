using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Quorvel.Server;

/// <summary>The limits a server runs with, from the "Limits" section.</summary>
public sealed class ServerLimits
{
    public int MaxBodyBytes { get; set; } = 16 * 1024;
    public int PerTokenPerMinute { get; set; } = 240;
    public int PerAddressPerMinute { get; set; } = 1200;
    /// <summary>How long a known token is trusted without asking the database again; 0 asks every time.</summary>
    public int TokenCacheSeconds { get; set; } = 30;
    public int TokenCacheEntries { get; set; } = 200_000;
    // Far under the requests an address may make: each of these costs a row, a mail or a name for good.
    public int SignInsPerAddressPerHour { get; set; } = 30;
    public int NameClaimsPerAddressPerHour { get; set; } = 60;
    /// <summary>Events, not batches; at least a full batch (100), or no batch gets through.</summary>
    public int AnalyticsEventsPerAddressPerMinute { get; set; } = 300;
    public int FeedbackPerAddressPerHour { get; set; } = 10;
}

/// <summary>Builds the server: its storage from configuration, its limits, and the versioned endpoints.</summary>
public static class ServerApp
{
    /// <summary>
    /// The server as configured by appsettings.json, the environment and <paramref name="args"/>;
    /// <paramref name="configure"/> lets a caller (a test) add its own configuration and log providers last.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole();
        configure?.Invoke(builder);
        var config = builder.Configuration;
        var limits = config.GetSection("Limits").Get<ServerLimits>() ?? new ServerLimits();

        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = limits.MaxBodyBytes);
        builder.Services.AddSingleton(limits);
        builder.Services.AddSingleton(config.GetSection("Runs").Get<RunSettings>() ?? new RunSettings());
        builder.Services.AddSingleton<RoundLength>();
        builder.Services.AddSingleton(new AddressLimits(limits));
        var forwarded = TrustedProxies.Options(config);
        // A test may put its own clock in first.
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<FaultLog>();
        builder.Services.AddSingleton(sp => new TokenCache(TimeSpan.FromSeconds(limits.TokenCacheSeconds), limits.TokenCacheEntries, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(_ => CreateStore(config, builder.Environment.ContentRootPath));
        builder.Services.AddSingleton(sp => new FeedbackRelay(config.GetSection("Feedback").Get<FeedbackSettings>() ?? new FeedbackSettings(),
            (sp.GetService<FeedbackPassword>() ?? FeedbackPassword.FromEnvironment()).value, sp.GetService<FeedbackCertificateCheck>()));
        BearerSetup.AddBearer(builder.Services);
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.CamelCase);
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, ct) =>
            {
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                await Problems.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests; try again later");
            };
            o.GlobalLimiter = RequestLimits.Create(limits);
        });

        var app = builder.Build();
        // Before the limits, which count by the client's address.
        if (forwarded != null) app.UseForwardedHeaders(forwarded);
        app.UseRateLimiter();
        Endpoints.Map(app);
        return app;
    }

    /// <summary>The storage the configuration names: "sqlite" (the default) or "postgres".</summary>
    public static IServerStore CreateStore(IConfiguration config, string contentRoot)
    {
        var provider = config["Storage:Provider"] ?? "sqlite";
        switch (provider.ToLowerInvariant())
        {
            case "sqlite":
                var folder = config["Storage:DataFolder"] ?? "data";
                var max = config["Storage:MaxSizeKilobytes"];
                long maxKilobytes = 0;
                if (max != null && (!long.TryParse(max, NumberStyles.None, CultureInfo.InvariantCulture, out maxKilobytes) || maxKilobytes is > 0 and < 64))
                    throw new InvalidOperationException($"Storage:MaxSizeKilobytes is 0 (no cap) or a whole number of at least 64, not '{max}'.");
                return new SqliteServerStore(Path.IsPathRooted(folder) ? folder : Path.Combine(contentRoot, folder), maxKilobytes);
            case "postgres" or "postgresql":
                var cs = config.GetConnectionString("Postgres");
                if (string.IsNullOrWhiteSpace(cs))
                    throw new InvalidOperationException("Storage:Provider is postgres but ConnectionStrings:Postgres is not set (set ConnectionStrings__Postgres in the environment).");
                return new PostgresServerStore(cs);
            default:
                throw new InvalidOperationException($"Storage:Provider '{provider}' is unknown; use sqlite or postgres.");
        }
    }

    /// <summary>Migrates the storage, then starts listening.</summary>
    public static async Task StartAsync(WebApplication app, CancellationToken ct = default)
    {
        await app.Services.GetRequiredService<IServerStore>().MigrateAsync(ct);
        await app.StartAsync(ct);
    }

    /// <summary>The SHA-256 of a bearer token: the only form of it the server keeps or compares.</summary>
    public static byte[] HashToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The bearer token of a request, or null.</summary>
    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        return header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && header.Length > prefix.Length ? header[prefix.Length..].Trim() : null;
    }
}

/// <summary>
/// Two fixed windows a request must both pass: one per client address and one per token. The token's window is
/// keyed by the token's hash, so the token itself is kept nowhere. The health check is never limited.
/// </summary>
internal static class RequestLimits
{
    public static PartitionedRateLimiter<HttpContext> Create(ServerLimits limits) => PartitionedRateLimiter.CreateChained(
        PartitionedRateLimiter.Create<HttpContext, string>(c => IsHealth(c)
            ? RateLimitPartition.GetNoLimiter("health")
            : RateLimitPartition.GetFixedWindowLimiter("a:" + AddressLimits.KeyOf(c.Connection.RemoteIpAddress), _ => Window(limits.PerAddressPerMinute))),
        PartitionedRateLimiter.Create<HttpContext, string>(c => !IsHealth(c) && ServerApp.BearerToken(c.Request) is { } token
            ? RateLimitPartition.GetFixedWindowLimiter("t:" + Convert.ToHexString(ServerApp.HashToken(token)), _ => Window(limits.PerTokenPerMinute))
            : RateLimitPartition.GetNoLimiter("t:none")));

    private static bool IsHealth(HttpContext c) => c.Request.Path.StartsWithSegments("/health", StringComparison.OrdinalIgnoreCase);

    private static FixedWindowRateLimiterOptions Window(int permits) =>
        new() { PermitLimit = Math.Max(1, permits), Window = TimeSpan.FromMinutes(1), QueueLimit = 0, AutoReplenishment = true };
}
