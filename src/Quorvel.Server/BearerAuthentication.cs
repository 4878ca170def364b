using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.Extensions.Options;

namespace Quorvel.Server;

/// <summary>
/// The bearer token of a request, checked against the token cache and then the store: its player becomes the caller.
/// A public endpoint looks no token up. The token itself is never logged, only refused.
/// </summary>
public sealed class BearerAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logs, UrlEncoder encoder,
    TokenCache cache, IServerStore store) : AuthenticationHandler<AuthenticationSchemeOptions>(options, logs, encoder)
{
    public const string SchemeName = "Bearer";
    public const string OwnerPolicy = "owner";

    public const string MissingReason = "a bearer token is needed; sign in first";
    public const string UnknownReason = "the token is not known; sign in again";
    public const string ForeignReason = "a player reaches only their own records";

    /// <summary>The caller's player; only asked of an endpoint that required a token.</summary>
    public static string PlayerOf(HttpContext http) =>
        http.User.FindFirstValue(ClaimTypes.NameIdentifier) ?? throw new InvalidOperationException("the endpoint was reached without a signed-in player");

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        if (Context.GetEndpoint()?.Metadata.GetMetadata<IAllowAnonymous>() != null) return AuthenticateResult.NoResult();
        var token = ServerApp.BearerToken(Request);
        if (token == null) return AuthenticateResult.NoResult();
        var hash = ServerApp.HashToken(token);
        if (!cache.TryGet(hash, out var player))
        {
            // A store that cannot answer throws on, to the fault handler (503 or 500), rather than calling the token unknown.
            var known = await store.PlayerOfTokenAsync(hash, Context.RequestAborted);
            if (known == null) return AuthenticateResult.Fail(UnknownReason);
            cache.Remember(hash, known);
            player = known;
        }
        var identity = new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, player)], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        var result = await HandleAuthenticateOnceSafeAsync();
        Response.Headers.WWWAuthenticate = SchemeName;
        await Problems.WriteAsync(Context, StatusCodes.Status401Unauthorized, result.Failure != null ? UnknownReason : MissingReason);
    }

    protected override Task HandleForbiddenAsync(AuthenticationProperties properties) =>
        Problems.WriteAsync(Context, StatusCodes.Status403Forbidden, ForeignReason);
}

/// <summary>The route's {playerId} is the caller's own.</summary>
public sealed class OwnerRequirement : AuthorizationHandler<OwnerRequirement>, IAuthorizationRequirement
{
    protected override Task HandleRequirementAsync(AuthorizationHandlerContext context, OwnerRequirement requirement)
    {
        if (context.Resource is HttpContext http && http.GetRouteValue("playerId") is string owner
            && context.User.FindFirstValue(ClaimTypes.NameIdentifier) == owner)
            context.Succeed(requirement);
        return Task.CompletedTask;
    }
}

/// <summary>
/// What an endpoint with no policy of its own needs: a signed-in caller. The router's own answers (no such path, a
/// method the path does not take) are no endpoint of ours and keep their 404 and 405.
/// </summary>
public sealed class SignedInOrRouterAnswer : AuthorizationHandler<SignedInOrRouterAnswer>, IAuthorizationRequirement
{
    protected override Task HandleRequirementAsync(AuthorizationHandlerContext context, SignedInOrRouterAnswer requirement)
    {
        var endpoint = (context.Resource as HttpContext)?.GetEndpoint();
        if (context.User.Identity?.IsAuthenticated == true || endpoint?.Metadata.GetMetadata<IHttpMethodMetadata>() == null)
            context.Succeed(requirement);
        return Task.CompletedTask;
    }
}

public static class BearerSetup
{
    /// <summary>
    /// The bearer scheme, and policies under which every endpoint needs a known token unless it is marked public,
    /// and "owner" routes also need the caller to be the route's player.
    /// </summary>
    public static void AddBearer(IServiceCollection services)
    {
        services.AddAuthentication(BearerAuthentication.SchemeName).AddScheme<AuthenticationSchemeOptions, BearerAuthentication>(BearerAuthentication.SchemeName, null);
        services.AddSingleton<IAuthorizationHandler, OwnerRequirement>();
        services.AddSingleton<IAuthorizationHandler, SignedInOrRouterAnswer>();
        var signedIn = new AuthorizationPolicyBuilder(BearerAuthentication.SchemeName).RequireAuthenticatedUser().Build();
        services.AddAuthorizationBuilder()
            .SetDefaultPolicy(signedIn)
            .SetFallbackPolicy(new AuthorizationPolicyBuilder(BearerAuthentication.SchemeName).AddRequirements(new SignedInOrRouterAnswer()).Build())
            .AddPolicy(BearerAuthentication.OwnerPolicy, p => p.AddAuthenticationSchemes(BearerAuthentication.SchemeName).RequireAuthenticatedUser()
                .AddRequirements(new OwnerRequirement()));
    }
}
