namespace Marlivo.Server.Api;

/// <summary>
/// What browsers need to hear: every answer is sent with <c>X-Content-Type-Options: nosniff</c> (a JSON answer is
/// never taken for a script or a page), and pages from the origins the operator lists (<c>CorsOrigins</c>; none by
/// default) may call the API across origins. Tokens travel in the Authorization header or the query, never in
/// cookies, so no credentials mode is offered.
/// </summary>
public static class BrowserAccess
{
    private const string Policy = "operator-origins";

    /// <summary>Headers a browser client may send and read.</summary>
    public static readonly string[] RequestHeaders = ["Authorization", "Content-Type", "X-HTTP-Method-Override", TreeHeaders.ETagRequest, "If-Match"];

    public static void AddBrowserAccess(this IServiceCollection services, ServerOptions options)
    {
        var origins = options.CorsOriginList();
        if (origins.Length == 0)
            return;
        services.AddCors(cors => cors.AddPolicy(Policy, policy => policy
            .WithOrigins(origins)
            .WithMethods("GET", "HEAD", "PUT", "PATCH", "POST", "DELETE", "OPTIONS")
            .WithHeaders(RequestHeaders)
            .WithExposedHeaders("ETag", "Retry-After")
            .SetPreflightMaxAge(TimeSpan.FromHours(1))));
    }

    public static void UseBrowserAccess(this WebApplication app, ServerOptions options)
    {
        app.Use((context, next) =>
        {
            context.Response.Headers.XContentTypeOptions = "nosniff";
            return next(context);
        });
        if (options.CorsOriginList().Length > 0)
            app.UseCors(Policy);
    }
}
