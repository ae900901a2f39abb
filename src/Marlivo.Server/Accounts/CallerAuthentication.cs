using System.Security.Claims;
using Marlivo.Server.Api;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Authorization.Policy;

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
        // A plain handler, made by DI: the framework's handler base class costs a good part of a request's time
        // here (and logs every refused token).
        services.AddTransient<Handler>();
        services.AddAuthentication(o =>
        {
            o.AddScheme<Handler>(Scheme, null);
            o.DefaultScheme = Scheme;
        });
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

    private sealed class Handler(Keys keys, TimeProvider time) : IAuthenticationHandler
    {
        private HttpContext _context = null!;
        private AuthenticationScheme _scheme = null!;

        public Task InitializeAsync(AuthenticationScheme scheme, HttpContext context)
        {
            _scheme = scheme;
            _context = context;
            return Task.CompletedTask;
        }

        public Task<AuthenticateResult> AuthenticateAsync()
        {
            var caller = Caller.Resolve(_context, keys, time);
            return Task.FromResult(caller.Kind switch
            {
                CallerKind.Anonymous => AuthenticateResult.NoResult(),
                CallerKind.Invalid => AuthenticateResult.Fail("invalid or expired token"),
                _ => AuthenticateResult.Success(new AuthenticationTicket(Principal(caller), _scheme.Name)),
            });
        }

        // The policies' refusals are written by RefusalWriter; these only set the status.
        public Task ChallengeAsync(AuthenticationProperties? properties)
        {
            _context.Response.StatusCode = 401;
            return Task.CompletedTask;
        }

        public Task ForbidAsync(AuthenticationProperties? properties)
        {
            _context.Response.StatusCode = 403;
            return Task.CompletedTask;
        }

        private ClaimsPrincipal Principal(Caller caller)
        {
            var claims = new List<Claim>(2) { new(KindClaim, caller.Kind.ToString()) };
            if (caller.AccountId is not null)
                claims.Add(new Claim(ClaimTypes.NameIdentifier, caller.AccountId));
            return new ClaimsPrincipal(new ClaimsIdentity(claims, _scheme.Name));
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
