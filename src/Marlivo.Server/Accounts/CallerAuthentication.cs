using System.Security.Claims;
using System.Text.Encodings.Web;
using Marlivo.Server.Api;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Authorization.Policy;
using Microsoft.Extensions.Options;

namespace Marlivo.Server.Accounts;

/// <summary>
/// Who a request comes from, as the framework's authentication: a device token or the operator key in the "auth"
/// query parameter or an "Authorization: Bearer" header. The endpoints say who they need through the policies
/// below; a refusal is the API's JSON error.
/// </summary>
public static class CallerAuthentication
{
    public const string Scheme = "Marlivo";

    /// <summary>A signed-in device (the caller is its account).</summary>
    public const string Device = "device";

    /// <summary>A device or the operator.</summary>
    public const string SignedIn = "signed-in";

    public const string Operator = "operator";

    private const string KindClaim = "marlivo:kind";

    public static IServiceCollection AddCallerAuthentication(this IServiceCollection services)
    {
        services.AddAuthentication(Scheme).AddScheme<AuthenticationSchemeOptions, Handler>(Scheme, null);
        services.AddAuthorizationBuilder()
            .AddPolicy(Device, p => p.AddRequirements(new CallerRequirement([CallerKind.Device], "a device token is required", 401)))
            .AddPolicy(SignedIn, p => p.AddRequirements(new CallerRequirement([CallerKind.Device, CallerKind.Operator], "auth required", 401)))
            .AddPolicy(Operator, p => p.AddRequirements(new CallerRequirement([CallerKind.Operator], "the operator key is required", 403)));
        services.AddSingleton<IAuthorizationHandler, RequirementHandler>();
        services.AddSingleton<IAuthorizationMiddlewareResultHandler, RefusalWriter>();
        return services;
    }

    /// <summary>
    /// The callers an endpoint takes, what a refused one is told, and the status for a signed-in caller of another
    /// kind (a device at an operator endpoint: 403).
    /// </summary>
    public sealed record CallerRequirement(CallerKind[] Kinds, string Refusal, int OtherSignedInStatus) : IAuthorizationRequirement;

    private sealed class Handler(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, Keys keys)
        : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
    {
        protected override Task<AuthenticateResult> HandleAuthenticateAsync()
        {
            var caller = Caller.Resolve(Context, keys, TimeProvider);
            return Task.FromResult(caller.Kind switch
            {
                CallerKind.Anonymous => AuthenticateResult.NoResult(),
                CallerKind.Invalid => AuthenticateResult.Fail("invalid or expired token"),
                _ => AuthenticateResult.Success(new AuthenticationTicket(Principal(caller), Scheme.Name)),
            });
        }

        private ClaimsPrincipal Principal(Caller caller)
        {
            var claims = new List<Claim> { new(KindClaim, caller.Kind.ToString()) };
            if (caller.AccountId is not null)
                claims.Add(new Claim(ClaimTypes.NameIdentifier, caller.AccountId));
            return new ClaimsPrincipal(new ClaimsIdentity(claims, Scheme.Name));
        }
    }

    private sealed class RequirementHandler : AuthorizationHandler<CallerRequirement>
    {
        protected override Task HandleRequirementAsync(AuthorizationHandlerContext context, CallerRequirement requirement)
        {
            if (Enum.TryParse<CallerKind>(context.User.FindFirst(KindClaim)?.Value, out var kind) && requirement.Kinds.Contains(kind))
                context.Succeed(requirement);
            return Task.CompletedTask;
        }
    }

    private sealed class RefusalWriter : IAuthorizationMiddlewareResultHandler
    {
        public Task HandleAsync(RequestDelegate next, HttpContext context, AuthorizationPolicy policy, PolicyAuthorizationResult result)
        {
            if (result.Succeeded)
                return next(context);
            var caller = Caller.Of(context);
            // A group's policy and its endpoint's are combined: the endpoint's, the narrower, speaks.
            var requirement = policy.Requirements.OfType<CallerRequirement>().LastOrDefault();
            if (caller.Kind == CallerKind.Invalid)
                return Http.Error(context, 401, "invalid or expired token");
            var status = caller.Kind == CallerKind.Anonymous ? 401 : requirement?.OtherSignedInStatus ?? 403;
            return Http.Error(context, status, requirement?.Refusal ?? "permission denied");
        }
    }
}
