/*
 * Runs real server processes and judges them by their metrics, probe answers and exit code. Each
 * test starts its own server, because the asserted counters are exact totals that other traffic
 * would change. GetTextAsync fetches a path with or without a bearer token, and Sample picks one
 * series out of the scraped text. The readiness test also locks the server out of its PostgreSQL
 * database and lets it back in, polling until the answer changes, so it needs the PostgreSQL and
 * Redis test services.
 */
using System.Net.Http.Headers;

namespace Marlivo.Server.Tests;

/// <summary>What an operator's tooling sees: the probes, the metrics and a stop by the service manager.</summary>
public sealed class OperationsTests
{
    private const string Op = ServerProcess.OperatorKey;

    private static async Task<(HttpStatusCode Status, string Text)> GetTextAsync(ServerProcess server, string path, string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        // With no bearer the header is absent, which is what earns 401; a device's token is
        // recognised but gets 403.
        if (bearer is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var answer = await server.Http.SendAsync(request);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>The value of one sample line ("name{labels} value") of a scrape, or null when absent.</summary>
    private static double? Sample(string scrape, string series) =>
        scrape.Split('\n').Where(l => l.StartsWith(series + " ", StringComparison.Ordinal))
            .Select(l => (double?)double.Parse(l[(series.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();

    [Fact]
    public async Task TheMetrics_CountWhatHappened_AndOnlyTheOperatorReadsThem()
    {
        await using var server = await ServerProcess.StartAsync();
        Assert.Equal(HttpStatusCode.Unauthorized, (await GetTextAsync(server, "metrics")).Status);
        var device = await server.SignUpAsync();
        Assert.Equal(HttpStatusCode.Forbidden, (await GetTextAsync(server, "metrics", device.Token)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await server.GetAsync("Secret.json", device.Token)).Status);
        await using var stream = await server.ListenAsync("Challenges.json", device.Token);
        // Reading the first event proves that the stream is open before the write, so the write
        // has a listener to reach.
        await stream.NextAsync();
        await server.PutAsync("Challenges.json", Op, new JsonObject { ["a"] = 1 });
        // Waits for the write to arrive, so the scrape below comes after its delivery.
        await stream.NextAsync();

        var (status, scrape) = await GetTextAsync(server, "metrics", Op);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(1, Sample(scrape, "marlivo_signups_total"));
        Assert.Equal(1, Sample(scrape, "marlivo_streams_open"));
        // The two are the device's requests for metrics and for Secret.json; the single 401 below
        // is the request without a token.
        Assert.Equal(2, Sample(scrape, """marlivo_refused_requests_total{reason="forbidden"}"""));
        Assert.Equal(1, Sample(scrape, """marlivo_refused_requests_total{reason="unauthenticated"}"""));
        Assert.Equal(1, Sample(scrape, """marlivo_http_request_duration_seconds_count{group="auth",code="200"}"""));
        // The finished PUT accounts for the one: Secret.json was answered 403, and the stream is
        // still open.
        Assert.Equal(1, Sample(scrape, """marlivo_http_request_duration_seconds_count{group="tree",code="200"}"""));
        Assert.Equal(1, Sample(scrape, """marlivo_fanout_seconds_count{origin="local"}"""));
        // Sample answers null for a missing line, so a zero also proves that the series is printed
        // before anything has happened.
        Assert.Equal(0, Sample(scrape, "marlivo_store_errors_total"));
        Assert.Equal(0, Sample(scrape, "marlivo_match_rooms_open"));
        Assert.NotNull(Sample(scrape, "process_cpu_seconds_total"));
    }

    [Fact]
    public async Task ReadyzFollowsTheStoreTheFeedAndRedis_WhileHealthzOnlySaysTheProcessRuns()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        var (arguments, environment) = database.ServerSettings();
        var redis = Environment.GetEnvironmentVariable("MARLIVO_TEST_REDIS");
        // A missing setting fails the test instead of skipping it, so a run without Redis can't
        // pass unnoticed.
        Assert.False(string.IsNullOrEmpty(redis), "MARLIVO_TEST_REDIS is not set: run the tests with `bash tools/test.sh`");
        await using var server = await ServerProcess.StartAsync([.. arguments, "--redis", redis!], environment: environment);

        var ready = await GetTextAsync(server, "readyz");
        Assert.Equal(HttpStatusCode.OK, ready.Status);
        // The whole text is compared, so renaming, adding or reordering a check breaks this line.
        Assert.Equal("""{"status":"Healthy","checks":{"store":"Healthy","redis":"Healthy","changeFeed":"Healthy"}}""", ready.Text);

        // The database refuses this instance: not ready, though the process runs.
        await database.AdminAsync($"ALTER DATABASE {database.Name} ALLOW_CONNECTIONS false");
        // ALLOW_CONNECTIONS false refuses new connections but leaves open ones alone, so those are
        // cut separately. The order matters: cut first, the server could reconnect before the ban.
        await database.AdminAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{database.Name}'");
        // The feed hears of its cut connection a moment later than the store's next query fails.
        var down = await GetTextAsync(server, "readyz");
        // Polls for about ten seconds at most, and the asserts after the loop decide. An early
        // answer may already be 503 for the store while the feed still counts as healthy.
        for (var i = 0; i < 100 && !down.Text.Contains("\"changeFeed\":\"Unhealthy\""); i++)
        {
            await Task.Delay(100);
            down = await GetTextAsync(server, "readyz");
        }
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.Status);
        Assert.Contains("\"store\":\"Unhealthy\"", down.Text);
        Assert.Contains("\"changeFeed\":\"Unhealthy\"", down.Text);
        // Losing the database must not make the process look dead.
        Assert.Equal(HttpStatusCode.OK, (await GetTextAsync(server, "healthz")).Status);
        // Failing readiness probes must not count as store errors.
        Assert.Contains("marlivo_store_errors_total 0", (await GetTextAsync(server, "metrics", Op)).Text);

        await database.AdminAsync($"ALTER DATABASE {database.Name} ALLOW_CONNECTIONS true");
        var back = HttpStatusCode.ServiceUnavailable;
        // The starting value forces at least one probe. The same process has to recover by itself,
        // with no restart.
        for (var i = 0; i < 100 && back != HttpStatusCode.OK; i++)
        {
            await Task.Delay(100);
            back = (await GetTextAsync(server, "readyz")).Status;
        }
        Assert.Equal(HttpStatusCode.OK, back);
    }

    [Fact]
    public async Task AStoppedServer_EndsItsStreamsCleanly_AndExitsAtOnce()
    {
        await using var server = await ServerProcess.StartAsync();
        var device = await server.SignUpAsync();
        await using var stream = await server.ListenAsync("Challenges.json", device.Token);
        await stream.NextAsync();

        // Not awaited yet: the stream is watched while the stop is under way, and the exit code is
        // collected afterwards.
        var stopping = server.TerminateAsync(TimeSpan.FromSeconds(10));

        Assert.True(await stream.EndsAsync(5), "the stream did not end");
        Assert.Equal(0, await stopping);
    }
}
