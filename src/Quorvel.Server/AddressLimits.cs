using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;

namespace Quorvel.Server;

/// <summary>What one client address may do in a window, besides its share of all requests.</summary>
public enum AddressBudget { SignIns, NameClaims, AnalyticsEvents, MoveTries }

/// <summary>
/// The per-address limits on the costly things: new identities, name claims and stored usage events (counted one by
/// one, not by batch), and tries of one-time codes, so that nobody guesses another player's. Feedback is counted per address in the database (see the relay), so that it holds across
/// instances and restarts as the per-player count does. A client address is what Kestrel saw, or, behind a proxy
/// named in <c>Limits:TrustedProxies</c>, what that proxy forwarded.
/// </summary>
public sealed class AddressLimits : IDisposable
{
    private readonly (PartitionedRateLimiter<string> limiter, int permits, string what)[] _budgets;

    public AddressLimits(ServerLimits limits)
    {
        _budgets =
        [
            (Fixed(limits.SignInsPerAddressPerHour, TimeSpan.FromHours(1)), limits.SignInsPerAddressPerHour, "new sign-ins an hour"),
            (Fixed(limits.NameClaimsPerAddressPerHour, TimeSpan.FromHours(1)), limits.NameClaimsPerAddressPerHour, "name claims an hour"),
            (Fixed(limits.AnalyticsEventsPerAddressPerMinute, TimeSpan.FromMinutes(1)), limits.AnalyticsEventsPerAddressPerMinute, "usage events a minute"),
            (Fixed(limits.MoveTriesPerAddressPerQuarterHour, TimeSpan.FromMinutes(15)), limits.MoveTriesPerAddressPerQuarterHour, "tries of a one-time code a quarter hour"),
        ];
    }

    private static PartitionedRateLimiter<string> Fixed(int permits, TimeSpan window) => PartitionedRateLimiter.Create<string, string>(address =>
        RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits), Window = window, QueueLimit = 0, AutoReplenishment = true,
        }));

    /// <summary>Takes <paramref name="count"/> from the address's budget; the 429 refusing it when the budget is spent.</summary>
    public IResult? Take(AddressBudget budget, HttpContext http, int count = 1)
    {
        var (limiter, permits, what) = _budgets[(int)budget];
        var most = Math.Max(1, permits);
        if (count <= most)
        {
            using var lease = limiter.AttemptAcquire(KeyOf(http.Connection.RemoteIpAddress), count);
            if (lease.IsAcquired) return null;
            if (lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        }
        return Problems.Answer(StatusCodes.Status429TooManyRequests, $"at most {most.ToString(CultureInfo.InvariantCulture)} {what} from one address; try again later");
    }

    /// <summary>
    /// The key an address is counted under: an IPv4 address as it is, an IPv6 address by its /64 (one subscriber's
    /// network, whose addresses are free to them), an IPv4 address mapped into IPv6 as the IPv4 address.
    /// </summary>
    public static string KeyOf(IPAddress? address)
    {
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    public void Dispose()
    {
        foreach (var (limiter, _, _) in _budgets) limiter.Dispose();
    }
}

/// <summary>The proxies whose forwarded client address is believed: none unless <c>Limits:TrustedProxies</c> names them.</summary>
public static class TrustedProxies
{
    public const string Setting = "Limits:TrustedProxies";

    /// <summary>
    /// The forwarding options for the proxies the configuration names (addresses, or networks as address/prefix, as a
    /// list or one comma-separated text), or null when it names none: then X-Forwarded-For is never read.
    /// </summary>
    public static ForwardedHeadersOptions? Options(IConfiguration config)
    {
        var section = config.GetSection(Setting);
        var given = (section.Value ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Concat(section.GetChildren().Select(c => c.Value?.Trim() ?? "").Where(v => v.Length > 0)).ToList();
        if (given.Count == 0) return null;
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = null };
        // The defaults trust loopback; only what is named here is trusted.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var entry in given)
        {
            if (entry.Contains('/', StringComparison.Ordinal) && System.Net.IPNetwork.TryParse(entry, out var network)) options.KnownIPNetworks.Add(network);
            else if (!entry.Contains('/', StringComparison.Ordinal) && IPAddress.TryParse(entry, out var proxy)) options.KnownProxies.Add(proxy);
            else throw new InvalidOperationException($"{Setting} holds '{entry}', which is neither an IP address nor a network such as 10.0.0.0/24.");
        }
        return options;
    }
}
