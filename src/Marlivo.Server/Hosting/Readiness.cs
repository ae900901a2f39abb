using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Marlivo.Server.Hosting;

/// <summary>
/// /healthz answers while the process runs; /readyz only while this instance can serve: its store answers, Redis
/// answers (when configured) and the change feed of the other instances listens (on PostgreSQL).
/// </summary>
public static class Readiness
{
    public const string Tag = "ready";

    // A probe that waits longer than this counts as a failure: a load balancer must not hang on a stuck store.
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public static IHealthChecksBuilder AddReadiness(this IServiceCollection services, bool redis, bool changeFeed)
    {
        var checks = services.AddHealthChecks().AddCheck<StoreCheck>("store", tags: [Tag], timeout: Timeout);
        if (redis)
            checks.AddCheck<RedisCheck>("redis", tags: [Tag], timeout: Timeout);
        if (changeFeed)
            checks.AddCheck<ChangeFeedCheck>("changeFeed", tags: [Tag], timeout: Timeout);
        return checks;
    }

    /// <summary>{"status": "Healthy", "checks": {"store": "Healthy", …}}: names and states only, never an error text.</summary>
    public static Task WriteAsync(HttpContext context, HealthReport report)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        var checks = new JsonObject();
        foreach (var (name, entry) in report.Entries)
            checks[name] = entry.Status.ToString();
        return context.Response.WriteAsync(new JsonObject { ["status"] = report.Status.ToString(), ["checks"] = checks }.ToJsonString());
    }

    private sealed class StoreCheck(ISecretStore store) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
        {
            try
            {
                // A read of one small row: the store's connection, schema and lock all answer.
                await store.GetSecretAsync("readiness_probe", ct);
                return HealthCheckResult.Healthy();
            }
            catch (System.Data.Common.DbException)
            {
                return HealthCheckResult.Unhealthy("unreachable");
            }
        }
    }

    private sealed class RedisCheck(StackExchange.Redis.IConnectionMultiplexer redis) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
        {
            try
            {
                await redis.GetDatabase().PingAsync();
                return HealthCheckResult.Healthy();
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
            {
                return HealthCheckResult.Unhealthy("unreachable");
            }
        }
    }

    private sealed class ChangeFeedCheck(PostgresChangeFeed feed) : IHealthCheck
    {
        public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default) =>
            Task.FromResult(feed.IsListening ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("not listening"));
    }
}
